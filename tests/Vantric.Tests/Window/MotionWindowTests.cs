using System.Globalization;
using Vantric.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The window in the background and with Reduce Motion: a second window activated over the game
/// (under openbox) takes its focus; the game's frame log (--frame-log) says when the focus went
/// and came back, which frames were shown and when the frame rate changed, and takes screenshots
/// of the frame being drawn when a test asks (FILE.shot). The scripts wait on those lines, on the
/// sound record (--audio-log) and on the settings file, never on guessed times.
/// </summary>
[Collection(RealWindowCollection.NAME)]
public class MotionWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantric-motion-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Log => Path.Combine(_dir, "frames.log");
    private string Audio => Path.Combine(_dir, "audio.log");
    private string Data => Path.Combine(_dir, "data");
    private string ShotFile(string name) => Path.Combine(_dir, name + ".png");

    // Shell helpers for the scripts: waiting for a log line, for the menu's intro to end (its
    // button gleams, then nothing moves but the scenery: the idle rate), and asking for a screenshot.
    private string Helpers() => $$"""
        LOG={{WindowRunner.Quote(Log)}}; AUD={{WindowRunner.Quote(Audio)}}
        until_in() { until [ -f "$2" ] && grep -q -- "$1" "$2"; do sleep 0.05; done; }
        until_count() { until [ -f "$3" ] && [ "$(grep -c -- "$1" "$3")" -ge "$2" ]; do sleep 0.05; done; }
        idle_rate() { until grep ' rate ' "$LOG" | tail -n 1 | grep -q ' rate 30$'; do sleep 0.05; done; }
        menu_settled() { until_in 'play {{AudioClips.GLEAM}}' "$AUD"; idle_rate; }
        shot() { echo "$1" > "$LOG.shot"; until [ -f "$1" ]; do sleep 0.05; done; }
        cover() { dotnet {{WindowRunner.Quote(WindowRunner.ProgramDll)}} --empty-window --window 300x300 --frames 100000 >/dev/null 2>&1 & CP=$!; CW=$(xdotool search --sync --onlyvisible --pid $CP | head -n 1); xdotool windowactivate --sync $CW; }
        """;

    private List<(double T, string What)> Events() =>
        File.ReadAllLines(Log).Select(l => l.Split(' ', 2)).Select(p => (double.Parse(p[0], CultureInfo.InvariantCulture), p[1])).ToList();

    private static int Index(List<(double T, string What)> events, string what, int occurrence = 1) =>
        events.Select((e, i) => (e, i)).Where(x => x.e.What == what).Skip(occurrence - 1).Select(x => x.i).DefaultIfEmpty(-1).First();

    private static int FramesBetween(List<(double T, string What)> events, int from, int to) =>
        events.Skip(from + 1).Take(to - from - 1).Count(e => e.What.StartsWith("frame ", StringComparison.Ordinal));

    private static int DifferentPixels(Shot a, Shot b, Func<int, int, bool> where)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (where(x, y) && a[x, y] != b[x, y]) n++;
        return n;
    }

    // The side margins, where the menu draws nothing over the motes and rays.
    private static bool Margin(int x, int y) => (x < 24 || x >= 540 - 24) && y > 80;

    // Reduce Motion chosen off, so that the desktop's own preference does not decide.
    private void MotionOn()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "settings.json"), $"{{\n  \"{Game.REDUCE_MOTION_KEY}\": 0\n}}");
    }

    [Fact]
    public void Without_the_focus_the_window_holds_its_frame_and_the_music_plays_on_and_the_motes_move_again_the_frame_the_focus_returns()
    {
        MotionOn();
        string a = ShotFile("a"), b = ShotFile("b"), c = ShotFile("c");
        var steps = new[]
        {
            Helpers(),
            "menu_settled",
            "cover",
            "until_in 'focus 0' \"$LOG\"",
            $"shot {WindowRunner.Quote(a)}",
            "sleep 2", // the two seconds the frame must hold
            $"shot {WindowRunner.Quote(b)}",
            "xdotool windowactivate --sync $WID",
            "until_count 'focus 1' 2 \"$LOG\"",
            $"shot {WindowRunner.Quote(c)}",
            "kill $CP; kill $PID",
        };
        WindowRunner.RunScripted(["--data-dir", Data, "--frame-log", Log, "--audio-log", Audio], steps, timeoutMs: 120000, windowManager: true);

        var events = Events();
        int lost = Index(events, "focus 0"), shotA = Index(events, "shot " + a), shotB = Index(events, "shot " + b), back = Index(events, "focus 1", 2);
        Assert.True(lost >= 0 && shotA > lost && shotB > shotA && back > shotB, string.Join('\n', events));
        // Between the two screenshots nothing was drawn but the first screenshot's own frame, and both show the same picture.
        Assert.Equal(1, FramesBetween(events, shotA, shotB));
        Assert.True(events[shotB].T - events[shotA].T >= 2.0);
        Shot sa = Shot.Load(a), sb = Shot.Load(b), sc = Shot.Load(c);
        Assert.Equal(0, DifferentPixels(sa, sb, (_, _) => true));

        // The music went on: started, never stopped.
        var sounds = File.ReadAllLines(Audio);
        Assert.Contains(sounds, l => l.EndsWith(" play " + AudioClips.MUSIC_TITLE, StringComparison.Ordinal));
        Assert.DoesNotContain(sounds, l => l.Contains(" stop ", StringComparison.Ordinal) && AudioClips.Music.Any(m => l.EndsWith(m, StringComparison.Ordinal)));

        // Focus back: the next frame is drawn within a frame's time, and the motes have moved.
        var next = events.Skip(back + 1).First(e => e.What.StartsWith("frame ", StringComparison.Ordinal));
        Assert.True(next.T - events[back].T < 0.1, $"first frame {next.T - events[back].T:0.000} s after the focus returned");
        Assert.True(DifferentPixels(sb, sc, Margin) > 20, "the motes in the margins moved");
    }

    [Fact]
    public void Reduce_Motion_chosen_on_the_settings_page_is_kept_for_the_next_start_where_a_still_menu_shows_nothing_new()
    {
        Directory.CreateDirectory(Data);
        string settings = WindowRunner.Quote(Path.Combine(Data, "settings.json"));
        // The gear, then the Reduce Motion row, at the 540 x 960 layout (window pixels).
        var choose = new[]
        {
            Helpers(),
            "menu_settled",
            "n=$(grep -c ' rate ' \"$LOG\")",
            "xdotool mousemove --window $WID 505 31 click 1",
            "until_count ' rate ' $((n + 2)) \"$LOG\"; idle_rate",
            "xdotool mousemove --window $WID 270 340 click 1",
            $"until_in '\"{Game.REDUCE_MOTION_KEY}\": 1' {settings}",
            "kill $PID",
        };
        WindowRunner.RunScripted(["--data-dir", Data, "--frame-log", Log, "--audio-log", Audio], choose, timeoutMs: 90000);
        var stored = new Vantric.Engine.Storage.SettingsStore(new Vantric.Engine.Storage.DataFolder(Data));
        Assert.Equal(1, stored.GetInt(Game.REDUCE_MOTION_KEY, -1));

        string a = ShotFile("a"), b = ShotFile("b");
        var still = new[]
        {
            Helpers(),
            "menu_settled",
            $"shot {WindowRunner.Quote(a)}",
            "sleep 2", // the two seconds the picture must hold
            $"shot {WindowRunner.Quote(b)}",
            "kill $PID",
        };
        File.Delete(Audio);
        WindowRunner.RunScripted(["--data-dir", Data, "--frame-log", Log, "--audio-log", Audio], still, timeoutMs: 90000);

        var events = Events();
        // The window had the focus all along: it is the setting that holds the scenery.
        Assert.Equal(-1, Index(events, "focus 0"));
        int shotA = Index(events, "shot " + a), shotB = Index(events, "shot " + b);
        Assert.Equal(1, FramesBetween(events, shotA, shotB));
        Assert.Equal(0, DifferentPixels(Shot.Load(a), Shot.Load(b), (_, _) => true));
    }

    // The win sequence goes on at the full rate when the focus goes in the middle of it: it is the
    // player's, keeps its time with its sounds and ends as it would have; then the window is still.
    [Fact]
    public void A_win_that_loses_the_focus_in_its_first_moment_plays_on_at_the_full_rate_to_its_end()
    {
        MotionOn();
        var plan = WindowManagerTests.MakePlan(540, 960);
        string won = ShotFile("won");
        var steps = new List<string>
        {
            Helpers(),
            "until_count ' rate ' 2 \"$LOG\"; idle_rate",
            "cover",
            "until_in 'focus 0' \"$LOG\"",
            "xdotool windowactivate --sync $WID",
            "until_count 'focus 1' 2 \"$LOG\"",
        };
        // Each piece laid once the last is at rest; the focus goes as soon as the last one wins the level.
        foreach (var d in plan.Drags.SkipLast(1)) steps.AddRange(WalkthroughWindowTests.DragSteps(d));
        var last = plan.Drags[^1];
        steps.AddRange(WindowRunner.Drag((int)last.From.X, (int)last.From.Y, (int)last.To.X, (int)last.To.Y));
        steps.Add("wait_state won");
        steps.Add("xdotool windowactivate $CW");
        steps.Add("until_count 'focus 0' 2 \"$LOG\"");
        steps.Add("idle_rate");
        steps.Add($"shot {WindowRunner.Quote(won)}");
        steps.Add("kill $CP; kill $PID");
        WindowRunner.RunScripted(["--data-dir", Data, "--frame-log", Log, "--audio-log", Audio, "--play", "Intro:0"], steps, timeoutMs: 120000, windowManager: true);

        Assert.Contains(File.ReadAllLines(Audio), l => l.EndsWith(" play " + AudioClips.LEVEL_WIN, StringComparison.Ordinal));
        var events = Events();
        int lost = Index(events, "focus 0", 2);
        Assert.True(lost > 0, string.Join('\n', events));
        // In the second after the focus went, the win kept drawing at its rate, far above the five a
        // second of a still background (twice that still holds when a loaded machine slows the win's frames).
        int drawn = events.Skip(lost + 1).TakeWhile(e => e.T - events[lost].T < 1.0).Count(e => e.What.StartsWith("frame ", StringComparison.Ordinal));
        Assert.True(drawn > 2 * 5, $"{drawn} frames in the second after the focus went");
        // It ended as it does in front: the next button is in.
        Assert.True(WindowManagerTests.Share(Shot.Load(won), plan.NextProbe, plan.NextColor) > 0.6, "the next button shows");
    }
}
