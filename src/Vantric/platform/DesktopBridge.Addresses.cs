namespace Vantric.Platform;

// Which addresses may leave the game. An address is handed to another program, so it must never be
// able to become an option, a file or a script: only absolute web and mail addresses pass.
public sealed partial class DesktopBridge
{
    /// <summary>Longest address accepted; longer ones are not links a configuration would hold.</summary>
    public const int MAX_ADDRESS_LENGTH = 2048;

    private const string PLAY_STORE_WEB = "https://play.google.com/store/apps/";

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
    /// A store address as the desktop can open it: the store app's market:// details and developer
    /// pages become the store's web pages; other addresses are returned unchanged for the filter.
    /// </summary>
    public static string StoreWebAddress(string url)
    {
        const string MARKET = "market://";
        if (!url.StartsWith(MARKET, StringComparison.OrdinalIgnoreCase)) return url;
        string rest = url[MARKET.Length..];
        return rest.StartsWith("details?", StringComparison.Ordinal) || rest.StartsWith("dev?", StringComparison.Ordinal)
            ? PLAY_STORE_WEB + rest
            : url;
    }
}
