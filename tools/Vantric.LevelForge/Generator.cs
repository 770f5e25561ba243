using System.Globalization;
using System.Text;
using Vantric.Model;

namespace Vantric.LevelForge;

/// <summary>One finished level and the figures the report prints about it.</summary>
public sealed class GeneratedLevel
{
    /// <summary>
    /// Five fields joined by '|': id, metadata, board, blocks and spawn positions. WithFact relies
    /// on the metadata being the second.
    /// </summary>
    public required string Line { get; set; }
    /// <summary>
    /// The board definition in lower case, which removes the capitals that mark hints, so equal
    /// boards compare equal whatever letters they show.
    /// </summary>
    public required string BoardText { get; init; }
    public required LevelRecipe Recipe { get; init; }
    public required int Pieces { get; init; }
    /// <summary>
    /// Counts distinct shape signatures, not pieces: shapes A, A, B, C, C, C give 3 here, 2 for
    /// SameShapeGroups and 3 for LargestGroup.
    /// </summary>
    public required int ShapeCount { get; init; }
    public required int SameShapeGroups { get; init; }
    public required int LargestGroup { get; init; }
    /// <summary>
    /// Letters shown at the start, 0 to 3, one for each extra solver round that Finish needed.
    /// </summary>
    public required int Hints { get; init; }
    public required int Solutions { get; init; }
    public required double Score { get; init; }
    public required int Grade { get; init; }
    /// <summary>
    /// Position of the winning attempt counted from 1 at the caller's offset, with failed and
    /// rejected attempts included.
    /// </summary>
    public required int Attempts { get; init; }
    public required List<string> Words { get; init; }
    /// <summary>
    /// Words from seed groups and the required words count too, since ThemeSet adds them to the
    /// theme list.
    /// </summary>
    public int ThemeWords { get; init; }
    public double MeanPiece { get; init; }
    public IReadOnlyList<int> PieceSizes { get; init; } = [];
    /// <summary>Every two touching pieces are coloured far enough apart in the pack's theme.</summary>
    public bool ColoursApart { get; init; } = true;
    public int Cells { get; init; }
    public double BentShare { get; init; }
    public double SingleShare { get; init; }
    /// <summary>Share of the board's words whose partner (a word of one of its seed groups) is on the board too.</summary>
    public double Partnered { get; init; }
    public string? Fact { get; set; }
}

/// <summary>
/// Makes one level from its recipe: a board, its footprints, a proof by the solver that exactly one
/// solved board exists, and spawn positions that are legal on every screen shape. Every random choice
/// comes from a generator seeded by the level's pack and index (and the attempt number), so a level
/// never depends on any other.
/// </summary>
public static class Generator
{
    public const string KEYS = UniqueCut.KEYS;
    public const int MAX_ATTEMPTS = 400;
    /// <summary>
    /// Only the default for a recipe: Generate reads recipe.Candidates, which a recipe may set
    /// differently.
    /// </summary>
    public const int CANDIDATES = 10;
    /// <summary>
    /// Limit handed to each single solver call, not to a whole level; Finish drops a cut whose
    /// result has not settled.
    /// </summary>
    public const long SOLVER_BUDGET = 400_000;

