using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantric.Desktop.Audio;
using Vantric.Desktop.Graphics;
using Vantric.Desktop.Input;
using Vantric.Desktop.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop;

using Vantric.Engine;

/// <summary>
/// The MonoGame game object: window, device, loop. Each frame: audio voices due start, the window's
/// input is queued, the engine steps, the scene is drawn into the letterboxed logical screen.
/// <para>Resizing: the logical screen keeps the size the window had at start (the layout the game
/// made stays valid); it is shown scaled uniformly to fit the window, centred with bars, and mouse
/// and touch positions are mapped back, so nothing ends off-screen or out of reach.</para>
/// </summary>
internal sealed class GameWindowHost : Game
{
    private readonly DesktopHostOptions _options;
    private readonly Action<Engine> _start;
    private readonly GraphicsDeviceManager _graphics;
    private Engine? _engine;
    private SceneRenderer? _renderer;
    private DesktopInput? _input;
    private SoundEffectBackend? _audio;
    private Vantric.Engine.Audio.RecordingAudioBackend? _audioRecord;
    private BenchRunner? _bench;
    private double _lastRealTime;
    private int _frames;
    private int _appliedFrameRate = -1;
    private int _logicalWidth, _logicalHeight;
    private bool _minimized;
    private bool _shown;
    private bool _exitAfterPresent;
    private WindowPlacement? _restore;
    private WindowPlacement _windowed;
    // A client position asked for and not yet seen: checked once the window manager has framed the window.
    private Point? _wantedPosition;
    private double _wantedSince;
    private int _positionTries;
    /// <summary>How long a wanted position is watched for (without a window manager no frame ever comes).</summary>
    private const double POSITION_SETTLE_SECONDS = 2;
    private const int POSITION_RETRIES = 2;
    private IReadOnlyList<(string Path, int Size, char Char)>? _firstGlyphs;

    /// <summary>Frames a second at most that a window without the focus shows while nothing in it is in motion.</summary>
    public const int BACKGROUND_DRAW_RATE = 5;

    // Frames whose picture is the one already shown are neither drawn nor presented.
    private int? _presentedSignature;
    private double _lastPresent = double.NegativeInfinity;
    private bool _prepared;
    private bool _exposureWatched;
    private StreamWriter? _frameLog;
    private string? _shotPath;
    private bool? _loggedActive;

    public int ExitCode { get; private set; }

    /// <summary>The write of the first frame's glyph list (started once that frame shows).</summary>
    public Task GlyphListSaved { get; private set; } = Task.CompletedTask;

    /// <summary>Seconds from process start to the end of the first presented frame (for the benchmark).</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    public GameWindowHost(DesktopHostOptions options, Action<Engine> start)
    {
        _options = options;
        _start = start;
        // The window opens as the player left it, unless the command line says how; the first
        // time, at the largest 9:16 size the screen holds.
        if (!options.WindowChosen && !options.Bench && !options.StartupProbe) _restore = WindowPlacement.ReadFrom(options.DataDirectory);
        var (fitWidth, fitHeight) = StartSize(options);
        int width = _restore?.Width ?? fitWidth, height = _restore?.Height ?? fitHeight;
        bool fullscreen = _restore?.Fullscreen ?? options.Fullscreen;
        _windowed = new WindowPlacement(width, height, _restore?.X ?? int.MinValue, _restore?.Y ?? int.MinValue, fullscreen);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            IsFullScreen = fullscreen,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Fullscreen is borderless at the desktop's own resolution (no display-mode switch).
        _graphics.HardwareModeSwitch = false;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Current = this;
        Activated += (_, _) => ReportFocus(true);
        Deactivated += (_, _) => ReportFocus(false);
        Window.ClientSizeChanged += (_, _) => KeepWindowSize();
    }

    // The size asked for, else the largest 9:16 window the screen's work area holds.
    private (int Width, int Height) StartSize(DesktopHostOptions options)
    {
        if (!options.FitToScreen || options.Fullscreen) return (options.Width, options.Height);
        return Sdl.TryGetWorkArea(Window.Handle, out int w, out int h) ? WindowSizing.FitWorkArea(w, h) : (options.Width, options.Height);
    }

