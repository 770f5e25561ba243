using System.Text;

namespace Vantric.Platform;

/// <summary>How a class member is typed in an MS-NRBF class record (the binary type and its extra info).</summary>
public readonly record struct NrbfMemberType
{
    private NrbfMemberType(string name, byte binaryType, byte primitiveType, string? className)
    {
        Name = name;
        BinaryType = binaryType;
        PrimitiveType = primitiveType;
        ClassName = className;
    }

    /// <summary>The member's name as the class record lists it.</summary>
    public string Name { get; }

    internal byte BinaryType { get; }
    internal byte PrimitiveType { get; }
    internal string? ClassName { get; }

    /// <summary>A 32-bit integer, written in place.</summary>
    public static NrbfMemberType Int32(string name) => new(name, NrbfWriter.BINARY_TYPE_PRIMITIVE, NrbfWriter.PRIMITIVE_INT32, null);

    /// <summary>A string, written as a string record (or null).</summary>
    public static NrbfMemberType String(string name) => new(name, NrbfWriter.BINARY_TYPE_STRING, 0, null);

    /// <summary>An instance of a class of the record's library.</summary>
    public static NrbfMemberType Class(string name, string className) => new(name, NrbfWriter.BINARY_TYPE_CLASS, 0, className);

    /// <summary>Any object; used for arrays of classes, whose array record names the element class itself.</summary>
    public static NrbfMemberType Object(string name) => new(name, NrbfWriter.BINARY_TYPE_OBJECT, 0, null);

    /// <summary>A single-dimensional array of 32-bit integers.</summary>
    public static NrbfMemberType Int32Array(string name) => new(name, NrbfWriter.BINARY_TYPE_PRIMITIVE_ARRAY, NrbfWriter.PRIMITIVE_INT32, null);

    /// <summary>An instance of a class of the runtime's own library, named in full (a generic list, say).</summary>
    public static NrbfMemberType SystemClass(string name, string className) => new(name, NrbfWriter.BINARY_TYPE_SYSTEM_CLASS, 0, className);
}

