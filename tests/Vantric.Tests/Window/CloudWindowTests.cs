using Vantric.Content;
using Vantric.Engine.Storage;
using Vantric.Platform.Cloud;
using Vantric.Shell;
using Vantric.Tests.Save;

namespace Vantric.Tests.Window;

/// <summary>
/// Two machines played by two data folders that share one cloud folder, each a real run of the
/// program (as a sync tool would share the folder between computers), and the achievements view
/// in a real window.
/// </summary>
public sealed class CloudWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own root and no cloud file
    /// leaks from one test into another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("vantric-cloud-window-").FullName;
    /// <summary>
    /// Creating a directory that exists does nothing, so this can be read repeatedly and gives the
    /// same path.
    /// </summary>
    private string Cloud => Directory.CreateDirectory(Path.Combine(_root, "cloud")).FullName;
    private string Machine(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static PackProgressData Record(string pack, params (int Id, int Time)[] levels) =>
        new(pack, levels.Select(l => new LevelSaveData(l.Id, l.Time)).ToList(), -1, 3);

    /// <summary>
    /// With a null sync mode no setting is written, which leaves the player's answer to the cloud
    /// question open. Otherwise the mode is flushed here, because the program reads it from disk in
    /// another process.
    /// </summary>
    private static void Seed(string data, CLOUD_SYNC_MODE? sync, params PackProgressData[] packs)
    {
        File.WriteAllBytes(Path.Combine(data, SaveFile.FILE_NAME), SaveTesting.Bytes(3, packs));
        if (sync == null) return;
        var settings = new SettingsStore(new DataFolder(data));
        settings.SetInt(Game.CLOUD_SYNC_KEY, (int)sync.Value);
        settings.Flush();
    }

    private static GameData Saved(string data) => SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(data, SaveFile.FILE_NAME)));

    /// <summary>
    /// Sorted by level id, so the text doesn't depend on the order in the save: levels 1 (9000) and
    /// 0 (20000) give "0:20000,1:9000". A pack without a record gives an empty string.
    /// </summary>
    private static string Times(GameData data, string pack) =>
        data.GetPackProgress(pack) is { } r ? string.Join(",", r.LevelData.OrderBy(l => l.LevelId).Select(l => $"{l.LevelId}:{l.BestTime}")) : "";

    /// <summary>
    /// Returns once the program has ended, so the save can be read straight away and two machines
    /// never run at the same time. Whatever a test expects of the sync has to happen within these
    /// 120 frames.
    /// </summary>
    private void RunMachine(string data)
    {
        var run = WindowRunner.Run(["--data-dir", data, "--cloud-dir", Cloud, "--frames", "120"], 90000);
        Assert.True(run.ExitCode == 0, $"the game stopped with {run.ExitCode}:\n{run.StdErr}");
    }

    private static IEnumerable<string> Click(int x, int y) => WindowRunner.Click(x, y);

    // The play button of the menu and the "Yes" of the cloud question at 540 x 960.
    private const int PLAY_X = 270, PLAY_Y = 693, YES_X = 270, YES_Y = 509;

    [Fact]
    public void Progress_made_on_one_machine_appears_on_the_other_after_it_accepts_the_sync_question()
    {
        string first = Machine("first"), second = Machine("second");
        Seed(first, null, Record("Snack", (0, 1000), (1, 1100), (2, 1200), (3, 1300), (4, 1400)), Record("Bent", (0, 5000), (1, 5100)));
        RunMachine(first);
        Assert.Equal(CloudReadStatus.Ok, new CloudFolder(Cloud).Read("Pack_Snack").Status);

        var shot = WindowRunner.ScreenshotWhenDone(["--data-dir", second, "--cloud-dir", Cloud],
            ["wait_state 'page MenuPage'", "wait_settled", .. Click(PLAY_X, PLAY_Y), "wait_state 'popup open .*'", "wait_settled",
             .. Click(YES_X, YES_Y), "wait_state 'popup close .*'", "wait_settled"]).Shot;

        var saved = Saved(second);
        Assert.Equal("0:1000,1:1100,2:1200,3:1300,4:1400", Times(saved, "Snack"));
        Assert.Equal("0:5000,1:5100", Times(saved, "Bent"));
        Assert.Equal((int)CLOUD_SYNC_MODE.ON, new SettingsStore(new DataFolder(second)).GetInt(Game.CLOUD_SYNC_KEY, -1));
        // The question has gone: the middle of the screen is the dark packs page again, not the light panel.
        var middle = shot[shot.Width / 2, YES_Y];
        Assert.True(middle.R + middle.G + middle.B < 3 * 120, $"the question is still open: {middle}");
    }

    [Fact]
    public void A_second_computer_signed_in_to_the_first_ones_folder_is_asked_at_once_and_its_settings_name_the_folder()
    {
        string first = Machine("first"), second = Machine("second");
        Seed(first, null, Record("Snack", (0, 1000), (1, 1100), (2, 1200)), Record("Bent", (0, 5000)));
        RunMachine(first);

        // Signed in with the first computer's folder: the question comes on the menu, before any packs page.
        string[] steps =
        [
            "wait_state 'popup open PopupContentYesOrNo'", "wait_settled", .. WindowRunner.Click(YES_X, YES_Y),
            "wait_state 'popup close PopupContentYesOrNo'", "wait_settled", .. WindowRunner.Click(GEAR_X, GEAR_Y),
            "wait_state 'page SettingsPage'", "wait_settled",
        ];
        var (shot, states) = WindowRunner.ScreenshotWhenDone(["--data-dir", second, "--cloud-dir", Cloud], steps);

        Assert.False(states.Contains("page PacksPage"), states.ToString());
        var saved = Saved(second);
        Assert.Equal("0:1000,1:1100,2:1200", Times(saved, "Snack"));
        Assert.Equal("0:5000", Times(saved, "Bent"));
        // The cloud row offers to sign out on its coloured pill, and the line under it names the folder in dim text.
        var pill = shot[SIGN_OUT_X, CLOUD_ROW_Y];
        Assert.True(pill.B > pill.R + 60, $"the sign-out pill is not lit: {pill}");
        int textPixels = 0;
        for (int x = 62; x < 260; x++)
            for (int y = FOLDER_LINE_Y - 6; y <= FOLDER_LINE_Y + 6; y++)
                if (shot[x, y] is var p && p.R + p.G + p.B > 3 * 110) textPixels++;
        Assert.True(textPixels > 40, $"no folder is written under the cloud row ({textPixels} bright pixels)");
    }

    // The gear, the cloud row's pill and the line under the row on the settings page at 540 x 960.
    private const int GEAR_X = 505, GEAR_Y = 31, SIGN_OUT_X = 400, CLOUD_ROW_Y = 464, FOLDER_LINE_Y = 509;

    [Fact]
    public void A_pack_played_on_both_machines_keeps_the_better_times_on_both()
    {
        string first = Machine("first"), second = Machine("second");
        Seed(first, CLOUD_SYNC_MODE.ON, Record("Snack", (0, 20000), (1, 9000)));
        Seed(second, CLOUD_SYNC_MODE.ON, Record("Snack", (0, 15000), (2, 7000)));

        // The first run shares 0:20000 and 1:9000. The second merges them with its own levels,
        // keeping the lower 15000 for level 0. Only the third run brings that result back to the
        // first machine, which would otherwise still have 20000 and no level 2.
        RunMachine(first);
        RunMachine(second);
        RunMachine(first);

        Assert.Equal("0:15000,1:9000,2:7000", Times(Saved(first), "Snack"));
        Assert.Equal("0:15000,1:9000,2:7000", Times(Saved(second), "Snack"));
    }

    [Fact]
    public void Hostile_files_in_the_cloud_folder_leave_both_machines_running_with_their_progress_whole()
    {
        string first = Machine("first"), second = Machine("second");
        var firstPacks = new[] { Record("Snack", (0, 2000), (1, 2100)), Record("Bent", (0, 3000)), Record("Rat", (3, 4000)) };
        var secondPacks = new[] { Record("Snack", (5, 2500)), Record("Intro", (0, 900), (1, 950)) };
        Seed(first, CLOUD_SYNC_MODE.ON, firstPacks);
        Seed(second, CLOUD_SYNC_MODE.ON, secondPacks);
        string cloud = Cloud;
        File.WriteAllBytes(Path.Combine(cloud, "Pack_Snack"), []);
        File.WriteAllBytes(Path.Combine(cloud, "Pack_Bent"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 % 256)).ToArray());
        using (var huge = File.Create(Path.Combine(cloud, "Pack_Rat"))) huge.SetLength(500L * 1024 * 1024);
        File.WriteAllBytes(Path.Combine(cloud, "Pack_Intro"), CloudFile.Encode(new CloudEntry("1;Intro;0;3;0:1,1:1,2:1", DateTime.UtcNow.Ticks))[..45]);
        Directory.CreateDirectory(Path.Combine(cloud, "DailyPack"));
        // Another computer's progress in a sync tool's conflict copy: joined in, then the copy goes.
        File.WriteAllBytes(Path.Combine(cloud, "Pack_Snack (conflicted copy 2026-12-24).txt"),
            CloudFile.Encode(new CloudEntry("1;Snack;0;3;7:7000", DateTime.UtcNow.Ticks)));

        RunMachine(first);
        RunMachine(second);

        foreach (var (data, packs) in new[] { (first, firstPacks), (second, secondPacks) })
        {
            var saved = Saved(data);
            foreach (var pack in packs)
            {
                var kept = saved.GetPackProgress(pack.ResourceId)!.LevelData.ToDictionary(l => l.LevelId, l => l.BestTime);
                foreach (var level in pack.LevelData) Assert.Equal(level.BestTime, kept[level.LevelId]);
            }
        }
        // Both machines' Snack levels and the conflict copy's met in the folder despite the empty file that stood there.
        Assert.Equal("0:2000,1:2100,5:2500,7:7000", Times(Saved(second), "Snack"));
        Assert.False(File.Exists(Path.Combine(cloud, "Pack_Snack (conflicted copy 2026-12-24).txt")));
        Assert.True(Directory.Exists(Path.Combine(cloud, "DailyPack")));
    }

    [Fact]
    public void The_achievements_view_after_ten_won_levels_shows_the_level_goal_ticked_and_the_bundle_bar_partly_filled()
    {
        string data = Machine("player");
        Seed(data, null, Record("Snack", Enumerable.Range(0, 10).Select(i => (i, 30000 + i * 100)).ToArray()));
        var shot = WindowRunner.Screenshot(["--data-dir", data, "--achievements"], afterFrames: 90);

        // Rows at 540 x 960: the level goal first, then the Starter Bundle; the bars run from x 142 to 380.
        var accent = shot[103, 229];
        Assert.True(accent.G > accent.R + 60, $"the level goal's badge is filled in the accent colour: {accent}");
        Assert.True(Shot.Near(shot[370, 273], accent, 30), $"its bar is full: {shot[370, 273]}");
        // 10 of 43 fills about 55 of the bar's 238 pixels, so the colour ends near x 197: 150 lies
        // inside it and 300 well past it.
        Assert.True(Shot.Near(shot[150, 361], accent, 30), $"the bundle bar starts filled: {shot[150, 361]}");
        Assert.False(Shot.Near(shot[300, 361], accent, 30), $"the bundle bar is a quarter full (10 of 43): {shot[300, 361]}");
        var ring = shot[103, 333];
        Assert.False(Shot.Near(ring, accent, 30), $"the bundle's badge is an empty ring: {ring}");
    }
}
