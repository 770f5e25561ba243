namespace Vantric.Platform;


// Sharing and opening pages: what the desktop does instead of a share sheet and the store app.
public sealed partial class DesktopBridge
{
    /// <summary>How long a clipboard program may take before the share counts as failed.</summary>
    public static readonly TimeSpan CLIPBOARD_TIMEOUT = TimeSpan.FromSeconds(3);

    /// <summary>How long an opener may take to report that it found nothing to open the page with.</summary>
    public static readonly TimeSpan OPENER_SETTLE_TIME = TimeSpan.FromSeconds(1);

    public const string COPIED_MESSAGE = "Copied to the clipboard.";
    public const string SHARE_COPIED_MESSAGE = "The message and link were copied to the clipboard: paste them wherever you like to share.";
    public const string SHARE_NO_CLIPBOARD_MESSAGE = "Nothing was copied: no clipboard program was found.";
    public const string SHARE_FAILED_MESSAGE = "Nothing was copied: the clipboard program failed.";
    public const string OPENED_MESSAGE = "The page was opened in your browser.";
    public const string ADDRESS_REFUSED_MESSAGE = "The page was not opened: only web and mail addresses can be opened.";
    public const string NO_BROWSER_MESSAGE = "The page was not opened: no program to open it was found.";
    public const string OPEN_FAILED_MESSAGE = "The page was not opened: the browser could not be started.";

    /// <summary>
    /// The desktop's share sheet: the message and the link, as one text, go to the clipboard. The
    /// subject and title belong to a share sheet's look and are not part of the text.
    /// </summary>
    public PlatformResult Share(string message, string url, string subject, string title)
    {
        string text = string.IsNullOrEmpty(url) ? message : string.IsNullOrEmpty(message) ? url : message + " " + url;
        var copied = SetClipboardText(text);
        return copied.Done ? PlatformResult.Success(SHARE_COPIED_MESSAGE) : copied;
    }

    /// <summary>
    /// The window's own clipboard first; only where it fails (no window, a desktop SDL cannot
    /// reach) the running desktop's clipboard programs.
    /// </summary>
    public PlatformResult SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_clipboard.SetText(text)) return PlatformResult.Success(COPIED_MESSAGE);
        bool anyFound = false;
        foreach (var (name, arguments) in ClipboardPrograms())
        {
            string? path = _commands.Find(name);
            if (path == null) continue;
            anyFound = true;
            if (_commands.Run(path, arguments, text, CLIPBOARD_TIMEOUT) == 0) return PlatformResult.Success(COPIED_MESSAGE);
        }
        return PlatformResult.Failure(anyFound ? SHARE_FAILED_MESSAGE : SHARE_NO_CLIPBOARD_MESSAGE);
    }

    /// <summary>The window's clipboard text (a paste needs the window's SDL; there is no program fallback).</summary>
    public string? GetClipboardText() => _clipboard.GetText();

    // The clipboard programs of the running desktop, the most likely to work first.
    private List<(string Name, string[] Arguments)> ClipboardPrograms()
    {
        var list = new List<(string, string[])>();
        switch (RunningPlatform.Native)
        {
            case RuntimePlatform.WindowsPlayer: list.Add(("clip", [])); break;
            case RuntimePlatform.OSXPlayer: list.Add(("pbcopy", [])); break;
            default:
                (string, string[]) wayland = ("wl-copy", []);
                bool onWayland = _commands.Environment("WAYLAND_DISPLAY") != null;
                if (onWayland) list.Add(wayland);
                list.Add(("xclip", ["-selection", "clipboard"]));
                list.Add(("xsel", ["--clipboard", "--input"]));
                if (!onWayland) list.Add(wayland);
                break;
        }
        return list;
    }

    /// <summary>The game's and the maker's addresses that the store app's pages stand for here.</summary>
    public StorePages? StorePages { get; set; }

    /// <summary>Opens a store page in the browser; the store app's pages become the game's and the maker's web pages.</summary>
    public PlatformResult OpenStorePage(string url) => OpenUrl(StoreWebAddress(url ?? "", StorePages));

    /// <summary>Opens a checked web or mail address with the desktop's default program.</summary>
    public PlatformResult OpenUrl(string url)
    {
        if (!TryAcceptAddress(url, out string address)) return PlatformResult.Failure(ADDRESS_REFUSED_MESSAGE);
        bool started;
        switch (RunningPlatform.Native)
        {
            case RuntimePlatform.WindowsPlayer:
                started = _commands.ShellOpen(address);
                break;
            default:
                string? opener = _commands.Find(RunningPlatform.Native == RuntimePlatform.OSXPlayer ? "open" : "xdg-open");
                if (opener == null) return PlatformResult.Failure(NO_BROWSER_MESSAGE);
                started = _commands.Start(opener, [address], OPENER_SETTLE_TIME);
                break;
        }
        return started ? PlatformResult.Success(OPENED_MESSAGE) : PlatformResult.Failure(OPEN_FAILED_MESSAGE);
    }
}
