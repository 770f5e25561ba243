using System.Numerics;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The shared look of the menu, packs and levels pages: one type scale, one spacing unit, the
/// panel and text colours, and the small builders the templates are made of. Sizes are canvas
/// units of the 480 × 853 reference screen, so a phone of any resolution shows the same layout and
/// a wide window shows it as a centred column.
/// </summary>
public static class MenuUi
{
    /// <summary>Width of the centred column every page lays its content in.</summary>
    public const float COLUMN_WIDTH = 480f;
    /// <summary>The spacing unit: margins and gaps are multiples of it.</summary>
    public const float GAP = 8f;
    /// <summary>Side margin of the page content inside the column.</summary>
    public const float SIDE_MARGIN = 3 * GAP;
    /// <summary>Thickness of a tile's coloured outline.</summary>
    public const float OUTLINE = 3f;
    /// <summary>Corner radius of buttons and tiles.</summary>
    public const float CORNER = 16f;

    /// <summary>Type scale: section titles, tile titles, body text, small print.</summary>
    public const float SECTION_SIZE = 27f;
    public const float TILE_TITLE_SIZE = 22f;
    public const float BODY_SIZE = 19f;
    public const float SMALL_SIZE = 15f;

    /// <summary>Text on the dark pages.</summary>
    public static readonly Color TEXT = new(0.93f, 0.95f, 0.97f);
    /// <summary>Secondary text: by-lines, difficulties, dates.</summary>
    public static readonly Color TEXT_DIM = new(0.93f, 0.95f, 0.97f, 0.62f);
    /// <summary>Running text on a card: nearly the full text colour, readable at length.</summary>
    public static readonly Color TEXT_BODY = new(0.93f, 0.95f, 0.97f, 0.9f);
    /// <summary>The inside of a tile or button, behind its fill bar.</summary>
    public static readonly Color TILE_INSIDE = new(0.075f, 0.085f, 0.11f, 0.94f);
    /// <summary>The empty part of a progress track.</summary>
    public static readonly Color TRACK = new(1f, 1f, 1f, 0.1f);
    /// <summary>Large quiet panels (the menu's backdrop, the guest-designer box).</summary>
    public static readonly Color PANEL = new(1f, 1f, 1f, 0.045f);

    /// <summary>Colour <paramref name="index"/> of the interface palette (wrapping), white without one.</summary>
    public static Color UiColor(int index) => UiParts.Palette(index);

    /// <summary>Colour <paramref name="index"/> of a theme's palette (wrapping), white when the theme has none.</summary>
    public static Color PaletteColor(ColorTheme? theme, int index)
    {
        var colors = theme?.Colors;
        if (colors == null || colors.Count == 0) return Color.White;
        int i = ((index % colors.Count) + colors.Count) % colors.Count;
        return colors[i].ToColor();
    }

    /// <summary>The rich-text colour tag of a colour: "&lt;color=#RRGGBB&gt;", upper-case digits, no alpha.</summary>
    public static string ColorTag(Color color)
    {
        static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"<color=#{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}>";
    }

    /// <summary>A child rectangle over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Inset(Node parent, string name, float inset)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-2 * inset), Vector2.Zero);
        return rt;
    }

    /// <summary>A rounded (or square, radius 0) image on the node.</summary>
    public static Image Fill(Node node, Color color, float radius)
    {
        var image = node.AddComponent<Image>();
        image.Shape = radius > 0 ? UiShapes.ROUNDED_SQUARE : UiShapes.SQUARE;
        image.CornerRadius = radius;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text label filling the node's rectangle, kept to the rectangle's size by <see cref="RectLabel"/>.</summary>
    public static TextLabel Label(Node node, string font, float size, Color color, TextHorizontalAlignment align = TextHorizontalAlignment.Center)
    {
        var label = node.AddComponent<TextLabel>();
        label.FontName = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        node.AddComponent<RectLabel>().Fit();
        return label;
    }

    /// <summary>A label whose font shrinks (down to <paramref name="min"/>) when the text is too long for one line.</summary>
    public static TextLabel FittedLabel(Node node, string font, float size, float min, Color color, TextHorizontalAlignment align = TextHorizontalAlignment.Center)
    {
        var label = Label(node, font, size, color, align);
        label.EnableAutoSizing = true;
        label.FontSizeMin = min;
        label.FontSizeMax = size;
        label.EnableWordWrapping = false;
        return label;
    }

    /// <summary>
    /// A tile's coloured outline: a rounded image in the tile's colour with the dark inside drawn
    /// over it, <see cref="OUTLINE"/> in. Returns the outline image and the inside node.
    /// </summary>
    public static (Image Outline, Node Inside) OutlinedTile(Node parent, string name, float radius)
    {
        var outlineRect = Inset(parent, name, 0f);
        var outline = Fill(outlineRect.Node, Color.White, radius);
        var inside = Inset(outlineRect.Node, "Inside", OUTLINE);
        Fill(inside.Node, TILE_INSIDE, MathF.Max(0f, radius - OUTLINE));
        return (outline, inside.Node);
    }

    /// <summary>
    /// A fill bar inside a rounded area: a stencil mask of the area's shape with a square bar whose
    /// right anchor gives the fill, so that even a sliver keeps the area's rounded ends.
    /// </summary>
    public static Image FillBar(Node area, string name)
    {
        var mask = area.AddComponent<ImageMask>();
        mask.ShowMaskGraphic = true;
        var bar = UiParts.Rect(area, name, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = Fill(bar.Node, Color.White, 0f);
        bar.Node.SetActive(false);
        return image;
    }

    /// <summary>Shows a fill bar at <paramref name="fill"/> (0..1) of its area in <paramref name="color"/>.</summary>
    public static void ShowFill(Image bar, float fill, Color color)
    {
        bar.Color = color;
        bar.Node.SetActive(true);
        var rt = bar.RectTransform;
        rt.AnchorMax = new Vector2(fill, 1f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A tick drawn from two rounded strokes, centred in the node's rectangle of <paramref name="size"/>.</summary>
    public static void Tick(Node parent, float size, Color color)
    {
        float w = size * 0.14f;
        var shortStroke = UiParts.Rect(parent, "Short", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(w, size * 0.34f), new Vector2(-size * 0.13f, -size * 0.04f));
        shortStroke.Node.LocalRotation = 45f;
        Fill(shortStroke.Node, color, w / 2);
        var longStroke = UiParts.Rect(parent, "Long", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(w, size * 0.6f), new Vector2(size * 0.09f, size * 0.04f));
        longStroke.Node.LocalRotation = -40f;
        Fill(longStroke.Node, color, w / 2);
    }

    /// <summary>A button on the node with the press tint on <paramref name="target"/> and <paramref name="onClick"/> bound.</summary>
    public static Button Button(Node node, Image? target, Action onClick)
    {
        // The looks of tiles let touches through; the button's own rectangle catches them.
        if (node.GetComponent<Image>() == null) HitArea(node);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = target;
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>An invisible image that catches touches on a rectangle (buttons without a look of their own, scroll areas).</summary>
    public static Image HitArea(Node node)
    {
        var image = node.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        return image;
    }
}
