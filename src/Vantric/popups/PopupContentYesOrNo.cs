using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;

/// <summary>A question with two answers, stacked; the caller chooses which one is on top and which is coloured.</summary>
public sealed class PopupContentYesOrNo : PopupContent
{
    /// <summary>Closed without an answer (background tap, back key).</summary>
    public const int DISMISS_OPTION = 0;
    /// <summary>Answered yes.</summary>
    public const int YES_OPTION = 1;
    /// <summary>Answered no.</summary>
    public const int NO_OPTION = 2;

    /// <summary>Height of the content beyond the body's text: title, two buttons and margins.</summary>
    public const float FIXED_HEIGHT = 320f;

    private bool _yesOnBottom;

    public TextLabel? Title { get; set; }
    public TextLabel? Body { get; set; }
    public ColorableButton? TopButton { get; set; }
    public ColorableButton? BottomButton { get; set; }
    public TextLabel? TopButtonText { get; set; }
    public TextLabel? BottomButtonText { get; set; }

    /// <summary>Whether the yes answer is the bottom button (as loaded).</summary>
    public bool YesOnBottom => _yesOnBottom;

    /// <summary>Needs "Title", "Body", "Yes", "No", "YesOnBottom" and "YesIsColored".</summary>
    public override void Load(IReadOnlyDictionary<string, object?>? given)
    {
        var values = Require(given, "Cannot make a yes or no popup with null values.",
            ("Title", "Cannot make a yes or no popup without a title."),
            ("Body", "Cannot make a yes or no popup without a body."),
            ("Yes", "Cannot make a yes or no popup without a yes button text."),
            ("No", "Cannot make a yes or no popup without a no button text."),
            ("YesOnBottom", "Cannot make a yes or no popup without yes on top or bottom specified."),
            ("YesIsColored", "Cannot make a yes or no popup without yes being colored specified."));

        _yesOnBottom = Flag(values, "YesOnBottom");
        var yesButton = _yesOnBottom ? BottomButton : TopButton;
        var noButton = _yesOnBottom ? TopButton : BottomButton;
        var yesText = _yesOnBottom ? BottomButtonText : TopButtonText;
        var noText = _yesOnBottom ? TopButtonText : BottomButtonText;

        bool yesColored = Flag(values, "YesIsColored");
        var colored = UIPaletteColor0();
        if (yesButton != null) yesButton.Color = yesColored ? colored : Color.Black;
        if (noButton != null) noButton.Color = yesColored ? Color.Black : colored;

        SetText(Title, Text(values, "Title"));
        SetText(Body, Text(values, "Body"));
        SetText(yesText, Text(values, "Yes"));
        SetText(noText, Text(values, "No"));
        FitHeightToBody(Body, FIXED_HEIGHT);
    }

    /// <summary>The top button: no when yes is on the bottom, else yes.</summary>
    public void OnTopButton() => _popup?.Dismiss(new PopupCompleteData(_yesOnBottom ? NO_OPTION : YES_OPTION));

    /// <summary>The bottom button: yes when yes is on the bottom, else no.</summary>
    public void OnBottomButton() => _popup?.Dismiss(new PopupCompleteData(_yesOnBottom ? YES_OPTION : NO_OPTION));
}
