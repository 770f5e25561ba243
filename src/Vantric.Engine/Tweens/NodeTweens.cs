using System.Numerics;

namespace Vantric.Engine.Tweens;

/// <summary>
/// Tweens of a node's transform. The node is the tween's target, so
/// <c>engine.Tweens.Kill(node)</c> cancels them. None of these allocates: the property is named, not
/// captured in a delegate.
/// </summary>
public static class NodeTweens
{
    /// <summary>Moves the node's local position (x, y and z) to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this Node node, Vector3 to, float duration) =>
        Start(node, TweenProperty.LocalPosition, ValueKind.Vector3, new Vector4(to, 0), duration);

    /// <summary>Moves the node's local x alone.</summary>
    public static Tween TweenLocalX(this Node node, float to, float duration) =>
        Start(node, TweenProperty.LocalX, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Moves the node's local y alone.</summary>
    public static Tween TweenLocalY(this Node node, float to, float duration) =>
        Start(node, TweenProperty.LocalY, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Moves the node's world position to <paramref name="to"/> (reached even if the parent moves meanwhile).</summary>
    public static Tween TweenPosition(this Node node, Vector3 to, float duration) =>
        Start(node, TweenProperty.Position, ValueKind.Vector3, new Vector4(to, 0), duration);

    /// <summary>Moves the node's world x alone.</summary>
    public static Tween TweenPositionX(this Node node, float to, float duration) =>
        Start(node, TweenProperty.PositionX, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Moves the node's world y alone.</summary>
    public static Tween TweenPositionY(this Node node, float to, float duration) =>
        Start(node, TweenProperty.PositionY, ValueKind.Float, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Scales the node's local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Node node, Vector3 to, float duration) =>
        Start(node, TweenProperty.LocalScale, ValueKind.Vector3, new Vector4(to, 0), duration);

    /// <summary>Scales the node uniformly: every axis to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Node node, float to, float duration) =>
        TweenScale(node, new Vector3(to), duration);

    /// <summary>Turns the node's local rotation (degrees about the view axis, counter-clockwise) to <paramref name="degrees"/>, the plain way: from 0 to −90 turns a quarter clockwise, from 0 to 360 a full turn.</summary>
    public static Tween TweenLocalRotation(this Node node, float degrees, float duration) =>
        Start(node, TweenProperty.LocalRotation, ValueKind.Float, new Vector4(degrees, 0, 0, 0), duration);

    /// <summary>Turns the node's world rotation (degrees) to <paramref name="degrees"/>, the plain way.</summary>
    public static Tween TweenRotation(this Node node, float degrees, float duration) =>
        Start(node, TweenProperty.Rotation, ValueKind.Float, new Vector4(degrees, 0, 0, 0), duration);

    /// <summary>Cancels the node's own tweens (not its children's); returns how many. Completions run only with <paramref name="complete"/>.</summary>
    public static int KillTweens(this Node node, bool complete = false) => node.Engine.Tweens.Kill(node, complete);

    private static Tween Start(Node node, TweenProperty property, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Engine.Tweens.Property(node, property, kind, end, duration);
    }
}