    // The device manager re-applies its preferred size whenever it applies a change (vertical sync,
    // say): keep that size the one the player gave the window, so a resize, a maximised window or a
    // window manager's fit to the screen stays as it is.
    private void KeepWindowSize()
    {
        if (_graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
    }

    /// <summary>Turns vertical sync on or off; the device is reset only when that changes, at the window's current size.</summary>
    internal void SetVerticalSync(bool on)
    {
        if (_graphics.SynchronizeWithVerticalRetrace == on) return;
        _graphics.SynchronizeWithVerticalRetrace = on;
        KeepWindowSize();
        _graphics.ApplyChanges();
    }

    internal SceneRenderer Renderer => _renderer!;
    internal Action<Engine> StartScene => _start;

    /// <summary>The window of this process, while it runs (for the game's host hooks).</summary>
    internal static GameWindowHost? Current { get; private set; }

    /// <summary>Vertical sync stays off even when the game sets no frame-rate target.</summary>
    internal bool VerticalSyncForcedOff { get; set; }

    internal void Minimize() => Sdl.Minimize(Window.Handle);

    internal ulong X11WindowId() => Sdl.X11WindowId(Window.Handle);

    // Raise requests from other threads (a second start of the game), carried out on the frame thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<TaskCompletionSource<bool>> _raiseRequests = new();

    /// <summary>Brings the window to the front at the next frame; the task says whether it was done.</summary>
    internal Task<bool> RequestRaise()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _raiseRequests.Enqueue(done);
        return done.Task;
    }

    private void RaiseIfAsked()
    {
        while (_raiseRequests.TryDequeue(out var request)) request.TrySetResult(Sdl.Raise(Window.Handle));
    }

    /// <summary>Set by <see cref="DesktopHost.Quit"/>: the window closes after the current frame.</summary>
    internal bool QuitRequested { get; set; }

    // Only real changes reach the game (the window's first activation is not news).
    private void ReportFocus(bool hasFocus)
    {
        if (_engine != null && _engine.HasFocus != hasFocus) _engine.NotifyFocus(hasFocus);
    }
    internal Engine Engine => _engine!;
    internal GraphicsDeviceManager Graphics => _graphics;
    internal int LogicalWidth { get => _logicalWidth; set => _logicalWidth = value; }
    internal int LogicalHeight { get => _logicalHeight; set => _logicalHeight = value; }

    // Start-up phases, printed with --startup-probe: milliseconds from process start to the end of each.
    private void Phase(string name)
    {
        if (_options.StartupProbe)
            Console.WriteLine($"startup: {name} done {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after process start");
    }

