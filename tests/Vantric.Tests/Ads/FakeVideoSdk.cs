/*
 * Plays the part of the rewarded-video SDK with no clock or network: the game's calls are stored
 * in the order they come, and no event fires until a test calls a Raise method. HasRewardedVideo
 * answers from Ready alone, which the Raise methods maintain: loading adds a unit, while showing,
 * failing to play or expiring removes it.
 */
using Vantric.Platform.Video;

namespace Vantric.Tests.Ads;

/// <summary>An advertising SDK whose events the test raises itself, recording every call the game makes.</summary>
internal sealed class FakeVideoSdk : IRewardedVideoSdk
{
    /// <summary>
    /// Holds the four set-up calls only; requests and shows have their own lists, so a test can
    /// compare the start-up sequence exactly.
    /// </summary>
    public List<string> Calls { get; } = new();
    public HashSet<string> Ready { get; } = new();
    public List<(string Unit, string Keywords, double Latitude, double Longitude)> Requests { get; } = new();
    public List<string> Shows { get; } = new();

    public event Action? Initialized;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string, string, int>? RewardReceived;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoExpired;
    public event Action<string>? RewardedVideoShown;
    public event Action<string>? RewardedVideoClosed;

    public void SetLocationEnabled(bool enabled) => Calls.Add($"location {enabled}");
    public void ReportApplicationOpen(string storeIdentifier) => Calls.Add($"open {storeIdentifier}");
    public void LoadRewardedVideoPluginsForAdUnit(string adUnitId) => Calls.Add($"plugins {adUnitId}");
    public void Initialize(string adUnitId, VideoSdkLogLevel logLevel) => Calls.Add($"init {adUnitId} {logLevel}");
    public bool HasRewardedVideo(string adUnitId) => Ready.Contains(adUnitId);

    public void RequestRewardedVideo(string adUnitId, string keywords, double latitude, double longitude,
        string? userDataKeywords = null, string? mediationSettings = null, string? customerId = null)
    {
        // The game is expected to leave the optional arguments out; passing one fails the test
        // inside this call.
        Assert.Null(userDataKeywords);
        Assert.Null(mediationSettings);
        Assert.Null(customerId);
        Requests.Add((adUnitId, keywords, latitude, longitude));
    }

    /// <summary>
    /// Only records. The unit stays in Ready until the test raises shown, failed or expired.
    /// </summary>
    public void ShowRewardedVideo(string adUnitId, string? customData = null) => Shows.Add(adUnitId);

    public void RaiseInitialized() => Initialized?.Invoke();
    /// <summary>
    /// Ready changes before the event fires, so a listener that asks HasRewardedVideo gets the new
    /// answer.
    /// </summary>
    public void RaiseLoaded(string unit) { Ready.Add(unit); RewardedVideoLoaded?.Invoke(unit); }
    public void RaiseLoadFailed(string unit) => RewardedVideoLoadFailed?.Invoke(unit, "no fill");
    public void RaiseReward(string unit) => RewardReceived?.Invoke(unit, "Hint", 1);
    public void RaiseFailedToPlay(string unit) { Ready.Remove(unit); RewardedVideoFailedToPlay?.Invoke(unit, "broken"); }
    public void RaiseExpired(string unit) { Ready.Remove(unit); RewardedVideoExpired?.Invoke(unit); }
    public void RaiseShown(string unit) { Ready.Remove(unit); RewardedVideoShown?.Invoke(unit); }
    public void RaiseClosed(string unit) => RewardedVideoClosed?.Invoke(unit);
}
