namespace Vantric.SoundForge;

/// <summary>A mono sample buffer; a looping track wraps every write past its end to its start.</summary>
public sealed class Track
{
    public Track(int rate, double seconds, bool wrap = false)
    {
        Rate = rate;
        Wrap = wrap;
        Data = new double[(int)Math.Round(seconds * rate)];
    }

    public double[] Data { get; }
    public int Rate { get; }
    public bool Wrap { get; }
    public int Length => Data.Length;
    public double Seconds => (double)Length / Rate;

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    public void Add(int index, double value)
    {
        if (Wrap)
        {
            index %= Data.Length;
            if (index < 0) index += Data.Length;
        }
        else if ((uint)index >= (uint)Data.Length)
        {
            return;
        }
        Data[index] += value;
    }

    /// <summary>Mixes another track in (same rate), scaled.</summary>
    public void Mix(Track other, double gain)
    {
        for (int i = 0; i < other.Length; i++) Add(i, other.Data[i] * gain);
    }

    /// <summary>
    /// Runs a stateful processor over the track in place. A looping track is run through once
    /// to warm the state up and then again for real, so filter and echo tails cross the loop point
    /// exactly as they would in endless playback.
    /// </summary>
    public void Process(Func<double, double> processor)
    {
        if (Wrap)
        {
            foreach (double x in Data) processor(x);
        }
        for (int i = 0; i < Data.Length; i++) Data[i] = processor(Data[i]);
    }
}

/// <summary>A second-order filter (audio-cookbook designs).</summary>
public sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    private static (double Cos, double Alpha) Angle(int rate, double hz, double q)
    {
        double cycles = hz / rate;
        return (DMath.Cos2Pi(cycles), DMath.Sin2Pi(cycles) / (2 * q));
    }

    public static Biquad LowPass(int rate, double hz, double q = 0.7071)
    {
        var (c, a) = Angle(rate, hz, q);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(int rate, double hz, double q = 0.7071)
    {
        var (c, a) = Angle(rate, hz, q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(int rate, double hz, double q)
    {
        var (c, a) = Angle(rate, hz, q);
        return new Biquad(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighShelf(int rate, double hz, double gainDb, double q = 0.7071)
    {
        var (c, a) = Angle(rate, hz, q);
        double g = DMath.DbToGain(gainDb / 2);
        double s = 2 * Math.Sqrt(g) * a;
        return new Biquad(
            g * ((g + 1) + (g - 1) * c + s),
            -2 * g * ((g - 1) + (g + 1) * c),
            g * ((g + 1) + (g - 1) * c - s),
            (g + 1) - (g - 1) * c + s,
            2 * ((g - 1) - (g + 1) * c),
            (g + 1) - (g - 1) * c - s);
    }
}

/// <summary>A small mono room: eight damped combs into four all-passes.</summary>
public sealed class Reverb
{
    private static readonly int[] COMB_LENGTHS = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] ALLPASS_LENGTHS = [556, 441, 341, 225];

    private readonly double[][] _combs;
    private readonly double[] _combLow;
    private readonly int[] _combPos;
    private readonly double[][] _allpasses;
    private readonly int[] _allpassPos;
    private readonly double _feedback, _damp;

    /// <param name="size">0..1, longer tail when larger.</param>
    /// <param name="damp">0..1, darker tail when larger.</param>
    public Reverb(int rate, double size, double damp)
    {
        double scale = rate / 44100.0;
        _combs = COMB_LENGTHS.Select(n => new double[(int)(n * scale)]).ToArray();
        _combLow = new double[_combs.Length];
        _combPos = new int[_combs.Length];
        _allpasses = ALLPASS_LENGTHS.Select(n => new double[(int)(n * scale)]).ToArray();
        _allpassPos = new int[_allpasses.Length];
        _feedback = 0.7 + 0.28 * size;
        _damp = damp * 0.4;
    }

    public double Process(double x)
    {
        double input = x * 0.015;
        double sum = 0;
        for (int i = 0; i < _combs.Length; i++)
        {
            double[] buf = _combs[i];
            double y = buf[_combPos[i]];
            _combLow[i] = y * (1 - _damp) + _combLow[i] * _damp;
            buf[_combPos[i]] = input + _combLow[i] * _feedback;
            if (++_combPos[i] == buf.Length) _combPos[i] = 0;
            sum += y;
        }
        for (int i = 0; i < _allpasses.Length; i++)
        {
            double[] buf = _allpasses[i];
            double b = buf[_allpassPos[i]];
            buf[_allpassPos[i]] = sum + b * 0.5;
            sum = b - sum;
            if (++_allpassPos[i] == buf.Length) _allpassPos[i] = 0;
        }
        return sum;
    }

    /// <summary>Adds a reverb of the track to itself: dry + wet × room.</summary>
    public static void Apply(Track track, double wet, double size = 0.5, double damp = 0.5)
    {
        var room = new Reverb(track.Rate, size, damp);
        track.Process(x => x + wet * room.Process(x));
    }
}

/// <summary>Level figures of a buffer.</summary>
public readonly record struct Levels(double Peak, double Rms, double Loudness)
{
    public static double ToDb(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    /// <summary>
    /// Peak, plain RMS and loudness: the RMS of a K-weighted copy (high-pass and presence shelf,
    /// roughly how loud the ear finds it) over the 20 ms blocks that lie within 20 dB of the
    /// loudest block, so a short click and a long chime with a quiet tail compare fairly.
    /// </summary>
    public static Levels Measure(double[] data, int rate)
    {
        double peak = 0, sumSq = 0;
        foreach (double x in data)
        {
            peak = Math.Max(peak, Math.Abs(x));
            sumSq += x * x;
        }
        double rms = data.Length > 0 ? Math.Sqrt(sumSq / data.Length) : 0;

        var highPass = Biquad.HighPass(rate, 60, 0.5);
        var shelf = Biquad.HighShelf(rate, 1500, 4);
        int block = rate / 50;
        var powers = new List<double>();
        double acc = 0;
        int count = 0;
        foreach (double x in data)
        {
            double k = shelf.Process(highPass.Process(x));
            acc += k * k;
            if (++count == block)
            {
                powers.Add(acc / block);
                acc = 0;
                count = 0;
            }
        }
        if (count > 0) powers.Add(acc / count);
        double loudest = powers.Count > 0 ? powers.Max() : 0;
        double gate = loudest * 0.01;
        double gatedSum = 0;
        int gated = 0;
        foreach (double p in powers)
        {
            if (p >= gate) { gatedSum += p; gated++; }
        }
        double loudness = gated > 0 ? Math.Sqrt(gatedSum / gated) : 0;
        return new Levels(peak, rms, loudness);
    }
}
