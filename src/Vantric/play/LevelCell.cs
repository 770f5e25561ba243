using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;

/// <summary>
/// One square of the play-area grid. It has no look of its own: it records which board cell lies
/// here, which piece cell rests here now, and the flags the placement rule reads.
/// </summary>
public sealed class LevelCell : Component
{
    /// <summary>Column in the grid, from the left.</summary>
    public int X { get; private set; }

    /// <summary>Row in the grid, from the top.</summary>
    public int Y { get; private set; }

    /// <summary>The board cell at this grid position, or null off the board.</summary>
    public BoardCell? BoardCell { get; set; }

    /// <summary>The piece cell resting or arriving here, or null; kept current by the placement code.</summary>
    public BlockCell? BlockCell { get; set; }

    /// <summary>This cell or one of its 8 neighbours has a board cell.</summary>
    public bool NearBoard { get; set; }

    /// <summary>Inside the core area and outside the board's bounding rectangle.</summary>
    public bool Core { get; set; }

    /// <summary>Reachable from the top-left cell through cells without board cells.</summary>
    public bool Exterior { get; set; }

    /// <summary>An exterior cell with board cells on at least two of its four sides: a notch too narrow to use.</summary>
    public bool Inlet { get; set; }

    /// <summary>Pieces may lie here: board cells, and open cells outside the board that are not notches.</summary>
    public bool Usable => (Exterior && !Inlet) || BoardCell != null;

    /// <summary>Position in the play area's row-by-row cell list; lets the snap sort keep per-cell scores in an array.</summary>
    internal int ListIndex { get; set; }

    /// <summary>Sets the grid position (once, at layout) and clears what an earlier level left (a pooled cell).</summary>
    public void Init(int x, int y)
    {
        X = x;
        Y = y;
        BoardCell = null;
        BlockCell = null;
        NearBoard = false;
        Core = false;
        Exterior = false;
        Inlet = false;
        ListIndex = 0;
    }

    /// <summary>Shows or hides the snap-preview outline of the footprint this cell's board cell belongs to.</summary>
    public void Highlight(bool on)
    {
        if (BoardCell == null) return;
        if (on) BoardCell.HighlightBorder();
        else BoardCell.DimBorder();
    }

    /// <inheritdoc />
    public override string ToString() => $"LevelCell({X}, {Y})";
}
