using System.Globalization;
using System.Text;
using Vantric.Model;

namespace Vantric.LevelForge;

/// <summary>One finished level and the figures the report prints about it.</summary>
public sealed class GeneratedLevel
{
    public required string Line { get; init; }
    public required string BoardText { get; init; }
    public required LevelSpec Spec { get; init; }
    public required int Pieces { get; init; }
    public required int ShapeCount { get; init; }
    public required int SameShapeGroups { get; init; }
    public required int LargestGroup { get; init; }
    public required int Hints { get; init; }
    public required int Solutions { get; init; }
    public required double Score { get; init; }
    public required int Grade { get; init; }
    public required int Attempts { get; init; }
    public required List<string> Words { get; init; }
    public int ThemeWords { get; init; }
    public string? Fact { get; set; }
}

/// <summary>
/// Makes one level from its spec: a board, its footprints, a proof by the solver that exactly one
/// solved board exists, and spawn positions that are legal on every screen shape. Every random choice
/// comes from a generator seeded by the level's pack and index (and the attempt number), so a level
/// never depends on any other.
/// </summary>
public static class Generator
{
    public const string KEYS = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int MAX_ATTEMPTS = 400;
    public const int CANDIDATES = 6;
    public const long SOLVER_BUDGET = 400_000;

    /// <summary>
    /// Makes up to <see cref="CANDIDATES"/> good levels from successive attempts and keeps the one
    /// closest to the spec's target difficulty (and richest in theme words).
    /// </summary>
    public static GeneratedLevel? Generate(LevelSpec spec, WordLists lists, int attemptOffset = 0)
    {
        var theme = ThemeSet(spec, lists);
        GeneratedLevel? best = null;
        var bestCost = double.MaxValue;
        var found = 0;
        for (var attempt = attemptOffset; attempt < attemptOffset + MAX_ATTEMPTS && found < CANDIDATES; attempt++)
        {
            var rng = Rng.FromKey($"{spec.SeedKey}:{attempt}");
            var grid = BuildBoard(spec, lists, theme, rng, attempt);
            if (grid == null)
                continue;
            var level = Finish(spec, lists, theme, grid, rng, attempt - attemptOffset + 1);
            if (level == null)
                continue;
            found++;
            var cost = Math.Abs(level.Score - spec.TargetScore) + 6.0 * (1.0 - level.ThemeWords / (double)level.Words.Count)
                + 10.0 * spec.PreferredWords.Count(w => !level.Words.Contains(w));
            if (cost < bestCost)
            {
                best = level;
                bestCost = cost;
            }
        }
        return best;
    }

    private static HashSet<string> ThemeSet(LevelSpec spec, WordLists lists)
    {
        var set = new HashSet<string>(lists.Theme(spec.ThemeKey), StringComparer.Ordinal);
        foreach (var g in spec.SeedGroups)
            set.UnionWith(g);
        set.UnionWith(spec.RequiredWords);
        return set;
    }

    private static char[,]? BuildBoard(LevelSpec spec, WordLists lists, HashSet<string> theme, Rng rng, int attempt) => spec.Kind switch
    {
        BoardKind.Crossword => BuildCrossword(spec, lists, rng),
        _ => BuildFromMask(spec, lists, rng, attempt),
    };

    private static bool Fits(LevelSpec spec, string w) =>
        w.Length >= spec.MinLength && w.Length <= spec.MaxLength && w.Length <= Math.Max(spec.MaxWidth, spec.MaxHeight)
        && (spec.FirstLetter == null || w[0] == spec.FirstLetter || (spec.FirstLetter == 'X' && w.Contains('X')));

