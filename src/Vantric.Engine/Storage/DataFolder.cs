using System.Security.Cryptography;
using System.Text;

namespace Vantric.Engine.Storage;

/// <summary>
/// The game's private, persistent data folder (save file, settings, logs, the cloud stand-in).
/// Every name is relative to the folder and checked by <see cref="SafePath"/>, so no name can
/// reach a file outside it. The folder itself is created on the first write.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folder name under the user's data directory.</summary>
    public const string APP_FOLDER_NAME = "Vantric";

    /// <summary>The data folder's subfolder for what can be made again (indexes, baked shapes, start-up recordings).</summary>
    public const string CACHE_FOLDER_NAME = "cache";

    /// <summary>Uses <paramref name="root"/> (made absolute) as the data folder.</summary>
    public DataFolder(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("The data folder path is empty.", nameof(root));
        Root = Path.GetFullPath(root);
    }

    /// <summary>
    /// For a file in a subfolder of a data folder (such as "DATA/cache/x.bin"): the data folder
    /// and the name below it ("cache/x.bin"), so that the subfolder is reached without following
    /// a link as the file is.
    /// </summary>
    public static (DataFolder Folder, string Name) OfFileInSubfolder(string path)
    {
        var full = Path.GetFullPath(path);
        var sub = Path.GetDirectoryName(full)!;
        var root = Path.GetDirectoryName(sub) ?? sub;
        return (new DataFolder(root), Path.GetFileName(sub) + "/" + Path.GetFileName(full));
    }

    /// <summary>The absolute path of the folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The default folder: $XDG_DATA_HOME/Vantric when that variable holds an absolute path,
    /// otherwise ~/.local/share/Vantric (the XDG rule); on Windows the local application data folder.
    /// </summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), APP_FOLDER_NAME);
        return DefaultPathFor(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The XDG rule for given values of $XDG_DATA_HOME and the home folder.</summary>
    public static string DefaultPathFor(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, APP_FOLDER_NAME);
        return Path.Combine(home, ".local", "share", APP_FOLDER_NAME);
    }

    /// <summary>The full path of a name inside the folder; throws <see cref="ArgumentException"/> for unsafe names.</summary>
    public string GetPath(string name) => SafePath.Combine(Root, name);

    /// <summary>
    /// Whether something other than a folder is at that name (a regular file, or a link, FIFO or
    /// device in a file's place, which reading then refuses). Links are not followed.
    /// </summary>
    public bool Exists(string name) => KindOf(name) is not (UnixFiles.Kind.Missing or UnixFiles.Kind.Folder);

    /// <summary>What is at the name, seen without following a link.</summary>
    public UnixFiles.Kind KindOf(string name) => UnixFiles.KindOf(Root, Checked(name), out _);

    /// <summary>Creates (or truncates) the file and writes the bytes.</summary>
    public void Create(string name, ReadOnlySpan<byte> bytes)
    {
        using var stream = OpenWrite(name);
        stream.Write(bytes);
    }

    /// <summary>Creates (or truncates) the file and writes the text as UTF-8 without a byte-order mark.</summary>
    public void CreateText(string name, string text) => Create(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Creates (or truncates) a regular file for writing; the caller disposes the stream. A link, FIFO or folder at the name is refused.</summary>
    public Stream OpenWrite(string name) => UnixFiles.Open(Root, Checked(name), UnixFiles.OpenMode.Truncate);

    /// <summary>Opens a regular file for appending, making it (and its folders) when missing; a link, FIFO or folder on the way is refused.</summary>
    public FileStream OpenAppend(string name, int bufferSize = 4096) => UnixFiles.Open(Root, Checked(name), UnixFiles.OpenMode.Append, bufferSize);

    /// <summary>Opens (making it when missing) a regular file for reading and writing, as it is.</summary>
    public FileStream OpenReadWrite(string name) => UnixFiles.Open(Root, Checked(name), UnixFiles.OpenMode.ReadWrite);

    /// <summary>What every temporary name of <see cref="CreateTemporary"/> holds after the target's name.</summary>
    public const string TEMPORARY_MARK = ".tmp-";

    /// <summary>
    /// A new, empty file beside <paramref name="name"/> under a random name that nothing had, for
    /// the caller to fill and then rename over <paramref name="name"/>: nothing already there (a
    /// link left at an old temporary name) is ever written through.
    /// </summary>
    public FileStream CreateTemporary(string name, out string temporaryName)
    {
        Checked(name);
        for (int attempt = 0; ; attempt++)
        {
            temporaryName = name + TEMPORARY_MARK + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            try
            {
                return UnixFiles.Open(Root, temporaryName, UnixFiles.OpenMode.CreateNew);
            }
            catch (IOException) when (attempt < 3 && Exists(temporaryName))
            {
                // Taken (once in 2^64): draw again.
            }
        }
    }

    /// <summary>
    /// Opens an existing regular file for reading; throws <see cref="FileNotFoundException"/> when
    /// it is missing and <see cref="IOException"/> when it is a link, FIFO, socket, device or
    /// folder (which could block the read forever, never end, or lead outside the folder).
    /// </summary>
    public Stream OpenRead(string name) => UnixFiles.Open(Root, Checked(name), UnixFiles.OpenMode.Read);

    /// <summary>The whole regular file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    public byte[] ReadAll(string name) => ReadAll(name, Array.MaxLength);

    /// <summary>The whole regular file, refused with <see cref="FileTooLargeException"/> before anything is read when it is longer than <paramref name="maxBytes"/>.</summary>
    public byte[] ReadAll(string name, long maxBytes)
    {
        using var stream = OpenRead(name);
        if (stream.Length > Math.Min(maxBytes, Array.MaxLength)) throw new FileTooLargeException(GetPath(name), stream.Length, maxBytes);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The whole regular file as UTF-8 text; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    public string ReadAllText(string name) => new UTF8Encoding(false).GetString(ReadAll(name)).TrimStart('\uFEFF');

    /// <summary>Deletes the name (a link itself, never what it leads to); a missing file is not an error.</summary>
    public void Delete(string name) => UnixFiles.Delete(Root, Checked(name));

    /// <summary>Deletes the name, ignoring any failure (a temporary file left after a failed write).</summary>
    public void DeleteQuietly(string name)
    {
        try { Delete(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves (renames) a file, replacing any file (or link) already at <paramref name="to"/>, then
    /// flushes the folder: a rename lives in the folder's own entries, and until those reach the
    /// disk a power cut can bring back the file the rename replaced.
    /// </summary>
    public void Move(string from, string to) => UnixFiles.Rename(Root, Checked(from), Checked(to));

    /// <summary>
    /// Replaces the file with the bytes so that a crash at any moment leaves either the old file or
    /// the new one whole: write a new temporary file beside it, flush it to disk, then rename it over.
    /// </summary>
    public void WriteAtomically(string name, ReadOnlySpan<byte> bytes)
    {
        string temporary;
        using (var stream = CreateTemporary(name, out temporary))
        {
            try
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch
            {
                try { stream.Dispose(); } catch (IOException) { }
                DeleteQuietly(temporary);
                throw;
            }
        }
        try
        {
            Move(temporary, name);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that a process ended in the middle of a write left in
    /// <paramref name="subfolder"/> (the data folder itself when null). Only the holder of the
    /// data folder's lock may do this: another running game's temporary file would go too.
    /// </summary>
    public int RemoveLeftTemporaries(string? subfolder = null)
    {
        int removed = 0;
        try
        {
            if (subfolder != null && KindOf(subfolder) != UnixFiles.Kind.Folder) return 0;
            var folder = subfolder == null ? Root : GetPath(subfolder);
            if (!Directory.Exists(folder)) return 0;
            foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*" + TEMPORARY_MARK + "*"))
            {
                var leaf = Path.GetFileName(path);
                int mark = leaf.LastIndexOf(TEMPORARY_MARK, StringComparison.Ordinal);
                if (leaf.Length - mark - TEMPORARY_MARK.Length != 16) continue;
                var name = subfolder == null ? leaf : subfolder + "/" + leaf;
                if (!SafePath.IsValid(name) || KindOf(name) == UnixFiles.Kind.Folder) continue;
                try { Delete(name); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>
    /// The first name of the form <paramref name="baseName"/> + <paramref name="separator"/> + N
    /// (N = 0, 1, 2 …) that no file has yet: where unreadable files are kept aside.
    /// </summary>
    public string NextFreeNumberedName(string baseName, string separator = ".")
    {
        for (int n = 0; ; n++)
        {
            var candidate = baseName + separator + n;
            if (KindOf(candidate) == UnixFiles.Kind.Missing) return candidate;
        }
    }

    /// <summary>Creates a subfolder (and the data folder) if missing.</summary>
    public void CreateDirectory(string name) => Directory.CreateDirectory(GetPath(name));

    private static string Checked(string name)
    {
        var problem = SafePath.Problem(name);
        if (problem != null) throw new ArgumentException($"Invalid file name \"{name}\": {problem}.", nameof(name));
        return name;
    }
}

/// <summary>A file refused because it is longer than its reader accepts (checked before reading).</summary>
public sealed class FileTooLargeException(string path, long length, long limit)
    : IOException($"\"{path}\" is {length} bytes long, more than the {limit} accepted.")
{
    /// <summary>The file's length in bytes.</summary>
    public long Length { get; } = length;
}
