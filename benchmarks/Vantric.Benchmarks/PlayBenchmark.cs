using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantric.Device;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Model;
using Vantric.Platform;
using Vantric.Play;

namespace Vantric.Benchmarks;

/// <summary>
/// The play field's costs on a headless 1080 x 1920 game: laying out a level (<see cref="PlayArea.Load"/>)
/// for the sample level and for a 12 x 12 board cut into 30 pieces, and one frame while a finger
/// drags a piece with the snap preview on. Prints time and managed bytes.
/// <code>dotnet run -c Release --project benchmarks/Vantric.Benchmarks -- --play [--loads N] [--frames N]</code>
/// </summary>
public static class PlayBenchmark
{
    /// <summary>The sample level of the play-area examples.</summary>
    public const string SAMPLE = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    /// <summary>Runs the three measurements and prints them; the exit code is 0, or 2 for bad arguments.</summary>
    public static int Run(string[] args)
    {
        int loads = 200, frames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--loads" when i + 1 < args.Length: loads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --play [--loads N] [--frames N]");
                    return 2;
            }
        }

        Log.Enabled = false;
        using var host = StartGame();
        var engine = host.Engine;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Vantric play-area benchmark ({(IsOptimized() ? "Release" : "Debug build: figures are not representative")}), 1080 x 1920");
        Console.WriteLine("  (headless: frame figures are the engine step, updates and draw list, without drawing; the window's --bench times drawn frames)");

        foreach (var (name, line) in new[] { ("sample level (3 x 3, 4 pieces)", SAMPLE), ("12 x 12 board, 30 pieces", BigLevel()) })
        {
            var level = new Level(0, line, 0);
            var r = MeasureLoads(host, level, loads);
            var probe = LoadOnce(engine, level);
            Console.WriteLine(string.Format(inv, "  PlayArea.Load, {0}: {1} x {2} cells, {3} pieces; median {4:0.000} ms, mean {5:0.000} ms, min {6:0.000} ms; {7:0} bytes per load",
                name, probe.CellsWidth, probe.CellsHeight, probe.Blocks.Count, r.Median, r.Mean, r.Min, r.Bytes));
            probe.Node.DestroyImmediate();
        }

        var idle = MeasureIdle(host, frames);
        Console.WriteLine(string.Format(inv, "  idle frame (sample level, nothing touched, past the tutorial wait): median {0:0.000} ms, mean {1:0.000} ms, p99 {2:0.000} ms; {3:0.0} managed bytes per frame over {4} frames",
            idle.Median, idle.Mean, idle.P99, idle.BytesPerFrame, frames));
        var drag = MeasureDrag(host, frames);
        Console.WriteLine(string.Format(inv, "  drag frame with snap preview (sample level, one finger): median {0:0.000} ms, mean {1:0.000} ms, p99 {2:0.000} ms; {3:0.0} managed bytes per frame over {4} frames",
            drag.Median, drag.Mean, drag.P99, drag.BytesPerFrame, frames));
        return 0;
    }

    private static HeadlessHost StartGame()
    {
        var host = new HeadlessHost(new EngineOptions
        {
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            ContentRoot = FindContent(),
            DataDirectory = Path.Combine(Path.GetTempPath(), "vantric-play-bench-" + Environment.ProcessId),
        });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        PlayLauncher.RegisterTemplates(host.Engine);
        var game = GameBootstrap.Start(host.Engine);
        game.EnableSnapPreview = true;
        host.Step();
        return host;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    private static PlayArea LoadOnce(Vantric.Engine.Engine engine, Level level)
    {
        var area = engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        area.Load(level);
        return area;
    }

    private readonly record struct LoadResult(double Median, double Mean, double Min, double Bytes);

    private static LoadResult MeasureLoads(HeadlessHost host, Level level, int loads)
    {
        var engine = host.Engine;
        for (int i = 0; i < 20; i++) LoadOnce(engine, level).Node.DestroyImmediate();
        var times = new double[loads];
        long bytes = 0;
        for (int i = 0; i < loads; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            var area = LoadOnce(engine, level);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            area.Node.DestroyImmediate();
            if (i % 20 == 0) host.Step();
        }
        Array.Sort(times);
        return new LoadResult(times[loads / 2], times.Average(), times[0], (double)bytes / loads);
    }

    private readonly record struct DragResult(double Median, double Mean, double P99, double BytesPerFrame);

    private static DragResult MeasureIdle(HeadlessHost host, int frames)
    {
        var area = LoadOnce(host.Engine, new Level(0, SAMPLE, 0));
        area.Intro(0f, null, false);
        for (int i = 0; i < 5000; i++) host.Step();
        var result = Measure(frames, () => host.Step());
        area.Node.DestroyImmediate();
        return result;
    }

    private static DragResult Measure(int frames, Action frame)
    {
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new DragResult(times[frames / 2], times.Average(), times[(int)(frames * 0.99)], (double)bytes / frames);
    }

    // A finger holds piece "b" over its footprint and wobbles by a pixel or two each frame, so every
    // frame reports a move, re-sorts the preview and keeps the same footprint outlined.
    private static DragResult MeasureDrag(HeadlessHost host, int frames)
    {
        var engine = host.Engine;
        var area = LoadOnce(engine, new Level(0, SAMPLE, 0));
        area.Intro(0f, null, false);
        host.Step(2);
        var camera = engine.Camera;
        Vector2 Screen(int x, int y) => camera.WorldToScreen(area.Node.TransformPoint(area.GetLevelCellPosition(x, y)));
        var from = Screen(5, 1);
        var over = Screen(4, 4);
        host.TouchDown(0, from);
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            host.TouchMove(0, Vector2.Lerp(from, over, i / 10f));
            host.Step();
        }

        // Long enough for the tiered compiler to settle: its first tiers allocate while compiling.
        for (int i = 0; i < 5000; i++) Wobble(host, over, i);
        int n = 0;
        var result = Measure(frames, () => Wobble(host, over, n++));
        host.TouchUp(0, over);
        host.Step();
        area.Node.DestroyImmediate();
        return result;
    }

    private static void Wobble(HeadlessHost host, Vector2 around, int i)
    {
        host.TouchMove(0, around + new Vector2(i % 3 - 1, (i / 3) % 3 - 1));
        host.Step();
    }

    /// <summary>
    /// A 12 x 12 board with every cell a letter, cut into 30 horizontal pieces (rows alternately
    /// in two sixes and three fours), spawned in the twelve spare rows above and below it.
    /// </summary>
    public static string BigLevel()
    {
        const string KEYS = "abcdefghijklmnopqrstuvwxyz0123";
        var board = new StringBuilder();
        var blocks = new StringBuilder();
        var widths = new List<(string Key, int Width)>();
        int k = 0;
        uint seed = 12345;
        for (int y = 0; y < 12; y++)
        {
            if (y > 0) { board.Append(';'); blocks.Append(';'); }
            int[] cut = y % 2 == 0 ? [6, 6] : [4, 4, 4];
            foreach (int w in cut)
            {
                string key = KEYS[k++].ToString();
                widths.Add((key, w));
                for (int i = 0; i < w; i++)
                {
                    seed = seed * 1664525 + 1013904223;
                    board.Append((char)('a' + (seed >> 24) % 26));
                    blocks.Append(key);
                }
            }
        }
        // Spawn slots in the core (14 x 26): rows 0-5 and 20-25; sixes two to a row, fours three to a row.
        var sixes = new Queue<(int, int)>();
        var fours = new Queue<(int, int)>();
        foreach (int row in new[] { 0, 1, 2, 20, 21, 22 }) { sixes.Enqueue((0, row)); sixes.Enqueue((7, row)); }
        foreach (int row in new[] { 3, 4, 5, 23, 24, 25 }) { fours.Enqueue((0, row)); fours.Enqueue((5, row)); fours.Enqueue((10, row)); }
        var spawns = new List<string>();
        foreach (var key in PieceModel.SortKeys(widths.Select(w => w.Key)))
        {
            var (x, y) = widths.First(w => w.Key == key).Width == 6 ? sixes.Dequeue() : fours.Dequeue();
            spawns.Add(x + "," + y);
        }
        return $"900|Big;0;;14,26|{board}|{blocks}|{string.Join(';', spawns)}";
    }

    private static bool IsOptimized()
    {
        var attr = typeof(PlayBenchmark).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attr.Length == 0 || !((DebuggableAttribute)attr[0]).IsJITOptimizerDisabled;
    }
}
