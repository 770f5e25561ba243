namespace Vantric.SoundForge;

/// <summary>One sine component of a struck tone: frequency ratio, amplitude and decay time constant (s).</summary>
public readonly record struct Partial(double Ratio, double Amp, double Decay);

/// <summary>The instruments the clips are built from. Every voice starts and ends at zero.</summary>
public static class Voices
{
    private const double END_RAMP = 0.006;

    /// <summary>Fraction 0..1 of a raised-cosine rise.</summary>
    public static double Rise(double f) => f <= 0 ? 0 : f >= 1 ? 1 : 0.5 - 0.5 * DMath.Cos2Pi(f / 2);

    /// <summary>
    /// A struck tone: partials with their own exponential decays, a short raised-cosine attack and
    /// a short ramp at the end of <paramref name="length"/> so a cut tail never clicks.
    /// </summary>
    public static void Strike(Track t, double start, double hz, double amp, IReadOnlyList<Partial> partials,
        double attack = 0.002, double length = 0, double phase = 0)
    {
        if (length <= 0) length = partials.Max(p => p.Decay) * 7 + attack;
        int first = t.Index(start);
        int n = (int)Math.Round(length * t.Rate);
        int attackN = Math.Max(1, (int)Math.Round(attack * t.Rate));
        int rampN = Math.Max(1, (int)Math.Round(END_RAMP * t.Rate));
        foreach (var p in partials)
        {
            double f = hz * p.Ratio;
            if (f >= t.Rate * 0.45) continue;
            double inc = f / t.Rate;
            double k = DMath.Exp(-1.0 / (p.Decay * t.Rate));
            double env = amp * p.Amp;
            double ph = phase;
            for (int i = 0; i < n; i++)
            {
                double shape = env;
                if (i < attackN) shape *= Rise((double)i / attackN);
                if (i >= n - rampN) shape *= (double)(n - i) / rampN;
                t.Add(first + i, shape * DMath.Sin2Pi(ph));
                ph += inc;
                if (ph >= 1) ph -= 1;
                env *= k;
            }
        }
    }

