using System.Numerics;

namespace Vantric.Engine.Input;

/// <summary>
/// This frame's input: touch records, the left mouse button and pointer, and keys (the back key
/// is Escape). Hosts and tests queue raw events between frames (<see cref="QueueTouch"/>,
/// <see cref="QueueMouseDown"/>, <see cref="QueueKey"/> …); the frame loop calls
/// <see cref="BeginFrame"/> first in each frame, which turns the queued events into the records
/// that stay the same for the whole frame.
/// <para>Rules for the records:
/// <list type="bullet">
/// <item>Records come in the order the fingers touched down.</item>
/// <item>A finger down with no movement reports Stationary; several moves in one frame give one
/// Moved record at the last position, with the change since the previous report.</item>
/// <item>A finger that ended is reported once as Ended (or Canceled) and then disappears.</item>
/// <item>A finger that goes down and up between two frames reports Began in one frame and Ended
/// in the next, so no tap is lost; an up followed by a new down between two frames likewise
/// reports Ended first and Began in the next frame. The mouse button follows the same rule.</item>
/// <item>A down for a finger (or the mouse button) that is already down means its up was lost:
/// it reports Ended (button up) now and Began (button down) in the next frame.</item>
/// </list></para>
/// Building the records allocates nothing once the arrays have grown to the number of fingers.
/// Everything runs on the main thread.
/// </summary>
public sealed class InputState
{
    /// <summary>Longest pause between the end of a tap and the next touch for it to count as a repeated tap.</summary>
    public const float MULTI_TAP_SECONDS = 0.3f;
    /// <summary>Largest distance, in inches of screen, between repeated taps.</summary>
    public const float MULTI_TAP_INCHES = 0.2f;

    private enum RawKind : byte { FingerDown, FingerMove, FingerUp, FingerCancel, MouseDown, MouseMove, MouseUp, KeyDown, KeyUp, KeyRepeat, ReleaseAll, Text }

    private struct RawEvent
    {
        public RawKind Kind;
        public int Id;
        public Vector2 Position;
    }

