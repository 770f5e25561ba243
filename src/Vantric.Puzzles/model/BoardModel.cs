namespace Vantric.Model;

/// <summary>
/// The board of a level as plain data: cells with letters and block keys, footprints, word segments
/// and the solution word set, plus the rules that decide whether a filled board is solved. The scene's
/// board component wraps one of these; the level generator's solver runs the very same rules.
/// </summary>
public sealed class BoardModel
{
    public const int MIN_WORD_LENGTH = 2;
    public const char BLANK = '*';
    public const string BLANK_STRING = "*";
    public const char NEWLINE_DELIMITER = ';';
    public static readonly char[] BOARD_MARKUP_CHARS = ['(', ')'];

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int CellCount { get; private set; }
    public BoardCellModel?[,] Cells { get; private set; } = new BoardCellModel?[0, 0];

    /// <summary>Footprints by key, in order of first appearance in reading order.</summary>
    public List<BoardBlock> Blocks { get; } = [];

    public List<BoardCellModel[]> WordSegments { get; } = [];
    public HashSet<string> SolutionWords { get; } = new(StringComparer.Ordinal);

    private readonly Dictionary<string, BoardBlock> _blocksByKey = new(StringComparer.Ordinal);

    public static bool IsMarkup(char c) => c == '(' || c == ')';

    /// <summary>Parses both definition texts. A blocks row shorter than its board row, or a missing blocks row, is an index error.</summary>
    public void Load(string boardDefinition, string blockDefinition)
    {
        var boardRows = boardDefinition.Split(NEWLINE_DELIMITER);
        var blockRows = blockDefinition.Split(NEWLINE_DELIMITER);
        Height = boardRows.Length;
        Width = boardRows.Max(r => r.Count(c => !IsMarkup(c)));
        Cells = new BoardCellModel?[Width, Height];

        for (var y = 0; y < Height; y++)
        {
            var x = 0;
            var highlight = false;
            foreach (var c in boardRows[y])
            {
                if (c == '(')
                {
                    highlight = true;
                    continue;
                }
                if (c == ')')
                {
                    highlight = false;
                    continue;
                }
                if (c != BLANK)
                {
                    var key = Single(blockRows[y][x]);
                    var cell = new BoardCellModel();
                    cell.Init(this, x, y, Single(c), key, char.IsUpper(c), highlight);
                    Cells[x, y] = cell;
                    CellCount++;
                    if (!_blocksByKey.TryGetValue(key, out var block))
                    {
                        block = new BoardBlock(key);
                        _blocksByKey.Add(key, block);
                        Blocks.Add(block);
                    }
                    block.AddCell(cell);
                }
                x++;
            }
        }

        AddDefaultWordSegments();
        foreach (var segment in WordSegments)
            SolutionWords.Add(ReadWord(segment, c => c.Letter));
        foreach (var block in Blocks)
            block.Init(this);
    }

