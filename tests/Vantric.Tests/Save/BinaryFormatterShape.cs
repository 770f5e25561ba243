using Vantric.Content;
using Vantric.Platform;
using Vantric.Shell;

namespace Vantric.Tests.Save;

/// <summary>
/// Writes a saved game the way .NET's BinaryFormatter lays out the same three classes, from the
/// format's record definitions: every list a <c>List&lt;T&gt;</c> class record (members _items,
/// _size, _version) whose backing array has spare room padded with nulls (or zeros), every object
/// member a reference to a record written later, breadth first, and the classes in a library of
/// the caller's naming. Options let a test break one rule at a time.
/// </summary>
internal sealed class BinaryFormatterShape
{
    public const string UNITY_LIBRARY = "Assembly-CSharp, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string INT_LIST = "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    private const int LIB = 2;

    public string Library { get; init; } = UNITY_LIBRARY;
    /// <summary>Spare room in every backing array after its elements.</summary>
    public int Spare { get; init; } = 3;
    /// <summary>The library named by the lists' element type (the classes' own library when null).</summary>
    public string? ElementLibrary { get; init; }
    /// <summary>Added to every list's _size as written.</summary>
    public int SizeError { get; init; }
    /// <summary>A non-null element in the spare room of the pack list.</summary>
    public bool StaleElementInSpareRoom { get; init; }
    /// <summary>The list records' member names.</summary>
    public string[] ListMembers { get; init; } = ["_items", "_size", "_version"];

    private readonly Queue<Action> _later = new();
    private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
    private NrbfWriter _w = null!;
    private int _nextId = 1;

    public byte[] Bytes(GameData data)
    {
        using var buffer = new MemoryStream();
        using (_w = new NrbfWriter(buffer))
        {
            _w.WriteHeader(1);
            _w.WriteLibrary(LIB, Library);
            int root = 1;
            _nextId = 3;
            Class(root, "GameData",
            [
                NrbfMemberType.SystemClass("PackProgress", ListOf("PackProgressData")),
                NrbfMemberType.Class("DailyPackProgress", "PackProgressData"),
                NrbfMemberType.SystemClass("DailyDaysCompleted", INT_LIST),
                NrbfMemberType.Int32("BestStreak"), NrbfMemberType.Int32("LastStreakComputedDay"),
                NrbfMemberType.Int32("LastStreakComputed"), NrbfMemberType.Int32("Hints"),
            ]);
            ClassList("PackProgressData", data.PackProgress, Pack);
            if (data.DailyPackProgress is { } daily) Reference(id => Pack(daily, id)); else _w.WriteNull();
            IntList(data.DailyDaysCompleted);
            _w.WriteInt32(data.BestStreak);
            _w.WriteInt32(data.LastStreakComputedDay);
            _w.WriteInt32(data.LastStreakComputed);
            _w.WriteInt32(data.Hints);
            while (_later.Count > 0) _later.Dequeue()();
            _w.WriteMessageEnd();
        }
        return buffer.ToArray();
    }

    private string ListOf(string element) => $"System.Collections.Generic.List`1[[{element}, {ElementLibrary ?? Library}]]";

    // A class record, its metadata written once per class and pointed back to afterwards.
    private void Class(int id, string name, NrbfMemberType[] members, bool system = false)
    {
        if (_metadata.TryGetValue(name, out int first)) { _w.WriteClassWithId(id, first); return; }
        _metadata[name] = id;
        if (system) _w.WriteSystemClass(id, name, members, LIB);
        else _w.WriteClass(id, name, members, LIB);
    }

    // A member value that is an object: a reference now, the object's record later.
    private void Reference(Action<int> write)
    {
        int id = _nextId++;
        _w.WriteMemberReference(id);
        _later.Enqueue(() => write(id));
    }

    private void Pack(PackProgressData pack, int id)
    {
        Class(id, "PackProgressData",
        [
            NrbfMemberType.String("ResourceId"), NrbfMemberType.SystemClass("LevelData", ListOf("LevelSaveData")),
            NrbfMemberType.Int32("LastPlayedLevel"), NrbfMemberType.Int32("Previews"),
        ]);
        _w.WriteString(_nextId++, pack.ResourceId);
        ClassList("LevelSaveData", pack.LevelData, Level);
        _w.WriteInt32(pack.LastPlayedLevel);
        _w.WriteInt32(pack.Previews);
    }

    private void Level(LevelSaveData level, int id)
    {
        Class(id, "LevelSaveData", [NrbfMemberType.Int32(SaveFileFormat.LEVEL_ID_MEMBER), NrbfMemberType.Int32("BestTime")]);
        _w.WriteInt32(level.LevelId);
        _w.WriteInt32(level.BestTime);
    }

    private void ClassList<T>(string element, List<T> items, Action<T, int> writeItem)
    {
        Reference(listId =>
        {
            Class(listId, ListOf(element),
            [NrbfMemberType.Class(ListMembers[0], element + "[]"), NrbfMemberType.Int32(ListMembers[1]), NrbfMemberType.Int32(ListMembers[2])], system: true);
            Reference(arrayId =>
            {
                _w.WriteClassArray(arrayId, items.Count + Spare, element, LIB);
                foreach (var item in items) Reference(id => writeItem(item, id));
                int spare = Spare;
                if (StaleElementInSpareRoom && spare > 0 && items.Count > 0) { Reference(id => writeItem(items[0], id)); spare--; }
                if (spare > 0) _w.WriteNulls(spare);
            });
            _w.WriteInt32(items.Count + SizeError);
            _w.WriteInt32(items.Count * 2 + 1);
        });
    }

    private void IntList(List<int> values)
    {
        Reference(listId =>
        {
            Class(listId, INT_LIST, [NrbfMemberType.Int32Array(ListMembers[0]), NrbfMemberType.Int32(ListMembers[1]), NrbfMemberType.Int32(ListMembers[2])], system: true);
            // Spare room of an int list holds whatever was there: zeros or stale values.
            Reference(arrayId => _w.WriteInt32Array(arrayId, [.. values, .. Enumerable.Repeat(7, Spare)]));
            _w.WriteInt32(values.Count + SizeError);
            _w.WriteInt32(1);
        });
    }
}
