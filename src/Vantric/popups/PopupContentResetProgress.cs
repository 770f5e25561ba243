using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;

/// <summary>The confirmation before all progress is erased; its texts are in its template.</summary>
public sealed class PopupContentResetProgress : PopupContent
{
    /// <summary>The player confirmed: the caller resets the progress on this code only.</summary>
    public const int RESET_PROGRESS_OPTION = 1;

    /// <summary>The warning text; the content's height follows it.</summary>
    public TextLabel? Body { get; set; }

    /// <summary>The button that keeps the progress (bound to <see cref="PopupContent.OnDismiss"/>).</summary>
    public ColorableButton? NoButton { get; set; }

    /// <summary>Takes no values.</summary>
    public override void Load(IReadOnlyDictionary<string, object?>? values)
    {
        if (NoButton != null) NoButton.Color = Color.Black;
        FitHeightToBody(Body, PopupContentYesOrNo.FIXED_HEIGHT);
    }

    /// <summary>The confirm button.</summary>
    public void OnResetProgress() => _popup?.Dismiss(new PopupCompleteData(RESET_PROGRESS_OPTION));
}
