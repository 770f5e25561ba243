using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;

/// <summary>A question with three answers: yes (coloured), no and maybe, top to bottom.</summary>
public sealed class PopupContentYesNoMaybe : PopupContent
{
    /// <summary>Closed without an answer (background tap, back key); the codes it shares with the two-answer question have the same values.</summary>
    public const int DISMISS_OPTION = PopupContentYesOrNo.DISMISS_OPTION;
    /// <summary>Answered yes.</summary>
    public const int YES_OPTION = PopupContentYesOrNo.YES_OPTION;
    /// <summary>Answered no.</summary>
    public const int NO_OPTION = PopupContentYesOrNo.NO_OPTION;
    /// <summary>Answered with the third button.</summary>
    public const int MAYBE_OPTION = 3;

    /// <summary>Height of the content beyond the body's text: title, three buttons and margins.</summary>
    public const float FIXED_HEIGHT = 415f;

    public TextLabel? Title { get; set; }
    public TextLabel? Body { get; set; }
    public ColorableButton? YesButton { get; set; }
    public ColorableButton? NoButton { get; set; }
    public ColorableButton? MaybeButton { get; set; }
    public TextLabel? YesButtonText { get; set; }
    public TextLabel? NoButtonText { get; set; }
    public TextLabel? MaybeButtonText { get; set; }

    /// <summary>Needs "Title", "Body", "Yes", "No" and "Maybe"; the flags of the two-answer question do not apply.</summary>
    public override void Load(IReadOnlyDictionary<string, object?>? given)
    {
        var values = Require(given, "Cannot make a yes/no/maybe popup with null values.",
            ("Title", "Cannot make a yes/no/maybe popup without a title."),
            ("Body", "Cannot make a yes/no/maybe popup without a body."),
            ("Yes", "Cannot make a yes/no/maybe popup without a yes button text."),
            ("No", "Cannot make a yes/no/maybe popup without a no button text."),
            ("Maybe", "Cannot make a yes/no/maybe popup without a maybe button text."));

        if (YesButton != null) YesButton.Color = UIPaletteColor0();
        if (NoButton != null) NoButton.Color = Color.Black;
        if (MaybeButton != null) MaybeButton.Color = Color.Black;

        SetText(Title, Text(values, "Title"));
        SetText(Body, Text(values, "Body"));
        SetText(YesButtonText, Text(values, "Yes"));
        SetText(NoButtonText, Text(values, "No"));
        SetText(MaybeButtonText, Text(values, "Maybe"));
        FitHeightToBody(Body, FIXED_HEIGHT);
    }

    public void OnYesButton() => _popup?.Dismiss(new PopupCompleteData(YES_OPTION));
    public void OnNoButton() => _popup?.Dismiss(new PopupCompleteData(NO_OPTION));
    public void OnMaybeButton() => _popup?.Dismiss(new PopupCompleteData(MAYBE_OPTION));
}
