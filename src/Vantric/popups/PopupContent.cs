using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// Base of everything shown inside a popup frame. The manager hands the content its frame
/// (<see cref="Init"/>) and the values it was opened with (<see cref="Load"/>); on its first active
/// frame the content plays the entrance animation.
/// </summary>
public abstract class PopupContent : Component
{
    /// <summary>Scale the entrance animation starts from.</summary>
    public const float INTRO_START_SCALE = 1.2f;
    /// <summary>Seconds of the entrance scale, eased out with an overshoot.</summary>
    public const float INTRO_SCALE_DURATION = 0.4f;
    /// <summary>Seconds of the entrance fade, eased out.</summary>
    public const float INTRO_FADE_DURATION = 0.5f;

    /// <summary>The frame holding this content; null until <see cref="Init"/>.</summary>
    protected Popup? _popup;

    /// <summary>Alpha given to the frame's dimmer.</summary>
    public float BackgroundAlpha { get; set; } = 0.8f;

    /// <summary>The frame holding this content.</summary>
    public Popup? Popup => _popup;

    /// <summary>Remembers the frame. The content is still unseen: it starts from the entrance pose, so no frame shows it before its animation.</summary>
    public virtual void Init(Popup popup)
    {
        _popup = popup;
        SetIntroPose(Node);
    }

    /// <summary>
    /// The button the keyboard's focus starts on: the popup's first row (its topmost button, the
    /// leftmost of a row), leaving out small corner buttons such as a close cross.
    /// </summary>
    public virtual Button? PrimaryButton()
    {
        var buttons = new List<Button>();
        Node.GetComponentsInChildren(buttons);
        Button? best = null;
        Rect bestRect = default;
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            var r = Engine.Keyboard.ScreenRectOf(b.RectTransform);
            if (r.Width < CORNER_BUTTON_SIZE && r.Height < CORNER_BUTTON_SIZE) continue;
            if (best == null || r.YMax > bestRect.YMax + 0.5f || (MathF.Abs(r.YMax - bestRect.YMax) <= 0.5f && r.X < bestRect.X)) { best = b; bestRect = r; }
        }
        return best;
    }

    /// <summary>Below this size on both sides (in pixels) a button is a corner button, not a row.</summary>
    public const float CORNER_BUTTON_SIZE = 80f;

    /// <summary>Fills the content from <paramref name="values"/> (none for contents whose texts are in their template); throws when values it needs are missing.</summary>
    public abstract void Load(IReadOnlyDictionary<string, object?>? values);

    /// <summary>Close buttons: closes the frame with exit code 0.</summary>
    public void OnDismiss()
    {
        _popup?.Dismiss(new PopupCompleteData(0));
    }

    protected override void Start() => Intro(Node);

    /// <summary>
    /// The entrance animation: from 1.2 times its size down to its size in 0.4 s with an overshoot,
    /// while the object and everything under it fade in from nothing over 0.5 s.
    /// </summary>
    public static void Intro(Node obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var group = SetIntroPose(obj);
        obj.TweenScale(1f, INTRO_SCALE_DURATION).SetEase(Ease.OutBack);
        group.TweenAlpha(1f, INTRO_FADE_DURATION).SetEase(Ease.OutQuad);
    }

    // The whole subtree fades through one alpha group, so elements keep their own alphas relative to it.
    private static AlphaGroup SetIntroPose(Node obj)
    {
        obj.KillTweens();
        var group = obj.GetComponent<AlphaGroup>() ?? obj.AddComponent<AlphaGroup>();
        obj.Engine.Tweens.Kill(group);
        obj.LocalScale = new Vector3(INTRO_START_SCALE, INTRO_START_SCALE, 1f);
        group.Alpha = 0f;
        return group;
    }

    #region Helpers for contents

    /// <summary>The first colour of the interface theme: the colour of the suggested answer.</summary>
    protected static Color UIPaletteColor0()
    {
        var theme = Game.Instance.GameConfig?.UIColors;
        // Buttons in this colour carry white labels: dark enough for them to read.
        return theme is { Colors.Count: > 0 } ? View.UiParts.FillUnderWhite(theme.Colors[0].ToColor()) : Color.White;
    }

    /// <summary>
    /// The values when they hold every key in <paramref name="required"/>; otherwise throws the
    /// message of the first missing key (or <paramref name="nullMessage"/> when there are no values),
    /// checked in the order given.
    /// </summary>
    protected static IReadOnlyDictionary<string, object?> Require(IReadOnlyDictionary<string, object?>? values, string nullMessage,
        params ReadOnlySpan<(string Key, string Message)> required)
    {
        if (values == null) throw new ArgumentException(nullMessage);
        foreach (var (key, message) in required)
            if (!values.ContainsKey(key)) throw new ArgumentException(message);
        return values;
    }

    /// <summary>The text under <paramref name="key"/>; null becomes empty text.</summary>
    protected static string Text(IReadOnlyDictionary<string, object?> values, string key) =>
        values[key] switch { null => "", string s => s, var v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" };

    /// <summary>The flag under <paramref name="key"/>.</summary>
    protected static bool Flag(IReadOnlyDictionary<string, object?> values, string key) =>
        values[key] is bool b ? b : throw new ArgumentException($"The popup value \"{key}\" must be true or false.");

    /// <summary>Puts <paramref name="text"/> on <paramref name="label"/> when there is one.</summary>
    protected static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// Lays the body out at once and makes the content <paramref name="fixedHeight"/> taller than the
    /// body's rendered text (the title, buttons and margins take the fixed part).
    /// </summary>
    protected void FitHeightToBody(TextLabel? body, float fixedHeight)
    {
        float bodyHeight = 0f;
        if (body != null)
        {
            body.ForceMeshUpdate();
            bodyHeight = body.RenderedSize.Y;
            // The body's own rectangle follows its text, so it sits between the title and the buttons.
            if (body.Node.GetComponent<RectTransform>() is { } bodyRect) bodyRect.SetSizeWithCurrentAnchors(1, bodyHeight);
            body.Size = new Vector2(body.Size.X, bodyHeight);
        }
        RectTransform.Of(Node).SetSizeWithCurrentAnchors(1, bodyHeight + fixedHeight);
    }

    #endregion
}
