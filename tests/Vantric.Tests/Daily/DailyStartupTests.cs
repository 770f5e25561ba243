using Vantric.Content;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Daily;

/// <summary>The root object's first session brings the daily pack to today.</summary>
public class DailyStartupTests
{
    [Fact]
    public void TheFirstSessionLoadsTodaysPuzzle()
    {
        int before = DailyPack.DayNumber(DateTime.Now);
        using var host = new GameHost();
        int after = DailyPack.DayNumber(DateTime.Now);

        var daily = host.Game.PackManager.DailyPack!;
        Assert.InRange(daily.CurrentDay, before, after);
        // The shipped puzzles run to the end of 2036.
        Assert.True(daily.IsPuzzleAvailable());
        Assert.Equal(daily.LoadedDateTime!.Value.Date, daily.CurrentLevel!.Date);
    }
}
