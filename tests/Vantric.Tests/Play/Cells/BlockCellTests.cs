/*
 * Checks how one cell of a piece looks and behaves: the leaves that join it to its neighbours, the
 * gap and letter scale in each state, the masks that shape a translucent piece and its shadow, and
 * its colours, fades, touch box and positions. Each test makes its own CellFixture, which puts a
 * known configuration and theme in force through CellLook.Use until it is disposed, so the fixture
 * is held in a using. Pieces come from f.Piece with 100 px cells and their leaves set up. Nothing
 * advances in time until f.Run steps the engine in frames of 0.01 s, so checks made without it see
 * what a call does at once.
 */
using System.Globalization;
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Model;
using Vantric.Play;
using Vantric.View;

namespace Vantric.Tests.Play.Cells;

public class BlockCellTests
{
    // Which leaves each cell shows, in cell order: R(ight), B(ottom), C(orner), - for none.
    [Theory]
    [InlineData("single", new[] { 0, 0 }, "-")]
    [InlineData("domino across", new[] { 0, 0, 1, 0 }, "R -")]
    [InlineData("L triomino: no corner anywhere", new[] { 0, 0, 1, 0, 0, 1 }, "RB - -")]
    [InlineData("2x2: one corner on the top-left cell", new[] { 0, 0, 1, 0, 0, 1, 1, 1 }, "RBC B R -")]
    [InlineData("diagonal neighbours do not join", new[] { 0, 0, 1, 1 }, "- -")]
    public void Leaves_join_only_neighbours_of_the_same_piece(string name, int[] xy, string expected)
    {
        using var f = new CellFixture();
        // The cells arrive as a flat list of x, y pairs: { 0, 0, 1, 0 } becomes (0, 0) and (1, 0).
        // The piece keeps this order, and the expected string depends on it.
        var piece = f.Piece(Enumerable.Range(0, xy.Length / 2).Select(i => (xy[2 * i], xy[2 * i + 1])).ToArray());

        var shown = string.Join(" ", piece.Cells.Select(c =>
        {
            // Letters are added in the fixed order R, B, C so the text can be compared whole. In
            // the L, cell (0, 0) has neighbours at (1, 0) and (0, 1) but none at (1, 1), which
            // gives "RB" without a C.
            var s = (c.RightLeaf.Node.ActiveSelf ? "R" : "") + (c.BottomLeaf.Node.ActiveSelf ? "B" : "") + (c.CornerLeaf.Node.ActiveSelf ? "C" : "");
            // The shadow is the same shape as the face.
            Assert.Equal(c.RightLeaf.Node.ActiveSelf, c.DropShadowRightLeaf.Node.ActiveSelf);
            Assert.Equal(c.BottomLeaf.Node.ActiveSelf, c.DropShadowBottomLeaf.Node.ActiveSelf);
            Assert.Equal(c.CornerLeaf.Node.ActiveSelf, c.DropShadowCornerLeaf.Node.ActiveSelf);
            return s.Length == 0 ? "-" : s;
        }));

        // Assert.True is used with a message so that a failure names the case and shows the leaves
        // found.
        Assert.True(expected == shown, $"{name}: {shown}");
    }

