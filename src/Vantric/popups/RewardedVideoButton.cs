using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The button that plays a rewarded video: white labels and icons on black while a video is
/// ready, grey on a dark plum while none is, so that a player sees at once whether it answers.
/// </summary>
public sealed class RewardedVideoButton : ColorableButton
{
    public static readonly Color COLOR_ENABLED = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_DISABLED = new(0.35f, 0.35f, 0.35f, 1f);
    public static readonly Color BACKGROUND_COLOR_ENABLED = new(0f, 0f, 0f, 1f);
    public static readonly Color BACKGROUND_COLOR_DISABLED = new(36f / 255f, 31f / 255f, 41f / 255f, 1f);

    /// <summary>The button that takes the press.</summary>
    public Button? Button { get; set; }
    /// <summary>The labels that take the enabled or disabled colour.</summary>
    public TextLabel[] Labels { get; set; } = [];
    /// <summary>The icon parts that take the enabled or disabled colour.</summary>
    public Image[] Images { get; set; } = [];

    /// <summary>Whether the button answers a press; setting it also gives it the matching look.</summary>
    public bool Interactable
    {
        get => Button != null && Button.Interactable;
        set
        {
            if (Button != null) Button.Interactable = value;
            if (Background != null) Background.Color = value ? BACKGROUND_COLOR_ENABLED : BACKGROUND_COLOR_DISABLED;
            var color = value ? COLOR_ENABLED : COLOR_DISABLED;
            foreach (var label in Labels) label.Color = color;
            foreach (var image in Images) image.Color = color;
        }
    }
}
