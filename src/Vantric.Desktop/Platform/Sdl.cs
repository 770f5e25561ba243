using System.Runtime.InteropServices;

namespace Vantric.Desktop.Platform;

/// <summary>
/// The few SDL calls MonoGame does not expose: the display's density, whether the window is
/// minimised, and the window events it does not pass on. The SDL library is the one MonoGame loaded; when a call is missing the answers fall back.
/// </summary>
internal static unsafe class Sdl
{
    private const uint WINDOW_MINIMIZED = 0x00000040;
    private const uint WINDOW_HIDDEN = 0x00000008;
    private const uint WINDOW_MAXIMIZED = 0x00000080;
    public const float FALLBACK_DPI = 96f;

    private static readonly delegate* unmanaged[Cdecl]<IntPtr, uint> _getWindowFlags;
    private static readonly delegate* unmanaged[Cdecl]<int, float*, float*, float*, int> _getDisplayDpi;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int> _getWindowDisplayIndex;
    private static readonly delegate* unmanaged[Cdecl]<byte*, byte*, int> _setHint;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, void> _minimizeWindow;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, void> _raiseWindow;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, void> _restoreWindow;
    private static readonly delegate* unmanaged[Cdecl]<int*, int*, uint> _getMouseState;
    private const uint BUTTON_LEFT_MASK = 1;
    private static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void> _addEventWatch;
    private static readonly delegate* unmanaged[Cdecl]<int> _getNumVideoDisplays;
    private static readonly delegate* unmanaged[Cdecl]<int, int*, int> _getDisplayUsableBounds;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getWindowWMInfo;
    private static readonly delegate* unmanaged[Cdecl]<byte*, void> _getVersion;
    private static readonly delegate* unmanaged[Cdecl]<uint, uint> _wasInit;
    private static readonly delegate* unmanaged[Cdecl]<byte*, int> _setClipboardText;
    private static readonly delegate* unmanaged[Cdecl]<byte*> _getClipboardText;
    private static readonly delegate* unmanaged[Cdecl]<void*, void> _free;
    private const uint INIT_VIDEO = 0x00000020;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, int> _getWindowBordersSize;

