/*
 * Checks which control holds the keyboard focus once a popup or page has been shown, and how far
 * the focus ring reaches. The tests run on a headless host, read Focused from the engine's
 * keyboard navigation and send keys through Press. The Enter tests rest on one rule: while no ring
 * is visible, the first Enter only reveals the focus, and the next one presses the button.
 */
using Vantric.Engine.Input;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Tests.Pages.GamePageTests;
using Vantric.Tests.Popups;

namespace Vantric.Tests.Pages;

/// <summary>Where the keyboard's focus starts on a page or popup just shown, and how its ring is drawn.</summary>
public class KeyboardFocusTests
{
    private static void Press(Vantric.Engine.Hosting.HeadlessHost host, Key key)
    {
        // The two frames let the key take effect before the caller reads the focus or the page.
        host.PressKey(key);
        host.Step(2);
    }

    [Fact]
    public void A_popups_first_row_takes_the_focus_and_a_mouse_player_sees_it_at_the_first_key()
    {
        using var rig = new PopupRig();
        var nav = rig.Run.Engine.Keyboard;
        var popup = rig.Popups.YesOrNo("Title", "Body", "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: true);
        rig.Run.Host.StepSeconds(1);
        var top = ((PopupContentYesOrNo)popup.Content!).TopButton!.Node.GetComponent<Button>();
        Assert.Same(top, nav.Focused);
        // Opened without the keyboard: no ring yet, and the first Enter only shows where it is.
        Assert.False(nav.RingVisible);
        Press(rig.Run.Host, Key.Enter);
        Assert.True(nav.RingVisible);
        Assert.Same(top, nav.Focused);
        // The popup still being on top shows that Enter did not press the button it revealed.
        Assert.Same(popup, rig.Popups.TopPopup);
    }

    [Fact]
    public void The_packs_page_starts_on_its_gleaming_pack_not_on_back()
    {
        using var f = new GamePageFixture();
        f.Pages.NavigateToAllPacks(null, false);
        f.Host.StepSeconds(1.5);
        var page = Assert.IsType<PacksPage>(f.Pages.CurrentPage);
        Assert.NotNull(page.GleamingButton);
        Assert.Same(page.GleamingButton!.Node.GetComponent<Button>(), f.Host.Engine.Keyboard.Focused);
        Press(f.Host, Key.Enter);
        Assert.Same(page, f.Pages.CurrentPage);
        Press(f.Host, Key.Enter);
        Assert.NotSame(page, f.Pages.CurrentPage);
    }

    [Fact]
    public void The_dailys_pre_level_card_starts_on_play()
    {
        using var f = new GamePageFixture();
        // Opened without switching the pre-level dialog off, so the card comes up first and holds
        // the focus.
        var page = f.Open(f.Packs.DailyPack!.ResourceID, f.Packs.DailyPack.CurrentDay);
        Assert.True(page.PreLevelScreen.ActiveSelf);
        Assert.Same(page.PreLevelPlayButton, f.Host.Engine.Keyboard.Focused);
    }

    [Fact]
    public void The_focus_ring_goes_round_the_daily_buttons_streak_banner()
    {
        using var rig = new PopupRig();
        var daily = rig.Menu.DailyPuzzleButton!;
        daily.EnableStreakBanner("3 Day Streak!");
        // The step comes before the ring is read, so that the banner just switched on has had a
        // frame to take its size.
        rig.Run.Host.Step();
        var nav = rig.Run.Engine.Keyboard;
        var button = daily.Node.GetComponent<Button>()!;
        nav.Focus(button);
        var ring = button.FocusRect;
        var banner = nav.ScreenRectOf(daily.StreakBackground!.RectTransform);
        // The ring must enclose the banner on all four sides; edges may coincide.
        Assert.True(ring.X <= banner.X && ring.XMax >= banner.XMax && ring.Y <= banner.Y && ring.YMax >= banner.YMax,
            $"the ring {ring} crosses the banner {banner}");
    }
}
