using System.Text.RegularExpressions;

namespace Vantric.Tests.Window;

/// <summary>
/// Idle frames come from cached pictures (the backdrop, and runs of items unchanged since the
/// last frame). In a real window, the same frame drawn from the caches and with every layer drawn
/// must show the same pixels, to the rounding of 8-bit blending (the still runs) and of the
/// backdrop's smaller picture stretched back: a cache that missed a change, a mask or a clip, or
/// lay its picture a pixel off, shows here.
/// </summary>
public partial class RenderCacheWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-cache-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [GeneratedRegex(@"max difference (\d+)/255, (\d+) pixels over 2/255 \(still runs\); backdrop picture max difference (\d+)/255, (\d+) pixels over (\d+)/255; (\d+) items from the still-run picture")]
    private static partial Regex LookLine();

    [Theory]
    [InlineData("540x960", null, 150)]            // the menu, settled after its intro
    [InlineData("540x960", "Biggest:6", 90)]      // the largest level: board, pieces, letters, masks
    [InlineData("1280x800", "Biggest:6", 90)]     // a landscape window, the level laid out for it
    public void The_cached_frame_shows_what_drawing_every_layer_shows(string window, string? play, int frames)
    {
        var args = new List<string> { "--data-dir", _data, "--window", window, "--look-check", "--after-frames", frames.ToString() };
        if (play != null) args.AddRange(["--play", play]);
        var r = WindowRunner.Run(args);
        var m = LookLine().Match(r.StdOut);
        Assert.True(m.Success, $"no look line (exit {r.ExitCode}):\n{r.StdOut}\n{r.StdErr}");
        Assert.Equal(0, int.Parse(m.Groups[2].Value));
        Assert.InRange(int.Parse(m.Groups[1].Value), 0, 2);
        Assert.Equal(0, int.Parse(m.Groups[4].Value));
        Assert.InRange(int.Parse(m.Groups[3].Value), 0, int.Parse(m.Groups[5].Value));
        // The pictures are held back only until the first frame shows: a settled page draws from them.
        Assert.True(int.Parse(m.Groups[6].Value) > 0, r.StdOut);
        Assert.Equal(0, r.ExitCode);
    }
}
