using static StbTrueTypeSharp.StbTrueType;

namespace Vantric.Engine.Text;

/// <summary>Vertical metrics of a face at one pixel size, in whole pixels (y up: descent is negative).</summary>
public readonly record struct FontLineMetrics(int Ascent, int Descent, int LineHeight);

/// <summary>A glyph's bitmap box relative to the pen on the baseline, in pixels, y downward (stb_truetype's convention).</summary>
public readonly record struct GlyphBox(int X0, int Y0, int X1, int Y1);

/// <summary>
/// One font file read with stb_truetype, without a GPU. Metrics follow FontStashSharp's rules for
/// an integer pixel size exactly (scale = stbtt_ScaleForPixelHeight(size); advances, ascent and line
/// height rounded half up, descent rounded half down, kerning truncated toward zero; line height is
/// ascent − descent + line gap), so text laid out here matches what the window draws with
/// FontStashSharp from the same file.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly stbtt_fontinfo _font;
    private readonly int _ascent, _descent, _lineGap;
    private readonly Dictionary<int, int> _glyphIds = new();
    private readonly Dictionary<long, int> _advances = new();
    private readonly Dictionary<long, GlyphBox> _boxes = new();
    private readonly Dictionary<(int, int, int), int> _kerning = new();
    private readonly Dictionary<int, FontLineMetrics> _lineMetrics = new();
    private readonly object _gate = new();

    internal FontFace(string name, string path, byte[] data)
    {
        Name = name;
        Path = path;
        Data = data;
        _font = CreateFont(data, 0) ?? throw new InvalidDataException($"Not a font file: \"{path}\"");
        int a, d, g;
        stbtt_GetFontVMetrics(_font, &a, &d, &g);
        _ascent = a; _descent = d; _lineGap = g;
    }

    /// <summary>The file's name without folder and extension (e.g. "Lato-Regular").</summary>
    public string Name { get; }

    /// <summary>The file the face was read from; the window loads the same file.</summary>
    public string Path { get; }

    /// <summary>The file's bytes (shared, do not modify).</summary>
    public byte[] Data { get; }

    /// <summary>Scale from font units to pixels at a pixel size (stb_truetype's pixel-height rule).</summary>
    public float ScaleForPixelHeight(float size) => stbtt_ScaleForPixelHeight(_font, size);

    /// <summary>Ascent, descent and line height at an integer pixel size.</summary>
    public FontLineMetrics GetLineMetrics(int size)
    {
        lock (_gate)
        {
            if (_lineMetrics.TryGetValue(size, out var m)) return m;
            float s = ScaleForPixelHeight(size);
            m = new FontLineMetrics((int)(_ascent * s + 0.5f), (int)(_descent * s - 0.5f),
                (int)((_ascent - _descent + _lineGap) * s + 0.5f));
            _lineMetrics[size] = m;
            return m;
        }
    }

    /// <summary>The glyph index of a character, or 0 when the face lacks it.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        lock (_gate)
        {
            if (_glyphIds.TryGetValue(codepoint, out var g)) return g;
            g = stbtt_FindGlyphIndex(_font, codepoint);
            _glyphIds[codepoint] = g;
            return g;
        }
    }

    /// <summary>Horizontal advance of a glyph in whole pixels at an integer size.</summary>
    public int GetAdvance(int glyph, int size)
    {
        long key = ((long)glyph << 32) | (uint)size;
        lock (_gate)
        {
            if (_advances.TryGetValue(key, out var adv)) return adv;
            int a, lsb;
            stbtt_GetGlyphHMetrics(_font, glyph, &a, &lsb);
            adv = (int)(a * ScaleForPixelHeight(size) + 0.5f);
            _advances[key] = adv;
            return adv;
        }
    }

    /// <summary>Kerning between two glyphs in whole pixels at an integer size (truncated toward zero).</summary>
    public int GetKerning(int left, int right, int size)
    {
        if (left == 0 || right == 0) return 0;
        var key = (left, right, size);
        lock (_gate)
        {
            if (_kerning.TryGetValue(key, out var k)) return k;
            k = (int)(stbtt_GetGlyphKernAdvance(_font, left, right) * ScaleForPixelHeight(size));
            _kerning[key] = k;
            return k;
        }
    }

    /// <summary>The glyph's bitmap box at an integer size (what the window's glyph bitmap covers).</summary>
    public GlyphBox GetGlyphBox(int glyph, int size)
    {
        long key = ((long)glyph << 32) | (uint)size;
        lock (_gate)
        {
            if (_boxes.TryGetValue(key, out var b)) return b;
            int x0, y0, x1, y1;
            float s = ScaleForPixelHeight(size);
            stbtt_GetGlyphBitmapBox(_font, glyph, s, s, &x0, &y0, &x1, &y1);
            b = new GlyphBox(x0, y0, x1, y1);
            _boxes[key] = b;
            return b;
        }
    }

    /// <summary>The file's name, for messages.</summary>
    /// <summary>
    /// Renders a glyph's coverage (one byte per pixel) at an integer size into a buffer of at least
    /// <c>stride × height</c> bytes, where width and height are those of <see cref="GetGlyphBox"/>;
    /// the bitmap fills that box exactly, so a window can draw it into the layout's quad.
    /// </summary>
    public void RasterizeGlyph(int glyph, int size, byte[] buffer, int stride)
    {
        var box = GetGlyphBox(glyph, size);
        int w = box.X1 - box.X0, h = box.Y1 - box.Y0;
        if (w <= 0 || h <= 0) return;
        if (stride < w || buffer.Length < stride * h) throw new ArgumentException("The buffer is too small for the glyph.", nameof(buffer));
        float s = ScaleForPixelHeight(size);
        lock (_gate)
        {
            fixed (byte* p = buffer) stbtt_MakeGlyphBitmap(_font, p, w, h, stride, s, s, glyph);
        }
    }

    public override string ToString() => Name;
}
