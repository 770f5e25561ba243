using System.Diagnostics;
using Vantric.Content;
using Vantric.Platform.Cloud;
using Vantric.Tests.Engine;

namespace Vantric.Tests.Cloud;

/// <summary>
/// Two computers (two clients with their own data folders) on one cloud folder, as a sync tool
/// shares it: values changed on both sides are joined, writes that land together keep both,
/// stamps from a broken clock lose to the next write, and what sync tools and killed games leave
/// in the folder is cleaned up once, with one log line per cause.
/// </summary>
public sealed class CloudSharedFolderTests : IDisposable
{
    private readonly TempDir _cloud = new();
    private CloudFolder Folder => new(_cloud.Path);

    public void Dispose() => _cloud.Dispose();

    private ClientRig Started(string? data = null)
    {
        var rig = new ClientRig(_cloud.Path, dataPath: data);
        rig.Client.Initialize(true, true, false);
        rig.Pump();
        return rig;
    }

    private static string Levels(string? text) => CloudTexts.Levels(text);

    private string InFolder(string key = "Pack_Snack") => Folder.Read(key).Entry.Value;

    private static string Record(params int[] levels) => "1;Snack;-1;3;" + string.Join(",", levels.Select(l => $"{l}:{1000 + l}"));

    private static void Load(ClientRig rig)
    {
        rig.Client.LoadCloud();
        rig.Pump();
    }

    private static void Save(ClientRig rig)
    {
        rig.Client.SaveCloud();
        rig.Pump();
    }

    [Fact]
    public void Saves_that_land_together_keep_both_computers_levels()
    {
        using var a = Started();
        using var b = Started();
        var va = a.Pack();
        var vb = b.Pack();
        for (int round = 0; round < 10; round++)
        {
            // Each computer adds its own level to what it last had, without hearing of the other's.
            va.Value = PackProgressData.JoinCloudTexts(va.Value.Length == 0 ? Record() : va.Value, Record(2 * round));
            vb.Value = PackProgressData.JoinCloudTexts(vb.Value.Length == 0 ? Record() : vb.Value, Record(2 * round + 1));
            a.Client.SaveCloud();
            b.Client.SaveCloud();
            a.Pump();
            b.Pump();
            Assert.Equal(string.Join(",", Enumerable.Range(0, 2 * round + 2).Select(l => $"{l}:{1000 + l}")), Levels(InFolder()));
        }
        // Each computer now holds what the folder holds, or joins it at its next load.
        Load(a);
        Load(b);
        Assert.Equal(Levels(InFolder()), Levels(va.Value));
        Assert.Equal(Levels(InFolder()), Levels(vb.Value));
    }

    [Fact]
    public void A_value_changed_on_both_sides_since_they_last_agreed_is_joined_at_the_next_load()
    {
        using var a = Started();
        using var b = Started();
        var va = a.Pack();
        var vb = b.Pack();
        vb.Value = Record(0);
        Save(b);                                        // both agree on {0} …
        Load(a);
        va.Value = Record(0, 1);
        Save(a);                                        // … a adds 1 in the folder …
        vb.Value = Record(0, 2);                        // … while b adds 2 offline, later by the clock

        Load(b);
        Assert.Equal("0:1000,1:1001,2:1002", Levels(vb.Value));
        Save(b);
        Assert.Equal("0:1000,1:1001,2:1002", Levels(InFolder()));
    }

    [Fact]
    public void A_value_changed_on_one_side_only_is_taken_as_it_is_even_when_it_empties_the_record()
    {
        using var a = Started();
        using var b = Started();
        var va = a.Pack();
        var vb = b.Pack();
        va.Value = Record(0, 1);
        Save(a);
        Load(b);
        Assert.Equal("0:1000,1:1001", Levels(vb.Value));

        // A reset on one computer reaches the other (it uploads its own progress again from its saved game).
        va.Reset();
        Save(a);
        Load(b);
        Assert.Equal("", vb.Value);
        Assert.Equal("", InFolder());
    }

    public static TheoryData<string, long> BrokenClocks() => new()
    {
        { "the largest stamp", long.MaxValue },
        { "ten years ahead", DateTime.UtcNow.AddYears(10).Ticks },
    };