    [Theory]
    // dragging, on board, expected gap, expected letter scale (fixture: on 0.03 / 0.9, off 0.05 / 0.8, lifted 0.1 / 1.2)
    [InlineData(false, false, 0.05f, 0.8f)]
    [InlineData(false, true, 0.03f, 0.9f)]
    [InlineData(true, false, 0.1f, 1.2f)]
    [InlineData(true, true, 0.1f, 1.2f)] // lifting wins over the board state
    public void Gap_and_letter_scale_follow_the_state(bool dragging, bool onBoard, float gap, float letterScale)
    {
        using var f = new CellFixture();
        var cell = f.Piece((0, 0), (1, 0)).Cells[0];

        // Both flags are set on each run, and the checks follow without a frame, so the setters
        // must lay the cell out themselves.
        cell.OnBoard = onBoard;
        cell.Dragging = dragging;

        // The gap is taken from both sides of the face, and a leaf is as thick as the two gaps
        // between neighbouring faces. With gap 0.05 the face is 0.9 and the leaf 0.1, which
        // together make one whole cell.
        float a = 1f - 2f * gap, e = 2f * gap;
        AssertScale(new Vector3(a, a, 1f), cell.Background);
        AssertScale(new Vector3(e, a, 1f), cell.RightLeaf);
        AssertScale(new Vector3(a, e, 1f), cell.BottomLeaf);
        AssertScale(new Vector3(e, e, 1f), cell.CornerLeaf);
        AssertScale(new Vector3(a, a, 1f), cell.DropShadow);
        AssertScale(new Vector3(e, a, 1f), cell.DropShadowRightLeaf);
        Assert.Equal(letterScale, cell.LetterScale);
        // The font size is in whole pixels: the state's letter scale times the 100 px cell times
        // LETTER_SIZE, rounded.
        Assert.Equal(MathF.Round(letterScale * CellFixture.CELL_SIZE * BlockCell.LETTER_SIZE), cell.Text.FontSize);
    }

    [Fact]
    public void Letting_go_restores_the_resting_layout()
    {
        using var f = new CellFixture();
        var cell = f.Piece((0, 0)).Cells[0];
        cell.OnBoard = true;

        cell.Dragging = true;
        // The lifted gap of 0.1 leaves a face of 0.8 and a leaf of 0.2. After letting go, the
        // on-board gap of 0.03 must give 0.94 and 0.06 again, so OnBoard has to survive the drag.
        AssertScale(new Vector3(0.8f, 0.8f, 1f), cell.Background);
        AssertScale(new Vector3(0.2f, 0.8f, 1f), cell.RightLeaf);
        cell.Dragging = false;

        AssertScale(new Vector3(0.94f, 0.94f, 1f), cell.Background);
        AssertScale(new Vector3(0.06f, 0.94f, 1f), cell.RightLeaf);
    }

