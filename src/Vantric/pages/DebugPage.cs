using Vantric.Shell;

namespace Vantric.Pages;

/// <summary>
/// The developer switches: previous/next buttons on the game page, the solutions, the level
/// timer; filling or clearing all progress, a rewarded video and set daily streaks. Reached only
/// through the settings page's debug entries.
/// </summary>
public sealed class DebugPage : Page
{
    // Reached from the settings page: a gear here would lead where the player already is.
    public DebugPage() => ShowSettingsButton = false;

    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Debug";

    /// <summary>The streak lengths the page offers a button for.</summary>
    public static readonly int[] STREAK_LENGTHS = [1, 7, 30, 100, 365];

    /// <summary>Title of the note after a streak was set.</summary>
    public const string STREAK_SET_TITLE = "Daily Streak Set";
    /// <summary>Body of that note; {0} is the length.</summary>
    public const string STREAK_SET_BODY = "Daily Streak Set to {0}";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    public SettingsButton? NavButtonsContainer { get; set; }
    public SettingsButton? ShowSolutionsContainer { get; set; }
    public SettingsButton? ShowGameTimerContainer { get; set; }

    private static Game Game => Game.Instance;

    protected override void Start() => UpdateButtonState();

    /// <summary>Shows the root object's debug values on the switches.</summary>
    public void UpdateButtonState()
    {
        var game = Game;
        if (NavButtonsContainer != null) NavButtonsContainer.On = game.EnablePrevNextButtons;
        if (ShowSolutionsContainer != null) ShowSolutionsContainer.On = game.DebugShowSolutions;
        if (ShowGameTimerContainer != null) ShowGameTimerContainer.On = game.ShowGameTimer;
    }

    /// <summary>Previous/next buttons on the game page, until the game restarts.</summary>
    public void OnToggleNavButtons()
    {
        Game.EnablePrevNextButtons = !Game.EnablePrevNextButtons;
        UpdateButtonState();
    }

    /// <summary>The game page's solution display, until the game restarts.</summary>
    public void OnToggleShowSolutions()
    {
        Game.DebugShowSolutions = !Game.DebugShowSolutions;
        UpdateButtonState();
    }

    /// <summary>The level timer (a stored setting).</summary>
    public void OnToggleShowGameTimer()
    {
        Game.ShowGameTimer = !Game.ShowGameTimer;
        UpdateButtonState();
    }

    /// <summary>
    /// Marks every level but the last of every pack solved in 15 minutes, raises each pack's
    /// level-count mark to match, saves with a sync and returns to the menu. Levels are loaded for
    /// it and unloaded again, except the current pack's.
    /// </summary>
    public void OnFillLevelProgress()
    {
        var game = Game;
        var packs = game.PackManager;
        foreach (var pack in packs.Packs)
        {
            pack.LoadLevels();
            int count = pack.LevelCount;
            var levels = pack.Levels;
            for (int i = 0; i < count - 1; i++) pack.SetLevelComplete(levels != null ? levels[i].Index : i, SettingsPage.DEBUG_LEVEL_TIME);
            if (count >= 2) pack.Preview = Math.Max(pack.Preview, count - 1);
        }
        foreach (var pack in packs.Packs)
            if (pack != packs.CurrentPack) pack.UnloadLevels();
        game.Save(CLOUD_SAVE_MODE.SYNC);
        game.PageManager?.NavigateBackToMenu();
        game.PlayBackEffect();
    }

    /// <summary>Clears every pack and the daily pack with its streaks.</summary>
    public void OnResetAllProgress() => Game.ResetAllProgress();

    /// <summary>Plays a rewarded video with no reward (or explains that none is available).</summary>
    public void OnShowRewardedVideo() => Game.Instance.AdManager.ShowRewardedVideo(null);

    /// <summary>
    /// Gives the daily pack a streak of <paramref name="length"/>: today's puzzle is brought up,
    /// and unless the streak is already that long the daily progress is replaced by the
    /// <paramref name="length"/> days before today, saved, and a note says so.
    /// </summary>
    public void OnSetDailyStreak(int length)
    {
        var game = Game;
        var daily = game.PackManager.DailyPack;
        if (daily == null) return;
        daily.UpdateDate(DateTime.Now, false);
        if (daily.CalculateCurrentStreak() == length) return;
        daily.ResetProgress();
        for (int day = daily.CurrentDay - 1; day >= daily.CurrentDay - length; day--) daily.SetLevelComplete(day, SettingsPage.DEBUG_LEVEL_TIME);
        daily.CalculateCurrentStreak();
        game.Save(CLOUD_SAVE_MODE.RESET_DAILY);
        game.PopupManager?.Notification(STREAK_SET_TITLE, string.Format(System.Globalization.CultureInfo.InvariantCulture, STREAK_SET_BODY, length), "OK");
    }
}
