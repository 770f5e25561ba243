using System.Buffers.Binary;
using Vantric.Shell;

namespace Vantric.SoundForge;

/// <summary>How one clip is made.</summary>
/// <param name="Build">Renders the raw mix; gets a generator seeded from the clip's name.</param>
/// <param name="Loop">A seamless loop: no trimming, no fades (the wrap-around itself joins the ends).</param>
/// <param name="FadeOut">Seconds of fade at the end; a piece that dies away under another wants a long one.</param>
public sealed record ClipRecipe(string Name, int Rate, Func<Prng, Track> Build, bool Loop = false, double FadeOut = 0.02);

/// <summary>A finished clip: 16-bit samples and the figures it was levelled by.</summary>
public sealed record RenderedClip(string Name, int Rate, short[] Samples, Levels Levels, double Gain, bool PeakLimited)
{
    public double Seconds => (double)Samples.Length / Rate;
}

/// <summary>Turns recipes into levelled, faded 16-bit clips and WAV files.</summary>
public static class Forge
{
    public const int EFFECT_RATE = 44100;
    public const int MUSIC_RATE = 32000;

    /// <summary>No clip peaks above this (dBFS).</summary>
    public const double PEAK_TARGET_DB = -3;

    /// <summary>The loudness every clip is brought to unless its peak stops it first (dB, K-weighted, gated).</summary>
    public const double LOUDNESS_TARGET_DB = -19;

    private const double FADE_IN = 0.0015;

    /// <summary>Trailing samples below this fraction of the peak are cut (−60 dB).</summary>
    private const double TAIL_FLOOR = 1e-3;

    public static IReadOnlyList<ClipRecipe> Recipes { get; } = EffectClips.Recipes.Concat(MusicClips.Recipes).ToArray();

    public static IReadOnlyList<string> ClipNames { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>Names the game plays that have no recipe, and recipes the game never plays.</summary>
    public static (IReadOnlyList<string> Missing, IReadOnlyList<string> Unused) CheckAgainstGame() =>
        (AudioClips.All.Except(ClipNames, StringComparer.Ordinal).ToArray(),
         ClipNames.Except(AudioClips.All, StringComparer.Ordinal).ToArray());

    /// <summary>
    /// A loop turned so that it starts a few milliseconds before its first downbeat, at the
    /// quietest pair of neighbouring samples there: the very first start then begins near silence
    /// instead of on a drum hit, and the seam (the same two samples) joins as smoothly as any
    /// other point of the wave.
    /// </summary>
    public static double[] FromQuietSample(double[] loop, int rate)
    {
        int from = loop.Length - rate * 30 / 1000, to = loop.Length - rate * 10 / 1000;
        var start = to;
        for (var i = from; i < to; i++)
            if (Math.Abs(loop[i]) + Math.Abs(loop[i - 1]) < Math.Abs(loop[start]) + Math.Abs(loop[start - 1]))
                start = i;
        var turned = new double[loop.Length];
        for (var i = 0; i < loop.Length; i++)
            turned[i] = loop[(start + i) % loop.Length];
        return turned;
    }

    public static ClipRecipe Recipe(string name) =>
        Recipes.FirstOrDefault(r => r.Name == name) ?? throw new ArgumentException($"No recipe for clip '{name}'.", nameof(name));

    public static RenderedClip Render(string name) => Render(Recipe(name));

    public static RenderedClip Render(ClipRecipe recipe)
    {
        Track track = recipe.Build(new Prng(Prng.SeedOf(recipe.Name)));
        if (track.Rate != recipe.Rate) throw new InvalidOperationException($"{recipe.Name}: built at {track.Rate} Hz, expected {recipe.Rate} Hz.");
        double[] data = recipe.Loop ? FromQuietSample(track.Data, track.Rate) : TrimAndFade(track.Data, track.Rate, recipe.FadeOut);

        Levels raw = Levels.Measure(data, track.Rate);
        if (raw.Peak <= 0) throw new InvalidOperationException($"{recipe.Name}: the recipe made silence.");
        double peakGain = DMath.DbToGain(PEAK_TARGET_DB) / raw.Peak;
        double loudGain = DMath.DbToGain(LOUDNESS_TARGET_DB) / raw.Loudness;
        double gain = Math.Min(peakGain, loudGain);

        var samples = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            double v = Math.Round(data[i] * gain * 32767);
            samples[i] = (short)Math.Clamp(v, -32767, 32767);
        }
        Levels final = new(raw.Peak * gain, raw.Rms * gain, raw.Loudness * gain);
        return new RenderedClip(recipe.Name, track.Rate, samples, final, gain, peakGain < loudGain);
    }

    public static byte[] RenderWav(string name) => ToWav(Render(name));

    /// <summary>Cuts the inaudible tail, then fades both ends so the first and last samples are zero.</summary>
    private static double[] TrimAndFade(double[] data, int rate, double fadeSeconds)
    {
        double peak = data.Max(Math.Abs);
        int end = data.Length;
        while (end > 1 && Math.Abs(data[end - 1]) < peak * TAIL_FLOOR) end--;
        int fadeOut = (int)Math.Round(fadeSeconds * rate);
        end = Math.Min(data.Length, end + fadeOut / 2);
        var result = data[..end];
        int fadeIn = (int)Math.Round(FADE_IN * rate);
        for (int i = 0; i < fadeIn && i < result.Length; i++) result[i] *= Voices.Rise((double)i / fadeIn);
        for (int i = 0; i < fadeOut && i < result.Length; i++) result[end - 1 - i] *= Voices.Rise((double)i / fadeOut);
        return result;
    }

    /// <summary>A canonical 44-byte-header RIFF/WAVE file: PCM, mono, 16-bit.</summary>
    public static byte[] ToWav(RenderedClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], clip.Samples[i]);
        }
        return bytes;
    }
}
