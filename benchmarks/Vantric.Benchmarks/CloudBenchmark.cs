using System.Diagnostics;
using System.Globalization;
using Vantric.Shell;

namespace Vantric.Benchmarks;

using Vantric.Engine;
using Vantric.Engine.Hosting;

/// <summary>
/// One full cloud sync of a game in which every level of every pack is complete (and a year of
/// daily puzzles), signed in to a cloud folder that already holds every pack: what it costs on the
/// main thread, where a frame must not be missed. The game runs headlessly at 540 x 960; each sync
/// follows a new best time, so one pack's record really changes and travels to the folder.
/// Measured: the save that starts the sync (gathering, starting the load, writing the saved game),
/// the frame in which the load completes (merging all 39 packs and the daily pack, handing the
/// changed variables to the folder, applying the merge and writing the saved game again), an
/// idle frame for comparison, and, off the main thread, the time until the folder was read.
/// Usage: --cloud [--iterations N] [--warmup N] [--sync on|auto].
/// </summary>
public static class CloudBenchmark
{
    public static int Run(string[] args)
    {
        int iterations = 200, warmup = 30;
        var mode = CLOUD_SYNC_MODE.ON;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--iterations" when i + 1 < args.Length: iterations = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--sync" when i + 1 < args.Length && args[i + 1] is "on" or "auto":
                    mode = args[++i] == "on" ? CLOUD_SYNC_MODE.ON : CLOUD_SYNC_MODE.AUTO; break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --cloud [--iterations N] [--warmup N] [--sync on|auto]");
                    return 2;
            }
        }
        string root = Path.Combine(Path.GetTempPath(), "vantric-cloud-bench-" + Guid.NewGuid().ToString("N"));
        string cloud = Directory.CreateDirectory(Path.Combine(root, "cloud")).FullName;
        try
        {
            var (host, game) = BenchGame.Start(540, 960, Path.Combine(root, "data"), new GameBootstrap.Options { CloudDirectory = cloud });
            using var _ = host;
            game.CloudSyncMode = mode;
            Settle(host, game);

            int levels = 0;
            foreach (var pack in game.PackManager.Packs)
            {
                for (int i = 0; i < pack.LevelCount; i++) pack.SetLevelComplete(i, 100_000 + i);
                levels += pack.LevelCount;
            }
            for (int d = 0; d < SaveBenchmark.DAILY_DAYS; d++) game.PackManager.DailyPack!.SetLevelComplete(6600 + d, 20_000 + d);
            // The first sync puts every pack in the folder; the measured ones merge full records on both sides.
            game.Save(CLOUD_SAVE_MODE.SYNC);
            Settle(host, game);
            if (Directory.GetFiles(cloud, "Pack_*").Length != game.PackManager.Packs.Count) throw new InvalidOperationException("The folder does not hold every pack.");

            var start = new List<double>();
            var complete = new List<double>();
            var idle = new List<double>();
            var offThread = new List<double>();
            int time = 90_000;
            for (int run = 0; run < warmup + iterations; run++)
            {
                var pack = game.PackManager.Packs[run % game.PackManager.Packs.Count];
                pack.SetLevelComplete(0, time--);

                long t0 = Stopwatch.GetTimestamp();
                game.Save(CLOUD_SAVE_MODE.SYNC);
                double saveMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long w0 = Stopwatch.GetTimestamp();
                game.Cloud.WaitIdle();
                double workerMs = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
                long f0 = Stopwatch.GetTimestamp();
                host.Step();
                double frameMs = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                Settle(host, game);
                long i0 = Stopwatch.GetTimestamp();
                host.Step();
                double idleMs = Stopwatch.GetElapsedTime(i0).TotalMilliseconds;
                if (run < warmup) continue;
                start.Add(saveMs);
                complete.Add(frameMs);
                idle.Add(idleMs);
                offThread.Add(workerMs);
            }
            if (game.PackManager.TotalCompletedLevels != levels) throw new InvalidOperationException("The sync lost levels.");

            // The merge alone: every pack and the daily pack against its variable, without the files.
            var merge = new List<double>();
            for (int run = 0; run < warmup + iterations; run++)
            {
                var data = game.SaveFile.Gather();
                long m0 = Stopwatch.GetTimestamp();
                data.OnCloudLoadComplete(true, false, null);
                double mergeMs = Stopwatch.GetElapsedTime(m0).TotalMilliseconds;
                if (run >= warmup) merge.Add(mergeMs);
            }

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"Vantric cloud sync benchmark ({(IsOptimized() ? "Release" : "Debug build: figures are not representative")}), sync {mode}");
            Console.WriteLine($"  game: {game.PackManager.Packs.Count} packs with all {levels} levels complete, {SaveBenchmark.DAILY_DAYS} daily puzzles; {iterations} syncs after {warmup} warm-up syncs");
            Print(inv, "main thread: the save that starts the sync", start);
            Print(inv, "main thread: the frame the sync completes in", complete);
            Print(inv, "main thread: an idle frame, for comparison", idle);
            var total = start.Zip(complete, (a, b) => a + b).ToList();
            Print(inv, "main thread: one full sync (save + completing frame)", total);
            Print(inv, "off the main thread: until the folder was read", offThread);
            Print(inv, "of which the merge of all packs alone (no files)", merge);
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Settle(HeadlessHost host, Game game)
    {
        for (int i = 0; i < 100 && (game.Cloud.PendingWork > 0 || host.Engine.MainThread.Count > 0 || i < 2); i++)
        {
            game.Cloud.WaitIdle();
            host.Step();
        }
    }

    private static void Print(IFormatProvider inv, string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine(string.Format(inv, "  {0}: median {1:0.000} ms, mean {2:0.000} ms, p99 {3:0.000} ms, max {4:0.000} ms",
            what, sorted[sorted.Length / 2], sorted.Average(), sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], sorted[^1]));
    }

    private static bool IsOptimized()
    {
        var attr = typeof(CloudBenchmark).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attr.Length == 0 || !((DebuggableAttribute)attr[0]).IsJITOptimizerDisabled;
    }
}
