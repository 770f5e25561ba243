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
    /// <summary>Of every ten puzzles of a weekday, this many are offered a fact (a fact never comes back within a year).</summary>
    public const int DAILY_FACT_TENTHS = 8;
    /// <summary>No answer word of this many letters or more comes back within <see cref="DAILY_WORD_GAP_DAYS"/> days.</summary>
    public const int DAILY_WORD_MIN_LENGTH = 3;
    public const int DAILY_WORD_GAP_DAYS = 28;

    /// <summary>The pairs packs and the share of their levels planned a fact (more costs them their grade curve).</summary>
    public static readonly IReadOnlyDictionary<string, double> PAIRS_PACKS = new Dictionary<string, double>(StringComparer.Ordinal) { ["Opposites"] = 2 / 3.0, ["ThisAndThat"] = 0.6 };

    public static string DefaultWordsFolder(string root) => Path.Combine(root, "tools", "Vantric.LevelForge", "words");

    public static List<GeneratedLevel> GeneratePack(PackEntry pack, WordLists lists, int? onlyIndex = null)
    {
        var packIndex = PackCatalogue.Packs.ToList().IndexOf(pack);
        var levels = new GeneratedLevel[pack.Levels];
        var facts = lists.Facts(pack.ResourceID);
        // A level named for its subject (a letter, a shape, a city) carries the fact about that subject.
        var bySubject = Figures.SUBJECT_PACKS.Contains(pack.ResourceID);
        // A pairs board is made of pairs: a planned word and its partner take much of it, so only some
        // levels are planned a fact there (the rest take a fact whose word they happen to hold).
        var plannedFacts = PAIRS_PACKS.TryGetValue(pack.ResourceID, out var share) ? facts.Take((int)(pack.Levels * share)).ToList() : facts;
        var planned = bySubject ? new Dictionary<int, Fact>() : PlanFacts(Enumerable.Range(0, pack.Levels).ToList(), plannedFacts);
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
        if (bySubject)
            foreach (var level in levels)
                level.Fact = facts.FirstOrDefault(f => f.Word == Figures.Subject(level.Recipe.Name))?.Text;
        else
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
        // The tile finale first: its two-letter ends need more of the few two-letter words than any
        // other level, and the levels after it can still step around the ones it takes.
        var order = Enumerable.Range(0, levels.Length).OrderByDescending(i => IsTileFinale(levels[i].Recipe)).ThenBy(i => i);
        foreach (var i in order)
        {
            if (!Fits(levels[i]))
            {
                var recipe = PackPlans.ForPack(pack, packIndex, i, lists);
                // The planned fact's word is laid only while the pack may still use it.
                if (planned.TryGetValue(i, out var fact) && uses.GetValueOrDefault(fact.Word) < Figures.MAX_LEVELS_PER_WORD)
                    recipe = PackPlans.Preferring(recipe, fact.Word);
                // Words used up, and the words of earlier levels that already share three with it. A tile
                // block may take a word's last use and keeps the words of the levels it shares too many
                // with (the repeat check still holds it to the rules): few theme words fit its crossings,
                // and avoiding them would leave the later blocks with common words only.
                var tiles = recipe.Kind == BoardKind.Tiles;
                recipe = PackPlans.Avoiding(recipe, uses.Where(u => u.Value >= Figures.MAX_LEVELS_PER_WORD - (tiles ? 0 : 1)).Select(u => u.Key)
                    .Concat(tiles ? [] : earlier.Where(e => levels[i].Words.Count(e.Contains) > Figures.MAX_SHARED_WORDS).SelectMany(e => e)));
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

    private static bool IsTileFinale(LevelRecipe r) => r.Kind == BoardKind.Tiles && r.Difficulty >= BrickMasks.FINALE_DIFFICULTY;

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
        GeneratedLevel[] Order((double Piece, double Cell) weight) => levels.Take(fixedHead)
            .Concat(levels.Skip(fixedHead).OrderBy(l => l.Score + weight.Piece * l.MeanPiece + (big ? weight.Cell * l.Cells : 0)).ThenBy(l => l.Recipe.Index)).ToArray();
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
        // The Big Boards packs also try lighter and heavier weights of board size, the usual one first.
        var weights = (big ? ORDER_CELL_WEIGHTS : [ORDER_CELL_WEIGHTS[0]]).SelectMany(c => ORDER_PIECE_WEIGHTS.Select(p => (p, c)));
        // Then blends of the two ranks (score and mean piece size), which weigh them evenly whatever their scales.
        var rest = levels.Skip(fixedHead).ToList();
        var scoreRank = Figures.Ranks(rest.Select(l => l.Score).ToList());
        var pieceRank = Figures.Ranks(rest.Select(l => l.MeanPiece).ToList());
        GeneratedLevel[] Blend(double a) => levels.Take(fixedHead)
            .Concat(rest.Select((l, k) => (l, k)).OrderBy(p => a * scoreRank[p.k] + (1 - a) * pieceRank[p.k]).ThenBy(p => p.l.Recipe.Index).Select(p => p.l)).ToArray();
        var orders = weights.Select(Order).Concat(ORDER_RANK_BLENDS.Select(Blend));
        // Among the orders that meet both bars, the one with fewest levels off the curve of their
        // neighbours wins (then the widest margin); without such an order, the widest margin.
        int Outliers(GeneratedLevel[] o) => Figures.CurveOutliers(o.Select(l => l.Grade).ToList()).Count;
        var scored = orders.Select(o => (Order: o, Margin: Margin(o), Outliers: Outliers(o))).ToList();
        var meeting = scored.Where(o => o.Margin >= 1e-9).ToList();
        var ordered = (meeting.Count > 0
            ? meeting.Aggregate((a, b) => b.Outliers < a.Outliers || (b.Outliers == a.Outliers && b.Margin > a.Margin + 1e-9) ? b : a)
            : scored.Aggregate((a, b) => b.Margin > a.Margin + 1e-9 ? b : a)).Order;
        for (var i = 0; i < ordered.Length; i++)
        {
            var fields = ordered[i].Line.Split('|', 2);
            ordered[i].Line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(packIndex + 1) * 1000 + i + 1}|{fields[1]}");
        }
        return ordered;
    }

    /// <summary>The weights of board size tried in the Big Boards packs, the usual one first.</summary>
    public static readonly double[] ORDER_CELL_WEIGHTS = [0.5, 0.25, 0.75, 1, 1.5];

    /// <summary>The weights of mean piece size tried against score when ordering a pack, lightest first.</summary>
    public static readonly double[] ORDER_PIECE_WEIGHTS = [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5, 4, 5, 6, 7, 8, 10, 13, 16, 20, 25, 30, 40, 60, 100];

    /// <summary>Shares of the score's rank in the rank blends tried after the weights.</summary>
    public static readonly double[] ORDER_RANK_BLENDS = [0.9, 0.8, 0.7, 0.6, 0.5];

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
            // Eight puzzles in ten of a weekday are offered a fact, the list used in turn; a fact whose
            // last use is less than a year back is passed over (that puzzle goes without, when all are).
            var list = facts[key];
            if (list.Count == 0)
                continue;
            var lastUse = new Dictionary<Fact, int>();
            var next = 0;
            for (var m = 0; m < lines.Count; m++)
            {
                if (m % 10 >= DAILY_FACT_TENTHS)
                    continue;
                for (var k = 0; k < list.Count; k++)
                {
                    var fact = list[(next + k) % list.Count];
                    if (lastUse.TryGetValue(fact, out var used) && lines[m] - used < DAILY_NO_REPEAT_DAYS)
                        continue;
                    planned[lines[m]] = fact;
                    lastUse[fact] = lines[m];
                    next = (next + k + 1) % list.Count;
                    break;
                }
            }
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
        // In day order: no board twice within a year, and no answer word of three letters or more
        // twice within four weeks. A day that breaks either is made again from later attempts of its
        // own seed, steering clear of the recent words (its fact's word too, when that is recent);
        // where no such board is found the board that repeats fewer words stays (the report counts
        // those days).
        var recentBoards = new Dictionary<string, int>(StringComparer.Ordinal);
        var lastSeen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < days; i++)
        {
            var day = i;
            bool FreshBoard(GeneratedLevel l) => !(recentBoards.TryGetValue(l.BoardText, out var seen) && day - seen < DAILY_NO_REPEAT_DAYS);
            int Repeats(GeneratedLevel l) => l.Words.Count(w => w.Length >= DAILY_WORD_MIN_LENGTH && lastSeen.TryGetValue(w, out var d) && day - d < DAILY_WORD_GAP_DAYS);
            if (!FreshBoard(levels[i]) || Repeats(levels[i]) > 0)
            {
                var recent = lastSeen.Where(e => day - e.Value < DAILY_WORD_GAP_DAYS).Select(e => e.Key).ToList();
                var recipe = DayRecipe(i);
                if (recipe.PreferredWords.Any(recent.Contains))
                    recipe = PackPlans.ForDay(DAILY_FIRST_DAY.AddDays(i), i, lists);
                recipe = PackPlans.Avoiding(recipe, recent);
                GeneratedLevel? fresh = null;
                for (var round = 1; round <= 3 && fresh == null; round++)
                    fresh = Generator.Generate(recipe, lists, round * Generator.MAX_ATTEMPTS, l => FreshBoard(l) && Repeats(l) == 0, parallel: true);
                fresh ??= Generator.Generate(PackPlans.Relaxed(recipe), lists, Generator.MAX_ATTEMPTS, l => FreshBoard(l) && Repeats(l) == 0, parallel: true);
                if (fresh == null && !FreshBoard(levels[i]))
                    fresh = Generator.Generate(recipe, lists, Generator.MAX_ATTEMPTS, FreshBoard, parallel: true) ?? throw new InvalidOperationException($"Daily line {i}: no fresh level found");
                if (fresh != null && (!FreshBoard(levels[i]) || Repeats(fresh) <= Repeats(levels[i])))
                    levels[i] = fresh;
            }
            recentBoards[levels[i].BoardText] = i;
            foreach (var w in levels[i].Words)
                lastSeen[w] = i;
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
