/*
 * Tests how a label turns text with inline tags into characters, and how those tags change colour,
 * weight, size, spacing, indent and alignment. Most tests lay out a label and read its TextInfo;
 * the spacing and indent tests lay out a plain and a tagged text side by side and compare
 * character origins. Recognised tags leave no characters behind, so both texts give matching
 * indices. Positions depend on the font, so the expected shifts are computed from measured or
 * known sizes.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Text;

namespace Vantric.Tests.Engine.Text;

using Engine = Vantric.Engine.Engine;

public class RichTextTests
{
    private static TextLabel Label(string text, float size = 40f) => TextLayoutTests.Label(text, size: size);

    /// <summary>
    /// Joins the characters the layout kept, line breaks included, so the result shows which tags
    /// were consumed and which stayed as text.
    /// </summary>
    private static string Chars(TextInfo info)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < info.CharacterCount; i++) sb.Append(info.Characters[i].Char);
        return sb.ToString();
    }

    /// <summary>
    /// A tag is removed only if its name and value are both accepted: "red", "#12" and "b=1" are
    /// not, so those tags stay visible. A closing color tag is removed even when its opening tag
    /// was left as text, and a tag that is never closed still applies.
    /// </summary>
    [Theory]
    // text with tags → characters left after parsing
    [InlineData("We suggest the <b><color=#FF8000>Intro</color></b> pack.", "We suggest the Intro pack.")]
    [InlineData("12  D<cspace=-0.6em>AY</cspace>  STREAK!", "12  DAY  STREAK!")]
    [InlineData("<align=left><line-indent=-1.2em>\u201CKeep it simple.\u201D\n<align=right>\u2014Anon", "\u201CKeep it simple.\u201D\n\u2014Anon")]
    [InlineData("<line-indent=2.5em>+1", "+1")]
    [InlineData("3 / <cspace=1.4em> 9", "3 /  9")]
    [InlineData("<size=20>small</size> <SIZE=150%>big</size>", "small big")]
    [InlineData("a < b and <unknown>tag</unknown>", "a < b and <unknown>tag</unknown>")]
    [InlineData("<color=red>x</color> <color=#12>y", "<color=red>x <color=#12>y")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("<b=1>x", "<b=1>x")]
    public void Tags_the_game_uses_are_taken_out_and_others_stay_as_text(string text, string shown)
    {
        Assert.Equal(shown, Chars(Label(text).TextInfo));
    }

    [Fact]
    public void Tags_are_shown_as_text_when_rich_text_is_off()
    {
        var label = Label("<b>x</b>");
        // The label is switched after it was created, so the next read of TextInfo must parse the
        // text again.
        label.RichText = false;
        Assert.Equal("<b>x</b>", Chars(label.TextInfo));
    }

    [Fact]
    public void Colour_and_bold_apply_to_the_tagged_characters_only()
    {
        var label = Label("the <b><color=#FF8000>Intro</color></b> pack");
        label.Color = new Color(1, 1, 1, 0.5f);
        var info = label.TextInfo;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info.Characters[i];
            // "the " takes indices 0 to 3 and "Intro" 4 to 8; the tags themselves take no index.
            bool tagged = i >= 4 && i < 9; // "Intro"
            Assert.Equal(tagged, c.Bold);
            // A tag sets r, g, b; the label's alpha still limits it.
            var expected = tagged ? new Color32(255, 128, 0, 128) : new Color32(255, 255, 255, 128);
            Assert.Equal(expected, c.Color);
            // Four colours belong to each character, and offset 2 picks the third corner, so the
            // vertex colours are checked along with the character's own.
            Assert.Equal(expected, info.Colors[i * 4 + 2]);
            Assert.Equal(tagged ? "Lato-Bold" : "Lato-Regular", c.Face!.Name);
        }
    }

    // The width of a space in the label's font at the label's size: the em of character spacing.
    private static float SpaceEm(string font, float size)
    {
        // Index 1 is the space and index 2 the letter after it, so the distance between their
        // origins is how far the space moves the pen.
        var space = TextLayoutTests.Label("a b", font, size).TextInfo;
        return space.Characters[2].Origin.X - space.Characters[1].Origin.X;
    }

    /// <summary>
    /// In the first case D and A stay in place, Y moves by -0.5 em, and everything after it by -1
    /// em, because a character's spacing is added after it.
    /// </summary>
    [Theory]
    [InlineData(FontLibrary.BODY, 40f, "DAY STREAK", "D<cspace=-0.5em>AY</cspace> STREAK", -0.5f)]
    [InlineData(FontLibrary.DISPLAY, 40f, "1  DAY  STREAK!", "1  D<cspace=-0.6em>AY</cspace>  STREAK!", -0.6f)]
    [InlineData(FontLibrary.DISPLAY, 64f, "1  DAY  STREAK!", "1  D<cspace=-0.6em>AY</cspace>  STREAK!", -0.6f)]
    [InlineData(FontLibrary.BODY, 30f, "3 /  3", "3 / <cspace=1.4em> 3", 1.4f)]
    public void Character_spacing_moves_each_following_character_by_its_ems_of_the_labels_own_size(string font, float size, string plainText, string spacedText, float ems)
    {
        var plain = TextLayoutTests.Label(plainText, font, size).TextInfo;
        var spaced = TextLayoutTests.Label(spacedText, font, size).TextInfo;
        Assert.Equal(plain.CharacterCount, spaced.CharacterCount);
        float em = SpaceEm(font, size);
        float X(TextInfo t, int i) => t.Characters[i].Origin.X;
        int first = -1, count = 0;
        for (int i = 0; i < spaced.CharacterCount; i++)
        {
            // Each spaced character moves the ones after it; before the tag nothing moves.
            Assert.Equal(X(plain, i) + ems * em * count, X(spaced, i), 3);
            // SourceIndex points into the text with its tags, so it can be compared with the tag
            // positions in spacedText.
            int source = spaced.Characters[i].SourceIndex;
            // A character is inside when it comes after the end of the first tag and before the
            // closing tag, or anywhere up to the end of the text when there is none, as in the
            // last case.
            bool inside = source > spacedText.IndexOf('>') && (spacedText.IndexOf("</") < 0 || source < spacedText.IndexOf("</"));
            // Counting after the position check is what makes a character's spacing affect only
            // those that follow it.
            if (inside) { count++; if (first < 0) first = i; }
        }
        // Without this, a text in which no character was found inside the tag would pass having
        // tested nothing.
        Assert.True(count > 0);
        if (ems < 0)
        {
            // Tightened, never stacked: each spaced letter still starts past the middle of the one before it.
            for (int i = first + 1; i <= first + count - 1; i++)
                Assert.True(X(spaced, i) - X(spaced, i - 1) > 0.5f * spaced.Characters[i - 1].Advance,
                    $"{spaced.Characters[i].Char} starts {X(spaced, i) - X(spaced, i - 1):0.0} px after {spaced.Characters[i - 1].Char}, whose advance is {spaced.Characters[i - 1].Advance:0.0}");
        }
    }

    [Fact]
    public void Line_indent_moves_its_line_and_lines_after_a_break_but_not_wrapped_lines()
    {
        // Equals the helper's default size, so the expected shift is -1.2 * 40 = -48.
        float em = 40f;
        var plain = Label("quote one two three four\nsecond");
        // The narrow width makes the first sentence wrap, which gives the test both wrapped lines
        // and a line after a break.
        plain.Size = new Vector2(220, 0);
        // The pivot at the top left fixes the left edge at the same X for both labels, so any
        // difference in X comes from the indent.
        plain.Pivot = new Vector2(0, 1);
        // The tag is never closed, so it is still in force when the second paragraph begins.
        var indented = Label("<line-indent=-1.2em>quote one two three four\nsecond");
        indented.Size = new Vector2(220, 0);
        indented.Pivot = new Vector2(0, 1);
        var p = plain.TextInfo;
        var q = indented.TextInfo;
        Assert.Equal(p.LineCount, q.LineCount);
        Assert.True(q.LineCount >= 3);
        for (int l = 0; l < q.LineCount; l++)
        {
            float dx = q.Characters[q.Lines[l].FirstCharacter].Origin.X - p.Characters[p.Lines[l].FirstCharacter].Origin.X;
            // The line break is kept as the last character of its line, so the character before a
            // line's first one tells a break from a wrap.
            bool afterBreak = l == 0 || q.Characters[q.Lines[l].FirstCharacter - 1].Char == '\n';
            Assert.Equal(afterBreak ? -1.2f * em : 0f, dx, 3);
        }
    }

    [Fact]
    public void Align_tags_set_the_alignment_of_their_lines()
    {
        var label = Label("<align=left>\u201CKeep it simple.\u201D\n<align=right>\u2014Anon\n<align=center>mid");
        label.Size = new Vector2(500, 0);
        label.Pivot = new Vector2(0.5f, 0.5f);
        var info = label.TextInfo;
        Assert.Equal(3, info.LineCount);
        Assert.Equal(TextHorizontalAlignment.Left, info.Lines[0].Alignment);
        Assert.Equal(TextHorizontalAlignment.Right, info.Lines[1].Alignment);
        Assert.Equal(TextHorizontalAlignment.Center, info.Lines[2].Alignment);
        // A width of 500 around a centred pivot runs from -250 to 250; the left line starts at one
        // end, the right line ends at the other and the centred line has its middle at 0.
        Assert.Equal(-250f, info.Lines[0].X, 3);
        Assert.Equal(250f, info.Lines[1].X + info.Lines[1].Width, 3);
        Assert.Equal(0f, info.Lines[2].X + info.Lines[2].Width / 2, 3);
    }

    [Fact]
    public void Size_tag_changes_the_characters_size_and_closing_restores_it()
    {
        var info = Label("a<size=20>b<size=+10>c</size>d</size>e<size=50%>f").TextInfo;
        // Traced from the label's 40: a is 40, b is 20, c is 20 + 10 = 30, closing gives d 20 and
        // e 40, and f is half of 40. Closing therefore returns to the enclosing size, not straight
        // to the label's.
        float[] expected = { 40, 20, 30, 20, 40, 20 };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], info.Characters[i].FontSize, 3);
    }
}
