namespace Vantric.Platform;

/// <summary>
/// The app's own platform-side classes: what the game asks the device about and the few things it
/// asks the device to do. On a phone these calls cross into the operating system; the desktop
/// answers them itself (<see cref="DesktopBridge"/>).
/// </summary>
public interface IPlatformBridge
{
    /// <summary>Whether the device counts as a tablet (the device utilities cache the answer).</summary>
    bool IsTablet();

    /// <summary>The build number of the installed app; its last two decimal digits are the release candidate.</summary>
    long GetVersionCode();

    /// <summary>Offers the message and link to other apps; the result says what happened, for the page to show.</summary>
    PlatformResult Share(string message, string url, string subject, string title);

    /// <summary>Puts a text on the system clipboard; the result says whether it got there, for the page to show.</summary>
    PlatformResult SetClipboardText(string text);

    /// <summary>The system clipboard's text, or null when it holds none or cannot be read.</summary>
    string? GetClipboardText();

    /// <summary>Opens the app's (or the maker's) page in the store.</summary>
    PlatformResult OpenStorePage(string url);

    /// <summary>Opens a web or mail address outside the game.</summary>
    PlatformResult OpenUrl(string url);

    /// <summary>Whether another app plays audio now, so the game keeps its music quiet.</summary>
    bool IsOtherAudioPlaying();
}

/// <summary>The outcome of a request to the platform, with a text a page can show the player.</summary>
public readonly record struct PlatformResult(bool Done, string Message)
{
    public static PlatformResult Success(string message) => new(true, message);
    public static PlatformResult Failure(string message) => new(false, message);
}
