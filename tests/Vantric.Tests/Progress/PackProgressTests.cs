/*
 * Drives PackManager through wins, replays, level openings and pack switches, and checks the
 * returned flag, the progress held by the packs and the events announced. The constructor attaches
 * a recorder to the manager, whose Calls list keeps the events in order. A test usually opens a
 * level first, loads a stored record into the pack, and then reports a win. Calls keeps growing
 * within a test, so a test that looks at a second win clears it in between.
 */
using Vantric.Content;
using Vantric.Tests.Packs;

namespace Vantric.Tests.Progress;

public class PackProgressTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so progress and recorded events
    /// do not leak from one case to the next.
    /// </summary>
    private readonly PackManager _packs = PackTesting.Shipped();
    private readonly RecordingProgressEvents _events = new();

    public PackProgressTests() => _packs.ProgressEvents = _events;

    /// <summary>
    /// The pack must be made current first: the position is looked up in the current pack, and
    /// switching packs clears the current level.
    /// </summary>
    private Pack OpenLevel(string resourceId, int position)
    {
        _packs.SetCurrentPack(resourceId);
        _packs.SetCurrentLevel(position);
        return _packs.CurrentPack!;
    }

    [Theory]
    [InlineData(15000, 20000, false, 15000)] // a slower replay
    [InlineData(15000, 15000, false, 15000)] // as fast is not faster
    [InlineData(15000, 12000, true, 12000)]  // a faster replay
    [InlineData(-1, 20000, true, 20000)]     // a stored "no time" takes any time, however long
    [InlineData(-1, -1, true, -1)]
    [InlineData(15000, -1, false, 15000)]    // a completion without a time keeps the real best
    [InlineData(15000, 0, false, 15000)]
    public void A_replay_is_saved_only_when_it_changes_the_best_time(int stored, int replay, bool changed, int best)
    {
        var pack = OpenLevel("Snack", 1);
        pack.LoadPackProgressData(new PackProgressData("Snack", [new LevelSaveData(1, stored)], 1, 3));

        // The returned flag says whether the record changed, not whether the level was won. A
        // stored -1 accepts even another -1 and reports true, although the value stays the same.
        Assert.Equal(changed, _packs.LevelCompleted(replay));

        Assert.Equal(best, pack.LevelDataById[1].BestTime);
        Assert.Equal(changed ? 1 : 0, _events.Calls.Count(c => c == "WinRecorded"));
    }

    [Fact]
    public void A_first_win_adds_the_level_saves_and_moves_the_achievements()
    {
        var pack = OpenLevel("Snack", 4);

        Assert.True(_packs.LevelCompleted(15321));

        Assert.Equal(15321, pack.LevelDataById[4].BestTime);
        // The whole list is compared, so a completion event for a pack with just one level done
        // would fail here.
        Assert.Equal(["LevelProgressChanged Snack", "WinRecorded"], _events.Calls);
        Assert.Equal(1, _packs.TotalCompletedLevels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finishing_the_Intro_pack_reports_the_pack_the_tutorial_and_the_bundle_only_when_whole(bool otherStarterPacksComplete)
    {
        var intro = _packs.IntroPack!;
        // All levels but the last are complete, so the single win below finishes the pack.
        intro.LoadPackProgressData(ProgressTesting.Completed("Intro", intro.LevelCount - 1));
        if (otherStarterPacksComplete)
        {
            foreach (var pack in intro.Bundle!.Packs.Where(p => p != intro))
                pack.LoadPackProgressData(ProgressTesting.Completed(pack.ResourceID, pack.LevelCount));
        }
        OpenLevel("Intro", intro.LevelCount - 1);

        Assert.True(_packs.LevelCompleted(900));

        // Completions are announced before the changed progress and the recorded win, with the
        // tutorial last. The bundle event appears only when the other packs of the bundle were
        // already complete.
        string[] expected = otherStarterPacksComplete
            ? ["PackCompleted Intro", "BundleCompleted Intro", "LevelProgressChanged Intro", "WinRecorded", "TutorialCompleted"]
            : ["PackCompleted Intro", "LevelProgressChanged Intro", "WinRecorded", "TutorialCompleted"];
        Assert.Equal(expected, _events.Calls);

        // Replaying it faster saves again but announces no completion a second time.
        _events.Calls.Clear();
        Assert.True(_packs.LevelCompleted(800));
        Assert.Equal(["LevelProgressChanged Intro", "WinRecorded"], _events.Calls);
    }

    [Fact]
    public void Registration_is_reported_when_the_total_reaches_exactly_fifty()
    {
        // 30 and 19 completed levels make 49, so the next win brings the total to 50 and the one
        // after it to 51, where the event must not come again.
        _packs.GetPackByID("LandAnimals")!.LoadPackProgressData(ProgressTesting.Completed("LandAnimals", 30));
        _packs.GetPackByID("SeaAnimals")!.LoadPackProgressData(ProgressTesting.Completed("SeaAnimals", 19));
        OpenLevel("Snack", 0);

        _packs.LevelCompleted(1000);
        Assert.Contains("RegistrationCompleted", _events.Calls);

        _events.Calls.Clear();
        _packs.SetCurrentLevel(1);
        _packs.LevelCompleted(1000);
        Assert.DoesNotContain("RegistrationCompleted", _events.Calls);
        Assert.Equal(51, _packs.TotalCompletedLevels);
    }

    [Fact]
    public void A_listener_set_before_the_catalogue_is_built_reaches_every_pack()
    {
        var packs = new PackManager(PackTesting.ResourcesAt(Vantric.Tests.Themes.ContentFolder.Root));
        // The listener is attached while there are no packs yet, so Init has to hand it on to each
        // pack it creates, the daily pack included.
        packs.ProgressEvents = _events;

        packs.Init();

        Assert.All(packs.Packs, p => Assert.Same(_events, p.ProgressEvents));
        Assert.Same(_events, packs.DailyPack!.ProgressEvents);
    }

    [Fact]
    public void CompletedCount_never_exceeds_the_level_count()
    {
        var intro = _packs.IntroPack!;
        // Marks ids 0 to 39 as complete, more than the pack has levels. The counts are capped at
        // the level count, while LastCompleteLevel still returns the highest stored id, 39.
        intro.LoadPackProgressData(ProgressTesting.Completed("Intro", 40));

        Assert.Equal(intro.LevelCount, intro.CompletedCount);
        Assert.True(intro.IsPackComplete());
        Assert.Equal(39, intro.LastCompleteLevel());
        Assert.Equal(intro.LevelCount, intro.Bundle!.CompletedCount);
        Assert.Equal(intro.LevelCount, _packs.TotalCompletedLevels);
    }

    [Fact]
    public void A_record_listing_a_level_twice_keeps_its_better_time()
    {
        var pack = _packs.GetPackByID("Snack")!;
        // The best time, 900, is neither the first nor the last entry, so keeping either of those
        // would fail, and so would taking -1 as the smallest number.
        pack.LoadPackProgressData(new PackProgressData("Snack",
            [new LevelSaveData(5, -1), new LevelSaveData(5, 1200), new LevelSaveData(5, 900), new LevelSaveData(5, 1000)], 2, 1));

        Assert.Equal(900, Assert.Single(pack.LevelDataById).Value.BestTime);
        Assert.Equal(2, pack.LastPlayedLevel);
        Assert.Equal(Pack.DEFAULT_PREVIEW, pack.Preview); // never below the floor
    }

    [Fact]
    public void A_pack_record_is_a_copy_both_ways()
    {
        var pack = _packs.GetPackByID("Snack")!;
        var stored = new PackProgressData("Snack", [new LevelSaveData(0, 500)], -1, 3);
        pack.LoadPackProgressData(stored);
        // Changes the source record after loading and the exported record after creating it. If
        // the pack shared its level objects with either, its time would read 1 or 2 instead of
        // 500.
        stored.LevelData[0].BestTime = 1;

        var record = new PackProgressData(pack);
        record.LevelData[0].BestTime = 2;

        Assert.Equal(500, pack.LevelDataById[0].BestTime);
    }

    [Fact]
    public void Reset_forgets_levels_and_last_played_but_keeps_the_mark()
    {
        var pack = _packs.GetPackByID("Snack")!;
        pack.LoadPackProgressData(new PackProgressData("Snack", [new LevelSaveData(9, 500)], 9, 12));

        pack.ResetProgress();

        Assert.Empty(pack.LevelDataById);
        Assert.Equal(-1, pack.LastPlayedLevel);
        // The mark stays at the loaded 12 and does not fall back to the default.
        Assert.Equal(12, pack.Preview);
        Assert.Equal(-1, pack.LastCompleteLevel());
    }

    [Fact]
    public void LastPlayedPack_is_the_last_pack_in_catalogue_order_with_a_completed_level()
    {
        // With no completed level in the catalogue there is no such pack, so callers must handle
        // null.
        Assert.Null(_packs.LastPlayedPack());
        _packs.GetPackByID("Bigger")!.LoadPackProgressData(ProgressTesting.Completed("Bigger", 1));
        _packs.GetPackByID("Snack")!.LoadPackProgressData(ProgressTesting.Completed("Snack", 1)); // played later, listed earlier

        Assert.Equal("Bigger", _packs.LastPlayedPack()!.ResourceID);
    }

    [Fact]
    public void FirstIncompletePack_skips_complete_packs()
    {
        var intro = _packs.IntroPack!;
        Assert.Same(intro, _packs.FirstIncompletePack());
        intro.LoadPackProgressData(ProgressTesting.Completed("Intro", intro.LevelCount));

        Assert.Equal("NaturalColors", _packs.FirstIncompletePack()!.ResourceID);
    }

    [Fact]
    public void Opening_a_level_marks_it_as_last_played_and_saves()
    {
        var pack = OpenLevel("Snack", 7);

        _packs.MarkLastPlayedLevel();

        // What is stored is the level's own index, not the position 7 passed to OpenLevel; the two
        // can differ when a pack file has blank lines.
        Assert.Equal(_packs.CurrentLevel!.Index, pack.LastPlayedLevel);
        Assert.Equal(["LevelOpened"], _events.Calls);
    }

    [Fact]
    public void Switching_the_current_pack_unloads_the_previous_one_and_clears_the_level()
    {
        var snack = OpenLevel("Snack", 0);
        _packs.SetCurrentPack(snack); // already current: nothing happens
        // Had the call reloaded the pack, the current level would have been cleared, as the real
        // switch below does.
        Assert.NotNull(_packs.CurrentLevel);

        _packs.SetCurrentPack(0);

        Assert.False(snack.Loaded);
        Assert.True(_packs.IntroPack!.Loaded);
        Assert.Null(_packs.CurrentLevel);
        // After a switch a level must be chosen again before a win can be reported. Valid
        // positions end at LevelCount - 1, so LevelCount itself is refused.
        Assert.Throws<InvalidOperationException>(() => _packs.LevelCompleted(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _packs.SetCurrentLevel(_packs.IntroPack.LevelCount));

        _packs.UnsetCurrentPack();
        Assert.False(_packs.IntroPack.Loaded);
        Assert.Null(_packs.CurrentPack);
    }
}
