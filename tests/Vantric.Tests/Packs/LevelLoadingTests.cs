/*
 * Checks how a pack turns its text resource into levels, and what state it is left in when that
 * fails. Each test writes level files into its own PackFolder, takes a pack from a fresh manager
 * and calls LoadLevels. Loaded, Levels and LevelCount are then read together, since they have to
 * change together: a failed load leaves the pack as it was. FormatLevelTitle is checked on loaded
 * levels and on levels built by hand.
 */
using System.Globalization;
using Vantric.Content;
using Vantric.Model;

namespace Vantric.Tests.Packs;

/// <summary>Reading a pack's level resource into levels, their labels and titles, and the faults of a resource.</summary>
public class LevelLoadingTests
{
    /// <summary>
    /// The shared tail of a level line, from its second bar on. Tests put an id and the name and
    /// colour fields before it, so only those parts vary.
    /// </summary>
    private const string BOARD = "|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    // A level line with id n and no name or colour.
    private static string Line(int id) => id.ToString(CultureInfo.InvariantCulture) + "|;;;7,9" + BOARD;

    // In the texts below, digits stand for the level line of that id; "\r", "\n", "\t" and spaces are as written.
    [Theory]
    [InlineData("1\n2\n3", "0:1 1:2 2:3")]
    [InlineData("1\n2\n3\n", "0:1 1:2 2:3")]
    [InlineData("1\r\n2\r\n3\r\n", "0:1 1:2 2:3")]
    [InlineData("1\r2\r3", "0:1 1:2 2:3")]
    [InlineData("1\n\n\n2\r\n\r\n", "0:1 1:2")]
    [InlineData("1\n   \n3", "0:1 2:3")]
    [InlineData("\t\r\n1\r\n \r\n2\n", "1:1 3:2")]
    public void EachLineIsOneLevelIndexedByItsPlaceInTheFile(string text, string expected)
    {
        using var folder = new PackFolder();
        folder.WritePack("Breakfast", string.Concat(text.Select(c => char.IsAsciiDigit(c) ? Line(c - '0') : c.ToString())));
        var pack = folder.Manager().GetPackByID("Breakfast")!;

        pack.LoadLevels();

        Assert.True(pack.Loaded);
        Assert.Equal(expected, string.Join(" ", pack.Levels!.Select(l => $"{l.Index}:{l.Id}")));
        // The count follows the levels read, not the lines: blank lines move the index on but add
        // nothing here.
        Assert.Equal(pack.Levels!.Count, pack.LevelCount);
        Assert.All(pack.Levels!, l => Assert.Equal((l.Index + 1).ToString(CultureInfo.InvariantCulture), l.Label));
    }

    [Fact]
    public void LevelsTakeThePackColourUnlessTheyGiveTheirOwn()
    {
        using var folder = new PackFolder();
        // The first line leaves its colour field empty and the second gives 6, so the pack's own 4
        // shows on the first level only.
        folder.WritePack("Breakfast", Line(1) + "\n" + "2|Eggs;6;;7,9" + BOARD + "\n");
        var pack = folder.Manager().GetPackByID("Breakfast")!;

        pack.LoadLevels();

        Assert.Equal(4, pack.Color);
        Assert.Equal([4, 6], pack.Levels!.Select(l => l.Color));
    }

    [Fact]
    public void LoadingIsDoneOnceAndUnloadingRestoresTheCatalogueCount()
    {
        using var folder = new PackFolder();
        var pack = folder.Manager().IntroPack!;
        // 30 differs from the three levels in the file, so the assertions can tell the catalogue's
        // count from the loaded one.
        pack.ExpectedLevelCount = 30;

        pack.LoadLevels();
        var first = pack.Levels!;
        // With the file gone, another read would throw, so the second LoadLevels passes only if it
        // keeps the list it has.
        File.Delete(Path.Combine(folder.Root, "Packs", "Intro.txt"));
        pack.LoadLevels();

        Assert.Same(first, pack.Levels);
        Assert.Equal(3, pack.LevelCount);

        pack.UnloadLevels();

        Assert.False(pack.Loaded);
        Assert.Null(pack.Levels);
        Assert.Equal(30, pack.LevelCount);
    }

