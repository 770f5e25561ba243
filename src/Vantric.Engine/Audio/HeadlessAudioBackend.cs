namespace Vantric.Engine.Audio;

/// <summary>One play request seen by the <see cref="HeadlessAudioBackend"/>.</summary>
/// <param name="Clip">The clip played.</param>
/// <param name="Settings">Pan, volume, pitch and loop when it was started.</param>
/// <param name="StartTime">Audio-clock time it starts (later than <paramref name="RequestTime"/> for a scheduled play).</param>
/// <param name="RequestTime">Audio-clock time the play was asked for.</param>
/// <param name="Source">The audio source that played it.</param>
public sealed record PlayedSound(AudioClip Clip, AudioVoiceSettings Settings, double StartTime, double RequestTime, AudioSource Source)
{
    /// <summary>The clip's name without "Audio/".</summary>
    public string ClipName => Clip.Name;
    /// <summary>Pan when started.</summary>
    public float Pan => Settings.Pan;
    /// <summary>Volume when started.</summary>
    public float Volume => Settings.Volume;
    /// <summary>Pitch when started.</summary>
    public float Pitch => Settings.Pitch;
}

/// <summary>
/// A back end without a device, for tests and headless runs: it keeps every play request in
/// <see cref="Played"/> and the live state of each voice, on a clock supplied by the host.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, (PlayedSound Play, AudioVoiceSettings Settings)> _voices = new();
    private int _nextVoice;

    /// <summary>Uses <paramref name="clock"/> (seconds) as the audio clock.</summary>
    public HeadlessAudioBackend(Func<double> clock) { _clock = clock; }

    /// <summary>The host's clock.</summary>
    public double Time => _clock();

    /// <summary>Every play request so far, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices started and not stopped (finished clips included until stopped or restarted).</summary>
    public int OpenVoiceCount => _voices.Count;

    /// <summary>The current settings of a voice still open, or null.</summary>
    public AudioVoiceSettings? GetVoiceSettings(int voice) => _voices.TryGetValue(voice, out var v) ? v.Settings : null;

    /// <summary>Forgets the recorded plays (voices stay).</summary>
    public void ClearPlayed() => _played.Clear();

    /// <summary>Records the request and opens a voice.</summary>
    public int Play(AudioClip clip, AudioVoiceSettings settings, double startTime, AudioSource source)
    {
        double now = Time;
        var played = new PlayedSound(clip, settings, Math.Max(now, startTime), now, source);
        _played.Add(played);
        int id = _nextVoice++;
        _voices[id] = (played, settings);
        return id;
    }

    /// <summary>Keeps the voice's new settings.</summary>
    public void Update(int voice, AudioVoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = (v.Play, settings);
    }

    /// <summary>Closes the voice.</summary>
    public void Stop(int voice) => _voices.Remove(voice);
}
