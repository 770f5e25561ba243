namespace Vantric.Engine.Audio;

/// <summary>
/// The engine's audio service: the audio clock and the link between <see cref="AudioSource"/>s
/// and the back end that makes sound. Without a back end (no device, or one that failed) every
/// source keeps its state as usual but nothing is heard, and one log line says so.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private IAudioBackend? _backend;
    private double _clockOffset;
    private bool _silenceLogged;

    /// <summary>Made by the engine on first use; silent until the host sets a back end.</summary>
    public AudioSystem(Engine engine) { _engine = engine; }

    /// <summary>The back end in use, or null when silent.</summary>
    public IAudioBackend? Backend => _backend;

    /// <summary>True when nothing can be heard.</summary>
    public bool IsSilent => _backend == null;

    /// <summary>
    /// The audio clock in seconds: the back end's clock, or the engine's real time while silent
    /// (kept continuous when a back end is dropped). Scheduled plays use it.
    /// </summary>
    public double DspTime => _backend != null ? _backend.Time : _engine.Time.RealtimeSinceStartup + _clockOffset;

    /// <summary>Sets the back end (the host does, once, at start); null makes the engine silent.</summary>
    public void SetBackend(IAudioBackend? backend)
    {
        if (_backend != null && backend == null) _clockOffset = _backend.Time - _engine.Time.RealtimeSinceStartup;
        _backend = backend;
    }

    internal int StartVoice(AudioSource source, AudioClip clip, AudioVoiceSettings settings, double startTime)
    {
        if (_backend == null)
        {
            LogSilentOnce("Audio: no audio device is available; sounds are silent.");
            return -1;
        }
        try
        {
            return _backend.Play(clip, settings, startTime, source);
        }
        catch (Exception e)
        {
            // Whatever the device layer throws (no hardware, a lost device), the game goes on silent.
            SetBackend(null);
            LogSilentOnce($"Audio: the audio device failed ({e.GetType().Name}: {e.Message}); sounds are silent from now on.");
            return -1;
        }
    }

    internal void UpdateVoice(int voice, AudioVoiceSettings settings)
    {
        if (voice >= 0) _backend?.Update(voice, settings);
    }

    internal void StopVoice(int voice)
    {
        if (voice >= 0) _backend?.Stop(voice);
    }

    private void LogSilentOnce(string message)
    {
        if (_silenceLogged) return;
        _silenceLogged = true;
        Log.Warning(message);
    }
}
