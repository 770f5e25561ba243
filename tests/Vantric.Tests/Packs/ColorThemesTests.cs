/*
 * Checks how colour themes are looked up, cached and refused, using theme files on disk. Get takes
 * a bare theme name and Resolve a resource path, and both must hand out the same object for one
 * theme. Tests that need files of their own build a PackFolder, and the path test reads the
 * shipped content.
 */
using Vantric.Engine;
using Vantric.Engine.Resources;
using Vantric.Tests.Engine;
using Vantric.View;

namespace Vantric.Tests.Packs;

/// <summary>The theme loader: one object per name, missing and broken themes logged and answered with null.</summary>
public class ColorThemesTests
{
    [Fact]
    public void TheSameNameGivesTheSameTheme()
    {
        using var folder = new PackFolder();
        var themes = new ColorThemes(new ResourceLoader(folder.Root));

        var first = themes.Get("OceanicColors");

        Assert.NotNull(first);
        Assert.Equal("OceanicColors", first.Name);
        Assert.Same(first, themes.Get("OceanicColors"));
        Assert.Same(first, themes.Resolve("Themes/OceanicColors"));
        Assert.NotSame(first, themes.Get("BaseColors"));
    }

    [Theory]
    [InlineData("Mint", "Colour theme 'Mint' not found.")]
    [InlineData("Broken", "Colour theme 'Broken': not valid JSON")]
    [InlineData("Partial", "Colour theme 'Partial': missing field")]
    public void AMissingOrBrokenThemeIsLoggedOnceAndToleratedAsNone(string name, string logged)
    {
        using var folder = new PackFolder();
        folder.WriteTheme("Broken", "{ \"Colors\": [");
        // This text parses as JSON, so it reaches the missing-field case, while "Broken" stops at
        // the parser.
        folder.WriteTheme("Partial", "{ \"Colors\": [\"#112233\"] }");
        var themes = new ColorThemes(new ResourceLoader(folder.Root));
        using var log = new LogCapture();

        Assert.Null(themes.Get(name));
        // The failure must be remembered: a second error entry would break the Assert.Single
        // below.
        Assert.Null(themes.Get(name));

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Packs/BaseColors")]
    [InlineData("BaseColors")]
    [InlineData("Themes/../Themes/BaseColors")]
    public void OnlyNamesInTheThemeFolderResolve(string resourceName)
    {
        // The last case leads back into Themes once its dots are followed, yet must still give
        // null.
        var themes = new ColorThemes(new ResourceLoader(Vantric.Tests.Themes.ContentFolder.Root));

        Assert.Null(themes.Resolve(resourceName));
    }
}
