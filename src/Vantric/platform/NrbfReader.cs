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

    /// <summary>The library a class record's class belongs to, or null when the record names none.</summary>
    public static string? LibraryOf(ClassRecord record) => record.TypeName.AssemblyName?.Name;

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
        ExpectMembers(record, className, memberNames);
    }

    private static void ExpectMembers(ClassRecord record, string className, IReadOnlyList<string> memberNames)
    {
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

    /// <summary>The generic list of .NET's collections, as .NET's own serializer writes it.</summary>
    public const string LIST_CLASS = "System.Collections.Generic.List`1";

    /// <summary>The members a list record must have, in this order: the backing array, the count, the change counter.</summary>
    public static readonly IReadOnlyList<string> LIST_MEMBERS = ["_items", "_size", "_version"];

    /// <summary>
    /// A member holding a <c>List&lt;T&gt;</c> of the class <paramref name="elementClass"/> of the
    /// library <paramref name="libraryName"/>, as .NET's own serializer writes one: a list record
    /// with exactly the members <see cref="LIST_MEMBERS"/>, whose <c>_items</c> array is read up to
    /// <c>_size</c>. The elements below <c>_size</c> must be class records; the array's spare room
    /// after them must be null. Null when the member itself is null.
    /// </summary>
    public static ClassRecord[]? GetClassListOrNull(ClassRecord record, string member, string elementClass, string libraryName)
    {
        var list = GetList(record, member, elementClass, libraryName, out int size);
        if (list == null) return null;
        if (Raw(list, LIST_MEMBERS[0]) is not SZArrayRecord<SerializationRecord> array
            || !string.Equals(array.TypeName.FullName, elementClass + "[]", StringComparison.Ordinal))
            throw Mistyped(list, LIST_MEMBERS[0], "an array of " + elementClass);
        var elements = GetElements(array, list, LIST_MEMBERS[0], allowNulls: true);
        if (size > elements.Length)
            throw new SerializationException($"The list in member {member} claims {size} elements but holds room for {elements.Length}.");
        var classes = new ClassRecord[size];
        for (int i = 0; i < elements.Length; i++)
        {
            if (i < size) classes[i] = elements[i] as ClassRecord ?? throw Mistyped(list, LIST_MEMBERS[0], $"an array of class records up to its count {size}");
            else if (elements[i] != null) throw new SerializationException($"The list in member {member} holds an element past its count {size}.");
        }
        return classes;
    }

    /// <summary>A member holding a <c>List&lt;int&gt;</c> as .NET's own serializer writes one, read up to its count (null when the member is null).</summary>
    public static int[]? GetInt32ListOrNull(ClassRecord record, string member)
    {
        var list = GetList(record, member, "System.Int32", null, out int size);
        if (list == null) return null;
        if (Raw(list, LIST_MEMBERS[0]) is not SZArrayRecord<int> array)
            throw Mistyped(list, LIST_MEMBERS[0], "an array of 32-bit integers");
        var elements = GetElements(array, list, LIST_MEMBERS[0]);
        if (size > elements.Length)
            throw new SerializationException($"The list in member {member} claims {size} elements but holds room for {elements.Length}.");
        return elements[..size];
    }

    // The list record of a member, checked for its class, its element type and its members; its count in `size`.
    private static ClassRecord? GetList(ClassRecord record, string member, string elementClass, string? libraryName, out int size)
    {
        size = 0;
        switch (Raw(record, member))
        {
            case null:
                return null;
            case ClassRecord list:
                var type = list.TypeName;
                if (!type.IsConstructedGenericType
                    || !string.Equals(type.GetGenericTypeDefinition().FullName, LIST_CLASS, StringComparison.Ordinal)
                    || type.GetGenericArguments() is not [var element]
                    || !string.Equals(element.FullName, elementClass, StringComparison.Ordinal)
                    || (libraryName != null && !string.Equals(element.AssemblyName?.Name, libraryName, StringComparison.Ordinal)))
                    throw Mistyped(record, member, $"a list of {elementClass}");
                ExpectMembers(list, LIST_CLASS, LIST_MEMBERS);
                size = GetInt32(list, LIST_MEMBERS[1]);
                GetInt32(list, LIST_MEMBERS[2]);
                if (size < 0) throw new SerializationException($"The list in member {member} has a negative count {size}.");
                return list;
            default:
                throw Mistyped(record, member, $"a list of {elementClass}");
        }
    }

    /// <summary>A single-dimensional array of 32-bit integers (null when the member itself is null).</summary>
    public static int[]? GetInt32ArrayOrNull(ClassRecord record, string member) => Raw(record, member) switch
    {
        null => null,
        SZArrayRecord<int> array => GetElements(array, record, member),
        _ => throw Mistyped(record, member, "an array of 32-bit integers"),
    };

    private static T[] GetElements<T>(SZArrayRecord<T> array, ClassRecord record, string member, bool allowNulls = false)
    {
        try
        {
            return array.GetArray(allowNulls)!;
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
