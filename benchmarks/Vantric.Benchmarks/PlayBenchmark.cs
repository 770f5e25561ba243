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
using Vantric.Shell;

namespace Vantric.Benchmarks;

/// <summary>
/// The play field's costs on a headless 1080 x 1920 game: laying out a level (<see cref="PlayArea.Load"/>)
/// for the sample level, a 12 x 12 board cut into 30 pieces and the largest shipped level
/// (the largest level of the catalogue, read from the packs); idle frames and frames while a finger drags a piece with the snap preview on,
/// on the sample and on the largest level; the managed bytes of the tutorial ghost and of the
/// tween starts of a piece. Prints time (median, p90) and managed bytes.
/// <code>dotnet run -c Release --project benchmarks/Vantric.Benchmarks -- --play [--loads N] [--frames N]</code>
/// </summary>
public static class PlayBenchmark
{
    /// <summary>The sample level of the play-area examples.</summary>
    public const string SAMPLE = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";


    // Loads after which the load path's methods have been recompiled optimised (tiered compilation).
    private const int SETTLE_LOADS = 1000;

    /// <summary>Runs the measurements and prints them; the exit code is 0, or 2 for bad arguments.</summary>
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
        if (loads < 1 || frames < 1)
        {
            Console.Error.WriteLine("--loads and --frames must be at least 1.");
            return 2;
        }

        Log.Enabled = false;
        using var host = StartGame(out var game);
        var engine = host.Engine;
        var inv = CultureInfo.InvariantCulture;
        var largestLevel = Vantric.Platform.BenchPages.LargestLevel(game.PackManager);
        var (largest, _) = PlayLauncher.FindLevel(game.PackManager, largestLevel);
        Console.WriteLine($"Vantric play-area benchmark ({(IsOptimized() ? "Release" : "Debug build: figures are not representative")}), 1080 x 1920");
        Console.WriteLine("  " + BenchGame.FRAME_NOTE);
        Console.WriteLine("  (a load is PlayArea.Load alone, after 20 warm-up loads of the same level; each level's area goes when the next is made, as on the game page, so pieces and cells come back from the pool)");

        foreach (var (name, level) in new[]
        {
            ("sample level (3 x 3, 4 pieces)", new Level(0, SAMPLE, 0)),
            ("12 x 12 board, 30 pieces", new Level(0, BigLevel(), 0)),
            ($"largest level ({Vantric.Platform.BenchPages.Name(largestLevel)})", largest),
        })
        {
            var r = MeasureLoads(host, level, loads);
            var probe = LoadOnce(engine, level);
            Console.WriteLine(string.Format(inv, "  PlayArea.Load, {0}: {1} x {2} cells, {3} pieces; median {4:0.000} ms, p90 {5:0.000} ms, mean {6:0.000} ms, min {7:0.000} ms; {8:0} managed bytes per load",
                name, probe.CellsWidth, probe.CellsHeight, probe.Blocks.Count, r.Median, r.P90, r.Mean, r.Min, r.Bytes));
            probe.Node.DestroyImmediate();
            // The same code once the runtime has compiled it fully (after enough calls it recompiles
            // hot methods optimised, in the background): what the load costs apart from the JIT's warm-up.
            for (int i = 0; i < SETTLE_LOADS; i++) LoadOnce(engine, level).Node.DestroyImmediate();
            host.Step();
            var settled = MeasureLoads(host, level, loads);
            Console.WriteLine(string.Format(inv, "    settled, after {0} more loads: median {1:0.000} ms, p90 {2:0.000} ms, min {3:0.000} ms; {4:0} managed bytes per load",
                SETTLE_LOADS, settled.Median, settled.P90, settled.Min, settled.Bytes));
        }

        foreach (var (name, level) in new[] { ("sample level", new Level(0, SAMPLE, 0)), ($"largest level, {Vantric.Platform.BenchPages.Name(largestLevel)}", largest) })
        {
            var idle = MeasureIdle(host, level, frames);
            Console.WriteLine(string.Format(inv, "  idle frame ({0}, nothing touched, past the tutorial wait): median {1:0.000} ms, p90 {2:0.000} ms, p99 {3:0.000} ms; {4:0.0} managed bytes per frame over {5} frames",
                name, idle.Median, idle.P90, idle.P99, idle.BytesPerFrame, frames));
            var drag = MeasureDrag(host, level, frames);
            Console.WriteLine(string.Format(inv, "  drag frame with snap preview ({0}, one finger over the board): median {1:0.000} ms, p90 {2:0.000} ms, p99 {3:0.000} ms; {4:0.0} managed bytes per frame over {5} frames",
                name, drag.Median, drag.P90, drag.P99, drag.BytesPerFrame, frames));
        }

