using Vantric.Content;
using Vantric.Platform.Cloud;
using Vantric.Popups;

namespace Vantric.Shell;

using Vantric.Engine;

// Cloud sync: the cloud step of every save, applying a finished sync, signing in, and the two
// questions that offer cloud sync and the sign-in for achievements.
public sealed partial class Game
{
    public const string CLOUD_SYNC_TITLE = "Enable Cloud Sync?";
    public const string CLOUD_SYNC_LOCAL_BODY = "Would you like to sign in to a cloud folder to sync your game progress?";
    public const string CLOUD_SYNC_CLOUD_BODY = "There\u2019s more level progress saved in the cloud. Would you like to sync with the cloud?";
    public const string ACHIEVEMENT_SIGN_IN_TITLE = "Get Achievements?";
    public const string ACHIEVEMENT_SIGN_IN_BODY = "You\u2019ve earned an achievement! Would you like to sign in to a cloud folder?";
    /// <summary>Completed levels a player needs (more than this) before being asked to sign in for achievements.</summary>
    public const int ACHIEVEMENT_PROMPT_LEVELS = 9;

    /// <summary>The result of the last cloud merge.</summary>
    public CloudSyncResult LastCloudSyncResult { get; set; }

    /// <summary>Whether the cloud client exists (it is made at start-up).</summary>
    public bool HasCloud => _cloud != null;

    /// <summary>
    /// Counts progress resets. A sync gathered before a reset would bring the erased progress back
    /// when it completes, so such a sync is dropped.
    /// </summary>
    public int CloudResetGeneration { get; private set; }

    /// <summary>The eighteen achievements with their service ids and texts ("Config/Achievements.json").</summary>
    public AchievementConfig Achievements { get; private set; } = null!;

    /// <summary>Opens the achievements view once the start-up's sync has reported them (<c>--achievements</c>).</summary>
    public bool OpenAchievementsAtStart { get; set; }

    private void CreateCloudClient()
    {
        // The folder chooser is attached to the game window, so it cannot fall behind it.
        _cloud ??= new CloudClient(Engine.Settings, Engine.DataFolder, Engine.MainThread,
            new DesktopFolderChooser(parentWindow: Vantric.Desktop.DesktopHost.X11WindowId), commandLineFolder: CloudDirectory);
        _cloud.Notify ??= (title, body) => PopupManager?.Notification(title, body, "OK");
        _cloud.ShowAchievementsView ??= () => { if (PopupManager != null) PopupContentAchievements.Open(PopupManager, Achievements, _cloud); };
        Achievements = AchievementConfig.Load(Engine.Resources);
        AchievementUtil.HasUnlockedAchievement = false;
    }

