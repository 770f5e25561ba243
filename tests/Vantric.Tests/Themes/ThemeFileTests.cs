/*
 * Holds the shipped theme files to measurable design rules, loading each through
 * ContentFolder.LoadTheme, the same loader the game configuration is given. Some tests match the
 * catalogue's theme names against the files on disk; others measure contrast and colour distance
 * with the ColourMetrics functions. CONFIG is the shared state: it tells which theme is the
 * interface theme and supplies the header colour. The header, slot and wrong-board colours are
 * composited over the theme background before they are measured, because only the resulting colour
 * is what a player sees.
 */
using Vantric.Shell;
using Vantric.View;
using Xunit.Abstractions;
using static Vantric.Tests.Themes.ColourMetrics;

namespace Vantric.Tests.Themes;

/// <summary>
/// The shipped theme files: each parses completely, the catalogue finds every theme it names, and
/// each palette obeys the design rules that keep pieces legible and distinguishable.
/// </summary>
public class ThemeFileTests(ITestOutputHelper output)
{
    // Level colours (the bundle colour, 0 to 11) index a pack theme's palette directly on the
    // levels page, and the interface palette gives every bundle its colour: 12 entries everywhere.
    private const int MIN_PALETTE = 12;
    // Levels take block colours 0 to 7 unless they say otherwise; those must be the most distinct.
    private const int MAIN_BLOCK_COLOURS = 8;
    /// <summary>
    /// Despite the name, this floor also applies to pieces, whose letters take whatever colour
    /// CellLook picks; only the interface palette, the buttons and the banner are measured against
    /// pure white.
    /// </summary>
    private const double MIN_WHITE_CONTRAST = 3.0;
    /// <summary>
    /// The MAIN floors apply to pairs in which both colours are among the first eight, the ALL
    /// floors to every pair. OKLab and CIEDE2000 distances are on very different scales, so the two
    /// sets of numbers cannot be compared with each other.
    /// </summary>
    private const double MIN_OK_DISTANCE_MAIN = 0.09;
    private const double MIN_OK_DISTANCE_ALL = 0.075;
    private const double MIN_DE2000_MAIN = 11;
    private const double MIN_DE2000_ALL = 10;
    private const double MIN_OK_DISTANCE_TO_BACKGROUND = 0.15;
    private const double MIN_CONTRAST_TO_BACKGROUND = 1.5;

    /// <summary>Every theme name the pack catalogue uses, with who uses it.</summary>
    public static TheoryData<string, string> CatalogueThemes => new()
    {
        { "daily pack", "BaseColors" },
        { "bundle Intro", "BaseColors" },
        { "bundle Animals", "AnimalColors" },
        { "bundle Celebrities", "SunsetColors" },
        { "bundle TonsOfFun", "MidCenturyColors" },
        { "bundle Food", "AutumnColors" },
        { "bundle Travel", "BlueYonderColors" },
        { "bundle 2in1", "RedColors" },
        { "bundle Songs", "BaseColors" },
        { "bundle Matching", "CMYKColors" },
        { "bundle Roomy", "CabernetColors" },
        { "bundle Singularity", "MasonryColors" },
        { "bundle Kids", "BaseColors" },
        { "pack NaturalColors", "NaturalColorsPack" },
        { "pack Snack", "MidCenturyColors" },
        { "pack LandAnimals", "AnimalColors" },
        { "pack SeaAnimals", "OceanicColors" },
        { "pack SkyAnimals", "SoftAuroraColors" },
        { "pack Actors", "CabernetColors" },
        { "pack Athletes", "AthleteColors" },
        { "pack Musicians", "SunsetColors" },
        { "pack Shapes", "MidCenturyColors" },
        { "pack Rat", "AnimalColors" },
        { "pack Opposites", "GreenColors" },
        { "pack Alphabet", "AlphabetColors" },
        { "pack Bent", "SoftAuroraColors" },
        { "pack Anagrams", "PinkColors" },
        { "pack Breakfast", "IndependenceColors" },
        { "pack Dinner", "AutumnColors" },
        { "pack Dessert", "DessertColors" },
        { "pack Capitals", "CityColors" },
        { "pack Landmarks", "BlueYonderColors" },
        { "pack Cities", "CityColors" },
        { "pack ThisAndThat", "PurpleColors" },
        { "pack RoundWords", "YellowColors" },
        { "pack IslandWords", "BeachColors" },
        { "pack Song80s", "CyberpunkColors" },
        { "pack Song90s", "NinetiesPopColors" },
        { "pack Song2000s", "OrangeColors" },
        { "pack LetterMatch", "CMYKColors" },
        { "pack WordMatch", "CMYKColors" },
        { "pack AllMatch", "CMYKColors" },
        { "pack CrazyEights", "BrightBrickColors" },
        { "pack SquareOne", "CircuitryColors" },
        { "pack FourSquare", "TileColors" },
        { "pack KidsSummer", "SummerColors" },
        { "pack KidsSports", "AthleteColors" },
        { "pack KidsSchool", "SchoolColors" },
    };

