using Vantric.Desktop.Platform;
using Vantric.Engine.Storage;

namespace Vantric.Desktop;

/// <summary>The window manager's frame around a window's client area, in pixels on each side.</summary>
public readonly record struct WindowFrame(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// Where the window was and how big, kept in the settings so the next start opens it the same way:
/// size, position and fullscreen. The position is the client area's origin (what SDL reports); the
/// frame the window manager drew around it is kept beside it, because before a new window is
/// framed a move places the frame, not the client area. A window is never put back partly off
/// the work area of a connected screen (a monitor unplugged, a smaller screen): it is moved onto
/// the screen it overlaps most.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen, WindowFrame Frame = default)
{
    public const string WIDTH_KEY = "WindowWidth";
    public const string HEIGHT_KEY = "WindowHeight";
    public const string X_KEY = "WindowX";
    public const string Y_KEY = "WindowY";
    public const string FULLSCREEN_KEY = "WindowFullscreen";
    public const string FRAME_LEFT_KEY = "WindowFrameLeft";
    public const string FRAME_TOP_KEY = "WindowFrameTop";
    public const string FRAME_RIGHT_KEY = "WindowFrameRight";
    public const string FRAME_BOTTOM_KEY = "WindowFrameBottom";
    /// <summary>The smallest window kept (the layout needs room for its buttons).</summary>
    public const int MIN_SIZE = 200;
    /// <summary>The largest window kept.</summary>
    public const int MAX_SIZE = 8192;
    /// <summary>The widest frame side believed (a title bar is some tens of pixels).</summary>
    public const int MAX_FRAME = 200;

    /// <summary>The placement stored in <paramref name="settings"/>, or null when none (or a nonsensical one) is stored.</summary>
    public static WindowPlacement? Read(SettingsStore settings)
    {
        if (!settings.HasKey(WIDTH_KEY) || !settings.HasKey(HEIGHT_KEY)) return null;
        int w = settings.GetInt(WIDTH_KEY), h = settings.GetInt(HEIGHT_KEY);
        if (w < MIN_SIZE || h < MIN_SIZE || w > MAX_SIZE || h > MAX_SIZE) return null;
        int Side(string key) => Math.Clamp(settings.GetInt(key), 0, MAX_FRAME);
        var frame = new WindowFrame(Side(FRAME_LEFT_KEY), Side(FRAME_TOP_KEY), Side(FRAME_RIGHT_KEY), Side(FRAME_BOTTOM_KEY));
        return new WindowPlacement(w, h, settings.GetInt(X_KEY, int.MinValue), settings.GetInt(Y_KEY, int.MinValue),
            settings.GetInt(FULLSCREEN_KEY) != 0, frame);
    }

    /// <summary>Reads the placement from the settings file of a data folder, without keeping the store.</summary>
    public static WindowPlacement? ReadFrom(string? dataDirectory)
    {
        try { return Read(new SettingsStore(new DataFolder(dataDirectory ?? DataFolder.DefaultPath()))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Stores the placement and writes the settings file.</summary>
    public void Write(SettingsStore settings)
    {
        settings.SetInt(WIDTH_KEY, Width);
        settings.SetInt(HEIGHT_KEY, Height);
        settings.SetInt(X_KEY, X);
        settings.SetInt(Y_KEY, Y);
        settings.SetInt(FULLSCREEN_KEY, Fullscreen ? 1 : 0);
        settings.SetInt(FRAME_LEFT_KEY, Frame.Left);
        settings.SetInt(FRAME_TOP_KEY, Frame.Top);
        settings.SetInt(FRAME_RIGHT_KEY, Frame.Right);
        settings.SetInt(FRAME_BOTTOM_KEY, Frame.Bottom);
        settings.Flush();
    }

    /// <summary>Whether a position was stored at all.</summary>
    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>
    /// The client position at which the framed window lies wholly on one of <paramref name="screens"/>
    /// (work areas: x, y, width, height): unchanged when it already does, else moved onto the screen
    /// it overlaps most (the nearest when it overlaps none). A window larger than the screen keeps
    /// its title bar on it. No screens known: unchanged.
    /// </summary>
    public (int X, int Y) OnScreen(IReadOnlyList<(int X, int Y, int W, int H)> screens)
    {
        if (screens.Count == 0) return (X, Y);
        long left = (long)X - Frame.Left, top = (long)Y - Frame.Top;
        long width = (long)Width + Frame.Left + Frame.Right, height = (long)Height + Frame.Top + Frame.Bottom;
        foreach (var s in screens)
            if (left >= s.X && top >= s.Y && left + width <= s.X + s.W && top + height <= s.Y + s.H)
                return (X, Y);
        var best = screens[0];
        long bestOverlap = -1, bestDistance = long.MaxValue;
        foreach (var s in screens)
        {
            long ox = Math.Max(0, Math.Min(left + width, s.X + s.W) - Math.Max(left, s.X));
            long oy = Math.Max(0, Math.Min(top + height, s.Y + s.H) - Math.Max(top, s.Y));
            long dx = Math.Max(0, Math.Max(s.X - (left + width), left - (s.X + s.W)));
            long dy = Math.Max(0, Math.Max(s.Y - (top + height), top - (s.Y + s.H)));
            long overlap = ox * oy, distance = dx * dx + dy * dy;
            if (overlap > bestOverlap || (overlap == bestOverlap && distance < bestDistance)) { best = s; bestOverlap = overlap; bestDistance = distance; }
        }
        long x = Math.Clamp(left, best.X, Math.Max(best.X, best.X + best.W - width));
        long y = Math.Clamp(top, best.Y, Math.Max(best.Y, best.Y + best.H - height));
        return ((int)(x + Frame.Left), (int)(y + Frame.Top));
    }

    /// <summary>
    /// The point to hand SDL so that the client area lands at (<paramref name="x"/>, <paramref name="y"/>).
    /// Once SDL knows the frame it moves the frame to fit; before (a window not yet framed, one just
    /// back from fullscreen) the window manager puts the frame's corner where it is told, so the
    /// request is the frame's corner, from the frame this window had before.
    /// </summary>
    public static (int X, int Y) MoveRequest(int x, int y, bool sdlKnowsFrame, WindowFrame frame) =>
        sdlKnowsFrame ? (x, y) : (x - frame.Left, y - frame.Top);

    /// <summary>The screens SDL knows, as their usable areas.</summary>
    internal static List<(int X, int Y, int W, int H)> Screens() => Sdl.DisplayBounds();
}
