using Microsoft.Xna.Framework.Graphics;
using Vantric.Engine.Rendering;
using Vantric.Engine.UI;
using NVector2 = System.Numerics.Vector2;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

/// <summary>
/// The ground picture: on an idle page a frame is the backdrop picture, a few small moving
/// particles (the drifting motes), then the still-run picture over them. Copying the two
/// pictures costs two full screens of fill a frame although the motes cover a few hundred
/// pixels. So the backdrop stretched to full size and the still run over it are composed once
/// (again only when either picture is redrawn), and a frame copies that in one opaque pass and
/// then, only in the grid cells a mote touches, lays the backdrop, the motes and the still run
/// again in their order. Each cell is drawn once, so the cells show exactly what the two-picture
/// frame shows; anything but small particles between the two pictures, or motes over too much
/// of the screen, and the frame is drawn the two-picture way.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Side of a cell the motes are redrawn in, in back-buffer pixels.</summary>
    public const int GROUND_CELL = 16;

    // Beyond this share of the cells, redrawing them costs about what copying both pictures does.
    private const float GROUND_MAX_CELL_SHARE = 0.25f;

    private RenderTarget2D? _ground;
    private (int Backdrop, int Still, int Start, int End, Rectangle Viewport, Rectangle StillRect) _groundKey;
    private bool[] _cells = Array.Empty<bool>();
    private int _cellColumns, _cellRows;
    private readonly List<Rectangle> _cellRuns = new();

    /// <summary>Whether the last frame was drawn from the ground picture (for the benchmark and tests).</summary>
    public bool GroundUsed { get; private set; }

    /// <summary>Times the ground picture was composed (for the benchmark).</summary>
    public int GroundRefreshes { get; private set; }

    // Items [first, stillStart) are all small unmasked, unclipped particles: marks the cells they touch.
    private bool PrepareGround(int first, int stillStart, Rectangle vp)
    {
        if (vp.Width % BACKDROP_DOWNSCALE != 0 || vp.Height % BACKDROP_DOWNSCALE != 0) return false;
        _cellColumns = (vp.Width + GROUND_CELL - 1) / GROUND_CELL;
        _cellRows = (vp.Height + GROUND_CELL - 1) / GROUND_CELL;
        int cells = _cellColumns * _cellRows;
        if (_cells.Length < cells) _cells = new bool[cells];
        else Array.Clear(_cells, 0, cells);
        int marked = 0, limit = (int)(cells * GROUND_MAX_CELL_SHARE);
        float sx = vp.Width / (float)_presentation.LogicalWidth, sy = vp.Height / (float)_presentation.LogicalHeight;
        for (int i = first; i < stillStart; i++)
        {
            var item = _items[i];
            if (item.Component is not ParticleSystem ps || item.Renderer is not { } r
                || r.MaskInteraction != SpriteMaskInteraction.None || RectClip.TryGetClipRect(r.Node, out _)) return false;
            if (ps.ParticleCount == 0) continue;
            bool overlay = item.Pass == RenderPass.Overlay;
            bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            float scale = PixelsPerUnit(overlay) * (local ? MathF.Abs(ps.Node.WorldScale.X) : 1f);
            float aspect = ps.Aspect > 0 ? ps.Aspect : 1f;
            // A turned quad stays inside the circle through its corners.
            float reach = MathF.Sqrt(1 + aspect * aspect);
            for (int p = 0; p < ps.ParticleCount; p++)
            {
                ref readonly var particle = ref ps.GetParticle(p);
                float half = ps.GetCurrentSize(particle) * scale / 2 * reach;
                if (half <= 0) continue;
                var c = ToScreen(ps.GetWorldPosition(particle), overlay);
                // Logical (origin bottom-left) to viewport pixels (origin top-left), a pixel of margin for filtering.
                int x0 = (int)MathF.Floor((c.X - half) * sx) - 1, x1 = (int)MathF.Ceiling((c.X + half) * sx) + 1;
                int y0 = (int)MathF.Floor((_presentation.LogicalHeight - c.Y - half) * sy) - 1;
                int y1 = (int)MathF.Ceiling((_presentation.LogicalHeight - c.Y + half) * sy) + 1;
                x0 = Math.Max(0, x0 / GROUND_CELL); x1 = Math.Min(_cellColumns - 1, x1 / GROUND_CELL);
                y0 = Math.Max(0, y0 / GROUND_CELL); y1 = Math.Min(_cellRows - 1, y1 / GROUND_CELL);
                for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    ref bool cell = ref _cells[y * _cellColumns + x];
                    if (cell) continue;
                    cell = true;
                    if (++marked > limit) return false;
                }
            }
        }
        // Runs of marked cells along each row: one quad each.
        _cellRuns.Clear();
        for (int y = 0; y < _cellRows; y++)
        for (int x = 0; x < _cellColumns; x++)
        {
            if (!_cells[y * _cellColumns + x]) continue;
            int s = x;
            while (x + 1 < _cellColumns && _cells[y * _cellColumns + x + 1]) x++;
            var run = new Rectangle(s * GROUND_CELL, y * GROUND_CELL, (x - s + 1) * GROUND_CELL, GROUND_CELL);
            _cellRuns.Add(Rectangle.Intersect(run, new Rectangle(0, 0, vp.Width, vp.Height)));
        }
        return true;
    }

    // Composes the backdrop stretched to full size and the still run over it, when either changed.
    private void UpdateGround(Rectangle vp, XnaColor background)
    {
        var key = (BackdropRefreshes, StillRefreshes, _stillStart, _stillEnd, vp, _stillRect);
        bool fresh = _ground == null || _ground.IsDisposed || _ground.IsContentLost || _ground.Width != vp.Width || _ground.Height != vp.Height;
        if (fresh)
        {
            _ground?.Dispose();
            _ground = new RenderTarget2D(_device, vp.Width, vp.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        else if (key == _groundKey) return;
        _groundKey = key;
        GroundRefreshes++;
        _device.SetRenderTarget(_ground);
        _device.Clear(ClearOptions.Target, background, 1f, 0);
        DrawBackdrop(vp);
        CopyStill(vp, _stillRect);
        _device.SetRenderTarget(null);
    }

    // The frame's ground: the composed picture, then in the marked cells the backdrop, the motes and the still run again.
    private void DrawGround(int first, int stillStart, Rectangle vp)
    {
        _batch.Flush();
        Copy(_ground!, new Rectangle(0, 0, vp.Width, vp.Height));
        if (_cellRuns.Count > 0)
        {
            // The backdrop picture stretched as DrawBackdrop stretches it (the viewport is a whole multiple of it, so a
            // run's part of it starts on a texel): the same filtered pixels as the full copy.
            _blit!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            const int D = BACKDROP_DOWNSCALE;
            foreach (var run in _cellRuns)
                _blit.Draw(_backdrop!, run, new Rectangle(run.X / D, _backdrop!.Height - run.Bottom / D, run.Width / D, run.Height / D),
                    XnaColor.White, 0f, Vector2.Zero, SpriteEffects.FlipVertically, 0f);
            _blit.End();
            _batch.Resume();
            _textureHasShapes = false;
            UseShapeTexture();
            for (int i = first; i < stillStart; i++) DrawItem(_items[i]);
            _batch.Flush();
            var r = _stillRect;
            var still = new Rectangle(r.X - vp.X, r.Y - vp.Y, r.Width, r.Height);
            _blit.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            foreach (var run in _cellRuns)
            {
                var part = Rectangle.Intersect(run, still);
                if (part.IsEmpty) continue;
                // The still picture is kept mirrored (see CopyStill).
                int by = part.Y + vp.Y;
                _blit.Draw(_still!, part, new Rectangle(part.X + vp.X, _still!.Height - by - part.Height, part.Width, part.Height), XnaColor.White,
                    0f, Vector2.Zero, SpriteEffects.FlipVertically, 0f);
            }
            _blit.End();
        }
        _batch.Resume();
        _textureHasShapes = false;
        _stencilScope = -1;
        _stencilImageMask = null;
    }

    private void Copy(Texture2D texture, Rectangle to)
    {
        _blit ??= new SpriteBatch(_device);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(texture, to, to, XnaColor.White);
        _blit.End();
    }

    private void DisposeGround()
    {
        _ground?.Dispose();
    }
}
