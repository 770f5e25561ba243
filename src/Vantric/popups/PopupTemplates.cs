using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The popup layer and the popup templates: the frame ("Popups/BasePopup") and the contents opened
/// by <see cref="PopupManager"/>. Sizes are in the popup canvas's units, which scale with the
/// screen from a 480 × 853 reference, so a popup takes the same share of a phone at any
/// resolution and stays whole on a wide window.
/// <code>
/// Popups                  Canvas (screen overlay, above the pages), PopupManager
///   Container             the PopupContainer, over the whole screen
///     Popup               Popup frame
///       Background        dimmer: black Image + Button (taps call OnBackground)
///       YesOrNoPopup      content: rounded panel Image + PopupContentYesOrNo
///         Title, Body     TextLabels
///         TopButton,      ColorableButton + Button, each with a Label
///         BottomButton
/// </code>
/// </summary>
public static class PopupTemplates
{
    public const string BASE_POPUP = "Popups/BasePopup";
    public const string NOTIFICATION = "Popups/NotificationPopup";
    public const string YES_OR_NO = "Popups/YesOrNoPopup";
    public const string YES_NO_MAYBE = "Popups/YesNoMaybePopup";
    public const string RESET_PROGRESS = "Popups/ResetProgressPopup";
    public const string HINT_STORE = "Popups/HintStorePopup";

    /// <summary>Drawing order of the popup canvas among overlay canvases: above every page.</summary>
    public const int CANVAS_SORTING_ORDER = 100;
    /// <summary>Layout size the popups are designed for (the game's reference screen).</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new((float)Game.SCREEN_REFERENCE_WIDTH, (float)Game.SCREEN_REFERENCE_HEIGHT);

    // Layout of a content, top to bottom: margin, title, gap, body, gap, buttons (each with the gap
    // of a button step between them), margin. The fixed heights of the contents (225, 320, 415)
    // are exactly these parts: 30 + 44 + 16 + 30 + 64 + 41 = 225, and each more button adds 95.
    public const float CONTENT_WIDTH = 400f;
    public const float SIDE_MARGIN = 32f;
    public const float TOP_MARGIN = 30f;
    public const float TITLE_HEIGHT = 44f;
    public const float TITLE_GAP = 16f;
    public const float BOTTOM_MARGIN = 41f;
    public const float BUTTON_HEIGHT = 64f;
    /// <summary>From one button's bottom edge to the next one's.</summary>
    public const float BUTTON_STEP = 95f;
    public const float PANEL_CORNER_RADIUS = 28f;
    public const float TITLE_FONT_SIZE = 30f;
    public const float BODY_FONT_SIZE = 21f;
    public const float BUTTON_FONT_SIZE = 22f;
    /// <summary>Extra line spacing of the body, in hundredths of its font size.</summary>
    public const float BODY_LINE_SPACING = 12f;
    /// <summary>How strongly the body text is drawn against the panel (the title is full strength).</summary>
    public const float BODY_TEXT_ALPHA = 0.78f;

    public const string RESET_TITLE = "Reset Progress?";
    public const string RESET_BODY = "This clears every solved level and best time in the packs; your daily puzzles and streak stay. It cannot be undone.";
    public const string RESET_CONFIRM = "Reset";
    public const string RESET_CANCEL = "Cancel";

    internal static float InnerWidth => CONTENT_WIDTH - 2 * SIDE_MARGIN;

