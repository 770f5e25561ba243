using System.Globalization;

namespace Vantric.Platform;

/// <summary>Which level to open straight away: a pack's level, or a level line of a file outside the content.</summary>
/// <param name="PackId">Resource id of the pack ("Intro", "Daily" …), or null for a file.</param>
/// <param name="FilePath">The level file, or null for a pack.</param>
/// <param name="Index">Position of the level line in its file, from 0 (the level numbered Index + 1).</param>
public sealed record PlayRequest(string? PackId, string? FilePath, int Index);

/// <summary>
/// The options that open one level directly, for people and for tests:
/// <c>--play PACKID:INDEX</c> and <c>--play-file FILE:INDEX</c>. INDEX counts level lines from 0.
/// </summary>
public static class PlayOptions
{
    /// <summary>Option naming a pack's level.</summary>
    public const string PLAY = "--play";
    /// <summary>Option naming a level of a file.</summary>
    public const string PLAY_FILE = "--play-file";

    /// <summary>True for the two options this class parses.</summary>
    public static bool IsPlayOption(string option) => option is PLAY or PLAY_FILE;

    /// <summary>
    /// Parses the value of <paramref name="option"/>. The index follows the last colon, so a file
    /// path may itself hold colons. On a bad value returns null and says why.
    /// </summary>
    public static PlayRequest? Parse(string option, string? value, out string? error)
    {
        error = null;
        if (!IsPlayOption(option))
        {
            error = $"\"{option}\" is not a play option";
            return null;
        }
        string what = option == PLAY ? "PACKID:INDEX" : "FILE:INDEX";
        int colon = value?.LastIndexOf(':') ?? -1;
        if (value == null || colon <= 0 || colon == value.Length - 1)
        {
            error = $"{option} needs {what}, got \"{value}\"";
            return null;
        }
        string name = value[..colon];
        if (!int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            error = $"{option}: the level index must be a whole number from 0, got \"{value[(colon + 1)..]}\"";
            return null;
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            error = $"{option} needs {what}, got \"{value}\"";
            return null;
        }
        return option == PLAY ? new PlayRequest(name, null, index) : new PlayRequest(null, name, index);
    }

    /// <summary>
    /// The packs a level can be opened from, one a line: id (what <c>--play</c> takes), the name
    /// the game shows and the number of levels; the daily pack last.
    /// </summary>
    public static string PackList()
    {
        var packs = Vantric.Content.PackCatalogue.Packs;
        int idWidth = Math.Max(Vantric.Content.PackCatalogue.DAILY_RESOURCE_ID.Length, packs.Max(p => p.ResourceID.Length));
        int nameWidth = Math.Max(Vantric.Content.PackCatalogue.DAILY_NAME.Length, packs.Max(p => p.Name.Length));
        var sb = new System.Text.StringBuilder();
        foreach (var p in packs)
            sb.Append(p.ResourceID.PadRight(idWidth + 2)).Append(p.Name.PadRight(nameWidth + 2))
              .Append(p.Levels.ToString(CultureInfo.InvariantCulture)).Append(p.Levels == 1 ? " level" : " levels").Append('\n');
        sb.Append(Vantric.Content.PackCatalogue.DAILY_RESOURCE_ID.PadRight(idWidth + 2))
          .Append(Vantric.Content.PackCatalogue.DAILY_NAME.PadRight(nameWidth + 2)).Append("today's puzzle\n");
        return sb.ToString();
    }
}
