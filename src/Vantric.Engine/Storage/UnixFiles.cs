using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantric.Engine.Storage;

/// <summary>
/// The two things the data folder needs from the operating system that .NET does not offer on
/// Linux: opening a file without blocking on a FIFO (so a FIFO, socket or device in place of a
/// saved game is noticed instead of hanging the start), and flushing a folder after a rename (so
/// a power cut cannot bring back the file the rename replaced). Elsewhere both fall back to what
/// .NET has: an ordinary open, and no folder flush (Windows commits renames with the file).
/// </summary>
public static class UnixFiles
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_DIRECTORY = 0x10000;
    private const int O_CLOEXEC = 0x80000;
    private const int ENOTDIR = 20;

    private static readonly bool _native = OperatingSystem.IsLinux() && Resolve();
    private static long _folderFlushes;

    /// <summary>Folders flushed to disk since the start (the operating system said yes); a check for tests and the log.</summary>
    public static long FolderFlushes => Interlocked.Read(ref _folderFlushes);

    /// <summary>
    /// Opens <paramref name="path"/> for reading only when it is a regular file: a FIFO, socket or
    /// device is refused with an <see cref="IOException"/> without waiting for a writer. A missing
    /// file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static FileStream OpenRegularForRead(string path)
    {
        if (!_native) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"No file \"{path}\".", path);
            throw new IOException($"\"{path}\" cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}.", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // Only a regular file can seek: a FIFO, a socket or a terminal cannot. A folder can, and
        // is refused as .NET refuses to open one.
        if (!stream.CanSeek || Directory.Exists(path))
        {
            stream.Dispose();
            if (Directory.Exists(path)) throw new UnauthorizedAccessException($"\"{path}\" is a folder.");
            throw new IOException($"\"{path}\" is not a regular file.");
        }
        return stream;
    }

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
            if (fd >= 0) close(fd);
            return fd >= 0 || Marshal.GetLastPInvokeError() != ENOTDIR;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
