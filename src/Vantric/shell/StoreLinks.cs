using System.Text.Json;
using Vantric.Platform;
using Vantric.View;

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

    /// <summary>The store app's pages and the web pages that stand for them on the desktop.</summary>
    public StorePages StorePages => new(PlayStoreApp, ProductWebsite, PlayStoreDeveloper, MakerGamesPage);

    /// <summary>The configuration file under the content folder.</summary>
    public const string RESOURCE = "Config/Links.json";

    /// <summary>The error of a missing or broken file.</summary>
    public const string BROKEN_CONFIG_MESSAGE = "The links configuration is missing or broken.";

    /// <summary>Reads the file's text strictly: every address given as text, no unknown fields.</summary>
    /// <exception cref="InvalidOperationException"><see cref="BROKEN_CONFIG_MESSAGE"/>, with what is wrong as the inner exception.</exception>
    public static StoreLinks Load(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new InvalidOperationException(BROKEN_CONFIG_MESSAGE);
        try
        {
            using var document = JsonDocument.Parse(json, JsonFields.DOCUMENT_OPTIONS);
            var root = new JsonFields(document.RootElement, "Links configuration");
            var f = root.Section(nameof(StoreLinks));
            string Text(string name) => f.String(name) is { Length: > 0 } text ? text : throw new FormatException($"{f.Context}: field '{name}' must be a non-empty text.");
            var links = new StoreLinks
            {
                PlayStoreApp = Text(nameof(PlayStoreApp)),
                PlayStoreDeveloper = Text(nameof(PlayStoreDeveloper)),
                AppStorePage = Text(nameof(AppStorePage)),
                AppStoreReview = Text(nameof(AppStoreReview)),
                AppStoreDeveloper = Text(nameof(AppStoreDeveloper)),
                ProductWebsite = Text(nameof(ProductWebsite)),
                MakerGamesPage = Text(nameof(MakerGamesPage)),
                MakerWebsite = Text(nameof(MakerWebsite)),
                PrivacyPolicy = Text(nameof(PrivacyPolicy)),
                SupportMail = Text(nameof(SupportMail)),
            };
            f.RejectUnread();
            root.RejectUnread();
            return links;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidOperationException(BROKEN_CONFIG_MESSAGE, e);
        }
    }
}
