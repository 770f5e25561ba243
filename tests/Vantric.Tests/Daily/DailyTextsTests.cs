/*
 * Checks the two texts Game makes for the daily puzzle: DailyDay turns a date into the name of its
 * weekday, and DailyDate writes month name, day and year in a given culture or, with none given,
 * in the current one. Fixed dates pin the wording. Only the last test depends on the clock, since
 * a default date is read as now.
 */
using System.Globalization;
using Vantric.Shell;

namespace Vantric.Tests.Daily;

/// <summary>The daily puzzle's day name and date text.</summary>
public class DailyTextsTests
{
    /// <summary>
    /// January 27, 2019 was a Sunday. The values 32 and 33 run on into February: 32 adds 31 days
    /// and lands on Friday, February 1. The time is 23:30, so a result that rounded to the nearest
    /// day would give the wrong name.
    /// </summary>
    [Theory]
    [InlineData(27, "Sunday Funday")]
    [InlineData(28, "Music Monday")]
    [InlineData(29, "Tasty Tuesday")]
    [InlineData(30, "Worldwide Wednesday")]
    [InlineData(31, "Thinker Thursday")]
    [InlineData(32, "Film Friday")]
    [InlineData(33, "Superstar Saturday")]
    public void EachDayOfTheWeekHasItsName(int januaryDay, string expected) =>
        Assert.Equal(expected, Game.DailyDay(new DateTime(2019, 1, 1).AddDays(januaryDay - 1).AddHours(23.5)));

    [Theory]
    [InlineData("", 2019, 1, 27, "January 27, 2019")]
    [InlineData("en-US", 2024, 12, 1, "December 1, 2024")]
    [InlineData("fr-FR", 2019, 1, 27, "janvier 27, 2019")]
    [InlineData("de-DE", 2024, 12, 1, "Dezember 1, 2024")]
    [InlineData("ru-RU", 2019, 1, 27, "января 27, 2019")] // the month as it reads beside a day
    public void TheDateUsesTheMonthNamesOfTheCulture(string culture, int year, int month, int day, string expected) =>
        Assert.Equal(expected, Game.DailyDate(new DateTime(year, month, day, 8, 0, 0), new CultureInfo(culture)));

    [Fact]
    public void ThePlainDateTextFollowsThePlayersCulture()
    {
        // The current culture outlives the assertion, so it is put back in the finally block even
        // when the test fails; otherwise later code on this thread could see Spanish month names.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("es-ES");
            Assert.Equal("enero 27, 2019", Game.DailyDate(new DateTime(2019, 1, 27)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ADateOfTickZeroStandsForNow()
    {
        // The clock is read on both sides of the calls, so a midnight passing in between still
        // leaves one of the two expected texts matching.
        var before = DateTime.Now;
        string day = Game.DailyDay(default);
        string date = Game.DailyDate(default, CultureInfo.InvariantCulture);
        var after = DateTime.Now;

        Assert.Contains(day, new[] { Game.DailyDay(before), Game.DailyDay(after) });
        Assert.Contains(date, new[] { Game.DailyDate(before, CultureInfo.InvariantCulture), Game.DailyDate(after, CultureInfo.InvariantCulture) });
    }
}
