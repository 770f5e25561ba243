using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantric.Engine.Storage;

/// <summary>
/// What the data folder needs from the operating system that .NET does not offer on Linux:
/// opening a file without blocking on a FIFO and without following a link anywhere below the
/// folder (so a FIFO, socket, device, folder or link in place of a file is refused instead of
/// hanging the start or writing through to another file), renaming and deleting below the folder
/// on the same terms, flushing a folder after a rename (so a power cut cannot bring back the file
/// the rename replaced), and an advisory lock the kernel drops when the process dies. Elsewhere
/// each falls back to what .NET has.
/// </summary>
public static class UnixFiles
{
    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
    private const int O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100, O_TRUNC = 0x200, O_APPEND = 0x400, O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    // These two differ between the kernel's x86 and Arm headers.
    private static readonly bool _arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    private static readonly int O_DIRECTORY = _arm ? 0x4000 : 0x10000;
    private static readonly int O_NOFOLLOW = _arm ? 0x8000 : 0x20000;

    private const int AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1, STATX_INO = 0x100, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;
    private const int LOCK_EX = 2, LOCK_NB = 4;

    private const int EPERM = 1, ENOENT = 2, ENXIO = 6, EAGAIN = 11, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, ELOOP = 40;

    private static readonly bool _native = OperatingSystem.IsLinux() && Resolve();
    private static long _folderFlushes;

    /// <summary>Folders flushed to disk since the start (the operating system said yes); a check for tests and the log.</summary>
    public static long FolderFlushes => Interlocked.Read(ref _folderFlushes);

