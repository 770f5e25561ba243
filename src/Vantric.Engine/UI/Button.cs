namespace Vantric.Engine.UI;

/// <summary>How a button shows its state on its target image.</summary>
public enum ButtonTransition
{
    None,
    /// <summary>Tints the target image with the state colours.</summary>
    ColorTint,
}

/// <summary>
/// A pressable rectangle. A press that starts on the button and is released over it runs the
/// <see cref="OnClick"/> handlers, when the button is interactable at release; releasing elsewhere,
/// or the press turning into a drag of an enclosing scroll view, runs nothing. A non-interactable
/// button still catches the touch, so nothing behind it reacts.
/// </summary>
public sealed class Button : Component, IKeyboardTarget
{
    private bool _interactable = true;
    internal int _pressCount;
    internal int _pressInsideCount;
    private Image? _targetGraphic;

    /// <summary>Handlers run on a click, in the order they were added.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Handlers run when a pointer goes down on the interactable button ("any touch dismisses").</summary>
    public UiEvent OnPointerDown { get; } = new();

    /// <summary>False stops clicks (the button still catches touches); enclosing alpha groups can also stop them.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The image tinted by the transition; the image on the button's own node when not set.</summary>
    public Image? TargetGraphic
    {
        get => _targetGraphic ?? Node.GetComponent<Image>();
        set => _targetGraphic = value;
    }

    /// <summary>Whether the target image is tinted by the button's state.</summary>
    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;
    /// <summary>Tint at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Tint while held down with the pointer over it.</summary>
    public Color PressedColor { get; set; } = new(0.784f, 0.784f, 0.784f, 1f);
    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.502f);

    /// <summary>Interactable itself and allowed by every enclosing alpha group.</summary>
    public bool IsInteractable() => _interactable && AlphaGroup.AllowsInteraction(Node);

    /// <summary>Held down by a pointer that is still over it.</summary>
    public bool IsPressed => _pressInsideCount > 0;

    /// <summary>The button's rectangle (added to its node when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(Node);

    /// <summary>Whether a screen point (pixels, origin bottom-left) lies on the button's rectangle.</summary>
    public bool HitTest(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <inheritdoc/>
    public bool CanTakeFocus => Node.IsAlive(Node) && IsActiveAndEnabled && IsInteractable();

    /// <summary>Parts drawn past the button's own edges (a badge on its rim): the focus ring goes round them too.</summary>
    public List<RectTransform> FocusBadges { get; } = new();

    /// <inheritdoc/>
    public Rect FocusRect
    {
        get
        {
            var r = Engine.Keyboard.ScreenRectOf(RectTransform);
            foreach (var badge in FocusBadges)
            {
                if (!badge.Node.ActiveInHierarchy) continue;
                var b = Engine.Keyboard.ScreenRectOf(badge);
                float x0 = MathF.Min(r.X, b.X), y0 = MathF.Min(r.Y, b.Y);
                r = new Rect(x0, y0, MathF.Max(r.XMax, b.XMax) - x0, MathF.Max(r.YMax, b.YMax) - y0);
            }
            return r;
        }
    }

    /// <inheritdoc/>
    public void PressFromKeyboard()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnPointerDown.Invoke();
        Click();
    }

    /// <summary>Runs the click handlers as a release over the button would; false when inactive or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    internal void PointerWentDown()
    {
        _pressCount++;
        _pressInsideCount++;
        ApplyTint();
        if (IsActiveAndEnabled && IsInteractable()) OnPointerDown.Invoke();
    }

    internal void PointerInsideChanged(bool inside)
    {
        _pressInsideCount += inside ? 1 : -1;
        if (_pressInsideCount < 0) _pressInsideCount = 0;
        ApplyTint();
    }

    internal void PointerReleased(bool wasInside)
    {
        if (_pressCount > 0) _pressCount--;
        if (wasInside && _pressInsideCount > 0) _pressInsideCount--;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pressCount = 0;
        _pressInsideCount = 0;
        var g = TargetGraphic;
        if (g != null && Transition == ButtonTransition.ColorTint) g.StateTint = Color.White;
    }

    private void ApplyTint()
    {
        if (Transition != ButtonTransition.ColorTint) return;
        var g = TargetGraphic;
        if (g == null) return;
        var tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (g.StateTint != tint) g.StateTint = tint;
    }
}
