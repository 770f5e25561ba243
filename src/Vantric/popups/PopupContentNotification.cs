using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;

/// <summary>A message with one button that closes it.</summary>
public sealed class PopupContentNotification : PopupContent
{
    /// <summary>Height of the content beyond the body's text: title, button and margins.</summary>
    public const float FIXED_HEIGHT = 225f;

    public TextLabel? Title { get; set; }
    public TextLabel? Body { get; set; }
    /// <summary>The button's text; the template's stays when no "OK" value is given.</summary>
    public TextLabel? ButtonLabel { get; set; }
    /// <summary>The button that closes the notification (bound to <see cref="PopupContent.OnDismiss"/>).</summary>
    public ColorableButton? DismissButton { get; set; }

    /// <summary>Needs "Title" and "Body"; "OK" is the button text.</summary>
    public override void Load(IReadOnlyDictionary<string, object?>? given)
    {
        var values = Require(given, "Cannot make a notification with null values.",
            ("Body", "Cannot make a notification without a body."),
            ("Title", "Cannot make a notification without a title."));

        SetText(Title, Text(values, "Title"));
        SetText(Body, Text(values, "Body"));
        if (DismissButton != null) DismissButton.Color = UIPaletteColor0();
        if (values.ContainsKey("OK")) SetText(ButtonLabel, Text(values, "OK"));
        FitHeightToBody(Body, FIXED_HEIGHT);
    }
}
