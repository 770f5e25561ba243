using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.UI;

/// <summary>
/// The stack of pages; the first page is the one shown. This is the part the root object relies
/// on (the current page, going back, the header backgrounds). The page templates, the menu page
/// that <see cref="Init"/> will push and the transitions come with the pages themselves.
/// </summary>
public sealed class PageManager : Component
{
    /// <summary>Object name of the menu page, the root of the stack.</summary>
    public const string MENU_PAGE = "MenuPage";

    /// <summary>The navigation stack; the first element is the current page, the last the root page.</summary>
    public LinkedList<Page> PageStack { get; } = new();

    /// <summary>Header backgrounds of the top bar; the root object colours them with the header colour.</summary>
    public List<Image> TopBackgrounds { get; } = new();

    /// <summary>The page on top, or null while the stack is empty.</summary>
    public Page? CurrentPage => PageStack.First?.Value;

    /// <summary>Whether the current page is the menu page.</summary>
    public bool IsOnMenuPage => CurrentPage is { } page && page.Node.Name == MENU_PAGE;

    /// <summary>Called once by the root object at start-up. No page template exists yet, so the stack stays empty.</summary>
    public void Init() { }

    /// <summary>Puts <paramref name="page"/> on top (under this manager's node) and returns it.</summary>
    public Page PushPage(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page.Node.Parent != Node) page.Node.SetParent(Node, worldPositionStays: false);
        if (PageStack.First is { } covered) covered.Value.Node.SetActive(false);
        PageStack.AddFirst(page);
        page.Node.SetActive(true);
        return page;
    }

    /// <summary>Removes the top page, shows the one beneath and returns the removed page.</summary>
    public Page PopPage()
    {
        var top = PageStack.First ?? throw new InvalidOperationException("The page stack is empty.");
        PageStack.RemoveFirst();
        if (PageStack.First is { } uncovered) uncovered.Value.Node.SetActive(true);
        return top.Value;
    }

    /// <summary>True when the stack holds more than one page.</summary>
    public bool CanNavigateBack() => PageStack.Count > 1;

    /// <summary>Pops and destroys the top page when there is one to go back to, then re-applies the colour theme.</summary>
    public void NavigateBack()
    {
        if (!CanNavigateBack()) return;
        PopPage().Node.Destroy();
        Game.Instance.UpdateColorTheme(false);
    }

    /// <summary>Pops and destroys every page above the root page (after a progress reset).</summary>
    public void NavigateBackToMenu()
    {
        if (!CanNavigateBack()) return;
        while (CanNavigateBack()) PopPage().Node.Destroy();
        Game.Instance.UpdateColorTheme(false);
    }

    /// <summary>The top bar's back button.</summary>
    public void OnBackButton() => OnBackButton("MainUI_Back");

    /// <summary>Goes back with the back effect; on the root page it does nothing (no sound either).</summary>
    public void OnBackButton(string entryPoint)
    {
        if (!CanNavigateBack()) return;
        NavigateBack();
        Game.Instance.PlayBackEffect();
    }
}
