using Vantric.Pages;
using Vantric.Play;

namespace Vantric.Tests.Play.Area;

public class CheckingTests
{
    /// <summary>A page that counts what the play area tells it.</summary>
    internal sealed class CountingPage : Page, IPlayAreaPage
    {
        public int Wins;
        public int Bounces;
        public void Win() => Wins++;
        public void BounceHintButton() => Bounces++;
    }

    private static CountingPage PushPage(PlayFixture f)
    {
        var page = new Vantric.Engine.Node("CountingPage").AddComponent<CountingPage>();
        f.Game.PageManager!.PushPage(page);
        return page;
    }

    // Home anchors of the sample's pieces: a and d are horizontal pairs, b and c vertical pairs.
    private static void Solve(PlayFixture f, params string[] keys)
    {
        foreach (var key in keys)
        {
            var (x, y) = key switch { "a" => (2, 4), "b" => (4, 4), "c" => (2, 5), _ => (3, 6) };
            f.PlaceAt(key, x, y);
        }
    }

    [Fact]
    public void TheLastPieceWinsOnceAndEndsTheLevel()
    {
        using var f = new PlayFixture();
        var page = PushPage(f);
        Solve(f, "a", "b", "c");
        Assert.False(f.PlayArea.Completed);
        f.TakeClips();
        f.DragTo("d", 3, 6);

        Assert.True(f.PlayArea.Completed);
        Assert.Equal(1, page.Wins);
        // The board's sweep ran; once its wipe has passed, every piece wears the black win face.
        Assert.All(f.PlayArea.Board.Border, l => Assert.False(l.Node.ActiveInHierarchy && l.Enabled));
        f.Host.StepSeconds(3);
        Assert.Null(f.PlayArea.Board.GleamBand);
        Assert.All(f.PlayArea.Blocks.SelectMany(b => b.Cells), c => Assert.Equal(Vantric.View.Block.CompleteColorBackground, c.Color));
        // The pieces are inert after the win: no placement sounds, no pick-ups.
        Assert.DoesNotContain(f.TakeClips(), c => c.StartsWith("SFX_noclick_place"));
        Assert.All(f.PlayArea.Blocks, b => Assert.False(b.Enabled));
        f.Hold("a");
        Assert.False(f.Piece("a").Dragging);

        f.PlayArea.LevelComplete();
        Assert.True(f.PlayArea.CheckCorrect(false));
        Assert.Equal(1, page.Wins);
    }

