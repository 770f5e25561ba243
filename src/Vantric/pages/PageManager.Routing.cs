using Vantric.Shell;

namespace Vantric.Pages;

// The routes the rest of the game takes to the packs list, a pack's level grid and a level.
public sealed partial class PageManager
{
    /// <summary>Appended to an entry point when the navigation continues on its own ("Packs_Button_Autonavigate").</summary>
    public const string AUTONAVIGATE_SUFFIX = "_Autonavigate";

    /// <summary>Opens the packs page; a given entry point is reported with the page view.</summary>
    public void NavigateToAllPacks(string? entryPoint, bool animate)
    {
        NavigateForward(PACKS_PAGE, true, animate);
        if (entryPoint != null) ReportPageView("Packs", true, entryPoint);
    }

    /// <summary>Makes the catalogue pack at <paramref name="index"/> current and opens it (see <see cref="AutoNavigate"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No pack has that index.</exception>
    public void NavigateToPack(int index, string? entryPoint, bool animate)
    {
        var packs = Game.Instance.PackManager;
        if (index < 0 || index >= packs.Packs.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The catalogue has packs 0 to {packs.Packs.Count - 1}.");
        packs.SetCurrentPack(index);
        OpenCurrentPack(entryPoint, animate);
    }

    /// <summary>Makes the catalogue pack with that resource id current and opens it (see <see cref="AutoNavigate"/>).</summary>
    /// <exception cref="ArgumentException">No pack has that resource id; nothing changes.</exception>
    public void NavigateToPack(string resourceID, string? entryPoint, bool animate)
    {
        var packs = Game.Instance.PackManager;
        var pack = packs.GetPackByID(resourceID) ?? throw new ArgumentException($"No pack has the resource id \"{resourceID}\".", nameof(resourceID));
        packs.SetCurrentPack(pack);
        OpenCurrentPack(entryPoint, animate);
    }

    // The level grid of the current pack, then on to its first level when none is complete yet.
    private void OpenCurrentPack(string? entryPoint, bool animate)
    {
        NavigateForward(LEVELS_PAGE, true, animate);
        if (entryPoint != null)
        {
            ReportPageView("Levels", true, entryPoint);
            if (!entryPoint.EndsWith(AUTONAVIGATE_SUFFIX, StringComparison.Ordinal)) entryPoint += AUTONAVIGATE_SUFFIX;
        }
        AutoNavigate(entryPoint);
    }

    /// <summary>
    /// A pack that has no completed level opens straight on its first level (reporting the game
    /// page view with a given entry point); with at least one completed level the player stays on the level grid.
    /// </summary>
    public void AutoNavigate(string? entryPoint)
    {
        var pack = Game.Instance.PackManager.CurrentPack ?? throw new InvalidOperationException("No pack is current.");
        if (pack.CompletedCount > 0) return;
        if (entryPoint != null) ReportPageView("Game", true, entryPoint);
        NavigateToLevel(0, true);
    }

    /// <summary>
    /// Takes a new player into the first pack: the packs page (when <paramref name="pushPacksOnStack"/>)
    /// and the first pack's level grid are pushed without animation, so the player sees the level
    /// (or the grid) at once with the rest beneath it in the stack. Page views carry
    /// <paramref name="entryPoint"/> + "_Autonavigate".
    /// </summary>
    public void AutonavigateIntro(bool pushPacksOnStack, string entryPoint)
    {
        string auto = entryPoint + AUTONAVIGATE_SUFFIX;
        if (pushPacksOnStack) NavigateToAllPacks(auto, false);
        NavigateToPack(0, auto, false);
    }

    /// <summary>
    /// Makes level <paramref name="index"/> of the current pack current and shows it: on the game
    /// page when it is current (reloaded in place, the stack depth unchanged), else on a new game
    /// page. In a pack with pre-level screens, <paramref name="enablePreLevelDialog"/> lets a level
    /// with a name open on its pre-level screen (<see cref="Page.Show"/> false).
    /// </summary>
    public void NavigateToLevel(int index, bool enablePreLevelDialog)
    {
        var packs = Game.Instance.PackManager;
        packs.SetCurrentLevel(index);
        bool show = true;
        if (packs.CurrentPack!.PreLevelPopup && enablePreLevelDialog) show = string.IsNullOrEmpty(packs.CurrentLevel!.Name);
        if (CurrentPage is ILevelPage levelPage)
        {
            CurrentPage.Show = show;
            levelPage.LoadCurrentLevel();
            return;
        }
        NavigateForward(GAME_PAGE, show, true);
    }
}