    /// <summary>
    /// A gliding sine with a few harmonics: the pitch moves by <paramref name="semitones"/> over
    /// <paramref name="glide"/> seconds (eased), the level decays with <paramref name="decay"/>.
    /// </summary>
    public static void Glide(Track t, double start, double hz, double semitones, double glide, double amp,
        double decay, double length, IReadOnlyList<Partial>? harmonics = null, double attack = 0.002)
    {
        harmonics ??= [new Partial(1, 1, 1)];
        int first = t.Index(start);
        int n = (int)Math.Round(length * t.Rate);
        int attackN = Math.Max(1, (int)Math.Round(attack * t.Rate));
        int rampN = Math.Max(1, (int)Math.Round(END_RAMP * t.Rate));
        double k = DMath.Exp(-1.0 / (decay * t.Rate));
        double env = amp, ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / t.Rate;
            double g = Rise(time / glide);
            double f = hz * DMath.Pow2(semitones * g / 12);
            double shape = env;
            if (i < attackN) shape *= Rise((double)i / attackN);
            if (i >= n - rampN) shape *= (double)(n - i) / rampN;
            double v = 0;
            foreach (var h in harmonics)
            {
                if (f * h.Ratio < t.Rate * 0.45) v += h.Amp * DMath.Sin2Pi(ph * h.Ratio);
            }
            t.Add(first + i, shape * v);
            ph += f / t.Rate;
            if (ph >= 1024) ph -= 1024;
            env *= k;
        }
    }

    /// <summary>Filtered noise with an attack and an exponential decay (a tap, a shaker, a swish).</summary>
    public static void Noise(Track t, double start, double amp, double attack, double decay, double length,
        Biquad filter, Prng rng, Biquad? second = null)
    {
        int first = t.Index(start);
        int n = (int)Math.Round(length * t.Rate);
        int attackN = Math.Max(1, (int)Math.Round(attack * t.Rate));
        int rampN = Math.Max(1, (int)Math.Round(END_RAMP * t.Rate));
        double k = DMath.Exp(-1.0 / (decay * t.Rate));
        double env = amp;
        for (int i = 0; i < n; i++)
        {
            double shape = env;
            if (i < attackN) shape *= Rise((double)i / attackN);
            if (i >= n - rampN) shape *= (double)(n - i) / rampN;
            double x = filter.Process(rng.NextSigned());
            if (second != null) x = second.Process(x);
            t.Add(first + i, shape * x);
            if (i >= attackN) env *= k;
        }
    }

    /// <summary>
    /// A soft sustained chord: each note three slightly detuned voices of a mellow harmonic
    /// series, a slow raised-cosine swell, a gentle shimmer and a raised-cosine release.
    /// </summary>
    public static void Pad(Track t, double start, double hold, IReadOnlyList<int> notes, double amp,
        double attack, double release, Prng rng)
    {
        double[] detune = [-0.07, 0, 0.07]; // semitones: a slow chorus beat
        int first = t.Index(start);
        int attackN = Math.Max(1, (int)Math.Round(attack * t.Rate));
        int holdN = (int)Math.Round(hold * t.Rate);
        int releaseN = Math.Max(1, (int)Math.Round(release * t.Rate));
        int n = holdN + releaseN;
        foreach (int note in notes)
        {
            foreach (double offset in detune)
            {
                double hz = DMath.NoteHz(note + offset);
                double lfoRate = 0.15 + 0.2 * rng.NextDouble();
                double lfoPhase = rng.NextDouble();
                double phase0 = rng.NextDouble();
                int harmonics = 0;
                while (harmonics < 5 && hz * (harmonics + 1) < t.Rate * 0.45) harmonics++;
                var ph = new double[harmonics];
                for (int h = 0; h < harmonics; h++) ph[h] = phase0 * (h + 1) - Math.Floor(phase0 * (h + 1));
                double level = amp / detune.Length;
                for (int i = 0; i < n; i++)
                {
                    double shape = level;
                    if (i < attackN) shape *= Rise((double)i / attackN);
                    if (i >= holdN) shape *= 1 - Rise((double)(i - holdN) / releaseN);
                    shape *= 1 + 0.12 * DMath.Sin2Pi(lfoPhase + lfoRate * i / t.Rate);
                    double v = 0;
                    for (int h = 0; h < harmonics; h++)
                    {
                        v += DMath.Sin2Pi(ph[h]) / ((h + 1) * (h + 1));
                        ph[h] += hz * (h + 1) / t.Rate;
                        if (ph[h] >= 1) ph[h] -= 1;
                    }
                    t.Add(first + i, shape * v);
                }
            }
        }
    }

    /// <summary>Marimba-like bar: strong fundamental, the bar's fourth and tenth partials dying fast, a mallet knock.</summary>
    public static void Marimba(Track t, double start, double hz, double amp, double decay, Prng rng)
    {
        Strike(t, start, hz, amp,
            [new Partial(1, 1, decay), new Partial(3.93, 0.22, decay / 5), new Partial(9.2, 0.05, decay / 14)],
            attack: 0.0015, length: decay * 6);
        Noise(t, start, amp * 0.18, 0.0005, 0.003, 0.02, Biquad.LowPass(t.Rate, Math.Min(hz * 4, 6000)), rng);
    }

    /// <summary>Soft celesta-like bell.</summary>
    public static void Bell(Track t, double start, double hz, double amp, double decay = 0.8)
    {
        Strike(t, start, hz, amp,
            [new Partial(1, 1, decay), new Partial(2, 0.28, decay * 0.45), new Partial(3.01, 0.1, decay * 0.25),
             new Partial(4.17, 0.05, decay * 0.12)],
            attack: 0.003, length: decay * 6);
    }

    /// <summary>Plucked string: bright harmonics fading faster than the fundamental.</summary>
    public static void Pluck(Track t, double start, double hz, double amp, double decay = 0.45)
    {
        var partials = new Partial[6];
        for (int k = 1; k <= 6; k++)
        {
            partials[k - 1] = new Partial(k, 1.0 / (k * Math.Sqrt(k)), decay / (0.6 + 0.4 * k * k));
        }
        Strike(t, start, hz, amp, partials, attack: 0.003, length: decay * 6);
    }

    /// <summary>Short round blip for interface clicks.</summary>
    public static void Blip(Track t, double start, double hz, double amp, double decay = 0.045)
    {
        Strike(t, start, hz, amp,
            [new Partial(1, 1, decay), new Partial(2, 0.16, decay * 0.45), new Partial(3, 0.05, decay * 0.3)],
            attack: 0.0025, length: decay * 7);
    }
}
