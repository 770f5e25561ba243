using System.Globalization;
using Vantric.Benchmarks;

// Prints the cost of one frame of a busy scene. Usage:
//   dotnet run -c Release --project benchmarks/Vantric.Benchmarks -- --bench [--frames N] [--warmup N]
// The warm-up is long enough for the JIT to finish tiering the frame loop.
if (args.Length > 0 && args[0] == "--play") return PlayBenchmark.Run(args[1..]);
// The save file's own benchmark: --save [--iterations N] [--warmup N] (see SaveBenchmark).
// Idle frames of the menu, packs and levels pages: --pages [--frames N] (see PagesBenchmark).
if (args.Length > 0 && args[0] == "--pages") return PagesBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "--save") return SaveBenchmark.Run(args[1..]);
// One cold load in this fresh process, for --save's cold figure: --save-cold FOLDER plain|warm.
if (args.Length > 0 && args[0] == "--save-cold") return SaveBenchmark.RunColdChild(args[1..]);
// The hint store and the rewarded-video film: --video [--frames N] (see VideoBenchmark).
if (args.Length > 0 && args[0] == "--video") return VideoBenchmark.Run(args[1..]);
// One full cloud sync of a complete game through a cloud folder: --cloud [--iterations N] (see CloudBenchmark).
if (args.Length > 0 && args[0] == "--cloud") return CloudBenchmark.Run(args[1..]);
// Keyboard play on a level: --keys [--frames N] (see KeysBenchmark).
if (args.Length > 0 && args[0] == "--keys") return KeysBenchmark.Run(args[1..]);
// Mutated level lines through the reader, the fit check and the game page: --hostile-levels [--lines N].
if (args.Length > 0 && args[0] == "--hostile-levels") return HostileLevelsBenchmark.Run(args[1..]);
// Reports through the analytics manager into the local service clients: --analytics [--events N].
if (args.Length > 0 && args[0] == "--analytics") return AnalyticsBenchmark.Run(args[1..]);
// The puzzle maker's make times and its frame beside one: --maker [--lists N] (see MakerBenchmark).
if (args.Length > 0 && args[0] == "--maker") return MakerBenchmark.Run(args[1..]);
// Opening the statistics page over a complete game and 6,000 dailies: --statistics [--iterations N].
if (args.Length > 0 && args[0] == "--statistics") return StatisticsBenchmark.Run(args[1..]);
int frames = 5000, warmup = 3000;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--bench": break;
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --bench [--frames N] [--warmup N]");
            return 2;
    }
}
if (frames < 1 || warmup < 0)
{
    Console.Error.WriteLine("--frames must be at least 1 and --warmup not negative.");
    return 2;
}

Vantric.Engine.Log.Enabled = false;
using var bench = new FrameBenchmark();
var parts = SceneParts.Add(bench);
var r = bench.Measure(warmup, frames);

var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"Vantric frame benchmark ({(System.Diagnostics.Debugger.IsAttached ? "debugger attached, " : "")}{(IsOptimized() ? "Release" : "Debug build: figures are not representative")})");
Console.WriteLine("  (headless: the engine step of a frame, updates and draw list, without drawing; the window's --bench times drawn frames)");
Console.WriteLine($"  scene: {FrameBenchmark.NODE_COUNT} nodes, {r.PlayingTweens} running tweens, {parts}, {r.Components} components, one finger dragging");
Console.WriteLine($"  frames measured: {r.Frames} after {warmup} warm-up frames");
Console.WriteLine(string.Format(inv, "  time per frame: mean {0:0.000} ms, median {1:0.000} ms, p99 {2:0.000} ms, max {3:0.000} ms", r.MeanMs, r.MedianMs, r.P99Ms, r.MaxMs));
Console.WriteLine(string.Format(inv, "  managed bytes allocated per frame: {0:0.0} ({1} bytes over {2} frames), gen-0 collections: {3}", r.BytesPerFrame, r.TotalBytes, r.Frames, r.Gen0Collections));
Console.WriteLine(string.Format(inv, "  of which: engine step {0:0.0}, letter animation {1:0.0}, draw list {2:0.0}, label updates {3:0.0} bytes per frame",
    (double)(r.TotalBytes - SceneParts.LetterAnimationBytes - SceneParts.DrawListBytes - SceneParts.LabelUpdateBytes) / r.Frames,
    (double)SceneParts.LetterAnimationBytes / r.Frames, (double)SceneParts.DrawListBytes / r.Frames, (double)SceneParts.LabelUpdateBytes / r.Frames));
return 0;

static bool IsOptimized()
{
    var attr = typeof(FrameBenchmark).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
    return attr.Length == 0 || !((System.Diagnostics.DebuggableAttribute)attr[0]).IsJITOptimizerDisabled;
}
