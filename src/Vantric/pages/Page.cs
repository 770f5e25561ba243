using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// Base of every full-screen page. The page manager creates a page from its template, calls the
/// navigation hooks below as the player moves between pages, and reads the per-page settings of
/// the top bar (<see cref="Title"/>, <see cref="TitleColor"/>, <see cref="TitlePadding"/>,
/// <see cref="ShowSettingsButton"/>).
/// <para>Overridable members, in slot order: <see cref="PageName"/>, <see cref="ColorTheme"/>,
/// <see cref="OnActivated"/>, <see cref="Layout"/>, <see cref="OnCloudData"/>,
/// <see cref="CompleteNavigateFrom"/>, <see cref="OnNavigateTo"/>, <see cref="OnNavigateFrom"/>.
/// A page that overrides the last two (or <see cref="CompleteNavigateFrom"/>) must still end in the
/// base, which fires <see cref="OnNavigateFromComplete"/>: without it the page is never hidden or destroyed.
/// <see cref="OnActivated"/> is called from the page's activation; a page with its own
/// <c>OnEnable</c> must call the base one. Deactivation hooks go in <c>OnDisable</c>.</para>
/// </summary>
public class Page : Component
{
    /// <summary>Seconds of a page's fade-in.</summary>
    public const float FADE_IN_DURATION = 0.5f;

    /// <summary>Root of the page's visible content; its alpha group carries the fade-in. Set by the template.</summary>
    public Node? UI { get; set; }

    /// <summary>
    /// Set by the page manager right after the page is made, before its first frame; the game page
    /// reads it to decide whether to show its pre-level screen.
    /// </summary>
    public bool Show { get; set; } = true;

    /// <summary>Whether several fingers count while this page is active.</summary>
    public bool MultiTouch { get; set; }

    /// <summary>The text of the top-bar title while this page is current.</summary>
    public string Title { get; set; } = "";

    /// <summary>The colour of the top-bar title while this page is current.</summary>
    public Color TitleColor { get; set; } = Color.White;

    /// <summary>Horizontal inset of the top-bar title on each side, in interface units.</summary>
    public float TitlePadding { get; set; } = 60f;

    /// <summary>Whether the top bar shows its settings button while this page is current.</summary>
    public bool ShowSettingsButton { get; set; } = true;

    /// <summary>Fired with this page once it has finished leaving; the page manager then hides or destroys it.</summary>
    public event Action<Page>? OnNavigateFromComplete;

    /// <summary>Name used in analytics page views.</summary>
    public virtual string PageName => "Unnamed";

    /// <summary>The theme the background takes while this page is current: the interface theme unless a page has its own.</summary>
    public virtual ColorTheme? ColorTheme => Game.Instance.GameConfig?.UIColors;

    /// <summary>Runs whenever the page becomes active: when it is made and whenever it is uncovered.</summary>
    public virtual void OnActivated() => Engine.Input.MultiTouchEnabled = MultiTouch;

    /// <summary>Rebuilds the page's content (a new day, new cloud data).</summary>
    public virtual void Layout() { }

    /// <summary>New cloud data arrived; the page lays itself out again.</summary>
    public virtual void OnCloudData() => Layout();

    /// <summary>The page has finished leaving: tells whoever listens (the page manager).</summary>
    public virtual void CompleteNavigateFrom() => OnNavigateFromComplete?.Invoke(this);

    /// <summary>The page becomes current: its content fades in from nothing over half a second, starting a frame late.</summary>
    public virtual void OnNavigateTo(bool forwardNavigation)
    {
        var group = UI?.GetComponent<AlphaGroup>();
        if (group == null) return;
        group.Alpha = 0f;
        Engine.Tweens.Kill(group);
        group.TweenAlpha(1f, FADE_IN_DURATION).SetEase(Ease.OutQuad);
        PauseTweensForFrame(group);
    }

    /// <summary>The page stops being current. The base has no leave animation: it completes at once.</summary>
    public virtual void OnNavigateFrom(bool forwardNavigation) => CompleteNavigateFrom();

    /// <summary>
    /// Holds every tween now running on <paramref name="target"/> for one frame, so that a tween
    /// started in the (long) frame in which a page is built starts moving on the next one. Tweens
    /// started afterwards are not held; nothing stays paused if the page goes away meanwhile.
    /// </summary>
    public void PauseTweensForFrame(object target) => Engine.Tweens.PauseForFrame(target);

    protected override void OnEnable() => OnActivated();
}
