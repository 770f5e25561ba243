using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

/// <summary>
/// A pack's level grid. It stands with the pack's name as its title for now; the grid of level
/// tiles comes with its own work. It takes the current pack's colours.
/// </summary>
public sealed class LevelsPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Levels";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    /// <summary>The current pack's theme, else the interface theme.</summary>
    public override ColorTheme? ColorTheme => Game.Instance.PackManager.CurrentPack?.ColorTheme ?? base.ColorTheme;

    /// <summary>
    /// Made after the pack was chosen and before it is on the stack: the title is the pack's name,
    /// in the title colour of the page being left.
    /// </summary>
    protected override void Awake()
    {
        var game = Game.Instance;
        if (game.PackManager.CurrentPack is { } pack) Title = pack.Name;
        if (game.CurrentColorTheme is { } theme) TitleColor = theme.TitleColor.ToColor();
    }

    /// <summary>Leaving backward releases the pack; going on into a level keeps it.</summary>
    public override void OnNavigateFrom(bool forwardNavigation)
    {
        base.OnNavigateFrom(forwardNavigation);
        if (!forwardNavigation) Game.Instance.PackManager.UnsetCurrentPack();
    }
}