    [Theory]
    [MemberData(nameof(BrokenClocks))]
    public void A_stamp_far_ahead_of_the_clock_loses_to_the_next_write_and_never_overflows(string what, long stamp)
    {
        Folder.Write("Setting_X", new CloudEntry("from a broken clock", stamp));
        using var a = Started();
        using var b = Started();
        var va = a.Client.CreateVariable("Setting_X");
        Load(a);
        Assert.Equal("from a broken clock", va.Value);

        va.Value = "a";
        Assert.InRange(va.WrittenTicks, 1, DateTime.UtcNow.Ticks);
        b.Client.CreateVariable("Setting_X").Value = "b, later";
        Save(b);
        Assert.True("b, later" == InFolder("Setting_X"), what);
        Assert.InRange(Folder.Read("Setting_X").Entry.WrittenTicks, 1, DateTime.UtcNow.Ticks);
    }

    [Fact]
    public void A_save_that_fails_again_and_again_logs_its_cause_once()
    {
        using var rig = Started();
        var v = rig.Pack();
        // A folder where the file should be: every write fails, each from a new temporary name.
        Directory.CreateDirectory(Path.Combine(_cloud.Path, "Pack_Snack"));
        for (int win = 0; win < 50; win++)
        {
            v.Value = Record(Enumerable.Range(0, win + 1).ToArray());
            Save(rig);
        }
        Assert.Single(rig.Logged, l => l.Contains("not saved", StringComparison.Ordinal));
        Assert.True(rig.Client.IsSignedIn);
    }

    // Names: Syncthing's, Dropbox's (with and without the device), Nextcloud's, ownCloud's.
    [Theory]
    [InlineData("Pack_Snack.sync-conflict-20270104-101010-ABCDEFG")]
    [InlineData("Pack_Snack (conflicted copy 2027-01-04)")]
    [InlineData("Pack_Snack (Laptop's conflicted copy 2027-01-04)")]
    [InlineData("Pack_Snack (conflicted copy 2027-01-04 101010)")]
    [InlineData("Pack_Snack_conflict-20270104-101010")]
    public void A_sync_tools_conflict_copy_is_joined_into_its_file_then_removed_with_one_log_line(string copy)
    {
        Folder.Write("Pack_Snack", new CloudEntry(Record(0, 2), DateTime.UtcNow.Ticks));
        File.WriteAllBytes(Path.Combine(_cloud.Path, copy), CloudFile.Encode(new CloudEntry(Record(1, 3), DateTime.UtcNow.Ticks - 10)));
        using var rig = Started();
        var v = rig.Pack();
        Load(rig);

        Assert.Equal("0:1000,1:1001,2:1002,3:1003", Levels(InFolder()));
        Assert.Equal("0:1000,1:1001,2:1002,3:1003", Levels(v.Value));
        Assert.False(File.Exists(Path.Combine(_cloud.Path, copy)));
        Assert.Single(rig.Logged, l => l.Contains("conflict copies", StringComparison.Ordinal));
        Assert.Equal(1, rig.Client.ConflictCopiesJoined);
    }

    [Fact]
    public void Thousands_of_conflict_copies_are_joined_over_loads_with_one_log_line()
    {
        Folder.Write("Pack_Snack", new CloudEntry(Record(0), DateTime.UtcNow.Ticks));
        for (int i = 0; i < 5000; i++)
            File.WriteAllBytes(Path.Combine(_cloud.Path, $"Pack_Snack (conflicted copy 2027-01-04 {i:D6})"), CloudFile.Encode(new CloudEntry(Record(i % 19 + 1), 5)));
        using var rig = Started();
        rig.Pack();
        for (int load = 0; load < 4; load++) Load(rig);

        Assert.Equal(string.Join(",", Enumerable.Range(0, 20).Select(l => $"{l}:{1000 + l}")), Levels(InFolder()));
        Assert.Equal(["Pack_Snack"], Directory.GetFiles(_cloud.Path).Select(Path.GetFileName).Where(n => !n!.StartsWith('~')));
        Assert.Single(rig.Logged);
    }

