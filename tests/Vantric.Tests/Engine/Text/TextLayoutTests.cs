/*
 * Checks how TextLabel lays text out: glyph quads, kerning, wrapping, auto sizing, font fallback
 * and unknown fonts. Tests build a label through the Label helper, set its box or sizing options,
 * and only then read TextInfo, RenderedSize or AppliedFontSize. Expected numbers come from three
 * places: FontStashSharp reading the same font file, the label's own face metrics, or a second
 * label to compare with. Nodes are created without naming an engine, so the tests depend on the
 * static Engine.Current being set first.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Text;

namespace Vantric.Tests.Engine.Text;

using Engine = Vantric.Engine.Engine;

public class TextLayoutTests
{
    /// <summary>
    /// Fixes alignment to top left, so quad positions can be compared with a reference laid out
    /// from the origin. Text is assigned last, after the font and size it is measured with.
    /// </summary>
    internal static TextLabel Label(string text, string font = FontLibrary.BODY, float size = 48f)
    {
        // Reuses the current engine if there is one; a test that wants a fresh engine creates it
        // before calling this.
        if (Engine.Current == null) new Engine();
        var label = new Node("label").AddComponent<TextLabel>();
        label.FontName = font;
        label.FontSize = size;
        label.Alignment = TextHorizontalAlignment.Left;
        label.VerticalAlignment = TextVerticalAlignment.Top;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Must name the files the font library itself loads for these two fonts, otherwise the
    /// reference layout would measure a different face.
    /// </summary>
    private static string FontFile(string font) => font == FontLibrary.DISPLAY ? "Comfortaa-Bold.ttf" : "Lato-Regular.ttf";

    [Theory]
    [InlineData(FontLibrary.BODY, 48, "AVATAR Wave")]
    [InlineData(FontLibrary.BODY, 17, "Tj, fi; Yo! T.V.")]
    [InlineData(FontLibrary.DISPLAY, 64, "WORD PUZZLE")]
    [InlineData(FontLibrary.DISPLAY, 31, "Two\nlines")]
    public void Glyph_quads_and_line_height_match_FontStashSharp_on_the_same_file(string font, int size, string text)
    {
        new Engine();
        var label = Label(text, font, size);
        var info = label.TextInfo;

        var system = new FontStashSharp.FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(label.Engine.Fonts.FontsFolder!, FontFile(font))));
        var reference = system.GetFont(size);
        var glyphs = reference.GetGlyphs(text, Microsoft.Xna.Framework.Vector2.Zero);

        // Advances for invisible characters as well, before they are skipped, so both glyph lists
        // stay in step. The count check after the loop then proves the reference has no glyphs
        // left over.
        int g = 0;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info.Characters[i];
            var r = glyphs[g++];
            Assert.Equal(r.Codepoint, c.Char);
            if (!c.IsVisible) continue;
            // Each character owns four consecutive vertices, with the top left corner at offset 1
            // and the bottom right at offset 3. Character 2 therefore uses vertices 9 and 11 here.
            var tl = info.Vertices[i * 4 + 1];
            var br = info.Vertices[i * 4 + 3];
            // FontStashSharp measures y downward from the top of the first line.
            Assert.Equal(r.Bounds.X, tl.X, 3);
            Assert.Equal(r.Bounds.Y, -tl.Y, 3);
            Assert.Equal(r.Bounds.Right, br.X, 3);
            Assert.Equal(r.Bounds.Bottom, -br.Y, 3);
        }
        Assert.Equal(glyphs.Count, g);
        // Baselines get lower down the text and y grows upward, so first minus second gives a
        // positive line height.
        if (info.LineCount > 1) Assert.Equal(reference.LineHeight, info.Lines[0].Baseline - info.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Measured_width_is_the_sum_of_advances_and_kerning_at_the_size()
    {
        var label = Label("AVATAR", size: 40);
        var face = label.Font!.Regular;
        float expected = 0;
        // Nothing precedes the first letter, so glyph index 0 stands in as its left neighbour and
        // that pair's kerning also enters the sum.
        int prev = 0;
        foreach (char ch in "AVATAR")
        {
            int g = face.GetGlyphIndex(ch);
            expected += face.GetKerning(prev, g, 40) + face.GetAdvance(g, 40);
            prev = g;
        }
        Assert.Equal(expected, label.RenderedSize.X, 3);
        int a = face.GetGlyphIndex('A'), v = face.GetGlyphIndex('V');
        // Guards the sum above: if kerning were zero for these letters, a label that ignored it
        // would still match.
        Assert.True(face.GetKerning(a, v, 40) < 0, "the A-V pair is kerned in Lato");
        Assert.True(label.RenderedSize.X < 3 * face.GetAdvance(a, 40) + 2 * face.GetAdvance(v, 40) + face.GetAdvance(face.GetGlyphIndex('T'), 40) + face.GetAdvance(face.GetGlyphIndex('R'), 40));
    }

    [Fact]
    public void A_fractional_size_scales_the_nearest_whole_size_layout()
    {
        var whole = Label("Scale me", size: 30f);
        var frac = Label("Scale me", size: 30.4f);
        // The size 30.4 is expected to be laid out at 30 and then stretched by about 1.0133, so
        // widths, heights and vertices all grow by the same factor.
        float k = 30.4f / 30f;
        Assert.Equal(whole.RenderedSize.X * k, frac.RenderedSize.X, 3);
        Assert.Equal(whole.RenderedSize.Y * k, frac.RenderedSize.Y, 3);
        // Vertex 4 is the first one of the second character, so its X includes an advance and
        // isn't simply zero.
        Assert.Equal(whole.TextInfo.Vertices[4].X * k, frac.TextInfo.Vertices[4].X, 3);
    }

    [Fact]
    public void Wrapped_text_breaks_at_spaces_within_the_width_and_reports_its_height()
    {
        var label = Label("We suggest completing the intro pack before attempting a Daily Puzzle.", size: 32f);
        // Only the width limits the text; a height of 0 must not drop lines, as at least three are
        // expected below.
        label.Size = new Vector2(300, 0);
        label.Pivot = new Vector2(0, 1);
        var info = label.TextInfo;
        var m = label.Font!.Regular.GetLineMetrics(32);

        Assert.True(info.LineCount >= 3, $"{info.LineCount} lines");
        for (int l = 0; l < info.LineCount; l++)
        {
            var line = info.Lines[l];
            Assert.InRange(line.Width, 1f, 300f);
            // Lines break after a space, never inside a word.
            if (l > 0) Assert.Equal(' ', info.Characters[line.FirstCharacter - 1].Char);
        }
        // Height runs from the ascent of the first line to the descent of the last, with one line
        // height for each further line; three lines add two. Descent is subtracted because it lies
        // below the baseline as a negative number.
        Assert.Equal(m.Ascent - m.Descent + (info.LineCount - 1) * m.LineHeight, label.RenderedSize.Y, 3);
        Assert.Equal(label.RenderedSize, label.GetPreferredValues());
    }

    [Fact]
    public void A_word_longer_than_the_width_is_broken_between_letters()
    {
        var label = Label("Supercalifragilistic", size: 40f);
        label.Size = new Vector2(120, 0);
        Assert.True(label.TextInfo.LineCount > 1);
        // With no space to break at, the width limit still has to hold, so the word itself is
        // split.
        for (int l = 0; l < label.TextInfo.LineCount; l++) Assert.True(label.TextInfo.Lines[l].Width <= 120f);
    }

    [Fact]
    public void Preferred_values_measure_other_text_without_changing_the_label()
    {
        var label = Label("short", size: 30f);
        var before = label.RenderedSize;
        // A width of 0 means no wrapping limit, so this measures one long line; the limit of 100
        // below trades width for height.
        var longer = label.GetPreferredValues("a much longer text than before", 0);
        Assert.True(longer.X > before.X);
        Assert.Equal(before, label.RenderedSize);
        var wrapped = label.GetPreferredValues("a much longer text than before", 100);
        Assert.True(wrapped.Y > longer.Y && wrapped.X <= 100);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_the_rectangle()
    {
        var label = Label("Level Complete", size: 200f);
        label.Size = new Vector2(250, 80);
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 200;
        float size = label.AppliedFontSize;
        // The upper bound is 199, not 200, to prove that the label really shrank from its maximum.
        Assert.InRange(size, 10f, 199f);
        Assert.True(label.RenderedSize.X <= 250 && label.RenderedSize.Y <= 80);
        Assert.True(label.GetPreferredValues().X > 0);
        // Shows the chosen size is the largest: if the label settled on 40, a fixed 41 in the same
        // box must overflow in at least one direction.
        var bigger = Label("Level Complete", size: size + 1);
        bigger.Size = new Vector2(250, 80);
        Assert.True(bigger.RenderedSize.X > 250 || bigger.RenderedSize.Y > 80);
    }

    [Fact]
    public void Characters_the_display_font_lacks_come_from_the_body_font()
    {
        // Fallback is decided per character: only the middle one changes face, and the letter
        // after it returns to the display font.
        var label = Label("A\u25CFB", FontLibrary.DISPLAY, 50f);
        var info = label.TextInfo;
        Assert.Equal("Comfortaa-Bold", info.Characters[0].Face!.Name);
        Assert.Equal("Lato-Regular", info.Characters[1].Face!.Name);
        Assert.True(info.Characters[1].IsVisible);
        Assert.Equal("Comfortaa-Bold", info.Characters[2].Face!.Name);
        var missing = Label("A\u2605", FontLibrary.DISPLAY, 50f).TextInfo; // no font has a star
        // A character without a glyph in either font keeps its place in the layout with a positive
        // advance, but draws nothing.
        Assert.False(missing.Characters[1].IsVisible);
        Assert.True(missing.Characters[1].Advance > 0);
    }

    [Fact]
    public void An_unknown_font_lays_out_nothing_and_says_so_once()
    {
        var lines = new List<string>();
        // The log is static, so messages can arrive from tests on other threads; the lock keeps
        // the list intact.
        void Sink(LogEntry e) { lock (lines) lines.Add(e.Message); }
        Log.AddSink(Sink);
        try
        {
            var label = Label("text", font: "NoSuchFont");
            Assert.Equal(Vector2.Zero, label.RenderedSize);
            Assert.Equal(0, label.TextInfo.CharacterCount);
            var other = Label("more", font: "NoSuchFont");
            Assert.Equal(0, other.TextInfo.CharacterCount);
        }
        finally { Log.RemoveSink(Sink); }
        // Two labels asked for the font but one message is allowed. Filtering by name ignores
        // unrelated messages logged meanwhile.
        lock (lines) Assert.Single(lines, l => l.Contains("NoSuchFont"));
    }
}
