using Vantric.Pages;
using Vantric.Tests.Pages.GamePageTests;
using Vantric.Tests.Popups;

namespace Vantric.Tests.Pages;

/// <summary>What a page shows while something covers it, and what its header offers.</summary>
public class CoveredPagesTests
{
    [Theory]
    [InlineData(PageManager.HELP_PAGE)]
    [InlineData(PageManager.ABOUT_PAGE)]
    [InlineData(PageManager.DEBUG_PAGE)]
    public void Pages_reached_from_the_settings_show_no_settings_gear(string pageName)
    {
        using var rig = new PopupRig();
        var pages = rig.Run.Game.PageManager!;
        pages.NavigateForward(PageManager.SETTINGS_PAGE, true, true);
        rig.Run.Host.StepSeconds(1);
        pages.NavigateForward(pageName, true, true);
        rig.Run.Host.StepSeconds(1);
        Assert.False(pages.SettingsButton!.Node.ActiveInHierarchy);
        // Back on the menu the gear returns.
        pages.NavigateBackToMenu();
        rig.Run.Host.StepSeconds(1);
        Assert.True(pages.SettingsButton.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorial_ghost_waits_while_a_popup_covers_the_level()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0, enablePreLevelDialog: false);
        var area = page.PlayArea!;
        Assert.True(area.InTutorial);

        // A popup before the ghost is due: none starts however long it stays.
        var popup = f.Game.PopupManager!.Notification("Title", "Body", "OK");
        f.Host.StepSeconds(Vantric.Play.PlayArea.TIME_TO_TUTORIAL + 2);
        Assert.Null(area.GhostBlock);
        popup.Dismiss(new Vantric.Popups.PopupCompleteData(0));
        f.Host.StepUntil(() => area.GhostBlock != null);

        // A popup over a ghost under way: it stands still until the popup goes.
        f.Host.StepSeconds(0.3);
        var ghost = area.GhostBlock!;
        f.Game.PopupManager.Notification("Title", "Body", "OK");
        f.Host.Step();
        var at = ghost.Node.LocalPosition;
        f.Host.StepSeconds(2);
        Assert.Same(ghost, area.GhostBlock);
        Assert.Equal(at, ghost.Node.LocalPosition);
    }
}
