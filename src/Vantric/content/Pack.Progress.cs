using Vantric.Model;

namespace Vantric.Content;

// Progress of a pack: its completed levels with their best times, the last level played and the
// level-count mark. Every level can be played at any time; nothing is locked.
public partial class Pack
{
    /// <summary>The level-count mark of a pack without progress, and its floor.</summary>
    public const int DEFAULT_PREVIEW = 3;

    private readonly SortedDictionary<int, LevelSaveData> _levelDataById = [];

    /// <summary>Completed levels keyed by level index (the day number for the daily pack), ascending.</summary>
    public IReadOnlyDictionary<int, LevelSaveData> LevelDataById => _levelDataById;

    /// <summary>Index of the level opened last; −1 for none.</summary>
    public int LastPlayedLevel { get; set; } = -1;

    /// <summary>Level-count mark kept with the progress; at least <see cref="DEFAULT_PREVIEW"/> once loaded from a record.</summary>
    public int Preview { get; set; } = DEFAULT_PREVIEW;

    /// <summary>Where wins are reported; set by the pack manager for every pack of its catalogue.</summary>
    public IPackProgressEvents? ProgressEvents { get; set; }

    /// <summary>Copies of the completed levels in ascending order (a new list each time).</summary>
    public List<LevelSaveData> LevelCompletionData
    {
        get
        {
            var list = new List<LevelSaveData>(_levelDataById.Count);
            foreach (var data in _levelDataById.Values) list.Add(data.Copy());
            return list;
        }
    }

    /// <summary>Completed levels, never more than the pack has (a record may hold more).</summary>
    public int CompletedCount => Math.Min(LevelCount, _levelDataById.Count);

    /// <summary>Whether the level of that index is complete.</summary>
    public bool IsLevelComplete(int levelIndex) => _levelDataById.ContainsKey(levelIndex);

    /// <summary>Whether <paramref name="level"/> is complete; the daily pack answers by its day.</summary>
    public virtual bool IsLevelComplete(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return IsLevelComplete(level.Index);
    }

    /// <summary>Every level of the pack is complete.</summary>
    public virtual bool IsPackComplete() => CompletedCount >= LevelCount;

    /// <summary>
    /// Records a solving time. A level not yet complete is added; a complete one keeps the better
    /// time. A stored "no time" (−1) is always replaced, but a recorded "no time" (0 or less) never
    /// replaces a real stored time: a best time is not lost to a completion without one.
    /// Returns whether anything changed.
    /// </summary>
    public bool SetLevelComplete(int levelIndex, int time) => Record(_levelDataById, levelIndex, time);

    // The rule of SetLevelComplete on a table of completed levels.
    private static bool Record(SortedDictionary<int, LevelSaveData> table, int levelIndex, int time)
    {
        if (table.TryGetValue(levelIndex, out var stored))
        {
            if (stored.BestTime != LevelSaveData.TIME_COMPLETED_WITHOUT_TIME)
            {
                if (time >= stored.BestTime) return false;
                if (time <= LevelSaveData.TIME_INCOMPLETE && stored.BestTime > LevelSaveData.TIME_INCOMPLETE) return false;
            }
            stored.BestTime = time;
            return true;
        }
        table.Add(levelIndex, new LevelSaveData(levelIndex, time));
        return true;
    }

    /// <summary>
    /// Applies a record's levels to a table of its own, once, so that the code a saved game's
    /// progress goes through (a sorted table keyed by level, made for this game's types and so
    /// compiled at its first use) is compiled before the real saved game is applied. Safe on any
    /// thread: it touches no pack.
    /// </summary>
    public static void WarmUpProgress(PackProgressData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var table = new SortedDictionary<int, LevelSaveData>();
        foreach (var level in data.LevelData) Record(table, level.LevelId, level.BestTime);
        foreach (var level in data.LevelData) Record(table, level.LevelId, level.BestTime - 1);
        table.Clear();
    }

    /// <summary>Records a solving time for <paramref name="level"/> by its index.</summary>
    public bool SetLevelComplete(Level level, int time)
    {
        ArgumentNullException.ThrowIfNull(level);
        return SetLevelComplete(level.Index, time);
    }

    /// <summary>
    /// Records a win of <paramref name="level"/>; reports a first completion of the pack or its
    /// bundle and lets the achievements follow. Returns whether the progress changed.
    /// </summary>
    public virtual bool CompleteLevel(Level level, int time)
    {
        bool wasComplete = IsLevelComplete(level);
        bool result = SetLevelComplete(level, time);
        if (!wasComplete)
        {
            if (IsPackComplete())
            {
                ProgressEvents?.PackCompleted(this);
                if (Bundle != null && Bundle.IsBundleComplete()) ProgressEvents?.BundleCompleted(Bundle);
            }
        }
        ProgressEvents?.LevelProgressChanged(this);
        return result;
    }

    /// <summary>
    /// Position in <see cref="Levels"/> of the first level not complete, or −1 when all are. A
    /// position, checked by each level's own index, so a skipped blank line cannot shift the answer.
    /// </summary>
    /// <exception cref="InvalidOperationException">The levels are not loaded.</exception>
    public int FirstIncompleteLevel()
    {
        var levels = _levels ?? throw new InvalidOperationException($"The levels of the {LongName} are not loaded.");
        for (int i = 0; i < levels.Count; i++)
        {
            if (!IsLevelComplete(levels[i].Index)) return i;
        }
        return -1;
    }

    /// <summary>The highest completed level index, or −1 when none is complete.</summary>
    public int LastCompleteLevel() => _levelDataById.Count == 0 ? -1 : _levelDataById.Keys.Max();

    /// <summary>
    /// Replaces the progress by a stored record (copied, so the record stays the caller's). A
    /// record listing a level twice keeps that level's better time, by the rule of <see cref="SetLevelComplete(int, int)"/>.
    /// </summary>
    public void LoadPackProgressData(PackProgressData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LastPlayedLevel = data.LastPlayedLevel;
        Preview = Math.Max(data.Previews, DEFAULT_PREVIEW);
        _levelDataById.Clear();
        foreach (var level in data.LevelData) SetLevelComplete(level.LevelId, level.BestTime);
    }

    /// <summary>
    /// Adds a record on top of the progress instead of replacing it: its levels are added, a better
    /// time replaces a worse one (by the rule of <see cref="SetLevelComplete(int, int)"/>), the mark
    /// only rises, and the record's last played level is taken only while the pack's own is still
    /// <paramref name="lastPlayedWhenGathered"/>. A cloud sync applies its merged record so, which
    /// keeps whatever the player did while the sync was in flight (a level won or opened).
    /// </summary>
    public void MergeProgressData(PackProgressData data, int lastPlayedWhenGathered)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (LastPlayedLevel == lastPlayedWhenGathered) LastPlayedLevel = data.LastPlayedLevel;
        Preview = Math.Max(Preview, Math.Max(data.Previews, DEFAULT_PREVIEW));
        foreach (var level in data.LevelData) SetLevelComplete(level.LevelId, level.BestTime);
    }

    /// <summary>Forgets the completed levels and the last played level; the mark stays.</summary>
    public void ResetProgress()
    {
        _levelDataById.Clear();
        LastPlayedLevel = -1;
    }
}
