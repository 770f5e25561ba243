using System.Diagnostics;
using System.Text;
using Vantric.Content;

namespace Vantric.LevelForge;

/// <summary>Generates whole packs and the daily file: levels in parallel, output in level order, facts attached afterwards.</summary>
public static class Forge
{
    public static readonly DateTime DAILY_FIRST_DAY = new(2019, 1, 27);
    public static readonly DateTime DAILY_LAST_DAY = new(2036, 12, 31);
    public const int DAILY_NO_REPEAT_DAYS = 366;
    public const int DAILY_FACT_STRIDE = 4;

    public static string DefaultWordsFolder(string root) => Path.Combine(root, "tools", "Vantric.LevelForge", "words");

    public static List<GeneratedLevel> GeneratePack(PackEntry pack, WordLists lists, int? onlyIndex = null)
    {
        var packIndex = PackCatalogue.Packs.ToList().IndexOf(pack);
        var levels = new GeneratedLevel[pack.Levels];
        var facts = lists.Facts(pack.ResourceID);
        var planned = PlanFacts(Enumerable.Range(0, pack.Levels).ToList(), facts);
        Parallel.For(0, pack.Levels, i =>
        {
            if (onlyIndex != null && i != onlyIndex)
                return;
            var recipe = PackPlans.ForPack(pack, packIndex, i, lists);
            if (planned.TryGetValue(i, out var fact))
                recipe = PackPlans.Preferring(recipe, fact.Word);
            var watch = Stopwatch.StartNew();
            levels[i] = Generator.Generate(recipe, lists) ?? Generator.Generate(PackPlans.Relaxed(recipe), lists)
                ?? throw new InvalidOperationException($"{pack.ResourceID} level {i + 1}: no level found");
            if (watch.Elapsed.TotalSeconds > 2)
                Console.Error.WriteLine($"slow: {pack.ResourceID} level {i + 1} took {watch.Elapsed.TotalSeconds:F1} s ({levels[i].Attempts} attempts)");
        });
        if (onlyIndex != null)
            return [levels[onlyIndex.Value]];
        Unrepeat(pack, packIndex, levels, lists, planned);
        if (!NAMED_ORDER_PACKS.Contains(pack.ResourceID))
            levels = InGradeOrder(pack, packIndex, levels);
        AttachFacts(levels, facts, planned);
        return levels.ToList();
    }

    /// <summary>
    /// The pack's repeat rules, in level order: no board twice, no two levels sharing more than
    /// <see cref="Figures.MAX_SHARED_WORDS"/> words, no word in more than <see cref="Figures.MAX_LEVELS_PER_WORD"/>
    /// levels. A level that breaks one is made again from later attempts of its own seed, avoiding
    /// the words already used up; if none is found the first one stays (the report shows it).
    /// </summary>
    private static void Unrepeat(PackEntry pack, int packIndex, GeneratedLevel[] levels, WordLists lists, Dictionary<int, Fact> planned)
    {
        var boards = new HashSet<string>(StringComparer.Ordinal);
        var uses = new Dictionary<string, int>(StringComparer.Ordinal);
        var earlier = new List<HashSet<string>>();
        bool Fits(GeneratedLevel l) => !boards.Contains(l.BoardText)
            && l.Words.All(w => uses.GetValueOrDefault(w) < Figures.MAX_LEVELS_PER_WORD)
            && earlier.All(e => l.Words.Count(e.Contains) <= Figures.MAX_SHARED_WORDS);
        for (var i = 0; i < levels.Length; i++)
        {
            if (!Fits(levels[i]))
            {
                var recipe = PackPlans.ForPack(pack, packIndex, i, lists);
                // The planned fact's word is laid only while the pack may still use it.
                if (planned.TryGetValue(i, out var fact) && uses.GetValueOrDefault(fact.Word) < Figures.MAX_LEVELS_PER_WORD)
                    recipe = PackPlans.Preferring(recipe, fact.Word);
                // Words used up, and the words of earlier levels that already share three with it.
                recipe = PackPlans.Avoiding(recipe, uses.Where(u => u.Value >= Figures.MAX_LEVELS_PER_WORD - 1).Select(u => u.Key)
                    .Concat(earlier.Where(e => levels[i].Words.Count(e.Contains) > Figures.MAX_SHARED_WORDS).SelectMany(e => e)));
                GeneratedLevel? fresh = null;
                for (var round = 1; round <= 3 && fresh == null; round++)
                    fresh = Generator.Generate(recipe, lists, round * Generator.MAX_ATTEMPTS, Fits, parallel: true);
                fresh ??= Generator.Generate(PackPlans.Relaxed(recipe), lists, Generator.MAX_ATTEMPTS, Fits, parallel: true);
                if (fresh != null)
                    levels[i] = fresh;
            }
            boards.Add(levels[i].BoardText);
            earlier.Add(levels[i].Words.ToHashSet(StringComparer.Ordinal));
            foreach (var w in levels[i].Words.Distinct())
                uses[w] = uses.GetValueOrDefault(w) + 1;
        }
    }

