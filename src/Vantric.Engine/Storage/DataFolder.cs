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

    /// <summary>Whether a file of that name exists.</summary>
    public bool Exists(string name) => File.Exists(GetPath(name));

    /// <summary>Creates (or truncates) the file and writes the bytes.</summary>
    public void Create(string name, ReadOnlySpan<byte> bytes)
    {
        using var stream = OpenWrite(name);
        stream.Write(bytes);
    }

    /// <summary>Creates (or truncates) the file and writes the text as UTF-8 without a byte-order mark.</summary>
    public void CreateText(string name, string text) => Create(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Creates (or truncates) the file for writing; the caller disposes the stream.</summary>
    public Stream OpenWrite(string name)
    {
        var path = PrepareWrite(name);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Opens an existing regular file for reading; throws <see cref="FileNotFoundException"/> when
    /// it is missing and <see cref="IOException"/> when it is a FIFO, socket or device (which could
    /// block the read forever or never end).
    /// </summary>
    public Stream OpenRead(string name) => UnixFiles.OpenRegularForRead(GetPath(name));

    /// <summary>The whole regular file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    public byte[] ReadAll(string name)
    {
        using var stream = OpenRead(name);
        if (stream.Length > Array.MaxLength) throw new IOException($"\"{GetPath(name)}\" is {stream.Length} bytes long, too long to read at once.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The whole regular file as UTF-8 text; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    public string ReadAllText(string name) => new UTF8Encoding(false).GetString(ReadAll(name)).TrimStart('\uFEFF');

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    public void Delete(string name) => File.Delete(GetPath(name));

    /// <summary>Moves (renames) a file, replacing any file already at <paramref name="to"/>.</summary>
    public void Move(string from, string to)
    {
        var source = GetPath(from);
        var target = PrepareWrite(to);
        File.Move(source, target, overwrite: true);
        FlushFolderOf(target);
    }

    /// <summary>
    /// Replaces the file with the bytes so that a crash at any moment leaves either the old file or
    /// the new one whole: write a temporary file beside it, flush it to disk, then rename it over.
    /// </summary>
    public void WriteAtomically(string name, ReadOnlySpan<byte> bytes)
    {
        var target = PrepareWrite(name);
        var temp = target + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
        FlushFolderOf(target);
    }

    // A rename lives in the folder's own entries: until those reach the disk, a power cut can
    // bring back the file the rename replaced.
    private static void FlushFolderOf(string path) => UnixFiles.FlushFolder(Path.GetDirectoryName(path)!);

    /// <summary>
    /// The first name of the form <paramref name="baseName"/> + <paramref name="separator"/> + N
    /// (N = 0, 1, 2 …) that no file has yet: where unreadable files are kept aside.
    /// </summary>
    public string NextFreeNumberedName(string baseName, string separator = ".")
    {
        for (int n = 0; ; n++)
        {
            var candidate = baseName + separator + n;
            if (!Exists(candidate)) return candidate;
        }
    }

    /// <summary>Creates a subfolder (and the data folder) if missing.</summary>
    public void CreateDirectory(string name) => Directory.CreateDirectory(GetPath(name));

    private string PrepareWrite(string name)
    {
        var path = GetPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
