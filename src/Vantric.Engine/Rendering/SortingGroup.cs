namespace Vantric.Engine.Rendering;

/// <summary>
/// Makes the node's subtree sort as one unit: every renderer below it draws together, at the
/// group's layer and order among the other units of the enclosing scope; inside, they sort by
/// their own layer, order and hierarchy. Disabling the group (or its node) lets the children sort
/// individually again in the enclosing scope, so that other things can draw between them.
/// <para>An enabled group is also a mask scope: its <see cref="SpriteMask"/>s affect only renderers
/// of the same group.</para>
/// </summary>
public sealed class SortingGroup : Component, ICopyableComponent
{
    /// <summary>Adds a group with the same order to another node.</summary>
    public SortingGroup CopyTo(Node target) => ComponentCopy.Attach((SortingGroup)MemberwiseClone(), target);
    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    /// <summary>Order of the whole group among its neighbours; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Layer of the whole group; higher layers draw later.</summary>
    public int SortingLayer { get; set; }

    /// <summary>The innermost enabled group at or above a node, or null for the scene scope.</summary>
    public static Component? FindScope(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is SortingGroup || c is ICanvas) && c.Enabled && !c.IsDestroyed) return c;
            }
        }
        return null;
    }
}
