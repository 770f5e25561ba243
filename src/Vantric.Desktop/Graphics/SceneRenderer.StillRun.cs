using Microsoft.Xna.Framework.Graphics;
using Vector4 = Microsoft.Xna.Framework.Vector4;
using NVector2 = System.Numerics.Vector2;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

/// <summary>
/// The still-run cache: a frame on an idle page mostly redraws what the last frame drew (column
/// backgrounds, tile grids, buttons, the board). Before drawing, every item is hashed by the
/// triangles and states it would send (no device work); the longest run of consecutive items
/// that look as they did in the last frame, when its covered pixels outweigh its bounding box, is
/// drawn once into a picture and from then on copied over in one blended pass. Premultiplied
/// "over" is associative, so the copy shows what the items drawn one by one show (to rounding).
/// Any change inside the run (a tween, a drag) ends it; the changed item is drawn directly and
/// the run re-forms from the next frame on.
/// </summary>
internal sealed partial class SceneRenderer
{
    private int[] _itemHash = new int[256], _lastHash = new int[256];
    // Frames each item (by place in the list) has looked the same in a row.
    private int[] _sameFor = new int[256];

    // An item joins a run once it has looked the same for this many frames: a page still moving
    // in (an intro, pieces settling) makes no picture it would throw away the next frame.
    private const int STILL_FRAMES = 2;
    private float[] _itemArea = new float[256];
    private Vector4[] _itemBounds = new Vector4[256];
    private int _lastCount;
    private RenderTarget2D? _still;
    private int _stillStart = -1, _stillEnd = -1, _stillSignature;
    private Rectangle _stillRect;

    /// <summary>Whether still runs are cached (off: every item is drawn every frame).</summary>
    public bool StillCacheEnabled { get; set; } = true;

    /// <summary>Times the still-run picture was redrawn, and items last taken from it (for the benchmark).</summary>
    public int StillRefreshes { get; private set; }
    public int StillItems => _stillStart >= 0 ? _stillEnd - _stillStart : 0;

    // Hashes items [first, count) as they would be drawn now.
    private void HashItems(int first)
    {
        int n = _items.Count;
        if (_itemHash.Length < n)
        {
            int size = Math.Max(n, _itemHash.Length * 2);
            Array.Resize(ref _itemHash, size); Array.Resize(ref _lastHash, size);
            Array.Resize(ref _itemArea, size); Array.Resize(ref _itemBounds, size); Array.Resize(ref _sameFor, size);
        }
        var lastShape = _lastShapeTexture;
        bool hasShapes = _textureHasShapes;
        ResetStencilTracking();
        _batch.BeginHashing();
        for (int i = first; i < n; i++)
        {
            _batch.StartItemHash();
            DrawItem(_items[i]);
            _itemHash[i] = HashCode.Combine(_batch.TakeItemHash(out _itemArea[i], out _itemBounds[i]), _items[i].Component);
        }
        _batch.EndHashing();
        for (int i = 0; i < n; i++)
            _sameFor[i] = i >= first && i < _lastCount && _itemHash[i] == _lastHash[i] ? _sameFor[i] + 1 : 0;
        _lastShapeTexture = lastShape;
        _textureHasShapes = hasShapes;
        ResetStencilTracking();
    }

    private void ResetStencilTracking()
    {
        _stencilScope = -1;
        _stencilImageMask = null;
        _stencilValue = 0;
        _imageMasks.Clear();
    }

