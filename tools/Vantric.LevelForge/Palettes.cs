using System.Globalization;
using System.Text.Json;
using Vantric.Content;
using Vantric.Model;

namespace Vantric.LevelForge;

/// <summary>
/// The piece colours a level shows: the game gives each new piece shape the next of the level's
/// eight colour slots (pieces of one shape share a colour). A level line may list the slot order,
/// so the generator picks the order that keeps touching pieces furthest apart in colour.
/// </summary>
public static class Palettes
{
    public const int SLOTS = 8;
    /// <summary>Touching pieces at least this far apart (CIEDE2000) read as two pieces.</summary>
    public const double MIN_ADJACENT_DELTA_E = 20;
    private const int ORDERS_TRIED = 400;

    private static readonly Dictionary<string, double[,]?> CACHE = new(StringComparer.Ordinal);

    /// <summary>The repository root above a word-list folder, when that folder is the generator's own.</summary>
    public static string? RootOf(string wordsFolder)
    {
        var root = Path.GetFullPath(Path.Combine(wordsFolder, "..", "..", ".."));
        return Directory.Exists(Path.Combine(root, "content", "Themes")) ? root : null;
    }

    public static string ThemeOf(string packId)
    {
        var pack = PackCatalogue.GetPack(packId);
        return pack == null ? PackCatalogue.DAILY_THEME : pack.Theme ?? PackCatalogue.GetBundle(pack.Bundle).Theme;
    }

    /// <summary>CIEDE2000 between the first eight colours of a theme (rounded to hundredths, so every machine decides alike), or null without the file.</summary>
    public static double[,]? Distances(string? root, string theme)
    {
        if (root == null)
            return null;
        lock (CACHE)
        {
            if (CACHE.TryGetValue(theme, out var cached))
                return cached;
            var path = Path.Combine(root, "content", "Themes", theme + ".json");
            double[,]? d = null;
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var labs = doc.RootElement.GetProperty("Colors").EnumerateArray().Take(SLOTS).Select(e => Lab(e.GetString()!)).ToArray();
                if (labs.Length == SLOTS)
                {
                    d = new double[SLOTS, SLOTS];
                    for (var i = 0; i < SLOTS; i++)
                        for (var j = 0; j < SLOTS; j++)
                            d[i, j] = Math.Round(DeltaE2000(labs[i], labs[j]), 2);
                }
            }
            CACHE[theme] = d;
            return d;
        }
    }

    /// <summary>Pairs of shape types (in order of first appearance) whose pieces touch on the board.</summary>
    public static (int[] TypeOf, List<(int A, int B)> Touching) Adjacency(IReadOnlyList<PieceModel> pieces)
    {
        var types = new List<PieceModel>();
        var typeOf = new int[pieces.Count];
        var owner = new Dictionary<(int, int), int>();
        for (var p = 0; p < pieces.Count; p++)
        {
            var t = types.FindIndex(o => o.IsSameBlockType(pieces[p]));
            if (t < 0)
            {
                t = types.Count;
                types.Add(pieces[p]);
            }
            typeOf[p] = t;
            foreach (var c in pieces[p].Cells)
                owner[(c.GlobalX, c.GlobalY)] = p;
        }
        var touching = new HashSet<(int, int)>();
        foreach (var ((x, y), p) in owner)
            foreach (var n in new[] { (x + 1, y), (x, y + 1) })
                if (owner.TryGetValue(n, out var q) && typeOf[q] != typeOf[p])
                    touching.Add((Math.Min(typeOf[p], typeOf[q]), Math.Max(typeOf[p], typeOf[q])));
        return (typeOf, touching.OrderBy(t => t).ToList());
    }

    /// <summary>The smallest colour difference between touching pieces for a slot order (0 when two touching shapes share a slot).</summary>
    public static double WorstTouch(List<(int A, int B)> touching, int[] order, double[,] d)
    {
        var worst = double.MaxValue;
        foreach (var (a, b) in touching)
            worst = Math.Min(worst, d[order[a % SLOTS], order[b % SLOTS]]);
        return worst;
    }

    /// <summary>The slot order (a permutation of 0..7) that keeps touching pieces furthest apart; ties go to the larger total.</summary>
    public static int[] BestOrder(IReadOnlyList<PieceModel> pieces, double[,] d, Rng rng)
    {
        var (_, touching) = Adjacency(pieces);
        var order = Enumerable.Range(0, SLOTS).ToArray();
        rng.Shuffle(order);
        var best = (int[])order.Clone();
        double bestWorst = WorstTouch(touching, best, d), bestSum = touching.Sum(t => d[best[t.A % SLOTS], best[t.B % SLOTS]]);
        for (var k = 0; k < ORDERS_TRIED && touching.Count > 0; k++)
        {
            rng.Shuffle(order);
            var worst = WorstTouch(touching, order, d);
            if (worst < bestWorst)
                continue;
            var sum = touching.Sum(t => d[order[t.A % SLOTS], order[t.B % SLOTS]]);
            if (worst > bestWorst || sum > bestSum)
            {
                best = (int[])order.Clone();
                bestWorst = worst;
                bestSum = sum;
            }
        }
        return best;
    }

    private static (double L, double A, double B) Lab(string hex)
    {
        static double Channel(string h, int i)
        {
            var c = int.Parse(h.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        double r = Channel(hex, 0), g = Channel(hex, 1), b = Channel(hex, 2);
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    // CIEDE2000 (Sharma, Wu and Dalal).
    private static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        const double DEG = Math.PI / 180;
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var m7 = Math.Pow((c1 + c2) / 2, 7);
        var g = 0.5 * (1 - Math.Sqrt(m7 / (m7 + 6103515625.0)));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double k1 = Math.Sqrt(a1 * a1 + p.B * p.B), k2 = Math.Sqrt(a2 * a2 + q.B * q.B);
        var h1 = k1 == 0 ? 0 : (Math.Atan2(p.B, a1) / DEG + 360) % 360;
        var h2 = k2 == 0 ? 0 : (Math.Atan2(q.B, a2) / DEG + 360) % 360;
        var dh = k1 * k2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        var bigDh = 2 * Math.Sqrt(k1 * k2) * Math.Sin(dh / 2 * DEG);
        double lm = (p.L + q.L) / 2, km = (k1 + k2) / 2;
        var hm = k1 * k2 == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos((hm - 30) * DEG) + 0.24 * Math.Cos(2 * hm * DEG) + 0.32 * Math.Cos((3 * hm + 6) * DEG) - 0.20 * Math.Cos((4 * hm - 63) * DEG);
        var km7 = Math.Pow(km, 7);
        var rt = -Math.Sin(60 * Math.Exp(-((hm - 275) / 25) * ((hm - 275) / 25)) * DEG) * 2 * Math.Sqrt(km7 / (km7 + 6103515625.0));
        double sl = 1 + 0.015 * (lm - 50) * (lm - 50) / Math.Sqrt(20 + (lm - 50) * (lm - 50)), sc = 1 + 0.045 * km, sh = 1 + 0.015 * km * t;
        double dl = (q.L - p.L) / sl, dc = (k2 - k1) / sc, dhh = bigDh / sh;
        return Math.Sqrt(dl * dl + dc * dc + dhh * dhh + rt * dc * dhh);
    }
}
