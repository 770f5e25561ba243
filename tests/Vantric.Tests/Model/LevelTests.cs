/*
 * Checks how Level turns one text line into its fields, and how the small geometry types behave. A
 * line is split by "|" into id, metadata, board, blocks and optional spawn positions; the metadata
 * is split again by ";". The constructor also takes the level's index and the pack's colour, which
 * is used when the line has none. Malformed content surfaces as an exception from the constructor,
 * except for an unknown theme, which is only logged.
 */
using System.Numerics;
using Vantric.Model;

namespace Vantric.Tests.Model;

public class LevelTests
{
    private const string SAMPLE = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    [Fact]
    public void SampleLineGivesEveryField()
    {
        // The pack colour 9 is passed on purpose: the line's own colour 3 must win over it.
        var level = new Level(0, SAMPLE, 9);
        Assert.Equal(0, level.Index);
        Assert.Equal("1", level.Label);
        Assert.Equal(12, level.Id);
        Assert.Equal("Pets;3;;7,9;2,5", level.Metadata);
        Assert.Equal("Pets", level.Name);
        Assert.Equal(3, level.Color);
        Assert.Equal(default, level.Date);
        Assert.Equal(7, level.CoreWidth);
        Assert.Equal(9, level.CoreHeight);
        Assert.Equal([2, 5, 6, 7, 0, 1, 3, 4], level.BlockColors);
        Assert.Equal("cat;a*e;tea", level.BoardDefinition);
        Assert.Equal("aab;c*b;cdd", level.BlocksDefinition);
        Assert.Equal([new Vector2Int(1, 0), new Vector2Int(5, 0), new Vector2Int(1, 7), new Vector2Int(4, 8)], level.BlockSpawnPositions);
        Assert.Null(level.PostFact);
        Assert.Null(level.Author);
        Assert.Null(level.CompleteText);
        Assert.Null(level.ColorTheme);
    }

