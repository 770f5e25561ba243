using Vantric.Content;

namespace Vantric.Shell;

/// <summary>
/// The saved game: the progress of every pack that has any, the daily pack's record and streak
/// values, and the hint balance. Built fresh for each save; read once at start-up.
/// </summary>
public sealed partial class GameData
{
    /// <summary>The version written at the head of every pack record encoded as text.</summary>
    public const int SerializationVersion = 1;

    /// <summary>An empty record (empty lists, no daily record, zeros), already initialised.</summary>
    public GameData() => Init();

    /// <summary>One record per pack that has progress, in catalogue order.</summary>
    public List<PackProgressData> PackProgress { get; set; } = [];

    /// <summary>The daily pack's record (levels keyed by day number); always written by a save.</summary>
    public PackProgressData? DailyPackProgress { get; set; }

    /// <summary>Written empty and ignored when read; kept so that the file keeps its layout.</summary>
    public List<int> DailyDaysCompleted { get; set; } = [];

    /// <summary>The daily pack's best streak.</summary>
    public int BestStreak { get; set; }

    /// <summary>Day number of the last streak computation.</summary>
    public int LastStreakComputedDay { get; set; }

    /// <summary>The streak found then.</summary>
    public int LastStreakComputed { get; set; }

    /// <summary>The hint balance.</summary>
    public int Hints { get; set; }

    /// <summary>
    /// Makes the record whole after it was built or read: both lists exist, the cloud variables of
    /// the catalogue are at hand, every pack record has a level list, and every record's previews are
    /// at least its highest level id (0 without levels).
    /// </summary>
    public void Init()
    {
        PackProgress ??= [];
        DailyDaysCompleted ??= [];
        CreateCloudVariables();
        foreach (var record in PackProgress) InitRecord(record);
        if (DailyPackProgress != null) InitRecord(DailyPackProgress);
    }

    /// <summary>The first pack record with exactly that resource id, or null.</summary>
    public PackProgressData? GetPackProgress(string resourceId)
    {
        foreach (var record in PackProgress)
        {
            if (string.Equals(record.ResourceId, resourceId, StringComparison.Ordinal)) return record;
        }
        return null;
    }

    private static void InitRecord(PackProgressData record)
    {
        record.LevelData ??= [];
        if (record.Previews < 0) record.Previews = 0;
        record.RaisePreviewsToLevels();
    }
}
