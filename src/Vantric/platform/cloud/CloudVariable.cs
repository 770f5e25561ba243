namespace Vantric.Platform.Cloud;

/// <summary>How the client settles a variable whose cloud copy differs from its own when the cloud is loaded.</summary>
public enum CloudConflictPolicy
{
    /// <summary>The copy written last wins (pack records: the game merges them itself afterwards).</summary>
    LatestWins,
    /// <summary>The copy with more progress wins ("current;goal" values: achievements never go back).</summary>
    HighestProgress,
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

    internal CloudVariable(CloudClient owner, string key, CloudConflictPolicy policy, string defaultValue)
    {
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
            WrittenTicks = Math.Max(_owner.NowTicks(), WrittenTicks + 1);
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

    internal CloudEntry Entry => new(_value, WrittenTicks);

    public override string ToString() => Key + " = " + _value;
}