    protected override void Initialize()
    {
        Phase("window and device");
        base.Initialize();
        if (_restore is { HasPosition: true, Fullscreen: false } r)
        {
            var (x, y) = r.OnScreen(WindowPlacement.Screens());
            MoveClientTo(x, y, r.Frame);
        }
        var pp = GraphicsDevice.PresentationParameters;
        _logicalWidth = pp.BackBufferWidth;
        _logicalHeight = pp.BackBufferHeight;
        // Started fullscreen: the logical screen is the window's size, drawn scaled onto the whole display.
        if (_graphics.IsFullScreen) FitBackBufferToWindow();
        float dpi = Sdl.GetDpi(Window.Handle);
        _engine = new Engine(new EngineOptions
        {
            ScreenWidth = _logicalWidth,
            ScreenHeight = _logicalHeight,
            Dpi = dpi,
            ContentRoot = _options.ContentRoot,
            DataDirectory = _options.DataDirectory,
        });
        // Without a device the engine stays silent and says so in one line when the first sound is asked for.
        _audio = SoundEffectBackend.TryCreate(out _);
        if (_options.AudioLogPath != null) _engine.Audio.SetBackend(_audioRecord = new Vantric.Engine.Audio.RecordingAudioBackend(_audio, _options.AudioLogPath));
        else if (_audio != null) _engine.Audio.SetBackend(_audio);
        _input = new DesktopInput(_engine, Window);
        // The benchmark measures the look as it is with motion, whatever this desktop prefers.
        if (!_options.Bench) _engine.DesktopReducesMotion = DesktopMotion.ReducesMotion();
        _exposureWatched = Sdl.WatchExposure();
        if (_options.FrameLogPath != null) _frameLog = new StreamWriter(_options.FrameLogPath, append: false) { AutoFlush = true };
        Phase("engine and audio");
        _renderer = new SceneRenderer(GraphicsDevice) { DeferCaches = true };
        Phase("renderer (shape atlas)");
        if (_options.Bench) _bench = new BenchRunner(this, _options);
        else _start(_engine);
        Phase("scene start");
        Warm();
        // The glyphs this first frame made are rasterised ahead on the next start (the list is kept once the frame shows).
        if (_bench == null) _firstGlyphs = _renderer.Glyphs.Made;
        _renderer.Glyphs.StopListing();
        Phase(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"first draw (shaders; {_renderer.Glyphs.Count} glyphs made in {_renderer.Glyphs.MakeTime.TotalMilliseconds:0} ms, {GlyphPrefetch.Current?.Hits ?? 0} rasterised ahead; shapes {(ShapeAtlas.CommonFromCache ? "from the cache" : "baked")})"));
    }

    // The first draw compiles shaders and fills the glyph atlas: do it now, before the first frame shows.
    // The window is still hidden here. Software GL sizes its buffers to the window only at a swap,
    // so one swap of a cleared frame now lets the first frame the player sees fill the whole window
    // (without it the first shown frame is the top half black and the picture shifted down).
    private void Warm()
    {
        GraphicsDevice.Clear(XnaColor.Black);
        GraphicsDevice.Present();
        _renderer!.Draw(_engine!, CurrentPresentation());
        GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
    }

    internal Presentation CurrentPresentation()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Presentation(_logicalWidth, _logicalHeight, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        var engine = _engine!;
        RaiseIfAsked();
        ApplyFrameRate(_bench is { FrameRate: >= 0 } bench ? bench.FrameRate : engine.TargetFrameRate);
        _audio?.Pump();
        // A window is hidden until it is first shown: only changes after that are pauses.
        bool minimized = Sdl.IsMinimized(Window.Handle) || Window.ClientBounds.Width == 0 || Window.ClientBounds.Height == 0;
        if (!minimized) _shown = true;
        if (_shown && minimized != _minimized)
        {
            _minimized = minimized;
            engine.NotifyPause(minimized);
        }
        _input!.Poll(CurrentPresentation(), IsActive);
        if (_frameLog != null) FollowFrameLog();
        double now = Stopwatch.GetElapsedTime(0).TotalSeconds; // seconds since boot; only differences matter
        float real = _lastRealTime == 0 ? 0f : (float)(now - _lastRealTime);
        _lastRealTime = now;
        // The step is the target's whenever there is one (the loop itself is unpaced until the first frame shows).
        float dt = _appliedFrameRate > 0 ? (float)TargetElapsedTime.TotalSeconds : real;
        if (_bench?.SkipStep != true) engine.Step(dt, real);
        if (!_graphics.IsFullScreen)
        {
            CheckWantedPosition(now);
            RememberWindowed();
        }
        var keys = engine.Input;
        if (keys.GetKeyDown(Vantric.Engine.Input.Key.F11) || keys.GetKeyDownWithAlt(Vantric.Engine.Input.Key.Enter))
            ToggleFullscreen();
        base.Update(gameTime);
    }

    // The test log: the window's focus as it changes, and screenshots asked for in FILE.shot.
    private void FollowFrameLog()
    {
        if (_loggedActive != IsActive)
        {
            _loggedActive = IsActive;
            LogFrameEvent(IsActive ? "focus 1" : "focus 0");
        }
        string request = _options.FrameLogPath + ".shot";
        if (_shotPath != null || !File.Exists(request)) return;
        try
        {
            _shotPath = File.ReadAllText(request).Trim();
            File.Delete(request);
        }
        catch (IOException) { _shotPath = null; }
        if (_shotPath == "") _shotPath = null;
    }

    private void LogFrameEvent(string what) =>
        _frameLog?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Stopwatch.GetElapsedTime(0).TotalSeconds:0.000} {what}"));

    private void RememberWindowed()
    {
        var b = Window.ClientBounds;
        if (b.Width < WindowPlacement.MIN_SIZE || b.Height < WindowPlacement.MIN_SIZE) return;
        // While a move is still settling the window may stand where the window manager first put
        // it; the place to keep is the one asked for.
        var p = _wantedPosition ?? Window.Position;
        var frame = Sdl.TryGetBorders(Window.Handle, out var known) ? known : _windowed.Frame;
        _windowed = new WindowPlacement(b.Width, b.Height, p.X, p.Y, false, frame);
    }

    // Puts the client area at (x, y) in the window manager's terms, and watches that it got there.
    private void MoveClientTo(int x, int y, WindowFrame frame)
    {
        var (rx, ry) = WindowPlacement.MoveRequest(x, y, Sdl.TryGetBorders(Window.Handle, out _), frame);
        Window.Position = new Point(rx, ry);
        _wantedPosition = new Point(x, y);
        _wantedSince = Stopwatch.GetElapsedTime(0).TotalSeconds;
        _positionTries = 0;
    }

    // Once the window is framed, a client area that did not land where it was asked (a frame of
    // another size than last time) is moved again: SDL now knows the frame and moves it to fit.
    private void CheckWantedPosition(double now)
    {
        if (_wantedPosition is not { } wanted) return;
        if (!_shown || !Sdl.TryGetBorders(Window.Handle, out _))
        {
            if (now - _wantedSince > POSITION_SETTLE_SECONDS) _wantedPosition = null;
            return;
        }
        if (Window.Position == wanted || _positionTries >= POSITION_RETRIES || Sdl.IsMaximized(Window.Handle))
        {
            _wantedPosition = null;
            return;
        }
        _positionTries++;
        Window.Position = wanted;
    }

    /// <summary>F11 or Alt+Enter: borderless fullscreen at the desktop's resolution, and back to the window as it was.</summary>
    internal void ToggleFullscreen()
    {
        bool toFullscreen = !_graphics.IsFullScreen;
        _graphics.HardwareModeSwitch = false;
        _graphics.IsFullScreen = toFullscreen;
        if (!toFullscreen)
        {
            _graphics.PreferredBackBufferWidth = _windowed.Width;
            _graphics.PreferredBackBufferHeight = _windowed.Height;
        }
        _graphics.ApplyChanges();
        // A maximised window comes back maximised: the window manager places it.
        if (!toFullscreen && _windowed.HasPosition && !Sdl.IsMaximized(Window.Handle)) MoveClientTo(_windowed.X, _windowed.Y, _windowed.Frame);
        SavePlacement();
    }

    private void FitBackBufferToWindow()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == b.Width && pp.BackBufferHeight == b.Height) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
    }

    /// <summary>Whether the window is fullscreen now.</summary>
    internal bool IsFullscreen => _graphics.IsFullScreen;

    private void SavePlacement()
    {
        if (_engine == null || _options.Bench || _options.StartupProbe) return;
        try { (_windowed with { Fullscreen = _graphics.IsFullScreen }).Write(_engine.Settings); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a read-only data folder keeps the old placement */ }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_graphics.IsFullScreen) RememberWindowed();
        SavePlacement();
        _engine?.NotifyQuit();
        base.OnExiting(sender, args);
    }

    private void ApplyFrameRate(int target)
    {
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        LogFrameEvent("rate " + target.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The step changes without touching the device: a device reset would also put the window
        // back to the size it had at start.
        if (target > 0)
        {
            // Before the first frame is shown MonoGame would sleep out the rest of a step between the
            // start's update and the first frame's; the steps themselves keep the target's length.
            IsFixedTimeStep = FirstFrameSeconds >= 0;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / target);
            SetVerticalSync(false);
        }
        else
        {
            // As fast as possible: no fixed step; vsync only when the game (not the benchmark) asks for no target.
            IsFixedTimeStep = false;
            SetVerticalSync(_bench == null && !VerticalSyncForcedOff);
        }
    }

    /// <summary>
    /// Whether this frame is drawn. A frame that would show the picture already shown is not
    /// drawn or presented (a still page costs its updates and one hashing pass); a window without
    /// the focus, where ambient motion holds still, also shows changes (a timer's text, a popup)
    /// at most <see cref="BACKGROUND_DRAW_RATE"/> times a second, unless something is in motion
    /// (a piece sliding, the win), which keeps its full rate so that nothing jumps.
    /// </summary>
    protected override bool BeginDraw()
    {
        _prepared = false;
        if (!base.BeginDraw()) return false;
        if (_bench != null || (_minimized && _options.ScreenshotPath == null) || FirstFrameSeconds < 0 || !_exposureWatched
            || _options.LookCheck || _shotPath != null || (_options.ScreenshotPath != null && ShotDue()) || ShotsRequested())
            return true;
        // Shown, uncovered, resized or restored: the window's pixels must be drawn again.
        if (Sdl.TakeExposed())
        {
            _presentedSignature = null;
            return true;
        }
        var engine = _engine!;
        double now = Stopwatch.GetElapsedTime(0).TotalSeconds;
        if (!engine.HasFocus && !engine.IsAnimating && now - _lastPresent < 1.0 / BACKGROUND_DRAW_RATE) return SkipFrame();
        _renderer!.Prepare(engine, CurrentPresentation());
        _prepared = true;
        if (_renderer.Signature is int signature && signature == _presentedSignature) return SkipFrame();
        return true;
    }

    private bool SkipFrame()
    {
        _prepared = false;
        FrameDone();
        return false;
    }

    protected override void Draw(GameTime gameTime)
    {
        // A minimised window shows nothing: the game keeps its (paused) frame loop but draws nothing.
        if (_minimized && _bench == null && _options.ScreenshotPath == null)
        {
            base.Draw(gameTime);
            return;
        }
        if (_bench != null) _bench.Draw();
        else
        {
            if (_prepared) _renderer!.Render();
            else _renderer!.Draw(_engine!, CurrentPresentation());
            _prepared = false;
            if (_shotPath != null) SaveRequestedShot();
            if (_options.LookCheck && _frames + 1 >= _options.AfterFrames)
            {
                var look = LookCheck.Run(this);
                Console.WriteLine($"look: {look}; {look.StillItems} items from the still-run picture");
                if (look.Faults > 0) ExitCode = 1;
                _exitAfterPresent = true;
            }
            if (_options.ShotDirectory != null) TakeRequestedShots(_options.ShotDirectory);
            // Read the back buffer before it is presented (after the swap its contents are undefined).
            if (_options.ScreenshotPath != null && ShotDue(out var midway))
            {
                Screenshot.Save(GraphicsDevice, midway ?? _options.ScreenshotPath);
                if (midway != null) File.Delete(_options.ShotSignalPath!);
                else _exitAfterPresent = true;
            }
        }
        base.Draw(gameTime);
    }

    // A test asks for a picture by a file "take-NAME"; the state text is written first and the
    // picture renamed into place last, so a test that sees NAME.png finds both whole.
    // A frame that is asked for is drawn even when nothing on it changed.
    private bool ShotsRequested()
    {
        if (_options.ShotDirectory == null) return false;
        try { return Directory.EnumerateFiles(_options.ShotDirectory, "take-*").Any(); }
        catch (IOException) { return false; }
    }

    private void TakeRequestedShots(string dir)
    {
        string[] requests;
        try { requests = Directory.GetFiles(dir, "take-*"); }
        catch (IOException) { return; }
        foreach (var request in requests)
        {
            var name = Path.GetFileName(request)["take-".Length..];
            if (name.Length == 0 || name.Contains('/')) continue;
            try
            {
                File.Delete(request);
                File.WriteAllText(Path.Combine(dir, name + ".state"), _options.StateText?.Invoke() ?? "");
                var temp = Path.Combine(dir, name + ".png.tmp");
                Screenshot.Save(GraphicsDevice, temp);
                File.Move(temp, Path.Combine(dir, name + ".png"), overwrite: true);
            }
            catch (IOException) { }
        }
    }

    // Written beside the asked-for name and moved there, so a reader never sees half a file.
    private void SaveRequestedShot()
    {
        string path = _shotPath!;
        _shotPath = null;
        try
        {
            Screenshot.Save(GraphicsDevice, path + ".part");
            File.Move(path + ".part", path, overwrite: true);
            LogFrameEvent("shot " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFrameEvent("shot failed " + e.Message);
        }
    }


    // After --after-frames frames, or once the test's signal file is there. A signal file that names
    // a file asks for a screenshot there on the way (the signal is then removed and the run goes on).
    private bool ShotDue(out string? midway)
    {
        midway = null;
        if (_options.ShotSignalPath == null) return _frames + 1 >= _options.AfterFrames;
        if (!File.Exists(_options.ShotSignalPath)) return false;
        try
        {
            var named = File.ReadAllText(_options.ShotSignalPath).Trim();
            if (named.Length > 0) midway = named;
        }
        catch (IOException) { return false; }
        return true;
    }

    private bool ShotDue() => ShotDue(out _);

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_bench == null)
        {
            _presentedSignature = _minimized ? null : _renderer!.Signature;
            _lastPresent = Stopwatch.GetElapsedTime(0).TotalSeconds;
            LogFrameEvent("frame " + (_frames + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (FirstFrameSeconds < 0)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (_options.StartupProbe) Console.WriteLine($"startup: first frame drawn {FirstFrameSeconds * 1000:0} ms after process start");
            // From here the loop keeps the target's pace, and the renderer makes its pictures.
            if (_appliedFrameRate > 0) IsFixedTimeStep = true;
            _renderer!.DeferCaches = false;
            if (_firstGlyphs != null && GlyphPrefetch.Current is { } prefetch) GlyphListSaved = prefetch.Save(_firstGlyphs);
            _firstGlyphs = null;
        }
        if (_bench != null)
        {
            _frames++;
            if (_bench.AfterFrame()) Exit();
            return;
        }
        FrameDone();
    }

    // A frame has passed, shown or not: the frame limits count it.
    private void FrameDone()
    {
        _frames++;
        if (_exitAfterPresent || QuitRequested || (_options.StartupProbe && _frames >= 1)) Exit();
        else if (_options.ExitAfterFrames > 0 && _frames >= _options.ExitAfterFrames) Exit();
    }

    // However the window ends (closed, Exit after a screenshot or a frame limit), the game hears it first.
    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _audio?.Dispose();
        _audioRecord?.Dispose();
        _frameLog?.Dispose();
        _frameLog = null;
        base.UnloadContent();
    }
}
