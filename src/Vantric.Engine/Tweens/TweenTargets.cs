using System.Numerics;

namespace Vantric.Engine.Tweens;

// The small interfaces through which renderables and interface elements take part in tweens.
// Implement them on the types that have the property; the extension methods below then work on
// those types directly (sprite.TweenAlpha(0, 0.25f)). The implementing object is the tween's
// target: cancel with engine.Tweens.Kill(thatObject). When it is a Component, its tweens end
// (without completions) once it is destroyed. The setters run every frame while a tween is
// running, so they must be cheap and must not allocate.

/// <summary>
/// Something with an opacity from 0 (invisible) to 1 (opaque): a sprite, a label or a line
/// (that element alone, its children untouched), or an alpha group (which fades everything under it).
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Opacity; a tween writes values outside 0..1 only for overshooting eases.</summary>
    float Alpha { get; set; }
}

/// <summary>Something tinted by one colour (sprite tint, label face colour, line colour, image colour).</summary>
public interface IColorTarget
{
    /// <summary>The colour, alpha included.</summary>
    Color Color { get; set; }
}

/// <summary>An interface rectangle's size offset from its anchors (its width and height when the anchors meet).</summary>
public interface ISizeTarget
{
    /// <summary>Width and height offsets in canvas units.</summary>
    Vector2 SizeDelta { get; set; }
}

/// <summary>An interface rectangle's position of its pivot relative to its anchors.</summary>
public interface IAnchoredTarget
{
    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    Vector2 AnchoredPosition { get; set; }
}

/// <summary>Tweens of alpha, colour, size and anchored position; none of them allocates.</summary>
public static class TargetTweens
{
    /// <summary>Fades the target's opacity to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this IAlphaTarget target, float to, float duration) =>
        Start(target, TweenProperty.Alpha, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Changes the target's colour (alpha included) to <paramref name="to"/>, channel by channel.</summary>
    public static Tween TweenColor(this IColorTarget target, Color to, float duration) =>
        Start(target, TweenProperty.Color, ValueKind.Color, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>Changes the rectangle's size offset to <paramref name="to"/>.</summary>
    public static Tween TweenSize(this ISizeTarget target, Vector2 to, float duration) =>
        Start(target, TweenProperty.SizeDelta, ValueKind.Vector2, new Vector4(to, 0, 0), duration);

    /// <summary>Changes the width component of the size offset alone.</summary>
    public static Tween TweenSizeX(this ISizeTarget target, float to, float duration) =>
        Start(target, TweenProperty.SizeX, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Changes the height component of the size offset alone.</summary>
    public static Tween TweenSizeY(this ISizeTarget target, float to, float duration) =>
        Start(target, TweenProperty.SizeY, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Moves the rectangle's anchored position to <paramref name="to"/>.</summary>
    public static Tween TweenAnchoredPosition(this IAnchoredTarget target, Vector2 to, float duration) =>
        Start(target, TweenProperty.AnchoredPosition, ValueKind.Vector2, new Vector4(to, 0, 0), duration);

    /// <summary>Moves the anchored position's x alone.</summary>
    public static Tween TweenAnchoredX(this IAnchoredTarget target, float to, float duration) =>
        Start(target, TweenProperty.AnchoredX, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Moves the anchored position's y alone.</summary>
    public static Tween TweenAnchoredY(this IAnchoredTarget target, float to, float duration) =>
        Start(target, TweenProperty.AnchoredY, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    private static Tween Start(object target, TweenProperty property, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ManagerOf(target).Property(target, property, kind, end, duration);
    }

    // A component knows its engine; anything else tweens on the engine of this thread.
    private static TweenManager ManagerOf(object target) =>
        (target is Component { Node: not null } c ? c.Engine : Engine.Current)?.Tweens
        ?? throw new InvalidOperationException("No engine is current: create an Engine before starting tweens.");
}
