using System.Numerics;
using System.Text;
using Vantric.Content;
using Vantric.Engine;
using Vantric.Engine.Text;

namespace Vantric.Tests.Factoids;

using Engine = Vantric.Engine.Engine;

/// <summary>The formatted factoid laid out by a real text label, as the win panel shows it.</summary>
public class FactoidLabelTests
{
    private const float FONT_SIZE = 30f;
    private const float WIDTH = 360f;

    private static TextLabel FactoidLabel(string text)
    {
        new Engine();
        var label = new Node("Factoid").AddComponent<TextLabel>();
        label.FontSize = FONT_SIZE;
        label.Alignment = TextHorizontalAlignment.Center; // the tags must win over the label's own alignment
        label.VerticalAlignment = TextVerticalAlignment.Top;
        label.Size = new Vector2(WIDTH, 0);
        label.Pivot = new Vector2(0, 1);
        label.Text = FactoidFormatter.FormatFactoid(text);
        return label;
    }

    private static string LineText(TextInfo info, int line)
    {
        var sb = new StringBuilder();
        var l = info.Lines[line];
        for (int i = l.FirstCharacter; i < l.FirstCharacter + l.CharacterCount; i++) sb.Append(info.Characters[i].Char);
        return sb.ToString();
    }

    [Fact]
    public void A_quotation_hangs_its_first_line_indents_its_wrapped_lines_and_right_aligns_its_source()
    {
        var label = FactoidLabel("\u201CSmall things done well add up to great work over a long time.\u201D \u2014 A Careful Maker");
        var info = label.TextInfo;
        Assert.NotNull(label.Font);

        // Every tag was understood: none of its characters reached the screen.
        var shown = new StringBuilder();
        for (int i = 0; i < info.CharacterCount; i++) shown.Append(info.Characters[i].Char);
        Assert.Equal("\u201CSmall things done well add up to great work over a long time.\u201D\n\u2014A Careful Maker",
            shown.ToString());

        int last = info.LineCount - 1;
        Assert.True(last >= 2, $"the quotation should wrap at {WIDTH} px, got {info.LineCount} lines");

        // First line: left-aligned, its opening quotation mark 1.2 em out in the margin.
        float hang = 1.2f * FONT_SIZE;
        Assert.Equal(TextHorizontalAlignment.Left, info.Lines[0].Alignment);
        Assert.Equal('\u201C', info.Characters[0].Char);
        Assert.Equal(-hang, info.Characters[0].Origin.X, 2);

        // Wrapped lines of the quotation start 1.2 em to the right of the first line.
        for (int l = 1; l < last; l++)
        {
            var line = info.Lines[l];
            Assert.Equal(TextHorizontalAlignment.Left, line.Alignment);
            Assert.Equal(info.Characters[0].Origin.X + hang, info.Characters[line.FirstCharacter].Origin.X, 2);
        }

        // The source: its own line, an em dash first, flush with the right edge.
        var source = info.Lines[last];
        Assert.Equal("\u2014A Careful Maker", LineText(info, last));
        Assert.Equal(TextHorizontalAlignment.Right, source.Alignment);
        var end = info.Characters[source.FirstCharacter + source.CharacterCount - 1];
        Assert.Equal(WIDTH, end.Origin.X + end.Advance, 1);
        Assert.True(info.Characters[source.FirstCharacter].Origin.X > FONT_SIZE, "the source should not start at the left edge");
    }

    [Fact]
    public void A_song_credit_is_two_lines_in_the_label_s_own_alignment()
    {
        var label = FactoidLabel("\u201CSong Title\u201D by Some Band (1999)");
        var info = label.TextInfo;
        Assert.Equal(2, info.LineCount);
        Assert.Equal("\u201CSong Title\u201D\n", LineText(info, 0));
        Assert.Equal("by Some Band (1999)", LineText(info, 1));
        for (int l = 0; l < 2; l++)
        {
            Assert.Equal(TextHorizontalAlignment.Center, info.Lines[l].Alignment);
            Assert.Equal((WIDTH - info.Lines[l].Width) / 2, info.Lines[l].X, 2);
        }
    }
}
