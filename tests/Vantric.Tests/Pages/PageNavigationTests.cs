/*
 * Checks how the page manager moves between pages: what lies on the stack, which page or header
 * element fades, which page views and sounds are reported, and when the current pack is released.
 * Tests create a PagesHost, call Boot to get past start-up with an empty view list, navigate, and
 * then compare h.Stack(), which lists the top page first, and h.Views, whose entries hold the
 * page, whether the move was forward, and the source. A navigation with a null source adds no
 * view, so tests pass null for steps they don't want to count. A second class checks the top bar's
 * layout around a notch.
 */
using System.Numerics;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Shell;

namespace Vantric.Tests.Pages;

public class PageNavigationTests
{
    /// <summary>
    /// The length of one simulated frame at 60 frames a second, the unit in which the fades
    /// advance.
    /// </summary>
    private const float DT = 1f / 60f;

    [Fact]
    public void Start_up_leaves_the_menu_alone_on_the_stack_with_the_logo_and_gear_and_no_back_button()
    {
        using var h = new PagesHost();
        h.Run.Host.Step();
        // The menu reports itself once, on its first frame.
        Assert.Equal([("Menu", true, "Boot")], h.Views);
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
        Assert.IsType<MenuPage>(h.Pages.CurrentPage);
        Assert.True(h.Pages.IsOnMenuPage);
        Assert.False(h.Pages.BackButton!.Node.ActiveSelf);
        Assert.False(h.Pages.Title!.Node.ActiveSelf);
        Assert.True(h.Pages.ORLPresents!.Node.ActiveSelf);
        Assert.True(h.Pages.SettingsButton!.Node.ActiveSelf);
        // The header backgrounds take the configured header colour on the first frame.
        Assert.All(h.Pages.TopBackgrounds, i => Assert.Equal(h.Run.Game.GameConfig!.UIHeaderColor.ToColor(), i.Color));
    }

    [Fact]
    public void Animate_off_shows_the_new_page_at_once_at_full_opacity_without_fading_the_title()
    {
        using var h = new PagesHost();
        h.Boot();
        h.Pages.NavigateToAllPacks(null, animate: false);
        var packs = h.Pages.CurrentPage!;
        // The top page is the first entry and the root the last, so this is the menu lying
        // beneath.
        var menu = h.Pages.PageStack.Last!.Value;

        Assert.Equal(1f, PagesHost.Alpha(packs));
        Assert.False(h.IsFading(packs));
        Assert.Equal(1f, h.Pages.Title!.Alpha);
        // Full opacity could also be the end of a finished fade, so the absence of a running tween
        // is checked as well.
        Assert.False(h.Run.Engine.Tweens.IsTweening(h.Pages.Title));
        Assert.Equal("Packs", h.Pages.Title.Text);
        // The covered menu left and is hidden, kept in the stack.
        Assert.False(menu.Node.ActiveSelf);
        Assert.False(menu.IsDestroyed);
        h.Run.Host.Step();
        Assert.Equal(1f, PagesHost.Alpha(packs));
    }

