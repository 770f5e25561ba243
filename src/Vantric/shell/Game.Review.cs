using Vantric.Device;
using Vantric.Popups;

namespace Vantric.Shell;

using Vantric.Engine;

// When to ask for a store review, the question itself, and the pages outside the game.
public sealed partial class Game
{
    /// <summary>Seconds a session must have lasted before a review question.</summary>
    public const float SESSION_TIME_BEFORE_REVIEW = 60f;

    /// <summary>Completed levels needed for the first, second and third review question.</summary>
    public static readonly int[] LEVELS_BEFORE_REVIEW = [50, 150, 300];

    /// <summary>Title of the review question.</summary>
    public const string REVIEW_TITLE = "Vantric";
    /// <summary>Body of the first review question.</summary>
    public const string FIRST_REVIEW_BODY = "Enjoying the app?\nPlease give us a review.";
    /// <summary>Body of the later review questions.</summary>
    public const string LATER_REVIEW_BODY = "Love Vantric?\nPlease give us a review.";
    /// <summary>The answer that goes to the store.</summary>
    public const string REVIEW_YES = "Review App";
    /// <summary>The answer that declines for now.</summary>
    public const string REVIEW_NO = "Not Now";
    /// <summary>The answer that declines for good (later questions only).</summary>
    public const string REVIEW_NEVER = "Don\u2019t Ask Again";

    /// <summary>Whether a review question may appear now.</summary>
    public bool ShouldShowReviewDialog() =>
        PackManager != null
        && ShouldShowReviewDialogFor(_reviewDialogShown, NeverShowReviewDialog, ReviewsRequested, PackManager.TotalCompletedLevels, SessionTime);

    /// <summary>
    /// The review rule: not yet asked in this session, never declined for good, fewer than three
    /// questions so far, enough completed levels for the next question, and a session of at least 60 s.
    /// </summary>
    public static bool ShouldShowReviewDialogFor(bool shownThisSession, bool neverShow, int reviewsRequested, int totalCompletedLevels, float sessionTime) =>
        !shownThisSession
        && !neverShow
        && reviewsRequested >= 0 && reviewsRequested < LEVELS_BEFORE_REVIEW.Length
        && totalCompletedLevels >= LEVELS_BEFORE_REVIEW[reviewsRequested]
        && sessionTime >= SESSION_TIME_BEFORE_REVIEW;

    /// <summary>Asks for a review when the rule allows (the game page calls it when the player moves on from a solved level).</summary>
    public bool ShowReviewDialog(string entryPoint)
    {
        if (!ShouldShowReviewDialog()) return false;
        ShowInAppReview(entryPoint);
        _reviewDialogShown = true;
        ReviewsRequested = Vantric.Content.HintManager.SaturatingAdd(ReviewsRequested, 1);
        return true;
    }

    /// <summary>The review question itself: two answers the first time, three (with "Don’t Ask Again") after.</summary>
    internal void ShowInAppReview(string entryPoint)
    {
        AnalyticsManager.StartReviewPrompt(entryPoint);
        var popups = PopupManager;
        if (popups == null) return;
        var popup = ReviewsRequested == 0
            ? popups.YesOrNo(REVIEW_TITLE, FIRST_REVIEW_BODY, REVIEW_YES, REVIEW_NO, yesOnBottom: false, yesColored: true, dismissable: false)
            : popups.YesNoMaybe(REVIEW_TITLE, LATER_REVIEW_BODY, REVIEW_YES, REVIEW_NO, REVIEW_NEVER, yesOnBottom: false, yesColored: true, dismissable: false);
        popup.OnDismiss += data => OnReviewDismissed(data, entryPoint);
    }

    private void OnReviewDismissed(PopupCompleteData data, string entryPoint)
    {
        if (data.ExitCode == PopupManager.YES_OPTION)
        {
            if (NavigateOut(() => LaunchAppStoreReview(entryPoint)))
            {
                AnalyticsManager.EndReviewPrompt(1);
                ReviewClicked = true;
            }
        }
        else
        {
            PlayBackEffect();
            AnalyticsManager.EndReviewPrompt(0);
            if (data.ExitCode == PopupManager.MAYBE_OPTION) NeverShowReviewDialog = true;
        }
        AnalyticsManager.UpdateReviewedProperty();
    }

    /// <summary>Opens the store where the player can review the app.</summary>
    public void LaunchAppStoreReview(string entryPoint)
    {
        AnalyticsManager.LaunchReview(entryPoint);
        if (IsAndroid) DeviceUtils.OpenPlayStoreURL(Links.PlayStoreApp);
        else Open(Links.AppStoreReview);
    }

    /// <summary>Opens the app's store page; on iPhone the campaign text goes with it.</summary>
    public void LaunchAppStorePage(string campaign)
    {
        if (IsAndroid) DeviceUtils.OpenPlayStoreURL(Links.PlayStoreApp);
        else if (IsIOS) Open(Links.AppStorePage + Uri.EscapeDataString(campaign ?? ""));
        else Open(Links.ProductWebsite);
    }

    /// <summary>Opens the maker's other games.</summary>
    public void LaunchMoreGames(string entryPoint)
    {
        AnalyticsManager.MoreGames(entryPoint);
        if (IsAndroid) DeviceUtils.OpenPlayStoreURL(Links.PlayStoreDeveloper);
        else if (IsIOS) Open(Links.AppStoreDeveloper);
        else Open(Links.MakerGamesPage);
    }

    private static void Open(string url)
    {
        var result = DeviceUtils.OpenURL(url);
        if (!result.Done) Log.Warning("Game - " + result.Message);
    }
}
