using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// Builds the top bar over the pages: a header band the height of <see cref="Game.TOP_UI_HEIGHT"/>
/// at the top of the safe area (its background reaching up over any notch, with a soft shade
/// below), the back button at the left, the maker's logo in its place on the root page, the
/// title in the middle and the gear at the right. The bar has its own overlay canvas in front of
/// the pages' (<see cref="SORTING_ORDER"/>); popups draw in front of it.
/// </summary>
public static class TopBar
{
    /// <summary>Drawing order of the bar's canvas among the overlays: pages use 0, popups more than this.</summary>
    public const int SORTING_ORDER = 10;
    /// <summary>Height of the shade under the header band.</summary>
    public const float SHADE_HEIGHT = 12f;

    /// <summary>Builds the bar under <paramref name="pages"/> and fills its top-bar fields; the logo takes its accent from <paramref name="uiColors"/>.</summary>
    public static Node Build(PageManager pages, ColorTheme? uiColors)
    {
        var root = new Node("TopBar", pages.Node);
        UiParts.OverlayCanvas(root, SORTING_ORDER);
        var safe = UiParts.Stretch(root, "SafeArea");
        var helper = root.AddComponent<CanvasHelper>();
        helper.SafeAreaTransform = safe;

        float h = Game.TOP_UI_HEIGHT;
        var bar = UiParts.Rect(safe.Node, "Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, h), Vector2.Zero);

        // The band reaches well past the bar's top and sides, so notches and side insets are covered too.
        var header = UiParts.Stretch(bar.Node, "Header");
        header.OffsetMin = new Vector2(-400f, 0f);
        header.OffsetMax = new Vector2(400f, 400f);
        var headerImage = UiParts.Image(header, Color.Black.WithAlpha(0.8f));
        headerImage.RaycastTarget = false;
        pages.TopBackgrounds.Add(headerImage);

        // The soft gradient is opaque at its bottom edge: turned over, it darkens downward from the bar.
        var shade = UiParts.Rect(bar.Node, "Shade", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(800f, SHADE_HEIGHT), new Vector2(0, -SHADE_HEIGHT / 2));
        shade.Node.LocalRotation = 180f;
        var shadeImage = UiParts.Image(shade, Color.Black.WithAlpha(0.8f), UiShapes.SOFT_GRADIENT);
        shadeImage.RaycastTarget = false;
        pages.TopBackgrounds.Add(shadeImage);

        float s = UiParts.ICON_BUTTON_SIZE, m = UiParts.EDGE_MARGIN;
        pages.BackButton = BuildBackButton(bar.Node, new Vector2(m + s / 2, 0), pages.OnBackButton);
        pages.SettingsButton = BuildSettingsButton(bar.Node, new Vector2(-(m + s / 2), 0), pages.OnSettingsButton);
        var accent = uiColors is { Colors.Count: > 0 } ? uiColors.Colors[0].ToColor() : Color.White;
        pages.ORLPresents = BuildLogo(bar.Node, new Vector2(m + 4, 0), accent, pages.OnORLPresentsButton);

        // Pivot at the left: the title's x is its left inset; the game page moves it to make room for its buttons.
        var titleRect = UiParts.Rect(bar.Node, "Title", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(-120f, 0), new Vector2(60f, 0));
        var title = UiParts.Label(titleRect, "", FontLibrary.DISPLAY, UiParts.TITLE_FONT_SIZE, Color.White);
        title.EnableAutoSizing = true;
        title.FontSizeMin = 14f;
        title.FontSizeMax = UiParts.TITLE_FONT_SIZE;
        pages.Title = title;
        return root;
    }

    // A faint disc under the icon marks the touch area; the icon itself follows the button image's colour.
    private static (Image Button, IconTint Icon) IconButton(Node parent, string name, Vector2 anchor, Vector2 position, Action onClick)
    {
        float s = UiParts.ICON_BUTTON_SIZE;
        var rect = UiParts.Rect(parent, name, anchor, anchor, new Vector2(0.5f), new Vector2(s), position);
        var image = UiParts.Image(rect, Color.White, UiShapes.CIRCLE);
        rect.Node.AddComponent<AlphaGroup>().Alpha = 0.1f;
        rect.Node.AddComponent<Button>().OnClick.Add(onClick);
        var icon = UiParts.Stretch(rect.Node, "Icon");
        icon.Node.AddComponent<AlphaGroup>().IgnoreParentGroups = true;
        var tint = icon.Node.AddComponent<IconTint>();
        tint.Source = image;
        return (image, tint);
    }

    private static Image BuildBackButton(Node bar, Vector2 position, Action onClick)
    {
        var (button, tint) = IconButton(bar, "BackButton", new Vector2(0, 0.5f), position, onClick);
        // A chevron of two round-ended strokes meeting at the left.
        const float LENGTH = 15f, THICKNESS = 3.6f;
        var tip = new Vector2(-4.5f, 0f);
        float reach = (LENGTH - THICKNESS) / 2f * 0.70710677f;
        foreach (float sign in new[] { 1f, -1f })
        {
            var stroke = UiParts.Centered(tint.Node, sign > 0 ? "Upper" : "Lower", new Vector2(LENGTH, THICKNESS), tip + new Vector2(reach, sign * reach));
            stroke.Node.LocalRotation = sign * 45f;
            var part = UiParts.Image(stroke, Color.White, UiShapes.ROUNDED_SQUARE, THICKNESS / 2f);
            part.RaycastTarget = false;
            tint.AddPart(part);
        }
        tint.Apply();
        return button;
    }

    private static Image BuildSettingsButton(Node bar, Vector2 position, Action onClick)
    {
        var (button, tint) = IconButton(bar, "SettingsButton", new Vector2(1, 0.5f), position, onClick);
        // A gear: eight teeth round a disc with a hole in the middle.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var tooth = UiParts.Centered(tint.Node, "Tooth", new Vector2(6f, 6.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9.5f);
            tooth.Node.LocalRotation = i * 45f + 90f;
            var part = UiParts.Image(tooth, Color.White, UiShapes.ROUNDED_SQUARE, 1.5f);
            part.RaycastTarget = false;
            tint.AddPart(part);
        }
        var body = UiParts.Image(UiParts.Centered(tint.Node, "Body", new Vector2(20f)), Color.White, UiShapes.CIRCLE);
        body.RaycastTarget = false;
        tint.AddPart(body);
        var hole = UiParts.Image(UiParts.Centered(tint.Node, "Hole", new Vector2(8f)), new Color(0.05f, 0.06f, 0.09f), UiShapes.CIRCLE);
        hole.RaycastTarget = false;
        tint.AddCutOut(hole);
        tint.Apply();
        return button;
    }

