using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vantric.Desktop.Graphics;

/// <summary>
/// The first screen's glyphs, rasterised ahead. The glyphs the first frame made (font file, pixel
/// size, characters) are listed in the cache folder; on the next start a worker reads that list
/// while the window opens and rasterises those glyphs with its own copy of each font, so the first
/// frame copies the bitmaps instead of rasterising them. FontStashSharp still packs and uploads
/// every glyph itself: this only stands in as its font loader, answering a rasterise request from
/// the bitmaps made ahead when the font's bytes, the glyph and its size all match, and from the
/// font otherwise.
/// </summary>
internal sealed class GlyphPrefetch : IFontLoader
{
    internal const string FILE_NAME = "first-glyphs.txt";
    private const string MAGIC = "VGLYPHS1";

    private readonly record struct Key(string Path, int GlyphId, float Size);
    private sealed record Bitmap(int Width, int Height, byte[] Pixels);

    private readonly IFontLoader _inner;
    private readonly ConcurrentDictionary<Key, Bitmap> _ready = new();
    private readonly ConcurrentDictionary<string, byte[]> _fontData = new(StringComparer.Ordinal);
    private readonly string? _listPath;
    // A list far longer than any first screen makes is not one of ours.
    private const long MAX_LIST_BYTES = 1024 * 1024;
    private readonly string _listRead = "";
    private string? _loadingPath;

    private GlyphPrefetch(IFontLoader inner, string? cacheFolder)
    {
        _inner = inner;
        _listPath = cacheFolder == null ? null : Path.Combine(cacheFolder, FILE_NAME);
        try
        {
            if (_listPath != null)
            {
                var (folder, name) = Vantric.Engine.Storage.DataFolder.OfFileInSubfolder(_listPath);
                if (folder.KindOf(name) != Vantric.Engine.Storage.UnixFiles.Kind.Missing) _listRead = Encoding.UTF8.GetString(folder.ReadAll(name, MAX_LIST_BYTES));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _listRead = ""; }
    }

    /// <summary>The loader of this process (null until <see cref="Start"/>).</summary>
    public static GlyphPrefetch? Current { get; private set; }

    /// <summary>Glyphs answered from the bitmaps made ahead (for the start-up figures).</summary>
    public int Hits => _hits;
    private int _hits;

    /// <summary>Starts rasterising the listed glyphs on a worker; the loader is usable at once.</summary>
    public static GlyphPrefetch Start(string? cacheFolder)
    {
        if (Current != null) return Current;
        return Current = Create(cacheFolder);
    }

    /// <summary>A loader of its own (not the process's), its worker started.</summary>
    internal static GlyphPrefetch Create(string? cacheFolder)
    {
        var p = new GlyphPrefetch(FontSystemDefaults.FontLoader ?? new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()), cacheFolder);
        p.Ready = p._listRead.Length > 0 ? Task.Run(p.RasteriseListed) : Task.CompletedTask;
        return p;
    }

    /// <summary>Done when the worker has rasterised the listed glyphs.</summary>
    internal Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Where the list is kept (null without a cache folder).</summary>
    internal string? ListPath => _listPath;

    /// <summary>Runs <paramref name="addFont"/> (a font system's AddFont) with the font named by its file, for the bitmaps made ahead.</summary>
    public void LoadFor(string path, Action addFont)
    {
        _loadingPath = path;
        try { addFont(); }
        finally { _loadingPath = null; }
    }

    IFontSource IFontLoader.Load(byte[] data)
    {
        var source = _inner.Load(data);
        return _loadingPath == null ? source : new Source(this, source, _loadingPath, data);
    }