    // A file of another pack, or a text that is no record, stands where a pack's file should be.
    [Theory]
    [InlineData("1;Bent;0;3;0:5,1:5")]
    [InlineData("1;Snack;3")]
    [InlineData("not a record at all")]
    public void An_unusable_cloud_value_is_set_aside_and_this_computers_value_takes_its_place(string bad)
    {
        Folder.Write("Pack_Snack", new CloudEntry(bad, DateTime.UtcNow.Ticks));
        using var rig = Started();
        var v = rig.Pack();
        v.Value = Record(0, 1);
        Load(rig);
        Save(rig);

        Assert.Equal("0:1000,1:1001", Levels(InFolder()));
        Assert.Equal(bad, Folder.ReadFile("Pack_Snack.corrupt.1").Entry.Value);
        Load(rig);
        Save(rig);
        Assert.Single(rig.Logged);
        Assert.False(v.CloudDirty);
    }

    // Names of this game's temporary files (new and older form) and of others', by age in minutes.
    [Theory]
    [InlineData("~syncthing~vantric.Pack_Snack.1a2b3c4d.tmp", 30, true)]
    [InlineData(".Pack_Snack.1a2b3c4d.tmp", 30, true)]
    [InlineData("~syncthing~vantric.Pack_Snack.1a2b3c4d.tmp", 0, false)]
    [InlineData("~syncthing~Pack_Snack.tmp", 30, false)]
    [InlineData(".syncthing.Pack_Snack.tmp", 30, false)]
    [InlineData("notes.tmp", 30, false)]
    public void Temporary_files_left_by_a_killed_game_are_removed_at_start_in_both_folders(string name, int minutesOld, bool removed)
    {
        using var data = new TempDir();
        string local = Path.Combine(data.Path, CloudClient.LOCAL_FOLDER);
        Directory.CreateDirectory(local);
        foreach (var folder in new[] { _cloud.Path, local })
        {
            string path = Path.Combine(folder, name);
            File.WriteAllText(path, "half a file");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesOld));
        }
        using var rig = Started(data.Path);

        Assert.Equal(!removed, File.Exists(Path.Combine(_cloud.Path, name)));
        Assert.Equal(!removed, File.Exists(Path.Combine(local, name)));
    }

    [Fact]
    public void Files_being_written_carry_names_that_sync_tools_skip()
    {
        string name = CloudFile.TempName("Pack_Snack");
        // Syncthing skips "~syncthing~*" as its own; Dropbox and Nextcloud skip "~*.tmp".
        Assert.StartsWith("~syncthing~", name);
        Assert.EndsWith(".tmp", name);
        Assert.True(CloudFile.IsOurTemp(name));
        Assert.StartsWith("~syncthing~", CloudFolder.LOCK_NAME);
    }

    public static TheoryData<string, string> NotPlainFiles() => new()
    {
        { "cloud", "link to a pipe" },
        { "cloud", "pipe" },
        { "local", "link to a pipe" },
        { "local", "pipe" },
    };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_pipe_in_place_of_a_file_is_refused_without_waiting_for_a_writer(string where, string what)
    {
        using var data = new TempDir();
        string folder = where == "cloud" ? _cloud.Path : Directory.CreateDirectory(Path.Combine(data.Path, CloudClient.LOCAL_FOLDER)).FullName;
        string fifo = Path.Combine(data.Path, "fifo");
        Process.Start("mkfifo", [what == "pipe" ? Path.Combine(folder, "Pack_Snack") : fifo])!.WaitForExit();
        if (what != "pipe") File.CreateSymbolicLink(Path.Combine(folder, "Pack_Snack"), fifo);

        var rig = new ClientRig(_cloud.Path, dataPath: data.Path);
        rig.Client.Initialize(true, true, false);
        var v = rig.Pack();
        v.Value = Record(4);
        rig.Client.LoadCloud();
        // A reader that waited for a writer would never finish.
        Assert.True(rig.Client.WaitIdle(5000), $"{what} in the {where} folder blocked the cloud work");
        rig.Pump();
        Assert.Equal("4:1004", Levels(v.Value));
        if (where == "cloud") Assert.Contains(rig.Logged, l => l.Contains("Pack_Snack", StringComparison.Ordinal) && l.Contains("not a plain file", StringComparison.Ordinal));
        rig.Dispose();
    }
}
