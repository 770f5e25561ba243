using System.Text;
using Vantric.Engine.Resources;

namespace Vantric.Tests.Engine.Resources;

/// <summary>
/// A line read through the line index is the line the whole text would give when split at line
/// breaks with empty pieces dropped, whether the index was just made, saved by an earlier run,
/// out of date or damaged.
/// </summary>
[Collection(LineIndexCollection.NAME)]
public class LineIndexTests : IDisposable
{
    private readonly TempDir _dir = new();

    public LineIndexTests() => LineIndex.Forget();

    public void Dispose()
    {
        LineIndex.Forget();
        _dir.Dispose();
    }

    private static string?[] Expected(string text, int upTo)
    {
        var pieces = text.TrimStart('\uFEFF').Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return Enumerable.Range(0, upTo).Select(i => i < pieces.Length ? pieces[i] : null).ToArray();
    }

    private string?[] ReadAll(string path, string? folder, int upTo) =>
        Enumerable.Range(0, upTo).Select(i => LineIndex.ReadLine(path, i, folder)).ToArray();

    [Theory]
    [InlineData("one\ntwo\nthree\n")]
    [InlineData("one\r\ntwo\r\n\r\n\r\nthree")]             // CRLF, blank lines, no break at the end
    [InlineData("\n\n\rfirst after breaks\n\nlast")]
    [InlineData("\uFEFFwith a byte-order mark\nsecond")]
    [InlineData("Ünïcödé ✓ line\nzweite Zeile\n")]
    [InlineData("")]
    public void A_line_is_the_split_texts_piece_fresh_and_from_the_saved_index(string text)
    {
        _dir.Write("Daily.txt", Encoding.UTF8.GetBytes(text));
        var path = _dir.File("Daily.txt");
        var folder = _dir.File("cache");
        var expected = Expected(text, 6);
        Assert.Equal(expected, ReadAll(path, folder, 6));
        Assert.Single(Directory.GetFiles(folder, "*.lines"));
        LineIndex.Forget();
        Assert.Equal(expected, ReadAll(path, folder, 6));
        Assert.Equal(expected, ReadAll(path, null, 6));
        Assert.Null(LineIndex.ReadLine(path, -1, folder));
    }

    [Fact]
    public void A_changed_file_is_indexed_again()
    {
        var path = _dir.File("Daily.txt");
        var folder = _dir.File("cache");
        _dir.Write("Daily.txt", "alpha\nbeta\ngamma\n");
        Assert.Equal("beta", LineIndex.ReadLine(path, 1, folder));
        _dir.Write("Daily.txt", "a much longer first line\nb\n\nc\nd\n");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        LineIndex.Forget();
        Assert.Equal(Expected(File.ReadAllText(path), 5), ReadAll(path, folder, 5));
    }

    [Fact]
    public void A_damaged_saved_index_is_caught_and_rebuilt()
    {
        var path = _dir.File("Daily.txt");
        var folder = _dir.File("cache");
        var text = string.Concat(Enumerable.Range(0, 50).Select(i => $"line {i} {new string('x', i % 7)}\n"));
        _dir.Write("Daily.txt", text);
        Assert.Equal("line 10 xxx", LineIndex.ReadLine(path, 10, folder));
        // Shift every saved start by two bytes: each now points inside a line.
        var index = Directory.GetFiles(folder, "*.lines").Single();
        var bytes = File.ReadAllBytes(index);
        for (int at = 26; at + 4 <= bytes.Length; at += 4) bytes[at] += 2;
        File.WriteAllBytes(index, bytes);
        LineIndex.Forget();
        Assert.Equal(Expected(text, 52), ReadAll(path, folder, 52));
    }
}

/// <summary>The line index keeps one memory for the process: its tests do not run beside each other.</summary>
[CollectionDefinition(NAME)]
public sealed class LineIndexCollection
{
    public const string NAME = "Line index";
}
