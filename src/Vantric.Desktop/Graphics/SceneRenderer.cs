using Microsoft.Xna.Framework.Graphics;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.UI;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

using Vantric.Engine;

/// <summary>Where the logical screen lands in the back buffer: scaled uniformly and centred (letterboxed).</summary>
internal readonly record struct Presentation(int LogicalWidth, int LogicalHeight, int BackBufferWidth, int BackBufferHeight)
{
    /// <summary>
    /// The smaller of the two ratios makes the whole logical screen fit. A 1920x1080 screen in a
    /// 1280x1024 back buffer gives min(0.667, 0.948) = 0.667. Both logical sizes must be above
    /// zero.
    /// </summary>
    public float Scale => MathF.Min(BackBufferWidth / (float)LogicalWidth, BackBufferHeight / (float)LogicalHeight);

    /// <summary>The letterboxed rectangle of the back buffer that shows the logical screen.</summary>
    public Rectangle Viewport
    {
        get
        {
            float s = Scale;
            // At least one pixel each way, so a tiny or empty back buffer still yields a viewport
            // that the later divisions can use.
            int w = Math.Max(1, (int)MathF.Round(LogicalWidth * s)), h = Math.Max(1, (int)MathF.Round(LogicalHeight * s));
            // Half of the left-over space goes on each side: 1280x720 in 1280x1024 starts at y =
            // (1024 - 720) / 2 = 152.
            return new Rectangle((BackBufferWidth - w) / 2, (BackBufferHeight - h) / 2, w, h);
        }
    }

    /// <summary>A window pixel (origin top-left) as a logical screen point (origin bottom-left).</summary>
    public NVector2 WindowToLogical(float x, float y)
    {
        var v = Viewport;
        // Taken from the rounded viewport rather than from Scale, so that input lines up with the
        // pixels drawn.
        float sx = v.Width / (float)LogicalWidth, sy = v.Height / (float)LogicalHeight;
        // Nothing is clamped: a point over the bars gives a result outside the logical screen.
        // With the viewport above, window point (640, 512) becomes (960, 1080 - 360 / 0.667) =
        // (960, 540).
        return new NVector2((x - v.X) / sx, LogicalHeight - (y - v.Y) / sy);
    }
}

