using System.Numerics;
using Vantric.Device;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.View;

namespace Vantric;

using Vantric.Engine;
using Vantric.Engine.Audio;
using Vantric.Engine.Rendering;

/// <summary>
/// The game's one scene: the camera, and the root object "Game" with the shared background
/// (gradient sprite, drifting motes and light rays), the audio containers, the page and popup
/// managers and the frame-rate manager.
/// <code>
/// Main Camera
/// Game                      Game
///   Background              (BackgroundContainer, scaled to cover the screen)
///     Gradient              SpriteRenderer, 750 × 1334 reference pixels
///     Particles             (BackgroundParticleContainer)
///       Rays, RaysFine      ParticleSystem (light rays)
///       Drift               ParticleSystem (motes)
///   AudioEffects            pooled effect sources
///   Music                   title and background music sources
///   Pages                   PageManager (the pages are pushed under it)
///     TopBar                overlay canvas: header, back, title, logo, settings
///   Popups                  Canvas above the pages, PopupManager (PopupTemplates.BuildLayer)
///   FrameRate               FrameRateManager
/// </code>
/// The tree is built while the root is inactive and the root object's fields are filled before it
/// is activated, as a scene loader would; activating it runs the start-up.
/// </summary>
public static class GameScene
{
    /// <summary>The template name of the scene.</summary>
    public const string TEMPLATE = "Scenes/Game";

    /// <summary>Pixels per world unit of the background sprites: the 750 × 1334 reference is drawn at that many units.</summary>
    public const float BACKGROUND_PIXELS_PER_UNIT = 1f;
    public const float BACKGROUND_REFERENCE_WIDTH = 750f;
    public const float BACKGROUND_REFERENCE_HEIGHT = 1334f;

    /// <summary>Drawing layer of the background, below every page, piece and popup.</summary>
    public const int BACKGROUND_SORTING_LAYER = -100;

    /// <summary>Seconds the background effects are run ahead while building, so the first frame already shows them settled.</summary>
    public const float PREWARM_SECONDS = 14f;

    /// <summary>What the scene is built with.</summary>
    public sealed record Settings(GameSetup Setup, ColorThemes Themes)
    {
        /// <summary>Sends the app to the background (the exit question's "yes").</summary>
        public Action? MoveTaskToBack { get; init; }
        /// <summary>Turns the host's vertical sync off, so the frame-rate target paces frames.</summary>
        public Action? SwitchVerticalSyncOff { get; init; }
        /// <summary>The games-service client; a new one when null.</summary>
        public Vantric.Platform.Cloud.CloudClient? Cloud { get; init; }
        /// <summary>The cloud folder given on the command line, or null.</summary>
        public string? CloudDirectory { get; init; }
        /// <summary>The rewarded-video configuration, the desktop video service's settings with it.</summary>
        public Vantric.Ads.AdConfig? Ads { get; init; }
        /// <summary>Records no analytics in this run.</summary>
        public bool NoAnalytics { get; init; }
        /// <summary>The addresses the game opens outside itself; the built-in ones when null.</summary>
        public Vantric.Shell.StoreLinks? Links { get; init; }
    }

