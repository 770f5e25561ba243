using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Engine.Text;

namespace Vantric.Desktop.Graphics;

/// <summary>Where one glyph's bitmap sits: its texture and the texture rectangle of the engine's glyph box.</summary>
internal readonly record struct GlyphImage(Texture2D Texture, Vector2 Uv0, Vector2 Uv1);

/// <summary>
/// Glyph bitmaps made by FontStashSharp, one font system per face file, each packing into its own
/// atlas texture below the band of procedural shapes (the first face into the primary one). The
/// engine lays text out itself (with the same metrics); this cache only answers which texture
/// rectangle holds a glyph at a pixel size.
/// </summary>
internal sealed class GlyphCache : IDisposable, IFontStashRenderer2
{
    private readonly GraphicsDevice _device;
    private readonly ShapeAtlas _atlas;
    private readonly Dictionary<FontFace, FontSystem> _systems = new();
    private readonly Dictionary<(FontFace Face, int Size, char Char), GlyphImage> _glyphs = new();
    private Texture2D? _capturedTexture;
    private Vector2 _capturedMin, _capturedMax, _capturedUvMin, _capturedUvMax;
    private bool _captured;

    private readonly IFontLoader _prefetch;
    private List<(string Path, int Size, char Char)>? _made = new();

    public GlyphCache(GraphicsDevice device, ShapeAtlas atlas, GlyphPrefetch? prefetch = null)
    {
        _device = device;
        _atlas = atlas;
        _prefetch = prefetch ?? FontSystemDefaults.FontLoader ?? new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
    }

    /// <summary>The glyphs made so far (font file, size, character), until <see cref="StopListing"/>.</summary>
    public IReadOnlyList<(string Path, int Size, char Char)> Made => _made ?? [];

    /// <summary>Ends the list of glyphs made (after the first frame).</summary>
    public void StopListing() => _made = null;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Glyphs made so far (for figures).</summary>
    public int Count => _glyphs.Count;

    /// <summary>Time spent making glyphs so far (for the start-up figures).</summary>
    public TimeSpan MakeTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, _makeTicks);

    private long _makeTicks;

    /// <summary>The font system of a face (for the benchmark's plain loop, which draws with FontStashSharp directly).</summary>
    public FontSystem SystemOf(FontFace face)
    {
        if (_systems.TryGetValue(face, out var fs)) return fs;
        fs = new FontSystem(new FontSystemSettings
        {
            TextureWidth = ShapeAtlas.SIZE,
            TextureHeight = ShapeAtlas.SIZE,
            ExistingTexture = _atlas.TextureForFace(),
            ExistingTextureUsedSpace = ShapeAtlas.UsedSpace,
            PremultiplyAlpha = true,
            FontLoader = _prefetch,
        });
        if (_prefetch is GlyphPrefetch p) p.LoadFor(face.Path, () => fs.AddFont(face.Data));
        else fs.AddFont(face.Data);
        _systems[face] = fs;
        return fs;
    }

    /// <summary>The bitmap of a character of a face at an integer pixel size, made on first use.</summary>
    public bool TryGet(FontFace face, int size, char ch, out GlyphImage image)
    {
        if (_glyphs.TryGetValue((face, size, ch), out image)) return true;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return Make(face, size, ch, out image); }
        finally { _makeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start; }
    }

    private bool Make(FontFace face, int size, char ch, out GlyphImage image)
    {
        image = default;
        var font = SystemOf(face).GetFont(size);
        _captured = false;
        font.DrawText(this, ch.ToString(), Vector2.Zero, Color.White);
        if (!_captured || _capturedTexture == null) return false;

        // FontStashSharp's quad may carry padding around the bitmap; the engine's quad is the bare
        // glyph box. Both are centred on the same bitmap, so take the box's size around the centre.
        int glyph = face.GetGlyphIndex(ch);
        var box = face.GetGlyphBox(glyph, size);
        var q = _capturedMax - _capturedMin;
        var uvSize = _capturedUvMax - _capturedUvMin;
        var perPixel = new Vector2(q.X > 0 ? uvSize.X / q.X : 0, q.Y > 0 ? uvSize.Y / q.Y : 0);
        var centre = (_capturedUvMin + _capturedUvMax) / 2;
        var half = new Vector2(box.X1 - box.X0, box.Y1 - box.Y0) * perPixel / 2;
        // Texture v grows downward; the engine's quads go bottom-left first, so uv0 is the top-left here.
        image = new GlyphImage(_capturedTexture, centre - half, centre + half);
        _glyphs[(face, size, ch)] = image;
        _made?.Add((face.Path, size, ch));
        return true;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        _captured = true;
        _capturedTexture = texture;
        _capturedMin = new Vector2(topLeft.Position.X, topLeft.Position.Y);
        _capturedMax = new Vector2(bottomRight.Position.X, bottomRight.Position.Y);
        _capturedUvMin = topLeft.TextureCoordinate;
        _capturedUvMax = bottomRight.TextureCoordinate;
    }

    public void Dispose()
    {
        foreach (var fs in _systems.Values) fs.Dispose();
        _systems.Clear();
    }
}