    /// <summary>Registers the frame and the content templates (once per engine; a second call changes nothing).</summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        if (templates.Contains(BASE_POPUP)) return;
        templates.Register(BASE_POPUP, BuildFrame);
        templates.Register(NOTIFICATION, BuildNotification);
        templates.Register(YES_OR_NO, BuildYesOrNo);
        templates.Register(YES_NO_MAYBE, BuildYesNoMaybe);
        templates.Register(RESET_PROGRESS, BuildResetProgress);
        templates.Register(HINT_STORE, HintStoreTemplate.Build);
        templates.Register(PopupContentAchievements.TEMPLATE, PopupContentAchievements.Build);
    }

    /// <summary>
    /// The popup layer of the scene: a screen-overlay canvas drawn above the pages, carrying the
    /// manager, with the full-screen container of the frames. Registers the templates when needed.
    /// </summary>
    public static PopupManager BuildLayer(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Register(parent.Engine.Templates);
        var node = new Node("Popups", parent);
        var canvas = node.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = REFERENCE_RESOLUTION;
        canvas.MatchMode = ScreenMatchMode.Expand;
        canvas.SortingOrder = CANVAS_SORTING_ORDER;
        var manager = node.AddComponent<PopupManager>();
        manager.PopupContainer = BuildContainer(node);
        return manager;
    }

    /// <summary>The full-screen rectangle that holds the frames.</summary>
    public static RectTransform BuildContainer(Node parent)
    {
        var rect = RectTransform.Of(new Node("Container", parent));
        rect.StretchToParent();
        return rect;
    }

    #region Frame

    private static Node BuildFrame(Node? parent)
    {
        var root = new Node("Popup", parent);
        RectTransform.Of(root).StretchToParent();
        var popup = root.AddComponent<Popup>();

        var dimmer = new Node("Background", root);
        RectTransform.Of(dimmer).StretchToParent();
        var image = dimmer.AddComponent<Image>();
        image.Color = Color.Black;
        var tap = dimmer.AddComponent<Button>();
        tap.Transition = ButtonTransition.None;
        tap.OnClick.Add(popup.OnBackground);
        popup.Background = image;
        return root;
    }

    #endregion

    #region Contents

    private static Node BuildNotification(Node? parent)
    {
        var root = Panel("NotificationPopup", parent);
        var content = root.AddComponent<PopupContentNotification>();
        content.Title = Title(root);
        content.Body = Body(root);
        var (button, label) = AnswerButton(root, "DismissButton", 0, content.OnDismiss);
        label.Text = "OK";
        content.DismissButton = button;
        content.ButtonLabel = label;
        return root;
    }

    private static Node BuildYesOrNo(Node? parent)
    {
        var root = Panel("YesOrNoPopup", parent);
        var content = root.AddComponent<PopupContentYesOrNo>();
        content.Title = Title(root);
        content.Body = Body(root);
        (content.TopButton, content.TopButtonText) = AnswerButton(root, "TopButton", 1, content.OnTopButton);
        (content.BottomButton, content.BottomButtonText) = AnswerButton(root, "BottomButton", 0, content.OnBottomButton);
        return root;
    }

    private static Node BuildYesNoMaybe(Node? parent)
    {
        var root = Panel("YesNoMaybePopup", parent);
        var content = root.AddComponent<PopupContentYesNoMaybe>();
        content.Title = Title(root);
        content.Body = Body(root);
        (content.YesButton, content.YesButtonText) = AnswerButton(root, "YesButton", 2, content.OnYesButton);
        (content.NoButton, content.NoButtonText) = AnswerButton(root, "NoButton", 1, content.OnNoButton);
        (content.MaybeButton, content.MaybeButtonText) = AnswerButton(root, "MaybeButton", 0, content.OnMaybeButton);
        return root;
    }

    private static Node BuildResetProgress(Node? parent)
    {
        var root = Panel("ResetProgressPopup", parent);
        var content = root.AddComponent<PopupContentResetProgress>();
        Title(root).Text = RESET_TITLE;
        content.Body = Body(root);
        content.Body.Text = RESET_BODY;
        var (confirm, confirmLabel) = AnswerButton(root, "ResetButton", 1, content.OnResetProgress);
        confirm.Color = WarningColor();
        confirmLabel.Text = RESET_CONFIRM;
        var (cancel, cancelLabel) = AnswerButton(root, "NoButton", 0, content.OnDismiss);
        cancelLabel.Text = RESET_CANCEL;
        content.NoButton = cancel;
        return root;
    }

    #endregion

    #region Parts

    // The content's rounded panel, centred on the screen; its height is set when it is loaded.
    internal static Node Panel(string name, Node? parent)
    {
        var root = new Node(name, parent);
        RectTransform.Of(root).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(CONTENT_WIDTH, PopupContentYesOrNo.FIXED_HEIGHT), Vector2.Zero);
        var panel = root.AddComponent<Image>();
        panel.Shape = UiShapes.ROUNDED_SQUARE;
        panel.CornerRadius = PANEL_CORNER_RADIUS;
        panel.Color = PanelColor();
        return root;
    }

    internal static TextLabel Title(Node panel)
    {
        var label = TopLabel(panel, "Title", TOP_MARGIN, TITLE_HEIGHT, FontLibrary.DISPLAY, TITLE_FONT_SIZE);
        label.EnableAutoSizing = true;
        label.FontSizeMin = 18f;
        label.FontSizeMax = TITLE_FONT_SIZE;
        label.EnableWordWrapping = false;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.Color = TextColor();
        return label;
    }

    // The body starts with no height: loading the content gives it the height of its text.
    private static TextLabel Body(Node panel)
    {
        var label = TopLabel(panel, "Body", TOP_MARGIN + TITLE_HEIGHT + TITLE_GAP, 0f, FontLibrary.BODY, BODY_FONT_SIZE);
        label.LineSpacing = BODY_LINE_SPACING;
        label.EnableWordWrapping = true;
        label.VerticalAlignment = TextVerticalAlignment.Top;
        label.Color = TextColor().WithAlpha(BODY_TEXT_ALPHA);
        return label;
    }

    // A label across the panel's inner width whose top edge lies <paramref name="top"/> below the panel's.
    internal static TextLabel TopLabel(Node panel, string name, float top, float height, string font, float fontSize)
    {
        var node = new Node(name, panel);
        RectTransform.Of(node).Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(InnerWidth, height), new Vector2(0f, -top));
        var label = node.AddComponent<TextLabel>();
        label.FontName = font;
        label.FontSize = fontSize;
        label.Size = new Vector2(InnerWidth, height);
        label.Pivot = new Vector2(0.5f, 1f);
        return label;
    }

    // A full-width rounded answer button; slot 0 is the lowest, each slot one button step higher.
    internal static (ColorableButton Button, TextLabel Label) AnswerButton(Node panel, string name, int slot, Action onClick)
    {
        var node = new Node(name, panel);
        RectTransform.Of(node).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(InnerWidth, BUTTON_HEIGHT), new Vector2(0f, BOTTOM_MARGIN + slot * BUTTON_STEP));
        var image = node.AddComponent<Image>();
        image.Shape = UiShapes.ROUNDED_SQUARE;
        image.CornerRadius = BUTTON_HEIGHT / 2;
        image.Color = Color.Black;
        node.AddComponent<Button>().OnClick.Add(onClick);
        var colorable = node.AddComponent<ColorableButton>();
        colorable.Background = image;

        var labelNode = new Node("Label", node);
        RectTransform.Of(labelNode).StretchToParent();
        var label = labelNode.AddComponent<TextLabel>();
        label.FontName = FontLibrary.DISPLAY;
        label.FontSize = BUTTON_FONT_SIZE;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 14f;
        label.FontSizeMax = BUTTON_FONT_SIZE;
        label.EnableWordWrapping = false;
        label.Size = new Vector2(InnerWidth - BUTTON_HEIGHT / 2, BUTTON_HEIGHT);
        label.VerticalAlignment = TextVerticalAlignment.Midline;
        label.Color = Color.White;
        return (colorable, label);
    }

    #endregion

    #region Colours

    // A light panel with the interface theme's dark ink: the stage is dark, so the popup stands out
    // from the dimmed page, and both answer colours (the theme's and black) read clearly on it.
    private static ColorTheme? UITheme => Game.HasInstance ? Game.Instance.GameConfig?.UIColors : null;

    internal static Color PanelColor() => UITheme is { TitleColor.A: > 0 } t ? t.TitleColor.ToColor() : new Color(0.93f, 0.945f, 0.97f);

    internal static Color TextColor() => UITheme is { BackgroundColor.A: > 0 } t ? t.BackgroundColor.ToColor() : new Color(0.07f, 0.08f, 0.1f);

    private static Color WarningColor() => UITheme is { BannerColor.A: > 0 } t ? t.BannerColor.ToColor() : new Color(0.85f, 0.27f, 0.23f);

    #endregion
}
