/*
 * Checks the sound side of the game: pooled sources for effects, their pan, volume and pitch, the
 * clip cache, and the two music sources. PlaySound returns the source it used, so tests read its
 * values directly and compare them with what the headless audio recorded in Played. Effects depend
 * on SoundEnabled. Music depends on MusicEnabled, on a first UpdateMusicPlayback(true) and on
 * whether another app is playing.
 */
using System.Numerics;
using Vantric.Shell;

namespace Vantric.Tests.Shell;

public class SoundTests
{
    [Fact]
    public void With_sound_off_nothing_plays_and_the_pool_stays_empty()
    {
        using var run = new GameHost();
        run.Game.SoundEnabled = false;
        // Null means that no source was taken at all; a missing clip, tested further down, still
        // returns a source.
        Assert.Null(run.Game.PlaySound(AudioClips.PICKUP));
        Assert.Null(run.Game.PlaySound(AudioClips.PICKUP, new Vector3(100, 0, 0), randomize: true));
        run.Game.PlayForwardEffect();
        Assert.Empty(run.Game.AudioSourcePool);
        Assert.Empty(run.Host.Audio.Played);
    }

    [Fact]
    public void Overlapping_effects_take_new_sources_and_a_later_one_reuses_the_first_idle_source()
    {
        using var run = new GameHost();
        var game = run.Game;
        var first = game.PlaySound(AudioClips.Place(1))!;
        var second = game.PlaySound(AudioClips.Place(2))!;
        Assert.NotSame(first, second);
        Assert.Equal(2, game.AudioSourcePool.Count);

        // Waits for the longer clip, so both sources are idle and the choice of the first shows
        // the pool's order.
        double longest = Math.Max(first.Clip!.Length, second.Clip!.Length);
        run.Host.StepSeconds(longest + 0.05);
        var third = game.PlaySound(AudioClips.Place(3))!;
        Assert.Same(first, third);
        Assert.Equal(2, game.AudioSourcePool.Count);
        // The pooled sources are components of one shared node, not nodes of their own.
        Assert.Same(game.AudioEffectsSourceContainer, third.Node);
        Assert.Equal([AudioClips.Place(1), AudioClips.Place(2), AudioClips.Place(3)], run.PlayedClips());
    }

    /// <summary>
    /// Pan is the distance from the centre over half the width, times 0.8: 135 / 270 * 0.8 = 0.4.
    /// The height, 300 here, has no effect.
    /// </summary>
    [Theory]
    [InlineData(270f, 0.8f)]   // right edge of a 540-pixel screen
    [InlineData(0f, 0f)]
    [InlineData(-270f, -0.8f)]
    [InlineData(135f, 0.4f)]
    public void Pan_follows_the_world_position_across_the_screen(float worldX, float pan)
    {
        using var run = new GameHost(540, 960);
        var source = run.Game.PlaySound(AudioClips.PICKUP, new Vector3(worldX, 300f, 0f))!;
        Assert.Equal(pan, source.Pan, 5);
        // The recorded play has the same pan, so it was set before the clip started.
        Assert.Equal(pan, run.Host.Audio.Played[^1].Pan, 5);
    }

    /// <summary>
    /// Volume runs from 80 to 100 percent and pitch from 95 to 105 percent. At fraction 0 a maximum
    /// of 0.5 gives 0.5 * 0.8 * 0.96 = 0.384, and a base pitch of 1.2 gives 1.14.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.8f, 0.95f)]
    [InlineData(0.999999, 1f, 1.05f)]
    public void Random_variation_stays_within_a_fifth_of_the_volume_and_five_percent_of_the_pitch(double fraction, float volumeShare, float pitchShare)
    {
        using var run = new GameHost();
        // Gives the same fraction for every draw, so volume and pitch reach the same end of their
        // ranges together.
        run.Game.SoundRandom = new FixedRandom(fraction);
        var source = run.Game.PlaySound(AudioClips.SNAP_PREVIEW, randomize: true, maxVolume: 0.5f, basePitch: 1.2f)!;
        Assert.Equal(0.5f * volumeShare * Game.MASTER_VOLUME, source.Volume, 4);
        Assert.Equal(1.2f * pitchShare, source.Pitch, 4);
    }

