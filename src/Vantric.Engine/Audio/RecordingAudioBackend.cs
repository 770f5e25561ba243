using System.Diagnostics;
using System.Globalization;

namespace Vantric.Engine.Audio;

/// <summary>
/// Passes every call on to a back end (or stands in silently for a missing one) and writes each
/// voice started or stopped as one line of a text file: the audio clock's time in seconds, "play"
/// or "stop", and the clip's name. Tests of the real window read it to hear what the game played.
/// Lines are flushed as they are written, so the file is whole whenever the program stops.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend, IDisposable
{
    private readonly IAudioBackend? _inner;
    private readonly StreamWriter _writer;
    private readonly Dictionary<int, string> _voices = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _nextVoice = 1;

    /// <param name="inner">The back end that makes the sound; null records without sound.</param>
    /// <param name="path">The record's file, replaced if it exists.</param>
    public RecordingAudioBackend(IAudioBackend? inner, string path)
    {
        _inner = inner;
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public double Time => _inner?.Time ?? _clock.Elapsed.TotalSeconds;

    public int Play(AudioClip clip, AudioVoiceSettings settings, double startTime, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int voice = _inner != null ? _inner.Play(clip, settings, startTime, source) : _nextVoice++;
        if (voice >= 0)
        {
            _voices[voice] = clip.Name;
            Write("play", clip.Name);
        }
        return voice;
    }

    public void Update(int voice, AudioVoiceSettings settings) => _inner?.Update(voice, settings);

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var name)) Write("stop", name);
        _inner?.Stop(voice);
    }

    private void Write(string what, string clip) =>
        _writer.WriteLine(Time.ToString("F3", CultureInfo.InvariantCulture) + " " + what + " " + clip);

    public void Dispose() => _writer.Dispose();
}
