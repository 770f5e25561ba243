using Vantric.Platform;

namespace Vantric.Device;

using Vantric.Engine;

/// <summary>
/// What the game asks the device: tablet or phone, the release candidate, other apps' audio; and
/// the share sheet and store page. Answers about the device are asked once and kept for the run.
/// <para>The bridge and the kept answers are per thread, like <c>Engine.Current</c>: the game
/// asks from its one main thread, and tests running in parallel keep their own.</para>
/// </summary>
public static class DeviceUtils
{
    public const int IS_TABLET_UNDEFINED = -1;
    public const int IS_TABLET_FALSE = 0;
    public const int IS_TABLET_TRUE = 1;
    public const int RELEASE_CANDIDATE_UNDEFINED = -1;

    private sealed class State
    {
        public IPlatformBridge? Bridge;
        public int IsTablet = IS_TABLET_UNDEFINED;
        public int ReleaseCandidate = RELEASE_CANDIDATE_UNDEFINED;
    }

    [ThreadStatic] private static State? _state;

    private static State Current => _state ??= new State();

    /// <summary>
    /// The platform side the answers come from. Unless the host sets one, the desktop bridge over
    /// the current engine's window (kept once there is an engine, so a window made later counts).
    /// </summary>
    public static IPlatformBridge Bridge
    {
        get
        {
            var s = Current;
            if (s.Bridge != null) return s.Bridge;
            var screen = Engine.Current?.Screen;
            var bridge = new DesktopBridge(screen);
            if (screen != null) s.Bridge = bridge;
            return bridge;
        }
    }

    /// <summary>Uses <paramref name="bridge"/> from now on and forgets earlier answers, which came from another device.</summary>
    public static void SetBridge(IPlatformBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        _state = new State { Bridge = bridge };
    }

    /// <summary>Whether the device is a tablet; asked once.</summary>
    public static bool IsTablet
    {
        get
        {
            var s = Current;
            if (s.IsTablet == IS_TABLET_UNDEFINED) s.IsTablet = Bridge.IsTablet() ? IS_TABLET_TRUE : IS_TABLET_FALSE;
            return s.IsTablet == IS_TABLET_TRUE;
        }
    }

    /// <summary>The release candidate: the last two decimal digits of the build number; asked once.</summary>
    public static int ReleaseCandidate
    {
        get
        {
            var s = Current;
            if (s.ReleaseCandidate == RELEASE_CANDIDATE_UNDEFINED) s.ReleaseCandidate = ReleaseCandidateOf(Bridge.GetVersionCode());
            return s.ReleaseCandidate;
        }
    }

    /// <summary>The last two decimal digits of a build number (of its size, should one be negative).</summary>
    public static int ReleaseCandidateOf(long versionCode) => (int)(Math.Abs(versionCode % 100));

    /// <summary>Offers the message and link to other apps; the result's text says what happened on this device.</summary>
    public static PlatformResult Share(string message, string url, string subject, string title) =>
        Bridge.Share(message, url, subject, title);

    /// <summary>Puts a text on the system clipboard; the result's text says whether it got there.</summary>
    public static PlatformResult SetClipboardText(string text) => Bridge.SetClipboardText(text);

    /// <summary>The system clipboard's text, or null when it holds none.</summary>
    public static string? GetClipboardText() => Bridge.GetClipboardText();

    /// <summary>Opens a store page (the app's, or the maker's developer page).</summary>
    public static PlatformResult OpenPlayStoreURL(string url) => Bridge.OpenStorePage(url);

    /// <summary>Opens a web or mail address outside the game (web sites, write-a-review pages).</summary>
    public static PlatformResult OpenURL(string url) => Bridge.OpenUrl(url);

    /// <summary>Whether another app plays audio, so the game's music can stay quiet.</summary>
    public static bool IsOtherAudioPlaying() => Bridge.IsOtherAudioPlaying();

    /// <summary>The iPhone's in-app review is not available here.</summary>
    public static bool CanReviewIOS() => false;

    /// <summary>The iPhone's in-app review is not available here: nothing is shown.</summary>
    public static bool ReviewIOS() => false;
}
