/*
 * Checks how the game configuration is loaded and validated, using the shipped file as the
 * starting point. GameConfig.Load gets the JSON text and a function that finds a theme by name,
 * and returns the configuration together with the scene switches. Edit derives faulty texts from
 * the shipped one by changing a single field. Two failures are told apart by their message: an
 * unusable configuration, and a configuration whose interface theme is unusable; the cause is in
 * the inner exception.
 */
using System.Text.RegularExpressions;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Themes;

public class GameConfigTests
{
    /// <summary>
    /// Read once when the class is first used; the edited variants start from this text, so they
    /// follow changes to the shipped file.
    /// </summary>
    private static readonly string SHIPPED = File.ReadAllText(ContentFolder.GameConfigPath);

    /// <summary>The shipped file with one field's value line replaced, or removed when <paramref name="value"/> is null.</summary>
    private static string Edit(string field, string? value)
    {
        // Works on a field whose value sits on one line and contains no comma. Group 1 keeps the
        // indent and name, group 3 the trailing comma, so putting in 0.6 changes only the number.
        // Removal drops the comma along with the line.
        var pattern = new Regex($"^(\\s*\"{field}\": )([^,\\n]*?)(,?)\\r?$", RegexOptions.Multiline);
        // Without this, a renamed field would leave the text unedited and the test would fail
        // later for a reason hard to trace.
        Assert.Matches(pattern, SHIPPED);
        return pattern.Replace(SHIPPED, m => value is null ? "" : m.Groups[1].Value + value + m.Groups[3].Value, 1);
    }

    [Fact]
    public void ShippedConfigurationLoadsWithItsInterfaceTheme()
    {
        GameSetup setup = GameConfig.Load(SHIPPED, ContentFolder.LoadTheme);

        GameConfig config = setup.Config;
        Assert.Equal("InterfaceColors", config.UIColors?.Name);
        Assert.True(config.UIColors!.Colors.Count >= 12);
        // Throws when something is missing, so returning at all is the check.
        GameConfig.EnsureAssigned(config);
        // Plausible for the piece and board drawing: faces and slots keep most of their cell.
        Assert.InRange(config.OnBoardGap + config.SlotBorderThickness, 0.02f, 0.15f);
        Assert.InRange(config.OffBoardGap, 0f, 0.1f);
        Assert.InRange(config.PickupGap, 0f, 0.1f);
        Assert.InRange(config.PickupLetterScale, 0.8f, 1.25f);
        // A lifted piece moves up and its shadow falls below it.
        Assert.True(config.PickupOffsetY > 0 && config.DropShadowOffsetY < 0);
        Assert.Equal(3, setup.Switches.DefaultHints);
        Assert.True(setup.Switches.EnableSnapPreview);
    }

