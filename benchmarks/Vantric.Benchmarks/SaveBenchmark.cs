using System.Diagnostics;
using System.Globalization;
using Vantric.Content;
using Vantric.Engine.Resources;
using Vantric.Engine.Storage;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Benchmarks;

/// <summary>
/// The time to save and to load a game in which every level of every pack is complete, through
/// the same save file the game uses, in a temporary data folder: a save gathers the state,
/// writes the temporary file, flushes it to disk and renames it over the saved game; a load reads,
/// decodes, checks and applies it. Also the in-memory encode and decode alone, without the disk.
/// </summary>
public static class SaveBenchmark
{
    /// <summary>Completed daily puzzles in the benchmark's game: a year of them.</summary>
    public const int DAILY_DAYS = 365;

    public static int Run(string[] args)
    {
        int iterations = 300, warmup = 50;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--iterations" when i + 1 < args.Length: iterations = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --save [--iterations N] [--warmup N]");
                    return 2;
            }
        }
        if (iterations < 1 || warmup < 0)
        {
            Console.Error.WriteLine("--iterations must be at least 1 and --warmup not negative.");
            return 2;
        }

        Vantric.Engine.Log.Enabled = false;
        string folder = Path.Combine(Path.GetTempPath(), "vantric-save-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var loader = new ResourceLoader(FindContent());
            var packs = new PackManager(new PackResources(loader, new ColorThemes(loader)));
            packs.Init();
            int hints = 42;
            var file = new SaveFile(new DataFolder(folder), packs, () => hints, h => hints = h, () => 3);

            int levels = 0;
            foreach (var pack in packs.Packs)
            {
                for (int i = 0; i < pack.LevelCount; i++) pack.SetLevelComplete(i, 10_000 + i);
                levels += pack.LevelCount;
            }
            for (int d = 0; d < DAILY_DAYS; d++) packs.DailyPack!.SetLevelComplete(6600 + d, 20_000 + d);
            if (packs.TotalCompletedLevels != levels) throw new InvalidOperationException("The game is not complete.");

            // The first load in a process pays for loading and compiling the reader: what a player waits for at start.
            file.Save(CLOUD_SAVE_MODE.NONE);
            long coldStart = Stopwatch.GetTimestamp();
            file.LoadFromFile();
            double cold = Stopwatch.GetElapsedTime(coldStart).TotalMilliseconds;
            var save = Measure(warmup, iterations, () => file.Save(CLOUD_SAVE_MODE.NONE));
            long bytes = new FileInfo(Path.Combine(folder, SaveFile.FILE_NAME)).Length;
            var load = Measure(warmup, iterations, file.LoadFromFile);
            if (packs.TotalCompletedLevels != levels || hints != 42) throw new InvalidOperationException("The game did not load back whole.");

            var data = file.Gather();
            byte[] payload = SaveFileFormat.ToBytes(data);
            var encode = Measure(warmup, iterations, () => SaveFileFormat.ToBytes(file.Gather()));
            var decode = Measure(warmup, iterations, () => SaveFileFormat.Read(payload));

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"Vantric save-file benchmark ({(IsOptimized() ? "Release" : "Debug build: figures are not representative")})");
            Console.WriteLine($"  game: {packs.Packs.Count} packs with all {levels} levels complete, {DAILY_DAYS} daily puzzles; file {bytes} bytes");
            Console.WriteLine(string.Format(inv, "  first (cold) load in this process: {0:0.000} ms", cold));
            Console.WriteLine($"  {iterations} runs of each after {warmup} warm-up runs");
            Print(inv, "save (gather, write, flush to disk, rename)", save);
            Print(inv, "load (read, decode, check, apply)", load);
            Print(inv, "encode in memory (gather + write)", encode);
            Print(inv, "decode in memory (decode + check)", decode);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Print(IFormatProvider inv, string what, double[] ms) =>
        Console.WriteLine(string.Format(inv, "  {0}: mean {1:0.000} ms, median {2:0.000} ms, p99 {3:0.000} ms, max {4:0.000} ms",
            what, ms.Average(), ms[ms.Length / 2], ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))], ms[^1]));

    /// <summary>Milliseconds per run, sorted.</summary>
    private static double[] Measure(int warmup, int iterations, Action run)
    {
        for (int i = 0; i < warmup; i++) run();
        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }

    private static bool IsOptimized()
    {
        var attr = typeof(SaveBenchmark).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attr.Length == 0 || !((DebuggableAttribute)attr[0]).IsJITOptimizerDisabled;
    }
}
