/*
 * Checks how pieces are lifted, dragged, dropped, swapped and pushed aside on the play area, using
 * a headless host instead of a real screen. Each test builds its own PlayFixture, so no state
 * passes from one to the next. A touch or mouse test sends a report, steps the host so that a
 * frame handles it, and then reads the pieces and the grid. A released piece slides to its place,
 * so Settle has to run half a second of frames before resting anchors are compared. PuntingTests
 * skips the touches and calls the placement code directly.
 */
using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Play;

namespace Vantric.Tests.Play.Area;

public class DragAndDropTests
{
    [Fact]
    public void ADragThatEndsAtItsStartPutsThePieceBack()
    {
        // In the sample level piece a rests at anchor (1, 1), and Hold has already stepped one
        // frame when it returns, so the lifted state can be read at once.
        using var f = new PlayFixture();
        var from = f.Hold("a");
        var piece = f.Piece("a");
        Assert.True(piece.Dragging);
        Assert.False(piece.Placed);
        // Lifting empties the grid cells the piece lay on, so its old place is free again when the
        // drop looks for a spot.
        Assert.Null(f.Cell(1, 1).BlockCell);
        f.Host.TouchMove(0, from + new Vector2(60, -40));
        f.Host.Step();
        f.Host.TouchMove(0, from);
        f.Host.Step();
        f.Host.TouchUp(0, from);
        f.Host.Step();
        f.Settle();
        Assert.Equal((1, 1), f.Anchor("a"));
        Assert.True(piece.Placed);
        Assert.False(piece.Dragging);
        Assert.Equal(-1, piece.FingerId);
        // Compares the exact position, so an offset left over from the lift or an unfinished slide
        // fails here even though the anchor is right.
        Assert.Equal(f.PlayArea.GetLevelCellPosition(1, 1), piece.Node.LocalPosition);
    }

    [Fact]
    public void WhileDraggedAPieceStaysOnWholePixels()
    {
        using var f = new PlayFixture();
        var from = f.Hold("b");
        var piece = f.Piece("b");
        // The offsets have fractions on both axes and both signs, and each is added to the
        // starting point, not to the previous step.
        foreach (var step in new[] { new Vector2(10.3f, 7.7f), new Vector2(33.5f, -12.49f), new Vector2(-0.5f, 101.25f) })
        {
            f.Host.TouchMove(0, from + step);
            f.Host.Step();
            var p = piece.Node.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            // A held piece is already at its destination after one frame: it follows the finger
            // without easing, unlike a released piece.
            Assert.Equal(p, piece.Destination);
        }
    }

    [Fact]
    public void APieceReleasedOverTheBoardButNoFootprintOfItsSizeFallsBackOffTheBoard()
    {
        // A one-cell piece released over the first cell of a row of five: the only one-cell
        // footprint is three cells away, the free cells above and below are one away.
        using var f = new PlayFixture("7|Row;0;;7,9|abcde|aabbc|0,0;3,0;6,0");
        var origin = f.PlayArea.BoardOrigin;
        // The target is column 1 of the row, counted from 0, and the footprint of c is column 4,
        // hence 4 - 1 = 3 cells away.
        f.DragTo("c", origin.x + 1, origin.y);
        var piece = f.Piece("c");
        Assert.True(piece.Placed);
        Assert.False(piece.OnBoard);
        // OnBoard alone could be stale, so the grid is asked too: no cell under the piece may have
        // a board cell.
        foreach (var cell in piece.Cells)
            Assert.Null(f.Cell(piece.LevelCell!.X + cell.LocalX, piece.LevelCell.Y + cell.LocalY).BoardCell);
    }

    [Fact]
    public void AFootprintOfTheRightSizeTakesThePieceWhateverItsLetters()
    {
        using var f = new PlayFixture();
        // b's home footprint is the right column; c has the same shape and goes there too.
        f.DragTo("c", 4, 4);
        // The board's origin is (2, 4) and b's footprint starts at board column 2, row 0, which
        // gives grid anchor (4, 4).
        Assert.Equal((4, 4), f.Anchor("c"));
        Assert.True(f.Piece("c").OnBoard);
    }

