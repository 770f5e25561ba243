using Vantric.Popups;
using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine;

// The hint store as the game page uses it: it opens over the level, and its free-video choice
// plays a rewarded video whose reward becomes a claimable hint, handed over by the
// "Congratulations!" notification.
public sealed partial class GamePage
{
    /// <summary>The error of a hint-store response the page does not know.</summary>
    public const string UNKNOWN_HINT_STORE_RESPONSE = "Unknown Hint Store Response";
    public const string REWARD_TITLE = "Congratulations!";
    public const string REWARD_BODY = "You’ve earned a free hint!";
    public const string REWARD_BUTTON = "Claim";
    /// <summary>The entry point of the rewarded hint in analytics.</summary>
    public const string REWARDED_HINT_ENTRY_POINT = "Game_HintStore";

    /// <summary>
    /// Opens the hint store over the page: its video choice comes to <see cref="OnHintStoreResponse"/>
    /// and its closing plays the back effect. Returns the store's frame (none without a popup layer).
    /// </summary>
    public Popup? OpenHintStore(string entryPoint)
    {
        var popups = Game.Instance.PopupManager;
        if (popups == null) return null;
        Log.Info("Game - Open Hint Store from " + entryPoint);
        var store = popups.HintStore();
        store.OnResponse += OnHintStoreResponse;
        store.OnDismiss += _ => Game.Instance.PlayBackEffect();
        Game.Instance.AnalyticsManager.HintStoreShown(entryPoint);
        return store;
    }

    /// <summary>The store's choice: the free video plays, and its reward grants one hint.</summary>
    /// <exception cref="InvalidOperationException"><see cref="UNKNOWN_HINT_STORE_RESPONSE"/> for any other code.</exception>
    public void OnHintStoreResponse(PopupResponseData data)
    {
        if (data.Code != PopupContentHintStore.HINTS_VIDEO_OPTION) throw new InvalidOperationException(UNKNOWN_HINT_STORE_RESPONSE);
        var game = Game.Instance;
        game.PlayForwardEffect();
        game.AdManager.ShowRewardedVideo(OnRewardedHint);
    }

    // The reward of the video: one claimable hint (kept in the settings, so closing the game now
    // loses nothing), handed over when the player dismisses the congratulation.
    private static void OnRewardedHint()
    {
        var game = Game.Instance;
        Log.Info("Game - Rewarded hint");
        game.AnalyticsManager.RewardedHint(REWARDED_HINT_ENTRY_POINT, 1);
        game.Statistics.RecordFilm();
        game.HintManager.AddClaimableHints(1);
        var note = game.PopupManager?.Notification(REWARD_TITLE, REWARD_BODY, REWARD_BUTTON);
        if (note == null)
        {
            game.HintManager.ClaimHints();
            return;
        }
        note.OnDismiss += _ =>
        {
            game.HintManager.ClaimHints();
            game.PlayForwardEffect();
        };
    }
}
