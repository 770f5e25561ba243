using Vantric.Device;
using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// The stack of pages and the top bar above them. The first page of <see cref="PageStack"/> is
/// the only one shown; going forward makes a page from its template on top and hides the one
/// beneath (kept, with its state); going back destroys the top page and fades in the one below.
/// The root of the stack is always the menu page, pushed by <see cref="Init"/>.
/// <para>The top bar (<see cref="BackButton"/>, <see cref="Title"/>, the maker's logo
/// <see cref="ORLPresents"/>, <see cref="SettingsButton"/>, <see cref="TopBackgrounds"/>) is built
/// with the scene and follows the current page's settings after every step.</para>
/// </summary>
public sealed partial class PageManager : Component
{
    /// <summary>Object and template name of the menu page, the root of the stack.</summary>
    public const string MENU_PAGE = "MenuPage";
    /// <summary>Template name of the packs page.</summary>
    public const string PACKS_PAGE = "PacksPage";
    /// <summary>Template name of a pack's level grid.</summary>
    public const string LEVELS_PAGE = "LevelsPage";
    /// <summary>Template name of the page on which a level is played.</summary>
    public const string GAME_PAGE = "GamePage";
    /// <summary>Template name of the settings page.</summary>
    public const string SETTINGS_PAGE = "SettingsPage";
    /// <summary>Template name of the about page.</summary>
    public const string ABOUT_PAGE = "AboutPage";
    /// <summary>Template name of the help page.</summary>
    public const string HELP_PAGE = "HelpPage";
    /// <summary>Template name of the debug page.</summary>
    public const string DEBUG_PAGE = "DebugPage";
    /// <summary>The puzzle maker, My Puzzles and the page that adds a shared puzzle.</summary>
    public const string MAKER_PAGE = "MakerPage", MY_PUZZLES_PAGE = "MyPuzzlesPage", ADD_PUZZLE_PAGE = "AddPuzzlePage";
    /// <summary>Template of the statistics page.</summary>
    public const string STATISTICS_PAGE = "StatisticsPage";
    /// <summary>Prefix of page template names: the page named N is made from "Pages/" + N.</summary>
    public const string PAGE_RESOURCE_PREFIX = "Pages/";
    /// <summary>Template of the busy overlay.</summary>
    public const string LOADER_RESOURCE = "UI/Loader";

    /// <summary>Seconds of the top bar's fades (back button, title, logo, settings button).</summary>
    public const float BUTTON_FADE_DURATION = 0.5f;

    /// <summary>White, fully transparent: buttons that fade in start from it.</summary>
    public static readonly Color ALPHA_WHITE = new(1f, 1f, 1f, 0f);

    private readonly Action<Page> _onNavigateFromCompleteForward;
    private readonly Action<Page> _onNavigateFromCompleteBack;
    private readonly List<Page> _popped = new();
    private Loader? _loader;

    /// <summary>Makes the manager with an empty stack.</summary>
    public PageManager()
    {
        _onNavigateFromCompleteForward = OnNavigateFromCompleteForward;
        _onNavigateFromCompleteBack = OnNavigateFromCompleteBack;
    }

    /// <summary>The navigation stack; the first element is the current page, the last the root page.</summary>
    public LinkedList<Page> PageStack { get; } = new();

    /// <summary>Top-bar back button (an image button); shown on every page but the root.</summary>
    public Image? BackButton { get; set; }

    /// <summary>Top-bar settings (gear) button; pages may hide it.</summary>
    public Image? SettingsButton { get; set; }

    /// <summary>The maker's logo, shown on the root page only; tapping it opens the about page. Fades through its alpha group.</summary>
    public RectTransform? ORLPresents { get; set; }

    /// <summary>Top-bar title; shows the current page's <see cref="Page.Title"/>.</summary>
    public TextLabel? Title { get; set; }

    /// <summary>Header backgrounds of the top bar; the root object colours them with the header colour.</summary>
    public List<Image> TopBackgrounds { get; } = new();

