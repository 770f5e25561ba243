using Vantric.Model;

namespace Vantric.Content;

using Vantric.Engine;

/// <summary>
/// The pack of one puzzle per calendar day. It belongs to no bundle and is not counted with the
/// catalogue's packs; it never parses its whole resource, only the line of the day.
/// <para>Days are numbered from <see cref="EPOCH"/>; line 0 of the daily resource is the puzzle of
/// <see cref="PACK_DAY_ONE"/>, day <see cref="PACK_DAY_ONE_NUMBER"/>. Wins are recorded under the
/// day number, not the line index, and a streak of played days is computed from those records.</para>
/// </summary>
public sealed class DailyPack : Pack
{
    /// <summary>The origin of day numbers.</summary>
    public static readonly DateTime EPOCH = new(2001, 1, 1);

    /// <summary>The date of the first line of the daily resource.</summary>
    public static readonly DateTime PACK_DAY_ONE = new(2019, 1, 27);

    /// <summary>The day number of <see cref="PACK_DAY_ONE"/>: line index = day number − this.</summary>
    public const int PACK_DAY_ONE_NUMBER = 6600;

    /// <summary>The daily pack: index −1, colour 0, a pre-level popup and unnumbered titles.</summary>
    public DailyPack(PackResources resources, string resourceID, string name)
        : base(resources, resourceID, name, name, -1)
    {
        Color = 0;
        PreLevelPopup = true;
        EnumerateTitle = false;
    }

    /// <summary>Today's puzzle; null when there is none (no line for the day, or a blank one).</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>The line index of today's puzzle: <see cref="CurrentDay"/> − 6600.</summary>
    public int CurrentLevelIdx { get; private set; }

    /// <summary>The day number of the loaded date; 0 until the first update, so that one always loads.</summary>
    public int CurrentDay { get; private set; }

    /// <summary>The date-time given to the last update that changed the day; null before the first.</summary>
    public DateTime? LoadedDateTime { get; private set; }

    /// <summary>The number of puzzles per day.</summary>
    public int CurrentLevelsCount => 1;

    /// <summary>1 when today's puzzle is solved, else 0.</summary>
    public int CurrentLevelsCompleted => IsLevelComplete(CurrentDay) ? 1 : 0;

    /// <summary>The best streak ever computed; saved with the game.</summary>
    public int BestStreak { get; set; }

    /// <summary>The day number of the last streak computation; saved with the game.</summary>
    public int LastStreakComputedDay { get; set; }

    /// <summary>The streak found at the last computation; saved with the game.</summary>
    public int LastStreakComputed { get; set; }

    /// <summary>
    /// The day number of <paramref name="dateTime"/>: whole days since <see cref="EPOCH"/>, the
    /// time of day dropped.
    /// </summary>
    public static int DayNumber(DateTime dateTime) => (dateTime - EPOCH).Days;

    /// <summary>
    /// Moves to the puzzle of <paramref name="dateTime"/>'s day when the rule allows; returns
    /// whether the day changed.
    /// <para>A soft update (a session start) keeps an unsolved puzzle when the clock has passed
    /// into the next day, so a player is not robbed of the puzzle in hand at midnight; it ignores
    /// the same day and one day back, and follows any jump of two days or more. A hard update (the
    /// menu shown) follows every change of day, backwards too.</para>
    /// </summary>
    public bool UpdateDate(DateTime dateTime, bool softUpdate)
    {
        int cur = CurrentDay;
        int day = DayNumber(dateTime);
        if (softUpdate)
        {
            if (day == cur + 1)
            {
                if (!IsLevelComplete(cur)) return false;
            }
            else if (day >= cur - 1 && day <= cur + 1)
            {
                return false;
            }
        }
        else if (day == cur)
        {
            return false;
        }

        CurrentDay = day;
        LoadedDateTime = dateTime;
        CurrentLevelIdx = day - PACK_DAY_ONE_NUMBER;
        CurrentLevel = LoadLevel(CurrentLevelIdx);
        return true;
    }

