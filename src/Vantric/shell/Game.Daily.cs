using System.Globalization;

namespace Vantric.Shell;

// The texts of the daily puzzle: a name for the day of the week and the date, shown on the menu's
// daily button and as the title of a daily level.
public sealed partial class Game
{
    /// <summary>The pattern of <see cref="DailyDate(DateTime)"/>: full month name, day without a leading zero, four-digit year.</summary>
    public const string DAILY_DATE_FORMAT = "MMMM d, yyyy";

    // Indexed by DayOfWeek, Sunday first.
    private static readonly string[] _dailyDayNames =
    [
        "Sunday Funday",
        "Music Monday",
        "Tasty Tuesday",
        "Worldwide Wednesday",
        "Thinker Thursday",
        "Film Friday",
        "Superstar Saturday",
    ];

    /// <summary>The name of the daily puzzle's day ("Music Monday"); a date with tick count 0 stands for now, local time.</summary>
    public static string DailyDay(DateTime date) => _dailyDayNames[(int)OrNow(date).DayOfWeek];

    /// <summary>
    /// The daily puzzle's date ("January 27, 2019"), month names in the player's language: the
    /// culture the platform gives the process. A date with tick count 0 stands for now, local time.
    /// </summary>
    public static string DailyDate(DateTime date) => DailyDate(date, CultureInfo.CurrentCulture);

    /// <summary>The daily puzzle's date with the month names of <paramref name="culture"/>.</summary>
    public static string DailyDate(DateTime date, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return OrNow(date).ToString(DAILY_DATE_FORMAT, culture);
    }

    private static DateTime OrNow(DateTime date) => date.Ticks == 0 ? DateTime.Now : date;
}
