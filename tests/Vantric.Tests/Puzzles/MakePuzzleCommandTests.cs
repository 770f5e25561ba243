/*
 * Drives MakePuzzleCommand.Run and CommandLine.Parse directly, with StringWriters in place of the
 * console, so status, output and messages can be checked apart. Words writes the input file into a
 * temporary folder that Dispose removes. One test sends the level to a file, another to standard
 * output, and the rest cover refusals and option parsing.
 */
using Vantric.Platform;
using Vantric.Play;

namespace Vantric.Tests.Puzzles;

/// <summary>The windowless maker: a word file in, a playable level file or line out, status 2 with a message when nothing fits.</summary>
public sealed class MakePuzzleCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each has its own folder and the fixed
    /// name words.txt cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantric-make-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Words(string text)
    {
        var path = Path.Combine(_dir, "words.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void WritesALevelFileThatPlays()
    {
        var output = Path.Combine(_dir, "out", "zoo.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The text mixes line breaks, a comma and a space as separators. XYZZY shares no letter
        // with the other four words, so it is reported on stderr while the status stays 0.
        Assert.Equal(0, MakePuzzleCommand.Run(Words("cat\ntail, lion\nteam xyzzy\n"), "Zoo", output, stdout, stderr));
        Assert.Contains("left out XYZZY", stderr.ToString());
        Assert.Contains("zoo.txt", stdout.ToString());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(output)!, "*.tmp"));
        // The file goes through the same checks as any level file given to --play-file.
        PlayLauncher.CheckLevelFile(output, 0, 540, 960);
        Assert.StartsWith("Zoo;", File.ReadAllText(output).Split('|')[1]);
    }

    [Fact]
    public void PrintsTheLineWithoutAnOutputFile()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, MakePuzzleCommand.Run(Words("cat tail lion team"), null, null, stdout, new StringWriter()));
        var line = stdout.ToString().Trim();
        Assert.Equal(5, line.Split('|').Length);
        // With a null title the level is named after the word file: words.txt gives "words".
        Assert.StartsWith("words;", line.Split('|')[1]);
    }

    [Theory]
    [InlineData("aa ee ii", "No two of these words share a letter")]
    [InlineData("hello", "at least 3 words")]
    [InlineData(null, "No word file")]
    public void NothingFitsIsStatusTwoWithAMessage(string? text, string message)
    {
        // A null text stands for a path where no file was written.
        var path = text == null ? Path.Combine(_dir, "missing.txt") : Words(text);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, MakePuzzleCommand.Run(path, null, null, stdout, stderr));
        Assert.Contains(message, stderr.ToString());
        Assert.Empty(stdout.ToString());
    }

    [Theory]
    [InlineData(new[] { "--make-puzzle", "w.txt", "--title", "T", "-o", "f.txt" }, null)]
    [InlineData(new[] { "--title", "T" }, "--title and -o go with --make-puzzle WORDS.txt")]
    [InlineData(new[] { "--make-puzzle" }, "--make-puzzle needs a word file")]
    public void CommandLineOptions(string[] args, string? error)
    {
        var cl = CommandLine.Parse(args, out var message);
        Assert.Equal(error, message);
        // Only the row without an error has its parsed values compared.
        if (error == null)
            Assert.Equal(("w.txt", "T", "f.txt"), (cl!.MakePuzzle, cl.MakeTitle, cl.MakeOutput));
    }
}
