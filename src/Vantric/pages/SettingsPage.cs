namespace Vantric.Pages;

/// <summary>The page of the player's switches and the links. It stands with its title for now; its content comes with its own work.</summary>
public sealed class SettingsPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Settings";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    /// <summary>The gear does not lead to the page it is on.</summary>
    public SettingsPage() => ShowSettingsButton = false;
}