    [Fact]
    public void A_forward_fade_waits_one_frame_then_eases_out_over_half_a_second()
    {
        using var h = new PagesHost();
        h.Boot();
        h.Pages.NavigateToAllPacks("Main_Play", animate: true);
        var packs = h.Pages.CurrentPage!;
        var title = h.Pages.Title!;
        Assert.Equal(0f, PagesHost.Alpha(packs));

        // The frame in which the page was built is skipped by its fades.
        h.Run.Host.Step();
        Assert.Equal(0f, PagesHost.Alpha(packs));
        Assert.Equal(0f, title.Alpha);
        Assert.Equal(0f, h.Pages.BackButton!.Color.A);

        h.Run.Host.Step();
        // One frame of the fade has passed, because the first was skipped. With half a second in
        // all that is 1/30 of the way, and the quadratic ease gives 1 - (29/30)², about 0.066.
        float expected = Easing.Evaluate(Ease.OutQuad, DT / Page.FADE_IN_DURATION);
        Assert.Equal(expected, PagesHost.Alpha(packs), 4);
        Assert.Equal(expected, title.Alpha, 4);
        Assert.Equal(expected, h.Pages.BackButton.Color.A, 4);

        // One frame is taken off because it has already run, which puts the fade exactly at its
        // middle. The ease gives 0.75 there.
        h.Run.Host.StepSeconds(0.25 - DT);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), PagesHost.Alpha(packs), 3);
        h.Run.Host.StepSeconds(0.25);
        Assert.Equal(1f, PagesHost.Alpha(packs));
        Assert.Equal(1f, title.Alpha);
        // The back button fades through its colour's alpha, so its red, green and blue have to
        // come out unchanged.
        Assert.Equal(PageManager.ALPHA_WHITE.WithAlpha(1f), h.Pages.BackButton.Color);
        Assert.Equal([("Packs", true, "Main_Play")], h.Views);
    }

    [Fact]
    public void Only_the_first_step_away_from_the_root_fades_the_back_button_and_coming_back_fades_the_logo()
    {
        using var h = new PagesHost();
        h.Boot();
        var tweens = h.Run.Engine.Tweens;
        h.Pages.NavigateToAllPacks(null, true);
        var back = h.Pages.BackButton!;
        Assert.True(back.Node.ActiveSelf);
        // This is the step from one page to two, where the button first appears. Later pushes find
        // it visible already and must leave it at full opacity.
        Assert.True(tweens.IsTweening(back));
        Assert.False(h.Pages.ORLPresents!.Node.ActiveSelf);
        h.Run.Host.StepSeconds(1);

        h.Pages.OnSettingsButton();
        Assert.Equal(3, h.Pages.PageStack.Count);
        Assert.False(tweens.IsTweening(back));
        Assert.Equal(1f, back.Color.A);
        // The settings page hides the gear; the title fades.
        Assert.False(h.Pages.SettingsButton!.Node.ActiveSelf);
        Assert.True(tweens.IsTweening(h.Pages.Title!));
        h.Run.Host.StepSeconds(1);

        // Back to the packs page: the gear returns with a fade, the back button is not faded again.
        h.Pages.OnBackButton();
        Assert.True(h.Pages.SettingsButton.Node.ActiveSelf);
        Assert.True(tweens.IsTweening(h.Pages.SettingsButton));
        Assert.False(tweens.IsTweening(back));
        h.Run.Host.StepSeconds(1);

        h.Pages.OnBackButton();
        // The logo fades through an AlphaGroup on its node, unlike the back button, whose own
        // colour is faded.
        var logo = h.Pages.ORLPresents.Node.GetComponent<AlphaGroup>()!;
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
        Assert.False(back.Node.ActiveSelf);
        Assert.False(h.Pages.Title!.Node.ActiveSelf);
        Assert.True(h.Pages.ORLPresents.Node.ActiveSelf);
        Assert.Equal(0f, logo.Alpha);
        h.Run.Host.Step();
        Assert.Equal(0f, logo.Alpha);
        // 0.6 seconds covers the skipped first frame and the half second of the fade.
        h.Run.Host.StepSeconds(0.6);
        Assert.Equal(1f, logo.Alpha);
    }

    [Fact]
    public void Going_back_destroys_the_top_page_fades_in_the_one_beneath_and_reports_it_with_the_back_sound()
    {
        using var h = new PagesHost();
        h.Boot();
        h.Pages.NavigateToAllPacks(null, false);
        var packs = h.Pages.CurrentPage!;
        var menu = h.Pages.PageStack.Last!.Value;
        // Clips played so far are counted and skipped later, so that start-up sounds don't affect
        // the result.
        int sounds = h.Run.PlayedClips().Count;

        h.Pages.OnBackButton("System_Back");
        Assert.True(packs.Node.IsDestroyed);
        Assert.Same(menu, h.Pages.CurrentPage);
        Assert.True(menu.Node.ActiveSelf);
        // The menu is active at once but starts fully transparent, since no frame has run since
        // the call.
        Assert.Equal(0f, PagesHost.Alpha(menu));
        Assert.True(h.IsFading(menu));
        Assert.Equal([("Menu", false, "System_Back")], h.Views);
        Assert.Equal([AudioClips.UI_BACK], h.Run.PlayedClips().Skip(sounds));

        // On the root nothing happens: no page view, no sound.
        h.Pages.OnBackButton();
        // Both ways of going back must refuse to remove the root. The single view and the single
        // sound below are those of the first call.
        h.Pages.NavigateBack();
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
        Assert.Single(h.Views);
        Assert.Single(h.Run.PlayedClips().Skip(sounds));
    }

    /// <summary>
    /// An unknown name unwinds the stack down to the menu. Naming the page that is already on top
    /// leaves all four pages in place.
    /// </summary>
    [Theory]
    [InlineData(PageManager.PACKS_PAGE, new[] { PageManager.PACKS_PAGE, PageManager.MENU_PAGE })]
    [InlineData(PageManager.SETTINGS_PAGE, new[] { PageManager.SETTINGS_PAGE, PageManager.LEVELS_PAGE, PageManager.PACKS_PAGE, PageManager.MENU_PAGE })]
    [InlineData("NoSuchPage", new[] { PageManager.MENU_PAGE })]
    [InlineData(PageManager.MENU_PAGE, new[] { PageManager.MENU_PAGE })]
    public void Back_to_a_named_page_destroys_the_pages_above_it_with_one_fade(string target, string[] expected)
    {
        using var h = new PagesHost();
        h.Boot();
        // One completed level keeps NavigateToPack from opening a level by itself, so the stack
        // before the call is exactly settings, levels, packs and menu.
        h.Complete(3, 1);
        h.Pages.NavigateToAllPacks(null, false);
        h.Pages.NavigateToPack(3, null, false);
        h.Pages.NavigateForward(PageManager.SETTINGS_PAGE, true, false);
        // A copy, since the live stack is about to lose pages and the removed ones are found by
        // comparing the two.
        var before = h.Pages.PageStack.ToList();

        h.Pages.NavigateBackToPage(target);

        Assert.Equal(expected, h.Stack());
        foreach (var page in before.Except(h.Pages.PageStack)) Assert.True(page.Node.IsDestroyed);
        var current = h.Pages.CurrentPage!;
        Assert.True(current.Node.ActiveSelf);
        // Only the page now shown fades; nothing happens when the target is already on top.
        bool moved = expected.Length < before.Count;
        Assert.Equal(moved, h.IsFading(current));
        Assert.All(h.Pages.PageStack.Skip(1), p => Assert.False(p.Node.ActiveSelf));
    }

    [Fact]
    public void Back_to_a_named_page_lets_only_the_top_page_leave_and_fades_in_only_the_target()
    {
        // The pages named here record their calls in RecordingPage.Log, which shows the order of
        // activation and leaving that the final stack alone can't.
        using var h = new PagesHost(540, 960, PageManager.PACKS_PAGE, PageManager.HELP_PAGE, PageManager.ABOUT_PAGE);
        h.Boot();
        h.Pages.NavigateForward(PageManager.PACKS_PAGE, true, false);
        h.Pages.NavigateForward(PageManager.HELP_PAGE, true, false);
        h.Pages.NavigateForward(PageManager.ABOUT_PAGE, true, false);
        var log = RecordingPage.Log.Value!;
        // Building the stack has already written entries, so they are dropped to leave only those
        // of the call under test.
        log.Clear();

        h.Pages.NavigateBackToPage(PageManager.PACKS_PAGE);

        // The pages in between are uncovered on the way (activated) and destroyed without leaving;
        // the former top page leaves backward, and the target alone fades in.
        Assert.Equal(["HelpPage activated", "PacksPage activated", "AboutPage from back", "PacksPage to back"], log);
        Assert.Equal([PageManager.PACKS_PAGE, PageManager.MENU_PAGE], h.Stack());
    }

    [Fact]
    public void Back_to_all_packs_without_a_packs_page_returns_to_the_menu()
    {
        using var h = new PagesHost();
        h.Boot();
        // NavigateToLevel opens a level of the current pack, so one has to be chosen first. Going
        // there directly leaves no packs page to return to.
        h.Packs.SetCurrentPack(0);
        h.Pages.NavigateToLevel(0, true);
        Assert.Equal([PageManager.GAME_PAGE, PageManager.MENU_PAGE], h.Stack());
        h.Pages.NavigateBackToAllPacks();
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
        // The menu releases the pack when it shows again.
        Assert.Null(h.Packs.CurrentPack);
    }

    [Theory]
    [InlineData(0, new[] { PageManager.GAME_PAGE, PageManager.LEVELS_PAGE, PageManager.PACKS_PAGE, PageManager.MENU_PAGE })]
    [InlineData(1, new[] { PageManager.LEVELS_PAGE, PageManager.PACKS_PAGE, PageManager.MENU_PAGE })]
    public void A_pack_without_completed_levels_opens_on_its_first_level_with_its_grid_beneath(int completed, string[] expected)
    {
        using var h = new PagesHost();
        h.Boot();
        h.Complete(5, completed);
        h.Pages.NavigateToAllPacks("Main_Play", true);
        // This form takes the pack's resource ID; other tests pass its index.
        h.Pages.NavigateToPack(h.Packs.Packs[5].ResourceID, "Packs_Button", true);

        Assert.Equal(expected, h.Stack());
        Assert.Same(h.Packs.Packs[5], h.Packs.CurrentPack);
        // Opening the first level by itself adds a third view, whose source is the given one with
        // "_Autonavigate" appended.
        var views = new List<(string, bool, string)> { ("Packs", true, "Main_Play"), ("Levels", true, "Packs_Button") };
        if (completed == 0)
        {
            views.Add(("Game", true, "Packs_Button_Autonavigate"));
            Assert.Equal(0, h.Packs.CurrentLevel!.Index);
            // The level is read after a frame has run, and the list must hold that one load and no
            // repeat.
            h.Run.Host.Step();
            Assert.Equal([(0, true)], ((StandInGamePage)h.Pages.CurrentPage!).Loaded);
        }
        Assert.Equal(views, h.Views);
    }

    [Fact]
    public void Autonavigate_intro_pushes_packs_and_the_first_grid_unanimated_and_fades_in_only_the_level()
    {
        using var h = new PagesHost();
        h.Boot();
        h.Pages.AutonavigateIntro(true, "Main_Play");

        Assert.Equal([PageManager.GAME_PAGE, PageManager.LEVELS_PAGE, PageManager.PACKS_PAGE, PageManager.MENU_PAGE], h.Stack());
        Assert.Same(h.Packs.Packs[0], h.Packs.CurrentPack);
        var game = h.Pages.CurrentPage!;
        Assert.True(h.IsFading(game));
        // The pages pushed on the way must neither fade nor stay visible, or they would show
        // through the level while it fades in.
        foreach (var page in h.Pages.PageStack.Skip(1))
        {
            Assert.False(h.IsFading(page));
            Assert.False(page.Node.ActiveSelf);
        }
        Assert.Equal([("Packs", true, "Main_Play_Autonavigate"), ("Levels", true, "Main_Play_Autonavigate"), ("Game", true, "Main_Play_Autonavigate")], h.Views);

        // Back from the level: the grid, then the packs, then the menu.
        h.Pages.OnBackButton();
        Assert.Equal(PageManager.LEVELS_PAGE, h.Pages.CurrentPage!.Node.Name);
        h.Pages.OnBackButton();
        Assert.Null(h.Packs.CurrentPack); // leaving the grid backward releases the pack
        h.Pages.OnBackButton();
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
    }

    [Fact]
    public void Autonavigate_intro_without_the_packs_page_on_a_started_first_pack_stops_on_its_grid()
    {
        using var h = new PagesHost();
        h.Boot();
        // With two levels completed the first pack counts as started, so the walk ends at its grid
        // and adds no level page.
        h.Complete(0, 2);
        h.Pages.AutonavigateIntro(false, "Packs_Popup_SuggestIntro");
        Assert.Equal([PageManager.LEVELS_PAGE, PageManager.MENU_PAGE], h.Stack());
        Assert.False(h.IsFading(h.Pages.CurrentPage!));
        Assert.Equal([("Levels", true, "Packs_Popup_SuggestIntro_Autonavigate")], h.Views);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Navigate_to_level_on_the_game_page_reloads_it_in_place(bool preLevelPopup, bool enableDialog)
    {
        using var h = new PagesHost();
        h.Boot();
        h.Packs.Packs[2].PreLevelPopup = preLevelPopup;
        h.Pages.NavigateToPack(2, "Packs_Button", false);
        // Lets the new game page load its first level, so that the list below begins with index 0.
        h.Run.Host.Step();
        var game = (StandInGamePage)h.Pages.CurrentPage!;
        int depth = h.Pages.PageStack.Count;

        // The page is already on top, so the level is changed on it directly. The new load is
        // there without another frame, and the stack keeps its depth.
        h.Pages.NavigateToLevel(1, enableDialog);

        Assert.Same(game, h.Pages.CurrentPage);
        Assert.Equal(depth, h.Pages.PageStack.Count);
        Assert.Equal(1, h.Packs.CurrentLevel!.Index);
        // Level names in the shipped packs are empty, so the level shows even where pre-level screens are on.
        Assert.Equal([(0, true), (1, true)], game.Loaded);
    }

    [Fact]
    public void Leaving_the_level_grid_forward_keeps_the_pack_and_the_theme_follows_the_current_page()
    {
        using var h = new PagesHost();
        h.Boot();
        h.Complete(4, 1);
        // No packs page is opened first, so the grid lies directly on the menu and two steps back
        // from the level reach the root.
        h.Pages.NavigateToPack(4, null, false);
        var pack = h.Packs.Packs[4];
        // A page of a pack brings the pack's own theme with it, and the default interface colours
        // return with the menu at the end.
        Assert.Same(pack.ColorTheme, h.Run.Game.DebugColorTheme);
        var levels = h.Pages.CurrentPage!;
        Assert.Equal(pack.Name, levels.Title);
        Assert.Equal(pack.Name, h.Pages.Title!.Text);
        // The grid takes the title colour of the page it was opened from.
        Assert.Equal(h.Run.Game.GameConfig!.UIColors!.TitleColor.ToColor(), levels.TitleColor);

        h.Pages.NavigateToLevel(0, false);
        Assert.Same(pack, h.Packs.CurrentPack);
        h.Pages.NavigateBack();
        h.Pages.NavigateBack();
        Assert.Same(h.Run.Game.GameConfig.UIColors, h.Run.Game.DebugColorTheme);
    }

    [Fact]
    public void Unknown_packs_are_refused_before_anything_changes()
    {
        using var h = new PagesHost();
        h.Boot();
        Assert.Throws<ArgumentException>(() => h.Pages.NavigateToPack("NoSuchPack", "x", true));
        // The count is the first index past the end, so this tests the exact upper limit. Throws
        // accepts the named exception type alone, so the two kinds of failure stay distinct.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Pages.NavigateToPack(h.Packs.Packs.Count, "x", true));
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
        Assert.Empty(h.Views);
    }

    [Fact]
    public void The_logo_and_the_gear_open_the_about_and_settings_pages_with_the_forward_sound()
    {
        using var h = new PagesHost();
        h.Boot();
        int sounds = h.Run.PlayedClips().Count;
        h.Pages.OnORLPresentsButton();
        Assert.IsType<AboutPage>(h.Pages.CurrentPage);
        // Gives no source and plays no sound, which is why the lists below hold just the two
        // forward moves.
        h.Pages.NavigateBack();
        h.Pages.OnSettingsButton();
        Assert.IsType<SettingsPage>(h.Pages.CurrentPage);
        Assert.Equal([("About", true, "MainUI_ORLPresents"), ("Settings", true, "MainUI_Settings")], h.Views);
        Assert.Equal([AudioClips.UI_FORWARD, AudioClips.UI_FORWARD], h.Run.PlayedClips().Skip(sounds));
    }

    [Fact]
    public void A_tap_on_the_back_button_goes_back()
    {
        using var h = new PagesHost();
        h.Boot();
        h.Pages.NavigateToAllPacks(null, false);
        // The button appeared with the navigation just made, so a frame runs before its place on
        // the screen is measured.
        h.Run.Host.Step();
        var center = ScreenCenter(h.Pages.BackButton!.RectTransform, h);
        h.Run.Host.MouseDown(center);
        h.Run.Host.Step();
        h.Run.Host.MouseUp(center);
        h.Run.Host.Step();
        Assert.Equal([PageManager.MENU_PAGE], h.Stack());
        Assert.Equal([("Menu", false, "MainUI_Back")], h.Views);
    }

    [Fact]
    public void Multi_touch_follows_the_page_that_becomes_active_whether_made_or_uncovered()
    {
        using var h = new PagesHost();
        h.Boot();
        var menu = h.Pages.CurrentPage!;
        Assert.True(menu.MultiTouch);
        Assert.True(h.Run.Engine.Input.MultiTouchEnabled);
        // Opening a level needs a current pack. The game page turns multi-touch off, and
        // uncovering the menu must turn it on again though no page is created.
        h.Packs.SetCurrentPack(1);
        h.Pages.NavigateToLevel(0, false);
        Assert.False(h.Run.Engine.Input.MultiTouchEnabled);
        h.Pages.NavigateBack();
        Assert.True(h.Run.Engine.Input.MultiTouchEnabled);
    }

    /// <summary>
    /// Turns a rectangle's centre from world coordinates, whose origin is the middle of the screen,
    /// into pixels from the bottom-left corner as the mouse calls expect. On a 540 by 960 screen
    /// the world point (0, 0) becomes (270, 480).
    /// </summary>
    internal static Vector2 ScreenCenter(RectTransform rect, PagesHost h)
    {
        var r = rect.GetWorldRect();
        var s = h.Run.Engine.Screen;
        return new Vector2(r.X + r.Width / 2 + s.Width / 2f, r.Y + r.Height / 2 + s.Height / 2f);
    }
}

