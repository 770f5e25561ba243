using System.Globalization;
using Vantric.Device;
using Vantric.Platform;

namespace Vantric.Benchmarks;

using Vantric.Engine;
using Vantric.Engine.Hosting;

/// <summary>
/// Idle frames of the menu, the packs page and a level grid: what an idle page costs per frame
/// and how many managed bytes it allocates (the target is none). Usage: --pages [--frames N].
/// Each page is measured after its intro, fades and gleams have finished.
/// </summary>
public static class PagesBenchmark
{
    public static int Run(string[] args)
    {
        int frames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --pages [--frames N]");
                return 2;
            }
        }
        Log.Enabled = false;
        var data = Path.Combine(Path.GetTempPath(), "vantric-pages-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions
        {
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            ContentRoot = FindContent(),
            DataDirectory = data,
        });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        var game = GameBootstrap.Start(host.Engine);
        // A player part-way through a pack, so the pack opens on its grid rather than on a level.
        var pack = game.PackManager.GetPackByID("LandAnimals")!;
        for (int i = 0; i < 4; i++) pack.SetLevelComplete(i, 1000);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Vantric pages benchmark: idle frames at 1080 x 1920, {frames} frames per page after 5 s of settling");
        Console.WriteLine("  " + BenchGame.FRAME_NOTE);
        Report(inv, "menu", Measure(host, frames));
        game.PageManager!.NavigateToAllPacks("Bench", true);
        Report(inv, "packs page", Measure(host, frames));
        game.PageManager.NavigateToPack(pack.Index, "Bench", true);
        Report(inv, "levels page", Measure(host, frames));
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    private static void Report(CultureInfo inv, string page, (double Median, double P90, double Bytes) r) =>
        Console.WriteLine(string.Format(inv, "  {0,-12} idle frame: median {1:0.000} ms, p90 {2:0.000} ms; {3:0.0} managed bytes per frame", page, r.Median, r.P90, r.Bytes));

    private static (double Median, double P90, double Bytes) Measure(HeadlessHost host, int frames)
    {
        host.StepSeconds(5);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            BenchGame.Frame(host);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.9)], (double)bytes / frames);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
