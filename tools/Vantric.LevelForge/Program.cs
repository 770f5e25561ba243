/*
 * Runs the level generator from the command line. Arguments are read left to right into a few
 * settings, which are then handed to Forge.GenerateAll, and the word lists it had to do without
 * are printed at the end. The modes --figures, --bench and --probe do their work inside the
 * argument loop and return at once, so --root or --words affects them only when it stands earlier
 * on the line. An unknown option ends the run with code 2 before anything is generated.
 */
using System.Globalization;
using Vantric.LevelForge;

// Usage: Vantric.LevelForge [--root DIR] [--words DIR] [--packs Id,Id] [--no-daily] [--until yyyy-MM-dd]
// Writes content/Packs/<ResourceID>.txt, content/Packs/Daily.txt and tools/Vantric.LevelForge/report.txt.
var root = FindRoot(Directory.GetCurrentDirectory());
// Stays null unless given, so the default folder is worked out after the loop, from the final
// root, wherever --root stood.
string? words = null;
HashSet<string>? only = null;
var daily = true;
var until = Forge.DAILY_LAST_DAY;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The ++i steps onto the option's value, which keeps the loop from reading that value as
        // an option.
        case "--root": root = args[++i]; break;
        case "--words": words = args[++i]; break;
        // Ids match by exact case, and a space after a comma stays part of the id.
        case "--packs": only = new HashSet<string>(args[++i].Split(','), StringComparer.Ordinal); break;
        case "--no-daily": daily = false; break;
        case "--figures":
            // The content figures of the committed files, without generating anything.
            Console.Write(Figures.Render(ForgeApi.Committed(root)));
            return 0;
        case "--bench":
        {
            // Solver speed over every committed level: the content tests run this check on each.
            var lines = Directory.GetFiles(Path.Combine(root, "content", "Packs"), "*.txt").OrderBy(f => f, StringComparer.Ordinal)
                .SelectMany(f => File.ReadAllText(f).Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).ToArray();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // ToArray forces the lazy query to run here, before the stopwatch is read.
            var results = lines.AsParallel().Select(l => Solver.Solve(l, 2)).ToArray();
            var parallel = watch.Elapsed;
            watch.Restart();
            foreach (var l in lines.Take(2000))
                Solver.Solve(l, 2);
            var single = watch.Elapsed;
            // The divisor matches the Take above when there are fewer than 2000 lines: 500 ms over
            // 2000 levels gives 250 us each.
            Console.WriteLine($"{lines.Length} levels solved in {parallel.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} cores; " +
                $"one core: {single.TotalMilliseconds / Math.Min(2000, lines.Length) * 1000:F0} us per level; " +
                $"nodes mean {results.Average(r => r.Nodes):F0}, max {results.Max(r => r.Nodes)}; unique {results.Count(r => r.Count == 1 && r.Settled)}");
            return 0;
        }
        case "--probe":
        {
            // How often each drawn or brick board can be filled, in 10 tries of the generator's budget.
            var probeLists = new WordLists(words ?? Forge.DefaultWordsFolder(root));
            var masks = DrawnShapes.Names.Select(n => ("shape " + n, DrawnShapes.Mask(n, 0)!)).Concat(BrickMasks.All());
            Parallel.ForEach(masks, m =>
            {
                var theme = m.Item1.StartsWith("tiles", StringComparison.Ordinal) ? "FourSquare" : m.Item1.StartsWith("wall", StringComparison.Ordinal) ? "CrazyEights" : "Shapes";
                var filler = new MaskFiller(probeLists.Theme(theme), probeLists.Common);
                // Each try has its own seed, 0 to 9; failed fills come back null and are dropped,
                // so the count left is the number of successes.
                var fills = Enumerable.Range(0, 10).Select(k => filler.Fill(m.Item2, new Rng((ulong)k), 20_000, richest: theme == "FourSquare")).Where(g => g != null).ToList();
                var runs = MaskFiller.Runs(m.Item2).Count;
                // Average throws on an empty list, hence the zero case; a mean of 6 theme runs out
                // of 12 gives 0.5.
                var share = fills.Count == 0 ? 0 : fills.Average(g => filler.ThemeRuns(m.Item2, g!)) / runs;
                Console.WriteLine($"{fills.Count,2}/10  theme {share,4:P0}  {m.Item1}");
            });
            return 0;
        }
        case "--until": until = DateTime.ParseExact(args[++i], "yyyy-MM-dd", CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
var lists = new WordLists(words ?? Forge.DefaultWordsFolder(root));
Console.WriteLine($"words from {lists.Folder}: {lists.Common.Count} common, {lists.Blocked.Count} blocked; {Environment.ProcessorCount} cores");
var elapsed = Forge.GenerateAll(root, lists, only, daily, until, Console.Out);
foreach (var missing in lists.Missing)
    Console.WriteLine($"missing list (fell back to common words): {missing}");
Console.WriteLine($"generated in {elapsed.TotalSeconds:F1} s");
return 0;

// Climbs from dir itself towards the drive root and returns the nearest folder holding the
// solution file, or dir unchanged when none does.
static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Vantric.slnx")))
            return d.FullName;
    return dir;
}
