using System.Globalization;
using Vantric.Content;
using Vantric.Tests.Packs;
using Vantric.Tests.Progress;

namespace Vantric.Tests.Daily;

/// <summary>The daily pack: which line a date loads, when the day moves, how wins are recorded and the streak.</summary>
public class DailyPackTests
{
    private const string BOARD = "|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    private static DateTime Day(int dayNumber, int hour = 12) => DailyPack.EPOCH.AddDays(dayNumber).AddHours(hour);

    // A daily line of that day number, dated in its metadata like the shipped ones.
    private static string Line(int dayNumber) =>
        dayNumber.ToString(CultureInfo.InvariantCulture) + "|;;" + Day(dayNumber).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ";7,9" + BOARD;

    private static DailyPack Shipped() => PackTesting.Shipped().DailyPack!;

    [Theory]
    [InlineData("2001-01-01T00:00:00", 0)]
    [InlineData("2001-01-01T23:59:59", 0)]
    [InlineData("2019-01-26T23:59:59", 6599)]
    [InlineData("2019-01-27T00:00:00", 6600)]
    [InlineData("2019-01-27T23:59:59", 6600)]
    [InlineData("2019-01-28T00:00:01", 6601)]
    [InlineData("2020-03-01T08:00:00", 6600 + 399)] // across a leap day
    public void DayNumbersCountWholeDaysFromTheEpoch(string date, int expected) =>
        Assert.Equal(expected, DailyPack.DayNumber(DateTime.Parse(date, CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData("2019-01-27T09:30:00", 0)]
    [InlineData("2019-01-28T23:00:00", 1)]
    [InlineData("2026-12-23T07:00:00", 2887)]
    [InlineData("2036-12-31T18:00:00", 6548)]
    public void ADateLoadsTheShippedLineOfItsDistanceFromDayOne(string date, int line)
    {
        var daily = Shipped();
        var when = DateTime.Parse(date, CultureInfo.InvariantCulture);

        // At start-up the day is 0, so the first soft update always loads.
        Assert.True(daily.UpdateDate(when, softUpdate: true));

        Assert.Equal(DailyPack.PACK_DAY_ONE_NUMBER + line, daily.CurrentDay);
        Assert.Equal(line, daily.CurrentLevelIdx);
        Assert.Equal(when, daily.LoadedDateTime);
        var level = daily.CurrentLevel!;
        Assert.Equal(line, level.Index);
        Assert.Equal(when.Date, level.Date);
        Assert.Equal(daily.CurrentDay, level.Id);
        Assert.True(daily.IsPuzzleAvailable());
    }

    [Theory]
    [InlineData(true, 7001, false, false, 7000)]  // past midnight, today unsolved: keep it
    [InlineData(true, 7001, true, true, 7001)]    // past midnight, today solved: move on
    [InlineData(true, 7002, false, true, 7002)]   // two days on: move, whatever was solved
    [InlineData(true, 7002, true, true, 7002)]
    [InlineData(true, 7000, true, false, 7000)]   // same day
    [InlineData(true, 6999, false, false, 7000)]  // one day back is ignored
    [InlineData(true, 6998, false, true, 6998)]   // two days back is followed
    [InlineData(false, 6999, false, true, 6999)]  // clock set back, menu shown: follow it
    [InlineData(false, 7001, false, true, 7001)]  // the menu moves an unsolved day on
    [InlineData(false, 7000, true, false, 7000)]
    public void SoftAndHardUpdates(bool soft, int day, bool day7000Solved, bool changed, int expectedDay)
    {
        var daily = Shipped();
        daily.UpdateDate(Day(7000), softUpdate: false);
        var before = daily.CurrentLevel!;
        if (day7000Solved) Assert.True(daily.CompleteLevel(before, 30000));

        Assert.Equal(changed, daily.UpdateDate(Day(day, hour: 1), soft));

        Assert.Equal(expectedDay, daily.CurrentDay);
        Assert.Equal(expectedDay - DailyPack.PACK_DAY_ONE_NUMBER, daily.CurrentLevel!.Index);
        Assert.Equal(changed ? Day(day, hour: 1) : Day(7000), daily.LoadedDateTime);
        if (!changed) Assert.Same(before, daily.CurrentLevel);
    }

    [Theory]
    [InlineData(6599)]  // the day before the first line
    [InlineData(6603)]  // after the last line
    [InlineData(6601)]  // a blank line
    [InlineData(0)]     // far before the resource: a negative index
    public void ADayWithoutALineHasNoPuzzle(int dayNumber)
    {
        using var folder = new PackFolder();
        // Empty lines are dropped before counting; a line of white space keeps its place.
        folder.WritePack("Daily", Line(6600) + "\r\n\r\n \t \n" + Line(6602) + "\n\n");
        var daily = folder.Manager().DailyPack!;
        daily.UpdateDate(Day(6602), softUpdate: false);
        Assert.Equal(6602, daily.CurrentLevel!.Id);

        Assert.True(daily.UpdateDate(Day(dayNumber), softUpdate: false));

        Assert.Null(daily.CurrentLevel);
        Assert.False(daily.IsPuzzleAvailable());
        Assert.Equal(dayNumber - 6600, daily.CurrentLevelIdx);
    }

    // Digits stand for the line of day 6600 + digit; the result lists the day loaded at line 0, 1, 2, 3 ("-" for none).
    [Theory]
    [InlineData("0\n1\n2", "6600 6601 6602 -")]
    [InlineData("0\r\n1\r\n2\r\n", "6600 6601 6602 -")]
    [InlineData("0\r1\r2", "6600 6601 6602 -")]
    [InlineData("\r\n\n0\n\n\n1\r\r", "6600 6601 - -")]
    [InlineData("0\n \t\n2\n3", "6600 - 6602 6603")]
    [InlineData("3", "6603 - - -")]
    [InlineData("", "- - - -")]
    public void LinesAreCountedLikeThoseOfEveryOtherPack(string text, string expected)
    {
        using var folder = new PackFolder();
        folder.WritePack("Daily", string.Concat(text.Select(c => char.IsAsciiDigit(c) ? Line(6600 + c - '0') : c.ToString())));
        var daily = folder.Manager().DailyPack!;

        var days = Enumerable.Range(0, 4).Select(i => daily.LoadLevel(i)?.Id.ToString(CultureInfo.InvariantCulture) ?? "-");

        Assert.Equal(expected, string.Join(" ", days));
    }

    [Fact]
    public void AMissingResourceGivesNoPuzzleInsteadOfStoppingTheStart()
    {
        using var folder = new PackFolder();
        var daily = folder.Manager().DailyPack!; // the fixture folder has no daily resource

        Assert.True(daily.UpdateDate(Day(6600), softUpdate: true));
        Assert.Null(daily.CurrentLevel);
    }

    [Fact]
    public void AMalformedLineIsNotPassedOffAsADayWithoutAPuzzle()
    {
        using var folder = new PackFolder();
        folder.WritePack("Daily", "6600|;;2019-01-27;7,9|cat\n");
        var daily = folder.Manager().DailyPack!;

        // Content faults are not caught: the level parser's own error comes through.
        Assert.ThrowsAny<Exception>(() => daily.UpdateDate(Day(6600), softUpdate: true));
    }

    [Fact]
    public void AWinIsRecordedUnderTheDayNumberAndASlowerReplayChangesNothing()
    {
        var daily = Shipped();
        var events = new RecordingProgressEvents();
        daily.ProgressEvents = events;
        daily.UpdateDate(Day(7000), softUpdate: false);
        var today = daily.CurrentLevel!;
        Assert.False(daily.IsLevelComplete(today));
        Assert.Equal(0, daily.CurrentLevelsCompleted);

        Assert.True(daily.CompleteLevel(today, 15000));
        Assert.False(daily.CompleteLevel(today, 20000));

        Assert.Equal([7000], daily.LevelDataById.Keys);
        Assert.Equal(15000, daily.LevelDataById[7000].BestTime);
        Assert.True(daily.IsLevelComplete(today));
        Assert.True(daily.IsPackComplete());
        Assert.Equal(1, daily.CurrentLevelsCompleted);
        Assert.Equal(1, daily.BestStreak);
        Assert.Equal(["LevelProgressChanged Daily", "LevelProgressChanged Daily"], events.Calls);
    }

    [Fact]
    public void ALevelThatIsNotTodaysRecordsNothing()
    {
        var daily = Shipped();
        daily.UpdateDate(Day(7000), softUpdate: false);
        var sameLine = daily.LoadLevel(daily.CurrentLevelIdx)!; // equal content, another object

        Assert.False(daily.CompleteLevel(sameLine, 15000));
        Assert.Empty(daily.LevelDataById);
    }

    [Fact]
    public void TheDailyWinGoesThroughThePackManagerAndStaysOutOfTheTotals()
    {
        var packs = PackTesting.Shipped();
        var events = new RecordingProgressEvents();
        packs.ProgressEvents = events;
        var daily = packs.DailyPack!;
        daily.UpdateDate(Day(7000), softUpdate: true);

        packs.SetCurrentPack(daily);
        packs.SetCurrentLevel(123); // the daily pack has only today's level, whatever the index
        Assert.Same(daily.CurrentLevel, packs.CurrentLevel);
        Assert.True(packs.LevelCompleted(42000));
        Assert.False(packs.LevelCompleted(50000));

        Assert.True(packs.HasLevelBeenCompleted());
        Assert.Equal(0, packs.TotalCompletedLevels);
        Assert.Equal(1, events.Saves);
        Assert.DoesNotContain(events.Calls, c => c.StartsWith("PackCompleted", StringComparison.Ordinal));
    }

    // Days are written as "100,101,102"; the streak fields start at best 2, last 9 on day 50.
    [Theory]
    [InlineData("100,101,102,104", 104, 3)]
    [InlineData("100,101,102,104", 106, 2)]
    [InlineData("100,101,102,104", 108, 0)]
    [InlineData("100", 100, 1)]
    [InlineData("100", 101, 1)]   // today not yet played costs nothing
    [InlineData("100", 102, 0)]
    [InlineData("100,102,104,106", 106, 1)] // every other day: each gap eats the day before it
    [InlineData("100,101", 100, 2)] // tomorrow's win (clock moved) still counts
    [InlineData("100,150", 100, 1)] // a day after tomorrow is left out
    [InlineData("-2147483648,100", 100, 1)] // absurd days from a file do not overflow
    [InlineData("-2147483648", 100, 0)]
    public void Streaks(string days, int today, int expected)
    {
        var daily = StreakPack(days, today);

        Assert.Equal(expected, daily.CalculateCurrentStreak());

        Assert.Equal(Math.Max(2, expected), daily.BestStreak);
        Assert.Equal(expected, daily.LastStreakComputed);
        Assert.Equal(today, daily.LastStreakComputedDay);
    }

    [Theory]
    [InlineData("")]
    [InlineData("150")] // only a day after tomorrow
    public void WithNoDayThatCountsTheStreakIsZeroAndTheSavedFieldsStay(string days)
    {
        var daily = StreakPack(days, 100);

        Assert.Equal(0, daily.CalculateCurrentStreak());

        Assert.Equal((2, 9, 50), (daily.BestStreak, daily.LastStreakComputed, daily.LastStreakComputedDay));
    }

    [Fact]
    public void TheBestStreakKeepsItsEarlierMaximum()
    {
        var daily = StreakPack("100,101,102,104", 104);
        Assert.Equal(3, daily.CalculateCurrentStreak());

        daily.UpdateDate(Day(108), softUpdate: false);
        Assert.Equal(0, daily.CalculateCurrentStreak());

        Assert.Equal(3, daily.BestStreak);
        Assert.Equal(0, daily.LastStreakComputed);
    }

    [Fact]
    public void ResetClearsTheStreaksAndTheDays()
    {
        var daily = StreakPack("100,101", 101);
        daily.CalculateCurrentStreak();

        daily.Reset();

        Assert.Empty(daily.LevelDataById);
        Assert.Equal((0, 0, 0), (daily.BestStreak, daily.LastStreakComputed, daily.LastStreakComputedDay));
    }

    private static DailyPack StreakPack(string days, int today)
    {
        var daily = Shipped();
        daily.BestStreak = 2;
        daily.LastStreakComputed = 9;
        daily.LastStreakComputedDay = 50;
        var completed = days.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => new LevelSaveData(int.Parse(d, CultureInfo.InvariantCulture), 60000)).ToList();
        daily.LoadPackProgressData(new PackProgressData("Daily", completed, -1, Pack.DEFAULT_PREVIEW));
        daily.UpdateDate(Day(today), softUpdate: false);
        return daily;
    }
}