    [Fact]
    public void A_translucent_piece_is_drawn_in_touching_squares_inside_masks_that_round_only_its_outer_corners()
    {
        using var f = new CellFixture();
        // A domino of 100 px cells with the cell (0, 0) centred on the world origin.
        var piece = f.Piece((0, 0), (1, 0));
        // The fade is started but no frame is run, so everything below sees the piece at the very
        // start of a one-second fade.
        foreach (var cell in piece.Cells) cell.FadeIn(0f, 1f);
        // The outline is the union of the masks of both cells, so they are gathered together.
        // Leaves that are switched off are in the list too, and Covered passes over them by asking
        // for ActiveInHierarchy.
        var masks = piece.Cells.SelectMany(c => new[] { c.Background, c.RightLeaf, c.BottomLeaf, c.CornerLeaf })
            .Select(BlockCell.GetShapeMask).ToList();
        bool Covered(float x, float y) => masks.Any(m => m.Node.ActiveInHierarchy && m.Enabled && m.Covers(new Vector2(x, y)));

        // Off-board gap 0.05: faces span 90 px, so the outer edge is 45 px from a cell's centre.
        Assert.True(Covered(0f, 44f));                 // on the top edge
        // This point is 1 px inside both the left and the top edge, so only rounding can leave it
        // uncovered.
        Assert.False(Covered(-44f, 44f));              // the outer top-left corner is rounded off
        Assert.True(Covered(-44f, 30f));
        Assert.True(Covered(44f, 44f));                // where the two cells meet the corner stays square
        // The faces end at 45 and start again at 55, so x = 50 is covered only if the right leaf
        // of the first cell fills the seam.
        Assert.True(Covered(50f, 44f));                // and the seam inside the piece is filled
        Assert.True(Covered(56f, 44f));
        // The second cell is centred on x = 100 and its face ends at 145, so this is again 1 px
        // inside the corner.
        Assert.False(Covered(144f, 44f));              // the far outer corner rounds again
        Assert.False(Covered(50f, 47f));               // nothing beyond the outline
        // The sprites only touch, so the fading piece has one even opacity.
        var first = piece.Cells[0];
        Assert.True(first.MaskedFaces);
        // With a size of one, the node's scale alone sets the leaf's extent: a face of 0.9 and a
        // leaf of 0.1 meet without overlapping. An overlap would show as a darker strip while the
        // piece is translucent.
        Assert.Equal(Vector2.One, first.RightLeaf.Size);
        Assert.Equal(SpriteShape.Square, first.Background.Sprite.Shape);
        Assert.All(new[] { first.Background, first.RightLeaf, first.BottomLeaf, first.CornerLeaf },
            s => Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, s.MaskInteraction));
    }

    [Fact]
    public void The_shadow_is_drawn_in_touching_squares_inside_the_rounded_outline()
    {
        using var f = new CellFixture();
        var piece = f.Piece((0, 0), (1, 0));
        var first = piece.Cells[0];
        // The holder has to be switched on first, because Covered counts only masks that are
        // active in the hierarchy. No fade is started here: the shadow is masked without one.
        foreach (var cell in piece.Cells) cell.DropShadowHolder.SetActive(true);
        var masks = piece.Cells.SelectMany(c => new[] { c.DropShadow, c.DropShadowRightLeaf, c.DropShadowBottomLeaf, c.DropShadowCornerLeaf })
            .Select(BlockCell.GetShapeMask).ToList();
        bool Covered(float x, float y) => masks.Any(m => m.Node.ActiveInHierarchy && m.Enabled && m.Covers(new Vector2(x, y)));

        Assert.False(Covered(-44f, 44f));
        Assert.True(Covered(50f, 44f));
        Assert.False(Covered(144f, -44f));
        Assert.All(new[] { first.DropShadow, first.DropShadowRightLeaf, first.DropShadowBottomLeaf, first.DropShadowCornerLeaf },
            s => Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, s.MaskInteraction));
        Assert.Equal(Vector2.One, first.DropShadowRightLeaf.Size);
        // Resting, the shadow and its masks are off, so they cannot shape anything else of the piece.
        foreach (var cell in piece.Cells) cell.DropShadowHolder.SetActive(false);
        Assert.DoesNotContain(masks, m => m.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Once_opaque_the_face_is_a_smooth_rounded_square_whose_leaves_reach_over_the_rounding()
    {
        using var f = new CellFixture();
        var piece = f.Piece((0, 0), (1, 0));
        var cell = piece.Cells[0];
        cell.FadeIn(0f, 0.2f);
        // Running 0.3 s for a 0.2 s fade makes sure the last frame of the fade has passed, which
        // is when the face changes from masked squares to the rounded sprite.
        f.Run(0.3f);

        Assert.False(cell.MaskedFaces);
        Assert.Equal(SpriteShape.RoundedSquare, cell.Background.Sprite.Shape);
        Assert.Equal(SpriteMaskInteraction.None, cell.Background.MaskInteraction);
        Assert.False(BlockCell.GetShapeMask(cell.Background).Enabled);
        // The right leaf covers the gap plus one corner radius into each face.
        float faceSide = cell.Background.Node.LocalScale.X;
        // The leaf now has a size other than one, so its real width is scale times size. With the
        // off-board gap of 0.05 the face is 0.9 and the expected width is 0.1 + 1.8 ×
        // FACE_CORNER_RADIUS.
        float leafWidth = cell.RightLeaf.Node.LocalScale.X * cell.RightLeaf.Size.X;
        Assert.Equal(1f - faceSide + 2f * BlockCell.FACE_CORNER_RADIUS * faceSide, leafWidth, 4);
        // Hiding and fading again go back to the masked squares; Show is opaque at once.
        cell.Hide();
        Assert.True(cell.MaskedFaces);
        cell.Show();
        Assert.False(cell.MaskedFaces);
    }

    [Fact]
    public void Init_sizes_holders_and_touch_box_and_upper_cases_the_letter_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // Turkish upper-cases "i" to a dotted capital, so a culture-dependent conversion would
        // fail the check for "I". The old culture is put back in the finally block, so a failed
        // assert does not leak it into other tests.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            using var f = new CellFixture();
            var block = new Node("Block").AddComponent<Block>();
            // The cell is made by hand because f.Piece fixes the size at 100 and picks the letters
            // and positions itself.
            var cell = f.Engine.Templates.Instantiate<BlockCell>(BlockCell.TEMPLATE_NAME, block.Node);

            // The four coordinates all differ, so a mix-up of global and local, or of x and y,
            // would show below.
            cell.Init(block, 147, new LetterPosition("i", 4, 6), 1, 2);

            Assert.Equal("I", cell.Text.Text);
            // Only the displayed text is upper-cased; Letter keeps the case it was given.
            Assert.Equal("i", cell.Letter);
            Assert.Equal((4, 6, 1, 2), (cell.GlobalX, cell.GlobalY, cell.LocalX, cell.LocalY));
            Assert.Equal(new Vector3(147f, 147f, 1f), cell.BackgroundHolder.LocalScale);
            Assert.Equal(new Vector3(147f, 147f, 1f), cell.DropShadowHolder.LocalScale);
            Assert.Equal(new Vector3(147f, 147f, 1f), cell.Collider.Node.LocalScale);
            // The letter is set at its pixel size, not scaled up from a small one, so it stays crisp.
            Assert.Equal(Vector3.One, cell.Text.Node.LocalScale);
            Assert.Equal("Display", cell.Text.FontName);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_touch_box_covers_exactly_the_cell()
    {
        using var f = new CellFixture();
        var cell = f.Piece((0, 0)).Cells[0];
        cell.Node.Position = new Vector3(200f, 300f, 0f);

        // A 100 px box centred on (200, 300) spans 150 to 250 and 250 to 350. This point is 1 px
        // inside its right and bottom edges, beyond the drawn face, which ends 45 px from the
        // centre: the gap can be touched as well.
        Assert.True(cell.Collider.ContainsWorldPoint(new Vector2(249f, 251f)));
        Assert.False(cell.Collider.ContainsWorldPoint(new Vector2(251f, 300f)));
    }

    [Fact]
    public void Colour_tints_face_and_leaves_and_gives_the_shadow_a_blend_at_the_shadow_alpha()
    {
        // A configuration passed in replaces the fixture's own as a whole, so the gaps and letter
        // scales here are those GameConfig starts with.
        var config = new Vantric.Shell.GameConfig { DropShadowAlpha = 0.45f, DropShadowColorBlendAmount = 0.5f, DropShadowColorBlendColor = new Rgba(0f, 0f, 1f, 1f) };
        using var f = new CellFixture(config);
        var cell = f.Piece((0, 0)).Cells[0];

        cell.Color = new Color(1f, 0.5f, 0f, 1f);

        Assert.All(new[] { cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf }, s => Assert.Equal(new Color(1f, 0.5f, 0f, 1f), s.Color));
        // Half-way from (1, 0.5, 0) to the blue blend colour is (0.5, 0.25, 0.5). The alpha is the
        // configured 0.45, not that of the piece colour.
        Assert.All(new[] { cell.DropShadow, cell.DropShadowRightLeaf, cell.DropShadowBottomLeaf, cell.DropShadowCornerLeaf },
            s => Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.45f), s.Color));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), cell.Color);
    }

    [Fact]
    public void Fades_run_linearly_after_their_delay_and_leave_the_shadow_alone()
    {
        using var f = new CellFixture();
        var cell = f.Piece((0, 0)).Cells[0];
        cell.Hide();
        // Read after Hide, so the later comparison concerns the fades alone.
        float shadowAlpha = cell.DropShadow.Alpha;

        cell.FadeIn(0.2f, 0.4f);
        // 0.15 s is still inside the 0.2 s delay, so the alpha must not have moved.
        f.Run(0.15f);
        Assert.Equal(0f, cell.Background.Alpha);
        f.Run(0.25f); // 0.2 s into the fade: halfway
        Assert.All(new Renderer[] { cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf, cell.Text }, r => Assert.Equal(0.5f, r.Alpha, 2));
        f.Run(0.3f);
        Assert.Equal(1f, cell.Background.Alpha);
        Assert.Equal(1f, cell.Text.Alpha);
        Assert.Equal(shadowAlpha, cell.DropShadow.Alpha);

        cell.FadeOut(0f, 0.2f);
        // Half of the 0.2 s fade-out has run. After the cancel another 0.2 s passes, enough for a
        // fade still running to reach 0.
        f.Run(0.1f);
        Assert.Equal(0.5f, cell.Text.Alpha, 2);
        cell.CancelAnimations();
        f.Run(0.2f);
        Assert.Equal(0.5f, cell.Text.Alpha, 2); // cancelled: stays where it was
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Zero_delay_and_duration_show_or_hide_at_once(bool fadeIn, float expected)
    {
        using var f = new CellFixture();
        var cell = f.Piece((0, 0)).Cells[0];
        // Hiding first makes sure that the expected 1 comes from FadeIn and not from the state the
        // cell started in.
        if (fadeIn) cell.Hide();

        if (fadeIn) cell.FadeIn(0f, 0f);
        else cell.FadeOut(0f, 0f);

        Assert.Equal(expected, cell.Background.Alpha);
        // A single cell shows no leaves, yet their alpha must follow, so that it is right whether
        // or not a leaf is switched on.
        Assert.Equal(expected, cell.CornerLeaf.Alpha);
        Assert.Equal(expected, cell.Text.Alpha);
    }

    [Fact]
    public void Masks_on_face_and_leaves_start_off_and_switch_together()
    {
        using var f = new CellFixture();
        var cell = f.Piece((0, 0)).Cells[0];
        // The order matters: index 0 is the face and index 1 the right leaf, as the shape checks
        // below assume.
        var masks = new[] { cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf }.Select(s => s.GetComponent<SpriteMask>()!).ToArray();
        Assert.All(masks, m => Assert.False(m.Enabled));

        cell.SetMask(true);
        Assert.All(masks, m => Assert.True(m.Enabled));
        // A switched mask has the piece's shape, so the sweep band shows only on the drawn face.
        Assert.Equal(BlockCell.GetShapeMask(cell.Background).Sprite, masks[0].Sprite);
        Assert.Equal(BlockCell.GetShapeMask(cell.RightLeaf).Size, masks[1].Size);

        cell.SetMask(false);
        Assert.All(masks, m => Assert.False(m.Enabled));
    }

    [Fact]
    public void World_position_is_the_anchor_plus_the_local_offset()
    {
        using var f = new CellFixture();
        var piece = f.Piece((0, 0), (1, 0), (1, 1));
        var anchor = new Node("LevelCell").AddComponent<LevelCell>();
        anchor.Init(4, 7);
        piece.LevelCell = anchor;

        // The third cell is at local (1, 1), so the anchor (4, 7) gives (5, 8). The fixture gave
        // it the global position (4, 6), so returning that by mistake would fail.
        Assert.Equal((5, 8), (piece.Cells[2].WorldX, piece.Cells[2].WorldY));
    }

    /// <summary>
    /// Compares to four decimals, because the expected scales come from float arithmetic on the
    /// gaps.
    /// </summary>
    private static void AssertScale(Vector3 expected, SpriteRenderer sprite)
    {
        var s = sprite.Node.LocalScale;
        Assert.Equal(expected.X, s.X, 4);
        Assert.Equal(expected.Y, s.Y, 4);
        Assert.Equal(expected.Z, s.Z, 4);
    }
}
