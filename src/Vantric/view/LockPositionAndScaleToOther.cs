namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Makes a node follow another one that lives elsewhere in the scene: in the late step of every
/// frame (after all updates and tweens) it takes the other's world position and, as its own local
/// scale, the other's world scale. A piece's copies of board labels follow the labels this way.
/// </summary>
public sealed class LockPositionAndScaleToOther : Component
{
    /// <summary>The node to follow; nothing happens while it is none or destroyed.</summary>
    public Node? OtherObject { get; set; }

    /// <summary>Follow the other's world position.</summary>
    public bool LockPosition { get; set; } = true;

    /// <summary>Follow the other's world scale (its scale including all its parents).</summary>
    public bool LockScale { get; set; } = true;

    /// <summary>Follows <paramref name="other"/> in position and scale.</summary>
    public void Lock(Node other)
    {
        OtherObject = other;
        LockPosition = true;
        LockScale = true;
    }

    protected override void LateUpdate()
    {
        var other = OtherObject;
        if (!Node.IsAlive(other)) return;
        if (LockPosition) Node.Position = other!.Position;
        if (LockScale) Node.LocalScale = other!.WorldScale;
    }
}
