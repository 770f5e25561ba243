/*
 * Covers how the player moves between pages and popups: the delayed NavigateOut, the back key in
 * its three situations, and the review question. Each test starts its own GameHost, drives it with
 * calls or key presses, and steps frames so that delayed work can run before the result is read.
 * Tests that must hear only their own clicks begin from SettledMenu, which forgets what the intro
 * played, or read PlayedClips, which leaves the music out.
 */
using Vantric.Engine;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;

namespace Vantric.Tests.Shell;

public class NavigationTests
{
    /// <summary>A bare page named <paramref name="name"/> pushed over whatever is on top.</summary>
    private static Page PushPage(GameHost run, string name)
    {
        // The component is a plain Page, so only the stack's own handling is tested; the name is
        // just the node's name.
        var page = new Node(name).AddComponent<Page>();
        return run.Game.PageManager!.PushPage(page);
    }

    [Fact]
    public void Navigate_out_lets_the_click_play_first_and_drops_a_second_call_within_the_delay()
    {
        using var run = new GameHost();
        run.Host.Step();
        int first = 0, second = 0;
        Assert.True(run.Game.NavigateOut(() => first++));
        // The second call comes 0.05 seconds after the first, while the first action is still
        // waiting.
        run.Host.StepSeconds(0.05);
        Assert.False(run.Game.NavigateOut(() => second++));
        Assert.Equal(0, first);

        // Now 0.15 seconds after the first call, so the delay must end somewhere between 0.05 and
        // 0.15 seconds.
        run.Host.StepSeconds(0.1);
        Assert.Equal(1, first);
        // A second action that had been queued instead of dropped would run within this second.
        run.Host.StepSeconds(1);
        Assert.Equal(0, second);
        // Both calls clicked.
        Assert.Equal([AudioClips.UI_FORWARD, AudioClips.UI_FORWARD], run.PlayedClips());

        // Once the first has run, a new call is accepted again.
        Assert.True(run.Game.NavigateOut(() => second++));
        run.Host.StepSeconds(0.2);
        Assert.Equal(1, second);
    }

    [Fact]
    public void With_sound_and_haptics_off_navigate_out_runs_at_once_without_a_sound()
    {
        using var run = new GameHost();
        run.Game.SoundEnabled = false;
        run.Game.HapticsEnabled = false;
        int ran = 0;
        // No frame is stepped in this test, so the counter can rise only inside the call itself.
        // With no delay pending, the next call is accepted straight away.
        Assert.True(run.Game.NavigateOut(() => ran++));
        Assert.Equal(1, ran);
        Assert.True(run.Game.NavigateOut(() => ran++));
        Assert.Equal(2, ran);
        Assert.Empty(run.Host.Audio.Played);
    }

    [Fact]
    public void Back_key_with_a_popup_open_only_dismisses_it_with_exit_code_zero()
    {
        using var run = new GameHost();
        run.SettledMenu();
        // Gives the back key a page to leave: if the popup did not take the key, the stack would
        // drop from two pages to one.
        PushPage(run, "PacksPage");
        var popups = run.Game.PopupManager!;
        var popup = popups.YesOrNo("T", "B", "Y", "N", false, true, dismissable: true);
        // Starts as null so that a popup that was never dismissed is not mistaken for exit code 0.
        int? exitCode = null;
        popup.OnDismiss += d => exitCode = d.ExitCode;

        run.Host.PressBack();
        run.Host.Step();

        Assert.Equal(0, exitCode);
        Assert.False(popups.IsPopupOpen);
        Assert.Equal(2, run.Game.PageManager!.PageStack.Count);
        Assert.Empty(run.PlayedClips());
    }

    [Fact]
    public void Back_key_goes_back_a_page_with_the_back_click_when_the_stack_allows()
    {
        using var run = new GameHost();
        var menu = run.SettledMenu();
        var packs = PushPage(run, "PacksPage");
        // Pushing a page switches off the one below it; going back must switch it on again.
        Assert.False(menu.Node.ActiveSelf);

        run.Host.PressBack();
        run.Host.Step(2);

        Assert.Same(menu, run.Game.PageManager!.CurrentPage);
        Assert.True(menu.Node.ActiveSelf);
        Assert.True(packs.Node.IsDestroyed);
        Assert.Equal([AudioClips.UI_BACK], run.PlayedClips());
        Assert.False(run.Game.PopupManager!.IsPopupOpen);
    }

