using System.Globalization;
using System.Text.Json;
using Vantric.Engine.Storage;

namespace Vantric.Statistics;

using Vantric.Engine;

/// <summary>
/// What the statistics page shows that the saved game does not hold: hints used per level, the
/// films watched to their end, the time played, and the daily puzzles first solved with a hint.
/// It lives in its own small JSON file beside the saved game, whose format stays as it is.
/// <para>Written atomically through the data folder (temporary file, flushed, renamed over) after
/// each change. Read like the settings: only a regular file (no link followed), at most
/// <see cref="MAX_FILE_BYTES"/>, checked before it is read, with System.Text.Json only; a file that
/// cannot be read or is not a JSON object (or anything else in its place) is kept aside as
/// "statistics.json.corrupt.N" and the figures start from the saved game alone. A single value of
/// the wrong type or out of range costs only that value.</para>
/// <code>
/// { "Version": 1, "FilmsWatched": 2, "PlayMilliseconds": 5400000,
///   "Hints": { "Snack": { "0": 1, "7": 2 }, "Daily": { "9500": 1 } },
///   "DailiesWithHints": [ 9500 ] }
/// </code>
/// </summary>
public sealed class StatisticsFile
{
    /// <summary>The file in the data folder.</summary>
    public const string FILE_NAME = "statistics.json";
    /// <summary>A larger file is treated as unreadable (a full history is a few hundred kilobytes).</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;
    /// <summary>The layout written.</summary>
    public const int VERSION = 1;

    private readonly DataFolder? _folder;
    // Pack resource id → level index (day number for the daily pack) → hints used there.
    private readonly Dictionary<string, Dictionary<int, int>> _hints = new(StringComparer.Ordinal);
    private readonly SortedSet<int> _dailiesWithHints = new();

    /// <summary>Figures kept in memory only (tests, tools).</summary>
    public StatisticsFile() { }

