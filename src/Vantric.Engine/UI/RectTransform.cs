using System.Numerics;

namespace Vantric.Engine.UI;

/// <summary>
/// An interface rectangle, laid out inside its parent's rectangle by anchors, a pivot, an anchored
/// position and a size delta (the usual anchored-rectangle model of interface toolkits).
/// <para>The node's local position is the truth for where the pivot sits: the rectangle keeps
/// <c>LocalPosition.xy = anchor reference + AnchoredPosition</c>. When the parent's rectangle,
/// the anchors or the pivot change, the anchored position is kept and the node moves. When someone
/// else moves the node (a position tween, <see cref="Node.SetParent"/> keeping the world position),
/// the rectangle adopts the new position as a new anchored position the next time it is read.
/// Moving a node under another parent without keeping its world position keeps its anchored
/// position, so a template built anywhere lands where its anchors say.</para>
/// <para>A parent without a rectangle counts as a zero-size rectangle at its origin, so a
/// rectangle at the top of a world-space canvas is placed by its anchored position alone.</para>
/// </summary>
public sealed partial class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    private bool _initialized;
    // Set while a layout pass runs over a tree that was just synchronised: only layout code runs
    // then and every change it makes is pushed down at once, so reads need not re-check parents.
    [ThreadStatic] internal static int t_layoutPass;
    private Node? _parentSeen;
    private Rect _parentRect;
    private Vector2 _anchorRef;
    private Vector2 _lastLocal;
    private Rect _rect;

    #region Layout values

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1 each way).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (value != _anchorMin) Change(value, _anchorMax, _pivot, _sizeDelta); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle; a fill bar moves its x.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (value != _anchorMax) Change(_anchorMin, value, _pivot, _sizeDelta); }
    }

    /// <summary>The point of the rectangle (as a fraction of its size) that the node's position marks.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (value != _pivot) Change(_anchorMin, _anchorMax, value, _sizeDelta); }
    }

    /// <summary>Size minus the span between the anchors; with both anchors together it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (value != _sizeDelta) Change(_anchorMin, _anchorMax, _pivot, value); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point ("position relative to its anchor").</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _lastLocal - _anchorRef; }
        set { Sync(); SetLocalXY(_anchorRef + value); }
    }

    /// <summary>Distance from the lower-left anchor to the rectangle's lower-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Distance from the upper-right anchor to the rectangle's upper-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        var anchored = offsetMin + size * _pivot;
        Change(_anchorMin, _anchorMax, _pivot, size);
        AnchoredPosition = anchored;
    }

    /// <summary>Sets anchors, pivot and size in one step (one re-layout of the children).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Change(anchorMin, anchorMax, pivot, sizeDelta);
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        Change(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Width (axis 0) or height (axis 1) set to <paramref name="size"/> whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var d = _sizeDelta;
        float span = axis == 0 ? _parentRect.Width * (_anchorMax.X - _anchorMin.X) : _parentRect.Height * (_anchorMax.Y - _anchorMin.Y);
        if (axis == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    #endregion

    #region Computed geometry

    /// <summary>The rectangle in the node's own space: lower-left corner relative to the pivot, and size.</summary>
    public Rect Rect { get { Sync(); return _rect; } }

    /// <summary>Width of <see cref="Rect"/>.</summary>
    public float Width => Rect.Width;
    /// <summary>Height of <see cref="Rect"/>.</summary>
    public float Height => Rect.Height;

    /// <summary>
    /// The four corners in world space: lower-left, upper-left, upper-right, lower-right (under an
    /// overlay canvas, world space is screen pixels relative to the screen centre).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the world corners (the clip rectangle renderers use).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c3 = stackalloc Vector3[4];
        GetWorldCorners(c3);
        Span<Vector2> c = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) c[i] = new Vector2(c3[i].X, c3[i].Y);
        return Bounds(c);
    }

    /// <summary>
    /// The rectangle in its root canvas's layout units (the canvas's own space, origin at the canvas
    /// pivot): the axis-aligned bounds of its corners. Without a canvas, the world rectangle.
    /// </summary>
    public Rect GetRectInCanvas()
    {
        var canvas = Canvas.FindRootCanvas(Node);
        if (canvas == null || canvas.Node == Node) return canvas == null ? GetWorldRect() : Rect;
        if (!Matrix4x4.Invert(canvas.Node.WorldMatrix, out var toCanvas)) return default;
        var r = Rect;
        var m = Node.WorldMatrix * toCanvas;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return Bounds(c);
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a world point falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(Node.WorldMatrix, out var inv)) return false; // collapsed to nothing
        var local = Vector3.Transform(world, inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The hit test in screen pixels (origin bottom-left), through the canvas this rectangle is in.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var canvas = Canvas.FindRootCanvas(Node);
        var world = canvas != null ? canvas.ScreenToWorld(screenPoint) : Canvas.DefaultScreenToWorld(Engine, screenPoint);
        return ContainsWorldPoint(world);
    }

    /// <summary>A screen point in this rectangle's own space (relative to the pivot); false when it cannot be mapped.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var canvas = Canvas.FindRootCanvas(Node);
        var world = canvas != null ? canvas.ScreenToWorld(screenPoint) : Canvas.DefaultScreenToWorld(Engine, screenPoint);
        local = default;
        if (!Matrix4x4.Invert(Node.WorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(world, inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The parent's rectangle as this rectangle last saw it (zero for a parent without one).</summary>
    public Rect ParentRect { get { Sync(); return _parentRect; } }

    #endregion

    #region Synchronisation

    private void Change(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        Sync();
        var anchored = _lastLocal - _anchorRef;
        var oldRect = _rect;
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta;
        Compute();
        SetLocalXY(_anchorRef + anchored);
        if (_rect != oldRect) SyncChildren();
    }

    /// <summary>
    /// Brings the rectangle up to date with its parent and with outside moves of the node. Cheap
    /// when nothing changed; callers rarely need it, every read does it.
    /// </summary>
    public void Sync()
    {
        if (Node == null || (_initialized && t_layoutPass > 0)) return;
        var parentNode = Node.Parent;
        SyncWith(parentNode, ParentRectNow(parentNode));
    }

    // The parent's rectangle is passed in by the top-down walk, which has just brought it up to date.
    private void SyncWith(Node? parentNode, Rect parentRect)
    {
        var lp = Node.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_initialized)
        {
            _initialized = true;
            _parentSeen = parentNode;
            _parentRect = parentRect;
            Compute();
            _lastLocal = local;
            return;
        }
        bool movedOutside = local != _lastLocal;
        if (parentNode != _parentSeen || parentRect != _parentRect)
        {
            var anchored = _lastLocal - _anchorRef;
            _parentSeen = parentNode;
            _parentRect = parentRect;
            Compute();
            if (movedOutside) _lastLocal = local;
            else SetLocalXY(_anchorRef + anchored);
        }
        else if (movedOutside) _lastLocal = local;
    }

    /// <summary>Re-lays out this rectangle and everything below it (after moves the rectangles did not see).</summary>
    public void SyncTree()
    {
        Sync();
        SyncChildren();
    }

    internal void SyncChildren()
    {
        var n = Node;
        for (int i = 0; i < n.ChildCount; i++) SyncSubtree(n.GetChild(i), _rect);
    }

    private static void SyncSubtree(Node n, Rect parentRect)
    {
        var rt = n.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.SyncWith(n.Parent, parentRect);
            parentRect = rt._rect;
        }
        else parentRect = default; // below a node without a rectangle, the parent rectangle is empty
        for (int i = 0; i < n.ChildCount; i++) SyncSubtree(n.GetChild(i), parentRect);
    }

    private static Rect ParentRectNow(Node? parent)
    {
        var prt = parent?.GetComponent<RectTransform>();
        return prt != null ? prt.Rect : default;
    }

    private void Compute()
    {
        var ps = new Vector2(_parentRect.Width, _parentRect.Height);
        var size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var anchorAtPivot = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        _anchorRef = new Vector2(_parentRect.X, _parentRect.Y) + ps * anchorAtPivot;
    }

    private void SetLocalXY(Vector2 v)
    {
        _lastLocal = v;
        var lp = Node.LocalPosition;
        if (lp.X != v.X || lp.Y != v.Y) Node.LocalPosition = new Vector3(v.X, v.Y, lp.Z);
    }

    /// <summary>
    /// Places the rectangle along one axis from the parent's left (axis 0) or top (axis 1) edge:
    /// the layout groups' way of placing children. Writes nothing when nothing changes.
    /// </summary>
    internal void SetInsetAndSizeFromParentEdge(int axis, float inset, float size)
    {
        Sync();
        var aMin = _anchorMin; var aMax = _anchorMax; var d = _sizeDelta;
        var anchored = _lastLocal - _anchorRef;
        if (axis == 0)
        {
            aMin.X = 0; aMax.X = 0; d.X = size;
            anchored.X = inset + size * _pivot.X;
        }
        else
        {
            aMin.Y = 1; aMax.Y = 1; d.Y = size;
            anchored.Y = -inset - size * (1 - _pivot.Y);
        }
        if (aMin != _anchorMin || aMax != _anchorMax || d != _sizeDelta) Change(aMin, aMax, _pivot, d);
        var current = _lastLocal - _anchorRef;
        if (current != anchored) SetLocalXY(_anchorRef + anchored);
    }

    #endregion

    /// <summary>The rectangle on a node, added when missing (templates and tests build with it).</summary>
    public static RectTransform Of(Node node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
}
