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
        string probe = System.IO.Path.Combine(Path, CloudFile.TempName("probe"));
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

    /// <summary>Reads the file named <paramref name="name"/> (a conflict copy's name need not be a key); a name with a folder in it is refused.</summary>
    public CloudReadResult ReadFile(string name)
    {
        if (string.IsNullOrEmpty(name) || name != System.IO.Path.GetFileName(name) || name is "." or "..") return CloudReadResult.Damaged("not a plain file name");
        return CloudFile.Read(System.IO.Path.Combine(Path, name));
    }

    /// <summary>Writes the file of <paramref name="key"/> atomically; creates the folder when it is the local copy's.</summary>
    /// <exception cref="IOException">The folder is gone or the write failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public void Write(string key, CloudEntry entry, bool createFolder = false, string? agreed = null)
    {
        if (!CloudFile.IsValidKey(key)) throw new ArgumentException($"\"{key}\" cannot name a cloud file.", nameof(key));
        if (createFolder) Directory.CreateDirectory(Path);
        else if (!Exists()) throw new DirectoryNotFoundException($"The cloud folder {Path} cannot be reached.");
        // The local copy is only a cache of what the saved game and the cloud hold: it is not flushed.
        CloudFile.Write(System.IO.Path.Combine(Path, key), entry, durable: !createFolder, agreed);
    }

    /// <summary>
    /// Moves the file <paramref name="name"/> aside, beside itself, under the first free name
    /// <paramref name="name"/> + ".corrupt." + N, so that a value nobody can use stops standing in
    /// the way without being lost. Returns the new name, or null when it could not be moved.
    /// </summary>
    public string? SetAside(string name)
    {
        try
        {
            for (int n = 1; n < 1000; n++)
            {
                string aside = name + CloudFile.SET_ASIDE_MARK + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                string target = System.IO.Path.Combine(Path, aside);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                File.Move(System.IO.Path.Combine(Path, name), target, overwrite: false);
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Deletes the file <paramref name="name"/>; false when it could not be deleted (a missing one counts as gone).</summary>
    public bool Remove(string name)
    {
        try
        {
            File.Delete(System.IO.Path.Combine(Path, name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Deletes this game's temporary files left by a write that never finished (older than <paramref name="olderThan"/>).</summary>
    public int RemoveStaleTemps(TimeSpan olderThan) => CloudFile.RemoveStaleTemps(Path, olderThan);

    /// <summary>
    /// The sync tools' conflict copies in the folder, each with the key it is a copy of, for the
    /// keys <paramref name="isKey"/> knows (at most <see cref="MAX_LISTED_ENTRIES"/> entries looked at).
    /// </summary>
    public List<(string Name, string Key)> ConflictCopies(Func<string, bool> isKey)
    {
        var found = new List<(string, string)>();
        try
        {
            int seen = 0;
            foreach (var entry in Directory.EnumerateFiles(Path))
            {
                if (++seen > MAX_LISTED_ENTRIES) break;
                string name = System.IO.Path.GetFileName(entry);
                if (CloudFile.ConflictCopyOf(name, isKey) is { } key) found.Add((name, key));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return found;
    }

    /// <summary>
    /// Holds the folder for one read-merge-write, so that two games on this computer (or on
    /// computers sharing a network folder) never write one file from two stale reads. The lock
    /// file is named as a temporary file, which sync tools skip. Waits up to <paramref name="wait"/>;
    /// null when the lock could not be had (the caller goes on without it: the re-read after the
    /// write still catches most clashes).
    /// </summary>
    public IDisposable? Lock(TimeSpan wait)
    {
        string path = System.IO.Path.Combine(Path, LOCK_NAME);
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                // An exclusive share is an exclusive advisory lock (flock) on Linux and macOS.
                var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                // Touched so a sync tool's clean-up of old temporary files never takes it.
                try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                return stream;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (e is UnauthorizedAccessException || DateTime.UtcNow >= deadline || !Exists()) return null;
                Thread.Sleep(2);
            }
        }
    }

    /// <summary>The lock file's name (<see cref="Lock"/>).</summary>
    public const string LOCK_NAME = CloudFile.TEMP_PREFIX + "lock" + CloudFile.TEMP_SUFFIX;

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
                if (CloudFile.IsValidKey(name) || CloudFile.IsOurTemp(name) || name == LOCK_NAME) continue;
                if (CloudFile.ConflictCopyOf(name, CloudFile.IsValidKey) != null) continue;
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
                // A conflict copy or a file set aside can look like a key ("Pack_Snack.corrupt.1"); neither is one.
                if (CloudFile.IsValidKey(name) && !CloudFile.IsSetAside(name) && CloudFile.ConflictCopyOf(name, CloudFile.IsValidKey) == null) keys.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return keys;
    }
}
