/*
 * Checks from three sides how unusable start-up input is turned away. The theory writes each bad
 * level text to a temporary file, starts the program on it as a separate run and judges only the
 * exit code and error output. Its counterpart calls the level check directly, without a run, on a
 * good line with several window sizes, and the last test calls only the command-line parser. Tests
 * share no files: each run makes its own under a fresh name and deletes them in a finally block,
 * even when an assertion fails.
 */
using System.Diagnostics;
using System.Text;
using Vantric.Platform;
using Vantric.Play;
using Xunit.Abstractions;

namespace Vantric.Tests.Window;

/// <summary>
/// The real program given a level file that is not a playable level: it refuses it before any
/// window opens, with a message that says what is wrong, exit status 2 and no stack trace.
/// </summary>
public class BadPlayFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// The blocks field uses four letters, a to d, and the last field holds four positions, one for
    /// each block; the "too few" row below keeps the four blocks but gives two positions.
    /// </summary>
    private const string GOOD = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    /// <summary>
    /// With side 1000 each grid is 1000 rows of 1000 letters plus 999 separators, 1,000,999
    /// characters. A single letter makes one block, matched by the one spawn position, so size is
    /// what remains to be refused.
    /// </summary>
    private static string HugeBoard(int side)
    {
        var row = new string('a', side);
        var rows = string.Join(";", Enumerable.Repeat(row, side));
        return $"1|Huge;;;7,9|{rows}|{rows}|0,0";
    }

    public static TheoryData<string, string, string> BadLines() => new()
    {
        // case, the file's text (latin-1 for the binary one), a word the message must hold
        { "a binary file", "\u0000\u00ff\u0089PNG\r\n\u001a\n\u0000\u0000\u0000\rIHDR\u0000\u0000\u0002", "line 0" },
        { "too few fields", "12|Pets;3;;7,9|cat;a*e;tea", "at least 4" },
        { "an absurd core size", "12|Pets;3;;100000,100000|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "at most 40 x 40" },
        { "a negative core size", "12|Pets;3;;-7,9|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "at least 1" },
        { "a core size of one number", "12|Pets;3;;7|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "second number" },
        { "no spawn positions", "12|Pets;3;;7,9|cat;a*e;tea|aab;c*b;cdd", "no spawn positions" },
        { "too few spawn positions", "12|Pets;3;;7,9|cat;a*e;tea|aab;c*b;cdd|1,0;5,0", "too few" },
        { "a spawn off the screen", "12|Pets;3;;7,9|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,800", "falls outside" },
        { "an empty board", "12|Pets;3;;7,9|***;***|***;***|1,0", "empty" },
        { "a 1000 x 1000 board", HugeBoard(1000), "too large to draw" },
        { "an id past 32 bits", "99999999999|Pets;3;;7,9|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "32-bit" },
        { "an id with a trailing NUL", "3\u0000|Pets;3;;7,9|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "NUL" },
        { "blocks shorter than the board", "12|Pets;3;;7,9|cat;a*e;tea|aab;c*b|1,0;5,0;1,7;4,8", "blocks definition" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_level_line_is_refused_quickly_with_a_message_and_exit_2(string name, string text, string says)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantric-bad-{Guid.NewGuid():N}.txt");
        File.WriteAllBytes(file, name == "a binary file" ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text + "\n"));
        var data = Directory.CreateTempSubdirectory("vantric-data-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            // The ":0" suffix picks the line by a zero-based index, here the first.
            var r = WindowRunner.Run(["--play-file", file + ":0", "--data-dir", data, "--frames", "30"], timeoutMs: 30000);
            clock.Stop();
            output.WriteLine($"{name}: exit {r.ExitCode} after {clock.ElapsedMilliseconds} ms: {r.StdErr.Trim()}");

            Assert.Equal(2, r.ExitCode);
            Assert.Contains("The level file", r.StdErr);
            Assert.Contains(says, r.StdErr);
            // .NET starts each stack trace frame with this indented "at".
            Assert.DoesNotContain("   at ", r.StdErr);
            Assert.DoesNotContain("Unhandled", r.StdErr);
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_same_check_passes_the_sample_level_on_every_allowed_window()
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantric-good-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, GOOD + "\n");
        try
        {
            // Nothing is asserted on a result, so the test fails only if a call throws.
            foreach (var (w, h) in new[] { (540, 960), (200, 200), (8192, 200), (200, 8192), (1280, 800) })
                PlayLauncher.CheckLevelFile(file, 0, w, h);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_window_size_out_of_range_names_the_allowed_range()
    {
        Assert.Null(CommandLine.Parse(["--window", "99999x99999"], out var error));
        Assert.Contains($"{CommandLine.MIN_WINDOW_SIDE} to {CommandLine.MAX_WINDOW_SIDE}", error);
    }
}
