using System.Globalization;
using System.Text;

namespace Vantric.Content;

/// <summary>
/// The portable record of one pack's progress: what the save file stores for a pack and, as
/// text, what its cloud variable holds.
/// </summary>
public sealed partial class PackProgressData
{
    private const char FIELD_SEPARATOR = ';';
    private const char LEVEL_SEPARATOR = ',';
    private const int FIELD_COUNT = 5;

    /// <summary>The record of <paramref name="pack"/>'s progress now (its levels copied, ascending).</summary>
    public PackProgressData(Pack pack)
        : this(pack.ResourceID, pack.LevelCompletionData, pack.LastPlayedLevel, pack.Preview)
    {
    }

    /// <summary>A record of the given values; <paramref name="completedLevels"/> becomes the record's list as it is.</summary>
    public PackProgressData(string resourceId, List<LevelSaveData>? completedLevels, int lastPlayedLevel, int previews)
    {
        ResourceId = resourceId;
        LevelData = completedLevels ?? [];
        LastPlayedLevel = lastPlayedLevel;
        Previews = previews;
    }

    /// <summary>The pack's resource id.</summary>
    public string ResourceId { get; set; }

    /// <summary>Completed levels; ascending level id when made from a pack.</summary>
    public List<LevelSaveData> LevelData { get; set; }

    /// <summary>Index of the level opened last; −1 for none.</summary>
    public int LastPlayedLevel { get; set; }

    /// <summary>The pack's level-count mark; never below the highest level id once read back.</summary>
    public int Previews { get; set; }

    /// <summary>Whether the record holds anything worth keeping. The last played level alone is not.</summary>
    public bool HasProgress() => Previews > Pack.DEFAULT_PREVIEW || LevelData.Count > 0;

    /// <summary>Whether the save file gets a record for the pack.</summary>
    public bool ShouldSave() => HasProgress();

    /// <summary>Raises <see cref="Previews"/> to the highest level id, as every record read back must have it.</summary>
    public void RaisePreviewsToLevels()
    {
        foreach (var level in LevelData)
        {
            if (level.LevelId > Previews) Previews = level.LevelId;
        }
    }

    /// <summary>
    /// The cloud text: "version;id;last;previews;" followed by the levels as "id:time" joined by
    /// ",", for example "1;Snack;1;3;0:15321,1:-1".
    /// </summary>
    public string SerializeForCloud(int serializationVersion)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder(24 + LevelData.Count * 10);
        text.Append(serializationVersion.ToString(inv)).Append(FIELD_SEPARATOR)
            .Append(ResourceId).Append(FIELD_SEPARATOR)
            .Append(LastPlayedLevel.ToString(inv)).Append(FIELD_SEPARATOR)
            .Append(Previews.ToString(inv)).Append(FIELD_SEPARATOR);
        for (int i = 0; i < LevelData.Count; i++)
        {
            if (i > 0) text.Append(LEVEL_SEPARATOR);
            text.Append(LevelData[i].SerializeForCloud());
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a cloud text. Gives null, never an exception, for anything that is not a whole record:
    /// a field count other than five, or any number (version, last played level, previews, a level
    /// id or time) that is not a plain decimal integer. Previews are raised to the highest level id.
    /// </summary>
    public static PackProgressData? DeserializeFromCloud(string? raw)
    {
        if (raw == null) return null;
        var parts = raw.Split(FIELD_SEPARATOR);
        if (parts.Length != FIELD_COUNT) return null;
        // The version is checked to be a number but every version so far reads the same way.
        if (!LevelSaveData.TryParseNumber(parts[0], out _)) return null;
        if (!LevelSaveData.TryParseNumber(parts[2], out int lastPlayed)) return null;
        if (!LevelSaveData.TryParseNumber(parts[3], out int previews)) return null;

        var levels = new List<LevelSaveData>();
        if (parts[4].Length > 0)
        {
            foreach (var piece in parts[4].Split(LEVEL_SEPARATOR))
            {
                var level = LevelSaveData.DeserializeFromCloud(piece);
                if (level == null) return null;
                levels.Add(level);
            }
        }

        var record = new PackProgressData(parts[1], levels, lastPlayed, previews);
        record.RaisePreviewsToLevels();
        return record;
    }

    public override string ToString() => SerializeForCloud(1);
}
