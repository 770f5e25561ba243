using System.Numerics;

namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Pins a node to a world position while its parents move: once locked, the late step of every
/// frame (after all updates and tweens) puts the node back at <see cref="Position"/>.
/// </summary>
public sealed class LockGlobalPosition : Component
{
    /// <summary>The world position to hold.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Whether the position is held; nothing is held until it is set (here or by <see cref="Lock"/>).</summary>
    public bool PositionLocked { get; set; }

    /// <summary>Holds the node where it is now.</summary>
    public void Lock()
    {
        PositionLocked = true;
        UpdateLockPosition();
    }

    /// <summary>Takes the node's current world position as the one to hold.</summary>
    public void UpdateLockPosition() => Position = Node.Position;

    protected override void LateUpdate()
    {
        if (PositionLocked) Node.Position = Position;
    }
}