    static Sdl()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" })
        {
            if (!TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var f)) _getWindowFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)f;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetDisplayDPI", out var d)) _getDisplayDpi = (delegate* unmanaged[Cdecl]<int, float*, float*, float*, int>)d;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var i)) _getWindowDisplayIndex = (delegate* unmanaged[Cdecl]<IntPtr, int>)i;
            if (NativeLibrary.TryGetExport(lib, "SDL_MinimizeWindow", out var mw)) _minimizeWindow = (delegate* unmanaged[Cdecl]<IntPtr, void>)mw;
            if (NativeLibrary.TryGetExport(lib, "SDL_RaiseWindow", out var rw)) _raiseWindow = (delegate* unmanaged[Cdecl]<IntPtr, void>)rw;
            if (NativeLibrary.TryGetExport(lib, "SDL_RestoreWindow", out var sw)) _restoreWindow = (delegate* unmanaged[Cdecl]<IntPtr, void>)sw;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetMouseState", out var ms)) _getMouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)ms;
            if (NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var aw)) _addEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)aw;
            if (NativeLibrary.TryGetExport(lib, "SDL_SetHint", out var h)) _setHint = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)h;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetNumVideoDisplays", out var nd)) _getNumVideoDisplays = (delegate* unmanaged[Cdecl]<int>)nd;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetDisplayUsableBounds", out var ub)) _getDisplayUsableBounds = (delegate* unmanaged[Cdecl]<int, int*, int>)ub;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowWMInfo", out var wm)) _getWindowWMInfo = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)wm;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetVersion", out var gv)) _getVersion = (delegate* unmanaged[Cdecl]<byte*, void>)gv;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowBordersSize", out var bs)) _getWindowBordersSize = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, int>)bs;
            if (NativeLibrary.TryGetExport(lib, "SDL_WasInit", out var wi)) _wasInit = (delegate* unmanaged[Cdecl]<uint, uint>)wi;
            if (NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var sc)) _setClipboardText = (delegate* unmanaged[Cdecl]<byte*, int>)sc;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var gc)) _getClipboardText = (delegate* unmanaged[Cdecl]<byte*>)gc;
            if (NativeLibrary.TryGetExport(lib, "SDL_free", out var fr)) _free = (delegate* unmanaged[Cdecl]<void*, void>)fr;
            break;
        }
    }

    private static bool TryLoad(string name, out IntPtr lib)
    {
        // MonoGame ships SDL beside the program (runtimes/<rid>/native); try there, then the system.
        if (NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out lib)) return true;
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"), AppContext.BaseDirectory })
            if (NativeLibrary.TryLoad(Path.Combine(dir, name), out lib)) return true;
        return NativeLibrary.TryLoad(name, out lib);
    }

    /// <summary>Sets an SDL hint (before the window opens); false when SDL is not reachable.</summary>
    public static bool SetHint(string name, string value)
    {
        if (_setHint == null) return false;
        var n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        var v = System.Text.Encoding.UTF8.GetBytes(value + "\0");
        fixed (byte* pn = n, pv = v) return _setHint(pn, pv) != 0;
    }

    /// <summary>
    /// The mouse as SDL's own events left it: position in the focused window and the left button.
    /// MonoGame's mouse state reads the global pointer while a button is held, which on some X
    /// servers stays at the press point for the whole drag; the event state follows every move.
    /// False when SDL is not reachable.
    /// </summary>
    public static bool TryGetMouse(out int x, out int y, out bool leftDown)
    {
        x = y = 0; leftDown = false;
        if (_getMouseState == null) return false;
        int mx, my;
        uint buttons = _getMouseState(&mx, &my);
        x = mx; y = my; leftDown = (buttons & BUTTON_LEFT_MASK) != 0;
        return true;
    }

    // The clipboard belongs to SDL's video subsystem; before the window opens (or in a headless
    // run) SDL has none to talk to.
    private static bool VideoReady => _wasInit != null && (_wasInit(INIT_VIDEO) & INIT_VIDEO) != 0;

    /// <summary>Puts text on the system clipboard; false when SDL has no video subsystem or refused it.</summary>
    public static bool SetClipboardText(string text)
    {
        if (_setClipboardText == null || !VideoReady) return false;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes) return _setClipboardText(p) == 0;
    }

    /// <summary>The system clipboard's text; null when it is empty or SDL cannot read it.</summary>
    public static string? GetClipboardText()
    {
        if (_getClipboardText == null || _free == null || !VideoReady) return null;
        byte* p = _getClipboardText();
        if (p == null) return null;
        // SDL answers an empty string (still to be freed) both for an empty clipboard and for an error.
        try { return *p == 0 ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p); }
        finally { _free(p); }
    }

    /// <summary>
    /// The window manager's frame around the window (title bar and edges) as SDL knows it; false
    /// while it knows none (a window not yet framed, a fullscreen window, no window manager).
    /// </summary>
    public static bool TryGetBorders(IntPtr window, out WindowFrame frame)
    {
        frame = default;
        if (_getWindowBordersSize == null || window == IntPtr.Zero) return false;
        int top, left, bottom, right;
        if (_getWindowBordersSize(window, &top, &left, &bottom, &right) != 0) return false;
        frame = new WindowFrame(left, top, right, bottom);
        return !frame.IsEmpty;
    }

    /// <summary>Minimises the window (the desktop's "move the app to the background").</summary>
    public static void Minimize(IntPtr window)
    {
        if (_minimizeWindow != null && window != IntPtr.Zero) _minimizeWindow(window);
    }

    // SDL_SysWMinfo: the version (three bytes), the subsystem (an int at 4), then a union at 8
    // whose X11 member is the Display pointer and the Window (an unsigned long at 16).
    private const int SYSWM_X11 = 2, WMINFO_BYTES = 128, OFFSET_SUBSYSTEM = 4, OFFSET_X11_WINDOW = 16;

    /// <summary>
    /// The X11 window id of the window (what other programs' "--attach" options take, so their
    /// dialogs stay above the game), or 0 when the window is not an X11 one or SDL cannot tell.
    /// </summary>
    public static ulong X11WindowId(IntPtr window)
    {
        if (_getWindowWMInfo == null || _getVersion == null || window == IntPtr.Zero) return 0;
        byte* info = stackalloc byte[WMINFO_BYTES];
        new Span<byte>(info, WMINFO_BYTES).Clear();
        _getVersion(info);
        if (_getWindowWMInfo(window, info) == 0) return 0;
        if (*(int*)(info + OFFSET_SUBSYSTEM) != SYSWM_X11) return 0;
        return *(ulong*)(info + OFFSET_X11_WINDOW);
    }

    /// <summary>
    /// Brings the window to the front and asks for the input focus, first restoring it when it is
    /// minimised; false when SDL has no such call.
    /// </summary>
    public static bool Raise(IntPtr window)
    {
        if (_raiseWindow == null || window == IntPtr.Zero) return false;
        if (IsMinimized(window) && _restoreWindow != null) _restoreWindow(window);
        // Without it SDL only raises the window and leaves the focus where it was.
        SetHint("SDL_HINT_FORCE_RAISEWINDOW", "1");
        _raiseWindow(window);
        return true;
    }

    /// <summary>True when the window is maximised.</summary>
    public static bool IsMaximized(IntPtr window)
    {
        if (_getWindowFlags == null || window == IntPtr.Zero) return false;
        return (_getWindowFlags(window) & WINDOW_MAXIMIZED) != 0;
    }

    /// <summary>True when the window is minimised (or hidden), as the window manager reports it.</summary>
    public static bool IsMinimized(IntPtr window)
    {
        if (_getWindowFlags == null || window == IntPtr.Zero) return false;
        return (_getWindowFlags(window) & (WINDOW_MINIMIZED | WINDOW_HIDDEN)) != 0;
    }

    /// <summary>The diagonal density of the window's display in dots per inch, or 96 when unknown.</summary>
    public static float GetDpi(IntPtr window)
    {
        if (_getDisplayDpi == null) return FALLBACK_DPI;
        int display = _getWindowDisplayIndex != null && window != IntPtr.Zero ? Math.Max(0, _getWindowDisplayIndex(window)) : 0;
        float d, h, v;
        if (_getDisplayDpi(display, &d, &h, &v) != 0 || !(d > 0) || !float.IsFinite(d)) return FALLBACK_DPI;
        return d;
    }

    /// <summary>
    /// The usable area (the screen less panels and docks, as the window manager reports it) of the
    /// window's display, in pixels; false when SDL cannot tell.
    /// </summary>
    public static bool TryGetWorkArea(IntPtr window, out int width, out int height)
    {
        width = height = 0;
        if (_getDisplayUsableBounds == null) return false;
        int display = _getWindowDisplayIndex != null && window != IntPtr.Zero ? Math.Max(0, _getWindowDisplayIndex(window)) : 0;
        int* r = stackalloc int[4];
        if (_getDisplayUsableBounds(display, r) != 0 || r[2] <= 0 || r[3] <= 0) return false;
        width = r[2]; height = r[3];
        return true;
    }

    #region Mouse button events

    // SDL_MOUSEBUTTONDOWN / SDL_MOUSEBUTTONUP and the offsets of SDL_MouseButtonEvent's fields.
    private const uint MOUSE_BUTTON_DOWN = 0x401, MOUSE_BUTTON_UP = 0x402;
    private const int OFFSET_WHICH = 12, OFFSET_BUTTON = 16, OFFSET_X = 20, OFFSET_Y = 24;
    private const uint TOUCH_MOUSE_ID = uint.MaxValue;
    private const byte BUTTON_LEFT = 1;

    /// <summary>A left-button press or release as SDL saw it, in window pixels.</summary>
    public readonly record struct ButtonEvent(bool Down, int X, int Y);

    private static readonly Queue<ButtonEvent> _buttonEvents = new();
    private static bool _watching;

    /// <summary>
    /// Starts recording every left-button press and release as it arrives. Polling the button once
    /// a frame misses a click whose press and release both fall between two frames (a quick tap,
    /// a scripted click); the event watch sees each one. False when SDL is not reachable.
    /// </summary>
    public static bool WatchMouseButtons() => Watch();

    private static bool Watch()
    {
        if (_watching) return true;
        if (_addEventWatch == null) return false;
        _addEventWatch(&OnEvent, IntPtr.Zero);
        _watching = true;
        return true;
    }

    // SDL_WINDOWEVENT and the window events after which the window's pixels must be drawn again.
    private const uint WINDOW_EVENT = 0x200;
    private const int OFFSET_WINDOW_EVENT = 12;
    private const byte EVENT_SHOWN = 1, EVENT_EXPOSED = 3, EVENT_SIZE_CHANGED = 6, EVENT_MAXIMIZED = 8, EVENT_RESTORED = 9;
    private static volatile bool _exposed;

    /// <summary>
    /// Starts watching for the window being shown, uncovered, resized or restored: a window that
    /// draws only when its picture changes must then show its picture again. False when SDL is
    /// not reachable (the caller then draws every frame).
    /// </summary>
    public static bool WatchExposure() => Watch();

    /// <summary>Whether the window was shown, uncovered, resized or restored since the last call.</summary>
    public static bool TakeExposed()
    {
        if (!_exposed) return false;
        _exposed = false;
        return true;
    }

    /// <summary>Takes the oldest recorded button event; false when there is none.</summary>
    public static bool TryTakeButtonEvent(out ButtonEvent e)
    {
        lock (_buttonEvents) return _buttonEvents.TryDequeue(out e);
    }

    // Called by SDL for each event as it is queued (on the thread that pumps events).
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* ev)
    {
        uint type = *(uint*)ev;
        if (type == WINDOW_EVENT)
        {
            byte what = ev[OFFSET_WINDOW_EVENT];
            if (what is EVENT_SHOWN or EVENT_EXPOSED or EVENT_SIZE_CHANGED or EVENT_MAXIMIZED or EVENT_RESTORED) _exposed = true;
            return 1;
        }
        if (type != MOUSE_BUTTON_DOWN && type != MOUSE_BUTTON_UP) return 1;
        // Touches arrive as touches; SDL's imitation mouse clicks would count them twice.
        if (*(uint*)(ev + OFFSET_WHICH) == TOUCH_MOUSE_ID || ev[OFFSET_BUTTON] != BUTTON_LEFT) return 1;
        var e = new ButtonEvent(type == MOUSE_BUTTON_DOWN, *(int*)(ev + OFFSET_X), *(int*)(ev + OFFSET_Y));
        lock (_buttonEvents)
        {
            // A frame loop that stopped reading must not grow the queue without end.
            if (_buttonEvents.Count < 256) _buttonEvents.Enqueue(e);
        }
        return 1;
    }

    #endregion

    /// <summary>The usable area (without panels) of every connected display; empty when SDL cannot say.</summary>
    public static List<(int X, int Y, int W, int H)> DisplayBounds()
    {
        var list = new List<(int, int, int, int)>();
        if (_getNumVideoDisplays == null || _getDisplayUsableBounds == null) return list;
        int n = _getNumVideoDisplays();
        int* r = stackalloc int[4];
        for (int i = 0; i < n; i++)
            if (_getDisplayUsableBounds(i, r) == 0 && r[2] > 0 && r[3] > 0) list.Add((r[0], r[1], r[2], r[3]));
        return list;
    }
}
