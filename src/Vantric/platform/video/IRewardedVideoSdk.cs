namespace Vantric.Platform.Video;

/// <summary>
/// What the game asks of an advertising SDK for rewarded videos, and the events it relies on.
/// Every event is raised once per occurrence, on the main thread, from the SDK's own frame work,
/// never from inside the call that caused it. The unit id of the event comes first.
/// </summary>
public interface IRewardedVideoSdk
{
    /// <summary>The SDK has finished initialising; requests are accepted from now on.</summary>
    event Action? Initialized;
    /// <summary>A rewarded video of the unit is ready to show.</summary>
    event Action<string>? RewardedVideoLoaded;
    /// <summary>A request for the unit ended without a video; the second argument says why.</summary>
    event Action<string, string>? RewardedVideoLoadFailed;
    /// <summary>The player has earned the reward of the video being shown: its label and amount.</summary>
    event Action<string, string, int>? RewardReceived;
    /// <summary>A video could not be played; the second argument says why.</summary>
    event Action<string, string>? RewardedVideoFailedToPlay;
    /// <summary>A loaded video may no longer be shown; a new request is needed.</summary>
    event Action<string>? RewardedVideoExpired;
    /// <summary>A video started playing.</summary>
    event Action<string>? RewardedVideoShown;
    /// <summary>The video's screen has closed and the game is back.</summary>
    event Action<string>? RewardedVideoClosed;

    /// <summary>Whether the SDK may use the device's location for targeting.</summary>
    void SetLocationEnabled(bool enabled);

    /// <summary>Reports that the application has opened, with its store identifier.</summary>
    void ReportApplicationOpen(string storeIdentifier);

    /// <summary>Loads the SDK's network plug-ins that serve rewarded videos for the unit.</summary>
    void LoadRewardedVideoPluginsForAdUnit(string adUnitId);

    /// <summary>Starts the SDK for the unit; <see cref="Initialized"/> follows.</summary>
    void Initialize(string adUnitId, VideoSdkLogLevel logLevel);

    /// <summary>Whether a rewarded video of the unit is ready to show now.</summary>
    bool HasRewardedVideo(string adUnitId);

    /// <summary>
    /// Asks for a rewarded video of the unit; loaded or load failed follows. Latitude and longitude
    /// 99999 mean no location; the optional texts are left empty by the game.
    /// </summary>
    void RequestRewardedVideo(string adUnitId, string keywords, double latitude, double longitude,
        string? userDataKeywords = null, string? mediationSettings = null, string? customerId = null);

    /// <summary>Shows the ready video of the unit; shown or failed to play follows.</summary>
    void ShowRewardedVideo(string adUnitId, string? customData = null);
}

/// <summary>How much the SDK writes to its own log.</summary>
public enum VideoSdkLogLevel
{
    None,
    Info,
    Debug,
}
