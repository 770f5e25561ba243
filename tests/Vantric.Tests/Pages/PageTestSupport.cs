using Vantric.Content;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Pages;

/// <summary>
/// Stands in for the game page in routing tests: a page registered as "Pages/GamePage" that
/// counts how often the level was (re)loaded on it and what it was asked to show.
/// </summary>
internal sealed class StandInGamePage : Page, ILevelPage
{
    public int Loads { get; private set; }
    public List<(int Level, bool Show)> Loaded { get; } = [];

    public override string PageName => "Game";

    public void LoadCurrentLevel()
    {
        Loads++;
        Loaded.Add((Vantric.Shell.Game.Instance.PackManager.CurrentLevel!.Index, Show));
    }

    protected override void Start() => LoadCurrentLevel();
}

/// <summary>A page that writes down the navigation hooks it receives, into a log shared by all of them.</summary>
internal sealed class RecordingPage : Page
{
    public static readonly System.Threading.ThreadLocal<List<string>> Log = new(() => []);

    private string Name => Node.Name;

    public override void OnActivated() { base.OnActivated(); Log.Value!.Add(Name + " activated"); }
    public override void OnNavigateTo(bool forward) { base.OnNavigateTo(forward); Log.Value!.Add(Name + " to " + (forward ? "forward" : "back")); }
    public override void OnNavigateFrom(bool forward) { Log.Value!.Add(Name + " from " + (forward ? "forward" : "back")); base.OnNavigateFrom(forward); }
}

/// <summary>The game on a headless host with the stand-in game page and a record of the page views.</summary>
internal sealed class PagesHost : IDisposable
{
    public PagesHost(int width = 540, int height = 960, params string[] recordingPages)
    {
        RecordingPage.Log.Value!.Clear();
        Run = new GameHost(width, height, beforeStart: engine =>
        {
            PageTemplates.RegisterPage(engine.Templates, PageManager.GAME_PAGE,
                p => PageTemplates.BuildPage<StandInGamePage>(p, PageManager.GAME_PAGE, ""));
            foreach (var name in recordingPages)
                PageTemplates.RegisterPage(engine.Templates, name, p => PageTemplates.BuildPage<RecordingPage>(p, name, name));
        });
        Pages.PageViewed += (page, forward, entry) => Views.Add((page, forward, entry));
    }

    public GameHost Run { get; }
    public PageManager Pages => Run.Game.PageManager!;
    public PackManager Packs => Run.Game.PackManager;
    public List<(string Page, bool Forward, string EntryPoint)> Views { get; } = [];

    /// <summary>Seconds after the first frame by which the menu's intro, its first pointer gleam and that button's pulse are over.</summary>
    public const double MENU_SETTLE_SECONDS = MenuPage.INTRO_DELAY + MenuPage.GLEAM_DELAY + MenuPage.QUEUED_GLEAM_DELAY + 2.0;

    /// <summary>
    /// Runs the first frame, checks the menu reported its own start-up view, then lets the intro play
    /// out and takes that view off the record, so a test sees only the navigation it makes itself.
    /// </summary>
    public void Boot()
    {
        Run.Host.Step();
        Assert.Equal([("Menu", true, "Boot")], Views);
        SettleMenu(Run);
        Assert.Single(Views);
        Views.Clear();
    }

    /// <summary>Steps past the menu's intro and the gleam and pulse it starts on the button it points at.</summary>
    public static void SettleMenu(GameHost run) => run.Host.StepSeconds(MENU_SETTLE_SECONDS);

    /// <summary>The object names of the stack, top first.</summary>
    public string[] Stack() => Pages.PageStack.Select(p => p.Node.Name).ToArray();

    public static float Alpha(Page page) => page.UI!.GetComponent<AlphaGroup>()!.Alpha;

    public bool IsFading(Page page) => Run.Engine.Tweens.IsTweening(page.UI!.GetComponent<AlphaGroup>()!);

    /// <summary>Marks the first <paramref name="count"/> levels of the pack at <paramref name="index"/> complete.</summary>
    public void Complete(int index, int count) =>
        Packs.Packs[index].LoadPackProgressData(Vantric.Tests.Progress.ProgressTesting.Completed(Packs.Packs[index].ResourceID, count));

    public void Dispose() => Run.Dispose();
}
