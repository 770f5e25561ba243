using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Vantric.Desktop.Graphics;
using Vantric.Tests.Themes;

namespace Vantric.Tests.Window;

/// <summary>
/// What start-up keeps in the data folder's cache: the baked common shapes and the first screen's
/// glyphs made ahead. Both must give exactly what making them at first use gives, and anything in
/// the cache that does not fit (cut short, another build, other font bytes) must be made again.
/// </summary>
public class StartupCacheTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("vantric-startcache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    [Fact]
    public void Shapes_read_from_the_cache_are_the_pixels_baked()
    {
        var (baked, fromCache) = ShapeAtlas.LoadOrBakeCommon(_cache);
        Assert.False(fromCache);
        var (read, fromCacheAgain) = ShapeAtlas.LoadOrBakeCommon(_cache);
        Assert.True(fromCacheAgain);
        Assert.Equal(baked, read);
        Assert.Contains(baked, c => c.A is > 0 and < 255); // soft edges were baked, not a blank band
    }

    [Fact]
    public void A_cut_short_shape_file_is_baked_again_and_other_builds_files_go()
    {
        var (baked, _) = ShapeAtlas.LoadOrBakeCommon(_cache);
        var file = Directory.GetFiles(_cache, "shapes.*.bin").Single();
        File.WriteAllBytes(file, new byte[100]);
        File.WriteAllBytes(Path.Combine(_cache, "shapes.0000000000000000.bin"), new byte[100]);
        var (again, fromCache) = ShapeAtlas.LoadOrBakeCommon(_cache);
        Assert.False(fromCache);
        Assert.Equal(baked, again);
        Assert.Equal([file], Directory.GetFiles(_cache, "shapes.*.bin"));
        Assert.True(ShapeAtlas.LoadOrBakeCommon(_cache).FromCache);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("a\tb\\c\nd")] // characters the list escapes
    public void The_glyph_list_reads_back_what_was_written(string text)
    {
        var made = text.Select(c => ("/fonts/A.ttf", 21, c)).Append(("/fonts/B.ttf", 34, 'V')).ToList();
        var parsed = GlyphPrefetch.Parse(GlyphPrefetch.Format(made)).ToList();
        Assert.Equal([("/fonts/A.ttf", 21, text), ("/fonts/B.ttf", 34, "V")], parsed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("VGLYPHS0\n/f.ttf\t21\tab\n")]        // another format
    [InlineData("VGLYPHS1\n/f.ttf\t-3\tab\n")]         // no such size
    [InlineData("VGLYPHS1\n/f.ttf\t21\n\t21\tab\n")]   // a field missing, no file
    public void A_glyph_list_that_does_not_fit_lists_nothing(string list) =>
        Assert.Empty(GlyphPrefetch.Parse(list));

    private static string Font => Path.Combine(ContentFolder.Root, "Fonts", "Lato-Regular.ttf");

    // The bitmap of each character at a size, through a font loader (as FontStashSharp asks for it).
    private static List<byte[]> Rasterise(IFontLoader loader, byte[] data, string text, int size)
    {
        var source = loader.Load(data);
        var result = new List<byte[]>();
        foreach (char c in text)
        {
            int id = source.GetGlyphId(c)!.Value;
            source.GetGlyphMetrics(id, size, out _, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0, stride = w + 3;
            var buffer = new byte[stride * h + 5];
            source.RasterizeGlyphBitmap(id, size, buffer, 5, w, h, stride);
            result.Add(buffer);
        }
        return result;
    }

    [Fact]
    public async Task Glyphs_made_ahead_are_the_bitmaps_the_font_makes()
    {
        File.WriteAllText(Path.Combine(_cache, "first-glyphs.txt"), GlyphPrefetch.Format("Wg".Select(c => (Font, 21, c))));
        var prefetch = GlyphPrefetch.Create(_cache);
        await prefetch.Ready.WaitAsync(TimeSpan.FromSeconds(30));
        var data = File.ReadAllBytes(Font);
        List<byte[]> ahead = null!;
        prefetch.LoadFor(Font, () => ahead = Rasterise(prefetch, data, "Wg", 21));
        Assert.Equal(2, prefetch.Hits);
        Assert.Equal(Rasterise(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()), data, "Wg", 21), ahead);
    }

    [Fact]
    public async Task Glyphs_made_ahead_from_other_font_bytes_are_not_used()
    {
        File.WriteAllText(Path.Combine(_cache, "first-glyphs.txt"), GlyphPrefetch.Format([(Font, 21, 'W')]));
        var prefetch = GlyphPrefetch.Create(_cache);
        await prefetch.Ready.WaitAsync(TimeSpan.FromSeconds(30));
        var data = File.ReadAllBytes(Font);
        data[^1] ^= 0x5A; // the same file name with other bytes (a font updated since the list was made)
        prefetch.LoadFor(Font, () => Rasterise(prefetch, data, "W", 21));
        Assert.Equal(0, prefetch.Hits);
    }

    [Fact]
    public async Task The_glyph_list_is_written_only_when_it_changed()
    {
        var made = new[] { (Font, 21, 'P') };
        var first = GlyphPrefetch.Create(_cache);
        await first.Save(made);
        var list = first.ListPath!;
        var written = File.GetLastWriteTimeUtc(list);
        File.SetLastWriteTimeUtc(list, written.AddHours(-1));
        var second = GlyphPrefetch.Create(_cache);
        Assert.True(second.Save(made).IsCompleted);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(list));
        await second.Save([(Font, 21, 'Q')]);
        Assert.Equal([(Font, 21, "Q")], GlyphPrefetch.Parse(File.ReadAllText(list)));
    }
}

/// <summary>
/// A real start fills the cache for the next one (the shapes, the first frame's glyph list, the
/// record of the code compiled), even when the window closes right after its first frame, and
/// the next start's first frame, made from the cache, is the same picture.
/// </summary>
public partial class StartupCacheWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-startcache-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [System.Text.RegularExpressions.GeneratedRegex(@"(\d+) glyphs made in \d+ ms, (\d+) rasterised ahead; shapes (from the cache|baked)")]
    private static partial System.Text.RegularExpressions.Regex FirstDrawLine();

    private (int Made, int Ahead, bool ShapesCached, byte[] Shot) Start(string shot)
    {
        var r = WindowRunner.Run(["--data-dir", _data, "--startup-probe", "--screenshot", shot, "--after-frames", "1"]);
        Assert.True(r.ExitCode == 0, r.StdOut + r.StdErr);
        var m = FirstDrawLine().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), m.Groups[3].Value == "from the cache", File.ReadAllBytes(shot));
    }

    [Fact]
    public void The_second_start_uses_what_the_first_left_and_shows_the_same_first_frame()
    {
        var first = Start(Path.Combine(_data, "first.png"));
        var cache = Path.Combine(_data, "cache");
        Assert.False(first.ShapesCached);
        Assert.Equal(0, first.Ahead);
        Assert.True(File.Exists(Path.Combine(cache, "first-glyphs.txt")));
        Assert.True(File.Exists(Path.Combine(cache, "startup.jit")));

        var second = Start(Path.Combine(_data, "second.png"));
        Assert.True(second.ShapesCached);
        Assert.True(second.Made > 0);
        Assert.Equal(second.Made, second.Ahead);
        Assert.Equal(first.Shot, second.Shot);
    }
}
