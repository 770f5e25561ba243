namespace Vantric.Engine.UI;

/// <summary>
/// Sizes and layout passes. Each frame every root canvas runs <see cref="UpdateTree"/> after the
/// regular updates: rectangles catch up with moves they did not see, then layouts run, widths
/// before heights, parents before children. Layout writes only values that change, so a still
/// interface costs no work downstream. Game code that needs the result at once (to read a tile's
/// place right after making it) calls <see cref="ForceRebuild"/>.
/// </summary>
public static class UiLayout
{
    /// <summary>The smallest size a layout may give the rectangle along an axis (0 width, 1 height).</summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt.Node);
        float v = le == null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0) return v;
        return MaxSource(rt.Node, axis, preferred: false);
    }

    /// <summary>The size the rectangle asks for along an axis: its preferred size, never below its minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt.Node);
        float min = le == null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        float pref = le == null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (pref < 0) return MathF.Max(min, MaxSource(rt.Node, axis, preferred: true)); // sources keep preferred >= min
        if (min < 0) min = MaxSource(rt.Node, axis, preferred: false);
        return MathF.Max(min, pref);
    }

    /// <summary>Runs every layout and fitter in the subtree now.</summary>
    public static void ForceRebuild(RectTransform root) => UpdateTree(root);

    /// <summary>Brings the rectangles of the subtree up to date, then lays it out.</summary>
    public static void UpdateTree(RectTransform root)
    {
        root.SyncTree();
        RectTransform.t_layoutPass++;
        try
        {
            Pass(root.Node, 0);
            Pass(root.Node, 1);
        }
        finally { RectTransform.t_layoutPass--; }
    }

    private static void Pass(Node n, int axis)
    {
        if (!n.ActiveInHierarchy) return;
        var fitter = n.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled) fitter.Fit(axis);
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled) g.Arrange(axis);
        for (int i = 0; i < n.ChildCount; i++) Pass(n.GetChild(i), axis);
    }

    private static LayoutElement? Element(Node n)
    {
        var le = n.GetComponent<LayoutElement>();
        return le != null && le.Enabled ? le : null;
    }

    private static float MaxSource(Node n, int axis, bool preferred)
    {
        float best = 0;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutSource s || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            float v = preferred ? s.GetPreferredSize(axis) : s.GetMinSize(axis);
            if (v > best) best = v;
        }
        return best;
    }
}
