using Vantric.Device;
using Vantric.Pages;
using Vantric.Platform.Video;
using Vantric.Popups;
using Vantric.Shell;

namespace Vantric.Tests.Ads;

/// <summary>
/// A player without hints on the game page: the hint store, the film of the desktop video service
/// and the rewarded hint, as the player's taps and the film's own clock drive them.
/// </summary>
public class RewardedHintTests
{
    [Fact]
    public void With_no_hints_the_hint_button_opens_the_store_and_a_film_watched_to_its_end_brings_a_claimable_hint()
    {
        using var rig = new HintStoreRig();
        var hints = rig.Fixture.Game.HintManager;
        rig.PressHintButton();
        var store = rig.Store;
        rig.Host.Step();
        Assert.Equal("0 hints remaining", store.HintQuantity!.Text);
        Assert.False(store.HintsVideoButton!.Interactable);
        // While the video loads the button says so, with its turning sign.
        Assert.Equal(PopupContentHintStore.LOADING_TEXT, store.VideoSubLabel!.Text);
        Assert.True(store.LoadingSign!.ActiveSelf);

        // The video loads while the store is open: the button turns on.
        rig.WaitForVideo();
        Assert.True(store.HintsVideoButton.Interactable);
        Assert.Equal(HintStoreTemplate.VIDEO_SUB_LABEL, store.VideoSubLabel.Text);
        Assert.False(store.LoadingSign.ActiveSelf);
        rig.Tap(store.HintsVideoButton);
        Assert.True(rig.Video.IsShowing);
        Assert.False(store.HintsVideoButton.Interactable);
        Assert.True(rig.Fixture.Game.IsMusicPausedForVideo);

        rig.Host.StepSeconds(HintStoreRig.FILM_SECONDS + 0.2);
        Assert.False(rig.Video.IsShowing);
        Assert.False(rig.Fixture.Game.IsMusicPausedForVideo);
        Assert.Equal(GamePage.REWARD_TITLE, rig.NotificationTitle);
        var note = (PopupContentNotification)rig.Popups.TopPopup!.Content!;
        Assert.Equal("You’ve earned a free hint!", note.Body!.Text);
        Assert.Equal("Claim", note.ButtonLabel!.Text);
        // The hint waits in the claimable counter until the player takes it.
        Assert.Equal(1, hints.ClaimableHints);
        Assert.Equal(0, hints.Hints);
        Assert.Equal("+", rig.Page.HintBalanceLabel.Text);

        rig.Host.Audio.ClearPlayed();
        rig.Tap(note.DismissButton!);
        Assert.Equal(1, hints.Hints);
        Assert.Equal(0, hints.ClaimableHints);
        Assert.Contains(AudioClips.UI_FORWARD, rig.Host.Audio.Played.Select(p => p.ClipName));
        Assert.Equal("1 x", rig.Page.HintBalanceLabel.Text);

        // The store is back beneath, with the new count and its "+1".
        Assert.Same(store, rig.Store);
        rig.Host.StepSeconds(0.3);
        Assert.Equal("1 hint remaining", store.HintQuantity.Text);
        Assert.Equal("<line-indent=-2.5em>+1", Assert.Single(store.RisingLabels).Text);
        Assert.Contains(AudioClips.HINT_COUNT, rig.Host.Audio.Played.Select(p => p.ClipName));

        // Closed, the store gives the page back, and the hint is there to use.
        rig.Host.StepSeconds(1);
        rig.Popups.TopPopup!.Dismiss(new PopupCompleteData(0));
        rig.Host.Step();
        rig.PressHintButton();
        Assert.Equal(0, hints.Hints);
        Assert.False(rig.Popups.IsPopupOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_film_closed_early_by_its_button_or_Escape_grants_nothing_and_leaves_the_store_open(bool escape)
    {
        using var rig = new HintStoreRig();
        rig.PressHintButton();
        var store = rig.Store;
        rig.WaitForVideo();
        rig.Tap(store.HintsVideoButton!);
        var film = rig.Video.Film!;
        rig.Host.StepSeconds(0.5);

        if (escape)
        {
            rig.Host.PressBack();
            rig.Host.Step();
        }
        else rig.Tap(film.CloseButton);
        rig.Host.StepSeconds(0.5);

        Assert.False(rig.Video.IsShowing);
        // Said once: the hint comes from watching to the end.
        Assert.Equal(Vantric.Ads.AdManager.CLOSED_EARLY_BODY, ((PopupContentNotification)rig.Popups.TopPopup!.Content!).Body!.Text);
        rig.Popups.TopPopup!.Dismiss(new PopupCompleteData(0));
        rig.Host.Step();
        Assert.Same(store, rig.Store);
        Assert.Equal(0, rig.Fixture.Game.HintManager.Hints);
        Assert.Equal(0, rig.Fixture.Game.HintManager.ClaimableHints);
        Assert.Empty(store.RisingLabels);
        // A new video is asked for at once and enables the button when it arrives.
        Assert.False(store.HintsVideoButton!.Interactable);
        rig.WaitForVideo();
        Assert.True(store.HintsVideoButton.Interactable);
    }

    [Fact]
    public void While_the_film_plays_nothing_beneath_answers_the_frame_rate_is_high_and_losing_focus_stops_its_clock()
    {
        using var rig = new HintStoreRig();
        rig.PressHintButton();
        var store = rig.Store;
        rig.WaitForVideo();
        rig.Tap(store.HintsVideoButton!);
        var film = rig.Video.Film!;
        rig.Host.StepSeconds(0.5);
        Assert.Equal(FrameRateManager.HighFrameRate, FrameRateManager.TargetFrameRate);

        // A tap on the dimmer around the store would close it; under the film it reaches nothing.
        rig.Host.Tap(0, new System.Numerics.Vector2(8, rig.Host.Engine.Screen.Height - 8));
        rig.Host.Step();
        Assert.Same(store, rig.Store);

        float before = film.Time;
        rig.Host.SetFocus(false);
        rig.Host.StepSeconds(5);
        Assert.Equal(before, film.Time, 3);
        Assert.True(film.PausedLabel.Node.ActiveInHierarchy);
        Assert.True(rig.Video.IsShowing);
        // Paused, the film is a still picture: nothing in motion, the idle rate.
        Assert.False(rig.Host.Engine.IsAnimating);
        Assert.Equal(FrameRateManager.IdleFrameRate, FrameRateManager.TargetFrameRate);

        rig.Host.SetFocus(true);
        rig.Host.StepSeconds(0.5);
        Assert.True(film.Time > before + 0.4f);
        Assert.True(rig.Host.Engine.IsAnimating);
        Assert.False(film.PausedLabel.Node.ActiveInHierarchy);
        Assert.Equal("1", film.Countdown.Text);
    }

    [Fact]
    public void The_balance_button_always_opens_the_store_and_the_hint_button_opens_it_only_without_hints()
    {
        using var rig = new HintStoreRig(hints: 2);
        rig.PressHintButton();
        Assert.False(rig.Popups.IsPopupOpen);
        // The press spent one of the two hints instead of opening the store.
        Assert.Equal(1, rig.Fixture.Game.HintManager.Hints);

        // One hint is left, so the hint button would spend it; the balance button opens the store
        // regardless.
        rig.Tap(rig.Page.HintBalanceButton);
        rig.Host.Step();
        Assert.Equal("1 hint remaining", rig.Store.HintQuantity!.Text);
        // Opening never animates, whatever the store showed before.
        rig.Host.StepSeconds(1);
        Assert.Empty(rig.Store.RisingLabels);

        rig.Host.Audio.ClearPlayed();
        // Calls the background handler directly rather than tapping beside the store; the back
        // sound shows that it was taken as a dismissal.
        rig.Popups.TopPopup!.OnBackground();
        Assert.Contains(AudioClips.UI_BACK, rig.Host.Audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void A_response_the_page_does_not_know_is_an_error()
    {
        using var rig = new HintStoreRig();
        // Response 3 is one the page does not handle. It must throw, not be ignored, and the
        // message is compared in full.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Page.OnHintStoreResponse(new PopupResponseData(3)));
        Assert.Equal("Unknown Hint Store Response", e.Message);
    }

    [Fact]
    public void The_debug_pages_request_plays_a_film_that_grants_nothing_or_explains_that_there_is_none()
    {
        using var rig = new HintStoreRig();
        var debug = Assert.IsType<DebugPage>(rig.Fixture.Game.PageManager!.NavigateForward(PageManager.DEBUG_PAGE, true, false));
        rig.Host.Step();
        // Hardly any time has passed since start-up, so no video is loaded and the request ends in
        // the notification.
        debug.OnShowRewardedVideo();
        Assert.Equal(Vantric.Ads.AdManager.NO_VIDEO_TITLE, rig.NotificationTitle);
        // Clears the notification, so that the check for open popups at the end speaks for the
        // film alone.
        rig.Popups.TopPopup!.Dismiss(new PopupCompleteData(0));

        rig.WaitForVideo();
        debug.OnShowRewardedVideo();
        Assert.True(rig.Video.IsShowing);
        rig.Host.StepSeconds(HintStoreRig.FILM_SECONDS + 0.5);
        Assert.False(rig.Video.IsShowing);
        // The debug request carries no reward action, so even a film watched to its end opens no
        // claim notification.
        Assert.False(rig.Popups.IsPopupOpen);
        Assert.Equal(0, rig.Fixture.Game.HintManager.Hints + rig.Fixture.Game.HintManager.ClaimableHints);
    }

    [Theory]
    [InlineData(VideoServiceMode.None)]
    [InlineData(VideoServiceMode.Fail)]
    [InlineData(VideoServiceMode.Expire)]
    public void When_the_service_has_no_video_to_play_the_player_is_told_and_granted_nothing(VideoServiceMode mode)
    {
        using var rig = new HintStoreRig(mode);
        rig.PressHintButton();
        var store = rig.Store;
        rig.Host.StepSeconds(HintStoreRig.LOAD_SECONDS + 1);

        switch (mode)
        {
            case VideoServiceMode.None:
                // Nothing ever loads: once the load has failed the button no longer waits, and a
                // press says there is no free hint now.
                Assert.True(store.HintsVideoButton!.Interactable);
                Assert.False(store.LoadingSign!.ActiveSelf);
                rig.Tap(store.HintsVideoButton);
                break;
            case VideoServiceMode.Fail:
                Assert.True(store.HintsVideoButton!.Interactable);
                rig.Tap(store.HintsVideoButton);
                rig.Host.Step(2);
                break;
            case VideoServiceMode.Expire:
                // The button came on with the video and stays on after it expired; pressing it finds none.
                Assert.True(store.HintsVideoButton!.Interactable);
                rig.Host.StepUntil(() => !rig.Ads.HasRewardedVideo());
                rig.Tap(store.HintsVideoButton);
                break;
        }
        Assert.False(rig.Video.IsShowing);
        Assert.Equal(Vantric.Ads.AdManager.NO_VIDEO_TITLE, rig.NotificationTitle);
        Assert.Equal(Vantric.Ads.AdManager.NO_VIDEO_BODY, ((PopupContentNotification)rig.Popups.TopPopup!.Content!).Body!.Text);
        Assert.Equal(0, rig.Fixture.Game.HintManager.Hints + rig.Fixture.Game.HintManager.ClaimableHints);
    }
}
