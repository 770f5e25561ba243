using Vantric.Pages;
using Vantric.Statistics;

namespace Vantric.Tests.Statistics;

public class StatisticsPageTests
{
    [Fact]
    public void A_crafted_history_gives_its_bars_medians_and_histogram()
    {
        using var rig = new StatisticsRig();
        var (game, page) = rig.Open();
        using var _ = game;
        var s = page.Summary!;

        var starter = s.Bundles.Single(b => b.Name == game.Game.PackManager.GetPackByID(rig.EasyPack)!.Bundle!.Name);
        Assert.Equal(StatisticsRig.EASY.Length, starter.Solved);
        Assert.Equal(2, starter.Hints);
        Assert.Equal(StatisticsRig.EASY.Length + StatisticsRig.MEDIUM.Length + StatisticsRig.HARD.Length, s.TotalSolved);
        Assert.Equal(game.Game.PackManager.TotalLevels, s.TotalLevels);

        // Easy 10..50 s: best 10, median 30; Medium 60 and 120: the mean of the two, 90; Hard one level.
        Assert.Equal([("Easy", 5, 10_000, 30_000), ("Medium", 2, 60_000, 90_000), ("Hard", 1, 700_000, 700_000)],
            s.Difficulties.Select(d => (d.Difficulty, d.Timed, d.BestMs, d.MedianMs)));
        Assert.Equal([2, 3, 1, 1, 0, 0, 1], s.Histogram.Select(b => b.Count));

        Assert.Equal(3, s.TotalHints);
        Assert.Equal(1, s.DailyHints);
        Assert.Equal(1, s.FilmsWatched);
        Assert.Equal(125 * 60_000, s.PlayMilliseconds);
    }
}
