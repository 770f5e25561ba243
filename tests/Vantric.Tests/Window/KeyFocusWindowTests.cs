/*
 * Turns each test into one shell script that starts the game, types keys with xdotool and echoes a
 * marker such as "lifted" when the expected sound turns up in the log; the test then asserts on
 * the markers in the output. The two level tests go through PlayIntro, which solves the level
 * headlessly for its keys and wraps the test's body, while the fullscreen test calls RunScript
 * directly. Sounds accumulate in one log per run, so a step that expects a repeated sound must
 * count the earlier ones first.
 */
using System.Diagnostics;
using Vantric.Engine.Input;
using Vantric.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The keyboard focus in a real window, read from the program's audio record (--audio-log): a
/// button's press is its click.
/// </summary>
public class KeyFocusWindowTests
{
    // `heard CLIP` waits (bounded) until the audio record holds CLIP; `saved N` until the settings
    // say fullscreen is N.
    private const string HELPERS = """
        heard() { for i in $(seq 200); do grep -q " play $1" "$LOG" 2>/dev/null && return 0; sleep 0.05; done; return 1; }
        count() { grep -c " play $1" "$LOG" 2>/dev/null || true; }
        heardtimes() { for i in $(seq 200); do [ "$(count "$1")" -ge "$2" ] && return 0; sleep 0.05; done; return 1; }
        saved() { for i in $(seq 200); do grep -q "\"WindowFullscreen\": *$1" "$DATA/settings.json" 2>/dev/null && return 0; sleep 0.05; done; return 1; }
        """;

    /// <summary>
    /// The folder and log paths reach the script as the DATA and LOG variables, which both HELPERS
    /// and the launch command read.
    /// </summary>
    private static string RunScript(string data, string log, string[] args, string body, bool windowManager)
    {
        string program = "dotnet \"$DLL\" --data-dir \"$DATA\" --audio-log \"$LOG\" " + string.Join(' ', args.Select(WindowRunner.Quote));
        // Order matters: the helpers are defined before the body calls them, and the window
        // manager runs before the game opens its window. Activation needs a window manager, so
        // plain focus is the fallback. Waiting for the killed game lets callers delete its folder
        // afterwards, and the final "true" keeps a failed check in the body from becoming the
        // script's exit status.
        var script = HELPERS + "\n" +
                     (windowManager ? "openbox >/dev/null 2>&1 & WM=$!\n" + WindowRunner.WAIT_FOR_WINDOW_MANAGER : "") +
                     program + " & PID=$!\n" + WindowRunner.FIND_WINDOW + "xdotool windowactivate --sync $WID 2>/dev/null || xdotool windowfocus --sync $WID\n" +
                     body + "\nkill $PID; wait $PID\n" + (windowManager ? "kill $WM\n" : "") + "true\n";
        return WindowRunner.RunShell(script, "1200x2000", new Dictionary<string, string> { ["DATA"] = data, ["LOG"] = log }, 120_000, "the keyboard run");
    }

    /// <summary>
    /// X key names are case-sensitive; any other key must have an enum name that xdotool also
    /// accepts.
    /// </summary>
    private static string XName(Key k) => k switch { Key.Enter => "Return", Key.Space => "space", _ => k.ToString() };

    // The keys as a script: runs of keys typed at a steady pace, and after each drop (Space) a
    // wait until that piece's placement is heard.
    private static string Typed(IEnumerable<Key> keys, ref int placed)
    {
        var lines = new List<string>();
        var run = new List<string>();
        // Skips an empty run, which would otherwise give xdotool no keys to type.
        void Flush() { if (run.Count > 0) lines.Add("xdotool key --delay 120 " + string.Join(' ', run)); run.Clear(); }
        foreach (var k in keys)
        {
            run.Add(XName(k));
            if (k != Key.Space) continue;
            Flush();
            // The log count is cumulative, so the number awaited must be too: the first drop waits
            // for 1 placement, the second for 2. The caller holds the counter by ref.
            lines.Add($"heardtimes {PLACE} {++placed}");
        }
        Flush();
        return string.Join('\n', lines);
    }