    [Fact]
    public void OpeningAPackWithoutItsResourceIsAContentErrorAndLeavesThePackUnloaded()
    {
        using var folder = new PackFolder();
        var manager = folder.Manager();
        var pack = manager.GetPackByID("Snack")!;

        // The fixtures hold no Snack file, so the load fails before a line is read. LevelCount
        // then stays at the catalogue's 20 and the manager's total does not move.
        var error = Assert.Throws<ContentException>(pack.LoadLevels);

        Assert.Equal("Level resource \"Packs/Snack\" of the Snack Pack is missing", error.Message);
        Assert.False(pack.Loaded);
        Assert.Null(pack.Levels);
        Assert.Equal(20, pack.LevelCount);
        Assert.Equal(1089, manager.TotalLevels);

        // Nothing is remembered of the failure: once the resource is there, the pack opens.
        folder.WritePack("Snack", Line(5) + "\n");
        // The same pack object is used again, which shows that the failed attempt left no mark on
        // it.
        pack.LoadLevels();
        Assert.Equal(5, Assert.Single(pack.Levels!).Id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\r\n\r\n")]
    [InlineData("  \n\t\n")]
    public void AResourceWithoutLevelsIsAContentError(string text)
    {
        using var folder = new PackFolder();
        folder.WritePack("Snack", text);
        var pack = folder.Manager().GetPackByID("Snack")!;

        var error = Assert.Throws<ContentException>(pack.LoadLevels);

        Assert.Equal("Level resource \"Packs/Snack\" of the Snack Pack holds no levels", error.Message);
        Assert.False(pack.Loaded);
        Assert.Equal(20, pack.LevelCount);
    }

    [Fact]
    public void ABadLineFailsTheWholeLoad()
    {
        using var folder = new PackFolder();
        // The first line is good and the second gives 4 twice in its last field. Levels must still
        // be null afterwards, so a partly read list is never kept.
        folder.WritePack("Snack", Line(1) + "\n" + "2|Dup;;;7,9;4,4" + BOARD + "\n");
        var pack = folder.Manager().GetPackByID("Snack")!;

        var error = Assert.Throws<ContentException>(pack.LoadLevels);

        Assert.Equal("Block color 4 already specified in level Dup id 2", error.Message);
        Assert.False(pack.Loaded);
        Assert.Null(pack.Levels);
        Assert.Equal(20, pack.LevelCount);
    }

    [Fact]
    public void TheDailyPackNeverLoadsItsWholeResource()
    {
        using var folder = new PackFolder();
        // Daily gets two good lines, so a missing or empty resource cannot be why nothing is
        // loaded.
        folder.WritePack("Daily", Line(1) + "\n" + Line(2) + "\n");
        var daily = folder.Manager().DailyPack!;

        daily.LoadLevels();

        Assert.False(daily.Loaded);
        Assert.Null(daily.Levels);
    }

    [Theory]
    [InlineData("Intro", 0, "Intro Level 1")]
    [InlineData("Intro", 1, "2. Pets")]
    [InlineData("Intro", 2, "3. Tea Time")]
    [InlineData("Alphabet", 0, "Apple")]
    [InlineData("Alphabet", 1, "Alphabet Level B")]
    [InlineData("Alphabet", 2, "Cat")]
    public void LevelTitles(string resourceID, int position, string title)
    {
        using var folder = new PackFolder();
        var pack = folder.Manager().GetPackByID(resourceID)!;
        pack.LoadLevels();

        // An unnamed level is titled by pack name and label, as "Intro Level 1". A named one gets
        // its number in front, as "2. Pets", except in Alphabet, where the name stands alone.
        Assert.Equal(title, pack.FormatLevelTitle(pack.Levels![position]));
    }

    [Fact]
    public void ANamedDailyLevelIsTitledByItsNameAlone()
    {
        using var folder = new PackFolder();
        var daily = folder.Manager().DailyPack!;

        // Index 4 would give the number 5, but a named daily level shows no number. Only the
        // unnamed one falls back to "Daily Pack Level 5".
        Assert.Equal("Pets", daily.FormatLevelTitle(new Level(4, "12|Pets;3;;7,9" + BOARD, daily.Color)));
        Assert.Equal("Daily Pack Level 5", daily.FormatLevelTitle(new Level(4, Line(1), daily.Color)));
    }

    [Fact]
    public void AlphabetLabelsAreLettersByLineAndNumbersPastZ()
    {
        using var folder = new PackFolder();
        // Line 1 is blank: the letters follow the lines, so the second level is "C".
        folder.WritePack("Alphabet", string.Join("\n", Enumerable.Range(0, 28).Select(i => i == 1 ? " " : Line(i))));
        var pack = folder.Manager().GetPackByID("Alphabet")!;

        pack.LoadLevels();

        var labels = pack.Levels!.Select(l => l.Label).ToList();
        Assert.Equal(["A", "C", "D"], labels.Take(3));
        Assert.Equal("Z", labels[^3]);
        Assert.Equal(["27", "28"], labels.TakeLast(2));
    }
}
