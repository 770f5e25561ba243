using Vantric.Content;

namespace Vantric.Tests.Factoids;

public class FactoidFormatterTests
{
    private const string PREFIX = "<align=left><line-indent=-1.2em>";

    // Texts as they come out of a level line: "\\u003B" is the escaped semicolon, "\n" a line break.
    [Theory]
    // The semicolon escape alone.
    [InlineData("A\\u003BB", "A;B")]
    [InlineData("one\\u003B two\\u003B three", "one; two; three")]
    // Quotation with a spaced em dash and its source.
    [InlineData("\u201CKeep it simple.\u201D \u2014 Anon", PREFIX + "\u201CKeep it simple.\u201D\n<align=right>\u2014Anon")]
    // ASCII quotes, a line break and a hyphen before the source: the gap and the spaces after the dash go.
    [InlineData("\"Be brief.\"\n-   Someone Wise", PREFIX + "\"Be brief.\"\n<align=right>\u2014Someone Wise")]
    [InlineData("\u201CBe brief.\u201D \n \u2014\u2014 Someone", PREFIX + "\u201CBe brief.\u201D\n<align=right>\u2014Someone")]
    // A quotation over two lines, and a semicolon in its source.
    [InlineData("\u201CLine one\nline two.\u201D - Anon\\u003B 1990", PREFIX + "\u201CLine one\nline two.\u201D\n<align=right>\u2014Anon; 1990")]
    // A quotation without a dash after it, or with the dash touching it, is plain text.
    [InlineData("\u201CKeep it simple.\u201D said nobody\\u003B ever", "\u201CKeep it simple.\u201D said nobody; ever")]
    [InlineData("\u201CKeep it simple.\u201D\u2014Anon", "\u201CKeep it simple.\u201D\u2014Anon")]
    // Only a quotation at the very start counts.
    [InlineData("He said \u201Cno.\u201D \u2014 Anon", "He said \u201Cno.\u201D \u2014 Anon")]
    // Song credits: the artist moves to its own line behind a right double quotation mark.
    [InlineData("\u201CSong Title\u201D by Some Band (1999)", "\u201CSong Title\u201D\nby Some Band (1999)")]
    [InlineData("\"Song Title\" by Some Band (1999), a hit", "\"Song Title\u201D\nby Some Band (1999), a hit")]
    [InlineData("\u201CRock\\u003B Roll\u201D by Band (1971)", "\u201CRock; Roll\u201D\nby Band (1971)")]
    // Without a year in parentheses on the first line it is plain text.
    [InlineData("\u201CSong Title\u201D by Some Band", "\u201CSong Title\u201D by Some Band")]
    [InlineData("\u201CSong Title\u201D by Some Band (late 90s)", "\u201CSong Title\u201D by Some Band (late 90s)")]
    [InlineData("\u201CSong Title\u201D by Some Band\n(1999)", "\u201CSong Title\u201D by Some Band\n(1999)")]
    [InlineData("\u201CSong Title\u201D by Some Band (\u0661\u0669\u0669\u0669)", "\u201CSong Title\u201D by Some Band (\u0661\u0669\u0669\u0669)")]
    // A text that is both is formatted as a quotation.
    [InlineData("\u201CHi\u201D by Me (2001) and \u201CBye\u201D - Them", PREFIX + "\u201CHi\u201D by Me (2001) and \u201CBye\u201D\n<align=right>\u2014Them")]
    public void Factoids_become_the_rich_text_the_label_shows(string factoid, string expected)
    {
        Assert.Equal(expected, FactoidFormatter.FormatFactoid(factoid));
    }

    [Theory]
    [InlineData("\u201CKeep it simple.\u201D \u2014 Anon", true, false)]
    [InlineData("\u201CBe brief.\u201D -\nSomeone", true, false)]
    [InlineData("\u201CKeep it simple.\u201D", false, false)]
    [InlineData("\u201CSong Title\u201D by Some Band (1999)", false, true)]
    [InlineData("\u201DSong Title\u201D by Some Band (1999)", false, false)]
    [InlineData("", false, false)]
    public void Quotes_and_songs_are_recognised_from_the_start_of_the_text(string factoid, bool quote, bool song)
    {
        Assert.Equal(quote, FactoidFormatter.IsQuote(factoid));
        Assert.Equal(song, FactoidFormatter.IsSong(factoid));
    }

    [Fact]
    public void Titles_and_other_texts_only_get_their_semicolons_back()
    {
        const string text = "\u201CGo\u201D \u2014 Now\\u003B \u201CSong\u201D by X (1999)";
        const string expected = "\u201CGo\u201D \u2014 Now; \u201CSong\u201D by X (1999)";
        Assert.Equal(expected, FactoidFormatter.FormatLevelTitle(text));
        Assert.Equal(expected, FactoidFormatter.FormatText(text));
        Assert.Equal(expected, FactoidFormatter.FormatSemiColon(text));
    }
}
