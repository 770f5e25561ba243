using System.Numerics;
using Vantric.Model;

namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// The style of one family of outlines: colour, width and inset as fractions of a cell (with pixel
/// bounds), drawing order and where the line lies relative to the traced corner. A value record:
/// each setter returns a changed copy, so styles are built by chaining.
/// </summary>
public readonly record struct LineDescriptor
{
    /// <summary>The line lies inside the owner cell's edge (the point moves in by half the width).</summary>
    public const int LINE_INSET = 1;
    /// <summary>The line is centred on the (inset) corner.</summary>
    public const int LINE_ON_VERTEX = 0;
    /// <summary>The line lies outside the owner cell's edge.</summary>
    public const int LINE_OUTSET = -1;

    /// <summary>Makes a style with the given width (fraction of a cell), colour and drawing order; every other field at its default.</summary>
    public LineDescriptor(float widthCellPercentage, Color color, int orderInLayer)
    {
        WidthCellPercentage = widthCellPercentage;
        Color = color;
        OrderInLayer = orderInLayer;
    }

    /// <summary>Line colour at both ends.</summary>
    public Color Color { get; init; }
    /// <summary>Line width as a fraction of the grid's cell size.</summary>
    public float WidthCellPercentage { get; init; }
    /// <summary>Lower bound of the width in pixels, so thin styles stay visible on small cells.</summary>
    public float MinPixelWidth { get; init; } = 1f;
    /// <summary>Upper bound of the width in pixels.</summary>
    public float MaxPixelWidth { get; init; } = float.MaxValue;
    /// <summary>Drawing order of the line objects.</summary>
    public int OrderInLayer { get; init; }
    /// <summary>One of <see cref="LINE_INSET"/>, <see cref="LINE_ON_VERTEX"/>, <see cref="LINE_OUTSET"/>; used as a sign.</summary>
    public int LineOffsetType { get; init; } = LINE_INSET;
    /// <summary>Inset of the path from the cell edges as fractions of a cell (negative pushes outward).</summary>
    public Vector2 RawCellInset { get; init; }
    /// <summary>Lower bounds of the inset in pixels.</summary>
    public Vector2 MinCellInsetPixel { get; init; } = new(-float.MaxValue, -float.MaxValue);
    /// <summary>Upper bounds of the inset in pixels.</summary>
    public Vector2 MaxCellInsetPixel { get; init; } = new(float.MaxValue, float.MaxValue);

    /// <summary>A copy with another offset type.</summary>
    public LineDescriptor SetLineOffsetType(int value) => this with { LineOffsetType = value };
    /// <summary>A copy with the same inset (fraction of a cell) on both axes.</summary>
    public LineDescriptor SetCellInset(float inset) => SetCellInset(inset, inset);
    /// <summary>A copy with the inset (fractions of a cell) per axis.</summary>
    public LineDescriptor SetCellInset(float x, float y) => this with { RawCellInset = new Vector2(x, y) };
    /// <summary>A copy with the same inset minimum (pixels) on both axes.</summary>
    public LineDescriptor SetCellInsetMin(float value) => SetCellInsetMin(value, value);
    /// <summary>A copy with the inset minimum (pixels) per axis.</summary>
    public LineDescriptor SetCellInsetMin(float x, float y) => this with { MinCellInsetPixel = new Vector2(x, y) };
    /// <summary>A copy with the same inset maximum (pixels) on both axes.</summary>
    public LineDescriptor SetCellInsetMax(float value) => SetCellInsetMax(value, value);
    /// <summary>A copy with the inset maximum (pixels) per axis.</summary>
    public LineDescriptor SetCellInsetMax(float x, float y) => this with { MaxCellInsetPixel = new Vector2(x, y) };
    /// <summary>A copy with another lower width bound (pixels).</summary>
    public LineDescriptor SetMinPixelWidth(float value) => this with { MinPixelWidth = value };
    /// <summary>A copy with another upper width bound (pixels).</summary>
    public LineDescriptor SetMaxPixelWidth(float value) => this with { MaxPixelWidth = value };

    /// <summary>Width in pixels on that grid: the fraction of its cell size, whole pixels when it snaps, then bounded.</summary>
    public float GetWidth(GridDescriptor grid)
    {
        float w = WidthCellPercentage * grid.CellSize;
        if (grid.Snap)
            w = MathF.Round(w, MidpointRounding.ToEven);
        if (w < MinPixelWidth)
            return MinPixelWidth;
        if (w > MaxPixelWidth)
            return MaxPixelWidth;
        return w;
    }

    /// <summary>Inset in pixels on that grid, per axis: the fraction of its cell size, whole pixels when it snaps, then bounded.</summary>
    public Vector2 GetCellInset(GridDescriptor grid)
    {
        float x = RawCellInset.X * grid.CellSize;
        float y = RawCellInset.Y * grid.CellSize;
        if (grid.Snap)
        {
            x = MathF.Round(x, MidpointRounding.ToEven);
            y = MathF.Round(y, MidpointRounding.ToEven);
        }
        return new Vector2(Bound(x, MinCellInsetPixel.X, MaxCellInsetPixel.X), Bound(y, MinCellInsetPixel.Y, MaxCellInsetPixel.Y));
    }

    // The minimum is tested first, so a minimum above the maximum wins.
    private static float Bound(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
