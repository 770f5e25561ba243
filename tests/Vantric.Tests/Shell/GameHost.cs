using Vantric.Device;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.Tests.Themes;

namespace Vantric.Tests.Shell;

/// <summary>
/// The whole game on a headless host over the shipped content, with its own data folder (kept
/// when a test passes one, so that a second start can read what the first wrote).
/// </summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(int width = 540, int height = 960, string? dataDirectory = null, string? contentRoot = null,
        IPlatformBridge? bridge = null, Action<Vantric.Engine.Engine>? beforeStart = null, GameBootstrap.Options? options = null)
    {
        Host = new HeadlessHost(new EngineOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            ContentRoot = contentRoot ?? ContentFolder.Root,
            DataDirectory = dataDirectory,
        });
        // The device answers are per thread; a test's bridge must not leak into the next test.
        DeviceUtils.SetBridge(bridge ?? new DesktopBridge(Host.Engine.Screen));
        beforeStart?.Invoke(Host.Engine);
        Game = GameBootstrap.Start(Host.Engine, (options ?? new GameBootstrap.Options()) with { MoveTaskToBack = () => MovedToBack++ });
    }

    public HeadlessHost Host { get; }
    public Vantric.Engine.Engine Engine => Host.Engine;
    public Game Game { get; }
    /// <summary>How often the game asked to be sent to the background.</summary>
    public int MovedToBack { get; private set; }

    /// <summary>
    /// The names of the effect clips played so far, in order. The music the menu starts with its
    /// intro is left out: a test of a click or an effect must not depend on when the intro ran.
    /// </summary>
    public List<string> PlayedClips() =>
        Host.Audio.Played.Select(p => p.ClipName).Where(name => !AudioClips.Music.Contains(name)).ToList();

    /// <summary>
    /// The real root menu once its intro has run, its buttons are in and its first gleam has gone
    /// by, as a player finds it before the first tap. What the intro played is forgotten, so that a
    /// test hears only the step it makes.
    /// </summary>
    public MenuPage SettledMenu()
    {
        var menu = Assert.IsType<MenuPage>(Game.PageManager!.PageStack.Last!.Value);
        double buttonsIn = MenuPage.MORE_GAMES_ANIMATION_DELAY + MenuPage.MORE_GAMES_ANIMATION_DURATION;
        double gleamed = MenuPage.GLEAM_DELAY + MenuPage.QUEUED_GLEAM_DELAY;
        Host.StepSeconds(MenuPage.INTRO_DELAY + Math.Max(buttonsIn, gleamed) + 0.1);
        Assert.True(menu.Started);
        Host.Audio.ClearPlayed();
        return menu;
    }

    public void Dispose()
    {
        Host.Dispose();
        DeviceUtils.SetBridge(new DesktopBridge(null));
    }
}

/// <summary>A platform side with fixed answers.</summary>
internal sealed class FixedBridge : IPlatformBridge
{
    public bool Tablet { get; init; }
    public long VersionCode { get; init; } = 100;
    public bool OtherAudio { get; set; }
    public List<string> Opened { get; } = new();
    /// <summary>When set, opening a page fails with this message (no browser opener, say).</summary>
    public string? OpenFailure { get; init; }

    public bool IsTablet() => Tablet;
    public long GetVersionCode() => VersionCode;
    public PlatformResult Share(string message, string url, string subject, string title) => PlatformResult.Success("shared");
    /// <summary>What the game last put on the clipboard (a paste reads it back).</summary>
    public string? Clipboard { get; set; }
    public PlatformResult SetClipboardText(string text) { Clipboard = text; return PlatformResult.Success("copied"); }
    public string? GetClipboardText() => Clipboard;
    public PlatformResult OpenStorePage(string url) => OpenUrl(url);
    public PlatformResult OpenUrl(string url)
    {
        Opened.Add(url);
        return OpenFailure == null ? PlatformResult.Success("opened") : PlatformResult.Failure(OpenFailure);
    }
    public bool IsOtherAudioPlaying() => OtherAudio;
}

/// <summary>A random source that always gives the same fraction, to reach the ends of a random range.</summary>
internal sealed class FixedRandom(double value) : Random
{
    protected override double Sample() => value;
    public override double NextDouble() => value;
}
