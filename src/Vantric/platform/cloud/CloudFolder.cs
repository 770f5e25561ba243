namespace Vantric.Platform.Cloud;

/// <summary>
/// A folder of cloud files: the player's synced cloud folder, or the game's own local copy of the
/// variables. Only exact file names are read (a key is a file name), so a sync tool's conflict
/// copies and other strangers are never taken for values. Every operation runs off the frame
/// thread and reports problems instead of throwing.
/// </summary>
public sealed class CloudFolder
{
    /// <summary>The most directory entries looked at when listing strangers, so a flooded folder cannot stall a load.</summary>
    public const int MAX_LISTED_ENTRIES = 2000;

    public CloudFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The folder's absolute path.</summary>
    public string Path { get; }

    /// <summary>Whether the folder exists now (a drive may have been unmounted).</summary>
    public bool Exists()
    {
        try { return Directory.Exists(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Whether the folder exists and a file can be created in it: made and removed at once under a
    /// name that no variable can have. Null when it can; otherwise why not.
    /// </summary>
    public string? WritableProblem()
    {
        if (!Exists()) return "the folder does not exist or cannot be reached";
        string probe = System.IO.Path.Combine(Path, ".vantric-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the folder cannot be written ({e.GetType().Name})";
        }
    }

    /// <summary>Reads the file of <paramref name="key"/>.</summary>
    public CloudReadResult Read(string key)
    {
        if (!CloudFile.IsValidKey(key)) return CloudReadResult.Damaged("the key cannot name a file");
        return CloudFile.Read(System.IO.Path.Combine(Path, key));
    }

    /// <summary>Writes the file of <paramref name="key"/> atomically; creates the folder when it is the local copy's.</summary>
    /// <exception cref="IOException">The folder is gone or the write failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public void Write(string key, CloudEntry entry, bool createFolder = false)
    {
        if (!CloudFile.IsValidKey(key)) throw new ArgumentException($"\"{key}\" cannot name a cloud file.", nameof(key));
        if (createFolder) Directory.CreateDirectory(Path);
        else if (!Exists()) throw new DirectoryNotFoundException($"The cloud folder {Path} cannot be reached.");
        // The local copy is only a cache of what the saved game and the cloud hold: it is not flushed.
        CloudFile.Write(System.IO.Path.Combine(Path, key), entry, durable: !createFolder);
    }

    /// <summary>
    /// Names in the folder that look like one of ours but are not (a sync tool's conflict copy such
    /// as "Pack_Snack (conflicted copy 2026-12-24).txt"): they start with one of
    /// <paramref name="prefixes"/> and are not valid keys. At most <see cref="MAX_LISTED_ENTRIES"/> are looked at.
    /// </summary>
    public List<string> Strangers(IReadOnlyList<string> prefixes)
    {
        var found = new List<string>();
        try
        {
            int seen = 0;
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path))
            {
                if (++seen > MAX_LISTED_ENTRIES) break;
                string name = System.IO.Path.GetFileName(entry);
                if (CloudFile.IsValidKey(name)) continue;
                foreach (var prefix in prefixes)
                {
                    if (name.StartsWith(prefix, StringComparison.Ordinal)) { found.Add(name); break; }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return found;
    }

    /// <summary>Every valid key with a file in the folder (at most <see cref="MAX_LISTED_ENTRIES"/> entries looked at).</summary>
    public List<string> Keys()
    {
        var keys = new List<string>();
        try
        {
            int seen = 0;
            foreach (var entry in Directory.EnumerateFiles(Path))
            {
                if (++seen > MAX_LISTED_ENTRIES) break;
                string name = System.IO.Path.GetFileName(entry);
                if (CloudFile.IsValidKey(name)) keys.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return keys;
    }
}
