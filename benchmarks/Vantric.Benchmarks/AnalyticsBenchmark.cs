using System.Diagnostics;
using System.Globalization;
using Vantric.Content;
using Vantric.Device;
using Vantric.Platform;

namespace Vantric.Benchmarks;

using Vantric.Engine;
using Vantric.Engine.Hosting;

/// <summary>
/// Reports through the analytics manager into the three local service clients, as the game makes
/// them: what one report costs on the frame thread (building the parameters, the three back-ends,
/// filling and queueing the journal lines) and how many managed bytes that thread allocates; the
/// journals are written on the thread pool, and the time until everything is in the files is
/// printed apart. Each kind is measured after one burst of the same size has run, as a long-running
/// game has long grown its pools. Usage: --analytics [--events N].
/// </summary>
public static class AnalyticsBenchmark
{
    public static int Run(string[] args)
    {
        int events = 10000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--events" && i + 1 < args.Length) events = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --analytics [--events N]");
                return 2;
            }
        }
        Log.Enabled = false;
        var data = Path.Combine(Path.GetTempPath(), "vantric-analytics-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = Vantric.Engine.Resources.ResourceLoader.FindContentRoot(AppContext.BaseDirectory), DataDirectory = data });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        var game = GameBootstrap.Start(host.Engine);
        var analytics = game.AnalyticsManager;
        game.PackManager.SetCurrentPack("Intro");
        game.PackManager.SetCurrentLevel(0);
        var play = new PlayerLevelData(game.PackManager.CurrentLevel!, game.PackManager.CurrentPack!);

        var kinds = new (string Name, Action Report)[]
        {
            ("page view", () => analytics.NavigateToPage("Packs", true, "Main_Play")),
            ("HintUsed", analytics.HintUsed),
            ("LevelPlayed begin/end", () => { analytics.StartLevelPlayed(play); analytics.EndLevelPlayed(play); }),
        };
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Vantric analytics benchmark: {events} reports of each kind through the manager into the three local clients");
        foreach (var (name, report) in kinds)
        {
            bool pair = name.Contains('/');
            int calls = pair ? events / 2 : events;
            // One burst first, so that the journals' line pools have grown to what a burst holds in flight.
            for (int i = 0; i < calls; i++) report();
            game.FlushAnalytics();

            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = GC.GetTotalAllocatedBytes(precise: true);
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) report();
            double frameMs = watch.Elapsed.TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            game.FlushAnalytics();
            double writtenMs = watch.Elapsed.TotalMilliseconds;
            long allBytes = GC.GetTotalAllocatedBytes(precise: true) - all0;

            Console.WriteLine(string.Format(inv,
                "  {0,-22} frame thread: {1:0.00} µs and {2:0.0} managed bytes per event; all in the files after {3:0} ms ({4:0.0} bytes per event over all threads)",
                name, frameMs * 1000 / events, (double)frameBytes / events, writtenMs, (double)allBytes / events));
        }
        foreach (var client in game.AnalyticsClients)
            if (!client.Enabled) Console.WriteLine($"  warning: {client.Journal.FileName} turned itself off during the run");
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
