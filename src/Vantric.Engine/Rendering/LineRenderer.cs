using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>How a polyline turns its corners.</summary>
public enum LineJoin
{
    /// <summary>Edges meet in a point (limited, see <see cref="LineRenderer.MiterLimit"/>).</summary>
    Miter,
    /// <summary>The corner is cut straight across.</summary>
    Bevel,
}

/// <summary>
/// A polyline: points in the node's local space (or world space), a width in screen pixels that
/// parents' scale does not change, a colour running from <see cref="StartColor"/> at the first point
/// to <see cref="EndColor"/> at the last, and an optional closing segment.
/// <see cref="LineGeometry"/> turns it into triangles with joined corners.
/// </summary>
public sealed class LineRenderer : Renderer, ICopyableComponent
{
    private List<Vector3> _points = new();

    /// <summary>Adds a line with the same points and style to another node.</summary>
    public LineRenderer CopyTo(Node target)
    {
        var copy = (LineRenderer)MemberwiseClone();
        copy._points = new List<Vector3>(_points);
        return ComponentCopy.Attach(copy, target);
    }

    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    /// <summary>The points, in local space unless <see cref="UseWorldSpace"/>. Edit and the next frame draws them.</summary>
    public List<Vector3> Points => _points;

    /// <summary>Replaces the points.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points.Clear();
        for (int i = 0; i < points.Length; i++) _points.Add(points[i]);
    }

    /// <summary>Replaces the points with 2D points (z = 0).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points.Clear();
        for (int i = 0; i < points.Length; i++) _points.Add(new Vector3(points[i], 0));
    }

    /// <summary>Line width in screen pixels.</summary>
    public float WidthPixels { get; set; } = 1f;

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the last point (the closing segment ends in it too).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>The start colour; setting it sets both ends (a line's colour as one value, for tweens).</summary>
    public override Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Adds a segment from the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Points are world positions rather than local ones.</summary>
    public bool UseWorldSpace { get; set; }

    /// <summary>How corners are joined.</summary>
    public LineJoin Join { get; set; } = LineJoin.Miter;

    /// <summary>A miter longer than this many half-widths is bevelled instead (very sharp corners).</summary>
    public float MiterLimit { get; set; } = 4f;

    /// <summary>A point in world space.</summary>
    public Vector2 GetWorldPoint(int index)
    {
        var p = _points[index];
        if (!UseWorldSpace) p = Vector3.Transform(p, Node.WorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Colour at a point: start to end, by point index.</summary>
    public Color GetPointColor(int index)
    {
        int n = _points.Count;
        float t = n <= 1 ? 0f : index / (float)(n - 1);
        return Color.Lerp(StartColor, EndColor, t);
    }

    /// <summary>The box around the points (in local space; world points are mapped back).</summary>
    public override Rect LocalBounds
    {
        get
        {
            if (_points.Count == 0) return default;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            Matrix4x4 inv = Matrix4x4.Identity;
            if (UseWorldSpace && !Matrix4x4.Invert(Node.WorldMatrix, out inv)) return default;
            for (int i = 0; i < _points.Count; i++)
            {
                var p = UseWorldSpace ? Vector3.Transform(_points[i], inv) : _points[i];
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
