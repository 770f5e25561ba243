/*
 * Runs the game root object headlessly and checks its life cycle: creation, first frame, refusal
 * of a second instance, and disposal. Most tests build a GameHost, which brings the game up to the
 * end of its creation steps, then call Host.Step to run frames and read the results from the game,
 * engine and node tree. The order matters: what is asserted before the first Step must come from
 * creation alone. Failure cases break one condition and compare the exception message the player's
 * log would show.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Shell;
using Vantric.Tests.Engine;

namespace Vantric.Tests.Shell;

public class StartupTests
{
    // The root object's start-up, then its first frame, in the order the game must run them.
    private static readonly string[] CREATION_STEPS =
    [
        "CheckSingleInstance", "QuietLogAndTouches", "RegisterInstance", "InitTweens", "LoadUserSettings",
        "PackManager.Init", "CreateManagers", "LoadFromFile",
        "AnalyticsManager.Init", "AdManager.Init", "HintManager.Init", "PageManager.Init",
        "CloudClient.Initialize", "StartSession",
    ];

    /// <summary>
    /// Kept apart from the creation steps so the test can show that none of these has run before
    /// the first Step.
    /// </summary>
    private static readonly string[] FIRST_FRAME_STEPS =
        ["CheckGameConfig", "SizeCamera", "UpdateGameTheme", "ScaleDriftParticles", "PreLoadAudioClips"];

    [Fact]
    public void Start_up_runs_its_steps_in_order_at_creation_and_the_first_frame_steps_on_the_first_frame()
    {
        using var run = new GameHost(1080, 1920);
        var game = run.Game;

        // Compares the whole list, so a first-frame step that ran too early fails here just as a
        // missing or reordered one does.
        Assert.Equal(CREATION_STEPS, game.StartupSteps);
        // What the steps did, seen from outside.
        Assert.Same(game, Game.Instance);
        Assert.Equal("Game", game.Node.Name);
        Assert.False(run.Engine.Input.SimulateMouseWithTouches);
        Assert.True(run.Engine.Tweens.Capacity >= Game.TWEEN_CAPACITY);
        Assert.Equal(39, game.PackManager.Packs.Count);
        Assert.NotNull(game.AnalyticsManager);
        Assert.NotNull(game.AdManager);
        Assert.NotNull(game.HintManager);
        Assert.True(game.Cloud.Initialized);
        // The middle value is automatic sign-in: it is the one that turns false in the test that
        // switches cloud login off.
        Assert.Equal((true, true, false), game.Cloud.Options);
        Assert.Equal(1, game.SessionCount);

        run.Host.Step();
        Assert.Equal(CREATION_STEPS.Concat(FIRST_FRAME_STEPS), game.StartupSteps);
        // 960 is half of the 1920 height passed to GameHost, so the size follows the screen
        // height.
        Assert.Equal(960f, run.Engine.Camera.OrthographicSize);
        foreach (var clip in Game.PRELOADED_CLIPS) Assert.True(game.IsClipCached(clip), clip);

        // Three further frames must add nothing: 14 creation steps plus 5 first-frame steps stay
        // at 19 entries.
        run.Host.Step(3);
        Assert.Equal(CREATION_STEPS.Length + FIRST_FRAME_STEPS.Length, game.StartupSteps.Count);
    }

    [Fact]
    public void Automatic_sign_in_is_off_when_the_player_switched_cloud_login_off()
    {
        // The setting has to be written in the beforeStart callback, because the cloud client is
        // initialised during creation and would not see a later change.
        using var run = new GameHost(beforeStart: engine =>
        {
            engine.Settings.SetInt(Game.CLOUD_LOGIN_KEY, (int)CLOUD_LOGIN_MODE.OFF);
        });
        Assert.Equal((true, false, false), run.Game.Cloud.Options);
    }

    [Fact]
    public void A_second_root_object_in_the_same_engine_is_refused()
    {
        using var run = new GameHost();
        var error = Assert.Throws<InvalidOperationException>(() => new Node("Another").AddComponent<Game>());
        Assert.Equal("Attempting to create multiple instances of Game object", error.Message);
        // The refused object must not have replaced the first one, which is why
        // CheckSingleInstance comes before RegisterInstance in the step list.
        Assert.Same(run.Game, Game.Instance);

        error = Assert.Throws<InvalidOperationException>(() => GameBootstrap.Start(run.Engine));
        Assert.Equal("Attempting to create multiple instances of Game object", error.Message);
    }

    [Fact]
    public void Reading_the_instance_before_set_up_says_so_and_a_destroyed_game_is_gone()
    {
        // Held without a using statement because the test disposes the host midway and then looks
        // at what is left. HasInstance answers false at that point, while Instance throws.
        var run = new GameHost();
        Assert.Same(run.Game, Game.Instance);
        run.Dispose();
        Assert.False(Game.HasInstance);
        var error = Assert.Throws<InvalidOperationException>(() => Game.Instance);
        Assert.Contains("accessed before its set-up", error.Message);
    }

    [Fact]
    public void Missing_configuration_file_stops_the_start_with_the_game_theme_message()
    {
        // An empty folder as content root means no configuration can be found. It is declared
        // before the host, so the host is disposed first and the folder after it.
        using var content = new TempDir();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content.Path });
        var error = Assert.Throws<InvalidOperationException>(() => GameBootstrap.Start(host.Engine));
        Assert.Equal("You must assign a game theme.", error.Message);
        Assert.False(Game.HasInstance);
    }

    [Fact]
    public void First_frame_without_a_configuration_or_its_interface_theme_throws_the_matching_message()
    {
        using (var run = new GameHost())
        {
            // The configuration is taken away after creation has succeeded, so only the check on
            // the first frame can raise the error.
            run.Game.GameConfig = null;
            var error = Assert.Throws<InvalidOperationException>(() => run.Host.Step());
            Assert.Equal("You must assign a game theme.", error.Message);
            // The failing step is still the last entry, so its name is recorded before it throws
            // and no later step runs.
            Assert.Equal("CheckGameConfig", run.Game.StartupSteps[^1]);
        }
        using (var run = new GameHost())
        {
            // The copy keeps the other loaded values and clears just the theme, which gets past
            // the first check and reaches the second message.
            run.Game.GameConfig = run.Game.GameConfig! with { UIColors = null };
            var error = Assert.Throws<InvalidOperationException>(() => run.Host.Step());
            Assert.Equal("You must assign a color theme to the game theme.", error.Message);
        }
    }

    [Fact]
    public void The_scene_has_the_background_audio_and_manager_nodes_the_root_object_refers_to()
    {
        using var run = new GameHost();
        var game = run.Game;
        // Compares references, so the game must hold the very node found under that path, not an
        // equal one elsewhere.
        Assert.Same(run.Host.Find("Game/Background"), game.BackgroundContainer);
        Assert.Same(run.Host.Find("Game/Background/Particles"), game.BackgroundParticleContainer);
        Assert.Same(run.Host.Find("Game/Background/Gradient"), game.BackgroundGradientRenderer!.Node);
        Assert.Equal(new Vector2(750, 1334), game.BackgroundGradientRenderer.Size);
        Assert.NotNull(game.DriftParticles);
        Assert.Equal(2, game.RayParticles.Length);
        Assert.Same(run.Host.Find("Game/AudioEffects"), game.AudioEffectsSourceContainer);
        Assert.Equal(AudioClips.MUSIC_TITLE, game.AudioTitleMusicSource!.Clip!.Name);
        Assert.Equal(AudioClips.MUSIC_BACKGROUND, game.AudioBackgroundMusicSource!.Clip!.Name);
        Assert.True(game.AudioBackgroundMusicSource.Loop);
        Assert.Same(run.Host.Find("Game/Pages"), game.PageManager!.Node);
        Assert.Same(run.Host.Find("Game/Popups"), game.PopupManager!.Node);
        Assert.Equal(3, game.DefaultHints);
        // The background effects are already running when the player first sees them.
        Assert.True(game.DriftParticles!.ParticleCount > 10);
        // No Step has been called in this test, so these particles must exist as soon as creation
        // ends.
        Assert.All(game.RayParticles, rays => Assert.True(rays.ParticleCount > 0));
    }
}
