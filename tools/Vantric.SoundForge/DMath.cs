namespace Vantric.SoundForge;

/// <summary>
/// Sine, exponential and friends built from plain IEEE additions and multiplications only,
/// so every machine computes the same samples and the WAV files come out byte for byte equal.
/// (The runtime's Math.Sin and Math.Exp call the platform's C library, which may differ in the
/// last bit between systems.)
/// </summary>
public static class DMath
{
    public const double TWO_PI = 6.283185307179586476925;
    public const double LN2 = 0.693147180559945309417;
    public const double LN10 = 2.302585092994045684018;

    /// <summary>sin(2π·cycles); error below 1e-11.</summary>
    public static double Sin2Pi(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        if (p >= 0.5) p -= 1.0;
        if (p > 0.25) p = 0.5 - p;
        else if (p < -0.25) p = -0.5 - p;
        double x = p * TWO_PI;
        double x2 = x * x;
        return x * (1.0 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880
            + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800 + x2 * (-1.0 / 1307674368000))))))));
    }

    public static double Cos2Pi(double cycles) => Sin2Pi(cycles + 0.25);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        if (x > 700) return double.PositiveInfinity;
        double k = Math.Round(x / LN2);
        double r = x - k * LN2;
        double sum = 1.0, term = 1.0;
        for (int i = 1; i <= 14; i++)
        {
            term *= r / i;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static double Pow2(double x) => Exp(x * LN2);

    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Amplitude factor of a level in decibels.</summary>
    public static double DbToGain(double db) => Exp(db * LN10 / 20);

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Pow2((midi - 69) / 12.0);
}

/// <summary>SplitMix64: a small seeded generator whose sequence never depends on the runtime.</summary>
public sealed class Prng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2 - 1;

    /// <summary>A seed derived from a clip name, so each clip's noise is its own.</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
