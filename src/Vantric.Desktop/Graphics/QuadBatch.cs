using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

/// <summary>How a batch uses the stencil buffer.</summary>
internal enum StencilMode : byte
{
    /// <summary>No stencil test.</summary>
    Off,
    /// <summary>Writes the reference value where the shape covers; no colour is written.</summary>
    Write,
    /// <summary>Draws only where the stencil equals the reference (inside the masks).</summary>
    Inside,
    /// <summary>Draws only where the stencil differs from the reference (outside the masks).</summary>
    Outside,
}

/// <summary>Draw calls and state changes of one frame, printed by the benchmark.</summary>
internal struct FrameCounters
{
    public int Batches, TextureSwitches, StencilSwitches, ScissorSwitches, Triangles;
}

/// <summary>
/// Collects coloured, textured triangles in screen pixels (origin bottom-left) and draws them in as
/// few calls as texture, stencil and scissor changes allow. Colours are premultiplied. The arrays
/// grow to the largest frame and are reused, so steady frames allocate nothing.
/// </summary>
internal sealed partial class QuadBatch : IDisposable
{
    private const int MAX_VERTICES = 65532; // 16-bit indices


    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly AlphaTestEffect _maskEffect;
    private readonly BlendState _noColor;
    // States cannot change once bound, so there is one per mode and reference value (made on first use).
    private readonly DepthStencilState?[] _stencilStates = new DepthStencilState?[3 * 256];
    private readonly RasterizerState _scissorOn, _scissorOff;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private short[] _indices = new short[6144];
    private int _vertexCount, _indexCount;
    private int _targetHeight;

    private Texture2D? _texture;
    private StencilMode _stencil;
    private int _stencilRef = -1;
    private float _maskCutoff;
    private Rectangle? _scissor;
    private Texture2D? _appliedTexture;
    private StencilMode _appliedStencil = (StencilMode)255;
    private int _appliedStencilRef = -1;
    private Rectangle? _appliedScissor;
    private bool _appliedScissorValid;

