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

            // The first load in a process pays for loading and compiling the reader: what a player
            // waits for at start. It is timed in fresh processes, over this saved game.
            file.Save(CLOUD_SAVE_MODE.NONE);
            var cold = MeasureCold(folder, COLD_RUNS);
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
            Console.WriteLine($"  first (cold) load, each in a fresh process ({COLD_RUNS} processes per line), median and slowest:");
            Console.WriteLine(string.Format(inv, "    without the reader's warm-up: {0:0.000} ms (max {1:0.000} ms); of it decode {2:0.000} ms, apply {3:0.000} ms",
                cold.Plain.Median, cold.Plain.Max, cold.Decode.Median, cold.Apply.Median));
            Console.WriteLine(string.Format(inv, "    after the warm-up the game runs on a worker while its window opens: {0:0.000} ms (max {1:0.000} ms); the warm-up itself {2:0.000} ms off the frame thread",
                cold.Warmed.Median, cold.Warmed.Max, cold.WarmUp.Median));
            Console.WriteLine($"  warm: {iterations} runs of each after {warmup} warm-up runs, in this process");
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

    /// <summary>Fresh processes per cold figure.</summary>
    public const int COLD_RUNS = 7;

    private readonly record struct Spread(double Median, double Max);
    private readonly record struct ColdResult(Spread Plain, Spread Decode, Spread Apply, Spread Warmed, Spread WarmUp);

    // The parent starts this same program again in "--save-cold" mode, once per run and variant.
    private static ColdResult MeasureCold(string folder, int runs)
    {
        var plain = new List<double>(); var decode = new List<double>(); var apply = new List<double>();
        var warmed = new List<double>(); var warmUp = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Interleaved, so a busy moment of the machine falls on both variants alike.
            var a = RunChild(folder, "plain");
            plain.Add(a[0]); decode.Add(a[1]); apply.Add(a[2]);
            var b = RunChild(folder, "warm");
            warmed.Add(b[0]); warmUp.Add(b[1]);
        }
        return new ColdResult(Of(plain), Of(decode), Of(apply), Of(warmed), Of(warmUp));

        static Spread Of(List<double> v)
        {
            v.Sort();
            return new Spread(v[v.Count / 2], v[^1]);
        }
    }

    private static double[] RunChild(string folder, string variant)
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own program is unknown.");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Vantric.Benchmarks.dll", the host needs the assembly again.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(SaveBenchmark).Assembly.Location);
        foreach (var arg in (ReadOnlySpan<string>)["--save-cold", folder, variant]) start.ArgumentList.Add(arg);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The cold-load process did not start.");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"The cold-load process failed ({child.ExitCode}): {output}");
        return Array.ConvertAll(output.Trim().Split(' '), v => double.Parse(v, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The child side of the cold figure: in this fresh process, loads the saved game in
    /// <paramref name="args"/>[0] once, as the game's start does, and prints the milliseconds.
    /// "plain" loads straight away and prints the whole load, then its decode and apply timed the
    /// same way in a second fresh load of the bytes (both are cold code still); "warm" first runs the
    /// reader's warm-up to its end, as the game does on a worker while its window opens, and prints
    /// the load and the warm-up.
    /// </summary>
    public static int RunColdChild(string[] args)
    {
        if (args.Length != 2 || (args[1] != "plain" && args[1] != "warm" && args[1] != "parts"))
        {
            Console.Error.WriteLine("Usage: --save-cold FOLDER plain|warm|parts");
            return 2;
        }
        Vantric.Engine.Log.Enabled = false;
        var loader = new ResourceLoader(FindContent());
        var packs = new PackManager(new PackResources(loader, new ColorThemes(loader)));
        packs.Init();
        int hints = 0;
        var file = new SaveFile(new DataFolder(args[0]), packs, () => hints, h => hints = h, () => 3);
        var inv = CultureInfo.InvariantCulture;
        double warmUp = 0;
        if (args[1] == "warm")
        {
            long w = Stopwatch.GetTimestamp();
            Task.Run(SaveFileFormat.WarmUp).Wait();
            warmUp = Stopwatch.GetElapsedTime(w).TotalMilliseconds;
        }
        if (args[1] == "parts")
        {
            // The load's three steps one by one, each at its first run: where a cold load's time goes.
            Task.Run(SaveFileFormat.WarmUp).Wait();
            long r0 = Stopwatch.GetTimestamp();
            var dataFolder = new DataFolder(args[0]);
            if (!dataFolder.Exists(SaveFile.FILE_NAME)) throw new FileNotFoundException(SaveFile.FILE_NAME);
            byte[] raw = dataFolder.ReadAll(SaveFile.FILE_NAME);
            double read = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            var (dec, app) = DecodeAndApply(file, raw);
            Console.WriteLine(string.Format(inv, "{0} {1} {2}", read, dec, app));
            return 0;
        }
        long t = Stopwatch.GetTimestamp();
        file.LoadFromFile();
        double load = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (packs.TotalCompletedLevels == 0) throw new InvalidOperationException("The saved game did not load.");
        if (args[1] == "warm")
        {
            Console.WriteLine(string.Format(inv, "{0} {1}", load, warmUp));
            return 0;
        }
        // The two parts of the load, each at its first call with this data (the code is warm now, the data path is not).
        byte[] bytes = File.ReadAllBytes(Path.Combine(args[0], SaveFile.FILE_NAME));
        var (decode, apply) = DecodeAndApply(file, bytes);
        Console.WriteLine(string.Format(inv, "{0} {1} {2}", load, decode, apply));
        return 0;
    }

    // The load's last two steps timed apart: decoding the bytes, then applying them to the game.
    private static (double DecodeMs, double ApplyMs) DecodeAndApply(SaveFile file, byte[] bytes)
    {
        long d = Stopwatch.GetTimestamp();
        var data = SaveFileFormat.Read(bytes);
        double decode = Stopwatch.GetElapsedTime(d).TotalMilliseconds;
        long a = Stopwatch.GetTimestamp();
        file.UpdateFromData(data);
        return (decode, Stopwatch.GetElapsedTime(a).TotalMilliseconds);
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