    private enum FramePhase : byte { None, Began, Moved, Ended, Canceled }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastReportPosition;
        public double LastReportTime;
        public int TapCount;
        public FramePhase Phase;
        public bool Deferred;
    }

    private struct TapEnd
    {
        public int Id;
        public Vector2 Position;
        public double Time;
        public int TapCount;
    }

    private readonly Engine _engine;
    private RawEvent[] _queue = new RawEvent[64];
    private RawEvent[] _carry = new RawEvent[64];
    private int _queueCount;
    private Finger[] _fingers = new Finger[10];
    private int _fingerCount;
    private Touch[] _touches = new Touch[10];
    private int _touchCount;
    private readonly TapEnd[] _tapEnds = new TapEnd[10];
    private int _tapEndNext;

    private static readonly int KEY_COUNT = Enum.GetValues<Key>().Length;
    private readonly bool[] _keyHeld = new bool[KEY_COUNT];
    private readonly bool[] _keyDown = new bool[KEY_COUNT];
    private readonly bool[] _keyUp = new bool[KEY_COUNT];
    private readonly bool[] _keyRepeat = new bool[KEY_COUNT];
    // Whether Alt, Control or Super was held when the key went down, in the order the events came:
    // a chord typed at once (Alt down, Enter down and up, Alt up between two frames) is still a chord.
    private readonly bool[] _keyDownWithModifier = new bool[KEY_COUNT];
    private readonly bool[] _keyDownWithAlt = new bool[KEY_COUNT];

    private int _mouseFromFinger = -1;
    private int[] _ignoredFingers = new int[4];
    private int _ignoredCount;

    /// <summary>Made by the engine; the frame loop calls <see cref="BeginFrame"/>.</summary>
    public InputState(Engine engine) { _engine = engine; }

    #region Records of the frame

    /// <summary>Number of touch records in this frame.</summary>
    public int TouchCount => _touchCount;

    /// <summary>The touch record at <paramref name="index"/> (0 … <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>All touch records of this frame (valid until the next frame).</summary>
    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    /// <summary>True once a mouse has reported anything (or the host says one exists).</summary>
    public bool MousePresent { get; set; }

    /// <summary>The left button went down in this frame.</summary>
    public bool MouseDown { get; private set; }

    /// <summary>The left button is down (also in the frame it went down).</summary>
    public bool MouseHeld { get; private set; }

    /// <summary>The left button went up in this frame.</summary>
    public bool MouseUp { get; private set; }

    /// <summary>The pointer, in screen pixels with the origin at the bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>
    /// When true (as on phones), the first finger also drives the mouse state in frames where the
    /// mouse itself reported nothing. The game switches it off so a touch is not seen twice.
    /// </summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>
    /// When false, only one finger is reported at a time: a finger that touches while another is
    /// down is ignored until it lifts. Pages switch it on where several pieces may be held at once.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>
    /// The key went down in this frame with no Alt, Control or Super held at that moment: a key
    /// pressed as part of a chord never presses a button.
    /// </summary>
    public bool GetKeyDownAlone(Key key) => _keyDown[(int)key] && !_keyDownWithModifier[(int)key];

    /// <summary>The key went down in this frame with Control held at that moment (Ctrl+V, however quickly typed).</summary>
    public bool GetKeyDownWithControl(Key key) => _keyDown[(int)key] && _keyDownWithControl[(int)key];

    private readonly bool[] _keyDownWithControl = new bool[KEY_COUNT];

    /// <summary>The key went down in this frame while Alt was held (Alt+Enter, however quickly typed).</summary>
    public bool GetKeyDownWithAlt(Key key) => _keyDown[(int)key] && _keyDownWithAlt[(int)key];

    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key];

    /// <summary>The key went up in this frame.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>The key went down in this frame, or the system repeated it while held (for moving step by step).</summary>
    public bool GetKeyRepeat(Key key) => _keyRepeat[(int)key];

    /// <summary>Some key went down, repeated or went up in this frame.</summary>
    public bool AnyKeyThisFrame { get; private set; }

    /// <summary>
    /// Takes a key's press of this frame away from everything that reads it later in the frame, and
    /// its release when it comes (a lifted piece uses Escape; the back key must not see it too).
    /// </summary>
    public void ConsumeKey(Key key)
    {
        int k = (int)key;
        _keyDown[k] = false;
        _keyRepeat[k] = false;
        if (_keyHeld[k]) _consumedUntilUp[k] = true;
        else _keyUp[k] = false;
    }

    private readonly bool[] _consumedUntilUp = new bool[KEY_COUNT];

    /// <summary>The characters typed in this frame, as the window's text input gave them (keyboard layout and compose keys applied); empty when none.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Takes this frame's typed characters away from everything that reads them later in the frame.</summary>
    public void ConsumeText() => ConsumeText(TypedText.Length);

    /// <summary>Takes the first <paramref name="count"/> of this frame's typed characters away (the rest stay for later readers).</summary>
    public void ConsumeText(int count)
    {
        count = Math.Clamp(count, 0, TypedText.Length);
        TypedText = TypedText[count..];
        _typedTaken += count;
    }

    /// <summary>How many of <see cref="TypedText"/>'s characters were typed before the key went down (or repeated) in this frame: a box takes those first, then acts on the key.</summary>
    public int TypedBeforeKey(Key key) => Math.Clamp(_typedAtKey[(int)key] - _typedTaken, 0, TypedText.Length);

    private readonly int[] _typedAtKey = new int[KEY_COUNT];
    private int _typedTaken;

    /// <summary>Files dropped on the window in this frame (full paths); empty when none.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    private readonly System.Text.StringBuilder _typed = new();
    private List<string> _dropped = [];
    private List<string> _pendingDrops = [];

    /// <summary>The back key (Escape) was pressed in this frame.</summary>
    public bool BackPressed => _keyDown[(int)Key.Escape];

    /// <summary>The back key (Escape) was released in this frame: the moment the game acts on it.</summary>
    public bool BackReleased => _keyUp[(int)Key.Escape];

    #endregion

    #region Raw events from the host

    /// <summary>Queues a touch report of the platform's kind: Began puts a finger down, Moved and
    /// Stationary move it, Ended lifts it, Canceled takes it away.</summary>
    public void QueueTouch(int fingerId, TouchPhase phase, Vector2 position) => Enqueue(phase switch
    {
        TouchPhase.Began => RawKind.FingerDown,
        TouchPhase.Moved or TouchPhase.Stationary => RawKind.FingerMove,
        TouchPhase.Ended => RawKind.FingerUp,
        _ => RawKind.FingerCancel,
    }, fingerId, position);

    /// <summary>A finger touched the screen at <paramref name="position"/> (pixels, origin bottom-left).</summary>
    public void QueueFingerDown(int fingerId, Vector2 position) => Enqueue(RawKind.FingerDown, fingerId, position);

    /// <summary>A finger that is down moved.</summary>
    public void QueueFingerMove(int fingerId, Vector2 position) => Enqueue(RawKind.FingerMove, fingerId, position);

    /// <summary>A finger left the screen.</summary>
    public void QueueFingerUp(int fingerId, Vector2 position) => Enqueue(RawKind.FingerUp, fingerId, position);

    /// <summary>The system cancelled a finger's touch.</summary>
    public void QueueFingerCancel(int fingerId, Vector2 position) => Enqueue(RawKind.FingerCancel, fingerId, position);

    /// <summary>The left mouse button went down at <paramref name="position"/>.</summary>
    public void QueueMouseDown(Vector2 position) => Enqueue(RawKind.MouseDown, 0, position);

    /// <summary>The pointer moved.</summary>
    public void QueueMouseMove(Vector2 position) => Enqueue(RawKind.MouseMove, 0, position);

    /// <summary>The left mouse button went up at <paramref name="position"/>.</summary>
    public void QueueMouseUp(Vector2 position) => Enqueue(RawKind.MouseUp, 0, position);

    /// <summary>A key went down (<paramref name="down"/>) or up. Repeats of a held key are ignored.</summary>
    public void QueueKey(Key key, bool down)
    {
        if (key == Key.None || (uint)key >= (uint)KEY_COUNT) return;
        Enqueue(down ? RawKind.KeyDown : RawKind.KeyUp, (int)key, default);
    }

    /// <summary>The system repeated a held key (auto-repeat); reported by <see cref="GetKeyRepeat"/>.</summary>
    public void QueueKeyRepeat(Key key)
    {
        if (key == Key.None || (uint)key >= (uint)KEY_COUNT) return;
        Enqueue(RawKind.KeyRepeat, (int)key, default);
    }

    /// <summary>A character typed through the window's text input (not a control character: keys such as Backspace come as keys).</summary>
    public void QueueText(char c)
    {
        if (char.IsControl(c)) return;
        Enqueue(RawKind.Text, c, default);
    }

    /// <summary>A file was dropped on the window; reported in the next frame's <see cref="DroppedFiles"/>.</summary>
    public void QueueFileDrop(string path)
    {
        if (!string.IsNullOrEmpty(path) && _pendingDrops.Count < 64) _pendingDrops.Add(path);
    }

    /// <summary>
    /// Everything held is let go, in queue order with the other events: fingers are cancelled, the
    /// mouse button goes up, held keys go up. Hosts call it when the window loses focus, since the
    /// matching up events may never arrive.
    /// </summary>
    public void QueueReleaseAll() => Enqueue(RawKind.ReleaseAll, 0, default);

    private void Enqueue(RawKind kind, int id, Vector2 position)
    {
        if (_queueCount == _queue.Length)
        {
            Array.Resize(ref _queue, _queue.Length * 2);
            if (_carry.Length < _queue.Length) Array.Resize(ref _carry, _queue.Length);
        }
        _queue[_queueCount++] = new RawEvent { Kind = kind, Id = id, Position = position };
    }

    #endregion

    #region Building the frame

    /// <summary>Turns the events queued since the last frame into this frame's records.</summary>
    public void BeginFrame()
    {
        double now = _engine.Time.RealtimeSinceStartup;
        RemoveEndedFingers();
        for (int i = 0; i < _fingerCount; i++) { _fingers[i].Phase = FramePhase.None; _fingers[i].Deferred = false; }
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_keyRepeat);
        Array.Clear(_keyDownWithModifier);
        Array.Clear(_keyDownWithControl);
        Array.Clear(_keyDownWithAlt);
        AnyKeyThisFrame = false;
        _typed.Clear();
        _typedTaken = 0;
        if (_dropped.Count > 0) _dropped.Clear();
        if (_pendingDrops.Count > 0) (_dropped, _pendingDrops) = (_pendingDrops, _dropped);
        MouseDown = false;
        MouseUp = false;
        bool mouseDeferred = false, mouseReported = false;
        int carried = 0;

        for (int q = 0; q < _queueCount; q++)
        {
            ref readonly var e = ref _queue[q];
            bool defer;
            switch (e.Kind)
            {
                case RawKind.FingerDown:
                case RawKind.FingerMove:
                case RawKind.FingerUp:
                case RawKind.FingerCancel:
                    defer = ApplyFinger(e, now);
                    break;
                case RawKind.MouseDown:
                case RawKind.MouseMove:
                case RawKind.MouseUp:
                    MousePresent = true;
                    mouseReported = true;
                    defer = mouseDeferred || !ApplyMouse(e);
                    mouseDeferred |= defer;
                    break;
                case RawKind.ReleaseAll:
                    ReleaseAll(now, ref carried, ref mouseDeferred);
                    defer = false;
                    break;
                case RawKind.Text:
                    _typed.Append((char)e.Id);
                    defer = false;
                    break;
                default:
                    ApplyKey(e);
                    defer = false;
                    break;
            }
            if (defer) Carry(e, ref carried);
        }

        TypedText = _typed.Length == 0 ? "" : _typed.ToString();

        // Deferred events open the next frame's queue.
        (_queue, _carry) = (_carry, _queue);
        _queueCount = carried;

        BuildTouchRecords(now);
        if (!SimulateMouseWithTouches) { if (_mouseFromFinger >= 0) ReleaseSimulatedMouse(); }
        else if (!mouseReported && !MouseHeldByRealMouse) SimulateMouse();
    }

    private void Carry(in RawEvent e, ref int carried)
    {
        if (carried == _carry.Length) Array.Resize(ref _carry, _carry.Length * 2);
        _carry[carried++] = e;
    }

    private void ReleaseAll(double now, ref int carried, ref bool mouseDeferred)
    {
        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            if (f.Phase is FramePhase.Ended or FramePhase.Canceled && !f.Deferred) continue; // already let go
            var cancel = new RawEvent { Kind = RawKind.FingerCancel, Id = f.Id, Position = f.Position };
            if (ApplyFinger(cancel, now)) Carry(cancel, ref carried);
        }
        var up = new RawEvent { Kind = RawKind.MouseUp, Position = MousePosition };
        if (mouseDeferred || !ApplyMouse(up)) { Carry(up, ref carried); mouseDeferred = true; }
        for (int k = 0; k < KEY_COUNT; k++)
            if (_keyHeld[k]) ApplyKey(new RawEvent { Kind = RawKind.KeyUp, Id = k });
    }

    private bool MouseHeldByRealMouse => MouseHeld && _mouseFromFinger < 0;

    // Returns true when the event belongs to the next frame.
    private bool ApplyFinger(in RawEvent e, double now)
    {
        int slot = FindFinger(e.Id);
        if (slot >= 0 && _fingers[slot].Deferred) return true;
        switch (e.Kind)
        {
            case RawKind.FingerDown:
                if (slot < 0)
                {
                    if (IsIgnored(e.Id) || (!MultiTouchEnabled && AnyFingerDown())) Ignore(e.Id);
                    else AddFinger(e.Id, e.Position, now);
                    return false;
                }
                // A second down of a finger that is down: its up was lost. End it where it was; the
                // new touch begins next frame (a touch that began in this frame ends next frame first).
                if (_fingers[slot].Phase is FramePhase.None or FramePhase.Moved) _fingers[slot].Phase = FramePhase.Ended;
                return Defer(slot);
            case RawKind.FingerMove:
                if (slot < 0) return false; // a move of a finger that is not down: nothing to report
                if (_fingers[slot].Phase is FramePhase.Ended or FramePhase.Canceled) return Defer(slot);
                _fingers[slot].Position = e.Position;
                if (_fingers[slot].Phase == FramePhase.None) _fingers[slot].Phase = FramePhase.Moved;
                return false;
            default: // up or cancel
                if (slot < 0) { Unignore(e.Id); return false; }
                if (_fingers[slot].Phase is FramePhase.Began or FramePhase.Ended or FramePhase.Canceled) return Defer(slot);
                _fingers[slot].Position = e.Position;
                _fingers[slot].Phase = e.Kind == RawKind.FingerUp ? FramePhase.Ended : FramePhase.Canceled;
                return false;
        }
    }

    private bool AnyFingerDown()
    {
        for (int i = 0; i < _fingerCount; i++)
            if (_fingers[i].Phase is not (FramePhase.Ended or FramePhase.Canceled)) return true;
        return false;
    }

    private bool IsIgnored(int id)
    {
        for (int i = 0; i < _ignoredCount; i++) if (_ignoredFingers[i] == id) return true;
        return false;
    }

    private void Ignore(int id)
    {
        if (IsIgnored(id)) return;
        if (_ignoredCount == _ignoredFingers.Length) Array.Resize(ref _ignoredFingers, _ignoredCount * 2);
        _ignoredFingers[_ignoredCount++] = id;
    }

    private void Unignore(int id)
    {
        for (int i = 0; i < _ignoredCount; i++)
        {
            if (_ignoredFingers[i] != id) continue;
            _ignoredFingers[i] = _ignoredFingers[--_ignoredCount];
            return;
        }
    }

    private bool Defer(int slot)
    {
        _fingers[slot].Deferred = true;
        return true;
    }

    private void AddFinger(int id, Vector2 position, double now)
    {
        if (_fingerCount == _fingers.Length)
        {
            Array.Resize(ref _fingers, _fingers.Length * 2);
            Array.Resize(ref _touches, _fingers.Length);
        }
        _fingers[_fingerCount++] = new Finger
        {
            Id = id,
            Position = position,
            LastReportPosition = position,
            LastReportTime = now,
            TapCount = TapCountFor(id, position, now),
            Phase = FramePhase.Began,
        };
    }

    private int TapCountFor(int id, Vector2 position, double now)
    {
        float maxDistance = MULTI_TAP_INCHES * _engine.Screen.Dpi;
        for (int i = 0; i < _tapEnds.Length; i++)
        {
            ref var t = ref _tapEnds[i];
            if (t.TapCount == 0 || t.Id != id) continue;
            if (now - t.Time <= MULTI_TAP_SECONDS && Vector2.DistanceSquared(t.Position, position) <= maxDistance * maxDistance)
                return t.TapCount + 1;
        }
        return 1;
    }

    private void RememberTapEnd(in Finger f, double now)
    {
        for (int i = 0; i < _tapEnds.Length; i++)
            if (_tapEnds[i].TapCount != 0 && _tapEnds[i].Id == f.Id) { _tapEnds[i].TapCount = 0; }
        _tapEnds[_tapEndNext] = new TapEnd { Id = f.Id, Position = f.Position, Time = now, TapCount = f.TapCount };
        _tapEndNext = (_tapEndNext + 1) % _tapEnds.Length;
    }

    private int FindFinger(int id)
    {
        for (int i = 0; i < _fingerCount; i++) if (_fingers[i].Id == id) return i;
        return -1;
    }

    private void RemoveEndedFingers()
    {
        int w = 0;
        for (int r = 0; r < _fingerCount; r++)
        {
            if (_fingers[r].Phase is FramePhase.Ended or FramePhase.Canceled) continue;
            _fingers[w++] = _fingers[r];
        }
        _fingerCount = w;
    }

    private void BuildTouchRecords(double now)
    {
        _touchCount = _fingerCount;
        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            TouchPhase phase;
            Vector2 delta = f.Position - f.LastReportPosition;
            float dt = (float)(now - f.LastReportTime);
            switch (f.Phase)
            {
                case FramePhase.Began: phase = TouchPhase.Began; delta = Vector2.Zero; dt = 0; break;
                case FramePhase.Moved: phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved; break;
                case FramePhase.Ended: phase = TouchPhase.Ended; RememberTapEnd(f, now); break;
                case FramePhase.Canceled: phase = TouchPhase.Canceled; break;
                default: phase = TouchPhase.Stationary; break;
            }
            _touches[i] = new Touch(f.Id, f.Position, delta, dt, phase, f.TapCount);
            f.LastReportPosition = f.Position;
            f.LastReportTime = now;
        }
    }

    // Returns false when the event belongs to the next frame.
    private bool ApplyMouse(in RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.MouseDown:
                if (MouseUp || MouseDown) return false;
                if (MouseHeld && _mouseFromFinger < 0)
                {
                    // Down while held: the up was lost (released outside the window). Release now, press next frame.
                    MouseUp = true;
                    MouseHeld = false;
                    return false;
                }
                MouseDown = true;
                MouseHeld = true;
                _mouseFromFinger = -1;
                break;
            case RawKind.MouseUp:
                if (MouseDown) return false;
                if (!MouseHeld) break; // nothing to release; just follow the pointer
                MouseUp = true;
                MouseHeld = false;
                break;
        }
        MousePosition = e.Position;
        return true;
    }

    private void SimulateMouse()
    {
        if (_mouseFromFinger < 0)
        {
            for (int i = 0; i < _touchCount; i++)
            {
                if (_touches[i].Phase != TouchPhase.Began) continue;
                _mouseFromFinger = _touches[i].FingerId;
                MouseDown = true;
                MouseHeld = true;
                MousePosition = _touches[i].Position;
                return;
            }
            return;
        }
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId != _mouseFromFinger) continue;
            MousePosition = _touches[i].Position;
            if (_touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) ReleaseSimulatedMouse();
            return;
        }
        ReleaseSimulatedMouse();
    }

    private void ReleaseSimulatedMouse()
    {
        _mouseFromFinger = -1;
        MouseHeld = false;
        MouseUp = true;
    }

    private void ApplyKey(in RawEvent e)
    {
        int k = e.Id;
        if (e.Kind == RawKind.KeyRepeat)
        {
            _typedAtKey[k] = _typed.Length;
            if (!_keyHeld[k] || _consumedUntilUp[k]) return;
            _keyRepeat[k] = true;
            AnyKeyThisFrame = true;
        }
        else if (e.Kind == RawKind.KeyDown)
        {
            _typedAtKey[k] = _typed.Length;
            if (_keyHeld[k]) return;
            _keyHeld[k] = true;
            _keyDown[k] = true;
            _keyDownWithAlt[k] = _keyHeld[(int)Key.Alt];
            _keyDownWithModifier[k] = _keyHeld[(int)Key.Alt] || _keyHeld[(int)Key.Control] || _keyHeld[(int)Key.Super];
            _keyDownWithControl[k] = _keyHeld[(int)Key.Control];
            _keyRepeat[k] = true;
            AnyKeyThisFrame = true;
        }
        else
        {
            if (!_keyHeld[k]) return;
            _keyHeld[k] = false;
            AnyKeyThisFrame = true;
            if (_consumedUntilUp[k]) { _consumedUntilUp[k] = false; return; }
            _keyUp[k] = true;
        }
    }

    #endregion
}
