using System.Globalization;

namespace Vantric.Content;

/// <summary>One completed level of a pack with its best solving time.</summary>
public sealed class LevelSaveData
{
    /// <summary>Best time of a level completed without a known time (it takes the next recorded time).</summary>
    public const int TIME_COMPLETED_WITHOUT_TIME = -1;

    /// <summary>Marks the absence of a time; a time of this or less never counts as a better time.</summary>
    public const int TIME_INCOMPLETE = 0;

    /// <summary>A completed level: its index in the pack (the day number for the daily pack) and best time in milliseconds.</summary>
    public LevelSaveData(int levelId, int bestTime)
    {
        LevelId = levelId;
        BestTime = bestTime;
    }

    /// <summary>The level's index in its pack; for the daily pack, the day number.</summary>
    public int LevelId { get; set; }

    /// <summary>Best solving time in milliseconds; <see cref="TIME_COMPLETED_WITHOUT_TIME"/> when unknown.</summary>
    public int BestTime { get; set; }

    /// <summary>A separate record with the same values, so that records handed out never alias a pack's own.</summary>
    public LevelSaveData Copy() => new(LevelId, BestTime);

    /// <summary>The cloud form "id:time", for example "0:15321" or "1:-1".</summary>
    public string SerializeForCloud() =>
        LevelId.ToString(CultureInfo.InvariantCulture) + ":" + BestTime.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the cloud form "id:time", or "id" alone for a level without a time. Anything else
    /// (an empty part, a third part, a number that does not parse or overflows) gives null.
    /// </summary>
    public static LevelSaveData? DeserializeFromCloud(string? raw)
    {
        if (raw == null) return null;
        int colon = raw.IndexOf(':');
        if (colon < 0)
            return TryParseNumber(raw, out int onlyId) ? new LevelSaveData(onlyId, TIME_COMPLETED_WITHOUT_TIME) : null;

        var time = raw.AsSpan(colon + 1);
        if (time.Contains(':')) return null;
        if (!TryParseNumber(raw.AsSpan(0, colon), out int id) || !TryParseNumber(time, out int bestTime)) return null;
        return new LevelSaveData(id, bestTime);
    }

    /// <summary>A plain decimal integer with an optional minus sign: no spaces, no group separators.</summary>
    internal static bool TryParseNumber(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public override string ToString() => SerializeForCloud();
}
