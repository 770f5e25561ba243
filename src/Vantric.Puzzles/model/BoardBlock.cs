namespace Vantric.Model;

/// <summary>One footprint of the board: the cells of one block key. Outlines belong to the scene board.</summary>
public sealed class BoardBlock
{
    public BoardModel? Board { get; private set; }
    public string Index { get; }
    public List<BoardCellModel> Cells { get; } = [];
    public List<Vector2Int> CellLocations { get; } = [];
    public Vector2Int Origin { get; private set; }

    public BoardBlock(string index)
    {
        Index = index;
    }

    public void AddCell(BoardCellModel cell) => Cells.Add(cell);

    /// <summary>Sets the owner, the origin and the cell locations.</summary>
    public void Init(BoardModel board)
    {
        Board = board;
        CalculateOrigin();
        CellLocations.Clear();
        foreach (var cell in Cells)
            CellLocations.Add(new Vector2Int(cell.X, cell.Y));
    }

    public void CalculateOrigin()
    {
        if (Cells.Count == 0)
            return;
        Origin = new Vector2Int(Cells.Min(c => c.X), Cells.Min(c => c.Y));
    }

    public bool HasCell(BoardCellModel cell) => Cells.Contains(cell);

    public bool ContainsPosition(int x, int y)
    {
        foreach (var cell in Cells)
            if (cell.X == x && cell.Y == y)
                return true;
        return false;
    }

    /// <summary>
    /// The piece covers exactly this footprint when laid on it: same cell count and every cell
    /// offset present. This is what the placement rule allows; letters play no part in it.
    /// </summary>
    public bool HasShapeOf(PieceModel piece)
    {
        if (piece.Cells.Count != Cells.Count)
            return false;
        foreach (var cell in Cells)
            if (piece.GetCellAtLocalPosition(cell.X - Origin.x, cell.Y - Origin.y) == null)
                return false;
        return true;
    }

    /// <summary>Every cell of the footprint is covered by its own letter (any case); <paramref name="letterAt"/> gives the covering letter of a board position, or null.</summary>
    public bool IsCoveredRight(Func<int, int, string?> letterAt)
    {
        foreach (var cell in Cells)
        {
            var letter = letterAt(cell.X, cell.Y);
            if (letter == null || !string.Equals(letter.ToLowerInvariant(), cell.Letter.ToLowerInvariant(), StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>The piece could fill this footprint with the right letters (shape and letters, any case).</summary>
    public bool Matches(PieceModel piece)
    {
        if (piece.Cells.Count != Cells.Count)
            return false;
        foreach (var cell in Cells)
        {
            var pieceCell = piece.GetCellAtLocalPosition(cell.X - Origin.x, cell.Y - Origin.y);
            if (pieceCell == null)
                return false;
            if (!string.Equals(pieceCell.Letter.ToLowerInvariant(), cell.Letter.ToLowerInvariant(), StringComparison.Ordinal))
                return false;
        }
        return true;
    }
}
