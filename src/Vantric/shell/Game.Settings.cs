using System.Globalization;
using Vantric.Device;

namespace Vantric.Shell;

using Vantric.Engine.Storage;

// The user settings: read once at start-up into the cache below; every setter writes its key and
// flushes the store at once, so a crash never loses a choice. Booleans are stored as 0 or 1.
public sealed partial class Game
{
    public const string SOUND_SETTING_KEY = "SoundSetting";
    public const string MUSIC_SETTING_KEY = "MusicSetting";
    public const string HAPTICS_SETTING_KEY = "HapticsSetting";
    public const string SHOW_GAME_TIMER_KEY = "ShowGameTimer";
    public const string CLOUD_LOGIN_KEY = "CloudLoginSettings";
    public const string CLOUD_SYNC_KEY = "CloudSyncSettings";
    public const string ACHIEVEMENT_LOGIN_PROMPTED_KEY = "AchievementLoginPromptedSettings";
    public const string SESSION_COUNT_KEY = "SessionCountKey";
    public const string REVIEWS_REQUESTED_KEY = "ReviewsRequestedKey";
    public const string NEVER_SHOW_REVIEW_DIALOG_KEY = "NeverShowReviewDialogKey";
    public const string REVIEW_CLICKED_KEY = "ReviewClicked";
    public const string RESET_COUNT_KEY = "ResetCount";
    public const string INSTALL_DATE_KEY = "InstallDate";
    public const string HAS_WATCHED_REWARDED_FOR_HINT_KEY = "HasWatchedRewardedForHint";
    public const string REDUCE_MOTION_KEY = "ReduceMotion";

    private bool _soundEnabled = true;
    private bool _musicEnabled = true;
    private bool _showGameTimer;
    private CLOUD_LOGIN_MODE _cloudLogin;
    private CLOUD_SYNC_MODE _cloudSyncMode;
    private bool _achievementLoginPrompted;
    private int _sessionCount;
    private int _reviewsRequested;
    private bool _neverShowReviewDialog;
    private bool _reviewClicked;
    private int _resetCount;
    private DateTime _installDate;
    private bool _hasWatchedRewardedForHint;

    private SettingsStore Settings => Engine.Settings;

    /// <summary>Sound effects play only while this is on.</summary>
    public bool SoundEnabled { get => _soundEnabled; set { _soundEnabled = value; StoreBool(SOUND_SETTING_KEY, value); } }

    /// <summary>Music setting; callers then call <see cref="UpdateMusicPlayback"/>.</summary>
    public bool MusicEnabled { get => _musicEnabled; set { _musicEnabled = value; StoreBool(MUSIC_SETTING_KEY, value); } }

    /// <summary>Haptics; the value lives in <see cref="Haptic.IsEnabled"/>, which is false wherever haptics are unsupported.</summary>
    public bool HapticsEnabled { get => Haptic.IsEnabled; set { Haptic.IsEnabled = value; StoreBool(HAPTICS_SETTING_KEY, value); } }

    /// <summary>
    /// Reduce Motion: the backdrop's rays and motes and the decorative loops hold still. Until the
    /// player chooses, it follows the desktop's own setting.
    /// </summary>
    public bool ReduceMotion { get => Engine.ReduceMotion; set { Engine.ReduceMotion = value; StoreBool(REDUCE_MOTION_KEY, value); } }

    /// <summary>Debug setting for the level timer.</summary>
    public bool ShowGameTimer { get => _showGameTimer; set { _showGameTimer = value; StoreBool(SHOW_GAME_TIMER_KEY, value); } }

    /// <summary>Whether the game signs in to the games service by itself.</summary>
    public CLOUD_LOGIN_MODE CloudLogin { get => _cloudLogin; set { _cloudLogin = value; StoreInt(CLOUD_LOGIN_KEY, (int)value); } }

    /// <summary>Whether progress is synchronised with the cloud save.</summary>
    public CLOUD_SYNC_MODE CloudSyncMode { get => _cloudSyncMode; set { _cloudSyncMode = value; StoreInt(CLOUD_SYNC_KEY, (int)value); } }

    /// <summary>The player was asked once to sign in for achievements.</summary>
    public bool AchievementLoginPrompted
    {
        get => _achievementLoginPrompted;
        set { _achievementLoginPrompted = value; StoreBool(ACHIEVEMENT_LOGIN_PROMPTED_KEY, value); }
    }

    /// <summary>Sessions started over the app's lifetime.</summary>
    public int SessionCount { get => _sessionCount; set { _sessionCount = value; StoreInt(SESSION_COUNT_KEY, value); } }

