namespace Vantric.Engine.Audio;

/// <summary>
/// A sound loaded once and played by any number of <see cref="AudioSource"/>s. Samples are kept
/// as interleaved 16-bit little-endian PCM, the form every audio back end takes directly.
/// A clip can also be made without samples (only its length), for tests and silent runs.
/// </summary>
public sealed class AudioClip
{
    /// <summary>A clip with samples: interleaved 16-bit little-endian PCM.</summary>
    public AudioClip(string name, int channels, int sampleRate, byte[] pcm16)
    {
        Validate(channels, sampleRate);
        ArgumentNullException.ThrowIfNull(pcm16);
        int frameBytes = 2 * channels;
        if (pcm16.Length % frameBytes != 0)
            throw new ArgumentException($"The sample data of clip \"{name}\" is not a whole number of {channels}-channel frames.", nameof(pcm16));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Pcm16 = pcm16;
        FrameCount = pcm16.Length / frameBytes;
    }

    /// <summary>A clip that knows its length but has no samples (plays as silence).</summary>
    public AudioClip(string name, int channels, int sampleRate, long frameCount)
    {
        Validate(channels, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    /// <summary>The resource name without the "Audio/" prefix (e.g. "sfx_UI_generic_1_atn").</summary>
    public string Name { get; }
    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public long FrameCount { get; }
    /// <summary>Interleaved 16-bit little-endian PCM, or null for a clip without samples.</summary>
    public byte[]? Pcm16 { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>Where a back end keeps its own form of the clip (e.g. a loaded sound effect), made once.</summary>
    public object? BackendHandle { get; set; }

    private static void Validate(int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Unsupported sample rate.");
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
