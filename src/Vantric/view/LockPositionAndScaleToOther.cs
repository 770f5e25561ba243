namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Makes its object follow another object's world position and scale, after all regular per-frame
/// work and tweens, so the follower is where the other one is drawn this frame. A piece's copies of
/// board labels use it to stay on the board while the piece moves.
/// </summary>
public sealed class LockPositionAndScaleToOther : Component
{
    /// <summary>The object to follow; nothing happens while it is null or destroyed.</summary>
    public Node? OtherObject { get; set; }

    /// <summary>Follow the other object's world position.</summary>
    public bool LockPosition { get; set; } = true;

    /// <summary>Take the other object's world scale (its scale including all its parents) as local scale.</summary>
    public bool LockScale { get; set; } = true;

    /// <summary>Starts following <paramref name="other"/> in both position and scale.</summary>
    public void Lock(Node other)
    {
        OtherObject = other;
        LockPosition = true;
        LockScale = true;
    }

    /// <summary>Applies the lock now (the engine also calls it every frame).</summary>
    public void Apply()
    {
        var other = OtherObject;
        if (other == null || other.IsDestroyed)
            return;
        if (LockPosition)
            Node.Position = other.Position;
        if (LockScale)
            Node.LocalScale = other.WorldScale;
    }

    protected override void LateUpdate() => Apply();
}
