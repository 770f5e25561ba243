namespace Vantric.SoundForge;

/// <summary>
/// Frequency-domain looks at a clip: a plain radix-2 FFT, the energy of a stretch in frequency
/// bands, and the power spectrogram the tool draws. Used to check what a clip sounds like on
/// small speakers and across the loop point, not to make sound, so it may use the runtime's maths.
/// </summary>
public static class Spectrum
{
    /// <summary>In-place complex FFT; the length must be a power of two.</summary>
    public static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        if (n != im.Length || (n & (n - 1)) != 0) throw new ArgumentException("FFT length must be a power of two.");
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int start = 0; start < n; start += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = start + k, b = a + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
            }
        }
    }

    /// <summary>Power per bin (0 .. size/2) of one Hann-windowed frame starting at <paramref name="start"/>; indices wrap when <paramref name="wrap"/>.</summary>
    public static double[] FramePower(IReadOnlyList<double> x, int start, int size, bool wrap = false)
    {
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < size; i++)
        {
            int index = start + i;
            if (wrap) index = ((index % x.Count) + x.Count) % x.Count;
            double v = (uint)index < (uint)x.Count ? x[index] : 0;
            re[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
        }
        Fft(re, im);
        var power = new double[size / 2 + 1];
        for (int k = 0; k < power.Length; k++) power[k] = re[k] * re[k] + im[k] * im[k];
        return power;
    }

    /// <summary>
    /// Energy of the stretch [start, start + length) in each band between consecutive
    /// <paramref name="edges"/> (Hz), summed over half-overlapping 2048-sample frames.
    /// </summary>
    public static double[] BandEnergies(IReadOnlyList<double> x, int rate, int start, int length, IReadOnlyList<double> edges, bool wrap = false)
    {
        const int SIZE = 2048;
        var bands = new double[edges.Count - 1];
        for (int frame = start; frame + SIZE <= start + length; frame += SIZE / 2)
        {
            double[] power = FramePower(x, frame, SIZE, wrap);
            for (int k = 1; k < power.Length; k++)
            {
                double hz = (double)k * rate / SIZE;
                for (int b = 0; b < bands.Length; b++)
                {
                    if (hz >= edges[b] && hz < edges[b + 1]) { bands[b] += power[k]; break; }
                }
            }
        }
        return bands;
    }

    /// <summary>Share of a clip's energy above <paramref name="hz"/> (whole clip, 2048-sample frames).</summary>
    public static double ShareAbove(IReadOnlyList<double> x, int rate, double hz)
    {
        var padded = new double[x.Count + 4096];
        for (int i = 0; i < x.Count; i++) padded[2048 + i] = x[i];
        double[] bands = BandEnergies(padded, rate, 0, padded.Length, [0, hz, rate / 2.0 + 1]);
        return bands[1] / (bands[0] + bands[1]);
    }

    /// <summary>Short-term RMS of consecutive windows of <paramref name="window"/> samples from <paramref name="start"/>, wrapping.</summary>
    public static double[] WindowRms(IReadOnlyList<double> x, int start, int window, int count)
    {
        var result = new double[count];
        for (int w = 0; w < count; w++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                int index = (((start + w * window + i) % x.Count) + x.Count) % x.Count;
                sum += x[index] * x[index];
            }
            result[w] = Math.Sqrt(sum / window);
        }
        return result;
    }
}
