/*
 * Checks how the video settings are read from two sources: CommandLine.Parse for the options and
 * AdConfig.Load for the configuration text found under ContentFolder.Root. Accepted and refused
 * inputs are tested for each source, and the refusal cases for the file are made by editing the
 * shipped text in memory.
 */
using Vantric.Ads;
using Vantric.Platform;
using Vantric.Platform.Video;
using Vantric.Tests.Themes;

namespace Vantric.Tests.Ads;

/// <summary>The video options of the command line and the rewarded-video configuration file.</summary>
public class VideoOptionsTests
{
    /// <summary>
    /// An option that is not given stays null instead of taking a default, so the third row expects
    /// a null mode. The first row expects a null timing. "EXPIRE" shows that the mode is matched
    /// whatever its case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--video", "none" }, VideoServiceMode.None, null, null)]
    [InlineData(new[] { "--video", "EXPIRE", "--video-timing", "0.5,3" }, VideoServiceMode.Expire, 0.5f, 3f)]
    [InlineData(new[] { "--video-timing", "2,15" }, null, 2f, 15f)]
    public void The_video_options_set_the_mode_and_the_timing(string[] args, VideoServiceMode? mode, float? load, float? film)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(mode, c!.VideoMode);
        Assert.Equal(load, c.VideoTiming?.LoadSeconds);
        Assert.Equal(film, c.VideoTiming?.FilmSeconds);
    }

    /// <summary>
    /// The timing needs two numbers, the load time not negative and not above the film time:
    /// "2,0.5" fails because 2 exceeds 0.5.
    /// </summary>
    [Theory]
    [InlineData("--video", "sometimes")]
    [InlineData("--video")]
    [InlineData("--video-timing", "2")]
    [InlineData("--video-timing", "2,0.5")]
    [InlineData("--video-timing", "-1,15")]
    public void Bad_video_options_are_refused(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(args[0], error);
    }

    [Fact]
    public void The_shipped_configuration_gives_every_unit_and_a_fifteen_second_film()
    {
        var config = AdConfig.Load(File.ReadAllText(Path.Combine(ContentFolder.Root, AdConfig.RESOURCE)));
        Assert.Equal(6, config.Units.All().Distinct().Count());
        Assert.False(string.IsNullOrWhiteSpace(config.StoreIdentifier));
        Assert.Equal(VideoServiceMode.Normal, config.Service.Mode);
        Assert.Equal(15f, config.Service.FilmSeconds);
    }

    [Theory]
    [InlineData("\"Mode\": \"normal\"", "\"Mode\": \"often\"")]
    [InlineData("\"FillRate\": 1.0", "\"FillRate\": 1.5")]
    [InlineData("\"FilmSeconds\": 15.0", "\"FilmSeconds\": 15.0, \"Extra\": 1")]
    public void A_broken_configuration_is_refused_with_a_clear_error(string from, string to)
    {
        var text = File.ReadAllText(Path.Combine(ContentFolder.Root, AdConfig.RESOURCE));
        // Replace changes nothing when the text is absent, so this stops a reformatted file from
        // being loaded unbroken.
        Assert.Contains(from, text);
        var e = Assert.Throws<InvalidOperationException>(() => AdConfig.Load(text.Replace(from, to)));
        Assert.Equal(AdConfig.BROKEN_CONFIG_MESSAGE, e.Message);
        Assert.IsType<FormatException>(e.InnerException);
    }
}
