using System.Diagnostics;
using System.Globalization;
using Vantric.Puzzles;

namespace Vantric.Benchmarks;

/// <summary>
/// The puzzle maker: the time to the first layout of lists of 5, 10 and 20 common words on one
/// core (the first make of the process on its own, with the compiler's start in it), the median
/// and slowest of warm makes, the share of lists laid with every word, and an engine frame while a
/// make runs on another thread beside an idle one. Usage: --maker [--lists N].
/// </summary>
public static class MakerBenchmark
{
    public static int Run(string[] args)
    {
        var lists = 40;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--lists" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out lists) && lists > 0)
                i++;
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --maker [--lists N]");
                return 2;
            }
        }
        var common = CommonWords();
        if (common.Count == 0)
        {
            Console.Error.WriteLine("The common word list (tools/Vantric.LevelForge/words/common.txt) was not found above the program.");
            return 2;
        }
        Vantric.Engine.Log.Enabled = false;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Vantric puzzle maker benchmark ({lists} lists of common words of 3 to 8 letters per size, one core)");

        var cold = Stopwatch.StartNew();
        PuzzleMaker.Make("Cold", Draw(common, 10, new Rng(1)));
        Console.WriteLine(string.Format(inv, "  first make of the process (10 words, compiler included): {0:0} ms", cold.Elapsed.TotalMilliseconds));

        foreach (var size in new[] { 5, 10, 20 })
        {
            var rng = new Rng((ulong)size);
            var times = new List<double>();
            var full = 0;
            var made = 0;
            for (var l = 0; l < lists; l++)
            {
                var words = Draw(common, size, rng);
                var watch = Stopwatch.StartNew();
                var result = PuzzleMaker.Make("Bench", words);
                times.Add(watch.Elapsed.TotalMilliseconds);
                if (result.Made)
                    made++;
                if (result.Made && result.Used.Count == size)
                    full++;
            }
            times.Sort();
            Console.WriteLine(string.Format(inv, "  {0,2} words: first layout median {1:0} ms, p90 {2:0} ms, max {3:0} ms; made {4}/{5}; every word laid in {6:0} % of lists",
                size, times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1], made, lists, 100.0 * full / lists));
        }

        // The frame beside a make: the maker runs off the frame thread, so the frame should cost the same.
        using var bench = new FrameBenchmark();
        SceneParts.Add(bench);
        var idle = bench.Measure(2000, 3000);
        using var stop = new CancellationTokenSource();
        var worker = Task.Run(() =>
        {
            var rng = new Rng(99);
            while (!stop.IsCancellationRequested)
                PuzzleMaker.Make("Beside", Draw(common, 10, rng), cancel: stop.Token);
        });
        var busy = bench.Measure(500, 3000);
        stop.Cancel();
        try { worker.Wait(); } catch (AggregateException) { }
        Console.WriteLine(string.Format(inv, "  engine frame: idle median {0:0.000} ms, while making {1:0.000} ms ({2:0.00}x)", idle.MedianMs, busy.MedianMs, busy.MedianMs / idle.MedianMs));
        return 0;
    }

    private static List<string> Draw(List<string> common, int count, Rng rng)
    {
        var words = new List<string>();
        while (words.Count < count)
        {
            var w = rng.Pick(common);
            if (!words.Contains(w))
                words.Add(w);
        }
        return words;
    }

    private static List<string> CommonWords()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "tools", "Vantric.LevelForge", "words", "common.txt");
            if (File.Exists(path))
                return File.ReadLines(path).Where(l => l.Length is >= 3 and <= 8 && !l.StartsWith('#') && l.All(c => c is >= 'A' and <= 'Z')).ToList();
        }
        return [];
    }
}
