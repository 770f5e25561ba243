using System.Globalization;
using Vantric.Content;
using Vantric.Pages;
using Vantric.Shell;

namespace Vantric.Benchmarks;

using Vantric.Engine.Hosting;

/// <summary>
/// Opening the statistics page over a long history: every level of every pack solved (each with
/// its own time) and 6,000 daily puzzles, a tenth of them with hints, loaded from the saved game
/// and the statistics file at a fresh start. The figure is the frame thread's time from the menu's
/// button to the end of the first frame that shows the page (the page made, its figures read, the
/// draw list collected and every label laid out). Usage: --statistics [--iterations N].
/// </summary>
public static class StatisticsBenchmark
{
    public const int DAILIES = 6000;

    public static int Run(string[] args)
    {
        int iterations = 200;
        if (!BenchGame.TryParseFrames(args.Select(a => a == "--iterations" ? "--frames" : a).ToArray(), "--statistics [--iterations N]", ref iterations)) return 2;
        var data = Path.Combine(Path.GetTempPath(), "vantric-stats-bench-" + Environment.ProcessId);
        try
        {
            int levels = WriteHistory(data);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "Vantric statistics benchmark: {0} pack levels and {1} daily puzzles solved; {2} opens after one cold open", levels, DAILIES, iterations));
            Console.WriteLine("  " + BenchGame.FRAME_NOTE);
            foreach (var (w, h) in new[] { (540, 960), (1280, 800) })
            {
                var (host, game) = BenchGame.Start(w, h, data);
                using (host)
                {
                    host.StepSeconds(3);
                    double cold = Open(host, game);
                    var times = new double[iterations];
                    for (int i = 0; i < iterations; i++)
                    {
                        game.PageManager!.NavigateBack();
                        host.StepSeconds(0.2);
                        times[i] = Open(host, game);
                    }
                    Array.Sort(times);
                    Console.WriteLine(string.Format(inv, "  {0} x {1}: first open {2:0.00} ms; then median {3:0.00} ms, p90 {4:0.00} ms, max {5:0.00} ms (frame budget 16 ms)",
                        w, h, cold, times[iterations / 2], times[(int)(iterations * 0.9)], times[^1]));
                    var page = (StatisticsPage)game.PageManager!.CurrentPage!;
                    var read = new double[iterations];
                    var build = new double[iterations];
                    for (int i = 0; i < iterations; i++)
                    {
                        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        Vantric.Statistics.StatisticsSummary.Read(game.PackManager, game.Statistics);
                        read[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        page.Layout();
                        build[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        BenchGame.Frame(host);
                    }
                    Array.Sort(read);
                    Array.Sort(build);
                    Console.WriteLine(string.Format(inv, "    of which: reading the figures median {0:0.00} ms; reading and building the cards median {1:0.00} ms", read[iterations / 2], build[iterations / 2]));
                }
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // The menu's statistics button and the frame that shows the page.
    private static double Open(HeadlessHost host, Game game)
    {
        var menu = (MenuPage)game.PageManager!.CurrentPage!;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        menu.OnStatistics();
        BenchGame.Frame(host);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (game.PageManager.CurrentPage is not StatisticsPage) throw new InvalidOperationException("The statistics page did not open.");
        return ms;
    }

    // One run of the game writes the history through its own save and statistics file.
    private static int WriteHistory(string data)
    {
        var (host, game) = BenchGame.Start(540, 960, data);
        using (host)
        {
            host.Step();
            var random = new Random(28);
            int levels = 0;
            foreach (var pack in game.PackManager.Packs)
            for (int i = 0; i < pack.LevelCount; i++, levels++)
                pack.SetLevelComplete(i, random.Next(8_000, 900_000));
            var daily = game.PackManager.DailyPack!;
            int today = daily.CurrentDay;
            for (int d = 0; d < DAILIES; d++)
            {
                int day = today - d;
                daily.SetLevelComplete(day, random.Next(30_000, 600_000));
                if (d % 10 == 3)
                {
                    game.Statistics.RecordHint(daily.ResourceID, day);
                    game.Statistics.RecordDailyFirstSolve(daily.ResourceID, day);
                }
            }
            daily.CalculateCurrentStreak();
            game.Save(CLOUD_SAVE_MODE.NONE);
            return levels;
        }
    }
}
