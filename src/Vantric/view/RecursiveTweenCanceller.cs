namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Stops every tween and delayed call on a node tree when the node is destroyed, so that nothing
/// keeps animating, or calls back into, objects that are gone. Paused tweens would otherwise
/// stay in the tween list for good.
/// </summary>
public sealed class RecursiveTweenCanceller : Component
{
    protected override void OnDestroy()
    {
        // Removing only this component leaves the node and its animations alone.
        if (!Node.IsDestroyed) return;
        // Targets are the nodes and their components, parents and children alike; no completion runs.
        Engine.Tweens.KillTree(Node, includeChildren: true);
    }
}
