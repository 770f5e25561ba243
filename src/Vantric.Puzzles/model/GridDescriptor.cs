using System.Numerics;

namespace Vantric.Model;

/// <summary>Maps grid cells to positions in the owner's space; y of the grid grows downwards, y of space upwards.</summary>
public readonly struct GridDescriptor
{
    public readonly int CellSize;
    public readonly Vector2 Origin;
    public readonly bool Snap;

    public GridDescriptor(int cellSize, Vector2 origin, bool snap)
    {
        CellSize = cellSize;
        Origin = origin;
        Snap = snap;
    }

    /// <summary>Centre of cell (x, y): Origin + (x × CellSize, −y × CellSize), at depth 0.</summary>
    public Vector3 GetCellPosition(int x, int y) =>
        new(Origin.X + x * CellSize, Origin.Y - y * CellSize, 0f);
}