    /// <summary>
    /// The second string is a fragment of the inner message; empty means that no detail is checked.
    /// For OnBoardGap, 0.6 breaks the field's own range of 0 to 0.45, while 0.45 passes it and is
    /// stopped by a separate limit below 0.5. The last case slips an extra field in through the
    /// replacement value, which is inserted as it stands.
    /// </summary>
    public static TheoryData<string?, string> BrokenConfigurations => new()
    {
        { null, "" },
        { "", "" },
        { " \n\t", "" },
        { "{ \"GameConfig\": ", "" },
        { "[]", "expected a JSON object" },
        { "{}", "missing field 'GameConfig'" },
        { SHIPPED.Replace("\"Switches\"", "\"Switch\""), "missing field 'Switches'" },
        { Edit("OnBoardGap", null), "missing field 'OnBoardGap'" },
        { Edit("EnableBlockSwapOnBoard", null), "missing field 'EnableBlockSwapOnBoard'" },
        { Edit("OnBoardGap", "\"0.025\""), "field 'OnBoardGap' must be a number" },
        { Edit("OnBoardGap", "0.6"), "field 'OnBoardGap' must be a number from 0 to 0.45" },
        { Edit("OnBoardGap", "0.45"), "must stay below 0.5" },
        { Edit("DropShadowAlpha", "1.2"), "field 'DropShadowAlpha'" },
        { Edit("UIHeaderColor", "\"black\""), "field 'UIHeaderColor' must be a colour" },
        { Edit("EnableSnapPreview", "1"), "field 'EnableSnapPreview' must be true or false" },
        { Edit("DefaultHints", "2.5"), "field 'DefaultHints' must be a whole number" },
        { Edit("DefaultHints", "-1"), "field 'DefaultHints' must be a whole number" },
        { Edit("PickupGap", "0.02,\n    \"PickupGapp\": 0.02"), "unknown field 'PickupGapp'" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void MissingOrBrokenConfigurationRaisesTheGameThemeError(string? json, string detail)
    {
        var error = Assert.Throws<InvalidOperationException>(() => GameConfig.Load(json, ContentFolder.LoadTheme));
        Assert.Equal("You must assign a game theme.", error.Message);
        if (detail.Length > 0)
        {
            // If there is no inner exception the message is null and Contains fails, so a listed
            // detail also requires the cause to be kept.
            Assert.Contains(detail, error.InnerException?.Message);
        }
    }

    /// <summary>
    /// A missing UIColors raises the theme error, unlike other missing fields, which raise the
    /// configuration error. The path-like name would lead ContentFolder.LoadTheme to a file that
    /// exists, so its expected detail shows that the name itself is refused.
    /// </summary>
    public static TheoryData<string, string> MissingInterfaceThemes => new()
    {
        { Edit("UIColors", null), "" },
        { Edit("UIColors", "null"), "" },
        { Edit("UIColors", "\"\""), "" },
        { Edit("UIColors", "12"), "" },
        { Edit("UIColors", "\"NoSuchColors\""), "No colour theme named 'NoSuchColors'." },
        { Edit("UIColors", "\"../Config/GameConfig\""), "is not a theme name" },
        { Edit("UIColors", "\"BrokenColors\""), "Colour theme 'BrokenColors': missing field" },
    };

    [Theory]
    [MemberData(nameof(MissingInterfaceThemes))]
    public void ConfigurationWithoutAUsableInterfaceThemeRaisesTheColorThemeError(string json, string detail)
    {
        // Answers one made-up name with an incomplete theme, so that parsing fails inside the
        // lookup; other names go to the shipped themes.
        static ColorTheme? Find(string name) =>
            name == "BrokenColors" ? ColorTheme.Parse("{ \"Colors\": [\"#102030\"] }", name) : ContentFolder.LoadTheme(name);

        var error = Assert.Throws<InvalidOperationException>(() => GameConfig.Load(json, Find));
        Assert.Equal("You must assign a color theme to the game theme.", error.Message);
        if (detail.Length > 0)
        {
            Assert.Contains(detail, error.InnerException?.Message);
        }
    }

    [Fact]
    public void FirstFrameCheckNamesWhatIsMissing()
    {
        var noConfig = Assert.Throws<InvalidOperationException>(() => GameConfig.EnsureAssigned(null));
        Assert.Equal("You must assign a game theme.", noConfig.Message);
        var noTheme = Assert.Throws<InvalidOperationException>(() => GameConfig.EnsureAssigned(new GameConfig()));
        Assert.Equal("You must assign a color theme to the game theme.", noTheme.Message);
        // An empty theme is enough here: the check asks whether a theme is present, not whether it
        // has colours.
        GameConfig.EnsureAssigned(new GameConfig { UIColors = new ColorTheme() });
    }

    [Fact]
    public void NewRecordsHaveTheDocumentedDefaults()
    {
        var config = new GameConfig();
        Assert.Null(config.UIColors);
        // The two lists are matched by position, so a new or changed default must go into the same
        // place in both.
        Assert.Equal(
            [0.025f, 1f, 0.025f, 1f, 0.025f, 1f, 0.2f, 0.06f, 0.06f, 0.2f, 0.45f, 0f, 0.07f, -0.07f, -0.07f, 0.07f],
            [config.OnBoardGap, config.OnBoardLetterScale, config.OffBoardGap, config.OffBoardLetterScale,
             config.PickupGap, config.PickupLetterScale, config.BoardBorderThickness, config.SlotBorderThickness,
             config.PreviewBorderThickness, config.PreviewBorderBrightness, config.DropShadowAlpha,
             config.DropShadowColorBlendAmount, config.DropShadowOffsetX, config.DropShadowOffsetY,
             config.PickupOffsetX, config.PickupOffsetY]);
        Assert.Equal(new Rgba(0f, 0f, 0f, 0.8f), config.UIHeaderColor);
        Assert.Equal(Rgba.BLACK, config.DropShadowColorBlendColor);
        Assert.Equal(3, new SceneSwitches().DefaultHints);
    }
}
