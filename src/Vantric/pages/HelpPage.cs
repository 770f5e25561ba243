namespace Vantric.Pages;

/// <summary>The page of how to play. It stands with its title for now; its content comes with its own work.</summary>
public sealed class HelpPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Help";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;
}
