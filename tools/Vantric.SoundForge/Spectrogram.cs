using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantric.SoundForge;

/// <summary>
/// Draws a clip's spectrogram as a PNG so a recipe can be looked at as well as listened to:
/// time left to right, frequency bottom to top on a log scale (40 Hz to the top of the band),
/// level as colour over 80 dB below the loudest cell. Faint lines mark 100 Hz, 300 Hz, 1 kHz,
/// 3 kHz and 10 kHz; a white line marks each time given in <c>markers</c> (e.g. a loop point).
/// </summary>
public static class Spectrogram
{
    private const double LOW_HZ = 40;
    private const double RANGE_DB = 80;
    private static readonly double[] GRID_HZ = [100, 300, 1000, 3000, 10000];

    public static byte[] Render(IReadOnlyList<double> x, int rate, int width, int height, IReadOnlyList<double>? markers = null)
    {
        // Short clips get short frames, so their pulses show; long ones long frames, so their notes do.
        int size = (rate >= 40000 ? 4096 : 2048) / (x.Count < 2 * rate ? 4 : 1);
        double highHz = rate / 2.0;
        var db = new double[width, height];
        double loudest = double.NegativeInfinity;
        for (int col = 0; col < width; col++)
        {
            int centre = (int)((col + 0.5) * x.Count / width);
            double[] power = Spectrum.FramePower(x, centre - size / 2, size);
            for (int row = 0; row < height; row++)
            {
                // Each row covers a slice of the log axis; take the strongest bin in it.
                double lo = RowHz(row, height, highHz), hi = RowHz(row + 1, height, highHz);
                int k0 = Math.Max(1, (int)Math.Floor(lo * size / rate)), k1 = Math.Min(power.Length - 1, (int)Math.Ceiling(hi * size / rate));
                double p = 0;
                for (int k = k0; k <= k1; k++) p = Math.Max(p, power[k]);
                db[col, row] = 10 * Math.Log10(p + 1e-20);
                loudest = Math.Max(loudest, db[col, row]);
            }
        }

        var rgb = new byte[width * height * 3];
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            for (int col = 0; col < width; col++)
            {
                var (r, g, b) = Heat((db[col, row] - loudest + RANGE_DB) / RANGE_DB);
                int o = (y * width + col) * 3;
                rgb[o] = r; rgb[o + 1] = g; rgb[o + 2] = b;
            }
        }
        foreach (double hz in GRID_HZ)
        {
            if (hz >= highHz) continue;
            int y = height - 1 - (int)Math.Round(Math.Log(hz / LOW_HZ) / Math.Log(highHz / LOW_HZ) * height);
            for (int col = 0; col < width; col += 3) Blend(rgb, (Math.Clamp(y, 0, height - 1) * width + col) * 3, 110);
        }
        foreach (double seconds in markers ?? [])
        {
            int col = (int)Math.Round(seconds * rate / x.Count * width);
            if ((uint)col >= (uint)width) continue;
            for (int y = 0; y < height; y += 2) Blend(rgb, (y * width + col) * 3, 255);
        }
        return Png(width, height, rgb);
    }

    /// <summary>The loop point in the middle: the last <paramref name="seconds"/> of the loop followed by its first.</summary>
    public static double[] AroundLoopPoint(IReadOnlyList<double> x, int rate, double seconds)
    {
        int half = (int)Math.Round(seconds * rate);
        var view = new double[2 * half];
        for (int i = 0; i < view.Length; i++) view[i] = x[((x.Count - half + i) % x.Count + x.Count) % x.Count];
        return view;
    }

    private static double RowHz(int row, int height, double highHz) => LOW_HZ * Math.Pow(highHz / LOW_HZ, (double)row / height);

    private static void Blend(byte[] rgb, int o, int grey)
    {
        for (int c = 0; c < 3; c++) rgb[o + c] = (byte)((rgb[o + c] + grey) / 2);
    }

    /// <summary>Black through blue, magenta and orange to pale yellow.</summary>
    private static (byte, byte, byte) Heat(double f)
    {
        f = Math.Clamp(f, 0, 1);
        (double At, double R, double G, double B)[] stops = [(0, 0, 0, 0), (0.3, 30, 20, 120), (0.55, 170, 30, 140), (0.8, 250, 140, 30), (1, 255, 250, 200)];
        for (int i = 1; i < stops.Length; i++)
        {
            if (f > stops[i].At) continue;
            var (a, b) = (stops[i - 1], stops[i]);
            double t = (f - a.At) / (b.At - a.At);
            return ((byte)(a.R + t * (b.R - a.R)), (byte)(a.G + t * (b.G - a.G)), (byte)(a.B + t * (b.B - a.B)));
        }
        return (255, 250, 200);
    }

    /// <summary>An 8-bit RGB PNG: one IDAT of zlib-compressed rows, each with filter type 0.</summary>
    private static byte[] Png(int width, int height, byte[] rgb)
    {
        var raw = new byte[height * (width * 3 + 1)];
        for (int y = 0; y < height; y++) Array.Copy(rgb, y * width * 3, raw, y * (width * 3 + 1) + 1, width * 3);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // truecolour
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        var typed = new byte[4 + body.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        body.CopyTo(typed, 4);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, body.Length);
        png.Write(number);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
