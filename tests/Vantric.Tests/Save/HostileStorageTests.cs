/*
 * Puts damaged files, blocked folders and full disks under SaveFile, SettingsStore, CrashReporter
 * and a whole GameHost, then checks what is loaded, what is set aside and what the player is told.
 * Damage that is to be read at a start is laid down first, because a SettingsStore or a GameHost
 * reads its folder while it is constructed. Loads that could block on a FIFO go through
 * Bounded.Run, and tests that need HostileDisk skip with its reason when it returns null. Using
 * declarations are disposed in reverse order, so a mount is undone before the TempDir that holds
 * it.
 */
using System.Diagnostics;
using System.Runtime.Serialization;
using Vantric.Content;
using Vantric.Engine.Storage;
using Vantric.Platform;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Vantric.Tests.Shell;
using Xunit.Abstractions;

namespace Vantric.Tests.Save;

/// <summary>
/// Bad data and a hostile machine at start-up and during play: corrupt and special files, a data
/// folder that cannot be written, a full disk, numbers at the top of their range. The game never
/// crashes at start, and never loses progress without telling the player.
/// </summary>
public class HostileStorageTests(ITestOutputHelper output)
{
    /// <summary>27 bytes: a header, then a string record whose length is negative.</summary>
    public static readonly byte[] NEGATIVE_STRING_LENGTH = Convert.FromHexString("0001000000ffffffff01000000000000000c02000000ffffffff0f");

    /// <summary>
    /// Turns a load that blocks for ever into a failed test; without it one FIFO would stall the
    /// whole run.
    /// </summary>
    private static readonly TimeSpan HANG_LIMIT = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The two Snack levels are the CompletedCount of 2 that the read-only test expects, so the two
    /// change together.
    /// </summary>
    private static byte[] GoodSave(int hints) => SaveTesting.Bytes(hints, SaveTesting.Snack(0, 1));

    [Fact]
    public void A_corrupt_save_with_a_negative_string_length_is_refused_and_set_aside()
    {
        // The reader itself throws; LoadFromFile below has to absorb the same exception.
        Assert.Throws<SerializationException>(() => SaveFileFormat.Read(NEGATIVE_STRING_LENGTH));

        using var rig = new SaveRig(defaultHints: 3);
        rig.Folder.Create(SaveFile.FILE_NAME, NEGATIVE_STRING_LENGTH);
        rig.File.LoadFromFile();

        // 3 is the rig's default, so nothing from the corrupt bytes reached the balance. The exact
        // list also shows that no file is left under the save's own name.
        Assert.Equal(3, rig.Hints);
        Assert.Equal([SaveFile.CORRUPTED_FILE_NAME + "0"], rig.FileNames());
    }

    [Fact]
    public void A_fifo_in_place_of_the_saved_game_is_set_aside_without_waiting_for_a_writer()
    {
        using var rig = new SaveRig(defaultHints: 3);
        MakeFifo(rig.Folder.GetPath(SaveFile.FILE_NAME));
        // 6 differs from the default 3, which shows that the balance came from the temporary file
        // and not from a fresh game.
        rig.Folder.Create(SaveFile.TEMP_FILE_NAME, GoodSave(6));

        Bounded.Run(rig.File.LoadFromFile, HANG_LIMIT, "Loading blocked on the FIFO.");

        Assert.Equal(6, rig.Hints);
        // The temporary name is gone and the save's name is back: the good temporary file took the
        // place of the FIFO, which moved to the first corrupted name.
        Assert.Equal([SaveFile.FILE_NAME, SaveFile.CORRUPTED_FILE_NAME + "0"], rig.FileNames());
    }

    [Fact]
    public void A_fifo_in_place_of_the_settings_is_not_read()
    {
        using var dir = new TempDir();
        MakeFifo(dir.File(SettingsStore.DEFAULT_FILE_NAME));
        // The constructor does the reading, so it is the constructor that runs under the time
        // limit.
        var open = Bounded.Run(() => new SettingsStore(new DataFolder(dir.Path)), HANG_LIMIT, "Reading the settings blocked on the FIFO.");
        Assert.Equal(0, open.Count);
    }

