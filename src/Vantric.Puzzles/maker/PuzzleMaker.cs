using System.Globalization;
using System.Text;
using Vantric.Model;

namespace Vantric.Puzzles;

/// <summary>A word the maker left out, and why, in words a player reads.</summary>
public sealed record UnfitWord(string Word, string Reason);

/// <summary>
/// What one make produced: the level line (null when nothing could be made, with <see cref="Failure"/>
/// saying why), the words on the board, the words left out with their reasons.
/// </summary>
public sealed record MadePuzzle(string? Line, IReadOnlyList<string> Used, IReadOnlyList<UnfitWord> Unfit, string? Failure, int Attempt)
{
    public bool Made => Line != null;
}

/// <summary>
/// Makes a level from a player's own words: lays as many as it can into a crossword, cuts it into
/// pieces, shows letters until the solver proves exactly one solved board, and places the pieces so
/// the level lays out on every supported screen. Every random choice comes from the words, the title
/// and the attempt number, so the same input gives the same level and "another layout" is the next attempt.
/// </summary>
public static class PuzzleMaker
{
    public const int MIN_WORDS = 3;
    public const int MAX_WORDS = 20;
    public const int MIN_LETTERS = 2;
    public const int MAX_LETTERS = 12;
    public const int MAX_TITLE = 24;
    public const int MAX_NOTE = 120;

    // A 12-letter word must lie across or down; 20 words need some room, and the pieces around the
    // board must still fit the spawn layout's largest core (17 x 27 cells).
    public const int MAX_BOARD_WIDTH = 13;
    public const int MAX_BOARD_HEIGHT = 15;

    // Crossword layouts tried per make (cheap), and how many of the best are cut before giving up.
    private const int LAYOUTS = 160;
    private const int LAYOUTS_CUT = 6;
    private const int CUTS = 6;
    private const long SOLVER_BUDGET = 400_000;

    // Pieces of two to four cells, each size about as likely whatever its number of shapes.
    private static readonly List<(Shape Shape, double Weight)> SHAPES = BuildShapes();

    /// <summary>Splits typed or file text into words: anything that is not a letter separates them; upper-cased.</summary>
    public static List<string> ParseWords(string text)
    {
        var words = new List<string>();
        foreach (var part in text.Split([' ', '\t', '\r', '\n', ',', ';'], StringSplitOptions.RemoveEmptyEntries))
            words.Add(part.Trim().ToUpperInvariant());
        return words;
    }

    /// <summary>Why a word cannot go on a board, or null when it can.</summary>
    public static string? CheckWord(string word)
    {
        foreach (var c in word)
            if (c is < 'A' or > 'Z')
                return "has letters other than A to Z";
        if (word.Length < MIN_LETTERS)
            return $"is shorter than {MIN_LETTERS} letters";
        if (word.Length > MAX_LETTERS)
            return $"is longer than {MAX_LETTERS} letters";
        return null;
    }