    [Theory]
    [InlineData(false, 2, 3)]  // slow: the off-board spot under the piece wins
    [InlineData(true, 2, 4)]   // thrown: the footprint one cell further wins
    public void AFastThrowTowardsTheBoardLandsOnAFootprintFurtherAway(bool fast, int x, int y)
    {
        // Anchor (2, 3) is the row just above the board, and a's own footprint starts one row
        // further down at (2, 4). Both runs let go at the same point, so only the speed of the
        // last report can change the result.
        using var f = new PlayFixture();
        var from = f.Hold("a");
        var to = f.FingerFor("a", from, 2, 3);
        // Most of the way slowly, then the last report jumps (fast) or creeps (slow) onto the spot.
        var approach = to + (fast ? new Vector2(0, 160) : new Vector2(0, 4));
        for (int i = 1; i <= 40; i++)
        {
            f.Host.TouchMove(0, Vector2.Lerp(from, approach, i / 40f));
            f.Host.Step();
        }
        // No move to this point comes first, so the release itself carries the last motion: 160
        // pixels in one frame when fast, more than a 147-pixel cell, and 4 pixels when slow.
        f.Host.TouchUp(0, to);
        f.Host.Step();
        f.Settle();
        Assert.Equal((x, y), f.Anchor("a"));
    }