    /// <summary>The page on top, or null while the stack is empty.</summary>
    public Page? CurrentPage => PageStack.First?.Value;

    /// <summary>Whether the current page is the menu page.</summary>
    public bool IsOnMenuPage => CurrentPage is { } page && page.Node.Name == MENU_PAGE;

    /// <summary>The busy overlay while one is shown, else null (also after the player dismissed it).</summary>
    public Loader? ActiveLoader => _loader != null && !_loader.IsDismissed && !_loader.IsDestroyed ? _loader : null;

    /// <summary>
    /// Raised for every page view the navigation reports: page name, forward (true) or back, and
    /// the entry point. The analytics page-view event is fed from here.
    /// </summary>
    public event Action<string, bool, string>? PageViewed;

    /// <summary>
    /// Called once by the root object at start-up: pushes the menu page without a transition, sets
    /// up the top bar for it, applies the colour theme and readies the selection haptic.
    /// </summary>
    public void Init()
    {
        PushPage(MENU_PAGE);
        UpdateButtons(true, true);
        Game.Instance.UpdateColorTheme(false);
        Haptic.PrepareSelection();
    }

    #region The stack

    /// <summary>Makes a page from the template "Pages/" + <paramref name="pageResource"/> under this manager, names it so, and pushes it.</summary>
    /// <exception cref="KeyNotFoundException">No page template has that name.</exception>
    public Page PushPage(string pageResource)
    {
        ArgumentException.ThrowIfNullOrEmpty(pageResource);
        var page = Engine.Templates.Instantiate<Page>(PAGE_RESOURCE_PREFIX + pageResource, Node);
        page.Node.Name = pageResource;
        AddOnTop(page);
        return page;
    }

    /// <summary>
    /// Puts <paramref name="page"/> on top (moving it under this manager) and returns it. A page
    /// pushed this way, outside a navigation step, also hides the page it covers, so that only
    /// the top page ever shows; the navigation steps hide it themselves, after it has left.
    /// </summary>
    public Page PushPage(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var covered = CurrentPage;
        AddOnTop(page);
        if (covered != null && covered != page) covered.Node.SetActive(false);
        return page;
    }

    private void AddOnTop(Page page)
    {
        if (page.Node.Parent != Node) page.Node.SetParent(Node, worldPositionStays: false);
        page.Node.SetActive(true);
        PageStack.AddFirst(page);
    }

    /// <summary>Removes the top page, activates the one beneath (if any) and returns the removed page.</summary>
    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public Page PopPage()
    {
        var top = PageStack.First ?? throw new InvalidOperationException("The page stack is empty.");
        PageStack.RemoveFirst();
        if (PageStack.First is { } uncovered) uncovered.Value.Node.SetActive(true);
        return top.Value;
    }

    /// <summary>True when the stack holds more than one page.</summary>
    public bool CanNavigateBack() => PageStack.Count > 1;

    #endregion

    #region Navigation steps

    /// <summary>
    /// Goes forward to a new page from a template: pushes it, sets its <see cref="Page.Show"/>
    /// (before its first frame), lets the page it covers leave, updates the top bar and the
    /// colour theme. With <paramref name="animate"/> the new page fades in; without, it shows at once.
    /// </summary>
    public Page NavigateForward(string pageResource, bool show, bool animate)
    {
        var lastPage = CurrentPage;
        var page = PushPage(pageResource);
        page.Show = show;
        PlayNavigateForward(lastPage, animate);
        Game.Instance.UpdateColorTheme(false);
        return page;
    }

    /// <summary>Destroys the top page with the back transition and applies the theme; on the root page it does nothing.</summary>
    public void NavigateBack()
    {
        if (!CanNavigateBack()) return;
        PlayNavigateBack(PopPage());
        Game.Instance.UpdateColorTheme(false);
    }

