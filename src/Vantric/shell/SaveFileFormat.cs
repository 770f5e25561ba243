using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Vantric.Content;
using Vantric.Platform;

namespace Vantric.Shell;

/// <summary>
/// The layout of the saved game in MS-NRBF: one class record per object, of the three classes
/// GameData, PackProgressData and LevelSaveData with their members in a fixed order. Lists are
/// single-dimensional arrays typed by their element (a class, or 32-bit integers), so element
/// type and count are in the data; a list of class instances is an object member, since the
/// format lets a class-typed member hold only a class record. The reader accepts exactly this
/// layout, and the same classes as .NET's own serializer writes them (lists as List records, from a
/// library of any name), and nothing else; the writer writes only the first.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>The library the three classes are written under.</summary>
    public const string LIBRARY_NAME = "Vantric";

    public const string GAME_DATA_CLASS = "GameData";
    public const string PACK_PROGRESS_CLASS = "PackProgressData";
    public const string LEVEL_SAVE_CLASS = "LevelSaveData";

    /// <summary>The member holding a level's id: the stored value of its LevelId property, named as serializers name it.</summary>
    public const string LEVEL_ID_MEMBER = "<LevelId>k__BackingField";

    private const int ROOT_ID = 1;
    private const int LIBRARY_ID = 2;

    private static readonly NrbfMemberType[] GAME_DATA_MEMBERS =
    [
        NrbfMemberType.Object(nameof(GameData.PackProgress)),
        NrbfMemberType.Class(nameof(GameData.DailyPackProgress), PACK_PROGRESS_CLASS),
        NrbfMemberType.Int32Array(nameof(GameData.DailyDaysCompleted)),
        NrbfMemberType.Int32(nameof(GameData.BestStreak)),
        NrbfMemberType.Int32(nameof(GameData.LastStreakComputedDay)),
        NrbfMemberType.Int32(nameof(GameData.LastStreakComputed)),
        NrbfMemberType.Int32(nameof(GameData.Hints)),
    ];

    private static readonly NrbfMemberType[] PACK_PROGRESS_MEMBERS =
    [
        NrbfMemberType.String(nameof(PackProgressData.ResourceId)),
        NrbfMemberType.Object(nameof(PackProgressData.LevelData)),
        NrbfMemberType.Int32(nameof(PackProgressData.LastPlayedLevel)),
        NrbfMemberType.Int32(nameof(PackProgressData.Previews)),
    ];

    private static readonly NrbfMemberType[] LEVEL_SAVE_MEMBERS =
    [
        NrbfMemberType.Int32(LEVEL_ID_MEMBER),
        NrbfMemberType.Int32(nameof(LevelSaveData.BestTime)),
    ];

    private static readonly string[] GAME_DATA_NAMES = Array.ConvertAll(GAME_DATA_MEMBERS, m => m.Name);
    private static readonly string[] PACK_PROGRESS_NAMES = Array.ConvertAll(PACK_PROGRESS_MEMBERS, m => m.Name);
    private static readonly string[] LEVEL_SAVE_NAMES = Array.ConvertAll(LEVEL_SAVE_MEMBERS, m => m.Name);

    /// <summary>Writes <paramref name="data"/> as one complete record graph.</summary>
    public static void Write(GameData data, Stream output)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var writer = new NrbfWriter(output);
        new GraphWriter(writer).WriteGameData(data);
    }

    /// <summary>
    /// Writes and reads back a small saved game, applies its progress to a scratch table and reads
    /// a file the way the saved game is read, so the file reading, the reader's code and the code
    /// that applies a pack's progress are loaded and compiled before the real saved game is read:
    /// run on a worker while the window opens, it takes the first load's start-up cost off the
    /// frame thread.
    /// </summary>
    public static void WarmUp()
    {
        var data = new GameData { Hints = 1 };
        data.PackProgress.Add(new PackProgressData("Warm", [new LevelSaveData(0, 1), new LevelSaveData(2, 3)], 0, 0));
        data.DailyPackProgress = new PackProgressData("Daily", [new LevelSaveData(1, 2)], 0, 0);
        var read = Read(ToBytes(data));
        foreach (var pack in read.PackProgress) Pack.WarmUpProgress(pack);
        WarmUpFileRead();
    }

    // The saved game is read through the data folder's regular-file check (a system call and a
    // file stream over its handle, whose stubs are made at first use): read a file that is surely
    // there, this program's own library, the same way.
    private static void WarmUpFileRead()
    {
        string path = typeof(SaveFileFormat).Assembly.Location;
        if (path.Length == 0 || !File.Exists(path)) return;
        try
        {
            using var stream = Vantric.Engine.Storage.UnixFiles.OpenRegularForRead(path);
            Span<byte> head = stackalloc byte[16];
            stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a warm-up: the real read reports its own failures.
        }
    }

    /// <summary>The bytes of <paramref name="data"/> as one complete record graph.</summary>
    public static byte[] ToBytes(GameData data)
    {
        using var buffer = new MemoryStream();
        Write(data, buffer);
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a saved game. The data must be exactly the layout above, or the same three classes as
    /// .NET's own serializer writes them (see <see cref="ListShape"/>); a record of another class, a
    /// missing, extra or renamed member, a member of another type, a null inside a list or a null
    /// resource id is refused. The record is initialised (<see cref="GameData.Init"/>).
    /// </summary>
    /// <exception cref="SerializationException">The data is not a saved game of either layout.</exception>
    public static GameData Read(byte[] payload)
    {
        var root = NrbfReader.DecodeClass(payload);
        string library = NrbfReader.LibraryOf(root) ?? LIBRARY_NAME;
        var shape = library == LIBRARY_NAME ? OWN_SHAPE : new ListShape(library);
        NrbfReader.ExpectClass(root, GAME_DATA_CLASS, shape.Library, GAME_DATA_NAMES);

        var data = new GameData
        {
            PackProgress = [],
            DailyPackProgress = null,
            BestStreak = NrbfReader.GetInt32(root, nameof(GameData.BestStreak)),
            LastStreakComputedDay = NrbfReader.GetInt32(root, nameof(GameData.LastStreakComputedDay)),
            LastStreakComputed = NrbfReader.GetInt32(root, nameof(GameData.LastStreakComputed)),
            Hints = NrbfReader.GetInt32(root, nameof(GameData.Hints)),
        };
        var packs = shape.Classes(root, nameof(GameData.PackProgress), PACK_PROGRESS_CLASS);
        if (packs != null)
        {
            foreach (var pack in packs) data.PackProgress.Add(ReadPackProgress(pack, shape));
        }
        var daily = NrbfReader.GetClassOrNull(root, nameof(GameData.DailyPackProgress));
        if (daily != null) data.DailyPackProgress = ReadPackProgress(daily, shape);
        // Checked for its type, then dropped: the list is written empty and means nothing.
        shape.Int32s(root, nameof(GameData.DailyDaysCompleted));

        data.Init();
        return data;
    }

    /// <summary>
    /// How the lists of a saved game are stored and which library its classes belong to: this
    /// game's own layout (plain arrays, library <see cref="LIBRARY_NAME"/>).
    /// </summary>
    private class Shape(string library)
    {
        public string Library { get; } = library;
        public virtual ClassRecord[]? Classes(ClassRecord record, string member, string elementClass) =>
            NrbfReader.GetClassArrayOrNull(record, member, elementClass);
        public virtual int[]? Int32s(ClassRecord record, string member) => NrbfReader.GetInt32ArrayOrNull(record, member);
    }

    private static readonly Shape OWN_SHAPE = new(LIBRARY_NAME);

    /// <summary>
    /// The same classes as .NET's BinaryFormatter writes them, from a library of any name (a game
    /// built as "Assembly-CSharp", say): every list is a <c>List&lt;T&gt;</c> record whose backing
    /// array is read up to its count, the spare room after it being null. The next save writes the
    /// game's own layout.
    /// </summary>
    private sealed class ListShape(string library) : Shape(library)
    {
        public override ClassRecord[]? Classes(ClassRecord record, string member, string elementClass) =>
            NrbfReader.GetClassListOrNull(record, member, elementClass, Library);
        public override int[]? Int32s(ClassRecord record, string member) => NrbfReader.GetInt32ListOrNull(record, member);
    }

    private static PackProgressData ReadPackProgress(ClassRecord record, Shape shape)
    {
        NrbfReader.ExpectClass(record, PACK_PROGRESS_CLASS, shape.Library, PACK_PROGRESS_NAMES);
        var levels = new List<LevelSaveData>();
        var levelRecords = shape.Classes(record, nameof(PackProgressData.LevelData), LEVEL_SAVE_CLASS);
        if (levelRecords != null)
        {
            foreach (var level in levelRecords)
            {
                NrbfReader.ExpectClass(level, LEVEL_SAVE_CLASS, shape.Library, LEVEL_SAVE_NAMES);
                levels.Add(new LevelSaveData(
                    NrbfReader.GetInt32(level, LEVEL_ID_MEMBER),
                    NrbfReader.GetInt32(level, nameof(LevelSaveData.BestTime))));
            }
        }
        return new PackProgressData(
            NrbfReader.GetString(record, nameof(PackProgressData.ResourceId)),
            levels,
            NrbfReader.GetInt32(record, nameof(PackProgressData.LastPlayedLevel)),
            NrbfReader.GetInt32(record, nameof(PackProgressData.Previews)));
    }

    // Lays the graph out depth first, every object inline where it is referenced. The first
    // object of a class carries the class's member names and types; later ones point back to it.
    private sealed class GraphWriter(NrbfWriter writer)
    {
        private int _nextId = LIBRARY_ID + 1;
        private int _packProgressMetadata;
        private int _levelSaveMetadata;

        public void WriteGameData(GameData data)
        {
            writer.WriteHeader(ROOT_ID);
            writer.WriteLibrary(LIBRARY_ID, LIBRARY_NAME);
            writer.WriteClass(ROOT_ID, GAME_DATA_CLASS, GAME_DATA_MEMBERS, LIBRARY_ID);

            var packs = data.PackProgress ?? [];
            writer.WriteClassArray(_nextId++, packs.Count, PACK_PROGRESS_CLASS, LIBRARY_ID);
            foreach (var pack in packs) WritePackProgress(pack);

            if (data.DailyPackProgress != null) WritePackProgress(data.DailyPackProgress);
            else writer.WriteNull();

            writer.WriteInt32Array(_nextId++, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data.DailyDaysCompleted ?? []));
            writer.WriteInt32(data.BestStreak);
            writer.WriteInt32(data.LastStreakComputedDay);
            writer.WriteInt32(data.LastStreakComputed);
            writer.WriteInt32(data.Hints);
            writer.WriteMessageEnd();
        }

        private void WritePackProgress(PackProgressData pack)
        {
            ArgumentNullException.ThrowIfNull(pack.ResourceId);
            int id = _nextId++;
            if (_packProgressMetadata == 0)
            {
                _packProgressMetadata = id;
                writer.WriteClass(id, PACK_PROGRESS_CLASS, PACK_PROGRESS_MEMBERS, LIBRARY_ID);
            }
            else
            {
                writer.WriteClassWithId(id, _packProgressMetadata);
            }
            writer.WriteString(_nextId++, pack.ResourceId);

            var levels = pack.LevelData ?? [];
            writer.WriteClassArray(_nextId++, levels.Count, LEVEL_SAVE_CLASS, LIBRARY_ID);
            foreach (var level in levels) WriteLevel(level);

            writer.WriteInt32(pack.LastPlayedLevel);
            writer.WriteInt32(pack.Previews);
        }

        private void WriteLevel(LevelSaveData level)
        {
            int id = _nextId++;
            if (_levelSaveMetadata == 0)
            {
                _levelSaveMetadata = id;
                writer.WriteClass(id, LEVEL_SAVE_CLASS, LEVEL_SAVE_MEMBERS, LIBRARY_ID);
            }
            else
            {
                writer.WriteClassWithId(id, _levelSaveMetadata);
            }
            writer.WriteInt32(level.LevelId);
            writer.WriteInt32(level.BestTime);
        }
    }
}
