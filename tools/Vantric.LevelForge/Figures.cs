using System.Globalization;
using System.Text;
using Vantric.Content;
using Vantric.Model;

namespace Vantric.LevelForge;

/// <summary>One measured figure of the content: which rule, where, the value, the bar it must clear and whether it does.</summary>
public sealed record Figure(string Rule, string Where, double Value, double Target, bool Ok, string Detail = "")
{
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Numbers are rounded
    /// to three decimals for print but Ok is decided before that, so a value of 0.5996 prints as
    /// 0.6 against a bar of 0.6 and is still SHORT.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(Ok ? "ok  " : "SHORT")} {Rule,-18} {Where,-16} {Value,8:0.###}  (bar {Target:0.###}){(Detail.Length > 0 ? "  " + Detail : "")}");
}

/// <summary>
/// Measures the level files the way a demanding player reads them: piece sizes, repeats, theme words,
/// filler, the difficulty curve, facts and each pack's own idea. Works from the level lines alone (and
/// the word lists), so the report and the content tests measure the same committed text.
/// </summary>
public static class Figures
{
    /// <summary>Packs whose idea is single cells or one shape: the piece-size rules do not apply.</summary>
    public static readonly HashSet<string> ONE_SHAPE_PACKS = new(["LetterMatch", "AllMatch", "SquareOne", "CrazyEights", "FourSquare"], StringComparer.Ordinal);
    /// <summary>The Brick Builder packs: dense boards, so a lower bar for theme words.</summary>
    public static readonly HashSet<string> BRICK_PACKS = new(["CrazyEights", "SquareOne", "FourSquare"], StringComparer.Ordinal);

    public const double MAX_SINGLE_SHARE = 0.15;
    /// <summary>At most this share of a single-hue pack's piece colours are its off-hue accents.</summary>
    public const double MAX_ACCENT_SHARE = 0.1;
    public const double MIN_MEAN_PIECE = 2.6;
    public const double MIN_BENT_SHARE = 0.70;
    public const int MAX_SHARED_WORDS = 3;
    public const int MAX_LEVELS_PER_WORD = 4;
    public const double MIN_THEME_SHARE = 0.70;
    public const double MIN_BRICK_THEME_SHARE = 0.30;
    public const int MIN_THEME_PER_LEVEL = 3;
    public const double MIN_GRADE_RANK = 0.6;
    public const double MIN_FACT_SHARE = 0.60;
    /// <summary>Packs whose levels are named for their subject (a letter, a shape, a city): a level's fact is about that subject.</summary>
    public static readonly HashSet<string> SUBJECT_PACKS = new(["Alphabet", "Shapes", "Cities"], StringComparer.Ordinal);
    /// <summary>The Celebrities packs: every level's fact names a person of its board in full.</summary>
    public static readonly HashSet<string> CELEBRITY_PACKS = new(["Actors", "Athletes", "Musicians"], StringComparer.Ordinal);
    /// <summary>The most grade steps a level may sit off the line through its neighbours.</summary>
    public const double MAX_CURVE_STEP = 2;
    /// <summary>Rank correlation of weekday (Monday first) with grade over a year of dailies.</summary>
    public const double MIN_WEEKDAY_RANK = 0.6;
    public const int MIN_SHAPE_WORD_LEVELS = 24;
    public const double MIN_PARTNERED = 0.80;
    public const int MIN_TILES = 12;

    /// <summary>What the figures know of one level line.</summary>
    public sealed class Measured
    {
        public required string Pack { get; init; }
        public required int Index { get; init; }
        public required string Board { get; init; }
        public required string Name { get; init; }
        public required List<string> Words { get; init; }
        public required List<PieceModel> Pieces { get; init; }
        public required int Grade { get; init; }
        public required int Cells { get; init; }
        public required bool HasFact { get; init; }
        public required string BlocksDefinition { get; init; }
        public required int[] ColourSlots { get; init; }
        /// <summary>The fact as written in the level line (a line break as the two characters \n), or null.</summary>
        public string? Fact { get; init; }
        /// <summary>Two pieces that touch on the board spawn side by side as they sit there.</summary>
        public bool SpawnGivesAway { get; init; }
    }

    /// <summary>True when two pieces of the level that touch on the board spawn as they sit there (see <see cref="SpawnLayout.GivesAway"/>).</summary>
    public static bool SpawnGivesAway(Level level, List<PieceModel> pieces)
    {
        var spawns = level.BlockSpawnPositions;
        if (spawns == null)
            return false;
        var keys = PieceModel.SortKeys(pieces.Select(p => p.Key));
        var at = keys.Select((k, i) => (k, i)).Where(e => e.i < spawns.Count).ToDictionary(e => e.k, e => spawns[e.i]);
        for (var a = 0; a < pieces.Count; a++)
            for (var b = a + 1; b < pieces.Count; b++)
                if (at.TryGetValue(pieces[a].Key, out var sa) && at.TryGetValue(pieces[b].Key, out var sb) && SpawnLayout.GivesAway(pieces[a], sa, pieces[b], sb))
                    return true;
        return false;
    }

    /// <summary>The subject of a named level: "Letter B" is B, "Hourglass" HOURGLASS, "New York" NEWYORK.</summary>
    public static string Subject(string name)
    {
        var letters = new string(name.ToUpperInvariant().Where(char.IsAsciiLetterUpper).ToArray());
        return name.StartsWith("Letter ", StringComparison.Ordinal) && letters.Length == 7 ? letters[6..] : letters;
    }