    [Theory]
    [InlineData("a", "d")]  // the horizontal pairs exchanged: "eat" over "tca"
    [InlineData("b", "c")]  // the vertical pairs exchanged: "caa" on the top row
    public void ExchangedPiecesGiveAFullWrongBoardThatShakesAndPulses(string first, string second)
    {
        using var f = new PlayFixture();
        var page = PushPage(f);
        var home = new Dictionary<string, (int, int)> { ["a"] = (2, 4), ["b"] = (4, 4), ["c"] = (2, 5), ["d"] = (3, 6) };
        foreach (var key in new[] { "a", "b", "c", "d" }.Except([first, second])) f.PlaceAt(key, home[key].Item1, home[key].Item2);
        f.PlaceAt(first, home[second].Item1, home[second].Item2);
        f.TakeClips();
        f.PlaceAt(second, home[first].Item1, home[first].Item2);

        Assert.False(f.PlayArea.Completed);
        Assert.True(f.PlayArea.IsBoardFilled(false));
        Assert.False(f.PlayArea.CheckCorrectWords());
        Assert.True(f.PlayArea.IsBorderPulsing);
        Assert.True(f.PlayArea.HintBounceQueued);
        var clips = f.TakeClips();
        Assert.Contains("SFX_BlockShake_fix_LOUD_mst", clips);

        // The play area swings sideways and comes back to rest.
        f.Host.StepSeconds(0.05);
        Assert.NotEqual(0f, f.PlayArea.Node.LocalPosition.X);
        f.Host.StepSeconds(0.6);
        Assert.Equal(0f, f.PlayArea.Node.LocalPosition.X, 3);

        // Picking a piece up calms the outline; putting it back on the still wrong board shakes again.
        var from = f.Hold(first);
        Assert.False(f.PlayArea.IsBorderPulsing);
        f.TakeClips();
        f.Host.TouchUp(0, from);
        f.Host.Step();
        f.Settle();
        Assert.True(f.PlayArea.IsBorderPulsing);
        Assert.Contains("SFX_BlockShake_fix_LOUD_mst", f.TakeClips());
        Assert.Equal(0, page.Wins);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AShakeNudgesTheHintButtonHalfASecondLaterOnlyInPacksThatSaySo(bool gleamHints, int bounces)
    {
        using var f = new PlayFixture();
        var page = PushPage(f);
        var pack = f.Game.PackManager.Packs[0];
        pack.GleamHints = gleamHints;
        f.PlayArea.Pack = pack;
        Solve(f, "b", "c");
        f.PlaceAt("a", 3, 6);
        f.PlaceAt("d", 2, 4);
        f.Host.StepSeconds(0.45);
        Assert.Equal(0, page.Bounces);
        f.Host.StepSeconds(0.1);
        Assert.Equal(bounces, page.Bounces);
        // The bounce uses the request up; without one the request waits for the next placement.
        Assert.Equal(!gleamHints, f.PlayArea.HintBounceQueued);
    }

    [Fact]
    public void APlacementBeforeTheNudgeCancelsIt()
    {
        using var f = new PlayFixture();
        var page = PushPage(f);
        f.PlayArea.Pack = f.Game.PackManager.Packs[0];
        f.PlayArea.Pack.GleamHints = true;
        Solve(f, "b", "c");
        f.PlaceAt("a", 3, 6);
        f.PlaceAt("d", 2, 4);
        // Lifting d off the board and putting it down off the board clears the request.
        f.PlaceAt("d", 0, 0);
        f.Host.StepSeconds(0.6);
        Assert.Equal(0, page.Bounces);
    }

    [Fact]
    public void TheOutlinePulsesAgainWhileTheWrongBoardStaysFull()
    {
        using var f = new PlayFixture();
        var line = f.PlayArea.Board.Border[0];
        Solve(f, "b", "c");
        f.PlaceAt("a", 3, 6);
        f.PlaceAt("d", 2, 4);
        var incorrect = f.Game.CurrentColorTheme!.IncorrectColor;
        f.Host.StepSeconds(0.5);
        Assert.Equal(incorrect.R, line.Color.R, 2);
        Assert.Equal(incorrect.A, line.Color.A, 2);
        f.Host.StepSeconds(2.5);
        Assert.Equal(incorrect.A * PlayArea.PULSE_DOWN_ALPHA_MULTIPLIER, line.Color.A, 2);
        // After the rest a second, slower rise begins.
        f.Host.StepSeconds(0.25 + 0.75);
        Assert.True(line.Color.A > incorrect.A * PlayArea.PULSE_DOWN_ALPHA_MULTIPLIER + 0.01f);
        Assert.True(f.PlayArea.IsBorderPulsing);

        // A pick-up fades the outline back to the board's own colour in a quarter second.
        f.PlayArea.PickupBlock(f.Piece("a"), true);
        f.Host.StepSeconds(0.3);
        var rest = f.Game.CurrentColorTheme!.BoardBorderColor;
        Assert.Equal(rest.A, line.Color.A, 2);
        Assert.Equal(rest.R, line.Color.R, 2);
        f.Host.StepSeconds(3.5);
        Assert.Equal(rest.A, line.Color.A, 2);
    }

    // The repeats are a decorative loop: Reduce Motion keeps only the first pulse, and without the
    // focus the next one waits until the focus comes back.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOutlinePulseRepeatsNeitherWithReduceMotionNorWithoutTheFocus(bool reduceMotion)
    {
        using var f = new PlayFixture();
        var line = f.PlayArea.Board.Border[0];
        if (reduceMotion) f.Engine.ReduceMotion = true;
        Solve(f, "b", "c");
        f.PlaceAt("a", 3, 6);
        f.PlaceAt("d", 2, 4);
        var incorrect = f.Game.CurrentColorTheme!.IncorrectColor;
        float low = incorrect.A * PlayArea.PULSE_DOWN_ALPHA_MULTIPLIER;
        f.Host.StepSeconds(0.5);
        Assert.Equal(incorrect.A, line.Color.A, 2);
        if (!reduceMotion) f.Host.SetFocus(false);
        f.Host.StepSeconds(2.5 + 0.25 + 4);
        Assert.Equal(low, line.Color.A, 2);
        if (reduceMotion) return;
        f.Host.SetFocus(true);
        f.Host.StepSeconds(0.75);
        Assert.True(line.Color.A > low + 0.01f);
    }

    [Fact]
    public void AWrongHintedLetterIsStruckThroughAndTheBoardIsNotSolved()
    {
        // Two checkerboards spell the words "ab" and "ba" everywhere; the hinted A picks one.
        using var f = new PlayFixture("5|Check;0;;5,5|Ab;ba|ab;cd|0,0;4,0;0,4;4,4");
        var hinted = f.PlayArea.Board.GetCellAtPosition(0, 0)!;
        var origin = f.PlayArea.BoardOrigin;
        // b ("b") on the hinted cell, a ("A") beside it, d ("a") and c ("b") below: every word is right.
        f.PlaceAt("b", origin.x, origin.y);
        Assert.True(hinted.BadHintedCellLine!.Enabled);
        f.PlaceAt("a", origin.x + 1, origin.y);
        f.PlaceAt("d", origin.x, origin.y + 1);
        f.PlaceAt("c", origin.x + 1, origin.y + 1);
        Assert.True(f.PlayArea.IsBoardFilled(false));
        Assert.True(f.PlayArea.CheckCorrectWords());
        Assert.False(f.PlayArea.CheckCorrectHintedLetters());
        Assert.False(f.PlayArea.Completed);

        // Lifting the wrong piece clears the slash; the right letter there solves the board.
        f.PlayArea.PickupBlock(f.Piece("b"), true);
        Assert.False(hinted.BadHintedCellLine.Enabled);
        f.PlaceAt("a", origin.x, origin.y);
        f.PlaceAt("b", origin.x + 1, origin.y);
        f.PlayArea.PickupBlock(f.Piece("d"), true);
        f.PlayArea.PickupBlock(f.Piece("c"), true);
        f.PlaceAt("c", origin.x, origin.y + 1);
        f.PlaceAt("d", origin.x + 1, origin.y + 1);
        Assert.True(f.PlayArea.Completed);
    }

    [Fact]
    public void TheDropSoundOrderWrapsAfterThirteen()
    {
        using var f = new PlayFixture();
        var names = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            f.TakeClips();
            f.PlaceAt("a", 2, 4);
            names.Add(f.TakeClips().Single(c => c.StartsWith("SFX_noclick_place")));
        }
        Assert.Equal("SFX_noclick_place1_MST", names[0]);
        Assert.Equal("SFX_noclick_place13_MST", names[12]);
        Assert.Equal("SFX_noclick_place1_MST", names[13]);
        Assert.Equal(Enumerable.Range(1, 13).Select(n => $"SFX_noclick_place{n}_MST"), names.Take(13));
    }

    [Fact]
    public void PlacementsDuringLayoutMakeNoSound()
    {
        using var f = new PlayFixture();
        Assert.DoesNotContain(f.TakeClips(), c => c.StartsWith("SFX_"));
        Assert.Equal(0, f.PlayArea.DropSoundIndex);
    }
}
