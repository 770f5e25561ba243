/*
 * Tests a key-value store of integers and strings that loads settings.json when constructed and
 * writes it back only on Flush. Most tests change or damage the file, construct a new store over
 * the same folder and compare what it loaded. Two kinds of damage are kept apart: a file that
 * cannot be read as a whole is renamed and the store starts empty, while a single value of an
 * unusable type is dropped and the rest stay. LogCapture counts the log lines that mention a given
 * text.
 */
using System.Text;
using Vantric.Engine.Storage;

namespace Vantric.Tests.Engine.Storage;

public class SettingsStoreTests : TempDataFolder
{
    [Fact]
    public void ValuesSurviveFlushAndReopen()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("SoundSetting", 0);
        store.SetInt("SessionCountKey", -7);
        store.SetString("InstallDate", "638400000000000000");
        store.SetString("Odd \"key\" ü", "line\nbreak");
        Assert.True(store.Flush());

        var again = new SettingsStore(_folder);
        // The stored 0 is read with a default of 1, so a store that took zero for a missing value
        // would fail here.
        Assert.Equal(0, again.GetInt("SoundSetting", 1));
        Assert.Equal(-7, again.GetInt("SessionCountKey"));
        Assert.Equal("638400000000000000", again.GetString("InstallDate"));
        Assert.Equal("line\nbreak", again.GetString("Odd \"key\" ü"));
        Assert.Equal(4, again.Count);
        Assert.False(File.Exists(_dir.File("settings.json.tmp")));
    }

    [Fact]
    public void MissingKeysAndValuesOfTheOtherTypeGiveTheDefault()
    {
        var store = new SettingsStore(_folder);
        store.SetString("s", "text");
        store.SetInt("i", 5);
        // The key exists but holds a string, so the integer getter returns the caller's default
        // instead of converting or throwing.
        Assert.Equal(42, store.GetInt("s", 42));
        Assert.Equal("fallback", store.GetString("i", "fallback"));
        Assert.Equal(3, store.GetInt("missing", 3));
        Assert.True(store.HasKey("s"));

        store.DeleteKey("s");
        store.Flush();
        Assert.False(new SettingsStore(_folder).HasKey("s"));
        Assert.True(new SettingsStore(_folder).HasKey("i"));
    }

    [Fact]
    public void UnflushedValuesAreNotWritten()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        // The second store reads the file, which still holds the flushed 1; the 2 lives only in
        // the first store's memory.
        Assert.Equal(1, new SettingsStore(_folder).GetInt("a"));
    }

    /// <summary>
    /// Covers plain text, an object cut off after a comma, valid JSON whose root is an array, a key
    /// with invalid UTF-8 and a file of zero length.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Encoding.UTF8.GetBytes("not json at all"),
        Encoding.UTF8.GetBytes("{\"SoundSetting\": 1,"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D }, // {"<invalid UTF-8>":1}
        Array.Empty<byte>(),
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsEmpty(byte[] content)
    {
        _dir.Write("settings.json", content);
        // Capturing has to begin before the store is constructed, because loading, renaming and
        // logging happen in the constructor.
        using var log = new LogCapture();

        var store = new SettingsStore(_folder);

        Assert.Equal(0, store.Count);
        Assert.Equal("settings.json.corrupt.0", store.SetAsideFileName);
        // The bytes are compared rather than text, since the set-aside copy must match even where
        // the content is not valid UTF-8.
        Assert.Equal(content, File.ReadAllBytes(_dir.File("settings.json.corrupt.0")));
        Assert.False(File.Exists(_dir.File("settings.json")));
        Assert.Equal(1, log.Count("settings.json"));

        // The damaged file has been moved out of the way, so a normal flush can create
        // settings.json again.
        store.SetInt("SoundSetting", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new SettingsStore(_folder).GetInt("SoundSetting"));
    }

    /// <summary>
    /// Each value is valid JSON on its own, so the file as a whole still parses. 4294967296 is 2 to
    /// the power 32 and does not fit an int, and 1.5 is a number but not an integer.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("1.5")]
    [InlineData("4294967296")]
    [InlineData("null")]
    [InlineData("{\"b\": 1}")]
    [InlineData("[1]")]
    public void AWrongTypedValueFallsBackAloneAndTheOtherValuesStay(string badValue)
    {
        _dir.Write("settings.json", $"{{\"ClaimableHints\":4,\"HapticsSetting\":{badValue},\"InstallDate\":\"638400000000000000\"}}");
        using var log = new LogCapture();

        var store = new SettingsStore(_folder);

        Assert.Null(store.SetAsideFileName);
        Assert.Equal(4, store.GetInt("ClaimableHints"));
        Assert.Equal("638400000000000000", store.GetString("InstallDate"));
        Assert.False(store.HasKey("HapticsSetting"));
        Assert.Equal(1, store.GetInt("HapticsSetting", 1));
        Assert.Equal(1, log.Count("HapticsSetting"));
        Assert.True(File.Exists(_dir.File("settings.json")));
    }

    [Fact]
    public void ASecondUnreadableFileTakesTheNextNumber()
    {
        _dir.Write("settings.json", "garbage 1");
        // Constructing the store is enough to move the file to number 0; the instance itself is
        // not needed.
        new SettingsStore(_folder);
        _dir.Write("settings.json", "garbage 2");

        var store = new SettingsStore(_folder);

        Assert.Equal("settings.json.corrupt.1", store.SetAsideFileName);
        Assert.Equal("garbage 1", File.ReadAllText(_dir.File("settings.json.corrupt.0")));
        Assert.Equal("garbage 2", File.ReadAllText(_dir.File("settings.json.corrupt.1")));
    }

    [Fact]
    public void LeftoverTemporaryFileOfAnInterruptedFlushIsIgnoredAndReplaced()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("a", 1);
        store.Flush();
        // Imitates a flush that stopped halfway: settings.json is intact and only the temporary
        // file is broken, so loading must read the former and the next flush must replace the
        // latter.
        _dir.Write("settings.json.tmp", "{\"a\": 99, \"half-writ");

        var reopened = new SettingsStore(_folder);
        Assert.Equal(1, reopened.GetInt("a"));
        reopened.SetInt("a", 2);
        Assert.True(reopened.Flush());

        Assert.Equal(2, new SettingsStore(_folder).GetInt("a"));
        Assert.False(File.Exists(_dir.File("settings.json.tmp")));
    }

    [Fact]
    public void FailedFlushIsLoggedAndKeepsTheValuesForTheNextTry()
    {
        var blocked = new DataFolder(Path.Combine(_dir.Path, "blocked"));
        // A file sits at the path of the store's folder, so the folder cannot be created and the
        // flush fails until that file is deleted.
        File.WriteAllText(_dir.File("blocked"), "a file where the folder should be");
        var store = new SettingsStore(blocked);
        store.SetInt("a", 5);
        using var log = new LogCapture();

        Assert.False(store.Flush());
        Assert.Equal(5, store.GetInt("a"));
        Assert.Equal(1, log.Count("could not write"));

        File.Delete(_dir.File("blocked"));
        // No value is set again between the two flushes, so a failed flush must leave the store
        // knowing that it still has something to write.
        Assert.True(store.Flush());
        Assert.Equal(5, new SettingsStore(blocked).GetInt("a"));
    }

    [Fact]
    public void MutatedFilesEitherLoadOrAreKeptAsideNeverACrash()
    {
        var good = Encoding.UTF8.GetBytes("{\n  \"InstallDate\": \"638400000000000000\",\n  \"SessionCountKey\": 12,\n  \"SoundSetting\": 1\n}");
        // The fixed seed keeps the sequence of mutations repeatable, so a failing round can be run
        // again.
        var random = new Random(99);
        int loaded = 0, setAside = 0;
        for (int round = 0; round < 400; round++)
        {
            var file = (byte[])good.Clone();
            // Picks one to three positions and gives each a random byte; a position may repeat or
            // receive the value it already had, so some rounds change little or nothing.
            for (int i = random.Next(1, 4); i > 0; i--) file[random.Next(file.Length)] = (byte)random.Next(256);
            // About one round in three also cuts the file to a random shorter length, which can be
            // zero.
            _dir.Write("settings.json", file.AsSpan(0, random.Next(3) == 0 ? random.Next(file.Length) : file.Length).ToArray());

            var store = new SettingsStore(_folder);

            if (store.SetAsideFileName != null)
            {
                setAside++;
                Assert.Equal(0, store.Count);
                // Removing the set-aside copy frees its number and keeps the folder from filling
                // up over the 400 rounds.
                File.Delete(_dir.File(store.SetAsideFileName));
            }
            else loaded++;
        }
        // Guards the test itself: if every round ended the same way, one of the two outcomes would
        // have gone unchecked.
        Assert.True(loaded > 0 && setAside > 0, $"{loaded} loaded, {setAside} set aside");
    }
}