    /// <summary>Every theme file in the content folder.</summary>
    public static TheoryData<string> ThemeFiles()
    {
        // The names come from the folder itself, so a newly added theme file is held to every rule
        // that uses this data without an edit here.
        var data = new TheoryData<string>();
        foreach (string name in ThemeNamesOnDisk())
        {
            data.Add(name);
        }
        return data;
    }

    /// <summary>
    /// Loaded on first use and then kept, so a configuration that fails to load shows up in the
    /// tests that read Value and not as a type initializer error across the whole class.
    /// </summary>
    private static readonly Lazy<GameConfig> CONFIG = new(() =>
        GameConfig.Load(File.ReadAllText(ContentFolder.GameConfigPath), ContentFolder.LoadTheme).Config);

    /// <summary>
    /// The ordinal order makes the sequence independent of how the file system lists the folder,
    /// and the catalogue comparison sorts its expected names the same way.
    /// </summary>
    private static IEnumerable<string> ThemeNamesOnDisk() =>
        Directory.EnumerateFiles(ContentFolder.Themes, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    /// <summary>
    /// A missing theme comes back from the loader as null; the exception turns that into a failure
    /// that names the theme.
    /// </summary>
    private static ColorTheme Theme(string name) => ContentFolder.LoadTheme(name) ?? throw new FileNotFoundException(name);

    private static string Hex(Rgba c) => c.ToHex(includeAlpha: false);

    // The colour the game draws a piece's letters in on this face.
    private static Rgba LetterOn(Rgba face)
    {
        // Asks the game's own CellLook for the choice instead of repeating its rule here, so the
        // contrast tests follow any change to how letters are coloured.
        var c = CellLook.LetterColor(face.ToColor());
        return new Rgba(c.R, c.G, c.B, c.A);
    }

    [Theory]
    [MemberData(nameof(CatalogueThemes))]
    public void EveryCatalogueThemeHasAFile(string user, string themeName)
    {
        Assert.True(File.Exists(ContentFolder.ThemePath(themeName)), $"{user} uses {themeName}, which has no file");
        // The name stored in the theme must equal the name it is looked up by, which catches a
        // file copied from another theme and not renamed inside.
        Assert.Equal(themeName, Theme(themeName).Name);
    }

    [Fact]
    public void ThemeFilesAreExactlyTheCatalogueThemesAndTheInterfaceTheme()
    {
        // Many users share a theme, for example CMYKColors serves one bundle and three packs, so
        // the set reduces the rows to distinct names.
        var expected = CatalogueThemes.Select(row => (string)row[1]).ToHashSet();
        Assert.Equal(31, expected.Count);
        // Added after the count, so 31 covers only the names in the table. A pack that brings a
        // new theme needs its row, its file and a higher count.
        expected.Add(CONFIG.Value.UIColors!.Name);
        // Comparing whole sorted lists fails in both directions: on a name without a file and on a
        // file that nothing uses.
        Assert.Equal(expected.Order(StringComparer.Ordinal), ThemeNamesOnDisk());
    }

    [Theory]
    [MemberData(nameof(ThemeFiles))]
    public void PaletteHasEnoughOpaqueColoursThatKeepTheirLettersLegible(string name)
    {
        ColorTheme theme = Theme(name);
        Assert.True(theme.Colors.Count >= MIN_PALETTE, $"{name} has {theme.Colors.Count} colours");
        // The interface palette colours buttons and tabs under white text; pieces pick their letter colour.
        bool whiteText = name == CONFIG.Value.UIColors!.Name;
        for (int i = 0; i < theme.Colors.Count; i++)
        {
            Rgba c = theme.Colors[i];
            // Opacity is checked before contrast, because the ratio below treats the face as a
            // solid colour. The exact comparison works because a full alpha byte parses to exactly
            // 1.
            Assert.True(c.A == 1f, $"{name} colour {i} {c} is not opaque");
            Rgba letter = whiteText ? Rgba.WHITE : LetterOn(c);
            double contrast = Contrast(letter, c);
            Assert.True(contrast >= MIN_WHITE_CONTRAST, $"{name} colour {i} {Hex(c)}: letter contrast {contrast:F2}");
        }
    }

    // A theme named for one hue keeps most of its pieces in that hue (HSV hue, degrees), and its
    // colours do not all sit at the contrast floor with their letters.
    [Theory]
    [InlineData("GreenColors", 145)]
    [InlineData("RedColors", 0)]
    [InlineData("PinkColors", 330)]
    [InlineData("PurpleColors", 270)]
    [InlineData("YellowColors", 60)]
    [InlineData("OrangeColors", 20)]
    public void SingleHueThemesKeepNineOfTwelveColoursNearTheirHue(string name, double hue)
    {
        IReadOnlyList<Rgba> colours = Theme(name).Colors;
        static double Hue(Rgba c)
        {
            double max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B)), d = max - min;
            // A grey has no hue and would divide by zero below, so it reports 0 degrees.
            if (d == 0) return 0;
            // The remainder keeps its sign in C#, so reds that lean to blue come out negative and
            // the next line wraps them. For #FF0080 the first branch gives about -0.5, which
            // becomes -30 and then 330 degrees.
            double h = max == c.R ? (c.G - c.B) / d % 6 : max == c.G ? (c.B - c.R) / d + 2 : (c.R - c.G) / d + 4;
            return (h * 60 + 360) % 360;
        }
        // The shift by 540 and back by 180 gives the signed shortest way round the circle, from
        // -180 to 180. Hue 350 against 0 gives 890, then 170, then -10, so it counts as 10 degrees
        // away and not 350.
        int near = colours.Take(12).Count(c => Math.Abs((Hue(c) - hue + 540) % 360 - 180) <= 35);
        Assert.True(near >= 9, $"{name}: {near} of 12 colours within 35 degrees of {hue}");
        var contrasts = colours.Select(c => Contrast(LetterOn(c), c)).ToList();
        // The spread between the best and the worst contrast must be at least 1: if the lowest is
        // 3.1, some colour must reach 4.1.
        Assert.True(contrasts.Max() - contrasts.Min() >= 1, $"{name}: every colour sits at {contrasts.Min():F2}:1 with its letters");
    }

    [Theory]
    [MemberData(nameof(ThemeFiles))]
    public void BlockColoursAreWellSeparated(string name)
    {
        IReadOnlyList<Rgba> colours = Theme(name).Colors;
        // Starting at the largest double lets the first pair replace each minimum. A palette with
        // fewer than two colours would leave them there and pass, so this test relies on the
        // separate palette size check.
        double okMain = double.MaxValue, okAll = double.MaxValue, deMain = double.MaxValue, deAll = double.MaxValue;
        string closest = "";
        for (int i = 0; i < colours.Count; i++)
        {
            for (int j = i + 1; j < colours.Count; j++)
            {
                double ok = DeltaOk(colours[i], colours[j]), de = DeltaE2000(colours[i], colours[j]);
                // Must run before okAll is lowered below; afterwards the new minimum would equal
                // ok and the closest pair would never be recorded.
                if (ok < okAll)
                {
                    closest = $"{i} {Hex(colours[i])} and {j} {Hex(colours[j])}";
                }
                okAll = Math.Min(okAll, ok);
                deAll = Math.Min(deAll, de);
                // j is always greater than i, so testing j alone proves that both colours belong
                // to the first eight.
                if (j < MAIN_BLOCK_COLOURS)
                {
                    okMain = Math.Min(okMain, ok);
                    deMain = Math.Min(deMain, de);
                }
            }
        }
        // Written before the assertions so that the measured distances are in the test output even
        // when one of them fails.
        output.WriteLine($"{name}: min OKLab dE first 8 {okMain:F3}, all {okAll:F3}; min CIEDE2000 first 8 {deMain:F1}, all {deAll:F1}; closest {closest}");
        Assert.True(okMain >= MIN_OK_DISTANCE_MAIN, $"{name}: first 8 OKLab dE {okMain:F3}");
        Assert.True(okAll >= MIN_OK_DISTANCE_ALL, $"{name}: OKLab dE {okAll:F3} between {closest}");
        Assert.True(deMain >= MIN_DE2000_MAIN, $"{name}: first 8 CIEDE2000 {deMain:F1}");
        Assert.True(deAll >= MIN_DE2000_ALL, $"{name}: CIEDE2000 {deAll:F1}");
    }

    [Theory]
    [MemberData(nameof(ThemeFiles))]
    public void BlocksAndTheirSlotsReadOnTheBackground(string name)
    {
        ColorTheme theme = Theme(name);
        Rgba background = theme.BackgroundColor;
        foreach (Rgba c in theme.Colors)
        {
            Assert.True(DeltaOk(c, background) >= MIN_OK_DISTANCE_TO_BACKGROUND, $"{name}: {Hex(c)} too near the background");
            Assert.True(Contrast(c, background) >= MIN_CONTRAST_TO_BACKGROUND, $"{name}: {Hex(c)} contrast to background");

            // The empty footprint as drawn: the block colour blended toward the slot colour, at slot opacity.
            Rgba face = Blend(c with { A = 1f }, theme.SlotBackgroundColorBlendColor, theme.SlotBackgroundColorBlendAmount)
                with { A = theme.SlotBackgroundAlpha };
            // The slot face is translucent, so the colour compared below is the one left after
            // laying it over the background.
            Rgba slot = Over(background, face);
            // This limit and the next pull against each other: the slot must stay clear of the
            // filled piece and still show on the background. Check both when changing the slot
            // opacity or blend amount.
            Assert.True(DeltaOk(slot, c) >= 0.12, $"{name}: a placed {Hex(c)} piece hardly differs from its empty slot");
            Assert.True(DeltaOk(slot, background) >= 0.03, $"{name}: the {Hex(c)} slot face vanishes into the background");
        }
    }

    [Theory]
    [MemberData(nameof(ThemeFiles))]
    public void InterfaceColoursReadWhereTheyAreUsed(string name)
    {
        ColorTheme theme = Theme(name);
        Rgba background = theme.BackgroundColor;
        // Checked first because the header and the wrong-board colour below are composited over
        // this background.
        Assert.True(background.A == 1f, $"{name}: the clear colour must be opaque");
        // Buttons and the banner ribbon carry white text.
        foreach (var (field, colour) in new[] {
            ("HintButtonColor", theme.HintButtonColor), ("NextLevelButtonColor", theme.NextLevelButtonColor),
            ("BannerColor", theme.BannerColor) })
        {
            // A translucent button would mix with whatever lies behind it, and the contrast with
            // white measured next would not describe what is drawn.
            Assert.True(colour.A == 1f, $"{name}: {field} is not opaque");
            Assert.True(Contrast(Rgba.WHITE, colour) >= MIN_WHITE_CONTRAST, $"{name}: white on {field} {Hex(colour)}");
        }
        // The header colour belongs to the configuration and not to the theme, so one header has
        // to work over every theme's background.
        Rgba header = Over(background, CONFIG.Value.UIHeaderColor);
        Assert.True(Contrast(theme.TitleColor, header) >= 7, $"{name}: title on the header");
        // Pre-revealed letters on a solved board sit on black faces.
        Assert.True(Contrast(theme.CompleteHighlightColor, Rgba.BLACK) >= 7, $"{name}: complete highlight on black");
        Assert.True(Contrast(Over(background, theme.IncorrectColor), background) >= 3, $"{name}: the wrong-board pulse");
        // Only the alpha is limited, both ends included: the border must be visible but stay at
        // most half opaque.
        Assert.InRange(theme.BoardBorderColor.A, 0.05f, 0.5f);
        // Burst colours are applied only when an alpha is above 0; every theme colours its celebration.
        Assert.True(theme.BurstParticles1.A > 0 && theme.BurstParticles2.A > 0, $"{name}: burst particles");
        Assert.True(theme.BurstRays1.A > 0 && theme.BurstRays2.A > 0, $"{name}: burst rays");
        Assert.True(theme.Drift.A > 0 && theme.Rays1.A > 0 && theme.Rays2.A > 0, $"{name}: background particles");
    }

    [Fact]
    public void InterfacePaletteGivesEveryBundleAColourReadableAsText()
    {
        ColorTheme ui = CONFIG.Value.UIColors!;
        Assert.True(ui.Colors.Count >= MIN_PALETTE);
        // Only entries 0 to 11 are bundle colours; later entries in the interface palette are not
        // held to this rule.
        for (int i = 0; i < MIN_PALETTE; i++)
        {
            // Bundle names are drawn in these colours straight on the menu background.
            double contrast = Contrast(ui.Colors[i], ui.BackgroundColor);
            Assert.True(contrast >= 3, $"bundle colour {i} {Hex(ui.Colors[i])}: contrast {contrast:F2} on the background");
        }
    }

    [Fact]
    public void NoTwoThemesAreNearCopies()
    {
        var themes = ThemeNamesOnDisk().Select(Theme).ToList();
        // Mean distance from each colour of one palette to the nearest colour of the other.
        static double Distance(ColorTheme a, ColorTheme b) =>
            a.Colors.Average(x => b.Colors.Min(y => DeltaOk(x, y)));
        for (int i = 0; i < themes.Count; i++)
        {
            for (int j = i + 1; j < themes.Count; j++)
            {
                // The mean is one-sided, so the smaller of the two directions counts. If one
                // palette held all 12 colours of another plus four more, the distance from the
                // smaller to the larger would be 0 and the pair would fail, although the reverse
                // distance is above 0.
                double d = Math.Min(Distance(themes[i], themes[j]), Distance(themes[j], themes[i]));
                Assert.True(d >= 0.035, $"{themes[i].Name} and {themes[j].Name} palettes differ by only {d:F3}");
            }
        }
    }
}