    // The best run of items unchanged since the last frame: the one whose drawing saves the most fill over its copy.
    private bool PickStillRun(int first, out int start, out int end, out Rectangle rect, out float best)
    {
        start = end = -1; rect = default;
        int n = _items.Count;
        best = 0;
        int i = first;
        while (i < n)
        {
            if (_sameFor[i] < STILL_FRAMES) { i++; continue; }
            int s = i;
            float area = 0, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            while (i < n && _sameFor[i] >= STILL_FRAMES)
            {
                if (_itemArea[i] > 0)
                {
                    var b = _itemBounds[i];
                    area += _itemArea[i];
                    x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y); x1 = MathF.Max(x1, b.Z); y1 = MathF.Max(y1, b.W);
                }
                i++;
            }
            if (area <= 0) continue;
            var r = ToBackBuffer(new NVector2(x0, y0), new NVector2(x1, y1));
            var vp = _presentation.Viewport;
            float scale2 = vp.Width / (float)_presentation.LogicalWidth * (vp.Height / (float)_presentation.LogicalHeight);
            // Saved fill: the items' own pixels minus the copy's, in back-buffer pixels.
            float gain = area * scale2 - r.Width * (float)r.Height;
            if (gain > best && r.Width > 0 && r.Height > 0) { best = gain; start = s; end = i; rect = r; }
        }
        return start >= 0;
    }

    /// <summary>Decides the still run of this frame and redraws its picture when it changed; false when none is used.</summary>
    private bool PrepareStillRun(int first, out int start, out int end)
    {
        start = end = -1;
        if (!StillCacheEnabled) { _stillStart = -1; return false; }
        // Nothing is still on the first frame anyway (an item joins after STILL_FRAMES unchanged
        // frames); the host keeps this pass off that frame with DeferCaches.
        HashItems(first);
        bool found = PickStillRun(first, out start, out end, out var rect, out float gain);
        (_lastHash, _itemHash) = (_itemHash, _lastHash);
        _lastCount = _items.Count;
        var pp = _device.PresentationParameters;
        if (_still == null || _still.IsDisposed || _still.Width != pp.BackBufferWidth || _still.Height != pp.BackBufferHeight)
        {
            _still?.Dispose();
            _still = new RenderTarget2D(_device, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color,
                DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
            _stillStart = -1;
        }
        // The picture already made stays while its items are unchanged, unless a much better run
        // has formed: redrawing it for every small shift of the run (pieces settling one by one)
        // would cost more than it saves.
        if (_stillStart >= first && _stillEnd <= _items.Count && RunSignature(_stillStart, _stillEnd) == _stillSignature
            && (!found || gain <= _stillGain * 1.1f))
        {
            start = _stillStart; end = _stillEnd;
            return true;
        }
        if (!found) { _stillStart = -1; return false; }
        int sig = RunSignature(start, end);
        _stillStart = start; _stillEnd = end; _stillSignature = sig; _stillRect = rect; _stillGain = gain;
        StillRefreshes++;
        _device.SetRenderTarget(_still);
        _device.Clear(ClearOptions.Target | ClearOptions.Stencil, XnaColor.Transparent, 1f, 0);
        var vp = _presentation.Viewport;
        // Mirrored like the batch's drawing (see QuadBatch.Begin): the viewport sits where the window's does on the device.
        _device.Viewport = new Viewport(vp.X, pp.BackBufferHeight - vp.Y - vp.Height, vp.Width, vp.Height);
        _batch.Begin(_presentation.LogicalWidth, _presentation.LogicalHeight, pp.BackBufferHeight);
        _textureHasShapes = false;
        ResetStencilTracking();
        UseShapeTexture();
        for (int i = start; i < end; i++) DrawItem(_items[i]);
        _batch.End();
        _device.SetRenderTarget(null);
        _textureHasShapes = false;
        ResetStencilTracking();
        return true;
    }

    // Copies the run's picture over what is drawn so far, then lets the batch go on as before.
    private void DrawStillRun()
    {
        _batch.Flush();
        var vp = _presentation.Viewport;
        var r = _stillRect;
        _blit ??= new SpriteBatch(_device);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        var source = new Rectangle(r.X, _still!.Height - r.Y - r.Height, r.Width, r.Height);
        _blit.Draw(_still, new Rectangle(r.X - vp.X, r.Y - vp.Y, r.Width, r.Height), source, XnaColor.White,
            0f, Microsoft.Xna.Framework.Vector2.Zero, SpriteEffects.FlipVertically, 0f);
        _blit.End();
        _batch.Resume();
        _textureHasShapes = false;
        // What the run wrote into the stencil is not in this frame's buffer: masks are written again when needed.
        _stencilScope = -1;
        _stencilImageMask = null;
    }

    private float _stillGain;

    private int RunSignature(int start, int end)
    {
        var signature = new HashCode();
        for (int i = start; i < end; i++) signature.Add(_lastHash[i]);
        return signature.ToHashCode();
    }

    private void DisposeStill() => _still?.Dispose();
}
