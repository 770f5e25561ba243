/*
 * Turns sRGB colours into numbers that say how well two of them can be told apart. Every measure
 * starts from Linear, then goes one of three ways: luminance for contrast, OKLab for a plain
 * distance, or CIE L*a*b* for CIEDE2000. These ignore alpha, so a translucent colour must first be
 * painted onto its background with Over, which uses Blend. The functions are pure and share no
 * state.
 */
using Vantric.View;

namespace Vantric.Tests.Themes;

/// <summary>
/// Colour measures for checking palettes: WCAG 2 contrast, OKLab distance and CIEDE2000.
/// </summary>
internal static class ColourMetrics
{
    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1. Very dark values lie on a straight segment,
    /// the rest on a power curve: 0.5 becomes about 0.214.
    /// </summary>
    public static double Linear(double channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    public static double RelativeLuminance(Rgba c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>WCAG 2 contrast ratio, 1 to 21; alpha is ignored (composite first).</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        // Max and Min make the order of arguments irrelevant, and 0.05 keeps the divisor above
        // zero. White on black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static (double L, double A, double B) OkLab(Rgba c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // Each of these three rows sums to 1, so white gives 1 for l, m and s, and a lightness of
        // 1 after the final mix.
        double l = Math.Cbrt(0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b);
        double m = Math.Cbrt(0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b);
        double s = Math.Cbrt(0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b);
        return (0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
                1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
                0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s);
    }

    /// <summary>Euclidean distance in OKLab; about 0.02 is just noticeable.</summary>
    public static double DeltaOk(Rgba x, Rgba y)
    {
        var (l1, a1, b1) = OkLab(x);
        var (l2, a2, b2) = OkLab(y);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>CIE L*a*b* under D65.</summary>
    public static (double L, double A, double B) CieLab(Rgba c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // Dividing by the D65 white point brings white to 1 on x, y and z, hence to L = 100 with A
        // and B near 0. Y needs no divisor because its weights already sum to 1.
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The straight branch avoids the steep cube root near black. Both branches give 6/29 at
        // the threshold, so there is no jump.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double DeltaE2000(Rgba x, Rgba y) => DeltaE2000(CieLab(x), CieLab(y));

    /// <summary>CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation).</summary>
    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double degrees) => degrees * Math.PI / 180;
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches the a axis for weak colours: g is 0.5 for two greys and falls toward 0 as
        // chroma grows. The 25^7 term keeps the division defined when cMean7 is 0.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder maps that to 0 up
        // to 360, so -90 becomes 270. A grey has no hue and is given 0.
        double h1p = c1p == 0 ? 0 : (Math.Atan2(p.B, a1) * 180 / Math.PI + 360) % 360;
        double h2p = c2p == 0 ? 0 : (Math.Atan2(q.B, a2) * 180 / Math.PI + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            // Takes the short way round the circle: from 350 to 10 the raw difference is -340,
            // which becomes 20.
            dh += dh > 180 ? -360 : dh < -180 ? 360 : 0;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (p.L + q.L) / 2, cMeanP = (c1p + c2p) / 2;
        // With a grey involved its hue is 0, so the sum is simply the other hue. Hues more than
        // 180 apart are averaged across zero: 350 and 30 give (380 - 360) / 2 = 10, not 190.
        double hMean = c1p * c2p == 0 ? h1p + h2p
            : Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
            : h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
            + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cMeanP7 = Math.Pow(cMeanP, 7);
        double rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lMean - 50) * (lMean - 50) / Math.Sqrt(20 + (lMean - 50) * (lMean - 50));
        double sc = 1 + 0.045 * cMeanP, sh = 1 + 0.015 * cMeanP * t;
        // Couples the chroma and hue differences for blues: dTheta peaks at hue 275 and fades
        // quickly on both sides.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by <paramref name="amount"/>, channel by channel.</summary>
    public static Rgba Blend(Rgba from, Rgba to, float amount) => new(
        from.R + (to.R - from.R) * amount, from.G + (to.G - from.G) * amount,
        from.B + (to.B - from.B) * amount, from.A + (to.A - from.A) * amount);

    /// <summary>Paints <paramref name="top"/> with its alpha over an opaque <paramref name="under"/>.</summary>
    public static Rgba Over(Rgba under, Rgba top) => Blend(under, top with { A = 1f }, top.A) with { A = 1f };
}
