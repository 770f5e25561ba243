namespace Vantric.Tests.Window;

/// <summary>
/// The program's switches for window tests: the state log names what the game shows as it
/// changes, in order; a screenshot waits for the script's signal (and one naming a file is taken
/// on the way); --still holds the backdrop's motes and rays where they are.
/// </summary>
public class StateLogWindowTests
{
    // The menu's play button at 540 x 960; a new player goes from it straight into the first level.
    private const int PLAY_X = 270, PLAY_Y = 693;

    // The side margins, where the menu draws nothing over the motes and rays.
    private static bool Margin(int x, int y) => (x < 24 || x >= 540 - 24) && y > 80;

    private static int DifferentPixels(Shot a, Shot b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (Margin(x, y) && a[x, y] != b[x, y]) n++;
        return n;
    }

    private static string NewData() => Directory.CreateTempSubdirectory("vantric-states-").FullName;

    [Fact]
    public void The_log_names_the_menu_the_level_and_its_pieces_in_order_and_the_shots_wait_for_their_signals()
    {
        var data = NewData();
        try
        {
            var run = WindowRunner.ScreenshotWhenDone(["--data-dir", data],
                ["wait_state 'page MenuPage'", "wait_settled", "snap menu", .. WindowRunner.Click(PLAY_X, PLAY_Y),
                 "wait_state 'page GamePage'", "wait_state 'level Intro:0'", "wait_settled"]);
            var states = run.States.Lines.Select(l => l.State).Where(s => !s.StartsWith("video ", StringComparison.Ordinal)).ToList();
            int menu = states.IndexOf("page MenuPage"), game = states.IndexOf("page GamePage"), level = states.IndexOf("level Intro:0");
            Assert.True(menu >= 0 && menu < game && game <= level, run.States.ToString());
            Assert.Equal("placed 0", states[level + 1]);
            // Settled after the menu's intro, busy with the press and the page change, settled again for the last shot.
            Assert.Contains("settled", states.Take(game));
            Assert.Equal("settled", states[^1]);
            Assert.True(run.States.Lines.Zip(run.States.Lines.Skip(1)).All(p => p.First.Frame <= p.Second.Frame), "frames go forward");

            // The shot on the way is the menu; the last one is the level (the menu's play button is gone).
            var play = run.Snaps["menu"][PLAY_X, PLAY_Y];
            Assert.NotEqual(play, run.Shot[PLAY_X, PLAY_Y]);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Still_holds_the_motes_and_rays_where_they_are(bool still)
    {
        var data = NewData();
        try
        {
            var run = WindowRunner.ScreenshotWhenDone(["--data-dir", data], ["wait_state 'page MenuPage'", "xdotool windowfocus --sync $WID", "wait_settled", "snap a", "wait_frames 60"], still: still);
            int moved = DifferentPixels(run.Snaps["a"], run.Shot);
            if (still) Assert.Equal(0, moved);
            else Assert.True(moved > 50, $"without --still the motes move: {moved} margin pixels changed in 60 frames");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
