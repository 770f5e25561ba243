using Vantric.Engine.Input;
using Vantric.Tests.Pages.GamePageTests;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The keyboard in a real window: a level won by xdotool key presses alone, F11 going fullscreen,
/// and the window's size, position and fullscreen state coming back at the next start.
/// </summary>
public class KeyboardWindowTests
{
    private static string XName(Key k) => k switch
    {
        Key.Enter => "Return",
        Key.Space => "space",
        _ => k.ToString(),
    };


    private static string NewDataDir() => Directory.CreateTempSubdirectory("vantric-keys-").FullName;

    [Fact]
    public void A_level_is_won_by_key_presses_alone()
    {
        List<Key> keys;
        using (WindowRunner.HeadlessTurn())
        using (var headless = new GamePageFixture()) keys = KeyboardPlayTests.SolveByKeys(headless, "Intro");
        var data = NewDataDir();
        var steps = new List<string> { "wait_state 'level Intro:0'", "wait_settled", "xdotool windowfocus --sync $WID", "wait_frames 2" };
        // Each key seen by a frame; a drop (Space) also waits for the piece to come to rest.
        foreach (var k in keys) steps.AddRange([$"xdotool key {XName(k)}", "wait_frames 2", .. k == Key.Space ? ["wait_settled"] : Array.Empty<string>()]);
        // Every win is saved when it happens, so the run may be ended once it is won.
        steps.AddRange(["wait_state won", "wait_settled", "kill $PID"]);
        var (run, states) = WindowRunner.RunWithStates(["--play", "Intro:0", "--window", "540x960", "--data-dir", data], steps);
        Assert.True(states.Contains("won"), $"not won by the keys {string.Join(' ', keys)}:\n{states}\n{run.StdErr}");

        // The game reading the save lets go of the folder before it is deleted.
        using (WindowRunner.HeadlessTurn())
        using (var game = new GameHost(dataDirectory: data))
            Assert.True(game.Game.PackManager.GetPackByID("Intro")!.IsLevelComplete(0), $"Intro level 1 not won by the keys {string.Join(' ', keys)}");
        Directory.Delete(data, true);
    }

    // Starts the game on the data folder as a player would (no --window: the remembered placement
    // applies), runs the steps once the menu shows, and ends it the ordinary way (which keeps the
    // window's place); returns the last frame shown.
    private static Shot Session(string data, bool windowManager, params string[] steps) =>
        WindowRunner.ScreenshotWhenDone(["--data-dir", data],
            ["wait_state 'page MenuPage'", "wait_settled", "xdotool windowactivate --sync $WID 2>/dev/null || xdotool windowfocus --sync $WID", "wait_frames 2", .. steps],
            windowManager: windowManager, fitScreen: true).Shot;

    [SkippableFact]
    public void The_window_comes_back_where_and_as_the_player_left_it_and_f11_goes_fullscreen()
    {
        var data = NewDataDir();
        string settings = WindowRunner.Quote(Path.Combine(data, "settings.json"));
        Session(data, false, "xdotool windowsize --sync $WID 600 800", "xdotool windowmove --sync $WID 120 60", "wait_frames 3");
        var restored = Session(data, false);
        Assert.Equal((600, 800), (restored.Width, restored.Height));

        Skip.IfNot(File.Exists("/usr/bin/openbox"), "fullscreen needs a window manager: openbox is not installed (./test.sh installs it)");
        Session(data, true, "xdotool key F11", $"wait_file {settings} '\"WindowFullscreen\": *1'");
        var full = Session(data, true);
        Assert.Equal((1200, 2000), (full.Width, full.Height));

        // F11 again: back to the window it was.
        Session(data, true, "xdotool key F11", $"wait_file {settings} '\"WindowFullscreen\": *0'");
        var back = Session(data, true);
        Assert.Equal((600, 800), (back.Width, back.Height));
        Directory.Delete(data, true);
    }
}
