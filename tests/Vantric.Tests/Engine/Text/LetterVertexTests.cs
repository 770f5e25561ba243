/*
 * Checks the glyph quads a label's layout leaves in TextInfo, and the label settings that move or
 * recolour them. Each character owns four consecutive vertices, so character i starts at index i *
 * 4, spaces included. Labels come from TextLayoutTests.Label. The tests then change the label and
 * read the vertices, bounds or material back, comparing them with the font face's own glyph boxes
 * where exact positions matter. The last test measures the memory used by repeated layout.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;

using Vantric.Tests.Engine;

namespace Vantric.Tests.Engine.Text;

using Engine = Vantric.Engine.Engine;

public class LetterVertexTests
{
    [Fact]
    public void Each_visible_character_has_a_quad_around_its_glyph_in_corner_order()
    {
        var label = TextLayoutTests.Label("Hi there", size: 50f);
        var info = label.TextInfo;
        // Two letters, a space and five letters: the space counts as a character although it draws
        // nothing.
        Assert.Equal(8, info.CharacterCount);
        var face = label.Font!.Regular;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info.Characters[i];
            Assert.Equal(c.Char != ' ', c.IsVisible);
            var v = info.Vertices.AsSpan(i * 4, 4);
            // bottom-left, top-left, top-right, bottom-right
            Assert.Equal(v[0].X, v[1].X); Assert.Equal(v[2].X, v[3].X);
            Assert.Equal(v[1].Y, v[2].Y); Assert.Equal(v[0].Y, v[3].Y);
            // Equality is allowed because an invisible character may have a quad without any area.
            Assert.True(v[2].X >= v[0].X && v[1].Y >= v[0].Y);
            if (!c.IsVisible) continue;
            var box = face.GetGlyphBox(c.GlyphIndex, 50);
            Assert.Equal(c.Origin.X + box.X0, v[0].X, 3);
            // The glyph box counts y downwards while vertices count it upwards, so the top edge is
            // the origin minus Y0. With an origin of 0 and a Y0 of -30, the top vertex lies at 30.
            Assert.Equal(c.Origin.Y - box.Y0, v[1].Y, 3);
        }
    }

    [Fact]
    public void A_rasterised_glyph_fills_its_quad_box()
    {
        var label = TextLayoutTests.Label("O", FontLibrary.DISPLAY, 40f);
        var c = label.TextInfo.Characters[0];
        var box = c.Face!.GetGlyphBox(c.GlyphIndex, c.AtlasSize);
        int w = box.X1 - box.X0, h = box.Y1 - box.Y0;
        var bitmap = new byte[w * h];
        // The last argument is the row length in bytes. It equals the box width, so the rows lie
        // in the bitmap without gaps.
        c.Face.RasterizeGlyph(c.GlyphIndex, c.AtlasSize, bitmap, w);
        // An O: ink on its left and right edges at mid-height, none in its middle.
        int mid = h / 2 * w;
        // The ink may start one or two pixels in from the edge, since curved outlines leave soft
        // outer pixels. Over 128 means more than half covered.
        Assert.True(bitmap[mid + 1] > 128 || bitmap[mid + 2] > 128);
        Assert.True(bitmap[mid + w - 2] > 128 || bitmap[mid + w - 3] > 128);
        Assert.Equal(0, bitmap[mid + w / 2]);
        var v = label.TextInfo.Vertices;
        Assert.Equal(w, v[2].X - v[0].X, 3);
        Assert.Equal(h, v[1].Y - v[0].Y, 3);
    }

    [Fact]
    public void Rewritten_vertices_stay_until_the_next_layout_and_colour_changes_keep_them()
    {
        var label = TextLayoutTests.Label("WIN", size: 60f);
        label.ForceMeshUpdate();
        // The snapshot has to be independent of the live array, because the loop below writes into
        // that array and the later checks need the old positions.
        var snapshot = label.TextInfo.SnapshotVertices();
        var info = label.TextInfo;
        for (int i = 0; i < info.CharacterCount * 4; i++) info.Vertices[i] = snapshot[i] + new Vector3(0, -320, 0);
        label.UpdateVertexData();

        label.Alpha = 0.5f; // a fade recolours only
        Assert.Equal(snapshot[0].Y - 320, label.TextInfo.Vertices[0].Y, 3);
        // Half of 255 is 127.5, which is rounded up to 128.
        Assert.Equal(128, label.TextInfo.Colors[0].A);

        // A forced layout computes the positions again and so throws away the shift of 320.
        label.ForceMeshUpdate();
        Assert.Equal(snapshot[0], label.TextInfo.Vertices[0]);
        label.Text = "WON";
        Assert.Equal(snapshot[0].X, label.TextInfo.Vertices[0].X, 3); // W stays where it was
        // Index 10 is character 2 times four corners, plus corner 2: the top right of the third
        // letter, which depends on that letter's width.
        Assert.NotEqual(snapshot[4 * 2 + 2].X, label.TextInfo.Vertices[4 * 2 + 2].X); // N is not I
    }

    /// <summary>
    /// Each row sets both axes at once. The rectangle is larger than the text, so only the edge or
    /// centre named by the alignment is compared.
    /// </summary>
    [Theory]
    [InlineData(TextHorizontalAlignment.Left, TextVerticalAlignment.Top)]
    [InlineData(TextHorizontalAlignment.Center, TextVerticalAlignment.Middle)]
    [InlineData(TextHorizontalAlignment.Right, TextVerticalAlignment.Bottom)]
    public void Alignment_places_the_text_block_in_the_rectangle(TextHorizontalAlignment h, TextVerticalAlignment v)
    {
        var label = TextLayoutTests.Label("Pack 3", size: 40f);
        label.Size = new Vector2(400, 200);
        label.Alignment = h;
        label.VerticalAlignment = v;
        var b = label.LocalBounds;
        var rect = label.LocalRect;
        switch (h)
        {
            case TextHorizontalAlignment.Left: Assert.Equal(rect.X, b.X, 3); break;
            case TextHorizontalAlignment.Center: Assert.Equal(rect.Center.X, b.Center.X, 3); break;
            case TextHorizontalAlignment.Right: Assert.Equal(rect.XMax, b.XMax, 3); break;
        }
        switch (v)
        {
            case TextVerticalAlignment.Top: Assert.Equal(rect.YMax, b.YMax, 3); break;
            case TextVerticalAlignment.Middle: Assert.Equal(rect.Center.Y, b.Center.Y, 3); break;
            case TextVerticalAlignment.Bottom: Assert.Equal(rect.Y, b.Y, 3); break;
        }
    }

    [Fact]
    public void Midline_centres_the_visible_glyphs_on_the_rectangle()
    {
        var label = TextLayoutTests.Label("E", FontLibrary.DISPLAY, 100f);
        label.Size = new Vector2(147, 147);
        label.Alignment = TextHorizontalAlignment.Center;
        label.VerticalAlignment = TextVerticalAlignment.Midline;
        var v = label.TextInfo.Vertices;
        // Vertices 0 and 1 are the bottom and top of the left edge, so their mean is the middle of
        // the glyph. It must be 0, the centre of the rectangle in local units.
        Assert.Equal(0f, (v[0].Y + v[1].Y) / 2, 3);
    }

    [Fact]
    public void Material_stencil_modes_read_as_mask_interactions_and_labels_copy_on_write()
    {
        var a = TextLayoutTests.Label("a");
        var b = TextLayoutTests.Label("b");
        var shared = new TextMaterial { FaceColor = new Color(1, 0, 0) };
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Set after both labels took the material, so b can only see the change by still holding
        // the same object.
        shared.StencilReference = 1;
        shared.StencilComparison = TextMaterial.STENCIL_INSIDE;
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, b.MaskInteraction);

        a.OutlineWidth = 0.3f; // a's own copy from now on
        Assert.Equal(0f, b.OutlineWidth);
        // The private copy starts from the shared values: a stays red although only its outline
        // was written.
        Assert.Equal(new Color(1, 0, 0), a.FaceColor);
        // This writes to a's copy only, so b must still read the shared stencil settings below.
        a.MaskInteraction = SpriteMaskInteraction.None;
        Assert.Equal((0, TextMaterial.STENCIL_ALWAYS), (a.FontMaterial.StencilReference, a.FontMaterial.StencilComparison));
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, b.MaskInteraction);
    }

    [Fact]
    public void Laying_out_every_frame_allocates_nothing_once_warm()
    {
        var label = TextLayoutTests.Label("<b>Level</b> <color=#FFCC00>Complete</color>!", size: 64f);
        label.Size = new Vector2(300, 0);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                label.ForceMeshUpdate();
                // Without the cast the division would be between integers and give 0 for each i,
                // so the warm-up would never change the alpha.
                label.Alpha = i / (float)n;
                label.EnsureLayout();
            }
        }
        Frames(300); // warm caches and let tiered compilation settle
        Allocations.AssertNothingPerStep(Allocations.PerStep(Allocations.FRAMES, () => Frames(1)), "a label laid out every frame");
    }
}
