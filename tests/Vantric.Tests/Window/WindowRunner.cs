using System.Diagnostics;
using StbImageSharp;

namespace Vantric.Tests.Window;

/// <summary>
/// Starts the real program in a window (on a virtual display of its own for each run) and reads back the
/// screenshot it writes, so tests can check what the player sees by pixels.
/// </summary>
public static class WindowRunner
{
    public static string RepoRoot { get; } = FindRepoRoot();

    // A fresh data home for each run of the program, under one folder removed when the test process
    // ends: a run that names no data folder touches neither the player's data nor another run's.
    private static readonly string ScratchDataHome = MakeScratchDataHome();

    private static string MakeScratchDataHome()
    {
        var dir = Directory.CreateTempSubdirectory("vantric-data-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    }

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantric.slnx"))) return d.FullName;
        throw new InvalidOperationException("Vantric.slnx not found above " + AppContext.BaseDirectory);
    }

    private static readonly SemaphoreSlim HeadlessTurns = new(1, 1);

    /// <summary>
    /// A turn at the in-process headless game (a window test's plan: where to click, what colour to
    /// expect): one at a time, and its garbage collected after, since window tests run several at once
    /// and a headless game holds its content (hundreds of megabytes) until collected.
    /// </summary>
    public static IDisposable HeadlessTurn()
    {
        HeadlessTurns.Wait();
        return new Turn();
    }

    private sealed class Turn : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            HeadlessTurns.Release();
        }
    }

    /// <summary>The game's program, built beside the tests (the test project references it).</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Vantric.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The window the tests were written for: without --window the program would fit the virtual screen instead.</summary>
    public const string DEFAULT_WINDOW = "540x960";

    private static IEnumerable<string> WithWindow(IEnumerable<string> args)
    {
        var list = args.ToList();
        return list.Contains("--window") || list.Contains("--help") || list.Contains("--list-packs") ? list : [.. list, "--window", DEFAULT_WINDOW];
    }

    /// <summary>Runs the program with the given arguments and waits for it (killed after the timeout).</summary>
    public static Result Run(IEnumerable<string> args, int timeoutMs = 60000, IDictionary<string, string>? env = null, string? programDll = null)
    {
        var psi = new ProcessStartInfo { FileName = "dotnet", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(programDll ?? ProgramDll);
        foreach (var a in WithWindow(args)) psi.ArgumentList.Add(a);
        using var display = OwnDisplay(psi);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Without --data-dir the game saves under $XDG_DATA_HOME.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(ScratchDataHome, Guid.NewGuid().ToString("N"))).FullName;
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        return Wait(psi, timeoutMs, $"The program did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
    }

    /// <summary>
    /// Gives the run a virtual display of its own (window tests run several at once, and each
    /// must have its own pointer, focus and screen), or the session's display where there is no Xvfb.
    /// </summary>
    internal static VirtualDisplay? OwnDisplay(ProcessStartInfo psi, string screen = "1200x2000")
    {
        if (!VirtualDisplay.Available)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("Window tests need Xvfb (test.sh installs it) or a display.");
            return null;
        }
        var display = VirtualDisplay.Start(screen);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return display;
    }

    // Waits for the process (and kills its whole tree after the timeout), collecting its output.
    private static Result Wait(ProcessStartInfo psi, int timeoutMs, string timeoutMessage)
    {
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try { p.Kill(entireProcessTree: true); } catch { }
            p.WaitForExit(10000);
            throw new TimeoutException($"{timeoutMessage}\n{Tail(so)}\n{Tail(se)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Runs a test's own bash script on a display of its own, the program's file in $DLL and
    /// <paramref name="env"/> beside it; returns what it printed (both streams), or throws when it
    /// outlasts <paramref name="timeoutMs"/>.
    /// </summary>
    internal static string RunShell(string script, string screen, IReadOnlyDictionary<string, string> env, int timeoutMs, string what)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        using var display = OwnDisplay(psi, screen);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DLL"] = ProgramDll;
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        var r = Wait(psi, timeoutMs, $"{what} did not finish");
        return r.StdOut + r.StdErr;
    }

    private static string Tail(Task<string> output) => output.Wait(2000) ? output.Result[Math.Max(0, output.Result.Length - 4000)..] : "";

    /// <summary>
    /// Starts the program with --screenshot in the background of a shell (on a virtual display when
    /// none is set), finds its window with xdotool, runs <paramref name="xdotoolSteps"/> against
    /// it (each line is an xdotool command where $WID is the window), and returns the screenshot.
    /// </summary>
    /// <param name="screen">The virtual screen's size, when one is started.</param>
    /// <param name="windowManager">Run openbox first, so the window is placed, decorated and resized as on a desktop.</param>
    public static Shot ScreenshotAfterInput(IEnumerable<string> args, IEnumerable<string> xdotoolSteps, int afterFrames, int timeoutMs = 60000,
        string screen = "1200x2000", bool windowManager = false)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantric-shot-{Guid.NewGuid():N}.png");
        var r = RunScripted(args.Concat(["--screenshot", file, "--after-frames", afterFrames.ToString()]), xdotoolSteps, timeoutMs, screen, windowManager);
        if (r.ExitCode != 0 || !File.Exists(file))
            throw new InvalidOperationException($"Scripted run failed (exit {r.ExitCode}).\n{r.StdOut}\n{r.StdErr}");
        try { Keep(file); return Shot.Load(file); }
        finally { File.Delete(file); }
    }

    // With VANTRIC_SHOT_DIR set, every screenshot of a scripted run is kept there, for a person to look at.
    private static void Keep(string file)
    {
        var dir = Environment.GetEnvironmentVariable("VANTRIC_SHOT_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        File.Copy(file, Path.Combine(dir, $"{DateTime.UtcNow:HHmmss-fff}-{Path.GetFileName(file)}"), true);
    }

    /// <summary>
    /// Starts the program in the background of a shell (on a virtual display when none is set),
    /// finds its window, runs the xdotool steps and waits for the program to end; the shell's exit
    /// status is the program's. Throws when it does not end within the timeout.
    /// </summary>
    /// <param name="fitScreen">Leave the window's size to the program (no --window of the tests' own).</param>
    public static Result RunScripted(IEnumerable<string> args, IEnumerable<string> xdotoolSteps, int timeoutMs = 60000,
        string screen = "1200x2000", bool windowManager = false, bool fitScreen = false)
    {
        // Every scripted run has the state log, so steps that wait on states work here too.
        var log = Path.Combine(Path.GetTempPath(), $"vantric-states-{Guid.NewGuid():N}.log");
        try { return RunScripted(args.Concat(["--state-log", log]), xdotoolSteps, timeoutMs, screen, windowManager, fitScreen, stateLog: log); }
        finally { File.Delete(log); }
    }

    private static Result RunScripted(IEnumerable<string> args, IEnumerable<string> xdotoolSteps, int timeoutMs,
        string screen, bool windowManager, bool fitScreen, string stateLog)
    {
        var program = string.Join(' ', new[] { "dotnet", Quote(ProgramDll) }.Concat((fitScreen ? args : WithWindow(args)).Select(Quote)));
        var script = StateFunctions(stateLog) +
                     (windowManager ? "openbox >/dev/null 2>&1 & WM=$!\n" + WAIT_FOR_WINDOW_MANAGER : "") +
                     $"{program} & PID=$!\n" +
                     FIND_WINDOW +
                     string.Concat(xdotoolSteps.Select(s => s + "\n")) +
                     "wait $PID; RC=$?\n" + (windowManager ? "kill $WM\n" : "") + "exit $RC\n";
        var psi = new ProcessStartInfo { FileName = "bash", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        using var display = OwnDisplay(psi, screen);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Without --data-dir the game saves under $XDG_DATA_HOME.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(ScratchDataHome, Guid.NewGuid().ToString("N"))).FullName;
        return Wait(psi, timeoutMs, "The scripted window run did not finish." + (File.Exists(stateLog) ? "\nLast states:\n" + LastStates(stateLog) : ""));
    }

    // The program's window, once it is shown. (xdotool's own --sync search gives up at an X error,
    // which a window manager framing the window at that moment can cause: look again instead.)
    internal const string FIND_WINDOW = """
        WID=""; LIMIT=$((SECONDS + ${STATE_TIMEOUT:-120}))
        while [ -z "$WID" ]; do
          WID=$(xdotool search --onlyvisible --pid $PID 2>/dev/null | head -n 1)
          [ -n "$WID" ] && break
          kill -0 $PID 2>/dev/null || { echo "window test: the program ended before its window showed" >&2; wait $PID; exit $?; }
          [ $SECONDS -lt $LIMIT ] || { echo "window test: no window within ${STATE_TIMEOUT:-120} s" >&2; kill $PID; exit 124; }
          sleep 0.02
        done

        """;

    // Openbox has taken the screen once it names its check window on the root (a fixed wait would guess).
    internal const string WAIT_FOR_WINDOW_MANAGER =
        "for _ in $(seq 1200); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id' && break; sleep 0.05; done\n";

    private static string LastStates(string stateLog)
    {
        try
        {
            using var fs = new FileStream(stateLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var lines = new StreamReader(fs).ReadToEnd().Split('\n').Where(l => l.Length > 0 && !l.EndsWith(" frame", StringComparison.Ordinal)).ToList();
            return string.Join('\n', lines.TakeLast(30));
        }
        catch (IOException e) { return e.Message; }
    }

    /// <summary>
    /// The shell functions a state-driven script steps with (the program writes the state log, see
    /// --state-log in its --help):
    /// <list type="bullet">
    /// <item><c>wait_state 'ERE'</c>: waits for the next line of the log, after the last one waited
    /// for, whose state (the line without its frame number) matches the whole expression, e.g.
    /// <c>wait_state 'page GamePage'</c>, <c>wait_state 'placed [0-9]+'</c>. The lines are taken in
    /// order, so the same state can be waited for again after it changed.</item>
    /// <item><c>wait_latest 'KIND' 'ERE'</c>: until the latest line of a kind (an expression, e.g.
    /// <c>'video (ready|none)'</c>) matches: a state that holds now, however long ago it came.
    /// It takes no lines: a later <c>wait_state</c> still sees every line since the last it took.</item>
    /// <item><c>wait_settled</c>: until nothing animates (the latest "busy" or "settled" line is
    /// "settled"; a press and every drag make the game busy at once, so after a click or a drag
    /// this waits for what they started). It takes no lines either.</item>
    /// <item><c>wait_frames N</c>: N more frames drawn (what an input needs to be seen: 2).</item>
    /// <item><c>wait_file FILE 'ERE'</c>: until a line of FILE matches (a setting written, say).</item>
    /// <item><c>snap NAME</c>: a screenshot now, on the way (returned by its name).</item>
    /// <item><c>shoot</c>: the last step is done; the program takes its screenshot and exits.</item>
    /// </list>
    /// A wait gives up (the script exits with 124 and prints the last states) when the program
    /// ends or after $STATE_TIMEOUT seconds (default 120), which only a failure reaches.
    /// </summary>
    private static string StateFunctions(string stateLog) => $"STATE={Quote(stateLog)}\nSIG={Quote(stateLog + ".shoot")}\nMARK=0\n" + """
        give_up() {
          echo "window test: $1 (after line $MARK of the state log); the last states:" >&2
          grep -v ' frame$' "$STATE" 2>/dev/null | tail -n 30 >&2
          kill $PID 2>/dev/null; exit 124
        }
        check_on() {
          kill -0 $PID 2>/dev/null || give_up "the program ended while waiting for $1"
          [ $SECONDS -lt $2 ] || give_up "no $1 within ${STATE_TIMEOUT:-120} s"
        }
        wait_state() {
          local limit=$((SECONDS + ${STATE_TIMEOUT:-120})) n
          while :; do
            n=$(tail -n +$((MARK + 1)) "$STATE" 2>/dev/null | grep -n -m1 -E -- "^[0-9]+ ($1)\$" | cut -d: -f1)
            if [ -n "$n" ]; then MARK=$((MARK + n)); return 0; fi
            check_on "the state '$1'" $limit
            sleep 0.02
          done
        }
        wait_latest() {
          local limit=$((SECONDS + ${STATE_TIMEOUT:-120})) line
          while :; do
            line=$(grep -E -- "^[0-9]+ ($1)\$" "$STATE" 2>/dev/null | tail -n 1)
            [ -n "$line" ] && echo "${line#* }" | grep -qE -- "^($2)\$" && return 0
            check_on "the state '$2'" $limit
            sleep 0.02
          done
        }
        wait_settled() { wait_latest 'busy|settled' settled; }
        frame_now() { tail -n 1 "$STATE" 2>/dev/null | cut -d' ' -f1; }
        wait_frames() {
          local limit=$((SECONDS + ${STATE_TIMEOUT:-120})) start now
          start=$(frame_now); start=${start:-0}
          while :; do
            now=$(frame_now)
            [ "${now:-0}" -ge $((start + $1)) ] 2>/dev/null && return 0
            check_on "$1 frames" $limit
            sleep 0.01
          done
        }
        snap() {
          local limit=$((SECONDS + ${STATE_TIMEOUT:-120}))
          echo "$STATE.$1.png" > "$SIG.next" && mv "$SIG.next" "$SIG"
          while [ -e "$SIG" ]; do check_on "the screenshot $1" $limit; sleep 0.01; done
        }
        wait_file() {
          local limit=$((SECONDS + ${STATE_TIMEOUT:-120}))
          until [ -f "$1" ] && grep -qE -- "$2" "$1"; do check_on "'$2' in $1" $limit; sleep 0.02; done
        }
        shoot() { touch "$SIG"; }

        """;

    /// <summary>
    /// Starts the program with the state log and (unless <paramref name="still"/> is false) the ambient motion stopped (--still), runs the
    /// steps (which wait on states with the functions of <see cref="StateFunctions"/>), and
    /// returns the screenshot the program takes once the steps are done, with the state log's lines.
    /// </summary>
    public static Scripted ScreenshotWhenDone(IEnumerable<string> args, IEnumerable<string> steps, int timeoutMs = 180000,
        string screen = "1200x2000", bool windowManager = false, bool fitScreen = false, bool still = true)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantric-shot-{Guid.NewGuid():N}.png");
        var log = Path.Combine(Path.GetTempPath(), $"vantric-states-{Guid.NewGuid():N}.log");
        try
        {
            var r = RunScripted(args.Concat((still ? ["--still"] : Array.Empty<string>()).Concat(["--state-log", log, "--screenshot", file, "--shot-signal", log + ".shoot"])),
                steps.Append("shoot"), timeoutMs, screen, windowManager, fitScreen, stateLog: log);
            if (r.ExitCode != 0 || !File.Exists(file))
                throw new InvalidOperationException($"Scripted run failed (exit {r.ExitCode}).\n{r.StdOut}\n{r.StdErr}\nLast states:\n{(File.Exists(log) ? LastStates(log) : "(no state log)")}");
            Keep(file);
            var snaps = new Dictionary<string, Shot>();
            foreach (var snap in Directory.GetFiles(Path.GetDirectoryName(log)!, Path.GetFileName(log) + ".*.png"))
            {
                Keep(snap);
                snaps[Path.GetFileName(snap)[(Path.GetFileName(log).Length + 1)..^4]] = Shot.Load(snap);
            }
            return new Scripted(Shot.Load(file), StateLines.Read(log), r, snaps);
        }
        finally
        {
            foreach (var f in new[] { file, log, log + ".shoot" }) File.Delete(f);
            foreach (var snap in Directory.GetFiles(Path.GetDirectoryName(log)!, Path.GetFileName(log) + ".*.png")) File.Delete(snap);
        }
    }

    /// <summary>What a state-driven run left: its last screenshot, those its steps took on the way (by name), its state log and its output.</summary>
    public sealed record Scripted(Shot Shot, StateLines States, Result Result, IReadOnlyDictionary<string, Shot> Snaps)
    {
        public void Deconstruct(out Shot shot, out StateLines states) => (shot, states) = (Shot, States);
    }

    /// <summary>Runs the steps against the program with its state log (see <see cref="ScreenshotWhenDone"/>), without a screenshot.</summary>
    public static (Result Result, StateLines States) RunWithStates(IEnumerable<string> args, IEnumerable<string> steps, int timeoutMs = 180000,
        string screen = "1200x2000", bool windowManager = false, bool fitScreen = false)
    {
        var log = Path.Combine(Path.GetTempPath(), $"vantric-states-{Guid.NewGuid():N}.log");
        try
        {
            var r = RunScripted(args.Concat(["--still", "--state-log", log]), steps, timeoutMs, screen, windowManager, fitScreen, stateLog: log);
            return (r, StateLines.Read(log));
        }
        finally { File.Delete(log); }
    }

    /// <summary>A click for state-driven scripts: move, let the move be seen, press, release, each seen by a frame.</summary>
    public static IEnumerable<string> Click(int x, int y)
    {
        yield return $"xdotool mousemove --window $WID {x} {y}";
        yield return "wait_frames 2";
        yield return $"xdotool mousedown 1 mousemove --window $WID {x + 1} {y}";
        yield return "wait_frames 2";
        yield return "xdotool mouseup 1";
        yield return "wait_frames 2";
    }

    /// <summary>A click whose press and release reach the window together (between two frames), after the pointer's move was seen.</summary>
    public static IEnumerable<string> QuickClick(int x, int y)
    {
        yield return $"xdotool mousemove --window $WID {x} {y}";
        yield return "wait_frames 2";
        yield return "xdotool mousedown 1 mouseup 1";
        yield return "wait_frames 2";
    }

    /// <summary>A drag for state-driven scripts: press, move in ten steps, release, each step seen by a frame.</summary>
    public static IEnumerable<string> Drag(int x0, int y0, int x1, int y1)
    {
        yield return $"xdotool mousemove --window $WID {x0} {y0} mousedown 1";
        yield return "wait_frames 2";
        yield return $"xdotool mousemove --window $WID {x0 + 2} {y0 + 2}";
        yield return "wait_frames 2";
        for (int i = 1; i <= 10; i++)
        {
            yield return $"xdotool mousemove --window $WID {x0 + (x1 - x0) * i / 10} {y0 + (y1 - y0) * i / 10}";
            yield return "wait_frames 1";
        }
        yield return "wait_frames 2";
        yield return "xdotool mouseup 1";
        yield return "wait_frames 2";
    }

    internal static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    /// <summary>Runs the program with --screenshot and returns the image.</summary>
    public static Shot Screenshot(IEnumerable<string> args, int afterFrames = 5, int timeoutMs = 60000)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantric-shot-{Guid.NewGuid():N}.png");
        var all = new List<string>(args) { "--screenshot", file, "--after-frames", afterFrames.ToString() };
        var r = Run(all, timeoutMs);
        if (r.ExitCode != 0 || !File.Exists(file))
            throw new InvalidOperationException($"Screenshot run failed (exit {r.ExitCode}).\n{r.StdOut}\n{r.StdErr}");
        try { return Shot.Load(file); }
        finally { File.Delete(file); }
    }
}

