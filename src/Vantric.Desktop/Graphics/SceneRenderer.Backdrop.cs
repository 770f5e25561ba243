using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Engine.Rendering;
using Vantric.Engine.UI;
using NVector2 = System.Numerics.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

using Vantric.Engine;

/// <summary>
/// The backdrop cache: the clear colour and the leading run of <see cref="Renderer.Backdrop"/>
/// items (the background gradient and light rays: several screens of blended pixels) are drawn
/// into a picture, which each frame copies opaquely in one pass. The picture is redrawn when a
/// backdrop sprite, the clear colour or the size changes, and for moving backdrop particles at
/// <see cref="Renderer.BACKDROP_REFRESH_RATE"/> a second. Everything in the backdrop is soft (a
/// vertical gradient, bands soft across their width), so the picture is drawn at
/// 1/<see cref="BACKDROP_DOWNSCALE"/> of the viewport on each side and stretched back with linear
/// filtering: a quarter of the fill per redraw, and the stretched picture differs from a direct
/// draw by about a step of 8-bit rounding (<see cref="BACKDROP_ROUNDING"/>). Drawn mirrored
/// (see <see cref="QuadBatch.Begin"/>) and copied back mirrored.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>How much smaller than the viewport, on each side, the backdrop picture is.</summary>
    public const int BACKDROP_DOWNSCALE = 2;

    /// <summary>The largest channel difference a stretched backdrop picture shows against a direct draw.</summary>
    public const int BACKDROP_ROUNDING = 4;

    private RenderTarget2D? _backdrop;
    private SpriteBatch? _blit;
    private int _backdropSignature;
    private double _backdropTime = double.NegativeInfinity;

    /// <summary>Whether the backdrop is cached (off: every layer is blended every frame, as before).</summary>
    public bool BackdropCacheEnabled { get; set; } = true;

    /// <summary>Makes the next frame redraw the backdrop picture.</summary>
    public void InvalidateBackdrop() => _backdropTime = double.NegativeInfinity;

    /// <summary>Where the batch copies its draw calls to (the benchmark's replay); null for none.</summary>
    public List<RecordedBatch>? Recording { get => _batch.Recording; set => _batch.Recording = value; }

    /// <summary>Times the backdrop picture was redrawn (for the benchmark).</summary>
    public int BackdropRefreshes { get; private set; }

    // The leading items the cache may hold: world backdrop renderers with no mask or clip.
    private int CountBackdrop()
    {
        int n = 0;
        while (n < _items.Count)
        {
            var item = _items[n];
            if (item.Pass != RenderPass.World || item.Renderer is not { Backdrop: true } r
                || r.MaskInteraction != SpriteMaskInteraction.None || RectClip.TryGetClipRect(r.Node, out _)) break;
            n++;
        }
        return n;
    }

    // What the still part of the backdrop looks like: when this changes the picture is redrawn at once.
    private int BackdropSignature(int count, XnaColor background, Rectangle vp)
    {
        var h = new HashCode();
        h.Add(count); h.Add(background.PackedValue); h.Add(vp.Width); h.Add(vp.Height);
        h.Add(_camPpu); h.Add(_camPos); h.Add(_presentation.LogicalWidth); h.Add(_presentation.LogicalHeight);
        Span<NVector2> corners = stackalloc NVector2[4];
        for (int i = 0; i < count; i++)
        {
            var c = _items[i].Component;
            h.Add(RuntimeHelpers.GetHashCode(c));
            var r = (Renderer)c;
            h.Add(r.Color); h.Add(AlphaGroup.GetEffectiveAlpha(r.Node));
            var m = r.Node.WorldMatrix;
            h.Add(m.M11); h.Add(m.M12); h.Add(m.M41); h.Add(m.M42);
            if (c is SpriteRenderer s)
            {
                s.GetWorldCorners(corners);
                for (int k = 0; k < 4; k++) h.Add(corners[k]);
                h.Add(s.Sprite); h.Add(s.FlipX); h.Add(s.FlipY);
            }
        }
        return h.ToHashCode();
    }

    private bool BackdropMoves(int count)
    {
        for (int i = 0; i < count; i++)
            if (_items[i].Component is ParticleSystem { IsHeld: false } p && p.ParticleCount > 0) return true;
        return false;
    }

    /// <summary>Brings the cached picture up to date if due; false when there is no backdrop to use.</summary>
    private bool UpdateBackdrop(int count, XnaColor background, Rectangle vp, double time)
    {
        if (!BackdropCacheEnabled || count == 0) return false;
        int w = (vp.Width + BACKDROP_DOWNSCALE - 1) / BACKDROP_DOWNSCALE, h = (vp.Height + BACKDROP_DOWNSCALE - 1) / BACKDROP_DOWNSCALE;
        if (_backdrop == null || _backdrop.IsDisposed || _backdrop.Width != w || _backdrop.Height != h)
        {
            _backdrop?.Dispose();
            _backdrop = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _backdropTime = double.NegativeInfinity;
        }
        int signature = BackdropSignature(count, background, vp);
        bool due = signature != _backdropSignature || time < _backdropTime
            || (BackdropMoves(count) && time - _backdropTime >= 1.0 / Renderer.BACKDROP_REFRESH_RATE);
        if (!due) return true;
        _backdropSignature = signature;
        _backdropTime = time;
        BackdropRefreshes++;
        _device.SetRenderTarget(_backdrop);
        _device.Clear(ClearOptions.Target, background, 1f, 0);
        // The projection maps the logical screen onto the whole (smaller) target.
        _batch.Begin(_presentation.LogicalWidth, _presentation.LogicalHeight, h);
        _textureHasShapes = false;
        UseShapeTexture();
        for (int i = 0; i < count; i++) DrawItem(_items[i]);
        _batch.End();
        _device.SetRenderTarget(null);
        _textureHasShapes = false;
        return true;
    }

    // The picture stretched over the viewport: an opaque copy, filtered.
    private void DrawBackdrop(Rectangle vp)
    {
        _blit ??= new SpriteBatch(_device);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var all = new Rectangle(0, 0, _backdrop!.Width, _backdrop.Height);
        _blit.Draw(_backdrop, new Rectangle(0, 0, vp.Width, vp.Height), all, XnaColor.White, 0f, Vector2.Zero, SpriteEffects.FlipVertically, 0f);
        _blit.End();
    }

    // The picture over the whole window, lying where it lies on the logical screen and continued
    // past its edges into the bars: the source rectangle reaches beyond the picture and the clamped
    // sampler repeats its edge (the vertical gradient goes on unchanged beside a portrait screen).
    private void DrawBackdropToWindow(Rectangle vp, int width, int height)
    {
        _blit ??= new SpriteBatch(_device);
        _device.Viewport = new Viewport(0, 0, width, height);
        float sx = _backdrop!.Width / (float)vp.Width, sy = _backdrop.Height / (float)vp.Height;
        // Drawn mirrored: the window's bottom bar is the picture's first rows.
        int below = height - vp.Y - vp.Height;
        var source = new Rectangle((int)MathF.Floor(-vp.X * sx), (int)MathF.Floor(-below * sy),
            (int)MathF.Ceiling(width * sx), (int)MathF.Ceiling(height * sy));
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_backdrop, new Rectangle(0, 0, width, height), source, XnaColor.White, 0f, Vector2.Zero, SpriteEffects.FlipVertically, 0f);
        _blit.End();
    }

    private void DisposeBackdrop()
    {
        _backdrop?.Dispose();
        _blit?.Dispose();
    }
}
