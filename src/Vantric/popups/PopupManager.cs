namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.UI;

/// <summary>
/// The stack of open popups, drawn above the pages. Only the top popup is shown: opening one hides
/// the one beneath, closing it shows that one again, as it was. Every operation that opens a popup
/// returns its frame so the caller can listen to <see cref="Popup.OnDismiss"/> and
/// <see cref="Popup.OnResponse"/>.
/// </summary>
public sealed class PopupManager : Component
{
    /// <summary>Exit code of a question answered yes (the same in every question content).</summary>
    public const int YES_OPTION = PopupContentYesOrNo.YES_OPTION;
    /// <summary>Exit code of a question answered no.</summary>
    public const int NO_OPTION = PopupContentYesOrNo.NO_OPTION;
    /// <summary>Exit code of a three-way question answered with its third button.</summary>
    public const int MAYBE_OPTION = PopupContentYesNoMaybe.MAYBE_OPTION;

    /// <summary>Title of the exit question.</summary>
    public const string EXIT_TITLE = "Leave Game?";
    /// <summary>Body of the exit question.</summary>
    public const string EXIT_BODY = "Do you really want to exit Vantric?";

    private readonly Stack<Popup> _activePopups = new();
    private readonly Stack<Popup> _moved = new();

    /// <summary>The frame template; its root carries a <see cref="Popup"/>.</summary>
    public string BasePopup { get; set; } = PopupTemplates.BASE_POPUP;

    /// <summary>Parent of all frames: a rectangle over the whole screen.</summary>
    public RectTransform? PopupContainer { get; set; }

    /// <summary>True while any popup is open.</summary>
    public bool IsPopupOpen => _activePopups.Count > 0;

    /// <summary>The popup on top (the one shown), or null.</summary>
    public Popup? TopPopup => _activePopups.Count > 0 ? _activePopups.Peek() : null;

    /// <summary>Open popups, top first.</summary>
    public IEnumerable<Popup> OpenPopups => _activePopups;

    #region Opening

    /// <summary>A message with one button; dismissible.</summary>
    public Popup Notification(string title, string body, string ok) =>
        LoadPopup(PopupTemplates.NOTIFICATION, true, new Dictionary<string, object?>
        {
            ["Title"] = title, ["Body"] = body, ["OK"] = ok,
        });

    /// <summary>A question with two answers; <paramref name="yesOnBottom"/> and <paramref name="yesColored"/> place and colour the yes button.</summary>
    public Popup YesOrNo(string title, string body, string yes, string no, bool yesOnBottom, bool yesColored, bool dismissable) =>
        LoadPopup(PopupTemplates.YES_OR_NO, dismissable, YesOrNoValues(title, body, yes, no, yesOnBottom, yesColored));

    /// <summary>A question with three answers; the yes button is the coloured one on top.</summary>
    public Popup YesNoMaybe(string title, string body, string yes, string no, string maybe, bool yesOnBottom, bool yesColored, bool dismissable)
    {
        var values = YesOrNoValues(title, body, yes, no, yesOnBottom, yesColored);
        values["Maybe"] = maybe;
        return LoadPopup(PopupTemplates.YES_NO_MAYBE, dismissable, values);
    }

    /// <summary>The question the back key asks where there is nothing to go back to; yes is on top and coloured.</summary>
    public Popup ExitGame() =>
        LoadPopup(PopupTemplates.YES_OR_NO, true, YesOrNoValues(EXIT_TITLE, EXIT_BODY, "Yes", "No", yesOnBottom: false, yesColored: true));

    /// <summary>The confirmation before erasing progress; the caller resets only on <see cref="PopupContentResetProgress.RESET_PROGRESS_OPTION"/>.</summary>
    public Popup ResetProgress() => LoadPopup(PopupTemplates.RESET_PROGRESS, true, null);

    /// <summary>The hint store: the hints left and a free hint for a video; dismissible. Its video choice arrives as <see cref="Popup.OnResponse"/>.</summary>
    public Popup HintStore() => LoadPopup(PopupTemplates.HINT_STORE, true, null);

    private static Dictionary<string, object?> YesOrNoValues(string title, string body, string yes, string no, bool yesOnBottom, bool yesColored) => new()
    {
        ["Title"] = title, ["Body"] = body, ["Yes"] = yes, ["No"] = no,
        ["YesOnBottom"] = yesOnBottom, ["YesIsColored"] = yesColored,
    };