    /// <summary>Reads the file of <paramref name="folder"/>, if there is one; every change is written back there.</summary>
    public StatisticsFile(DataFolder folder)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        Load();
    }

    /// <summary>Films watched to their end (each earned a hint).</summary>
    public int FilmsWatched { get; private set; }

    /// <summary>Milliseconds spent in levels, paused time left out.</summary>
    public long PlayMilliseconds { get; private set; }

    /// <summary>The daily puzzles (day numbers) that had a hint used on them before they were first solved.</summary>
    public IReadOnlyCollection<int> DailiesWithHints => _dailiesWithHints;

    /// <summary>The name an unreadable file was moved to at start, or null.</summary>
    public string? SetAsideFileName { get; private set; }

    /// <summary>Raised with the error each time a write fails (the game tells the player once).</summary>
    public event Action<Exception>? WriteFailed;

    /// <summary>Hints used on one level of a pack (a day of the daily pack).</summary>
    public int HintsOn(string packId, int levelId) =>
        _hints.TryGetValue(packId, out var levels) && levels.TryGetValue(levelId, out int n) ? n : 0;

    /// <summary>Hints used over all levels of a pack.</summary>
    public int HintsIn(string packId)
    {
        if (!_hints.TryGetValue(packId, out var levels)) return 0;
        long total = 0;
        foreach (int n in levels.Values) total += n;
        return Saturate(total);
    }

    /// <summary>Hints used everywhere.</summary>
    public int TotalHints
    {
        get
        {
            long total = 0;
            foreach (var levels in _hints.Values)
            foreach (int n in levels.Values) total += n;
            return Saturate(total);
        }
    }

    /// <summary>A hint was placed on a level; written at once.</summary>
    public void RecordHint(string packId, int levelId)
    {
        ArgumentNullException.ThrowIfNull(packId);
        if (!_hints.TryGetValue(packId, out var levels)) _hints[packId] = levels = new Dictionary<int, int>();
        levels.TryGetValue(levelId, out int n);
        levels[levelId] = n == int.MaxValue ? n : n + 1;
        Write();
    }

    /// <summary>A film was watched to its end; written at once.</summary>
    public void RecordFilm()
    {
        if (FilmsWatched < int.MaxValue) FilmsWatched++;
        Write();
    }

    /// <summary>A play of a level ended after <paramref name="milliseconds"/> of play; written at once.</summary>
    public void RecordPlayTime(long milliseconds)
    {
        if (milliseconds <= 0) return;
        PlayMilliseconds = PlayMilliseconds > long.MaxValue - milliseconds ? long.MaxValue : PlayMilliseconds + milliseconds;
        Write();
    }

    /// <summary>
    /// A daily puzzle was solved for the first time: it counts as solved with hints when any hint
    /// was used on it before. Written when that is so.
    /// </summary>
    public void RecordDailyFirstSolve(string dailyPackId, int day)
    {
        if (HintsOn(dailyPackId, day) <= 0 || !_dailiesWithHints.Add(day)) return;
        Write();
    }

    /// <summary>The file's text as written: sorted keys, so two equal histories give equal files.</summary>
    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("Version", VERSION);
            w.WriteNumber("FilmsWatched", FilmsWatched);
            w.WriteNumber("PlayMilliseconds", PlayMilliseconds);
            w.WriteStartObject("Hints");
            var packs = new List<string>(_hints.Keys);
            packs.Sort(StringComparer.Ordinal);
            foreach (var pack in packs)
            {
                w.WriteStartObject(pack);
                var levels = new List<int>(_hints[pack].Keys);
                levels.Sort();
                foreach (int level in levels) w.WriteNumber(level.ToString(CultureInfo.InvariantCulture), _hints[pack][level]);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("DailiesWithHints");
            foreach (int day in _dailiesWithHints) w.WriteNumberValue(day);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Write()
    {
        if (_folder == null) return;
        try
        {
            _folder.WriteAtomically(FILE_NAME, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Statistics: could not write \"{_folder.GetPath(FILE_NAME)}\": {e.Message}");
            WriteFailed?.Invoke(e);
        }
    }

    private void Load()
    {
        var folder = _folder!;
        byte[] bytes = [];
        string? problem = null;
        try
        {
            var kind = folder.KindOf(FILE_NAME);
            if (kind == UnixFiles.Kind.Missing) return;
            // Only a regular file is read, and its length is checked before anything is: a FIFO
            // would wait for a writer, a link could lead anywhere, a huge file would fill memory.
            if (kind != UnixFiles.Kind.Regular) problem = "not a regular file (" + kind + ")";
            else bytes = folder.ReadAll(FILE_NAME, MAX_FILE_BYTES);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        problem ??= Parse(bytes);
        if (problem == null) return;
        Clear();
        // Kept aside rather than written over: the figures start from the saved game alone.
        try
        {
            var aside = folder.NextFreeNumberedName(FILE_NAME + ".corrupt");
            folder.Move(FILE_NAME, aside);
            SetAsideFileName = aside;
            Log.Error($"Statistics: \"{folder.GetPath(FILE_NAME)}\" is unreadable ({problem}); kept as \"{aside}\", the figures come from the saved game alone.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Statistics: \"{folder.GetPath(FILE_NAME)}\" is unreadable ({problem}) and could not be kept aside ({e.Message}).");
        }
    }

    private void Clear()
    {
        _hints.Clear();
        _dailiesWithHints.Clear();
        FilmsWatched = 0;
        PlayMilliseconds = 0;
    }

    // Fills the figures from the file; returns what is wrong with it as a whole, or null.
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "FilmsWatched":
                        if (Count(p.Value) is int films) FilmsWatched = films; else Skip(p.Name);
                        break;
                    case "PlayMilliseconds":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long ms) && ms >= 0) PlayMilliseconds = ms; else Skip(p.Name);
                        break;
                    case "Hints":
                        if (p.Value.ValueKind == JsonValueKind.Object) ReadHints(p.Value); else Skip(p.Name);
                        break;
                    case "DailiesWithHints":
                        if (p.Value.ValueKind != JsonValueKind.Array) { Skip(p.Name); break; }
                        foreach (var day in p.Value.EnumerateArray())
                        {
                            if (day.ValueKind == JsonValueKind.Number && day.TryGetInt32(out int d)) _dailiesWithHints.Add(d);
                            else Skip(p.Name + " entry");
                        }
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

    private void ReadHints(JsonElement packs)
    {
        foreach (var pack in packs.EnumerateObject())
        {
            if (pack.Value.ValueKind != JsonValueKind.Object) { Skip("Hints." + pack.Name); continue; }
            var levels = new Dictionary<int, int>();
            foreach (var level in pack.Value.EnumerateObject())
            {
                if (int.TryParse(level.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) && Count(level.Value) is int n)
                {
                    if (n > 0) levels[id] = n;
                }
                else Skip("Hints." + pack.Name + "." + level.Name);
            }
            if (levels.Count > 0) _hints[pack.Name] = levels;
        }
    }

    private static int? Count(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= 0 ? n : null;

    private static void Skip(string what) =>
        Log.Warning($"Statistics: the value of \"{what}\" is not a count; it is left out.");

    private static int Saturate(long total) => total > int.MaxValue ? int.MaxValue : (int)total;
}
