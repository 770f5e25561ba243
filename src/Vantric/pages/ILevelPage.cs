namespace Vantric.Pages;

/// <summary>
/// A page that plays the current level and can load another level in place: the game page. When
/// such a page is current, <see cref="PageManager.NavigateToLevel"/> sets its <see cref="Page.Show"/>
/// and reloads it instead of pushing a new page, so stepping from level to level keeps the stack depth.
/// </summary>
public interface ILevelPage
{
    /// <summary>Loads the pack manager's current level on this page, replacing the one shown.</summary>
    void LoadCurrentLevel();
}