/// <summary>The lines a run's --state-log wrote, without the per-frame ones.</summary>
public sealed class StateLines
{
    public IReadOnlyList<(long Frame, string State)> Lines { get; }

    private StateLines(IReadOnlyList<(long, string)> lines) { Lines = lines; }

    public static StateLines Read(string path)
    {
        var lines = new List<(long, string)>();
        long last = 0;
        if (File.Exists(path))
            foreach (var l in File.ReadAllLines(path))
            {
                int sp = l.IndexOf(' ');
                if (sp <= 0 || !long.TryParse(l[..sp], out var frame)) continue;
                var state = l[(sp + 1)..];
                last = frame;
                if (state != "frame") lines.Add((frame, state));
            }
        return new StateLines(lines) { LastFrame = last };
    }

    public bool Contains(string state) => Lines.Any(l => l.State == state);

    /// <summary>The frame of the first line with this state, or -1.</summary>
    public long FrameOf(string state) => Lines.FirstOrDefault(l => l.State == state) is { State: not null } l ? l.Frame : -1;

    /// <summary>The last frame the log names (every frame writes a line).</summary>
    public long LastFrame { get; private init; }

    public override string ToString() => string.Join('\n', Lines.Select(l => $"{l.Frame} {l.State}"));
}

/// <summary>A decoded screenshot; (0, 0) is the top-left pixel.</summary>
public sealed class Shot
{
    private readonly byte[] _rgba;
    public int Width { get; }
    public int Height { get; }

    private Shot(byte[] rgba, int w, int h) { _rgba = rgba; Width = w; Height = h; }

    public static Shot Load(string path)
    {
        using var fs = File.OpenRead(path);
        var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        return new Shot(img.Data, img.Width, img.Height);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Pixel at a position given with the origin at the bottom-left, as the engine counts.</summary>
    public (byte R, byte G, byte B) AtBottomLeft(int x, int y) => this[x, Height - 1 - y];

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
