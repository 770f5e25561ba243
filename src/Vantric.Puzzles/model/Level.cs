using System.Globalization;

namespace Vantric.Model;

/// <summary>
/// One parsed level line: identity, display metadata, the two raw definition texts and the spawn
/// positions. Plain C# so that the level generator parses exactly as the game does.
/// </summary>
public sealed class Level
{
    public static readonly char[] NEWLINE_DELIMITERS = ['\r', '\n'];
    public const char LEVEL_DATA_DELIMITER = '|';
    public const char METADATA_DELIMITER = ';';
    public const int DEFAULT_BLOCK_COLOR_COUNT = 8;

    /// <summary>
    /// Resolves "Themes/&lt;name&gt;" to a colour theme, or null when there is none. The game installs it;
    /// without it (the generator, tests) no theme is ever found.
    /// </summary>
    // Per thread, like the engine: the game runs on one thread, and parallel tests must not see each other's hooks.
    public static Func<string, object?>? ThemeResolver { get => _themeResolver; set => _themeResolver = value; }
    [ThreadStatic] private static Func<string, object?>? _themeResolver;

    /// <summary>Receives error log lines (a missing theme). The game routes it to its log.</summary>
    public static Action<string>? ErrorLog { get => _errorLog; set => _errorLog = value; }
    [ThreadStatic] private static Action<string>? _errorLog;

    public int Index { get; }
    public int Id { get; }
    public string Label { get; set; }
    public string Metadata { get; } = "";
    public string Name { get; } = "";
    public int Color { get; }
    public DateTime Date { get; }
    public int CoreWidth { get; }
    public int CoreHeight { get; }
    public object? ColorTheme { get; private set; }
    public string? ColorThemeName { get; private set; }
    public int[] BlockColors { get; } = [0, 1, 2, 3, 4, 5, 6, 7];
    public List<Vector2Int>? BlockSpawnPositions { get; }
    public string BoardDefinition { get; }
    public string BlocksDefinition { get; }
    public string? PostFact { get; }
    public string? Author { get; }
    public string? CompleteText { get; }

    public Level(int index, string levelData, int packColor)
    {
        Index = index;
        Label = (index + 1).ToString(CultureInfo.InvariantCulture);
        var fields = levelData.Split(LEVEL_DATA_DELIMITER);
        Id = ParseInt(fields[0]);
        Metadata = fields[1];

        var meta = Metadata.Split(METADATA_DELIMITER);
        Name = Present(meta, 0) ? meta[0] : "";
        Color = Present(meta, 1) ? ParseInt(meta[1]) : packColor;
        Date = Present(meta, 2) ? DateTime.Parse(meta[2], CultureInfo.InvariantCulture) : default;
        if (Present(meta, 3))
        {
            var size = meta[3].Split(',');
            CoreWidth = ParseInt(size[0]);
            CoreHeight = ParseInt(size[1]);
        }
        if (Present(meta, 4))
            BlockColors = FillBlockColors(meta[4].Split(',').Select(ParseInt), Name, Id);
        if (Present(meta, 5))
            PostFact = meta[5].Replace("\\n", "\n", StringComparison.Ordinal);
        if (Present(meta, 6))
            Author = meta[6];
        if (Present(meta, 7))
            CompleteText = meta[7];
        if (Present(meta, 8))
            SetColorTheme(meta[8]);

        BoardDefinition = fields[2];
        BlocksDefinition = fields[3];

        if (fields.Length > 4)
        {
            BlockSpawnPositions = [];
            foreach (var part in fields[4].Split(';'))
            {
                var xy = part.Split(',');
                BlockSpawnPositions.Add(new Vector2Int(ParseInt(xy[0]), ParseInt(xy[1])));
            }
        }
    }

    /// <summary>Looks the theme up; a missing theme is logged and the level keeps working without one.</summary>
    public void SetColorTheme(string? themeName)
    {
        ColorThemeName = themeName;
        ColorTheme = themeName == null ? null : ThemeResolver?.Invoke("Themes/" + themeName);
        if (themeName != null && ColorTheme == null)
            ErrorLog?.Invoke($"Invalid theme '{themeName}' for level ID {Id} ('{Name}')");
    }

    /// <summary>
    /// Given colours first, then the rest of 0..7 in cyclic order after the last given colour.
    /// A repeated colour is a content error.
    /// </summary>
    public static int[] FillBlockColors(IEnumerable<int> given, string name, int id)
    {
        var list = new List<int>();
        var c = 0;
        foreach (var b in given)
        {
            if (list.Contains(b))
                throw new ContentException($"Block color {b} already specified in level {name} id {id}");
            list.Add(b);
            c = (b + 1) % DEFAULT_BLOCK_COLOR_COUNT;
        }
        while (list.Count < DEFAULT_BLOCK_COLOR_COUNT)
        {
            while (list.Contains(c))
                c = (c + 1) % DEFAULT_BLOCK_COLOR_COUNT;
            list.Add(c);
        }
        return list.ToArray();
    }

    private static bool Present(string[] meta, int i) => i < meta.Length && meta[i].Length > 0;

    /// <summary>
    /// A decimal integer with an optional sign and surrounding spaces. Anything else, a number past
    /// 32 bits included, is the number-format error (<see cref="FormatException"/>); trailing NUL
    /// characters, which the platform's parser would quietly drop, are not a number either.
    /// </summary>
    public static int ParseInt(string s)
    {
        if (s.Contains('\0'))
            throw new FormatException($"\"{Printable(s)}\" is not a whole number: it holds a NUL character.");
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || System.Numerics.BigInteger.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"\"{Printable(s)}\" is outside the range of a 32-bit whole number.");
        throw new FormatException($"\"{Printable(s)}\" is not a whole number.");
    }

    // Error texts show a bad field, cut short and without control characters.
    private static string Printable(string s)
    {
        var shown = s.Length > 40 ? s[..40] + "…" : s;
        return new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
