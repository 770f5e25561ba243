using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>
/// A tinted procedural sprite: a rectangle of <see cref="Size"/> local units around
/// <see cref="Pivot"/>, filled with <see cref="Sprite"/>'s shape and multiplied by the tint.
/// Size defaults to one unit, so a node scaled to a cell size draws a cell-sized square.
/// </summary>
public sealed class SpriteRenderer : Renderer, ICopyableComponent
{
    /// <summary>Adds a sprite with the same settings to another node.</summary>
    public SpriteRenderer CopyTo(Node target) => ComponentCopy.Attach((SpriteRenderer)MemberwiseClone(), target);
    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    /// <summary>The shape to draw.</summary>
    public Sprite Sprite { get; set; } = Sprite.Square;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point of the rectangle at the node's origin, as fractions (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Mirrors the picture left to right (the rectangle stays).</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom (the rectangle stays).</summary>
    public bool FlipY { get; set; }

    /// <summary>The sprite's rectangle in local space.</summary>
    public override Rect LocalBounds => SpriteGeometry.LocalRect(Size, Pivot);

    /// <summary>
    /// The four corners in world space, in the order bottom-left, top-left, top-right,
    /// bottom-right, for the window's quad (texture u runs left to right, v bottom to top, before flips).
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners) => SpriteGeometry.WorldCorners(LocalBounds, Node.WorldMatrix, corners);
}

/// <summary>
/// Writes its sprite's shape into the stencil, so renderers of the same mask scope with
/// <see cref="SpriteMaskInteraction.VisibleInsideMask"/> show only inside the union of the masks and
/// those with <see cref="SpriteMaskInteraction.VisibleOutsideMask"/> only outside it. A mask draws
/// nothing itself.
/// <para>Mask scope (kept simple on purpose): the innermost enabled <see cref="SortingGroup"/> (or
/// world canvas) above the node, or the scene when there is none. A mask and a renderer interact
/// only when their scopes are the same. So a band inside a piece's group is limited to that piece's
/// cell masks; when the piece's group is switched off, its masks join the scene scope and limit
/// the board-wide sweep to the shapes of all such pieces.</para>
/// </summary>
public sealed class SpriteMask : Component, ICopyableComponent
{
    /// <summary>Adds a mask with the same settings to another node.</summary>
    public SpriteMask CopyTo(Node target) => ComponentCopy.Attach((SpriteMask)MemberwiseClone(), target);
    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    /// <summary>The shape written into the stencil.</summary>
    public Sprite Sprite { get; set; } = Sprite.Square;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point of the rectangle at the node's origin, as fractions.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Shape coverage above which the mask counts as covering (soft shapes).</summary>
    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>The mask's rectangle in local space.</summary>
    public Rect LocalBounds => SpriteGeometry.LocalRect(Size, Pivot);

    /// <summary>The world-space box around the mask.</summary>
    public Rect WorldBounds => Renderer.TransformBounds(LocalBounds, Node.WorldMatrix);

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners) => SpriteGeometry.WorldCorners(LocalBounds, Node.WorldMatrix, corners);

    /// <summary>Whether the mask covers a world point (what its stencil write would mark).</summary>
    public bool Covers(Vector2 worldPoint)
    {
        var local = Node.InverseTransformPoint(new Vector3(worldPoint, 0));
        return Sprite.CoverageAt(LocalBounds, new Vector2(local.X, local.Y)) > AlphaCutoff;
    }

    /// <summary>Joins the engine's live set while enabled on an active node.</summary>
    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    /// <summary>Leaves the live set.</summary>
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}

internal static class SpriteGeometry
{
    public static Rect LocalRect(Vector2 size, Vector2 pivot) =>
        new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public static void WorldCorners(Rect r, Matrix4x4 m, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }
}
