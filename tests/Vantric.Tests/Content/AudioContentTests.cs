using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection;
using Vantric.Shell;

namespace Vantric.Tests.Content;

/// <summary>
/// The committed clips under content/Audio: one playable WAV per clip the game plays, levelled,
/// click-free, placement notes rising, the background loop seamless, and every file exactly what
/// the generator makes.
/// </summary>
public class AudioContentTests
{
    private static readonly string Root = FindRepositoryRoot();
    private static readonly string AudioFolder = Path.Combine(Root, "content", "Audio");

    public static TheoryData<string> AllClips => new(AudioClips.All);

    public static TheoryData<string> RegeneratedSample => new(AudioClips.UI_FORWARD, AudioClips.Place(7), AudioClips.BLOCK_SHAKE, AudioClips.MUSIC_BACKGROUND);

    [Fact]
    public void The_audio_folder_holds_exactly_the_clips_the_game_plays()
    {
        var files = Directory.GetFiles(AudioFolder, "*.wav").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(AudioClips.All.Order(StringComparer.Ordinal), files);
        Assert.Equal(AudioClips.All.Count, AudioClips.All.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Each_clip_is_a_sane_level_wav(string name)
    {
        var wav = Wav.Read(File.ReadAllBytes(ClipPath(name)));
        bool music = AudioClips.Music.Contains(name);

        Assert.Equal(1, wav.Format);
        Assert.Equal(1, wav.Channels);
        Assert.Equal(16, wav.Bits);
        if (music) Assert.Contains(wav.Rate, new[] { 22050, 32000, 44100 });
        else Assert.Equal(44100, wav.Rate);

        double seconds = (double)wav.Samples.Length / wav.Rate;
        var (min, max) = name switch
        {
            AudioClips.MUSIC_BACKGROUND => (30.0, 60.0),
            AudioClips.MUSIC_TITLE => (3.0, 12.0),
            _ => (0.03, 4.0),
        };
        Assert.InRange(seconds, min, max);

        double peak = wav.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(Db(peak), -12.0, -1.0);
        Assert.True(Db(GatedRms(wav)) > -40, $"{name} is almost silent");

        if (!music || name == AudioClips.MUSIC_TITLE)
        {
            // Faded ends: starting or stopping the clip must not click.
            Assert.InRange(Math.Abs((int)wav.Samples[0]), 0, 64);
            Assert.InRange(Math.Abs((int)wav.Samples[^1]), 0, 64);
        }
    }

    [Fact]
    public void Effects_are_within_a_few_decibels_of_each_other()
    {
        var levels = AudioClips.Effects.ToDictionary(n => n, n => Db(GatedRms(Wav.Read(File.ReadAllBytes(ClipPath(n))))));
        double median = levels.Values.Order().ElementAt(levels.Count / 2);
        var outliers = levels.Where(kv => Math.Abs(kv.Value - median) > 6).Select(kv => $"{kv.Key} {kv.Value:0.0} dB").ToList();
        Assert.True(outliers.Count == 0, $"median {median:0.0} dB; off by more than 6 dB: {string.Join(", ", outliers)}");
    }

    [Fact]
    public void Placement_sounds_rise_like_a_scale()
    {
        var pitches = AudioClips.Placements.Select(n =>
        {
            var wav = Wav.Read(File.ReadAllBytes(ClipPath(n)));
            int start = PeakIndex(wav) + wav.Rate / 200;
            return EstimatePitch(wav, start, wav.Rate * 60 / 1000);
        }).ToArray();

        var report = string.Join(", ", pitches.Select(p => p.ToString("0.0")));
        for (int i = 1; i < pitches.Length; i++)
        {
            // At least a semitone up each time, so the steps are heard as a scale.
            Assert.True(pitches[i] / pitches[i - 1] > 1.05, $"note {i + 1} does not rise: {report}");
        }
        Assert.True(pitches[^1] / pitches[0] > 3.5, $"the run should span about two octaves: {report}");
    }

    [Theory]
    [InlineData(AudioClips.UI_FORWARD, true)]
    [InlineData(AudioClips.UI_BACK, false)]
    public void Forward_click_rises_and_back_click_falls(string name, bool rises)
    {
        var wav = Wav.Read(File.ReadAllBytes(ClipPath(name)));
        double first = EstimatePitch(wav, wav.Rate * 5 / 1000, wav.Rate * 40 / 1000);
        double second = EstimatePitch(wav, wav.Rate * 75 / 1000, wav.Rate * 50 / 1000);
        Assert.True(rises ? second > first * 1.1 : second < first / 1.1, $"{name}: {first:0} Hz then {second:0} Hz");
    }

    [Fact]
    public void Background_loop_end_joins_its_start()
    {
        var s = Wav.Read(File.ReadAllBytes(ClipPath(AudioClips.MUSIC_BACKGROUND))).Samples;
        int jump = Math.Abs(s[0] - s[^1]);
        int typical = 0;
        for (int i = s.Length - 512; i < s.Length - 1; i++) typical = Math.Max(typical, Math.Abs(s[i + 1] - s[i]));
        for (int i = 0; i < 512; i++) typical = Math.Max(typical, Math.Abs(s[i + 1] - s[i]));

        Assert.True(jump <= Math.Max(2 * typical, 16), $"loop jump {jump} against neighbouring steps up to {typical}");
        Assert.True(jump < 328, $"loop jump {jump} is over 1% of full scale");
        // The very first start begins from near silence, so it does not click either.
        Assert.InRange(Math.Abs((int)s[0]), 0, 656);
    }

    [Fact]
    public void Background_loop_keeps_its_level_spectrum_and_drums_across_its_seam()
    {
        var wav = Wav.Read(File.ReadAllBytes(ClipPath(AudioClips.MUSIC_BACKGROUND)));
        var s = wav.Samples.Select(v => v / 32768.0).ToArray();

        // Half-bar levels, the last one next to the first: no step over 3 dB anywhere, the seam included.
        int half = (int)(wav.Rate * 1.2);
        var levels = Enumerable.Range(0, s.Length / half).Select(k => Db(Math.Sqrt(s.Skip(k * half).Take(half).Average(v => v * v)))).ToArray();
        for (int k = 0; k < levels.Length; k++)
        {
            double step = Math.Abs(levels[(k + 1) % levels.Length] - levels[k]);
            Assert.True(step <= 3, $"level steps {step:0.0} dB after half bar {k}");
        }

        // The bands of the second before the seam and the second after it match (the lowest band
        // spans two octaves, as the bass changes its note with the chord there).
        const int N = 32768;
        var end = OctaveBands(s.AsSpan(s.Length - N, N), wav.Rate);
        var start = OctaveBands(s.AsSpan(0, N), wav.Rate);
        for (int b = 0; b < end.Length; b++)
            Assert.True(Math.Abs(end[b] - start[b]) <= 4, $"band {b}: {end[b]:0.0} dB before the seam, {start[b]:0.0} dB after");

        // The drums (their high band) never drop out for 12 s, counting round the loop.
        const int BLOCK = 16384;
        var high = Enumerable.Range(0, s.Length / BLOCK).Select(k => HighShare(s.AsSpan(k * BLOCK, BLOCK), wav.Rate, 4000)).ToArray();
        double floor = high.OrderBy(h => h).ElementAt(high.Length / 2) * 0.1;
        int longest = 0, run = 0;
        for (int k = 0; k < high.Length * 2; k++)
        {
            run = high[k % high.Length] < floor ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest * BLOCK / (double)wav.Rate < 12, $"the drums drop out for {longest * BLOCK / (double)wav.Rate:0.0} s");
    }

    [Fact]
    public void Board_shake_has_most_of_its_energy_above_300_Hz()
    {
        var wav = Wav.Read(File.ReadAllBytes(ClipPath(AudioClips.BLOCK_SHAKE)));
        var s = new double[32768];
        for (int i = 0; i < Math.Min(s.Length, wav.Samples.Length); i++) s[i] = wav.Samples[i] / 32768.0;
        double share = HighShare(s, wav.Rate, 300);
        Assert.True(share > 0.5, $"{share:P0} of the shake's energy is above 300 Hz");
    }

    // Power spectrum of a block (a power of two long), Hann-windowed.
    private static double[] Power(ReadOnlySpan<double> block)
    {
        int n = block.Length;
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++) re[i] = block[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
        return Enumerable.Range(0, n / 2).Select(k => re[k] * re[k] + im[k] * im[k]).ToArray();
    }

    private static double HighShare(ReadOnlySpan<double> block, int rate, double hz)
    {
        var p = Power(block);
        int cut = (int)(hz * block.Length / rate);
        return p.Skip(cut).Sum() / Math.Max(1e-30, p.Sum());
    }

    // Levels (dB) of the bands 62.5-250 Hz, then octaves up to 8 kHz.
    private static double[] OctaveBands(ReadOnlySpan<double> block, int rate)
    {
        var p = Power(block);
        int n = block.Length;
        double[] edges = [62.5, 250, 500, 1000, 2000, 4000, 8000];
        return Enumerable.Range(0, edges.Length - 1).Select(b =>
        {
            int lo = (int)(edges[b] * n / rate), hi = (int)(edges[b + 1] * n / rate);
            return 10 * Math.Log10(Math.Max(1e-30, p.Skip(lo).Take(hi - lo).Sum()));
        }).ToArray();
    }

    [Theory]
    [MemberData(nameof(RegeneratedSample))]
    public void Regenerating_a_clip_reproduces_the_committed_bytes(string name)
    {
        byte[] fresh = RenderWithTool(name);
        byte[] committed = File.ReadAllBytes(ClipPath(name));
        Assert.Equal(committed.Length, fresh.Length);
        Assert.True(committed.AsSpan().SequenceEqual(fresh), $"{name} differs from what the generator writes");
    }

    private static string ClipPath(string name) => Path.Combine(AudioFolder, name + ".wav");

    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>RMS over the 20 ms blocks within 20 dB of the loudest one.</summary>
    private static double GatedRms(Wav wav)
    {
        int block = wav.Rate / 50;
        var powers = wav.Samples.Chunk(block).Select(c => c.Average(s => (double)s * s) / (32768.0 * 32768.0)).ToArray();
        double gate = powers.Max() * 0.01;
        return Math.Sqrt(powers.Where(p => p >= gate).Average());
    }

    private static int PeakIndex(Wav wav)
    {
        int best = 0;
        for (int i = 1; i < wav.Samples.Length; i++)
        {
            if (Math.Abs((int)wav.Samples[i]) > Math.Abs((int)wav.Samples[best])) best = i;
        }
        return best;
    }

    /// <summary>
    /// Fundamental by normalised autocorrelation: the first strong peak after the function
    /// first turns negative (so a strong overtone cannot pass for the fundamental).
    /// </summary>
    private static double EstimatePitch(Wav wav, int start, int length)
    {
        var x = wav.Samples.Skip(start).Take(length).Select(s => (double)s).ToArray();
        int maxLag = Math.Min(wav.Rate / 60, x.Length / 2);
        var nsdf = new double[maxLag];
        for (int lag = 0; lag < maxLag; lag++)
        {
            double acf = 0, energy = 0;
            for (int i = 0; i + lag < x.Length; i++)
            {
                acf += x[i] * x[i + lag];
                energy += x[i] * x[i] + x[i + lag] * x[i + lag];
            }
            nsdf[lag] = energy > 0 ? 2 * acf / energy : 0;
        }
        int from = 1;
        while (from < maxLag && nsdf[from] > 0) from++;
        double best = nsdf.Skip(from).DefaultIfEmpty(0).Max();
        for (int lag = from + 1; lag < maxLag - 1; lag++)
        {
            if (nsdf[lag] >= 0.9 * best && nsdf[lag] >= nsdf[lag - 1] && nsdf[lag] >= nsdf[lag + 1])
            {
                double a = nsdf[lag - 1], b = nsdf[lag], c = nsdf[lag + 1];
                double shift = (a - c) / (2 * (a - 2 * b + c));
                return wav.Rate / (lag + (double.IsFinite(shift) ? shift : 0));
            }
        }
        throw new InvalidOperationException("no pitch found");
    }

    /// <summary>Renders a clip in memory with the generator itself (the test project references it).</summary>
    private static byte[] RenderWithTool(string name) => Vantric.SoundForge.Forge.RenderWav(name);

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Vantric.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A RIFF/WAVE reader that walks the chunks instead of trusting a fixed header.</summary>
    private sealed record Wav(int Format, int Channels, int Rate, int Bits, short[] Samples)
    {
        public static Wav Read(byte[] bytes)
        {
            var span = bytes.AsSpan();
            Assert.True(span.Length >= 12 && span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8), "not RIFF/WAVE");
            Assert.Equal(span.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
            int format = 0, channels = 0, rate = 0, bits = 0;
            short[]? samples = null;
            int pos = 12;
            while (pos + 8 <= span.Length)
            {
                var id = span.Slice(pos, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
                Assert.InRange(size, 0, span.Length - pos - 8);
                var body = span.Slice(pos + 8, size);
                if (id.SequenceEqual("fmt "u8))
                {
                    format = BinaryPrimitives.ReadInt16LittleEndian(body);
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                    Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));
                    bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                }
                else if (id.SequenceEqual("data"u8))
                {
                    Assert.True(format != 0, "data chunk before fmt chunk");
                    samples = new short[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
                pos += 8 + size + (size & 1);
            }
            Assert.NotNull(samples);
            Assert.NotEmpty(samples);
            return new Wav(format, channels, rate, bits, samples);
        }
    }
}
