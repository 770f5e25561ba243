using System.Numerics;
using Vantric.Content;
using Vantric.Device;
using Vantric.Model;
using Vantric.Platform;
using Vantric.View;

namespace Vantric.Shell;

using Vantric.Engine;
using Vantric.Engine.Rendering;

// Screen layout, the shared background, and what the root object says about the player and the build.
public sealed partial class Game
{
    #region Layout

    /// <summary>How much larger than the 480 × 853 reference screen this one is (the smaller of the two ratios).</summary>
    public float ScreenScale() => ScreenScaleFor(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The screen in the interface's units: 480 wide on a portrait screen, wider on a landscape one.</summary>
    public Vector2 LogicalScreenSize()
    {
        float scale = ScreenScale();
        return scale > 0 ? new Vector2(Engine.Screen.Width / scale, Engine.Screen.Height / scale) : new Vector2(SCREEN_REFERENCE_WIDTH, SCREEN_REFERENCE_HEIGHT);
    }

    /// <summary>The safe area below the top header, in pixels, y measured down from the top of the screen.</summary>
    public Rect FullPlayArea() => FullPlayAreaFor(Engine.Screen.Height, Engine.Screen.SafeArea, ScreenScale());

    /// <summary>The play area's rectangle: the full play area less the board padding (5 at the top, 15 at the bottom, 20 across).</summary>
    public Rect SafePlayArea() => SafePlayAreaFor(FullPlayArea(), ScreenScale());

    /// <summary><see cref="ScreenScale"/> for a screen of the given size in pixels.</summary>
    public static float ScreenScaleFor(float width, float height) =>
        MathF.Min(width / SCREEN_REFERENCE_WIDTH, height / SCREEN_REFERENCE_HEIGHT);

    /// <summary><see cref="FullPlayArea"/> for a screen height, a safe area (origin bottom-left) and a screen scale.</summary>
    public static Rect FullPlayAreaFor(float screenHeight, Rect safeArea, float screenScale)
    {
        float header = TOP_UI_HEIGHT * screenScale;
        return new Rect(safeArea.X, screenHeight - safeArea.Height - safeArea.Y + header, safeArea.Width, safeArea.Height - header);
    }

    /// <summary><see cref="SafePlayArea"/> from a full play area and a screen scale.</summary>
    public static Rect SafePlayAreaFor(Rect full, float screenScale) => new(
        full.X,
        full.Y + BOARD_TOP_PADDING * screenScale,
        full.Width - 2 * BOARD_SIDE_PADDING * screenScale,
        full.Height - (BOARD_TOP_PADDING + BOARD_BOTTOM_PADDING) * screenScale);

    #endregion

    #region Background and theme

    /// <summary>The theme of the current page, or the interface theme when there is no page.</summary>
    public ColorTheme? CurrentColorTheme => PageManager?.CurrentPage is { } page ? page.ColorTheme : GameConfig?.UIColors;

    /// <summary>
    /// The scale at which a background of <paramref name="reference"/> world units covers a screen of
    /// <paramref name="width"/> × <paramref name="height"/> pixels seen by a camera of half-height
    /// <paramref name="orthographicSize"/>, whatever the aspect ratio.
    /// </summary>
    public static float BackgroundCoverScale(float width, float height, float orthographicSize, Vector2 reference)
    {
        float viewHeight = 2 * orthographicSize;
        float scale = MathF.Max(viewHeight / reference.Y, viewHeight / (height + 2) * (width + 2) / reference.X);
        // The margin term above falls short of the full width on a screen wider than tall (by up
        // to two pixels); the visible width itself is the floor.
        return MathF.Max(scale, viewHeight * width / height / reference.X);
    }

    /// <summary>Scales the background to cover the screen, colours the header backgrounds and applies the current theme.</summary>
    public void UpdateGameTheme()
    {
        var screen = Engine.Screen;
        float scale = BackgroundCoverScale(screen.Width, screen.Height, Engine.Camera.OrthographicSize, BackgroundReferenceSize);
        if (BackgroundContainer != null) BackgroundContainer.LocalScale = new Vector3(scale, scale, scale);
        VFXScale = scale;

        if (PageManager != null && GameConfig != null)
        {
            var header = GameConfig.UIHeaderColor.ToColor();
            foreach (var image in PageManager.TopBackgrounds) image.Color = header;
        }
        UpdateColorTheme(false);
    }

    /// <summary>
    /// Gives the background the current theme: clear colour, gradient, drift and ray colours (live
    /// particles too, so the change shows at once). Unless <paramref name="force"/>, a theme already
    /// shown is not applied again.
    /// </summary>
    public void UpdateColorTheme(bool force)
    {
        var theme = CurrentColorTheme;
        if (!force && ReferenceEquals(theme, _previousColorTheme)) return;
        if (theme == null)
        {
            // Only a scene without a configuration gets here; the first frame reports that.
            return;
        }

        DebugColorTheme = theme;
        Engine.Camera.BackgroundColor = theme.BackgroundColor.ToColor();
        if (BackgroundGradientRenderer != null)
        {
            BackgroundGradientRenderer.Enabled = theme.BackgroundGradient;
            BackgroundGradientRenderer.Color = theme.BackgroundGradientColor.ToColor();
        }
        if (DriftParticles != null) ParticleUtils.SetParticleSystemColors(DriftParticles, MinMaxColor.Single(theme.Drift.ToColor()));
        var rays = MinMaxColor.Between(theme.Rays1.ToColor(), theme.Rays2.ToColor());
        foreach (var system in RayParticles)
        {
            if (system != null) ParticleUtils.SetParticleSystemColors(system, rays);
        }
        Engine.Keyboard.RingColor = FocusRingColor(theme);
        _previousColorTheme = theme;
    }

    /// <summary>The keyboard focus ring: the theme's hint colour lifted toward white, so it reads on every background.</summary>
    public static Color FocusRingColor(ColorTheme theme)
    {
        var c = theme.HintButtonColor.ToColor();
        return new Color(c.R + (1f - c.R) * 0.45f, c.G + (1f - c.G) * 0.45f, c.B + (1f - c.B) * 0.45f, 1f);
    }

    #endregion

    #region Player

    /// <summary>Whether the current level is one of the current pack's tutorial levels.</summary>
    public bool InTutorial => IsTutorialLevel(PackManager.CurrentPack, PackManager.CurrentLevel);

    /// <summary>A player with fewer than 50 completed levels and no daily streak.</summary>
    public bool IsNewbie => IsNewbieFor(PackManager.TotalCompletedLevels, PackManager.DailyPack?.BestStreak ?? 0);

    /// <summary>Whether the player has completed any level or daily puzzle.</summary>
    public bool HasProgress => HasProgressFor(PackManager.TotalCompletedLevels, PackManager.DailyPack?.BestStreak ?? 0);

    /// <summary>
    /// True when <paramref name="level"/> is among <paramref name="pack"/>'s tutorial levels. Without
    /// both there is no tutorial to run: the crash reporter's log says what was missing and the answer is false.
    /// </summary>
    public static bool IsTutorialLevel(Pack? pack, Level? level)
    {
        if (pack == null || level == null)
        {
            CrashReporter.Log("Game.InTutorial CurrentLevel: " + (level?.ToString() ?? "") + ", CurrentPack: " + (pack?.ToString() ?? ""));
            return false;
        }
        return pack.TutorialLevels >= level.Index + 1;
    }

    /// <summary>The newbie rule for a completed-level count and a best daily streak.</summary>
    public static bool IsNewbieFor(int totalCompletedLevels, int bestStreak) =>
        totalCompletedLevels < NEWBIE_LEVEL_THRESHOLD && bestStreak == 0;

    /// <summary>The progress rule for a completed-level count and a best daily streak.</summary>
    public static bool HasProgressFor(int totalCompletedLevels, int bestStreak) =>
        totalCompletedLevels > 0 || bestStreak > 0;

    #endregion

    #region Platform and version

    /// <summary>
    /// The system the player knows: "iOS" on iPhone, else the desktop's own name ("Linux",
    /// "Windows", "macOS"), also while the game follows the Android rules there.
    /// </summary>
    public static string Platform => RunningPlatform.Current switch
    {
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => DesktopName(RunningPlatform.Native),
        var other => DesktopName(other),
    };

    private static string DesktopName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "macOS",
        _ => "Linux",
    };

