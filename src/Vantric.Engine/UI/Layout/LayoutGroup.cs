namespace Vantric.Engine.UI;

/// <summary>
/// Base of the layouts that place their children: the active children with a rectangle that do
/// not ignore layout, in child order.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    /// <summary>Margins inside the rectangle.</summary>
    public UiPadding Padding { get; set; }
    /// <summary>Where the block of children sits when there is room to spare.</summary>
    public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;

    /// <summary>The size the children need along an axis at the least.</summary>
    public abstract float GetMinSize(int axis);
    /// <summary>The size the children need along an axis to be shown as designed.</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Places the children along one axis; widths (0) are set before heights (1).</summary>
    internal abstract void Arrange(int axis);

    protected RectTransform OwnRect => RectTransform.Of(Node);

    /// <summary>Number of children the layout places.</summary>
    protected int LaidOutChildCount()
    {
        int n = 0;
        for (int i = 0; i < Node.ChildCount; i++) if (LaidOutChild(Node.GetChild(i)) != null) n++;
        return n;
    }

    /// <summary>The child's rectangle when the layout places it, else none.</summary>
    protected static RectTransform? LaidOutChild(Node child)
    {
        if (!child.ActiveSelf) return null;
        var rt = child.GetComponent<RectTransform>();
        if (rt == null) return null;
        var le = child.GetComponent<LayoutElement>();
        if (le != null && le.Enabled && le.IgnoreLayout) return null;
        return rt;
    }

    /// <summary>Where a block of <paramref name="required"/> units starts along an axis, from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        float available = OwnRect.Rect.Size(axis);
        float surplus = available - required - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        int a = (int)ChildAlignment;
        float along = axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * along;
    }
}
