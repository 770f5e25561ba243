namespace Vantric.Model;

/// <summary>One cell of a movable piece: offset from the piece's top-left corner, home position and letter.</summary>
public sealed class PieceCellModel
{
    public int LocalX { get; init; }
    public int LocalY { get; init; }
    public int GlobalX { get; init; }
    public int GlobalY { get; init; }
    public string Letter { get; init; } = "";
}

/// <summary>
/// The model of a movable piece built from the letter positions of one block key; the scene's
/// piece wraps one. Cells stay in reading order, so the first cell has LocalY 0 but not always LocalX 0.
/// </summary>
public sealed class PieceModel
{
    public string Key { get; }
    public List<PieceCellModel> Cells { get; } = [];

    public PieceModel(string key, IReadOnlyList<LetterPosition> letters)
    {
        Key = key;
        var minX = letters.Min(l => l.x);
        var minY = letters.Min(l => l.y);
        foreach (var l in letters)
            Cells.Add(new PieceCellModel { LocalX = l.x - minX, LocalY = l.y - minY, GlobalX = l.x, GlobalY = l.y, Letter = l.letter });
    }

    /// <summary>Columns spanned by the piece.</summary>
    public int Width => Cells.Max(c => c.LocalX) + 1;

    /// <summary>Rows spanned by the piece.</summary>
    public int Height => Cells.Max(c => c.LocalY) + 1;

    public PieceCellModel? GetCellAtLocalPosition(int x, int y)
    {
        foreach (var cell in Cells)
            if (cell.LocalX == x && cell.LocalY == y)
                return cell;
        return null;
    }

    /// <summary>Same cell count and the same local offsets in the same order.</summary>
    public bool IsSameBlockType(PieceModel other)
    {
        if (other.Cells.Count != Cells.Count)
            return false;
        for (var i = 0; i < Cells.Count; i++)
            if (Cells[i].LocalX != other.Cells[i].LocalX || Cells[i].LocalY != other.Cells[i].LocalY)
                return false;
        return true;
    }

    /// <summary>
    /// Reads the letter positions of every block key from the two definitions, keys in order of first
    /// appearance; "*" keys make no piece. A blocks row shorter than its board row is an index error.
    /// </summary>
    public static List<KeyValuePair<string, List<LetterPosition>>> ReadLetterPositions(string boardDefinition, string blocksDefinition)
    {
        var boardRows = boardDefinition.Split(BoardModel.NEWLINE_DELIMITER);
        var blockRows = blocksDefinition.Split(BoardModel.NEWLINE_DELIMITER);
        var result = new List<KeyValuePair<string, List<LetterPosition>>>();
        var byKey = new Dictionary<string, List<LetterPosition>>(StringComparer.Ordinal);
        for (var y = 0; y < blockRows.Length; y++)
        {
            var x = 0;
            foreach (var c in boardRows[y])
            {
                if (BoardModel.IsMarkup(c))
                    continue;
                var key = blockRows[y][x].ToString();
                if (key != BoardModel.BLANK_STRING)
                {
                    if (!byKey.TryGetValue(key, out var list))
                    {
                        list = [];
                        byKey.Add(key, list);
                        result.Add(new(key, list));
                    }
                    list.Add(new LetterPosition(c.ToString(), x, y));
                }
                x++;
            }
        }
        return result;
    }

    /// <summary>Builds one piece per key, in order of first appearance.</summary>
    public static List<PieceModel> ReadPieces(string boardDefinition, string blocksDefinition) =>
        ReadLetterPositions(boardDefinition, blocksDefinition).Select(kv => new PieceModel(kv.Key, kv.Value)).ToList();

    /// <summary>
    /// Keys in spawn order: the platform's culture-aware order. For the keys the content uses (digits
    /// and lower-case letters) this is the same as the ordinal order.
    /// </summary>
    public static List<string> SortKeys(IEnumerable<string> keys)
    {
        var list = keys.ToList();
        list.Sort((a, b) => string.Compare(a, b, StringComparison.CurrentCulture));
        return list;
    }
}
