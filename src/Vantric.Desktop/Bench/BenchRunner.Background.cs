using System.Diagnostics;
using System.Globalization;

namespace Vantric.Desktop;

/// <summary>
/// The window's idle states measured from outside, each in a fresh process of its own and all in
/// the same way (CPU time by thread from /proc/PID/task, over the same seconds): an empty MonoGame
/// window at 30 frames a second, the game's menu focused, covered by another window that has the
/// focus, with Reduce Motion, and minimised. Under openbox (started here for these runs), so the
/// second window takes the focus and minimising works as on a desktop. The rasteriser's threads
/// (software GL's "llvmpipe") are told apart from the program's own: on a machine with a GPU only
/// the own threads' share remains.
/// </summary>
internal sealed partial class BenchRunner
{
    private enum IdleState { Empty, Focused, Covered, ReduceMotion, Minimised }

    // Past the start-up and the runtime's recompiling of the code that runs every frame.
    private const double STATE_SETTLE_SECONDS = 10;

    private static int IdleRounds =>
        int.TryParse(Environment.GetEnvironmentVariable("VANTRIC_BENCH_IDLE_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3;

    private readonly record struct CpuShare(double Whole, double Own)
    {
        public double Rasteriser => Whole - Own;
    }

    private void PrintIdleStates()
    {
        if (_options.BenchPages is not { Count: > 0 }) return;
        if (!OnPath("xdotool") || !OnPath("openbox"))
        {
            Console.WriteLine("background and idle states: not measured (needs xdotool and openbox on the PATH)");
            return;
        }
        using var wm = StartQuiet("openbox", []);
        Thread.Sleep(1000);
        var states = Enum.GetValues<IdleState>();
        var samples = states.ToDictionary(s => s, _ => new List<CpuShare>());
        // Interleaved rounds: a burst of load elsewhere moves one round of every state, not one state.
        for (int r = 0; r < IdleRounds; r++)
            foreach (var s in states)
                if (MeasureState(s) is { } share) samples[s].Add(share);
        try { wm.Kill(); } catch (InvalidOperationException) { }

        CpuShare Median(IdleState s)
        {
            var list = samples[s];
            if (list.Count == 0) return new CpuShare(-1, -1);
            return new CpuShare(list.Select(x => x.Whole).Order().ElementAt(list.Count / 2), list.Select(x => x.Own).Order().ElementAt(list.Count / 2));
        }
        var empty = Median(IdleState.Empty);
        string Split(CpuShare c) => $"whole process {Pct(c.Whole)} of a core, own threads {Pct(c.Own)}, rasteriser {Pct(c.Rasteriser)}";
        Console.WriteLine($"idle states at 540x960 under openbox (medians of {IdleRounds} interleaved rounds of {IdleSeconds:0} s, load average {LoadAverage()}):");
        Console.WriteLine($"  empty MonoGame window, focused, 30 frames per second: {Split(empty)}");
        var focused = Median(IdleState.Focused);
        Console.WriteLine($"  menu, focused: {Split(focused)}; own threads {Ratio(focused.Own, empty.Own)} the empty window's (goal 1.3x), whole {Ratio(focused.Whole, empty.Whole)}");
        var covered = Median(IdleState.Covered);
        Console.WriteLine($"  menu, covered by another window that has the focus: {Split(covered)}; whole {Ratio(covered.Whole, empty.Whole)} the empty focused window's (goal 1.2x)");
        var still = Median(IdleState.ReduceMotion);
        Console.WriteLine($"  menu, Reduce Motion, focused: {Split(still)}; whole {Ratio(still.Whole, empty.Whole)} the empty window's (goal 1.2x)");
        var minimised = Median(IdleState.Minimised);
        Console.WriteLine($"  menu, minimised: {Split(minimised)}; whole {Ratio(minimised.Whole, empty.Whole)} the empty window's (goal: below it)");
    }

    private CpuShare? MeasureState(IdleState state)
    {
        var data = Directory.CreateTempSubdirectory("vantric-bench-idle-").FullName;
        Process? game = null, cover = null;
        try
        {
            int frames = (int)((STATE_SETTLE_SECONDS + IdleSeconds + 10) * 30);
            string[] window = ["--window", "540x960"];
            // Chosen either way, so that the desktop's own preference does not decide.
            File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\n  \"ReduceMotion\": {(state == IdleState.ReduceMotion ? 1 : 0)}\n}}");
            game = state == IdleState.Empty
                ? StartQuiet(_options.SelfCommand[0], [.. _options.SelfCommand.Skip(1), "--empty-window", .. window, "--frames", frames.ToString(CultureInfo.InvariantCulture)])
                : StartQuiet(_options.SelfCommand[0], [.. _options.SelfCommand.Skip(1), .. window, "--data-dir", data, "--no-analytics"]);
            string? wid = WindowOf(game);
            if (wid == null) return null;
            Thread.Sleep(TimeSpan.FromSeconds(STATE_SETTLE_SECONDS));
            if (state == IdleState.Covered)
            {
                cover = StartQuiet(_options.SelfCommand[0], [.. _options.SelfCommand.Skip(1), "--empty-window", .. window, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
                string? cw = WindowOf(cover);
                if (cw == null) return null;
                var geometry = Xdotool("getwindowgeometry", "--shell", wid);
                string x = Field(geometry, "X"), y = Field(geometry, "Y");
                Xdotool("windowmove", "--sync", cw, x, y);
                Xdotool("windowactivate", "--sync", cw);
                Thread.Sleep(2000);
            }
            else if (state == IdleState.Minimised)
            {
                Xdotool("windowminimize", "--sync", wid);
                Thread.Sleep(2000);
            }
            var before = ThreadTimes(game.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
            var after = ThreadTimes(game.Id);
            double wall = watch.Elapsed.TotalSeconds;
            double whole = 0, own = 0;
            foreach (var (tid, (name, ticks)) in after)
            {
                double d = ticks - (before.TryGetValue(tid, out var b) ? b.Ticks : 0);
                whole += d;
                if (!name.StartsWith("llvmpipe", StringComparison.Ordinal)) own += d;
            }
            const double TICKS_PER_SECOND = 100; // USER_HZ on Linux
            return new CpuShare(whole / TICKS_PER_SECOND / wall, own / TICKS_PER_SECOND / wall);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"idle state {state}: not measured ({e.Message})");
            return null;
        }
        finally
        {
            foreach (var p in new[] { cover, game })
            {
                if (p == null) continue;
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(10000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // CPU ticks (user and system) of every thread of a process, with its name.
    private static Dictionary<int, (string Name, long Ticks)> ThreadTimes(int pid)
    {
        var times = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; } // a thread that ended meanwhile
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            var fields = stat[(close + 2)..].Split(' ');
            // After the name: state is field 3, utime field 14 and stime field 15 of the whole line.
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            times[int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture)] = (stat[(open + 1)..close], ticks);
        }
        return times;
    }

    private static string? WindowOf(Process p)
    {
        var lines = Xdotool("search", "--sync", "--onlyvisible", "--pid", p.Id.ToString(CultureInfo.InvariantCulture));
        return lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    private static string Field(string shell, string name) =>
        shell.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? "0";

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000)) { try { p.Kill(); } catch (InvalidOperationException) { } }
        return output.Result;
    }

    private static Process StartQuiet(string file, IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, name)));
}
