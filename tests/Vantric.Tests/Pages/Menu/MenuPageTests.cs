/*
 * Drives the main menu by its handlers, its buttons and one real mouse click, and reads the
 * outcome from the page stack, the top popup and the button labels. Most tests use a MenuRig;
 * those on the intro and the backdrop run a GameHost directly and look at positions and sizes.
 * Progress is made by solving levels or setting the daily pack's BestStreak, in the callback
 * handed to the rig or later on. Tests that read a daily or play button's text call its Layout
 * first, so that it reflects that progress.
 */
using Vantric.View;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Pages.Menu;

public class MenuPageTests
{
    [Fact]
    public void A_new_player_pressing_play_lands_on_level_one_of_the_first_pack_and_back_leads_through_its_grid_and_the_packs_to_the_menu()
    {
        using var rig = new MenuRig();
        rig.Menu.PlayButton!.Node.GetComponent<Vantric.Engine.UI.Button>()!.Click();
        rig.Step();

        // Play stacks the whole path to the level, so that Back can retrace it through a grid and
        // a packs page the player has not visited yet.
        Assert.Equal(["MenuPage", "PacksPage", "LevelsPage", "GamePage"], rig.Stack());
        Assert.Same(rig.Packs.IntroPack, rig.Packs.CurrentPack);
        Assert.Equal(0, rig.Packs.CurrentLevel!.Index);

        rig.Pages.OnBackButton();
        rig.Step();
        var levels = Assert.IsType<LevelsPage>(rig.Current);
        Assert.Equal(rig.Packs.IntroPack!.LevelCount, levels.LevelButtons.Count);
        rig.Pages.OnBackButton();
        rig.Step();
        var packs = Assert.IsType<PacksPage>(rig.Current);
        Assert.Equal(rig.Packs.Bundles.Count, packs.BundleSections.Count);
        // Leaving the pack's grid has also cleared the current pack.
        Assert.Null(rig.Packs.CurrentPack);
        rig.Pages.OnBackButton();
        rig.Step();
        Assert.Equal(["MenuPage"], rig.Stack());
    }

    /// <summary>
    /// Either sign of progress is enough on its own: one solved level in a pack, or a best daily
    /// streak with no level solved.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_player_with_progress_pressing_play_lands_on_the_packs_page(bool solvedLevel, bool dailyStreak)
    {
        using var rig = new MenuRig(game =>
        {
            if (solvedLevel) MenuRig.Solve(game.PackManager.Packs[5], 1);
            if (dailyStreak) game.PackManager.DailyPack!.BestStreak = 2;
        });
        rig.Menu.OnPlay();
        rig.Step();
        Assert.Equal(["MenuPage", "PacksPage"], rig.Stack());
    }

    public enum BannerCase { NewbieNoStreak, RegularNoStreak, Streak3, SolvedToday }

    [Theory]
    [InlineData(BannerCase.NewbieNoStreak, null)]
    [InlineData(BannerCase.RegularNoStreak, "New Puzzle!")]
    [InlineData(BannerCase.Streak3, "3 Day Streak!")]
    [InlineData(BannerCase.SolvedToday, "1 Day Streak!")]
    public void The_daily_banner_shows_the_streak_or_a_new_puzzle(BannerCase setup, string? banner)
    {
        using var rig = new MenuRig();
        var daily = rig.Daily;
        int today = daily.CurrentDay;
        switch (setup)
        {
            // A best streak without any solved day marks a returning player who has no running
            // streak to show.
            case BannerCase.RegularNoStreak: daily.BestStreak = 1; break;
            // The three days end yesterday: a streak still counts while today's puzzle is open.
            // Today alone, in the next case, makes a streak of 1.
            case BannerCase.Streak3: MenuRig.Solve(daily, [today - 3, today - 2, today - 1]); break;
            case BannerCase.SolvedToday: MenuRig.Solve(daily, [today]); break;
        }
        var button = rig.Menu.DailyPuzzleButton!;
        // The progress was changed after the rig was built, so the button has to be laid out again
        // before its texts are read.
        button.Layout();

        Assert.Equal(banner != null, button.StreakBanner!.ActiveSelf);
        if (banner != null) Assert.Equal(banner, button.StreakLabel!.Text);
        // The banner is as wide as its text plus the padding on both sides.
        if (banner != null)
            Assert.Equal(button.StreakLabel!.TextInfo.Bounds.Width + 2 * DailyPuzzleButton.BANNER_PADDING, button.StreakBackground!.RectTransform.Rect.Width, 0.01f);
        // The filled background and the word "Completed" belong to a puzzle solved today;
        // otherwise the label gives the puzzle's date.
        Assert.Equal(setup == BannerCase.SolvedToday, button.Background!.Node.ActiveSelf);
        Assert.Equal(setup == BannerCase.SolvedToday ? "Completed" : Game.DailyDate(daily.LoadedDateTime!.Value), button.DateLabel!.Text);
    }

