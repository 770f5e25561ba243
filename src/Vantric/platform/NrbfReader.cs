using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Vantric.Platform;

/// <summary>
/// Reads MS-NRBF data safely: the records are decoded by <see cref="NrbfDecoder"/>, which builds
/// no objects of any type, and the caller maps them to its own records member by member, checking
/// every class name, member name and member type through the helpers here. Nothing in the data
/// can pick a type to create. Every way the data can be wrong ends in one
/// <see cref="SerializationException"/>.
/// </summary>
public static class NrbfReader
{
    /// <summary>Data above this size is refused before decoding: no file the game writes comes near it.</summary>
    public const int MAX_PAYLOAD_BYTES = 16 * 1024 * 1024;

    /// <summary>The root record of <paramref name="payload"/>, which must be a class record and end exactly at its end record.</summary>
    /// <exception cref="SerializationException">The data is not a complete record graph with a class at its root.</exception>
    public static ClassRecord DecodeClass(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.Length > MAX_PAYLOAD_BYTES)
            throw new SerializationException($"The data is {payload.Length} bytes long, more than the {MAX_PAYLOAD_BYTES} accepted.");
        using var stream = new MemoryStream(payload, writable: false);
        ClassRecord root;
        try
        {
            root = NrbfDecoder.DecodeClassRecord(stream, options: null, leaveOpen: true);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new SerializationException("The data is not a valid record graph: " + e.Message, e);
        }
        if (stream.Position != stream.Length)
            throw new SerializationException($"{stream.Length - stream.Position} bytes follow the end of the record graph.");
        return root;
    }

    /// <summary>
    /// Checks that <paramref name="record"/> is of class <paramref name="className"/> of the
    /// library <paramref name="libraryName"/> with exactly the members <paramref name="memberNames"/>, in this order.
    /// </summary>
    /// <exception cref="SerializationException">Another class or library, or other members.</exception>
    public static void ExpectClass(ClassRecord record, string className, string libraryName, IReadOnlyList<string> memberNames)
    {
        string actual = record.TypeName.FullName;
        if (!string.Equals(actual, className, StringComparison.Ordinal))
            throw new SerializationException($"Expected a record of class {className}, found {actual}.");
        string? library = record.TypeName.AssemblyName?.Name;
        if (!string.Equals(library, libraryName, StringComparison.Ordinal))
            throw new SerializationException($"Expected the class {className} of the library {libraryName}, found it in {library ?? "no library"}.");
        var names = record.MemberNames;
        bool same = names.Count() == memberNames.Count;
        if (same)
        {
            int i = 0;
            foreach (var name in names)
            {
                if (!string.Equals(name, memberNames[i++], StringComparison.Ordinal)) { same = false; break; }
            }
        }
        if (!same)
            throw new SerializationException($"The {className} record has the members ({string.Join(", ", names)}), expected ({string.Join(", ", memberNames)}).");
    }

    /// <summary>A 32-bit integer member.</summary>
    public static int GetInt32(ClassRecord record, string member) =>
        Raw(record, member) is int value ? value : throw Mistyped(record, member, "a 32-bit integer");

    /// <summary>A string member that is not null.</summary>
    public static string GetString(ClassRecord record, string member) =>
        Raw(record, member) is string value ? value : throw Mistyped(record, member, "a string");

    /// <summary>A class member, or null when the data holds null.</summary>
    public static ClassRecord? GetClassOrNull(ClassRecord record, string member) => Raw(record, member) switch
    {
        null => null,
        ClassRecord value => value,
        _ => throw Mistyped(record, member, "a class record or null"),
    };

    /// <summary>
    /// A single-dimensional array whose element type is the class <paramref name="elementClass"/>,
    /// none of its elements null (null when the member itself is null).
    /// </summary>
    public static ClassRecord[]? GetClassArrayOrNull(ClassRecord record, string member, string elementClass)
    {
        switch (Raw(record, member))
        {
            case null:
                return null;
            case SZArrayRecord<SerializationRecord> array:
                if (!string.Equals(array.TypeName.FullName, elementClass + "[]", StringComparison.Ordinal))
                    throw Mistyped(record, member, "an array of " + elementClass);
                var elements = GetElements(array, record, member);
                var classes = new ClassRecord[elements.Length];
                for (int i = 0; i < elements.Length; i++)
                    classes[i] = elements[i] as ClassRecord ?? throw Mistyped(record, member, "an array of class records");
                return classes;
            default:
                throw Mistyped(record, member, "an array of class records");
        }
    }

    /// <summary>A single-dimensional array of 32-bit integers (null when the member itself is null).</summary>
    public static int[]? GetInt32ArrayOrNull(ClassRecord record, string member) => Raw(record, member) switch
    {
        null => null,
        SZArrayRecord<int> array => GetElements(array, record, member),
        _ => throw Mistyped(record, member, "an array of 32-bit integers"),
    };

    private static T[] GetElements<T>(SZArrayRecord<T> array, ClassRecord record, string member)
    {
        try
        {
            return array.GetArray(allowNulls: false)!;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new SerializationException($"Member {member} of the {record.TypeName.FullName} record: {e.Message}", e);
        }
    }

    private static object? Raw(ClassRecord record, string member)
    {
        try
        {
            return record.GetRawValue(member);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new SerializationException($"Member {member} of the {record.TypeName.FullName} record cannot be read: {e.Message}", e);
        }
    }

    private static SerializationException Mistyped(ClassRecord record, string member, string expected) =>
        new($"Member {member} of the {record.TypeName.FullName} record is not {expected}.");

    // What the decoder throws for bad data (its documented errors, a cut-off stream, bad UTF-8),
    // as opposed to faults of the program itself, which must not be mistaken for a bad file.
    // A negative string length surfaces as a plain IOException from the reader underneath.
    private static bool IsDecodeFailure(Exception e) =>
        e is SerializationException or NotSupportedException or IOException or DecoderFallbackException
            or InvalidCastException or InvalidOperationException or KeyNotFoundException or FormatException or ArithmeticException
            or ArgumentException or IndexOutOfRangeException;
}
