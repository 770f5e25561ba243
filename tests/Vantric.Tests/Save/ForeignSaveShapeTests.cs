/*
 * Feeds SaveFileFormat.Read with bytes built by BinaryFormatterShape and compares the result with
 * the same game passed through the game's own writer. One test goes through SaveRig, from a file
 * on disk to the next save. The broken variants each bend one rule of the layout and must be
 * refused.
 */
using System.Runtime.Serialization;
using Vantric.Content;
using Vantric.Platform;
using Vantric.Shell;

namespace Vantric.Tests.Save;

/// <summary>
/// A saved game written by .NET's own serializer (lists as List&lt;T&gt; records with spare room,
/// the classes in a library such as "Assembly-CSharp, …") is read like the game's own layout, and
/// the next save writes the game's own layout. Every other variation of that shape is refused.
/// </summary>
public class ForeignSaveShapeTests
{
    /// <summary>
    /// Covers the cases the layout treats differently: a pack with levels, one with an empty list,
    /// a level without a time, a daily pack and a filled int list. A new object is built on each
    /// call, so tests cannot alter each other's data.
    /// </summary>
    private static GameData Sample()
    {
        var data = SaveTesting.Game(7,
            new PackProgressData("Intro", [new LevelSaveData(0, 1200), new LevelSaveData(2, -1)], 2, 3),
            new PackProgressData("Snack", [], -1, 4));
        data.DailyPackProgress!.LevelData.Add(new LevelSaveData(7000, 31000));
        data.DailyDaysCompleted.AddRange([1, 2]);
        data.BestStreak = 4;
        data.LastStreakComputedDay = 7000;
        data.LastStreakComputed = 2;
        return data;
    }

    /// <summary>
    /// Flattens a game into one line, so a single string comparison covers the packs, the daily
    /// pack and the four numbers.
    /// </summary>
    private static string Text(GameData d) =>
        string.Join(" / ", d.PackProgress.Append(d.DailyPackProgress!).Select(p => p.SerializeForCloud(1)))
        + $" | {d.BestStreak} {d.LastStreakComputedDay} {d.LastStreakComputed} {d.Hints}";

    [Theory]
    [InlineData(BinaryFormatterShape.UNITY_LIBRARY, 3)]
    [InlineData(BinaryFormatterShape.UNITY_LIBRARY, 0)]
    [InlineData("MyGame", 300)]
    public void A_save_of_dotnets_own_serializer_reads_like_the_games_own(string library, int spare)
    {
        var bytes = new BinaryFormatterShape { Library = library, Spare = spare }.Bytes(Sample());

        var read = SaveFileFormat.Read(bytes);

        // The expected side is also written and read, so both texts come out of the same reader.
        Assert.Equal(Text(SaveFileFormat.Read(SaveFileFormat.ToBytes(Sample()))), Text(read));
    }

    [Fact]
    public void At_start_up_it_is_loaded_and_the_next_save_writes_the_games_own_layout()
    {
        using var rig = new SaveRig(defaultHints: 3);
        rig.Folder.Create(SaveFile.FILE_NAME, new BinaryFormatterShape().Bytes(Sample()));

        rig.File.LoadFromFile();
        Assert.Equal(7, rig.Hints);
        // Level 2 has the time -1 and still counts as completed, hence 2.
        Assert.Equal(2, rig.Pack("Intro").CompletedCount);
        Assert.Equal([SaveFile.FILE_NAME], rig.FileNames());

        Assert.True(rig.File.Save(CLOUD_SAVE_MODE.NONE));
        var written = rig.Folder.ReadAll(SaveFile.FILE_NAME);
        // Loading alone does not prove a conversion; the library name in the written bytes shows
        // that the save used the game's own layout.
        Assert.Equal(SaveFileFormat.LIBRARY_NAME, NrbfReader.LibraryOf(NrbfReader.DecodeClass(written)));
        Assert.Equal(7, SaveFileFormat.Read(written).Hints);
    }

    /// <summary>
    /// The sample has two packs. Without spare room, a size error of 1 claims three elements in an
    /// array of two, and -10 gives a count of -8. The stale element fills the third slot while the
    /// count stays 2.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenVariants() => new()
    {
        { "a count past the array", new BinaryFormatterShape { Spare = 0, SizeError = 1 }.Bytes(Sample()) },
        { "a negative count", new BinaryFormatterShape { SizeError = -10 }.Bytes(Sample()) },
        { "an element in the spare room", new BinaryFormatterShape { StaleElementInSpareRoom = true }.Bytes(Sample()) },
        { "lists of another library's class", new BinaryFormatterShape { ElementLibrary = "Other, Version=1.0.0.0" }.Bytes(Sample()) },
        { "a list with renamed members", new BinaryFormatterShape { ListMembers = ["items", "_size", "_version"] }.Bytes(Sample()) },
        { "a list without its change counter", new BinaryFormatterShape { ListMembers = ["_items", "_size", "_count"] }.Bytes(Sample()) },
        { "the game's own classes under the game's own library", new BinaryFormatterShape { Library = SaveFileFormat.LIBRARY_NAME }.Bytes(Sample()) },
    };

    [Theory]
    [MemberData(nameof(BrokenVariants))]
    public void Every_other_variation_is_unreadable(string variant, byte[] payload)
    {
        // Assert.Throws wants exactly this type, so an index or cast error escaping from the
        // reader fails the test. The variant's name serves as the failure message below.
        var error = Assert.Throws<SerializationException>(() => SaveFileFormat.Read(payload));
        Assert.False(string.IsNullOrEmpty(error.Message), variant);
    }
}
