namespace Vantric.Shell;

/// <summary>
/// The addresses the game opens outside itself: the app's store pages, the maker's pages and the
/// product site. They are configuration; the desktop bridge only lets absolute web addresses out.
/// </summary>
public sealed record StoreLinks
{
    /// <summary>The app's page in the Android store (also where Android players write a review).</summary>
    public string PlayStoreApp { get; init; } = "market://details?id=com.ombrell.vantric";
    /// <summary>The maker's developer page in the Android store.</summary>
    public string PlayStoreDeveloper { get; init; } = "market://dev?id=Ombrell";
    /// <summary>The app's page in the iPhone store; a campaign text is appended for tracking.</summary>
    public string AppStorePage { get; init; } = "https://apps.apple.com/app/vantric/id0000000000?ct=";
    /// <summary>The iPhone store's write-a-review address.</summary>
    public string AppStoreReview { get; init; } = "https://apps.apple.com/app/vantric/id0000000000?action=write-review";
    /// <summary>The maker's page in the iPhone store.</summary>
    public string AppStoreDeveloper { get; init; } = "https://apps.apple.com/developer/ombrell/id0000000000";
    /// <summary>The product's web site, opened where no store applies.</summary>
    public string ProductWebsite { get; init; } = "https://www.vantric.example/";
    /// <summary>The maker's games page, opened where no store applies.</summary>
    public string MakerGamesPage { get; init; } = "https://www.ombrell.example/games";
    /// <summary>The maker's web site (settings and about pages).</summary>
    public string MakerWebsite { get; init; } = "https://www.ombrell.example/";
    /// <summary>The privacy policy.</summary>
    public string PrivacyPolicy { get; init; } = "https://www.ombrell.example/privacy";
    /// <summary>The support mailbox, without "mailto:".</summary>
    public string SupportMail { get; init; } = "support@ombrell.example";
}
