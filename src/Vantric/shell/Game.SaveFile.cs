namespace Vantric.Shell;

using Vantric.Content;

// The saved game. Reading, writing and resetting live in SaveFile; the root object forwards to it
// and hears progress events from the packs. Every save's mode reaches SaveFile.CloudStep, which is
// the root object's CloudStep (Game.Cloud.cs).
public sealed partial class Game : IPackProgressEvents
{
    /// <summary>The save file of this game, made at start-up with the managers.</summary>
    public SaveFile SaveFile { get; private set; } = null!;

    private void CreateSaveFile()
    {
        SaveFile = new SaveFile(Engine.DataFolder, PackManager, () => HintManager.Hints, h => HintManager.Hints = h, () => DefaultHints)
        {
            CloudStep = CloudStep,
        };
        PackManager.ProgressEvents = this;
    }

    /// <summary>Reads the save file and applies it to the packs, the daily pack and the hint balance (start-up).</summary>
    public void LoadFromFile() => SaveFile.LoadFromFile();

    /// <summary>Writes the save file; <paramref name="mode"/> says what the cloud does with it.</summary>
    public void Save(CLOUD_SAVE_MODE mode) => SaveFile.Save(mode);

    /// <summary>Sets an unreadable save file aside under the next free numbered name and loads again.</summary>
    public void LoadWasCorrupted(string fileName) => SaveFile.LoadWasCorrupted(fileName);

    /// <summary>Applies a saved record to the packs, the daily pack and the hint balance.</summary>
    public void UpdateFromData(GameData data) => SaveFile.UpdateFromData(data);

    /// <summary>Clears the progress of every pack (the daily pack keeps its own), saves, and reports it.</summary>
    public void ResetProgress()
    {
        SaveFile.ResetProgress();
        PageManager?.NavigateBackToMenu();
        AnalyticsManager.ResetProgress(ResetCount);
        ResetCount = HintManager.SaturatingAdd(ResetCount, 1);
    }

    /// <summary>Clears every pack and the daily pack with its streaks (debug page), and saves.</summary>
    public void ResetAllProgress()
    {
        SaveFile.ResetAllProgress();
        PageManager?.NavigateBackToMenu();
    }

    /// <summary>The cloud client finished starting: the first session's sync runs now, unless sync is off.</summary>
    public void OnCloudInitializeComplete()
    {
        // A folder chosen on the command line is a sign-in: its progress is offered at once.
        if (Cloud.FolderNewlyChosen && Cloud.IsSignedIn) AskCloudQuestionAfterNextSync();
        if (CloudSyncMode != CLOUD_SYNC_MODE.OFF) Save(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS);
        else OpenAchievementsIfAsked();
    }

    void IPackProgressEvents.PackCompleted(Pack pack) => AnalyticsManager.PackCompleted(pack);
    void IPackProgressEvents.BundleCompleted(Bundle bundle) => AnalyticsManager.BundleCompleted(bundle);
    void IPackProgressEvents.TutorialCompleted() => AnalyticsManager.TutorialCompleted();
    void IPackProgressEvents.RegistrationCompleted() => AnalyticsManager.RegistrationCompleted();
    void IPackProgressEvents.LevelProgressChanged(Pack pack)
    {
        if (pack is DailyPack) AchievementUtil.UpdateDailyStreak();
        else
        {
            if (pack.Bundle != null) AchievementUtil.UpdateBundle(pack.Bundle);
            AchievementUtil.UpdateLevelProgress();
        }
    }
    void IPackProgressEvents.WinRecorded() => Save(CLOUD_SAVE_MODE.SYNC);
    void IPackProgressEvents.LevelOpened() => Save(CLOUD_SAVE_MODE.NONE);
}
