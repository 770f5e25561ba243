using Vantric.Content;
using Vantric.Statistics;

namespace Vantric.Shell;

// The history the statistics page shows beyond the saved game: hints per level, films, time
// played, dailies solved with hints. The moments it records happen on the game page; they come
// here so the file is written in one place.
public sealed partial class Game
{
    /// <summary>The statistics file of the data folder, read at start-up.</summary>
    public StatisticsFile Statistics { get; private set; } = new();

    private void CreateStatistics()
    {
        Statistics = new StatisticsFile(Engine.DataFolder);
        Statistics.WriteFailed += OnStorageWriteFailed;
    }

    /// <summary>A hint was placed on <paramref name="level"/> of <paramref name="pack"/>.</summary>
    public void RecordHintStatistic(Pack pack, Vantric.Model.Level level) =>
        Statistics.RecordHint(pack.ResourceID, pack is DailyPack daily ? daily.CurrentDay : level.Index);

    /// <summary>Today's daily puzzle was solved for the first time: with hints if any was used on it.</summary>
    public void RecordDailyFirstSolve(DailyPack daily) => Statistics.RecordDailyFirstSolve(daily.ResourceID, daily.CurrentDay);
}
