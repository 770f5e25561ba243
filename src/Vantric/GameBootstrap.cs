using Vantric.Model;
using Vantric.Shell;
using Vantric.View;

namespace Vantric;

using Vantric.Engine;

/// <summary>
/// Starts the game in an engine: registers the game's templates, reads the configuration and
/// builds the root scene, whose root object then runs its start-up. The window host calls
/// <see cref="Start"/> once, after making the engine and before its first frame; tests call it on
/// a headless host.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The configuration file under the content folder.</summary>
    public const string CONFIG_RESOURCE = "Config/GameConfig.json";

    /// <summary>Host hooks the game can use; every one may be left out.</summary>
    public sealed record Options
    {
        /// <summary>Leaves the app when the player confirms leaving (the desktop ends the program).</summary>
        public Action? MoveTaskToBack { get; init; }
        /// <summary>Turns the host's vertical sync off, so the 30/60 frame-rate target paces frames.</summary>
        public Action? SwitchVerticalSyncOff { get; init; }
        /// <summary>Replaces the configured behaviour of the desktop video service (<c>--video</c>).</summary>
        public Vantric.Platform.Video.VideoServiceMode? VideoMode { get; init; }
        /// <summary>Replaces the configured load delay and film length, in seconds (<c>--video-timing</c>).</summary>
        public (float LoadSeconds, float FilmSeconds)? VideoTiming { get; init; }
        /// <summary>Shows the settings page's debug entries (the --debug option).</summary>
        public bool ShowDebugEntries { get; init; }
        /// <summary>The cloud folder to sign in with (<c>--cloud-dir</c>), or null.</summary>
        public string? CloudDirectory { get; init; }
        /// <summary>Opens the achievements view once the game has started.</summary>
        public bool ShowAchievements { get; init; }
        /// <summary>A games-service client to use instead of a new one (tests).</summary>
        public Vantric.Platform.Cloud.CloudClient? Cloud { get; init; }
        /// <summary>Records no analytics in this run (<c>--no-analytics</c>).</summary>
        public bool NoAnalytics { get; init; }
    }

    /// <summary>The clips the start reads ahead: the music and the first sounds.</summary>
    public static IEnumerable<string> StartClips =>
        Game.PRELOADED_CLIPS.Concat([AudioClips.MUSIC_TITLE, AudioClips.MUSIC_BACKGROUND]).Select(c => "Audio/" + c);

    /// <summary>
    /// Registers the templates (once per engine), loads "Config/GameConfig.json" with its interface
    /// theme and builds the scene (<see cref="GameScene"/>). Returns the root object, already through
    /// its start-up; its first-frame work runs in the engine's first frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// "You must assign a game theme." when the configuration is missing or broken,
    /// "You must assign a color theme to the game theme." when its interface theme is, and
    /// "Attempting to create multiple instances of Game object" when the engine already runs a game.
    /// </exception>
    public static Game Start(Vantric.Engine.Engine engine, Options? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        options ??= new Options();

        // The music and the first sounds are read on workers meanwhile (the background music alone is 3 MB).
        engine.Resources.PrefetchClips(StartClips);
        var themes = new ColorThemes(engine.Resources);
        var setup = GameConfig.Load(engine.Resources.LoadText(CONFIG_RESOURCE), themes.Get);

        // Levels name their own themes; they resolve through the same cache, and a missing one is logged.
        Level.ThemeResolver ??= themes.Resolve;
        Level.ErrorLog ??= Log.Error;

        var settings = new GameScene.Settings(setup, themes)
        {
            MoveTaskToBack = options.MoveTaskToBack,
            SwitchVerticalSyncOff = options.SwitchVerticalSyncOff,
            Ads = LoadAdConfig(engine, options),
            Links = Vantric.Shell.StoreLinks.Load(engine.Resources.LoadText(Vantric.Shell.StoreLinks.RESOURCE)),
            CloudDirectory = options.CloudDirectory,
            Cloud = options.Cloud,
            NoAnalytics = options.NoAnalytics,
        };
        RegisterTemplates(engine, settings);
        var game = engine.Templates.Instantiate<Game>(GameScene.TEMPLATE);
        game.ShowDebugEntries = options.ShowDebugEntries;
        game.OpenAchievementsAtStart = options.ShowAchievements;
        return game;
    }

    // The rewarded-video configuration, with the options' changes to the desktop video service.
    private static Vantric.Ads.AdConfig LoadAdConfig(Vantric.Engine.Engine engine, Options options)
    {
        var ads = Vantric.Ads.AdConfig.Load(engine.Resources.LoadText(Vantric.Ads.AdConfig.RESOURCE));
        var service = ads.Service;
        if (options.VideoMode is { } mode) service = service with { Mode = mode };
        if (options.VideoTiming is { } timing) service = service with { LoadDelaySeconds = timing.LoadSeconds, FilmSeconds = timing.FilmSeconds };
        return ads with { Service = service };
    }

    /// <summary>Registers the game's scene templates; later pages and popups add theirs here.</summary>
    private static void RegisterTemplates(Vantric.Engine.Engine engine, GameScene.Settings settings)
    {
        var templates = engine.Templates;
        if (templates.Contains(GameScene.TEMPLATE))
        {
            throw new InvalidOperationException(Game.MULTIPLE_INSTANCES_MESSAGE);
        }
        templates.Register(GameScene.TEMPLATE, _ => GameScene.Build(settings).Node);
        PlayLauncher.RegisterTemplates(engine);
    }
}
