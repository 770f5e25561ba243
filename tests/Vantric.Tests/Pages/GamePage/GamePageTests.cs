using Vantric.Engine.UI;
using Vantric.Pages;

namespace Vantric.Tests.Pages.GamePageTests;

/// <summary>The game page over the shipped packs: the pre-level screen, the win display, moving on.</summary>
public class GamePageTests
{
    // Shapes has pre-level screens and named levels; Intro's levels have no names.
    [Theory]
    [InlineData("Shapes", true, false, true)]
    [InlineData("Shapes", false, false, false)]
    [InlineData("Intro", true, true, false)]
    public void A_named_level_of_a_pack_with_pre_level_screens_waits_behind_the_screen_only_when_the_dialog_is_enabled(
        string packId, bool enableDialog, bool forcePreLevelPopup, bool expectScreen)
    {
        using var f = new GamePageFixture();
        f.Packs.GetPackByID(packId)!.PreLevelPopup |= forcePreLevelPopup;
        var page = f.Open(packId, 0, enableDialog);

        Assert.Equal(expectScreen, page.PreLevelScreen.ActiveInHierarchy);
        Assert.Equal(expectScreen, page.PlayArea == null);
        if (!expectScreen) return;

        Assert.Equal("1. Square", page.PreLevelTitle.Text);
        Assert.Equal(f.Packs.GetPackByID(packId)!.ShortName, page.Title);
        page.OnContinue();
        f.Host.StepSeconds(1.5);
        Assert.False(page.PreLevelScreen.ActiveSelf);
        Assert.NotNull(page.PlayArea);
        Assert.Equal("1. Square", page.Title);
    }

    [Fact]
    public void The_last_level_of_a_pack_whose_other_levels_are_complete_shows_the_pack_banner_and_leads_back_to_the_packs()
    {
        using var f = new GamePageFixture();
        var intro = f.Packs.GetPackByID("Intro")!;
        f.Complete(intro, except: 2);
        var page = f.Open("Intro", 2);
        int depth = f.Pages.PageStack.Count;

        f.Solve();
        Assert.Equal(GamePage.PACK_COMPLETE_TEXT, page.QueuedBannerText);
        Assert.Equal("PACK  COMPLETE!", page.PackComplete.Text.Text);
        Assert.Equal("COMPLETE!", page.LevelCompleteLabel.Text);
        Assert.Equal("Select Next Pack", page.NextLevelLabel.Text);
        Assert.False(page.PackComplete.Node.ActiveSelf);
        f.Host.StepSeconds(GamePage.BANNER_DELAY + 0.05);
        Assert.True(page.PackComplete.Node.ActiveInHierarchy);
        Assert.True(intro.IsPackComplete());

        f.Host.StepSeconds(3);
        page.NextLevelButton.Click();
        f.Host.Step();
        // No packs page lies beneath a level opened straight from the menu: back to the menu.
        Assert.Equal(depth - 1, f.Pages.PageStack.Count);
        Assert.Equal(PageManager.MENU_PAGE, f.Pages.CurrentPage!.Node.Name);
    }

    [Fact]
    public void Finishing_a_bundle_shows_the_bundle_banner_rather_than_the_pack_banner()
    {
        using var f = new GamePageFixture();
        var intro = f.Packs.GetPackByID("Intro")!;
        foreach (var pack in intro.Bundle!.Packs) f.Complete(pack, except: pack == intro ? 2 : -1);
        var page = f.Open("Intro", 2);
        f.Solve();
        Assert.Equal("BUNDLE  COMPLETE!", page.QueuedBannerText);
        Assert.Equal("COMPLETE!", page.LevelCompleteLabel.Text);
    }

    // Intro level 1 has no fact, level 0 has one; the pack is complete before either is loaded.
    [Theory]
    [InlineData(1, 1.3)]
    [InlineData(0, 2.05)]
    public void Replaying_a_level_of_a_complete_pack_shows_no_banner_and_fades_the_next_button_in_after_the_bottom_delay(int index, double delay)
    {
        using var f = new GamePageFixture();
        var intro = f.Packs.GetPackByID("Intro")!;
        f.Complete(intro);
        var page = f.Open("Intro", index);
        f.Solve();

        Assert.Null(page.QueuedBannerText);
        Assert.Contains(page.LevelCompleteLabel.Text, intro.CompleteMessages);
        Assert.Equal("Next Level", page.NextLevelLabel.Text);
        Assert.Equal(delay, page.BottomPanelDelay, 3);

        var bottom = page.WinUIBottom.GetComponent<AlphaGroup>()!;
        // The rise starts when the 0.08 s dip ends; the panel waits the bottom delay after that.
        f.Host.StepSeconds(GamePage.WIN_ANIMATION_DELAY + delay - 0.05);
        Assert.Equal(0f, bottom.Alpha);
        f.Host.StepSeconds(0.2);
        Assert.InRange(bottom.Alpha, 0.001f, 0.5f);
        f.Host.StepSeconds(0.5);
        Assert.Equal(1f, bottom.Alpha);
    }

    [Fact]
    public void Next_reloads_the_following_level_on_the_same_page_and_clears_the_celebration()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0);
        int depth = f.Pages.PageStack.Count;
        f.Solve();
        f.Host.StepSeconds(1.0);
        Assert.True(page.Burst.ActiveSelf);
        var wonArea = page.PlayArea!;

        page.NextLevelButton.Click();
        Assert.Same(page, f.Pages.CurrentPage);
        Assert.Equal(depth, f.Pages.PageStack.Count);
        Assert.Equal(1, page.Level.Index);
        Assert.False(page.HasWon);
        Assert.False(page.Burst.ActiveSelf);
        Assert.False(page.WinUI.ActiveSelf);
        Assert.True(wonArea.IsDestroyed);
        Assert.NotSame(wonArea, page.PlayArea);
        Assert.Equal(1, f.Packs.GetPackByID("Intro")!.LastPlayedLevel);
        // Nothing of the last celebration is still running on the reset parts.
        Assert.False(f.Host.Engine.Tweens.IsTweening(page.WinUIBottom));
        Assert.False(f.Host.Engine.Tweens.IsTweening(page.BurstRays));
    }

    [Fact]
    public void A_win_is_recorded_with_its_time_and_survives_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantric-gamepage-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new GamePageFixture(dir))
            {
                f.Open("Intro", 0);
                f.Solve();
                var best = f.Packs.GetPackByID("Intro")!.LevelDataById[0].BestTime;
                Assert.InRange(best, 1000, 10_000);
            }
            using (var again = new GamePageFixture(dir))
            {
                var intro = again.Packs.GetPackByID("Intro")!;
                Assert.True(intro.IsLevelComplete(0));
                Assert.Equal(0, intro.LastPlayedLevel);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(0, "+")]
    [InlineData(1, "1 x")]
    [InlineData(12, "12 x")]
    public void The_balance_label_shows_a_plus_without_hints_and_the_count_otherwise(int hints, string text)
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0);
        f.Game.HintManager.Hints = hints;
        page.UpdateHintCount();
        Assert.Equal(text, page.HintBalanceLabel.Text);
        Assert.Equal(hints <= 0 ? 1.3f : 1f, page.HintBalanceLabel.Node.LocalScale.X);
    }
}
