using Vantric.Content;
using Vantric.Play;
using Vantric.Tests.Play.Area;
using Vantric.View;

namespace Vantric.Tests.Play.Hints;

/// <summary>Levels that the sample cannot show, and helpers shared by the hint tests.</summary>
internal static class HintLevels
{
    /// <summary>Four pieces of four different shapes and sizes: p 1 cell, q 4 (an L), r 2 (vertical), s 3 (a row).</summary>
    public const string SIZES = "12|Sizes;3;;7,9;2,5|abcd;e**f;ghij|pqqq;r**q;rsss|0,0;3,0;0,6;3,7";

    /// <summary>Two identical horizontal pieces p and r ("ab" each, homes on the top and bottom rows) and a vertical q.</summary>
    public const string TWINS = "12|Twins;3;;7,9;2,5|abx;aby|ppq;rrq|0,0;4,0;0,7";

    /// <summary>The grid anchor of a piece's home footprint.</summary>
    public static (int X, int Y) Home(PlayFixture f, string key)
    {
        var first = f.Piece(key).Cells[0];
        return (first.GlobalX - first.LocalX + f.PlayArea.BoardOrigin.x, first.GlobalY - first.LocalY + f.PlayArea.BoardOrigin.y);
    }

    /// <summary>Puts each piece on its own home footprint at once.</summary>
    public static void PlaceHome(PlayFixture f, params string[] keys)
    {
        foreach (var key in keys)
        {
            var (x, y) = Home(f, key);
            f.PlaceAt(key, x, y);
        }
    }

    /// <summary>A play of the fixture's level, for counting the hints used.</summary>
    public static PlayerLevelData Play(PlayFixture f) => new(f.Level, f.Game.PackManager.Packs[0]);
}

public class HintChoiceTests
{
    [Theory]
    // All four loose: the shared list is a, d (horizontal), b, c (vertical); of four the third.
    [InlineData(PlayFixture.SAMPLE, "", "b")]
    // Only the vertical pair left: one group of two, the upper median of two is the second.
    [InlineData(PlayFixture.SAMPLE, "a,d", "c")]
    // c and d loose, each the only loose piece of its shape: two singles, the second is taken.
    [InlineData(PlayFixture.SAMPLE, "a,b", "d")]
    // Singles of 1, 4, 2 and 3 cells: sorted by size the third is the 3-cell row.
    [InlineData(HintLevels.SIZES, "", "s")]
    // Three left, 1, 4 and 2 cells: the middle one by size has 2.
    [InlineData(HintLevels.SIZES, "s", "r")]
    // The twins share a shape and are preferred to the single q, though q would be the median of all three.
    [InlineData(HintLevels.TWINS, "", "r")]
    public void ALoosePieceOfMedianSizeIsChosenSharedShapesFirst(string level, string placedHome, string expected)
    {
        using var f = new PlayFixture(level);
        HintLevels.PlaceHome(f, placedHome.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, f.PlayArea.GetBlockToHint()?.rawLetterDesignation);
    }

    [Theory]
    // a lies on d's footprint with the wrong letters; b, c, d are loose: a, whatever the others.
    [InlineData("a>d", "a")]
    // a and d exchanged: two misplaced pieces of equal size, the upper median is d.
    [InlineData("a>d,d>a", "d")]
    public void APieceOnAFootprintWithWrongLettersIsChosenFirst(string placements, string expected)
    {
        using var f = new PlayFixture();
        foreach (var move in placements.Split(','))
        {
            var (x, y) = HintLevels.Home(f, move[2..]);
            f.PlaceAt(move[..1], x, y);
        }
        Assert.Equal(expected, f.PlayArea.GetBlockToHint()?.rawLetterDesignation);
    }

    [Fact]
    public void NothingIsChosenWhenEveryPieceIsCorrectOrFlying()
    {
        using var f = new PlayFixture();
        HintLevels.PlaceHome(f, "a", "b", "c");
        f.PlayArea.PlaceHintBlock(f.Piece("d"), null);
        Assert.True(f.Piece("d").Hinting);
        Assert.Null(f.PlayArea.GetBlockToHint());
    }
}

public class HintPlacementTests
{
    [Fact]
    public void AMisplacedPieceFliesHomeAndOneHintIsSpent()
    {
        using var f = new PlayFixture();
        f.Game.HintManager.Hints = 3;
        int changes = 0;
        f.Game.HintManager.OnHintBalanceChanged += _ => changes++;
        var (dx, dy) = HintLevels.Home(f, "d");
        f.PlaceAt("a", dx, dy);
        var play = HintLevels.Play(f);
        var a = f.Piece("a");

        Assert.True(f.PlayArea.OnHint(play));

        Assert.True(a.Hinting);
        Assert.Equal(PlayArea.SORT_ORDER_BLOCK_HINTING, a.SortingGroup.SortingOrder);
        Assert.Equal(2, f.Game.HintManager.Hints);
        Assert.Equal(1, changes);
        Assert.Equal(1, play.HintsUsed);
        var footprint = Assert.Single(f.PlayArea.HintedBlocks);
        Assert.Same(f.PlayArea.Board.GetBoardBlock(a, true), footprint);
        // A flying hint cannot be caught by a finger.
        f.Hold("a");
        Assert.False(a.Dragging);

        f.Host.StepSeconds(0.35);
        Assert.True(a.Placed);
        Assert.False(a.Hinting);
        Assert.Equal(HintLevels.Home(f, "a"), f.Anchor("a"));
        Assert.True(a.Hinted);
        Assert.All(a.HintBorder, l => Assert.True(l.Enabled));
        Assert.True(f.PlayArea.IsBlockCorrect(footprint));
    }

