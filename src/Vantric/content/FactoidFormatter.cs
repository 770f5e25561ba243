using System.Text.RegularExpressions;

namespace Vantric.Content;

/// <summary>
/// Turns a level's factoid, title or other text from the level file into what a label shows.
/// Quotations get a hanging indent and their source on a right-aligned line; song credits get the
/// artist on a line of its own. Every text gets its semicolons back: the level format separates its
/// metadata fields with semicolons, so inside texts they are written as the escape "\u003B".
/// </summary>
public static partial class FactoidFormatter
{
    /// <summary>How a semicolon is written inside a text of the level file (six characters, a real backslash).</summary>
    public const string SEMICOLON_ESCAPE = "\\u003B";

    /// <summary>Put before a formatted quotation: left-aligned, the opening quotation mark hanging in the margin.</summary>
    public const string QUOTE_PREFIX = "<align=left><line-indent=-1.2em>";

    /// <summary>Replaces the break before a quotation's source: the source goes right-aligned behind an em dash.</summary>
    public const string QUOTE_SOURCE_LINE = "\n<align=right>\u2014";

    /// <summary>Replaces a song title's closing quote and the " by" after it, putting the artist on its own line.</summary>
    public const string SONG_ARTIST_LINE = "\u201D\nby";

    // Quotation characters: ASCII double quote, left and right double quotation marks. Dashes:
    // hyphen-minus and em dash. Only spaces and line feeds count as the gap before a dash.
    [GeneratedRegex("\\A[\"\u201C\u201D][\\s\\S]*[\"\u201C\u201D][ \n]+[-\u2014]+", RegexOptions.CultureInvariant)]
    private static partial Regex QuotePattern();

    [GeneratedRegex("[ \n]+[-\u2014]+ *", RegexOptions.CultureInvariant)]
    private static partial Regex QuoteSourceBreak();

    // The year uses ASCII digits only (\d would take any script's digits).
    [GeneratedRegex("\\A[\"\u201C][^\n]*[\"\u201D] by [^\n]* \\([0-9]+\\)", RegexOptions.CultureInvariant)]
    private static partial Regex SongPattern();

    [GeneratedRegex("[\"\u201D] by", RegexOptions.CultureInvariant)]
    private static partial Regex SongArtistBreak();

    /// <summary>The factoid of a won level as rich text for the factoid label: a quotation, a song credit or plain text.</summary>
    public static string FormatFactoid(string factoid)
    {
        ArgumentNullException.ThrowIfNull(factoid);
        if (IsQuote(factoid)) return FormatQuote(factoid);
        if (IsSong(factoid)) return FormatSong(factoid);
        return FormatSemiColon(factoid);
    }

    /// <summary>A level title with its semicolons restored.</summary>
    public static string FormatLevelTitle(string title) => FormatSemiColon(title);

    /// <summary>Any other text of the level file with its semicolons restored.</summary>
    public static string FormatText(string text) => FormatSemiColon(text);

    /// <summary>Replaces every escaped semicolon ("\u003B" with a real backslash) by ";".</summary>
    public static string FormatSemiColon(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace(SEMICOLON_ESCAPE, ";", StringComparison.Ordinal);
    }

    /// <summary>
    /// True for a quotation with a source: a quotation character at the very start, a later
    /// quotation character (line breaks may come between), then spaces or line feeds and a dash.
    /// </summary>
    public static bool IsQuote(string factoid)
    {
        ArgumentNullException.ThrowIfNull(factoid);
        return QuotePattern().IsMatch(factoid);
    }

    /// <summary>
    /// The quotation left-aligned with a hanging indent of 1.2 em, its source on its own
    /// right-aligned line behind an em dash (the gap and the dash before the source are replaced).
    /// </summary>
    public static string FormatQuote(string factoid)
    {
        var text = FormatSemiColon(factoid);
        return QUOTE_PREFIX + QuoteSourceBreak().Replace(text, QUOTE_SOURCE_LINE);
    }

    /// <summary>
    /// True for a song credit on the first line: a quoted title, " by ", the artist, and a year in
    /// parentheses after a space.
    /// </summary>
    public static bool IsSong(string factoid)
    {
        ArgumentNullException.ThrowIfNull(factoid);
        return SongPattern().IsMatch(factoid);
    }

    /// <summary>
    /// The title's closing quote becomes a right double quotation mark and "by" and the artist move
    /// to the next line. Semicolons are restored too, so a title or artist with one does not show
    /// the escape to the player.
    /// </summary>
    public static string FormatSong(string factoid)
    {
        var text = SongArtistBreak().Replace(factoid, SONG_ARTIST_LINE);
        return FormatSemiColon(text);
    }
}
