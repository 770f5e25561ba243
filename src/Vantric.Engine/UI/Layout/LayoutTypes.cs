namespace Vantric.Engine.UI;

/// <summary>Where a layout places its block of children when the rectangle has room to spare.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Inner margins of a layout, in layout units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;
    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Sizes a component reports for layout (a text label's rendered size, a layout group's content).
/// Axis 0 is the width, 1 the height; 0 means "no opinion". The preferred size is never below the minimum.
/// </summary>
public interface ILayoutSource
{
    float GetMinSize(int axis);
    float GetPreferredSize(int axis);
}

/// <summary>Overrides the sizes a layout sees for one child, or takes it out of layouts.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The child is placed by hand, not by the enclosing layout.</summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>Smallest width a layout may give it; negative: not set.</summary>
    public float MinWidth { get; set; } = -1;
    /// <summary>Smallest height a layout may give it (a list that must fill the view); negative: not set.</summary>
    public float MinHeight { get; set; } = -1;
    /// <summary>Width it asks for; negative: what its content asks for.</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>Height it asks for; negative: what its content asks for.</summary>
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle from what is in it (a list's content grows with its items).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>How the width follows the content.</summary>
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    /// <summary>How the height follows the content.</summary>
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform.Of(Node);
        float size = mode == FitMode.MinSize ? UiLayout.GetMinSize(rt, axis) : UiLayout.GetPreferredSize(rt, axis);
        if (MathF.Abs(rt.Rect.Size(axis) - size) > 0.0001f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

internal static class RectAxisExtensions
{
    public static float Size(this Rect r, int axis) => axis == 0 ? r.Width : r.Height;
}
