namespace Vantric.Engine.Audio;

/// <summary>How one playing voice sounds: pan −1 (left) … 1 (right), volume 0 … 1, pitch (1 = normal speed).</summary>
public readonly record struct AudioVoiceSettings(float Pan, float Volume, float Pitch, bool Loop);

/// <summary>
/// What actually makes sound: the desktop host implements it over its audio device, the headless
/// host records what was asked. The engine keeps the model state (what plays, until when) itself;
/// a back end only starts, changes and stops voices. All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The audio clock in seconds; it only moves forward. Scheduled starts are given on it.</summary>
    double Time { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning at audio-clock time <paramref name="startTime"/>
    /// (now when it is not in the future) and returns a handle for the voice, or −1 when it cannot play.
    /// A back end whose device fails may throw; the engine then turns sound off with one log line.
    /// </summary>
    int Play(AudioClip clip, AudioVoiceSettings settings, double startTime, AudioSource source);

    /// <summary>Applies changed pan, volume, pitch or loop to a voice that is still playing.</summary>
    void Update(int voice, AudioVoiceSettings settings);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);
}
