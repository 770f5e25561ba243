/*
 * Compares the colour measures with known results, so that a mistyped coefficient or a wrong hue
 * branch shows up here and not as a misleading palette check.
 */
using Vantric.View;
using static Vantric.Tests.Themes.ColourMetrics;

namespace Vantric.Tests.Themes;

/// <summary>The palette checks are only as good as their measures: pin them to published values.</summary>
public class ColourMetricsTests
{
    /// <summary>
    /// The second row starts from a pure grey, which exercises the branches for a colour without
    /// hue.
    /// </summary>
    [Theory]
    // Pairs 1, 7, 17 and 25 of Sharma, Wu and Dalal's CIEDE2000 test data.
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void DeltaE2000MatchesTheReferenceData(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
        // Swapping the colours flips the signs of the differences but must not change the
        // distance.
        Assert.Equal(expected, DeltaE2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    [Fact]
    public void ContrastAndOkLabMatchKnownValues()
    {
        Assert.Equal(21.0, Contrast(Rgba.WHITE, Rgba.BLACK), 6);
        // Rounded to two decimals, this grey stays just under 4.5.
        Assert.Equal(4.48, Contrast(Rgba.WHITE, Rgba.Parse("#777777")), 2);
        var (l, a, b) = OkLab(new Rgba(1f, 0f, 0f));
        Assert.Equal(0.627955, l, 4);
        Assert.Equal(0.224863, a, 4);
        Assert.Equal(0.125846, b, 4);
        Assert.Equal(1.0, OkLab(Rgba.WHITE).L, 4);
        Assert.Equal(52.88, DeltaE2000(new Rgba(1f, 0f, 0f), new Rgba(0f, 0f, 1f)), 1);
    }
}
