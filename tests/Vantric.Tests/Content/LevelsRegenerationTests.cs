/*
 * Generates level text again in memory and compares it with the pack files on disk, so a change to
 * the generator, the word lists or a pack file that is not carried through to the others fails
 * here.
 */
using Vantric.LevelForge;

namespace Vantric.Tests.Content;

/// <summary>Regenerating from the committed word lists reproduces the committed level files byte for byte.</summary>
public class LevelsRegenerationTests
{
    [Theory]
    [InlineData("Intro")]
    [InlineData("LandAnimals")]
    [InlineData("Shapes")]
    [InlineData("Alphabet")]
    [InlineData("Opposites")]
    [InlineData("FourSquare")]
    [InlineData("CrazyEights")]
    [InlineData("AllMatch")]
    public void PackRegeneratesByteForByte(string resourceId)
    {
        var committed = File.ReadAllText(Path.Combine(LevelsContentTests.PacksFolder, resourceId + ".txt"));
        var fresh = ForgeApi.GeneratePackText(resourceId, ForgeApi.DefaultWordsFolder(LevelsContentTests.Root));
        Assert.Equal(committed, fresh);
    }

    [Fact]
    public void DailyStartRegeneratesByteForByte()
    {
        // Both sides are cut to 120 lines, so later days in the committed file go unchecked and a
        // final newline adds no empty entry.
        const int DAYS = 120;
        var committed = File.ReadAllText(Path.Combine(LevelsContentTests.PacksFolder, "Daily.txt")).Split('\n').Take(DAYS);
        var fresh = ForgeApi.GenerateDailyText(ForgeApi.DefaultWordsFolder(LevelsContentTests.Root), DAYS).Split('\n').Take(DAYS);
        Assert.Equal(committed, fresh);
    }
}
