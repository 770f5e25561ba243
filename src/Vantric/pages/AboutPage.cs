using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine.Text;

/// <summary>The page of the version, the platform and the maker, with links to the maker's site, support and other games.</summary>
public sealed class AboutPage : Page
{
    // Reached from the settings page: a gear here would lead where the player already is.
    public AboutPage() => ShowSettingsButton = false;

    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "About";
    /// <summary>Entry point of the launches this page starts.</summary>
    public const string ENTRY_POINT = "About_Button";

    /// <summary>The trademark notice under the platform line; the star refers to the version line's.</summary>
    public const string TRADEMARK_NOTICE = "*Vantric is a trademark of Ombrell. All rights reserved.";

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    /// <summary>"Vantric* v" and the version.</summary>
    public TextLabel? Version { get; set; }
    /// <summary>The platform line and, under it, the trademark notice.</summary>
    public TextLabel? PlatformAndNotice { get; set; }

    /// <summary>The version line.</summary>
    public static string VersionText() => "Vantric* v" + Game.Version;

    /// <summary>The platform line and the notice, one under the other.</summary>
    public static string PlatformText() => "Vantric " + Game.PlatformAndVersionWithDevice + "\n" + TRADEMARK_NOTICE;

    protected override void Awake()
    {
        if (Version != null) Version.Text = VersionText();
        if (PlatformAndNotice != null) PlatformAndNotice.Text = PlatformText();
    }

    public void OnWebsite() => Game.Instance.NavigateOut(() => SettingsPage.OpenWebsite(ENTRY_POINT));
    public void OnSupport() => Game.Instance.NavigateOut(() => SettingsPage.OpenSupport(ENTRY_POINT));
    public void OnMoreGames() => Game.Instance.NavigateOut(() => Game.Instance.LaunchMoreGames(ENTRY_POINT));
}
