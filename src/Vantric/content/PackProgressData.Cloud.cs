using Vantric.Platform.Cloud;
using Vantric.Shell;

namespace Vantric.Content;

// Merging a pack's local record with its cloud record, level by level. With automatic sync every
// local gain goes to the cloud and only a higher previews mark comes back; with sync on the cloud's
// levels and better times come back too.
public sealed partial class PackProgressData
{
    /// <summary>
    /// Merges this (local) record with the record in <paramref name="cloudVariable"/> under the
    /// current sync mode and, when the merge runs, writes the merged cloud record back into the variable.
    /// </summary>
    public PackProgressMergeResult CloudMerge(CloudVariable cloudVariable) =>
        CloudMerge(cloudVariable, Game.Instance.CloudSyncMode, Game.Instance.PackManager?.GetPackByID(ResourceId)?.LevelCount ?? 0);

    /// <summary>The merge under <paramref name="mode"/> (automatic or on); the cloud's level ids must be below <paramref name="levelLimit"/> (0: any).</summary>
    public PackProgressMergeResult CloudMerge(CloudVariable cloudVariable, CLOUD_SYNC_MODE mode, int levelLimit = 0)
    {
        ArgumentNullException.ThrowIfNull(cloudVariable);
        var result = CloudMerge(cloudVariable.Value, mode, out string? merged, levelLimit);
        if (merged != null) cloudVariable.Value = merged;
        return result;
    }

    /// <summary>
    /// Merges this (local) record with the cloud text <paramref name="cloudText"/>; this record takes
    /// what the mode lets it take, and <paramref name="mergedCloudText"/> is the cloud's new text
    /// (null when the merge failed). A text that is not a record of this pack (another pack's id
    /// included) fails the merge and changes nothing. What the cloud record cannot hold (level ids
    /// outside 0 to <paramref name="levelLimit"/> − 1, impossible times, a level listed twice, an
    /// absurd previews mark) is dropped before the merge, field by field (<see cref="DropInvalid"/>).
    /// </summary>
    public PackProgressMergeResult CloudMerge(string? cloudText, CLOUD_SYNC_MODE mode, out string? mergedCloudText, int levelLimit = 0)
    {
        mergedCloudText = null;
        var cloud = DeserializeFromCloud(cloudText);
        if (cloud == null || !string.Equals(cloud.ResourceId, ResourceId, StringComparison.Ordinal)) return PackProgressMergeResult.Fail;
        cloud.DropInvalid(levelLimit);
        bool on = mode == CLOUD_SYNC_MODE.ON;
        bool hadLocalOnly = false, hadCloudOnly = false, hasCloudOnly = false;

        // The cloud's levels by id; a record listing a level twice is matched by its first entry.
        var cloudById = new Dictionary<int, LevelSaveData>(cloud.LevelData.Count);
        foreach (var c in cloud.LevelData) cloudById.TryAdd(c.LevelId, c);

        var matched = new HashSet<int>();
        var localOnly = new List<LevelSaveData>();
        bool localLastIsCompleted = false;
        foreach (var l in LevelData)
        {
            if (l.LevelId == LastPlayedLevel) localLastIsCompleted = true;
            if (cloudById.TryGetValue(l.LevelId, out var c))
            {
                matched.Add(l.LevelId);
                int tl = l.BestTime, tc = c.BestTime;
                if (tc > LevelSaveData.TIME_INCOMPLETE && tc < tl)
                {
                    hadCloudOnly = true;
                    if (on) l.BestTime = tc;
                    else hasCloudOnly = true;
                }
                else if (tl > LevelSaveData.TIME_INCOMPLETE && tl < tc)
                {
                    hadLocalOnly = true;
                    c.BestTime = tl;
                }
            }
            else
            {
                hadLocalOnly = true;
                localOnly.Add(l.Copy());
            }
        }

        bool cloudHasLocalLast = false;
        var taken = new List<LevelSaveData>();
        foreach (var c in cloud.LevelData)
        {
            if (c.LevelId == LastPlayedLevel) cloudHasLocalLast = true;
            if (matched.Contains(c.LevelId)) continue;
            hadCloudOnly = true;
            if (on) taken.Add(c.Copy());
            else hasCloudOnly = true;
            // A level listed twice in the cloud is taken once.
            matched.Add(c.LevelId);
        }
        LevelData.AddRange(taken);

        // The level to come back to. When the other computer finished the level this one was on,
        // the player has moved on there: its last played level is taken. When this one finished its
        // own (and the cloud does not know it yet) this computer is ahead and keeps its own.
        if (on)
        {
            if (!localLastIsCompleted && cloudHasLocalLast) LastPlayedLevel = cloud.LastPlayedLevel;
            else if (!localLastIsCompleted && !cloudHasLocalLast) LastPlayedLevel = Math.Max(LastPlayedLevel, cloud.LastPlayedLevel);
        }
        cloud.LastPlayedLevel = LastPlayedLevel;

        if (cloud.Previews > Previews)
        {
            Previews = cloud.Previews;
            hadCloudOnly = true;
        }
        else if (Previews > cloud.Previews)
        {
            cloud.Previews = Previews;
            hadLocalOnly = true;
        }

        cloud.LevelData.AddRange(localOnly);
        mergedCloudText = cloud.SerializeForCloud(GameData.SerializationVersion);
        return new PackProgressMergeResult
        {
            Result = PackProgressMergeResult.RESULT.PASS,
            HadLocalOnlyProgress = hadLocalOnly,
            HadCloudOnlyProgress = hadCloudOnly,
            HasCloudOnlyProgress = hasCloudOnly,
        };
    }