    [Fact]
    public void Without_a_puzzle_today_the_daily_button_is_dimmed_and_asks_about_an_update()
    {
        // The best streak makes this a returning player, so that the question put to new players
        // about the intro pack does not apply.
        using var rig = new MenuRig(game => game.PackManager.DailyPack!.BestStreak = 1);
        rig.Daily.UpdateDate(new DateTime(2018, 6, 1), false);
        var button = rig.Menu.DailyPuzzleButton!;
        button.Layout();
        Assert.Equal(DailyPuzzleButton.DISABLED_ALPHA, button.Group.Alpha);

        rig.Menu.OnDailyPuzzle();
        // A popup without content yields an empty title, so the test fails on the comparison and
        // not on a null reference.
        Assert.Equal("No Daily Puzzle", rig.TopPopup.Content is { } ? TitleOf(rig.TopPopup) : "");
        Assert.Equal(["MenuPage"], rig.Stack());
    }

    private static string TitleOf(Popup popup) => ((PopupContentYesOrNo)popup.Content!).Title!.Text;

    /// <summary>
    /// Yes belongs to the top button and opens the intro pack, no to the bottom one and goes on to
    /// the daily puzzle; both end on a game page.
    /// </summary>
    [Theory]
    [InlineData(PopupContentYesOrNo.NO_OPTION, "Daily")]
    [InlineData(PopupContentYesOrNo.YES_OPTION, "Intro")]
    public void A_new_player_pressing_the_daily_button_is_asked_first(int answer, string openedPack)
    {
        using var rig = new MenuRig();
        rig.Menu.OnDailyPuzzle();
        var popup = rig.TopPopup;
        var content = (PopupContentYesOrNo)popup.Content!;
        Assert.Equal("Play Intro?", content.Title!.Text);
        string tag = MenuUi.ColorTag(MenuUi.UiColor(rig.Packs.IntroPack!.Color));
        // The tag is also built into the expected body below, so this check keeps an empty or
        // malformed tag from matching itself.
        Assert.StartsWith("<color=#", tag);
        Assert.Equal($"We suggest completing the <b>{tag}Intro Pack</color></b> before attempting a Daily Puzzle.", content.Body!.Text);
        Assert.Equal("Play Intro Pack", content.TopButtonText!.Text);
        Assert.Equal("Play Daily Puzzle", content.BottomButtonText!.Text);

        popup.Dismiss(new PopupCompleteData(answer));
        rig.Step();
        Assert.Equal(openedPack, rig.Packs.CurrentPack!.ResourceID);
        Assert.Equal("GamePage", rig.Stack()[^1]);
    }

    public enum GleamCase { NewPlayer, RegularWithDailyOpen, RegularDailyDone, EverythingDone }

    [Theory]
    [InlineData(GleamCase.NewPlayer, "play")]
    [InlineData(GleamCase.RegularWithDailyOpen, "daily")]
    [InlineData(GleamCase.RegularDailyDone, "play")]
    [InlineData(GleamCase.EverythingDone, null)]
    public void The_menu_points_at_the_next_step_and_at_nothing_when_all_is_done(GleamCase setup, string? gleaming)
    {
        using var rig = new MenuRig(game =>
        {
            var packs = game.PackManager;
            var daily = packs.DailyPack!;
            // The cases build on one another: all but the new player get a best streak, the last
            // two also have today's puzzle solved, and the last has each level of the catalogue's
            // packs solved as well.
            if (setup != GleamCase.NewPlayer) daily.BestStreak = 1;
            if (setup is GleamCase.RegularDailyDone or GleamCase.EverythingDone) MenuRig.Solve(daily, [daily.CurrentDay]);
            if (setup == GleamCase.EverythingDone)
                foreach (var pack in packs.Packs) MenuRig.Solve(pack, pack.LevelCount);
        });
        // Covering and uncovering the menu runs the suggestion again.
        rig.Menu.OnPlay();
        rig.Step();
        rig.Pages.NavigateBackToMenu();
        var menu = rig.Menu;
        var seen = rig.GleamingWithin(1.5, ("play", menu.PlayButton!.Gleam), ("daily", menu.DailyPuzzleButton!.Gleam));
        // Comparing whole lists also rules out both buttons gleaming in the same case; with
        // everything done the list must be empty.
        Assert.Equal(gleaming == null ? [] : [gleaming], seen);
    }

