using System.Numerics;
using Vantric.Device;

namespace Vantric.Shell;

using Vantric.Engine;
using Vantric.Engine.Audio;

// Sound effects through one pool of audio sources, clips cached by name, and the two music pieces.
public sealed partial class Game
{
    /// <summary>Factor on every effect's volume.</summary>
    public const float MASTER_VOLUME = 0.96f;
    /// <summary>Volume of the effects, the same as <see cref="MASTER_VOLUME"/>.</summary>
    public const float EFFECTS_VOLUME = 0.96f;
    /// <summary>Volume of both music sources.</summary>
    public const float MUSIC_VOLUME = 0.48f;
    /// <summary>Pan at the screen's edges.</summary>
    public const float MAX_AUDIO_PAN = 0.8f;
    /// <summary>Seconds after the title piece starts that the background piece follows.</summary>
    public const double BACKGROUND_MUSIC_DELAY = 4.5;

    /// <summary>The clips loaded on the first frame, so the first click and the first level start sound at once.</summary>
    public static readonly string[] PRELOADED_CLIPS = [AudioClips.UI_FORWARD, AudioClips.LEVEL_START, AudioClips.LEVEL_WIN];

    private readonly List<AudioSource> _audioSourcePool = new();
    private readonly Dictionary<string, AudioClip?> _cachedAudioClips = new(StringComparer.Ordinal);
    private bool _canStartMusic;
    private bool _isMusicPlaying;

    /// <summary>Where random volume and pitch come from.</summary>
    public Random SoundRandom { get; set; } = new();

    /// <summary>The effect sources made so far, in creation order (the pool never shrinks).</summary>
    public IReadOnlyList<AudioSource> AudioSourcePool => _audioSourcePool;

    /// <summary>Whether the music sources are playing.</summary>
    public bool IsMusicPlaying => _isMusicPlaying;

    /// <summary>Plays an effect centred; none when sound is off.</summary>
    public AudioSource? PlaySound(string name, bool randomize = false, float maxVolume = 1f, float basePitch = 1f) =>
        PlaySoundInternal(name, 0f, randomize, maxVolume, basePitch);

    /// <summary>Plays an effect panned by a world position: −0.8 at the screen's left edge, 0.8 at its right.</summary>
    public AudioSource? PlaySound(string name, Vector3 position, bool randomize = false, float maxVolume = 1f, float basePitch = 1f) =>
        PlaySoundInternal(name, PanFor(position.X, Engine.Screen.Width), randomize, maxVolume, basePitch);

    /// <summary>The pan of a world x (origin at the screen centre, one unit per pixel) on a screen that wide.</summary>
    public static float PanFor(float worldX, float screenWidth) => worldX / screenWidth * 2f * MAX_AUDIO_PAN;

    /// <summary>
    /// Plays <paramref name="name"/> on an idle pooled source with the pan; with
    /// <paramref name="randomize"/> the volume falls between 0.8 and 1 of the maximum and the pitch
    /// within 5 % of the base. None when sound is off.
    /// </summary>
    public AudioSource? PlaySoundInternal(string name, float pan, bool randomize = false, float maxVolume = 1f, float basePitch = 1f)
    {
        if (!_soundEnabled) return null;
        var source = GetFreeAudioSource();
        source.Clip = LoadClip(name);
        source.Pan = pan;
        float volume = randomize ? Between(0.8f * maxVolume, maxVolume) : maxVolume;
        source.Volume = volume * MASTER_VOLUME;
        source.Pitch = randomize ? Between(0.95f * basePitch, 1.05f * basePitch) : basePitch;
        source.Play();
        return source;
    }

    private float Between(float low, float high) => low + (high - low) * (float)SoundRandom.NextDouble();

    /// <summary>The click of any forward navigation or confirming button, with its haptic tap.</summary>
    public void PlayForwardEffect() => PlayClickEffect(AudioClips.UI_FORWARD);

    /// <summary>The click of back navigation and declined questions, with its haptic tap.</summary>
    public void PlayBackEffect() => PlayClickEffect(AudioClips.UI_BACK);

    private void PlayClickEffect(string clip)
    {
        Haptic.PlaySelection();
        PlaySound(clip);
        Haptic.PrepareSelection();
    }

    /// <summary>Loads the interface sounds into the cache (first frame).</summary>
    public void PreLoadAudioClips()
    {
        foreach (var name in PRELOADED_CLIPS) LoadClip(name);
    }

    /// <summary>The clip "Audio/" + name, loaded once; a name that found no clip is remembered as none and not looked up again.</summary>
    public AudioClip? LoadClip(string name)
    {
        if (_cachedAudioClips.TryGetValue(name, out var cached)) return cached;
        var clip = Engine.Resources.LoadClip("Audio/" + name);
        _cachedAudioClips[name] = clip;
        return clip;
    }

    /// <summary>Whether <paramref name="name"/> was looked up already (found or not).</summary>
    public bool IsClipCached(string name) => _cachedAudioClips.ContainsKey(name);

    /// <summary>The first pooled source that is not playing; a new one joins the pool when all are busy.</summary>
    public AudioSource GetFreeAudioSource()
    {
        foreach (var source in _audioSourcePool)
        {
            if (!source.IsPlaying) return source;
        }
        var added = (AudioEffectsSourceContainer ?? Node).AddComponent<AudioSource>();
        _audioSourcePool.Add(added);
        return added;
    }

    /// <summary>
    /// Starts, keeps or stops the music after a change of the setting, of focus, or of other apps'
    /// audio. The menu's intro passes <paramref name="isStarting"/> to start the title piece with the
    /// background piece after it; until then nothing plays. A restart plays the background piece only.
    /// </summary>
    public void UpdateMusicPlayback(bool isStarting = false)
    {
        if (isStarting) _canStartMusic = true;
        else if (!_canStartMusic) return;
        // A video plays: the music waits for it to close (focus changes meanwhile change nothing).
        if (_musicPausedForVideo) return;

        if (!_musicEnabled || DeviceUtils.IsOtherAudioPlaying())
        {
            if (!_isMusicPlaying)
            {
                Log.Info("Update Music - Already Stopped");
                return;
            }
            Log.Info("Update Music - Stopping");
            AudioTitleMusicSource?.Stop();
            AudioBackgroundMusicSource?.Stop();
            _isMusicPlaying = false;
            return;
        }

        if (_isMusicPlaying)
        {
            Log.Info("Update Music - Already Playing");
            return;
        }
        if (AudioTitleMusicSource != null) AudioTitleMusicSource.Volume = MUSIC_VOLUME;
        if (AudioBackgroundMusicSource != null) AudioBackgroundMusicSource.Volume = MUSIC_VOLUME;
        if (isStarting)
        {
            Log.Info("Update Music - Starting Title and BGM");
            AudioTitleMusicSource?.Play();
            AudioBackgroundMusicSource?.PlayScheduled(Engine.Audio.DspTime + BACKGROUND_MUSIC_DELAY);
        }
        else
        {
            Log.Info("Update Music - Playing BGM");
            AudioBackgroundMusicSource?.Play();
        }
        _isMusicPlaying = true;
    }
}
