using Vantric.Content;
using Vantric.Engine;
using Vantric.Platform.Cloud;

namespace Vantric.Shell;

// The cloud side of a saved record: the catalogue's cloud variables, and a sync that loads the
// cloud save, merges every pack's record with its variable and hands the merged record to a
// callback. All of it runs on the main thread; the client's load completes there.
public sealed partial class GameData
{
    /// <summary>Name of a pack's cloud variable: this prefix and the pack's resource id.</summary>
    public const string PACK_VARIABLE_PREFIX = "Pack_";
    /// <summary>Name of the daily pack's cloud variable.</summary>
    public const string DAILY_PACK_VARIABLE = "DailyPack";

    private List<(Pack Pack, CloudVariable Variable)> _packCloudVars = [];
    private CloudVariable? _dailyPackVar;
    private CloudClient? _cloud;
    private Action<bool>? onCloudLoadCompleteHandler;
    // The packs' last played levels when this record was gathered, and the reset count then: what
    // a sync needs to keep the changes the player makes while it is in flight (Game.OnSyncComplete).
    private readonly Dictionary<string, int> _capturedLastPlayed = new(StringComparer.Ordinal);
    private int _capturedDailyLastPlayed = -1;

    /// <summary>The game's reset count when the record's sync began; a sync from before a reset is dropped.</summary>
    public int ResetGeneration { get; private set; }

    /// <summary>The variable of the pack with <paramref name="resourceId"/>, or null (no game, or not in the catalogue).</summary>
    public CloudVariable? GetPackVariable(string resourceId)
    {
        foreach (var (pack, variable) in _packCloudVars)
            if (string.Equals(pack.ResourceID, resourceId, StringComparison.Ordinal)) return variable;
        return null;
    }

    /// <summary>The daily pack's variable, or null without a game.</summary>
    public CloudVariable? DailyPackVariable => _dailyPackVar;

    /// <summary>A pack's last played level when the record's sync began (−1 when unknown).</summary>
    public int CapturedLastPlayedLevel(string resourceId) => _capturedLastPlayed.TryGetValue(resourceId, out int last) ? last : -1;

    /// <summary>The daily pack's last played level when the record's sync began.</summary>
    public int CapturedDailyLastPlayedLevel => _capturedDailyLastPlayed;

    // One variable per catalogue pack and one for the daily pack, from the game's client; the
    // client hands out the same variable to every record. Records made without a game (tools,
    // format tests) have none.
    private void CreateCloudVariables()
    {
        if (_cloud != null || !Game.HasInstance) return;
        var game = Game.Instance;
        if (!game.HasCloud || game.PackManager == null) return;
        _cloud = game.Cloud;
        var list = new List<(Pack, CloudVariable)>(game.PackManager.Packs.Count);
        foreach (var pack in game.PackManager.Packs) list.Add((pack, CreatePackVariable(_cloud, PACK_VARIABLE_PREFIX + pack.ResourceID, pack)));
        _packCloudVars = list;
        if (game.PackManager.DailyPack is { } daily) _dailyPackVar = CreatePackVariable(_cloud, DAILY_PACK_VARIABLE, daily);
    }

    // A pack's variable: when both computers changed it since they last agreed, the client joins
    // the two records level by level (never keeps one and drops the other), and a text that is no
    // record of the pack is kept out of the way.
    private static CloudVariable CreatePackVariable(CloudClient cloud, string key, Pack pack)
    {
        string id = pack.ResourceID;
        int limit = LevelLimit(pack);
        return cloud.CreateVariable(key, CloudConflictPolicy.Merge, "",
            new CloudMerger(text => PackProgressData.IsRecordOf(text, id), (mine, theirs) => PackProgressData.JoinCloudTexts(mine, theirs, limit)));
    }

    // The level ids a pack's record may hold lie below this (0: no bound; the daily pack's are day numbers).
    private static int LevelLimit(Pack pack) => pack is DailyPack ? 0 : pack.LevelCount;

    /// <summary>
    /// Loads the cloud save and merges it into this record (<see cref="OnCloudLoadComplete"/>), then
    /// calls <paramref name="callback"/>. With cloud sync off it completes at once with an empty result.
    /// </summary>
    public void SyncCloudProgress(bool saveAfterSync, Action<GameData, CloudSyncResult>? callback)
    {
        var game = Game.Instance;
        ResetGeneration = game.CloudResetGeneration;
        foreach (var pack in game.PackManager.Packs) _capturedLastPlayed[pack.ResourceID] = pack.LastPlayedLevel;
        _capturedDailyLastPlayed = game.PackManager.DailyPack?.LastPlayedLevel ?? -1;
        if (game.CloudSyncMode == CLOUD_SYNC_MODE.OFF || _cloud == null)
        {
            OnCloudLoadComplete(true, saveAfterSync, callback);
            return;
        }
        onCloudLoadCompleteHandler = success => OnCloudLoadComplete(success, saveAfterSync, callback);
        _cloud.LoadComplete += onCloudLoadCompleteHandler;
        _cloud.LoadCloud();
    }

