/*
 * Follows one play of a level through start, pause, resume and win, checking that its clock runs
 * only in the playing phases. Creating the object does not start the clock, and Win both stops it
 * and marks the play as completed.
 */
using Vantric.Content;
using Vantric.Tests.Packs;

namespace Vantric.Tests.Progress;

public class PlayerLevelDataTests
{
    [Fact]
    public void The_clock_runs_only_between_start_or_resume_and_pause_or_win()
    {
        var packs = PackTesting.Shipped();
        packs.SetCurrentPack("Snack");
        var play = new PlayerLevelData(packs.GetLevelByID(0), packs.CurrentPack!);
        Assert.False(play.Duration.IsRunning);

        play.Start();
        Assert.True(play.Duration.IsRunning);
        play.Pause();
        var paused = play.Duration.Elapsed;
        // Gives a clock that was still running time to move on, so the equality below would fail.
        Thread.Sleep(5);
        Assert.Equal(paused, play.Duration.Elapsed);
        play.Resume();
        Assert.True(play.Duration.IsRunning);
        play.HintUsed();
        play.HintUsed();
        play.Win();

        Assert.False(play.Duration.IsRunning);
        Assert.True(play.Completed);
        Assert.Equal(2, play.HintsUsed);
    }
}
