using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection;
using Vantric.Shell;
using Vantric.SoundForge;
using Xunit.Abstractions;

namespace Vantric.Tests.Content;

/// <summary>
/// The committed clips under content/Audio: one playable WAV per clip the game plays, levelled,
/// click-free, placement notes rising, the background loop seamless, the board shake within what
/// small speakers play, and every file exactly what the generator makes.
/// </summary>
public class AudioContentTests(ITestOutputHelper output)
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
        // The very first start, which has no fade, begins at a zero crossing, so it does not click either.
        Assert.InRange(Math.Abs((int)s[0]), 0, 656);
    }

    /// <summary>
    /// Short-term level (50 ms windows) on both sides of the loop point: the window just before
    /// against the window just after, and the half bars either side (two beats each, so both
    /// hold the same part of the rhythm), so neither a sudden step nor a slower sag into the
    /// loop point is heard as the piece starting over.
    /// </summary>
    [Fact]
    public void Background_loop_keeps_its_level_across_the_loop_point()
    {
        var (rate, x) = Music();
        int window = rate / 20;
        int count = (int)Math.Round(MusicClips.BAR / 2 * rate) / window;
        double[] before = Spectrum.WindowRms(x, x.Length - count * window, window, count);
        double[] after = Spectrum.WindowRms(x, 0, window, count);
        double step = Math.Abs(Db(after[0]) - Db(before[^1]));
        double sag = Math.Abs(Db(PowerMean(after)) - Db(PowerMean(before)));
        double loop = Db(PowerMean(Spectrum.WindowRms(x, 0, window, x.Length / window)));
        output.WriteLine($"50 ms step {step:0.00} dB, half-bar step {sag:0.00} dB; before {Db(PowerMean(before)):0.0} dB, after {Db(PowerMean(after)):0.0} dB, whole loop {loop:0.0} dB");
        Assert.True(step <= 3, $"level steps {step:0.0} dB at the loop point");
        Assert.True(sag <= 3, $"the half bars either side of the loop point differ by {sag:0.0} dB");
    }

    /// <summary>
    /// The colour of the sound across the loop point: octave-band energies of the last and the
    /// first half bar (two beats, so each side holds the same part of the rhythm), each as a share of its own total (the level has its own test), compared as
    /// the RMS of their decibel differences over the bands that carry the sound (within 40 dB of
    /// the strongest). The same figure at the loop's own bar lines, where the music runs on
    /// without a break, says how much change a listener takes as the piece going on: the loop
    /// point may change no more than the median bar line does, and never by over 3 dB.
    /// </summary>
    [Fact]
    public void Background_loop_keeps_its_spectrum_across_the_loop_point()
    {
        var (rate, x) = Music();
        int bar = (int)Math.Round(MusicClips.BAR * rate);
        int bars = (int)Math.Round((double)x.Length / bar);
        Assert.Equal(x.Length, bars * bar);
        var inner = Enumerable.Range(1, bars - 1).Select(b => SpectralChange(x, rate, b * bar, bar / 2)).Order().ToArray();
        double median = inner[inner.Length / 2];
        double seam = SpectralChange(x, rate, 0, bar / 2);
        output.WriteLine($"loop point {seam:0.00} dB; bar lines median {median:0.00} dB, max {inner[^1]:0.00} dB");
        Assert.True(seam <= Math.Min(3, median), $"the spectrum changes by {seam:0.00} dB at the loop point (bar lines: median {median:0.00} dB)");
    }

    /// <summary>
    /// The percussion never leaves for long, the loop point included: drum hits are found as
    /// onsets of the energy above 9 kHz (the shaker's band; the overtones of the highest
    /// plucks and bells stay 50 dB below it there),
    /// and the longest wait from one hit to the next, wrapping round, stays under 12 s.
    /// </summary>
    [Fact]
    public void Background_loop_drums_never_drop_out_for_long()
    {
        var (rate, x) = Music();
        double[] hits = DrumHits(x, rate);
        Assert.NotEmpty(hits);
        double seconds = (double)x.Length / rate;
        double longest = hits.Zip(hits.Skip(1), (a, b) => b - a).Append(hits[0] + seconds - hits[^1]).Max();
        output.WriteLine($"{hits.Length} drum hits, longest gap {longest:0.00} s");
        Assert.True(longest < 12, $"the drums drop out for {longest:0.0} s");
    }

    /// <summary>
    /// Laptop and phone speakers give out below about 300 Hz, so the shake must carry most of
    /// its energy above that, and still be short and pulse with the board's shake steps.
    /// </summary>
    [Fact]
    public void Board_shake_is_heard_on_small_speakers()
    {
        var (rate, x) = Forge.ReadWav(File.ReadAllBytes(ClipPath(AudioClips.BLOCK_SHAKE)));
        double share = Spectrum.ShareAbove(x, rate, 300);
        double seconds = (double)x.Length / rate;
        int pulses = Pulses(Spectrum.WindowRms(x, 0, rate / 100, x.Length / (rate / 100)).Select(Db).ToArray());
        output.WriteLine($"{100 * share:0.0} % of the energy above 300 Hz, {seconds:0.00} s, {pulses} pulses");
        Assert.True(share > 0.5, $"only {100 * share:0.0} % of the shake's energy is above 300 Hz");
        Assert.InRange(seconds, 0.2, 0.9);
        Assert.InRange(pulses, 3, 5);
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

    /// <summary>
    /// Swells in a level curve (dB): a rise of 4 dB over the lowest point since the last top
    /// starts one, a fall of 4 dB from its top ends it; tops more than 20 dB under the loudest
    /// (the dying tail) do not count.
    /// </summary>
    private static int Pulses(double[] levels)
    {
        double loudest = levels.Max(), low = double.NegativeInfinity, top = 0;
        bool rising = false;
        int pulses = 0;
        foreach (double level in levels)
        {
            if (!rising && level > low + 4) { rising = true; top = level; }
            else if (rising && level > top) top = level;
            else if (rising && level < top - 4) { rising = false; low = level; if (top > loudest - 20) pulses++; }
            else if (!rising) low = Math.Min(low, level);
        }
        if (rising && top > loudest - 20) pulses++;
        return pulses;
    }

    private static (int Rate, double[] Samples) Music() => Forge.ReadWav(File.ReadAllBytes(ClipPath(AudioClips.MUSIC_BACKGROUND)));

    private static double PowerMean(double[] rms) => Math.Sqrt(rms.Average(r => r * r));

    private static readonly double[] OctaveEdges = [40, 80, 160, 320, 640, 1280, 2560, 5120, 10240, 16000];

    /// <summary>Band-shape change (dB) between the <paramref name="span"/> samples before and after <paramref name="at"/>, wrapping.</summary>
    private static double SpectralChange(double[] x, int rate, int at, int span)
    {
        double[] Shape(int start)
        {
            double[] bands = Spectrum.BandEnergies(x, rate, start, span, OctaveEdges, wrap: true);
            double total = bands.Sum();
            return bands.Select(e => 10 * Math.Log10(e / total + 1e-12)).ToArray();
        }
        double[] before = Shape(at - span), after = Shape(at);
        double strongest = Math.Max(before.Max(), after.Max());
        var diffs = before.Zip(after).Where(p => Math.Max(p.First, p.Second) > strongest - 40).Select(p => p.First - p.Second).ToArray();
        return Math.Sqrt(diffs.Average(d => d * d));
    }

    /// <summary>
    /// Hits in the energy above 9 kHz, in 5 ms steps: a local top standing 6 dB over the quietest
    /// step of the 60 ms before it, within 30 dB of the loudest step, and 50 ms or more after the last hit.
    /// </summary>
    private static double[] DrumHits(double[] x, int rate)
    {
        const int SIZE = 512;
        int hop = rate / 200;
        int steps = x.Length / hop;
        var energy = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            double[] power = Spectrum.FramePower(x, s * hop - SIZE / 2, SIZE, wrap: true);
            for (int k = (int)Math.Ceiling(9000.0 * SIZE / rate); k < power.Length; k++) energy[s] += power[k];
        }
        double floor = energy.Max() * 1e-3;
        var hits = new List<double>();
        int last = -1000;
        for (int s = 0; s < steps; s++)
        {
            double quiet = double.MaxValue;
            for (int back = 1; back <= 12; back++) quiet = Math.Min(quiet, energy[(s - back + steps) % steps]);
            bool top = energy[s] >= energy[(s - 1 + steps) % steps] && energy[s] >= energy[(s + 1) % steps];
            if (top && energy[s] > floor && energy[s] > 4 * quiet && s - last >= 10)
            {
                hits.Add((double)s * hop / rate);
                last = s;
            }
        }
        return hits.ToArray();
    }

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
