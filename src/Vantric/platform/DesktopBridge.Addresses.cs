namespace Vantric.Platform;


// Which addresses may leave the game. An address is handed to another program, so it must never be
// able to become an option, a file or a script: only absolute web and mail addresses pass.
public sealed partial class DesktopBridge
{
    /// <summary>Longest address accepted; longer ones are not links a configuration would hold.</summary>
    public const int MAX_ADDRESS_LENGTH = 2048;

    /// <summary>
    /// Accepts an absolute http or https address with a host, or a mailto address with a recipient,
    /// and gives its normalised, escaped form (the only form passed on). Anything else — file:,
    /// javascript:, relative paths, text starting with '-', spaces or control characters — is refused.
    /// </summary>
    public static bool TryAcceptAddress(string? address, out string accepted)
    {
        accepted = "";
        if (string.IsNullOrEmpty(address) || address.Length > MAX_ADDRESS_LENGTH) return false;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;

        // The scheme must be written out at the start: Uri also turns "/path" into a file address.
        if (!address.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        bool ok = uri.Scheme switch
        {
            "http" or "https" => uri.Host.Length > 0 && address.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase),
            "mailto" => address.Length > "mailto:".Length && address["mailto:".Length] != '?',
            _ => false,
        };
        if (!ok) return false;
        accepted = uri.AbsoluteUri;
        return accepted.Length > 0 && accepted[0] != '-';
    }

    /// <summary>
    /// A store address as the desktop can open it: there is no store app here, so the store app's
    /// page of this game becomes the game's web page and its developer page the maker's games page
    /// (both from <paramref name="pages"/>); other addresses are returned unchanged for the filter.
    /// </summary>
    public static string StoreWebAddress(string url, StorePages? pages)
    {
        if (pages == null) return url;
        if (string.Equals(url, pages.App, StringComparison.OrdinalIgnoreCase)) return pages.AppWeb;
        if (string.Equals(url, pages.Developer, StringComparison.OrdinalIgnoreCase)) return pages.DeveloperWeb;
        return url;
    }
}

/// <summary>
/// The store app's pages of this game and of its maker, and the web pages that stand for them where
/// there is no store app; handed in by whoever reads the game's links.
/// </summary>
public sealed record StorePages(string App, string AppWeb, string Developer, string DeveloperWeb);
