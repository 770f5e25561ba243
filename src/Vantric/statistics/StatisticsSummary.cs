using Vantric.Content;

namespace Vantric.Statistics;

/// <summary>How a day shows on the streak calendar.</summary>
public enum DayMark
{
    /// <summary>Before the first day played, after today, or today not yet solved.</summary>
    NONE,
    SOLVED,
    SOLVED_WITH_HINTS,
    /// <summary>A day between the first day played and today that was not solved.</summary>
    MISSED,
}

/// <summary>One bundle's bar: levels solved against its size, and the hints used in it.</summary>
public readonly record struct BundleFigures(string Name, int Color, int Solved, int Size, int Hints);

/// <summary>Best and median solving time of the levels of one difficulty (milliseconds; 0 when none has a time).</summary>
public readonly record struct DifficultyFigures(string Difficulty, int Timed, int BestMs, int MedianMs);

/// <summary>One bar of the solve-time histogram: the times from <see cref="FromMs"/> up to (not including) the next bar's.</summary>
public readonly record struct HistogramBar(string Label, int FromMs, int Count);

/// <summary>
/// The figures of the statistics page, read from the packs' progress, the daily pack and the
/// statistics file in one pass. Only the calendar marks are asked for day by day, so a history of
/// thousands of days costs a lookup per shown day, not a pass over every day.
/// </summary>
public sealed class StatisticsSummary
{
    /// <summary>The difficulties the times are grouped by, easiest first.</summary>
    public static readonly string[] DIFFICULTIES = [PackCatalogue.BUNDLE_DIFFICULTY_EASY, PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM, PackCatalogue.BUNDLE_DIFFICULTY_HARD];

    /// <summary>The histogram's lower bounds in milliseconds, with their labels.</summary>
    public static readonly (int FromMs, string Label)[] HISTOGRAM_BINS =
    [
        (0, "<30s"), (30_000, "30s"), (60_000, "1m"), (120_000, "2m"), (180_000, "3m"), (300_000, "5m"), (600_000, "10m+"),
    ];

    private IReadOnlyDictionary<int, LevelSaveData> _days = new Dictionary<int, LevelSaveData>();
    private IReadOnlyCollection<int> _dailiesWithHints = Array.Empty<int>();

    public List<BundleFigures> Bundles { get; } = new();
    public int TotalSolved { get; private set; }
    public int TotalLevels { get; private set; }
    public List<DifficultyFigures> Difficulties { get; } = new();
    public List<HistogramBar> Histogram { get; } = new();
    /// <summary>Hints used everywhere (the daily puzzles included).</summary>
    public int TotalHints { get; private set; }
    /// <summary>Hints used on daily puzzles.</summary>
    public int DailyHints { get; private set; }
    public int FilmsWatched { get; private set; }
    public long PlayMilliseconds { get; private set; }

    public int CurrentStreak { get; private set; }
    public int BestStreak { get; private set; }
    public int DailiesSolved { get; private set; }
    /// <summary>The day the calendar ends on (the daily pack's day).</summary>
    public int Today { get; private set; }
    /// <summary>The first day solved, or <see cref="Today"/> when none is.</summary>
    public int FirstDay { get; private set; }
    /// <summary>Today's best time, 0 when today is not solved with a time.</summary>
    public int TodayMs { get; private set; }
    /// <summary>The median of the other days' times, 0 when no other day has one.</summary>
    public int MedianDailyMs { get; private set; }

