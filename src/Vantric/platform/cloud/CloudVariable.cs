namespace Vantric.Platform.Cloud;

/// <summary>How the client settles a variable whose cloud copy differs from its own when the cloud is loaded.</summary>
public enum CloudConflictPolicy
{
    /// <summary>The copy written last wins (pack records: the game merges them itself afterwards).</summary>
    LatestWins,
    /// <summary>The copy with more progress wins ("current;goal" values: achievements never go back).</summary>
    HighestProgress,
    /// <summary>
    /// The side that changed since the two last agreed wins; when both changed, the variable's
    /// merge joins them (pack records: every level of either side with its better time).
    /// </summary>
    Merge,
}

/// <summary>How a <see cref="CloudConflictPolicy.Merge"/> variable's values are checked and joined; both run off the frame thread.</summary>
public sealed class CloudMerger
{
    public CloudMerger(Func<string, bool> accepts, Func<string, string, string> merge)
    {
        Accepts = accepts ?? throw new ArgumentNullException(nameof(accepts));
        Join = merge ?? throw new ArgumentNullException(nameof(merge));
    }

    /// <summary>Whether a value from elsewhere can be used at all (the default value always can).</summary>
    public Func<string, bool> Accepts { get; }

    /// <summary>Both values joined (this machine's first, the cloud's second); neither loses anything.</summary>
    public Func<string, string, string> Join { get; }
}

/// <summary>
/// A named text value of the cloud save. Reading and writing happen on the main thread and touch
/// only memory; the client carries the value to its local copy and, when the cloud save is saved,
/// to the cloud folder, off the frame thread. Each write is stamped with its time, which settles
/// conflicts between machines.
/// </summary>
public sealed class CloudVariable
{
    private readonly CloudClient _owner;
    private string _value;

    internal CloudVariable(CloudClient owner, string key, CloudConflictPolicy policy, string defaultValue, CloudMerger? merger = null)
    {
        if (policy == CloudConflictPolicy.Merge && merger == null) throw new ArgumentNullException(nameof(merger), "A merged variable needs its merge.");
        Merger = merger;
        _owner = owner;
        Key = key;
        Policy = policy;
        DefaultValue = defaultValue;
        _value = defaultValue;
    }

    /// <summary>The variable's name; also its file name in the cloud folder.</summary>
    public string Key { get; }

    /// <summary>How a differing cloud copy is settled.</summary>
    public CloudConflictPolicy Policy { get; }

    /// <summary>The check and join of a <see cref="CloudConflictPolicy.Merge"/> variable; null otherwise.</summary>
    public CloudMerger? Merger { get; }

    /// <summary>
    /// The fingerprint of the value this machine and the cloud folder last agreed on (read there,
    /// or written there); null while unknown. Which side changed since is told by comparing with it.
    /// </summary>
    public string? Agreed { get; internal set; }

    /// <summary>The value of a variable that was never written, and after <see cref="Reset"/>.</summary>
    public string DefaultValue { get; }

    /// <summary>The value now. Setting a different value stamps it with the time and queues it for the local copy and the next cloud save.</summary>
    /// <exception cref="ArgumentException">The value is not one line of text.</exception>
    public string Value
    {
        get => _value;
        set
        {
            if (!CloudFile.IsValidValue(value)) throw new ArgumentException("A cloud value must be one line of text.", nameof(value));
            if (string.Equals(value, _value, StringComparison.Ordinal)) return;
            _value = value;
            WrittenTicks = CloudStamps.Next(WrittenTicks, _owner.NowTicks());
            CloudDirty = true;
            _owner.LocalChanged(this);
        }
    }

    /// <summary>Whether the value is the default one.</summary>
    public bool IsDefault => string.Equals(_value, DefaultValue, StringComparison.Ordinal);

    /// <summary>Back to the default value (a write like any other, so the reset reaches the cloud).</summary>
    public void Reset() => Value = DefaultValue;

    /// <summary>When the value was written (UTC ticks); 0 for a value never written.</summary>
    public long WrittenTicks { get; private set; }

    /// <summary>The value differs from what the cloud folder was last seen to hold, and goes there with the next cloud save.</summary>
    public bool CloudDirty { get; internal set; }

    /// <summary>The write time of the value a cloud save is sending now; 0 when none is on its way.</summary>
    internal long SendingTicks { get; set; }

    /// <summary>The value is not yet in the local copy.</summary>
    internal bool LocalDirty { get; set; }

    /// <summary>A value read from the cloud or the local copy, taken as it was written (no new stamp).</summary>
    internal void Take(CloudEntry entry)
    {
        _value = entry.Value;
        WrittenTicks = entry.WrittenTicks;
    }

    /// <summary>This machine's value is not the one last agreed with the cloud (or nothing was agreed yet).</summary>
    internal bool ChangedSinceAgreed => Agreed == null || Agreed != CloudFile.Fingerprint(_value);

    internal CloudEntry Entry => new(_value, WrittenTicks);

    public override string ToString() => Key + " = " + _value;
}

/// <summary>Write times: taken from other machines only within reason, and always moving forward here.</summary>
public static class CloudStamps
{
    /// <summary>How far ahead of this machine's clock a stamp from elsewhere may be (clocks drift, time zones get set wrong).</summary>
    public static readonly long MAX_AHEAD_TICKS = TimeSpan.FromDays(1).Ticks;

    /// <summary>
    /// A stamp read from a file, held to a sane window: at least 1 (0 means never written), and a
    /// stamp more than a day ahead of <paramref name="nowTicks"/> is no time at all (1, the
    /// oldest), so a file from a broken clock loses to the next real write instead of winning
    /// against every later one.
    /// </summary>
    public static long Clamp(long stamp, long nowTicks) =>
        stamp < 1 || stamp > SaturatingAdd(nowTicks, MAX_AHEAD_TICKS) ? 1 : stamp;

    /// <summary>The stamp of a new write after <paramref name="previous"/>: now, or just after the previous one when that is ahead; never overflows.</summary>
    public static long Next(long previous, long nowTicks) => previous < nowTicks ? nowTicks : SaturatingAdd(previous, 1);

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;
}