    /// <summary>
    /// The switch that counts is chosen by where the lifted piece came from, not by where it is
    /// dropped. Each case turns on just one switch, so a mix-up of the two fails in every row.
    /// </summary>
    [Theory]
    // piece lifted off the board onto an identical piece on the board
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    // piece lifted from the board onto an identical piece on the board
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, true)]
    public void DroppingOntoAnIdenticalPieceSwapsUnderTheSwitches(bool swapOffBoard, bool swapOnBoard, bool fromBoard, bool swaps)
    {
        using var f = new PlayFixture(configure: g =>
        {
            g.EnableBlockSwapOffBoard = swapOffBoard;
            g.EnableBlockSwapOnBoard = swapOnBoard;
        });
        // Pieces a and d are both two cells side by side, which makes them identical for a swap;
        // (3, 6) is d's own footprint.
        f.PlaceAt("d", 3, 6);
        if (fromBoard) f.PlaceAt("a", 2, 4);
        // Read after the optional placement, so it is (2, 4) for a piece from the board and (1, 1)
        // otherwise. A swap must send d exactly there.
        var start = f.Anchor("a");
        f.DragTo("a", 3, 6);
        if (swaps)
        {
            Assert.Equal((3, 6), f.Anchor("a"));
            Assert.Equal(start, f.Anchor("d"));
        }
        else
        {
            Assert.Equal((3, 6), f.Anchor("d"));
            // Without a swap the test leaves open where a ends up, as long as it rests somewhere
            // other than on d.
            Assert.NotEqual((3, 6), f.Anchor("a"));
        }
        Assert.True(f.Piece("a").Placed);
        Assert.True(f.Piece("d").Placed);
    }

    [Fact]
    public void ThePiecePushedOutByASwapSlidesOverTheRestingPiecesUntilItRests()
    {
        using var f = new PlayFixture(configure: g => g.EnableBlockSwapOffBoard = true);
        f.PlaceAt("d", 3, 6);
        f.Host.StepSeconds(0.5);
        var from = f.Hold("a");
        var to = f.FingerFor("a", from, 3, 6);
        for (int i = 1; i <= 30; i++)
        {
            f.Host.TouchMove(0, Vector2.Lerp(from, to, i / 30f));
            f.Host.Step();
        }
        // The drag is written out here because DragTo settles before it returns, and the slide
        // would be over before a frame of it could be seen.
        f.Host.TouchUp(0, to);
        var pushed = f.Piece("d");
        int slidingFrames = 0;
        f.Host.Step();
        Assert.False(pushed.Placed, "the identical piece is pushed out");
        // The limit of 60 frames, one second at the fixture's time step, keeps a piece that never
        // rests from hanging the test.
        for (int i = 0; i < 60 && !pushed.Placed; i++)
        {
            slidingFrames++;
            // Pieces still in motion are left out, and the order must be strictly greater, since
            // an equal one would leave open which piece is drawn on top.
            foreach (var other in f.PlayArea.Blocks.Where(b => b != pushed && b.Placed))
                Assert.True(pushed.SortingGroup.SortingOrder > other.SortingGroup.SortingOrder,
                    $"frame {i}: the pushed piece draws at {pushed.SortingGroup.SortingOrder}, under or with resting {other.rawLetterDesignation} at {other.SortingGroup.SortingOrder}");
            f.Host.Step();
        }
        // Guards against an empty pass: had the piece jumped to its place, the loop would have
        // compared little or nothing.
        Assert.True(slidingFrames > 1, "the pushed piece slid");
        f.Settle();
        Assert.Equal(PlayArea.SORT_ORDER_BLOCK, pushed.SortingGroup.SortingOrder);
    }

    [Fact]
    public void DroppingOntoAPieceOfAnotherShapeNeverSwaps()
    {
        // The fixture turns both swap switches on, so only the shapes, b upright and a lying flat,
        // can prevent the swap.
        using var f = new PlayFixture();
        f.PlaceAt("b", 4, 4);
        f.DragTo("a", 4, 4);
        Assert.Equal((4, 4), f.Anchor("b"));
        Assert.NotEqual((4, 4), f.Anchor("a"));
        Assert.True(f.Piece("a").Placed);
    }

    [Fact]
    public void TwoFingersHoldTwoPiecesAndLiftingOneDropsOnlyItsPiece()
    {
        using var f = new PlayFixture();
        var fromA = f.Hold("a", finger: 0);
        var fromB = f.Hold("b", finger: 1);
        Assert.Equal(0, f.Piece("a").FingerId);
        Assert.Equal(1, f.Piece("b").FingerId);
        f.Host.TouchMove(0, fromA + new Vector2(0, -20));
        f.Host.TouchMove(1, fromB + new Vector2(-30, 0));
        // One step handles the moves of both fingers, so each has to be matched to its piece by
        // finger id.
        f.Host.Step();
        f.Host.TouchUp(0, fromA + new Vector2(0, -20));
        f.Host.Step();
        f.Settle();
        Assert.True(f.Piece("a").Placed);
        Assert.False(f.Piece("a").Dragging);
        Assert.True(f.Piece("b").Dragging);
        Assert.Equal(1, f.Piece("b").FingerId);
        Assert.Same(f.Piece("b"), f.PlayArea.GetBlockWithFingerId(1));
        Assert.Null(f.PlayArea.GetBlockWithFingerId(0));
    }

    [Fact]
    public void ASecondFingerCannotTakeAHeldPiece()
    {
        using var f = new PlayFixture();
        var from = f.Hold("a", finger: 0);
        f.Host.TouchDown(1, from);
        f.Host.Step();
        Assert.Equal(0, f.Piece("a").FingerId);
    }

    [Fact]
    public void LosingFocusDropsEveryHeldPiece()
    {
        using var f = new PlayFixture();
        f.Hold("a", finger: 0);
        f.Hold("d", finger: 1);
        // No step follows before the check: losing focus must drop the pieces within this call,
        // without any finger being lifted. The slides then still have to finish in Settle.
        f.Host.SetFocus(false);
        Assert.All(f.PlayArea.Blocks, b => Assert.False(b.Dragging));
        f.Settle();
        Assert.All(f.PlayArea.Blocks, b => Assert.True(b.Placed));
    }

    [Fact]
    public void ATouchThatBeginsOnAButtonPicksNothingUp()
    {
        using var f = new PlayFixture();
        var at = f.ScreenOfCell(1, 1);
        var canvas = new Vantric.Engine.Node("Canvas").AddComponent<Canvas>();
        var rect = new Vantric.Engine.Node("Button", canvas.Node).AddComponent<RectTransform>();
        // The button is anchored to the middle of the screen, so its position is the touch point
        // minus half the screen size.
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200),
            at - new Vector2(f.Engine.Screen.Width / 2f, f.Engine.Screen.Height / 2f));
        rect.Node.AddComponent<Image>();
        rect.Node.AddComponent<Button>();
        f.Host.Step();
        // Tells a misplaced button apart from a fault in the touch handling.
        Assert.True(f.Engine.UI.IsPointerOverUI(at));

        f.Host.TouchDown(0, at);
        f.Host.Step();
        // The finger ends 300 pixels down, well outside the 200-pixel button. Leaving it must not
        // start a drag, because what counts is where the touch began.
        f.Host.TouchMove(0, at + new Vector2(0, -300));
        f.Host.Step();
        Assert.False(f.Piece("a").Dragging);
        f.Host.TouchUp(0, at + new Vector2(0, -300));
        f.Host.Step();
        Assert.Equal((1, 1), f.Anchor("a"));
    }

    [Fact]
    public void TheMouseDragsAsFinger99AndAPressOnTheInterfaceIsIgnored()
    {
        using var f = new PlayFixture();
        var at = f.ScreenOfCell(1, 1);
        f.Host.MouseMove(at);
        f.Host.MouseDown(at);
        f.Host.Step();
        Assert.True(f.Piece("a").Dragging);
        Assert.Equal(PlayArea.MOUSE_FINGER_ID, f.Piece("a").FingerId);
        // Read after the lift, so any shift from picking up is already included and the next move
        // must show one to one, 40 pixels for 40.
        var before = f.Piece("a").Node.LocalPosition;
        f.Host.MouseMove(at + new Vector2(0, -40));
        f.Host.Step();
        Assert.Equal(before + new System.Numerics.Vector3(0, -40, 0), f.Piece("a").Node.LocalPosition);
        f.Host.MouseUp(at + new Vector2(0, -40));
        f.Host.Step();
        f.Settle();
        Assert.False(f.Piece("a").Dragging);
        Assert.True(f.Piece("a").Placed);
    }

    [Fact]
    public void TheSnapPreviewOutlinesTheFootprintAndSoundsOnlyWhenItMoves()
    {
        using var f = new PlayFixture();
        var from = f.Hold("b");
        // Empties the record of played clips, so that sounds from the lift are not taken for the
        // preview's.
        f.TakeClips();
        var over = f.FingerFor("b", from, 4, 4);
        f.Host.TouchMove(0, over);
        f.Host.Step();
        // This lookup uses board coordinates: grid cell (4, 4) minus the origin (2, 4) is (2, 0).
        var footprint = f.PlayArea.Board.GetCellAtPosition(2, 0)!;
        Assert.All(footprint.PreviewBorderLines!, l => Assert.True(l.Node.ActiveSelf));
        Assert.Contains("sfx_selectspace_fix_MST", f.TakeClips());
        // A few pixels within a 147-pixel cell leave the best footprint the same, so the outline
        // stays and no new sound may play.
        f.Host.TouchMove(0, over + new Vector2(3, -2));
        f.Host.Step();
        Assert.DoesNotContain("sfx_selectspace_fix_MST", f.TakeClips());
        // Away from the board the best place is off it: no outline.
        f.Host.TouchMove(0, from);
        f.Host.Step();
        Assert.All(footprint.PreviewBorderLines!, l => Assert.False(l.Node.ActiveSelf));
        f.Host.TouchUp(0, from);
        f.Host.Step();
    }
}