    [Fact]
    public void Declining_the_exit_question_clicks_back_and_stays()
    {
        using var run = new GameHost();
        // Only the root menu is on the stack, so the back key opens a question instead of leaving
        // a page.
        run.Host.PressBack();
        run.Host.Step();
        run.Game.PopupManager!.TopPopup!.Dismiss(new PopupCompleteData(PopupManager.NO_OPTION));
        // Leaves time for a delayed action, so that the zero below shows that none was started.
        run.Host.StepSeconds(0.5);
        Assert.Equal(0, run.MovedToBack);
        Assert.Equal([AudioClips.UI_BACK], run.PlayedClips());
    }

    /// <summary>
    /// The levels needed rise with the questions already asked: 50, then 150, then 300, and after
    /// three questions even 5000 levels are not enough. Session time counts from exactly 60
    /// seconds. In the last two rows levels and time suffice, so the single flag that is set must
    /// be what blocks the question.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 49, 61f, false)]
    [InlineData(false, false, 0, 50, 60f, true)]
    [InlineData(false, false, 0, 50, 59.9f, false)]
    [InlineData(false, false, 1, 149, 600f, false)]
    [InlineData(false, false, 1, 150, 600f, true)]
    [InlineData(false, false, 2, 300, 600f, true)]
    [InlineData(false, false, 3, 5000, 600f, false)]
    [InlineData(true, false, 0, 500, 600f, false)]
    [InlineData(false, true, 0, 500, 600f, false)]
    public void Review_question_needs_a_fresh_session_the_next_level_threshold_and_a_minute_of_play(
        bool shownThisSession, bool neverShow, int reviewsRequested, int completed, float sessionTime, bool expected)
    {
        Assert.Equal(expected, Game.ShouldShowReviewDialogFor(shownThisSession, neverShow, reviewsRequested, completed, sessionTime));
    }

    [Fact]
    public void Without_completed_levels_no_review_question_is_shown()
    {
        using var run = new GameHost();
        // With 61 seconds played the time rule is met, so the refusal comes from the level count.
        run.Host.StepSeconds(61);
        Assert.False(run.Game.ShowReviewDialog("Game_Next"));
        Assert.False(run.Game.PopupManager!.IsPopupOpen);
        // A refused question must not count as asked, or the next one would need the higher
        // threshold.
        Assert.Equal(0, run.Game.ReviewsRequested);
    }

    /// <summary>
    /// Only MAYBE_OPTION sets the flag that blocks later questions; NO_OPTION leaves both flags
    /// off.
    /// </summary>
    [Theory]
    [InlineData(PopupManager.YES_OPTION, true, false)]
    [InlineData(PopupManager.NO_OPTION, false, false)]
    [InlineData(PopupManager.MAYBE_OPTION, false, true)]
    public void Answering_the_review_question_records_the_choice(int exitCode, bool reviewClicked, bool neverShow)
    {
        var bridge = new FixedBridge();
        using var run = new GameHost(bridge: bridge, beforeStart: e => e.Settings.SetInt(Game.REVIEWS_REQUESTED_KEY, 1));
        // Opens the question directly, without the level and time rules that ShowReviewDialog
        // applies.
        run.Game.ShowInAppReview("Game_Next");
        run.Game.PopupManager!.TopPopup!.Dismiss(new PopupCompleteData(exitCode));
        run.Host.StepSeconds(0.2);

        Assert.Equal(reviewClicked, run.Game.ReviewClicked);
        Assert.Equal(neverShow, run.Game.NeverShowReviewDialog);
        Assert.Equal(reviewClicked ? [run.Game.Links.PlayStoreApp] : [], bridge.Opened);
        Assert.Equal([reviewClicked ? AudioClips.UI_FORWARD : AudioClips.UI_BACK], run.PlayedClips());
    }
}