    /// <summary>Review prompts shown over the app's lifetime.</summary>
    public int ReviewsRequested { get => _reviewsRequested; set { _reviewsRequested = value; StoreInt(REVIEWS_REQUESTED_KEY, value); } }

    /// <summary>The player asked never to be asked for a review again.</summary>
    public bool NeverShowReviewDialog
    {
        get => _neverShowReviewDialog;
        set { _neverShowReviewDialog = value; StoreBool(NEVER_SHOW_REVIEW_DIALOG_KEY, value); }
    }

    /// <summary>The player chose to review; also refreshes the analytics property "Reviewed".</summary>
    public bool ReviewClicked
    {
        get => _reviewClicked;
        set
        {
            _reviewClicked = value;
            StoreBool(REVIEW_CLICKED_KEY, value);
            AnalyticsManager?.UpdateReviewedProperty();
        }
    }

    /// <summary>How often the player reset their progress.</summary>
    public int ResetCount { get => _resetCount; set { _resetCount = value; StoreInt(RESET_COUNT_KEY, value); } }

    /// <summary>When the game first started, stored as the decimal tick count of the date.</summary>
    public DateTime InstallDate
    {
        get => _installDate;
        set
        {
            _installDate = value;
            Settings.SetString(INSTALL_DATE_KEY, value.Ticks.ToString(CultureInfo.InvariantCulture));
            Settings.Flush();
        }
    }

    /// <summary>The player has watched a rewarded video for a hint at least once.</summary>
    public bool HasWatchedRewardedForHint
    {
        get => _hasWatchedRewardedForHint;
        set { _hasWatchedRewardedForHint = value; StoreBool(HAS_WATCHED_REWARDED_FOR_HINT_KEY, value); }
    }

    /// <summary>Reads every user setting into the cache; a missing or unusable install date becomes now.</summary>
    public void LoadUserSettings()
    {
        var s = Settings;
        _soundEnabled = s.GetInt(SOUND_SETTING_KEY, 1) != 0;
        _musicEnabled = s.GetInt(MUSIC_SETTING_KEY, 1) != 0;
        Haptic.IsEnabled = s.GetInt(HAPTICS_SETTING_KEY, 1) != 0;
        _showGameTimer = s.GetInt(SHOW_GAME_TIMER_KEY, 0) != 0;
        // A mode outside the three the game knows (a hand-edited file) is the default one.
        _cloudLogin = (CLOUD_LOGIN_MODE)StoredMode(s.GetInt(CLOUD_LOGIN_KEY, (int)CLOUD_LOGIN_MODE.AUTO));
        _cloudSyncMode = (CLOUD_SYNC_MODE)StoredMode(s.GetInt(CLOUD_SYNC_KEY, (int)CLOUD_SYNC_MODE.AUTO));
        _achievementLoginPrompted = s.GetInt(ACHIEVEMENT_LOGIN_PROMPTED_KEY, 0) != 0;
        _sessionCount = s.GetInt(SESSION_COUNT_KEY, 0);
        _reviewsRequested = s.GetInt(REVIEWS_REQUESTED_KEY, 0);
        _neverShowReviewDialog = s.GetInt(NEVER_SHOW_REVIEW_DIALOG_KEY, 0) != 0;
        _reviewClicked = s.GetInt(REVIEW_CLICKED_KEY, 0) != 0;
        _resetCount = s.GetInt(RESET_COUNT_KEY, 0);
        _hasWatchedRewardedForHint = s.GetInt(HAS_WATCHED_REWARDED_FOR_HINT_KEY, 0) != 0;
        Engine.ReduceMotion = s.GetInt(REDUCE_MOTION_KEY, Engine.DesktopReducesMotion ? 1 : 0) != 0;

        if (TryParseInstallDate(s.GetString(INSTALL_DATE_KEY, ""), out var installDate)) _installDate = installDate;
        else InstallDate = DateTime.UtcNow;
    }

    /// <summary>
    /// The stored install date: the decimal tick count of a date. Empty, unparsable, zero or
    /// out-of-range text gives false, so the caller starts a new one.
    /// </summary>
    public static bool TryParseInstallDate(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrEmpty(text)
            || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
            || ticks <= 0 || ticks > DateTime.MaxValue.Ticks)
        {
            return false;
        }
        date = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }

    // AUTO (0), ON (1) or OFF (2); anything else is AUTO.
    private static int StoredMode(int stored) => stored is >= 0 and <= 2 ? stored : 0;

    private void StoreBool(string key, bool value) => StoreInt(key, value ? 1 : 0);

    private void StoreInt(string key, int value)
    {
        Settings.SetInt(key, value);
        Settings.Flush();
    }
}
