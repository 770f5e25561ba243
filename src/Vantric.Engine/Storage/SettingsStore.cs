using System.Text.Json;

namespace Vantric.Engine.Storage;

/// <summary>
/// Key-value user settings kept between runs: integers and strings by key. Values live in memory;
/// <see cref="Flush"/> writes them to one JSON file in the data folder, atomically (temporary file,
/// flush to disk, rename over), so a crash never leaves a half-written file.
/// <para>A file that cannot be decoded (not JSON, not an object, or too big) is kept aside as
/// "settings.json.corrupt.N" (the first free N) and the store starts empty, with one log line; one
/// that cannot be read at all (see <see cref="ReadProblem"/>) is kept and never written over. A
/// single value that is neither a 32-bit integer nor a string is left out with a log line, so only
/// that setting falls back to its default. The file is read with System.Text.Json only.</para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The default file name in the data folder.</summary>
    public const string DEFAULT_FILE_NAME = "settings.json";
    /// <summary>A settings file larger than this is treated as unreadable.</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    private readonly DataFolder _folder;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _leftoverRemoved;

    private readonly record struct Entry(bool IsInt, int Int, string? Text);

    /// <summary>Opens the store and reads its file (if any) from <paramref name="folder"/>.</summary>
    public SettingsStore(DataFolder folder, string fileName = DEFAULT_FILE_NAME)
    {
        _folder = folder;
        FileName = fileName;
        Load();
    }

    /// <summary>The file name inside the data folder.</summary>
    public string FileName { get; }

    /// <summary>The name an unreadable file was moved to at start, or null.</summary>
    public string? SetAsideFileName { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var e) && e.IsInt ? e.Int : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var e) && !e.IsInt ? e.Text! : defaultValue;
    }

    /// <summary>Sets an integer value (kept in memory until <see cref="Flush"/>).</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(true, value, null));

    /// <summary>Sets a string value (kept in memory until <see cref="Flush"/>).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(false, 0, value));
    }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the values to the file when anything changed since the last write. A failed write is
    /// logged and returns false; the values stay in memory and the next flush tries again.
    /// <para>A file that was there but could not be read is never written over: the first write
    /// moves it aside to <see cref="UNREADABLE_SUFFIX"/> first, and while that move fails nothing
    /// is written.</para>
    /// </summary>
    public bool Flush()
    {
        if (!_dirty) return true;
        try
        {
            if (ReadProblem != null && UnreadableKeptAs == null) KeepUnreadableAside();
            _folder.WriteAtomically(FileName, Serialize());
            _dirty = false;
            if (!_leftoverRemoved)
            {
                // What an interrupted flush of an older build left at its fixed temporary name: never read, so it goes.
                _leftoverRemoved = true;
                if (_folder.KindOf(FileName + ".tmp") != UnixFiles.Kind.Folder) _folder.DeleteQuietly(FileName + ".tmp");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not write \"{_folder.GetPath(FileName)}\": {e.Message}");
            WriteFailed?.Invoke(e);
            return false;
        }
    }

    /// <summary>What the name of an unreadable settings file gets when it is kept aside (then ".1", ".2" … should that be taken).</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    /// <summary>
    /// Why the file that was there at start could not be read at all (permissions, a FIFO, a link
    /// or a folder in its place), or null when it was read or was not there. The store then starts
    /// empty, and the file is kept (see <see cref="Flush"/>); the game tells the player once.
    /// </summary>
    public string? ReadProblem { get; private set; }

    /// <summary>The name the unreadable file was kept under once the first write moved it aside, or null.</summary>
    public string? UnreadableKeptAs { get; private set; }

    private void KeepUnreadableAside()
    {
        var aside = FileName + UNREADABLE_SUFFIX;
        if (_folder.KindOf(aside) != UnixFiles.Kind.Missing) aside = _folder.NextFreeNumberedName(aside);
        try
        {
            _folder.Move(FileName, aside);
        }
        catch (FileNotFoundException)
        {
            // Gone meanwhile (the player removed it): nothing is left to keep.
            ReadProblem = null;
            return;
        }
        UnreadableKeptAs = aside;
        Log.Warning($"Settings: the unreadable \"{_folder.GetPath(FileName)}\" was kept as \"{aside}\" before new settings were written.");
    }

    /// <summary>Raised with the error each time a flush fails (the game tells the player once).</summary>
    public event Action<Exception>? WriteFailed;

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal); // stable output, easy to diff
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                var e = _values[key];
                if (e.IsInt) w.WriteNumber(key, e.Int); else w.WriteString(key, e.Text);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        string? problem = null;
        try
        {
            if (_folder.KindOf(FileName) == UnixFiles.Kind.Missing) return;
            // The length is checked before anything is read: a huge (or sparse) file costs nothing.
            bytes = _folder.ReadAll(FileName, MAX_FILE_BYTES);
        }
        catch (FileTooLargeException)
        {
            bytes = [];
            problem = "file too large";
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Present but not readable at all (permissions, a FIFO, a link or a folder in its
            // place): it may hold the player's hints and sign-in, so it is not written over.
            ReadProblem = e.Message;
            Log.Error($"Settings: could not read \"{_folder.GetPath(FileName)}\": {e.Message}; starting with default settings, and the file is kept.");
            return;
        }

        problem ??= Parse(bytes, _values);
        if (problem == null) return;
        _values.Clear();
        try
        {
            var aside = _folder.NextFreeNumberedName(FileName + ".corrupt");
            _folder.Move(FileName, aside);
            SetAsideFileName = aside;
            Log.Error($"Settings: \"{_folder.GetPath(FileName)}\" is unreadable ({problem}); kept as \"{aside}\", starting with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: \"{_folder.GetPath(FileName)}\" is unreadable ({problem}) and could not be kept aside ({e.Message}); starting with empty settings.");
        }
    }

    // Reads the file into `into`; returns what is wrong with it, or null.
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        into[p.Name] = new Entry(true, i, null);
                        break;
                    case JsonValueKind.String:
                        into[p.Name] = new Entry(false, 0, p.Value.GetString());
                        break;
                    default:
                        // One value of the wrong type costs only that value: its key falls back to its default.
                        Log.Warning($"Settings: the value of \"{p.Name}\" is neither a 32-bit integer nor a string; it is left out and its default applies.");
                        into.Remove(p.Name);
                        break;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) // invalid UTF-8 in a key or value
        {
            return "not valid text: " + e.Message;
        }
    }
}