        var ghost = MeasureGhost(host, game);
        Console.WriteLine(string.Format(inv, "  tutorial ghost (sample level in a tutorial pack): {0:0.0} managed bytes per demonstration in the quietest of {1} windows of {2} demonstrations, {3:0.0} over all of them, after {4} warm-up ones (what goes above the quietest is growth done once, in the first windows)",
            ghost.Quietest, GHOST_WINDOWS, GHOST_PER_WINDOW, ghost.Overall, GHOST_WARMUP));
        var tweens = MeasureTweenStarts(host);
        Console.WriteLine(string.Format(inv, "  tween starts of a piece (fade-in of every cell, lift and drop, sweep band): {0:0.0} managed bytes per tween started, {1} tweens",
            tweens.BytesPer, tweens.Count));
        return 0;
    }

    private static HeadlessHost StartGame(out Game game)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            ContentRoot = BenchGame.FindContent(),
            DataDirectory = Path.Combine(Path.GetTempPath(), "vantric-play-bench-" + Environment.ProcessId),
        });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        PlayLauncher.RegisterTemplates(host.Engine);
        game = GameBootstrap.Start(host.Engine);
        game.EnableSnapPreview = true;
        host.Step();
        return host;
    }

    private static PlayArea LoadOnce(Vantric.Engine.Engine engine, Level level)
    {
        var area = engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        area.Load(level);
        return area;
    }

    private readonly record struct LoadResult(double Median, double P90, double Mean, double Min, double Bytes);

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
        return new LoadResult(times[loads / 2], times[(int)(loads * 0.9)], times.Average(), times[0], (double)bytes / loads);
    }

    private readonly record struct FrameResult(double Median, double P90, double P99, double BytesPerFrame);

    private static FrameResult MeasureIdle(HeadlessHost host, Level level, int frames)
    {
        var area = LoadOnce(host.Engine, level);
        area.Intro(0f, null, false);
        for (int i = 0; i < 5000; i++) BenchGame.Frame(host);
        var result = Measure(frames, () => BenchGame.Frame(host));
        area.Node.DestroyImmediate();
        return result;
    }

    private static FrameResult Measure(int frames, Action frame)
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
        return new FrameResult(times[frames / 2], times[(int)(frames * 0.9)], times[(int)(frames * 0.99)], (double)bytes / frames);
    }

    private const int GHOST_WARMUP = 5;
    private const int GHOST_WINDOWS = 5;
    private const int GHOST_PER_WINDOW = 20;

    // The sample level as a tutorial level: a demonstration every 5 s while nothing is touched.
    private static (double Quietest, double Overall) MeasureGhost(HeadlessHost host, Game game)
    {
        var pack = game.PackManager.Packs[0];
        int tutorials = pack.TutorialLevels;
        pack.TutorialLevels = 1;
        var area = LoadOnce(host.Engine, new Level(0, SAMPLE, 0));
        area.Pack = pack;
        area.Intro(0f, null, false);
        host.StepSeconds(PlayArea.TIME_TO_TUTORIAL + GHOST_WARMUP * PlayArea.TIME_TO_TUTORIAL_LOOP);
        int frames = (int)(GHOST_PER_WINDOW * PlayArea.TIME_TO_TUTORIAL_LOOP / host.FrameTime);
        long quietest = long.MaxValue, total = 0;
        for (int w = 0; w < GHOST_WINDOWS; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) BenchGame.Frame(host);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            quietest = Math.Min(quietest, bytes);
            total += bytes;
        }
        area.Node.DestroyImmediate();
        pack.TutorialLevels = tutorials;
        return ((double)quietest / GHOST_PER_WINDOW, (double)total / (GHOST_WINDOWS * GHOST_PER_WINDOW));
    }

    // Starts the tweens a piece starts in play, on every piece of the largest board, many times.
    private static (double BytesPer, long Count) MeasureTweenStarts(HeadlessHost host)
    {
        var area = LoadOnce(host.Engine, new Level(0, BigLevel(), 0));
        area.Intro(0f, null, false);
        host.Step();
        var tweens = host.Engine.Tweens;
        void Round()
        {
            foreach (var block in area.Blocks)
            {
                block.FadeIn(0.05f, 0.1f);
                block.Pickup();
                block.Drop();
                block.Gleam();
            }
            host.StepSeconds(0.5);
        }
        for (int i = 0; i < 5; i++) Round();
        int perRound = 0;
        foreach (var block in area.Blocks) perRound += block.Cells.Count * 5 + 2;
        const int ROUNDS = 20;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ROUNDS; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        area.Node.DestroyImmediate();
        long count = (long)perRound * ROUNDS;
        return ((double)bytes / count, count);
    }

    // A finger holds the first loose piece over the board and wobbles by a pixel or two each frame,
    // so every frame reports a move, re-sorts the preview and keeps a footprint outlined.
    private static FrameResult MeasureDrag(HeadlessHost host, Level level, int frames)
    {
        var engine = host.Engine;
        var area = LoadOnce(engine, level);
        area.Intro(0f, null, false);
        host.Step(2);
        var camera = engine.Camera;
        var block = area.Blocks.FirstOrDefault(b => !b.OnBoard) ?? area.Blocks[0];
        var first = block.Cells[0];
        Vector2 Screen(int x, int y) => camera.WorldToScreen(area.Node.TransformPoint(area.GetLevelCellPosition(x, y)));
        var from = Screen(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY);
        var over = Screen(area.BoardOrigin.x + area.Board.Width / 2, area.BoardOrigin.y + area.Board.Height / 2);
        host.TouchDown(0, from);
        BenchGame.Frame(host);
        for (int i = 1; i <= 10; i++)
        {
            host.TouchMove(0, Vector2.Lerp(from, over, i / 10f));
            BenchGame.Frame(host);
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
        BenchGame.Frame(host);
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
