/*
 * Opens each shipped pack through the catalogue, so a level file that no longer matches its
 * promised count or cannot be parsed fails here. Packs are loaded and unloaded one at a time,
 * while the manager's total is compared with the value taken before the first load.
 */
using Vantric.Content;

namespace Vantric.Tests.Packs;

/// <summary>The shipped level files opened through the catalogue: counts kept, alphabet letters, titles.</summary>
public class ShippedPacksTests
{
    [Fact]
    public void EveryPackOpensWithTheCountTheCatalogueShows()
    {
        var manager = PackTesting.Shipped();
        int before = manager.TotalLevels;

        foreach (var pack in manager.Packs)
        {
            // Read before loading, because LoadLevels replaces this number with the count of
            // levels found.
            int promised = pack.LevelCount;
            pack.LoadLevels();
            Assert.True(pack.LevelCount == promised, $"{pack.ResourceID}: {pack.LevelCount} levels, catalogue shows {promised}");
            Assert.All(pack.Levels!, level => Assert.False(string.IsNullOrWhiteSpace(pack.FormatLevelTitle(level))));
            Assert.Equal(before, manager.TotalLevels);
            pack.UnloadLevels();
        }
    }

    [Fact]
    public void TheAlphabetPackRunsFromAToZUnderItsOwnNames()
    {
        var alphabet = PackTesting.Shipped().GetPackByID("Alphabet")!;

        alphabet.LoadLevels();

        Assert.Equal(Pack.ALPHABET, alphabet.Levels!.Select(l => l.Label));
        var first = alphabet.Levels![0];
        // Either title is accepted, so naming the first level in the content does not break the
        // test.
        Assert.Equal(string.IsNullOrEmpty(first.Name) ? "Alphabet Level A" : first.Name, alphabet.FormatLevelTitle(first));
    }
}
