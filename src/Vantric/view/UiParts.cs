using System.Numerics;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// Small builders for the interface templates: rectangles, images and labels with the game's
/// type and spacing, so that every page and bar is laid out the same way.
/// </summary>
public static class UiParts
{
    /// <summary>Interface units of the reference screen the layout is designed on (the canvases scale from it).</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(480f, 853f);

    /// <summary>Title type size in the top bar.</summary>
    public const float TITLE_FONT_SIZE = 24f;
    /// <summary>Size of a top-bar icon button.</summary>
    public const float ICON_BUTTON_SIZE = 42f;
    /// <summary>Space between the screen edge and the top-bar buttons.</summary>
    public const float EDGE_MARGIN = 10f;

    /// <summary>A child node with a rectangle placed by anchors, pivot, size and anchored position.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var rect = RectTransform.Of(new Node(name, parent));
        rect.Set(anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);
        return rect;
    }

    /// <summary>A child rectangle covering its parent.</summary>
    public static RectTransform Stretch(Node parent, string name)
    {
        var rect = RectTransform.Of(new Node(name, parent));
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A child rectangle of a fixed size at the parent's centre, moved by <paramref name="offset"/>.</summary>
    public static RectTransform Centered(Node parent, string name, Vector2 size, Vector2 offset = default) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, offset);

    /// <summary>An image on the node of <paramref name="rect"/>.</summary>
    public static Image Image(RectTransform rect, Color color, string shape = UiShapes.SQUARE, float cornerRadius = 0f)
    {
        var image = rect.Node.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A label filling the node of <paramref name="rect"/>, kept to the rectangle's size as it changes.</summary>
    public static TextLabel Label(RectTransform rect, string text, string font, float size, Color color,
        TextHorizontalAlignment alignment = TextHorizontalAlignment.Center)
    {
        var label = rect.Node.AddComponent<TextLabel>();
        label.FontName = font;
        label.FontSize = size;
        label.Text = text;
        label.Color = color;
        label.Alignment = alignment;
        label.VerticalAlignment = TextVerticalAlignment.Midline;
        label.EnableWordWrapping = false;
        rect.Node.AddComponent<RectLabel>().Fit();
        return label;
    }

    /// <summary>
    /// An overlay canvas scaled from the reference screen (so one unit is the same share of any
    /// screen), in front of canvases of lower <paramref name="sortingOrder"/>.
    /// </summary>
    public static Canvas OverlayCanvas(Node node, int sortingOrder)
    {
        var canvas = node.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = REFERENCE_RESOLUTION;
        canvas.MatchMode = ScreenMatchMode.Expand;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>The colour <paramref name="index"/> of the interface palette (wrapping), or white without one.</summary>
    /// <summary>The contrast small interface text needs against what is behind it.</summary>
    public const double TEXT_CONTRAST = 4.5;

    /// <summary>Relative luminance of a colour (its alpha ignored).</summary>
    public static double Luminance(Color c)
    {
        static double Lin(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>The contrast ratio of two colours, from 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// A fill under white text: the colour darkened just enough that the text reaches
    /// <see cref="TEXT_CONTRAST"/> (a palette colour keeps its hue).
    /// </summary>
    public static Color FillUnderWhite(Color fill) => Toward(fill, new Color(0f, 0f, 0f, fill.A), MenuUi.TEXT);

    /// <summary>Coloured text over a dark stage: the colour lightened just enough to reach <see cref="TEXT_CONTRAST"/>.</summary>
    public static Color TextOver(Color text, Color behind) => Toward(text, new Color(1f, 1f, 1f, text.A), behind);

    // Mixes `c` toward `to` in small steps until it stands out from `against`.
    private static Color Toward(Color c, Color to, Color against)
    {
        for (int step = 0; step <= 20 && Contrast(c, against) < TEXT_CONTRAST; step++)
            c = new Color(c.R + (to.R - c.R) * 0.08f, c.G + (to.G - c.G) * 0.08f, c.B + (to.B - c.B) * 0.08f, c.A);
        return c;
    }

    /// <summary>The interface's stage colour (behind every page), black without a theme.</summary>
    public static Color Stage()
    {
        var theme = Vantric.Shell.Game.HasInstance ? Vantric.Shell.Game.Instance.GameConfig?.UIColors : null;
        return theme == null ? Color.Black : theme.BackgroundColor.ToColor().WithAlpha(1f);
    }

    public static Color Palette(int index)
    {
        var theme = Vantric.Shell.Game.HasInstance ? Vantric.Shell.Game.Instance.GameConfig?.UIColors : null;
        if (theme == null || theme.Colors.Count == 0) return Color.White;
        int n = theme.Colors.Count;
        return theme.Colors[((index % n) + n) % n].ToColor();
    }
}

/// <summary>Keeps a label's layout rectangle equal to its interface rectangle, which anchors and layouts may resize.</summary>
public sealed class RectLabel : Component
{
    /// <summary>Copies the rectangle's size and pivot into the label now.</summary>
    public void Fit()
    {
        var rect = Node.GetComponent<RectTransform>();
        var label = Node.GetComponent<TextLabel>();
        if (rect == null || label == null) return;
        var r = rect.Rect;
        label.Size = new Vector2(r.Width, r.Height);
        label.Pivot = rect.Pivot;
    }

    protected override void LateUpdate() => Fit();
}

/// <summary>
/// Gives the parts of an icon drawn from several shapes the colour of the button image they sit
/// on (fades and press tints included), so the icon fades and darkens as one piece. Parts listed as
/// cut-outs keep their own colour and take only the button's alpha.
/// </summary>
public sealed class IconTint : Component
{
    private readonly List<Image> _parts = new();
    private readonly List<(Image Image, Color Color)> _cutOuts = new();

    /// <summary>The button image whose colour the icon follows.</summary>
    public Image? Source { get; set; }

    /// <summary>Adds a part that takes the source's colour.</summary>
    public void AddPart(Image part) => _parts.Add(part);

    /// <summary>Adds a part of its own colour that takes only the source's alpha.</summary>
    public void AddCutOut(Image part) => _cutOuts.Add((part, part.Color));

    /// <summary>Applies the source's colour to the parts now.</summary>
    public void Apply()
    {
        if (Source == null) return;
        var c = Source.Color * Source.StateTint;
        for (int i = 0; i < _parts.Count; i++) _parts[i].Color = c;
        for (int i = 0; i < _cutOuts.Count; i++) _cutOuts[i].Image.Color = _cutOuts[i].Color.WithAlpha(_cutOuts[i].Color.A * c.A);
    }

    protected override void LateUpdate() => Apply();
}
