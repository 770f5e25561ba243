using StbImageSharp;
using Vantric.SoundForge;

namespace Vantric.Tests.Content;

/// <summary>
/// The measuring tools the audio content is judged by: band energies and the spectrogram
/// drawing must put a tone where it belongs, or every figure built on them is wrong.
/// </summary>
public class AudioSpectrumTests
{
    private const int RATE = 32000;

    private static double[] Tones(double seconds, params (double Hz, double Amp)[] tones)
    {
        var x = new double[(int)(seconds * RATE)];
        for (int i = 0; i < x.Length; i++)
        {
            foreach (var (hz, amp) in tones) x[i] += amp * Math.Sin(2 * Math.PI * hz * i / RATE);
        }
        return x;
    }

    [Theory]
    [InlineData(200, 1000, 1.0, 1.0, 0.5)]
    [InlineData(150, 2000, 1.0, 0.5, 0.2)]
    [InlineData(120, 250, 1.0, 1.0, 0.0)]
    public void Share_above_a_frequency_is_the_power_of_the_tones_above_it(double low, double high, double lowAmp, double highAmp, double expected)
    {
        // The second tone lies above 300 Hz only when it is above 300 Hz; power goes with amplitude squared.
        var x = Tones(1.0, (low, lowAmp), (high, highAmp));
        Assert.Equal(expected, Spectrum.ShareAbove(x, RATE, 300), 2);
    }

    [Fact]
    public void Band_energies_of_a_wrapped_stretch_see_the_loop_start_after_its_end()
    {
        // The last half second is a 500 Hz tone, the first a 4 kHz one: a stretch across the
        // join must hold both, in equal measure.
        var x = new double[RATE * 2];
        var end = Tones(0.5, (500, 1));
        var start = Tones(0.5, (4000, 1));
        end.CopyTo(x, x.Length - end.Length);
        start.CopyTo(x, 0);
        double[] bands = Spectrum.BandEnergies(x, RATE, x.Length - RATE / 4, RATE / 2, [250, 1000, 8000], wrap: true);
        Assert.InRange(bands[0] / bands[1], 0.8, 1.25);
    }

    [Fact]
    public void Spectrogram_is_a_png_with_a_tone_on_its_row_and_the_marker_drawn()
    {
        var x = Tones(2.0, (1000, 0.5));
        const int WIDTH = 200, HEIGHT = 100;
        byte[] png = Spectrogram.Render(x, RATE, WIDTH, HEIGHT, markers: [1.0]);
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));

        int Brightness(int col, int row) => image.Data[(row * WIDTH + col) * 3] + image.Data[(row * WIDTH + col) * 3 + 1] + image.Data[(row * WIDTH + col) * 3 + 2];
        int brightest = Enumerable.Range(0, HEIGHT).MaxBy(row => Brightness(50, row));
        // 1 kHz on the log axis from 40 Hz to 16 kHz, drawn from the bottom up.
        double expected = HEIGHT - 1 - Math.Log(1000 / 40.0) / Math.Log(16000 / 40.0) * HEIGHT;
        Assert.InRange(brightest, expected - 2, expected + 2);
        // Far from the tone the picture is dark; the marker column at 1 s is light all the way up.
        Assert.True(Brightness(50, 5) < 60, "the top rows should be dark");
        Assert.True(Brightness(WIDTH / 2, 6) > 300, "the marker at 1 s should be drawn");
    }
}
