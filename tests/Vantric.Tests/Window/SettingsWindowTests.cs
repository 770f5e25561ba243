using Vantric.Shell;
using Vantric.Tests.Progress;
using Vantric.Tests.Save;

namespace Vantric.Tests.Window;

/// <summary>
/// The settings page in a real window at 540 × 960, driven by mouse clicks where a player would
/// click: the gear, the music and sound rows, the reset confirmation, the about and help pages.
/// The sounds are read from the program's audio record (--audio-log).
/// </summary>
public class SettingsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantric-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Window pixels of the 540 × 960 layout (the interface is 1.125 times its 480 × 853 reference).
    private const string GEAR = "505 31";
    private const string SOUND_ROW = "270 149";
    private const string MUSIC_ROW = "270 216";
    private const string HELP_ROW = "270 723";
    private const string ABOUT_ROW = "270 790";
    private const string RESET_ROW_SCROLLED = "270 893";
    private const string RESET_CONFIRM = "270 509";

    // A click, and what it started has come to rest.
    private static string Click(string at)
    {
        var xy = at.Split(' ');
        return string.Join('\n', WindowRunner.Click(int.Parse(xy[0]), int.Parse(xy[1])).Append("wait_settled"));
    }

    private static readonly string[] OPEN_SETTINGS = ["wait_state 'page MenuPage'", "wait_settled", Click(GEAR), "wait_state 'page SettingsPage'", "wait_settled"];

    private static string DataDir(string dir, int introLevels, int otherLevels)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllBytes(Path.Combine(data, SaveFile.FILE_NAME), SaveTesting.Bytes(5,
            ProgressTesting.Completed("Intro", introLevels), ProgressTesting.Completed("Snack", otherLevels)));
        return data;
    }

    [Fact]
    public void Music_stops_and_resumes_sound_off_silences_every_click_and_reset_progress_clears_the_packs()
    {
        string data = DataDir(_dir, 5, 3);
        string log = Path.Combine(_dir, "audio.log");
        var steps = OPEN_SETTINGS.Concat(
        [
            Click(MUSIC_ROW), Click(MUSIC_ROW),          // music off and on again, with clicks
            Click(SOUND_ROW),                            // sound off: silent from here on
            Click(MUSIC_ROW), Click(MUSIC_ROW),
            "xdotool mousemove --window $WID 270 600",
            // Each turn of the wheel seen by a frame, then the list at rest.
            "for i in $(seq 16); do xdotool click --window $WID 5; wait_frames 1; done",
            "wait_frames 2",
            "wait_settled",
            Click(RESET_ROW_SCROLLED), "wait_state 'popup open .*'", "wait_settled",
            Click(RESET_CONFIRM), "wait_state 'popup close .*'", "wait_settled",
        ]);
        WindowRunner.ScreenshotWhenDone(["--data-dir", data, "--audio-log", log], steps);

        var lines = File.ReadAllLines(log).Select(l => l.Split(' ')).Select(p => (What: p[1], Clip: p[2])).ToList();
        // From the gear's click on.
        int gear = lines.FindIndex(l => l == ("play", AudioClips.UI_FORWARD));
        Assert.True(gear >= 0, string.Join('\n', File.ReadAllLines(log)));
        var after = lines.Skip(gear + 1).ToList();
        var music = after.Select((l, i) => (l, i)).Where(x => x.l.Clip == AudioClips.MUSIC_BACKGROUND).ToList();
        Assert.Equal(["stop", "play", "stop", "play"], music.Select(x => x.l.What));

        bool IsEffect((string What, string Clip) l) => l.What == "play" && AudioClips.Effects.Contains(l.Clip);
        // One click for each music switch while sound was on, none at all once it was off.
        Assert.Equal(2, after.Take(music[2].i).Count(IsEffect));
        Assert.DoesNotContain(after.Skip(music[2].i), IsEffect);

        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(data, SaveFile.FILE_NAME)));
        Assert.All(saved.PackProgress, p => Assert.Empty(p.LevelData));
        var settings = new Vantric.Engine.Storage.SettingsStore(new Vantric.Engine.Storage.DataFolder(data));
        Assert.Equal(1, settings.GetInt(Game.RESET_COUNT_KEY, -1));
        Assert.Equal(0, settings.GetInt(Game.SOUND_SETTING_KEY, -1));
        Assert.Equal(1, settings.GetInt(Game.MUSIC_SETTING_KEY, -1));
    }

    private static double Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3.0;

    // Rows of the picture with at least that many light pixels: lines of text, not the odd mote.
    private static int TextRows(Shot shot, int top, int bottom, int minPixels = 12)
    {
        int rows = 0;
        for (int y = top; y < bottom; y++)
        {
            int light = 0;
            for (int x = 20; x < shot.Width - 20; x++)
                if (Brightness(shot[x, y]) > 170) light++;
            if (light >= minPixels) rows++;
        }
        return rows;
    }

    [Fact]
    public void The_help_page_fills_the_screen_with_text_and_the_about_page_shows_the_version()
    {
        string data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var help = WindowRunner.ScreenshotWhenDone(["--data-dir", data], [.. OPEN_SETTINGS, Click(HELP_ROW), "wait_state 'page HelpPage'", "wait_settled"]).Shot;
        var about = WindowRunner.ScreenshotWhenDone(["--data-dir", data], [.. OPEN_SETTINGS, Click(ABOUT_ROW), "wait_state 'page AboutPage'", "wait_settled"]).Shot;

        // Help: text from just under the bar to the bottom of the screen, in many lines.
        int helpRows = TextRows(help, 80, help.Height);
        Assert.True(helpRows > 120, $"{helpRows} rows of text on the help page");
        int bottomRows = TextRows(help, help.Height * 2 / 3, help.Height);
        Assert.True(bottomRows > 50, $"the text reaches the bottom of the screen: {bottomRows} rows in the lower third");

        // About: the name, the version line and the notice in the upper half, no text in the lower quarter.
        Assert.True(TextRows(about, 190, 400) > 40, "name and version");
        Assert.True(TextRows(about, about.Height * 3 / 4, about.Height) < 5, "nothing below the links");
    }
}
