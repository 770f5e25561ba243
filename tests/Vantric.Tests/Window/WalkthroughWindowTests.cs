using Vantric.Shell;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The menu, packs and levels pages in a real 540 x 960 window, driven by real mouse events
/// (xdotool) and checked by screenshot pixels.
/// </summary>
public class WalkthroughWindowTests
{
    // Canvas units are 1.125 window pixels on this screen (540 / 480); y is measured from the top.
    private const double K = 540.0 / 480.0;
    private static int Px(double units) => (int)Math.Round(units * K);

    private static readonly (byte, byte, byte) INTRO_COLOR = (0x0D, 0xA1, 0xA6);
    private static readonly (byte, byte, byte) PLAY_COLOR = (0x02, 0xA0, 0x5E);

    private static string DataFolderWithProgress()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"vantric-walk-{Guid.NewGuid():N}");
        using (var run = new GameHost(dataDirectory: dir))
        {
            var intro = run.Game.PackManager.IntroPack!;
            intro.SetLevelComplete(0, 12000);
            intro.SetLevelComplete(1, 15000);
            run.Game.Save(CLOUD_SAVE_MODE.NONE);
        }
        return dir;
    }

    private static IEnumerable<string> Click(double x, double y)
    {
        yield return $"xdotool mousemove --window $WID {Px(x)} {Px(y)} mousedown 1";
        yield return "sleep 0.1";
        yield return $"xdotool mousemove --window $WID {Px(x) + 1} {Px(y)}";
        yield return "sleep 0.1";
        yield return "xdotool mouseup 1";
    }

    private static int Count(Shot shot, int x0, int y0, int x1, int y1, (byte, byte, byte) color)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Shot.Near(shot[x, y], color, 24)) n++;
        return n;
    }

    [Fact]
    public void The_menu_shows_the_play_button_in_its_colour()
    {
        var dir = DataFolderWithProgress();
        try
        {
            var shot = WindowRunner.Screenshot(["--window", "540x960", "--data-dir", dir], afterFrames: 120);
            // The play button's outline (left edge) and its fill bar, 2 of 1089 levels: a sliver at the left.
            int outline = Count(shot, Px(60), Px(853 - 236), Px(62), Px(853 - 236) + 4, PLAY_COLOR);
            Assert.True(outline > 4, $"the play button's outline is missing ({outline} pixels)");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Play_then_a_pack_leads_to_its_level_grid_with_the_solved_levels_filled()
    {
        var dir = DataFolderWithProgress();
        try
        {
            var steps = new List<string> { "sleep 2" };
            steps.AddRange(Click(240, 853 - 236));          // Play: a player with progress lands on the packs page
            steps.Add("sleep 1.5");
            steps.AddRange(Click(18 + 105, 55 + 16 + 85 + 56)); // the Intro pack's tile, first of the first bundle
            steps.Add("sleep 1.5");
            var shot = WindowRunner.ScreenshotAfterInput(["--window", "540x960", "--data-dir", dir], steps, afterFrames: 420, 120000);

            // The level grid: five tiles of 72 with gaps of 12 centred in the 432-unit row, below the
            // top bar, the padding and the "choose a level" line. Levels 1 and 2 are solved: filled.
            double top = 55 + 16 + 24;
            double left = 24 + (432 - 3 * 72 - 2 * 12) / 2.0;
            int filled0 = Count(shot, Px(left + 20), Px(top + 20), Px(left + 52), Px(top + 52), (0, 0, 0));
            int bright0 = 0, bright2 = 0;
            for (int y = Px(top + 20); y <= Px(top + 52); y++)
            for (int x = Px(left + 20); x <= Px(left + 52); x++)
            {
                var c = shot[x, y];
                if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60) bright0++;
                var d = shot[x + Px(2 * 84), y];
                if (Math.Max(d.R, Math.Max(d.G, d.B)) - Math.Min(d.R, Math.Min(d.G, d.B)) > 60) bright2++;
            }
            int area = (Px(top + 52) - Px(top + 20) + 1) * (Px(left + 52) - Px(left + 20) + 1);
            Assert.True(bright0 > area / 3, $"level 1 is not filled ({bright0} of {area} coloured pixels)");
            Assert.True(bright2 < area / 10, $"level 3 looks filled ({bright2} of {area} coloured pixels)");
        }
        finally { Directory.Delete(dir, true); }
    }
}
