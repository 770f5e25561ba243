/*
 * Checks how a command-line option and its value become a PlayRequest, and how that request finds
 * a level and opens a game page. A request names either a pack or a level file, plus an index
 * counted from 0. The two theories call the parser alone and need no game, while the last test
 * builds its requests by hand and runs them through PlayLauncher on a headless host.
 */
using Vantric.Platform;
using Vantric.Play;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Play.Area;

public class PlayOptionsTests
{
    [Theory]
    [InlineData("--play", "Intro:0", "Intro", null, 0)]
    [InlineData("--play", "Intro:12", "Intro", null, 12)]
    [InlineData("--play-file", "/tmp/levels.txt:3", null, "/tmp/levels.txt", 3)]
    [InlineData("--play-file", @"C:\levels\mine.txt:1", null, @"C:\levels\mine.txt", 1)]
    public void ParsesANameAndAnIndexAfterTheLastColon(string option, string value, string? pack, string? file, int index)
    {
        // The Windows path holds two colons, so splitting at the first one would leave "C" as the
        // file.
        var request = PlayOptions.Parse(option, value, out var error);
        Assert.Null(error);
        Assert.Equal(new PlayRequest(pack, file, index), request);
    }

    /// <summary>
    /// The name must hold more than blanks and the index must be a number of at least 0; "--scene"
    /// fails although its value is well formed.
    /// </summary>
    [Theory]
    [InlineData("--play", null)]
    [InlineData("--play", "Intro")]
    [InlineData("--play", "Intro:")]
    [InlineData("--play", ":3")]
    [InlineData("--play", "Intro:-1")]
    [InlineData("--play", "Intro:x")]
    [InlineData("--play", "  :2")]
    [InlineData("--scene", "Intro:0")]
    public void RejectsABadValueAndSaysWhy(string option, string? value)
    {
        Assert.Null(PlayOptions.Parse(option, value, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void OpensAPacksLevelOrALevelFileAndNamesWhatIsMissing()
    {
        using var game = new GameHost(1080, 1920, beforeStart: PlayLauncher.RegisterTemplates);
        var packs = game.Game.PackManager;
        var first = packs.Packs[0];
        var (level, pack) = PlayLauncher.FindLevel(packs, new PlayRequest(first.ResourceID, null, 1));
        Assert.Same(first, pack);
        Assert.Equal(1, level.Index);

        var file = Path.Combine(Path.GetTempPath(), $"vantric-levels-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, "1|A;0;;3,3|ab|ab|0,0;2,0\r\n\r\n" + PlayFixture.SAMPLE + "\n");
        try
        {
            // Lines are counted as a pack counts them: empty lines do not take a number.
            var fromFile = PlayLauncher.FindLevel(packs, new PlayRequest(null, file, 1));
            // A level read from a file belongs to no pack.
            Assert.Null(fromFile.Pack);
            // Index 1 is the second level line, SAMPLE, whose leading number is 12.
            Assert.Equal(12, fromFile.Level.Id);
            // The two level lines take indexes 0 and 1, so 2 is the first one out of range.
            Assert.Contains("no level line 2", Assert.Throws<ArgumentException>(() => PlayLauncher.ReadLevelFile(file, 2)).Message);
        }
        finally
        {
            File.Delete(file);
        }
        Assert.Contains("No pack \"Nope\"", Assert.Throws<ArgumentException>(() => PlayLauncher.FindLevel(packs, new PlayRequest("Nope", null, 0))).Message);
        Assert.Contains("has no level 9999", Assert.Throws<ArgumentException>(() => PlayLauncher.FindLevel(packs, new PlayRequest(first.ResourceID, null, 9999))).Message);
        Assert.Contains("No level file", Assert.Throws<ArgumentException>(() => PlayLauncher.ReadLevelFile(file + ".missing", 0)).Message);

        // The game page shows the level in its pack's colours; it lays the level out on its first frame.
        var page = PlayLauncher.Open(game.Game, new PlayRequest(first.ResourceID, null, 0));
        Assert.Same(page, game.Game.PageManager!.CurrentPage);
        // The page is current as soon as Open returns, but its theme and loaded area are read only
        // after a frame.
        game.Host.Step();
        Assert.Same(first.ColorTheme, game.Game.CurrentColorTheme);
        Assert.True(page.PlayArea!.Loaded);
    }
}
