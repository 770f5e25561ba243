using System.Net.Sockets;
using System.Text;
using Vantric.Engine.Storage;

namespace Vantric.Platform;

using Vantric.Engine;

/// <summary>
/// One running game per data folder. The first start takes the folder's lock
/// (<see cref="DataFolderLock"/>) and listens on a local socket; a second start on the same folder
/// finds the lock taken, asks the running game through that socket to bring its window to the
/// front, and ends, so two games never save over each other's progress. Another data folder
/// has another lock: games on different folders run side by side.
/// <para>The socket is in the kernel's abstract namespace, named after the lock file's identity
/// (device and inode, so every path that reaches the folder meets the same game): nothing is
/// left on disk when a game dies. Both ends check that the other is the same user, and the
/// running game acts on exactly one fixed message, nothing else.</para>
/// </summary>
public sealed class SingleInstance : IDisposable
{
    /// <summary>The one request a running game accepts.</summary>
    public const string RAISE_MESSAGE = "vantric: raise the window\n";
    /// <summary>Its answer once the window was brought to the front.</summary>
    public const string RAISED_REPLY = "raised\n";

    private const int SOL_SOCKET = 1, SO_PEERCRED = 17;
    private static readonly TimeSpan ANSWER_TIME = TimeSpan.FromSeconds(4);

    private readonly DataFolderLock _lock;
    private Socket? _listener;
    private volatile bool _disposed;

    private SingleInstance(DataFolderLock held) => _lock = held;

    /// <summary>The data folder held.</summary>
    public DataFolder Folder => _lock.Folder;

    /// <summary>
    /// Claims the data folder <paramref name="dataDirectory"/> for this process. Returns the claim
    /// (kept for the whole run) with <paramref name="exitCode"/> null; or, when another game has
    /// the folder, asks it to come to the front, says so, and returns null with the status to end
    /// with: 0 when the running game's window came to the front, 1 when it could not be reached.
    /// A folder that cannot be locked at all (read-only, say) is run without a claim.
    /// </summary>
    public static SingleInstance? Claim(string dataDirectory, TextWriter stdout, TextWriter stderr, out int? exitCode)
    {
        exitCode = null;
        var folder = new DataFolder(dataDirectory);
        var held = DataFolderLock.TryTake(folder, out var outcome, out var why, out var identity);
        switch (outcome)
        {
            case DataFolderLock.Outcome.Taken:
                // Nobody else writes here now: what an interrupted write left behind can go.
                folder.RemoveLeftTemporaries();
                folder.RemoveLeftTemporaries(DataFolder.CACHE_FOLDER_NAME);
                return new SingleInstance(held!);
            case DataFolderLock.Outcome.HeldElsewhere:
                if (AskToRaise(identity, ANSWER_TIME, out var problem))
                {
                    stdout.WriteLine($"Vantric is already running with the data folder {folder.Root}; its window was brought to the front.");
                    exitCode = 0;
                }
                else
                {
                    stderr.WriteLine($"Vantric is already running with the data folder {folder.Root}, and its window could not be brought to the front ({problem}). Use that window, or give another folder with --data-dir.");
                    exitCode = 1;
                }
                return null;
            default:
                stderr.WriteLine($"Vantric: the data folder {folder.Root} cannot be locked ({why}); a second game started on it would not be noticed.");
                return null;
        }
    }