    /// <summary>Builds the scene in the current engine and returns the root object, already started up.</summary>
    public static Game Build(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var engine = Vantric.Engine.Engine.Current ?? throw new InvalidOperationException("No engine is current.");

        // The scene's camera: the engine makes "Main Camera" when there is none yet.
        _ = engine.Rendering.MainCamera;

        var root = new Node("Game");
        root.SetActive(false);
        var game = root.AddComponent<Game>();
        var setup = settings.Setup;
        game.GameConfig = setup.Config;
        game.EnableBlockSwapOffBoard = setup.Switches.EnableBlockSwapOffBoard;
        game.EnableBlockSwapOnBoard = setup.Switches.EnableBlockSwapOnBoard;
        game.EnableSnapPreview = setup.Switches.EnableSnapPreview;
        game.EnablePrevNextButtons = setup.Switches.EnablePrevNextButtons;
        game.DefaultHints = setup.Switches.DefaultHints;
        game.Themes = settings.Themes;
        game.MoveTaskToBack = settings.MoveTaskToBack;
        game.AnalyticsSwitchedOff = settings.NoAnalytics;
        if (settings.Cloud != null) game.Cloud = settings.Cloud;
        game.CloudDirectory = settings.CloudDirectory;
        if (settings.Links != null) game.Links = settings.Links;
        // Store pages are mapped to web pages by the desktop bridge, which must use the same addresses.
        if (Vantric.Device.DeviceUtils.Bridge is Vantric.Platform.DesktopBridge desktop) desktop.StorePages = game.Links.StorePages;

        BuildBackground(root, game);
        BuildAudio(engine, root, game);
        PageTemplates.Register(engine.Templates);
        game.PageManager = new Node("Pages", root).AddComponent<PageManager>();
        TopBar.Build(game.PageManager, setup.Config.UIColors);
        game.PopupManager = PopupTemplates.BuildLayer(root);
        // Lists scroll only after a drag of the same physical length on every screen density.
        new Node("DragThreshold", root).AddComponent<Vantric.Play.DragThresholdManager>();
        BuildVideoService(root, game, settings.Ads);
        new Node("FrameRate", root).AddComponent(new FrameRateManager(
            () => engine.Input.TouchCount > 0 || engine.Input.MouseHeld,
            () => engine.Tweens.PlayingCount > 0,
            settings.SwitchVerticalSyncOff));

        root.SetActive(true);
        Prewarm(game.DriftParticles, PREWARM_SECONDS);
        foreach (var rays in game.RayParticles) Prewarm(rays, PREWARM_SECONDS);
        return game;
    }

    private static void BuildBackground(Node root, Game game)
    {
        var size = new Vector2(BACKGROUND_REFERENCE_WIDTH, BACKGROUND_REFERENCE_HEIGHT) / BACKGROUND_PIXELS_PER_UNIT;
        var background = new Node("Background", root);
        game.BackgroundContainer = background;
        game.BackgroundReferenceSize = size;

        // A light from above: white at the top fading to nothing at the bottom, tinted by the theme.
        var gradient = new Node("Gradient", background).AddComponent<SpriteRenderer>();
        gradient.Sprite = Sprite.Gradient(Color.White.WithAlpha(0f), Color.White);
        gradient.Size = size;
        gradient.SortingLayer = BACKGROUND_SORTING_LAYER;
        gradient.SortingOrder = 0;
        gradient.Backdrop = true;
        game.BackgroundGradientRenderer = gradient;

        var particles = new Node("Particles", background);
        game.BackgroundParticleContainer = particles;
        game.RayParticles = [BuildRays(particles, "Rays", size, wide: true), BuildRays(particles, "RaysFine", size, wide: false)];
        game.DriftParticles = BuildDrift(particles, size);
    }

    // Long bands, soft across their width, that fall from above the top edge at a slant, turning
    // slowly and fading in and out. A particle's quad is its size tall and size × aspect wide; the
    // bands are long enough that neither end shows, at any slant they take.
    private static ParticleSystem BuildRays(Node parent, string name, Vector2 area, bool wide)
    {
        var node = new Node(name, parent) { LocalPosition = new Vector3(0f, area.Y * 0.55f, 0f) };
        var rays = node.AddComponent(new ParticleSystem(wide ? 0x52A75u : 0xF17E5u));
        rays.Sprite = Sprite.Band(1f);
        rays.Shape = ParticleShape.Box;
        rays.BoxSize = new Vector2(area.X * 1.1f, 60f);
        rays.StartSpeed = 0f;
        rays.StartLifetime = wide ? new MinMaxFloat(9f, 13f) : new MinMaxFloat(6f, 9f);
        rays.RateOverTime = wide ? 0.5f : 0.8f;
        rays.MaxParticles = wide ? 8 : 10;
        rays.StartSize = new MinMaxFloat(area.Y * 2.6f, area.Y * 2.8f);
        rays.Aspect = wide ? 0.06f : 0.018f;
        rays.StartRotation = new MinMaxFloat(-24f, 24f);
        rays.StartAngularVelocity = new MinMaxFloat(-0.6f, 0.6f);
        rays.FadeInFraction = 0.35f;
        rays.EndAlphaMultiplier = 0f;
        rays.SortingLayer = BACKGROUND_SORTING_LAYER;
        rays.SortingOrder = wide ? 1 : 2;
        rays.Backdrop = true;
        rays.Ambient = true;
        return rays;
    }