    [Fact]
    public void AHintIntoAFootprintHeldByAnotherShapeTwinPushesTheOccupantAsideAwayFromTheBoard()
    {
        using var f = new PlayFixture();
        f.Game.HintManager.Hints = 3;
        var a = f.Piece("a");
        var d = f.Piece("d");
        var (ax, ay) = HintLevels.Home(f, "a");
        var (dx, dy) = HintLevels.Home(f, "d");
        f.PlaceAt("a", dx, dy);
        f.PlaceAt("d", ax, ay);

        Assert.True(f.PlayArea.OnHint(HintLevels.Play(f)));  // d, the upper median of the two misplaced
        Assert.True(d.Hinting);
        Assert.True(a.Punting);
        Assert.Equal(PlayArea.SORT_ORDER_BLOCK_PUNTING, a.SortingGroup.SortingOrder);
        f.Settle();
        f.Host.StepSeconds(0.2);

        Assert.Equal((dx, dy), f.Anchor("d"));
        Assert.True(d.Hinted);
        Assert.True(a.Placed);
        Assert.False(a.OnBoard);
        Assert.All(a.Cells, c => Assert.False(f.Cell(a.LevelCell!.X + c.LocalX, a.LevelCell.Y + c.LocalY).NearBoard));
    }

    [Fact]
    public void AHeldMisplacedPieceIsTakenFromTheFingerAndFlownHome()
    {
        using var f = new PlayFixture();
        f.Game.HintManager.Hints = 1;
        var (dx, dy) = HintLevels.Home(f, "d");
        f.PlaceAt("a", dx, dy);
        var a = f.Piece("a");
        var finger = f.FingerFor("a", f.Hold("a"), dx, dy);
        f.Host.TouchMove(0, finger);
        f.Host.Step();
        Assert.True(a.Dragging);
        var preview = f.PlayArea.Board.GetCellAtPosition(dx - f.PlayArea.BoardOrigin.x, dy - f.PlayArea.BoardOrigin.y)!.PreviewBorderLines!;
        Assert.All(preview, l => Assert.True(l.Node.ActiveSelf));
        // Held, it counts where it was picked up from, and the footprint it left is not correct.
        Assert.Same(a, f.PlayArea.GetBlockToHint());

        Assert.True(f.PlayArea.OnHint(HintLevels.Play(f)));
        Assert.False(a.Dragging);
        Assert.Equal(-1, a.FingerId);
        Assert.All(preview, l => Assert.False(l.Node.ActiveSelf));

        // The finger keeps moving and lifts: it no longer holds anything.
        f.Host.TouchMove(0, finger + new System.Numerics.Vector2(300, 300));
        f.Host.Step();
        f.Host.TouchUp(0, finger + new System.Numerics.Vector2(300, 300));
        f.Host.Step();
        f.Settle();

        Assert.Equal(HintLevels.Home(f, "a"), f.Anchor("a"));
        Assert.True(a.Placed);
        Assert.True(a.Hinted);
        Assert.Equal(0, f.Game.HintManager.Hints);
        Assert.False(f.Game.HintManager.HintAvailable);
    }

    [Fact]
    public void ADisturbedHintedFootprintIsRepairedForFreeEvenWithNoHintsLeft()
    {
        using var f = new PlayFixture();
        f.Game.HintManager.Hints = 1;
        var play = HintLevels.Play(f);
        Assert.True(f.PlayArea.OnHint(play));  // b, the median of the four loose pieces
        f.Settle();
        var b = f.Piece("b");
        var home = HintLevels.Home(f, "b");
        Assert.Equal(home, f.Anchor("b"));
        Assert.True(b.Hinted);
        Assert.Equal(0, f.Game.HintManager.Hints);

        // The player lifts the hinted piece off its footprint: it loses the hinted look.
        f.DragTo("b", 5, 1);
        Assert.Equal((5, 1), f.Anchor("b"));
        Assert.False(b.Hinted);
        Assert.All(b.HintBorder, l => Assert.False(l.Enabled));

        Assert.True(f.PlayArea.OnHint(play));
        Assert.True(b.Hinting);
        f.Settle();
        Assert.Equal(home, f.Anchor("b"));
        Assert.True(b.Hinted);
        Assert.Equal(0, f.Game.HintManager.Hints);
        Assert.Equal(1, play.HintsUsed);
        Assert.Single(f.PlayArea.HintedBlocks);

        // With the footprint whole again and no balance, there is nothing to give.
        var before = f.PlayArea.Blocks.Select(x => x.LevelCell).ToList();
        Assert.False(f.PlayArea.OnHint(play));
        Assert.Equal(before, f.PlayArea.Blocks.Select(x => x.LevelCell).ToList());
        Assert.All(f.PlayArea.Blocks, x => Assert.False(x.Hinting));
    }