    private static RectTransform BuildLogo(Node bar, Vector2 position, Color accent, Action onClick)
    {
        var rect = UiParts.Rect(bar, "ORLPresents", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(150f, 40f), position);
        rect.Node.AddComponent<AlphaGroup>();
        var hit = UiParts.Image(rect, Color.White.WithAlpha(0f));
        rect.Node.AddComponent<Button>().OnClick.Add(onClick);
        hit.RaycastTarget = true;

        // The maker's mark: an umbrella (a half disc over a thin handle) in the first interface colour.
        var mark = UiParts.Rect(rect.Node, "Mark", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24f, 26f), new Vector2(2f, 0));
        var canopy = UiParts.Rect(mark.Node, "Canopy", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(24f, 12f), Vector2.Zero);
        canopy.Node.AddComponent<RectClip>();
        UiParts.Image(UiParts.Rect(canopy.Node, "Dome", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(24f, 24f), Vector2.Zero), accent, UiShapes.CIRCLE).RaycastTarget = false;
        UiParts.Image(UiParts.Rect(mark.Node, "Handle", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(2.4f, 16f), new Vector2(0, 1f)), accent, UiShapes.ROUNDED_SQUARE, 1.2f).RaycastTarget = false;

        var name = UiParts.Rect(rect.Node, "Name", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-32f, 20f), new Vector2(32f, 5f));
        var label = UiParts.Label(name, "OMBRELL", FontLibrary.DISPLAY, 17f, Color.White, TextHorizontalAlignment.Left);
        label.CharacterSpacing = 2f;
        var presents = UiParts.Rect(rect.Node, "Presents", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-32f, 12f), new Vector2(33f, -10f));
        var small = UiParts.Label(presents, "PRESENTS", FontLibrary.BODY, 9f, Color.White.WithAlpha(0.6f), TextHorizontalAlignment.Left);
        small.CharacterSpacing = 2.5f;
        return rect;
    }
}
