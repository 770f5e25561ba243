namespace Vantric.Shell;

/// <summary>
/// The outcome of one sync over all packs and the daily pack: whether either side held progress
/// the other lacked, before and after the merge. The game offers cloud sync from it.
/// </summary>
public readonly record struct CloudSyncResult
{
    /// <summary>Before the merge the local side had progress the cloud lacked.</summary>
    public bool HadLocalOnlyProgress { get; init; }
    /// <summary>Before the merge the cloud had progress the local side lacked.</summary>
    public bool HadCloudOnlyProgress { get; init; }
    /// <summary>After the merge the local side still has progress the cloud lacks (the cloud save was not sent).</summary>
    public bool HasLocalOnlyProgress { get; init; }
    /// <summary>After the merge the cloud still has progress the local side lacks (sync is automatic, so it was not taken).</summary>
    public bool HasCloudOnlyProgress { get; init; }
}