    /// <summary>
    /// A prefix is enough, because the helpers' grep matches any clip name that starts with it.
    /// </summary>
    private const string PLACE = AudioClips.PLACE_PREFIX;

    // Intro's first level in a window, scripted by BODY (given the keys that win it, as planned
    // headlessly); returns what the script printed.
    private static string PlayIntro(Func<List<Key>, string> body)
    {
        List<Key> keys;
        using (var headless = new Vantric.Tests.Pages.GamePageTests.GamePageFixture())
            keys = Vantric.Tests.Pages.GamePageTests.KeyboardPlayTests.SolveByKeys(headless, "Intro");
        var data = Directory.CreateTempSubdirectory("vantric-intro-").FullName;
        try
        {
            return RunScript(data, Path.Combine(data, "audio.log"), ["--play", "Intro:0", "--window", "540x960"],
                $"heard {AudioClips.LEVEL_START} || echo \"no level start\"\n" + body(keys) +
                $"\ngrep -q \" play {AudioClips.UI_BACK}\" \"$LOG\" && echo \"left the level\"", windowManager: false);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void After_a_drop_tab_and_enter_lift_a_piece_instead_of_leaving_the_level()
    {
        int placed = 0;
        // Take includes the first Space: at index 3 it types four keys. That piece's own pickup is
        // already logged, so PICKED is read before Tab and Enter, and one more is awaited.
        var output = PlayIntro(keys => $"""
            {Typed(keys.Take(keys.IndexOf(Key.Space) + 1), ref placed)}
            PICKED=$(count {AudioClips.PICKUP})
            xdotool key --delay 120 Tab Return
            heardtimes {AudioClips.PICKUP} $((PICKED + 1)) && echo "lifted"
            """);
        Assert.DoesNotContain("left the level", output);
        Assert.True(output.Contains("lifted"), "Tab and Enter after a drop lift a piece\n" + output);
    }

    [Fact]
    public void A_won_level_moves_on_with_one_enter()
    {
        int placed = 0;
        // The opening level has already logged a start sound, so a plain "heard" would succeed at
        // once; only a count above STARTS proves that another level began.
        var output = PlayIntro(keys => $"""
            {Typed(keys, ref placed)}
            heard {AudioClips.LEVEL_WIN} && echo "won"
            STARTS=$(count {AudioClips.LEVEL_START})
            xdotool key Return
            heardtimes {AudioClips.LEVEL_START} $((STARTS + 1)) && echo "next level"
            """);
        Assert.Contains("won", output);
        Assert.DoesNotContain("left the level", output);
        Assert.True(output.Contains("next level"), "one Enter after the win opens the next level\n" + output);
    }

    [SkippableFact]
    public void An_instant_alt_enter_goes_fullscreen_without_pressing_the_focused_button()
    {
        Skip.IfNot(File.Exists("/usr/bin/openbox"), "fullscreen needs a window manager: openbox is not installed (./test.sh installs it)");
        var data = Directory.CreateTempSubdirectory("vantric-chord-").FullName;
        string log = Path.Combine(data, "audio.log");
        try
        {
            // The check for the chord must precede the plain Enter, which logs the same sound.
            // That Enter also proves a button really had the focus, without which silence after
            // the chord would mean nothing.
            var output = RunScript(data, log, ["--window", "540x960"], $"""
                heard {AudioClips.GLEAM} || echo "no gleam"
                xdotool key Tab
                xdotool key --delay 0 alt+Return
                saved 1 && echo "fullscreen"
                grep -q " play {AudioClips.UI_FORWARD}" "$LOG" && echo "pressed by the chord"
                xdotool key Return
                heard {AudioClips.UI_FORWARD} && echo "pressed by Enter"
                """, windowManager: true);
            Assert.Contains("fullscreen", output);
            Assert.DoesNotContain("pressed by the chord", output);
            Assert.True(output.Contains("pressed by Enter"), "a plain Enter presses the focused button\n" + output);
        }
        finally { Directory.Delete(data, true); }
    }
}