/// <summary>
/// Draws the engine's scene each frame: the render list in order (world by drawing order, then the
/// overlay canvases), with tints, alpha groups, sprite masks through the stencil, clips through the
/// scissor, polylines, text and particles, all through one <see cref="QuadBatch"/>.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Directions of length one, in which DrawText shifts the outline copies; 0.7071 is about 1/√2,
    /// so the diagonal copies move as far as the straight ones.
    /// </summary>
    private static readonly NVector2[] OUTLINE_DIRECTIONS =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly GraphicsDevice _device;
    private readonly ShapeAtlas _atlas;
    private readonly GlyphCache _glyphs;
    private readonly QuadBatch _batch;
    private readonly List<RenderItem> _items = new();
    private readonly List<MaskItem> _masks = new();
    private readonly List<ImageMask> _imageMasks = new();
    private readonly List<NVector2> _linePositions = new();
    /// <summary>
    /// Runs parallel to _linePositions, one colour for each vertex; both lists are cleared and
    /// refilled for each line to avoid new allocations.
    /// </summary>
    private readonly List<Color> _lineColors = new();
    private MaskItem[] _masksByScope = new MaskItem[16];
    private int[] _scopeStart = new int[16];
    /// <summary>
    /// The next free place in each scope's range while GroupMasks fills _masksByScope; it must be
    /// as long as _scopeStart.
    /// </summary>
    private int[] _scopeCursor = new int[16];
    private int _scopeCount;
    /// <summary>
    /// The value the latest mask shape was written with; 0 means that nothing has been written
    /// since the frame's clear.
    /// </summary>
    private int _stencilValue;
    /// <summary>
    /// The scope whose masks are in the stencil under _stencilValue, or -1 when there is none or an
    /// image mask holds that value.
    /// </summary>
    private int _stencilScope = -1;
    /// <summary>
    /// Whether the bound texture carries the band of shapes; it must change together with the
    /// batch's texture, as UseShapeTexture relies on it.
    /// </summary>
    private bool _textureHasShapes;

    // Per-frame transform state.
    private Presentation _presentation;
    private float _camPpu = 1;
    private NVector2 _camPos;
    private float _halfW, _halfH;

    public SceneRenderer(GraphicsDevice device)
    {
        // The atlas comes before the glyph cache, which is handed it.
        _device = device;
        _atlas = new ShapeAtlas(device);
        _glyphs = new GlyphCache(device, _atlas, GlyphPrefetch.Current);
        _batch = new QuadBatch(device);
    }

    public ShapeAtlas Atlas => _atlas;
    public GlyphCache Glyphs => _glyphs;

    /// <summary>The counters of the last frame drawn.</summary>
    public FrameCounters Counters => _batch.Counters;

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemCount => _items.Count;

    /// <summary>
    /// While true, frames are drawn layer by layer without the backdrop and still-run pictures
    /// (and without hashing for them). The host holds the caches until its first frame is shown:
    /// making the pictures (render targets, their shaders, a hashing pass) costs the first frame
    /// tens of milliseconds in software GL and saves it nothing.
    /// </summary>
    public bool DeferCaches { get; set; }

    /// <summary>Draws one frame of the engine's scene into the presentation's viewport.</summary>
    public void Draw(Engine engine, Presentation presentation)
    {
        Prepare(engine, presentation);
        Render();
    }

    // What Prepare decided for Render.
    private Rectangle _vp;
    private bool _letterboxed, _cached, _stillUsed;
    private XnaColor _background;
    private int _first, _stillStartUsed, _stillEndUsed;

    /// <summary>
    /// What the prepared frame would show, as a hash of every item's triangles and states and of
    /// the backdrop picture; null when the frame was not hashed (the render caches are off or
    /// held). Two frames with the same signature show the same pixels, so the second need not be
    /// drawn.
    /// </summary>
    public int? Signature { get; private set; }

    /// <summary>
    /// The first half of a frame: collects the scene's items, brings the backdrop and still-run
    /// pictures up to date and hashes the frame (<see cref="Signature"/>); <see cref="Render"/>
    /// then draws it. Nothing is drawn into the window meanwhile.
    /// </summary>
    public void Prepare(Engine engine, Presentation presentation)
    {
        _presentation = presentation;
        var cam = engine.Camera;
        _camPpu = cam.PixelsPerUnit;
        var cp = cam.Node.Position;
        _camPos = new NVector2(cp.X, cp.Y);
        _halfW = presentation.LogicalWidth / 2f;
        _halfH = presentation.LogicalHeight / 2f;

        RenderList.Collect(engine, _items, _masks);
        GroupMasks();
        _stencilScope = -1;
        _stencilImageMask = null;
        _stencilValue = 0;

        var vp = presentation.Viewport;
        _vp = vp;
        // Bars show around the logical screen: the backdrop is continued into them.
        _letterboxed = vp.X > 0 || vp.Y > 0 || vp.Width < presentation.BackBufferWidth || vp.Height < presentation.BackBufferHeight;
        _background = Premultiply(cam.BackgroundColor.WithAlpha(1f), 1f);
        int first = CountBackdrop();
        _cached = !DeferCaches && UpdateBackdrop(first, _background, vp, engine.Time.Time);
        if (!_cached) first = 0;
        _first = first;
        _stillUsed = !DeferCaches && PrepareStillRun(first, out _stillStartUsed, out _stillEndUsed);
        Signature = !DeferCaches && StillCacheEnabled ? FrameSignature(first) : null;
    }

    // The items from the first are hashed (by the still-run pass); those before it are the backdrop picture's.
    private int FrameSignature(int first)
    {
        var h = new HashCode();
        h.Add(_vp); h.Add(_presentation.BackBufferWidth); h.Add(_presentation.BackBufferHeight);
        h.Add(_background.PackedValue); h.Add(_cached); h.Add(first); h.Add(_items.Count);
        if (_cached) { h.Add(_backdropSignature); h.Add(BackdropRefreshes); }
        for (int i = first; i < _items.Count; i++) h.Add(_lastHash[i]);
        return h.ToHashCode();
    }

    /// <summary>Draws the frame <see cref="Prepare"/> made ready.</summary>
    public void Render()
    {
        var presentation = _presentation;
        var vp = _vp;
        _stencilScope = -1;
        _stencilImageMask = null;
        _stencilValue = 0; // cleared with the frame below
        // The bars around a letterboxed screen take the page's background, not black: its colour,
        // and the backdrop picture continued to the window's edges (the interface keeps the logical screen).
        _device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, _background, 1f, 0);
        if (_cached && _letterboxed) DrawBackdropToWindow(vp, presentation.BackBufferWidth, presentation.BackBufferHeight);
        _device.Viewport = new Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        if (_cached) DrawBackdrop(vp);
        _batch.Begin(presentation.LogicalWidth, presentation.LogicalHeight);
        UseShapeTexture();

        for (int i = _first; i < _items.Count; i++)
        {
            if (_stillUsed && i == _stillStartUsed)
            {
                DrawStillRun();
                i = _stillEndUsed - 1;
                continue;
            }
            DrawItem(_items[i]);
        }
        _batch.End();
        _device.Viewport = new Viewport(0, 0, presentation.BackBufferWidth, presentation.BackBufferHeight);
    }

    private void DrawItem(in RenderItem item)
    {
        var c = item.Component;
        bool overlay = item.Pass == RenderPass.Overlay;
        var node = c.Node;
        // Comes first because it also fills _imageMasks, which the choice below reads, and because
        // writing a mask saves and restores the scissor set here.
        ApplyClip(node, overlay, item.Canvas != null);
        var renderer = item.Renderer;
        // An item without a renderer has no sprite mask setting and counts as None, which leaves
        // it open to image masks.
        var mode = renderer?.MaskInteraction ?? SpriteMaskInteraction.None;
        // Inside an image mask the mask's own shape limits the item (sprite masks, if it has any, win).
        if (mode == SpriteMaskInteraction.None && _imageMasks.Count > 0) ApplyImageMask(_imageMasks[^1], overlay);
        else ApplyMasks(mode, item.MaskScope, overlay);

        switch (c)
        {
            case SpriteRenderer s: DrawSprite(s, overlay); break;
            case TextLabel t: DrawText(t, overlay); break;
            case LineRenderer l: DrawLine(l, overlay); break;
            case ParticleSystem p: DrawParticles(p, overlay); break;
            case Image img: DrawImage(img, overlay); break;
        }
    }

    #region Transforms

    /// <summary>
    /// Both passes put their origin in the middle of the logical screen; the world pass first
    /// subtracts the camera position and scales. With a width of 1920, camera x 0.5 and 100 pixels
    /// per unit, world x 2 lands at 1.5 * 100 + 960 = 1110.
    /// </summary>
    private NVector2 ToScreen(NVector2 world, bool overlay) => overlay
        ? new NVector2(world.X + _halfW, world.Y + _halfH)
        : new NVector2((world.X - _camPos.X) * _camPpu + _halfW, (world.Y - _camPos.Y) * _camPpu + _halfH);

    private NVector2 ToScreen(NVector3 world, bool overlay) => ToScreen(new NVector2(world.X, world.Y), overlay);

    /// <summary>
    /// Converts lengths, where ToScreen converts points: overlay units already are logical pixels.
    /// </summary>
    private float PixelsPerUnit(bool overlay) => overlay ? 1f : _camPpu;

    private static Vector2 X(NVector2 v) => new(v.X, v.Y);

    /// <summary>Premultiplies a colour after multiplying its alpha by the enclosing groups' alpha.</summary>
    private static XnaColor Premultiply(Color c, float alpha)
    {
        // Colour (1, 0.5, 0) with alpha 0.5 in a group of 0.5 gives a = 0.25 and stores (0.25,
        // 0.125, 0, 0.25).
        float a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static XnaColor Premultiply(Color32 c, Color tint, float alpha)
    {
        // The tint is multiplied in before clamping, so a tint above 1 can brighten a dark colour
        // up to full: 128 / 255 * 2 is held at 1.
        float a = Math.Clamp(c.A / 255f * tint.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R / 255f * tint.R, 0f, 1f) * a, Math.Clamp(c.G / 255f * tint.G, 0f, 1f) * a,
            Math.Clamp(c.B / 255f * tint.B, 0f, 1f) * a, a);
    }

    #endregion

    #region State: textures, clips, masks

    // Sprites draw from whichever atlas texture is bound (each carries the shapes). A frame starts
    // on the last one the previous frame used, so a board of tiles and letters needs no switch at all.
    private void UseShapeTexture()
    {
        if (_textureHasShapes && _batch.Texture != null) return;
        // Primary serves until UseTexture has bound a texture with the band.
        _batch.Texture = _lastShapeTexture ?? _atlas.Primary;
        _textureHasShapes = true;
    }

    private void UseTexture(Texture2D t)
    {
        if (ReferenceEquals(t, _batch.Texture)) return;
        _batch.Texture = t;
        // Glyph textures from the atlas carry the band as well, so sprites that follow text can
        // stay on the glyphs' texture.
        _textureHasShapes = _atlas.HasShapes(t);
        if (_textureHasShapes) _lastShapeTexture = t;
    }

    private Texture2D? _lastShapeTexture;

    private void ApplyClip(Node node, bool overlay, bool inCanvas)
    {
        // r has meaning only while any is true, which is why the first image mask rectangle
        // replaces it and later ones are intersected with it.
        bool any = RectClip.TryGetClipRect(node, out var r);
        // Image masks (an interface feature: only inside canvases) clip to their image's rectangle
        // here; the stencil then cuts their shape.
        if (!inCanvas) _imageMasks.Clear();
        else if (ImageMask.CollectEnclosing(node, _imageMasks) > 0)
        {
            for (int i = 0; i < _imageMasks.Count; i++)
            {
                var mr = _imageMasks[i].Node.GetComponent<RectTransform>()?.GetWorldRect();
                // A mask without a rectangle adds no clip here but stays in the list, so DrawItem
                // can still use its shape.
                if (mr == null) continue;
                r = any ? RectClip.Intersect(r, mr.Value) : mr.Value;
                any = true;
            }
        }
        // A null scissor lifts the clip left by the previous item.
        if (!any) { _batch.SetScissor(null); return; }
        var a = ToScreen(new NVector2(r.X, r.Y), overlay);
        var b = ToScreen(new NVector2(r.XMax, r.YMax), overlay);
        _batch.SetScissor(ToBackBuffer(a, b));
    }

    /// <summary>
    /// Takes the lower left and upper right corners in logical pixels. The result includes the
    /// viewport's offset, since a scissor is measured from the back buffer's corner.
    /// </summary>
    private Rectangle ToBackBuffer(NVector2 lo, NVector2 hi)
    {
        var vp = _presentation.Viewport;
        float sx = vp.Width / (float)_presentation.LogicalWidth, sy = vp.Height / (float)_presentation.LogicalHeight;
        // Rounding goes outward so that partly covered edge pixels are kept. In a 1280x720
        // viewport at y 152 for 1920x1080, corners (31, 31) and (100, 100) give x from 20 to 67
        // and y from 805 to 852.
        int x0 = (int)MathF.Floor(vp.X + lo.X * sx), x1 = (int)MathF.Ceiling(vp.X + hi.X * sx);
        // Logical y runs upward and pixel rows run downward, so the upper corner gives the top
        // row.
        int y0 = (int)MathF.Floor(vp.Y + (_presentation.LogicalHeight - hi.Y) * sy);
        int y1 = (int)MathF.Ceiling(vp.Y + (_presentation.LogicalHeight - lo.Y) * sy);
        // Clamping keeps the clip off the bars; a rectangle wholly outside the viewport collapses
        // to zero size and hides the item.
        x0 = Math.Clamp(x0, vp.Left, vp.Right); x1 = Math.Clamp(x1, vp.Left, vp.Right);
        y0 = Math.Clamp(y0, vp.Top, vp.Bottom); y1 = Math.Clamp(y1, vp.Top, vp.Bottom);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // Masks of one scope sit together (a counting sort by scope): scope s owns
    // _masksByScope[_scopeStart[s] .. _scopeStart[s + 1]).
    private void GroupMasks()
    {
        int maxScope = -1;
        for (int i = 0; i < _masks.Count; i++) maxScope = Math.Max(maxScope, _masks[i].MaskScope);
        _scopeCount = maxScope + 1;
        // One entry more than there are scopes, so the last scope has an end too. Old contents
        // need no care, as the entries in use are rewritten below.
        if (_scopeStart.Length < _scopeCount + 1)
        {
            Array.Resize(ref _scopeStart, Math.Max(_scopeCount + 1, _scopeStart.Length * 2));
            Array.Resize(ref _scopeCursor, _scopeStart.Length);
        }
        if (_masksByScope.Length < _masks.Count) Array.Resize(ref _masksByScope, Math.Max(_masks.Count, _masksByScope.Length * 2));
        Array.Clear(_scopeStart, 0, _scopeCount + 1);
        // Counts go one place higher than their scope so that the running sum turns them into
        // starts. Scopes 2, 0, 2 count as [0, 1, 0, 2] and sum to [0, 1, 1, 3]: scope 0 owns index
        // 0, scope 1 nothing, scope 2 indexes 1 and 2.
        for (int i = 0; i < _masks.Count; i++) _scopeStart[_masks[i].MaskScope + 1]++;
        for (int s = 1; s <= _scopeCount; s++) _scopeStart[s] += _scopeStart[s - 1];
        // The fill moves the cursors forward, while the starts must stay as they are for
        // WriteMasks.
        Array.Copy(_scopeStart, _scopeCursor, _scopeCount + 1);
        for (int i = 0; i < _masks.Count; i++) _masksByScope[_scopeCursor[_masks[i].MaskScope]++] = _masks[i];
    }

    private void ApplyMasks(SpriteMaskInteraction mode, int scope, bool overlay)
    {
        if (mode == SpriteMaskInteraction.None) { _batch.SetStencil(StencilMode.Off, 0); return; }
        // Neighbouring items of one scope share the masks already written, and just the inside or
        // outside test differs between them.
        if (_stencilScope != scope) WriteMasks(scope, overlay);
        _batch.SetStencil(mode == SpriteMaskInteraction.VisibleInsideMask ? StencilMode.Inside : StencilMode.Outside, _stencilValue);
    }

    private void ApplyImageMask(ImageMask mask, bool overlay)
    {
        // Items in a row under the same image mask reuse its shape; a change of mask writes the
        // new one under a fresh value.
        if (!ReferenceEquals(_stencilImageMask, mask))
        {
            NextStencilValue();
            // The new value no longer stands for any scope, so the next sprite mask item must
            // write its masks again.
            _stencilScope = -1;
            _stencilImageMask = mask;
            var scissor = _batch.Scissor;
            // The shape is written unclipped because later items reuse it under clips of their
            // own; the current item's scissor is put back afterwards.
            _batch.SetScissor(null);
            _batch.SetStencil(StencilMode.Write, _stencilValue);
            UseShapeTexture();
            // Calls ImageShape rather than DrawImage, which would skip a mask whose graphic is
            // hidden or fully transparent.
            ImageShape(mask.Image!, overlay, XnaColor.White);
            _batch.SetScissor(scissor);
        }
        _batch.SetStencil(StencilMode.Inside, _stencilValue);
    }

    private ImageMask? _stencilImageMask;

    private void NextStencilValue()
    {
        // After 255 the next value would be 256, so the stencil is cleared and counting restarts
        // at 1, leaving 0 for unwritten pixels.
        if (++_stencilValue > 255)
        {
            // Waiting quads still test against the old values, so they have to go out before the
            // clear.
            _batch.Flush();
            // While the batch is hashing, the device is left alone but the numbering goes on in
            // the same way.
            if (!_batch.Hashing) _device.Clear(ClearOptions.Stencil, XnaColor.Transparent, 1f, 0);
            _stencilValue = 1;
        }
    }

    // Each write of a scope's masks uses a fresh stencil value, so what earlier scopes wrote never
    // counts as inside; after 255 values the stencil is cleared.
    private void WriteMasks(int scope, bool overlay)
    {
        _stencilScope = scope;
        _stencilImageMask = null;
        NextStencilValue();
        // A scope without any masks keeps its fresh value with nothing written, so inside items
        // vanish and outside items show in full.
        if (scope >= _scopeCount) return;
        var scissor = _batch.Scissor;
        _batch.SetScissor(null); // a mask limits everything of its scope, whatever clips they have
        Span<NVector2> corners = stackalloc NVector2[4];
        for (int i = _scopeStart[scope]; i < _scopeStart[scope + 1]; i++)
        {
            var m = _masksByScope[i].Mask;
            // Set for each mask because the alpha cutoff may differ from one to the next.
            _batch.SetStencil(StencilMode.Write, _stencilValue, m.AlphaCutoff);
            UseShapeTexture();
            m.GetWorldCorners(corners);
            SpriteQuad(m.Sprite, corners, overlay, XnaColor.White, false, false);
        }
        _batch.SetScissor(scissor);
    }

    #endregion

    #region Drawing

    /// <summary>
    /// Corners run bottom left, top left, top right, bottom right. Flips swap texture coordinates
    /// and leave the corners in place.
    /// </summary>
    private void SpriteQuad(Sprite sprite, ReadOnlySpan<NVector2> worldCorners, bool overlay, XnaColor color, bool flipX, bool flipY)
    {
        _atlas.GetUv(sprite, out var uvTl, out var uvBr);
        float u0 = uvTl.X, u1 = uvBr.X, vTop = uvTl.Y, vBottom = uvBr.Y;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        _batch.Quad(X(ToScreen(worldCorners[0], overlay)), X(ToScreen(worldCorners[1], overlay)),
            X(ToScreen(worldCorners[2], overlay)), X(ToScreen(worldCorners[3], overlay)),
            new Vector2(u0, vBottom), new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom),
            color, color, color, color);
    }

    private void DrawSprite(SpriteRenderer s, bool overlay)
    {
        float alpha = AlphaGroup.GetEffectiveAlpha(s.Node);
        var color = Premultiply(s.Color, alpha);
        // With premultiplied colours, zero alpha means zero in every channel, so the quad can be
        // left out.
        if (color.A == 0) return;
        UseShapeTexture();
        Span<NVector2> corners = stackalloc NVector2[4];
        s.GetWorldCorners(corners);
        SpriteQuad(s.Sprite, corners, overlay, color, s.FlipX, s.FlipY);
    }

    private void DrawImage(Image img, bool overlay)
    {
        var mask = img.Node.GetComponent<ImageMask>();
        // Such an image serves as a stencil shape alone, which ApplyImageMask draws for the items
        // inside it.
        if (mask != null && mask.Enabled && !mask.ShowMaskGraphic) return;
        var color = Premultiply(img.DrawColor, 1f);
        if (color.A == 0) return;
        UseShapeTexture();
        ImageShape(img, overlay, color);
    }

    /// <summary>
    /// Shared by the visible image and the stencil write, so both have the same outline. The caller
    /// must have bound a texture with the shapes.
    /// </summary>
    private void ImageShape(Image img, bool overlay, XnaColor color)
    {
        Span<NVector3> c3 = stackalloc NVector3[4];
        img.RectTransform.GetWorldCorners(c3);
        Span<NVector2> c = stackalloc NVector2[4];
        for (int i = 0; i < 4; i++) c[i] = ToScreen(c3[i], overlay);
        switch (img.Shape)
        {
            // A rounded square with no radius falls through to the plain square.
            case UiShapes.ROUNDED_SQUARE when img.CornerRadius > 0:
                // The radius goes from local units to logical pixels by the node's x scale: 10 at
                // scale 1.5 in an overlay is 15.
                NineSlice(c, img.CornerRadius * img.Node.WorldScale.X * PixelsPerUnit(overlay), color);
                return;
            case UiShapes.CIRCLE: ScreenQuad(Sprite.Circle, c, color); return;
            case UiShapes.BAND: ScreenQuad(BAND, c, color); return;
            case UiShapes.SOFT_GRADIENT: ScreenQuad(GRADIENT, c, color); return;
            case UiShapes.RING: ScreenQuad(RING, c, color); return;
            default: ScreenQuad(Sprite.Square, c, color); return;
        }
    }

    private static readonly Sprite GRADIENT = Sprite.Gradient(Color.White, Color.White.WithAlpha(0f));
    private static readonly Sprite RING = Sprite.Ring(0.1f);
    private static readonly Sprite BAND = Sprite.Band();

    /// <summary>
    /// Unlike SpriteQuad it takes corners already in logical pixels, in the same order from bottom
    /// left.
    /// </summary>
    private void ScreenQuad(Sprite sprite, ReadOnlySpan<NVector2> c, XnaColor color)
    {
        _atlas.GetUv(sprite, out var tl, out var br);
        _batch.Quad(X(c[0]), X(c[1]), X(c[2]), X(c[3]),
            new Vector2(tl.X, br.Y), tl, new Vector2(br.X, tl.Y), br, color, color, color, color);
    }

    // A rounded rectangle of any size with true circular corners: nine quads over the circle's texture
    // (its quadrants at the corners, its middle lines along the edges). Works on rotated rectangles.
    private void NineSlice(ReadOnlySpan<NVector2> c, float radius, XnaColor color)
    {
        var origin = c[0];
        // The two edges from the bottom left corner serve as axes, so the slices follow the
        // rectangle's rotation.
        var ax = c[3] - c[0];
        var ay = c[1] - c[0];
        float w = ax.Length(), h = ay.Length();
        // An empty side would lead to a division by zero in the fractions below.
        if (w <= 0 || h <= 0) return;
        // Held to half the shorter side so that corners can't overlap. At 100x20 a radius of 15
        // becomes 10, fy is 0, 0.5, 0.5, 1, the middle row is skipped and six quads form a pill.
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        _atlas.GetUv(Sprite.Circle, out var tl, out var br);
        float uc = (tl.X + br.X) / 2, vc = (tl.Y + br.Y) / 2;
        Span<float> fx = stackalloc float[] { 0, r / w, 1 - r / w, 1 };
        Span<float> fy = stackalloc float[] { 0, r / h, 1 - r / h, 1 };
        // The centre coordinate appears twice, so the middle slices stretch one line of the circle
        // while the corners keep its quadrants.
        Span<float> us = stackalloc float[] { tl.X, uc, uc, br.X };
        Span<float> vs = stackalloc float[] { br.Y, vc, vc, tl.Y };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (fx[i + 1] <= fx[i] || fy[j + 1] <= fy[j]) continue;
            var p00 = origin + ax * fx[i] + ay * fy[j];
            var p01 = origin + ax * fx[i] + ay * fy[j + 1];
            var p11 = origin + ax * fx[i + 1] + ay * fy[j + 1];
            var p10 = origin + ax * fx[i + 1] + ay * fy[j];
            _batch.Quad(X(p00), X(p01), X(p11), X(p10),
                new Vector2(us[i], vs[j]), new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j + 1]), new Vector2(us[i + 1], vs[j]),
                color, color, color, color);
        }
    }

    private void DrawLine(LineRenderer line, bool overlay)
    {
        float alpha = AlphaGroup.GetEffectiveAlpha(line.Node);
        if (alpha <= 0) return;
        _linePositions.Clear();
        _lineColors.Clear();
        // Fills both lists with three vertices per triangle, in world units; the pixel scale is
        // passed in because the positions are projected later.
        int n = LineGeometry.Build(line, PixelsPerUnit(overlay), _linePositions, _lineColors);
        if (n == 0) return;
        UseShapeTexture();
        var uv = _atlas.WhiteUv;
        for (int i = 0; i + 2 < n; i += 3)
        {
            _batch.Triangle(X(ToScreen(_linePositions[i], overlay)), X(ToScreen(_linePositions[i + 1], overlay)),
                X(ToScreen(_linePositions[i + 2], overlay)), uv,
                Premultiply(_lineColors[i], alpha), Premultiply(_lineColors[i + 1], alpha), Premultiply(_lineColors[i + 2], alpha));
        }
    }

    private void DrawParticles(ParticleSystem ps, bool overlay)
    {
        int count = ps.ParticleCount;
        if (count == 0) return;
        float alpha = AlphaGroup.GetEffectiveAlpha(ps.Node);
        if (alpha <= 0) return;
        UseShapeTexture();
        _atlas.GetUv(ps.Sprite, out var tl, out var br);
        // Local particles scale and turn with the node: read the node's values once, not per particle.
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        // World particles take just the pass's pixel scale. The absolute value keeps a mirrored
        // node from giving negative sizes, which the check below would drop.
        float scale = PixelsPerUnit(overlay) * (local ? MathF.Abs(ps.Node.WorldScale.X) : 1f);
        float turn = local ? ps.Node.Rotation : 0f;
        // An aspect of zero or less counts as 1, a square particle.
        float aspect = ps.Aspect > 0 ? ps.Aspect : 1f;
        var tint = ps.Color;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref ps.GetParticle(i);
            var centre = ToScreen(ps.GetWorldPosition(p), overlay);
            // Half the side in logical pixels: size 0.2 at 100 pixels per unit gives 10.
            float half = ps.GetCurrentSize(p) * scale / 2;
            if (half <= 0) continue;
            var color = Premultiply(ps.GetCurrentColor(p), tint, alpha);
            if (color.A == 0) continue;
            float rad = (p.Rotation + turn) * (MathF.PI / 180f);
            // The rotated half axes; aspect stretches the width alone, so half 10 with aspect 2
            // gives a quad 40 wide and 20 high.
            var ax = new NVector2(MathF.Cos(rad), MathF.Sin(rad)) * (half * aspect);
            var ay = new NVector2(-MathF.Sin(rad), MathF.Cos(rad)) * half;
            _batch.Quad(X(centre - ax - ay), X(centre - ax + ay), X(centre + ax + ay), X(centre + ax - ay),
                new Vector2(tl.X, br.Y), tl, new Vector2(br.X, tl.Y), br, color, color, color, color);
        }
    }

    private void DrawText(TextLabel label, bool overlay)
    {
        float alpha = AlphaGroup.GetEffectiveAlpha(label.Node);
        if (alpha <= 0) return;
        // The layout must be current before TextInfo is read, since the characters and vertices
        // come from it.
        label.EnsureLayout();
        var info = label.TextInfo;
        if (info.CharacterCount == 0) return;
        var m = label.Node.WorldMatrix;
        var face = label.FaceColor;
        if (label.OutlineWidth > 0)
        {
            float t = label.OutlineThickness;
            var oc = label.OutlineColor;
            // The shifted copies are drawn first and the face last, so that the face covers their
            // middle.
            for (int d = 0; d < OUTLINE_DIRECTIONS.Length; d++)
            {
                // TransformNormal applies the node's turn and scale without its position, as this
                // is an offset. It skips ToScreen, so the world pass multiplies by the camera's
                // scale by hand: 0.02 units at 100 is 2 pixels.
                var off = NVector2.TransformNormal(OUTLINE_DIRECTIONS[d] * t, m);
                if (!overlay) off *= _camPpu;
                DrawGlyphs(label, info, m, overlay, off, oc, alpha, outline: true);
            }
        }
        DrawGlyphs(label, info, m, overlay, NVector2.Zero, face, alpha, outline: false);
    }

    private void DrawGlyphs(TextLabel label, TextInfo info, System.Numerics.Matrix4x4 m, bool overlay, NVector2 screenOffset,
        Color tint, float alpha, bool outline)
    {
        var chars = info.Characters;
        var verts = info.Vertices;
        var cols = info.Colors;
        var font = label.Font;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref readonly var ch = ref chars[i];
            // Skipped characters still own four vertices, so v is counted from i and not from the
            // glyphs drawn.
            if (!ch.IsVisible || ch.Face == null) continue;
            if (!_glyphs.TryGet(ch.Face, ch.AtlasSize, ch.Char, out var g)) continue;
            UseTexture(g.Texture);
            // Adds the texture's identity to the hash, since the same quad on another texture may
            // show another picture.
            _batch.HashAdd(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g.Texture));
            int v = i * 4;
            // The offset is added after projection because it is already in logical pixels.
            var p0 = ToScreen(NVector3.Transform(verts[v], m), overlay) + screenOffset;
            var p1 = ToScreen(NVector3.Transform(verts[v + 1], m), overlay) + screenOffset;
            var p2 = ToScreen(NVector3.Transform(verts[v + 2], m), overlay) + screenOffset;
            var p3 = ToScreen(NVector3.Transform(verts[v + 3], m), overlay) + screenOffset;
            XnaColor c0, c1, c2, c3;
            if (outline)
            {
                // The outline takes its own colour and the character's fade, not its hue.
                c0 = Premultiply(tint, alpha * cols[v].A / 255f); c1 = Premultiply(tint, alpha * cols[v + 1].A / 255f);
                c2 = Premultiply(tint, alpha * cols[v + 2].A / 255f); c3 = Premultiply(tint, alpha * cols[v + 3].A / 255f);
            }
            else
            {
                // The face multiplies each vertex's own colour by the label's tint, so colours
                // within the text are kept.
                c0 = Premultiply(cols[v], tint, alpha); c1 = Premultiply(cols[v + 1], tint, alpha);
                c2 = Premultiply(cols[v + 2], tint, alpha); c3 = Premultiply(cols[v + 3], tint, alpha);
            }
            var uvBl = new Vector2(g.Uv0.X, g.Uv1.Y);
            var uvTl = g.Uv0;
            var uvTr = new Vector2(g.Uv1.X, g.Uv0.Y);
            var uvBr = g.Uv1;
            _batch.Quad(X(p0), X(p1), X(p2), X(p3), uvBl, uvTl, uvTr, uvBr, c0, c1, c2, c3);
            // A bold request on a family without a bold face: a second pass a little to the right thickens it.
            if (ch.Bold && font != null && font.Bold == null)
            {
                // The shift is 4% of the font size but at least 1 in local units: size 50 gives 2,
                // size 20 would give 0.8 and becomes 1. Like the outline offset, it is then
                // turned, scaled and brought to logical pixels.
                var dx = NVector2.TransformNormal(new NVector2(MathF.Max(1f, ch.FontSize * 0.04f), 0), m);
                if (!overlay) dx *= _camPpu;
                _batch.Quad(X(p0 + dx), X(p1 + dx), X(p2 + dx), X(p3 + dx), uvBl, uvTl, uvTr, uvBr, c0, c1, c2, c3);
            }
        }
    }

    #endregion

    public void Dispose()
    {
        // The cached pictures and the batch go before the glyph cache, and the atlas last, since
        // the glyph cache was built on it.
        DisposeBackdrop();
        DisposeStill();
        _batch.Dispose();
        _glyphs.Dispose();
        _atlas.Dispose();
    }
}
