using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>How a renderer reacts to the sprite masks of its mask scope (see <see cref="SpriteMask"/>).</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks do not affect it.</summary>
    None,
    /// <summary>Drawn only where some mask of its scope covers.</summary>
    VisibleInsideMask,
    /// <summary>Drawn only where no mask of its scope covers.</summary>
    VisibleOutsideMask,
}

/// <summary>
/// Base of everything the renderer draws in the world: a tint, a place in the drawing order and a
/// mask interaction. The engine keeps no GPU state here; the window reads these values each frame.
/// <para>Drawing order: lower <see cref="SortingLayer"/> first, then lower <see cref="SortingOrder"/>,
/// then hierarchy order (depth-first, components in the order added). A <see cref="SortingGroup"/>
/// makes its subtree one unit of that order (see <see cref="RenderList"/>).</para>
/// </summary>
public abstract partial class Renderer : Component
{
    private Color _color = Color.White;

    /// <summary>Tint (sprites multiply their shape by it; lines and labels use it as their colour).</summary>
    public virtual Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Opacity alone, for fades; keeps r, g and b.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Drawing order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Coarse drawing order above <see cref="SortingOrder"/>: higher layers draw after lower ones.</summary>
    public int SortingLayer { get; set; }

    /// <summary>
    /// Part of the backdrop: slow scenery drawn first, under everything, with no mask or clip. The
    /// window keeps the backdrop in a cached picture and redraws it only when a backdrop sprite
    /// changes or, for moving backdrop particles, at <see cref="BACKDROP_REFRESH_RATE"/> a second;
    /// the frame then starts from that picture instead of blending every layer again.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>Times a second moving backdrop particles are redrawn (slow light needs no more).</summary>
    public const float BACKDROP_REFRESH_RATE = 10f;

    /// <summary>Whether sprite masks limit this renderer (the stencil test the window applies).</summary>
    public virtual SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>The drawn area in the node's local space (before the world transform).</summary>
    public abstract Rect LocalBounds { get; }

    /// <summary>
    /// The axis-aligned box around the drawn area in world space, after every parent's scale,
    /// rotation and position. Used for culling and for layout that must know where a thing shows.
    /// </summary>
    public Rect WorldBounds => TransformBounds(LocalBounds, Node.WorldMatrix);

    /// <summary>The axis-aligned box around a local rectangle after a transform.</summary>
    public static Rect TransformBounds(Rect local, Matrix4x4 m)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