    /// <summary>
    /// A title or note as a level line can hold it: one line, without the line's separators ("|", ";")
    /// or the backslash the fact field reads as a line break, at most <paramref name="max"/> characters.
    /// </summary>
    public static string CleanText(string? text, int max)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsSurrogate(c))
                continue;
            b.Append(c switch
            {
                ';' => ',',
                '|' or '\\' => '/',
                // Labels read angle brackets as markup.
                '<' or '>' => ' ',
                _ when char.IsControl(c) || char.IsWhiteSpace(c) => ' ',
                _ => c,
            });
        }
        var clean = string.Join(' ', b.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return clean.Length <= max ? clean : clean[..max].TrimEnd();
    }

    /// <summary>Makes a level of the words; <paramref name="attempt"/> 0 is the first layout, each further one another.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled (the player left the page).</exception>
    public static MadePuzzle Make(string title, IReadOnlyList<string> words, string? note = null, int attempt = 0, CancellationToken cancel = default)
    {
        title = CleanText(title, MAX_TITLE);
        note = CleanText(note, MAX_NOTE);
        var unfit = new List<UnfitWord>();
        var candidates = new List<string>();
        foreach (var raw in words)
        {
            var word = raw.Trim().ToUpperInvariant();
            if (word.Length == 0)
                continue;
            var reason = CheckWord(word);
            if (reason == null && candidates.Contains(word))
                reason = "is given twice";
            if (reason == null && candidates.Count >= MAX_WORDS)
                reason = $"is past the {MAX_WORDS} words a puzzle holds";
            if (reason != null)
                unfit.Add(new UnfitWord(word, reason));
            else
                candidates.Add(word);
        }
        if (candidates.Count < MIN_WORDS)
            return Failed(unfit, attempt, $"A puzzle needs at least {MIN_WORDS} words of {MIN_LETTERS} to {MAX_LETTERS} letters A to Z; " +
                (candidates.Count == 0 ? "none was given." : $"only {candidates.Count} {(candidates.Count == 1 ? "was" : "were")} given."));

        // A word with no letter in common with any other can never cross one.
        var crossable = new List<string>();
        foreach (var word in candidates)
        {
            if (candidates.Any(o => o != word && o.Any(word.Contains)))
                crossable.Add(word);
            else
                unfit.Add(new UnfitWord(word, "shares no letter with the other words, so it cannot cross them"));
        }
        if (crossable.Count < 2)
            return Failed(unfit, attempt, "No two of these words share a letter, so they cannot cross to make a board.");

        var key = string.Join(",", crossable) + "|" + title + "|" + attempt.ToString(CultureInfo.InvariantCulture);
        var layouts = new List<(Crossword Board, int Score, string Text)>();
        for (var t = 0; t < LAYOUTS; t++)
        {
            cancel.ThrowIfCancellationRequested();
            var layout = Lay(crossable, Rng.FromKey(key + ":" + t));
            if (layout.Words.Count < 2)
                continue;
            var text = GridText(layout.ToGrid());
            if (layouts.Any(l => l.Text == text))
                continue;
            layouts.Add((layout, Score(layout), text));
        }
        // Most words first; among those the most crossings per word, which makes a tighter board.
        layouts.Sort((a, b) => b.Score.CompareTo(a.Score));
        foreach (var (layout, _, _) in layouts.Take(LAYOUTS_CUT))
        {
            var rng = Rng.FromKey(key + ":cut:" + layouts.FindIndex(l => l.Board == layout));
            for (var cut = 0; cut < CUTS; cut++)
            {
                cancel.ThrowIfCancellationRequested();
                var line = Finish(layout, title, note, rng);
                if (line == null)
                    continue;
                var used = layout.Words.Select(p => p.Word).ToList();
                foreach (var word in crossable)
                    if (!used.Contains(word))
                        unfit.Add(new UnfitWord(word, "found no place to cross the other words on a board that fits the screen"));
                return new MadePuzzle(line, used, Ordered(unfit, words), null, attempt);
            }
        }
        return Failed(unfit, attempt, layouts.Count == 0
            ? "These words could not be laid to cross one another."
            : "No layout of these words could be cut into pieces with a single solution; try other words or another layout.");
    }

    private static MadePuzzle Failed(List<UnfitWord> unfit, int attempt, string failure) => new(null, [], unfit, failure, attempt);

    // Unfit words in the order the player gave them.
    private static List<UnfitWord> Ordered(List<UnfitWord> unfit, IReadOnlyList<string> given)
    {
        var order = given.Select(w => w.Trim().ToUpperInvariant()).ToList();
        return unfit.OrderBy(u => order.IndexOf(u.Word)).ToList();
    }

    private static int Score(Crossword layout)
    {
        // Crossings: each cell shared by two words counts once.
        var letters = layout.Words.Sum(p => p.Word.Length);
        var crossings = letters - layout.Cells;
        return layout.Words.Count * 1000 + crossings * 20 - layout.Width * layout.Height / 4;
    }

    // One greedy layout: a long word first, then round after round every word that finds a crossing,
    // so a word that fits nowhere yet may fit once later words are down.
    private static Crossword Lay(List<string> words, Rng rng)
    {
        var order = words.ToList();
        rng.Shuffle(order);
        var longest = order.OrderByDescending(w => w.Length).Take(3).ToList();
        var first = rng.Pick(longest);
        order.Remove(first);
        var board = new Crossword(MAX_BOARD_WIDTH, MAX_BOARD_HEIGHT);
        var across = first.Length > MAX_BOARD_HEIGHT || (first.Length <= MAX_BOARD_WIDTH && rng.Chance(0.5));
        board.PlaceFirst(first, across);
        var placed = true;
        while (placed && order.Count > 0)
        {
            placed = false;
            for (var i = 0; i < order.Count; i++)
            {
                var options = board.FindPlacements(order[i]);
                if (options.Count == 0)
                    continue;
                var most = options.Max(o => o.Crossings);
                var best = options.Where(o => o.Crossings == most).ToList();
                board.Place(rng.Pick(best).P);
                order.RemoveAt(i--);
                placed = true;
            }
        }
        return board;
    }

    private static string GridText(char[,] grid)
    {
        var b = new StringBuilder();
        for (var y = 0; y < grid.GetLength(1); y++)
        {
            for (var x = 0; x < grid.GetLength(0); x++)
                b.Append(grid[x, y] == '\0' ? '*' : grid[x, y]);
            b.Append(';');
        }
        return b.ToString();
    }

    // Cut, prove unique, place the pieces, write the line, and check it on every screen; null when this cut fails.
    private static string? Finish(Crossword layout, string title, string note, Rng rng)
    {
        var grid = layout.ToGrid();
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var cells = new bool[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                cells[x, y] = grid[x, y] != '\0';
        var owner = Cutter.Cut(cells, SHAPES, rng, allowMonomino: true, mergeUpTo: 4);
        if (owner == null)
            return null;
        var count = 0;
        foreach (var o in owner)
            count = Math.Max(count, o + 1);
        if (count < 2 || count > UniqueCut.KEYS.Length)
            return null;
        var settled = UniqueCut.Settle(grid, owner, rng, SOLVER_BUDGET);
        if (settled == null)
            return null;
        var spawn = SpawnLayout.Choose(settled.Model.Width, settled.Model.Height, settled.Pieces, rng);
        if (spawn == null)
            return null;
        var (coreW, coreH, anchors) = spawn.Value;
        var spawns = PieceModel.SortKeys(settled.Pieces.Select(p => p.Key))
            .Select(k => anchors[settled.Pieces.FindIndex(p => p.Key == k)]);
        var id = (int)(Rng.Hash(settled.Board + "|" + settled.Blocks) & 0x7FFFFFFF) | 1;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{id}|{title};;;{coreW},{coreH};{rng.Next(8)};{note}|{settled.Board}|{settled.Blocks}|{string.Join(";", spawns.Select(s => $"{s.x},{s.y}"))}");
        return LayoutCheck.CheckAllScreens(new Level(0, line, 0)) == null ? line : null;
    }

    private static List<(Shape, double)> BuildShapes()
    {
        var all = Shape.All(4).Where(s => s.Size >= 2).ToList();
        var weightOfSize = new Dictionary<int, double> { [2] = 1.0, [3] = 1.6, [4] = 1.0 };
        return all.Select(s => (s, weightOfSize[s.Size] / all.Count(o => o.Size == s.Size))).ToList();
    }
}
