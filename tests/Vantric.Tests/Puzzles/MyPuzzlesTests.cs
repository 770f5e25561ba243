/*
 * Checks the player's own puzzles at two levels. The restart test opens three GameHosts in turn on
 * one data folder, disposing each before the next starts, so whatever a later host sees must have
 * come from disk. Another test plants files in the puzzles folder before a host opens it. The
 * remaining tests call PuzzleCheck.Read without a host, to see which pasted texts are refused and
 * what is stripped from an accepted one.
 */
using Vantric.Content;
using Vantric.Play;
using Vantric.Puzzles;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Puzzles;

/// <summary>My Puzzles: level files in the data folder, progress in the saved game, both kept over a restart; outside puzzles checked first.</summary>
public sealed class MyPuzzlesTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts within one test; xUnit's new instance per case keeps it apart from other
    /// tests.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-mine-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Line is null when no level could be made, so the words passed here must be ones that fit
    /// together.
    /// </summary>
    private static string Made(string title, string words) => PuzzleMaker.Make(title, PuzzleMaker.ParseWords(words)).Line!;

    /// <summary>
    /// Plays no moves: it selects the pack, then the position within it, and reports the level as
    /// completed in the given time in milliseconds. The pack must be selected first, because the
    /// position counts within the current pack.
    /// </summary>
    private static void Win(GameHost host, MyPuzzlesPack mine, int position, int time)
    {
        var packs = host.Game.PackManager;
        packs.SetCurrentPack(mine);
        packs.SetCurrentLevel(position);
        Assert.True(packs.LevelCompleted(time));
    }

    [Fact]
    public void PuzzlesAndTheirProgressSurviveARestart()
    {
        using (var host = new GameHost(dataDirectory: _data))
        {
            var mine = host.Game.PackManager.MyPuzzles!;
            Assert.Equal(0, mine.LevelCount);
            // An empty pack does not count as complete, although it has no unfinished level.
            Assert.False(mine.IsPackComplete());
            // Add returns the new puzzle's position, so three calls give 0, 1 and 2.
            Assert.Equal(0, mine.Add(Made("Pets", "CAT DOG BIRD FISH")));
            Assert.Equal(1, mine.Add(Made("Fruit", "APPLE PEAR PLUM LIME")));
            Assert.Equal(2, mine.Add(Made("Class", PuzzleMakerTests.TEN)));
            Win(host, mine, 1, 42_000);
            Win(host, mine, 2, 50_000);
            // The bar separates fields in a level line, so the new title is expected back as "Week
            // 1 / words".
            mine.Rename(2, "Week 1 | words");
        }
        Assert.Equal(["0001.txt", "0002.txt", "0003.txt"], Directory.GetFiles(Path.Combine(_data, "puzzles")).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, "puzzles"), "*.tmp"));

        using (var host = new GameHost(dataDirectory: _data))
        {
            var mine = host.Game.PackManager.MyPuzzles!;
            Assert.Equal(3, mine.LevelCount);
            Assert.Equal(2, mine.CompletedCount);
            // The counts above are read before the pack is made current; Levels is read only after
            // this call.
            host.Game.PackManager.SetCurrentPack(mine);
            Assert.Equal(["Pets", "Fruit", "Week 1 / words"], mine.Levels!.Select(l => l.Name));
            // Position 0 was never won, so the records sit at keys 1 and 2.
            Assert.Equal(42_000, mine.LevelDataById[1].BestTime);

            // Deleting the first puzzle moves the others' progress up with them.
            mine.Delete(0);
            // After the delete, keys 1 and 2 have become 0 and 1, taking 42,000 and 50,000 with
            // them. The next host checks that this shifted state was saved.
            host.Game.Save(Vantric.Shell.CLOUD_SAVE_MODE.NONE);
            Assert.Equal(["Fruit", "Week 1 / words"], mine.Levels!.Select(l => l.Name));
            Assert.Equal([0, 1], mine.LevelDataById.Keys);
            Assert.Equal(42_000, mine.LevelDataById[0].BestTime);
        }

        using (var host = new GameHost(dataDirectory: _data))
        {
            var mine = host.Game.PackManager.MyPuzzles!;
            host.Game.PackManager.SetCurrentPack(mine);
            Assert.Equal(["Fruit", "Week 1 / words"], mine.Levels!.Select(l => l.Name));
            Assert.Equal(50_000, mine.LevelDataById[1].BestTime);
            // The unfinished puzzle was the one deleted, so both that remain are won.
            Assert.True(mine.IsPackComplete());
            // A new puzzle after a delete takes a new file, never an old one's name.
            mine.Add(Made("More", "CAT DOG BIRD FISH"));
            Assert.Contains("puzzles/0004.txt", mine.Files);
        }
    }

    [Fact]
    public void AFileThatCannotBePlayedIsPassedOver()
    {
        var folder = Path.Combine(_data, "puzzles");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "0001.txt"), Made("Good", "CAT DOG BIRD FISH") + "\n");
        File.WriteAllText(Path.Combine(folder, "0002.txt"), "7|Bad;;;99,99;0|cat|aab|0,0\n");
        // ASCII text is written as one byte per character, so this file is exactly one byte over
        // the limit.
        File.WriteAllText(Path.Combine(folder, "0003.txt"), new string('x', (int)MyPuzzlesPack.MAX_FILE_BYTES + 1));
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a puzzle");
        using var host = new GameHost(dataDirectory: _data);
        var mine = host.Game.PackManager.MyPuzzles!;
        host.Game.PackManager.SetCurrentPack(mine);
        // Of the four files only 0001.txt is listed, and the other three do not stop the host from
        // starting.
        Assert.Equal(["Good"], mine.Levels!.Select(l => l.Name));
    }

    /// <summary>
    /// Most rows alter one thing in the same Pets line: the last field is missing, color 2 is given
    /// twice, the leading number is a letter, two positions stand where four belong, or the core
    /// size is 900 x 900. The expected text shows which check answered.
    /// </summary>
    [Theory]
    [InlineData("nothing here at all", "neither a puzzle code")]
    [InlineData("12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd", "not a whole puzzle")]
    [InlineData("12|Pets;3;;7,9;2,2|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "damaged: Block color 2 already specified")]
    [InlineData("x|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "damaged")]
    [InlineData("12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0", "cannot be played: it has 2 spawn positions")]
    [InlineData("12|Pets;3;;900,900;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8", "cannot be played: its core size of 900 x 900")]
    [InlineData("VANTRIC-AAAAAAAAAAAAAAAAAAAA", "damaged")]
    [InlineData("   ", "There is no puzzle in it")]
    public void HostilePuzzlesAreRefusedWithAMessage(string text, string message)
    {
        Assert.Null(PuzzleCheck.Read(text, 500, 800, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void AStrangersTitleAndNoteLoseTheirMarkup()
    {
        // Markup sits in both the title and the closing note, and a sixth field follows the usual
        // five.
        var line = "12|<size=900>Pets</size>;3;;7,9;2,5;<color=red>hi|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8|extra";
        var read = PuzzleCheck.Read(line, 500, 800, out var error);
        Assert.Null(error);
        var level = new Vantric.Model.Level(0, read!, 0);
        Assert.DoesNotContain('<', level.Name + level.PostFact);
        Assert.Equal(5, read!.Split('|').Length);
        // The uncleaned line sent as a share code must read the same as when pasted directly, so
        // neither route skips the cleaning.
        Assert.Equal(read, PuzzleCheck.Read(ShareCode.Encode(line), 500, 800, out _));
    }
}
