/*
 * Checks the question asked before leaving the game and the rule that decides when to ask for a
 * review. The first test presses back on the menu, answers in one of four ways and looks at the
 * sound and at whether the app moved to the background. The review tests bring the completed
 * levels, the time in the session and the number of sessions to chosen values, then call
 * ShowReviewDialog and answer the prompt. The helpers carry that state forward within one game, so
 * the order of the steps in a review test matters.
 */
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Vantric.View;

namespace Vantric.Tests.Popups;

public class ReviewAndExitTests
{
    /// <summary>
    /// The ways to answer the exit question. Outside and BackKey press no button but must have the
    /// same result as Bottom, which is no.
    /// </summary>
    public enum Answer { Top, Bottom, Outside, BackKey }

    [Theory]
    [InlineData(Answer.Top, 1, AudioClips.UI_FORWARD)]
    [InlineData(Answer.Bottom, 0, AudioClips.UI_BACK)]
    [InlineData(Answer.Outside, 0, AudioClips.UI_BACK)]
    [InlineData(Answer.BackKey, 0, AudioClips.UI_BACK)]
    public void On_the_root_page_the_back_key_asks_to_leave_and_only_yes_sends_the_app_away_after_the_click(
        Answer answer, int movedToBack, string clip)
    {
        using var rig = new PopupRig();
        Assert.Same(rig.Menu, rig.Run.Game.PageManager!.CurrentPage);
        // Nothing lies beneath the menu, so back opens the question instead of popping a page.
        rig.Back();
        var exit = rig.Popups.TopPopup!;
        var question = Assert.IsType<PopupContentYesOrNo>(exit.Content);
        Assert.Equal("Leave Game?", question.Title!.Text);
        Assert.Equal(["Yes", "No"], [question.TopButtonText!.Text, question.BottomButtonText!.Text]);
        rig.Run.Host.StepSeconds(1);

        switch (answer)
        {
            case Answer.Top: rig.Tap(question.TopButton!); break;
            case Answer.Bottom: rig.Tap(question.BottomButton!); break;
            case Answer.Outside: rig.TapOutside(); break;
            case Answer.BackKey: rig.Back(); break;
        }
        Assert.False(rig.Popups.IsPopupOpen);
        // The click plays first; the app leaves after the navigate-out delay and one more frame.
        Assert.Equal(0, rig.Run.MovedToBack);
        // Long enough to cover the delayed exit. The refusals wait as well, so that a late move to
        // the background would be caught.
        rig.Run.Host.StepSeconds(0.2);
        Assert.Equal(movedToBack, rig.Run.MovedToBack);
        // The list must hold exactly one clip, so opening the question may not add an effect of
        // its own.
        Assert.Equal([clip], rig.EffectClips());
        Assert.Single(rig.Run.Game.PageManager!.PageStack);
    }

    /// <summary>
    /// Total is a target and not an amount to add: going from 49 to 50 completes one more level.
    /// The count is read again before each step, and the final check fails if the packs run out or
    /// the target is below the present count.
    /// </summary>
    private static void CompleteLevels(Game game, int total)
    {
        foreach (var pack in game.PackManager.Packs)
        {
            for (int i = 0; i < pack.LevelCount && game.PackManager.TotalCompletedLevels < total; i++)
                pack.SetLevelComplete(i, 1000);
        }
        Assert.Equal(total, game.PackManager.TotalCompletedLevels);
    }

    private static void NewSession(PopupRig rig)
    {
        // One past the restart time, so the return counts as a new session; the frame after it
        // lets the game notice.
        rig.Run.Host.SpendInBackground(Game.SESSION_RESTART_TIME + 1);
        rig.Run.Host.Step();
    }

    // The prompt the review rule opens, with its button texts top to bottom.
    private static (PopupContent Content, string[] Buttons) Prompt(PopupRig rig)
    {
        var popup = rig.Popups.TopPopup!;
        Assert.False(popup.Dismissible);
        return popup.Content switch
        {
            PopupContentYesOrNo q => (q, [q.TopButtonText!.Text, q.BottomButtonText!.Text]),
            PopupContentYesNoMaybe m => (m, [m.YesButtonText!.Text, m.NoButtonText!.Text, m.MaybeButtonText!.Text]),
            var other => throw new InvalidOperationException($"Not a review prompt: {other}"),
        };
    }

