/*
 * Tests the cloud client without a game around it, using ClientRig for the client and its settings
 * and a temporary directory as the shared folder. Two rigs on the same folder act as two machines,
 * and two rigs in turn on the same data directory act as one machine restarted. Requests such as
 * LoadCloud, SaveCloud and SignIn are followed by Pump before their results are checked. Where the
 * shared state itself matters, a fresh CloudFolder reads the file directly, so the client's own
 * copy can't hide a missing write.
 */
using Vantric.Platform.Cloud;
using Vantric.Tests.Engine;

namespace Vantric.Tests.Cloud;

/// <summary>The desktop games service on its own: signing in, loads and saves through a shared folder, the local copy.</summary>
public sealed class CloudClientTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// empty shared folder, removed again by Dispose.
    /// </summary>
    private readonly TempDir _cloud = new();

    public void Dispose() => _cloud.Dispose();

    /// <summary>
    /// Returns a client that has finished its start-up work. A null cloud gives no folder, so any
    /// sign-in then has to come from the settings kept under the data path.
    /// </summary>
    private ClientRig Started(string? cloud, IFolderChooser? chooser = null, string? data = null)
    {
        var rig = new ClientRig(cloud, chooser, data);
        rig.Client.Initialize(true, true, false);
        rig.Pump();
        return rig;
    }

    [Fact]
    public void The_command_line_folder_signs_in_and_is_kept_for_the_next_start()
    {
        var options = Vantric.Platform.CommandLine.Parse(["--cloud-dir", _cloud.Path, "--achievements"], out _)!;
        Assert.Equal((_cloud.Path, true), (options.CloudDirectory, options.ShowAchievements));
        using var data = new TempDir();
        // The first client is disposed before the second opens the same data directory. The second
        // gets no folder argument, so being signed in shows that the path was remembered.
        using (var first = Started(options.CloudDirectory, data: data.Path)) Assert.True(first.Client.IsSignedIn);
        using var second = Started(null, data: data.Path);
        Assert.True(second.Client.IsSignedIn);
        Assert.Equal(_cloud.Path, second.Client.Folder);
    }

    /// <summary>
    /// Machine b creates its variable without a value, and LoadCloud fills it in. A value that came
    /// from the cloud isn't marked dirty, as there is nothing to send back.
    /// </summary>
    [Fact]
    public void A_value_written_on_one_machine_reaches_the_other_through_the_folder()
    {
        using var a = Started(_cloud.Path);
        using var b = Started(_cloud.Path);
        Assert.True(a.Client.IsSignedIn);

        a.Client.CreateVariable("Pack_Snack").Value = "1;Snack;0;3;0:900";
        a.Client.SaveCloud();
        a.Pump();
        var loads = new List<bool>();
        b.Client.LoadComplete += loads.Add;
        var v = b.Client.CreateVariable("Pack_Snack");
        b.Client.LoadCloud();
        b.Pump();

        Assert.Equal([true], loads);
        Assert.Equal("1;Snack;0;3;0:900", v.Value);
        Assert.False(v.CloudDirty);
    }

    [Fact]
    public void The_newest_value_wins_and_a_save_never_overwrites_a_later_write_from_elsewhere()
    {
        // Both clocks read this captured variable, so changing it moves the time on both machines
        // at once. The first value is stamped 1000 and the second 2000; a saves last, yet its
        // older stamp loses, and its next load brings it b's value.
        long now = 1_000;
        using var a = Started(_cloud.Path);
        using var b = Started(_cloud.Path);
        a.Client.Clock = () => now;
        b.Client.Clock = () => now;
        var va = a.Client.CreateVariable("Pack_Snack");
        var vb = b.Client.CreateVariable("Pack_Snack");

        va.Value = "1;Snack;0;3;0:900";   // written first …
        now = 2_000;
        vb.Value = "1;Snack;0;3;1:800";   // … and later on the other machine
        b.Client.SaveCloud();
        b.Pump();
        a.Client.SaveCloud();             // a's older value must not replace b's
        a.Pump();

        Assert.Equal("1;Snack;0;3;1:800", new CloudFolder(_cloud.Path).Read("Pack_Snack").Entry.Value);
        a.Client.LoadCloud();
        a.Pump();
        Assert.Equal("1;Snack;0;3;1:800", va.Value);
    }

    /// <summary>
    /// With no folder the client stays signed out but still keeps variables and achievement
    /// progress in the data directory. The second client reads both back from there.
    /// </summary>
    [Fact]
    public void Values_are_kept_locally_between_runs_and_while_signed_out()
    {
        using var data = new TempDir();
        using (var first = Started(null, data: data.Path))
        {
            Assert.False(first.Client.IsSignedIn);
            first.Client.CreateVariable("DailyPack").Value = "1;Daily;-1;3;9000:1";
            first.Client.IncrementAchievement("vantric.levels.10", 7, 10);
            first.Pump();
        }
        using var second = Started(null, data: data.Path);
        Assert.Equal("1;Daily;-1;3;9000:1", second.Client.CreateVariable("DailyPack").Value);
        Assert.Equal(new AchievementProgress(7, 10), second.Client.GetAchievement("vantric.levels.10"));
    }

    [Fact]
    public void A_folder_that_goes_away_fails_the_load_signs_out_and_keeps_the_values()
    {
        // A subfolder stands for the drive, so that it can be deleted and created again while the
        // outer temporary directory remains.
        var folder = Path.Combine(_cloud.Path, "drive");
        Directory.CreateDirectory(folder);
        using var rig = Started(folder);
        var v = rig.Client.CreateVariable("Pack_Snack");
        v.Value = "1;Snack;0;3;0:900";
        var changes = new List<bool>();
        var loads = new List<bool>();
        rig.Client.SignedInChanged += changes.Add;
        rig.Client.LoadComplete += loads.Add;

        Directory.Delete(folder, true);
        rig.Client.LoadCloud();
        rig.Pump();

        Assert.Equal([false], loads);
        // SignedInChanged passes the state before the change, so signing out delivers true while
        // IsSignedIn is already false.
        Assert.Equal([true], changes);
        Assert.False(rig.Client.IsSignedIn);
        Assert.Equal("1;Snack;0;3;0:900", v.Value);
        // Losing the folder signs the client out but doesn't forget the path, which is what lets a
        // later load sign in again by itself.
        Assert.Equal(folder, rig.Client.Folder);

        // Back again (the drive is mounted): the next load signs in and the value goes there.
        Directory.CreateDirectory(folder);
        rig.Client.LoadCloud();
        rig.Pump();
        rig.Client.SaveCloud();
        rig.Pump();
        Assert.True(rig.Client.IsSignedIn);
        // The value was set before the folder vanished and isn't set again, so its arrival in the
        // file shows that it stayed due for upload through the failure.
        Assert.Equal("1;Snack;0;3;0:900", new CloudFolder(folder).Read("Pack_Snack").Entry.Value);
    }

    /// <summary>
    /// Both SignIn calls are made before the pump, so they share one run of the chooser and each
    /// callback is answered once. SignedInChanged also fires when the chooser opens and closes,
    /// which gives three states for a single sign-in.
    /// </summary>
    [Fact]
    public void Choosing_a_folder_signs_in_keeps_it_and_answers_every_waiting_caller_once()
    {
        var chooser = new ScriptedChooser(FolderChoice.Chosen, _cloud.Path);
        using var rig = Started(null, chooser);
        var answers = new List<string>();
        var changes = new List<bool>();
        var states = new List<(bool SignedIn, bool Choosing)>();
        rig.Client.SignedInChanged += was => { changes.Add(was); states.Add((rig.Client.IsSignedIn, rig.Client.IsChoosingFolder)); };
        rig.Client.SignIn(false, ok => answers.Add("first " + ok));
        rig.Client.SignIn(false, ok => answers.Add("second " + ok));
        rig.Pump();

        Assert.Equal(["first True", "second True"], answers);
        // The chooser opens (the settings row says so), closes, and the player is signed in.
        Assert.Equal([(false, true), (false, false), (true, false)], states);
        Assert.Equal(_cloud.Path, rig.Client.SignedInFolder);
        // Drops the sign-in's events so that the later check sees only the one raised by SignOut.
        changes.Clear();
        Assert.Equal(1, chooser.Asked);
        Assert.Equal(_cloud.Path, rig.Settings.GetString(CloudClient.FOLDER_SETTING_KEY));

        rig.Client.SignOut();
        Assert.False(rig.Client.IsSignedIn);
        Assert.False(rig.Settings.HasKey(CloudClient.FOLDER_SETTING_KEY));
        Assert.Equal([true], changes);
        Assert.Null(rig.Client.SignedInFolder);
    }

    /// <summary>
    /// With no chooser program the note points to the command line option, and an unusable answer
    /// is explained too. Cancelling is the player's own choice, so it stays silent. The caller is
    /// told false in each case.
    /// </summary>
    [Theory]
    [InlineData(FolderChoice.Unavailable, null, "--cloud-dir")]
    [InlineData(FolderChoice.Chosen, "relative/path", "cannot hold")]
    [InlineData(FolderChoice.Cancelled, null, null)]
    public void A_sign_in_without_a_usable_folder_answers_false_once_and_says_why(FolderChoice choice, string? answer, string? message)
    {
        using var rig = Started(null, new ScriptedChooser(choice, answer));
        var notes = new List<string>();
        rig.Client.Notify = (title, body) => notes.Add(title + ": " + body);
        var answers = new List<bool>();
        rig.Client.SignIn(false, answers.Add);
        rig.Pump();

        Assert.Equal([false], answers);
        Assert.False(rig.Client.IsSignedIn);
        if (message == null) Assert.Empty(notes);
        else Assert.Contains(message, Assert.Single(notes));
    }

    /// <summary>
    /// Progress only goes up: b reports 12 and then loads a's 40, and a's later report of 5 changes
    /// nothing. The folder holds one file for the achievement, its key prefixed with Achievement_
    /// and its value written as progress;goal, here 40;43.
    /// </summary>
    [Fact]
    public void Achievements_keep_their_highest_progress_across_machines()
    {
        using var a = Started(_cloud.Path);
        using var b = Started(_cloud.Path);
        a.Client.IncrementAchievement("vantric.bundle.starter", 40, 43);
        a.Pump();
        b.Client.IncrementAchievement("vantric.bundle.starter", 12, 43);
        b.Pump();
        b.Client.LoadCloud();
        b.Pump();
        a.Client.IncrementAchievement("vantric.bundle.starter", 5, 43);
        a.Pump();

        Assert.Equal(new AchievementProgress(40, 43), b.Client.GetAchievement("vantric.bundle.starter"));
        Assert.Equal(new AchievementProgress(40, 43), a.Client.GetAchievement("vantric.bundle.starter"));
        Assert.Equal("40;43", new CloudFolder(_cloud.Path).Read("Achievement_vantric.bundle.starter").Entry.Value);
    }
}
