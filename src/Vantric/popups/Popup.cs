namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.UI;

/// <summary>
/// The standard frame of every popup: a full-screen dimmer behind the content. The caller learns the
/// outcome through <see cref="OnDismiss"/> (once, when it closes) and <see cref="OnResponse"/>
/// (choices reported while it stays open).
/// </summary>
public sealed class Popup : Component
{
    private bool _dismissed;

    /// <summary>The full-screen dimmer behind the content; tapping it calls <see cref="OnBackground"/>.</summary>
    public Image? Background { get; set; }

    /// <summary>Whether a tap on the dimmer or the back key may close the popup; its own buttons always can.</summary>
    public bool Dismissible { get; set; } = true;

    /// <summary>The content shown in the frame.</summary>
    public PopupContent? Content { get; internal set; }

    /// <summary>The manager whose stack holds this popup.</summary>
    public PopupManager? Manager { get; internal set; }

    /// <summary>Set once the popup has closed.</summary>
    public bool IsDismissed => _dismissed;

    /// <summary>Raised once, when the popup closes, with its exit code.</summary>
    public event Action<PopupCompleteData>? OnDismiss;

    /// <summary>Raised by contents that report a choice without closing.</summary>
    public event Action<PopupResponseData>? OnResponse;

    /// <summary>
    /// Closes this popup with <paramref name="data"/>, even when it is not dismissible: the content's
    /// own buttons call it. Returns whether it was open.
    /// </summary>
    public bool Dismiss(PopupCompleteData data) => Manager != null && Manager.DismissPopup(this, data);

    /// <summary>Reports a choice to the caller; the popup stays open.</summary>
    public void Response(PopupResponseData data) => OnResponse?.Invoke(data);

    /// <summary>The dimmer was tapped: closes with exit code 0 when the popup is dismissible.</summary>
    public void OnBackground()
    {
        if (Dismissible) Dismiss(new PopupCompleteData(0));
    }

    // Raised at most once, whoever closes the popup.
    internal void RaiseDismiss(PopupCompleteData data)
    {
        if (_dismissed) return;
        _dismissed = true;
        OnDismiss?.Invoke(data);
    }

    protected override void OnDestroy() => Engine.Tweens.KillTree(Node);
}
