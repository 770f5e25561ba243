using Vantric.Platform.Video;
using Vantric.Popups;

namespace Vantric.Ads;

using Vantric.Engine;

/// <summary>
/// Rewarded videos that grant a free hint. The manager starts the advertising SDK, keeps one
/// video requested so that it is ready when the player asks, tells listeners when a video is
/// ready, plays one on request and runs the caller's reward action once when the SDK reports the
/// reward. When no video can be shown it tells the player so.
/// <para>Without an ad unit for the platform (or without an SDK) the manager is inert, except
/// that asking for a video explains that none is available.</para>
/// </summary>
public sealed class AdManager
{
    /// <summary>Every log line of the manager starts so.</summary>
    public const string LOG_PREFIX = "Ads - ";
    /// <summary>The latitude and longitude sent with a request: no location.</summary>
    public const double NO_LOCATION = 99999;
    public const string NO_VIDEO_TITLE = "No Video Available";
    public const string NO_VIDEO_BODY = "No free hint is available right now. Try again later.";
    public const string NO_VIDEO_BUTTON = "OK";
    public const string CLOSED_EARLY_TITLE = "No Free Hint";
    public const string CLOSED_EARLY_BODY = "Watch to the end to earn a free hint.";
    /// <summary>The app's name in the keywords on iOS devices.</summary>
    public const string KEYWORD_APP_NAME_IOS = "KVX_i";
    /// <summary>The app's name in the keywords on every other platform.</summary>
    public const string KEYWORD_APP_NAME_OTHER = "KVX_a";

    private readonly IRewardedVideoSdk? _sdk;
    private readonly string _storeIdentifier;
    private readonly Func<PopupManager?> _popups;
    private readonly string? _rewardedAdUnitId;
    private bool _sdkReady;
    private Action? _rewardVideoRewardAction;
    private bool _toldClosedEarly;