    /// <summary>
    /// Makes up to <see cref="CANDIDATES"/> good levels from successive attempts and keeps the one
    /// closest to the recipe's target difficulty (and richest in theme words).
    /// </summary>
    /// <param name="accept">When given, only levels it accepts count as candidates (the pack's repeat rules).</param>
    /// <param name="parallel">Try attempts in batches side by side (for a level made again on its own); the batch is read in attempt order, so the result is the same.</param>
    public static GeneratedLevel? Generate(LevelRecipe recipe, WordLists lists, int attemptOffset = 0, Func<GeneratedLevel, bool>? accept = null, bool parallel = false)
    {
        var theme = ThemeSet(recipe, lists);
        GeneratedLevel? best = null;
        var bestCost = double.MaxValue;
        var found = 0;
        GeneratedLevel? Attempt(int attempt)
        {
            var rng = Rng.FromKey($"{recipe.SeedKey}:{attempt}");
            var grid = BuildBoard(recipe, lists, rng, attempt);
            return grid == null ? null : Finish(recipe, lists, theme, grid, rng, attempt - attemptOffset + 1);
        }
        var end = attemptOffset + MAX_ATTEMPTS;
        var batch = parallel ? Environment.ProcessorCount : 1;
        for (var start = attemptOffset; start < end && found < recipe.Candidates; start += batch)
        {
            var tried = new GeneratedLevel?[Math.Min(batch, end - start)];
            if (parallel)
                Parallel.For(0, tried.Length, j => tried[j] = Attempt(start + j));
            else
                tried[0] = Attempt(start);
            foreach (var level in tried)
            {
                if (found >= recipe.Candidates)
                    break;
                if (level == null || (accept != null && !accept(level)))
                    continue;
                found++;
                // The dense brick and tile boards (and the drawings) hold few theme words: there the share weighs more.
                var themeWeight = recipe.Kind switch { BoardKind.Tiles => 80.0, BoardKind.Bricks => 60.0, BoardKind.Drawn => 12.0, _ => 6.0 };
                var cost = Math.Abs(level.Score - recipe.TargetScore) + themeWeight * (1.0 - level.ThemeWords / (double)level.Words.Count)
                    + (recipe.TargetPiece > 0 ? 12.0 * Math.Abs(level.MeanPiece - recipe.TargetPiece) : 0)
                    + (recipe.BendAtCrossings ? 40.0 * Math.Max(0, 0.85 - level.BentShare) : 0)
                    + (recipe.MergeUpTo > 0 ? 30.0 * Math.Max(0, level.SingleShare - 0.1) : 0)
                    + (recipe.GroupsOnly ? 60.0 * Math.Max(0, 1.0 - level.Partnered) : 0)
                    + (recipe.Kind == BoardKind.Drawn ? 20.0 : 10.0) * recipe.PreferredWords.Count(w => !level.Words.Contains(w))
                    + 50.0 * Math.Max(0, recipe.MinGrade - level.Grade)
                    + (level.ColoursApart ? 0 : 15.0)
                    + (recipe.Kind == BoardKind.Drawn ? 40.0 * Math.Max(0, Figures.MIN_THEME_PER_LEVEL - level.ThemeWords) : 0);
                if (cost < bestCost)
                {
                    best = level;
                    bestCost = cost;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The words Finish lets through as theme words. Seed groups and required words are added
    /// because they need not be in the theme list, and a board holding them would otherwise be
    /// refused.
    /// </summary>
    private static HashSet<string> ThemeSet(LevelRecipe recipe, WordLists lists)
    {
        var set = new HashSet<string>(lists.Theme(recipe.ThemeKey), StringComparer.Ordinal);
        foreach (var g in recipe.SeedGroups)
            set.UnionWith(g);
        set.UnionWith(recipe.RequiredWords);
        return set;
    }

    private static char[,]? BuildBoard(LevelRecipe recipe, WordLists lists, Rng rng, int attempt) => recipe.Kind switch
    {
        BoardKind.Crossword => BuildCrossword(recipe, lists, rng),
        _ => BuildFromMask(recipe, lists, rng, attempt),
    };

    /// <summary>
    /// The longer board side is the limit because a word may lie either way. A first letter of 'X'
    /// is looser than the others: TAXI passes for 'X', while for 'B' the word must begin with B.
    /// </summary>
    private static bool Fits(LevelRecipe recipe, string w) =>
        w.Length >= recipe.MinLength && w.Length <= recipe.MaxLength && w.Length <= Math.Max(recipe.MaxWidth, recipe.MaxHeight)
        && (recipe.FirstLetter == null || w[0] == recipe.FirstLetter || (recipe.FirstLetter == 'X' && w.Contains('X')));

    private static char[,]? BuildCrossword(LevelRecipe recipe, WordLists lists, Rng rng)
    {
        var themeWords = lists.Theme(recipe.ThemeKey).Where(w => Fits(recipe, w) && !recipe.Avoid.Contains(w)).ToList();
        var common = lists.CommonFor(recipe.Kids).Where(w => Fits(recipe, w) && w.Length <= 6 && !recipe.Avoid.Contains(w)).ToList();
        if (recipe.FirstLetter != null)
            common = common.Where(w => w.Length >= 3).ToList();
        rng.Shuffle(themeWords);
        rng.Shuffle(common);
        var target = rng.Range(recipe.MinWords, recipe.MaxWords);
        var cw = new Crossword(recipe.MaxWidth, recipe.MaxHeight);

        var priority = new List<string>(recipe.RequiredWords.Concat(recipe.PreferredWords).Where(w => w.Length <= Math.Max(recipe.MaxWidth, recipe.MaxHeight)));
        // On a pairs board a preferred word (a planned fact's) is followed by its partner, so it is not left alone.
        if (recipe.GroupsOnly)
            priority = priority.SelectMany(w => recipe.SeedGroups.FirstOrDefault(g => g.Contains(w)) is { } g
                ? new[] { w }.Concat(g.Where(o => o != w && o.Length <= Math.Max(recipe.MaxWidth, recipe.MaxHeight))) : [w]).Distinct().ToList();
        if (recipe.SeedGroups.Count > 0)
        {
            var groups = recipe.SeedGroups.Where(g => g.All(w => w.Length <= Math.Max(recipe.MaxWidth, recipe.MaxHeight))).ToList();
            if (groups.Count > 0)
            {
                var order = Enumerable.Range(0, groups.Count).ToList();
                rng.Shuffle(order);
                // Two groups on bigger boards, so the theme shows more than once; a pairs-only board
                // tries a pair for every two words it holds.
                foreach (var gi in order.Take(recipe.GroupsOnly ? target / 2 + 2 : target >= 5 ? 2 : 1))
                    priority.AddRange(groups[gi].Where(w => !priority.Contains(w) && !recipe.Avoid.Contains(w)));
                if (recipe.GroupsOnly)
                    themeWords = themeWords.Where(w => groups.Any(g => g.Contains(w))).ToList();
            }
        }
        string first;
        if (priority.Count > 0)
            first = priority[0];
        else
        {
            var longish = themeWords.Where(w => w.Length >= Math.Min(5, recipe.MaxLength)).ToList();
            if (themeWords.Count == 0)
                themeWords = common.Take(200).ToList();
            first = longish.Count > 0 ? longish[0] : themeWords.Count > 0 ? themeWords[0] : "";
        }
        if (first.Length == 0)
            return null;
        var firstAcross = first.Length > recipe.MaxHeight || (first.Length <= recipe.MaxWidth && rng.Chance(0.5));
        if (first.Length > (firstAcross ? recipe.MaxWidth : recipe.MaxHeight))
            return null;
        cw.PlaceFirst(first, firstAcross);

        var commonAllowed = (int)Math.Floor(target * recipe.CommonShare);
        var commonUsed = 0;
        while (cw.Words.Count < target)
        {
            var placed = false;
            foreach (var (source, isCommon) in new[] { (priority, false), (themeWords, false), (common, true) })
            {
                if (isCommon && commonUsed >= commonAllowed)
                    continue;
                foreach (var word in source)
                {
                    if (cw.Used.Contains(word))
                        continue;
                    var options = cw.FindPlacements(word);
                    if (options.Count == 0)
                        continue;
                    // More crossings make a tighter, better-constrained board.
                    var bestCross = options.Max(o => o.Crossings);
                    var best = options.Where(o => o.Crossings == bestCross || rng.Chance(0.3)).ToList();
                    cw.Place(rng.Pick(best).P);
                    if (isCommon)
                        commonUsed++;
                    placed = true;
                    break;
                }
                if (placed)
                    break;
            }
            if (!placed)
                break;
        }
        if (cw.Words.Count < recipe.MinWords)
            return null;
        if (!recipe.RequiredWords.All(cw.Used.Contains))
            return null;
        if (recipe.SeedGroups.Count > 0 && !recipe.SeedGroups.Any(g => g.Count(cw.Used.Contains) >= 2))
            return null;
        return cw.ToGrid();
    }

    private static char[,]? BuildFromMask(LevelRecipe recipe, WordLists lists, Rng rng, int attempt)
    {
        var mask = recipe.Kind switch
        {
            BoardKind.Drawn => DrawnShapes.Mask(recipe.DrawnShape!, attempt),
            BoardKind.Bricks => BrickMasks.Bricks(recipe.Difficulty, rng),
            BoardKind.Tiles => BrickMasks.Tiles(recipe.Difficulty, rng),
            _ => null,
        };
        if (mask == null)
            return null;
        var themeWords = lists.Theme(recipe.ThemeKey).Where(w => !recipe.Avoid.Contains(w)).ToList();
        var common = lists.CommonFor(recipe.Kids).Where(w => !recipe.Avoid.Contains(w)).ToList();
        rng.Shuffle(themeWords);
        rng.Shuffle(common);
        var filler = new MaskFiller(themeWords, common);
        // A drawing holds its own name where it can (STAR on the star), a brick wall or tile block the
        // word of its planned fact; one attempt in four goes without.
        var seed = attempt % 4 == 3 ? null : recipe.Kind switch
        {
            BoardKind.Drawn => recipe.Name.ToUpperInvariant(),
            BoardKind.Tiles or BoardKind.Bricks => recipe.PreferredWords.FirstOrDefault(),
            _ => null,
        };
        // Tile blocks cross every letter twice: their fill looks on for more theme words.
        var filled = filler.Fill(mask, rng, 20_000, seed != null && (themeWords.Contains(seed) || lists.CommonSet.Contains(seed)) ? seed : null,
            richest: recipe.Kind == BoardKind.Tiles);
        if (filled == null)
            return null;
        int w = mask.GetLength(0), h = mask.GetLength(1);
        var grid = new char[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                grid[x, y] = mask[x, y] ? char.ToLowerInvariant(filled[x, y]) : '\0';
        return grid;
    }

    private static GeneratedLevel? Finish(LevelRecipe recipe, WordLists lists, HashSet<string> theme, char[,] grid, Rng rng, int attempts)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var cells = new bool[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                cells[x, y] = grid[x, y] != '\0';

        // Every run must be a theme word or a common word (never a blocked one).
        var words = new List<string>();
        foreach (var run in MaskFiller.Runs(cells))
        {
            var word = new string(run.Select(c => char.ToUpperInvariant(grid[c.X, c.Y])).ToArray());
            if (lists.Blocked.Contains(word) || (!theme.Contains(word) && !lists.CommonSetFor(recipe.Kids).Contains(word)))
                return null;
            words.Add(word);
        }
        // A word and its plural on one board read as one word twice.
        if (Figures.PluralPair(words) != null)
            return null;

        for (var cut = 0; cut < 8; cut++)
        {
            var owner = recipe.Kind switch
            {
                BoardKind.Bricks => Cutter.Cut(cells, [(Shape.Bar(3, true), 1.0)], rng, false),
                BoardKind.Tiles => Cutter.Cut(cells, [(Shape.Rect(2, 2), 1.0)], rng, false),
                _ => Cutter.Cut(cells, recipe.Shapes, rng, recipe.AllowMonomino, recipe.BendAtCrossings, recipe.MergeUpTo),
            };
            if (owner == null)
                return null;
            var count = 0;
            foreach (var o in owner)
                count = Math.Max(count, o + 1);
            if (count < recipe.MinPieces || count > Math.Min(recipe.MaxPieces, KEYS.Length))
                continue;

            var settled = UniqueCut.Settle(grid, owner, rng, SOLVER_BUDGET);
            if (settled == null)
                continue;
            return Compose(recipe, lists, theme, grid, settled.Board, settled.Blocks, settled.Model, settled.Pieces, settled.Hints, words, rng, attempts);
        }
        return null;
    }

    /// <summary>
    /// Adds spawn positions and colour slots to a board proved unique, writes the level line and
    /// works out its figures. Null when no spawn layout is found.
    /// </summary>
    private static GeneratedLevel? Compose(LevelRecipe recipe, WordLists lists, HashSet<string> theme, char[,] grid, string boardDef, string blocksDef,
        BoardModel board, List<PieceModel> pieces, int hints, List<string> words, Rng rng, int attempts)
    {
        var layout = SpawnLayout.Choose(board.Width, board.Height, pieces, rng);
        if (layout == null)
            return null;
        var (coreW, coreH, anchors) = layout.Value;
        var sortedKeys = PieceModel.SortKeys(pieces.Select(p => p.Key));
        // Anchors follow the order of the piece list, but the line stores them in sorted key
        // order, which is how LayoutCheck looks them up.
        var spawns = sortedKeys.Select(k => anchors[pieces.FindIndex(p => p.Key == k)]).ToList();

        var groups = pieces.GroupBy(p => Shape.SignatureOf(p.Cells.Select(c => (c.LocalX, c.LocalY)))).Select(g => g.Count()).ToList();
        var score = Difficulty.Score(pieces, board);
        // Fields by index: 0 name, 1 empty, 2 date or empty, 3 core size, 4 colour slots. An
        // undated level named STAR might read "STAR;;;9,12;3". Nothing is escaped, so a name must
        // not contain ';' or '|'.
        var meta = new StringBuilder();
        meta.Append(recipe.Name).Append(';');
        meta.Append(';');
        if (recipe.Date != null)
            meta.Append(recipe.Date.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        meta.Append(';').Append(coreW).Append(',').Append(coreH);
        // The colour slots: the order that keeps touching pieces apart in the pack's theme, or a
        // random first slot where the theme is not at hand.
        var first = rng.Next(Palettes.SLOTS);
        var root = Palettes.RootOf(lists.Folder);
        var distances = Palettes.Distances(root, Palettes.ThemeOf(recipe.PackId));
        var slots = distances == null ? null : Palettes.BestOrder(pieces, distances, rng, Palettes.OffHue(root, Palettes.ThemeOf(recipe.PackId)));
        meta.Append(';').Append(slots == null ? first.ToString(CultureInfo.InvariantCulture) : string.Join(",", slots));
        var (_, touching) = Palettes.Adjacency(pieces);
        // With no palette distances or no touching pieces there is nothing to compare, so the
        // level counts as apart and Generate adds no penalty.
        var coloursApart = slots == null || touching.Count == 0 || Palettes.WorstTouch(touching, slots, distances!) >= Palettes.MIN_ADJACENT_DELTA_E;
        var line = $"{recipe.Id}|{meta}|{boardDef}|{blocksDef}|{string.Join(";", spawns.Select(s => $"{s.x},{s.y}"))}";

        // Parses the finished line back and lays it out again. A fault throws instead of returning
        // null, so it stops the run; from a parallel batch it arrives inside an
        // AggregateException.
        var check = LayoutCheck.CheckAllScreens(new Level(recipe.Index, line, 0));
        if (check != null)
            throw new InvalidOperationException($"{recipe.SeedKey}: spawn layout {check}");

        // Partnered is 1 without seed groups; otherwise a word counts when another word of its
        // group is on the board, so 4 such words out of 5 give 0.8.
        return new GeneratedLevel
        {
            Line = line,
            BoardText = boardDef.ToLowerInvariant(),
            Recipe = recipe,
            Pieces = pieces.Count,
            ShapeCount = groups.Count,
            SameShapeGroups = groups.Count(g => g >= 2),
            LargestGroup = groups.Max(),
            Hints = hints,
            Solutions = 1,
            Score = score,
            Grade = Difficulty.Grade(score),
            Attempts = attempts,
            Words = words,
            ThemeWords = words.Count(theme.Contains),
            MeanPiece = pieces.Average(p => p.Cells.Count),
            PieceSizes = pieces.Select(p => p.Cells.Count).ToList(),
            ColoursApart = coloursApart,
            Cells = board.CellCount,
            Partnered = recipe.SeedGroups.Count == 0 ? 1 : words.Count(w => recipe.SeedGroups.Any(g => g.Contains(w) && g.Any(o => o != w && words.Contains(o)))) / (double)words.Count,
            SingleShare = pieces.Count(p => p.Cells.Count == 1) / (double)pieces.Count,
            BentShare = pieces.Count(p => new Shape("", p.Cells.Select(c => (c.LocalX, c.LocalY))).IsBent) / (double)pieces.Count,
        };
    }

    /// <summary>The level line with a fact added to its metadata (field 5).</summary>
    public static string WithFact(string line, string fact)
    {
        var fields = line.Split('|');
        var meta = fields[1].Split(';').ToList();
        // Pads with empty fields so that index 5 exists: "STAR;;;9,12;3" has five fields and gets
        // one more. A fact already there is replaced, and the new text must not contain ';' or
        // '|'.
        while (meta.Count < 6)
            meta.Add("");
        meta[5] = fact;
        fields[1] = string.Join(";", meta);
        return string.Join("|", fields);
    }
}
