using Vantric.Content;
using Vantric.Shell;

namespace Vantric.Analytics;

/// <summary>
/// The one place where the game reports what players do: one operation per kind of report builds
/// the event's name and parameters and hands it to every back-end, in order (session analytics,
/// app analytics, attribution). It reads the game's state through <see cref="Game.Instance"/>
/// and keeps no state of its own: one parameter map is refilled for every report, since the
/// back-ends read it during the call only, and each page's event name is made once.
/// </summary>
public sealed class AnalyticsManager
{
    /// <summary>The completed-level count at which registration is reported.</summary>
    public const int TOTAL_LEVELS_COMPLETED_FOR_REGISTRATION = 50;

    public const string PAGE_EVENT_PREFIX = "Page_";
    public const string LEVEL_PLAYED_EVENT = "LevelPlayed";
    public const string REVIEW_PROMPT_EVENT = "ReviewPrompt";
    public const string USER_STATE_EVENT = "UserState";
    public const string REVIEWED_PROPERTY = "Reviewed";
    /// <summary>The pack id reported when no pack is current.</summary>
    public const string NO_PACK = "No Pack";

    private readonly List<IAnalytics> _analytics;
    private readonly Func<DateTime> _utcNow;
    private readonly AnalyticsParameters _parameters = new();
    // "Page_" + name, made once per page.
    private readonly Dictionary<string, string> _pageEvents = new(StringComparer.Ordinal);

    /// <summary>A manager with no back-ends: every report goes nowhere.</summary>
    public AnalyticsManager() : this([]) { }