    /// <summary>
    /// Filling starts after the last listed colour, wraps at 8 and skips those already present:
    /// "2,5" goes on with 6, 7, 0, 1, then 3, 4. For "9" the next value is 10 mod 8 = 2. Nine
    /// listed colours are kept as they are, with nothing cut.
    /// </summary>
    [Theory]
    [InlineData("2,5", new[] { 2, 5, 6, 7, 0, 1, 3, 4 })]
    [InlineData("7", new[] { 7, 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData("3,1", new[] { 3, 1, 2, 4, 5, 6, 7, 0 })]
    [InlineData("9", new[] { 9, 2, 3, 4, 5, 6, 7, 0 })]
    [InlineData("0,1,2,3,4,5,6,7,8", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("", new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public void BlockColoursFillUpToEight(string field, int[] expected)
    {
        var level = new Level(0, $"1|x;;;3,3;{field}|ab|aa|0,0", 0);
        Assert.Equal(expected, level.BlockColors);
    }

    [Fact]
    public void DuplicateBlockColourIsAContentError()
    {
        var error = Assert.Throws<ContentException>(() => new Level(0, "12|Pets;3;;7,9;4,4|cat;a*e;tea|aab;c*b;cdd|1,0", 0));
        Assert.Equal("Block color 4 already specified in level Pets id 12", error.Message);
    }

    [Theory]
    [InlineData("12|Pets;;;7,9;2,5|ab|aa|0,0", 6)]      // empty colour field: the pack's colour
    [InlineData("12|Pets;  4 ;;7,9|ab|aa|0,0", 4)]      // spaces around numbers are fine
    [InlineData("12|Pets|ab|aa|0,0", 6)]                // no colour field at all
    public void ColourFallsBackToThePackColour(string line, int expected) =>
        Assert.Equal(expected, new Level(0, line, 6).Color);

    [Fact]
    public void OptionalFieldsAndDates()
    {
        // In the verbatim string \n is a backslash and an n; the constructor turns the pair into a
        // real line break in PostFact.
        var level = new Level(4, @"3|Day;;2024-02-29;5,7;;a\nb;Ann;WELL DONE!|ab|aa|0,0", 0);
        Assert.Equal("5", level.Label);
        Assert.Equal(new DateTime(2024, 2, 29), level.Date);
        Assert.Equal("a\nb", level.PostFact);
        Assert.Equal("Ann", level.Author);
        Assert.Equal("WELL DONE!", level.CompleteText);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], level.BlockColors);
    }

    [Fact]
    public void MissingThemeIsLoggedAndTolerated()
    {
        var logged = new List<string>();
        // ErrorLog is static, so it has to be set before the constructor runs and cleared in the
        // finally block, or later tests would write into this list.
        Level.ErrorLog = logged.Add;
        try
        {
            var level = new Level(0, "40|Pets;;;;;;;;Mint|ab|aa|0,0", 0);
            Assert.Null(level.ColorTheme);
            Assert.Equal("Mint", level.ColorThemeName);
        }
        finally
        {
            Level.ErrorLog = null;
        }
        Assert.Equal(["Invalid theme 'Mint' for level ID 40 ('Pets')"], logged);
    }

    /// <summary>
    /// A missing fifth field gives null, whereas one that is present but empty is a format error,
    /// as the malformed-number cases show.
    /// </summary>
    [Fact]
    public void FourFieldsHaveNoSpawnPositions() =>
        Assert.Null(new Level(0, "1|x|ab|aa", 0).BlockSpawnPositions);

    [Theory]
    [InlineData("1|x|ab|aa|0,0;")]   // trailing ";" makes an empty position
    [InlineData("1|x|ab|aa|")]       // empty spawn field
    [InlineData("one|x|ab|aa|0,0")]
    [InlineData("1|x;;;seven,9|ab|aa|0,0")]
    public void MalformedNumbersAreFormatErrors(string line) =>
        Assert.Throws<FormatException>(() => new Level(0, line, 0));

    [Fact]
    public void TooFewFieldsIsAnIndexError() =>
        Assert.Throws<IndexOutOfRangeException>(() => new Level(0, "1|x|ab", 0));

    [Fact]
    public void BoundaryAlwaysContainsTheOrigin()
    {
        // The origin counts as a point of the box, so a single point at (3, 4) gives a box from
        // (0, 0). Width and height are Max minus Min, not a number of cells.
        var box = new Boundary2Int([new Vector2Int(3, 4)]);
        Assert.Equal(new Vector2Int(0, 0), box.Min);
        Assert.Equal(new Vector2Int(3, 4), box.Max);
        Assert.Equal(3, box.Width);
        Assert.Equal(4, box.Height);
        var error = Assert.Throws<InvalidOperationException>(() => new Boundary2Int([]));
        Assert.Equal("Unable to find boundaries of an empty list", error.Message);
    }

    [Fact]
    public void GridPointConversionsTruncateTowardZero()
    {
        // Truncation matters for negatives: -0.5 becomes 0 and -2.9 becomes -2, where rounding
        // down would give -1 and -3. Converting from Vector3 drops z.
        Assert.Equal(new Vector2Int(0, 7), (Vector2Int)new Vector2(-0.5f, 7.99f));
        Assert.Equal(new Vector2Int(-2, 2), (Vector2Int)new Vector3(-2.9f, 2.9f, 5f));
        Assert.Equal("(3, 4)", new Vector2Int(3, 4).ToString());
        Assert.Equal(new Vector3(3, 4, 0), (Vector3)new Vector2Int(3, 4));
        var grid = new GridDescriptor(10, new Vector2(5, 5), true);
        // With cell size 10 and start (5, 5), x is 5 + 2 * 10 = 25 and y is 5 - 2 * 10 = -15, so
        // rows run downward here.
        Assert.Equal(new Vector3(25, -15, 0), grid.GetCellPosition(2, 2));
    }
}
