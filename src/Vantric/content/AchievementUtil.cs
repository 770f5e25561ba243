using Vantric.Shell;

namespace Vantric.Content;

#pragma warning disable CA1707 // the game's own names

/// <summary>
/// Computes the progress of the eighteen achievements (one per bundle, five for the daily streak,
/// one for the completed levels) as (current, goal) from the progress records and reports it to
/// the games service, always as absolute values. Remembers whether any achievement was found
/// complete in this run, which lets the game offer the sign-in for achievements.
/// </summary>
public static class AchievementUtil
{
    /// <summary>Goals of "DailyStreak_0" … "DailyStreak_4".</summary>
    public static readonly double[] DAILY_STREAK_THRESHOLDS = [1, 7, 30, 100, 365];
    /// <summary>Goal of "LevelProgress_0".</summary>
    public static readonly double[] LEVEL_PROGRESS_THRESHOLDS = [10];

    public const string BUNDLE_PREFIX = "Bundle_";
    public const string DAILY_STREAK_PREFIX = "DailyStreak";
    public const string LEVEL_PROGRESS_PREFIX = "LevelProgress";

    // Per game run; a thread runs one game at a time (tests run games in parallel on their own threads).
    [ThreadStatic] private static bool _hasUnlockedAchievement;

    /// <summary>Some achievement reached its goal in this run (completions from earlier runs count once they are reported). Cleared only at start-up.</summary>
    public static bool HasUnlockedAchievement
    {
        get => _hasUnlockedAchievement;
        set => _hasUnlockedAchievement = value;
    }

    /// <summary>Reports (current, goal) for the achievement <paramref name="achievementId"/>; nothing while current is 0 or less.</summary>
    public static void UpdateAchievement(string achievementId, double current, double goal)
    {
        if (current <= 0) return;
        if (current >= goal) HasUnlockedAchievement = true;
        var game = Game.Instance;
        game.Cloud.IncrementAchievement(game.Achievements.ServiceId(achievementId), current, goal);
    }

    /// <summary>Reports <paramref name="current"/> against each threshold, as <paramref name="thresholdId"/> + "_" + its position.</summary>
    public static void UpdateThresholdAchievement(string thresholdId, double current, double[] thresholds)
    {
        ArgumentNullException.ThrowIfNull(thresholds);
        for (int i = 0; i < thresholds.Length; i++)
            UpdateAchievement(thresholdId + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), current, thresholds[i]);
    }

    /// <summary>A bundle's completed levels against its level count.</summary>
    public static void UpdateBundle(Bundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        UpdateAchievement(BUNDLE_PREFIX + bundle.Id, bundle.CompletedCount, bundle.LevelCount);
    }

    /// <summary>Every bundle of the catalogue, in order.</summary>
    public static void UpdateBundles()
    {
        foreach (var bundle in Game.Instance.PackManager.Bundles) UpdateBundle(bundle);
    }

    /// <summary>The daily pack's best streak against the five streak goals.</summary>
    public static void UpdateDailyStreak()
    {
        var daily = Game.Instance.PackManager.DailyPack;
        UpdateThresholdAchievement(DAILY_STREAK_PREFIX, daily?.BestStreak ?? 0, DAILY_STREAK_THRESHOLDS);
    }

    /// <summary>All completed levels against the level-progress goal.</summary>
    public static void UpdateLevelProgress() =>
        UpdateThresholdAchievement(LEVEL_PROGRESS_PREFIX, Game.Instance.PackManager.TotalCompletedLevels, LEVEL_PROGRESS_THRESHOLDS);

    /// <summary>The goal of the achievement <paramref name="achievementId"/> as it would be reported now (0 for an id the game does not have).</summary>
    public static double Goal(string achievementId)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        if (achievementId.StartsWith(BUNDLE_PREFIX, StringComparison.Ordinal))
        {
            string id = achievementId[BUNDLE_PREFIX.Length..];
            foreach (var bundle in Game.Instance.PackManager.Bundles)
                if (bundle.Id == id) return bundle.LevelCount;
            return 0;
        }
        return ThresholdGoal(achievementId, DAILY_STREAK_PREFIX, DAILY_STREAK_THRESHOLDS) ?? ThresholdGoal(achievementId, LEVEL_PROGRESS_PREFIX, LEVEL_PROGRESS_THRESHOLDS) ?? 0;
    }

    private static double? ThresholdGoal(string id, string prefix, double[] thresholds)
    {
        if (!id.StartsWith(prefix + "_", StringComparison.Ordinal)) return null;
        return int.TryParse(id.AsSpan(prefix.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)
            && i < thresholds.Length ? thresholds[i] : null;
    }

    /// <summary>Recomputes the daily streak, then reports every achievement.</summary>
    public static void UpdateAll()
    {
        Game.Instance.PackManager.DailyPack?.CalculateCurrentStreak();
        UpdateBundles();
        UpdateDailyStreak();
        UpdateLevelProgress();
    }
}
