namespace Vantric.Pages;

/// <summary>The page of the developer switches. It stands with its title for now; its content comes with its own work.</summary>
public sealed class DebugPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Debug";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;
}
