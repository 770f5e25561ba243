using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>
/// The orthographic camera. It looks at the world around its node's position; the screen's
/// origin is its bottom-left corner, with y upward. With <see cref="OrthographicSize"/> at half the
/// screen height one world unit is one screen pixel and the camera's position sits at the screen
/// centre. The camera does not rotate.
/// </summary>
public sealed partial class Camera : Component
{
    private float _orthographicSize = -1f;

    /// <summary>Half the visible height in world units; half the screen height until set.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize > 0 ? _orthographicSize : Engine.Screen.Height / 2f;
        set => _orthographicSize = value;
    }

    /// <summary>Colour the window clears to before drawing the world.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Engine.Screen.Height / (2f * OrthographicSize);

    /// <summary>World position of a screen point (pixels from the bottom-left); z is 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var s = Engine.Screen;
        float ppu = PixelsPerUnit;
        var c = Node.Position;
        return new Vector3((screen.X - s.Width / 2f) / ppu + c.X, (screen.Y - s.Height / 2f) / ppu + c.Y, 0f);
    }

    /// <summary>Screen position (pixels from the bottom-left) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Engine.Screen;
        float ppu = PixelsPerUnit;
        var c = Node.Position;
        return new Vector2((world.X - c.X) * ppu + s.Width / 2f, (world.Y - c.Y) * ppu + s.Height / 2f);
    }

    /// <summary>
    /// World to screen pixels (origin bottom-left, y up) as a matrix, for the window's projection;
    /// it does what <see cref="WorldToScreen"/> does.
    /// </summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var s = Engine.Screen;
            float ppu = PixelsPerUnit;
            var c = Node.Position;
            return Matrix4x4.CreateTranslation(-c.X, -c.Y, 0) * Matrix4x4.CreateScale(ppu, ppu, 1)
                * Matrix4x4.CreateTranslation(s.Width / 2f, s.Height / 2f, 0);
        }
    }

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect WorldView
    {
        get
        {
            float h = OrthographicSize, w = h * Engine.Screen.Width / Math.Max(1f, Engine.Screen.Height);
            var c = Node.Position;
            return new Rect(c.X - w, c.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>
    /// Casts a ray into the screen at a screen point and reports every enabled hit box on an active
    /// node that it passes through, nearest first (lower world z first, then creation order).
    /// The list is cleared first; the count is returned.
    /// </summary>
    public int RaycastAll(Vector2 screenPoint, List<HitBox> results)
    {
        results.Clear();
        var p = ScreenToWorld(screenPoint);
        Engine.Rendering.CollectHits(new Vector2(p.X, p.Y), results);
        return results.Count;
    }

    /// <summary>Joins the engine's live set while enabled on an active node.</summary>
    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    /// <summary>Leaves the live set.</summary>
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}

/// <summary>
/// A rectangular touch area in the node's local space (a unit square by default, centred on the
/// node) that follows the node's world transform. Pieces are picked by rays through these.
/// </summary>
public sealed class HitBox : Component, ICopyableComponent
{
    /// <summary>Adds a hit box with the same settings to another node.</summary>
    public HitBox CopyTo(Node target) => ComponentCopy.Attach((HitBox)MemberwiseClone(), target);
    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    /// <summary>Centre of the box in local units.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The box in local space, for hit tests and debugging views.</summary>
    public Rect LocalRect => new(Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y);

    /// <summary>Whether a world point lies inside the box (edges included).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(Node.WorldMatrix, out var inv)) return false; // a flattened box covers nothing
        var local = Vector2.Transform(world, inv);
        return LocalRect.Contains(local);
    }

    /// <summary>Joins the engine's live set while enabled on an active node.</summary>
    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    /// <summary>Leaves the live set.</summary>
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
