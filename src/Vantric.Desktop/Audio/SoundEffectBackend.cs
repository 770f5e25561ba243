using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Vantric.Engine.Audio;

namespace Vantric.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through MonoGame's sound effects (OpenAL). Clips become sound
/// effects once; voices reuse stopped instances of their clip. A start in the future waits in the
/// voice table and begins on the first frame at or after its time (so scheduled sounds keep the
/// beat to within a frame). The audio clock is a monotonic stopwatch.
/// </summary>
internal sealed class SoundEffectBackend : IAudioBackend, IDisposable
{
    private sealed class ClipHandle
    {
        public required SoundEffect Effect;
        public readonly Stack<SoundEffectInstance> Free = new();
    }

    private struct Voice
    {
        public SoundEffectInstance? Instance;
        public ClipHandle? Clip;
        public double StartTime;
        public bool Pending;
        public bool Live;
        public int Generation;
    }

    // A voice id names its slot and the slot's generation, so an id kept after its sound ended
    // (and the slot went to another sound) no longer reaches anything.
    private const int MAX_SLOTS = 4096;
    private static int IdOf(int slot, int generation) => (generation & 0x7FFFF) * MAX_SLOTS + slot;

    private bool TryResolve(int voice, out int slot)
    {
        slot = voice % MAX_SLOTS;
        return voice >= 0 && slot < _used && _voices[slot].Live && IdOf(slot, _voices[slot].Generation) == voice;
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Voice[] _voices = new Voice[32];
    private readonly Stack<int> _freeSlots = new();
    private int _used;

    private SoundEffectBackend() { }

    /// <summary>Opens the audio device; null (and the reason) when there is none or it fails.</summary>
    public static SoundEffectBackend? TryCreate(out string? reason)
    {
        reason = null;
        try
        {
            // Making a sound effect opens the device: fail here, at start, rather than on the first click.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            return new SoundEffectBackend();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException
                                      or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            reason = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    public double Time => _clock.Elapsed.TotalSeconds;

    public int Play(AudioClip clip, AudioVoiceSettings settings, double startTime, AudioSource source)
    {
        if (clip.Pcm16 == null || clip.Pcm16.Length == 0) return -1;
        var handle = clip.BackendHandle as ClipHandle;
        if (handle == null)
        {
            handle = new ClipHandle
            {
                Effect = new SoundEffect(clip.Pcm16, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono),
            };
            clip.BackendHandle = handle;
        }
        var instance = handle.Free.Count > 0 ? handle.Free.Pop() : handle.Effect.CreateInstance();
        Apply(instance, settings);
        int slot = AllocateSlot();
        if (slot < 0) { handle.Free.Push(instance); return -1; }
        bool pending = startTime > Time;
        int generation = _voices[slot].Generation + 1;
        _voices[slot] = new Voice { Instance = instance, Clip = handle, StartTime = startTime, Pending = pending, Live = true, Generation = generation };
        if (!pending) instance.Play();
        return IdOf(slot, generation);
    }

    public void Update(int voice, AudioVoiceSettings settings)
    {
        if (!TryResolve(voice, out int slot)) return;
        var inst = _voices[slot].Instance!;
        inst.Pan = settings.Pan;
        inst.Volume = settings.Volume;
        inst.Pitch = PitchToOctaves(settings.Pitch);
        // Looping can only be set on a stopped instance: it takes effect on the next start.
        if (inst.State == SoundState.Stopped) inst.IsLooped = settings.Loop;
    }

    public void Stop(int voice)
    {
        if (TryResolve(voice, out int slot)) Release(slot);
    }

    /// <summary>Starts scheduled voices whose time has come and recycles finished ones (the host calls it every frame).</summary>
    public void Pump()
    {
        double now = Time;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Live) continue;
            if (v.Pending)
            {
                if (now >= v.StartTime) { v.Pending = false; v.Instance!.Play(); }
            }
            else if (v.Instance!.State == SoundState.Stopped) Release(i);
        }
    }

    /// <summary>Whether a voice has started sounding (false while it waits for its scheduled time, or once it is gone).</summary>
    internal bool IsStarted(int voice) => TryResolve(voice, out int slot) && !_voices[slot].Pending;

    /// <summary>Whether a voice is still open (waiting, playing, or finished but not yet recycled).</summary>
    internal bool IsLive(int voice) => TryResolve(voice, out _);

    /// <summary>Voices playing or waiting to start.</summary>
    public int LiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _used; i++) if (_voices[i].Live) n++;
            return n;
        }
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        var inst = v.Instance!;
        if (inst.State != SoundState.Stopped) inst.Stop();
        v.Clip!.Free.Push(inst);
        v = new Voice { Generation = v.Generation };
        _freeSlots.Push(slot);
    }

    private int AllocateSlot()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        if (_used == MAX_SLOTS) return -1;
        if (_used == _voices.Length) Array.Resize(ref _voices, Math.Min(MAX_SLOTS, _voices.Length * 2));
        return _used++;
    }

    private static void Apply(SoundEffectInstance inst, AudioVoiceSettings s)
    {
        inst.IsLooped = s.Loop;
        inst.Pan = Math.Clamp(s.Pan, -1f, 1f);
        inst.Volume = Math.Clamp(s.Volume, 0f, 1f);
        inst.Pitch = PitchToOctaves(s.Pitch);
    }

    /// <summary>MonoGame's pitch is in octaves (−1 … 1); the engine's is a speed factor.</summary>
    public static float PitchToOctaves(float factor) => factor > 0 ? Math.Clamp(MathF.Log2(factor), -1f, 1f) : 0f;

    public void Dispose()
    {
        for (int i = 0; i < _used; i++) if (_voices[i].Live) Release(i);
    }
}