    /// <summary>
    /// Returns to the nearest page of the given object name with one fade from the page on top.
    /// Nothing happens on the root page or when the current page has that name; a name that is
    /// not in the stack returns to the root page.
    /// </summary>
    public void NavigateBackToPage(string pageResource)
    {
        if (!CanNavigateBack()) return;
        _popped.Clear();
        do
        {
            if (CurrentPage!.Node.Name == pageResource) break;
            _popped.Add(PopPage());
        } while (CanNavigateBack());
        if (_popped.Count == 0) return;

        // The pages in between were uncovered on the way (their activation hooks ran); they go at once.
        for (int i = 1; i < _popped.Count; i++) _popped[i].Node.DestroyImmediate();
        var first = _popped[0];
        _popped.Clear();
        PlayNavigateBack(first);
        Game.Instance.UpdateColorTheme(false);
    }

    /// <summary>Returns to the packs page (or to the menu when none is in the stack).</summary>
    public void NavigateBackToAllPacks() => NavigateBackToPage(PACKS_PAGE);

    /// <summary>Whether a page of that object name is in the stack.</summary>
    public bool HasPage(string pageResource)
    {
        foreach (var page in PageStack) if (page.Node.Name == pageResource) return true;
        return false;
    }

    /// <summary>Returns to the menu page, the root (after a progress reset, for one).</summary>
    public void NavigateBackToMenu() => NavigateBackToPage(MENU_PAGE);

    /// <summary>The forward transition: the covered page leaves (and is then hidden), the top bar follows, the new page fades in when animated.</summary>
    public void PlayNavigateForward(Page? lastPage, bool animate)
    {
        if (lastPage != null)
        {
            lastPage.OnNavigateFromComplete += _onNavigateFromCompleteForward;
            lastPage.OnNavigateFrom(true);
        }
        UpdateButtons(true, animate);
        if (animate) CurrentPage?.OnNavigateTo(true);
    }

    /// <summary>The back transition: the removed page leaves (and is destroyed at once), the uncovered page fades in, the top bar follows.</summary>
    public void PlayNavigateBack(Page lastPage)
    {
        ArgumentNullException.ThrowIfNull(lastPage);
        lastPage.OnNavigateFromComplete += _onNavigateFromCompleteBack;
        lastPage.OnNavigateFrom(false);
        CurrentPage?.OnNavigateTo(false);
        UpdateButtons(false, true);
    }

    /// <summary>A page covered by a forward step has left: it stays in the stack, hidden.</summary>
    public void OnNavigateFromCompleteForward(Page page)
    {
        page.OnNavigateFromComplete -= _onNavigateFromCompleteForward;
        page.Node.SetActive(false);
    }

    /// <summary>A page removed by a back step has left: it is destroyed now.</summary>
    public void OnNavigateFromCompleteBack(Page page)
    {
        page.OnNavigateFromComplete -= _onNavigateFromCompleteBack;
        page.Node.DestroyImmediate();
    }

    #endregion

    #region Top bar