    /// <summary>
    /// Reads the figures of <paramref name="packs"/> and of <paramref name="file"/> (null: the
    /// saved game alone). <paramref name="today"/> is the calendar's last day; the daily pack's
    /// loaded day when not given.
    /// </summary>
    public static StatisticsSummary Read(PackManager packs, StatisticsFile? file, int? today = null)
    {
        ArgumentNullException.ThrowIfNull(packs);
        var s = new StatisticsSummary();
        var times = new List<int>[DIFFICULTIES.Length];
        for (int i = 0; i < times.Length; i++) times[i] = new List<int>();
        var bins = new int[HISTOGRAM_BINS.Length];

        foreach (var bundle in packs.Bundles)
        {
            int d = Array.IndexOf(DIFFICULTIES, bundle.Difficulty);
            int hints = 0;
            foreach (var pack in bundle.Packs)
            {
                if (file != null) hints = Add(hints, file.HintsIn(pack.ResourceID));
                foreach (var (id, level) in pack.LevelDataById)
                {
                    // A record may name levels the pack no longer has; those count nowhere.
                    if (id < 0 || id >= pack.LevelCount || level.BestTime <= 0) continue;
                    if (d >= 0) times[d].Add(level.BestTime);
                    bins[Bin(level.BestTime)]++;
                }
            }
            s.Bundles.Add(new BundleFigures(bundle.Name, bundle.Color, bundle.CompletedCount, bundle.LevelCount, hints));
            s.TotalSolved += bundle.CompletedCount;
            s.TotalLevels += bundle.LevelCount;
        }
        for (int i = 0; i < DIFFICULTIES.Length; i++)
        {
            var list = times[i];
            list.Sort();
            s.Difficulties.Add(new DifficultyFigures(DIFFICULTIES[i], list.Count, list.Count > 0 ? list[0] : 0, Median(list)));
        }
        for (int i = 0; i < bins.Length; i++) s.Histogram.Add(new HistogramBar(HISTOGRAM_BINS[i].Label, HISTOGRAM_BINS[i].FromMs, bins[i]));

        if (file != null)
        {
            s.TotalHints = file.TotalHints;
            s.FilmsWatched = file.FilmsWatched;
            s.PlayMilliseconds = file.PlayMilliseconds;
            s._dailiesWithHints = file.DailiesWithHints;
        }

        var daily = packs.DailyPack;
        int day = today ?? daily?.CurrentDay ?? 0;
        if (day <= 0) day = DailyPack.DayNumber(DateTime.Now);
        s.Today = day;
        s.FirstDay = day;
        if (daily != null)
        {
            s._days = daily.LevelDataById;
            if (file != null) s.DailyHints = file.HintsIn(daily.ResourceID);
            s.CurrentStreak = daily.PeekCurrentStreak();
            s.BestStreak = Math.Max(daily.BestStreak, s.CurrentStreak);
            var others = new List<int>();
            foreach (var (d, level) in daily.LevelDataById)
            {
                // A clock set back leaves days ahead of today, and a save may name days before the
                // first puzzle: neither is shown.
                if (d > day || d < DailyPack.PACK_DAY_ONE_NUMBER) continue;
                s.DailiesSolved++;
                if (d < s.FirstDay) s.FirstDay = d;
                if (d == day) s.TodayMs = Math.Max(0, level.BestTime);
                else if (level.BestTime > 0) others.Add(level.BestTime);
            }
            others.Sort();
            s.MedianDailyMs = Median(others);
        }
        return s;
    }

    /// <summary>How <paramref name="day"/> shows on the calendar.</summary>
    public DayMark MarkOf(int day)
    {
        if (day < FirstDay || day > Today) return DayMark.NONE;
        if (_days.ContainsKey(day)) return _dailiesWithHints.Contains(day) ? DayMark.SOLVED_WITH_HINTS : DayMark.SOLVED;
        return day == Today ? DayMark.NONE : DayMark.MISSED;
    }

    /// <summary>The histogram bar a time falls in.</summary>
    public static int Bin(int ms)
    {
        int bin = 0;
        for (int i = 1; i < HISTOGRAM_BINS.Length; i++) if (ms >= HISTOGRAM_BINS[i].FromMs) bin = i;
        return bin;
    }

    /// <summary>The median of sorted times: the middle one, or the mean of the two middle ones (rounded down); 0 for none.</summary>
    public static int Median(List<int> sorted)
    {
        int n = sorted.Count;
        if (n == 0) return 0;
        if (n % 2 == 1) return sorted[n / 2];
        return (int)(((long)sorted[n / 2 - 1] + sorted[n / 2]) / 2);
    }

    /// <summary>A time as the page shows it: "1:42", "12:05", "1:02:09".</summary>
    public static string FormatTime(long ms)
    {
        long seconds = Math.Max(0, ms) / 1000;
        long h = seconds / 3600, m = seconds / 60 % 60, sec = seconds % 60;
        return h > 0 ? $"{h}:{m:00}:{sec:00}" : $"{m}:{sec:00}";
    }

    /// <summary>A long span as the page shows it: "45 min", "3 h 05 min".</summary>
    public static string FormatDuration(long ms)
    {
        long minutes = Math.Max(0, ms) / 60_000;
        return minutes < 60 ? $"{minutes} min" : $"{minutes / 60} h {minutes % 60:00} min";
    }

    private static int Add(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}
