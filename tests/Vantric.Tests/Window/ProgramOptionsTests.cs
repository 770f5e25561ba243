using Vantric.Platform;

namespace Vantric.Tests.Window;

[Collection(RealWindowCollection.NAME)]
public class ProgramOptionsTests
{
    [Theory]
    [InlineData(new[] { "--window", "1080x1920" }, 1080, 1920, false)]
    [InlineData(new[] { "--fullscreen" }, 540, 960, true)]
    [InlineData(new string[0], 540, 960, false)]
    public void Parses_window_options(string[] args, int w, int h, bool fullscreen)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((w, h, fullscreen), (c!.Width, c.Height, c.Fullscreen));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "12x")]
    [InlineData("--window")]
    [InlineData("--after-frames", "0")]
    [InlineData("--screenshot")]
    [InlineData("--cloud-dir")]
    public void Rejects_bad_options(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Unknown_option_prints_usage_and_exits_with_2()
    {
        var r = WindowRunner.Run(new[] { "--no-such-option" });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.StdErr);
    }
}
