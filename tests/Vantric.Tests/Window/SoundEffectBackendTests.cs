using Vantric.Desktop.Audio;
using Vantric.Engine.Audio;

namespace Vantric.Tests.Window;

using Vantric.Engine;

/// <summary>
/// The window's audio back end on OpenAL (with OpenAL Soft's silent device when no other is
/// chosen): voice ids, scheduled starts and the pitch scale.
/// </summary>
public class SoundEffectBackendTests
{
    // Without a sound card OpenAL Soft needs its silent device; the variable must be in the native
    // environment before OpenAL starts (an existing value is kept).
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    static SoundEffectBackendTests()
    {
        if (OperatingSystem.IsLinux()) SetEnv("ALSOFT_DRIVERS", "null", 0);
    }

    private static SoundEffectBackend Open()
    {
        var backend = SoundEffectBackend.TryCreate(out var reason);
        Assert.True(backend != null, $"no audio device ({reason})");
        return backend!;
    }

    private static AudioClip Clip(string name, double seconds) =>
        new(name, 1, 22050, new byte[(int)(22050 * seconds) * 2]);

    private static readonly AudioVoiceSettings PLAIN = new(0, 1, 1, false);

    private static AudioSource Source()
    {
        new Engine();
        return new Node("Source").AddComponent<AudioSource>();
    }

    [Fact]
    public void An_id_kept_after_its_sound_ended_does_not_reach_the_next_sound_in_its_slot()
    {
        using var backend = Open();
        var source = Source();
        int first = backend.Play(Clip("blip", 0.01), PLAIN, 0, source);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (backend.LiveVoices > 0 && DateTime.UtcNow < deadline) { Thread.Sleep(10); backend.Pump(); }
        Assert.Equal(0, backend.LiveVoices);

        int second = backend.Play(Clip("long", 5), PLAIN, 0, source);
        Assert.NotEqual(first, second);
        backend.Stop(first);  // the old id: nothing happens to the new sound
        backend.Update(first, new AudioVoiceSettings(1, 0, 2, false));
        Assert.True(backend.IsLive(second));
        Assert.True(backend.IsStarted(second));
        backend.Stop(second);
        Assert.False(backend.IsLive(second));
    }

    [Fact]
    public void A_scheduled_voice_waits_for_its_time_on_the_audio_clock()
    {
        using var backend = Open();
        var source = Source();
        int voice = backend.Play(Clip("tick", 1), PLAIN, backend.Time + 0.25, source);
        backend.Pump();
        Assert.True(backend.IsLive(voice));
        Assert.False(backend.IsStarted(voice));
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!backend.IsStarted(voice) && DateTime.UtcNow < deadline) { Thread.Sleep(10); backend.Pump(); }
        Assert.True(backend.IsStarted(voice));
        Assert.True(backend.Time >= 0.25);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(4f, 1f)]      // beyond an octave: MonoGame's limit
    [InlineData(0.1f, -1f)]
    [InlineData(0f, 0f)]      // no speed given: normal pitch
    public void Pitch_factor_becomes_octaves_within_monogames_range(float factor, float octaves)
    {
        Assert.Equal(octaves, SoundEffectBackend.PitchToOctaves(factor), 4);
    }
}
