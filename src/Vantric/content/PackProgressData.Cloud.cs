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
    public PackProgressMergeResult CloudMerge(CloudVariable cloudVariable) => CloudMerge(cloudVariable, Game.Instance.CloudSyncMode);

    /// <summary>The merge under <paramref name="mode"/> (automatic or on).</summary>
    public PackProgressMergeResult CloudMerge(CloudVariable cloudVariable, CLOUD_SYNC_MODE mode)
    {
        ArgumentNullException.ThrowIfNull(cloudVariable);
        var result = CloudMerge(cloudVariable.Value, mode, out string? merged);
        if (merged != null) cloudVariable.Value = merged;
        return result;
    }

    /// <summary>
    /// Merges this (local) record with the cloud text <paramref name="cloudText"/>; this record takes
    /// what the mode lets it take, and <paramref name="mergedCloudText"/> is the cloud's new text
    /// (null when the merge failed). A text that is not a record of this pack (another pack's id
    /// included) fails the merge and changes nothing.
    /// </summary>
    public PackProgressMergeResult CloudMerge(string? cloudText, CLOUD_SYNC_MODE mode, out string? mergedCloudText)
    {
        mergedCloudText = null;
        var cloud = DeserializeFromCloud(cloudText);
        if (cloud == null || !string.Equals(cloud.ResourceId, ResourceId, StringComparison.Ordinal)) return PackProgressMergeResult.Fail;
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

        if (on)
        {
            if (localLastIsCompleted && !cloudHasLocalLast) LastPlayedLevel = cloud.LastPlayedLevel;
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
}
