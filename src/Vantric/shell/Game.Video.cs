using Vantric.Ads;
using Vantric.Platform.Video;

namespace Vantric.Shell;

using Vantric.Engine;

// The root object's side of rewarded videos: the SDK the scene gives it, the configuration, and
// the music that makes way for a video while it plays.
public sealed partial class Game
{
    private bool _musicPausedForVideo;

    /// <summary>The advertising SDK for rewarded videos; none leaves the rewarded-video manager inert.</summary>
    public IRewardedVideoSdk? VideoSdk { get; set; }

    /// <summary>The ad units and store identifier; the scene reads them from the configuration.</summary>
    public AdConfig? AdConfig { get; set; }

    /// <summary>Whether the music stands paused for a video.</summary>
    public bool IsMusicPausedForVideo => _musicPausedForVideo;

    // A video's screen lies over the game and takes the back key itself, as another activity would.
    private bool VideoCoversGame => VideoSdk is LocalVideoService { IsShowing: true };

    /// <summary>Stops the music while a video plays; <see cref="ResumeMusicAfterVideo"/> brings it back.</summary>
    public void PauseMusicForVideo()
    {
        if (_musicPausedForVideo) return;
        _musicPausedForVideo = true;
        if (!_isMusicPlaying) return;
        Log.Info("Update Music - Paused for a video");
        AudioTitleMusicSource?.Stop();
        AudioBackgroundMusicSource?.Stop();
        _isMusicPlaying = false;
        _musicWasPlayingBeforeVideo = true;
    }

    /// <summary>After a video: the background piece plays again if it played before and the music is still wanted.</summary>
    public void ResumeMusicAfterVideo()
    {
        if (!_musicPausedForVideo) return;
        _musicPausedForVideo = false;
        if (!_musicWasPlayingBeforeVideo) return;
        _musicWasPlayingBeforeVideo = false;
        UpdateMusicPlayback(false);
    }

    private bool _musicWasPlayingBeforeVideo;
}