    // Small motes rising slowly over the whole background and wandering with a gentle noise.
    private static ParticleSystem BuildDrift(Node parent, Vector2 area)
    {
        var drift = new Node("Drift", parent).AddComponent(new ParticleSystem(0xD21F7u));
        drift.Sprite = Sprite.Circle;
        drift.Shape = ParticleShape.Box;
        drift.BoxSize = area;
        drift.Direction = Vector2.UnitY;
        drift.RandomizeDirection = 0.35f;
        drift.StartSpeed = new MinMaxFloat(6f, 20f);
        drift.StartLifetime = new MinMaxFloat(9f, 15f);
        drift.StartSize = new MinMaxFloat(3f, 9f);
        drift.RateOverTime = 5f;
        drift.MaxParticles = 90;
        drift.GravityModifier = -0.15f;
        drift.LimitVelocity = true;
        drift.SpeedLimit = 24f;
        drift.Dampen = 0.2f;
        drift.NoiseEnabled = true;
        drift.NoiseStrength = 1f;
        drift.NoiseFrequency = 0.006f;
        drift.NoiseScrollSpeed = 0.08f;
        drift.NoisePositionAmount = 14f;
        drift.FadeInFraction = 0.25f;
        drift.EndAlphaMultiplier = 0f;
        drift.EndSizeMultiplier = 0.6f;
        drift.SortingLayer = BACKGROUND_SORTING_LAYER;
        drift.SortingOrder = 3;
        drift.Ambient = true;
        return drift;
    }

    // The desktop's rewarded-video service, with the film it plays over the whole window.
    private static void BuildVideoService(Node root, Game game, Vantric.Ads.AdConfig? ads)
    {
        if (ads == null) return;
        var service = new Node("Video", root).AddComponent(
            new Vantric.Platform.Video.LocalVideoService(ads.Service, ads.Units.All()));
        service.Hooks = new Vantric.Platform.Video.VideoFilmHooks
        {
            PlaySound = name => game.PlaySound(name),
            PreloadSound = name => game.LoadClip(name),
            PauseMusic = game.PauseMusicForVideo,
            ResumeMusic = game.ResumeMusicAfterVideo,
            InvitedPack = () => InvitedPack(game),
            PieceColors = FilmColors(game),
        };
        game.VideoSdk = service;
        game.AdConfig = ads;
    }

    // The film invites the player to the first pack not yet finished that is not open now.
    private static string InvitedPack(Game game)
    {
        var packs = game.PackManager;
        foreach (var pack in packs.Packs)
            if (pack != packs.CurrentPack && pack != packs.IntroPack && !pack.IsPackComplete()) return pack.Name;
        return packs.Packs.Count > 0 ? packs.Packs[^1].Name : Game.AppDisplayName;
    }

    private static IReadOnlyList<Color> FilmColors(Game game)
    {
        var colors = game.GameConfig?.UIColors?.Colors;
        return colors is { Count: >= 4 } ? colors.Take(4).Select(c => c.ToColor()).ToArray() : [];
    }

    private static void BuildAudio(Vantric.Engine.Engine engine, Node root, Game game)
    {
        game.AudioEffectsSourceContainer = new Node("AudioEffects", root);
        var music = new Node("Music", root);
        var title = music.AddComponent<AudioSource>();
        title.Clip = engine.Resources.LoadClip("Audio/" + AudioClips.MUSIC_TITLE);
        var background = music.AddComponent<AudioSource>();
        background.Clip = engine.Resources.LoadClip("Audio/" + AudioClips.MUSIC_BACKGROUND);
        background.Loop = true;
        game.AudioTitleMusicSource = title;
        game.AudioBackgroundMusicSource = background;
    }

    private static void Prewarm(ParticleSystem? effect, float seconds)
    {
        if (effect == null) return;
        const float STEP = 0.1f;
        for (float t = 0f; t < seconds; t += STEP) effect.Simulate(STEP);
    }
}
