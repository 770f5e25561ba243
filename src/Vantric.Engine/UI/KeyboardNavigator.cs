using System.Numerics;
using Vantric.Engine.Input;

namespace Vantric.Engine.UI;

/// <summary>Something the keyboard can focus: a button, or a game object such as a piece.</summary>
public interface IKeyboardTarget
{
    /// <summary>Alive, shown and accepting presses now.</summary>
    bool CanTakeFocus { get; }

    /// <summary>What the focus ring surrounds, in screen pixels with the origin at the bottom-left.</summary>
    Rect FocusRect { get; }

    /// <summary>Enter or Space on the focused target.</summary>
    void PressFromKeyboard();
}

/// <summary>A focused target that wants keys before the navigator moves the focus (a lifted piece takes the arrows).</summary>
public interface IKeyboardKeyHandler
{
    /// <summary>True when the key was used; the navigator then does nothing more with it.</summary>
    bool HandleKey(Key key, bool shift);
}

/// <summary>Adds targets that are not buttons (the play area's pieces), in the order they should be visited.</summary>
public interface IKeyboardTargetSource
{
    void CollectKeyboardTargets(List<IKeyboardTarget> into);
}

/// <summary>
/// Keyboard use of the interface: Tab and Shift+Tab visit every reachable button (and the targets of
/// registered sources) in reading order, the arrow keys move to the nearest one in their direction,
/// Enter or Space presses the focused one. A button is reachable when a click at its centre would
/// land on it, so buttons under a popup or a fade are skipped without any page knowing about the
/// keyboard; a button scrolled out of its list is reachable when the list is, and focusing it
/// scrolls it into view. Escape stays the back key. The focus shows as a ring drawn above
/// everything in <see cref="RingColor"/>; touching or clicking hides it.
/// <para>Nothing is allocated in a frame without keys: the lists are kept and reused.</para>
/// </summary>
public sealed class KeyboardNavigator
{
    /// <summary>Sorting order of the ring's canvas: above every page and popup.</summary>
    public const int RING_SORTING_ORDER = 30000;
    /// <summary>Gap between the target and the ring, in pixels.</summary>
    public const float RING_GAP = 4f;
    /// <summary>Width of the ring's lines, in pixels.</summary>
    public const float RING_WIDTH = 3f;

    /// <summary>Share of the screen above which a button counts as a background, not a target.</summary>
    public const float BACKGROUND_SHARE = 0.6f;

    private static readonly Key[] ARROWS = [Key.Left, Key.Right, Key.Up, Key.Down];

    private readonly Engine _engine;
    private readonly List<IKeyboardTarget> _targets = new();
    private readonly List<IKeyboardTargetSource> _sources = new();
    private readonly List<Node> _walk = new();
    private readonly List<Button> _buttons = new();
    private readonly List<int> _rowOf = new();
    private Node? _ringRoot;
    private readonly RectTransform?[] _bars = new RectTransform?[4];
    private readonly Image?[] _barImages = new Image?[4];
    private Color _ringColor = new(1f, 0.85f, 0.3f, 1f);

    internal KeyboardNavigator(Engine engine) => _engine = engine;

    /// <summary>Off: keys do nothing here and no ring shows.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The focused target, or none.</summary>
    public IKeyboardTarget? Focused { get; private set; }

    /// <summary>Whether the ring is on screen (a target is focused and the keyboard was used last).</summary>
    public bool RingVisible => _ringRoot != null && _ringRoot.ActiveSelf;

    /// <summary>The ring's colour; the game sets it from its interface theme.</summary>
    public Color RingColor
    {
        get => _ringColor;
        set
        {
            _ringColor = value;
            for (int i = 0; i < 4; i++) if (_barImages[i] != null) _barImages[i]!.Color = value;
        }
    }

    /// <summary>Adds a source of targets (its targets come before the buttons in Tab order).</summary>
    public void AddSource(IKeyboardTargetSource source) { if (!_sources.Contains(source)) _sources.Add(source); }

    /// <summary>Removes a source; its focused target loses the focus.</summary>
    public void RemoveSource(IKeyboardTargetSource source) => _sources.Remove(source);

    /// <summary>
    /// Names the primary target of a page or popup just shown (Next Level after a win, a popup's
    /// first row): the focus goes to it as soon as it can be reached. While the keyboard is in use
    /// the ring moves there at once; otherwise the focus waits there unseen, and the first Tab,
    /// arrow or Enter shows the ring on it (Enter does not press it yet).
    /// </summary>
    public void Offer(IKeyboardTarget target)
    {
        _offered = target;
        TakeOffer();
    }

    /// <summary>The primary target named and not yet reachable.</summary>
    public IKeyboardTarget? Offered => _offered;

    private IKeyboardTarget? _offered;

