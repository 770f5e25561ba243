namespace Vantric.Engine.Storage;

/// <summary>
/// One running game per data folder: an advisory lock on <see cref="FILE_NAME"/> in the folder,
/// held for as long as this object lives (the file stays open). The kernel drops the lock when
/// the process ends, however it ends, so a crash never leaves a stale lock behind; the file
/// itself stays and is harmless.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FILE_NAME = "vantric.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file, DataFolder folder)
    {
        _file = file;
        Folder = folder;
        Identity = UnixFiles.IdentityOf(file);
    }

    /// <summary>The folder locked.</summary>
    public DataFolder Folder { get; }

    /// <summary>Which file the lock is (device, inode), the same for every process that reaches it by any path; null where unknown.</summary>
    public (ulong Device, ulong Inode)? Identity { get; }

    /// <summary>What <see cref="TryTake"/> found.</summary>
    public enum Outcome
    {
        /// <summary>The lock is this process's now.</summary>
        Taken,
        /// <summary>Another running process holds it.</summary>
        HeldElsewhere,
        /// <summary>No lock could be made (a folder that cannot be written, something other than a regular file at the lock's name).</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> without waiting (making the folder and the lock
    /// file when missing). Returns the lock when taken; otherwise null, with what stood in the way
    /// in <paramref name="outcome"/> and <paramref name="why"/>. When another process holds it,
    /// <paramref name="identity"/> still tells which lock file that is.
    /// </summary>
    public static DataFolderLock? TryTake(DataFolder folder, out Outcome outcome, out string? why, out (ulong Device, ulong Inode)? identity)
    {
        ArgumentNullException.ThrowIfNull(folder);
        FileStream file;
        identity = null;
        try
        {
            file = UnixFiles.IsNative
                ? folder.OpenReadWrite(FILE_NAME)
                // Elsewhere an unshared open is the lock: a second open of the file fails.
                : new FileStream(folder.GetPath(FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (!UnixFiles.IsNative && folder.KindOf(FILE_NAME) == UnixFiles.Kind.Regular)
        {
            outcome = Outcome.HeldElsewhere;
            why = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = Outcome.Unavailable;
            why = e.Message;
            return null;
        }
        try
        {
            identity = UnixFiles.IdentityOf(file);
            if (!UnixFiles.TryLock(file))
            {
                file.Dispose();
                outcome = Outcome.HeldElsewhere;
                why = $"another running game holds \"{folder.GetPath(FILE_NAME)}\"";
                return null;
            }
            // For a person looking: which process has the folder. The lock, not this text, decides.
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            outcome = Outcome.Unavailable;
            why = e.Message;
            return null;
        }
        outcome = Outcome.Taken;
        why = null;
        return new DataFolderLock(file, folder);
    }

    /// <summary>Lets the lock go (the process ending does the same).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
