using System.Globalization;

namespace Vantric.Statistics;

/// <summary>
/// The short text a solved daily puzzle shares: "Vantric · Music Monday · January 4, 2027 ·
/// solved in 1:42 · no hints · 5-day streak". It names no answer, so it spoils nothing.
/// </summary>
public static class DailyShare
{
    /// <summary>What stands between the parts.</summary>
    public const string SEPARATOR = " · ";

    /// <summary>
    /// The text for the puzzle of <paramref name="date"/> solved in <paramref name="timeMs"/>
    /// (0 or less: no time known) with <paramref name="hints"/> hints, on a streak of
    /// <paramref name="streak"/> days; the date's month in <paramref name="culture"/>.
    /// </summary>
    public static string Text(DateTime date, int timeMs, int hints, int streak, CultureInfo culture)
    {
        var parts = new List<string>(6)
        {
            Vantric.Shell.Game.AppDisplayName,
            Vantric.Shell.Game.DailyDay(date),
            Vantric.Shell.Game.DailyDate(date, culture),
            timeMs > 0 ? "solved in " + StatisticsSummary.FormatTime(timeMs) : "solved",
            hints <= 0 ? "no hints" : hints == 1 ? "1 hint" : hints.ToString(CultureInfo.InvariantCulture) + " hints",
        };
        if (streak > 0) parts.Add(streak.ToString(CultureInfo.InvariantCulture) + "-day streak");
        return string.Join(SEPARATOR, parts);
    }
}
