/*
 * Checks the rule of one game per data folder at four levels: the bare DataFolderLock, a second
 * SingleInstance.Claim beside a first, raw bytes sent to the first game's socket, and the real
 * program started on a folder that is already locked. A first claim has to call Listen before
 * anyone contacts it, since its callback decides the answer. The tests lean on Linux tools and on
 * Unix sockets, and the case of another user is skipped where it cannot be set up.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Vantric.Engine.Storage;
using Vantric.Platform;
using Vantric.Tests.Engine;
using Vantric.Tests.Window;
using Xunit.Abstractions;

namespace Vantric.Tests.Save;

/// <summary>
/// One running game per data folder: the folder's lock, what a second start does, which
/// commands need the lock, and what the running game answers on its socket.
/// </summary>
public class OneGamePerFolderTests(ITestOutputHelper output)
{
    /// <summary>
    /// Bounds the wait for the flock process to get the lock; past it the loop ends and the
    /// assertion after it fails.
    /// </summary>
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(20);

    [Fact]
    public void The_lock_is_held_once_and_the_kernel_lets_it_go_when_its_holder_dies()
    {
        using var dir = new TempDir();
        var folder = new DataFolder(dir.Path);
        // The block releases the first lock before flock starts, which would otherwise wait for
        // it. Inside, a second try from the same process is refused too, and it reports the
        // identity of the holder.
        using (var first = DataFolderLock.TryTake(folder, out var taken, out _, out _))
        {
            Assert.Equal(DataFolderLock.Outcome.Taken, taken);
            Assert.Null(DataFolderLock.TryTake(folder, out var second, out _, out var identity));
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, second);
            Assert.Equal(first!.Identity, identity);
        }

        // Another process takes it (flock(1) uses the same kernel lock), then dies without letting go.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-o", folder.GetPath(DataFolderLock.FILE_NAME), "sleep", "300"]))!;
        // The new process needs a moment to take the lock, so its arrival is polled for. With -o
        // the sleep command does not inherit the lock, which leaves flock itself as the holder.
        var until = DateTime.UtcNow + LIMIT;
        DataFolderLock.Outcome outcome;
        while (true)
        {
            // A probe that comes too early takes the lock itself. Disposing it on each pass gives
            // the lock back, or flock could never get it.
            using var probe = DataFolderLock.TryTake(folder, out outcome, out _, out _);
            if (outcome == DataFolderLock.Outcome.HeldElsewhere || DateTime.UtcNow > until) break;
        }
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, outcome);
        // Ends sleep along with flock, then waits, so that the last try runs after the holder is
        // really gone.
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        using var after = DataFolderLock.TryTake(folder, out outcome, out _, out _);
        Assert.Equal(DataFolderLock.Outcome.Taken, outcome);
    }

    /// <summary>
    /// The callback's answer decides the outcome: true gives status 0 and a message on standard
    /// output, false gives status 1 and a message on standard error. Either message names the
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "its window was brought to the front")]
    [InlineData(false, 1, "could not be brought to the front")]
    public void A_second_claim_asks_the_first_game_to_raise_its_window_and_ends(bool raised, int expectedCode, string expectedText)
    {
        using var dir = new TempDir();
        int asked = 0;
        using var first = SingleInstance.Claim(dir.Path, TextWriter.Null, TextWriter.Null, out var none);
        Assert.NotNull(first);
        Assert.Null(none);
        // Has to come before the second claim, which asks this listener and waits for its answer.
        // The counter is raised with Interlocked because the callback can run on another thread.
        first!.Listen(() => { Interlocked.Increment(ref asked); return Task.FromResult(raised); });

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Null(SingleInstance.Claim(dir.Path, stdout, stderr, out var code));

        output.WriteLine(stdout + "" + stderr);
        Assert.Equal(expectedCode, code);
        Assert.Contains(expectedText, (raised ? stdout : stderr).ToString());
        Assert.Contains(dir.Path, (raised ? stdout : stderr).ToString());
        Assert.True(asked > 0);
    }

    /// <summary>
    /// Each row holds a label for the log, whether to send as another user, and the text to send.
    /// The first two have the right user and a wrong message, the last the right message and a
    /// wrong user.
    /// </summary>
    public static IEnumerable<object[]> Callers() =>
    [
        ["this user, another message", false, "vantric: open level 5\n\0\0\0\0\0\0\0\0\0\0\0"],
        ["this user, the message cut short", false, SingleInstance.RAISE_MESSAGE[..10]],
        ["another user, the message", true, SingleInstance.RAISE_MESSAGE],
    ];

    [SkippableTheory]
    [MemberData(nameof(Callers))]
    public void The_running_game_acts_only_on_its_one_message_from_its_own_user(string caller, bool otherUser, string message)
    {
        // Only root may start a process under another user id, and the script that connects needs
        // python3.
        Skip.If(otherUser && !(Environment.IsPrivilegedProcess && File.Exists("/usr/bin/setpriv") && File.Exists("/usr/bin/python3")),
            "another user needs root, setpriv and python3");
        using var dir = new TempDir();
        int asked = 0;
        using var first = SingleInstance.Claim(dir.Path, TextWriter.Null, TextWriter.Null, out _)!;
        first.Listen(() => { Interlocked.Increment(ref asked); return Task.FromResult(true); });
        // The first claim holds the folder, so this try fails and hands over the holder's
        // identity, from which the socket's name is made.
        var name = SingleInstance.EndpointName(DataFolderLock.TryTake(first.Folder, out _, out _, out var identity) == null ? identity : null)!;

        string reply;
        if (otherUser)
        {
            // Connected, then shut out: the game closes the connection (before or after the message is sent).
            var script = "import socket,sys\ns=socket.socket(socket.AF_UNIX)\ns.connect('\\0' + sys.argv[1])\ntry:\n s.sendall(sys.argv[2].encode())\n s.settimeout(8)\n print(repr(s.recv(64)))\nexcept (BrokenPipeError, ConnectionResetError):\n print('closed')";
            // The name starts with a zero character, which a command line argument cannot carry.
            // It is cut off here and put back by the script.
            using var p = Process.Start(new ProcessStartInfo("/usr/bin/setpriv", ["--reuid", "65534", "--regid", "65534", "--clear-groups", "--", "/usr/bin/python3", "-c", script, name[1..], message])
                { RedirectStandardOutput = true, RedirectStandardError = true })!;
            reply = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            output.WriteLine(reply);
            // An empty read prints b'' and a broken connection prints closed. A timeout is not
            // caught by the script, so its error text lands in reply and fails the test.
            Assert.True(reply.Trim() is "b''" or "closed", reply);
        }
        else
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(name));
            socket.Send(Encoding.ASCII.GetBytes(message));
            // Closing the sending side tells the game that no more will come, so it meets a
            // message that ends early and not merely a slow one.
            if (message.Length < SingleInstance.RAISE_MESSAGE.Length) socket.Shutdown(SocketShutdown.Send);
            socket.ReceiveTimeout = 8000;
            var buffer = new byte[64];
            int n;
            // A timeout or a reset counts as an empty reply, the same as a closed connection.
            try { n = socket.Receive(buffer); } catch (SocketException) { n = 0; }
            reply = Encoding.ASCII.GetString(buffer, 0, n);
        }

        output.WriteLine($"{caller}: reply {reply.Trim()}");
        // The reply alone would not do: the callback must not have run either.
        Assert.Equal(0, asked);
        Assert.DoesNotContain("raised", reply);
    }

    public static IEnumerable<object[]> Commands() =>
    [
        // Print-and-exit options need no lock: they run while the game has the folder.
        [new[] { "--help" }, 0, "Usage: vantric"],
        [new[] { "--list-packs" }, 0, "Intro"],
        // A start that would play ends before it opens a window (without a display, it would otherwise say so, with status 1).
        [new[] { "--frames", "5" }, 1, "already running"],
        [new[] { "--play", "Intro:0" }, 1, "already running"],
        // An unwritable screenshot is refused before the window, locked folder or not.
        [new[] { "--screenshot", "/proc/x.png", "--after-frames", "5" }, 2, "/proc/x.png"],
    ];

    /// <summary>
    /// The test process holds the lock while the program runs as a separate process on the same
    /// folder, so the program meets it as it would another running game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Only_the_commands_that_play_need_the_folder_to_themselves(string[] args, int expectedCode, string expectedText)
    {
        using var dir = new TempDir();
        using var held = DataFolderLock.TryTake(new DataFolder(dir.Path), out var outcome, out _, out _);
        Assert.Equal(DataFolderLock.Outcome.Taken, outcome);

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowRunner.ProgramDll);
        foreach (var a in args.Concat(["--data-dir", dir.Path])) psi.ArgumentList.Add(a);
        // Without a display a start that wrongly went on could not open a window. It would end
        // with status 1 as well, so the expected text is what tells the two apart.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are drained at once; read one after the other, a full error pipe could
        // block the program while the test waits for its output.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd() + Bounded.Result(err, TimeSpan.FromSeconds(60), "The program's error output did not end.");
        // ExitCode can be read only after the process has ended, so a timeout has to fail here
        // first.
        Assert.True(p.WaitForExit(60_000));

        output.WriteLine(text);
        Assert.Equal(expectedCode, p.ExitCode);
        Assert.Contains(expectedText, text);
        Assert.False(File.Exists("/proc/x.png"));
    }
}