    public BoardCellModel? GetCellAtPosition(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height ? null : Cells[x, y];

    public int GetCellCountWithBlockIndex(string blockIndex) =>
        _blocksByKey.TryGetValue(blockIndex, out var block) ? block.Cells.Count : 0;

    public BoardBlock? GetBlock(string key) => _blocksByKey.GetValueOrDefault(key);

    /// <summary>The first footprint, in <see cref="Blocks"/> order, with a cell at (x, y), or null.</summary>
    public BoardBlock? GetBoardBlock(int x, int y)
    {
        foreach (var block in Blocks)
            if (block.ContainsPosition(x, y))
                return block;
        return null;
    }

    /// <summary>Every footprint, in order, that the piece could fill with the right letters.</summary>
    public List<BoardBlock> GetMatchingBoardBlocks(PieceModel piece) => Blocks.Where(b => b.Matches(piece)).ToList();

    public float SquareDensity()
    {
        var side = Math.Max(Width, Height);
        return CellCount / (float)(side * side);
    }

    /// <summary>Every segment reads some solution word. <paramref name="letterAt"/> gives the letter covering a board position, or null.</summary>
    public bool CheckCorrectWords(Func<int, int, string?> letterAt)
    {
        // Looked up by span: the play area asks this on every placement, and a word string each time adds up.
        var words = SolutionWords.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> buffer = stackalloc char[64];
        foreach (var segment in WordSegments)
        {
            var chars = segment.Length <= buffer.Length ? buffer[..segment.Length] : new char[segment.Length];
            for (var i = 0; i < segment.Length; i++)
            {
                var letter = letterAt(segment[i].X, segment[i].Y);
                if (string.IsNullOrEmpty(letter))
                    return false;
                chars[i] = char.ToLowerInvariant(letter[0]);
            }
            if (!words.Contains(chars))
                return false;
        }
        return true;
    }

    /// <summary>Every hinted cell is covered by its own letter (any case).</summary>
    public bool CheckCorrectHintedLetters(Func<int, int, string?> letterAt)
    {
        foreach (var cell in Cells)
        {
            if (cell == null || !cell.IsHinted)
                continue;
            var letter = letterAt(cell.X, cell.Y);
            if (letter == null || !string.Equals(letter.ToLowerInvariant(), cell.Letter.ToLowerInvariant(), StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The board's half of the placement rule, for a piece whose top-left corner is at board position
    /// (x, y) (anywhere, on the board or off it): either no cell of the piece lies on the board, or its
    /// cells cover exactly one whole footprint. The grid's half (cells free, usable, inside) is the play area's.
    /// </summary>
    public bool AllowsPieceAt(PieceModel piece, int x, int y)
    {
        string? firstKey = null;
        for (var i = 0; i < piece.Cells.Count; i++)
        {
            var cell = piece.Cells[i];
            var key = GetCellAtPosition(x + cell.LocalX, y + cell.LocalY)?.BlockIndex;
            if (key != null && piece.Cells.Count != GetCellCountWithBlockIndex(key))
                return false;
            if (i == 0)
                firstKey = key;
            else if (!string.Equals(key, firstKey, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>Every board cell is covered.</summary>
    public bool IsBoardFilled(Func<int, int, string?> letterAt)
    {
        foreach (var cell in Cells)
            if (cell != null && letterAt(cell.X, cell.Y) == null)
                return false;
        return true;
    }

    /// <summary>The board is solved: filled, every segment a solution word, every hinted letter matched.</summary>
    public bool IsSolved(Func<int, int, string?> letterAt) =>
        IsBoardFilled(letterAt) && CheckCorrectWords(letterAt) && CheckCorrectHintedLetters(letterAt);

    private void AddDefaultWordSegments()
    {
        var run = new List<BoardCellModel>(Math.Max(Width, Height));
        var slice = new BoardCellModel?[Width];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                slice[x] = Cells[x, y];
            AddWordsSlice(slice, run);
        }
        slice = new BoardCellModel?[Height];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
                slice[y] = Cells[x, y];
            AddWordsSlice(slice, run);
        }
    }

    private void AddWordsSlice(BoardCellModel?[] slice, List<BoardCellModel> run)
    {
        run.Clear();
        foreach (var cell in slice)
        {
            if (cell == null)
            {
                AddWordSegment(run);
                run.Clear();
            }
            else
            {
                run.Add(cell);
            }
        }
        AddWordSegment(run);
    }

    private void AddWordSegment(List<BoardCellModel> run)
    {
        if (run.Count >= MIN_WORD_LENGTH)
            WordSegments.Add(run.ToArray());
    }

    private static string ReadWord(BoardCellModel[] segment, Func<BoardCellModel, string> letter) =>
        string.Create(segment.Length, (segment, letter), static (chars, s) =>
        {
            for (var i = 0; i < chars.Length; i++)
                chars[i] = char.ToLowerInvariant(s.letter(s.segment[i])[0]);
        });

    // One string per character below U+0100, so a level's letters and keys are not a new string each.
    private static readonly string[] SINGLES = Enumerable.Range(0, 256).Select(c => ((char)c).ToString()).ToArray();

    private static string Single(char c) => c < SINGLES.Length ? SINGLES[c] : c.ToString();
}
