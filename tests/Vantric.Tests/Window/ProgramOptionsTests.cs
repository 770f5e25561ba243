/*
 * Feeds argument lists to CommandLine.Parse and checks both of its results: the options object,
 * and the error, which is null on success and non-empty on rejection. The theories and the data
 * folder test call the parser in-process; the last test starts the program through WindowRunner to
 * see how a rejection looks from outside. The tests share no fields, so their order does not
 * matter.
 */
using Vantric.Platform;

namespace Vantric.Tests.Window;

public class ProgramOptionsTests
{
    /// <summary>
    /// The second row pins that --fullscreen leaves the 540 x 960 size as it is: the flag and the
    /// size are separate values.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "1080x1920" }, 1080, 1920, false)]
    [InlineData(new[] { "--fullscreen" }, 540, 960, true)]
    [InlineData(new string[0], 540, 960, false)]
    public void Parses_window_options(string[] args, int w, int h, bool fullscreen)
    {
        var c = CommandLine.Parse(args, out var error);
        // Checked before c is used, so a rejected list fails with its message, not with a null
        // reference.
        Assert.Null(error);
        Assert.Equal((w, h, fullscreen), (c!.Width, c.Height, c.Fullscreen));
    }

    /// <summary>
    /// params gathers a row's strings into one argument list. A lone option here lacks its value,
    /// and "--after-frames 0" shows that a well-formed number can still be out of range.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "12x")]
    [InlineData("--window")]
    [InlineData("--after-frames", "0")]
    [InlineData("--screenshot")]
    [InlineData("--audio-log")]
    [InlineData("--cloud-dir")]
    [InlineData("--state-log")]
    [InlineData("--shot-signal")]
    public void Rejects_bad_options(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "--debug" }, true, null)]
    [InlineData(new[] { "--audio-log", "sounds.txt", "--debug" }, true, "sounds.txt")]
    public void Parses_the_debug_entries_and_the_audio_record(string[] args, bool debug, string? audioLog)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((debug, audioLog), (c!.Debug, c.AudioLogPath));
        Assert.Contains("--debug", CommandLine.USAGE);
        Assert.Contains("--audio-log FILE", CommandLine.USAGE);
    }

    [Theory]
    [InlineData(new string[0], null, null, false)]
    [InlineData(new[] { "--state-log", "states.txt", "--still" }, "states.txt", null, true)]
    [InlineData(new[] { "--screenshot", "a.png", "--shot-signal", "go" }, null, "go", false)]
    public void Parses_the_test_switches(string[] args, string? stateLog, string? signal, bool still)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((stateLog, signal, still), (c!.StateLogPath, c.ShotSignalPath, c.Still));
        foreach (var option in new[] { "--state-log FILE", "--shot-signal FILE", "--still" }) Assert.Contains(option, CommandLine.USAGE);
    }

    [Fact]
    public void A_relative_data_folder_is_resolved_once_to_an_absolute_path()
    {
        var c = CommandLine.Parse(["--data-dir", "rel/data"], out var error);
        Assert.Null(error);
        // Joined part by part, so the expected path has the platform's separator even though the
        // argument is written with a slash.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "rel", "data"), c!.DataDirectory);
    }

    [Fact]
    public void Unknown_option_prints_usage_and_exits_with_2()
    {
        // Needs a real process: the exit code and the standard error text do not show in Parse's
        // results.
        var r = WindowRunner.Run(new[] { "--no-such-option" });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.StdErr);
    }
}
