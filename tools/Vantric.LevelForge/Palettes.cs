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
    private static readonly Dictionary<string, bool[]?> OFF_HUE = new(StringComparer.Ordinal);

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

    /// <summary>CIEDE2000 between the colours of a theme's palette (rounded to hundredths, so every machine decides alike), or null without the file.</summary>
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
                var labs = ReadTheme(path).Colors.Select(Lab).ToArray();
                if (labs.Length >= SLOTS)
                {
                    d = new double[labs.Length, labs.Length];
                    for (var i = 0; i < labs.Length; i++)
                        for (var j = 0; j < labs.Length; j++)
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

    /// <summary>
    /// The smallest colour difference between touching pieces for a slot order, as the game colours
    /// them: shape type t takes slot t (wrapping at the end of the order), a slot past the palette
    /// wraps too; 0 when two touching shapes share a colour.
    /// </summary>
    public static double WorstTouch(List<(int A, int B)> touching, int[] order, double[,] d)
    {
        var worst = double.MaxValue;
        var n = d.GetLength(0);
        foreach (var (a, b) in touching)
            worst = Math.Min(worst, d[order[a % order.Length] % n, order[b % order.Length] % n]);
        return worst;
    }

    /// <summary>
    /// Which colours of a single-hue theme's palette lie away from its hue (its accents for big
    /// boards), or null for other themes and without the file.
    /// </summary>
    public static bool[]? OffHue(string? root, string theme)
    {
        if (root == null || !SINGLE_HUE_THEMES.TryGetValue(theme, out var hue))
            return null;
        lock (OFF_HUE)
        {
            if (!OFF_HUE.TryGetValue(theme, out var off))
            {
                var path = Path.Combine(root, "content", "Themes", theme + ".json");
                OFF_HUE[theme] = off = File.Exists(path) ? ReadTheme(path).Colors.Select(c => !NearHue(c, hue)).ToArray() : null;
            }
            return off;
        }
    }

    /// <summary>
    /// The slot order that keeps touching pieces apart: first every touching pair at
    /// <see cref="MIN_ADJACENT_DELTA_E"/> or as near it as the palette allows, then (in a single-hue
    /// theme) as few of the off-hue accents as that leaves room for, then the largest least
    /// difference and total. Eight slots, or one per shape type when a level has more (up to the
    /// palette's size), each a distinct palette colour, so a board of many shapes draws on the whole
    /// palette instead of repeating it.
    /// </summary>
    public static int[] BestOrder(IReadOnlyList<PieceModel> pieces, double[,] d, Rng rng, bool[]? offHue = null)
    {
        var (typeOf, touching) = Adjacency(pieces);
        var n = d.GetLength(0);
        var types = typeOf.Length == 0 ? 0 : typeOf.Max() + 1;
        var length = Math.Clamp(types, SLOTS, n);
        // A permutation of the whole palette; its first `length` entries are the slots.
        var perm = Enumerable.Range(0, n).ToArray();
        rng.Shuffle(perm);
        var best = (int[])perm.Clone();
        var bestScore = Score(touching, best, length, types, d, offHue);
        var search = touching.Count > 0 || offHue != null;
        for (var k = 0; k < ORDERS_TRIED && search; k++)
        {
            rng.Shuffle(perm);
            var score = Score(touching, perm, length, types, d, offHue);
            if (Better(score, bestScore))
            {
                best = (int[])perm.Clone();
                bestScore = score;
            }
        }
        // Then swap slots with each other and with unused colours while that helps.
        for (var improved = search; improved;)
        {
            improved = false;
            for (var i = 0; i < length; i++)
                for (var j = i + 1; j < n; j++)
                {
                    (best[i], best[j]) = (best[j], best[i]);
                    var score = Score(touching, best, length, types, d, offHue);
                    if (Better(score, bestScore))
                    {
                        bestScore = score;
                        improved = true;
                    }
                    else
                        (best[i], best[j]) = (best[j], best[i]);
                }
        }
        return best.Take(length).ToArray();
    }

    private static (double Worst, int OffHue, double Sum) Score(List<(int A, int B)> touching, int[] perm, int length, int types, double[,] d, bool[]? offHue)
    {
        double worst = double.MaxValue, sum = 0;
        foreach (var (a, b) in touching)
        {
            var e = d[perm[a % length], perm[b % length]];
            worst = Math.Min(worst, e);
            sum += e;
        }
        // Accents the level shows: the slots its shape types take.
        var off = 0;
        if (offHue != null)
            for (var s = 0; s < Math.Min(types, length); s++)
                if (offHue[perm[s]])
                    off++;
        return (worst, off, sum);
    }

    private static bool Better((double Worst, int OffHue, double Sum) a, (double Worst, int OffHue, double Sum) b)
    {
        double wa = Math.Min(a.Worst, MIN_ADJACENT_DELTA_E), wb = Math.Min(b.Worst, MIN_ADJACENT_DELTA_E);
        if (wa != wb)
            return wa > wb;
        if (a.OffHue != b.OffHue)
            return a.OffHue < b.OffHue;
        if (a.Worst != b.Worst)
            return a.Worst > b.Worst;
        return a.Sum > b.Sum + 1e-9;
    }

    #region Theme figures

    /// <summary>Themes named for one hue, with that hue (HSV degrees): most of their pieces keep to it.</summary>
    public static readonly IReadOnlyDictionary<string, double> SINGLE_HUE_THEMES = new Dictionary<string, double>(StringComparer.Ordinal)
    {
        ["GreenColors"] = 145, ["RedColors"] = 0, ["PinkColors"] = 330, ["PurpleColors"] = 270, ["YellowColors"] = 60, ["OrangeColors"] = 20,
    };
    /// <summary>The interface theme colours menus, not pieces: only the twin and background figures apply to it.</summary>
    public const string INTERFACE_THEME = "InterfaceColors";
    public const double HUE_SPREAD = 35;
    public const int MIN_NEAR_HUE = 9;
    public const double MIN_LETTER_CONTRAST = 3.0;
    /// <summary>Half a palette's letters or more read above the floor (WCAG AA for text).</summary>
    public const double MIN_MEDIAN_LETTER_CONTRAST = 4.5;
    public const double MIN_TWIN_DELTA_E = 15;
    public const double MIN_BACKGROUND_DELTA_E = 6;
    /// <summary>A yellow (CIELAB hue 70° to 105°, chroma above 25) darker than this reads as olive.</summary>
    public const double MIN_YELLOW_LIGHTNESS = 70;

    /// <summary>A theme file's palette and background (hex "#RRGGBB"), comments allowed.</summary>
    public static (List<string> Colors, string Background) ReadTheme(string path)
    {
        var (colors, backgrounds) = ReadBackgrounds(path);
        return (colors, backgrounds[0]);
    }

    /// <summary>
    /// A theme file's palette and the colours its background shows: the plain colour, and where the
    /// theme has a gradient, the gradient colour laid over it at its own alpha.
    /// </summary>
    public static (List<string> Colors, List<string> Backgrounds) ReadBackgrounds(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var colors = root.GetProperty("Colors").EnumerateArray().Select(e => e.GetString()!).ToList();
        var background = root.GetProperty("BackgroundColor").GetString()!;
        var backgrounds = new List<string> { background };
        if (root.TryGetProperty("BackgroundGradient", out var g) && g.ValueKind == JsonValueKind.True
            && root.TryGetProperty("BackgroundGradientColor", out var gc) && gc.GetString() is { Length: 9 } over)
            backgrounds.Add(Over(over, background));
        return (colors, backgrounds);
    }

    /// <summary>A "#RRGGBBAA" colour laid over an opaque "#RRGGBB" one.</summary>
    public static string Over(string top, string under)
    {
        var a = int.Parse(top.AsSpan(7, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        var (r1, g1, b1) = Channels(top[..7]);
        var (r0, g0, b0) = Channels(under);
        static int Mix(double t, double u, double a) => (int)Math.Round((t * a + u * (1 - a)) * 255, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"#{Mix(r1, r0, a):X2}{Mix(g1, g0, a):X2}{Mix(b1, b0, a):X2}");
    }

    /// <summary>Every piece face stands at least this far (WCAG contrast) from each background colour of its theme.</summary>
    public const double MIN_FACE_CONTRAST = 2.0;

    /// <summary>The dark-backed themes whose faces are held to <see cref="MIN_FACE_CONTRAST"/>.</summary>
    public static readonly HashSet<string> FACE_CONTRAST_THEMES = new(["CabernetColors", "AnimalColors", "CMYKColors"], StringComparer.Ordinal);

    /// <summary>
    /// The letter colour on a piece face, as the game draws it: white while white keeps 3:1 on the
    /// face, else the face blended 80 % toward black.
    /// </summary>
    public static string LetterOn(string face)
    {
        if (Contrast("#FFFFFF", face) >= MIN_LETTER_CONTRAST)
            return "#FFFFFF";
        var (r, g, b) = Channels(face);
        return string.Create(CultureInfo.InvariantCulture, $"#{Dark(r):X2}{Dark(g):X2}{Dark(b):X2}");
        static int Dark(double c) => (int)Math.Round(c * 0.2 * 255, MidpointRounding.AwayFromZero);
    }

    /// <summary>WCAG 2 contrast ratio of two colours.</summary>
    public static double Contrast(string x, string y)
    {
        static double Lum(string h)
        {
            var (r, g, b) = Channels(h);
            return 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
        }
        double a = Lum(x), c = Lum(y);
        return (Math.Max(a, c) + 0.05) / (Math.Min(a, c) + 0.05);
    }

    /// <summary>Mean CIEDE2000 from each colour of <paramref name="a"/> to its nearest in <paramref name="b"/>.</summary>
    public static double MeanNearest(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        var lb = b.Select(Lab).ToList();
        return a.Select(Lab).Average(x => lb.Min(y => DeltaE2000(x, y)));
    }

    public static double DeltaE(string x, string y) => DeltaE2000(Lab(x), Lab(y));

    private static bool NearHue(string hex, double hue) => Math.Abs((Hue(hex) - hue + 540) % 360 - 180) <= HUE_SPREAD;

    /// <summary>HSV hue in degrees.</summary>
    public static double Hue(string hex)
    {
        var (r, g, b) = Channels(hex);
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        if (d == 0)
            return 0;
        var h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        return (h * 60 + 360) % 360;
    }

    /// <summary>
    /// The colour-theme figures of every file in content/Themes: single-hue themes near their hue,
    /// letters legible on every piece colour and not all at the floor, yellows light enough to be
    /// yellow, no two palettes near twins, backgrounds apart.
    /// </summary>
    public static List<Figure> ThemeFigures(string root)
    {
        var themes = Directory.EnumerateFiles(Path.Combine(root, "content", "Themes"), "*.json")
            .Select(p => (Name: Path.GetFileNameWithoutExtension(p), Theme: ReadTheme(p)))
            .OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var figures = new List<Figure>();
        foreach (var (name, (colors, _)) in themes)
        {
            if (SINGLE_HUE_THEMES.TryGetValue(name, out var hue))
            {
                var near = colors.Count(c => NearHue(c, hue));
                figures.Add(new("near its hue", name, near, MIN_NEAR_HUE, near >= MIN_NEAR_HUE, $"of {colors.Count} within {HUE_SPREAD} degrees of {hue}"));
            }
            if (name == INTERFACE_THEME)
                continue;
            var backgrounds = ReadBackgrounds(Path.Combine(root, "content", "Themes", name + ".json")).Backgrounds;
            var faces = colors.Select(c => (Color: c, Least: backgrounds.Min(b => Contrast(c, b)))).OrderBy(f => f.Least).ToList();
            if (FACE_CONTRAST_THEMES.Contains(name))
                figures.Add(new("face contrast", name, faces[0].Least, MIN_FACE_CONTRAST, faces[0].Least >= MIN_FACE_CONTRAST,
                "least, " + string.Join(" ", faces.Where(f => f.Least < MIN_FACE_CONTRAST).Select(f => f.Color))));
            var contrasts = colors.Select(c => Contrast(LetterOn(c), c)).Order().ToList();
            figures.Add(new("letter contrast", name, contrasts[0], MIN_LETTER_CONTRAST, contrasts[0] >= MIN_LETTER_CONTRAST, "least"));
            var median = contrasts[contrasts.Count / 2];
            figures.Add(new("letter median", name, median, MIN_MEDIAN_LETTER_CONTRAST, median >= MIN_MEDIAN_LETTER_CONTRAST, "median"));
            var olive = colors.Where(c =>
            {
                var (l, a, b) = Lab(c);
                var h = (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
                return h is >= 70 and <= 105 && Math.Sqrt(a * a + b * b) > 25 && l < MIN_YELLOW_LIGHTNESS;
            }).ToList();
            figures.Add(new("dark yellows", name, olive.Count, 0, olive.Count == 0, string.Join(" ", olive)));
        }
        foreach (var (name, (colors, background)) in themes)
        {
            var twin = themes.Where(t => t.Name != name)
                .Select(t => (t.Name, D: Math.Min(MeanNearest(colors, t.Theme.Colors), MeanNearest(t.Theme.Colors, colors)))).MinBy(t => t.D);
            figures.Add(new("nearest palette", name, twin.D, MIN_TWIN_DELTA_E, twin.D >= MIN_TWIN_DELTA_E, twin.Name));
            var nearBg = themes.Where(t => t.Name != name).Select(t => (t.Name, D: DeltaE(background, t.Theme.Background))).MinBy(t => t.D);
            figures.Add(new("background apart", name, nearBg.D, MIN_BACKGROUND_DELTA_E, nearBg.D >= MIN_BACKGROUND_DELTA_E, nearBg.Name));
        }
        return figures;
    }

    /// <summary>
    /// The levels (1-based) of a pack's level lines whose touching pieces fall under
    /// <see cref="MIN_ADJACENT_DELTA_E"/> even in the slot order the generator would choose for them
    /// today: what the theme itself allows, whatever order the committed file happens to list.
    /// </summary>
    public static List<int> LevelsTheThemeCannotSeparate(string root, string packId, IReadOnlyList<string> lines)
    {
        var d = Distances(root, ThemeOf(packId));
        var shortOf = new List<int>();
        if (d == null)
            return shortOf;
        for (var i = 0; i < lines.Count; i++)
        {
            var level = new Level(i, lines[i], 0);
            var pieces = PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
            var (_, touching) = Adjacency(pieces);
            var order = BestOrder(pieces, d, Rng.FromKey(packId + "/" + i), OffHue(root, ThemeOf(packId)));
            if (touching.Count > 0 && WorstTouch(touching, order, d) < MIN_ADJACENT_DELTA_E)
                shortOf.Add(i + 1);
        }
        return shortOf;
    }

    #endregion

    private static (double R, double G, double B) Channels(string hex)
    {
        static double C(string h, int i) => int.Parse(h.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return (C(hex, 0), C(hex, 1), C(hex, 2));
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static (double L, double A, double B) Lab(string hex)
    {
        var (cr, cg, cb) = Channels(hex);
        double r = Linear(cr), g = Linear(cg), b = Linear(cb);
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
