using System.Numerics;

namespace Vantric.Engine.UI;

/// <summary>What a scroll view does when its content is pulled past an end.</summary>
public enum ScrollMovement
{
    /// <summary>The content can be pulled past an end with growing resistance and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the ends.</summary>
    Clamped,
    /// <summary>No limits.</summary>
    Unrestricted,
}

/// <summary>
/// A scrolling list: the <see cref="Content"/> rectangle moves inside the <see cref="Viewport"/>.
/// A press on the list (or on a button inside it) becomes a drag once the pointer has moved the
/// event system's drag threshold; until then the press belongs to the button, so short taps
/// still click. After a drag the content keeps moving and slows down (inertia), and springs back
/// when pulled past an end (elastic). The viewport needs a raycast target (a transparent image)
/// to catch drags that start between items. Scrolls vertically unless <see cref="Horizontal"/> is set.
/// </summary>
public sealed class ScrollView : Component
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>The moving rectangle holding the items (usually a child of the viewport).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform.Of(Node);
        set => _viewport = value;
    }

    /// <summary>The content moves up and down.</summary>
    public bool Vertical { get; set; } = true;
    /// <summary>The content moves sideways.</summary>
    public bool Horizontal { get; set; }
    /// <summary>What happens at the ends of the content.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes (roughly) to spring back into bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>The content keeps moving after a drag and slows down.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Layout units moved per mouse-wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Speed of the content in layout units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>A pointer is dragging the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Whether the content is still gliding (inertia) or springing back inside its bounds.</summary>
    public bool IsMoving => Content != null && !_dragging && (_velocity != Vector2.Zero || CalculateOffset(Vector2.Zero) != Vector2.Zero);

    /// <summary>0 with the content's bottom in view, 1 with its top in view (the list's start).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return 0;
            float hidden = content.Height - view.Height;
            if (hidden <= 0) return content.Y > view.Y ? 1 : 0;
            return Math.Clamp((view.Y - content.Y) / hidden, 0f, 1f);
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            float hidden = content.Height - view.Height;
            if (hidden <= 0) return;
            float wantY = view.Y - Math.Clamp(value, 0f, 1f) * hidden;
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, p.Y + (wantY - content.Y));
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Stops coasting (a finger went down on the list).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    internal void InitializePotentialDrag() => _velocity = Vector2.Zero;

    internal void BeginDrag(Vector2 screenPosition)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        ContentParentLocal(screenPosition, out _pointerStartLocal);
        _contentStart = Content.AnchoredPosition;
    }

    internal void Drag(Vector2 screenPosition)
    {
        if (!_dragging || Content == null) return;
        if (!ContentParentLocal(screenPosition, out var local)) return;
        var delta = local - _pointerStartLocal;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic && Bounds(out var view, out _))
        {
            // Give back part of the correction: the further past the end, the harder it pulls.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        Content.AnchoredPosition = position;
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>One mouse-wheel turn; positive moves toward the start of the list.</summary>
    public void Scroll(float wheelDelta)
    {
        if (Content == null) return;
        var d = Vertical ? new Vector2(0, -wheelDelta * ScrollSensitivity) : new Vector2(wheelDelta * ScrollSensitivity, 0);
        var position = Content.AnchoredPosition + d;
        if (MovementType != ScrollMovement.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        Content.AnchoredPosition = position;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        _hasPrev = false;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    pos += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = pos; _velocity.X = v; } else { position.Y = pos; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            Content.AnchoredPosition = position;
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var now = (position - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// How far the content must move (in its parent's space) to be back within bounds after moving it
    /// by <paramref name="delta"/>; zero when it is. A content smaller than the view is kept at its top.
    /// </summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || !Bounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        float x0 = content.X + delta.X, x1 = content.XMax + delta.X;
        float y0 = content.Y + delta.Y, y1 = content.YMax + delta.Y;
        if (Horizontal)
        {
            if (content.Width < view.Width) x1 = x0 + view.Width;
            float minOffset = view.X - x0, maxOffset = view.XMax - x1;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            if (content.Height < view.Height) y0 = y1 - view.Height;
            float minOffset = view.Y - y0, maxOffset = view.YMax - y1;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    // Viewport and content rectangles in the content's parent space (the space the content moves in).
    private bool Bounds(out Rect view, out Rect content)
    {
        view = default; content = default;
        if (Content == null || Content.Node.Parent == null) return false;
        var parent = Content.Node.Parent;
        if (!Matrix4x4.Invert(parent.WorldMatrix, out var inv)) return false;
        content = ToSpace(Content, inv);
        view = ToSpace(Viewport, inv);
        return true;
    }

    private static Rect ToSpace(RectTransform rt, Matrix4x4 worldToSpace)
    {
        var r = rt.Rect;
        var m = rt.Node.WorldMatrix * worldToSpace;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private bool ContentParentLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var parent = Content?.Node.Parent;
        if (parent == null) return false;
        var canvas = Canvas.FindRootCanvas(parent);
        var world = canvas != null ? canvas.ScreenToWorld(screen) : Canvas.DefaultScreenToWorld(Engine, screen);
        if (!Matrix4x4.Invert(parent.WorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(world, inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>How far an over-pulled content actually moves: less and less the further it is pulled.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return overStretching;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>Critically damped spring toward a target (the usual game-engine smooth damp).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
