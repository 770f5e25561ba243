using Vantric.Shell;

namespace Vantric.Popups;

using Vantric.Engine;

/// <summary>An exit code that a popup closes with.</summary>
public readonly record struct PopupCompleteData(int ExitCode);

/// <summary>
/// One open question or message. The popup's look (its template, dimmer and buttons) is built
/// with the popup screens; this is what callers already rely on: the texts and flags it was asked
/// with, and one <see cref="OnDismiss"/> when it closes.
/// </summary>
public sealed class Popup
{
    internal Popup(string template, string title, string body, IReadOnlyList<string> buttons,
        bool yesOnBottom, bool yesColored, bool dismissable)
    {
        Template = template;
        Title = title;
        Body = body;
        Buttons = buttons;
        YesOnBottom = yesOnBottom;
        YesColored = yesColored;
        Dismissable = dismissable;
    }

    /// <summary>The popup template it shows ("Popups/YesOrNoPopup", …).</summary>
    public string Template { get; }
    public string Title { get; }
    public string Body { get; }
    /// <summary>Button texts: yes, no and, for three-way questions, maybe.</summary>
    public IReadOnlyList<string> Buttons { get; }
    public bool YesOnBottom { get; }
    public bool YesColored { get; }
    /// <summary>Whether tapping outside closes it.</summary>
    public bool Dismissable { get; }
    /// <summary>Set once it has closed.</summary>
    public bool IsDismissed { get; private set; }

    /// <summary>Raised once, when the popup closes.</summary>
    public event Action<PopupCompleteData>? OnDismiss;

    internal PopupManager? Owner { get; set; }

    /// <summary>Closes this popup with <paramref name="data"/>, as its own buttons do (even when it is not dismissable).</summary>
    public bool Dismiss(PopupCompleteData data) => Owner != null && Owner.DismissPopup(this, data);

    internal void Close(PopupCompleteData data)
    {
        if (IsDismissed) return;
        IsDismissed = true;
        OnDismiss?.Invoke(data);
    }
}

/// <summary>
/// The stack of open popups. Questions are kept and answered in order; the screens that show
/// them come with the popup work, so for now a popup is the question alone.
/// </summary>
public sealed class PopupManager : Component
{
    /// <summary>Exit code of a yes-or-no question answered "yes".</summary>
    public const int YES_OPTION = 1;
    /// <summary>Exit code of a question answered "no".</summary>
    public const int NO_OPTION = 2;
    /// <summary>Exit code of a three-way question answered with its third button.</summary>
    public const int MAYBE_OPTION = 3;

    private readonly List<Popup> _activePopups = new();

    /// <summary>True while any popup is open.</summary>
    public bool IsPopupOpen => _activePopups.Count > 0;

    /// <summary>The popup on top, or null.</summary>
    public Popup? TopPopup => _activePopups.Count > 0 ? _activePopups[^1] : null;

    /// <summary>A question with two answers; subscribe to its <see cref="Popup.OnDismiss"/>.</summary>
    public Popup YesOrNo(string title, string body, string yes, string no, bool yesOnBottom, bool yesColored, bool dismissable) =>
        Push(new Popup("Popups/YesOrNoPopup", title, body, [yes, no], yesOnBottom, yesColored, dismissable));

    /// <summary>A question with three answers.</summary>
    public Popup YesNoMaybe(string title, string body, string yes, string no, string maybe, bool yesOnBottom, bool yesColored, bool dismissable) =>
        Push(new Popup("Popups/YesNoMaybePopup", title, body, [yes, no, maybe], yesOnBottom, yesColored, dismissable));

    /// <summary>The question asked when the back key is pressed on the menu.</summary>
    public Popup ExitGame() =>
        YesOrNo("Leave Game?", "Do you really want to exit Vantric?", "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: true);

    /// <summary>
    /// Closes the top popup with <paramref name="data"/>. A popup that is not dismissable stays open
    /// unless <paramref name="forceDismiss"/>; returns whether one closed.
    /// </summary>
    public bool DismissPopup(PopupCompleteData data, bool forceDismiss)
    {
        var top = TopPopup;
        if (top == null || (!top.Dismissable && !forceDismiss)) return false;
        return DismissPopup(top, data);
    }

    /// <summary>Closes <paramref name="popup"/> wherever it is in the stack; returns whether it was open.</summary>
    public bool DismissPopup(Popup popup, PopupCompleteData data)
    {
        if (!_activePopups.Remove(popup)) return false;
        popup.Close(data);
        return true;
    }

    private Popup Push(Popup popup)
    {
        popup.Owner = this;
        _activePopups.Add(popup);
        return popup;
    }
}
