using Vantric.Content;
using Vantric.Pages;
using Vantric.Shell;
using Vantric.Statistics;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Statistics;

/// <summary>
/// A data folder with a crafted history: one run of the game writes known solve times, daily days
/// and hints through the game's own save and statistics file; a second run over the same folder
/// opens the statistics page from the menu, as a player coming back would.
/// </summary>
internal sealed class StatisticsRig : IDisposable
{
    /// <summary>Best times of the crafted levels, in seconds, by difficulty.</summary>
    public static readonly int[] EASY = [50, 10, 40, 20, 30];
    public static readonly int[] MEDIUM = [120, 60];
    public static readonly int[] HARD = [700];
    /// <summary>Daily days solved, as offsets from today, with their times in seconds; the second had a hint.</summary>
    public static readonly (int Offset, int Seconds)[] DAILIES = [(0, 90), (-1, 100), (-2, 200), (-4, 300)];
    public const int HINTED_DAILY = -2;

    /// <param name="extraDailies">More solved days (offsets from today, without a time), to reach back months.</param>
    public StatisticsRig(params int[] extraDailies)
    {
        Directory.CreateDirectory(DataDirectory);
        using var first = new GameHost(dataDirectory: DataDirectory);
        first.Host.Step();
        var game = first.Game;
        var packs = game.PackManager;
        EasyPack = Fill(PackOf(packs, "Easy"), EASY);
        MediumPack = Fill(PackOf(packs, "Medium"), MEDIUM);
        HardPack = Fill(PackOf(packs, "Hard"), HARD);
        var daily = packs.DailyPack!;
        Today = daily.CurrentDay;
        foreach (var (offset, seconds) in DAILIES) daily.SetLevelComplete(Today + offset, seconds * 1000);
        foreach (int offset in extraDailies) daily.SetLevelComplete(Today + offset, LevelSaveData.TIME_COMPLETED_WITHOUT_TIME);
        game.Save(CLOUD_SAVE_MODE.NONE);
        game.Statistics.RecordHint(EasyPack, 1);
        game.Statistics.RecordHint(EasyPack, 1);
        game.Statistics.RecordHint(daily.ResourceID, Today + HINTED_DAILY);
        game.Statistics.RecordDailyFirstSolve(daily.ResourceID, Today + HINTED_DAILY);
        game.Statistics.RecordFilm();
        game.Statistics.RecordPlayTime(125 * 60_000);
    }

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "vantric-stats-" + Guid.NewGuid().ToString("N"));
    public string EasyPack { get; }
    public string MediumPack { get; }
    public string HardPack { get; }
    public int Today { get; }
    public string StatisticsPath => Path.Combine(DataDirectory, StatisticsFile.FILE_NAME);

    // The first pack of a bundle of that difficulty with room for the crafted levels.
    private static Pack PackOf(PackManager packs, string difficulty) =>
        packs.Bundles.Where(b => b.Difficulty == difficulty).SelectMany(b => b.Packs).First(p => p.LevelCount >= EASY.Length);

    private static string Fill(Pack pack, int[] seconds)
    {
        for (int i = 0; i < seconds.Length; i++) pack.SetLevelComplete(i, seconds[i] * 1000);
        return pack.ResourceID;
    }

    /// <summary>Starts the game over the folder and opens the statistics page from the menu.</summary>
    public (GameHost Game, StatisticsPage Page) Open(int width = 540, int height = 960)
    {
        var game = new GameHost(width, height, DataDirectory);
        var menu = game.SettledMenu();
        menu.OnStatistics();
        game.Host.StepSeconds(0.6);
        return (game, Assert.IsType<StatisticsPage>(game.Game.PageManager!.CurrentPage));
    }

    public void Dispose()
    {
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, true);
    }
}
