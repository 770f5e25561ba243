using Vantric.Content;
using Vantric.Tests.Themes;
using Vantric.View;
using Vantric.LevelForge;

namespace Vantric.Tests.Content;

/// <summary>
/// The colour-theme figures the generator's report prints: single-hue themes keep to their hue,
/// letters read on every piece colour without all sitting at the floor, yellows are yellow, no two
/// palettes or backgrounds are near twins, and touching pieces can always be told apart.
/// </summary>
public class ThemeFiguresTests
{
    private static readonly Lazy<List<Figure>> FIGURES =
        new(() => Palettes.ThemeFigures(LevelsContentTests.Root));

    public static TheoryData<string> PackIds() => new(PackCatalogue.Packs.Select(p => p.ResourceID));

    [Theory]
    [InlineData("near its hue", 6)]
    [InlineData("letter contrast", 31)]
    [InlineData("letter median", 31)]
    [InlineData("dark yellows", 31)]
    [InlineData("nearest palette", 32)]
    [InlineData("background apart", 32)]
    public void ThemeFigureMeetsItsBarInEveryTheme(string rule, int themes)
    {
        var figures = FIGURES.Value.Where(f => f.Rule == rule).ToList();
        Assert.Equal(themes, figures.Count);
        var short_ = figures.Where(f => !f.Ok).Select(f => f.ToString()).ToList();
        Assert.True(short_.Count == 0, string.Join("\n", short_));
    }

    // The figures measure the letter colour the game draws, so the two rules must agree on every
    // colour a theme can give a piece.
    [Fact]
    public void TheGameDrawsLettersInTheColourTheFiguresMeasure()
    {
        foreach (var path in Directory.EnumerateFiles(ContentFolder.Themes, "*.json"))
        {
            foreach (var hex in Palettes.ReadTheme(path).Colors)
            {
                var drawn = CellLook.LetterColor(Vantric.Engine.Color.FromHex(hex)).ToHex()[..7];
                Assert.True(drawn == Palettes.LetterOn(hex), $"{Path.GetFileName(path)} {hex}: the game draws {drawn}, the figures measure {Palettes.LetterOn(hex)}");
            }
        }
    }

    [Theory]
    [InlineData("#FFFFFF", "#333333")]
    [InlineData("#F5C518", "#312705")]
    [InlineData("#949494", "#FFFFFF")]
    [InlineData("#959595", "#1E1E1E")]
    public void LightFacesTakeADarkShadeOfThemselvesAndTheRestWhite(string face, string letter)
    {
        Assert.Equal(letter, CellLook.LetterColor(Vantric.Engine.Color.FromHex(face)).ToHex()[..7]);
        Assert.True(CellLook.Contrast(CellLook.LetterColor(Vantric.Engine.Color.FromHex(face)), Vantric.Engine.Color.FromHex(face)) >= CellLook.MIN_LETTER_CONTRAST);
    }

    // Whatever slot order a committed file lists, the pack's theme must allow an order that keeps
    // every pair of touching pieces apart; the generator writes that order when it regenerates.
    [Theory]
    [MemberData(nameof(PackIds))]
    public void TouchingPiecesCanBeToldApartInThePacksTheme(string packId)
    {
        var shortOf = Palettes.LevelsTheThemeCannotSeparate(LevelsContentTests.Root, packId, LevelsContentTests.Lines(packId));
        Assert.True(shortOf.Count == 0, $"{packId}: levels {string.Join(" ", shortOf)} have touching pieces under {Palettes.MIN_ADJACENT_DELTA_E} (CIEDE2000)");
    }
}
