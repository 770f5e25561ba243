/*
 * Pins down the JSON format of colour themes and the behaviour of the ColorTheme object. The
 * COMPLETE table is the base: Json turns it into text, and Without and With derive variants that
 * differ in one field, so a rejected theme has a single fault to report. The good text is parsed
 * and compared property by property, the broken ones must raise a FormatException naming the theme
 * and the fault. The last tests cover defaults, the update event and comparison by identity.
 */
using Vantric.View;

namespace Vantric.Tests.Themes;

public class ColorThemeParserTests
{
    // A complete theme with a distinct value in every field, so a field read into the wrong
    // property shows up.
    private static readonly (string Name, string Value)[] COMPLETE =
    [
        ("Colors", "[\"#102030\", \"#405060\"]"),
        ("BackgroundColor", "\"#010203\""),
        ("BackgroundGradient", "true"),
        ("BackgroundGradientColor", "\"#04050607\""),
        ("Drift", "\"#08090A0B\""),
        ("Rays1", "\"#0C0D0E0F\""),
        ("Rays2", "\"#10111213\""),
        ("BurstParticles1", "\"#14151617\""),
        ("BurstParticles2", "\"#18191A1B\""),
        ("BurstRays1", "\"#1C1D1E1F\""),
        ("BurstRays2", "\"#20212223\""),
        ("SlotBackgroundAlpha", "0.25"),
        ("SlotBackgroundColorBlendAmount", "0.75"),
        ("SlotBackgroundColorBlendColor", "\"#24252627\""),
        ("BoardBorderColor", "\"#28292A2B\""),
        ("TitleColor", "\"#2C2D2E2F\""),
        ("HintButtonColor", "\"#30313233\""),
        ("NextLevelButtonColor", "\"#34353637\""),
        ("CompleteHighlightColor", "\"#38393A3B\""),
        ("BannerColor", "\"#3C3D3E3F\""),
        ("IncorrectColor", "\"#40414243\""),
    ];

    /// <summary>
    /// Joins raw text instead of using a serializer, so it can also produce duplicate fields and
    /// malformed values. The values must therefore already be JSON, quotes included. The leading
    /// comment line makes the tests that use this helper depend on the parser accepting comments.
    /// </summary>
    private static string Json(IEnumerable<(string Name, string Value)> fields) =>
        "// a comment is allowed\n{\n" + string.Join(",\n", fields.Select(f => $"  \"{f.Name}\": {f.Value}")) + "\n}";

    /// <summary>
    /// A name that matches no field returns the complete theme, which then parses and fails the
    /// test for lack of an exception.
    /// </summary>
    private static string Without(string name) => Json(COMPLETE.Where(f => f.Name != name));

    /// <summary>
    /// Swaps the raw value in place and keeps the field order; a name that is not in the table
    /// changes nothing.
    /// </summary>
    private static string With(string name, string value) =>
        Json(COMPLETE.Select(f => f.Name == name ? (f.Name, value) : f));

    [Fact]
    public void ReadsEveryFieldIntoItsOwnProperty()
    {
        ColorTheme theme = ColorTheme.Parse(Json(COMPLETE), "Fixture");

        Assert.Equal("Fixture", theme.Name);
        Assert.Equal([Rgba.Parse("#102030"), Rgba.Parse("#405060")], theme.Colors);
        Assert.Equal(Rgba.Parse("#010203"), theme.BackgroundColor);
        Assert.True(theme.BackgroundGradient);
        var colours = new[]
        {
            theme.BackgroundGradientColor, theme.Drift, theme.Rays1, theme.Rays2, theme.BurstParticles1,
            theme.BurstParticles2, theme.BurstRays1, theme.BurstRays2, theme.SlotBackgroundColorBlendColor,
            theme.BoardBorderColor, theme.TitleColor, theme.HintButtonColor, theme.NextLevelButtonColor,
            theme.CompleteHighlightColor, theme.BannerColor, theme.IncorrectColor,
        };
        // Matched by position with the array above, so both must be changed together. The
        // eight-digit values carry alpha in the last pair, and their bytes run on from 04 to 43
        // without repeating, so two swapped properties cannot cancel out.
        var expected = new[] { "#04050607", "#08090A0B", "#0C0D0E0F", "#10111213", "#14151617", "#18191A1B",
            "#1C1D1E1F", "#20212223", "#24252627", "#28292A2B", "#2C2D2E2F", "#30313233", "#34353637",
            "#38393A3B", "#3C3D3E3F", "#40414243" };
        Assert.Equal(expected, colours.Select(c => c.ToHex()));
        // 0.25 and 0.75 have exact binary forms, so no tolerance is needed.
        Assert.Equal(0.25f, theme.SlotBackgroundAlpha);
        Assert.Equal(0.75f, theme.SlotBackgroundColorBlendAmount);
    }