    [Fact]
    public void A_huge_sparse_settings_file_is_refused_by_its_size_without_being_read()
    {
        using var dir = new TempDir();
        const long GIGABYTE = 1L << 30;
        using (var file = new FileStream(dir.File(SettingsStore.DEFAULT_FILE_NAME), FileMode.CreateNew))
        {
            // The file starts like real settings and is zeros from there up to 1,073,741,824
            // bytes. The stream must be closed before the store opens the file, hence the block.
            file.Write("{\"SoundSetting\": 0"u8);
            file.SetLength(GIGABYTE); // sparse: costs no disk
        }

        // This counter covers the current thread alone, so parallel tests do not disturb it. The
        // store must therefore be constructed on this thread; moved to another one, its
        // allocations would be missed and the check would prove nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = new SettingsStore(new DataFolder(dir.Path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"opening the store allocated {allocated} bytes");
        Assert.True(allocated < SettingsStore.MAX_FILE_BYTES, $"The store allocated {allocated} bytes: the file was read.");
        Assert.Equal(0, store.Count);
        Assert.Equal(SettingsStore.DEFAULT_FILE_NAME + ".corrupt.0", store.SetAsideFileName);
        // The full length shows that the file was set aside whole, neither cut nor replaced.
        Assert.Equal(GIGABYTE, new FileInfo(dir.File(store.SetAsideFileName!)).Length);
    }

    /// <summary>
    /// Runs the mkfifo command and checks its exit code. Without that check a failed command would
    /// leave no file at all, and the settings test would pass on an empty folder.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_read_only_folder_an_unreadable_save_is_passed_over_and_play_goes_on(bool goodTemporaryFile)
    {
        // Both files have to be written before the folder becomes read-only. The corrupt save can
        // then be neither renamed nor replaced, so the load has to work around it where it lies.
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(SaveFile.FILE_NAME), NEGATIVE_STRING_LENGTH);
        if (goodTemporaryFile) File.WriteAllBytes(dir.File(SaveFile.TEMP_FILE_NAME), GoodSave(6));
        using var readOnly = HostileDisk.ReadOnly(dir.Path, out var why);
        Skip.If(readOnly == null, "No read-only folder: " + why);

        using var rig = new SaveRig(dir, defaultHints: 3);
        var failures = new List<Exception>();
        // Subscribed before the load, because the load itself must report a failure here: the list
        // is checked before Save is called.
        rig.File.WriteFailed += failures.Add;
        using var log = new LogCapture();

        rig.File.LoadFromFile();

