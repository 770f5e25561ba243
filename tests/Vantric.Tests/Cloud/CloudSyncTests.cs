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
    private readonly TempDir _cloud = new();
    private CloudFolder Cloud => new(_cloud.Path);

    public void Dispose() => _cloud.Dispose();

    private void PutInCloud(string key, string value) => Cloud.Write(key, new CloudEntry(value, DateTime.UtcNow.Ticks));

    private string? InCloud(string key) => Cloud.Read(key) is { Status: CloudReadStatus.Ok } r ? r.Entry.Value : null;

    private static string Times(Pack pack) => string.Join(",", pack.LevelCompletionData.Select(l => $"{l.LevelId}:{l.BestTime}"));

    [Fact]
    public void A_fresh_install_uploads_the_progress_of_two_packs_to_an_empty_cloud_and_asks_nothing()
    {
        using var rig = new GameCloudRig(_cloud.Path).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 2));
        rig.Pack("Bent").LoadPackProgressData(ProgressTesting.Completed("Bent", 1));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();

        Assert.Equal(new CloudSyncResult { HadLocalOnlyProgress = true }, rig.Game.LastCloudSyncResult);
        Assert.Equal("1;Snack;-1;3;0:1000,1:1000", InCloud("Pack_Snack"));
        Assert.Equal("1;Bent;-1;3;0:1000", InCloud("Pack_Bent"));
        Assert.False(rig.Game.ShouldPromptCloudSync());
    }

    [Fact]
    public void A_cloud_only_level_is_offered_with_automatic_sync_and_taken_after_yes()
    {
        PutInCloud("Pack_Snack", "1;Snack;4;5;0:1000,4:2000");
        using var rig = new GameCloudRig(_cloud.Path).Started();

        Assert.Equal(0, rig.Pack("Snack").CompletedCount);
        Assert.True(rig.Game.LastCloudSyncResult.HasCloudOnlyProgress);
        Assert.True(rig.Game.ShouldPromptCloudSync());

        // The menu's play button takes a player without progress to the packs page, which asks.
        var menu = rig.Run.SettledMenu();
        menu.OnPlay();
        rig.Run.Host.Step(3);
        Assert.IsType<PacksPage>(rig.Game.PageManager!.CurrentPage);
        var popup = rig.Game.PopupManager!.TopPopup!;
        var question = Assert.IsType<PopupContentYesOrNo>(popup.Content);
        Assert.Equal(Game.CLOUD_SYNC_TITLE, question.Title!.Text);
        Assert.Equal("There\u2019s more level progress saved in the cloud. Would you like to sync with the cloud?", question.Body!.Text);
        Assert.False(popup.Dismissible);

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
        rig.Game.PromptCloudSync()!.Dismiss(new PopupCompleteData(PopupManager.NO_OPTION));
        Assert.Equal(CLOUD_SYNC_MODE.OFF, rig.Game.CloudSyncMode);
        Assert.False(rig.Game.ShouldPromptCloudSync());
    }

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
        Assert.NotEmpty(InCloud("Pack_Snack")!);

        rig.Game.ResetProgress();
        rig.Pump();
        Assert.Equal("", InCloud("Pack_Snack"));
        Assert.Equal(CLOUD_SYNC_MODE.AUTO, rig.Game.CloudSyncMode);
        Assert.Equal(0, rig.Packs.TotalCompletedLevels);
    }

    [Fact]
    public void A_sync_gathered_before_a_reset_does_not_bring_the_progress_back()
    {
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);   // in flight …
        rig.Game.ResetProgress();              // … when the player resets
        rig.Pump();

        Assert.Equal(0, rig.Packs.TotalCompletedLevels);
        Assert.Equal("", InCloud("Pack_Snack") ?? "");
    }

    [Fact]
    public void What_the_player_does_while_a_sync_is_in_flight_survives_its_completion()
    {
        PutInCloud("Pack_Snack", "1;Snack;0;3;0:1000,3:500");
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        var snack = rig.Pack("Snack");
        int hints = rig.Game.HintManager.Hints;

        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);          // gathered now, completes later
        rig.Game.HintManager.UseHint();               // a hint spent …
        rig.Packs.SetCurrentPack(snack);
        rig.Packs.SetCurrentLevel(1);
        Assert.True(rig.Packs.LevelCompleted(4321));  // … a level won (a second sync starts) …
        rig.Packs.SetCurrentLevel(2);
        rig.Packs.MarkLastPlayedLevel();              // … and the next one opened, all while the syncs are in flight
        rig.Pump();

        Assert.Equal("0:1000,1:4321,3:500", Times(snack));
        Assert.Equal(2, snack.LastPlayedLevel);
        Assert.Equal(hints - 1, rig.Game.HintManager.Hints);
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
        rig.Game.SaveFile.Gather().SyncCloudProgress(false, (_, _) => order.Add(1));
        rig.Game.SaveFile.Gather().SyncCloudProgress(false, (_, _) => order.Add(2));
        rig.Game.Cloud.LoadComplete += _ => seenAtEvent.Add(order.Count);
        rig.Pump();

        Assert.Equal([1, 2], order);
        Assert.Equal(2, seenAtEvent[0]);
    }

    [Fact]
    public void Without_a_reachable_folder_local_gains_are_reported_and_the_sign_in_question_follows()
    {
        using var rig = new GameCloudRig(null).Started();
        rig.Pack("Snack").LoadPackProgressData(ProgressTesting.Completed("Snack", 1));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        // The first record of a pack only fills its variable (kept locally): nothing to ask yet.
        Assert.Equal(new CloudSyncResult { HadLocalOnlyProgress = true }, rig.Game.LastCloudSyncResult);

        rig.Pack("Snack").SetLevelComplete(1, 1000);
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        Assert.True(rig.Game.LastCloudSyncResult.HasLocalOnlyProgress);
        var popup = rig.Game.PromptCloudSync()!;
        Assert.Equal(Game.CLOUD_SYNC_LOCAL_BODY, Assert.IsType<PopupContentYesOrNo>(popup.Content).Body!.Text);
        // Kept locally for when a folder is chosen.
        Assert.Equal("1;Snack;-1;3;0:1000,1:1000", rig.Game.Cloud.GetVariable("Pack_Snack")!.Value);
    }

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
        rig.Reports.Clear();

        rig.Game.OnCloudSignIn(false);
        Assert.Equal(CLOUD_LOGIN_MODE.AUTO, rig.Game.CloudLogin);
        rig.Game.OnCloudSignIn(true);
        rig.Pump();
        Assert.Equal(CLOUD_LOGIN_MODE.ON, rig.Game.CloudLogin);
        Assert.Contains(("vantric.levels.10", 10.0, 10.0), rig.Reports);
        Assert.Equal("1;Snack;-1;3;" + string.Join(",", Enumerable.Range(0, 10).Select(i => i + ":1000")), InCloud("Pack_Snack"));
        Assert.Equal("10;10", InCloud("Achievement_vantric.levels.10"));
    }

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
        make(Path.Combine(_cloud.Path, "Pack_Snack"));
        File.WriteAllBytes(Path.Combine(_cloud.Path, "Pack_Snack (conflicted copy 2026-12-24).txt"),
            CloudFile.Encode(new CloudEntry("1;Snack;0;3;0:1,1:1,2:1,3:1", DateTime.UtcNow.Ticks)));
        using var rig = new GameCloudRig(_cloud.Path, sync: CLOUD_SYNC_MODE.ON).Started();
        rig.Pack("Snack").LoadPackProgressData(new PackProgressData("Snack", [new LevelSaveData(0, 20000), new LevelSaveData(1, 30000)], 1, 3));
        rig.Game.Save(CLOUD_SAVE_MODE.SYNC);
        rig.Pump();
        rig.Run.Host.Step(5);

        Assert.True("0:20000,1:30000" == Times(rig.Pack("Snack")), what);
        var saved = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(rig.Run.Engine.DataFolder.Root, SaveFile.FILE_NAME)));
        Assert.Equal(2, saved.GetPackProgress("Snack")!.LevelData.Count);
    }
}
