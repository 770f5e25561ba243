
namespace Vantric.Desktop;

using Vantric.Desktop.Graphics;
using Vantric.Desktop.Platform;
using Vantric.Engine;

/// <summary>
/// Opens the game's window and runs the engine's frame loop in it. The game hands over a start
/// action that builds its root object on the engine; nothing of MonoGame leaks out of here.
/// </summary>
public static class DesktopHost
{
    /// <summary>Runs until the window closes (or the screenshot/frame limit is reached); returns the exit code.</summary>
    public static int Run(DesktopHostOptions options, Action<Engine> start)
    {
        if (!Display.IsAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        // The shapes are read from the cache (or baked) and the first screen's glyphs rasterised on
        // workers while the window opens.
        string cache = Path.Combine(options.DataDirectory ?? Vantric.Engine.Storage.DataFolder.DefaultPath(), Vantric.Engine.Storage.DataFolder.CACHE_FOLDER_NAME);
        ShapeAtlas.PrebakeCommon(cache);
        GlyphPrefetch.Start(cache);
        // The benchmark's own run is no start anyone waits for: its recording would only displace a start's.
        if (!options.Bench) StartJitProfile(cache);
        // Touch screens are read as touches; SDL's imitation mouse events would count each touch twice.
        Sdl.SetHint("SDL_TOUCH_MOUSE_EVENTS", "0");
        using var window = new GameWindowHost(options, start);
        window.Run();
        // A window closed right after its first frame still leaves the glyph list for the next start.
        window.GlyphListSaved.Wait(TimeSpan.FromSeconds(2));
        return window.ExitCode;
    }

    // The methods the last start compiled are compiled again on other cores from its recording
    // while this start runs (and this start's are recorded for the next).
    private const string JIT_PROFILE = "startup.jit";

    private static void StartJitProfile(string cache)
    {
        try
        {
            Directory.CreateDirectory(cache);
            // The runtime opens the recording itself, following links and waiting on a FIFO: it
            // only gets a real cache folder holding a regular recording or none.
            var (folder, name) = Vantric.Engine.Storage.DataFolder.OfFileInSubfolder(Path.Combine(cache, JIT_PROFILE));
            if (folder.KindOf(Path.GetFileName(cache)) != Vantric.Engine.Storage.UnixFiles.Kind.Folder
                || folder.KindOf(name) is not (Vantric.Engine.Storage.UnixFiles.Kind.Missing or Vantric.Engine.Storage.UnixFiles.Kind.Regular))
            {
                Log.Warning($"The start-up recording {folder.GetPath(name)} is not a regular file in a folder; start-up is compiled as it runs.");
                return;
            }
            System.Runtime.ProfileOptimization.SetProfileRoot(cache);
            System.Runtime.ProfileOptimization.StartProfile(JIT_PROFILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* compiled as it runs, as without a recording */ }
    }

    /// <summary>
    /// The game window's X11 id, for dialogs of other programs to attach to; 0 without a window
    /// or outside X11. Safe from any thread: SDL only reads what it stored when the window opened.
    /// </summary>
    public static ulong X11WindowId() => GameWindowHost.Current?.X11WindowId() ?? 0;

    /// <summary>
    /// Brings the game's window to the front (from any thread: it is done on the frame thread at
    /// the next frame). The task says whether it was done; false when no window is open.
    /// </summary>
    public static Task<bool> RaiseWindow() => GameWindowHost.Current is { } host ? host.RequestRaise() : Task.FromResult(false);

    /// <summary>Minimises the game's window: what "move the app to the background" means on a desktop.</summary>
    public static void MinimizeWindow() => GameWindowHost.Current?.Minimize();

    /// <summary>
    /// Ends the program: the window closes after the frame being run. What leaving the game means
    /// on a desktop (a game asked to leave that only hides would keep running unseen).
    /// </summary>
    public static void Quit()
    {
        if (GameWindowHost.Current is { } host) host.QuitRequested = true;
    }

    /// <summary>Keeps vertical sync off (a frame-rate target already turns it off; this holds without one too).</summary>
    public static void SwitchVerticalSyncOff()
    {
        var host = GameWindowHost.Current;
        if (host == null) return;
        host.VerticalSyncForcedOff = true;
        host.SetVerticalSync(false);
    }

    /// <summary>
    /// Opens a bare MonoGame window, draws one frame and prints when (the benchmark's baseline);
    /// with <paramref name="frames"/> it goes on clearing at 30 frames a second for that many
    /// frames and prints the share of a core it used (the idle baseline). With <paramref name="copy"/>
    /// each frame also copies a window-sized picture one to one (what one full-window layer costs).
    /// </summary>
    public static int RunEmptyWindow(int width, int height, int frames = 0, bool copy = false)
    {
        if (!Display.IsAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        using var game = new EmptyGame(width, height, frames, copy);
        game.Run();
        return 0;
    }
}
