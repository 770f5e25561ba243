/*
 * Builds well-formed binary payloads that differ from a real saved game in class, library, member
 * or structure, and checks that they are refused. Graph writes a root object from a list of
 * members, With swaps one member of an otherwise good game, and PackArray, SnackValues and
 * GoodLevel build the nested pack and level records. OtherShapes feeds the same cases to two
 * theories: one calls the reader directly, the other goes through a start-up load. A separate test
 * proves that the unmodified building blocks are readable, so that a refusal can be put down to
 * the change a case makes.
 */
using System.Runtime.Serialization;
using Vantric.Platform;
using Vantric.Shell;

namespace Vantric.Tests.Save;

/// <summary>
/// Valid MS-NRBF data that is not this game's saved game: each must be refused as unreadable,
/// which at start-up sets the file aside and lets play go on.
/// </summary>
public class SaveFileShapeTests
{
    /// <summary>
    /// The id under which Graph writes the library record; the class records refer to it, so all of
    /// them must use the same number.
    /// </summary>
    private const int LIB = 2;

    /// <summary>
    /// Keeps a member's declared type together with the action that writes its value, so that
    /// reordering or removing a member changes both in step.
    /// </summary>
    private sealed record Member(NrbfMemberType Type, Action<NrbfWriter> Value);

    // An empty saved game, member by member, in the order the game writes it.
    private static List<Member> GameDataMembers() =>
    [
        new(NrbfMemberType.Object("PackProgress"), w => w.WriteClassArray(3, 0, "PackProgressData", LIB)),
        new(NrbfMemberType.Class("DailyPackProgress", "PackProgressData"), w => w.WriteNull()),
        new(NrbfMemberType.Int32Array("DailyDaysCompleted"), w => w.WriteInt32Array(4, [])),
        new(NrbfMemberType.Int32("BestStreak"), w => w.WriteInt32(0)),
        new(NrbfMemberType.Int32("LastStreakComputedDay"), w => w.WriteInt32(0)),
        new(NrbfMemberType.Int32("LastStreakComputed"), w => w.WriteInt32(0)),
        new(NrbfMemberType.Int32("Hints"), w => w.WriteInt32(9)),
    ];

    /// <summary>
    /// SnackValues must write its values in exactly this order, because the format carries no names
    /// next to the values.
    /// </summary>
    private static readonly NrbfMemberType[] PACK_MEMBERS =
    [
        NrbfMemberType.String("ResourceId"), NrbfMemberType.Object("LevelData"),
        NrbfMemberType.Int32("LastPlayedLevel"), NrbfMemberType.Int32("Previews"),
    ];

    /// <summary>
    /// Writes the header, the library, the root class with its member types, the values in the same
    /// order, and the end record. The root has object id 1, so the nested records use other ids.
    /// </summary>
    private static byte[] Graph(string rootClass, List<Member> members, byte[]? trailer = null, string library = "Vantric")
    {
        using var buffer = new MemoryStream();
        using (var w = new NrbfWriter(buffer))
        {
            w.WriteHeader(1);
            w.WriteLibrary(LIB, library);
            w.WriteClass(1, rootClass, members.Select(m => m.Type).ToArray(), LIB);
            foreach (var m in members) m.Value(w);
            w.WriteMessageEnd();
        }
        // Added after the writer is disposed, so that these bytes lie behind the end record.
        if (trailer != null) buffer.Write(trailer);
        return buffer.ToArray();
    }

    /// <summary>
    /// GameDataMembers returns a new list on each call, so replacing a slot here cannot leak into
    /// another case. Index 0 is the pack list, 2 the list of days and 6 the hints.
    /// </summary>
    private static List<Member> With(int index, Member replacement)
    {
        var members = GameDataMembers();
        members[index] = replacement;
        return members;
    }

    // One pack record whose members and values the case chooses.
    private static Member PackArray(NrbfMemberType[] packMembers, Action<NrbfWriter> packValues, string elementClass = "PackProgressData", bool nullElement = false) =>
        new(NrbfMemberType.Object("PackProgress"), w =>
        {
            // The declared length has to match the elements that follow: one pack, or a pack and a
            // null. A wrong count would make the stream itself malformed and test something else.
            w.WriteClassArray(3, nullElement ? 2 : 1, elementClass, LIB);
            w.WriteClass(5, elementClass, packMembers, LIB);
            packValues(w);
            if (nullElement) w.WriteNull();
        });

    /// <summary>
    /// Values for PACK_MEMBERS: the resource id, an array of one level that the caller writes, last
    /// played level -1 and previews 3.
    /// </summary>
    private static void SnackValues(NrbfWriter w, Action<NrbfWriter> level)
    {
        w.WriteString(6, "Snack");
        w.WriteClassArray(7, 1, "LevelSaveData", LIB);
        level(w);
        w.WriteInt32(-1);
        w.WriteInt32(3);
    }

    /// <summary>
    /// Level 2 with a best time of 500. The id is stored under the backing field's name, and the
    /// case that writes plain LevelId must be refused.
    /// </summary>
    private static void GoodLevel(NrbfWriter w)
    {
        w.WriteClass(8, "LevelSaveData", [NrbfMemberType.Int32("<LevelId>k__BackingField"), NrbfMemberType.Int32("BestTime")], LIB);
        w.WriteInt32(2);
        w.WriteInt32(500);
    }