/// <summary>
/// Measures the header on several screen shapes. Sizes in reference units are multiplied by
/// ScreenScale before they are compared with world rectangles, which are in pixels.
/// </summary>
public class TopBarLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1080, 2340, 90)]
    [InlineData(1600, 900, 0)]
    public void The_bar_sits_under_the_safe_area_top_with_its_header_reaching_over_the_notch(int width, int height, int notch)
    {
        // The screen is set before the game starts, so the first layout already knows the notch.
        // The safe area begins at the bottom and is shorter by the notch, so the strip lost is at
        // the top.
        using var run = new Vantric.Tests.Shell.GameHost(width, height, beforeStart: engine =>
            engine.Screen.Set(width, height, 160, new Vantric.Engine.Rect(0, 0, width, height - notch)));
        run.Host.Step(2);
        var pages = run.Game.PageManager!;
        float scale = run.Game.ScreenScale();
        var bar = pages.SettingsButton!.Node.Parent!.GetComponent<RectTransform>()!.GetWorldRect();
        // The world origin is the screen's centre. At a height of 2340 the top is 1170, and a
        // notch of 90 puts the bar's upper edge at 1080.
        float screenTop = height / 2f;
        // The bar is TOP_UI_HEIGHT reference units tall, its top at the safe area's top edge.
        Assert.Equal(screenTop - notch, bar.YMax, 1);
        Assert.Equal(Game.TOP_UI_HEIGHT * scale, bar.Height, 1);
        // The background may end above the bar's own top, so the header colour also fills the
        // strip beside the notch.
        Assert.True(pages.TopBackgrounds[0].RectTransform.GetWorldRect().YMax >= screenTop);
        // The gear and the logo stay inside the screen, on their sides.
        var gear = pages.SettingsButton.RectTransform.GetWorldRect();
        var logo = pages.ORLPresents!.GetWorldRect();
        // The outer edge may lie up to 20 reference units inside the screen but not beyond it. The
        // logo is held to the same range on the left.
        Assert.InRange(gear.XMax, width / 2f - 20 * scale, width / 2f);
        Assert.InRange(logo.X, -width / 2f, -width / 2f + 20 * scale);
    }
}