    private static char[,]? BuildCrossword(LevelSpec spec, WordLists lists, Rng rng)
    {
        var themeWords = lists.Theme(spec.ThemeKey).Where(w => Fits(spec, w)).ToList();
        var common = lists.Common.Where(w => Fits(spec, w) && w.Length <= 6).ToList();
        if (spec.FirstLetter != null)
            common = common.Where(w => w.Length >= 3).ToList();
        rng.Shuffle(themeWords);
        rng.Shuffle(common);
        var target = rng.Range(spec.MinWords, spec.MaxWords);
        var cw = new Crossword(spec.MaxWidth, spec.MaxHeight);

        var priority = new List<string>(spec.RequiredWords.Concat(spec.PreferredWords).Where(w => w.Length <= Math.Max(spec.MaxWidth, spec.MaxHeight)));
        if (spec.SeedGroups.Count > 0)
        {
            var groups = spec.SeedGroups.Where(g => g.All(w => w.Length <= Math.Max(spec.MaxWidth, spec.MaxHeight))).ToList();
            if (groups.Count > 0)
            {
                var order = Enumerable.Range(0, groups.Count).ToList();
                rng.Shuffle(order);
                // Two groups on bigger boards, so the theme shows more than once.
                foreach (var gi in order.Take(target >= 5 ? 2 : 1))
                    priority.AddRange(groups[gi].Where(w => !priority.Contains(w)));
            }
        }
        string first;
        if (priority.Count > 0)
            first = priority[0];
        else
        {
            var longish = themeWords.Where(w => w.Length >= Math.Min(5, spec.MaxLength)).ToList();
            if (themeWords.Count == 0)
                themeWords = common.Take(200).ToList();
            first = longish.Count > 0 ? longish[0] : themeWords.Count > 0 ? themeWords[0] : "";
        }
        if (first.Length == 0)
            return null;
        var firstAcross = first.Length > spec.MaxHeight || (first.Length <= spec.MaxWidth && rng.Chance(0.5));
        if (first.Length > (firstAcross ? spec.MaxWidth : spec.MaxHeight))
            return null;
        cw.PlaceFirst(first, firstAcross);

        var commonAllowed = (int)Math.Floor(target * spec.CommonShare);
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
        if (cw.Words.Count < spec.MinWords)
            return null;
        if (!spec.RequiredWords.All(cw.Used.Contains))
            return null;
        if (spec.SeedGroups.Count > 0 && !spec.SeedGroups.Any(g => g.Count(cw.Used.Contains) >= 2))
            return null;
        return cw.ToGrid();
    }

    private static char[,]? BuildFromMask(LevelSpec spec, WordLists lists, Rng rng, int attempt)
    {
        var mask = spec.Kind switch
        {
            BoardKind.Drawn => DrawnShapes.Mask(spec.DrawnShape!, attempt),
            BoardKind.Bricks => BrickMasks.Bricks(spec.Difficulty, rng),
            BoardKind.Tiles => BrickMasks.Tiles(spec.Difficulty, rng),
            _ => null,
        };
        if (mask == null)
            return null;
        var themeWords = lists.Theme(spec.ThemeKey).ToList();
        var common = lists.Common.ToList();
        rng.Shuffle(themeWords);
        rng.Shuffle(common);
        var filler = new MaskFiller(themeWords, common);
        var filled = filler.Fill(mask, rng, 20_000);
        if (filled == null)
            return null;
        int w = mask.GetLength(0), h = mask.GetLength(1);
        var grid = new char[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                grid[x, y] = mask[x, y] ? char.ToLowerInvariant(filled[x, y]) : '\0';
        return grid;
    }

    private static GeneratedLevel? Finish(LevelSpec spec, WordLists lists, HashSet<string> theme, char[,] grid, Rng rng, int attempts)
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
            if (lists.Blocked.Contains(word) || (!theme.Contains(word) && !lists.CommonSet.Contains(word)))
                return null;
            words.Add(word);
        }

