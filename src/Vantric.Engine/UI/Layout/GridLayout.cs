using System.Numerics;

namespace Vantric.Engine.UI;

/// <summary>What fixes the shape of a grid.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Lays its children out in equal cells, row by row from the upper left: the level tiles of a pack.
/// The children take the cell size; the block of cells is aligned by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>Size every child gets.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }
    /// <summary>What fixes the number of columns.</summary>
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    /// <summary>Columns (FixedColumnCount) or rows (FixedRowCount); at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows the current children fill at the current width.</summary>
    public (int Columns, int Rows) GetGridShape() => Shape(LaidOutChildCount());

    private (int Columns, int Rows) Shape(int n)
    {
        int cols, rows;
        int k = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = k;
                rows = CeilDiv(n, cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = k;
                cols = CeilDiv(n, rows);
                break;
            default:
                float width = OwnRect.Rect.Width;
                cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = CeilDiv(n, cols);
                break;
        }
        // A grid holding fewer children than a full row is only as wide as its children.
        if (Constraint != GridConstraint.FixedRowCount) cols = Math.Clamp(cols, 1, Math.Max(1, n));
        return (cols, rows);
    }

    public override float GetMinSize(int axis)
    {
        if (axis == 0 && Constraint == GridConstraint.Flexible) return Padding.Horizontal + CellSize.X;
        return GetPreferredSize(axis);
    }

    public override float GetPreferredSize(int axis)
    {
        int n = LaidOutChildCount();
        if (axis == 0)
        {
            int cols = Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => CeilDiv(n, Math.Max(1, ConstraintCount)),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return Padding.Horizontal + Span(cols, CellSize.X, Spacing.X);
        }
        return Padding.Vertical + Span(Shape(n).Rows, CellSize.Y, Spacing.Y);
    }

    internal override void Arrange(int axis)
    {
        if (axis == 0) return; // cells need the final width and height: placed in the vertical pass
        int n = LaidOutChildCount();
        var (cols, rows) = Shape(n);
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float startX = StartOffset(0, Span(usedCols, CellSize.X, Spacing.X));
        float startY = StartOffset(1, Span(Math.Min(rows, CeilDiv(n, cols)), CellSize.Y, Spacing.Y));
        int index = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var rt = LaidOutChild(Node.GetChild(i));
            if (rt == null) continue;
            int col = index % cols, row = index / cols;
            rt.SetInsetAndSizeFromParentEdge(0, startX + col * (CellSize.X + Spacing.X), CellSize.X);
            rt.SetInsetAndSizeFromParentEdge(1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y);
            index++;
        }
    }

    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;
    private static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;
}
