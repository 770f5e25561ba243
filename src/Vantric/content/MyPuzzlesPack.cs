using System.Globalization;
using System.Text;
using Vantric.Model;

namespace Vantric.Content;

using Vantric.Engine;
using Vantric.Engine.Storage;

/// <summary>
/// The player's own puzzles, a pack after the catalogue's: one level file per puzzle in the data
/// folder's "puzzles/" (named by a serial number, so the order is the order they were added), each
/// written atomically. Progress and best times are kept in the saved game like any pack's, by the
/// puzzle's place in the list, and follow a puzzle when one before it is deleted. The files are
/// outside input (they can be copied in by hand): each is read with a size limit and checked, and
/// one that cannot be played is passed over with a log line instead of stopping the pack.
/// </summary>
public sealed class MyPuzzlesPack : Pack
{
    public const string RESOURCE_ID = "MyPuzzles";
    public const string NAME = "My Puzzles";
    public const string BUNDLE_ID = "MyPuzzles";
    public const string FOLDER = "puzzles";
    public const string EXTENSION = ".txt";

    /// <summary>Most puzzles kept; far more than a list a player scrolls through.</summary>
    public const int MAX_PUZZLES = 999;

    /// <summary>Largest puzzle file read.</summary>
    public const long MAX_FILE_BYTES = 64 * 1024;

    private readonly DataFolder _folder;
    private readonly Func<string, string?> _check;
    private List<string> _files = [];

    /// <param name="check">Why a level line read from a file cannot be played here, or null when it can.</param>
    public MyPuzzlesPack(PackResources resources, DataFolder folder, Bundle bundle, Func<string, string?> check)
        : base(resources, RESOURCE_ID, NAME, NAME, -1, bundle)
    {
        _folder = folder;
        _check = check;
        EnumerateTitle = false;
        ShowPopups = false;
        GleamHints = true;
        LongName = NAME;
        ExpectedLevelCount = ListFiles().Count;
    }

    /// <summary>The file of each puzzle (under the data folder), in list order, while loaded.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>An empty list is not a finished pack.</summary>
    public override bool IsPackComplete() => LevelCount > 0 && base.IsPackComplete();

    /// <summary>Records the win and its time; the player's own puzzles count towards no achievement or bundle (the saved game is written as for any win).</summary>
    public override bool CompleteLevel(Level level, int time) => SetLevelComplete(level, time);

    /// <summary>Reads every puzzle file; an empty list is a loaded pack with no levels.</summary>
    public override void LoadLevels()
    {
        if (Loaded) return;
        var levels = new List<Level>();
        var files = new List<string>();
        foreach (var name in ListFiles())
        {
            var line = ReadLine(name, out var problem);
            if (line != null) problem = _check(line);
            if (problem != null)
            {
                Log.Warning($"My Puzzles: {name} is passed over: {problem}");
                continue;
            }
            var level = new Level(levels.Count, line!, Color);
            levels.Add(level);
            files.Add(name);
        }
        _files = files;
        ExpectedLevelCount = levels.Count;
        SetLevels(levels);
    }

    /// <summary>The stored level line of the puzzle at <paramref name="position"/> (as its file holds it).</summary>
    public string LineAt(int position) => ReadLine(_files[position], out _) ?? throw new IOException($"{_files[position]} can no longer be read.");

    /// <summary>Adds a checked level line as a new puzzle at the end of the list; returns its position.</summary>
    /// <exception cref="InvalidOperationException">The list is full.</exception>
    /// <exception cref="IOException">The file could not be written (nothing changes).</exception>
    public int Add(string line)
    {
        var names = ListFiles();
        if (names.Count >= MAX_PUZZLES) throw new InvalidOperationException($"My Puzzles holds at most {MAX_PUZZLES} puzzles; delete one first.");
        int serial = 1;
        foreach (var n in names)
            if (int.TryParse(Path.GetFileNameWithoutExtension(n.AsSpan(FOLDER.Length + 1)), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) serial = Math.Max(serial, s + 1);
        var name = FOLDER + "/" + serial.ToString("D4", CultureInfo.InvariantCulture) + EXTENSION;
        _folder.WriteAtomically(name, Encoding.UTF8.GetBytes(line + "\n"));
        Reload();
        return _files.IndexOf(name);
    }

    /// <summary>Gives the puzzle at <paramref name="position"/> a new title (cleaned as the maker cleans one) and rewrites its file.</summary>
    public void Rename(int position, string title)
    {
        var fields = LineAt(position).Split(Level.LEVEL_DATA_DELIMITER);
        var meta = fields[1].Split(';');
        meta[0] = Vantric.Puzzles.PuzzleMaker.CleanText(title, Vantric.Puzzles.PuzzleMaker.MAX_TITLE);
        fields[1] = string.Join(';', meta);
        _folder.WriteAtomically(_files[position], Encoding.UTF8.GetBytes(string.Join(Level.LEVEL_DATA_DELIMITER, fields) + "\n"));
        Reload();
    }

    /// <summary>Deletes the puzzle at <paramref name="position"/>; the progress of the puzzles after it moves up with them.</summary>
    public void Delete(int position)
    {
        _folder.Delete(_files[position]);
        var kept = new List<LevelSaveData>();
        foreach (var data in LevelCompletionData)
        {
            if (data.LevelId == position) continue;
            kept.Add(new LevelSaveData(data.LevelId > position ? data.LevelId - 1 : data.LevelId, data.BestTime));
        }
        int last = LastPlayedLevel == position ? -1 : LastPlayedLevel > position ? LastPlayedLevel - 1 : LastPlayedLevel;
        LoadPackProgressData(new PackProgressData(RESOURCE_ID, kept, last, Preview));
        Reload();
    }

    // Reads the list again (which also counts only the playable files); a pack that was not loaded stays so.
    private void Reload()
    {
        bool wasLoaded = Loaded;
        UnloadLevels();
        LoadLevels();
        if (!wasLoaded) UnloadLevels();
    }

    private List<string> ListFiles()
    {
        var dir = _folder.GetPath(FOLDER);
        if (!Directory.Exists(dir)) return [];
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(dir, "*" + EXTENSION))
        {
            var file = Path.GetFileName(path);
            // Only the game's own names: a serial number.
            if (file.Length == 4 + EXTENSION.Length && file[..4].All(char.IsAsciiDigit)) names.Add(FOLDER + "/" + file);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private string? ReadLine(string name, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = _folder.OpenRead(name);
            if (stream.Length > MAX_FILE_BYTES) { problem = $"it is larger than {MAX_FILE_BYTES} bytes"; return null; }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var text = new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
            foreach (var line in text.Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries))
                if (!string.IsNullOrWhiteSpace(line)) return line.Trim();
            problem = "it holds no level line";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}

/// <summary>One made level played before it is saved: a pack of that level alone, whose progress goes nowhere.</summary>
public sealed class TryOutPack : Pack
{
    public const string RESOURCE_ID = "TryOut";
    private readonly string _line;

    public TryOutPack(PackResources resources, string line) : base(resources, RESOURCE_ID, "Your Puzzle", "Your Puzzle", -1)
    {
        _line = line;
        EnumerateTitle = false;
        ExpectedLevelCount = 1;
    }

    public override void LoadLevels()
    {
        if (Loaded) return;
        SetLevels([new Level(0, _line, Color)]);
    }

    public override bool CompleteLevel(Level level, int time) => SetLevelComplete(level, time);
}
