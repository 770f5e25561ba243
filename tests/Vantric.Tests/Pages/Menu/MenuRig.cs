using Vantric.Content;
using Vantric.Engine;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Vantric.View;

namespace Vantric.Tests.Pages.Menu;

/// <summary>A level page that only records what it was asked to show, standing in for the game page.</summary>
internal sealed class RecordingLevelPage : Page, ILevelPage
{
    public int Loads { get; private set; }
    public void LoadCurrentLevel() => Loads++;
}

/// <summary>
/// The whole game on the headless host with the real menu, packs and levels pages; levels open
/// on a recording page, so that the tests see where navigation lands.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig(Action<Game>? progress = null, int width = 540, int height = 960)
    {
        Run = new GameHost(width, height, beforeStart: engine => engine.Templates.Register(PageManager.PAGE_RESOURCE_PREFIX + PageManager.GAME_PAGE,
            p => PageTemplates.BuildPage<RecordingLevelPage>(p, PageManager.GAME_PAGE, "")));
        progress?.Invoke(Run.Game);
        // Past the splash, the intro and the buttons' fades.
        Run.Host.StepSeconds(1.0);
    }

    public GameHost Run { get; }
    public Game Game => Run.Game;
    public PageManager Pages => Game.PageManager!;
    public PackManager Packs => Game.PackManager;
    public DailyPack Daily => Packs.DailyPack!;
    public MenuPage Menu => (MenuPage)Pages.PageStack.Last!.Value;
    public Page Current => Pages.CurrentPage!;

    /// <summary>The object names of the stack from the root to the top.</summary>
    public string[] Stack() => Pages.PageStack.Reverse().Select(p => p.Node.Name).ToArray();

    public void Step(double seconds = 0.6) => Run.Host.StepSeconds(seconds);

    public Popup TopPopup => Game.PopupManager!.TopPopup ?? throw new InvalidOperationException("No popup is open.");

    /// <summary>Marks the first <paramref name="count"/> levels of a pack solved (by level index).</summary>
    public static void Solve(Pack pack, int count) => Solve(pack, Enumerable.Range(0, count));

    public static void Solve(Pack pack, IEnumerable<int> levels)
    {
        foreach (int i in levels) pack.SetLevelComplete(i, 1000);
    }

    /// <summary>The names of the buttons on which a gleam band appears within <paramref name="seconds"/>.</summary>
    public List<string> GleamingWithin(double seconds, params (string Name, GleamableButton? Button)[] buttons)
    {
        var seen = new List<string>();
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            foreach (var (name, button) in buttons)
                if (button?.Gleamable?.IsGleaming == true && !seen.Contains(name)) seen.Add(name);
            Run.Host.Step();
        }
        return seen;
    }

    public void Dispose() => Run.Dispose();
}
