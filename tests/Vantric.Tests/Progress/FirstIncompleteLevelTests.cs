/*
 * Checks that FirstIncompleteLevel matches completions by each level's own index but answers with
 * a position in the loaded list, or -1 when all are complete. A pack whose file has a blank line
 * makes the two numbers differ.
 */
using Vantric.Content;
using Vantric.Tests.Packs;

namespace Vantric.Tests.Progress;

public class FirstIncompleteLevelTests
{
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]        // position 1 holds level index 2
    [InlineData(new[] { 0, 2 }, 2)]     // a skipped blank line must not make a complete level look incomplete
    [InlineData(new[] { 0, 2, 3 }, -1)]
    [InlineData(new[] { 2, 3 }, 0)]
    public void The_answer_is_a_position_found_by_each_levels_own_index(int[] completed, int expected)
    {
        using var folder = new PackFolder();
        var lines = File.ReadAllLines(Path.Combine(PackFolder.FixturesPath, "Intro.txt")).Where(l => l.Length > 0).Take(3).ToArray();
        // The blank line uses up index 1, so positions 0, 1, 2 hold indexes 0, 2, 3. With 0 and 2
        // completed, the first open level is index 3, at position 2.
        folder.WritePack("Intro", lines[0] + "\n   \n" + lines[1] + "\n" + lines[2] + "\n");
        var packs = folder.Manager();
        packs.SetCurrentPack("Intro");
        var intro = packs.CurrentPack!;
        Assert.Equal([0, 2, 3], intro.Levels!.Select(l => l.Index));

        intro.LoadPackProgressData(new PackProgressData("Intro", completed.Select(i => new LevelSaveData(i, 100)).ToList(), -1, 3));

        Assert.Equal(expected, intro.FirstIncompleteLevel());
    }

    [Fact]
    public void It_needs_the_levels_loaded()
    {
        var packs = PackTesting.Shipped();
        // No pack was made current here, so the levels were not loaded and the call throws.
        Assert.Throws<InvalidOperationException>(() => packs.IntroPack!.FirstIncompleteLevel());
    }
}
