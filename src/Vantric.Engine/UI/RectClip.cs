namespace Vantric.Engine.UI;

/// <summary>
/// Shows the node's subtree only inside the node's rectangle (a scissor rectangle for renderers), and
/// lets touches reach the subtree only there. Assumes the rectangle is not rotated; a rotated one
/// clips to its bounds.
/// </summary>
public sealed class RectClip : Component
{
    /// <summary>The clip area in world space.</summary>
    public Rect WorldRect => RectTransform.Of(Node).GetWorldRect();

    /// <summary>
    /// The intersection of every enabled clip on the node and its ancestors, in world space (screen
    /// pixels from the centre under an overlay canvas). False when nothing clips the node.
    /// </summary>
    public static bool TryGetClipRect(Node node, out Rect worldRect)
    {
        worldRect = default;
        bool any = false;
        for (var p = node; p != null; p = p.Parent)
        {
            var c = p.GetComponent<RectClip>();
            if (c == null || !c.Enabled) continue;
            var r = c.WorldRect;
            worldRect = any ? Intersect(worldRect, r) : r;
            any = true;
        }
        return any;
    }

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