    private void TakeOffer()
    {
        var t = _offered;
        if (t == null || !StillReachable(t)) return;
        _offered = null;
        bool ring = RingVisible;
        Focused = t;
        if (!ring) return;
        if (t is Button b) ScrollIntoView(b);
        UpdateRing();
    }

    /// <summary>Focuses a target (null clears the focus) and shows the ring.</summary>
    public void Focus(IKeyboardTarget? target)
    {
        _offered = null;
        Focused = target;
        if (target is Button b) ScrollIntoView(b);
        UpdateRing();
    }

    /// <summary>Every target reachable now, in Tab order (sources first, then buttons in reading order).</summary>
    public IReadOnlyList<IKeyboardTarget> CollectTargets()
    {
        _targets.Clear();
        for (int i = 0; i < _sources.Count; i++) _sources[i].CollectKeyboardTargets(_targets);
        int firstButton = _targets.Count;
        CollectButtons();
        SortReadingOrder(firstButton);
        return _targets;
    }

    /// <summary>The frame's keys, after the pointers (the engine calls it once per frame).</summary>
    internal void Process(InputState input)
    {
        if (!Enabled) return;
        if (input.MouseDown || AnyTouchBegan(input))
        {
            if (Focused is not IKeyboardKeyHandler) Focused = null;
            HideRing();
        }
        TakeOffer();
        if (Focused != null && !StillReachable(Focused)) Focused = null;

        bool shift = input.GetKey(Key.Shift);
        // Escape belongs to the back key unless a focused target uses it (a lifted piece goes back).
        if (input.GetKeyDown(Key.Escape) && Focused is IKeyboardKeyHandler eh && eh.HandleKey(Key.Escape, shift))
            input.ConsumeKey(Key.Escape);
        if (input.GetKeyDown(Key.Tab)) Step(input, Key.Tab, shift);
        for (int i = 0; i < ARROWS.Length; i++)
            if (input.GetKeyRepeat(ARROWS[i])) Step(input, ARROWS[i], shift);
        // Alt+Enter belongs to the window (fullscreen), and no chord presses the focused button.
        if (input.GetKeyDownAlone(Key.Enter)) Step(input, Key.Enter, shift);
        if (input.GetKeyDownAlone(Key.Space)) Step(input, Key.Space, shift);
        UpdateRing();
    }

    /// <summary>A frame without keys: the ring follows its target (a list scrolls, a piece moves) or goes when the target does.</summary>
    internal void Refresh()
    {
        TakeOffer();
        if (Focused == null) return;
        if (!StillReachable(Focused)) { Focused = null; HideRing(); return; }
        if (RingVisible) UpdateRing();
    }

    private void Step(InputState input, Key key, bool shift)
    {
        if (Focused is IKeyboardKeyHandler h && Focused.CanTakeFocus && h.HandleKey(key, shift)) return;
        switch (key)
        {
            case Key.Tab:
                MoveInOrder(shift ? -1 : 1);
                break;
            case Key.Enter:
            case Key.Space:
                if (Focused != null && RingVisible && Focused.CanTakeFocus) Focused.PressFromKeyboard();
                // Nothing seen focused yet: the first Enter shows where the ring is (a waiting primary target, or the first).
                else if (Focused == null || !RingVisible) MoveInOrder(1);
                break;
            default:
                MoveSpatially(key);
                break;
        }
    }

    private void MoveInOrder(int direction)
    {
        var targets = CollectTargets();
        if (targets.Count == 0) { Focus(null); return; }
        int at = Focused == null ? -1 : IndexOf(targets, Focused);
        int next;
        if (at < 0 || !RingVisible) next = at >= 0 ? at : direction > 0 ? 0 : targets.Count - 1;
        else next = ((at + direction) % targets.Count + targets.Count) % targets.Count;
        Focus(targets[next]);
    }

    private void MoveSpatially(Key key)
    {
        var targets = CollectTargets();
        if (targets.Count == 0)
        {
            Focus(null);
            if (key is Key.Up or Key.Down) ScrollVisibleView(key == Key.Up ? 1f : -1f);
            return;
        }
        if (Focused == null || !RingVisible || IndexOf(targets, Focused) < 0)
        {
            Focus(Focused != null && IndexOf(targets, Focused) >= 0 ? Focused : targets[0]);
            return;
        }
        var from = Focused.FocusRect.Center;
        var dir = key switch { Key.Left => new Vector2(-1, 0), Key.Right => new Vector2(1, 0), Key.Up => new Vector2(0, 1), _ => new Vector2(0, -1) };
        IKeyboardTarget? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (ReferenceEquals(t, Focused)) continue;
            var d = t.FocusRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Straight ahead wins over a nearer target off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        if (best != null) Focus(best);
        // Nothing further that way: Up and Down scroll the list or text the player sees (a help page
        // has no buttons to walk through).
        else if (key is Key.Up or Key.Down) ScrollVisibleView(key == Key.Up ? 1f : -1f);
    }

