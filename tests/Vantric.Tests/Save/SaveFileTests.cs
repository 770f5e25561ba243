/*
 * Checks that a player's progress survives saves, restarts, resets and damaged files, working on a
 * real folder on disk. A typical test builds a SaveRig, plants bytes in its folder or changes its
 * packs and hints, runs a load, save or reset, and then looks at the balance, the packs and the
 * file names left behind. Restart plays the next start of the game: a second rig over the same
 * folder, whose hints stand at -999 until LoadFromFile sets them. The first rig owns the temporary
 * folder and removes it on disposal, so it has to outlive the rigs restarted from it.
 */
using Vantric.Content;
using Vantric.Shell;

namespace Vantric.Tests.Save;

public class SaveFileTests
{
    [Fact]
    public void A_first_start_gets_the_default_balance_and_writes_nothing_until_the_first_save()
    {
        using var rig = new SaveRig(defaultHints: 3);

        rig.File.LoadFromFile();

        // The rig starts with -999 hints, so 3 shows that the load itself put the default in
        // place.
        Assert.Equal(3, rig.Hints);
        Assert.Empty(rig.FileNames());

        Assert.True(rig.File.Save(CLOUD_SAVE_MODE.NONE));
        // The single name also shows that no temporary file is left once the save has succeeded.
        Assert.Equal([SaveFile.FILE_NAME], rig.FileNames());
    }

    [Fact]
    public void Progress_hints_and_the_daily_record_survive_a_restart()
    {
        using var rig = new SaveRig();
        rig.File.LoadFromFile();
        rig.Pack("Snack").LoadPackProgressData(new PackProgressData("Snack", [new LevelSaveData(0, 15321), new LevelSaveData(3, -1)], 3, 5));
        rig.Packs.DailyPack!.SetLevelComplete(7000, 4242);
        rig.Packs.DailyPack.BestStreak = 4;
        rig.Packs.DailyPack.LastStreakComputedDay = 7000;
        rig.Packs.DailyPack.LastStreakComputed = 2;
        rig.Hints = 11;
        rig.File.Save(CLOUD_SAVE_MODE.SYNC);

        using var next = rig.Restart();
        next.File.LoadFromFile();

        // The record is rebuilt from the restarted pack and compared as one text: the 1 passed in,
        // the id, the numbers 3 and 5, then index:time pairs. Level 3 was stored with -1, so that
        // value has to come back unchanged too.
        Assert.Equal("1;Snack;3;5;0:15321,3:-1", new PackProgressData(next.Pack("Snack")).SerializeForCloud(1));
        var daily = next.Packs.DailyPack!;
        Assert.Equal(4242, daily.LevelDataById[7000].BestTime);
        Assert.Equal((4, 7000, 2), (daily.BestStreak, daily.LastStreakComputedDay, daily.LastStreakComputed));
        Assert.Equal(11, next.Hints);
    }

    [Fact]
    public void Only_the_temporary_file_present_is_loaded_and_becomes_the_saved_game()
    {
        using var rig = new SaveRig();
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, SaveTesting.Bytes(8, SaveTesting.Snack(2)));

        rig.File.LoadFromFile();