    /// <summary>Makes the content template at <paramref name="path"/> under this manager and opens it in a frame.</summary>
    public Popup LoadPopup(string path, bool dismissible, IReadOnlyDictionary<string, object?>? values)
    {
        var content = Engine.Templates.Instantiate(path, Node);
        return Popup(content, dismissible, values);
    }

    /// <summary>
    /// Puts <paramref name="popupContentObject"/> in a new frame, loads it with
    /// <paramref name="values"/>, hides the popup shown so far and pushes the new one. When the
    /// content refuses its values the frame and the content are destroyed and the error goes to
    /// the caller; the stack is unchanged.
    /// </summary>
    public Popup Popup(Node popupContentObject, bool dismissible, IReadOnlyDictionary<string, object?>? values)
    {
        ArgumentNullException.ThrowIfNull(popupContentObject);
        var content = popupContentObject.GetComponent<PopupContent>();
        if (content == null)
        {
            popupContentObject.DestroyImmediate();
            throw new InvalidOperationException($"The popup content \"{popupContentObject.Name}\" has no PopupContent.");
        }

        var frame = Engine.Templates.Instantiate<Popup>(BasePopup, Container().Node);
        frame.Manager = this;
        frame.Content = content;
        popupContentObject.SetParent(frame.Node, worldPositionStays: false);
        frame.Dismissible = dismissible;
        try
        {
            content.Init(frame);
            content.Load(values);
        }
        catch
        {
            frame.Node.DestroyImmediate();
            throw;
        }
        if (frame.Background != null) View.AlphaUtils.SetRecursiveAlpha(frame.Background.Node, content.BackgroundAlpha);

        if (_activePopups.Count > 0) _activePopups.Peek().Node.SetActive(false);
        _activePopups.Push(frame);
        if (content.PrimaryButton() is { } primary) Engine.Keyboard.Offer(primary);
        return frame;
    }

    // A manager made without a scene still works: its frames go into a full-screen layer of its own.
    private RectTransform Container()
    {
        if (PopupContainer != null && Node.IsAlive(PopupContainer.Node)) return PopupContainer;
        PopupContainer = PopupTemplates.BuildContainer(Node);
        return PopupContainer;
    }

    #endregion

    #region Closing

    /// <summary>
    /// Closes the top popup with <paramref name="data"/> and shows the one beneath. A popup that is
    /// not dismissible stays open unless <paramref name="forceDismiss"/>. Returns whether one closed.
    /// </summary>
    public bool DismissPopup(PopupCompleteData data, bool forceDismiss)
    {
        if (_activePopups.Count == 0) return false;
        if (!_activePopups.Peek().Dismissible && !forceDismiss) return false;
        CloseTop(data, revealNext: true);
        return true;
    }

    /// <summary>
    /// Closes <paramref name="popup"/> wherever it is in the stack; the popups above it stay open, in
    /// their order, and the top one stays the one shown. Returns false when it is not open.
    /// </summary>
    public bool DismissPopup(Popup popup, PopupCompleteData data)
    {
        if (popup == null || !_activePopups.Contains(popup)) return false;
        if (_activePopups.Peek() == popup) return DismissPopup(data, forceDismiss: true);

        _moved.Clear();
        while (_activePopups.Peek() != popup) _moved.Push(_activePopups.Pop());
        // The popup beneath stays hidden: the former top is still the one shown.
        CloseTop(data, revealNext: false);
        while (_moved.Count > 0) _activePopups.Push(_moved.Pop());
        HideAllButTop();
        return true;
    }

    // A dismiss handler may have opened a popup that is now below the restored ones.
    private void HideAllButTop()
    {
        bool top = true;
        foreach (var p in _activePopups)
        {
            if (!top && p.Node.ActiveSelf) p.Node.SetActive(false);
            top = false;
        }
    }

    // Pops first, so handlers that open popups push them above whatever remains; the closed popup
    // is destroyed and the new top shown even when a handler throws.
    private void CloseTop(PopupCompleteData data, bool revealNext)
    {
        var top = _activePopups.Pop();
        try
        {
            top.RaiseDismiss(data);
        }
        finally
        {
            top.Node.SetActive(false);
            top.Node.Destroy();
            if (revealNext && _activePopups.Count > 0) _activePopups.Peek().Node.SetActive(true);
        }
    }

    #endregion
}
