/*
 * Runs the desktop bridge and its command runner against real shell scripts, written into a
 * temporary folder that is handed to DesktopCommands as its search path. A test writes a script
 * under the name of the program to be looked up, makes the call, then checks the result or the
 * files the script left beside itself. xUnit builds a new instance for each test, so each has its
 * own folder, and Dispose deletes it.
 */
using System.Runtime.Versioning;
using Vantric.Platform;

namespace Vantric.Tests.Device;

// The bridge against real programs: small scripts on a private search path record what reached them.
[UnsupportedOSPlatform("windows")] // shell scripts with file modes
public sealed class DesktopCommandsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantric-commands-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Script(string name, string body)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Find passes over files without the execute bit, so a script written without this mode
        // would not be found.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private string Recorded(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Polls for a marker beside the file for at most 100 x 50 ms, about 5 seconds, since OpenUrl
    /// can return while the opener is still running. The script touches the marker after its output
    /// is written, so a marked file is complete. With no marker the read is tried anyway and throws
    /// if the file is missing.
    /// </summary>
    private static string WaitForFile(string path)
    {
        for (int i = 0; i < 100 && !File.Exists(path + ".done"); i++) Thread.Sleep(50);
        return File.ReadAllText(path);
    }

    [Fact]
    public void ShareWritesTheTextToTheClipboardProgramsInput()
    {
        Script("xclip", "printf '%s\\n' \"$@\" > \"$(dirname \"$0\")/args\"; cat > \"$(dirname \"$0\")/clipboard\"");
        var bridge = new DesktopBridge(null, commands: new DesktopCommands(_dir));

        var result = bridge.Share("Check out Vantric, a fun new word game I'm playing! ünïcode", "https://example.com/v?a=1&b=2", "s", "t");

        Assert.True(result.Done, result.Message);
        Assert.Equal("Check out Vantric, a fun new word game I'm playing! ünïcode https://example.com/v?a=1&b=2", File.ReadAllText(Recorded("clipboard")));
        Assert.Equal("-selection\nclipboard\n", File.ReadAllText(Recorded("args")));
    }

    [Fact]
    public void AnAddressWithShellCharactersReachesTheOpenerAsOneArgument()
    {
        // The argument count comes first, so an address split into several words would show a
        // number other than 1.
        Script("xdg-open", "printf '%s\\n' \"$#\" \"$@\" > \"$(dirname \"$0\")/args\"; touch \"$(dirname \"$0\")/args.done\"");
        var bridge = new DesktopBridge(null, commands: new DesktopCommands(_dir));
        const string ADDRESS = "https://example.com/?a=1&b=$(touch${IFS}pwned);c=`id`|x";

        Assert.True(DesktopBridge.TryAcceptAddress(ADDRESS, out var accepted));
        Assert.True(bridge.OpenUrl(ADDRESS).Done);

        Assert.Equal("1\n" + accepted + "\n", WaitForFile(Recorded("args")));
        // A shell that evaluated the address would run touch and leave this file in its working
        // folder, so both the script folder and the test's own current folder are checked.
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void AnOpenerThatFailsAtOnceIsReportedAsNotOpened()
    {
        Script("xdg-open", "exit 3");
        var bridge = new DesktopBridge(null, commands: new DesktopCommands(_dir));
        Assert.Equal(PlatformResult.Failure(DesktopBridge.OPEN_FAILED_MESSAGE), bridge.OpenUrl("https://example.com"));
    }

    [Fact]
    public void ProgramsAreFoundOnlyWhenExecutableAndInAbsoluteFolders()
    {
        Script("xsel", "exit 0");
        // Written without the execute bit, so the name matches but Find must still give null.
        File.WriteAllText(Path.Combine(_dir, "xclip"), "not a program");
        var commands = new DesktopCommands("relative/folder" + Path.PathSeparator + _dir);

        Assert.Equal(Path.Combine(_dir, "xsel"), commands.Find("xsel"));
        Assert.Null(commands.Find("xclip"));
        Assert.Null(new DesktopCommands("").Find("sh"));
    }

    [Fact]
    public void AFailingOrHangingProgramGivesNoSuccess()
    {
        // Reads its input to the end before exiting, so the caller can write all the text and the
        // exit code is the one thing that goes wrong.
        Script("fails", "cat > /dev/null; exit 3");
        Script("hangs", "sleep 30");
        var commands = new DesktopCommands(_dir);

        Assert.Equal(3, commands.Run(commands.Find("fails")!, [], "text", TimeSpan.FromSeconds(5)));
        // Running out of time gives null instead of an exit code: the script sleeps 30 seconds
        // against a limit of 200 ms.
        Assert.Null(commands.Run(commands.Find("hangs")!, [], "text", TimeSpan.FromMilliseconds(200)));
    }
}
