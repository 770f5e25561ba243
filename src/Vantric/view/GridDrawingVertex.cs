using System.Numerics;
using Vantric.Model;

namespace Vantric.View;

/// <summary>
/// One corner of one cell (its owner) on a traced outline. Vertices compare by identity: a pinch
/// point holds two of them at the same grid point, each belonging to a different path or pass.
/// </summary>
public sealed class GridDrawingVertex
{
    /// <summary>Makes the corner of <paramref name="origin"/> on its bottom (else top) and right (else left) edges.</summary>
    public GridDrawingVertex(Vector2Int origin, bool isBottom, bool isRight)
    {
        Origin = origin;
        IsBottom = isBottom;
        IsRight = isRight;
    }

    /// <summary>The owner cell.</summary>
    public Vector2Int Origin { get; }
    /// <summary>The corner is on the owner's bottom edge (else its top edge).</summary>
    public bool IsBottom { get; }
    /// <summary>The corner is on the owner's right edge (else its left edge).</summary>
    public bool IsRight { get; }

    /// <summary>The grid point of the corner; grid point (i, j) is the top-left corner of cell (i, j).</summary>
    public Vector2Int GetVertexGridPosition() =>
        new(IsRight ? Origin.x + 1 : Origin.x, IsBottom ? Origin.y + 1 : Origin.y);

    /// <summary>
    /// Drawing-space point of the corner for a style on a grid: the owner's corner pulled toward its
    /// centre by the inset, and moved by half the line width in or out by the offset type.
    /// </summary>
    public Vector3 GetPoint(in LineDescriptor style, in GridDescriptor grid)
    {
        float cs = grid.CellSize;
        float w = style.GetWidth(grid);
        Vector2 inset = style.GetCellInset(grid);
        int t = style.LineOffsetType;
        float cx = grid.Origin.X + cs * Origin.x;
        float cy = grid.Origin.Y - cs * Origin.y;
        float sx = IsRight ? 1f : -1f;
        float sy = IsBottom ? -1f : 1f;
        return new Vector3(
            cx + sx * (cs / 2f - inset.X - t * w / 2f),
            cy + sy * (cs / 2f - inset.Y - t * w / 2f),
            0f);
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Grid Drawing Vertex - ({0},{1}) - {2} {3}",
            Origin.x, Origin.y, IsBottom ? "Bottom" : "Top", IsRight ? "Right" : "Left");
}

/// <summary>One closed outline: its corners in drawing order.</summary>
public sealed class GridDrawingPath
{
    /// <summary>The corners in order; a closed path does not repeat its first corner.</summary>
    public List<GridDrawingVertex> Vertices { get; } = [];

    /// <summary>Appends a corner.</summary>
    public void AddVertex(GridDrawingVertex vertex) => Vertices.Add(vertex);

    /// <summary>One drawing-space point per corner, in order, for a style on a grid.</summary>
    public Vector3[] GetPoints(in LineDescriptor style, in GridDescriptor grid)
    {
        var points = new Vector3[Vertices.Count];
        for (int i = 0; i < points.Length; i++)
            points[i] = Vertices[i].GetPoint(style, grid);
        return points;
    }
}