    /// <summary>The cloud step of a save with <paramref name="mode"/>, run on the freshly gathered record before the file is written.</summary>
    public void CloudStep(GameData data, CLOUD_SAVE_MODE mode)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool off = CloudSyncMode == CLOUD_SYNC_MODE.OFF;
        switch (mode)
        {
            case CLOUD_SAVE_MODE.SYNC: data.SyncCloudProgress(true, OnSyncComplete); break;
            case CLOUD_SAVE_MODE.SYNC_DOWN_ONLY: data.SyncCloudProgress(false, OnSyncComplete); break;
            case CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS: data.SyncCloudProgress(true, OnSyncCompleteUpdateAchievements); break;
            case CLOUD_SAVE_MODE.RESET:
                CloudResetGeneration++;
                if (!off) data.ResetCloudProgress();
                else CloudResetPending = true;
                if (CloudSyncMode == CLOUD_SYNC_MODE.ON) CloudSyncMode = CLOUD_SYNC_MODE.AUTO;
                break;
            case CLOUD_SAVE_MODE.RESET_ALL:
                CloudResetGeneration++;
                if (!off) data.ResetAllCloudProgress();
                else CloudResetPending = true;
                if (CloudSyncMode == CLOUD_SYNC_MODE.ON) CloudSyncMode = CLOUD_SYNC_MODE.AUTO;
                break;
            case CLOUD_SAVE_MODE.RESET_DAILY:
                CloudResetGeneration++;
                if (!off) data.ResetDailyProgress();
                break;
        }
    }

    /// <summary>
    /// A sync finished: its merged records are applied, the result kept, the current page laid out
    /// again and, unless sync is off, the merged state written to the file.
    /// <para>The merged records are added on top of the game's state as it is now, not put in its
    /// place (<see cref="Pack.MergeProgressData"/>): levels won, better times and levels opened
    /// while the sync was in flight stay. The hint balance and the daily streaks are not part of
    /// the cloud, so the live values stay as they are.</para>
    /// </summary>
    public void OnSyncComplete(GameData data, CloudSyncResult result)
    {
        if (!ApplySync(data, result)) return;
        SaveMerged();
        AskAfterPlayersSync();
    }

    /// <summary>
    /// A sync with achievements finished: applied as <see cref="OnSyncComplete"/>, then every
    /// achievement is reported, and only then the file written, since reporting them recomputes
    /// the daily best streak that the file keeps.
    /// </summary>
    public void OnSyncCompleteUpdateAchievements(GameData data, CloudSyncResult result)
    {
        bool applied = ApplySync(data, result);
        AchievementUtil.UpdateAll();
        if (applied)
        {
            SaveMerged();
            AskAfterPlayersSync();
        }
        OpenAchievementsIfAsked();
    }

    // The merged records on top of the game's state; false for a sync from before a reset.
    private bool ApplySync(GameData data, CloudSyncResult result)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.ResetGeneration != CloudResetGeneration) return false;
        foreach (var record in data.PackProgress)
            PackManager.GetPackByID(record.ResourceId)?.MergeProgressData(record, data.CapturedLastPlayedLevel(record.ResourceId));
        if (data.DailyPackProgress != null && PackManager.DailyPack is { } daily)
            daily.MergeProgressData(data.DailyPackProgress, data.CapturedDailyLastPlayedLevel);
        LastCloudSyncResult = result;
        PageManager?.CurrentPage?.OnCloudData();
        return true;
    }

    private void SaveMerged()
    {
        if (CloudSyncMode != CLOUD_SYNC_MODE.OFF) Save(CLOUD_SAVE_MODE.NONE);
    }

    /// <summary>
    /// A reset of progress happened while sync was off, so the cloud still holds what was erased.
    /// Until the player answers the cloud question, switching sync on only uploads: the old
    /// progress can come back through that question, never by itself.
    /// </summary>
    public bool CloudResetPending
    {
        get => Settings.GetInt(CLOUD_RESET_PENDING_KEY, 0) != 0;
        set => StoreInt(CLOUD_RESET_PENDING_KEY, value ? 1 : 0);
    }

    /// <summary>Settings key of <see cref="CloudResetPending"/>.</summary>
    public const string CLOUD_RESET_PENDING_KEY = "CloudResetPending";

    /// <summary>
    /// The sync mode that switching sync on gives: on, or automatic (upload only, the cloud's
    /// progress offered by the question) while a reset made with sync off is pending.
    /// </summary>
    public CLOUD_SYNC_MODE SyncModeWhenSwitchedOn => CloudResetPending ? CLOUD_SYNC_MODE.AUTO : CLOUD_SYNC_MODE.ON;

    // The player just signed in or switched sync on: when the sync that follows finds progress in
    // the cloud, the question is asked at once rather than whenever the packs page is next shown.
    private bool _askAfterSync;

    /// <summary>Asks the cloud question after the next sync that completes, when it is due (a sign-in or switch by the player).</summary>
    public void AskCloudQuestionAfterNextSync() => _askAfterSync = true;

    private void AskAfterPlayersSync()
    {
        if (!_askAfterSync) return;
        _askAfterSync = false;
        if (ShouldPromptCloudSync() && LastCloudSyncResult.HasCloudOnlyProgress && PopupManager is { TopPopup: null }) PromptCloudSync();
    }

    private void OpenAchievementsIfAsked()
    {
        if (!OpenAchievementsAtStart) return;
        OpenAchievementsAtStart = false;
        Cloud.ShowAchievements();
    }

    /// <summary>The answer of a sign-in the game asked for: on success sign-in becomes automatic and the game syncs with achievements.</summary>
    public void OnCloudSignIn(bool success)
    {
        if (!success)
        {
            CloudLogin = CLOUD_LOGIN_MODE.AUTO;
            return;
        }
        CloudLogin = CLOUD_LOGIN_MODE.ON;
        // A folder that already holds progress is offered (or, with sync on, loaded) right away.
        AskCloudQuestionAfterNextSync();
        Save(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS);
    }

    /// <summary>Whether the cloud question is due: sync is automatic and the last sync found progress on one side only.</summary>
    public bool ShouldPromptCloudSync() =>
        CloudSyncMode == CLOUD_SYNC_MODE.AUTO && (LastCloudSyncResult.HasLocalOnlyProgress || LastCloudSyncResult.HasCloudOnlyProgress);

    /// <summary>
    /// Whether to ask for the sign-in for achievements: an achievement was found complete in this
    /// run, the player was never asked, is not signed in and has completed more than nine levels.
    /// </summary>
    public bool ShouldPromptAchievementSignIn() =>
        AchievementUtil.HasUnlockedAchievement && !AchievementLoginPrompted && !Cloud.IsSignedIn
        && PackManager.TotalCompletedLevels > ACHIEVEMENT_PROMPT_LEVELS;

    /// <summary>Asks whether to switch cloud sync on (nothing when the last sync found nothing to offer). Returns the popup, if one opened.</summary>
    public Popup? PromptCloudSync()
    {
        string? body = LastCloudSyncResult.HasLocalOnlyProgress ? CLOUD_SYNC_LOCAL_BODY
            : LastCloudSyncResult.HasCloudOnlyProgress ? CLOUD_SYNC_CLOUD_BODY : null;
        if (body == null || PopupManager == null) return null;
        var popup = PopupManager.YesOrNo(CLOUD_SYNC_TITLE, body, "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: false);
        popup.OnDismiss += data =>
        {
            switch (data.ExitCode)
            {
                case PopupManager.NO_OPTION:
                    CloudSyncMode = CLOUD_SYNC_MODE.OFF;
                    break;
                case PopupManager.YES_OPTION:
                    // The player asked for the cloud's progress: a reset made while sync was off no longer holds it back.
                    CloudResetPending = false;
                    CloudSyncMode = CLOUD_SYNC_MODE.ON;
                    PlayForwardEffect();
                    SyncOrSignIn();
                    break;
                default:
                    PlayBackEffect();
                    break;
            }
        };
        return popup;
    }

    /// <summary>Asks whether to sign in for achievements; either answer is remembered, so it is asked once. Returns the popup.</summary>
    public Popup? PromptAchievementSignIn()
    {
        if (PopupManager == null) return null;
        var popup = PopupManager.YesOrNo(ACHIEVEMENT_SIGN_IN_TITLE, ACHIEVEMENT_SIGN_IN_BODY, "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: false);
        popup.OnDismiss += data =>
        {
            switch (data.ExitCode)
            {
                case PopupManager.NO_OPTION:
                    AchievementLoginPrompted = true;
                    break;
                case PopupManager.YES_OPTION:
                    AchievementLoginPrompted = true;
                    PlayForwardEffect();
                    SyncOrSignIn();
                    break;
                default:
                    PlayBackEffect();
                    break;
            }
        };
        return popup;
    }

    // A signed-in player syncs now; otherwise the sign-in's answer decides (OnCloudSignIn).
    private void SyncOrSignIn()
    {
        if (Cloud.IsSignedIn) Save(CLOUD_SAVE_MODE.SYNC);
        else Cloud.SignIn(false, OnCloudSignIn);
    }
}