    /// <summary>
    /// The pack's levels from easiest to hardest, renumbered in their new places. The tutorial stays
    /// first; the Alphabet keeps its letters in order (its cut grows harder instead, see
    /// <see cref="PackPlans"/>). The order is sorted on score plus a weight of mean piece size (and,
    /// in the Big Boards packs, of board size), the weight chosen from a ladder so that the grade rises
    /// (rank correlation) while the pieces grow (last third larger than first third): the weight with
    /// the widest margin over both bars wins, the lightest on a tie.
    /// </summary>
    private static GeneratedLevel[] InGradeOrder(PackEntry pack, int packIndex, GeneratedLevel[] levels)
    {
        var fixedHead = pack.TutorialLevels;
        var big = pack.ResourceID is "Big" or "Bigger" or "Biggest";
        GeneratedLevel[] Order(double weight) => levels.Take(fixedHead)
            .Concat(levels.Skip(fixedHead).OrderBy(l => l.Score + weight * l.MeanPiece + (big ? ORDER_CELL_WEIGHT * l.Cells : 0)).ThenBy(l => l.Recipe.Index)).ToArray();
        double Margin(GeneratedLevel[] order)
        {
            var index = order.Select((_, i) => (double)i).ToList();
            var rho = (Figures.Spearman(index, order.Select(l => (double)l.Grade).ToList()) - Figures.MIN_GRADE_RANK) / (1 - Figures.MIN_GRADE_RANK);
            var rise = Figures.PieceRise(order.Select(l => l.PieceSizes).ToList()) / ORDER_RISE_SCALE;
            var margin = Math.Min(rho, rise);
            if (big)
                margin = Math.Min(margin, (Figures.Spearman(index, order.Select(l => (double)l.Cells).ToList()) - Figures.MIN_GRADE_RANK) / (1 - Figures.MIN_GRADE_RANK));
            return margin;
        }
        var ordered = ORDER_PIECE_WEIGHTS.Select(Order).Select(o => (Order: o, Margin: Margin(o))).Aggregate((a, b) => b.Margin > a.Margin + 1e-9 ? b : a).Order;
        for (var i = 0; i < ordered.Length; i++)
        {
            var fields = ordered[i].Line.Split('|', 2);
            ordered[i].Line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(packIndex + 1) * 1000 + i + 1}|{fields[1]}");
        }
        return ordered;
    }

    public const double ORDER_CELL_WEIGHT = 0.5;

    /// <summary>The weights of mean piece size tried against score when ordering a pack, lightest first.</summary>
    public static readonly double[] ORDER_PIECE_WEIGHTS = [0, 1, 2, 2.5, 3, 4, 5, 6, 8, 10, 13, 16, 20, 25, 30, 40];

    /// <summary>A rise of this many cells counts as much margin as a rank correlation of 1.</summary>
    public const double ORDER_RISE_SCALE = 0.3;

    /// <summary>Packs whose level order is their idea: their levels stay in the order of their names.</summary>
    public static readonly HashSet<string> NAMED_ORDER_PACKS = new(["Alphabet"], StringComparer.Ordinal);

    public static List<GeneratedLevel> GenerateDaily(WordLists lists, DateTime last)
    {
        var days = (int)(last - DAILY_FIRST_DAY).TotalDays + 1;
        var levels = new GeneratedLevel[days];
        var facts = new Dictionary<string, List<Fact>>(StringComparer.Ordinal);
        var planned = new Dictionary<int, Fact>();
        // Planned over the full calendar whatever the length asked for, so a shorter run is a prefix of a longer one.
        var calendar = Math.Max(days, (int)(DAILY_LAST_DAY - DAILY_FIRST_DAY).TotalDays + 1);
        foreach (var day in Enum.GetValues<DayOfWeek>())
        {
            var key = DailyKey(day);
            facts[key] = lists.Facts(key);
            var lines = Enumerable.Range(0, calendar).Where(i => DAILY_FIRST_DAY.AddDays(i).DayOfWeek == day).ToList();
            // Every fourth puzzle of a weekday (or fewer, for a short list) is offered a fact, the list
            // used in turn, so that a fact comes back only after more than a year.
            var list = facts[key];
            if (list.Count == 0)
                continue;
            var stride = Math.Max(DAILY_FACT_STRIDE, (DAILY_NO_REPEAT_DAYS / 7 + list.Count) / list.Count);
            for (var m = stride - 1; m < lines.Count; m += stride)
                planned[lines[m]] = list[m / stride % list.Count];
        }
        LevelRecipe DayRecipe(int i)
        {
            var recipe = PackPlans.ForDay(DAILY_FIRST_DAY.AddDays(i), i, lists);
            return planned.TryGetValue(i, out var fact) ? PackPlans.Preferring(recipe, fact.Word) : recipe;
        }
        Parallel.For(0, days, i =>
        {
            var recipe = DayRecipe(i);
            levels[i] = Generator.Generate(recipe, lists) ?? Generator.Generate(PackPlans.Relaxed(recipe), lists)
                ?? throw new InvalidOperationException($"Daily line {i}: no level found");
        });
        // No board twice within a year: a repeat is made again from later attempts of its own seed.
        var recent = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < days; i++)
        {
            var offset = 0;
            while (recent.TryGetValue(levels[i].BoardText, out var seen) && i - seen < DAILY_NO_REPEAT_DAYS)
            {
                offset += Generator.MAX_ATTEMPTS;
                var recipe = DayRecipe(i);
                levels[i] = Generator.Generate(recipe, lists, offset, parallel: true) ?? throw new InvalidOperationException($"Daily line {i}: no fresh level found");
            }
            recent[levels[i].BoardText] = i;
        }
        foreach (var day in Enum.GetValues<DayOfWeek>())
        {
            var key = DailyKey(day);
            AttachFacts(levels.Where(l => l.Recipe.ThemeKey == key).ToArray(), facts[key], planned, reuse: true);
        }
        return levels.ToList();
    }

    public static string DailyKey(DayOfWeek day) => "daily-" + day.ToString().ToLowerInvariant();

    /// <summary>
    /// Spreads the facts evenly over the given levels (by their index in the file): fact k goes to the
    /// level k + ½ of the way along, so the plan depends only on the fact list and the level count.
    /// </summary>
    public static Dictionary<int, Fact> PlanFacts(List<int> levelIndexes, List<Fact> facts)
    {
        var plan = new Dictionary<int, Fact>();
        var n = Math.Min(facts.Count, levelIndexes.Count);
        for (var k = 0; k < n; k++)
            plan[levelIndexes[(int)((k + 0.5) * levelIndexes.Count / n)]] = facts[k];
        return plan;
    }

    /// <summary>
    /// Gives each level its planned fact when its board holds the fact's word; facts left over go, in
    /// order, to the first levels without a fact whose words hold theirs. Each fact is used once.
    /// </summary>
    /// <param name="reuse">Facts recur by plan (the daily file): only planned facts are given, leftovers are not placed elsewhere.</param>
    private static void AttachFacts(GeneratedLevel[] levels, List<Fact> facts, Dictionary<int, Fact> planned, bool reuse = false)
    {
        var used = new HashSet<Fact>();
        foreach (var level in levels)
            if (planned.TryGetValue(level.Recipe.Index, out var fact) && level.Words.Contains(fact.Word))
            {
                level.Fact = fact.Text;
                used.Add(fact);
            }
        if (reuse)
            return;
        foreach (var fact in facts)
        {
            if (used.Contains(fact))
                continue;
            var level = levels.FirstOrDefault(l => l.Fact == null && l.Words.Contains(fact.Word));
            if (level == null)
                continue;
            level.Fact = fact.Text;
            used.Add(fact);
        }
    }

    public static string LevelText(IEnumerable<GeneratedLevel> levels)
    {
        var sb = new StringBuilder();
        foreach (var level in levels)
            sb.Append(level.Fact == null ? level.Line : Generator.WithFact(level.Line, level.Fact)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Generates everything into content/Packs and writes the report; returns the elapsed time.</summary>
    public static TimeSpan GenerateAll(string root, WordLists lists, IReadOnlyCollection<string>? only, bool daily, DateTime lastDay, TextWriter log)
    {
        var watch = Stopwatch.StartNew();
        var outDir = Path.Combine(root, "content", "Packs");
        Directory.CreateDirectory(outDir);
        var report = new Report();
        // The packs and the daily file are made side by side (each level has its own seed, so the order
        // of work changes no byte), the slow mask-filled packs started first; files, report and log
        // follow catalogue order.
        var packs = PackCatalogue.Packs.Where(p => only == null || only.Contains(p.ResourceID)).ToList();
        var made = new (List<GeneratedLevel> Levels, double Seconds)[packs.Count];
        var dailyTask = daily ? Task.Run(() =>
        {
            var dailyWatch = Stopwatch.StartNew();
            return (Levels: GenerateDaily(lists, lastDay), Seconds: dailyWatch.Elapsed.TotalSeconds);
        }) : null;
        var catalogue = PackCatalogue.Packs.ToList();
        var slowFirst = Enumerable.Range(0, packs.Count)
            .OrderByDescending(k => PackPlans.ForPack(packs[k], catalogue.IndexOf(packs[k]), 0, lists).Kind != BoardKind.Crossword).ThenBy(k => k).ToArray();
        Parallel.ForEach(slowFirst, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 4) }, k =>
        {
            var packWatch = Stopwatch.StartNew();
            made[k] = (GeneratePack(packs[k], lists), packWatch.Elapsed.TotalSeconds);
        });
        for (var k = 0; k < packs.Count; k++)
        {
            var (levels, seconds) = made[k];
            File.WriteAllText(Path.Combine(outDir, packs[k].ResourceID + ".txt"), LevelText(levels));
            report.AddPack(packs[k].ResourceID, PackCatalogue.GetBundle(packs[k].Bundle), levels);
            log.WriteLine($"{packs[k].ResourceID,-14} {levels.Count,3} levels  {seconds,6:F1} s");
        }
        if (dailyTask != null)
        {
            var (levels, seconds) = dailyTask.Result;
            File.WriteAllText(Path.Combine(outDir, PackCatalogue.DAILY_RESOURCE_ID + ".txt"), LevelText(levels));
            report.AddDaily(levels);
            log.WriteLine($"{"Daily",-14} {levels.Count,5} levels  {seconds,6:F1} s");
        }
        watch.Stop();
        if (only == null && daily)
            File.WriteAllText(Path.Combine(root, "tools", "Vantric.LevelForge", "report.txt"), report.Render(watch.Elapsed, lists));
        return watch.Elapsed;
    }
}
