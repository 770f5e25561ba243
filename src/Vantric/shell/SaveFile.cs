using System.Runtime.Serialization;
using Vantric.Content;
using Vantric.Engine.Storage;
using Vantric.Platform;

namespace Vantric.Shell;

using Vantric.Engine;

/// <summary>
/// The saved game in the data folder: gathering the state into a <see cref="GameData"/>, writing
/// it so that no completed save can be lost, reading it at start-up, keeping unreadable files
/// aside, applying a record to the packs, the daily pack and the hint balance, and the progress
/// resets. The root object forwards its save-file operations here.
/// <para>Writing: the record goes to a new file of a random name beside the saved game, which is
/// flushed to disk and then renamed over <see cref="FILE_NAME"/> in one step. At every moment the saved game is
/// therefore either the previous complete file or the new complete file; the saved game is never
/// deleted first, and a temporary file that is the only copy is never overwritten.</para>
/// </summary>
public sealed class SaveFile
{
    /// <summary>The saved game.</summary>
    public const string FILE_NAME = "gameData.orl";

    /// <summary>The file being written; renamed to the saved game's name when complete.</summary>
    public const string TEMP_FILE_NAME = FILE_NAME + ".temp";

    /// <summary>Unreadable files are kept aside under this name followed by 0, 1, 2 …</summary>
    public const string CORRUPTED_FILE_NAME = FILE_NAME + ".corrupted";

    private readonly DataFolder _folder;
    private readonly PackManager _packs;
    private readonly Func<int> _getHints;
    private readonly Action<int> _setHints;
    private readonly Func<int> _defaultHints;