    // The worker: each listed glyph rasterised from the file as it is on disk now.
    private void RasteriseListed()
    {
        try
        {
            var sources = new Dictionary<string, IFontSource?>(StringComparer.Ordinal);
            foreach (var (path, size, text) in Parse(_listRead))
            {
                if (!sources.TryGetValue(path, out var source))
                {
                    source = null;
                    try
                    {
                        var data = File.ReadAllBytes(path);
                        source = _inner.Load(data);
                        _fontData[path] = data;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
                    sources[path] = source;
                }
                if (source == null) continue;
                foreach (var rune in text.EnumerateRunes())
                {
                    int? id = source.GetGlyphId(rune.Value);
                    if (id == null) continue;
                    source.GetGlyphMetrics(id.Value, size, out _, out int x0, out int y0, out int x1, out int y1);
                    int w = x1 - x0, h = y1 - y0;
                    if (w <= 0 || h <= 0 || w > 512 || h > 512) continue;
                    var pixels = new byte[w * h];
                    source.RasterizeGlyphBitmap(id.Value, size, pixels, 0, w, h, w);
                    _ready.TryAdd(new Key(path, id.Value, size), new Bitmap(w, h, pixels));
                }
            }
        }
        catch (Exception e)
        {
            // Made ahead or not, every glyph is still rasterised when it is needed.
            Vantric.Engine.Log.Warning($"Glyphs made ahead: {e.Message}");
        }
    }

    /// <summary>The list's lines: a font file, a pixel size and the characters made at that size.</summary>
    internal static IEnumerable<(string Path, int Size, string Text)> Parse(string list)
    {
        var lines = list.Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != MAGIC) yield break;
        for (int i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].TrimEnd('\r').Split('\t');
            if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int size)
                || size <= 0 || size > 512 || parts[0].Length == 0) continue;
            yield return (parts[0], size, Unescape(parts[2]));
        }
    }

    /// <summary>The list for the glyphs a first frame made (in the order made).</summary>
    internal static string Format(IEnumerable<(string Path, int Size, char Char)> glyphs)
    {
        var sb = new StringBuilder(MAGIC).Append('\n');
        foreach (var g in glyphs.GroupBy(g => (g.Path, g.Size)))
        {
            if (g.Key.Path.Contains('\t') || g.Key.Path.Contains('\n')) continue;
            sb.Append(g.Key.Path).Append('\t').Append(g.Key.Size.ToString(CultureInfo.InvariantCulture)).Append('\t');
            foreach (var c in g.Select(x => x.Char).Distinct()) sb.Append(Escape(c));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string Escape(char c) => c switch { '\\' => "\\\\", '\t' => "\\t", '\n' => "\\n", '\r' => "\\r", _ => c.ToString() };

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            char n = s[++i];
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
        }
        return sb.ToString();
    }

    /// <summary>Keeps the list of the glyphs the first frame made, when it differs from the one read (written on a worker).</summary>
    public Task Save(IEnumerable<(string Path, int Size, char Char)> made)
    {
        if (_listPath == null) return Task.CompletedTask;
        string list = Format(made);
        if (list == _listRead) return Task.CompletedTask;
        string path = _listPath;
        return Task.Run(() =>
        {
            try
            {
                var (folder, name) = Vantric.Engine.Storage.DataFolder.OfFileInSubfolder(path);
                folder.WriteAtomically(name, Encoding.UTF8.GetBytes(list));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* made at first use next time */ }
        });
    }

    private bool TryCopy(string path, byte[] data, int glyphId, float size, byte[] buffer, int start, int width, int height, int stride)
    {
        if (!_ready.TryRemove(new Key(path, glyphId, size), out var b) || b.Width != width || b.Height != height) return false;
        // Made from the file as the worker read it: only for the same bytes.
        if (!_fontData.TryGetValue(path, out var read) || !(ReferenceEquals(read, data) || read.AsSpan().SequenceEqual(data))) return false;
        _fontData[path] = data; // compared once
        for (int y = 0; y < height; y++) Array.Copy(b.Pixels, y * width, buffer, start + y * stride, width);
        Interlocked.Increment(ref _hits);
        return true;
    }

    private sealed class Source(GlyphPrefetch owner, IFontSource inner, string path, byte[] data) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            if (owner.TryCopy(path, data, glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride)) return;
            inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