    [Fact]
    public void ATwinAlreadyOnTheHomeFootprintSendsThePieceToTheOtherMatchingFootprint()
    {
        using var f = new PlayFixture(HintLevels.TWINS);
        f.Game.HintManager.Hints = 3;
        HintLevels.PlaceHome(f, "q");
        var (px, py) = HintLevels.Home(f, "p");
        f.PlaceAt("r", px, py);
        var p = f.Piece("p");
        var r = f.Piece("r");
        Assert.Same(p, f.PlayArea.GetBlockToHint());

        Assert.True(f.PlayArea.OnHint(HintLevels.Play(f)));
        // The owed footprint is r's home, not p's, and r stays where it is.
        Assert.Same(f.PlayArea.Board.GetBoardBlock(r, true), Assert.Single(f.PlayArea.HintedBlocks));
        Assert.False(r.Punting);
        f.Settle();

        Assert.Equal(HintLevels.Home(f, "r"), f.Anchor("p"));
        Assert.Equal((px, py), f.Anchor("r"));
        Assert.True(p.Hinted);
        Assert.True(f.PlayArea.Completed);
    }

    [Fact]
    public void ASecondRequestWhileAHintFliesSendsAnotherPieceAndTheLastOneWins()
    {
        using var f = new PlayFixture();
        var page = new Vantric.Engine.Node("CountingPage").AddComponent<CheckingTests.CountingPage>();
        f.Game.PageManager!.PushPage(page);
        f.Game.HintManager.Hints = 2;
        HintLevels.PlaceHome(f, "a", "d");
        var play = HintLevels.Play(f);

        Assert.True(f.PlayArea.OnHint(play));
        Assert.True(f.PlayArea.OnHint(play));
        Assert.True(f.Piece("b").Hinting);
        Assert.True(f.Piece("c").Hinting);
        Assert.Equal(0, f.Game.HintManager.Hints);
        Assert.Equal(2, play.HintsUsed);
        // Both pieces are in flight and the balance is spent: a third request gives nothing.
        Assert.False(f.PlayArea.OnHint(play));
        Assert.Equal(2, play.HintsUsed);

        f.Settle();
        Assert.True(f.PlayArea.Completed);
        Assert.Equal(1, page.Wins);
        // A won level takes no hints, owed or paid.
        f.Game.HintManager.Hints = 5;
        Assert.False(f.PlayArea.OnHint(play));
        Assert.Equal(5, f.Game.HintManager.Hints);
    }

    [Fact]
    public void APieceSentToAFootprintOfAnotherShapeFallsBackToALegalPlaceAndCanBeTakenAgain()
    {
        using var f = new PlayFixture();
        var a = f.Piece("a");
        var vertical = f.PlayArea.Board.GetBoardBlock(f.Piece("b"), true)!;

        Assert.False(f.PlayArea.PlaceHintBlock(a, vertical));
        Assert.False(a.Hinting);
        f.Settle();
        Assert.True(a.Placed);
        Assert.False(a.OnBoard);
        f.Hold("a");
        Assert.True(a.Dragging);
    }

    [Fact]
    public void WithNoBalanceAndNothingOwedTheBoardIsNotTouched()
    {
        using var f = new PlayFixture();
        f.Game.HintManager.Hints = 0;
        var play = HintLevels.Play(f);
        var before = f.PlayArea.Blocks.Select(x => x.LevelCell).ToList();
        Assert.False(f.PlayArea.OnHint(play));
        Assert.Equal(before, f.PlayArea.Blocks.Select(x => x.LevelCell).ToList());
        Assert.Empty(f.PlayArea.HintedBlocks);
        Assert.Equal(0, play.HintsUsed);
    }

    [Fact]
    public void TheDebugSolutionPutsEveryPieceHomeAtOnceWithoutWinning()
    {
        using var f = new PlayFixture();
        var (ax, ay) = HintLevels.Home(f, "a");
        var (dx, dy) = HintLevels.Home(f, "d");
        f.PlaceAt("a", dx, dy);
        f.PlaceAt("d", ax, ay);
        f.Hold("b");

        f.PlayArea.DebugShowSolution();

        foreach (var block in f.PlayArea.Blocks)
        {
            Assert.Equal(HintLevels.Home(f, block.rawLetterDesignation), f.Anchor(block.rawLetterDesignation));
            Assert.True(block.Placed);
            Assert.False(block.Hinting);
            Assert.False(block.Dragging);
            Assert.Equal(block.Destination, block.Node.LocalPosition);
        }
        Assert.True(f.PlayArea.IsBoardFilled(false));
        Assert.False(f.PlayArea.Completed);
        Assert.Empty(f.PlayArea.HintedBlocks);
    }
}