    /// <summary>
    /// The saved game of <paramref name="folder"/> for the catalogue <paramref name="packs"/>. The
    /// hint balance is read and set through <paramref name="getHints"/> and <paramref name="setHints"/>
    /// (setting it must neither notify nor save); <paramref name="defaultHints"/> gives a new player's balance.
    /// </summary>
    public SaveFile(DataFolder folder, PackManager packs, Func<int> getHints, Action<int> setHints, Func<int> defaultHints)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(packs);
        ArgumentNullException.ThrowIfNull(getHints);
        ArgumentNullException.ThrowIfNull(setHints);
        ArgumentNullException.ThrowIfNull(defaultHints);
        _folder = folder;
        _packs = packs;
        _getHints = getHints;
        _setHints = setHints;
        _defaultHints = defaultHints;
    }

    /// <summary>
    /// The cloud step of a save, run on the fresh record before the file is written; it receives
    /// the record and the save's mode. None until cloud sync exists.
    /// </summary>
    public Action<GameData, CLOUD_SAVE_MODE>? CloudStep { get; set; }

    /// <summary>The data folder the files live in.</summary>
    public DataFolder Folder => _folder;

    /// <summary>
    /// Gathers the state, runs the cloud step of <paramref name="cloudMode"/> and writes the file.
    /// Returns whether the file was written; a failure to write (a full disk, a folder that cannot
    /// be written) is logged, and the previous saved game stays as it was.
    /// </summary>
    public bool Save(CLOUD_SAVE_MODE cloudMode)
    {
        var data = Gather();
        CloudStep?.Invoke(data, cloudMode);
        try
        {
            Write(data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved game could not be written to {_folder.Root} ({e.GetType().Name}): {e.Message}");
            WriteFailed?.Invoke(e);
            return false;
        }
    }

    /// <summary>
    /// Raised with the error whenever something the save file must write fails: a save, or setting
    /// an unreadable file aside. Play goes on and the next save tries again; the game tells the player.
    /// </summary>
    public event Action<Exception>? WriteFailed;

    /// <summary>
    /// Raised once for each saved-game file that is there but may not be read (its permissions):
    /// such a file is kept exactly as it is, never moved nor written over, and saves go to the
    /// temporary file's name beside it instead; the game tells the player.
    /// </summary>
    public event Action<string, Exception>? ReadFailed;

    // Files that are there but may not be read: kept untouched for the whole run.
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    /// <summary>The files kept untouched because they may not be read (see <see cref="ReadFailed"/>).</summary>
    public IReadOnlyCollection<string> HeldFiles => _held;

    /// <summary>A new record of the current state: the packs with progress in catalogue order, the daily pack with its streaks, the hint balance.</summary>
    public GameData Gather()
    {
        var data = new GameData();
        foreach (var pack in _packs.Packs)
        {
            var record = new PackProgressData(pack);
            if (record.ShouldSave()) data.PackProgress.Add(record);
        }
        if (_packs.MyPuzzles is { } mine)
        {
            var record = new PackProgressData(mine);
            if (record.ShouldSave()) data.PackProgress.Add(record);
        }
        var daily = _packs.DailyPack;
        if (daily != null)
        {
            data.DailyPackProgress = new PackProgressData(daily);
            data.BestStreak = daily.BestStreak;
            data.LastStreakComputedDay = daily.LastStreakComputedDay;
            data.LastStreakComputed = daily.LastStreakComputed;
        }
        data.Hints = _getHints();
        return data;
    }

    /// <summary>
    /// Reads the saved game at start-up and applies it: the saved game if it exists, else the
    /// temporary file, else a fresh start with the default hint balance. An unreadable file is
    /// kept aside (<see cref="LoadWasCorrupted"/>) and the other copy, or a fresh start, follows.
    /// A temporary file that was the only readable copy becomes the saved game at once, so the
    /// next save cannot overwrite it before its replacement is complete.
    /// <para>Any failure to read or decode a file, whatever its kind, makes the file unreadable:
    /// nothing in a file can stop the start. Only regular files are read; a FIFO or device in a
    /// file's place is unreadable too.</para>
    /// </summary>
    public void LoadFromFile() => Load(new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Keeps <paramref name="fileName"/> aside under the first free numbered name and loads again.</summary>
    public void LoadWasCorrupted(string fileName) => LoadWasCorrupted(fileName, new HashSet<string>(StringComparer.Ordinal));

    // `unreadable` holds the files that could not be read nor set aside: they are passed over.
    private void Load(HashSet<string> unreadable)
    {
        string? fileName = null;
        foreach (var name in (ReadOnlySpan<string>)[FILE_NAME, TEMP_FILE_NAME])
        {
            if (!unreadable.Contains(name) && !_held.Contains(name) && _folder.Exists(name)) { fileName = name; break; }
        }
        if (fileName == null)
        {
            if (unreadable.Count > 0) Log.Warning("No readable saved game is left: the game starts afresh, in memory until a save succeeds.");
            UpdateFromData(new GameData { Hints = _defaultHints() });
            return;
        }

        GameData data;
        try
        {
            data = SaveFileFormat.Read(ReadWithinLimit(fileName));
        }
        catch (UnauthorizedAccessException e)
        {
            // Not ours to read (another user's file, mode 600): it may well hold the player's whole
            // progress, so it stays exactly where and as it is, and the player is told.
            _held.Add(fileName);
            Log.Error($"The saved game {fileName} in {_folder.Root} may not be read ({e.Message}); it is kept untouched, and saves go to {TEMP_FILE_NAME} meanwhile.");
            ReadFailed?.Invoke(fileName, e);
            Load(unreadable);
            return;
        }
        catch (Exception e)
        {
            Log.Error($"The saved game {fileName} is unreadable ({e.GetType().Name}): {e.Message}");
            LoadWasCorrupted(fileName, unreadable);
            return;
        }

        if (fileName == TEMP_FILE_NAME && !_held.Contains(FILE_NAME)) Promote();
        UpdateFromData(data);
    }

    private void LoadWasCorrupted(string fileName, HashSet<string> unreadable)
    {
        try
        {
            string keptName = _folder.NextFreeNumberedName(CORRUPTED_FILE_NAME, separator: "");
            _folder.Move(fileName, keptName);
            Log.Warning($"The unreadable file {fileName} was kept as {keptName}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: the file stays where it is, unread, and play goes on.
            unreadable.Add(fileName);
            Log.Error($"The unreadable file {fileName} could not be kept aside in {_folder.Root} ({e.Message}); it is passed over.");
            WriteFailed?.Invoke(e);
        }
        Load(unreadable);
    }

    /// <summary>
    /// Applies a record: each pack record to the catalogue pack of its id (records of unknown packs
    /// are skipped; packs without a record keep their progress), the streaks and the daily record to
    /// the daily pack, and the hint balance, never below 0.
    /// </summary>
    public void UpdateFromData(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var record in data.PackProgress)
        {
            var pack = _packs.GetPackByID(record.ResourceId);
            if (pack == null && _packs.MyPuzzles is { } mine && record.ResourceId == mine.ResourceID) pack = mine;
            pack?.LoadPackProgressData(record);
        }

        var daily = _packs.DailyPack;
        if (daily != null)
        {
            daily.BestStreak = data.BestStreak;
            daily.LastStreakComputedDay = data.LastStreakComputedDay;
            daily.LastStreakComputed = data.LastStreakComputed;
            if (data.DailyPackProgress != null) daily.LoadPackProgressData(data.DailyPackProgress);
        }
        _setHints(Math.Max(0, data.Hints));
    }

    /// <summary>Clears the progress of every catalogue pack (the daily pack keeps its own) and saves in <see cref="CLOUD_SAVE_MODE.RESET"/> mode.</summary>
    public bool ResetProgress()
    {
        foreach (var pack in _packs.Packs) pack.ResetProgress();
        return Save(CLOUD_SAVE_MODE.RESET);
    }

    /// <summary>Clears the progress of every pack, the daily pack and its streaks included, and saves in <see cref="CLOUD_SAVE_MODE.RESET_ALL"/> mode.</summary>
    public bool ResetAllProgress()
    {
        foreach (var pack in _packs.Packs) pack.ResetProgress();
        _packs.DailyPack?.Reset();
        return Save(CLOUD_SAVE_MODE.RESET_ALL);
    }

    // A file far larger than any the game writes is refused before it is read into memory.
    private byte[] ReadWithinLimit(string fileName)
    {
        using var stream = _folder.OpenRead(fileName);
        if (stream.Length > NrbfReader.MAX_PAYLOAD_BYTES)
            throw new SerializationException($"The file is {stream.Length} bytes long, more than the {NrbfReader.MAX_PAYLOAD_BYTES} accepted.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // The temporary file was the only good copy: it becomes the saved game before any save can
    // truncate it. Should the rename fail, the game still plays from what was read.
    private void Promote()
    {
        try
        {
            _folder.Move(TEMP_FILE_NAME, FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary file {TEMP_FILE_NAME} could not become the saved game: {e.Message}");
        }
    }

    // The record goes to a new file of a random name (never through whatever is at a known name,
    // such as a link left at the temporary name), then one rename puts it in place.
    private void Write(GameData data)
    {
        string target = !_held.Contains(FILE_NAME) ? FILE_NAME
            : !_held.Contains(TEMP_FILE_NAME) ? TEMP_FILE_NAME
            : throw new IOException($"Both {FILE_NAME} and {TEMP_FILE_NAME} may not be read and are kept as they are; nothing is saved over them.");
        string temporary;
        using (var stream = _folder.CreateTemporary(target, out temporary))
        {
            try
            {
                SaveFileFormat.Write(data, stream);
                // On disk before it replaces anything: a rename must never expose a file whose bytes are still in the cache.
                stream.Flush(flushToDisk: true);
            }
            catch
            {
                try { stream.Dispose(); } catch (IOException) { }
                _folder.DeleteQuietly(temporary);
                throw;
            }
        }
        try
        {
            // One rename replaces the old file; there is no moment without a complete saved game.
            _folder.Move(temporary, target);
        }
        catch
        {
            _folder.DeleteQuietly(temporary);
            throw;
        }
        // A temporary file left by an interrupted save (or an older build) is older than what was
        // just written: it goes, so it can never be loaded in place of a newer saved game.
        if (target == FILE_NAME && !_held.Contains(TEMP_FILE_NAME) && _folder.Exists(TEMP_FILE_NAME)) _folder.DeleteQuietly(TEMP_FILE_NAME);
    }
}