        for (var cut = 0; cut < 8; cut++)
        {
            var owner = spec.Kind switch
            {
                BoardKind.Bricks => Cutter.Cut(cells, [(Shape.Bar(3, true), 1.0)], rng, false),
                BoardKind.Tiles => Cutter.Cut(cells, [(Shape.Rect(2, 2), 1.0)], rng, false),
                _ => Cutter.Cut(cells, spec.Shapes, rng, spec.AllowMonomino, spec.BendAtCrossings),
            };
            if (owner == null)
                return null;
            var count = 0;
            foreach (var o in owner)
                count = Math.Max(count, o + 1);
            if (count < spec.MinPieces || count > Math.Min(spec.MaxPieces, KEYS.Length))
                continue;

            var hinted = new bool[w, h];
            for (var hint = 0; hint <= 3; hint++)
            {
                var (boardDef, blocksDef) = Definitions(grid, owner, hinted);
                var board = new BoardModel();
                board.Load(boardDef, blocksDef);
                var pieces = PieceModel.ReadPieces(boardDef, blocksDef);
                var result = Solver.Solve(board, pieces, 2, SOLVER_BUDGET);
                if (!result.Settled || result.Count == 0)
                    break;
                if (result.Count == 1)
                    return Compose(spec, lists, theme, grid, boardDef, blocksDef, board, pieces, hint, words, rng, attempts);
                // A second solved board: show one letter that tells the two apart.
                var a = result.Solutions[0];
                var b = result.Solutions[1];
                var differ = new List<(int, int)>();
                for (var x = 0; x < w; x++)
                    for (var y = 0; y < h; y++)
                        if (cells[x, y] && a[x, y] != b[x, y] && !hinted[x, y])
                            differ.Add((x, y));
                if (differ.Count == 0)
                    break;
                var (hx, hy) = rng.Pick(differ);
                hinted[hx, hy] = true;
            }
        }
        return null;
    }

    private static (string Board, string Blocks) Definitions(char[,] grid, int[,] owner, bool[,] hinted)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var board = new StringBuilder();
        var blocks = new StringBuilder();
        for (var y = 0; y < h; y++)
        {
            if (y > 0)
            {
                board.Append(';');
                blocks.Append(';');
            }
            for (var x = 0; x < w; x++)
            {
                if (grid[x, y] == '\0')
                {
                    board.Append('*');
                    blocks.Append('*');
                }
                else
                {
                    board.Append(hinted[x, y] ? char.ToUpperInvariant(grid[x, y]) : grid[x, y]);
                    blocks.Append(KEYS[owner[x, y]]);
                }
            }
        }
        return (board.ToString(), blocks.ToString());
    }

    private static GeneratedLevel? Compose(LevelSpec spec, WordLists lists, HashSet<string> theme, char[,] grid, string boardDef, string blocksDef,
        BoardModel board, List<PieceModel> pieces, int hints, List<string> words, Rng rng, int attempts)
    {
        var layout = SpawnLayout.Choose(board.Width, board.Height, pieces, rng);
        if (layout == null)
            return null;
        var (coreW, coreH, anchors) = layout.Value;
        var sortedKeys = PieceModel.SortKeys(pieces.Select(p => p.Key));
        var spawns = sortedKeys.Select(k => anchors[pieces.FindIndex(p => p.Key == k)]).ToList();

        var groups = pieces.GroupBy(p => Shape.SignatureOf(p.Cells.Select(c => (c.LocalX, c.LocalY)))).Select(g => g.Count()).ToList();
        var score = Difficulty.Score(pieces, board);
        var meta = new StringBuilder();
        meta.Append(spec.Name).Append(';');
        meta.Append(';');
        if (spec.Date != null)
            meta.Append(spec.Date.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        meta.Append(';').Append(coreW).Append(',').Append(coreH);
        meta.Append(';').Append(rng.Next(8));
        var line = $"{spec.Id}|{meta}|{boardDef}|{blocksDef}|{string.Join(";", spawns.Select(s => $"{s.x},{s.y}"))}";

        var check = LayoutCheck.CheckAllScreens(new Level(spec.Index, line, 0));
        if (check != null)
            throw new InvalidOperationException($"{spec.SeedKey}: spawn layout {check}");

        return new GeneratedLevel
        {
            Line = line,
            BoardText = boardDef.ToLowerInvariant(),
            Spec = spec,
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
        };
    }

    /// <summary>The level line with a fact added to its metadata (field 5).</summary>
    public static string WithFact(string line, string fact)
    {
        var fields = line.Split('|');
        var meta = fields[1].Split(';').ToList();
        while (meta.Count < 6)
            meta.Add("");
        meta[5] = fact;
        fields[1] = string.Join(";", meta);
        return string.Join("|", fields);
    }
}
