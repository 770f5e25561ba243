/*
 * Checks a list of measured content figures, one theory case per rule name. The list comes from a
 * single call to ForgeApi.MeasureCommitted on the repository root that LevelsContentTests finds;
 * each case then picks out its own rule's entries and fails with the texts of those not marked Ok.
 */
using Vantric.LevelForge;

namespace Vantric.Tests.Content;

/// <summary>
/// The content figures the generator's report prints, measured over the committed level files: each
/// rule named here must hold in every pack it applies to.
/// </summary>
public class ContentFiguresTests
{
    /// <summary>
    /// Static, because xUnit builds a new instance of the class for each case; the Lazy lets them
    /// share one measurement. It also keeps an exception, so a failed measurement fails each case
    /// with the same error.
    /// </summary>
    private static readonly Lazy<List<(string Rule, string Where, double Value, double Target, bool Ok, string Text)>> FIGURES =
        new(() => ForgeApi.MeasureCommitted(LevelsContentTests.Root));

    /// <summary>
    /// Each string must equal a figure's Rule exactly, case and punctuation included.
    /// </summary>
    [Theory]
    [InlineData("blocked words")]
    [InlineData("uncommon filler")]
    [InlineData("bundle mean grade")]
    [InlineData("single-cell share")]
    [InlineData("mean piece")]
    [InlineData("4- and 5-cell")]
    [InlineData("bent share")]
    [InlineData("same board")]
    [InlineData("shared words")]
    [InlineData("word and plural")]
    [InlineData("facts in pack")]
    [InlineData("stacked bricks")]
    [InlineData("fact share")]
    [InlineData("partnered")]
    [InlineData("shape word")]
    [InlineData("board size rank")]
    [InlineData("Big < Bigger")]
    [InlineData("Bigger < Biggest")]
    [InlineData("grade rank")]
    [InlineData("piece size rise")]
    [InlineData("opening grade")]
    [InlineData("levels per word")]
    [InlineData("theme share")]
    [InlineData("theme per level")]
    [InlineData("most tiles")]
    [InlineData("touching colours")]
    [InlineData("hue accents")]
    [InlineData("fact subject")]
    [InlineData("duplicate facts")]
    [InlineData("full name")]
    [InlineData("British spelling")]
    [InlineData("under the floor")]
    [InlineData("daily repeats")]
    [InlineData("daily glue repeats")]
    [InlineData("daily fact repeat")]
    [InlineData("weekday grade rank")]
    [InlineData("daily least grade")]
    [InlineData("solved spawn pairs")]
    [InlineData("curve outliers")]
    public void FigureMeetsItsBarEverywhere(string rule)
    {
        var figures = FIGURES.Value.Where(f => f.Rule == rule).ToList();
        // Without this, a misspelt or renamed rule would match nothing and pass.
        Assert.NotEmpty(figures);
        var short_ = figures.Where(f => !f.Ok).Select(f => f.Text).ToList();
        Assert.True(short_.Count == 0, string.Join("\n", short_));
    }
}