        Assert.Equal(8, rig.Hints);
        Assert.True(rig.Pack("Snack").IsLevelComplete(2));
        // The only copy is never the file the next save truncates: a save killed while writing
        // the temporary file leaves a part of one, and the game is still there at the next start.
        Assert.Equal([SaveFile.FILE_NAME], rig.FileNames());
        // The whole record would hold 9 hints and level 3, so the 8 below can only come from the
        // saved game.
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, SaveTesting.Bytes(9, SaveTesting.Snack(2, 3))[..50]);
        using var next = rig.Restart();
        next.File.LoadFromFile();
        Assert.Equal(8, next.Hints);
        Assert.True(next.Pack("Snack").IsLevelComplete(2));
        // A partial temporary file is not set aside as corrupted when the saved game beside it
        // loads.
        Assert.DoesNotContain(next.FileNames(), n => n.StartsWith(SaveFile.CORRUPTED_FILE_NAME, StringComparison.Ordinal));
    }

    [Fact]
    public void With_both_files_present_the_saved_game_wins_and_the_next_save_replaces_the_leftover()
    {
        using var rig = new SaveRig();
        rig.Folder.Create(SaveFile.FILE_NAME, SaveTesting.Bytes(5, SaveTesting.Snack(1)));
        // The two records differ in hints (5 and 9) and in completed level (1 and 7), so the
        // checks can tell which file was read.
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, SaveTesting.Bytes(9, SaveTesting.Snack(7)));

        rig.File.LoadFromFile();
        Assert.Equal(5, rig.Hints);
        Assert.False(rig.Pack("Snack").IsLevelComplete(7));

        rig.File.Save(CLOUD_SAVE_MODE.NONE);
        Assert.Equal([SaveFile.FILE_NAME], rig.FileNames());
    }

    [Fact]
    public void An_unreadable_saved_game_is_kept_aside_as_number_0_then_1_and_the_temporary_file_loads()
    {
        using var rig = new SaveRig();
        byte[] firstBad = [1, 2, 3];
        rig.Folder.Create(SaveFile.FILE_NAME, firstBad);
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, SaveTesting.Bytes(6, SaveTesting.Snack(4)));

        rig.File.LoadFromFile();

        Assert.Equal(6, rig.Hints);
        Assert.True(rig.Pack("Snack").IsLevelComplete(4));
        Assert.Equal(firstBad, rig.Folder.ReadAll(SaveFile.CORRUPTED_FILE_NAME + "0"));

        // Number 0 is taken by the first bad file, so this one has to go to number 1 without
        // overwriting it. A valid record cut to 40 bytes is also a different damage from the three
        // loose bytes above.
        byte[] secondBad = SaveTesting.Bytes(1)[..40];
        rig.Folder.Create(SaveFile.FILE_NAME, secondBad);
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, SaveTesting.Bytes(12));
        using var next = rig.Restart();
        next.File.LoadFromFile();

        Assert.Equal(12, next.Hints);
        // The names are spelled out instead of built from the constants, so a change to the names
        // on disk fails here.
        Assert.Equal(firstBad, next.Folder.ReadAll("gameData.orl.corrupted0"));
        Assert.Equal(secondBad, next.Folder.ReadAll("gameData.orl.corrupted1"));
        Assert.Equal(["gameData.orl", "gameData.orl.corrupted0", "gameData.orl.corrupted1"], next.FileNames());
    }

    [Fact]
    public void Unreadable_files_everywhere_give_a_fresh_start_and_are_all_kept()
    {
        using var rig = new SaveRig(defaultHints: 3);
        rig.Folder.Create(SaveFile.FILE_NAME, [0]);
        // Number 0 is already taken, so the saved game goes to 1 and the empty temporary file to
        // 2. An empty file counts as unreadable, but it is kept like the others.
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, []);
        rig.Folder.Create("gameData.orl.corrupted0", [42]);

        rig.File.LoadFromFile();

        Assert.Equal(3, rig.Hints);
        Assert.Equal(["gameData.orl.corrupted0", "gameData.orl.corrupted1", "gameData.orl.corrupted2"], rig.FileNames());
        Assert.Equal([0], rig.Folder.ReadAll("gameData.orl.corrupted1"));
        Assert.Equal([42], rig.Folder.ReadAll("gameData.orl.corrupted0"));
    }

    [Fact]
    public void A_file_larger_than_any_saved_game_is_set_aside_unread()
    {
        using var rig = new SaveRig(defaultHints: 3);
        // SetLength gives the file its size, one byte over the limit, without writing that much
        // content. The inner using closes it before the load, which has to move it.
        using (var huge = File.Create(Path.Combine(rig.Root, SaveFile.FILE_NAME)))
            huge.SetLength(Vantric.Platform.NrbfReader.MAX_PAYLOAD_BYTES + 1L);

        rig.File.LoadFromFile();

        Assert.Equal(3, rig.Hints);
        Assert.Equal([SaveFile.CORRUPTED_FILE_NAME + "0"], rig.FileNames());
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(17, 17)]
    public void A_negative_hint_count_becomes_zero(int stored, int balance)
    {
        using var rig = new SaveRig();
        rig.Folder.Create(SaveFile.FILE_NAME, SaveTesting.Bytes(stored));

        rig.File.LoadFromFile();

        // The rig's default is 3, so a 0 here means the stored value was raised to zero, not
        // replaced by the default as if no game had been saved.
        Assert.Equal(balance, rig.Hints);
    }

    [Fact]
    public void A_pack_whose_only_progress_is_its_last_played_level_gets_no_record()
    {
        using var rig = new SaveRig();
        rig.File.LoadFromFile();
        rig.Packs.SetCurrentPack("Snack");
        rig.Packs.SetCurrentLevel(6);
        rig.Pack("Snack").LastPlayedLevel = 6;

        var data = rig.File.Gather();
        rig.File.Save(CLOUD_SAVE_MODE.NONE);

        Assert.Empty(data.PackProgress);
        Assert.NotNull(data.DailyPackProgress); // the daily record is always written
        using var next = rig.Restart();
        next.File.LoadFromFile();
        // The 6 was left out of the file, so the restarted pack has no last played level and
        // reports -1.
        Assert.Equal(-1, next.Pack("Snack").LastPlayedLevel);
        Assert.NotNull(SaveFileFormat.Read(next.Folder.ReadAll(SaveFile.FILE_NAME)).DailyPackProgress);
    }

    [Fact]
    public void Records_follow_catalogue_order_and_unknown_packs_are_skipped_on_load()
    {
        using var rig = new SaveRig();
        // Progress is made in an order other than the catalogue's, so the order checked below
        // cannot come from the order of play.
        rig.Pack("KidsSchool").SetLevelComplete(0, 1);
        rig.Pack("Intro").SetLevelComplete(1, 2);
        rig.Pack("Alphabet").Preview = 26; // a raised mark alone is progress

        Assert.Equal(["Intro", "Alphabet", "KidsSchool"], rig.File.Gather().PackProgress.Select(p => p.ResourceId));

        // The record "intro" differs from the real pack "Intro" only in case and must not match
        // it. All three records complete level 0, so a total of 1 shows that only Snack was taken.
        rig.Folder.Create(SaveFile.FILE_NAME, SaveTesting.Bytes(1,
            new PackProgressData("NoSuchPack", [new LevelSaveData(0, 1)], 0, 3), new PackProgressData("intro", [new LevelSaveData(0, 1)], 0, 3), SaveTesting.Snack(0)));
        using var next = rig.Restart();
        next.File.LoadFromFile();
        Assert.Equal(1, next.Packs.TotalCompletedLevels);
        Assert.True(next.Pack("Snack").IsLevelComplete(0));
    }

    [Fact]
    public void Reading_raises_previews_to_the_highest_level_and_a_missing_level_list_reads_empty()
    {
        var data = SaveTesting.Game(1, new PackProgressData("Snack", [new LevelSaveData(17, 1)], -1, 3), new PackProgressData("Intro", null, -1, -4));
        // Set directly, so that the list is missing at writing time whatever the constructor makes
        // of its null.
        data.PackProgress[1].LevelData = null!;

        var back = SaveFileFormat.Read(SaveFileFormat.ToBytes(data));

        // Level 17 is above the stored 3, so the mark rises to 17. Intro has no levels and a
        // stored -4, which comes back as 0.
        Assert.Equal(17, back.GetPackProgress("Snack")!.Previews);
        Assert.Empty(back.GetPackProgress("Intro")!.LevelData);
        Assert.Equal(0, back.GetPackProgress("Intro")!.Previews);
        Assert.Null(back.GetPackProgress("intro"));
    }

    [Fact]
    public void Resetting_progress_keeps_the_daily_pack_and_resetting_all_clears_it()
    {
        using var rig = new SaveRig();
        rig.Pack("Snack").SetLevelComplete(0, 10);
        var daily = rig.Packs.DailyPack!;
        daily.SetLevelComplete(7000, 10);
        daily.BestStreak = 3;

        // No Save follows, so the reset has to write the file itself for the restarted game to see
        // it.
        rig.File.ResetProgress();
        using (var next = rig.Restart())
        {
            next.File.LoadFromFile();
            Assert.Equal(0, next.Packs.TotalCompletedLevels);
            Assert.True(next.Packs.DailyPack!.IsLevelComplete(7000));
            Assert.Equal(3, next.Packs.DailyPack.BestStreak);
        }

        rig.File.ResetAllProgress();
        using (var next = rig.Restart())
        {
            next.File.LoadFromFile();
            Assert.Empty(next.Packs.DailyPack!.LevelDataById);
            Assert.Equal(0, next.Packs.DailyPack.BestStreak);
        }
        // Two entries for two resets: each one passes through the cloud step once, with its own
        // mode.
        Assert.Equal([CLOUD_SAVE_MODE.RESET, CLOUD_SAVE_MODE.RESET_ALL], rig.Modes);
    }

    [Theory]
    [InlineData(CLOUD_SAVE_MODE.NONE)]
    [InlineData(CLOUD_SAVE_MODE.SYNC)]
    [InlineData(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS)]
    [InlineData(CLOUD_SAVE_MODE.RESET_DAILY)]
    public void The_cloud_step_gets_the_mode_and_the_record_before_the_file_is_written(CLOUD_SAVE_MODE mode)
    {
        using var rig = new SaveRig();
        rig.Hints = 4;
        GameData? seen = null;
        bool fileExisted = true;
        // This replaces the rig's own recorder, so it has to add the mode itself. Nothing has been
        // saved yet, so a file found here would mean the save wrote first. Both fileExisted, which
        // starts as true, and the null record make the test fail if the step never runs.
        rig.File.CloudStep = (data, m) => { seen = data; fileExisted = rig.Folder.Exists(SaveFile.FILE_NAME); rig.Modes.Add(m); };

        rig.File.Save(mode);

        Assert.Equal([mode], rig.Modes);
        Assert.Equal(4, seen!.Hints);
        Assert.False(fileExisted);
    }

    [SkippableFact]
    public void A_save_that_cannot_be_written_reports_it_and_leaves_the_saved_game_alone()
    {
        using var rig = new SaveRig();
        rig.Hints = 1;
        // Saved while the folder can still be written, to have a game that the failed save could
        // damage.
        rig.File.Save(CLOUD_SAVE_MODE.NONE);
        byte[] before = rig.Folder.ReadAll(SaveFile.FILE_NAME);
        // The temporary file cannot be created.
        using var readOnly = HostileDisk.ReadOnly(rig.Root, out var why);
        // Declared after the rig, the read-only guard is disposed before the rig removes its
        // folder.
        Skip.If(readOnly == null, "No read-only folder: " + why);

        // A different balance makes the bytes differ if the second save reaches the file after
        // all.
        rig.Hints = 2;
        Assert.False(rig.File.Save(CLOUD_SAVE_MODE.NONE));

        Assert.Equal(before, rig.Folder.ReadAll(SaveFile.FILE_NAME));
    }
}