    /// <summary>The highest previews mark a record can hold; above it the field is garbage.</summary>
    public const int MAX_PREVIEWS = 10000;

    /// <summary>
    /// Drops, field by field, what a record from elsewhere cannot hold even when its file was
    /// whole: level ids below 0 or (with a <paramref name="levelLimit"/> above 0) not below it,
    /// times of 0 or below other than "no time" (−1), a second entry for a level (the better time
    /// of the two stays), a previews mark below 0 or above <see cref="MAX_PREVIEWS"/> (it becomes
    /// the highest level id), and a last played level outside the pack (it becomes none).
    /// Returns how many fields went.
    /// </summary>
    public int DropInvalid(int levelLimit)
    {
        int dropped = 0;
        var kept = new Dictionary<int, LevelSaveData>(LevelData.Count);
        var order = new List<LevelSaveData>(LevelData.Count);
        foreach (var level in LevelData)
        {
            bool badId = level.LevelId < 0 || (levelLimit > 0 && level.LevelId >= levelLimit);
            bool badTime = level.BestTime <= LevelSaveData.TIME_INCOMPLETE && level.BestTime != LevelSaveData.TIME_COMPLETED_WITHOUT_TIME;
            if (badId || badTime) { dropped++; continue; }
            if (kept.TryGetValue(level.LevelId, out var first))
            {
                dropped++;
                if (first.BestTime == LevelSaveData.TIME_COMPLETED_WITHOUT_TIME || (level.BestTime > 0 && level.BestTime < first.BestTime)) first.BestTime = level.BestTime;
                continue;
            }
            var copy = level.Copy();
            kept.Add(level.LevelId, copy);
            order.Add(copy);
        }
        LevelData = order;
        if (Previews < 0 || Previews > MAX_PREVIEWS)
        {
            dropped++;
            Previews = 0;
            RaisePreviewsToLevels();
        }
        if (LastPlayedLevel < -1 || (levelLimit > 0 && LastPlayedLevel >= levelLimit))
        {
            dropped++;
            LastPlayedLevel = -1;
        }
        return dropped;
    }

    /// <summary>
    /// Whether <paramref name="cloudText"/> is a record of the pack <paramref name="resourceId"/>
    /// (its fields may still need <see cref="DropInvalid"/>).
    /// </summary>
    public static bool IsRecordOf(string? cloudText, string resourceId) =>
        DeserializeFromCloud(cloudText) is { } record && string.Equals(record.ResourceId, resourceId, StringComparison.Ordinal);

    /// <summary>
    /// Two cloud texts of one pack joined so that neither loses anything: every level of either
    /// with the better time (by the rule a pack keeps its best times by), the higher previews mark,
    /// and the last played level of <paramref name="mine"/> (the other's when mine has none). The
    /// levels come out in ascending order, so two computers joining the same records write the
    /// same text. A side that is not a record of the pack is left out.
    /// </summary>
    public static string JoinCloudTexts(string mine, string theirs, int levelLimit = 0)
    {
        var a = DeserializeFromCloud(mine);
        var b = DeserializeFromCloud(theirs);
        if (b == null || (a != null && !string.Equals(a.ResourceId, b.ResourceId, StringComparison.Ordinal))) return mine;
        if (a == null) return theirs;
        a.DropInvalid(levelLimit);
        b.DropInvalid(levelLimit);
        var best = new SortedDictionary<int, LevelSaveData>();
        foreach (var level in a.LevelData.Concat(b.LevelData))
        {
            if (!best.TryGetValue(level.LevelId, out var held)) best.Add(level.LevelId, level.Copy());
            else if (held.BestTime == LevelSaveData.TIME_COMPLETED_WITHOUT_TIME || (level.BestTime > 0 && level.BestTime < held.BestTime)) held.BestTime = level.BestTime;
        }
        var joined = new PackProgressData(a.ResourceId, [.. best.Values], a.LastPlayedLevel >= 0 ? a.LastPlayedLevel : b.LastPlayedLevel, Math.Max(a.Previews, b.Previews));
        return joined.SerializeForCloud(GameData.SerializationVersion);
    }
}
