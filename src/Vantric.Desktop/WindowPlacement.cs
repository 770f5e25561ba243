using Vantric.Desktop.Platform;
using Vantric.Engine.Storage;

namespace Vantric.Desktop;

/// <summary>
/// Where the window was and how big, kept in the settings so the next start opens it the same way:
/// size, position and fullscreen. A position that no longer lies on a connected screen (a monitor
/// unplugged) is moved back onto the nearest one.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string WIDTH_KEY = "WindowWidth";
    public const string HEIGHT_KEY = "WindowHeight";
    public const string X_KEY = "WindowX";
    public const string Y_KEY = "WindowY";
    public const string FULLSCREEN_KEY = "WindowFullscreen";
    /// <summary>The smallest window kept (the layout needs room for its buttons).</summary>
    public const int MIN_SIZE = 200;
    /// <summary>The largest window kept.</summary>
    public const int MAX_SIZE = 8192;
    /// <summary>Pixels of the window's title bar that must stay on a screen to grab it.</summary>
    public const int KEEP_VISIBLE = 64;

    /// <summary>The placement stored in <paramref name="settings"/>, or null when none (or a nonsensical one) is stored.</summary>
    public static WindowPlacement? Read(SettingsStore settings)
    {
        if (!settings.HasKey(WIDTH_KEY) || !settings.HasKey(HEIGHT_KEY)) return null;
        int w = settings.GetInt(WIDTH_KEY), h = settings.GetInt(HEIGHT_KEY);
        if (w < MIN_SIZE || h < MIN_SIZE || w > MAX_SIZE || h > MAX_SIZE) return null;
        return new WindowPlacement(w, h, settings.GetInt(X_KEY, int.MinValue), settings.GetInt(Y_KEY, int.MinValue),
            settings.GetInt(FULLSCREEN_KEY) != 0);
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
        settings.Flush();
    }

    /// <summary>Whether a position was stored at all.</summary>
    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>
    /// The position moved so that the top <see cref="KEEP_VISIBLE"/> pixels of the window lie on one
    /// of <paramref name="screens"/> (x, y, width, height): unchanged when they already do, else
    /// clamped into the screen nearest to it. No screens known: unchanged.
    /// </summary>
    public (int X, int Y) OnScreen(IReadOnlyList<(int X, int Y, int W, int H)> screens)
    {
        if (screens.Count == 0) return (X, Y);
        foreach (var s in screens)
            if (X + Width > s.X + KEEP_VISIBLE && X < s.X + s.W - KEEP_VISIBLE && Y >= s.Y && Y < s.Y + s.H - KEEP_VISIBLE)
                return (X, Y);
        var best = screens[0];
        long bestDistance = long.MaxValue;
        foreach (var s in screens)
        {
            long dx = Math.Max(0, Math.Max(s.X - X, X - (s.X + s.W)));
            long dy = Math.Max(0, Math.Max(s.Y - Y, Y - (s.Y + s.H)));
            long d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        int x = Math.Clamp(X, best.X, Math.Max(best.X, best.X + best.W - Math.Min(Width, best.W)));
        int y = Math.Clamp(Y, best.Y, Math.Max(best.Y, best.Y + best.H - Math.Min(Height, best.H)));
        return (x, y);
    }

    /// <summary>The screens SDL knows, as their usable areas.</summary>
    internal static List<(int X, int Y, int W, int H)> Screens() => Sdl.DisplayBounds();
}
