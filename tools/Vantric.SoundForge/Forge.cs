using System.Buffers.Binary;
using Vantric.Shell;

namespace Vantric.SoundForge;

/// <summary>How one clip is made.</summary>
/// <param name="Build">Renders the raw mix; gets a generator seeded from the clip's name.</param>
/// <param name="Loop">A seamless loop: no trimming, no fades (the wrap-around itself joins the ends); the file starts at a zero crossing just before the loop's first beat.</param>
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

    public static ClipRecipe Recipe(string name) =>
        Recipes.FirstOrDefault(r => r.Name == name) ?? throw new ArgumentException($"No recipe for clip '{name}'.", nameof(name));

    public static RenderedClip Render(string name) => Render(Recipe(name));

    public static RenderedClip Render(ClipRecipe recipe)
    {
        Track track = recipe.Build(new Prng(Prng.SeedOf(recipe.Name)));
        if (track.Rate != recipe.Rate) throw new InvalidOperationException($"{recipe.Name}: built at {track.Rate} Hz, expected {recipe.Rate} Hz.");
        double[] data = recipe.Loop ? StartAtZeroCrossing(track.Data, track.Rate) : TrimAndFade(track.Data, track.Rate, recipe.FadeOut);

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

    /// <summary>
    /// A loop plays at full level through its loop point, so its very first start, which has no
    /// fade, must begin where the wave crosses zero or it clicks. The file is turned round to
    /// start at the quietest sign change within the last 2 ms before the first beat: the music
    /// moves by less than the ear can tell and the loop stays the same.
    /// </summary>
    private static double[] StartAtZeroCrossing(double[] data, int rate)
    {
        int n = data.Length, best = 0;
        double quietest = Math.Abs(data[0]);
        for (int back = 1; back <= rate / 500; back++)
        {
            int i = n - back;
            bool crossing = data[i] == 0 || (data[i] > 0) != (data[i - 1] > 0);
            if (crossing && Math.Abs(data[i]) < quietest)
            {
                quietest = Math.Abs(data[i]);
                best = back;
            }
        }
        var turned = new double[n];
        for (int j = 0; j < n; j++) turned[j] = data[(j - best + n) % n];
        return turned;
    }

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

    /// <summary>Reads a 16-bit PCM mono WAV (as this tool writes) into samples scaled to ±1.</summary>
    public static (int Rate, double[] Samples) ReadWav(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a RIFF/WAVE file");
        int rate = 0;
        for (int pos = 12; pos + 8 <= span.Length;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            if (size < 0 || size > span.Length - pos - 8) throw new InvalidDataException("chunk runs past the end of the file");
            var body = span.Slice(pos + 8, size);
            if (span.Slice(pos, 4).SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1 || BinaryPrimitives.ReadInt16LittleEndian(body[2..]) != 1
                    || BinaryPrimitives.ReadInt16LittleEndian(body[14..]) != 16) throw new InvalidDataException("only 16-bit PCM mono is read");
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
            }
            else if (span.Slice(pos, 4).SequenceEqual("data"u8))
            {
                if (rate == 0) throw new InvalidDataException("data chunk before fmt chunk");
                var samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768.0;
                return (rate, samples);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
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