    public static Measured Measure(string pack, int index, string line)
    {
        var level = new Level(index, line, 0);
        var board = new BoardModel();
        board.Load(level.BoardDefinition, level.BlocksDefinition);
        var pieces = PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
        return new Measured
        {
            Pack = pack, Index = index, Board = level.BoardDefinition.ToLowerInvariant(), Name = level.Name,
            Words = board.SolutionWords.Select(w => w.ToUpperInvariant()).OrderBy(w => w, StringComparer.Ordinal).ToList(),
            Pieces = pieces, Grade = Difficulty.Grade(Difficulty.Score(pieces, board)), Cells = board.CellCount,
            HasFact = level.PostFact != null, BlocksDefinition = level.BlocksDefinition, ColourSlots = level.BlockColors,
            Fact = level.PostFact?.Replace("\n", "\\n", StringComparison.Ordinal),
            SpawnGivesAway = SpawnGivesAway(level, pieces),
        };
    }

    /// <summary>Every figure over the given pack files (in catalogue order) and the daily file's first year.</summary>
    public static List<Figure> All(IReadOnlyDictionary<string, string[]> packLines, string[] dailyLines, WordLists lists)
    {
        var packs = PackCatalogue.Packs.Where(p => packLines.ContainsKey(p.ResourceID))
            .Select(p => (Entry: p, Levels: packLines[p.ResourceID].Select((l, i) => Measure(p.ResourceID, i, l)).ToList())).ToList();
        var dailyAll = dailyLines.AsParallel().AsOrdered().Select((l, i) => Measure("Daily", i, l)).ToList();
        var daily = dailyAll.Take(Forge.DAILY_NO_REPEAT_DAYS).ToList();
        var figures = new List<Figure>();
        foreach (var (entry, levels) in packs)
        {
            Pieces(figures, entry, levels);
            Repeats(figures, entry.ResourceID, levels);
            Themes(figures, entry.ResourceID, levels, lists);
            Curve(figures, entry.ResourceID, levels);
            Gimmicks(figures, entry.ResourceID, levels, lists);
            figures.Add(new("facts in pack", entry.ResourceID, levels.Count(l => l.HasFact), 1, levels.Any(l => l.HasFact)));
            PackFacts(figures, entry.ResourceID, levels, lists);
            Floor(figures, entry.ResourceID, levels, lists);
            Outliers(figures, entry.ResourceID, levels);
            SpawnPairs(figures, entry.ResourceID, levels);
            Colours(figures, entry.ResourceID, levels, lists);
        }
        Filler(figures, packs.SelectMany(p => p.Levels).Concat(daily), lists);
        var all = packs.SelectMany(p => p.Levels).ToList();
        if (all.Count > 0)
        {
            var share = all.Count(l => l.HasFact) / (double)all.Count;
            figures.Add(new("fact share", "all packs", share, MIN_FACT_SHARE, share >= MIN_FACT_SHARE));
        }
        Spelling(figures, all.Concat(dailyAll), lists);
        if (all.Count > 0)
        {
            // No fact twice over the packs (the dailies bring theirs back after a year).
            var twice = all.Where(l => l.Fact != null).GroupBy(l => l.Fact!, StringComparer.Ordinal).Where(g => g.Count() > 1).ToList();
            figures.Add(new("duplicate facts", "all packs", twice.Count, 0, twice.Count == 0,
                string.Join(", ", twice.Take(4).Select(g => string.Join(" = ", g.Select(l => $"{l.Pack} {l.Index + 1}"))))));
        }
        if (dailyAll.Count > 0)
        {
            DailyFigures(figures, dailyAll, lists);
            SpawnPairs(figures, "Daily", dailyAll);
        }
        // No board twice in the whole game: the packs and a year of dailies.
        var boards = all.Concat(daily).GroupBy(l => l.Board, StringComparer.Ordinal).Where(g => g.Count() > 1).ToList();
        figures.Add(new("same board", "game", boards.Count, 0, boards.Count == 0,
            string.Join(", ", boards.Take(4).Select(g => string.Join(" = ", g.Select(l => $"{l.Pack} {l.Index + 1}"))))));
        Bundles(figures, packs);
        if (Palettes.RootOf(lists.Folder) is { } root)
            figures.AddRange(Palettes.ThemeFigures(root));
        return figures;
    }

    /// <summary>
    /// Shares and means are taken over the pieces of the whole pack pooled, so a level with many
    /// pieces weighs more. The pack needs at least one piece, because Average throws on an empty
    /// list.
    /// </summary>
    private static void Pieces(List<Figure> figures, PackEntry entry, List<Measured> levels)
    {
        var id = entry.ResourceID;
        var pieces = levels.SelectMany(l => l.Pieces).ToList();
        // Bent gets this figure on top of the usual size rules below, as it is not a one-shape
        // pack.
        if (id == "Bent")
        {
            var bent = pieces.Count(p => new Shape("", p.Cells.Select(c => (c.LocalX, c.LocalY))).IsBent) / (double)pieces.Count;
            figures.Add(new("bent share", id, bent, MIN_BENT_SHARE, bent >= MIN_BENT_SHARE));
        }
        if (ONE_SHAPE_PACKS.Contains(id))
            return;
        var single = pieces.Count(p => p.Cells.Count == 1) / (double)pieces.Count;
        figures.Add(new("single-cell share", id, single, MAX_SINGLE_SHARE, single <= MAX_SINGLE_SHARE));
        var mean = pieces.Average(p => p.Cells.Count);
        figures.Add(new("mean piece", id, mean, MIN_MEAN_PIECE, mean >= MIN_MEAN_PIECE));
        var rise = PieceRise(levels.Select(l => (IReadOnlyList<int>)l.Pieces.Select(p => p.Cells.Count).ToList()).ToList());
        // The rise must be above 0: pieces that stay the same size throughout do not pass.
        figures.Add(new("piece size rise", id, rise, 0, rise > 0));
        var bundle = PackCatalogue.GetBundle(entry.Bundle);
        if (bundle.Difficulty != PackCatalogue.BUNDLE_DIFFICULTY_EASY)
        {
            var fours = pieces.Count(p => p.Cells.Count == 4);
            var fives = pieces.Count(p => p.Cells.Count == 5);
            // The smaller of the two counts is the value, so both sizes must occur: 7 pieces of
            // four cells and none of five give 0 against a bar of 1.
            figures.Add(new("4- and 5-cell", id, Math.Min(fours, fives), 1, fours > 0 && fives > 0, $"{fours} of 4, {fives} of 5"));
        }
    }

