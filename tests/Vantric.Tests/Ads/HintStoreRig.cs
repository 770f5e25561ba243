using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Platform.Video;
using Vantric.Popups;
using Vantric.Tests.Pages.GamePageTests;

namespace Vantric.Tests.Ads;

/// <summary>
/// An Intro level on the game page of the whole headless game, the desktop video service loading
/// its video a known time after start-up and playing a short film, and taps where a player's
/// finger would go.
/// </summary>
internal sealed class HintStoreRig : IDisposable
{
    public const float LOAD_SECONDS = 3f;
    public const float FILM_SECONDS = 2f;

    public HintStoreRig(VideoServiceMode mode = VideoServiceMode.Normal, int hints = 0, int level = 0)
    {
        Fixture = new GamePageFixture(options: new GameBootstrap.Options { VideoMode = mode, VideoTiming = (LOAD_SECONDS, FILM_SECONDS) });
        Page = Fixture.Open("Intro", level, enablePreLevelDialog: false);
        Fixture.Game.HintManager.Hints = hints;
        Page.UpdateHintCount();
    }

    public GamePageFixture Fixture { get; }
    public GamePage Page { get; }
    public Vantric.Engine.Hosting.HeadlessHost Host => Fixture.Host;
    public PopupManager Popups => Fixture.Game.PopupManager!;
    public LocalVideoService Video => (LocalVideoService)Fixture.Game.VideoSdk!;
    public Vantric.Ads.AdManager Ads => Fixture.Game.AdManager;

    /// <summary>The store on top of the popups.</summary>
    public PopupContentHintStore Store => Assert.IsType<PopupContentHintStore>(Popups.TopPopup?.Content);

    /// <summary>The title of the notification on top, or null.</summary>
    public string? NotificationTitle => (Popups.TopPopup?.Content as PopupContentNotification)?.Title?.Text;

    /// <summary>The page's hint button pressed with the mouse where it is drawn.</summary>
    public void PressHintButton()
    {
        // At its middle, where the keyboard aims too: the count beside it (the balance button) must not cover it.
        Tap(Page.HintButton);
    }

    /// <summary>A finger tap on the centre of an interface element.</summary>
    public void Tap(Component element)
    {
        var r = RectTransform.Of(element.Node).GetWorldRect();
        var s = Host.Engine.Screen;
        var centre = new Vector2(r.X + r.Width / 2 + s.Width / 2f, r.Y + r.Height / 2 + s.Height / 2f);
        Host.Tap(0, centre);
        Host.Step();
    }

    public void WaitForVideo()
    {
        Host.StepUntil(() => Ads.HasRewardedVideo(), maxFrames: 600);
        Assert.True(Ads.HasRewardedVideo(), "no video loaded");
        Host.Step();
    }

    public void Dispose() => Fixture.Dispose();
}