    /// <summary>
    /// Chooses the rewarded unit for this platform and device class; with one, subscribes to the
    /// SDK's events. Nothing is asked of the SDK before <see cref="Init"/>.
    /// </summary>
    /// <param name="sdk">The advertising SDK, or null where there is none.</param>
    /// <param name="config">The ad units and the store identifier.</param>
    /// <param name="popups">Where the no-video notification opens.</param>
    public AdManager(IRewardedVideoSdk? sdk, AdConfig config, Func<PopupManager?> popups)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(popups);
        _sdk = sdk;
        _storeIdentifier = config.StoreIdentifier;
        _popups = popups;
        _rewardedAdUnitId = sdk == null ? null
            : ChooseRewardedAdUnit(config.Units, Shell.Game.IsTablet, Shell.Game.IsIOS, Shell.Game.IsAmazon, Shell.Game.IsAndroid);
        if (_rewardedAdUnitId == null)
        {
            Log.Info(LOG_PREFIX + "No rewarded ad unit on this platform");
            return;
        }
        _sdk!.Initialized += OnSdkInitialized;
        _sdk.RewardedVideoLoaded += OnRewardedVideoLoadedEvent;
        _sdk.RewardedVideoLoadFailed += OnRewardedVideoLoadFailedEvent;
        _sdk.RewardReceived += OnRewardReceivedEvent;
        _sdk.RewardedVideoFailedToPlay += OnRewardedVideoFailedToPlayEvent;
        _sdk.RewardedVideoExpired += OnRewardedVideoExpiredEvent;
        _sdk.RewardedVideoShown += OnRewardedVideoShownEvent;
        _sdk.RewardedVideoClosed += OnRewardedVideoClosedEvent;
    }

    /// <summary>Raised whenever the SDK reports a rewarded video loaded (the hint store enables its button).</summary>
    public event Action? OnRewardedVideoLoaded;

    /// <summary>Raised when a requested video could not be loaded (the hint store stops showing it as loading).</summary>
    public event Action? OnRewardedVideoLoadFailed;

    /// <summary>Whether a video has been requested and has neither loaded nor failed yet.</summary>
    public bool IsLoadingVideo { get; private set; }

    /// <summary>The rewarded unit in use, or null when the manager is inert.</summary>
    public string? RewardedAdUnitId => _rewardedAdUnitId;

    /// <summary>Whether the SDK has reported that it is initialised.</summary>
    public bool IsSdkReady => _sdkReady;

    /// <summary>Whether a reward action waits for the reward of the video being shown.</summary>
    public bool HasPendingReward => _rewardVideoRewardAction != null;

    /// <summary>
    /// The unit for a device: phone or tablet of iOS, Amazon or Android, checked in that order (an
    /// Amazon device is an Android one too); none on any other platform.
    /// </summary>
    public static string? ChooseRewardedAdUnit(RewardedAdUnits units, bool isTablet, bool isIOS, bool isAmazon, bool isAndroid)
    {
        ArgumentNullException.ThrowIfNull(units);
        if (isIOS) return isTablet ? units.IOSTablet : units.IOSPhone;
        if (isAmazon) return isTablet ? units.AmazonTablet : units.AmazonPhone;
        if (isAndroid) return isTablet ? units.AndroidTablet : units.AndroidPhone;
        return null;
    }

    /// <summary>
    /// Starts the SDK (start-up, after the saved game is read): no location, the application's
    /// opening with the store identifier, the network plug-ins of the unit, and the SDK itself
    /// with its own log switched off.
    /// </summary>
    public void Init()
    {
        if (_rewardedAdUnitId == null) return;
        Log.Info(LOG_PREFIX + "Init " + _rewardedAdUnitId);
        _sdk!.SetLocationEnabled(false);
        _sdk.ReportApplicationOpen(_storeIdentifier);
        _sdk.LoadRewardedVideoPluginsForAdUnit(_rewardedAdUnitId);
        _sdk.Initialize(_rewardedAdUnitId, VideoSdkLogLevel.None);
    }

    /// <summary>A session began: makes sure a video is on its way.</summary>
    public void StartSession()
    {
        Log.Info(LOG_PREFIX + "Start Session");
        Precache();
    }

    /// <summary>Whether a video can be shown now: a unit exists, the SDK is ready and reports a video ready for it.</summary>
    public bool HasRewardedVideo() => _rewardedAdUnitId != null && _sdkReady && _sdk!.HasRewardedVideo(_rewardedAdUnitId);

    /// <summary>
    /// Plays a video and keeps <paramref name="rewardAction"/> (which may be null: the video then
    /// grants nothing) to run once when the reward arrives; without a ready video, explains that
    /// none is available and keeps nothing.
    /// </summary>
    public void ShowRewardedVideo(Action? rewardAction)
    {
        Log.Info(LOG_PREFIX + "Show Rewarded Video");
        if (!HasRewardedVideo()) RequestRewardedVideo();
        // A request never completes within the call.
        if (!HasRewardedVideo())
        {
            Log.Info(LOG_PREFIX + "No Rewarded Video ready");
            ShowNoRewardedVideoNotification();
            return;
        }
        _rewardVideoRewardAction = rewardAction;
        _sdk!.ShowRewardedVideo(_rewardedAdUnitId!);
    }

    /// <summary>Tells the player that no video can be shown now.</summary>
    public void ShowNoRewardedVideoNotification()
    {
        Log.Info(LOG_PREFIX + "Show No Rewarded Video Notification");
        _popups()?.Notification(NO_VIDEO_TITLE, NO_VIDEO_BODY, NO_VIDEO_BUTTON);
    }

    /// <summary>The targeting keywords sent with each request: the app's short name for the platform and its version.</summary>
    public string GetKeywords() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "appName:{0},appVersion:{1}",
            Shell.Game.IsIOS ? KEYWORD_APP_NAME_IOS : KEYWORD_APP_NAME_OTHER, Shell.Game.Version);

    // A video is requested when the SDK is ready and none is waiting.
    private void Precache()
    {
        if (_sdkReady && !HasRewardedVideo()) RequestRewardedVideo();
    }

    private void RequestRewardedVideo()
    {
        if (_rewardedAdUnitId == null || !_sdkReady)
        {
            Log.Info(LOG_PREFIX + "Request skipped: the SDK is not ready");
            return;
        }
        string keywords = GetKeywords();
        Log.Info(LOG_PREFIX + "Request Rewarded Video " + keywords);
        IsLoadingVideo = true;
        _sdk!.RequestRewardedVideo(_rewardedAdUnitId, keywords, NO_LOCATION, NO_LOCATION);
    }

    #region SDK events

    private void OnSdkInitialized()
    {
        Log.Info(LOG_PREFIX + "SDK Initialized");
        _sdkReady = true;
        Precache();
    }

    private void OnRewardedVideoLoadedEvent(string adUnitId)
    {
        Log.Info(LOG_PREFIX + "Rewarded Video Loaded " + adUnitId);
        IsLoadingVideo = false;
        OnRewardedVideoLoaded?.Invoke();
    }

    private void OnRewardedVideoLoadFailedEvent(string adUnitId, string error)
    {
        Log.Info(LOG_PREFIX + "Rewarded Video Load Failed " + adUnitId + ": " + error);
        IsLoadingVideo = false;
        OnRewardedVideoLoadFailed?.Invoke();
    }

    private void OnRewardReceivedEvent(string adUnitId, string label, int amount)
    {
        Log.Info(LOG_PREFIX + "Reward Received " + adUnitId + " " + label + " x" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var reward = _rewardVideoRewardAction;
        if (reward == null) return;
        // Cleared first, so a second report of the same reward finds nothing to run.
        _rewardVideoRewardAction = null;
        reward();
    }

    private void OnRewardedVideoFailedToPlayEvent(string adUnitId, string error)
    {
        Log.Info(LOG_PREFIX + "Rewarded Video Failed To Play " + adUnitId + ": " + error);
        // A film that never played has no reward to wait for, and its close is no early close.
        _rewardVideoRewardAction = null;
        ShowNoRewardedVideoNotification();
        RequestRewardedVideo();
    }

    private void OnRewardedVideoExpiredEvent(string adUnitId)
    {
        Log.Info(LOG_PREFIX + "Rewarded Video Expired " + adUnitId);
        RequestRewardedVideo();
    }

    private void OnRewardedVideoShownEvent(string adUnitId) => Log.Info(LOG_PREFIX + "Rewarded Video Shown " + adUnitId);

    private void OnRewardedVideoClosedEvent(string adUnitId)
    {
        Log.Info(LOG_PREFIX + "Rewarded Video Closed " + adUnitId);
        // Closed before its end: the reward never came. Said once a run, so closing again is not nagged.
        if (_rewardVideoRewardAction != null)
        {
            _rewardVideoRewardAction = null;
            if (!_toldClosedEarly)
            {
                _toldClosedEarly = true;
                _popups()?.Notification(CLOSED_EARLY_TITLE, CLOSED_EARLY_BODY, NO_VIDEO_BUTTON);
            }
        }
        RequestRewardedVideo();
    }

    #endregion
}
