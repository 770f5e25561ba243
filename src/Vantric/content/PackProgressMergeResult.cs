namespace Vantric.Content;

#pragma warning disable CA1707 // the game's own names

/// <summary>
/// The outcome of merging one pack's local record with its cloud record. "Progress" is a completed
/// level, a better (positive) best time for a level both sides have, or a higher previews mark.
/// </summary>
public readonly record struct PackProgressMergeResult
{
    /// <summary>Whether the merge ran.</summary>
    public enum RESULT { PASS = 0, FAIL = 1 }

    /// <summary><see cref="RESULT.FAIL"/> when the cloud text is not a record of this pack; nothing changed then.</summary>
    public RESULT Result { get; init; }
    /// <summary>Before the merge the local side had progress the cloud lacked.</summary>
    public bool HadLocalOnlyProgress { get; init; }
    /// <summary>Before the merge the cloud had progress the local side lacked.</summary>
    public bool HadCloudOnlyProgress { get; init; }
    /// <summary>After the merge the local side still has progress the cloud lacks.</summary>
    public bool HasLocalOnlyProgress { get; init; }
    /// <summary>After the merge the cloud still has progress the local side lacks (not taken while sync is automatic).</summary>
    public bool HasCloudOnlyProgress { get; init; }

    /// <summary>A failed merge: all flags false.</summary>
    public static PackProgressMergeResult Fail => new() { Result = RESULT.FAIL };
}
