/*
 * Runs the game against a real data folder to check what the save file carries from one start to
 * the next. One test plays, saves and starts a second host on the same folder; the other plants an
 * unreadable file before the first start.
 */
using Vantric.Shell;

namespace Vantric.Tests.Shell;

/// <summary>The root object's progress reaches the save file and comes back on the next start.</summary>
public class SavedGameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-save-").FullName;

    /// <summary>
    /// Runs after the test method, when its hosts have already been disposed and no longer need the
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_win_and_the_hint_balance_survive_a_restart()
    {
        // The block ends the first host before the second one opens the same folder.
        using (var first = new GameHost(dataDirectory: _data))
        {
            first.Host.Step(2);
            Assert.Equal(first.Game.DefaultHints, first.Game.HintManager.Hints); // a first start
            var packs = first.Game.PackManager;
            packs.SetCurrentPack("Intro");
            packs.SetCurrentLevel(0);
            Assert.True(packs.LevelCompleted(4321));
            first.Game.HintManager.Hints = 7;
            first.Game.Save(CLOUD_SAVE_MODE.NONE);
        }
        Assert.True(File.Exists(Path.Combine(_data, "gameData.orl")));

        using var second = new GameHost(dataDirectory: _data);
        second.Host.Step(2);
        var intro = second.Game.PackManager.GetPackByID("Intro")!;
        Assert.Equal(1, intro.CompletedCount);
        Assert.Equal(7, second.Game.HintManager.Hints);
        // The total over the packs is also 1, so no other pack gained a level on loading.
        Assert.Equal(1, second.Game.PackManager.TotalCompletedLevels);
    }

    [Fact]
    public void An_unreadable_save_is_set_aside_and_play_starts_fresh()
    {
        File.WriteAllText(Path.Combine(_data, "gameData.orl"), "not a saved game");
        using var host = new GameHost(dataDirectory: _data);
        host.Host.Step(2);
        // The bad file is kept under a new name, so its content is not lost when the game saves
        // again.
        Assert.True(File.Exists(Path.Combine(_data, "gameData.orl.corrupted0")));
        Assert.Equal(0, host.Game.PackManager.TotalCompletedLevels);
        Assert.Equal(host.Game.DefaultHints, host.Game.HintManager.Hints);
    }
}
