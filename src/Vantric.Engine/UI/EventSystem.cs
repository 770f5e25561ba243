using System.Numerics;

namespace Vantric.Engine.UI;

/// <summary>What a pointer did since it was last reported; the same phases as the touch records.</summary>
public enum UiPointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// Routes pointers to the interface: finds the front-most element under a point, presses and clicks
/// buttons, starts and feeds drags of scroll views, and answers "is this pointer over the interface".
/// <para>The input layer calls <see cref="ProcessPointer"/> once per frame for every touch and for
/// the mouse (id <see cref="MOUSE_POINTER_ID"/>), after the frame's input records are made and
/// before the game's per-frame calls, so that game code that frame sees the answers of
/// <see cref="IsPointerOverGameObject"/>. Click handlers run inside that call.</para>
/// <para>Front to back: overlay canvases before world-space ones, then higher
/// <see cref="Canvas.SortingOrder"/>, then later in the hierarchy; inside a canvas later siblings and
/// children are in front of earlier ones and of their parent. An element is hit when it carries an
/// enabled <see cref="IUiRaycastTarget"/> that wants touches, its rectangle holds the point, every
/// enclosing alpha group blocks raycasts and every enclosing clip or mask holds the point.</para>
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MOUSE_POINTER_ID = -1;
    /// <summary>Pixels a press must move before it becomes a drag, before any density scaling.</summary>
    public const int DEFAULT_DRAG_THRESHOLD = 10;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<PointerState> _pointers = new();

    internal EventSystem() { }

    /// <summary>Pixels a press must move before it becomes a drag (scroll views use it; piece dragging does not).</summary>
    public int PixelDragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>
    /// The threshold for a screen density: above 160 dots per inch it grows with the density
    /// (truncated to whole pixels), so a finger's wobble does not scroll on dense screens.
    /// </summary>
    public static int DensityScaledThreshold(int threshold, float dpi) =>
        dpi > 160f ? (int)(threshold * (dpi / 160f)) : threshold;

    /// <summary>Canvases enabled on active nodes, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    #region Queries

    /// <summary>The node of the front-most interface element under a screen point (pixels, origin bottom-left), or none.</summary>
    public Node? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var world = canvas.ScreenToWorld(screenPoint);
            var hit = RaycastNode(canvas.Node, world, blocked: false);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether any interface element lies under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>
    /// Whether the pointer, at the position it was last reported at, is over an interface element.
    /// A touch counts from its Began report until its Ended or Canceled report has been processed;
    /// the mouse counts wherever it was last reported.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = MOUSE_POINTER_ID)
    {
        var p = Find(pointerId);
        return p != null && Node.IsAlive(p.Hit);
    }

    /// <summary>The element the pointer was last over, or none.</summary>
    public Node? GetPointerHit(int pointerId) => Find(pointerId) is { } p && Node.IsAlive(p.Hit) ? p.Hit : null;

    /// <summary>Whether the pointer is dragging a scroll view.</summary>
    public bool IsDragging(int pointerId) => Find(pointerId) is { Dragging: true };

    #endregion

    #region Pointer processing

    /// <summary>
    /// One report of one pointer: Began presses what lies under it, Moved and Stationary follow it
    /// (a move of <see cref="PixelDragThreshold"/> pixels or more from the press turns the press
    /// into a drag of the enclosing scroll view, which takes the press away from the button),
    /// Ended releases it (a click when over the pressed button and no drag happened), Canceled
    /// releases it without a click. Reports of a pointer that is not pressed only update what it is over.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 screenPosition, UiPointerPhase phase)
    {
        var p = GetOrAdd(pointerId);
        p.Position = screenPosition;
        p.Hit = Raycast(screenPosition);
        switch (phase)
        {
            case UiPointerPhase.Began:
                if (p.Pressed) Release(p, allowClick: false);
                Press(p);
                break;
            case UiPointerPhase.Moved:
            case UiPointerPhase.Stationary:
                if (p.Pressed) Follow(p);
                break;
            case UiPointerPhase.Ended:
            case UiPointerPhase.Canceled:
                if (p.Pressed)
                {
                    Follow(p);
                    Release(p, allowClick: phase == UiPointerPhase.Ended);
                }
                if (pointerId != MOUSE_POINTER_ID) p.Hit = null; // a lifted finger is over nothing
                break;
        }
    }

    /// <summary>
    /// The mouse's left button for one frame, as the input records give it: went down, is held,
    /// went up (a press and release inside one frame is a click). Without the button it only
    /// updates what the mouse is over. Feed only a real mouse here: touches that also drive the
    /// mouse state would press twice.
    /// </summary>
    public void ProcessMouse(Vector2 position, bool wentDown, bool held, bool wentUp)
    {
        if (wentDown) ProcessPointer(MOUSE_POINTER_ID, position, UiPointerPhase.Began);
        if (wentUp) ProcessPointer(MOUSE_POINTER_ID, position, UiPointerPhase.Ended);
        else if (!wentDown) ProcessPointer(MOUSE_POINTER_ID, position, held ? UiPointerPhase.Moved : UiPointerPhase.Stationary);
    }

    /// <summary>A mouse wheel turn over a screen point scrolls the scroll view under it; positive is away from the user.</summary>
    public void ProcessScroll(Vector2 screenPosition, float wheelDelta)
    {
        var sv = FindInParents<ScrollView>(Raycast(screenPosition));
        sv?.Scroll(wheelDelta);
    }

    /// <summary>Cancels every press and drag (focus lost): no clicks follow.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Pressed) Release(_pointers[i], allowClick: false);
    }

    private void Press(PointerState p)
    {
        p.Pressed = true;
        p.PressPosition = p.Position;
        p.Dragging = false;
        p.Button = FindInParents<Button>(p.Hit);
        p.Inside = p.Button != null;
        p.DragTarget = FindInParents<ScrollView>(p.Hit);
        p.DragTarget?.InitializePotentialDrag();
        p.Button?.PointerWentDown();
    }

    private void Follow(PointerState p)
    {
        if (p.Button != null)
        {
            if (!Node.IsAlive(p.Button.Node)) p.Button = null;
            else
            {
                bool inside = FindInParents<Button>(p.Hit) == p.Button;
                if (inside != p.Inside) { p.Inside = inside; p.Button.PointerInsideChanged(inside); }
            }
        }
        var sv = p.DragTarget;
        if (sv == null) return;
        if (!Node.IsAlive(sv.Node) || !sv.IsActiveAndEnabled)
        {
            if (p.Dragging) sv.EndDrag();
            p.DragTarget = null;
            p.Dragging = false;
            return;
        }
        if (!p.Dragging)
        {
            float t = PixelDragThreshold;
            if ((p.Position - p.PressPosition).LengthSquared() < t * t) return;
            p.Dragging = true;
            sv.BeginDrag(p.Position);
            if (p.Button != null)
            {
                // The drag owns the pointer now: the button is let go without a click.
                p.Button.PointerReleased(p.Inside);
                p.Button = null;
                p.Inside = false;
            }
        }
        sv.Drag(p.Position);
    }

    private static void Release(PointerState p, bool allowClick)
    {
        var button = p.Button;
        bool inside = p.Inside;
        var sv = p.DragTarget;
        bool dragging = p.Dragging;
        p.Pressed = false;
        p.Button = null;
        p.Inside = false;
        p.DragTarget = null;
        p.Dragging = false;
        if (dragging && sv != null && Node.IsAlive(sv.Node)) sv.EndDrag();
        if (button != null && Node.IsAlive(button.Node))
        {
            button.PointerReleased(inside);
            if (allowClick && inside) button.Click();
        }
    }

    #endregion

    #region Raycasting

    private static Node? RaycastNode(Node n, Vector3 world, bool blocked)
    {
        if (!n.ActiveInHierarchy) return null;
        var group = n.GetComponent<AlphaGroup>();
        if (group != null && group.Enabled)
            blocked = group.IgnoreParentGroups ? !group.BlocksRaycasts : blocked || !group.BlocksRaycasts;
        var rt = n.GetComponent<RectTransform>();
        if (rt != null && ClipsChildren(n) && !rt.ContainsWorldPoint(world)) return null;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(n.GetChild(i), world, blocked);
            if (hit != null) return hit;
        }
        if (blocked || rt == null) return null;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiRaycastTarget { RaycastTarget: true } && comps[i].IsActiveAndEnabled && rt.ContainsWorldPoint(world))
                return n;
        }
        return null;
    }

    private static bool ClipsChildren(Node n)
    {
        var clip = n.GetComponent<RectClip>();
        if (clip != null && clip.Enabled) return true;
        var mask = n.GetComponent<ImageMask>();
        return mask != null && mask.Enabled && mask.Image != null;
    }

    /// <summary>The nearest enabled component of a type on the node or its ancestors.</summary>
    internal static T? FindInParents<T>(Node? n) where T : Component
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsRootCanvas) _sorted.Add(_canvases[i]);
        // Insertion sort: a handful of canvases, and List.Sort would allocate a delegate per call.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && FrontToBack.Instance.Compare(_sorted[j], c) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
    }

    private sealed class FrontToBack : IComparer<Canvas>
    {
        public static readonly FrontToBack Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            int ka = a!.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 0 : 1;
            int kb = b!.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 0 : 1;
            if (ka != kb) return ka - kb;
            if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            return -HierarchyOrder.Compare(a.Node, b.Node);
        }
    }

    #endregion

    private PointerState? Find(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Id == id) return _pointers[i];
        return null;
    }

    private PointerState GetOrAdd(int id)
    {
        var p = Find(id);
        if (p != null) return p;
        p = new PointerState { Id = id };
        _pointers.Add(p);
        return p;
    }

    private sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public Vector2 PressPosition;
        public Node? Hit;
        public bool Pressed;
        public bool Inside;
        public bool Dragging;
        public Button? Button;
        public ScrollView? DragTarget;
    }
}

/// <summary>Compares nodes by where they come in a depth-first walk of the scene (drawing order).</summary>
public static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first, positive when <paramref name="b"/> does, 0 for the same node.</summary>
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // an ancestor comes before its descendants
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
