using System.Reflection;

namespace Vantric.Platform;

using Vantric.Desktop.Platform;
using Vantric.Engine;

/// <summary>
/// The platform-side classes on the desktop. The window stands in for the device (its shape
/// decides phone or tablet), the game assembly's version is the build number, sharing copies the
/// text to the clipboard, store and web pages open in the default browser, and no other app's
/// audio is ever detected.
/// </summary>
public sealed partial class DesktopBridge : IPlatformBridge
{
    /// <summary>Short side, in density-independent pixels, from which a tablet-shaped window counts as a tablet (phones' layouts stop there).</summary>
    public const float TABLET_MIN_SHORT_SIDE_DP = 600f;

    /// <summary>Aspect (short side over long side) halfway between 9:16 and 3:4; a tablet's window is closer to 3:4.</summary>
    public const float TABLET_MIN_ASPECT = (9f / 16f + 3f / 4f) / 2f;

    /// <summary>The density at which one density-independent pixel is one pixel.</summary>
    public const float BASE_DPI = 160f;

    private readonly Screen? _screen;
    private readonly Version _version;
    private readonly IDesktopCommands _commands;
    private readonly IClipboard _clipboard;

    /// <param name="screen">The game window; without one the device counts as a phone.</param>
    /// <param name="version">The build's version; the game assembly's version when null.</param>
    /// <param name="commands">How outside programs are found and run; the real system when null.</param>
    /// <param name="clipboard">The clipboard tried before any clipboard program; the window's SDL clipboard when null.</param>
    public DesktopBridge(Screen? screen, Version? version = null, IDesktopCommands? commands = null, IClipboard? clipboard = null)
    {
        _clipboard = clipboard ?? SdlClipboard.Instance;
        _screen = screen;
        _version = version ?? typeof(DesktopBridge).Assembly.GetName().Version ?? new Version(1, 0);
        _commands = commands ?? new DesktopCommands();
    }

    public bool IsTablet() => _screen != null && IsTabletShape(_screen.Width, _screen.Height, _screen.Dpi);

    /// <summary>
    /// The tablet rule: the window's aspect is closer to 3:4 than to 9:16 (either orientation) and
    /// its short side is at least <see cref="TABLET_MIN_SHORT_SIDE_DP"/> density-independent pixels.
    /// An unknown density (0 or less) counts as <see cref="BASE_DPI"/>.
    /// </summary>
    public static bool IsTabletShape(int width, int height, float dpi)
    {
        if (width <= 0 || height <= 0) return false;
        float shortSide = Math.Min(width, height), longSide = Math.Max(width, height);
        float density = dpi > 0 ? dpi : BASE_DPI;
        return shortSide / longSide > TABLET_MIN_ASPECT && shortSide * BASE_DPI / density >= TABLET_MIN_SHORT_SIDE_DP;
    }

    public long GetVersionCode() => VersionCodeOf(_version);

    /// <summary>
    /// The build number of a version major.minor.build.revision, packed as a phone build number is:
    /// major × 1 000 000 + minor × 10 000 + build × 100 + revision. The revision is the release
    /// candidate, so 1.0.23.45 gives 1002345. Missing parts count as 0.
    /// </summary>
    public static long VersionCodeOf(Version version)
    {
        long Part(int value) => Math.Max(value, 0);
        return Part(version.Major) * 1_000_000 + Part(version.Minor) * 10_000 + Part(version.Build) * 100 + Part(version.Revision);
    }

    /// <summary>No desktop app's audio is detected, so the game's own music always plays.</summary>
    public bool IsOtherAudioPlaying() => false;
}
