namespace Vantric.Engine.UI;

/// <summary>
/// Fades, and switches off interaction for, a whole subtree. The alpha every renderer uses is the
/// product of the alphas of all enabled groups on the node and its ancestors (up to a group that
/// ignores its parents). Works on any node, interface or world.
/// </summary>
public sealed partial class AlphaGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier for everything below, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button below non-interactable (they still catch touches).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets touches pass through everything below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops the effect of groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha a renderer applies to the node: the product of the enclosing groups.</summary>
    public static float GetEffectiveAlpha(Node? node)
    {
        float a = 1f;
        for (var p = node; p != null; p = p.Parent)
        {
            var g = p.GetComponent<AlphaGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>
    /// The effective alpha at a node from the effective alpha of its parent, for renderers that walk
    /// the tree top-down: the same result as <see cref="GetEffectiveAlpha"/> with one look-up per node.
    /// </summary>
    public static float Combine(float parentAlpha, Node node)
    {
        var g = node.GetComponent<AlphaGroup>();
        if (g == null || !g.Enabled) return parentAlpha;
        return g.IgnoreParentGroups ? g._alpha : parentAlpha * g._alpha;
    }

    /// <summary>Whether the enclosing groups allow interaction with the node.</summary>
    public static bool AllowsInteraction(Node? node)
    {
        for (var p = node; p != null; p = p.Parent)
        {
            var g = p.GetComponent<AlphaGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether the enclosing groups let the node catch touches.</summary>
    public static bool AllowsRaycasts(Node? node)
    {
        for (var p = node; p != null; p = p.Parent)
        {
            var g = p.GetComponent<AlphaGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
