namespace Vantric.Pages;

/// <summary>The page of the version and the makers. It stands with its title for now; its content comes with its own work.</summary>
public sealed class AboutPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "About";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;
}