    /// <summary>The app's version, "major.minor.build".</summary>
    public static string Version { get; } = typeof(Game).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}" : "0.0.0";

    /// <summary>Platform and version, as the about page shows them.</summary>
    public static string PlatformAndVersion => Platform + " v" + Version;

    /// <summary>Platform, version and the kind of device (the about page and support mails).</summary>
    public static string PlatformAndVersionWithDevice => PlatformAndVersion + ", " + DeviceKind;

    /// <summary>Whether the device is a tablet.</summary>
    public static bool IsTablet => DeviceUtils.IsTablet;

    /// <summary>Whether the game follows the Android rules (the desktop does).</summary>
    public static bool IsAndroid => RunningPlatform.IsAndroid;

    /// <summary>Whether the game follows the iPhone rules.</summary>
    public static bool IsIOS => RunningPlatform.IsIOS;

    /// <summary>No Amazon build exists.</summary>
    public static bool IsAmazon => false;

    // A phone or tablet only on iPhone; everywhere else the game runs in a desktop window.
    private static string DeviceKind => !IsIOS ? "Desktop" : IsTablet ? "Tablet" : "Phone";

    /// <summary>The text the share button offers.</summary>
    public static string ShareMessage() => "Check out Vantric, a fun new word game I'm playing!";

    /// <summary>The subject line of a shared message.</summary>
    public static string ShareSubject() => "Vantric - Word Puzzle!";

    /// <summary>The title of the share sheet.</summary>
    public static string ShareTitle() => "Vantric";

    #endregion
}