    /// <summary>
    /// The level of one line of the daily resource, or null when the line does not exist or is
    /// blank. Only that line is read (through the resource's line index) and parsed.
    /// </summary>
    /// <remarks>A line that exists but is not a valid level line raises the level parser's error: content faults are not caught.</remarks>
    public Level? LoadLevel(int levelIndex)
    {
        if (levelIndex < 0) return null;
        if (!Resources.HasLevelResource(ResourceID))
        {
            // A missing resource means no puzzle for any day; the menu dims its button.
            Log.Error($"Daily resource \"{PackResources.PACKS_PREFIX}{ResourceID}\" is missing");
            return null;
        }
        string? piece = Resources.LoadLevelLine(ResourceID, levelIndex);
        if (string.IsNullOrWhiteSpace(piece)) return null;
        return new Level(levelIndex, piece, Color);
    }

    /// <summary>Loads nothing: the daily resource is read one day's line at a time.</summary>
    public override void LoadLevels()
    {
    }

    /// <summary>Whether there is a puzzle for the loaded day.</summary>
    public bool IsPuzzleAvailable() => CurrentLevel != null;

    /// <summary>The daily pack is complete when the loaded day is solved.</summary>
    public override bool IsPackComplete() => IsLevelComplete(CurrentDay);

    /// <summary>The daily pack holds only today's level and records wins by day: answers whether the loaded day is solved.</summary>
    public override bool IsLevelComplete(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return IsLevelComplete(CurrentDay);
    }

    /// <summary>
    /// Records a win of today's puzzle under the day number, recomputes the streak and lets the
    /// daily-streak achievement follow (through <see cref="Pack.ProgressEvents"/>, with this pack).
    /// A level that is not today's records nothing. Returns whether the progress changed; the
    /// caller saves.
    /// </summary>
    public override bool CompleteLevel(Level level, int time)
    {
        ArgumentNullException.ThrowIfNull(level);
        bool result = ReferenceEquals(level, CurrentLevel) && SetLevelComplete(CurrentDay, time);
        CalculateCurrentStreak();
        ProgressEvents?.LevelProgressChanged(this);
        return result;
    }

    /// <summary>
    /// The streak of played days up to the loaded day. Each played day adds one and each missed
    /// day between played days, or before today, takes one away (never below 0), so a missed day
    /// lowers the streak instead of ending it; today not yet played costs nothing. Days after
    /// tomorrow (a clock set back) are left out. Updates <see cref="BestStreak"/>,
    /// <see cref="LastStreakComputed"/> and <see cref="LastStreakComputedDay"/>, except when no
    /// day counts at all.
    /// </summary>
    public int CalculateCurrentStreak()
    {
        if (StreakOf(LevelDataById.Keys, LevelDataById.Count, CurrentDay) is not int result) return 0;
        BestStreak = Math.Max(BestStreak, result);
        LastStreakComputed = result;
        LastStreakComputedDay = CurrentDay;
        return result;
    }

    /// <summary>The streak <see cref="CalculateCurrentStreak"/> finds, without touching the saved streak fields (for pages that only show it).</summary>
    public int PeekCurrentStreak() => StreakOf(LevelDataById.Keys, LevelDataById.Count, CurrentDay) ?? 0;

    // The streak over ascending day numbers on day `currentDay`; null when no day counts.
    private static int? StreakOf(IEnumerable<int> ascendingDays, int count, int currentDay)
    {
        int n = count;
        if (n == 0) return null;
        var days = new int[n];
        int k = 0;
        foreach (int day in ascendingDays) days[k++] = day;

        // Wide arithmetic: the day numbers come from a save file and may be anything.
        long cur = currentDay;
        while (days[n - 1] > cur + 1)
        {
            if (n == 1) return null;
            n--;
        }

        long streak = 1;
        for (int i = 1; i < n; i++)
        {
            long gap = (long)days[i] - days[i - 1] - 1;
            streak = Math.Max(0, streak - gap) + 1;
        }
        long last = days[n - 1];
        if (cur > last) streak = Math.Max(0, streak - (cur - last - 1));
        return (int)streak; // at most the number of days, so it fits
    }

    /// <summary>Clears the streak fields and the completed days.</summary>
    public void Reset()
    {
        BestStreak = 0;
        LastStreakComputedDay = 0;
        LastStreakComputed = 0;
        ResetProgress();
    }
}
