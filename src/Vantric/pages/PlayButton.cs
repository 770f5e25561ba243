using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The menu's play button: its border in the play colour and a fill bar with the count of
/// completed levels over all levels. It lays itself out whenever it is shown.
/// </summary>
public sealed class PlayButton : Component
{
    /// <summary>Index of the button's colour in the interface palette.</summary>
    public const int PLAY_BUTTON_COLOR = 1;

    /// <summary>"completed / total".</summary>
    public TextLabel? ProgressLabel { get; set; }
    /// <summary>The coloured outline.</summary>
    public Image? Border { get; set; }
    /// <summary>The fill bar; its right anchor gives the fill.</summary>
    public Image? Background { get; set; }
    /// <summary>The gleam and pulse that point at the button.</summary>
    public GleamableButton? Gleam { get; set; }
    /// <summary>The fade of the whole button.</summary>
    public AlphaGroup Group => Node.GetComponent<AlphaGroup>() ?? Node.AddComponent<AlphaGroup>();

    protected override void OnEnable() => Layout();

    /// <summary>Shows the overall progress: the count, and the bar filled to completed / total.</summary>
    public void Layout()
    {
        var packs = Game.Instance.PackManager;
        int c = packs.TotalCompletedLevels, t = packs.TotalLevels;
        if (ProgressLabel != null) ProgressLabel.Text = c + " / " + t;
        var color = MenuUi.UiColor(PLAY_BUTTON_COLOR);
        if (Border != null) Border.Color = color;
        if (Background != null)
        {
            if (c <= 0) Background.Node.SetActive(false);
            else MenuUi.ShowFill(Background, PackButton.ClampFill(t > 0 ? (float)c / t : 1f), color);
        }
        Group.Alpha = 1f;
    }
}