    [Fact]
    public void The_play_button_shows_the_overall_progress_with_a_clamped_fill()
    {
        using var rig = new MenuRig(game => MenuRig.Solve(game.PackManager.Packs[3], 2));
        var button = rig.Menu.PlayButton!;
        button.Layout();
        Assert.Equal("2 / 1089", button.ProgressLabel!.Text);
        Assert.True(button.Background!.Node.ActiveSelf);
        // 2 of 1089 would fill about 0.0018 of the bar; that is below the smallest partial fill,
        // so the anchor sits exactly at the minimum.
        Assert.Equal(PackButton.MIN_PARTIAL_FILL, button.Background.RectTransform.AnchorMax.X);
    }

    [Fact]
    public void The_intro_opens_the_backdrop_and_fades_the_buttons_in_after_the_splash()
    {
        using var run = new GameHost();
        var menu = (MenuPage)run.Game.PageManager!.CurrentPage!;
        // A single frame shows the state before the intro: the backdrop is 300 high and the play
        // button inactive. One second later the backdrop has grown to 520 and the buttons are
        // fully opaque.
        run.Host.Step();
        Assert.False(menu.Started);
        Assert.Equal(300f, menu.MenuBackground!.Rect.Height, 0.01f);
        Assert.False(menu.PlayButton!.Node.ActiveSelf);

        run.Host.StepSeconds(1.0);
        Assert.True(menu.Started);
        Assert.Equal(520f, menu.MenuBackground.Rect.Height, 0.01f);
        Assert.Equal(-31f, menu.MenuBackground.AnchoredPosition.Y, 0.01f);
        Assert.Equal(11f, menu.Logo!.AnchoredPosition.Y, 0.01f);
        Assert.Equal(1f, menu.PlayButton.Group.Alpha);
        Assert.True(menu.MoreGamesButton!.Node.ActiveSelf);
    }
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1536, 2048)]
    public void The_backdrop_boards_top_row_is_below_the_top_bar_once_the_menu_is_open(int w, int h)
    {
        using var run = new GameHost(w, h);
        run.Host.StepSeconds(1.5);
        var menu = (MenuPage)run.Game.PageManager!.CurrentPage!;
        var bar = run.Game.PageManager.Node.Find("TopBar")!.Find("SafeArea")!.Find("Bar")!;
        // World Y grows upwards, so the bar's lower edge is its Y, while the upper edge of a board
        // cell is its YMax.
        float barBottom = RectTransform.Of(bar).GetWorldRect().Y;
        var board = menu.MenuBackground!.Node.Find("Board")!;
        // The board's highest child decides, whichever row or order it has in the node tree.
        float top = board.Children.Max(t => RectTransform.Of(t).GetWorldRect().YMax);
        Assert.True(top <= barBottom, $"the top row reaches {top:0}, the top bar starts at {barBottom:0}");
        // And the board stays inside its backdrop (nothing clipped at the bottom either).
        float bottom = board.Children.Min(t => RectTransform.Of(t).GetWorldRect().Y);
        Assert.True(bottom >= menu.MenuBackground.GetWorldRect().Y, "the lowest row is cut by the backdrop");
    }

}

/// <summary>
/// Sends the click through the host's mouse input instead of calling Click, so that finding the
/// button under a screen position is tested as well.
/// </summary>
public class MenuMouseTests
{
    [Fact]
    public void A_mouse_click_on_the_play_button_presses_it()
    {
        // One solved level makes this a returning player, so the press must end on the packs page
        // and not in the first level.
        using var rig = new MenuRig(game => MenuRig.Solve(game.PackManager.Packs[0], 1));
        // The play button's centre in screen pixels (origin bottom-left): 236 units above the bottom at 1.125 pixels a unit.
        var at = new System.Numerics.Vector2(270, 236 * 1.125f);
        rig.Run.Host.MouseMove(at);
        rig.Run.Host.Step();
        // Move, press and release each get a frame of their own, so that the engine sees them one
        // after another as a real click.
        rig.Run.Host.MouseDown(at);
        rig.Run.Host.Step();
        rig.Run.Host.MouseUp(at);
        rig.Step();
        Assert.Equal(["MenuPage", "PacksPage"], rig.Stack());
    }
}
