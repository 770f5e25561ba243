using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Popups;

/// <summary>
/// The whole game on a headless host, with taps on popup elements where a player would put a finger.
/// The real menu is the root page; the rig lets its intro (music and the first gleam) run out so that
/// a test sees only what it did itself.
/// </summary>
internal sealed class PopupRig : IDisposable
{
    private readonly int _playedBefore;

    public PopupRig(int width = 540, int height = 960, Action<Vantric.Engine.Engine>? beforeStart = null, Vantric.Platform.IPlatformBridge? bridge = null)
    {
        Run = new GameHost(width, height, bridge: bridge, beforeStart: beforeStart);
        Run.Host.Step();
        Menu = Assert.IsType<MenuPage>(Run.Game.PageManager!.CurrentPage);
        var tweens = Run.Engine.Tweens;
        Run.Host.StepUntil(() => Menu.Started && !tweens.IsTweening(Menu)
            && !tweens.IsTweening(Menu.PlayButton?.Gleam!) && !tweens.IsTweening(Menu.DailyPuzzleButton?.Gleam!));
        Assert.True(Menu.Started);
        Assert.False(tweens.IsTweening(Menu));
        _playedBefore = Run.Host.Audio.Played.Count;
    }

    public GameHost Run { get; }
    public PopupManager Popups => Run.Game.PopupManager!;
    /// <summary>The root page, its intro over.</summary>
    public MenuPage Menu { get; }

    /// <summary>The sound effects played since the intro, in order; music is left out.</summary>
    public List<string> EffectClips() =>
        Run.Host.Audio.Played.Skip(_playedBefore).Select(p => p.ClipName).Where(AudioClips.Effects.Contains).ToList();

    /// <summary>The screen point (pixels, origin bottom-left) at the centre of an interface element.</summary>
    public Vector2 ScreenCentre(Component element)
    {
        var r = RectTransform.Of(element.Node).GetWorldRect();
        var s = Run.Engine.Screen;
        return new Vector2(r.X + r.Width / 2 + s.Width / 2f, r.Y + r.Height / 2 + s.Height / 2f);
    }

    /// <summary>A finger tap on the element's centre.</summary>
    public void Tap(Component element) => Run.Host.Tap(0, ScreenCentre(element));

    /// <summary>A finger tap near the screen's top-left corner, on the dimmer and away from any panel.</summary>
    public void TapOutside() => Run.Host.Tap(0, new Vector2(8, Run.Engine.Screen.Height - 8));

    /// <summary>Presses the back key and runs the frame that sees it.</summary>
    public void Back()
    {
        Run.Host.PressBack();
        Run.Host.Step();
    }

    /// <summary>Pushes a plain page over the current one.</summary>
    public Page PushPage(string name) => Run.Game.PageManager!.PushPage(new Node(name).AddComponent<Page>());

    public void Dispose() => Run.Dispose();
}
