/*
 * Drives the whole game on a headless host and checks what the game page shows before, during and
 * after a level. A test builds its own GamePageFixture, sets packs or debug flags first, and then
 * calls Open, which makes the pack current, navigates and steps 1.5 s of host time. Solve puts the
 * pieces home and wins. What the win decides, such as the queued banner and the labels, is read
 * right after it, while the fades and the burst need further host steps. Time is simulated, so the
 * delays below are exact to about a frame.
 */
using Vantric.Content;
using Vantric.Device;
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
        // The |= can only switch the flag on, so the Shapes rows keep the pack's own value. The
        // Intro row forces it to true, which leaves the missing level name as the only reason for
        // no screen.
        f.Packs.GetPackByID(packId)!.PreLevelPopup |= forcePreLevelPopup;
        var page = f.Open(packId, 0, enableDialog);

        Assert.Equal(expectScreen, page.PreLevelScreen.ActiveInHierarchy);
        // The board is not built while the screen waits: PlayArea stays null until OnContinue, so
        // code that reaches for it has to allow for that.
        Assert.Equal(expectScreen, page.PlayArea == null);
        if (!expectScreen) return;

        // The generator orders the pack by difficulty, so the first level's name comes from the file.
        var first = "1. " + f.Packs.GetPackByID(packId)!.Levels![0].Name;
        Assert.Equal(first, page.PreLevelTitle.Text);
        // While the screen waits, the header carries the pack's short name. The numbered level
        // title moves there only after OnContinue, as the last assertion shows.
        Assert.Equal(f.Packs.GetPackByID(packId)!.ShortName, page.Title);
        page.OnContinue();
        f.Host.StepSeconds(1.5);
        Assert.False(page.PreLevelScreen.ActiveSelf);
        Assert.NotNull(page.PlayArea);
        Assert.Equal(first, page.Title);
    }

    // The pre-level screens of a pack with named levels and of the daily puzzle.
    [Theory]
    [InlineData("Shapes", false, false)]
    [InlineData("Shapes", true, false)]
    [InlineData("Shapes", true, true)]
    [InlineData("Daily", false, false)]
    [InlineData("Daily", true, true)]
    public void The_debug_solution_toggles_follow_the_debug_setting_on_the_pre_level_screen(string packId, bool debug, bool overrideOn)
    {
        using var f = new GamePageFixture();
        // Both flags are set before Open, so the page loads with them in place.
        f.Game.DebugShowSolutions = debug;
        f.Game.DebugShowSolutionOverride = overrideOn;
        // "Daily" in the rows is only a key for this test; the real resource ID comes from the
        // daily pack. Open's default leaves the pre-level dialog enabled.
        var page = f.Open(packId == "Daily" ? f.Packs.DailyPack!.ResourceID : packId, 0);
        Assert.True(page.PreLevelScreen.ActiveInHierarchy);
        // The override counts only while debug is on. With debug off both buttons are hidden; with
        // debug on exactly one shows, so (true, false) gives the off button and (true, true) the
        // on button.
        Assert.Equal(debug && overrideOn, page.SolutionsOnButton.ActiveSelf);
        Assert.Equal(debug && !overrideOn, page.SolutionsOffButton.ActiveSelf);
    }

    [Fact]
    public void The_pre_level_screen_enters_as_a_popup_does()
    {
        using var f = new GamePageFixture();
        // Navigates by hand because Open steps 1.5 s, by which time the 0.4 s entrance would be
        // over.
        f.Packs.SetCurrentPack("Shapes");
        f.Pages.NavigateToLevel(0, true);
        GamePage? page = null;
        // Steps one frame at a time and stops on the first frame that shows the screen, so the
        // scale is caught near its start. The 120 frames, 2 s at 1/60 s each, keep a screen that
        // never appears from hanging the test.
        for (int i = 0; i < 120 && page == null; i++)
        {
            f.Host.Step();
            if (f.Pages.CurrentPage is GamePage g && g.PreLevelScreen.ActiveInHierarchy) page = g;
        }
        Assert.NotNull(page);
        var screen = page.PreLevelScreen;
        var group = screen.GetComponent<AlphaGroup>()!;
        // From 1.2 times its size, overshooting below 1 on the way (ease-out-back), at rest after 0.4 s;
        // its alpha rises over 0.5 s.
        double started = f.Host.Engine.Time.Time;
        // Starts above any scale expected here, so the first sample replaces it.
        float smallest = 2f;
        Assert.True(screen.LocalScale.X > 1.15f, $"starts at {screen.LocalScale.X}");
        // Sampling ends just short of the 0.4 s rest, so a value below 1 must come from the
        // overshoot. Alpha is checked only between 0.2 and 0.3 s, where a 0.5 s fade is clearly
        // under way but not finished.
        while (f.Host.Engine.Time.Time - started < 0.38f)
        {
            f.Host.Step();
            smallest = MathF.Min(smallest, screen.LocalScale.X);
            if (f.Host.Engine.Time.Time - started is > 0.2f and < 0.3f) Assert.InRange(group.Alpha, 0.3f, 0.99f);
        }
        Assert.True(smallest < 1f, "ease-out-back passes below 1");
        // 0.38 s plus 0.15 s is about 0.53 s, past the end of both the scale and the longer alpha
        // fade.
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1f, screen.LocalScale.X, 3);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void The_daily_pre_level_screen_names_its_day_once()
    {
        using var f = new GamePageFixture();
        var page = f.Open(f.Packs.DailyPack!.ResourceID, 0);
        Assert.True(page.PreLevelScreen.ActiveInHierarchy);
        // The daily puzzle uses its day as the title, so the separate day line would show the same
        // text twice and has to be hidden.
        Assert.Equal(Vantric.Shell.Game.DailyDay(page.Level.Date), page.PreLevelTitle.Text);
        Assert.True(page.PreLevelTitle.Node.ActiveInHierarchy);
        Assert.False(page.PreLevelDate.Node.ActiveInHierarchy, $"the day line \"{page.PreLevelDate.Text}\" repeats the title");
        // A named level of a pack keeps its title, and its day line comes back.
        var shapes = f.Open("Shapes", 0);
        // Opened in the same game straight after the daily, so a day line hidden for the daily
        // must be switched on again for the next pack.
        Assert.True(shapes.PreLevelTitle.Node.ActiveInHierarchy);
        Assert.True(shapes.PreLevelDate.Node.ActiveSelf);
    }

    [Fact]
    public void The_last_level_of_a_pack_whose_other_levels_are_complete_shows_the_pack_banner_and_leads_back_to_the_packs()
    {
        using var f = new GamePageFixture();
        var intro = f.Packs.GetPackByID("Intro")!;
        // Leaves only index 2 open, so the one solve below completes the level and the pack
        // together.
        f.Complete(intro, except: 2);
        var page = f.Open("Intro", 2);
        int depth = f.Pages.PageStack.Count;

        f.Solve();
        Assert.Equal(GamePage.PACK_COMPLETE_TEXT, page.QueuedBannerText);
        Assert.Equal("PACK  COMPLETE!", page.PackComplete.Text!.Text);
        Assert.Equal("COMPLETE!", page.LevelCompleteLabel.Text);
        Assert.Equal("Select Next Pack", page.NextLevelLabel.Text);
        // The win queues the banner text at once, but the banner object stays inactive until
        // BANNER_DELAY has passed. The extra 0.05 s, three frames, steps clear of that boundary.
        Assert.False(page.PackComplete.Node.ActiveSelf);
        f.Host.StepSeconds(GamePage.BANNER_DELAY + 0.05);
        Assert.True(page.PackComplete.Node.ActiveInHierarchy);
        Assert.True(intro.IsPackComplete());

        f.Host.StepSeconds(3);
        page.NextLevelButton.Click();
        f.Host.Step();
        // No packs page lies beneath a level opened straight from the menu: the packs page opens above the menu.
        Assert.Equal(depth, f.Pages.PageStack.Count);
        Assert.Equal(PageManager.PACKS_PAGE, f.Pages.CurrentPage!.Node.Name);
        Assert.Equal(PageManager.MENU_PAGE, f.Pages.PageStack.Last!.Value.Node.Name);
    }

    [Fact]
    public void Finishing_a_bundle_shows_the_bundle_banner_rather_than_the_pack_banner()
    {
        using var f = new GamePageFixture();
        var intro = f.Packs.GetPackByID("Intro")!;
        // Completes every pack of the bundle except level 2 of Intro. That single solve then
        // finishes the pack and the bundle at the same moment, and the bundle banner must take
        // precedence.
        foreach (var pack in intro.Bundle!.Packs) f.Complete(pack, except: pack == intro ? 2 : -1);
        var page = f.Open("Intro", 2);
        f.Solve();
        Assert.Equal("BUNDLE  COMPLETE!", page.QueuedBannerText);
        Assert.Equal("COMPLETE!", page.LevelCompleteLabel.Text);
    }

    // The first level of the catalogue without a fact, and the first with one; its pack is complete
    // before the level is loaded.
    [Theory]
    [InlineData(false, 1.3)]
    [InlineData(true, 2.05)]
    public void Replaying_a_level_of_a_complete_pack_shows_no_banner_and_fades_the_next_button_in_after_the_bottom_delay(bool withFact, double delay)
    {
        using var f = new GamePageFixture();
        var (pack, index) = FirstLevel(f, withFact);
        // With the pack already complete the solve finishes nothing new, so no banner is queued
        // and the label takes one of the pack's own messages instead of the plain "COMPLETE!".
        f.Complete(pack);
        var page = f.Open(pack.ResourceID, index);
        f.Solve();

        Assert.Null(page.QueuedBannerText);
        Assert.Contains(page.LevelCompleteLabel.Text, pack.CompleteMessages);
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

    // The win is the player's: without the focus it goes on at the full rate to its end, burst and
    // all; once the next button is in, the turning burst is scenery that holds still (and the page
    // drops to the idle rate) until the focus comes back.
    [Fact]
    public void A_win_without_the_focus_plays_on_at_the_full_rate_and_its_burst_holds_still_once_it_is_over()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0);
        f.Solve();
        // The focus goes only after the solve, so the win is already under way when the game loses
        // it.
        f.Host.SetFocus(false);
        var bottom = page.WinUIBottom.GetComponent<AlphaGroup>()!;
        // Ends 0.05 s before the bottom panel starts to fade in, so the win still counts as
        // running: full frame rate, burst not held, and the rays turn from one frame to the next.
        f.Host.StepSeconds(GamePage.WIN_ANIMATION_DELAY + page.BottomPanelDelay - 0.05);
        Assert.Equal(FrameRateManager.HighFrameRate, FrameRateManager.TargetFrameRate);
        Assert.False(page.BurstParticles.IsHeld);
        var turning = page.BurstRaysParticles.GetParticle(0).Rotation;
        f.Host.Step();
        Assert.NotEqual(turning, page.BurstRaysParticles.GetParticle(0).Rotation);

        // Covers the 0.05 s left of the delay, the whole fade and about 0.05 s to spare. The
        // finished fade marks the end of the win, and only then may the burst be held and the rate
        // drop.
        f.Host.StepSeconds(GamePage.WIN_PANEL_FADE + 0.1);
        Assert.Equal(1f, bottom.Alpha);
        Assert.True(page.BurstParticles.IsHeld);
        Assert.Equal(FrameRateManager.IdleFrameRate, FrameRateManager.TargetFrameRate);
        var held = page.BurstRaysParticles.GetParticle(0).Rotation;
        f.Host.StepSeconds(1);
        Assert.Equal(held, page.BurstRaysParticles.GetParticle(0).Rotation);

        f.Host.SetFocus(true);
        f.Host.Step(2);
        Assert.Equal(FrameRateManager.HighFrameRate, FrameRateManager.TargetFrameRate);
        Assert.NotEqual(held, page.BurstRaysParticles.GetParticle(0).Rotation);
    }

    [Fact]
    public void Next_reloads_the_following_level_on_the_same_page_and_clears_the_celebration()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0);
        int depth = f.Pages.PageStack.Count;
        f.Solve();
        // One second is enough for the burst to show, yet short of 1.3 s, the smaller bottom delay
        // tested above. The click therefore lands in the middle of the celebration, which is what
        // gives the tween checks at the end their meaning.
        f.Host.StepSeconds(1.0);
        Assert.True(page.Burst.ActiveSelf);
        var wonArea = page.PlayArea!;

        page.NextLevelButton.Click();
        // No host step separates the click from these checks: the reload, the new board and the
        // reset of the win display must all happen inside the click.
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
        // The fixture deletes only a directory it made itself. This one is passed in so that it
        // outlives the first game, and the finally block removes it.
        var dir = Path.Combine(Path.GetTempPath(), "vantric-gamepage-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new GamePageFixture(dir))
            {
                f.Open("Intro", 0);
                f.Solve();
                var best = f.Packs.GetPackByID("Intro")!.LevelDataById[0].BestTime;
                // Open lets 1.5 s of host time pass before the solve, so a time counted in
                // milliseconds falls within this range.
                Assert.InRange(best, 1000, 10_000);
            }
            // The first game has been disposed by now, so the completion seen here can only have
            // come from the data directory.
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
        // The test refreshes the label itself after setting the balance directly. The lone plus is
        // drawn at 1.3 times the size of a count.
        page.UpdateHintCount();
        Assert.Equal(text, page.HintBalanceLabel.Text);
        Assert.Equal(hints <= 0 ? 1.3f : 1f, page.HintBalanceLabel.Node.LocalScale.X);
    }

    [Fact]
    public void The_daily_puzzle_always_queues_the_streak_banner_and_its_next_button_leads_to_the_packs_page()
    {
        using var f = new GamePageFixture();
        // The dialog is off so that the board is there at once; Solve throws when PlayArea is
        // null.
        var page = f.Open(f.Packs.DailyPack!.ResourceID, 0, enablePreLevelDialog: false);
        f.Solve();
        // Read after the solve, because today's win counts towards the streak and makes it at
        // least 1 even with fresh data.
        int streak = f.Packs.DailyPack.CalculateCurrentStreak();
        Assert.True(streak >= 1);
        Assert.Equal(streak + "  D<cspace=-0.6em>AY</cspace>  STREAK!", page.QueuedBannerText);
        Assert.Equal("COMPLETE!", page.LevelCompleteLabel.Text);
        Assert.Equal("Select Next Pack", page.NextLevelLabel.Text);

        f.Host.StepSeconds(3);
        page.NextLevelButton.Click();
        f.Host.Step();
        Assert.Equal(PageManager.PACKS_PAGE, f.Pages.CurrentPage!.Node.Name);
        // The game page must have left the stack altogether, not merely be covered by the packs
        // page, or going back would return to the finished puzzle.
        Assert.DoesNotContain(f.Pages.PageStack, p => p is GamePage);
    }

    [Fact]
    public void Under_a_banner_an_alphabet_pack_keeps_its_own_complete_text()
    {
        using var f = new GamePageFixture();
        var alphabet = f.Packs.GetPackByID("Alphabet")!;
        f.Packs.SetCurrentPack(alphabet);
        int last = alphabet.LevelCount - 1;
        f.Complete(alphabet, except: last);
        // A single win message, so the pack's own choice is known.
        alphabet.CompleteMessages.Clear();
        alphabet.CompleteMessages.Add("ABC!");
        var page = f.Open("Alphabet", last);
        // A precondition: the level brings no complete text of its own, so the label has to come
        // from the pack. Intro in the same position shows the plain "COMPLETE!".
        Assert.True(string.IsNullOrEmpty(page.Level.CompleteText));
        f.Solve();
        Assert.Equal(GamePage.PACK_COMPLETE_TEXT, page.QueuedBannerText);
        Assert.Equal("ABC!", page.LevelCompleteLabel.Text);
    }

    [Theory]
    [InlineData(3, true, "2 x")]
    [InlineData(0, false, "+")]
    public void The_hint_button_places_a_piece_and_counts_the_balance_down_while_hints_are_left(int balance, bool placed, string label)
    {
        using var f = new GamePageFixture();
        f.Game.HintManager.Hints = balance;
        var page = f.Open("Intro", 1);
        page.UpdateHintCount();
        page.HintButton.Click();
        f.Host.StepSeconds(1);

        var area = page.PlayArea!;
        // With 3 hints one piece is placed, the balance falls to 2 and the level records one hint
        // used. With 0 the click places nothing, and neither the balance nor the record changes.
        Assert.Equal(placed ? 1 : 0, area.HintedBlocks.Count);
        Assert.Equal(placed ? balance - 1 : balance, f.Game.HintManager.Hints);
        Assert.Equal(placed ? 1 : 0, page.PlayerLevelData!.HintsUsed);
        Assert.Equal(label, page.HintBalanceLabel.Text);
    }

    [Fact]
    public void With_the_debug_solutions_on_the_level_opens_solved_with_its_complete_text_and_no_hint_buttons()
    {
        using var f = new GamePageFixture();
        f.Game.DebugShowSolutions = true;
        var page = f.Open("Intro", 0);
        var area = page.PlayArea!;
        Assert.All(area.Blocks, b => Assert.True(b.Placed));
        Assert.True(area.IsBoardFilled(false));
        // A board filled by the debug solution is not a win, although the complete text and the
        // fact are on show.
        Assert.False(page.HasWon);
        Assert.True(page.LevelCompleteLabel.Node.ActiveInHierarchy);
        Assert.True(page.FactoidContainer.ActiveInHierarchy);
        Assert.Equal(-90f, page.FactoidContainer.LocalPosition.Y);
        Assert.False(page.HintButton.Interactable);
        Assert.True(page.SolutionsOnButton.ActiveSelf);
        Assert.False(page.SolutionsOffButton.ActiveSelf);

        // Turns the solution off but leaves the debug setting on, so the off button appears rather
        // than neither. PlayArea is read afresh below instead of through the earlier variable,
        // since the toggle may replace the board.
        page.OnDebugSolutionButton();
        f.Host.StepSeconds(1.5);
        Assert.False(page.SolutionsOnButton.ActiveSelf);
        Assert.True(page.SolutionsOffButton.ActiveSelf);
        Assert.False(page.PlayArea!.IsBoardFilled(false));
        Assert.True(page.HintButton.Interactable);
    }

    [Fact]
    public void The_step_buttons_show_where_there_is_a_level_to_step_to_and_the_first_level_steps_back_to_the_menu()
    {
        using var f = new GamePageFixture();
        f.Game.EnablePrevNextButtons = true;
        var page = f.Open("Intro", 0);
        Assert.False(page.PrevButton.ActiveSelf);
        Assert.True(page.NextButton.ActiveSelf);

        page.OnDebugNextButton();
        f.Host.StepSeconds(1.5);
        Assert.Equal(1, page.Level.Index);
        Assert.True(page.PrevButton.ActiveSelf);
        page.OnDebugNextButton();
        f.Host.StepSeconds(1.5);
        // Two steps forward from index 0 reach index 2, the last level of Intro, so there is
        // nothing further to step to.
        Assert.False(page.NextButton.ActiveSelf);

        // Two calls with no host step between them go from index 2 to 0, so each step must take
        // effect at once. The third call, made on the first level, leaves for the menu.
        page.OnDebugPrevButton();
        page.OnDebugPrevButton();
        f.Host.StepSeconds(1.5);
        Assert.Equal(0, page.Level.Index);
        Assert.Same(page, f.Pages.CurrentPage);
        page.OnDebugPrevButton();
        f.Host.Step();
        Assert.Equal(PageManager.MENU_PAGE, f.Pages.CurrentPage!.Node.Name);
    }

    [Fact]
    public void The_title_makes_room_for_the_hint_buttons_and_is_centred_again_once_they_go()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0);
        // The title belongs to the page manager's header rather than to the game page, so the page
        // has to put its position back when it is left.
        var title = RectTransform.Of(f.Pages.Title!.Node);
        Assert.Equal("Intro Level 1", f.Pages.Title.Text);
        Assert.Equal(GamePage.TITLE_CENTER_X, title.AnchoredPosition.X, 3);
        Assert.Equal(GamePage.HINT_BUTTON_IN, page.HintButtonContainer.LocalPosition.X, 3);

        f.Solve();
        f.Host.StepSeconds(1);
        // The win slides the hint buttons out and fades them, and the title moves from
        // TITLE_CENTER_X to the page's own TitlePadding. Going back must restore the centre
        // immediately, without a host step.
        Assert.Equal(page.TitlePadding, title.AnchoredPosition.X, 3);
        Assert.Equal(GamePage.HINT_BUTTON_OUT, page.HintButtonContainer.LocalPosition.X, 3);
        Assert.Equal(0f, page.HintButtonContainer.GetComponent<AlphaGroup>()!.Alpha);

        f.Pages.OnBackButton();
        Assert.Equal(GamePage.TITLE_CENTER_X, title.AnchoredPosition.X, 3);
    }

    [Fact]
    public void An_updated_theme_recolours_the_hint_button_the_pieces_and_the_border_at_once()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0);
        var theme = f.Game.CurrentColorTheme!;
        var oldHint = theme.HintButtonColor;
        var oldBorder = theme.BoardBorderColor;
        try
        {
            theme.HintButtonColor = new Vantric.View.Rgba(0.1f, 0.2f, 0.3f, 1f);
            theme.BoardBorderColor = new Vantric.View.Rgba(0.4f, 0.5f, 0.6f, 0.5f);
            // The colours are changed on the live theme, and this call is what tells the page
            // about them. The checks follow without a host step, so the recolouring has to be done
            // before it returns.
            theme.NotifyUpdated();
            var hint = page.HintButtonImage.Color;
            Assert.Equal((0.1f, 0.2f, 0.3f), (hint.R, hint.G, hint.B));
            Assert.All(page.PlayArea!.Board.Border, line => Assert.Equal(0.4f, line.StartColor.R, 3));
        }
        finally
        {
            theme.HintButtonColor = oldHint;
            theme.BoardBorderColor = oldBorder;
        }
    }

    /// <summary>
    /// Finds the first level, in catalogue order, that has a fact or has none, as asked. Packs with
    /// pre-level screens are skipped so that Open leads straight to a board that Solve can use.
    /// </summary>
    private static (Pack Pack, int Index) FirstLevel(GamePageFixture f, bool withFact)
    {
        foreach (var pack in f.Packs.Packs.Where(p => !p.PreLevelPopup))
        {
            pack.LoadLevels();
            var level = pack.Levels!.FirstOrDefault(l => (l.PostFact != null) == withFact);
            // Unloads the pack whether or not a level matched, so the search leaves no levels
            // loaded behind it. The level found is still held here, so its index can be read
            // afterwards.
            pack.UnloadLevels();
            if (level != null)
                return (pack, level.Index);
        }
        throw new InvalidOperationException("no such level in the catalogue");
    }
}
