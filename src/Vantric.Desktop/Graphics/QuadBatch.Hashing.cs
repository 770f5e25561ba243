using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop.Graphics;

/// <summary>
/// The batch's hashing mode: instead of collecting triangles it folds them (positions, texture
/// coordinates, colours) and the state they are drawn with into a running hash, and measures the
/// pixels they cover. The renderer hashes each item so, to see which ones look the same as in the
/// last frame and may be taken from a cached picture; nothing reaches the device meanwhile.
/// </summary>
internal sealed partial class QuadBatch
{
    private bool _hashing;

    /// <summary>Whether the batch is hashing (nothing reaches the device).</summary>
    public bool Hashing => _hashing;
    private bool _hashStateDirty;
    private HashCode _hash;
    private float _hashArea;
    private float _minX, _minY, _maxX, _maxY;

    /// <summary>Starts hashing instead of drawing (until <see cref="EndHashing"/>).</summary>
    public void BeginHashing()
    {
        Flush();
        _hashing = true;
        _texture = null; _stencil = StencilMode.Off; _stencilRef = -1; _scissor = null;
        StartItemHash();
    }

    public void EndHashing()
    {
        _hashing = false;
        _vertexCount = _indexCount = 0;
    }

    /// <summary>Starts the hash of the next item: the state it draws with counts again.</summary>
    public void StartItemHash()
    {
        _hash = new HashCode();
        _hashArea = 0;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
        _hashStateDirty = true;
    }

    /// <summary>Folds a value that decides the item's pixels but is not in its vertices (a glyph texture).</summary>
    public void HashAdd(int value) { if (_hashing) _hash.Add(value); }

    /// <summary>The item's hash, the pixels its triangles cover (overlaps counted again) and their bounds (logical pixels).</summary>
    public int TakeItemHash(out float area, out Vector4 bounds)
    {
        area = _hashArea;
        bounds = area > 0 ? new Vector4(_minX, _minY, _maxX, _maxY) : Vector4.Zero;
        return _hash.ToHashCode();
    }

    private void HashState()
    {
        _hashStateDirty = false;
        _hash.Add((int)_stencil);
        if (_stencil == StencilMode.Write) _hash.Add(_maskCutoff);
        _hash.Add(_scissor ?? Rectangle.Empty);
    }

    private void HashPoint(Vector2 p, Vector2 uv, XnaColor c)
    {
        _hash.Add(p.X); _hash.Add(p.Y); _hash.Add(uv.X); _hash.Add(uv.Y); _hash.Add(c.PackedValue);
        if (p.X < _minX) _minX = p.X;
        if (p.X > _maxX) _maxX = p.X;
        if (p.Y < _minY) _minY = p.Y;
        if (p.Y > _maxY) _maxY = p.Y;
    }

    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    private void HashQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, XnaColor c0, XnaColor c1, XnaColor c2, XnaColor c3)
    {
        if (_hashStateDirty) HashState();
        HashPoint(p0, uv0, c0); HashPoint(p1, uv1, c1); HashPoint(p2, uv2, c2); HashPoint(p3, uv3, c3);
        // Only what shows costs fill: a transparent quad (a faded-out item) still counts its pixels,
        // as the device blends them all the same.
        _hashArea += Area(p0, p1, p2) + Area(p0, p2, p3);
    }

    private void HashTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uv, XnaColor ca, XnaColor cb, XnaColor cc)
    {
        if (_hashStateDirty) HashState();
        HashPoint(a, uv, ca); HashPoint(b, uv, cb); HashPoint(c, uv, cc);
        _hashArea += Area(a, b, c);
    }

    /// <summary>Makes the next flush set every device state again (after another drawer used the device).</summary>
    public void Resume()
    {
        Flush();
        _appliedTexture = null; _appliedStencil = (StencilMode)255; _appliedStencilRef = -1; _appliedScissorValid = false;
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }
}
