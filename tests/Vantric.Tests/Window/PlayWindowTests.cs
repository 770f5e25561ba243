using Vantric.Tests.Play.Area;
using Vantric.Tests.Themes;
using Vantric.View;

namespace Vantric.Tests.Window;

/// <summary>
/// The sample level opened with --play-file in a real 1080 x 1920 window, its pieces dragged with
/// real mouse events (xdotool), and the screenshot read by pixels.
/// </summary>
public class PlayWindowTests
{
    // On this screen the grid has 147-pixel cells, 7 x 11 of them, centred horizontally, and the
    // play area sits 51 pixels below the screen centre. Cell centres in window pixels (from the top):
    private static int X(int ix) => 540 + (ix - 3) * 147;
    private static int Y(int iy) => 1011 + (iy - 5) * 147;

    // After the win the game page lifts the play area by 45 reference units (101 px here, so its
    // centre is 50 px above the screen centre) and enlarges it 1.25 times (the board leaves more
    // than two spare columns).
    private static int WonX(int ix) => (int)MathF.Round(540 + (ix - 3) * 147 * 1.25f);
    private static int WonY(int iy) => (int)MathF.Round(910 + (iy - 5) * 147 * 1.25f);

    // Spawn anchors and home anchors of the four pieces (each piece's first cell is its anchor).
    private static readonly (int FromX, int FromY, int ToX, int ToY)[] MOVES =
    [
        (1, 1, 2, 4),  // a: "ca"
        (5, 1, 4, 4),  // b: "te"
        (1, 8, 2, 5),  // c: "at"
        (4, 9, 3, 6),  // d: "ea"
    ];

    private static string SampleFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantric-sample-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, PlayFixture.SAMPLE + "\n");
        return path;
    }

    // Press on the piece, move in steps (a press is seen at the first move after it), release.
    private static IEnumerable<string> DragSteps((int FromX, int FromY, int ToX, int ToY) m) =>
        WindowRunner.Drag(X(m.FromX), Y(m.FromY), X(m.ToX), Y(m.ToY));

    // Once the level shows and stands still, each piece is dragged home and the next waits for it to
    // lie on the board; the screenshot is taken once the last drag has settled (and the win with it).
    private static Shot Play(IReadOnlyList<(int, int, int, int)> moves, bool win)
    {
        // Without the option the program would exit before its window opened and the scripted
        // run would wait for a window that never comes; say what is missing instead.
        var probe = WindowRunner.Run(["--play-file", "level.txt:0", "--help"], 30000);
        Assert.True(probe.ExitCode == 0, "The program does not take --play-file yet (Program.cs and CommandLine.cs must hand it to PlayOptions): " + probe.StdErr);
        var file = SampleFile();
        try
        {
            var steps = new List<string> { "wait_state 'level .*'", "wait_settled" };
            for (int i = 0; i < moves.Count; i++)
            {
                steps.AddRange(DragSteps(moves[i]));
                steps.Add($"wait_state 'placed {i + 1}'");
            }
            if (win) steps.Add("wait_state won");
            steps.Add("wait_settled");
            return WindowRunner.ScreenshotWhenDone(["--play-file", file + ":0", "--window", "1080x1920"], steps).Shot;
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Share of the pixels of cell (ix, iy), away from its edges, that pass the test.
    private static double Share(Shot shot, int ix, int iy, Func<(byte R, byte G, byte B), bool> test, bool won = false)
    {
        int hits = 0, all = 0;
        int cx = won ? WonX(ix) : X(ix), cy = won ? WonY(iy) : Y(iy);
        for (int y = cy - 60; y <= cy + 60; y += 3)
        {
            for (int x = cx - 60; x <= cx + 60; x += 3)
            {
                all++;
                if (test(shot[x, y])) hits++;
            }
        }
        return (double)hits / all;
    }

    private static bool White((byte R, byte G, byte B) p) => p.R > 235 && p.G > 235 && p.B > 235;
    private static bool Black((byte R, byte G, byte B) p) => p.R < 20 && p.G < 20 && p.B < 20;

    private static (byte, byte, byte) ThemeColor(int index)
    {
        var c = ContentFolder.LoadTheme("InterfaceColors")!.Colors[index];
        return ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
    }

    [Fact]
    public void APieceDraggedWithTheMouseLandsOnItsFootprint()
    {
        var shot = Play([MOVES[0]], win: false);
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        var gold = ThemeColor(2);
        // Both cells of the footprint now show the piece's face with its white letter on it.
        foreach (int ix in new[] { 2, 3 })
        {
            Assert.True(Share(shot, ix, 4, p => Shot.Near(p, gold, 10)) > 0.6, $"cell ({ix}, 4) shows the piece's colour");
            Assert.True(Share(shot, ix, 4, White) > 0.03, $"cell ({ix}, 4) shows its letter");
        }
        // The spawn place is empty now; the other horizontal piece is still at its spawn.
        Assert.True(Share(shot, 1, 1, p => Shot.Near(p, gold, 10)) < 0.05);
        Assert.True(Share(shot, 4, 9, p => Shot.Near(p, gold, 10)) > 0.6);
    }

    [Fact]
    public void AHeldPieceFollowsTheMouseBeforeTheButtonIsReleased()
    {
        // Press on piece "a" and move it above the board without letting go: the window must report
        // every move of a held button, not only the press point.
        var steps = new List<string> { "wait_state 'level .*'", "wait_settled" };
        steps.AddRange(DragSteps((1, 1, 1, 3)).TakeWhile(s => s != "xdotool mouseup 1"));
        var file = SampleFile();
        Shot shot;
        try
        {
            shot = WindowRunner.ScreenshotWhenDone(["--play-file", file + ":0", "--window", "1080x1920"], steps).Shot;
        }
        finally
        {
            File.Delete(file);
        }
        var gold = ThemeColor(2);
        Assert.True(Share(shot, 1, 3, p => Shot.Near(p, gold, 10)) > 0.5, "the held piece is under the pointer");
        Assert.True(Share(shot, 1, 1, p => Shot.Near(p, gold, 10)) < 0.05, "the held piece left its spawn place");
    }

    [Fact]
    public void SolvingTheLevelWithTheMouseShowsTheWinLook()
    {
        var shot = Play(MOVES, win: true);
        // After the board's wipe every piece has a black face and white letters.
        foreach (var (ix, iy) in new[] { (2, 4), (3, 4), (4, 4), (4, 5), (2, 5), (2, 6), (3, 6), (4, 6) })
        {
            Assert.True(Share(shot, ix, iy, Black, won: true) > 0.5, $"cell ({ix}, {iy}) has the black win face");
            Assert.True(Share(shot, ix, iy, White, won: true) > 0.03, $"cell ({ix}, {iy}) keeps a white letter");
        }
        // No piece is left off the board.
        var gold = ThemeColor(2);
        var blue = ThemeColor(5);
        foreach (var (ix, iy) in new[] { (1, 1), (5, 1), (1, 8), (4, 9) })
            Assert.True(Share(shot, ix, iy, p => Shot.Near(p, gold, 10) || Shot.Near(p, blue, 10), won: true) < 0.05);
    }
}