/// <summary>
/// Writes records of the published binary object-graph format MS-NRBF: the header, libraries,
/// class records (with member types, or by reference to earlier metadata), strings, nulls,
/// single-dimensional arrays of classes and of 32-bit integers, and the end record. It writes
/// what the caller says in the order the caller says it; the caller lays out the graph, gives
/// every object a unique positive id and writes each member value right after its class record.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    // Record types.
    private const byte RECORD_HEADER = 0;
    private const byte RECORD_CLASS_WITH_ID = 1;
    private const byte RECORD_SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES = 4;
    private const byte RECORD_CLASS_WITH_MEMBERS_AND_TYPES = 5;
    private const byte RECORD_BINARY_OBJECT_STRING = 6;
    private const byte RECORD_BINARY_ARRAY = 7;
    private const byte RECORD_MEMBER_REFERENCE = 9;
    private const byte RECORD_OBJECT_NULL = 10;
    private const byte RECORD_MESSAGE_END = 11;
    private const byte RECORD_BINARY_LIBRARY = 12;
    private const byte RECORD_OBJECT_NULL_MULTIPLE = 14;
    private const byte RECORD_ARRAY_SINGLE_PRIMITIVE = 15;

    // Binary types and the one primitive type the game stores.
    internal const byte BINARY_TYPE_PRIMITIVE = 0;
    internal const byte BINARY_TYPE_STRING = 1;
    internal const byte BINARY_TYPE_OBJECT = 2;
    internal const byte BINARY_TYPE_SYSTEM_CLASS = 3;
    internal const byte BINARY_TYPE_CLASS = 4;
    internal const byte BINARY_TYPE_PRIMITIVE_ARRAY = 7;
    internal const byte PRIMITIVE_INT32 = 8;

    private const byte ARRAY_TYPE_SINGLE = 0;

    private readonly BinaryWriter _out;

    /// <summary>Writes to <paramref name="output"/>, which stays open after <see cref="Dispose"/>.</summary>
    public NrbfWriter(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Little-endian numbers and strings as a 7-bit encoded length followed by UTF-8, as the format has them.
        _out = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen: true);
    }

    /// <summary>The stream header naming the root object.</summary>
    public void WriteHeader(int rootId)
    {
        _out.Write(RECORD_HEADER);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
    }

    /// <summary>A library that later class records name by <paramref name="libraryId"/>.</summary>
    public void WriteLibrary(int libraryId, string name)
    {
        _out.Write(RECORD_BINARY_LIBRARY);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>A class record with its member names and types; its member values follow, in member order.</summary>
    public void WriteClass(int objectId, string className, IReadOnlyList<NrbfMemberType> members, int libraryId)
    {
        _out.Write(RECORD_CLASS_WITH_MEMBERS_AND_TYPES);
        WriteClassInfoAndTypes(objectId, className, members, libraryId);
        _out.Write(libraryId);
    }

    /// <summary>A class record of the runtime's own library (no library record); its member values follow, in member order.</summary>
    public void WriteSystemClass(int objectId, string className, IReadOnlyList<NrbfMemberType> members, int libraryId)
    {
        _out.Write(RECORD_SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
        WriteClassInfoAndTypes(objectId, className, members, libraryId);
    }

    /// <summary>A member value that is the object <paramref name="objectId"/>, written elsewhere in the stream.</summary>
    public void WriteMemberReference(int objectId)
    {
        _out.Write(RECORD_MEMBER_REFERENCE);
        _out.Write(objectId);
    }

    /// <summary><paramref name="count"/> null elements of an array in one record.</summary>
    public void WriteNulls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        _out.Write(RECORD_OBJECT_NULL_MULTIPLE);
        _out.Write(count);
    }

    // Class members naming other classes name them in `libraryId`.
    private void WriteClassInfoAndTypes(int objectId, string className, IReadOnlyList<NrbfMemberType> members, int libraryId)
    {
        _out.Write(objectId);
        _out.Write(className);
        _out.Write(members.Count);
        foreach (var member in members) _out.Write(member.Name);
        foreach (var member in members) _out.Write(member.BinaryType);
        foreach (var member in members)
        {
            switch (member.BinaryType)
            {
                case BINARY_TYPE_PRIMITIVE:
                case BINARY_TYPE_PRIMITIVE_ARRAY:
                    _out.Write(member.PrimitiveType);
                    break;
                case BINARY_TYPE_CLASS:
                    _out.Write(member.ClassName!);
                    _out.Write(libraryId);
                    break;
                case BINARY_TYPE_SYSTEM_CLASS:
                    _out.Write(member.ClassName!);
                    break;
            }
        }
    }

    /// <summary>A further object of a class already written by <see cref="WriteClass"/> (<paramref name="metadataId"/> is that object's id); its member values follow.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        _out.Write(RECORD_CLASS_WITH_ID);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    /// <summary>A 32-bit integer member value.</summary>
    public void WriteInt32(int value) => _out.Write(value);

    /// <summary>A string value (a null string writes the null record).</summary>
    public void WriteString(int objectId, string? value)
    {
        if (value == null)
        {
            WriteNull();
            return;
        }
        _out.Write(RECORD_BINARY_OBJECT_STRING);
        _out.Write(objectId);
        _out.Write(value);
    }

    /// <summary>A null value.</summary>
    public void WriteNull() => _out.Write(RECORD_OBJECT_NULL);

    /// <summary>A single-dimensional array of class instances; its <paramref name="length"/> elements follow as records.</summary>
    public void WriteClassArray(int objectId, int length, string className, int libraryId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _out.Write(RECORD_BINARY_ARRAY);
        _out.Write(objectId);
        _out.Write(ARRAY_TYPE_SINGLE);
        _out.Write(1); // rank
        _out.Write(length);
        _out.Write(BINARY_TYPE_CLASS);
        _out.Write(className);
        _out.Write(libraryId);
    }

    /// <summary>A single-dimensional array of 32-bit integers, values included.</summary>
    public void WriteInt32Array(int objectId, ReadOnlySpan<int> values)
    {
        _out.Write(RECORD_ARRAY_SINGLE_PRIMITIVE);
        _out.Write(objectId);
        _out.Write(values.Length);
        _out.Write(PRIMITIVE_INT32);
        foreach (int value in values) _out.Write(value);
    }

    /// <summary>The end record; the stream is complete after it.</summary>
    public void WriteMessageEnd()
    {
        _out.Write(RECORD_MESSAGE_END);
        _out.Flush();
    }

    /// <summary>Flushes what was written; the stream stays open.</summary>
    public void Dispose() => _out.Dispose();
}
