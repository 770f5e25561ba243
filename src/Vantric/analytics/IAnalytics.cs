using Vantric.Platform.Analytics;

namespace Vantric.Analytics;

/// <summary>
/// One analytics back-end: a service's adapter. Operations in slot order; parameters are read
/// during the call only (a caller may reuse its map for the next call).
/// </summary>
public interface IAnalytics
{
    /// <summary>Readies the service (start-up).</summary>
    void Init();
    /// <summary>A session began.</summary>
    void StartSession();
    /// <summary>The app's version name.</summary>
    void LogAppVersion(string version);
    /// <summary>How much the back-end should say about itself.</summary>
    void SetLogLevel(int level);
    /// <summary>Reports an event; <paramref name="parameters"/> may be null.</summary>
    void LogEvent(string name, AnalyticsParameters? parameters);
    /// <summary>Begins a timed event (a running one of that name is ended and reported first).</summary>
    void BeginLogEvent(string name, AnalyticsParameters? parameters);
    /// <summary>Ends a timed event; the parameters join those given at its beginning.</summary>
    void EndLogEvent(string name, AnalyticsParameters? parameters);
    void SetUserId(string id);
    void SetUserProperty(string property, string value);
}

/// <summary>The types an analytics parameter value can have.</summary>
public enum AnalyticsValueKind : byte { String, Int32, Int64, Single, Double }

/// <summary>One parameter value: a string, a 32- or 64-bit integer or a 32- or 64-bit float, without boxing.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private readonly string? _text;
    private readonly long _integer;
    private readonly double _float;

    private AnalyticsValue(AnalyticsValueKind kind, string? text, long integer, double number)
    {
        Kind = kind;
        _text = text;
        _integer = integer;
        _float = number;
    }

    public AnalyticsValueKind Kind { get; }

    public bool IsInteger => Kind is AnalyticsValueKind.Int32 or AnalyticsValueKind.Int64;
    public bool IsFloat => Kind is AnalyticsValueKind.Single or AnalyticsValueKind.Double;

    /// <summary>The whole number of an integer value.</summary>
    public long Integer => _integer;
    /// <summary>The number of a float value (a 32-bit float widened).</summary>
    public double Float => _float;
    /// <summary>The text of a string value, null otherwise.</summary>
    public string? String => Kind == AnalyticsValueKind.String ? _text : null;

    public static implicit operator AnalyticsValue(string value) => new(AnalyticsValueKind.String, value ?? "", 0, 0);
    public static implicit operator AnalyticsValue(int value) => new(AnalyticsValueKind.Int32, null, value, 0);
    public static implicit operator AnalyticsValue(long value) => new(AnalyticsValueKind.Int64, null, value, 0);
    public static implicit operator AnalyticsValue(float value) => new(AnalyticsValueKind.Single, null, 0, value);
    public static implicit operator AnalyticsValue(double value) => new(AnalyticsValueKind.Double, null, 0, value);

    public bool Equals(AnalyticsValue other) =>
        Kind == other.Kind && _integer == other._integer && _float.Equals(other._float) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AnalyticsValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, _text, _integer, _float);

    /// <summary>The value's usual text form (invariant culture).</summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.String => _text!,
        AnalyticsValueKind.Single => ((float)_float).ToString(System.Globalization.CultureInfo.InvariantCulture),
        AnalyticsValueKind.Double => _float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => _integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/// <summary>A parameter map of an event, in the order the keys were first set.</summary>
public sealed class AnalyticsParameters : ParameterList<AnalyticsValue>
{
    /// <summary>The value under <paramref name="key"/>; setting replaces it in place or adds it at the end.</summary>
    public AnalyticsValue this[string key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);
        set => Add(key, value);
    }

    /// <summary>Sets one value and returns the map, for building a report in one expression.</summary>
    public AnalyticsParameters Set(string key, AnalyticsValue value)
    {
        Add(key, value);
        return this;
    }
}
