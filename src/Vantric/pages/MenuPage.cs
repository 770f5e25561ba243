using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine.Text;

/// <summary>
/// The root page of the stack, the first page made at start-up. For now it shows the game's name,
/// a play button that opens the packs page and the player's overall progress; the full menu
/// (daily puzzle, intro animation, gleams) replaces it.
/// </summary>
public sealed class MenuPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Menu";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    /// <summary>Completed levels over all levels; set by the template.</summary>
    public TextLabel? ProgressLabel { get; set; }

    /// <summary>Uncovered or made: no pack is current on the menu, and the progress is shown afresh.</summary>
    public override void OnActivated()
    {
        base.OnActivated();
        Game.Instance.PackManager.UnsetCurrentPack();
        Layout();
    }

    /// <inheritdoc/>
    public override void Layout()
    {
        if (ProgressLabel == null) return;
        var packs = Game.Instance.PackManager;
        ProgressLabel.Text = packs.TotalCompletedLevels + " / " + packs.TotalLevels;
    }

    /// <summary>The play button: opens the packs page.</summary>
    public void OnPlay()
    {
        Game.Instance.PageManager?.NavigateToAllPacks("Main_Play", true);
        Game.Instance.PlayForwardEffect();
    }
}