    private static void Repeats(List<Figure> figures, string id, List<Measured> levels)
    {
        var worst = 0;
        var worstPair = "";
        for (var a = 0; a < levels.Count; a++)
            for (var b = a + 1; b < levels.Count; b++)
            {
                // Intersect yields distinct words, so a word that stands twice in a level counts
                // once here.
                var shared = levels[a].Words.Intersect(levels[b].Words, StringComparer.Ordinal).Count();
                // Strictly greater, so of several equally bad pairs the first in level order is
                // named.
                if (shared > worst)
                {
                    worst = shared;
                    worstPair = $"levels {a + 1} and {b + 1}";
                }
            }
        figures.Add(new("shared words", id, worst, MAX_SHARED_WORDS, worst <= MAX_SHARED_WORDS, worstPair));
        // Ties on the count are broken by the word itself, so the same content names the same word
        // each run. A pack without words gives null, which is read as 0 below.
        var counts = levels.SelectMany(l => l.Words).GroupBy(w => w, StringComparer.Ordinal).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).FirstOrDefault();
        var most = counts?.Count() ?? 0;
        figures.Add(new("levels per word", id, most, MAX_LEVELS_PER_WORD, most <= MAX_LEVELS_PER_WORD, counts?.Key ?? ""));
        var plurals = levels.Where(l => PluralPair(l.Words) != null).ToList();
        figures.Add(new("word and plural", id, plurals.Count, 0, plurals.Count == 0,
            string.Join(", ", plurals.Take(3).Select(l => $"{l.Index + 1}: {PluralPair(l.Words)}"))));
    }

    /// <summary>A word of the list together with its plural (or -S / -ES form), or null.</summary>
    public static string? PluralPair(IReadOnlyCollection<string> words)
    {
        // A set passed in is used as it is, with its own comparer; a list is copied into an
        // ordinal set for quick look-ups.
        var set = words as ISet<string> ?? new HashSet<string>(words, StringComparer.Ordinal);
        foreach (var w in words)
        {
            foreach (var p in PluralsOf(w))
                if (set.Contains(p))
                    return $"{w}/{p}";
        }
        return null;
    }

    /// <summary>
    /// Candidates come from spelling alone and need not be real words, which does no harm as a
    /// candidate matters only if the level holds it. Words must be upper case. WOLF gives WOLFS,
    /// WOLFES and WOLVES; KNIFE gives KNIFES, KNIFEES and KNIVES; BERRY gives BERRIES besides the
    /// first two forms.
    /// </summary>
    public static IEnumerable<string> PluralsOf(string w)
    {
        yield return w + "S";
        yield return w + "ES";
        if (w.EndsWith('Y') && w.Length > 2)
            yield return w[..^1] + "IES";
        if (w.EndsWith('F'))
            yield return w[..^1] + "VES";
        if (w.EndsWith("FE", StringComparison.Ordinal))
            yield return w[..^2] + "VES";
    }

    /// <summary>The words that count as members of a pack's category: its theme list and its pairs or groups.</summary>
    public static HashSet<string> Members(string id, WordLists lists)
    {
        // A new set, so the union below does not write into the theme list held by the word lists.
        var set = new HashSet<string>(lists.Theme(id), StringComparer.Ordinal);
        foreach (var g in lists.Groups("pairs", id).Concat(lists.Groups("groups", id)))
            set.UnionWith(g);
        return set;
    }

    private static void Themes(List<Figure> figures, string id, List<Measured> levels, WordLists lists)
    {
        var members = Members(id, lists);
        // A pack with neither a theme list nor pairs or groups has nothing to be measured against
        // and gets no theme figure.
        if (members.Count == 0)
            return;
        var words = levels.Sum(l => l.Words.Count);
        var inTheme = levels.Sum(l => l.Words.Count(members.Contains));
        // The floor of 1 turns a pack without words into a share of 0 instead of 0 / 0.
        var share = inTheme / (double)Math.Max(1, words);
        var bar = BRICK_PACKS.Contains(id) ? MIN_BRICK_THEME_SHARE : MIN_THEME_SHARE;
        figures.Add(new("theme share", id, share, bar, share >= bar));
        // Brick packs are judged on the pooled share alone, not level by level.
        if (BRICK_PACKS.Contains(id))
            return;
        // The tutorial is two crossing words by design.
        var tutorial = PackCatalogue.GetPack(id)?.TutorialLevels ?? 0;
        // Tutorial levels are skipped here but do count in the share above. The sort is stable, so
        // the earliest of equally poor levels is named. At least one level must remain after the
        // tutorial, or First throws.
        var least = levels.Skip(tutorial).OrderBy(l => l.Words.Count(members.Contains)).First();
        var fewest = least.Words.Count(members.Contains);
        figures.Add(new("theme per level", id, fewest, MIN_THEME_PER_LEVEL, fewest >= MIN_THEME_PER_LEVEL, $"level {least.Index + 1}"));
    }

    private static void Filler(List<Figure> figures, IEnumerable<Measured> levels, WordLists lists)
    {
        // Sets, so the figures count different words, however many levels hold each; being sorted,
        // they also print in a fixed order.
        var bad = new SortedSet<string>(StringComparer.Ordinal);
        var blocked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in levels)
        {
            // Daily lines have no single pack theme, so members stays null and they are checked
            // for blocked words only.
            var key = l.Pack == "Daily" ? null : l.Pack;
            var members = key == null ? null : Members(key, lists);
            foreach (var w in l.Words)
            {
                if (lists.Blocked.Contains(w))
                    blocked.Add(w);
                // A word outside the theme passes if it is common; the children's list excuses it
                // only in packs whose id starts with Kids.
                if (members != null && !members.Contains(w) && !lists.CommonSet.Contains(w) && !(l.Pack.StartsWith("Kids", StringComparison.Ordinal) && lists.CommonKidsSet.Contains(w)))
                    bad.Add(w);
            }
        }
        figures.Add(new("blocked words", "game", blocked.Count, 0, blocked.Count == 0, string.Join(" ", blocked.Take(12))));
        figures.Add(new("uncommon filler", "packs", bad.Count, 0, bad.Count == 0, string.Join(" ", bad.Take(12))));
    }

    private static void Curve(List<Figure> figures, string id, List<Measured> levels)
    {
        // One or two levels are too few for a rank correlation to say anything about a curve.
        if (levels.Count < 3)
            return;
        // Grades are whole numbers and often tie, which Spearman handles with mean ranks. Single
        // dips are allowed as long as the trend over the pack is strong enough.
        var rho = Spearman(levels.Select(l => (double)l.Index).ToList(), levels.Select(l => (double)l.Grade).ToList());
        figures.Add(new("grade rank", id, rho, MIN_GRADE_RANK, rho >= MIN_GRADE_RANK));
        if (id is "Big" or "Bigger" or "Biggest")
        {
            var size = Spearman(levels.Select(l => (double)l.Index).ToList(), levels.Select(l => (double)l.Cells).ToList());
            figures.Add(new("board size rank", id, size, MIN_GRADE_RANK, size >= MIN_GRADE_RANK));
        }
    }

    private static void Gimmicks(List<Figure> figures, string id, List<Measured> levels, WordLists lists)
    {
        switch (id)
        {
            case "Shapes":
            {
                // The level's name must be one of its own words. Only the letters A to Z are kept,
                // so a name like "Ice Cream" is sought as ICECREAM.
                var holding = levels.Count(l => l.Words.Contains(new string(l.Name.ToUpperInvariant().Where(char.IsAsciiLetterUpper).ToArray())));
                figures.Add(new("shape word", id, holding, MIN_SHAPE_WORD_LEVELS, holding >= MIN_SHAPE_WORD_LEVELS));
                break;
            }
            case "Opposites":
            case "ThisAndThat":
            {
                var pairs = lists.Groups("pairs", id);
                var words = 0;
                var partnered = 0;
                foreach (var l in levels)
                    foreach (var w in l.Words)
                    {
                        words++;
                        // The partner must be a different word of the same group in the same
                        // level. HOT, COLD and TREE with the pair HOT/COLD give 2 of 3, or 0.667,
                        // below the bar of 0.80.
                        if (pairs.Any(p => p.Contains(w) && p.Any(o => o != w && l.Words.Contains(o))))
                            partnered++;
                    }
                var share = partnered / (double)Math.Max(1, words);
                figures.Add(new("partnered", id, share, MIN_PARTNERED, share >= MIN_PARTNERED));
                break;
            }
            case "CrazyEights":
            {
                var stacked = levels.Count(l => Stacked(l.BlocksDefinition));
                figures.Add(new("stacked bricks", id, stacked, 0, stacked == 0, "levels with a brick right over another"));
                break;
            }
            case "FourSquare":
            {
                // The bar is for the pack's fullest level, so one level with enough tiles is
                // sufficient.
                var most = levels.Max(l => l.Pieces.Count);
                figures.Add(new("most tiles", id, most, MIN_TILES, most >= MIN_TILES));
                break;
            }
        }
    }

    /// <summary>True when some brick lies exactly over another (a column seam, not a running bond).</summary>
    public static bool Stacked(string blocks)
    {
        var rows = blocks.Split(';');
        // One span per piece letter: its row and its first and last column. This describes a brick
        // that is one row high; for a taller piece the row would be the last one seen.
        var spans = new Dictionary<char, (int Row, int From, int To)>();
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
            {
                var k = rows[y][x];
                // A star belongs to no brick.
                if (k == '*')
                    continue;
                spans[k] = spans.TryGetValue(k, out var s) ? (y, s.From, x) : (y, x, x);
            }
        var set = spans.Values.ToHashSet();
        // Both ends must match one row down. In "aabb;ccdd" a covers columns 0 to 1 and so does c
        // below it, which is stacked. In "aabb;*ccd" c covers 1 to 2 and d only 3, so no brick
        // matches the one above.
        return set.Any(s => set.Contains((s.Row + 1, s.From, s.To)));
    }

    // Touching pieces in colours far enough apart to read as two pieces, in the pack's theme.
    private static void Colours(List<Figure> figures, string id, List<Measured> levels, WordLists lists)
    {
        // Null means there are no distances for this theme, and then neither colour figure is
        // made.
        var d = Palettes.Distances(Palettes.RootOf(lists.Folder), Palettes.ThemeOf(id));
        if (d == null)
            return;
        var close = levels.Where(l =>
        {
            var (_, touching) = Palettes.Adjacency(l.Pieces);
            // One pair of touching pieces that is too close fails the whole level; a level in
            // which no pieces touch passes.
            return touching.Count > 0 && Palettes.WorstTouch(touching, l.ColourSlots, d) < Palettes.MIN_ADJACENT_DELTA_E;
        }).ToList();
        figures.Add(new("touching colours", id, close.Count, 0, close.Count == 0,
            close.Count == 0 ? "" : $"levels under {Palettes.MIN_ADJACENT_DELTA_E} dE: " + string.Join(" ", close.Take(8).Select(l => l.Index + 1))));
        // A single-hue theme's pieces keep to its hue: its accents only where touching pieces need them.
        var off = Palettes.OffHue(Palettes.RootOf(lists.Folder), Palettes.ThemeOf(id));
        // Null means the theme has no single hue to keep to, so there is no accent share.
        if (off == null)
            return;
        int shown = 0, accents = 0;
        foreach (var l in levels)
        {
            var (typeOf, _) = Palettes.Adjacency(l.Pieces);
            // Counts piece types, not pieces: types are numbered from 0, so the highest plus 1 is
            // their number. The test for an empty array is there because Max throws on one.
            for (var t = 0; t < (typeOf.Length == 0 ? 0 : typeOf.Max() + 1); t++)
            {
                shown++;
                // Both indexes wrap: with four slots, type 5 takes slot 1, and that slot is then
                // wrapped to the length of the theme's table.
                if (off[l.ColourSlots[t % l.ColourSlots.Length] % off.Length])
                    accents++;
            }
        }
        var share = shown == 0 ? 0 : accents / (double)shown;
        figures.Add(new("hue accents", id, share, MAX_ACCENT_SHARE, share <= MAX_ACCENT_SHARE, "share of shown piece colours off the theme's hue"));
    }

    /// <summary>The word a fact was written for, found by its text in the given fact list, or null.</summary>
    private static string? FactWord(string? text, List<Fact> facts) =>
        text == null ? null : facts.FirstOrDefault(f => f.Text == text)?.Word;

    /// <summary>True when the fact is about its level: its word is the level's subject (named levels) or a word of its board.</summary>
    public static bool FactFits(string pack, string levelName, IReadOnlyCollection<string> words, string? factWord) =>
        factWord != null && (SUBJECT_PACKS.Contains(pack) ? factWord == Subject(levelName) : words.Contains(factWord));

    private static void PackFacts(List<Figure> figures, string id, List<Measured> levels, WordLists lists)
    {
        var facts = lists.Facts(id);
        var share = levels.Count(l => l.Fact != null) / (double)levels.Count;
        figures.Add(new("fact coverage", id, share, MIN_FACT_SHARE, share >= MIN_FACT_SHARE));
        var wrong = levels.Where(l => l.Fact != null && !FactFits(id, l.Name, l.Words, FactWord(l.Fact, facts))).ToList();
        figures.Add(new("fact subject", id, wrong.Count, 0, wrong.Count == 0,
            wrong.Count == 0 ? "" : "facts about another subject on levels " + string.Join(" ", wrong.Take(8).Select(l => l.Index + 1))));
        if (!CELEBRITY_PACKS.Contains(id))
            return;
        var named = levels.Count(l => l.Fact != null && NamesInFull(l.Fact, l.Words));
        figures.Add(new("full name", id, named / (double)levels.Count, 1, named == levels.Count, "levels whose fact names a person of the board in full"));
    }

    /// <summary>
    /// True when the text names one of the words (a surname) in full: a capitalised first name right
    /// before it ("Tom Hanks", "Shaquille O'Neal", "Ludwig van Beethoven"), or, for a one-word stage
    /// name, the name given at birth right after it ("Pelé, born Edson Arantes do Nascimento").
    /// </summary>
    public static bool NamesInFull(string text, IReadOnlyCollection<string> words)
    {
        var tokens = text.Split([' ', '\u00A0'], StringSplitOptions.RemoveEmptyEntries);
        static bool Name(string token)
        {
            var t = token.TrimStart('“', '"', '(').TrimEnd(',');
            return t.Length >= 2 && char.IsUpper(t[0]) && t.Skip(1).All(c => char.IsLetter(c) || c is '.' or '-' or '\'');
        }
        for (var i = 0; i < tokens.Length; i++)
        {
            var plain = Plain(tokens[i]);
            if (plain.Length < 2 || !words.Contains(plain))
                continue;
            var j = i - 1;
            while (j >= 0 && NAME_PARTICLES.Contains(tokens[j]))
                j--;
            if (j >= 0 && Name(tokens[j]) && !NOT_FIRST_NAMES.Contains(tokens[j]))
                return true;
            if (tokens[i].EndsWith(',') && i + 2 < tokens.Length && tokens[i + 1] == "born" && Name(tokens[i + 2]))
                return true;
        }
        return false;
    }

    // Capitalised words that start a sentence, not a name ("The Beatles").
    private static readonly HashSet<string> NOT_FIRST_NAMES = new(["The", "A", "An", "In", "On", "At", "By", "With", "And", "Of", "For", "From", "When", "As", "Both"], StringComparer.Ordinal);

    private static readonly HashSet<string> NAME_PARTICLES = new(["van", "von", "de", "da", "di", "du", "der", "del", "le", "la"], StringComparer.Ordinal);

    /// <summary>A word of a text as a board spells it: letters only, upper case, accents dropped ("O'Neal's" is ONEAL).</summary>
    public static string Plain(string token)
    {
        var t = token.EndsWith("'s", StringComparison.Ordinal) || token.EndsWith("’s", StringComparison.Ordinal) ? token[..^2] : token;
        var decomposed = t.Normalize(NormalizationForm.FormD);
        return new string(decomposed.Where(char.IsAsciiLetter).Select(char.ToUpperInvariant).ToArray());
    }

    /// <summary>
    /// Packs whose lists are a vocabulary rather than a subject: every answer word there clears the
    /// frequency floor. Elsewhere the pack's own theme words may be rarer (DUGONG in Sea Life).
    /// </summary>
    public static readonly HashSet<string> VOCABULARY_PACKS = new(["Intro", "Alphabet", "Anagrams", "Opposites", "ThisAndThat", "RoundWords",
        "Bent", "Big", "Bigger", "Biggest", "LetterMatch", "WordMatch", "AllMatch"], StringComparer.Ordinal);

    private static void Floor(List<Figure> figures, string id, List<Measured> levels, WordLists lists)
    {
        if (lists.Known == null)
            return;
        var own = VOCABULARY_PACKS.Contains(id) ? [] : Members(id, lists);
        var words = levels.SelectMany(l => l.Words).ToList();
        var under = words.Where(w => !lists.Known.Contains(w)).ToList();
        var bad = under.Where(w => !own.Contains(w)).Distinct().OrderBy(w => w, StringComparer.Ordinal).ToList();
        figures.Add(new("under the floor", id, bad.Count, 0, bad.Count == 0,
            string.Create(CultureInfo.InvariantCulture, $"share of answer words under the floor {under.Count / (double)Math.Max(1, words.Count):0.###}") + (bad.Count == 0 ? "" : ": " + string.Join(" ", bad.Take(10)))));
    }

    /// <summary>
    /// Levels whose grade sits more than <see cref="MAX_CURVE_STEP"/> off the straight line through
    /// their neighbours (up to two on each side). The worst is taken out first and the rest judged
    /// again without it, so one stray level does not make its neighbours look stray too.
    /// </summary>
    public static List<int> CurveOutliers(IReadOnlyList<int> grades)
    {
        var outliers = new List<int>();
        while (true)
        {
            var kept = Enumerable.Range(0, grades.Count).Where(i => !outliers.Contains(i)).ToList();
            var (worst, off) = (-1, 0.0);
            for (var k = 0; k < kept.Count; k++)
            {
                var near = kept.Skip(Math.Max(0, k - 2)).Take(k - Math.Max(0, k - 2)).Concat(kept.Skip(k + 1).Take(2)).ToList();
                if (near.Count < 2)
                    continue;
                double mx = near.Average(), my = near.Average(j => grades[j]);
                var sxx = near.Sum(j => (j - mx) * (j - mx));
                var slope = sxx == 0 ? 0 : near.Sum(j => (j - mx) * (grades[j] - my)) / sxx;
                var d = Math.Abs(grades[kept[k]] - (my + slope * (kept[k] - mx)));
                if (d > off)
                    (worst, off) = (kept[k], d);
            }
            if (worst < 0 || off <= MAX_CURVE_STEP)
                break;
            outliers.Add(worst);
        }
        outliers.Sort();
        return outliers;
    }

    private static void SpawnPairs(List<Figure> figures, string id, List<Measured> levels)
    {
        var giving = levels.Where(l => l.SpawnGivesAway).ToList();
        figures.Add(new("solved spawn pairs", id, giving.Count, 0, giving.Count == 0,
            giving.Count == 0 ? "" : "levels " + string.Join(" ", giving.Take(8).Select(l => l.Index + 1))));
    }

    private static void Outliers(List<Figure> figures, string id, List<Measured> levels)
    {
        var outliers = CurveOutliers(levels.Select(l => l.Grade).ToList());
        figures.Add(new("curve outliers", id, outliers.Count, 0, outliers.Count == 0,
            outliers.Count == 0 ? "" : "levels " + string.Join(" ", outliers.Select(i => i + 1))));
    }

    /// <summary>British spellings a fact must not use (the boards are American).</summary>
    private static readonly System.Text.RegularExpressions.Regex BRITISH = new(
        @"\b\w*(colour|favour|flavour|harbour|honour|labour|neighbour|behaviour|humour|rumour|centre|metre|litre|theatre|fibre|calibre|sabre|organis|realis|recognis|apologis|travell|jewellery|aluminium|programme|catalogue|moustache|pyjama|tyre|cheque|plough|mould|defence|licence|offence|grey|storey|aeroplane|whilst|amongst)\w*\b",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>British board words whose American twin the game uses.</summary>
    public static readonly HashSet<string> BRITISH_WORDS = new(["OCHRE", "CRISPS", "LOLLY", "AXE", "COLOUR", "CENTRE", "THEATRE", "METRE", "LITRE", "GREY",
        "TYRE", "MOULD", "PLOUGH", "HARBOUR", "FLAVOUR", "HUMOUR", "ARMOUR", "FIBRE", "SABRE", "JEWELLERY", "PYJAMAS", "CHEQUE", "KERB", "GAOL", "NAPPY"], StringComparer.Ordinal);

    private static void Spelling(List<Figure> figures, IEnumerable<Measured> levels, WordLists lists)
    {
        var facts = new SortedSet<string>(StringComparer.Ordinal);
        var words = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in levels)
        {
            if (l.Fact != null && BRITISH.Match(l.Fact) is { Success: true } m)
                facts.Add(m.Value);
            words.UnionWith(l.Words.Where(BRITISH_WORDS.Contains));
        }
        figures.Add(new("British spelling", "game", facts.Count + words.Count, 0, facts.Count + words.Count == 0, string.Join(" ", facts.Concat(words).Take(12))));
    }

    private static void DailyFigures(List<Figure> figures, List<Measured> daily, WordLists lists)
    {
        var facts = Enum.GetValues<DayOfWeek>().ToDictionary(d => d, d => lists.Facts(Forge.DailyKey(d)));
        DayOfWeek Day(Measured l) => Forge.DAILY_FIRST_DAY.AddDays(l.Index).DayOfWeek;
        var share = daily.Count(l => l.Fact != null) / (double)daily.Count;
        figures.Add(new("fact coverage", "Daily", share, MIN_FACT_SHARE, share >= MIN_FACT_SHARE));
        var wrong = daily.Count(l => l.Fact != null && !FactFits("Daily", l.Name, l.Words, FactWord(l.Fact, facts[Day(l)])));
        figures.Add(new("fact subject", "Daily", wrong, 0, wrong == 0));
        // A daily fact comes back only after a year.
        var lastFact = new Dictionary<string, int>(StringComparer.Ordinal);
        var soon = 0;
        var lastWord = new Dictionary<string, int>(StringComparer.Ordinal);
        var themeRepeats = 0;
        var glueRepeats = 0;
        var glue = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in daily)
        {
            if (l.Fact != null)
            {
                if (lastFact.TryGetValue(l.Fact, out var f) && l.Index - f < Forge.DAILY_NO_REPEAT_DAYS)
                    soon++;
                lastFact[l.Fact] = l.Index;
            }
            var theme = Members(Forge.DailyKey(Day(l)), lists);
            var repeated = l.Words.Where(w => w.Length >= Forge.DAILY_WORD_MIN_LENGTH && lastWord.TryGetValue(w, out var d) && l.Index - d < Forge.DAILY_WORD_GAP_DAYS).ToList();
            if (repeated.Any(theme.Contains))
                themeRepeats++;
            else if (repeated.Count > 0)
            {
                glueRepeats++;
                glue.UnionWith(repeated);
            }
            foreach (var w in l.Words)
                lastWord[w] = l.Index;
        }
        figures.Add(new("daily fact repeat", "Daily", soon, 0, soon == 0, "facts back within a year"));
        figures.Add(new("daily repeats", "Daily", themeRepeats, 0, themeRepeats == 0,
            string.Create(CultureInfo.InvariantCulture, $"days with a theme word of 3+ letters seen in the {Forge.DAILY_WORD_GAP_DAYS} days before, of {daily.Count}")));
        var glueShare = glueRepeats / (double)daily.Count;
        figures.Add(new("daily glue repeats", "Daily", glueShare, MAX_DAILY_GLUE_SHARE, glueShare <= MAX_DAILY_GLUE_SHARE,
            string.Create(CultureInfo.InvariantCulture, $"{glueRepeats} days whose only repeats are crossing words: ") + string.Join(" ", glue.Take(12))));
        // The week grows harder: Monday easiest, the weekend hardest, over the first year.
        var year = daily.Take(Forge.DAILY_NO_REPEAT_DAYS).ToList();
        var weekday = year.Select(l => (double)(((int)Day(l) + 6) % 7)).ToList();
        var rho = Spearman(weekday, year.Select(l => (double)l.Grade).ToList());
        var means = Enumerable.Range(0, 7).Select(w => year.Where(l => (((int)Day(l) + 6) % 7) == w).Average(l => l.Grade)).ToList();
        var mondayEasiest = means.Skip(1).All(m => m > means[0]);
        figures.Add(new("weekday grade rank", "Daily", rho, MIN_WEEKDAY_RANK, rho >= MIN_WEEKDAY_RANK && mondayEasiest,
            "mean grade Mon..Sun " + string.Join(" ", means.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))));
        var least = daily.Min(l => l.Grade);
        figures.Add(new("daily least grade", "Daily", least, PackPlans.DAILY_MIN_GRADE, least >= PackPlans.DAILY_MIN_GRADE));
    }

    /// <summary>Days whose only repeats within four weeks are crossing words (where no other fill was found): at most this share.</summary>
    public const double MAX_DAILY_GLUE_SHARE = 0.02;

    private static void Bundles(List<Figure> figures, List<(PackEntry Entry, List<Measured> Levels)> packs)
    {
        // Comparing bundles makes sense only with the whole catalogue present. The look-ups of
        // Big, Bigger and Biggest at the end also rely on it, since First throws on a missing
        // pack.
        if (packs.Count < PackCatalogue.Packs.Count)
            return;
        static int Rank(string difficulty) => difficulty switch
        {
            PackCatalogue.BUNDLE_DIFFICULTY_EASY => 0,
            PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM => 1,
            PackCatalogue.BUNDLE_DIFFICULTY_HARD => 2,
            _ => 3,
        };
        // The mean is over levels, not over pack means, so a pack with more levels weighs more.
        var bundles = packs.GroupBy(p => p.Entry.Bundle)
            .Select(g => (Id: g.Key, Rank: Rank(PackCatalogue.GetBundle(g.Key).Difficulty), Mean: g.SelectMany(p => p.Levels).Average(l => l.Grade))).ToList();
        // Every bundle grades above every bundle of an easier label.
        foreach (var b in bundles.Where(b => b.Rank > 0))
        {
            // The bar is the highest mean among bundles of a lower rank: with easier bundles at
            // 2.0 and 2.4, this one must exceed 2.4. Bundles of equal rank are not compared. There
            // must be a bundle of lower rank, as Max throws on an empty list.
            var easier = bundles.Where(o => o.Rank < b.Rank).Max(o => o.Mean);
            figures.Add(new("bundle mean grade", b.Id, b.Mean, easier, b.Mean > easier, "above every easier bundle"));
        }
        var easyGrades = packs.Where(p => Rank(PackCatalogue.GetBundle(p.Entry.Bundle).Difficulty) == 0).SelectMany(p => p.Levels).Select(l => (double)l.Grade).OrderBy(g => g).ToList();
        // For an even count this is the upper of the two middle grades: 1, 2, 3, 4 gives index 2,
        // so 3.
        var median = easyGrades[easyGrades.Count / 2];
        // Rank 2 and up takes in the hard bundles and those with any label Rank does not list.
        // Only the first level is judged, and equal to the median is not enough.
        foreach (var (entry, levels) in packs.Where(p => Rank(PackCatalogue.GetBundle(p.Entry.Bundle).Difficulty) >= 2))
            figures.Add(new("opening grade", entry.ResourceID, levels[0].Grade, median, levels[0].Grade > median, "above the Easy median"));
        double MeanCells(string id) => packs.First(p => p.Entry.ResourceID == id).Levels.Average(l => l.Cells);
        // The value is the difference of the two means, so its bar is 0 and a negative number
        // shows how far the order is reversed.
        figures.Add(new("Big < Bigger", "Roomy", MeanCells("Bigger") - MeanCells("Big"), 0, MeanCells("Bigger") > MeanCells("Big"), "mean cells"));
        figures.Add(new("Bigger < Biggest", "Roomy", MeanCells("Biggest") - MeanCells("Bigger"), 0, MeanCells("Biggest") > MeanCells("Bigger"), "mean cells"));
    }

    /// <summary>How much larger the pieces of a pack's last third are, on average, than those of its first third (piece sizes per level, in level order).</summary>
    public static double PieceRise(IReadOnlyList<IReadOnlyList<int>> sizes)
    {
        // Ten levels give thirds of 3, leaving the middle 4 out. Fewer than three levels still
        // compare one with one; a single level is compared with itself and gives 0.
        var third = Math.Max(1, sizes.Count / 3);
        // Pools the pieces of all the levels given, so this is a mean per piece rather than per
        // level.
        static double Avg(IEnumerable<IReadOnlyList<int>> ls) => ls.SelectMany(l => l).Average();
        return Avg(sizes.Skip(sizes.Count - third)) - Avg(sizes.Take(third));
    }

    /// <summary>Spearman's rank correlation, ties given their mean rank.</summary>
    public static double Spearman(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        // The result is the ordinary correlation of the ranks, from -1 to 1. Both lists must be of
        // equal length and not empty. For a = 0, 1, 2 and b = 1, 1, 2 the ranks of b are 0.5, 0.5
        // and 2, which gives 1.5 / sqrt(2 * 1.5), about 0.87.
        var ra = Ranks(a);
        var rb = Ranks(b);
        double ma = ra.Average(), mb = rb.Average(), num = 0, da = 0, db = 0;
        for (var i = 0; i < ra.Length; i++)
        {
            num += (ra[i] - ma) * (rb[i] - mb);
            da += (ra[i] - ma) * (ra[i] - ma);
            db += (rb[i] - mb) * (rb[i] - mb);
        }
        // A list whose values are all equal has no spread, which would mean dividing by zero; it
        // counts as no correlation, so a pack with one grade throughout misses its bar.
        return da == 0 || db == 0 ? 0 : num / Math.Sqrt(da * db);
    }

    public static double[] Ranks(IReadOnlyList<double> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (var i = 0; i < order.Length;)
        {
            var j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]])
                j++;
            for (var k = i; k <= j; k++)
                ranks[order[k]] = (i + j) / 2.0;
            i = j + 1;
        }
        return ranks;
    }

    public static string Render(IEnumerable<Figure> figures)
    {
        var sb = new StringBuilder();
        // Copied once, because the figures are counted and then sorted and the source may be a
        // lazy query.
        var list = figures.ToList();
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Figures: {list.Count(f => f.Ok)} of {list.Count} meet their bar"));
        // False sorts before true, so the figures that miss their bar come first. Within a rule
        // the stable sort keeps the order in which they were measured.
        foreach (var f in list.OrderBy(f => f.Ok).ThenBy(f => f.Rule, StringComparer.Ordinal))
            sb.AppendLine("  " + f);
        return sb.ToString();
    }
}