public class PuntingTests
{
    [Fact]
    public void AHintedPlacementPushesAnIdenticalOccupantToAFreeSpotAwayFromTheBoard()
    {
        using var f = new PlayFixture();
        f.PlaceAt("d", 3, 6);
        var a = f.Piece("a");
        var d = f.Piece("d");
        f.PlayArea.PickupBlock(a, true);
        // Compared with the call in PlaceAt, the fourth and fifth flags are true here. The target
        // is occupied by d, yet the call succeeds and d is no longer placed when it returns.
        Assert.True(f.PlayArea.TryToPlaceBlock(a, f.Cell(3, 6), true, true, true, true, true, false, true));
        Assert.False(d.Placed);
        f.Host.StepSeconds(0.25);
        Assert.False(d.Placed);  // the punt takes half a second
        // Brings the total to 0.25 + 0.35 = 0.6 seconds, just past the half second of the punt.
        f.Host.StepSeconds(0.35);
        Assert.True(a.Placed);
        Assert.True(d.Placed);
        Assert.False(d.Punting);
        Assert.Equal((3, 6), f.Anchor("a"));
        foreach (var cell in d.Cells)
        {
            var under = f.Cell(d.LevelCell!.X + cell.LocalX, d.LevelCell.Y + cell.LocalY);
            Assert.False(under.NearBoard);
            // The grid must point back to this very cell object, so piece and grid agree on where
            // d lies.
            Assert.Same(cell, under.BlockCell);
        }
        // Nothing of another piece lies next to the punted piece.
        foreach (var other in f.PlayArea.Blocks.Where(b => b != d))
        {
            foreach (var cell in other.Cells)
            {
                int x = other.LevelCell!.X + cell.LocalX, y = other.LevelCell.Y + cell.LocalY;
                // The larger of the column and row distances must exceed 1, so diagonal neighbours
                // count as touching: (3, 6) and (4, 7) give 1 and fail, (3, 6) and (5, 6) give 2
                // and pass.
                Assert.All(d.Cells, dc => Assert.True(Math.Max(Math.Abs(d.LevelCell!.X + dc.LocalX - x), Math.Abs(d.LevelCell.Y + dc.LocalY - y)) > 1));
            }
        }
    }
}