        // With the temporary file the game has its 6 hints and 2 completed levels; without it, the
        // default 3 hints and none.
        Assert.Equal(goodTemporaryFile ? 6 : 3, rig.Hints);
        Assert.Equal(goodTemporaryFile ? 2 : 0, rig.Pack("Snack").CompletedCount);
        Assert.Equal(1, log.Count("could not be kept aside"));
        Assert.NotEmpty(failures);
        Assert.False(rig.File.Save(CLOUD_SAVE_MODE.NONE));
    }

    [SkippableFact]
    public void On_a_full_disk_logging_saving_and_settings_fail_quietly_and_recover_when_space_returns()
    {
        using var dir = new TempDir();
        using var disk = HostileDisk.SmallDisk(dir.Path, 256, out var why);
        Skip.If(disk == null, "No full disk: " + why);
        // The data folder and the filler lie side by side on the same mount, so filling one
        // starves the other. The first log line is written while there is still room.
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        using var reporter = new CrashReporter(data);
        reporter.Write("before the disk filled up");
        var filler = HostileDisk.Fill(dir.Path);

        // A full disk can still leave room in the last block of the log, where a short line would
        // fit. Fifty lines of over 200 characters make more than 10,000 bytes, which outgrow a
        // block of 4096.
        for (int i = 0; i < 50; i++) reporter.Write(new string('x', 200) + i);
        Assert.True(reporter.DroppedLines > 0);

        using var rig = new SaveRig(data, defaultHints: 3);
        var failures = new List<Exception>();
        rig.File.WriteFailed += failures.Add;
        // 4 differs from the default 3, so the restart at the end can tell a saved balance from a
        // fresh one.
        rig.Hints = 4;
        Assert.False(rig.File.Save(CLOUD_SAVE_MODE.NONE));
        Assert.Single(failures);
        var settings = new SettingsStore(rig.Folder);
        settings.SetInt("a", 1);
        Assert.False(settings.Flush());

        // The same reporter, save file and settings store are used again from here on, so their
        // success shows that a failed write does not leave them stuck.
        File.Delete(filler);
        reporter.Write("after");
        Assert.Contains("after", File.ReadAllText(reporter.LogPath));
        Assert.True(rig.File.Save(CLOUD_SAVE_MODE.NONE));
        Assert.True(settings.Flush());
        using var again = rig.Restart();
        again.File.LoadFromFile();
        Assert.Equal(4, again.Hints);
    }

    [Fact]
    public void The_folder_is_flushed_after_each_rename_of_the_save_and_the_settings()
    {
        using var rig = new SaveRig();
        rig.Hints = 2;
        long before = UnixFiles.FolderFlushes;
        Assert.True(rig.File.Save(CLOUD_SAVE_MODE.NONE));
        // Ends the interval of the save and starts that of the settings, so that neither flush can
        // be credited to the other.
        long afterSave = UnixFiles.FolderFlushes;
        var settings = new SettingsStore(rig.Folder);
        settings.SetInt("a", 1);
        Assert.True(settings.Flush());

        // Other tests flush folders too, in parallel: each step adds at least its own one.
        Assert.True(afterSave > before, "The save's rename was not followed by a folder flush.");
        Assert.True(UnixFiles.FolderFlushes > afterSave, "The settings' rename was not followed by a folder flush.");
    }

    /// <summary>
    /// The start moves the claimable hints into the balance: 2147483642 + 2147483647 would wrap to
    /// a negative int, so the sum stops at 2147483647 and the claimable count drops to 0. The
    /// session and reset counts start at the same limit, where one more would wrap to -2147483648.
    /// </summary>
    [Fact]
    public void Numbers_at_the_top_of_their_range_saturate_instead_of_crashing_the_start()
    {
        using var dir = new TempDir();
        dir.Write(SettingsStore.DEFAULT_FILE_NAME,
            $"{{\"ClaimableHints\":{int.MaxValue},\"SessionCountKey\":{int.MaxValue},\"ReviewsRequestedKey\":{int.MaxValue},\"ResetCount\":{int.MaxValue}}}");
        File.WriteAllBytes(dir.File(SaveFile.FILE_NAME), SaveTesting.Bytes(int.MaxValue - 5));

        using var host = new GameHost(dataDirectory: dir.Path);

        Assert.Equal(int.MaxValue, host.Game.HintManager.Hints);
        Assert.Equal(0, host.Game.HintManager.ClaimableHints);
        Assert.Equal(int.MaxValue, host.Game.SessionCount);
        // The claimable count is 0 again by now, so the first call fills it to the limit and the
        // second tries to pass it.
        host.Game.HintManager.AddClaimableHints(int.MaxValue);
        host.Game.HintManager.AddClaimableHints(5);
        Assert.Equal(int.MaxValue, host.Game.HintManager.ClaimableHints);
        host.Game.HintManager.AddHints(1);
        Assert.Equal(int.MaxValue, host.Game.HintManager.Hints);
        host.Game.ResetProgress();
        Assert.Equal(int.MaxValue, host.Game.ResetCount);
    }

    /// <summary>
    /// The first and last need HostileDisk and can be skipped; the middle two are made with plain
    /// file calls and run everywhere.
    /// </summary>
    public enum Blocked { ReadOnlyFolder, DataFolderIsAFile, SaveIsAFolder, FullDisk }

    [SkippableTheory]
    [InlineData(Blocked.ReadOnlyFolder)]
    [InlineData(Blocked.DataFolderIsAFile)]
    [InlineData(Blocked.SaveIsAFolder)]
    [InlineData(Blocked.FullDisk)]
    public void When_nothing_can_be_written_the_player_is_told_once_and_each_later_save_tries_again(Blocked blocked)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        IDisposable? undo = null;
        string? filler = null;
        switch (blocked)
        {
            case Blocked.ReadOnlyFolder:
                Directory.CreateDirectory(data);
                undo = HostileDisk.ReadOnly(data, out var why);
                Skip.If(undo == null, "No read-only folder: " + why);
                break;
            case Blocked.DataFolderIsAFile:
                File.WriteAllText(data, "a file where the data folder should be");
                break;
            case Blocked.SaveIsAFolder:
                Directory.CreateDirectory(Path.Combine(data, SaveFile.FILE_NAME));
                break;
            case Blocked.FullDisk:
                Directory.CreateDirectory(data);
                undo = HostileDisk.SmallDisk(data, 256, out var noDisk);
                Skip.If(undo == null, "No full disk: " + noDisk);
                filler = HostileDisk.Fill(data);
                break;
        }
        // Null in the cases without a mount or changed permissions, which using accepts. Declared
        // before the host, it is disposed after it, so the folder is released only once the game
        // has stopped using it.
        using var _ = undo;
        using var log = new LogCapture();
        using var host = new GameHost(dataDirectory: data);
        var game = host.Game;
        game.Save(CLOUD_SAVE_MODE.NONE);
        // The notification is looked for only after the game has been stepped, not straight after
        // the failed save.
        host.Host.Step(2);

        var popups = game.PopupManager!;
        var note = Assert.Single(popups.OpenPopups);
        var content = Assert.IsType<PopupContentNotification>(note.Content);
        Assert.Equal(Game.CANNOT_SAVE_TITLE, content.Title!.Text);
        Assert.Contains(Path.GetFullPath(data), content.Body!.Text);
        output.WriteLine($"{blocked}: {content.Body.Text.ReplaceLineEndings(" ")}");
        Assert.Equal(1, log.Count("Progress cannot be saved"));
        // Closed by force so that a second notification, if one came, would show in the
        // IsPopupOpen check below.
        popups.DismissPopup(new PopupCompleteData(0), forceDismiss: true);

        // The start and the first save have already logged failures, so only the growth counts:
        // two more saves must add exactly two lines.
        int tries = log.Count("could not be written");
        game.Save(CLOUD_SAVE_MODE.NONE);
        game.Save(CLOUD_SAVE_MODE.NONE);
        host.Host.StepSeconds(1);
        Assert.False(popups.IsPopupOpen);
        Assert.Equal(1, log.Count("Progress cannot be saved"));
        Assert.Equal(tries + 2, log.Count("could not be written"));

        // Space comes back: the next save succeeds without a restart.
        if (blocked == Blocked.SaveIsAFolder)
        {
            // This Delete removes only an empty folder, so it also shows that the game put nothing
            // inside.
            Directory.Delete(Path.Combine(data, SaveFile.FILE_NAME));
            game.Save(CLOUD_SAVE_MODE.NONE);
            Assert.True(File.Exists(Path.Combine(data, SaveFile.FILE_NAME)));
        }
        // Only the full disk sets filler. The read-only folder and the file in the folder's place
        // are not cured here, so those cases end without a successful save.
        if (filler != null)
        {
            File.Delete(filler);
            game.Save(CLOUD_SAVE_MODE.NONE);
            Assert.True(File.Exists(Path.Combine(data, SaveFile.FILE_NAME)));
        }
        // The using declaration disposes the host again at the end of the method, so Dispose has
        // to bear a second call.
        host.Dispose();
    }
}