    private void ScrollVisibleView(float wheel)
    {
        var canvases = _engine.UI.Canvases;
        ScrollView? best = null;
        float bestArea = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas || !c.IsActiveAndEnabled || c.Node == _ringRoot) continue;
            _walk.Clear();
            _walk.Add(c.Node);
            while (_walk.Count > 0)
            {
                var n = _walk[^1];
                _walk.RemoveAt(_walk.Count - 1);
                if (!n.ActiveInHierarchy) continue;
                var sv = n.GetComponent<ScrollView>();
                if (sv != null && sv.IsActiveAndEnabled && sv.Content != null)
                {
                    var view = ScreenRectOf(sv.Viewport);
                    var hit = _engine.UI.Raycast(view.Center);
                    float area = view.Width * view.Height;
                    if (hit != null && (hit == sv.Node || hit.IsChildOf(sv.Node)) && area > bestArea) { best = sv; bestArea = area; }
                }
                for (int k = n.ChildCount - 1; k >= 0; k--) _walk.Add(n.GetChild(k));
            }
        }
        best?.Scroll(wheel * 2f);
    }

    private static int IndexOf(IReadOnlyList<IKeyboardTarget> list, IKeyboardTarget t)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], t)) return i;
        return -1;
    }

    private static bool AnyTouchBegan(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++) if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    #region Buttons

    private void CollectButtons()
    {
        _buttons.Clear();
        var canvases = _engine.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas || !c.IsActiveAndEnabled || c.Node == _ringRoot) continue;
            _walk.Clear();
            _walk.Add(c.Node);
            while (_walk.Count > 0)
            {
                var n = _walk[^1];
                _walk.RemoveAt(_walk.Count - 1);
                if (!n.ActiveInHierarchy) continue;
                var b = n.GetComponent<Button>();
                if (b != null && b.IsActiveAndEnabled && b.IsInteractable() && !_buttons.Contains(b) && Reachable(b)) _buttons.Add(b);
                for (int k = n.ChildCount - 1; k >= 0; k--) _walk.Add(n.GetChild(k));
            }
        }
        for (int i = 0; i < _buttons.Count; i++) _targets.Add(_buttons[i]);
    }

    private bool StillReachable(IKeyboardTarget t) => t.CanTakeFocus && (t is not Button b || Reachable(b));

    // A click at the centre of what shows of the button lands on it; or the button sits in a
    // scrolled list whose view a click would reach.
    private bool Reachable(Button b)
    {
        var rect = b.FocusRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        // A button as big as the screen is a "tap anywhere" background (a popup's dimmer): Escape
        // does its work, and a ring around the whole screen would show nothing.
        if (rect.Width * rect.Height > BACKGROUND_SHARE * _engine.Screen.Width * _engine.Screen.Height) return false;
        var visible = ClipToAncestors(b.Node, rect);
        if (visible.Width > 0.5f && visible.Height > 0.5f
            && EventSystem.FindInParents<Button>(_engine.UI.Raycast(visible.Center)) == b) return true;
        var sv = EventSystem.FindInParents<ScrollView>(b.Node);
        if (sv == null || sv.Content == null || !b.Node.IsChildOf(sv.Content.Node)) return false;
        var view = ScreenRectOf(sv.Viewport);
        var hit = _engine.UI.Raycast(view.Center);
        return hit != null && (hit == sv.Node || hit.IsChildOf(sv.Node));
    }

    private Rect ClipToAncestors(Node n, Rect rect)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            var clip = p.GetComponent<RectClip>();
            var mask = p.GetComponent<ImageMask>();
            if ((clip == null || !clip.Enabled) && (mask == null || !mask.Enabled)) continue;
            var r = ScreenRectOf(RectTransform.Of(p));
            float x0 = MathF.Max(rect.X, r.X), y0 = MathF.Max(rect.Y, r.Y);
            float x1 = MathF.Min(rect.XMax, r.XMax), y1 = MathF.Min(rect.YMax, r.YMax);
            rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        return rect;
    }

    /// <summary>A rectangle's bounds in screen pixels (origin bottom-left), through its canvas.</summary>
    public Rect ScreenRectOf(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = Canvas.FindRootCanvas(rt.Node);
        bool world = canvas != null && !canvas.IsScreenOverlay;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = world ? _engine.Camera.WorldToScreen(corners[i])
                : new Vector2(corners[i].X + _engine.Screen.Width / 2f, corners[i].Y + _engine.Screen.Height / 2f);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private void ScrollIntoView(Button b)
    {
        var sv = EventSystem.FindInParents<ScrollView>(b.Node);
        if (sv == null || sv.Content == null || !b.Node.IsChildOf(sv.Content.Node)) return;
        var view = ScreenRectOf(sv.Viewport);
        var r = b.FocusRect;
        float scale = ScreenPerLayoutUnit(sv.Content);
        float margin = RING_GAP + RING_WIDTH + 2f;
        var move = Vector2.Zero;
        if (sv.Vertical)
        {
            if (r.YMax + margin > view.YMax) move.Y = -(r.YMax + margin - view.YMax);
            else if (r.Y - margin < view.Y) move.Y = view.Y - (r.Y - margin);
        }
        if (sv.Horizontal)
        {
            if (r.XMax + margin > view.XMax) move.X = -(r.XMax + margin - view.XMax);
            else if (r.X - margin < view.X) move.X = view.X - (r.X - margin);
        }
        if (move == Vector2.Zero) return;
        sv.StopMovement();
        // `move` is how far the button must travel on screen to show whole; the content carries it.
        var pos = sv.Content.AnchoredPosition + move / scale;
        pos += sv.CalculateOffset(pos - sv.Content.AnchoredPosition);
        sv.Content.AnchoredPosition = pos;
        sv.Content.SyncTree();
    }

    private float ScreenPerLayoutUnit(RectTransform rt)
    {
        var r = ScreenRectOf(rt);
        return rt.Rect.Height > 0 ? r.Height / rt.Rect.Height : 1f;
    }

    // Rows from the top (centres within half the smaller height share a row), left to right in a row.
    private void SortReadingOrder(int start)
    {
        int n = _targets.Count - start;
        for (int i = start + 1; i < _targets.Count; i++)
        {
            var t = _targets[i];
            float y = t.FocusRect.Center.Y;
            int j = i - 1;
            while (j >= start && _targets[j].FocusRect.Center.Y < y) { _targets[j + 1] = _targets[j]; j--; }
            _targets[j + 1] = t;
        }
        _rowOf.Clear();
        int row = 0;
        float rowY = 0, rowH = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _targets[start + i].FocusRect;
            if (i == 0 || MathF.Abs(r.Center.Y - rowY) > MathF.Min(rowH, r.Height) / 2f) { if (i > 0) row++; rowY = r.Center.Y; rowH = r.Height; }
            _rowOf.Add(row);
        }
        for (int i = 1; i < n; i++)
        {
            var t = _targets[start + i];
            int tr = _rowOf[i];
            float x = t.FocusRect.Center.X;
            int j = i - 1;
            while (j >= 0 && (_rowOf[j] > tr || (_rowOf[j] == tr && _targets[start + j].FocusRect.Center.X > x)))
            {
                _targets[start + j + 1] = _targets[start + j];
                _rowOf[j + 1] = _rowOf[j];
                j--;
            }
            _targets[start + j + 1] = t;
            _rowOf[j + 1] = tr;
        }
    }

    #endregion

    #region Ring

    private void HideRing()
    {
        if (_ringRoot != null && _ringRoot.ActiveSelf) _ringRoot.SetActive(false);
    }

    private void UpdateRing()
    {
        if (Focused == null || !Focused.CanTakeFocus) { HideRing(); return; }
        EnsureRing();
        var r = Focused.FocusRect;
        float g = RING_GAP, w = RING_WIDTH;
        float x0 = r.X - g - w, y0 = r.Y - g - w, x1 = r.XMax + g + w, y1 = r.YMax + g + w;
        // A target at the screen's edge keeps its whole ring on screen.
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0);
        x1 = MathF.Min(x1, _engine.Screen.Width); y1 = MathF.Min(y1, _engine.Screen.Height);
        float cx = _engine.Screen.Width / 2f, cy = _engine.Screen.Height / 2f;
        Place(0, x0, y1 - w, x1 - x0, w, cx, cy); // top
        Place(1, x0, y0, x1 - x0, w, cx, cy);     // bottom
        Place(2, x0, y0 + w, w, y1 - y0 - 2 * w, cx, cy); // left
        Place(3, x1 - w, y0 + w, w, y1 - y0 - 2 * w, cx, cy); // right
        if (!_ringRoot!.ActiveSelf) _ringRoot.SetActive(true);
    }

    private void Place(int i, float x, float y, float width, float height, float cx, float cy)
    {
        var rt = _bars[i]!;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x + width / 2f - cx, y + height / 2f - cy);
    }

    private void EnsureRing()
    {
        if (_ringRoot != null && Node.IsAlive(_ringRoot)) return;
        _ringRoot = new Node("KeyboardFocusRing");
        var canvas = _ringRoot.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = RING_SORTING_ORDER;
        for (int i = 0; i < 4; i++)
        {
            var bar = new Node("Bar", _ringRoot);
            var rt = RectTransform.Of(bar);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            var img = bar.AddComponent<Image>();
            img.Color = _ringColor;
            img.RaycastTarget = false;
            _bars[i] = rt;
            _barImages[i] = img;
        }
    }

    #endregion
}