    /// <summary>
    /// Finds the button by its text. A text that matches no earlier button selects the last one, so
    /// callers compare the texts from Prompt first or rely on a known prompt.
    /// </summary>
    private static ColorableButton Button(PopupContent content, string text) => content switch
    {
        PopupContentYesOrNo q => q.TopButtonText!.Text == text ? q.TopButton! : q.BottomButton!,
        PopupContentYesNoMaybe m => m.YesButtonText!.Text == text ? m.YesButton! : m.NoButtonText!.Text == text ? m.NoButton! : m.MaybeButton!,
        _ => throw new InvalidOperationException(),
    };

    private static void Answer_(PopupRig rig, PopupContent content, string text)
    {
        rig.Run.Host.StepSeconds(1);
        rig.Tap(Button(content, text));
        // Gives whatever follows the click time to happen before the caller looks at its results.
        rig.Run.Host.StepSeconds(0.2);
        Assert.False(rig.Popups.IsPopupOpen);
    }

    [Fact]
    public void Review_prompts_come_at_50_150_and_300_levels_each_in_a_new_session_of_a_minute()
    {
        var bridge = new FixedBridge();
        using var rig = new PopupRig(bridge: bridge);
        var game = rig.Run.Game;
        // Puts the session just over its minute, so the refusal at 49 levels can only come from
        // the level count.
        rig.Run.Host.StepSeconds(61);

        CompleteLevels(game, 49);
        Assert.False(game.ShowReviewDialog("Game_Next"));
        Assert.False(rig.Popups.IsPopupOpen);

        CompleteLevels(game, 50);
        Assert.True(game.ShowReviewDialog("Game_Next"));
        var (first, firstButtons) = Prompt(rig);
        Assert.Equal(["Review App", "Not Now"], firstButtons);
        Assert.Equal("Enjoying the app?\nPlease give us a review.", ((PopupContentYesOrNo)first).Body!.Text);
        // Not dismissible: the back key leaves it open.
        rig.Back();
        Assert.True(rig.Popups.IsPopupOpen);
        Answer_(rig, first, "Not Now");

        // Once per session, whatever the level count.
        CompleteLevels(game, 150);
        // 150 levels would satisfy the second prompt, but the first was shown in this session.
        Assert.False(game.ShowReviewDialog("Game_Next"));
        // A new session needs its own minute.
        NewSession(rig);
        Assert.False(game.ShowReviewDialog("Game_Next"));
        rig.Run.Host.StepSeconds(61);
        Assert.True(game.ShowReviewDialog("Game_Next"));
        var (second, secondButtons) = Prompt(rig);
        Assert.Equal(["Review App", "Not Now", "Don\u2019t Ask Again"], secondButtons);
        Assert.Equal("Love Vantric?\nPlease give us a review.", ((PopupContentYesNoMaybe)second).Body!.Text);
        Answer_(rig, second, "Not Now");

        NewSession(rig);
        rig.Run.Host.StepSeconds(61);
        // Session and minute are both in order here, so 299 against 300 isolates the third
        // threshold.
        CompleteLevels(game, 299);
        Assert.False(game.ShowReviewDialog("Game_Next"));
        CompleteLevels(game, 300);
        Assert.True(game.ShowReviewDialog("Game_Next"));
        var (third, thirdButtons) = Prompt(rig);
        Assert.Equal(3, thirdButtons.Length);
        Answer_(rig, third, "Review App");
        // The list holds a single link, so the two earlier answers of Not Now opened nothing.
        Assert.Equal([game.Links.PlayStoreApp], bridge.Opened);
        Assert.True(game.ReviewClicked);

        // Three prompts in all.
        NewSession(rig);
        rig.Run.Host.StepSeconds(61);
        CompleteLevels(game, 1000);
        Assert.False(game.ShowReviewDialog("Game_Next"));
        Assert.Equal(3, game.ReviewsRequested);
    }

    [Fact]
    public void Dont_ask_again_ends_the_review_prompts()
    {
        // Starts with one prompt already counted. The next is then the second, which is due at 150
        // levels and is the first to offer the button this test needs.
        using var rig = new PopupRig(beforeStart: e => e.Settings.SetInt(Game.REVIEWS_REQUESTED_KEY, 1));
        var game = rig.Run.Game;
        CompleteLevels(game, 300);
        rig.Run.Host.StepSeconds(61);
        Assert.True(game.ShowReviewDialog("Game_Next"));
        var (prompt, _) = Prompt(rig);
        Answer_(rig, prompt, "Don\u2019t Ask Again");
        Assert.True(game.NeverShowReviewDialog);
        Assert.Equal([AudioClips.UI_BACK], rig.EffectClips());

        NewSession(rig);
        rig.Run.Host.StepSeconds(61);
        // With two prompts counted, 300 levels, a new session and its minute would allow the
        // third, so only the stored refusal holds it back.
        Assert.False(game.ShowReviewDialog("Game_Next"));
    }
}