    [Fact]
    public void Without_variation_volume_is_the_maximum_times_the_master_volume()
    {
        using var run = new GameHost();
        var source = run.Game.PlaySound(AudioClips.GLEAM, maxVolume: 0.25f)!;
        // The master volume is written out as 0.96 here, so changing the constant fails this test:
        // 0.25 * 0.96 = 0.24.
        Assert.Equal(0.25f * 0.96f, source.Volume, 5);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(0f, source.Pan);
    }

    [Fact]
    public void A_name_without_a_clip_is_cached_as_none_and_plays_nothing()
    {
        using var run = new GameHost();
        var game = run.Game;
        Assert.False(game.IsClipCached("no_such_clip"));
        var source = game.PlaySound("no_such_clip");
        Assert.NotNull(source);
        Assert.Null(source!.Clip);
        Assert.False(source.IsPlaying);
        // The failed lookup is remembered, so a cached name does not imply a clip; LoadClip still
        // returns null for it.
        Assert.True(game.IsClipCached("no_such_clip"));
        Assert.Null(game.LoadClip("no_such_clip"));
        Assert.Empty(run.Host.Audio.Played);
    }

    [Fact]
    public void Forward_and_back_effects_play_their_clicks_centred()
    {
        using var run = new GameHost();
        run.Game.PlayForwardEffect();
        run.Game.PlayBackEffect();
        Assert.Equal([AudioClips.UI_FORWARD, AudioClips.UI_BACK], run.PlayedClips());
        Assert.All(run.Host.Audio.Played, p => Assert.Equal(0f, p.Pan));
    }

    [Fact]
    public void Music_waits_for_the_menu_then_plays_title_and_background_and_a_restart_plays_the_background_only()
    {
        using var run = new GameHost();
        var game = run.Game;
        var title = game.AudioTitleMusicSource!;
        var background = game.AudioBackgroundMusicSource!;

        // Regaining focus can start music, but not before the menu has asked for it.
        run.Host.SetFocus(false);
        run.Host.SetFocus(true);
        Assert.False(title.IsPlaying || background.IsPlaying);

        double now = run.Engine.Audio.DspTime;
        game.UpdateMusicPlayback(true);
        Assert.True(title.IsPlaying);
        // The background is scheduled on the audio clock, 4.5 seconds after the title starts.
        Assert.Equal(now + 4.5, background.StartTime, 6);
        Assert.Equal(Game.MUSIC_VOLUME, title.Volume);
        Assert.Equal(Game.MUSIC_VOLUME, background.Volume);

        // Only one of the 4.5 seconds has passed, so switching music off must also cancel the
        // background that is still scheduled.
        run.Host.StepSeconds(1);
        game.MusicEnabled = false;
        game.UpdateMusicPlayback();
        Assert.False(title.IsPlaying || background.IsPlaying);
        Assert.False(game.IsMusicPlaying);

        game.MusicEnabled = true;
        // Called without true, so the title is skipped and the background starts at the current
        // audio time.
        game.UpdateMusicPlayback();
        Assert.False(title.IsPlaying);
        Assert.True(background.IsPlaying);
        Assert.Equal(run.Engine.Audio.DspTime, background.StartTime, 6);
    }

    [Fact]
    public void Music_stays_quiet_while_another_app_plays_and_starts_on_focus_when_it_stops()
    {
        var bridge = new FixedBridge { OtherAudio = true };
        using var run = new GameHost(bridge: bridge);
        var game = run.Game;
        // The request finds another app playing and starts nothing, but it is remembered for the
        // focus change below.
        game.UpdateMusicPlayback(true);
        Assert.False(game.IsMusicPlaying);
        Assert.False(game.AudioTitleMusicSource!.IsPlaying);

        bridge.OtherAudio = false;
        run.Host.SetFocus(false);
        // Regaining focus asks the bridge again. The music then starts with the background alone,
        // although the title was never heard.
        run.Host.SetFocus(true);
        Assert.True(game.IsMusicPlaying);
        Assert.True(game.AudioBackgroundMusicSource!.IsPlaying);
        Assert.False(game.AudioTitleMusicSource.IsPlaying);
    }
}