    /// <summary>
    /// The cloud load finished (successfully or not: a failed load merges with the values the client
    /// holds locally and sends nothing). Merges every catalogue pack and the daily pack with its
    /// variable, sends the cloud save when the load succeeded and <paramref name="saveAfterSync"/>,
    /// and calls <paramref name="callback"/> with this record (now holding the merged records) and the result.
    /// </summary>
    public void OnCloudLoadComplete(bool loadSuccessful, bool saveAfterSync, Action<GameData, CloudSyncResult>? callback)
    {
        var game = Game.Instance;
        if (game.CloudSyncMode == CLOUD_SYNC_MODE.OFF || _cloud == null)
        {
            callback?.Invoke(this, default);
            return;
        }
        if (onCloudLoadCompleteHandler != null)
        {
            _cloud.LoadComplete -= onCloudLoadCompleteHandler;
            onCloudLoadCompleteHandler = null;
        }
        // Progress was reset after this record was gathered: merging it would bring the erased
        // levels back into the cloud and the game.
        if (ResetGeneration != game.CloudResetGeneration)
        {
            Log.Info("A cloud sync that began before a progress reset is dropped.");
            return;
        }

        var mode = game.CloudSyncMode;
        bool hadLocal = false, hadCloud = false, hasLocal = false, hasCloud = false;
        foreach (var (pack, variable) in _packCloudVars)
        {
            var local = GetPackProgress(pack.ResourceID);
            var taken = MergeOne(_cloud, local, variable, pack.ResourceID, LevelLimit(pack), mode, loadSuccessful, ref hadLocal, ref hadCloud, ref hasLocal, ref hasCloud);
            if (taken != null) PackProgress.Add(taken);
        }
        if (_dailyPackVar != null && game.PackManager.DailyPack is { } daily)
        {
            var taken = MergeOne(_cloud, DailyPackProgress, _dailyPackVar, daily.ResourceID, 0, mode, loadSuccessful, ref hadLocal, ref hadCloud, ref hasLocal, ref hasCloud);
            if (taken != null) DailyPackProgress = taken;
        }

        if (loadSuccessful && saveAfterSync) _cloud.SaveCloud();
        callback?.Invoke(this, new CloudSyncResult
        {
            HadLocalOnlyProgress = hadLocal,
            HadCloudOnlyProgress = hadCloud,
            HasLocalOnlyProgress = hasLocal,
            HasCloudOnlyProgress = hasCloud,
        });
    }

    // One pack against its variable. Returns a record decoded from the cloud that the local side
    // did not have and now takes (sync on), or null.
    private static PackProgressData? MergeOne(CloudClient cloud, PackProgressData? local, CloudVariable v, string resourceId, int levelLimit, CLOUD_SYNC_MODE mode, bool loadSuccessful,
        ref bool hadLocal, ref bool hadCloud, ref bool hasLocal, ref bool hasCloud)
    {
        if (v.IsDefault || v.Value.Length == 0)
        {
            if (local != null && local.HasProgress())
            {
                v.Value = local.SerializeForCloud(SerializationVersion);
                hadLocal = true;
            }
            return null;
        }
        if (local == null)
        {
            var decoded = PackProgressData.DeserializeFromCloud(v.Value);
            if (decoded == null || !string.Equals(decoded.ResourceId, resourceId, StringComparison.Ordinal))
            {
                cloud.WarnOnce("not-a-record:" + resourceId, $"The cloud record of {resourceId} is not a record of that pack and is ignored.");
                return null;
            }
            // Fields no record of the pack can hold leave the cloud's copy too.
            if (decoded.DropInvalid(levelLimit) > 0) v.Value = decoded.SerializeForCloud(SerializationVersion);
            if (decoded.HasProgress()) hadCloud = true;
            if (mode == CLOUD_SYNC_MODE.ON) return decoded;
            hasCloud |= decoded.HasProgress();
            return null;
        }
        var merge = local.CloudMerge(v, mode, levelLimit);
        if (merge.Result == PackProgressMergeResult.RESULT.FAIL)
        {
            // The local record is good data: it takes the place of a text nobody can use, so the
            // next sync of the pack is whole again instead of failing for good.
            cloud.WarnOnce("not-a-record:" + resourceId, $"The cloud record of {resourceId} does not decode; this computer's record takes its place.");
            if (local.HasProgress())
            {
                v.Value = local.SerializeForCloud(SerializationVersion);
                hadLocal = true;
                hasLocal |= !loadSuccessful;
            }
            return null;
        }
        hadLocal |= merge.HadLocalOnlyProgress;
        hadCloud |= merge.HadCloudOnlyProgress;
        hasCloud |= merge.HasCloudOnlyProgress;
        hasLocal |= merge.HasLocalOnlyProgress || (!loadSuccessful && merge.HadLocalOnlyProgress);
        return null;
    }

    /// <summary>Resets every pack variable to empty and sends the cloud save.</summary>
    public void ResetCloudProgress()
    {
        foreach (var (_, variable) in _packCloudVars) variable.Reset();
        _cloud?.SaveCloud();
    }

    /// <summary>Resets every pack variable and the daily pack's, and sends the cloud save.</summary>
    public void ResetAllCloudProgress()
    {
        foreach (var (_, variable) in _packCloudVars) variable.Reset();
        _dailyPackVar?.Reset();
        _cloud?.SaveCloud();
    }

    /// <summary>Resets the daily pack's variable and sends the cloud save.</summary>
    public void ResetDailyProgress()
    {
        _dailyPackVar?.Reset();
        _cloud?.SaveCloud();
    }
}