    public FrameCounters Counters;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _maskEffect = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
        _noColor = new BlendState { ColorWriteChannels = ColorWriteChannels.None };
        _scissorOn = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        _scissorOff = new RasterizerState { CullMode = CullMode.None };
    }

    /// <summary>Starts a frame: the logical screen size (pixels) that the projection maps onto the viewport.</summary>
    /// <param name="targetHeight">
    /// For drawing into a render target of that height: the device stores a target upside down
    /// compared with the window, so an edge through pixel centres would be filled on its other side
    /// there. Drawing it mirrored (and scissors mirrored with it) lays every triangle on the same
    /// device pixels as in the window, so a cached picture holds exactly the window's pixels; it is
    /// copied back mirrored. 0 for the window.
    /// </param>
    public void Begin(int logicalWidth, int logicalHeight, int targetHeight = 0)
    {
        _targetHeight = targetHeight;
        var proj = Matrix.CreateOrthographicOffCenter(0, logicalWidth, 0, logicalHeight, -1, 1);
        if (targetHeight > 0) proj *= Matrix.CreateScale(1, -1, 1);
        _effect.Projection = proj; _effect.View = Matrix.Identity; _effect.World = Matrix.Identity;
        _maskEffect.Projection = proj; _maskEffect.View = Matrix.Identity; _maskEffect.World = Matrix.Identity;
        _vertexCount = _indexCount = 0;
        _texture = null; _stencil = StencilMode.Off; _stencilRef = -1; _scissor = null;
        _appliedTexture = null; _appliedStencil = (StencilMode)255; _appliedStencilRef = -1; _appliedScissorValid = false;
        Counters = default;
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>The texture the next triangles use.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set { if (!ReferenceEquals(value, _texture)) { Flush(); _texture = value; } }
    }

    /// <summary>Sets the stencil use of the next triangles (and the mask's coverage cutoff for writes).</summary>
    public void SetStencil(StencilMode mode, int reference, float cutoff = 0.5f)
    {
        if (mode == StencilMode.Off) reference = 0;
        if (mode == _stencil && reference == _stencilRef && (mode != StencilMode.Write || cutoff == _maskCutoff)) return;
        Flush();
        _stencil = mode; _stencilRef = reference; _maskCutoff = cutoff;
        _hashStateDirty = true;
    }

    public StencilMode Stencil => _stencil;

    /// <summary>The scissor rectangle of the next triangles, or null.</summary>
    public Rectangle? Scissor => _scissor;

    /// <summary>Limits the next triangles to a rectangle of the back buffer (null for none).</summary>
    public void SetScissor(Rectangle? backBufferRect)
    {
        if (backBufferRect == _scissor) return;
        Flush();
        _scissor = backBufferRect;
        _hashStateDirty = true;
    }

    /// <summary>Adds a quad; corners in order bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, XnaColor c0, XnaColor c1, XnaColor c2, XnaColor c3)
    {
        if (_hashing) { HashQuad(p0, p1, p2, p3, uv0, uv1, uv2, uv3, c0, c1, c2, c3); return; }
        Reserve(4, 6);
        int v = _vertexCount;
        var vs = _vertices;
        vs[v].Position = new Vector3(p0, 0); vs[v].TextureCoordinate = uv0; vs[v].Color = c0;
        vs[v + 1].Position = new Vector3(p1, 0); vs[v + 1].TextureCoordinate = uv1; vs[v + 1].Color = c1;
        vs[v + 2].Position = new Vector3(p2, 0); vs[v + 2].TextureCoordinate = uv2; vs[v + 2].Color = c2;
        vs[v + 3].Position = new Vector3(p3, 0); vs[v + 3].TextureCoordinate = uv3; vs[v + 3].Color = c3;
        var ix = _indices;
        int i = _indexCount;
        ix[i] = (short)v; ix[i + 1] = (short)(v + 1); ix[i + 2] = (short)(v + 2);
        ix[i + 3] = (short)v; ix[i + 4] = (short)(v + 2); ix[i + 5] = (short)(v + 3);
        _vertexCount += 4; _indexCount += 6;
    }

    /// <summary>Adds an axis-aligned rectangle in one colour with a texture rectangle (uv0 at the bottom-left).</summary>
    public void Rect(float x0, float y0, float x1, float y1, Vector2 uvBottomLeft, Vector2 uvTopRight, XnaColor c) =>
        Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            uvBottomLeft, new Vector2(uvBottomLeft.X, uvTopRight.Y), uvTopRight, new Vector2(uvTopRight.X, uvBottomLeft.Y), c, c, c, c);

    /// <summary>Adds one triangle.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uv, XnaColor ca, XnaColor cb, XnaColor cc)
    {
        if (_hashing) { HashTriangle(a, b, c, uv, ca, cb, cc); return; }
        Reserve(3, 3);
        int v = _vertexCount;
        var vs = _vertices;
        vs[v].Position = new Vector3(a, 0); vs[v].TextureCoordinate = uv; vs[v].Color = ca;
        vs[v + 1].Position = new Vector3(b, 0); vs[v + 1].TextureCoordinate = uv; vs[v + 1].Color = cb;
        vs[v + 2].Position = new Vector3(c, 0); vs[v + 2].TextureCoordinate = uv; vs[v + 2].Color = cc;
        int i = _indexCount;
        _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
        _vertexCount += 3; _indexCount += 3;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > MAX_VERTICES) Flush();
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Min(MAX_VERTICES, _vertices.Length * 2));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
    }

    /// <summary>Draws what is collected with the current state.</summary>
    public void Flush()
    {
        if (_indexCount == 0 || _texture == null || _hashing) { _vertexCount = _indexCount = 0; return; }
        ApplyState();
        Record();
        Effect effect;
        if (_stencil == StencilMode.Write)
        {
            _maskEffect.Texture = _texture;
            _maskEffect.ReferenceAlpha = (int)Math.Clamp(_maskCutoff * 255f, 0f, 254f);
            effect = _maskEffect;
        }
        else
        {
            _effect.Texture = _texture;
            effect = _effect;
        }
        var passes = effect.CurrentTechnique.Passes;
        for (int p = 0; p < passes.Count; p++)
        {
            passes[p].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        Counters.Batches++;
        Counters.Triangles += _indexCount / 3;
        _vertexCount = _indexCount = 0;
    }

    private void ApplyState()
    {
        if (!ReferenceEquals(_texture, _appliedTexture))
        {
            if (_appliedTexture != null) Counters.TextureSwitches++;
            _appliedTexture = _texture;
        }
        if (_stencil != _appliedStencil || _stencilRef != _appliedStencilRef)
        {
            if (_appliedStencil != (StencilMode)255) Counters.StencilSwitches++;
            _appliedStencil = _stencil; _appliedStencilRef = _stencilRef;
            _device.BlendState = _stencil == StencilMode.Write ? _noColor : BlendState.AlphaBlend;
            _device.DepthStencilState = _stencil == StencilMode.Off ? DepthStencilState.None : StencilState(_stencil, _stencilRef);
        }
        if (!_appliedScissorValid || _scissor != _appliedScissor)
        {
            if (_appliedScissorValid) Counters.ScissorSwitches++;
            _appliedScissorValid = true;
            _appliedScissor = _scissor;
            if (_scissor is { } s)
            {
                if (_targetHeight > 0) s.Y = _targetHeight - s.Y - s.Height;
                _device.ScissorRectangle = s;
                _device.RasterizerState = _scissorOn;
            }
            else NoScissor();
        }
    }

    private DepthStencilState StencilState(StencilMode mode, int reference)
    {
        int slot = ((int)mode - 1) * 256 + (reference & 255);
        return _stencilStates[slot] ??= new DepthStencilState
        {
            DepthBufferEnable = false,
            StencilEnable = true,
            StencilFunction = mode switch
            {
                StencilMode.Write => CompareFunction.Always,
                StencilMode.Inside => CompareFunction.Equal,
                _ => CompareFunction.NotEqual,
            },
            StencilPass = mode == StencilMode.Write ? StencilOperation.Replace : StencilOperation.Keep,
            ReferenceStencil = reference & 255,
        };
    }

    // The GL device applies states lazily, so a scissor test switched off after the last draw of a
    // frame may still be on for the next frame's first draw: the rectangle is opened up as well.
    private void NoScissor()
    {
        var pp = _device.PresentationParameters;
        _device.ScissorRectangle = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.RasterizerState = _scissorOff;
    }

    /// <summary>Draws the rest and leaves the device in a plain state.</summary>
    public void End()
    {
        Flush();
        _device.DepthStencilState = DepthStencilState.None;
        NoScissor();
        _device.BlendState = BlendState.AlphaBlend;
    }

    public void Dispose()
    {
        _effect.Dispose(); _maskEffect.Dispose(); _noColor.Dispose();
        foreach (var st in _stencilStates) st?.Dispose();
        _scissorOn.Dispose(); _scissorOff.Dispose();
    }
}
