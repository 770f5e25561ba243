using System.Numerics;
using Vantric.Device;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Input;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// A one-line text box: it takes the window's typed characters while it has the keyboard focus (a
/// click or Tab gives it), with a caret that Left, Right, Home-less Backspace and Ctrl+V (a paste from
/// the clipboard) work at. Enter is <see cref="Submitted"/>. What may be typed is up to
/// <see cref="Accept"/>, which sees each character and returns the one to insert (or none), so a
/// word box can take letters only and upper-case them. A text wider than the box scrolls so the
/// caret stays in view.
/// </summary>
public sealed class TextField : Component, IKeyboardTarget, IKeyboardKeyHandler
{
    private string _text = "";
    private int _caret;
    private float _blink;

    /// <summary>The box's rectangle (focus ring, clicks).</summary>
    public RectTransform? Box { get; set; }
    /// <summary>The text's label, inside a clipped area of the box.</summary>
    public TextLabel? Label { get; set; }
    /// <summary>Shown while the box is empty.</summary>
    public TextLabel? Placeholder { get; set; }
    /// <summary>The caret bar.</summary>
    public Image? Caret { get; set; }
    /// <summary>The box's outline, brighter while focused.</summary>
    public Image? Outline { get; set; }

    /// <summary>Longest text.</summary>
    public int MaxLength { get; set; } = 40;
    /// <summary>The character to insert for a typed one, or null to refuse it.</summary>
    public Func<char, char?> Accept { get; set; } = c => c;
    /// <summary>Enter was pressed in the box.</summary>
    public event Action<TextField>? Submitted;
    /// <summary>Backspace with the caret at the start (nothing to delete).</summary>
    public event Action<TextField>? BackspaceAtStart;
    /// <summary>Typed characters that act as Enter instead of going in (a space or comma ends a word).</summary>
    public Func<char, bool>? IsSeparator { get; set; }
    /// <summary>A paste too long for the box: the pasted text goes here instead of being cut (the word box splits it into words).</summary>
    public Func<string, bool>? PasteOverride { get; set; }

    /// <summary>The text; setting it puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value.Length > MaxLength ? value[..MaxLength] : value;
            _caret = _text.Length;
            Refresh();
        }
    }

    /// <summary>Where the next character goes (0 is before the first).</summary>
    public int CaretIndex => _caret;

    public bool HasFocus => Engine.Keyboard.Focused == this;

    public bool CanTakeFocus => Node.IsAlive(Node) && IsActiveAndEnabled && Box != null && AlphaGroup.AllowsInteraction(Node);

    public Rect FocusRect => Engine.Keyboard.ScreenRectOf(Box!);

    public void PressFromKeyboard() { }

    /// <summary>Takes the keyboard focus.</summary>
    public void Focus() => Engine.Keyboard.Focus(this);

    public bool HandleKey(Key key, bool shift)
    {
        // The navigator hands keys over before components update: what was typed before the key in
        // this frame goes in first (and what came after it stays for later), so "fish", Enter and
        // "h" in one frame is FISH, then H.
        TakeTyped(Engine.Input.TypedBeforeKey(key));
        switch (key)
        {
            case Key.Enter:
                Submitted?.Invoke(this);
                return true;
            case Key.Space:
                return true; // typed as text
            case Key.Left:
                if (_caret > 0) _caret--;
                Refresh();
                return true;
            case Key.Right:
                if (_caret < _text.Length) _caret++;
                Refresh();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Inserts text at the caret as if typed (each character through <see cref="Accept"/>); returns whether anything went in.</summary>
    public bool Insert(string typed)
    {
        bool any = false;
        foreach (var raw in typed)
        {
            if (IsSeparator != null && IsSeparator(raw)) { Submitted?.Invoke(this); continue; }
            if (_text.Length >= MaxLength) break;
            var c = Accept(raw);
            if (c == null) continue;
            _text = _text.Insert(_caret, c.Value.ToString());
            _caret++;
            any = true;
        }
        if (any) Refresh();
        return any;
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (_caret == 0)
        {
            BackspaceAtStart?.Invoke(this);
            return;
        }
        _text = _text.Remove(_caret - 1, 1);
        _caret--;
        Refresh();
    }

    /// <summary>Pastes the clipboard's text at the caret; false when the clipboard holds none.</summary>
    public bool Paste()
    {
        var clip = DeviceUtils.GetClipboardText();
        if (string.IsNullOrEmpty(clip)) return false;
        if (PasteOverride != null && PasteOverride(clip)) return true;
        Insert(clip.Replace('\r', ' ').Replace('\n', ' '));
        return true;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.MouseDown && Box != null && Box.ContainsScreenPoint(input.MousePosition)) Focus();
        if (HasFocus)
        {
            TakeTyped();
            if (input.GetKeyRepeat(Key.Backspace)) Backspace();
            if (input.GetKeyDownWithControl(Key.V)) Paste();
        }
        _blink += Engine.Time.UnscaledDeltaTime;
        if (Caret != null) Caret.Enabled = HasFocus && (_blink % 1f) < 0.6f;
        if (Outline != null) Outline.Color = Outline.Color.WithAlpha(HasFocus ? 1f : 0.45f);
    }

    protected override void Start() => Refresh();

    private void TakeTyped(int count = int.MaxValue)
    {
        var input = Engine.Input;
        count = Math.Min(count, input.TypedText.Length);
        if (!HasFocus || count == 0) return;
        var typed = input.TypedText[..count];
        input.ConsumeText(count);
        Insert(typed);
    }

    // Places the caret after the text before it, and scrolls the text when the caret would leave the box.
    private void Refresh()
    {
        _blink = 0f;
        if (Label == null) return;
        Label.Text = _text;
        if (Placeholder != null) Placeholder.Node.SetActive(_text.Length == 0);
        var area = RectTransform.Of(Label.Node);
        float width = Box != null ? Box.Rect.Width - 2 * PADDING : 300f;
        float before = _caret == 0 ? 0f : Label.GetPreferredValues(_text[.._caret], 100_000f).X;
        float shift = MathF.Min(0f, width - 2f - before);
        area.AnchoredPosition = new Vector2(shift, 0f);
        if (Caret != null) Caret.RectTransform.AnchoredPosition = new Vector2(PADDING + shift + before + 1f, 0f);
    }

    /// <summary>Space between the box's edge and its text.</summary>
    public const float PADDING = 12f;
}
