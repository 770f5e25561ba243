using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantric.Desktop.Graphics;
using Vantric.Engine.Input;
using EngineKey = Vantric.Engine.Input.Key;

namespace Vantric.Desktop.Input;

using Vantric.Engine;

/// <summary>
/// Turns the window's mouse, keyboard and touch screen into the engine's raw input events, once per
/// frame before the engine's frame. Positions go from window pixels (origin top-left) to the logical
/// screen (origin bottom-left) through the letterbox, so a click lands where the player sees it.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (Keys Xna, EngineKey Engine)[] KEY_MAP = BuildKeyMap();

    private readonly Engine _engine;
    private MouseState _lastMouse;
    private readonly bool[] _keyWasDown = new bool[KEY_MAP.Length];
    private bool _hadMouse;
    private bool _wasActive;
    private readonly Dictionary<int, System.Numerics.Vector2> _touchAt = new();
    // Presses and releases come from SDL's events when it can report them (see Sdl.WatchMouseButtons).
    private readonly bool _buttonEvents;
    private bool _buttonDown;
    private System.Numerics.Vector2 _queuedAt = new(float.NaN);

    public DesktopInput(Engine engine, Microsoft.Xna.Framework.GameWindow window)
    {
        _engine = engine;
        window.KeyDown += (_, e) => OnKey(e.Key, true);
        window.KeyUp += (_, e) => OnKey(e.Key, false);
        // Typed characters as the system's keyboard layout makes them (for text fields), and files
        // dropped on the window (SDL's drop event, through MonoGame).
        window.TextInput += (_, e) => _engine.Input.QueueText(e.Character);
        window.FileDrop += (_, e) => { foreach (var file in e.Files) _engine.Input.QueueFileDrop(file); };
        _buttonEvents = Platform.Sdl.WatchMouseButtons();
        TouchPanel.EnableMouseTouchPoint = false; // the mouse is reported as the mouse, not as a finger
        TouchPanel.EnableMouseGestures = false;
    }

    /// <summary>Reads the devices and queues what changed since the last frame.</summary>
    public void Poll(Presentation presentation, bool windowActive)
    {
        var input = _engine.Input;
        var mouse = Mouse.GetState();
        if (Platform.Sdl.TryGetMouse(out int sx, out int sy, out bool sdlDown))
            mouse = new MouseState(sx, sy, mouse.ScrollWheelValue, sdlDown ? ButtonState.Pressed : ButtonState.Released,
                mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2, mouse.HorizontalScrollWheelValue);
        var pos = presentation.WindowToLogical(mouse.X, mouse.Y);
        bool inside = IsInside(presentation, mouse.X, mouse.Y);
        bool down = mouse.LeftButton == ButtonState.Pressed, wasDown = _lastMouse.LeftButton == ButtonState.Pressed;
        if (_buttonEvents)
        {
            // Every press and release in the order they came, each where it happened; the polled
            // position then follows as a move.
            while (Platform.Sdl.TryTakeButtonEvent(out var e))
            {
                var at = presentation.WindowToLogical(e.X, e.Y);
                if (e.Down == _buttonDown || (e.Down && !IsInside(presentation, e.X, e.Y))) continue;
                if (at != _queuedAt) input.QueueMouseMove(at);
                if (e.Down) input.QueueMouseDown(at);
                else input.QueueMouseUp(at);
                _buttonDown = e.Down;
                _queuedAt = at;
            }
            if (_hadMouse && pos != _queuedAt && (inside || _buttonDown)) input.QueueMouseMove(pos);
        }
        else
        {
            if (_hadMouse && (mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y) && (inside || wasDown))
                input.QueueMouseMove(pos);
            if (down && !wasDown && inside) input.QueueMouseDown(pos);
            else if (!down && wasDown) input.QueueMouseUp(pos);
        }
        if (inside || _buttonDown) _queuedAt = pos;
        if (inside && !input.MousePresent) input.MousePresent = true;
        int wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (_hadMouse && wheel != 0 && inside) _engine.UI.ProcessScroll(pos, wheel / 120f);
        _lastMouse = mouse;
        _hadMouse = true;

        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var tp = presentation.WindowToLogical(t.Position.X, t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    input.QueueFingerDown(t.Id, tp);
                    _touchAt[t.Id] = tp;
                    break;
                case TouchLocationState.Moved:
                    // The panel reports held fingers as moved every frame; only a real move is one.
                    if (_touchAt.TryGetValue(t.Id, out var last) && last == tp) break;
                    input.QueueFingerMove(t.Id, tp);
                    _touchAt[t.Id] = tp;
                    break;
                case TouchLocationState.Released:
                    input.QueueFingerUp(t.Id, tp);
                    _touchAt.Remove(t.Id);
                    break;
            }
        }

        // A key held while focus goes away is released (its key-up goes to another window), and
        // fingers still down are taken away, as a phone does when the system takes over.
        // Only on the change: a window that was never active (no window manager) still takes input.
        bool lostFocus = _wasActive && !windowActive;
        _wasActive = windowActive;
        if (lostFocus)
        {
            for (int i = 0; i < KEY_MAP.Length; i++)
                if (_keyWasDown[i]) { _keyWasDown[i] = false; input.QueueKey(KEY_MAP[i].Engine, false); }
            if (_touchAt.Count > 0)
            {
                foreach (var kv in _touchAt) input.QueueFingerCancel(kv.Key, kv.Value);
                _touchAt.Clear();
            }
        }
    }

    private static bool IsInside(Presentation p, int x, int y) =>
        x >= 0 && y >= 0 && x < p.BackBufferWidth && y < p.BackBufferHeight;

    // Keys come from the window's key events, not from polling: a quick tap that goes down and up
    // between two frames is still seen (the engine reports it over two frames).
    private void OnKey(Keys key, bool down)
    {
        for (int i = 0; i < KEY_MAP.Length; i++)
        {
            if (KEY_MAP[i].Xna != key) continue;
            if (_keyWasDown[i] == down)
            {
                // The system's auto-repeat of a held key: arrows step on while held.
                if (down) _engine.Input.QueueKeyRepeat(KEY_MAP[i].Engine);
                return;
            }
            _keyWasDown[i] = down;
            _engine.Input.QueueKey(KEY_MAP[i].Engine, down);
            return;
        }
    }

    private static (Keys, EngineKey)[] BuildKeyMap()
    {
        var list = new List<(Keys, EngineKey)>
        {
            (Keys.Escape, EngineKey.Escape), (Keys.Enter, EngineKey.Enter), (Keys.Space, EngineKey.Space),
            (Keys.Back, EngineKey.Backspace), (Keys.Tab, EngineKey.Tab), (Keys.Left, EngineKey.Left),
            (Keys.Right, EngineKey.Right), (Keys.Up, EngineKey.Up), (Keys.Down, EngineKey.Down),
            (Keys.LeftShift, EngineKey.Shift), (Keys.RightShift, EngineKey.Shift),
            (Keys.LeftAlt, EngineKey.Alt), (Keys.RightAlt, EngineKey.Alt),
            (Keys.LeftControl, EngineKey.Control), (Keys.RightControl, EngineKey.Control),
            (Keys.LeftWindows, EngineKey.Super), (Keys.RightWindows, EngineKey.Super),
        };
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Keys.D0 + i, EngineKey.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, EngineKey.F1 + i));
        return list.ToArray();
    }
}
