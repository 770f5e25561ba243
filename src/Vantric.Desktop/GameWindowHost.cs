using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vantric.Desktop;

using Vantric.Engine;

/// <summary>The MonoGame game object: window, device, loop.</summary>
internal sealed class GameWindowHost : Game
{
    private readonly DesktopHostOptions _options;
    private readonly Action<Engine> _start;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Engine? _engine;
    private double _lastRealTime;
    private int _frames;
    private int _appliedFrameRate = -1;

    public int ExitCode { get; private set; }

    public GameWindowHost(DesktopHostOptions options, Action<Engine> start)
    {
        _options = options;
        _start = start;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            IsFullScreen = options.Fullscreen,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
    }

    protected override void Initialize()
    {
        base.Initialize();
        var pp = GraphicsDevice.PresentationParameters;
        _engine = new Engine(new EngineOptions
        {
            ScreenWidth = pp.BackBufferWidth,
            ScreenHeight = pp.BackBufferHeight,
            ContentRoot = _options.ContentRoot,
            DataDirectory = _options.DataDirectory,
        });
        _start(_engine);
    }

    protected override void Update(GameTime gameTime)
    {
        var engine = _engine!;
        ApplyFrameRate(engine.TargetFrameRate);
        double now = _clock.Elapsed.TotalSeconds;
        float real = (float)(now - _lastRealTime);
        _lastRealTime = now;
        float dt = IsFixedTimeStep ? (float)TargetElapsedTime.TotalSeconds : real;
        engine.Step(dt, real);
        base.Update(gameTime);
    }

    private void ApplyFrameRate(int target)
    {
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        if (target > 0)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / target);
            _graphics.SynchronizeWithVerticalRetrace = false;
        }
        else
        {
            IsFixedTimeStep = false;
            _graphics.SynchronizeWithVerticalRetrace = true;
        }
        _graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
        base.Draw(gameTime);
        _frames++;
        if (_options.ScreenshotPath != null && _frames >= _options.AfterFrames)
        {
            Screenshot.Save(GraphicsDevice, _options.ScreenshotPath);
            Exit();
        }
        else if (_options.ExitAfterFrames > 0 && _frames >= _options.ExitAfterFrames) Exit();
    }
}
