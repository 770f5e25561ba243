using System.Globalization;
using System.Text.Json;

namespace Vantric.Platform.Analytics;

/// <summary>The kinds of parameter value an analytics service takes.</summary>
public enum ClientValueKind : byte
{
    /// <summary>A text parameter.</summary>
    Text,
    /// <summary>A whole-number parameter.</summary>
    Integer,
    /// <summary>A floating-point parameter.</summary>
    Float,
}

/// <summary>
/// One parameter value as a service's client receives it, after the adapter converted it. A text
/// made from a number keeps the number and its format and is written out as text when the line is
/// written (off the frame thread); <see cref="Text"/> gives the same text.
/// </summary>
public readonly struct ClientValue : IEquatable<ClientValue>
{
    private const sbyte NOT_A_NUMBER_TEXT = -1;
    private const sbyte FROM_INTEGER = -2;

    private readonly string? _text;
    private readonly long _integer;
    private readonly double _float;
    // For a text made from a number: the decimals of a float, or FROM_INTEGER; else NOT_A_NUMBER_TEXT.
    private readonly sbyte _format;

    private ClientValue(ClientValueKind kind, string? text, long integer, double number, sbyte format)
    {
        Kind = kind;
        _text = text;
        _integer = integer;
        _float = number;
        _format = format;
    }

    /// <summary>What the service receives the value as.</summary>
    public ClientValueKind Kind { get; }

    /// <summary>A text parameter.</summary>
    public static ClientValue FromText(string text) => new(ClientValueKind.Text, text ?? "", 0, 0, NOT_A_NUMBER_TEXT);

    /// <summary>A text parameter holding the usual text form of a whole number.</summary>
    public static ClientValue TextOf(long integer) => new(ClientValueKind.Text, null, integer, 0, FROM_INTEGER);

    /// <summary>A text parameter holding a number with exactly <paramref name="decimals"/> decimals and "." as separator.</summary>
    public static ClientValue TextOf(double number, int decimals)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimals);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(decimals, 15);
        return new(ClientValueKind.Text, null, 0, number, (sbyte)decimals);
    }

    /// <summary>A whole-number parameter.</summary>
    public static ClientValue Integer(long value) => new(ClientValueKind.Integer, null, value, 0, NOT_A_NUMBER_TEXT);

    /// <summary>A floating-point parameter.</summary>
    public static ClientValue Float(double value) => new(ClientValueKind.Float, null, 0, value, NOT_A_NUMBER_TEXT);

    /// <summary>The whole number of an integer parameter.</summary>
    public long IntegerValue => _integer;

    /// <summary>The number of a floating-point parameter.</summary>
    public double FloatValue => _float;

    /// <summary>The text of a text parameter (made now for a number's text).</summary>
    public string Text
    {
        get
        {
            if (Kind != ClientValueKind.Text) throw new InvalidOperationException($"A {Kind} parameter has no text.");
            if (_format == NOT_A_NUMBER_TEXT) return _text!;
            Span<char> buffer = stackalloc char[64];
            return new string(FormatNumber(buffer));
        }
    }

    // The number's text, written into the buffer without allocating.
    private ReadOnlySpan<char> FormatNumber(Span<char> buffer)
    {
        int written;
        bool ok = _format == FROM_INTEGER
            ? _integer.TryFormat(buffer, out written, default, CultureInfo.InvariantCulture)
            : _float.TryFormat(buffer, out written, DecimalsFormat(_format), CultureInfo.InvariantCulture);
        // Far beyond any value a game reports (a float over 10^48): the general form still fits.
        if (!ok) _float.TryFormat(buffer, out written, "R", CultureInfo.InvariantCulture);
        return buffer[..written];
    }

    private static readonly string[] DecimalsFormats = Enumerable.Range(0, 16).Select(d => "F" + d.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string DecimalsFormat(int decimals) => DecimalsFormats[decimals];

    /// <summary>Writes the value as one JSON member named by its type: {"string": …}, {"long": …} or {"double": …}.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        switch (Kind)
        {
            case ClientValueKind.Integer:
                writer.WriteNumber("long", _integer);
                break;
            case ClientValueKind.Float:
                // JSON has no infinities or NaN; they are kept readable as text.
                if (double.IsFinite(_float)) writer.WriteNumber("double", _float);
                else writer.WriteString("double", _float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                if (_format == NOT_A_NUMBER_TEXT) writer.WriteString("string", _text);
                else
                {
                    Span<char> buffer = stackalloc char[64];
                    writer.WriteString("string", FormatNumber(buffer));
                }
                break;
        }
        writer.WriteEndObject();
    }

    public bool Equals(ClientValue other) =>
        Kind == other.Kind && ToString() == other.ToString();

    public override bool Equals(object? obj) => obj is ClientValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, ToString());

    /// <summary>The value's text form, for tests and messages.</summary>
    public override string ToString() => Kind switch
    {
        ClientValueKind.Integer => _integer.ToString(CultureInfo.InvariantCulture),
        ClientValueKind.Float => _float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };
}

/// <summary>
/// A small parameter map that keeps its keys in the order they were first set: a list searched in
/// order, which for the handful of parameters of one call beats hashing and, once grown,
/// allocates nothing. A key set again keeps its place and takes the new value.
/// </summary>
public class ParameterList<TValue> : IEnumerable<KeyValuePair<string, TValue>>
{
    private readonly List<KeyValuePair<string, TValue>> _entries = new(8);

    /// <summary>Number of parameters.</summary>
    public int Count => _entries.Count;

    /// <summary>The parameter at <paramref name="index"/>, in order.</summary>
    public KeyValuePair<string, TValue> this[int index] => _entries[index];

    /// <summary>Sets the value under <paramref name="key"/>.</summary>
    public void Add(string key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < _entries.Count; i++)
        {
            if (!string.Equals(_entries[i].Key, key, StringComparison.Ordinal)) continue;
            _entries[i] = new(key, value);
            return;
        }
        _entries.Add(new(key, value));
    }

    /// <summary>The value under <paramref name="key"/>.</summary>
    public bool TryGetValue(string key, out TValue value)
    {
        foreach (var e in _entries)
        {
            if (!string.Equals(e.Key, key, StringComparison.Ordinal)) continue;
            value = e.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    /// <summary>Empties the map for the next call.</summary>
    public void Clear() => _entries.Clear();

    public List<KeyValuePair<string, TValue>>.Enumerator GetEnumerator() => _entries.GetEnumerator();
    IEnumerator<KeyValuePair<string, TValue>> IEnumerable<KeyValuePair<string, TValue>>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// The converted parameters of one call, in order: what an adapter hands a service's client. An
/// adapter keeps one and refills it for every call; the client copies what it keeps.
/// </summary>
public sealed class ClientParameters : ParameterList<ClientValue>;