    /// <summary>
    /// Shows the top bar the current page asks for. Away from the root: the back button (faded in
    /// on the first step away from the root only), the title with the page's text, colour and inset
    /// (faded in when animated), no logo. On the root: the logo (faded in when coming back) and the
    /// settings button, no back button or title. A page may hide the settings button; it fades back in when animated.
    /// </summary>
    public void UpdateButtons(bool forwardNavigation, bool animate)
    {
        var page = CurrentPage;
        if (page == null) return;
        if (CanNavigateBack())
        {
            if (BackButton != null)
            {
                BackButton.Node.SetActive(true);
                if (PageStack.Count == 2 && forwardNavigation && animate) FadeIn(BackButton);
            }
            if (Title != null)
            {
                Title.Node.SetActive(true);
                Title.Text = page.Title;
                Title.Color = page.TitleColor;
                var rect = Title.Node.GetComponent<RectTransform>();
                if (rect != null) rect.SizeDelta = new System.Numerics.Vector2(-2f * page.TitlePadding, 0f);
                if (animate)
                {
                    Engine.Tweens.Kill(Title);
                    Title.Alpha = 0f;
                    Title.TweenAlpha(1f, BUTTON_FADE_DURATION).SetEase(Ease.OutQuad);
                    PauseTweensForFrame(Title);
                }
            }
            ORLPresents?.Node.SetActive(false);
            if (!page.ShowSettingsButton) SettingsButton?.Node.SetActive(false);
        }
        else
        {
            BackButton?.Node.SetActive(false);
            Title?.Node.SetActive(false);
            SettingsButton?.Node.SetActive(true);
            if (ORLPresents != null)
            {
                ORLPresents.Node.SetActive(true);
                if (!forwardNavigation)
                {
                    var group = ORLPresents.Node.GetComponent<AlphaGroup>() ?? ORLPresents.Node.AddComponent<AlphaGroup>();
                    Engine.Tweens.Kill(group);
                    group.Alpha = 0f;
                    group.TweenAlpha(1f, BUTTON_FADE_DURATION).SetEase(Ease.OutQuad);
                    PauseTweensForFrame(group);
                }
            }
        }
        if (page.ShowSettingsButton && SettingsButton != null && !SettingsButton.Node.ActiveSelf)
        {
            SettingsButton.Node.SetActive(true);
            if (animate) FadeIn(SettingsButton);
        }
    }

    private void FadeIn(Image button)
    {
        Engine.Tweens.Kill(button);
        button.Color = ALPHA_WHITE;
        button.TweenAlpha(1f, BUTTON_FADE_DURATION).SetEase(Ease.OutQuad);
        PauseTweensForFrame(button);
    }

    /// <summary>The top bar's back button.</summary>
    public void OnBackButton() => OnBackButton("MainUI_Back");

    /// <summary>
    /// Goes back a page, reports the page view of the page now shown (backward, with
    /// <paramref name="entryPoint"/>) and plays the back effect. On the root page nothing happens:
    /// no page view and no sound. The device's back key arrives here as "System_Back".
    /// </summary>
    public void OnBackButton(string entryPoint)
    {
        if (!CanNavigateBack()) return;
        NavigateBack();
        ReportPageView(CurrentPage!.PageName, false, entryPoint);
        Game.Instance.PlayBackEffect();
    }

    /// <summary>The maker's logo: opens the about page.</summary>
    public void OnORLPresentsButton()
    {
        NavigateForward(ABOUT_PAGE, true, true);
        ReportPageView("About", true, "MainUI_ORLPresents");
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>The gear: opens the settings page.</summary>
    public void OnSettingsButton()
    {
        NavigateForward(SETTINGS_PAGE, true, true);
        ReportPageView("Settings", true, "MainUI_Settings");
        Game.Instance.PlayForwardEffect();
    }

    #endregion

    #region Loader and frame pauses

    /// <summary>Shows the busy overlay over everything (at the top of the scene) unless one is already shown.</summary>
    public void ShowLoader()
    {
        if (ActiveLoader != null) return;
        _loader = Engine.Templates.Instantiate<Loader>(LOADER_RESOURCE);
    }

    /// <summary>Removes the busy overlay, if one is shown.</summary>
    public void HideLoader()
    {
        ActiveLoader?.Dismiss();
        _loader = null;
    }

    /// <summary>
    /// Holds every tween now running on <paramref name="target"/> for one frame, so that a fade
    /// started while a page is built starts moving on the next frame rather than jumping over the long one.
    /// </summary>
    public void PauseTweensForFrame(object target) => Engine.Tweens.PauseForFrame(target);

    #endregion

    /// <summary>Reports a page view (see <see cref="PageViewed"/>).</summary>
    public void ReportPageView(string pageName, bool forward, string entryPoint) => PageViewed?.Invoke(pageName, forward, entryPoint);
}
