using System.Numerics;
using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The hint store's template ("Popups/HintStorePopup"), in the look of the other popups: a light
/// rounded panel with a round hint badge sitting on its top edge, a close button in its corner,
/// the title, the remaining hints in a soft pill, a line about the offer, and the video button.
/// <code>
/// HintStorePopup      panel Image + PopupContentHintStore
///   Badge             circle in the interface colour, with a light bulb
///   Close             round button (OnDismiss) with a cross
///   Title             "Free Hints"
///   CountPill         soft pill
///     HintQuantity    "3 hints remaining" (drawn from its left edge, centred by the content)
///   Offer             "Watch a short video to earn a free hint."
///   VideoButton       RewardedVideoButton + Button: icon, "FREE HINT", "Watch a video", "+1"
/// </code>
/// </summary>
public static class HintStoreTemplate
{
    public const string TITLE = "Free Hints";
    public const string OFFER = "Watch a short video to earn a free hint.";
    public const string VIDEO_LABEL = "FREE HINT";
    public const string VIDEO_SUB_LABEL = "Watch a video";
    public const string VIDEO_REWARD = "+1";

    public const float PANEL_HEIGHT = 392f;
    public const float BADGE_SIZE = 88f;
    public const float VIDEO_BUTTON_HEIGHT = 76f;
    public const float COUNT_FONT_SIZE = 22f;

    /// <summary>Builds the store; its tree is made inactive and switched on once complete, so the store's activation sees every part.</summary>
    public static Node Build(Node? parent)
    {
        var root = PopupTemplates.Panel("HintStorePopup", parent);
        root.SetActive(false);
        RectTransform.Of(root).SizeDelta = new Vector2(PopupTemplates.CONTENT_WIDTH, PANEL_HEIGHT);
        var content = root.AddComponent<PopupContentHintStore>();
        var ink = PopupTemplates.TextColor();
        var accent = AccentColor();

        Badge(root, accent);
        CloseButton(root, content, ink);

        var title = PopupTemplates.Title(root);
        title.Text = TITLE;
        RectTransform.Of(title.Node).AnchoredPosition = new Vector2(0f, -62f);

        var pill = Rect(root, "CountPill", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(250f, 46f), new Vector2(0f, -122f));
        var pillImage = pill.Node.AddComponent<Image>();
        pillImage.Shape = UiShapes.ROUNDED_SQUARE;
        pillImage.CornerRadius = 23f;
        pillImage.Color = accent.WithAlpha(0.16f);
        pillImage.RaycastTarget = false;
        var count = Rect(pill.Node, "HintQuantity", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(240f, 46f), Vector2.Zero);
        content.HintQuantity = Label(count, PopupContentHintStore.HintCountText(0), FontLibrary.DISPLAY, COUNT_FONT_SIZE, ink, TextHorizontalAlignment.Left);

        var offer = PopupTemplates.TopLabel(root, "Offer", 186f, 56f, FontLibrary.BODY, PopupTemplates.BODY_FONT_SIZE - 1f);
        offer.Text = OFFER;
        offer.EnableWordWrapping = true;
        offer.LineSpacing = PopupTemplates.BODY_LINE_SPACING;
        offer.VerticalAlignment = TextVerticalAlignment.Middle;
        offer.Color = ink.WithAlpha(PopupTemplates.BODY_TEXT_ALPHA);

        content.HintsVideoButton = VideoButton(root, content);
        root.SetActive(true);
        return root;
    }

    // The round badge on the panel's top edge, with the game's light bulb in it.
    private static void Badge(Node panel, Color accent)
    {
        var badge = Rect(panel, "Badge", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(BADGE_SIZE, BADGE_SIZE), new Vector2(0f, -6f));
        var rim = badge.Node.AddComponent<Image>();
        rim.Shape = UiShapes.CIRCLE;
        rim.Color = PopupTemplates.PanelColor();
        rim.RaycastTarget = false;
        var face = Rect(badge.Node, "Face", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(BADGE_SIZE - 12f, BADGE_SIZE - 12f), Vector2.Zero);
        Shape(face, UiShapes.CIRCLE, accent);
        Bulb(face.Node, 1.6f, Color.White);
    }

    // The bulb of the game page's hint button: a round glass over a small socket.
    private static Image[] Bulb(Node parent, float scale, Color color)
    {
        var glass = Rect(parent, "Bulb", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(18f, 18f) * scale, new Vector2(0f, 3f) * scale);
        var socket = Rect(parent, "Socket", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(8f, 6f) * scale, new Vector2(0f, -9f) * scale);
        var socketImage = Shape(socket, UiShapes.ROUNDED_SQUARE, color);
        socketImage.CornerRadius = 2f * scale;
        return [Shape(glass, UiShapes.CIRCLE, color), socketImage];
    }

