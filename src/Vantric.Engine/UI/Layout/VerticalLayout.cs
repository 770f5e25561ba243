namespace Vantric.Engine.UI;

/// <summary>
/// Stacks its children from the top with spacing: a page's sections, a list's content. With
/// <see cref="ControlChildWidth"/> the children span the width inside the padding; with
/// <see cref="ControlChildHeight"/> each child gets its preferred height (at least its minimum).
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>Gap between children.</summary>
    public float Spacing { get; set; }
    /// <summary>Children span the width inside the padding.</summary>
    public bool ControlChildWidth { get; set; } = true;
    /// <summary>Children get their preferred height.</summary>
    public bool ControlChildHeight { get; set; } = true;

    public override float GetMinSize(int axis) => Measure(axis, preferred: false);
    public override float GetPreferredSize(int axis) => Measure(axis, preferred: true);

    private float Measure(int axis, bool preferred)
    {
        float total = 0, widest = 0;
        int count = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var rt = LaidOutChild(Node.GetChild(i));
            if (rt == null) continue;
            float s = ChildSize(rt, axis, preferred);
            total += s; widest = MathF.Max(widest, s);
            count++;
        }
        return axis == 0
            ? Padding.Horizontal + widest
            : Padding.Vertical + total + Spacing * Math.Max(0, count - 1);
    }

    private float ChildSize(RectTransform rt, int axis, bool preferred)
    {
        bool controlled = axis == 0 ? ControlChildWidth : ControlChildHeight;
        if (!controlled) return rt.Rect.Size(axis);
        return preferred ? UiLayout.GetPreferredSize(rt, axis) : UiLayout.GetMinSize(rt, axis);
    }

    internal override void Arrange(int axis)
    {
        var own = OwnRect.Rect;
        if (axis == 0)
        {
            float inner = own.Width - Padding.Horizontal;
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var rt = LaidOutChild(Node.GetChild(i));
                if (rt == null) continue;
                float w = ControlChildWidth ? inner : rt.Rect.Width;
                int a = (int)ChildAlignment % 3;
                float x = Padding.Left + (inner - w) * a * 0.5f;
                rt.SetInsetAndSizeFromParentEdge(0, x, w);
            }
            return;
        }
        float y = StartOffset(1, GetPreferredSize(1) - Padding.Vertical);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var rt = LaidOutChild(Node.GetChild(i));
            if (rt == null) continue;
            float h = ChildSize(rt, 1, preferred: true);
            rt.SetInsetAndSizeFromParentEdge(1, y, h);
            y += h + Spacing;
        }
    }
}
