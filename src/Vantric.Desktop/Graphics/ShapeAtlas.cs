using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

/// <summary>
/// The procedural sprites baked into a band at the top of every atlas texture. Each font face's
/// glyph texture is one of these textures (FontStashSharp packs glyphs below the band), so sprites
/// and letters draw from the same texture and a board of tiles and their letters is one batch.
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    public const int SIZE = 2048;
    public const int SLOT = 128;
    public const int BAND_ROWS = 4;
    public const int BAND_HEIGHT = SLOT * BAND_ROWS;
    private const int SLOTS_PER_ROW = SIZE / SLOT;
    private const int SUPERSAMPLE = 4;

    private readonly GraphicsDevice _device;
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<Sprite, Rectangle> _slots = new();
    private readonly XnaColor[] _band = new XnaColor[SIZE * BAND_HEIGHT];
    private int _nextSlot;

    // The shapes the game draws most are baked on a worker thread while the window opens.
    private static readonly Sprite[] COMMON =
    {
        Sprite.Square, Sprite.Circle,
        Sprite.RoundedSquare(0.1f), Sprite.RoundedSquare(0.15f), Sprite.RoundedSquare(0.2f),
        Sprite.RoundedSquare(0.25f), Sprite.RoundedSquare(0.3f), Sprite.RoundedSquare(0.5f),
        Sprite.Band(), Sprite.Band(1f), Sprite.Ring(0.1f),
    };

    private static Task<XnaColor[]>? _commonBand;

    /// <summary>
    /// Starts making the common shapes (CPU only) on a worker so the atlas is ready sooner; safe
    /// to call more than once. With a cache folder the baked rows are kept there, in a file named
    /// after everything the bake depends on (the shapes, the sizes, the builds of the code that
    /// samples and bakes them), and read back instead of baked on later starts.
    /// </summary>
    public static void PrebakeCommon(string? cacheFolder = null) => _commonBand ??= Task.Run(() =>
    {
        var (band, fromCache) = LoadOrBakeCommon(cacheFolder);
        CommonFromCache = fromCache;
        return band;
    });

    /// <summary>The band with the common shapes, read from the cache folder when it holds them for this build, else baked (and kept there).</summary>
    internal static (XnaColor[] Band, bool FromCache) LoadOrBakeCommon(string? cacheFolder)
    {
        var band = new XnaColor[SIZE * BAND_HEIGHT];
        string? path = cacheFolder == null ? null : Path.Combine(cacheFolder, $"shapes.{BakeKey():x16}.bin");
        if (path != null && TryReadCommon(path, band)) return (band, true);
        for (int i = 0; i < COMMON.Length; i++) BakeInto(band, COMMON[i], SlotRect(i));
        if (path != null) WriteCommon(path, band);
        return (band, false);
    }

    /// <summary>Whether the common shapes came from the cache folder (for the start-up figures).</summary>
    public static bool CommonFromCache { get; private set; }

    private static int CommonRows => (COMMON.Length + SLOTS_PER_ROW - 1) / SLOTS_PER_ROW;

    // A stable hash (FNV-1a) of the bake's inputs: a changed shape, size or build makes a new file.
    internal static ulong BakeKey()
    {
        var text = new System.Text.StringBuilder();
        text.Append(SIZE).Append('/').Append(SLOT).Append('/').Append(SUPERSAMPLE).Append('/')
            .Append(typeof(Sprite).Assembly.ManifestModule.ModuleVersionId).Append('/')
            .Append(typeof(ShapeAtlas).Assembly.ManifestModule.ModuleVersionId);
        foreach (var s in COMMON) text.Append('/').Append(s);
        ulong h = 14695981039346656037UL;
        foreach (char c in text.ToString()) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    private static bool TryReadCommon(string path, XnaColor[] band)
    {
        try
        {
            var target = System.Runtime.InteropServices.MemoryMarshal.AsBytes(band.AsSpan(0, SIZE * SLOT * CommonRows));
            var (folder, name) = Vantric.Engine.Storage.DataFolder.OfFileInSubfolder(path);
            if (folder.KindOf(name) == Vantric.Engine.Storage.UnixFiles.Kind.Missing) return false;
            var bytes = folder.ReadAll(name, target.Length);
            if (bytes.Length != target.Length) return false;
            bytes.CopyTo(target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // Written atomically, so a start that reads it never sees half a file.
    private static void WriteCommon(string path, XnaColor[] band)
    {
        try
        {
            var (folder, name) = Vantric.Engine.Storage.DataFolder.OfFileInSubfolder(path);
            folder.WriteAtomically(name, System.Runtime.InteropServices.MemoryMarshal.AsBytes(band.AsSpan(0, SIZE * SLOT * CommonRows)));
            // Pictures of earlier builds are of no further use.
            var cache = Path.GetDirectoryName(folder.GetPath(name))!;
            foreach (var old in Directory.EnumerateFiles(cache, "shapes.*.bin"))
                if (old != Path.GetFullPath(path)) folder.Delete(Path.GetFileName(cache) + "/" + Path.GetFileName(old));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* baked again next time */ }
    }

    public ShapeAtlas(GraphicsDevice device)
    {
        _device = device;
        PrebakeCommon();
        Array.Copy(_commonBand!.Result, _band, _band.Length);
        for (int i = 0; i < COMMON.Length; i++) _slots[COMMON[i]] = SlotRect(i);
        _nextSlot = COMMON.Length;
        Primary = NewTexture();
    }

    private static Rectangle SlotRect(int index) => new(index % SLOTS_PER_ROW * SLOT, index / SLOTS_PER_ROW * SLOT, SLOT, SLOT);

    /// <summary>The first atlas texture (used by sprites while no glyph texture is bound).</summary>
    public Texture2D Primary { get; }

    /// <summary>The part of each atlas texture that the shapes use (FontStashSharp packs around it).</summary>
    public static Rectangle UsedSpace => new(0, 0, SIZE, BAND_HEIGHT);

    private bool _primaryGiven;

    /// <summary>
    /// An atlas texture for a font face to pack its glyphs into: the first face gets
    /// <see cref="Primary"/> itself (a window-sized texture costs several milliseconds to make in
    /// software GL, and sprites and that face's letters then share it), each later one a new texture.
    /// </summary>
    public Texture2D TextureForFace()
    {
        if (_primaryGiven) return NewTexture();
        _primaryGiven = true;
        return Primary;
    }

    /// <summary>A new atlas texture with the band of shapes.</summary>
    public Texture2D NewTexture()
    {
        var t = new Texture2D(_device, SIZE, SIZE, false, SurfaceFormat.Color);
        // Only the rows of slots baked so far; a slot baked later is uploaded to every texture then.
        int rows = Math.Max(1, (_nextSlot + SLOTS_PER_ROW - 1) / SLOTS_PER_ROW);
        t.SetData(0, new Rectangle(0, 0, SIZE, rows * SLOT), _band, 0, SIZE * rows * SLOT);
        _textures.Add(t);
        return t;
    }

    /// <summary>Whether a texture carries the band (so sprites can be drawn from it without a switch).</summary>
    public bool HasShapes(Texture2D texture)
    {
        for (int i = 0; i < _textures.Count; i++) if (ReferenceEquals(_textures[i], texture)) return true;
        return false;
    }

    /// <summary>Texture coordinates of a sprite, inset by half a texel so neighbours never bleed in.</summary>
    public void GetUv(Sprite sprite, out Vector2 uv0, out Vector2 uv1)
    {
        var r = Slot(sprite);
        const float inv = 1f / SIZE;
        if (sprite.Shape == SpriteShape.Square)
        {
            // A solid square is the same white everywhere: sample its middle so edges stay sharp.
            var c = new Vector2(r.Center.X * inv, r.Center.Y * inv);
            uv0 = c; uv1 = c;
            return;
        }
        uv0 = new Vector2((r.X + 0.5f) * inv, (r.Y + 0.5f) * inv);
        uv1 = new Vector2((r.Right - 0.5f) * inv, (r.Bottom - 0.5f) * inv);
    }

    /// <summary>Texture coordinate of a plain white texel (lines, solid fills).</summary>
    public Vector2 WhiteUv
    {
        get { GetUv(Sprite.Square, out var a, out _); return a; }
    }

    private Rectangle Slot(Sprite sprite)
    {
        if (_slots.TryGetValue(sprite, out var r)) return r;
        int index = _nextSlot;
        if (index >= SLOTS_PER_ROW * BAND_ROWS)
        {
            Engine.Log.Warning($"Renderer: the sprite atlas is full; {sprite.Shape} drawn as a square.");
            return _slots[sprite] = _slots[Sprite.Square];
        }
        _nextSlot++;
        r = SlotRect(index);
        BakeInto(_band, sprite, r);
        _slots[sprite] = r;
        for (int i = 0; i < _textures.Count; i++)
            _textures[i].SetData(0, r, Extract(r), 0, SLOT * SLOT);
        return r;
    }

    // Each texel averages SUPERSAMPLE² samples of the shape, so hard-edged shapes come out smooth.
    // Texel rows run top-down; the sprite's v runs bottom-up. Rows are baked in parallel (start-up time).
    private static void BakeInto(XnaColor[] band, Sprite sprite, Rectangle r)
    {
        Parallel.For(0, SLOT, y =>
        {
            const float inv = 1f / (SLOT * SUPERSAMPLE);
            const float n = SUPERSAMPLE * SUPERSAMPLE;
            for (int x = 0; x < SLOT; x++)
            {
                float cr = 0, cg = 0, cb = 0, ca = 0;
                for (int sy = 0; sy < SUPERSAMPLE; sy++)
                for (int sx = 0; sx < SUPERSAMPLE; sx++)
                {
                    float u = (x * SUPERSAMPLE + sx + 0.5f) * inv;
                    float v = 1f - (y * SUPERSAMPLE + sy + 0.5f) * inv;
                    var c = sprite.Sample(u, v);
                    cr += c.R * c.A; cg += c.G * c.A; cb += c.B * c.A; ca += c.A;
                }
                band[(r.Y + y) * SIZE + r.X + x] = new XnaColor(cr / n, cg / n, cb / n, ca / n); // premultiplied
            }
        });
    }

    private XnaColor[] Extract(Rectangle r)
    {
        var data = new XnaColor[SLOT * SLOT];
        for (int y = 0; y < SLOT; y++) Array.Copy(_band, (r.Y + y) * SIZE + r.X, data, y * SLOT, SLOT);
        return data;
    }

    public void Dispose()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
    }
}