    /// <summary>
    /// Opens <paramref name="path"/> for reading only when it is a regular file: a FIFO, socket or
    /// device is refused with an <see cref="IOException"/> without waiting for a writer. A missing
    /// file throws <see cref="FileNotFoundException"/>. Links are followed (for paths the player
    /// names outside the data folder).
    /// </summary>
    public static FileStream OpenRegularForRead(string path)
    {
        if (!_native) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) throw Error(Marshal.GetLastPInvokeError(), path);
        return Wrap(fd, path, FileAccess.Read, 4096);
    }

    /// <summary>
    /// Why a file could not be written at <paramref name="path"/> (a path the player names, such
    /// as a screenshot's), or null when it can: its folder is made when missing, and the file is
    /// opened for writing without blocking (a FIFO there is refused) and without emptying it; a
    /// file made by the check is removed again.
    /// </summary>
    public static string? CannotCreate(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"\"{full}\" is a folder.";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"\"{path}\" cannot be written: {e.Message}";
        }
        bool existed = File.Exists(full);
        if (!_native)
        {
            try { using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { } }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"\"{full}\" cannot be written: {e.Message}"; }
        }
        else
        {
            int fd = open(full, O_WRONLY | O_CREAT | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
            if (fd < 0) return $"\"{full}\" cannot be written: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}.";
            try
            {
                Span<byte> buffer = stackalloc byte[256];
                if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(buffer)) == 0
                    && KindOfMode(BitConverter.ToUInt16(buffer[28..30])) != Kind.Regular)
                    return $"\"{full}\" is not a regular file.";
            }
            finally
            {
                close(fd);
            }
        }
        if (!existed)
        {
            try { File.Delete(full); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>How a file is opened below a folder.</summary>
    public enum OpenMode
    {
        /// <summary>An existing file, for reading.</summary>
        Read,
        /// <summary>For appending; made when missing.</summary>
        Append,
        /// <summary>For writing from its start; made when missing, emptied when present.</summary>
        Truncate,
        /// <summary>A new file that must not exist yet (nor any link of that name).</summary>
        CreateNew,
        /// <summary>For reading and writing, made when missing, left as it is when present (a lock file).</summary>
        ReadWrite,
    }

    /// <summary>What is at a name, seen without following a link.</summary>
    public enum Kind { Missing, Regular, Folder, Link, Other }

    /// <summary>
    /// Opens <paramref name="name"/> (slash-separated, already checked by <see cref="SafePath"/>)
    /// below the folder <paramref name="root"/>. The root itself may be a link; nothing below it
    /// is followed: a link, FIFO, socket, device or folder where a folder or the file should be is
    /// refused with an <see cref="IOException"/>, and a FIFO never blocks the open. Folders on the
    /// way are made when <paramref name="mode"/> writes.
    /// </summary>
    public static FileStream Open(string root, string name, OpenMode mode, int bufferSize = 4096)
    {
        var path = Path.Combine(root, name);
        var access = mode switch { OpenMode.Read => FileAccess.Read, OpenMode.ReadWrite => FileAccess.ReadWrite, _ => FileAccess.Write };
        if (!_native) return ManagedOpen(root, name, path, mode, access, bufferSize);
        int flags = O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC | mode switch
        {
            OpenMode.Read => O_RDONLY,
            OpenMode.Append => O_WRONLY | O_APPEND | O_CREAT,
            OpenMode.Truncate => O_WRONLY | O_CREAT,
            OpenMode.CreateNew => O_WRONLY | O_CREAT | O_EXCL,
            _ => O_RDWR | O_CREAT,
        };
        using var folder = OpenParent(root, name, create: mode != OpenMode.Read, out var leaf);
        int fd = openat(folder.Fd, leaf, flags, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) throw Error(Marshal.GetLastPInvokeError(), path);
        var stream = Wrap(fd, path, access, bufferSize);
        // Emptied only once it is known to be a regular file: O_TRUNC on a device would act on the device.
        if (mode == OpenMode.Truncate) stream.SetLength(0);
        // The stream keeps its own position; it starts where appended bytes go.
        if (mode == OpenMode.Append) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>What is at <paramref name="name"/> below <paramref name="root"/>, without following links; a folder on the way that is not a real folder counts as <see cref="Kind.Other"/>.</summary>
    public static Kind KindOf(string root, string name, out long length)
    {
        length = 0;
        var path = Path.Combine(root, name);
        if (!Directory.Exists(root)) return Kind.Missing;
        if (!_native) return ManagedKind(path, out length);
        FolderHandle folder;
        try { folder = OpenParent(root, name, create: false, out _); }
        catch (DirectoryNotFoundException) { return Kind.Missing; }
        catch (FileNotFoundException) { return Kind.Missing; }
        catch (IOException) { return Kind.Other; }
        catch (UnauthorizedAccessException) { return Kind.Other; }
        using (folder)
        {
            Span<byte> buffer = stackalloc byte[256];
            if (statx(folder.Fd, LeafOf(name), AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_SIZE, ref MemoryMarshal.GetReference(buffer)) != 0)
                return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? Kind.Missing : Kind.Other;
            length = (long)BitConverter.ToUInt64(buffer[40..48]);
            return KindOfMode(BitConverter.ToUInt16(buffer[28..30]));
        }
    }

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> below <paramref name="root"/>, replacing what is at <paramref name="to"/> (a link is replaced, never followed), then flushes the folder.</summary>
    public static void Rename(string root, string from, string to)
    {
        if (!_native)
        {
            File.Move(Path.Combine(root, from), Path.Combine(root, to), overwrite: true);
            return;
        }
        using var source = OpenParent(root, from, create: false, out var fromLeaf);
        using var target = OpenParent(root, to, create: true, out var toLeaf);
        if (renameat(source.Fd, fromLeaf, target.Fd, toLeaf) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == ENOENT ? new FileNotFoundException($"No file \"{Path.Combine(root, from)}\".") : Error(errno, Path.Combine(root, to));
        }
        if (fsync(target.Fd) == 0) Interlocked.Increment(ref _folderFlushes);
    }

    /// <summary>Removes the name <paramref name="name"/> below <paramref name="root"/> (a link itself, never its target); a missing name is not an error, a folder is refused.</summary>
    public static void Delete(string root, string name)
    {
        if (!_native)
        {
            File.Delete(Path.Combine(root, name));
            return;
        }
        FolderHandle folder;
        try { folder = OpenParent(root, name, create: false, out _); }
        catch (DirectoryNotFoundException) { return; }
        using (folder)
        {
            if (unlinkat(folder.Fd, LeafOf(name), 0) == 0) return;
            int errno = Marshal.GetLastPInvokeError();
            if (errno != ENOENT) throw Error(errno, Path.Combine(root, name));
        }
    }

    /// <summary>
    /// Takes the kernel's exclusive advisory lock on the open file without waiting: true when
    /// taken, false when another open file holds it. The lock goes when the file is closed or the
    /// process ends, however it ends.
    /// </summary>
    public static bool TryLock(FileStream stream)
    {
        if (!_native)
            return true; // elsewhere the file is opened unshared, which is the lock (see DataFolderLock)
        if (flock((int)stream.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == EAGAIN) return false;
        throw Error(errno, stream.Name);
    }

    /// <summary>Which file the open stream is, whatever path reached it: the device and the inode, or null where that is not known.</summary>
    public static (ulong Device, ulong Inode)? IdentityOf(FileStream stream)
    {
        if (!_native) return null;
        Span<byte> buffer = stackalloc byte[256];
        if (statx((int)stream.SafeFileHandle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_INO, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
        ulong device = ((ulong)BitConverter.ToUInt32(buffer[136..140]) << 32) | BitConverter.ToUInt32(buffer[140..144]);
        return (device, BitConverter.ToUInt64(buffer[32..40]));
    }

    /// <summary>Whether this runs with the native calls (Linux); elsewhere the managed fallbacks apply.</summary>
    public static bool IsNative => _native;

    /// <summary>The effective user id of this process (-1 where there is none).</summary>
    public static int EffectiveUserId => _native ? (int)geteuid() : -1;

    /// <summary>
    /// Flushes the folder's entries to disk, so that renames inside it survive a power cut.
    /// Returns false (and leaves the rename to the file system's own schedule) where that is not
    /// possible; it never throws.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (!_native) return false;
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) return false;
        try
        {
            if (fsync(fd) != 0) return false;
            Interlocked.Increment(ref _folderFlushes);
            return true;
        }
        finally
        {
            close(fd);
        }
    }

    private static string LeafOf(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    private sealed class FolderHandle(int fd) : IDisposable
    {
        public int Fd { get; private set; } = fd;
        public void Dispose()
        {
            if (Fd >= 0) close(Fd);
            Fd = -1;
        }
    }

    // The folder that holds the last segment of `name`, reached from `root` one real folder at a time.
    private static FolderHandle OpenParent(string root, string name, bool create, out string leaf)
    {
        var segments = name.Split('/');
        leaf = segments[^1];
        int fd = open(root, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0 && create && Marshal.GetLastPInvokeError() == ENOENT)
        {
            Directory.CreateDirectory(root);
            fd = open(root, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == ENOENT ? new DirectoryNotFoundException($"No folder \"{root}\".") : Error(errno, root);
        }
        var handle = new FolderHandle(fd);
        string reached = root;
        try
        {
            for (int i = 0; i < segments.Length - 1; i++)
            {
                reached = Path.Combine(reached, segments[i]);
                int next = openat(handle.Fd, segments[i], O_RDONLY | O_DIRECTORY | O_NOFOLLOW | O_CLOEXEC, 0);
                if (next < 0 && create && Marshal.GetLastPInvokeError() == ENOENT)
                {
                    if (mkdirat(handle.Fd, segments[i], 0x1FF /* 0777, less the umask */) != 0 && Marshal.GetLastPInvokeError() != EEXIST)
                        throw Error(Marshal.GetLastPInvokeError(), reached);
                    next = openat(handle.Fd, segments[i], O_RDONLY | O_DIRECTORY | O_NOFOLLOW | O_CLOEXEC, 0);
                }
                if (next < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == ENOENT) throw new DirectoryNotFoundException($"No folder \"{reached}\".");
                    if (errno is ELOOP or ENOTDIR) throw new IOException($"\"{reached}\" is not a folder (a link or another kind of file is in its place); the game does not follow it.", errno);
                    throw Error(errno, reached);
                }
                handle.Dispose();
                handle = new FolderHandle(next);
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream Wrap(int fd, string path, FileAccess access, int bufferSize)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(buffer)) != 0)
                throw Error(Marshal.GetLastPInvokeError(), path);
            var kind = KindOfMode(BitConverter.ToUInt16(buffer[28..30]));
            if (kind != Kind.Regular)
                throw new IOException($"\"{path}\" is {Describe(kind)}, not a regular file; the game opens only regular files there.");
            return new FileStream(handle, access, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Kind KindOfMode(int mode) => (mode & S_IFMT) switch
    {
        S_IFREG => Kind.Regular,
        S_IFDIR => Kind.Folder,
        S_IFLNK => Kind.Link,
        _ => Kind.Other,
    };

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Link => "a link",
        _ => "a FIFO, socket or device",
    };

    private static Exception Error(int errno, string path)
    {
        string message = $"\"{path}\" cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}.";
        return errno switch
        {
            ENOENT => new FileNotFoundException($"No file \"{path}\".", path),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            ELOOP => new IOException($"\"{path}\" is a link, not a regular file; the game does not follow links in its data folder.", errno),
            ENXIO => new IOException($"\"{path}\" is a FIFO or socket, not a regular file; the game opens only regular files there.", errno),
            EISDIR => new IOException($"\"{path}\" is a folder, not a regular file.", errno),
            _ => new IOException(message, errno),
        };
    }

    // Without the native calls: the same refusals, checked with what .NET reports (a link is
    // seen as a reparse point), then an ordinary open.
    private static FileStream ManagedOpen(string root, string name, string path, OpenMode mode, FileAccess access, int bufferSize)
    {
        var segments = name.Split('/');
        string reached = root;
        for (int i = 0; i < segments.Length - 1; i++)
        {
            reached = Path.Combine(reached, segments[i]);
            var kind = ManagedKind(reached, out _);
            if (kind == Kind.Missing && mode != OpenMode.Read) Directory.CreateDirectory(reached);
            else if (kind != Kind.Folder && kind != Kind.Missing) throw new IOException($"\"{reached}\" is not a folder; the game does not follow it.");
        }
        var leafKind = ManagedKind(path, out _);
        if (leafKind is not (Kind.Missing or Kind.Regular))
            throw new IOException($"\"{path}\" is {Describe(leafKind)}, not a regular file; the game opens only regular files there.");
        var fileMode = mode switch
        {
            OpenMode.Read => FileMode.Open,
            OpenMode.Append => FileMode.Append,
            OpenMode.Truncate => FileMode.Create,
            OpenMode.CreateNew => FileMode.CreateNew,
            _ => FileMode.OpenOrCreate,
        };
        var share = mode == OpenMode.ReadWrite ? FileShare.None : mode == OpenMode.Read ? FileShare.Read : FileShare.Read | FileShare.Delete;
        return new FileStream(path, fileMode, access, share, bufferSize);
    }

    private static Kind ManagedKind(string path, out long length)
    {
        length = 0;
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return Kind.Missing;
        if (info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0) return Kind.Link;
        if ((info.Attributes & FileAttributes.Directory) != 0) return Kind.Folder;
        if ((info.Attributes & FileAttributes.Device) != 0) return Kind.Other;
        length = info.Length;
        return Kind.Regular;
    }

    private static bool Resolve()
    {
        try
        {
            // "libc" alone can name glibc's linker script; the library itself is libc.so.6.
            NativeLibrary.SetDllImportResolver(typeof(UnixFiles).Assembly, (name, assembly, paths) =>
                name == "libc" && NativeLibrary.TryLoad("libc.so.6", out var lib) ? lib : IntPtr.Zero);
        }
        catch (InvalidOperationException)
        {
            // Another resolver is already in place for this library; it decides.
        }
        try
        {
            // Probes the binding once; a system without these calls keeps the managed fallbacks.
            int fd = open("/", O_RDONLY | O_DIRECTORY | O_CLOEXEC);
            if (fd < 0) return Marshal.GetLastPInvokeError() != ENOTDIR;
            Span<byte> buffer = stackalloc byte[256];
            int ok = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(buffer));
            close(fd);
            return ok == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode = 0x1B6);

    [DllImport("libc", SetLastError = true)]
    private static extern int openat(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkdirat(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlinkat(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