    private static void CloseButton(Node panel, PopupContentHintStore content, Color ink)
    {
        var close = Rect(panel, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(40f, 40f), new Vector2(-34f, -34f));
        var image = Shape(close, UiShapes.CIRCLE, ink.WithAlpha(0.08f));
        image.RaycastTarget = true;
        var button = close.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.Add(content.OnDismiss);
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Rect(close.Node, "Bar", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(18f, 3f), Vector2.Zero);
            bar.Node.LocalRotation = angle;
            Shape(bar, UiShapes.ROUNDED_SQUARE, ink.WithAlpha(0.7f)).CornerRadius = 1.5f;
        }
    }

    private static RewardedVideoButton VideoButton(Node panel, PopupContentHintStore content)
    {
        float width = PopupTemplates.InnerWidth;
        var rect = Rect(panel, "VideoButton", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(width, VIDEO_BUTTON_HEIGHT), new Vector2(0f, PopupTemplates.BOTTOM_MARGIN));
        var background = rect.Node.AddComponent<Image>();
        background.Shape = UiShapes.ROUNDED_SQUARE;
        background.CornerRadius = 22f;
        background.Color = RewardedVideoButton.BACKGROUND_COLOR_DISABLED;
        var button = rect.Node.AddComponent<Button>();
        // The button's own colours say whether it answers; the toolkit's dimming would wash them out.
        button.DisabledColor = Color.White;
        button.OnClick.Add(content.OnHintsVideoButton);
        // Rewarded videos stay when advertisements are removed, and this store is the Google Play release's.
        rect.Node.AddComponent<HideIfAdsRemoved>().ShowIfAdsRemoved = true;
        rect.Node.AddComponent<ShowWithConditions>();
        var video = rect.Node.AddComponent<RewardedVideoButton>();
        video.Background = background;
        video.Button = button;

        // A film camera: a body with its lens to the right.
        var icon = Rect(rect.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(44f, 44f), new Vector2(40f, 0f));
        var body = Rect(icon.Node, "Body", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(26f, 20f), new Vector2(-4f, 0f));
        var bodyImage = Shape(body, UiShapes.ROUNDED_SQUARE, RewardedVideoButton.COLOR_DISABLED);
        bodyImage.CornerRadius = 5f;
        var lens = Rect(icon.Node, "Lens", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(12f, 12f), new Vector2(11f, 0f));
        lens.Node.LocalRotation = 45f;
        var lensImage = Shape(lens, UiShapes.ROUNDED_SQUARE, RewardedVideoButton.COLOR_DISABLED);
        lensImage.CornerRadius = 2f;

        var main = Label(Rect(rect.Node, "Label", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, 30f), new Vector2(74f, 11f)),
            VIDEO_LABEL, FontLibrary.DISPLAY, 22f, RewardedVideoButton.COLOR_DISABLED, TextHorizontalAlignment.Left);
        var sub = Label(Rect(rect.Node, "SubLabel", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, 22f), new Vector2(74f, -14f)),
            VIDEO_SUB_LABEL, FontLibrary.BODY, 16f, RewardedVideoButton.COLOR_DISABLED, TextHorizontalAlignment.Left);
        var reward = Rect(rect.Node, "Reward", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(72f, 40f), new Vector2(-16f, 0f));
        var rewardBulb = Rect(reward.Node, "BulbIcon", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(20f, 26f), new Vector2(-10f, 0f));
        var bulbParts = Bulb(rewardBulb.Node, 1f, RewardedVideoButton.COLOR_DISABLED);
        var plus = Label(Rect(reward.Node, "Amount", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(46f, 40f), Vector2.Zero),
            VIDEO_REWARD, FontLibrary.DISPLAY, 24f, RewardedVideoButton.COLOR_DISABLED, TextHorizontalAlignment.Right);

        content.VideoSubLabel = sub;
        content.LoadingSign = LoadingSign(rect.Node);
        video.Labels = [main, sub, plus];
        video.Images = [bodyImage, lensImage, .. bulbParts];
        video.Interactable = false;
        return video;
    }

    // A ring of dots that turns while a video loads, just after the sub-label's text.
    private static Node LoadingSign(Node parent)
    {
        var sign = Rect(parent, "LoadingSign", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(16f, 16f), new Vector2(150f, -14f));
        for (int i = 0; i < PopupContentHintStore.LOADING_DOTS; i++)
        {
            float angle = i * MathF.Tau / PopupContentHintStore.LOADING_DOTS;
            var dot = Rect(sign.Node, "Dot", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(3.5f, 3.5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6f);
            var image = Shape(dot, UiShapes.CIRCLE, RewardedVideoButton.COLOR_ENABLED.WithAlpha(0.25f + 0.75f * i / PopupContentHintStore.LOADING_DOTS));
            image.RaycastTarget = false;
        }
        sign.Node.SetActive(false);
        return sign.Node;
    }

    private static Color AccentColor() => View.UiParts.Palette(0);

    private static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position) =>
        View.UiParts.Rect(parent, name, anchorMin, anchorMax, pivot, size, position);

    private static Image Shape(RectTransform rect, string shape, Color color)
    {
        var image = View.UiParts.Image(rect, color, shape);
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(RectTransform rect, string text, string font, float size, Color color, TextHorizontalAlignment alignment) =>
        View.UiParts.Label(rect, text, font, size, color, alignment);
}