    /// <param name="analytics">The back-ends in the order they are called.</param>
    /// <param name="utcNow">Universal time now (the install age); the system clock when null.</param>
    public AnalyticsManager(IEnumerable<IAnalytics> analytics, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        _analytics = new List<IAnalytics>(analytics);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The back-ends, in calling order.</summary>
    public IReadOnlyList<IAnalytics> Analytics => _analytics;

    #region Fan-out

    private void LogEvent(string name, AnalyticsParameters? parameters)
    {
        foreach (var a in _analytics) a.LogEvent(name, parameters);
    }

    private void BeginLogEvent(string name, AnalyticsParameters? parameters)
    {
        foreach (var a in _analytics) a.BeginLogEvent(name, parameters);
    }

    private void EndLogEvent(string name, AnalyticsParameters? parameters)
    {
        foreach (var a in _analytics) a.EndLogEvent(name, parameters);
    }

    private void SetUserProperty(string property, string value)
    {
        foreach (var a in _analytics) a.SetUserProperty(property, value);
    }

    // The shared map, emptied for the next report.
    private AnalyticsParameters Parameters()
    {
        _parameters.Clear();
        return _parameters;
    }

    private void LogEntryPoint(string name, string entryPoint) => LogEvent(name, Parameters().Set("EntryPoint", entryPoint));

    #endregion

    #region Start-up and sessions

    /// <summary>Readies every back-end (start-up, after the save file is read).</summary>
    public void Init()
    {
        foreach (var a in _analytics) a.Init();
    }

    /// <summary>
    /// A session began: every back-end's session start, the platform's session event, then
    /// "UserState" with the session count, the device kind, the cloud setting, the days since
    /// install, the levels completed and the sound settings.
    /// </summary>
    public void StartSession()
    {
        foreach (var a in _analytics) a.StartSession();
        var platformEvent = PlatformSessionEvent(Game.IsAmazon, Game.IsAndroid, Game.IsIOS);
        if (platformEvent != null) LogEvent(platformEvent, null);

        var game = Game.Instance;
        LogEvent(USER_STATE_EVENT, Parameters()
            .Set("Run", game.SessionCount)
            .Set("IsTablet", Game.IsTablet ? "Yes" : "No")
            .Set("CloudState", CloudState(game.CloudSyncMode))
            .Set("DaysSinceInstall", DaysSinceInstall(game.InstallDate, _utcNow()))
            .Set("TotalLevelsCompleted", game.PackManager.TotalCompletedLevels)
            .Set("Audio", AudioStatus(game.SoundEnabled, game.MusicEnabled)));
    }

    /// <summary>"Session_Amazon" on the Amazon store build, else "Session_Android" or "Session_iOS"; null elsewhere.</summary>
    public static string? PlatformSessionEvent(bool amazon, bool android, bool iOS) =>
        amazon ? "Session_Amazon" : android ? "Session_Android" : iOS ? "Session_iOS" : null;

    /// <summary>"Auto", "On" or "Off", as the cloud sync setting is.</summary>
    public static string CloudState(CLOUD_SYNC_MODE mode) => mode switch
    {
        CLOUD_SYNC_MODE.AUTO => "Auto",
        CLOUD_SYNC_MODE.ON => "On",
        _ => "Off",
    };

    /// <summary>"None", "SoundOnly", "MusicOnly" or "MusicSound".</summary>
    public static string AudioStatus(bool sound, bool music) =>
        (sound, music) switch
        {
            (false, false) => "None",
            (true, false) => "SoundOnly",
            (false, true) => "MusicOnly",
            _ => "MusicSound",
        };

    /// <summary>Whole days from the install to now, both in universal time (a local date is taken as local and converted).</summary>
    public static int DaysSinceInstall(DateTime installDate, DateTime utcNow) =>
        (int)Math.Floor((utcNow.ToUniversalTime() - installDate.ToUniversalTime()).TotalDays);

    #endregion

    #region Pages and outside links

    /// <summary>A page was shown: "Page_" + its name, with the entry point and "Forward" 1 or 0.</summary>
    public void NavigateToPage(string page, bool forward, string entryPoint)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!_pageEvents.TryGetValue(page, out var name)) _pageEvents[page] = name = PAGE_EVENT_PREFIX + page;
        LogEvent(name, Parameters().Set("EntryPoint", entryPoint).Set("Forward", forward ? 1 : 0));
    }

    /// <summary>The player opened the maker's other games.</summary>
    public void MoreGames(string entryPoint) => LogEntryPoint("MoreGames", entryPoint);

    /// <summary>The hint store was shown.</summary>
    public void HintStoreShown(string entryPoint) => LogEntryPoint("HintStoreShown", entryPoint);

    /// <summary>The achievements view was asked for.</summary>
    public void ViewAchievements(string entryPoint) => LogEntryPoint("ViewAchievements", entryPoint);

    /// <summary>The player opened the support e-mail.</summary>
    public void LaunchEmailSupport(string entryPoint) => LogEntryPoint("Launch_EmailSupport", entryPoint);

    /// <summary>The player opened the privacy policy.</summary>
    public void LaunchPrivacyPolicy(string entryPoint) => LogEntryPoint("Launch_PrivacyPolicy", entryPoint);

    /// <summary>The player opened the maker's web site.</summary>
    public void LaunchWebsite(string entryPoint) => LogEntryPoint("Launch_Website", entryPoint);

    /// <summary>The player went to the store to review.</summary>
    public void LaunchReview(string entryPoint) => LogEntryPoint("Launch_Review", entryPoint);

    #endregion

    #region Hints

    /// <summary>
    /// A rewarded video earned hints: the entry point, the current pack and level, the balance before
    /// the reward and the hints awarded. Called before the hints are added.
    /// </summary>
    public void RewardedHint(string entryPoint, int hintsAwarded)
    {
        var game = Game.Instance;
        var p = Parameters().Set("EntryPoint", entryPoint);
        AddPlace(p, game.PackManager);
        p.Set("HintsBefore", game.HintManager.Hints).Set("Quantity", hintsAwarded);
        LogEvent("Rewarded_Hint", p);
    }

    /// <summary>
    /// The play area spent a hint: the current pack and level, the balance before the hint and the
    /// levels completed. Called just after the hint was paid, so the balance before is one more than now.
    /// </summary>
    public void HintUsed()
    {
        var game = Game.Instance;
        var p = Parameters();
        AddPlace(p, game.PackManager);
        p.Set("HintsBefore", game.HintManager.Hints + 1).Set("TotalLevelsCompleted", game.PackManager.TotalCompletedLevels);
        LogEvent("HintUsed", p);
    }

    // "PackId" (or "No Pack") and "LevelId" (index + 1, or −1 without a current pack or level).
    private static void AddPlace(AnalyticsParameters p, PackManager packs)
    {
        var pack = packs.CurrentPack;
        var level = packs.CurrentLevel;
        p.Set("PackId", pack?.ResourceID ?? NO_PACK).Set("LevelId", pack != null && level != null ? level.Index + 1 : -1);
    }

    #endregion

    #region Progress

    /// <summary>Progress was reset; <paramref name="resetCount"/> is how many resets came before.</summary>
    public void ResetProgress(int resetCount) => LogEvent("ResetProgress", Parameters().Set("ResetCount", resetCount));

    /// <summary>Today's daily puzzle was solved for the first time: its day and the streaks.</summary>
    public void DailyCompleted()
    {
        var daily = Game.Instance.PackManager.DailyPack ?? throw new InvalidOperationException("There is no daily pack.");
        LogEvent("DailyCompleted", Parameters()
            .Set("DayNumber", daily.CurrentDay)
            .Set("CurrentStreak", daily.CalculateCurrentStreak())
            .Set("BestStreak", daily.BestStreak));
    }

    /// <summary>Every level of <paramref name="pack"/> is complete.</summary>
    public void PackCompleted(Pack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        LogEvent("PackCompleted", Parameters().Set("PackId", pack.ResourceID));
    }

    /// <summary>Every level of <paramref name="bundle"/> is complete.</summary>
    public void BundleCompleted(Bundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        LogEvent("BundleCompleted", Parameters().Set("BundleId", bundle.Id));
    }

    /// <summary>The intro pack became complete.</summary>
    public void TutorialCompleted() => LogEvent("TutorialCompleted", null);

    /// <summary>The total of completed levels became <see cref="TOTAL_LEVELS_COMPLETED_FOR_REGISTRATION"/>.</summary>
    public void RegistrationCompleted() => LogEvent("RegistrationCompleted", null);

    #endregion

    #region Timed events

    /// <summary>A level was loaded for play: begins "LevelPlayed" with its pack and level number.</summary>
    public void StartLevelPlayed(PlayerLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        BeginLogEvent(LEVEL_PLAYED_EVENT, Parameters().Set("PackId", level.Pack.ResourceID).Set("LevelId", level.Level.Index + 1));
    }

    /// <summary>The level was left or unloaded: ends "LevelPlayed" with how it ended and the hints used in it.</summary>
    public void EndLevelPlayed(PlayerLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        EndLogEvent(LEVEL_PLAYED_EVENT, Parameters()
            .Set("CompletionMethod", level.Completed ? "Completed" : "Incomplete")
            .Set("HintsUsed", level.HintsUsed));
    }

    /// <summary>The root object's review question appeared.</summary>
    public void StartReviewPrompt(string entryPoint) => BeginLogEvent(REVIEW_PROMPT_EVENT, Parameters().Set("EntryPoint", entryPoint));

    /// <summary>The review question was answered: <paramref name="reviewed"/> 1 when the player went to review, else 0.</summary>
    public void EndReviewPrompt(int reviewed) => EndLogEvent(REVIEW_PROMPT_EVENT, Parameters().Set("Reviewed", reviewed));

    #endregion

    #region User properties

    /// <summary>Sets the user property "Reviewed" from the review settings.</summary>
    public void UpdateReviewedProperty()
    {
        var game = Game.Instance;
        SetUserProperty(REVIEWED_PROPERTY, ReviewedValue(game.ReviewClicked, game.NeverShowReviewDialog, game.ReviewsRequested));
    }

    /// <summary>"ReviewClicked", else "NeverShow", else "Attempt_N" for N review requests above 0, else "NeverAttempted".</summary>
    public static string ReviewedValue(bool reviewClicked, bool neverShow, int reviewsRequested) =>
        reviewClicked ? "ReviewClicked"
        : neverShow ? "NeverShow"
        : reviewsRequested > 0 ? "Attempt_" + reviewsRequested.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : "NeverAttempted";

    #endregion
}
