namespace Vantric.Engine.Audio;

/// <summary>
/// Plays one clip at a time with a pan, volume and pitch, now or at a time on the audio clock.
/// <see cref="IsPlaying"/> follows the audio clock: true from Play (or PlayScheduled) until the
/// clip's length divided by the pitch has passed after its start, unless it loops or is stopped.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Lowest pitch accepted; back ends map the range they support.</summary>
    public const float MIN_PITCH = 0.01f;
    /// <summary>Highest pitch accepted.</summary>
    public const float MAX_PITCH = 10f;

    private float _pan, _volume = 1f, _pitch = 1f;
    private bool _loop;
    private bool _playing;
    private double _start, _end;
    private int _voice = -1;
    private AudioClip? _playingClip;

    /// <summary>The clip the next Play starts; changing it does not affect a voice already playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Stereo position, −1 (left) … 1 (right).</summary>
    public float Pan { get => _pan; set { _pan = Math.Clamp(value, -1f, 1f); PushSettings(); } }

    /// <summary>Loudness, 0 … 1.</summary>
    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); PushSettings(); } }

    /// <summary>Playback speed (1 = normal); also changes how long the clip plays.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = Math.Clamp(float.IsNaN(value) ? 1f : value, MIN_PITCH, MAX_PITCH);
            if (p == _pitch) return;
            RetireIfFinished();
            if (_playing && !_loop && _playingClip != null)
            {
                double now = Now;
                if (now <= _start) _end = _start + _playingClip.Length / p;
                else _end = now + (_end - now) * _pitch / p; // the rest of the clip at the new speed
            }
            _pitch = p;
            PushSettings();
        }
    }

    /// <summary>Start again from the beginning at the end of the clip.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            RetireIfFinished();
            if (_playing && _loop && _playingClip != null)
            {
                // A loop switched off ends at the end of the pass now playing.
                double cycle = _playingClip.Length / _pitch, elapsed = Math.Max(0, Now - _start);
                _end = _start + Math.Max(1, Math.Ceiling(elapsed / cycle)) * cycle;
            }
            _loop = value;
            if (_playing && _loop) _end = double.PositiveInfinity;
            PushSettings();
        }
    }

    /// <summary>True while the clip is scheduled or sounding (see the class summary).</summary>
    public bool IsPlaying => _playing && (_loop || Now < _end);

    /// <summary>The audio-clock time the current (or last) play started or starts at.</summary>
    public double StartTime => _start;

    /// <summary>Starts the clip from its beginning now; a playing clip restarts.</summary>
    public void Play() => PlayScheduled(Engine.Audio.DspTime);

    /// <summary>
    /// Starts the clip at <paramref name="dspTime"/> on the audio clock (<see cref="AudioSystem.DspTime"/>);
    /// a time already past starts it now. Without a clip, or on a disabled source, nothing plays.
    /// </summary>
    public void PlayScheduled(double dspTime)
    {
        Stop();
        var clip = Clip;
        if (clip == null || !IsActiveAndEnabled) return;
        var audio = Engine.Audio;
        _start = Math.Max(dspTime, audio.DspTime);
        _end = _loop ? double.PositiveInfinity : _start + clip.Length / _pitch;
        _playing = true;
        _playingClip = clip;
        _voice = audio.StartVoice(this, clip, Settings, _start);
    }

    /// <summary>Stops playing (or cancels a scheduled start).</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _playingClip = null;
        Engine.Audio.StopVoice(_voice);
        _voice = -1;
    }

    protected internal override void OnDisable() => Stop();

    // A clip that ran to its end is no longer playing; settings changed afterwards must not revive it.
    private void RetireIfFinished()
    {
        if (_playing && !IsPlaying) Stop();
    }

    private AudioVoiceSettings Settings => new(_pan, _volume, _pitch, _loop);

    private double Now => Engine.Audio.DspTime;

    private void PushSettings()
    {
        if (_playing && _voice >= 0) Engine.Audio.UpdateVoice(_voice, Settings);
    }
}
