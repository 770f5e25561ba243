namespace Vantric.Engine.Rendering;

/// <summary>
/// A component that can put a copy of itself on another node: its settings, not its live state
/// (a copied particle system starts empty, a copied label lays out again). Copies of labels,
/// sprites and lines are what the game makes when it duplicates a piece or a letter.
/// </summary>
public interface ICopyableComponent
{
    /// <summary>Adds a copy of this component to <paramref name="target"/> and returns it.</summary>
    Component CopyTo(Node target);
}

internal static class ComponentCopy
{
    /// <summary>
    /// Turns a member-wise clone into a fresh, unattached component (the engine's bookkeeping is
    /// reset; the enabled flag is kept) and attaches it to the target node.
    /// </summary>
    public static T Attach<T>(T clone, Node target) where T : Component
    {
        clone.Node = null!;
        clone._awoken = false;
        clone._started = false;
        clone._enabledCalled = false;
        clone._destroyed = false;
        clone._order = 0;
        clone._slot = -1;
        return target.AddComponent(clone);
    }
}