    /// <summary>
    /// Answers raise requests from later starts on the same folder for as long as this claim is
    /// kept, by calling <paramref name="raise"/> (from a worker thread; it says whether the window
    /// came to the front, false while there is no window yet).
    /// </summary>
    public void Listen(Func<Task<bool>> raise)
    {
        var name = EndpointName(_lock.Identity);
        if (name == null) return;
        try
        {
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(name));
            listener.Listen(4);
            _listener = listener;
        }
        catch (SocketException e)
        {
            Log.Warning($"A second start on this data folder cannot bring this window to the front: {e.Message}");
            return;
        }
        var thread = new Thread(() => Serve(raise)) { IsBackground = true, Name = "Vantric single instance" };
        thread.Start();
    }

    private void Serve(Func<Task<bool>> raise)
    {
        while (!_disposed)
        {
            Socket client;
            try { client = _listener!.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try { Answer(client, raise); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { /* that caller gave up; the next may come */ }
            }
        }
    }

    // One request, from this user only, exactly the fixed message; anything else is dropped unanswered.
    private static void Answer(Socket client, Func<Task<bool>> raise)
    {
        client.ReceiveTimeout = client.SendTimeout = (int)ANSWER_TIME.TotalMilliseconds;
        if (!SameUser(client, out var peer))
        {
            Log.Warning($"A request to raise the window came from user {peer}, not this one; it is ignored.");
            return;
        }
        var expected = Encoding.ASCII.GetBytes(RAISE_MESSAGE);
        var got = new byte[expected.Length];
        int n = 0;
        while (n < got.Length)
        {
            int r = client.Receive(got, n, got.Length - n, SocketFlags.None);
            if (r == 0) return;
            n += r;
        }
        if (!got.AsSpan().SequenceEqual(expected)) return;
        // The window may still be opening: it is raised as soon as there is one.
        var deadline = DateTime.UtcNow + ANSWER_TIME - TimeSpan.FromSeconds(1);
        bool raised = false;
        while (!raised && DateTime.UtcNow < deadline)
        {
            var task = raise();
            raised = task.Wait(deadline - DateTime.UtcNow) && task.Result;
            if (!raised) Thread.Sleep(100);
        }
        if (!raised) return;
        Log.Info("Game - a second start on this data folder brought the window to the front");
        client.Send(Encoding.ASCII.GetBytes(RAISED_REPLY));
    }

    /// <summary>
    /// Asks the game that holds the lock identified by <paramref name="identity"/> to bring its
    /// window to the front; true when it answered that it did. The game may still be starting, so
    /// a refused connection is tried again until <paramref name="timeout"/>.
    /// </summary>
    public static bool AskToRaise((ulong Device, ulong Inode)? identity, TimeSpan timeout, out string? why)
    {
        why = null;
        var name = EndpointName(identity);
        if (name == null) { why = "this system has no local socket for it"; return false; }
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(name));
            }
            catch (SocketException e)
            {
                if (DateTime.UtcNow >= deadline) { why = "it does not answer: " + e.Message; return false; }
                Thread.Sleep(100);
                continue;
            }
            try
            {
                if (!SameUser(socket, out var peer)) { why = $"the game there belongs to user {peer}"; return false; }
                socket.ReceiveTimeout = socket.SendTimeout = (int)Math.Max(1000, (deadline - DateTime.UtcNow).TotalMilliseconds);
                socket.Send(Encoding.ASCII.GetBytes(RAISE_MESSAGE));
                var reply = new byte[RAISED_REPLY.Length];
                int n = 0;
                while (n < reply.Length)
                {
                    int r = socket.Receive(reply, n, reply.Length - n, SocketFlags.None);
                    if (r == 0) break;
                    n += r;
                }
                if (n == reply.Length && Encoding.ASCII.GetString(reply) == RAISED_REPLY) return true;
                why = "it did not bring its window to the front";
                return false;
            }
            catch (SocketException e)
            {
                why = "it did not answer in time: " + e.Message;
                return false;
            }
        }
    }

    // The abstract socket's name: this user's, for this one lock file.
    internal static string? EndpointName((ulong Device, ulong Inode)? identity) =>
        identity is { } id && OperatingSystem.IsLinux() ? $"\0vantric-{UnixFiles.EffectiveUserId}-{id.Device:x}-{id.Inode:x}" : null;

    // The kernel's word on who is at the other end (the credentials of the process that connected or listened).
    private static bool SameUser(Socket socket, out int peerUid)
    {
        Span<byte> cred = stackalloc byte[12]; // pid, uid, gid
        peerUid = -1;
        if (socket.GetRawSocketOption(SOL_SOCKET, SO_PEERCRED, cred) < 12) return false;
        peerUid = BitConverter.ToInt32(cred[4..8]);
        return peerUid == UnixFiles.EffectiveUserId;
    }

    /// <summary>Stops answering and lets the data folder go.</summary>
    public void Dispose()
    {
        _disposed = true;
        try { _listener?.Dispose(); } catch (SocketException) { }
        _lock.Dispose();
    }
}
