namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// One switch row of the settings and debug pages: its caption, an ON/OFF state text and a
/// highlight shown only while the switch is on. The page owns the value; the row only shows it.
/// </summary>
public sealed class SettingsButton : Component
{
    /// <summary>State text while on.</summary>
    public const string DEFAULT_ON_LABEL = "ON";
    /// <summary>State text while off.</summary>
    public const string DEFAULT_OFF_LABEL = "OFF";

    private bool _on = true;

    /// <summary>The row's button.</summary>
    public Button? Button { get; set; }
    /// <summary>The highlight shown while the switch is on.</summary>
    public Node? Background { get; set; }
    /// <summary>Shows <see cref="OnLabel"/> or <see cref="OffLabel"/>.</summary>
    public TextLabel? State { get; set; }
    /// <summary>The row's caption.</summary>
    public TextLabel? Label { get; set; }
    /// <summary>State text when on.</summary>
    public string OnLabel { get; set; } = DEFAULT_ON_LABEL;
    /// <summary>State text when off.</summary>
    public string OffLabel { get; set; } = DEFAULT_OFF_LABEL;

    /// <summary>The switch state; setting it shows or hides the highlight and sets the state text.</summary>
    public bool On
    {
        get => _on;
        set
        {
            _on = value;
            Background?.SetActive(value);
            if (State != null) State.Text = value ? OnLabel : OffLabel;
        }
    }
}
