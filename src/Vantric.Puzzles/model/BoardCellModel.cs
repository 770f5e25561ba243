namespace Vantric.Model;

/// <summary>
/// The model fields of one board cell. The scene's board cell (its look) wraps one of these, so the
/// rules below can be run without a scene.
/// </summary>
public sealed class BoardCellModel
{
    public BoardModel Board { get; private set; } = null!;
    public int X { get; private set; }
    public int Y { get; private set; }
    public string Letter { get; private set; } = "";
    public string BlockIndex { get; private set; } = "";
    public bool IsHinted { get; private set; }
    public bool IsHighlighted { get; private set; }

    public void Init(BoardModel board, int x, int y, string letter, string blockIndex, bool hinted, bool highlight)
    {
        Board = board;
        X = x;
        Y = y;
        Letter = letter;
        BlockIndex = blockIndex;
        IsHinted = hinted;
        IsHighlighted = highlight;
    }

    public override string ToString() => $"{Letter}@({X}, {Y})[{BlockIndex}]";
}
