/*
 * Runs whole headless games against a temporary cloud folder and checks what a sync leaves in the
 * game, in its saved file and in the folder. A test usually puts a record in the folder, starts a
 * rig, changes progress, calls Save to begin a sync and Pump to let it complete, so whatever
 * stands between Save and Pump happens while the sync is in flight. A record text holds, after a
 * leading 1, the pack, its last played level (-1 for none), its preview mark and a list of id:time
 * pairs. The sync mode decides the outcome: ON merges both ways, AUTO leaves cloud gains to a
 * question, and OFF leaves the cloud alone.
 */
using Vantric.Content;
using Vantric.Pages;
using Vantric.Platform.Cloud;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Vantric.Tests.Progress;

namespace Vantric.Tests.Cloud;

/// <summary>The game's cloud sync end to end on a headless host: merges, prompts, resets, and changes made while a sync is in flight.</summary>
public sealed class CloudSyncTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own empty folder.
    /// </summary>
    private readonly TempDir _cloud = new();
    /// <summary>
    /// A new CloudFolder at each use reads and writes the folder directly, apart from the variables
    /// the game under test holds.
    /// </summary>
    private CloudFolder Cloud => new(_cloud.Path);

    public void Dispose() => _cloud.Dispose();

    /// <summary>
    /// The entry is stamped with the present time, as if another computer had just saved it. A test
    /// that wants the first load to find it must call this before the rig is started.
    /// </summary>
    private void PutInCloud(string key, string value) => Cloud.Write(key, new CloudEntry(value, DateTime.UtcNow.Ticks));

    /// <summary>
    /// Null means there was no entry that could be read, while an empty string is a real entry that
    /// holds nothing, as a reset leaves it. Tests of resets depend on that difference.
    /// </summary>
    private string? InCloud(string key) => Cloud.Read(key) is { Status: CloudReadStatus.Ok } r ? r.Entry.Value : null;

    /// <summary>
    /// Gives the game's own progress in the id:time form of the records, such as "0:1000,4:2000",
    /// in the order the pack keeps its levels.
    /// </summary>
    private static string Times(Pack pack) => string.Join(",", pack.LevelCompletionData.Select(l => $"{l.LevelId}:{l.BestTime}"));

    [Fact]
    public void A_fresh_install_uploads_the_progress_of_two_packs_to_an_empty_cloud_and_asks_nothing()
    {
        using var rig = new GameCloudRig(_cloud.Path).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 2));
        rig.Pack("Bent").LoadPackProgressData(ProgressTesting.Completed("Bent", 1));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();

        // The whole result is compared, so a flag set besides HadLocalOnlyProgress fails the test
        // too. Had, unlike Has, marks progress that raises no question.
        Assert.Equal(new CloudSyncResult { HadLocalOnlyProgress = true }, rig.Game.LastCloudSyncResult);
        Assert.Equal("1;Snack;-1;3;0:1000,1:1000", InCloud("Pack_Snack"));
        Assert.Equal("1;Bent;-1;3;0:1000", InCloud("Pack_Bent"));
        Assert.False(rig.Game.ShouldPromptCloudSync());
    }

    [Fact]
    public void A_cloud_only_level_is_offered_with_automatic_sync_and_taken_after_yes()
    {
        // Level 0 and level 4 exist only in the cloud, so the game starts with none completed and
        // yet has something to ask about.
        PutInCloud("Pack_Snack", "1;Snack;4;5;0:1000,4:2000");
        using var rig = new GameCloudRig(_cloud.Path).Started();

        Assert.Equal(0, rig.Pack("Snack").CompletedCount);
        Assert.True(rig.Game.LastCloudSyncResult.HasCloudOnlyProgress);
        Assert.True(rig.Game.ShouldPromptCloudSync());

        // The menu's play button takes a player without progress to the packs page, which asks.
        var menu = rig.Run.SettledMenu();
        menu.OnPlay();
        // The page change needs a few frames before the packs page is current and its popup is
        // open.
        rig.Run.Host.Step(3);
        Assert.IsType<PacksPage>(rig.Game.PageManager!.CurrentPage);
        var popup = rig.Game.PopupManager!.TopPopup!;
        var question = Assert.IsType<PopupContentYesOrNo>(popup.Content);
        Assert.Equal(Game.CLOUD_SYNC_TITLE, question.Title!.Text);
        Assert.Equal("There\u2019s more level progress saved in the cloud. Would you like to sync with the cloud?", question.Body!.Text);
        // The player has to answer, since the popup can't be closed without choosing yes or no.
        Assert.False(popup.Dismissible);

        // Dismissing with an option is how a test presses the button. Yes switches sync on and
        // begins another sync, which needs the pump below before the levels arrive.
        popup.Dismiss(new PopupCompleteData(PopupManager.YES_OPTION));
        rig.Pump();
        Assert.Equal(CLOUD_SYNC_MODE.ON, rig.Game.CloudSyncMode);
        Assert.Equal("0:1000,4:2000", Times(rig.Pack("Snack")));
        Assert.False(rig.Game.ShouldPromptCloudSync());
    }

    [Fact]
    public void No_to_the_cloud_question_switches_sync_off()
    {
        PutInCloud("Pack_Snack", "1;Snack;4;5;0:1000,4:2000");
        using var rig = new GameCloudRig(_cloud.Path).Started();
        // The mode is checked without a pump: the answer takes effect during Dismiss and waits for
        // no cloud work.
        rig.Game.PromptCloudSync()!.Dismiss(new PopupCompleteData(PopupManager.NO_OPTION));
        Assert.Equal(CLOUD_SYNC_MODE.OFF, rig.Game.CloudSyncMode);
        Assert.False(rig.Game.ShouldPromptCloudSync());
    }

    /// <summary>
    /// The cloud holds 15000 for level 0 and the game 20000. With sync ON the faster time replaces
    /// the local one; with AUTO the game keeps 20000. The folder keeps 15000 in both cases, so a
    /// slower local time never replaces a faster one there.
    /// </summary>
    [Theory]
    [InlineData(CLOUD_SYNC_MODE.ON, "0:15000", "1;Snack;0;3;0:15000")]
    [InlineData(CLOUD_SYNC_MODE.AUTO, "0:20000", "1;Snack;0;3;0:15000")]
    public void A_faster_cloud_time_is_taken_only_with_sync_on(CLOUD_SYNC_MODE mode, string localAfter, string cloudAfter)
    {
        PutInCloud("Pack_Snack", "1;Snack;0;3;0:15000");
        using var rig = new GameCloudRig(_cloud.Path, sync: mode).Started();
        rig.Pack("Snack").LoadPackProgressData(new PackProgressData("Snack", [new LevelSaveData(0, 20000)], 0, 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();

        Assert.Equal(localAfter, Times(rig.Pack("Snack")));
        Assert.Equal(cloudAfter, InCloud("Pack_Snack"));
    }

    [Fact]
    public void A_reset_with_sync_on_empties_the_pack_variables_in_the_cloud_and_leaves_sync_automatic()
    {
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        // Proves the folder held progress first, or the empty value after the reset would show
        // nothing.
        Assert.NotEmpty(InCloud("Pack_Snack")!);

        rig.Game.ResetProgress();
        rig.Pump();
        // The reset writes an empty value instead of removing the entry, which would read as null
        // here. An empty value can reach other computers as a change.
        Assert.Equal("", InCloud("Pack_Snack"));
        // Sync falls back from ON to AUTO, so progress found in the cloud later is offered by a
        // question and not merged unasked.
        Assert.Equal(CLOUD_SYNC_MODE.AUTO, rig.Game.CloudSyncMode);
        Assert.Equal(0, rig.Packs.TotalCompletedLevels);
    }

    /// <summary>
    /// The sync gathers three completed levels before the reset and completes after it. Merging
    /// that older snapshot on completion would restore all three, so the completion must not apply
    /// what was gathered earlier.
    /// </summary>
    [Fact]
    public void A_sync_gathered_before_a_reset_does_not_bring_the_progress_back()
    {
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);   // in flight …
        rig.Game.ResetProgress();              // … when the player resets
        rig.Pump();

        Assert.Equal(0, rig.Packs.TotalCompletedLevels);
        // Both a missing entry and an emptied one are accepted, because the only requirement is
        // that no levels are left in the folder.
        Assert.Equal("", InCloud("Pack_Snack") ?? "");
    }

    /// <summary>
    /// The completion has to merge into the game as it is by then, not put back the state gathered
    /// at Save. Cloud levels 0 and 3 join level 1, won meanwhile, while the last played level stays
    /// 2 and the spent hint stays spent.
    /// </summary>
    [Fact]
    public void What_the_player_does_while_a_sync_is_in_flight_survives_its_completion()
    {
        PutInCloud("Pack_Snack", "1;Snack;0;3;0:1000,3:500");
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        var snack = rig.Pack("Snack");
        // Taken before the sync begins, so the checks below are relative to whatever number of
        // hints a new game has.
        int hints = rig.Game.HintManager.Hints;

        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);          // gathered now, completes later
        rig.Game.HintManager.UseHint();               // a hint spent …
        rig.Packs.SetCurrentPack(snack);
        rig.Packs.SetCurrentLevel(1);
        Assert.True(rig.Packs.LevelCompleted(4321));  // … a level won (a second sync starts) …
        rig.Packs.SetCurrentLevel(2);
        rig.Packs.MarkLastPlayedLevel();              // … and the next one opened, all while the syncs are in flight
        rig.Pump();

        // 0:1000 and 3:500 come from the cloud and 1:4321 from the win made in flight.
        Assert.Equal("0:1000,1:4321,3:500", Times(snack));
        Assert.Equal(2, snack.LastPlayedLevel);
        Assert.Equal(hints - 1, rig.Game.HintManager.Hints);
        // Reads the saved file from disk, since the merge could be right in memory and still not
        // be saved.
        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(rig.Run.Engine.DataFolder.Root, SaveFile.FILE_NAME)));
        var record = saved.GetPackProgress("Snack")!;
        Assert.Equal([0, 1, 3], record.LevelData.Select(l => l.LevelId).Order());
        Assert.Equal(2, record.LastPlayedLevel);
        Assert.Equal(hints - 1, saved.Hints);
        Assert.Contains("1:4321", InCloud("Pack_Snack"));
    }

    [Fact]
    public void One_load_event_completes_every_sync_in_flight_in_the_order_they_began()
    {
        using var rig = new GameCloudRig(_cloud.Path).Started();
        var order = new List<int>();
        var seenAtEvent = new List<int>();
        // Each sync is begun directly on a gathered save, so the test can record in the callbacks
        // when it completes.
        rig.Game.SaveFile.Gather().SyncCloudProgress(false, (_, _) => order.Add(1));
        rig.Game.SaveFile.Gather().SyncCloudProgress(false, (_, _) => order.Add(2));
        // This handler only counts the callbacks that have already run. A count of 2 at its first
        // call shows that one event completed both syncs before reaching a handler added later.
        rig.Game.Cloud.LoadComplete += _ => seenAtEvent.Add(order.Count);
        rig.Pump();

        Assert.Equal([1, 2], order);
        Assert.Equal(2, seenAtEvent[0]);
    }

    [Fact]
    public void Without_a_reachable_folder_local_gains_are_reported_and_the_sign_in_question_follows()
    {
        // With no folder given the client is not signed in, but its variables still take values.
        using var rig = new GameCloudRig(null).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 1));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        // The first record of a pack only fills its variable (kept locally): nothing to ask yet.
        Assert.Equal(new CloudSyncResult { HadLocalOnlyProgress = true }, rig.Game.LastCloudSyncResult);

        // The pack's variable now holds level 0 only, so level 1 is a gain over a known record.
        // That turns HasLocalOnlyProgress on, where the first sync only set HadLocalOnlyProgress.
        rig.Pack("Snack").SetLevelComplete(1, 1000);
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        Assert.True(rig.Game.LastCloudSyncResult.HasLocalOnlyProgress);
        var popup = rig.Game.PromptCloudSync()!;
        Assert.Equal(Game.CLOUD_SYNC_LOCAL_BODY, Assert.IsType<PopupContentYesOrNo>(popup.Content).Body!.Text);
        // Kept locally for when a folder is chosen.
        Assert.Equal("1;Snack;-1;3;0:1000,1:1000", rig.Game.Cloud.GetVariable("Pack_Snack")!.Value);
    }

    /// <summary>
    /// The scripted chooser answers in place of a folder dialog. When none is available, a notice
    /// names the command line option and the login mode stays AUTO; when a folder is chosen, the
    /// game signs in, sets the mode to ON and uploads its progress.
    /// </summary>
    [Theory]
    [InlineData(FolderChoice.Unavailable, "--cloud-dir DIR")]
    [InlineData(FolderChoice.Chosen, null)]
    public void Yes_to_the_sign_in_question_asks_for_a_folder_or_names_the_option_when_no_chooser_exists(FolderChoice choice, string? notice)
    {
        using var rig = new GameCloudRig(null).Started();
        rig.Game.Cloud.Chooser = new ScriptedChooser(choice, _cloud.Path);
        AchievementUtil.HasUnlockedAchievement = true;
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 10));

        rig.Game.PromptAchievementSignIn()!.Dismiss(new PopupCompleteData(PopupManager.YES_OPTION));
        rig.Pump();

        Assert.True(rig.Game.AchievementLoginPrompted);
        var top = rig.Game.PopupManager!.TopPopup;
        if (notice != null)
        {
            var note = Assert.IsType<PopupContentNotification>(top!.Content);
            Assert.Equal("Cloud Folder Sign In", note.Title!.Text);
            Assert.Contains(notice, note.Body!.Text);
            Assert.Equal(CLOUD_LOGIN_MODE.AUTO, rig.Game.CloudLogin);
            Assert.False(rig.Game.Cloud.IsSignedIn);
        }
        else
        {
            // No popup may be left open after a successful sign-in.
            Assert.Null(top);
            Assert.True(rig.Game.Cloud.IsSignedIn);
            Assert.Equal(CLOUD_LOGIN_MODE.ON, rig.Game.CloudLogin);
            Assert.NotNull(InCloud("Pack_Snack"));
        }
    }

    [Fact]
    public void A_sign_in_the_game_asked_for_sets_the_login_mode_and_syncs_with_achievements_on_success()
    {
        using var rig = new GameCloudRig(_cloud.Path).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 10));
        // Drops the reports made so far, so the achievement found below must come from the sync
        // that follows the sign-in.
        rig.Reports.Clear();

        // A failed sign-in must leave the login mode at AUTO. Only the successful one after it
        // sets ON.
        rig.Game.OnCloudSignIn(false);
        Assert.Equal(CLOUD_LOGIN_MODE.AUTO, rig.Game.CloudLogin);
        rig.Game.OnCloudSignIn(true);
        rig.Pump();
        Assert.Equal(CLOUD_LOGIN_MODE.ON, rig.Game.CloudLogin);
        Assert.Contains(("vantric.levels.10", 10.0, 10.0), rig.Reports);
        Assert.Equal("1;Snack;-1;3;" + string.Join(",", Enumerable.Range(0, 10).Select(i => i + ":1000")), InCloud("Pack_Snack"));
        Assert.Equal("10;10", InCloud("Achievement_vantric.levels.10"));
    }

    /// <summary>
    /// Each action receives the path where the Snack record belongs and puts something unusable
    /// there. The last two cases are properly encoded and fail only by their text. Their times of
    /// 5, like those in the half synced case, would beat the local 20000 and 30000, so a record
    /// taken by mistake would show up in the result.
    /// </summary>
    public static TheoryData<string, Action<string>> Hostile() => new()
    {
        { "zero bytes", p => File.WriteAllBytes(p, []) },
        { "half synced", p => File.WriteAllBytes(p, CloudFile.Encode(new CloudEntry("1;Snack;0;3;0:5,1:5,2:5", 1))[..50]) },
        { "binary", p => File.WriteAllBytes(p, Enumerable.Range(0, 5000).Select(i => (byte)(i * 91 % 256)).ToArray()) },
        { "500 MB", p => { using var f = File.Create(p); f.SetLength(500L * 1024 * 1024); } },
        { "a directory", p => Directory.CreateDirectory(p) },
        { "three fields", p => CloudFile.Write(p, new CloudEntry("1;Snack;3", DateTime.UtcNow.Ticks)) },
        { "another pack's record", p => CloudFile.Write(p, new CloudEntry("1;Bent;0;3;0:5,1:5,2:5", DateTime.UtcNow.Ticks)) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_cloud_file_leaves_the_game_running_and_the_local_record_whole(string what, Action<string> make)
    {
        // Made before the game starts, so both the first load and the later sync meet it.
        make(Path.Combine(_cloud.Path, "Pack_Snack"));
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        rig.Pack("Snack").LoadPackProgressData(new PackProgressData("Snack", [new LevelSaveData(0, 20000), new LevelSaveData(1, 30000)], 1, 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        // Runs some more frames after the sync, so that an error raised by later game work would
        // also fail the test.
        rig.Run.Host.Step(5);

        Assert.True("0:20000,1:30000" == Times(rig.Pack("Snack")), what);
        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(rig.Run.Engine.DataFolder.Root, SaveFile.FILE_NAME)));
        Assert.Equal(2, saved.GetPackProgress("Snack")!.LevelData.Count);
        // The local record takes the place of what could not be used, so the pack syncs whole from now on
        // (a folder in the way stays, and the record waits).
        if (what != "a directory") Assert.True("1;Snack;1;3;0:20000,1:30000" == InCloud("Pack_Snack"), what);
    }

    /// <summary>
    /// Leaves only the id:time list of a record, so the last played level and the preview mark play
    /// no part in a comparison.
    /// </summary>
    private static string Levels(string? text) => CloudTexts.Levels(text);

    /// <summary>
    /// Computer b last saw {0}, a made it {0, 1}, and b then won 2 while the folder was away.
    /// Taking the value with the later stamp would leave {0, 2} and lose level 1, so the two must
    /// be joined.
    /// </summary>
    [Fact]
    public void A_computer_that_was_offline_joins_its_level_with_the_folders_instead_of_writing_over_it()
    {
        // Renaming the folder to a sibling makes it unreachable, like an unmounted drive, with its
        // contents intact for the return.
        string share = Path.Combine(_cloud.Path, "share"), away = share + ".away";
        Directory.CreateDirectory(share);
        using var a = new GameCloudRig(share).Started();
        using var b = new GameCloudRig(share).Started();
        b.Pack("Snack").SetLevelComplete(0, 1000);
        b.Game.Save(CLOUD_SAVE_MODE.SYNC);
        b.Pump();                                            // the folder holds {0}
        a.Pack("Snack").SetLevelComplete(1, 1100);
        a.Game.Save(CLOUD_SAVE_MODE.SYNC);
        a.Pump();                                            // a adds 1: {0, 1}
        Directory.Move(share, away);
        b.Pack("Snack").SetLevelComplete(2, 1200);
        b.Game.Save(CLOUD_SAVE_MODE.SYNC);
        b.Pump();                                            // b wins 2 with the folder away, later by the clock
        Directory.Move(away, share);
        b.Game.Save(CLOUD_SAVE_MODE.SYNC);
        b.Pump();

        Assert.Equal("0:1000,1:1100,2:1200", Levels(new CloudFolder(share).Read("Pack_Snack").Entry.Value));
    }

    [Fact]
    public void Garbage_with_a_valid_checksum_never_enters_the_saved_game()
    {
        // Five real levels, then ids beyond the pack, negative ids, impossible times, a level twice and an absurd previews mark.
        var garbage = Enumerable.Range(100, 20).Select(i => $"{i}:5000").Concat(["-3:5000", "6:0", "7:-2147483648", "8:-5", "0:900"]);
        // Only the five real levels may pass. Level 0 appears twice, with 1000 and 900, and the
        // faster time wins.
        PutInCloud("Pack_Snack", "1;Snack;4;50000;0:1000,1:1000,2:1000,3:1000,4:1000," + string.Join(",", garbage));
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();

        var snack = rig.Pack("Snack");
        Assert.Equal("0:900,1:1000,2:1000,3:1000,4:1000", Times(snack));
        Assert.Equal(5, snack.CompletedCount);
        // The preview mark of 50000 has to be brought back between the default and the number of
        // levels in the pack.
        Assert.InRange(snack.Preview, Pack.DEFAULT_PREVIEW, snack.LevelCount);
        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(rig.Run.Engine.DataFolder.Root, SaveFile.FILE_NAME)));
        Assert.Equal([0, 1, 2, 3, 4], saved.GetPackProgress("Snack")!.LevelData.Select(l => l.LevelId).Order());
        // The cleaned record also replaces the garbage in the folder, so other computers don't
        // meet it again.
        Assert.Equal("0:900,1:1000,2:1000,3:1000,4:1000", Levels(InCloud("Pack_Snack")));
    }

    [Fact]
    public void The_daily_best_streak_a_sync_brings_is_in_the_saved_file()
    {
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        // Daily levels are numbered by day, so the current day must be read from the running game
        // before the record can be built.
        int today = rig.Packs.DailyPack!.CurrentDay;
        PutInCloud("DailyPack", $"1;Daily;-1;3;{today - 1}:50000,{today}:40000");
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS);
        rig.Pump();

        // Yesterday and today are two days in a row, which gives a streak of 2.
        Assert.Equal(2, rig.Packs.DailyPack.BestStreak);
        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(rig.Run.Engine.DataFolder.Root, SaveFile.FILE_NAME)));
        Assert.Equal(2, saved.BestStreak);
    }

    [Fact]
    public void After_a_reset_with_sync_off_the_old_cloud_progress_comes_back_only_through_the_question()
    {
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        rig.Game.CloudSyncMode = CLOUD_SYNC_MODE.OFF;
        rig.Game.ResetProgress();
        rig.Pump();
        // Three id:time pairs are still in the folder, unlike after a reset with sync on, which
        // empties it.
        Assert.Equal(3, Levels(InCloud("Pack_Snack")).Split(',').Length);   // the cloud is left alone while sync is off

        // Sync switched on again from the settings page: nothing comes back by itself …
        var settings = new SettingsPage();
        settings.OnToggleCloudSync();
        rig.Pump();
        // The cloud still has three levels, but switching sync on must not undo the player's reset
        // without asking.
        Assert.Equal(0, rig.Packs.TotalCompletedLevels);
        var popup = rig.Game.PopupManager!.TopPopup!;
        Assert.Equal(Game.CLOUD_SYNC_CLOUD_BODY, Assert.IsType<PopupContentYesOrNo>(popup.Content).Body!.Text);

        // … until the player says yes.
        popup.Dismiss(new PopupCompleteData(PopupManager.YES_OPTION));
        rig.Pump();
        Assert.Equal(3, rig.Packs.TotalCompletedLevels);
        Assert.Equal(CLOUD_SYNC_MODE.ON, rig.Game.CloudSyncMode);
    }

    [Fact]
    public void Signing_in_to_a_folder_that_holds_progress_asks_the_cloud_question_at_once()
    {
        PutInCloud("Pack_Snack", "1;Snack;4;5;0:1000,4:2000");
        using var rig = new GameCloudRig(null).Started();
        // The game starts without a folder, and the chooser hands it one that already holds levels
        // 0 and 4. The first sync after signing in must find them and ask, without waiting for a
        // visit to the packs page.
        rig.Game.Cloud.Chooser = new ScriptedChooser(FolderChoice.Chosen, _cloud.Path);
        rig.Game.Cloud.SignIn(false, rig.Game.OnCloudSignIn);
        rig.Pump();

        var popup = rig.Game.PopupManager!.TopPopup!;
        Assert.Equal(Game.CLOUD_SYNC_CLOUD_BODY, Assert.IsType<PopupContentYesOrNo>(popup.Content).Body!.Text);
        popup.Dismiss(new PopupCompleteData(PopupManager.YES_OPTION));
        rig.Pump();
        Assert.Equal("0:1000,4:2000", Times(rig.Pack("Snack")));
    }

    /// <summary>
    /// A value written by hand or damaged must not reach the game. The claimable count of -7
    /// becomes 0, and the modes 7, -1 and 3 become AUTO; every case checks all three settings.
    /// </summary>
    [Theory]
    [InlineData(HintManager.ClaimableHintsKey, -7)]
    [InlineData(Game.CLOUD_SYNC_KEY, 7)]
    [InlineData(Game.CLOUD_SYNC_KEY, -1)]
    [InlineData(Game.CLOUD_LOGIN_KEY, 3)]
    public void A_stored_setting_outside_its_range_is_its_default(string key, int stored)
    {
        using var data = new TempDir();
        var store = new Vantric.Engine.Storage.SettingsStore(new Vantric.Engine.Storage.DataFolder(data.Path));
        store.SetInt(key, stored);
        // The rig reads its settings from the same data folder, so the value must be on disk
        // before it starts.
        store.Flush();
        using var rig = new GameCloudRig(null, data.Path).Started();

        Assert.Equal(0, rig.Game.HintManager.ClaimableHints);
        Assert.Equal(CLOUD_SYNC_MODE.AUTO, rig.Game.CloudSyncMode);
        Assert.Equal(CLOUD_LOGIN_MODE.AUTO, rig.Game.CloudLogin);
        // A hint earned now is not swallowed by a negative count.
        int hints = rig.Game.HintManager.Hints;
        // Starting from -7, one added hint would give -6 and nothing to claim. Starting from 0, it
        // gives exactly one.
        rig.Game.HintManager.AddClaimableHints(1);
        rig.Game.HintManager.ClaimHints();
        Assert.Equal(hints + 1, rig.Game.HintManager.Hints);
    }

    [Fact]
    public void A_kept_cloud_folder_with_control_characters_is_not_used()
    {
        using var data = new TempDir();
        string odd = _cloud.Path + "/ab";
        // The folder exists, so a missing directory can't be the reason it is not used.
        Directory.CreateDirectory(odd);
        var store = new Vantric.Engine.Storage.SettingsStore(new Vantric.Engine.Storage.DataFolder(data.Path));
        store.SetString(CloudClient.FOLDER_SETTING_KEY, odd);
        store.Flush();
        using var rig = new GameCloudRig(null, data.Path).Started();
        Assert.False(rig.Game.Cloud.IsSignedIn);
        Assert.Null(rig.Game.Cloud.Folder);
    }
}
