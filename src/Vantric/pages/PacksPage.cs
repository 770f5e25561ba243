namespace Vantric.Pages;

/// <summary>The page of the list of packs, grouped by bundle. It stands with its title for now; its content comes with its own work.</summary>
public sealed class PacksPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Packs";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;
}
