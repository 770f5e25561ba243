using System.Diagnostics;
using StbImageSharp;

namespace Vantric.Tests.Window;

/// <summary>
/// Starts the real program in a window (under xvfb-run when no display is set) and reads back the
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

    /// <summary>The game's program, built beside the tests (the test project references it).</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Vantric.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the program with the given arguments and waits for it (killed after the timeout).</summary>
    public static Result Run(IEnumerable<string> args, int timeoutMs = 60000, IDictionary<string, string>? env = null, string? programDll = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1200x2000x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(programDll ?? ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Without --data-dir the game saves under $XDG_DATA_HOME.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(ScratchDataHome, Guid.NewGuid().ToString("N"))).FullName;
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try { p.Kill(entireProcessTree: true); } catch { }
            throw new TimeoutException($"The program did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Starts the program with --screenshot in the background of a shell (on a virtual display when
    /// none is set), finds its window with xdotool, runs <paramref name="xdotoolSteps"/> against
    /// it (each line is an xdotool command where $WID is the window), and returns the screenshot.
    /// </summary>
    public static Shot ScreenshotAfterInput(IEnumerable<string> args, IEnumerable<string> xdotoolSteps, int afterFrames, int timeoutMs = 60000)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantric-shot-{Guid.NewGuid():N}.png");
        var program = string.Join(' ', new[] { "dotnet", Quote(ProgramDll) }.Concat(args.Select(Quote))
            .Concat(new[] { "--screenshot", Quote(file), "--after-frames", afterFrames.ToString() }));
        var script = $"{program} & PID=$!\n" +
                     "WID=$(xdotool search --sync --onlyvisible --pid $PID | head -n 1)\n" +
                     string.Concat(xdotoolSteps.Select(s => s + "\n")) +
                     "wait $PID\n";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1200x2000x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "bash";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(script);
        }
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Without --data-dir the game saves under $XDG_DATA_HOME.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(ScratchDataHome, Guid.NewGuid().ToString("N"))).FullName;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try { p.Kill(entireProcessTree: true); } catch { }
            throw new TimeoutException("The scripted window run did not finish.");
        }
        if (p.ExitCode != 0 || !File.Exists(file))
            throw new InvalidOperationException($"Scripted run failed (exit {p.ExitCode}).\n{so.Result}\n{se.Result}");
        try { return Shot.Load(file); }
        finally { File.Delete(file); }
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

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
