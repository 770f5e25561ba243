/*
 * Tests the file side of cloud storage: CloudFile encodes an entry and judges keys, CloudFolder
 * reads, writes and lists the files, and DesktopFolderChooser asks the player for a folder. Each
 * case works in its own temporary directory, often placing files there by hand to imitate sync
 * tools or damage. The chooser tests pass in a lookup from program name to path, so shell scripts
 * can take the place of a real dialog.
 */
using System.Diagnostics;
using System.Text;
using Vantric.Platform.Cloud;
using Vantric.Tests.Engine;

namespace Vantric.Tests.Cloud;

/// <summary>The files of the cloud folder: written whole, read strictly, and every stranger ignored.</summary>
public sealed class CloudFolderTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Builds a new CloudFolder on each access, so a read can't lean on anything remembered by the
    /// instance that wrote.
    /// </summary>
    private CloudFolder Folder => new(_dir.Path);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The text 15321 inside the value is needed by the changed-value case below, which replaces
    /// it. Tests that need another value copy the entry using with.
    /// </summary>
    private static readonly CloudEntry Entry = new("1;Snack;1;3;0:15321,1:-1", 639_000_000_000_000_000);

    [Fact]
    public void A_written_file_reads_back_its_value_and_time_and_leaves_no_temporary_file()
    {
        Folder.Write("Pack_Snack", Entry);
        var read = Folder.Read("Pack_Snack");
        Assert.Equal(CloudReadStatus.Ok, read.Status);
        Assert.Equal(Entry, read.Entry);
        Assert.Equal(["Pack_Snack"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
        Assert.Equal(CloudReadStatus.Missing, Folder.Read("Pack_Bent").Status);
    }

    /// <summary>
    /// Each action receives the path where the value's file belongs and puts something else there.
    /// The changed value keeps the layout intact, so only a check of the content can reveal it. The
    /// large file is made by setting its length, without writing data. Opening a pipe for reading
    /// normally waits for a writer, so the kind of file has to be judged before it is read.
    /// </summary>
    public static TheoryData<string, Action<string>> HostileFiles() => new()
    {
        { "zero bytes", p => File.WriteAllBytes(p, []) },
        { "half synced", p => File.WriteAllBytes(p, CloudFile.Encode(Entry)[..40]) },
        { "cut after the value", p => File.WriteAllBytes(p, CloudFile.Encode(Entry)[..^20]) },
        { "binary", p => File.WriteAllBytes(p, Enumerable.Range(0, 3000).Select(i => (byte)(i * 37 % 256)).ToArray()) },
        { "a changed value", p => File.WriteAllText(p, Encoding.UTF8.GetString(CloudFile.Encode(Entry)).Replace("15321", "15")) },
        { "plain record text", p => File.WriteAllText(p, "1;Snack;1;3;0:15") },
        { "500 MB", p => { using var f = File.Create(p); f.SetLength(500L * 1024 * 1024); } },
        { "a directory", p => Directory.CreateDirectory(Path.Combine(p, "inside")) },
        { "a pipe", p => Process.Start("mkfifo", [p])!.WaitForExit() },
    };

    /// <summary>
    /// Damage is returned as a status with a problem text, not thrown. The time limit catches an
    /// implementation that works through the large file before rejecting it.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Anything_but_a_whole_file_of_ours_is_damaged_and_read_without_blocking_or_loading_it(string what, Action<string> make)
    {
        make(Path.Combine(_dir.Path, "Pack_Snack"));
        var started = Stopwatch.StartNew();
        var read = Folder.Read("Pack_Snack");
        Assert.True(read.Status == CloudReadStatus.Damaged, what);
        Assert.False(string.IsNullOrEmpty(read.Problem));
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), what + " took too long: it was read, not judged");
    }

    /// <summary>
    /// A sync tool may put its marker after the key or in the middle of it, as in the second copy,
    /// where taking out the marker gives the key ending in .10. A stranger starts with a known
    /// prefix but is neither a key nor a copy, so the backup counts and notes.txt doesn't. Keys()
    /// goes by the form of the name alone, which is why notes.txt appears there.
    /// </summary>
    [Fact]
    public void Conflict_copies_are_found_as_copies_of_their_key_and_never_read_as_values()
    {
        Folder.Write("Pack_Snack", Entry);
        File.WriteAllBytes(Path.Combine(_dir.Path, "Pack_Snack (conflicted copy 2026-12-24).txt"), CloudFile.Encode(Entry with { Value = "1;Snack;1;3;0:1" }));
        File.WriteAllBytes(Path.Combine(_dir.Path, "Achievement_vantric.levels.sync-conflict-20270104-101010-ABCDEFG.10"), CloudFile.Encode(Entry with { Value = "3;10" }));
        File.WriteAllText(Path.Combine(_dir.Path, "Pack_Snack backup"), "mine");
        File.WriteAllText(Path.Combine(_dir.Path, "notes.txt"), "mine");
        var keys = new HashSet<string> { "Pack_Snack", "Achievement_vantric.levels.10" };

        Assert.Equal([("Achievement_vantric.levels.sync-conflict-20270104-101010-ABCDEFG.10", "Achievement_vantric.levels.10"), ("Pack_Snack (conflicted copy 2026-12-24).txt", "Pack_Snack")],
            Folder.ConflictCopies(keys.Contains).OrderBy(c => c.Name, StringComparer.Ordinal));
        Assert.Equal(["Pack_Snack backup"], Folder.Strangers(["Pack_", "DailyPack"]));
        Assert.Equal(Entry, Folder.Read("Pack_Snack").Entry);
        Assert.Equal(["Pack_Snack", "notes.txt"], Folder.Keys().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A key is used as a file name, so separators, a leading dot, spaces and the empty name are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("Pack_Snack", true)]
    [InlineData("Achievement_vantric.levels.10", true)]
    [InlineData("../Pack_Snack", false)]
    [InlineData(".hidden", false)]
    [InlineData("Pack Snack", false)]
    [InlineData("", false)]
    public void Only_plain_names_can_be_keys(string key, bool valid) => Assert.Equal(valid, CloudFile.IsValidKey(key));

    /// <summary>
    /// The break would put "written 9" on a line of its own, where it could pass for part of the
    /// file's structure.
    /// </summary>
    [Fact]
    public void A_value_with_a_line_break_cannot_be_written()
    {
        Assert.Throws<ArgumentException>(() => CloudFile.Encode(new CloudEntry("a\nwritten 9", 1)));
    }

    /// <summary>
    /// The lookup returns a path for one program at a time, which decides the chooser under test.
    /// Arguments go in as a list without a shell, so the title needs no quoting. With neither
    /// program, StartInfo is null and Choose answers Unavailable.
    /// </summary>
    [Fact]
    public void The_chooser_is_started_directly_with_fixed_arguments()
    {
        var zenity = new DesktopFolderChooser(name => name == "zenity" ? "/usr/bin/zenity" : null).StartInfo("Choose")!;
        Assert.Equal("/usr/bin/zenity", zenity.FileName);
        Assert.False(zenity.UseShellExecute);
        Assert.Equal(["--file-selection", "--directory", "--title", "Choose"], zenity.ArgumentList);

        var kdialog = new DesktopFolderChooser(name => name == "kdialog" ? "/usr/bin/kdialog" : null).StartInfo("Choose")!;
        Assert.Equal("--getexistingdirectory", kdialog.ArgumentList[0]);
        Assert.Null(new DesktopFolderChooser(_ => null).StartInfo("Choose"));
        Assert.Equal(FolderChoice.Unavailable, new DesktopFolderChooser(_ => null).Choose("Choose").Choice);
    }

    /// <summary>
    /// A newly written script has no execute permission and couldn't be started. The check is
    /// needed because SetUnixFileMode isn't supported on Windows.
    /// </summary>
    private static void MakeExecutable(string program)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Success without output counts as cancelled, just like exit code 1. The title is full of
    /// shell characters and has to come back unchanged, which shows that no shell interpreted it.
    /// </summary>
    [Theory]
    [InlineData("echo \"$4\"; exit 0", FolderChoice.Chosen)]
    [InlineData("exit 1", FolderChoice.Cancelled)]
    [InlineData("exit 0", FolderChoice.Cancelled)]
    public void The_chooser_program_is_run_and_its_answer_read(string script, FolderChoice expected)
    {
        // A stand-in zenity that answers with the title it was given (its fourth argument) as the folder.
        string program = Path.Combine(_dir.Path, "zenity");
        File.WriteAllText(program, "#!/bin/sh\n" + script + "\n");
        MakeExecutable(program);
        var (choice, path) = new DesktopFolderChooser(name => name == "zenity" ? program : null).Choose("/srv/my cloud; rm -rf ~");
        Assert.Equal(expected, choice);
        if (expected == FolderChoice.Chosen) Assert.Equal("/srv/my cloud; rm -rf ~", path);
    }

    /// <summary>
    /// The first script fails whenever it sees --attach, so its answer can only come from a second
    /// run without that option. The second script prints only when given window 77. Zenity takes
    /// the window as one joined argument, kdialog as two separate ones.
    /// </summary>
    [Theory]
    [InlineData("case \"$*\" in *--attach*) exit 255;; esac; echo /srv/cloud", "/srv/cloud")]   // an older zenity without --attach
    [InlineData("case \"$*\" in *--attach=77*) echo /srv/attached;; esac", "/srv/attached")]
    public void The_chooser_is_attached_to_the_game_window_and_asked_again_without_where_it_refuses(string script, string answer)
    {
        string program = Path.Combine(_dir.Path, "zenity");
        File.WriteAllText(program, "#!/bin/sh\n" + script + "\n");
        MakeExecutable(program);
        var chooser = new DesktopFolderChooser(name => name == "zenity" ? program : null, parentWindow: () => 77);
        Assert.Equal((FolderChoice.Chosen, answer), chooser.Choose("Choose"));
        var kdialog = new DesktopFolderChooser(name => name == "kdialog" ? "/usr/bin/kdialog" : null, parentWindow: () => 77).StartInfo("Choose")!;
        Assert.Equal(["--attach", "77"], kdialog.ArgumentList.Take(2));
    }

    /// <summary>
    /// AnswerProblem returns a text describing the problem, or null when the folder can be used.
    /// </summary>
    [Theory]
    [InlineData("relative/folder")]
    [InlineData("")]
    [InlineData("/no/such/folder/anywhere")]
    [InlineData("/tmp/two\nlines")]
    public void A_chooser_answer_that_is_no_writable_folder_is_refused(string answer) =>
        Assert.NotNull(DesktopFolderChooser.AnswerProblem(answer));

    /// <summary>
    /// The directory must still be empty afterwards, so anything the check creates to try writing
    /// has to be removed again.
    /// </summary>
    [Fact]
    public void A_writable_folder_is_accepted_and_the_check_leaves_nothing_behind()
    {
        Assert.Null(DesktopFolderChooser.AnswerProblem(_dir.Path));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }
}