    /// <summary>
    /// Pairs a broken text with a fragment of the expected message. Draft is appended to a complete
    /// theme so that the unknown name is the only fault, not a missing Drift. List entries are
    /// counted from zero: the bad second colour is entry 1. Comments are accepted, but a trailing
    /// comma is not. Null, empty and blank texts share one message.
    /// </summary>
    public static TheoryData<string, string> BrokenThemes => new()
    {
        { Without("Drift"), "missing field 'Drift'" },
        { Without("Colors"), "missing field 'Colors'" },
        { Json(COMPLETE.Append(("Draft", "\"#FFFFFF\""))), "unknown field 'Draft'" },
        { Json(COMPLETE.Append(("Rays1", "\"#FFFFFF\""))), "field 'Rays1' is given twice" },
        { With("TitleColor", "\"#FFF\""), "field 'TitleColor' must be a colour" },
        { With("TitleColor", "\"white\""), "\"white\"" },
        { With("TitleColor", "16777215"), "field 'TitleColor' must be a colour" },
        { With("Colors", "[\"#102030\", \"#12345\"]"), "entry 1 of 'Colors' must be a colour" },
        { With("Colors", "\"#102030\""), "field 'Colors' must be a list of colours" },
        { With("Colors", "[]"), "'Colors' needs at least one colour" },
        { With("BackgroundGradient", "\"yes\""), "field 'BackgroundGradient' must be true or false" },
        { With("SlotBackgroundAlpha", "1.5"), "field 'SlotBackgroundAlpha' must be a number from 0 to 1, not 1.5" },
        { With("SlotBackgroundColorBlendAmount", "-0.1"), "field 'SlotBackgroundColorBlendAmount' must be a number" },
        { With("SlotBackgroundAlpha", "\"0.4\""), "field 'SlotBackgroundAlpha' must be a number" },
        { "[1, 2]", "expected a JSON object" },
        { "{ \"Colors\": [\"#102030\"], }", "not valid JSON" },
        { "{ \"Colors\": ", "not valid JSON" },
        { "", "the theme text is empty" },
        { "  \n ", "the theme text is empty" },
        { null!, "the theme text is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenThemes))]
    public void RejectsABrokenThemeNamingTheThemeAndTheFault(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => ColorTheme.Parse(json, "Broken"));
        // The prefix is checked exactly, because it tells which theme file to open; the fault
        // itself is matched by fragment.
        Assert.StartsWith("Colour theme 'Broken': ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ANewThemeHasTheDocumentedDefaults()
    {
        // These defaults matter to themes built in code. Parsed text has to supply its fields:
        // leaving out Drift, for example, is an error and does not fall back to transparent.
        var theme = new ColorTheme();
        Assert.Empty(theme.Colors);
        Assert.False(theme.BackgroundGradient);
        Assert.Equal(Rgba.WHITE, theme.BackgroundGradientColor);
        Assert.Equal(0.4f, theme.SlotBackgroundAlpha);
        Assert.Equal(1f, theme.SlotBackgroundColorBlendAmount);
        Assert.Equal(Rgba.BLACK, theme.SlotBackgroundColorBlendColor);
        Assert.Equal(new Rgba(1f, 1f, 1f, 0.09411765f), theme.BoardBorderColor);
        Assert.Equal(new Rgba(1f, 0f, 0f, 0.8f), theme.IncorrectColor);
        Assert.Equal(Rgba.TRANSPARENT, theme.Drift);
        Assert.Equal(Rgba.TRANSPARENT, theme.BannerColor);
    }

    [Fact]
    public void UpdateNotificationReachesOnlyCurrentSubscribers()
    {
        var theme = new ColorTheme();
        theme.NotifyUpdated(); // no subscriber: nothing to call, nothing thrown
        int calls = 0;
        // Adding and removing the same local function gives equal delegates, so the removal finds
        // the subscription. Of the three notifications only the middle one is counted.
        void OnUpdated() => calls++;
        theme.OnColorThemeUpdated += OnUpdated;
        theme.NotifyUpdated();
        theme.OnColorThemeUpdated -= OnUpdated;
        theme.NotifyUpdated();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ThemesAreComparedByIdentityNotByValue()
    {
        // The root object skips re-applying "the same theme object"; two loads of one file are two themes.
        string json = Json(COMPLETE);
        // Same text and same name leave identity as the only difference, so an Equals that
        // compared contents would fail the first assertion.
        ColorTheme first = ColorTheme.Parse(json, "Same"), second = ColorTheme.Parse(json, "Same");
        Assert.NotEqual(first, second);
        Assert.Equal(first, first);
    }
}
