/*
 * Exercises a data folder that maps relative, slash-separated names to files below one root
 * directory. Each test gets a fresh temporary directory from the constructor and removes it in
 * Dispose, so files never carry over between tests. The tests run from plain file operations
 * through atomic writes and numbered names to the rejection of unsuitable names and the choice of
 * the default location.
 */
using Vantric.Engine.Storage;

namespace Vantric.Tests.Engine.Storage;

public class DataFolderTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly DataFolder _folder;

    /// <summary>
    /// The root sits one level below the temporary directory, which leaves room beside it where a
    /// file that escaped by one level would show up.
    /// </summary>
    public DataFolderTests() => _folder = new DataFolder(Path.Combine(_dir.Path, "data"));

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void CreateExistsReadMoveAndDelete()
    {
        Assert.False(_folder.Exists("gameData.orl"));
        _folder.Create("gameData.orl.temp", [1, 2, 3]);
        _folder.CreateText("gameData.orl", "old");
        Assert.True(_folder.Exists("gameData.orl.temp"));

        // The target already exists with the text "old", so this move has to overwrite; the three
        // bytes read back afterwards prove it did.
        _folder.Move("gameData.orl.temp", "gameData.orl");

        Assert.False(_folder.Exists("gameData.orl.temp"));
        Assert.Equal([1, 2, 3], _folder.ReadAll("gameData.orl"));
        _folder.Delete("gameData.orl");
        _folder.Delete("gameData.orl"); // deleting a missing file is fine
        Assert.False(_folder.Exists("gameData.orl"));
        Assert.Throws<FileNotFoundException>(() => _folder.ReadAll("gameData.orl"));
    }

    [Fact]
    public void SubfoldersAreMadeOnWrite()
    {
        _folder.CreateText("cloud/Pack_Intro", "x");
        Assert.Equal("x", _folder.ReadAllText("cloud/Pack_Intro"));
        Assert.Equal(Path.Combine(_dir.Path, "data", "cloud", "Pack_Intro"), _folder.GetPath("cloud/Pack_Intro"));
    }

    [Fact]
    public void WriteAtomicallyReplacesTheWholeFile()
    {
        // The old text is longer than the new one, so a write that merely overwrote the start
        // would leave a tail behind and fail the comparison.
        _folder.CreateText("a.json", "a much longer old content");
        _folder.WriteAtomically("a.json", "new"u8);
        Assert.Equal("new", _folder.ReadAllText("a.json"));
        Assert.False(_folder.Exists("a.json.tmp"));
    }

    [Fact]
    public void NextFreeNumberedNameSkipsTakenNumbers()
    {
        // The number goes between the prefix and the suffix, which is empty here, and counting
        // starts at 0. With 0 and 1 taken the answer is 2.
        Assert.Equal("gameData.orl.corrupted0", _folder.NextFreeNumberedName("gameData.orl.corrupted", ""));
        _folder.CreateText("gameData.orl.corrupted0", "");
        _folder.CreateText("gameData.orl.corrupted1", "");
        Assert.Equal("gameData.orl.corrupted2", _folder.NextFreeNumberedName("gameData.orl.corrupted", ""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("a/./b")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("a\\..\\b")]
    [InlineData("C:evil")]
    [InlineData("bad\0name")]
    public void NamesThatCouldLeaveTheFolderAreRejected(string name)
    {
        Assert.Throws<ArgumentException>(() => _folder.CreateText(name, "x"));
        Assert.Throws<ArgumentException>(() => _folder.Exists(name));
        Assert.Throws<ArgumentException>(() => _folder.Move("x", name));
        // The search starts at the temporary directory, above the data folder, so it would also
        // find a file that "../outside" or "a/../../outside" had put there.
        Assert.Empty(Directory.EnumerateFiles(_dir.Path, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("/home/p/.xdg", "/home/p", "/home/p/.xdg/Vantric")]
    [InlineData(null, "/home/p", "/home/p/.local/share/Vantric")]
    [InlineData("", "/home/p", "/home/p/.local/share/Vantric")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/Vantric")] // the XDG rule ignores relative paths
    public void DefaultFolderFollowsTheXdgRule(string? xdgDataHome, string home, string expected)
    {
        // The expected paths use forward slashes and Unix roots, so on Windows the cases return
        // early and count as passed.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, DataFolder.DefaultPathFor(xdgDataHome, home));
    }
}