    /// <summary>
    /// Pairs a description with a payload. The description has no part in the check; it names the
    /// case when an assertion fails.
    /// </summary>
    public static TheoryData<string, byte[]> OtherShapes()
    {
        // Shared by several cases, which only read it or copy from it; cases that replace a member
        // get a list of their own from With.
        var members = GameDataMembers();
        var data = new TheoryData<string, byte[]>
        {
            { "another root class", Graph("Vantric.Shell.GameData", members) },
            { "the class of another library", Graph("GameData", members, library: "Other, Version=1.0.0.0") },
            { "a member missing", Graph("GameData", members.Take(6).ToList()) },
            { "an extra member", Graph("GameData", [.. members, new(NrbfMemberType.Int32("Coins"), w => w.WriteInt32(1))]) },
            { "members in another order", Graph("GameData", [members[0], members[1], members[2], members[4], members[3], members[5], members[6]]) },
            { "a renamed member", Graph("GameData", With(6, new(NrbfMemberType.Int32("hints"), w => w.WriteInt32(1)))) },
            { "hints as a string", Graph("GameData", With(6, new(NrbfMemberType.String("Hints"), w => w.WriteString(9, "3")))) },
            { "the pack list not a list", Graph("GameData", With(0, new(NrbfMemberType.Object("PackProgress"), w => w.WriteString(3, "x")))) },
            { "the day list of levels", Graph("GameData", With(2, new(NrbfMemberType.Object("DailyDaysCompleted"), w => w.WriteClassArray(4, 0, "LevelSaveData", LIB)))) },
            { "a pack list of levels", Graph("GameData", With(0, PackArray([NrbfMemberType.Int32("<LevelId>k__BackingField"), NrbfMemberType.Int32("BestTime")], w => { w.WriteInt32(1); w.WriteInt32(2); }, "LevelSaveData"))) },
            { "a null inside the pack list", Graph("GameData", With(0, PackArray(PACK_MEMBERS, w => SnackValues(w, GoodLevel), nullElement: true))) },
            { "a pack without a resource id", Graph("GameData", With(0, PackArray(PACK_MEMBERS, w => { w.WriteNull(); w.WriteClassArray(7, 0, "LevelSaveData", LIB); w.WriteInt32(-1); w.WriteInt32(3); }))) },
            { "a level id under its property name", Graph("GameData", With(0, PackArray(PACK_MEMBERS, w => SnackValues(w, l =>
                {
                    // The values are those of GoodLevel; only the first member's name differs.
                    l.WriteClass(8, "LevelSaveData", [NrbfMemberType.Int32("LevelId"), NrbfMemberType.Int32("BestTime")], LIB);
                    l.WriteInt32(2);
                    l.WriteInt32(500);
                })))) },
            { "a level of another class", Graph("GameData", With(0, PackArray(PACK_MEMBERS, w => SnackValues(w, l =>
                {
                    // Here the member names are right and only the class name is wrong, so
                    // comparing members alone would not catch it.
                    l.WriteClass(8, "Level", [NrbfMemberType.Int32("<LevelId>k__BackingField"), NrbfMemberType.Int32("BestTime")], LIB);
                    l.WriteInt32(2);
                    l.WriteInt32(500);
                })))) },
            { "bytes after the end record", Graph("GameData", members, trailer: [0]) },
        };
        // A root that is no class at all.
        using (var buffer = new MemoryStream())
        {
            // Written by hand because Graph can only produce a class at the root. The writer is
            // disposed before the bytes are taken, so that the payload is complete.
            using (var w = new NrbfWriter(buffer))
            {
                w.WriteHeader(1);
                w.WriteString(1, "GameData");
                w.WriteMessageEnd();
            }
            data.Add("a string at the root", buffer.ToArray());
        }
        return data;
    }

    [Fact]
    public void The_builder_of_the_cases_makes_a_readable_game_when_left_alone()
    {
        // The 9 is the Hints value in GameDataMembers.
        Assert.Equal(9, SaveFileFormat.Read(Graph("GameData", GameDataMembers())).Hints);
        var withPack = SaveFileFormat.Read(Graph("GameData", With(0, PackArray(PACK_MEMBERS, w => SnackValues(w, GoodLevel)))));
        // Reads as pack Snack, last played level -1, previews 3, and level 2 with time 500, which
        // are the values SnackValues and GoodLevel wrote; the leading 1 is the argument.
        Assert.Equal("1;Snack;-1;3;2:500", withPack.PackProgress.Single().SerializeForCloud(1));
    }

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void Data_of_another_shape_is_unreadable(string shape, byte[] payload)
    {
        // The exact type matters: a cast or null-reference error escaping from the reader would
        // fail here.
        var error = Assert.Throws<SerializationException>(() => SaveFileFormat.Read(payload));
        Assert.False(string.IsNullOrEmpty(error.Message), shape);
    }

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_file_of_another_shape_is_set_aside_and_play_continues(string shape, byte[] payload)
    {
        using var rig = new SaveRig(defaultHints: 3);
        rig.Folder.Create(SaveFile.FILE_NAME, payload);

        rig.File.LoadFromFile();

        // Assert.True is used instead of Assert.Equal because it can carry the name of the failing
        // case.
        Assert.True(rig.Hints == 3, shape);
        // The player's bytes must be kept unchanged, and the next line checks that they were moved
        // rather than copied, which leaves the name free for the next save.
        Assert.Equal(payload, rig.Folder.ReadAll(SaveFile.CORRUPTED_FILE_NAME + "0"));
        Assert.False(rig.Folder.Exists(SaveFile.FILE_NAME));
    }
}
