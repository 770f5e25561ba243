using Vantric.Model;
using Vantric.Puzzles;

namespace Vantric.Play;

/// <summary>
/// Checks a puzzle that comes from outside (a pasted code, a dropped file, a file in My Puzzles)
/// the way <c>--play-file</c> checks a level file: the line must parse and lay out on this screen.
/// Its title and note are cleaned as the maker cleans its own, so no text of a stranger's puzzle
/// reaches the labels as markup.
/// </summary>
public static class PuzzleCheck
{
    /// <summary>
    /// The level line in <paramref name="text"/> (a share code or a level file's text, first level
    /// line), cleaned, or null with <paramref name="error"/> saying why it cannot be added.
    /// </summary>
    public static string? Read(string text, float areaWidth, float areaHeight, out string? error)
    {
        error = null;
        var trimmed = text.Trim().TrimStart('\uFEFF');
        string? line;
        if (trimmed.StartsWith(ShareCode.PREFIX, StringComparison.OrdinalIgnoreCase))
        {
            line = ShareCode.Decode(trimmed, out error);
            if (line == null) return null;
        }
        else
        {
            line = trimmed.Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(l => !string.IsNullOrWhiteSpace(l))?.Trim();
            if (line == null)
            {
                error = "There is no puzzle in it: paste a puzzle code (it starts with \"VANTRIC-\") or drop a level file.";
                return null;
            }
        }
        if (line.Length > ShareCode.MAX_LINE_BYTES)
        {
            error = "This is too long to be a puzzle.";
            return null;
        }
        var fields = line.Split(Level.LEVEL_DATA_DELIMITER);
        if (fields.Length < 5)
        {
            error = trimmed.Contains('|')
                ? $"This is not a whole puzzle: a level line has 5 parts separated by \"|\", this one {fields.Length}."
                : "This is neither a puzzle code (it starts with \"VANTRIC-\") nor a level line.";
            return null;
        }
        var meta = fields[1].Split(';');
        if (meta.Length > 0) meta[0] = Clean(meta[0], PuzzleMaker.MAX_TITLE);
        if (meta.Length > 5) meta[5] = Clean(meta[5], PuzzleMaker.MAX_NOTE);
        if (meta.Length > 6) meta[6] = Clean(meta[6], PuzzleMaker.MAX_TITLE);
        if (meta.Length > 7) meta[7] = Clean(meta[7], PuzzleMaker.MAX_TITLE);
        fields[1] = string.Join(';', meta);
        line = string.Join(Level.LEVEL_DATA_DELIMITER, fields.Take(5));
        error = Problem(line, areaWidth, areaHeight);
        return error == null ? line : null;
    }

    /// <summary>Why a level line cannot be played on a play area of the given size, or null.</summary>
    public static string? Problem(string line, float areaWidth, float areaHeight)
    {
        Level level;
        try
        {
            level = new Level(0, line, 0);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ContentException)
        {
            return "This puzzle is damaged: " + (e is IndexOutOfRangeException ? "a size or position lacks its second number." : e.Message);
        }
        var problem = LevelFit.Problem(level, areaWidth, areaHeight);
        return problem == null ? null : $"This puzzle cannot be played: {problem}.";
    }

    private static string Clean(string text, int max) => PuzzleMaker.CleanText(text, max);
}
