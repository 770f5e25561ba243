/*
 * Checks how one board cell, the slot under a piece, is placed, joined to its footprint, marked,
 * coloured and faded. Boards come from f.Board, which loads a letter definition and a footprint
 * definition, then calls Setup on each cell with its joins to the right, below and diagonally.
 * Footprint outlines are lists of lines that several cells can hold together, so colouring or
 * highlighting through one cell changes what the others show. The CellFixture keeps its theme in
 * force until disposed, and fades move only when f.Run steps the engine.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.View;

namespace Vantric.Tests.Play.Cells;

public class BoardCellTests
{
    // A 3 x 2 board: footprint a is an L over (0, 0), (1, 0), (0, 1); b covers (2, 0), (1, 1), (2, 1).
    // "(t)" is highlighted; upper-case letters are hinted.
    private const string BOARD = "c(a)T;oxe";
    /// <summary>
    /// Rows are split by ";" and each letter names the footprint of one cell, x running right and y
    /// down. In BOARD the brackets belong to the cell they enclose, so "c(a)T" is three cells wide
    /// too.
    /// </summary>
    private const string BLOCKS = "aab;abb";

    [Fact]
    public void Setup_places_the_cell_on_the_board_centred_and_scaled_to_the_cell()
    {
        using var f = new CellFixture();
        var board = f.Board(BOARD, BLOCKS);
        // The board is moved off the origin so that local and world positions differ: the cell's
        // local position must not change, while the top layer is compared in world space.
        board.Node.Position = new Vector3(10f, 20f, 0f);

        var cell = board.GetCellAtPosition(2, 1)!;

        Assert.Same(board.Node, cell.Node.Parent);
        // ((2 − 3/2 + 0.5), (2/2 − 1 − 0.5)) × 100
        Assert.Equal(new Vector3(100f, -50f, 0f), cell.Node.LocalPosition);
        Assert.Equal(new Vector3(100f, 100f, 1f), cell.Node.LocalScale);
        // The top layer sits under the board where the cell is, so marks keep the cell's place and scale.
        Assert.Same(board.Node, cell.TopLayer.Parent);
        Assert.Equal(cell.Node.Position, cell.TopLayer.Position);
        Assert.Equal(new Vector3(100f, 100f, 1f), cell.TopLayer.WorldScale);
    }

    [Fact]
    public void Slot_faces_are_smaller_than_piece_faces_by_the_border_and_join_within_a_footprint()
    {
        var config = new Vantric.Shell.GameConfig { OnBoardGap = 0.025f, SlotBorderThickness = 0.06f };
        using var f = new CellFixture(config);
        var board = f.Board("abc;def", "aab;aab");
        // The border adds to the on-board gap: 0.025 + 0.06 = 0.085 on each side, which leaves a
        // face of 0.83 and leaves of 0.17.
        float a = 1f - 2f * (0.025f + 0.06f), o = 1f - a;

        var topLeft = board.GetCellAtPosition(0, 0)!;
        AssertScale(new Vector3(a, a, 1f), topLeft.Background);
        AssertScale(new Vector3(o, a, 1f), topLeft.RightLeaf);
        AssertScale(new Vector3(a, o, 1f), topLeft.BottomLeaf);
        AssertScale(new Vector3(o, o, 1f), topLeft.CornerLeaf);
        // Footprint a is a 2 x 2 block here, so its top-left cell joins to the right, below and
        // diagonally.
        Assert.Equal("RBC", Leaves(topLeft));
        Assert.Equal("B", Leaves(board.GetCellAtPosition(1, 0)!)); // its right neighbour is another footprint
        // There is no cell to the right of the last column. The fixture then compares a missing
        // footprint with "b", which counts as no join.
        Assert.Equal("B", Leaves(board.GetCellAtPosition(2, 0)!));
        Assert.Equal("-", Leaves(board.GetCellAtPosition(2, 1)!));
        // Labels are counter-scaled: they are laid out in pixels.
        Assert.Equal(1f, topLeft.HintedLetter.Node.WorldScale.X, 4);
    }

    [Fact]
    public void Init_shows_the_hinted_letter_and_the_circles_only_where_marked()
    {
        using var f = new CellFixture();
        var board = f.Board(BOARD, BLOCKS);

        // The capital T makes (2, 0) the hinted cell, the brackets make (1, 0) the highlighted
        // one, and (0, 0) has neither mark. The two marks are independent.
        var hinted = board.GetCellAtPosition(2, 0)!;
        var highlighted = board.GetCellAtPosition(1, 0)!;
        var plain = board.GetCellAtPosition(0, 0)!;

        Assert.True(hinted.IsHinted);
        Assert.Equal("T", hinted.HintedLetter.Text);
        Assert.Equal("T", hinted.HintedLetterOutline.Text);
        Assert.True(hinted.HintedLetter.Node.ActiveSelf && hinted.HintedLetterOutline.Node.ActiveSelf);
        Assert.False(plain.HintedLetter.Node.ActiveSelf || plain.HintedLetterOutline.Node.ActiveSelf);
        Assert.Equal("A", highlighted.HintedLetter.Text); // shown upper-case even when only revealed later
        Assert.True(highlighted.IsHighlighted);
        Assert.True(highlighted.HighlightCircleOuter.Node.ActiveSelf && highlighted.HighlightCircleInner.Node.ActiveSelf);
        Assert.False(plain.HighlightCircleOuter.Node.ActiveSelf || plain.HighlightCircleInner.Node.ActiveSelf);
        Assert.Equal((2, 0, "b"), (hinted.GetLocation().x, hinted.GetLocation().y, hinted.BlockIndex));
    }

    [Fact]
    public void Colour_sets_the_slot_face_from_the_theme_and_brightens_outline_and_circles()
    {
        // Fixture theme: slot alpha 0.4, half-way blend toward black. Preview brightness 0.2 (default).
        using var f = new CellFixture();
        var board = f.Board(BOARD, BLOCKS);
        var cell = board.GetCellAtPosition(1, 0)!;

        // The alpha of 0.7 differs from the slot alpha of 0.4, so the checks can tell which of the
        // two a part takes.
        cell.BaseColor = new Color(1f, 0.6f, 0.2f, 0.7f);

        Assert.Equal(new Color(1f, 0.6f, 0.2f, 0.7f), cell.Color);
        var face = new Color(0.5f, 0.3f, 0.1f, 0.4f); // opaque colour half-way to black, then the slot alpha
        Assert.All(new[] { cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf }, s => AssertColor(face, s.Color));
        AssertColor(face, cell.ComputeBackgroundColor());
        // Brightening moves each channel, alpha included, 0.2 of the way to 1: 0.6 + 0.4 × 0.2 =
        // 0.68, 0.2 + 0.8 × 0.2 = 0.36 and 0.7 + 0.3 × 0.2 = 0.76.
        var bright = new Color(1f, 0.68f, 0.36f, 0.76f);
        AssertColor(bright, cell.GetHintedLetterOutlineColor());
        // The outline colour comes back in steps of 1/255: 0.68 × 255 = 173.4 is kept as 173, 0.36
        // gives 92 and 0.76 gives 194.
        AssertColor(new Color(1f, 173f / 255f, 92f / 255f, 194f / 255f), cell.HintedLetterOutline.OutlineColor); // 8-bit channels
        Assert.Equal(Color.Black, cell.HintedLetter.Color);
        AssertColor(bright, cell.HighlightCircleOuter.Color);
        AssertColor(new Color(0.5f, 0.3f, 0.1f, 0.85f), cell.HighlightCircleInner.Color);
    }

    [Fact]
    public void Shared_footprint_outlines_take_the_colour_of_the_cell_coloured_last()
    {
        using var f = new CellFixture();
        var board = f.Board(BOARD, BLOCKS);
        var first = board.GetCellAtPosition(0, 0)!;
        var second = board.GetCellAtPosition(1, 0)!;
        var lines = new List<LineRenderer> { new Node("Line").AddComponent<LineRenderer>() };
        var preview = new List<LineRenderer> { new Node("Preview").AddComponent<LineRenderer>() };
        // Both cells get the same list objects, so the second colour set below overwrites the
        // first.
        first.BorderLines = second.BorderLines = lines;
        first.PreviewBorderLines = second.PreviewBorderLines = preview;

        first.Color = new Color(1f, 0f, 0f, 1f);
        second.Color = new Color(0f, 0f, 1f, 1f);

        Assert.Equal(new Color(0f, 0f, 1f, 1f), lines[0].StartColor);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), lines[0].EndColor);
        // The preview line takes the brightened colour: blue with red and green raised from 0 to
        // 0.2.
        AssertColor(new Color(0.2f, 0.2f, 1f, 1f), preview[0].StartColor);

        // Switched off first, so that it is HighlightBorder that turns it on. It is then dimmed
        // through the other cell, which works because the line is shared.
        preview[0].Node.SetActive(false);
        second.HighlightBorder();
        Assert.True(preview[0].Node.ActiveSelf);
        first.DimBorder();
        Assert.False(preview[0].Node.ActiveSelf);
    }

    [Fact]
    public void The_bad_hint_slash_is_made_once_on_a_hinted_cell_and_runs_corner_to_corner()
    {
        using var f = new CellFixture();
        var board = f.Board(BOARD, BLOCKS);
        var hinted = board.GetCellAtPosition(2, 0)!;
        var plain = board.GetCellAtPosition(0, 0)!;

        // Marking a cell without a hint does nothing: no line is made and the top layer stays
        // empty.
        plain.SetHintBad(true);
        Assert.Null(plain.BadHintedCellLine);
        Assert.Equal(0, plain.TopLayer.ChildCount);

        hinted.SetHintBad(true);
        var slash = hinted.BadHintedCellLine!;
        Assert.Same(hinted.TopLayer, slash.Node.Parent);
        // The points are in cell units under a top layer scaled by 100, so ±0.4 is ±40 px from the
        // centre. The width is in pixels and so needs the cell size multiplied in.
        Assert.Equal(new[] { new Vector3(-0.4f, -0.4f, 0f), new Vector3(0.4f, 0.4f, 0f) }, slash.Points.Select(Round));
        Assert.False(slash.Loop);
        Assert.Equal(BoardCell.BAD_HINT_WIDTH * CellFixture.CELL_SIZE, slash.WidthPixels, 4);
        Assert.Equal(new Color(0f, 0f, 0f, 0.9f), slash.StartColor);
        Assert.Equal(40, slash.SortingOrder);
        Assert.True(slash.Enabled);
        // The outline of the letter is hidden while the hint is marked bad, and comes back when
        // the mark is cleared.
        Assert.False(hinted.HintedLetterOutline.Enabled);

        hinted.SetHintBad(false);
        // Clearing the mark only disables the line. The same object stays under the top layer,
        // ready to be used again.
        Assert.Same(slash, hinted.BadHintedCellLine);
        Assert.False(slash.Enabled);
        Assert.True(hinted.HintedLetterOutline.Enabled);
        Assert.Equal(1, hinted.TopLayer.ChildCount);
    }

    [Fact]
    public void Hide_makes_everything_transparent_and_fade_in_brings_the_face_to_the_slot_alpha()
    {
        using var f = new CellFixture();
        var board = f.Board(BOARD, BLOCKS);
        var cell = board.GetCellAtPosition(1, 0)!;
        var lines = new List<LineRenderer> { new Node("Line").AddComponent<LineRenderer>() };
        cell.BorderLines = lines;
        cell.BaseColor = new Color(0.2f, 0.4f, 1f, 1f);
        // Given a grey of its own, to show what Hide does to it: each channel is brightened by
        // 0.2, so 0.5 becomes 0.6, and the alpha goes to 0.
        cell.HintedLetterOutline.Color = new Color(0.5f, 0.5f, 0.5f, 1f);

        cell.Hide();

        Assert.Equal(0f, cell.Color.A);
        Assert.All(new Renderer[] { cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf, cell.HintedLetter, cell.HighlightCircleOuter, cell.HighlightCircleInner },
            r => Assert.Equal(0f, r.Alpha));
        AssertColor(new Color(0.6f, 0.6f, 0.6f, 0f), cell.HintedLetterOutline.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 0f), lines[0].StartColor);

        cell.FadeIn(0.4f);
        // Half of 0.4 s has run, and 0.5 squared is 0.25. The face heads for the slot alpha of 0.4
        // and so stands at 0.1, while the outer circle heads for 1 and stands at 0.25.
        f.Run(0.2f); // ease-in-quad: a quarter of the way at half time
        Assert.Equal(0.4f * 0.25f, cell.Background.Alpha, 2);
        Assert.Equal(0.25f, cell.HighlightCircleOuter.Alpha, 2);
        f.Run(0.3f);
        // Each part ends at its own alpha: the faces at the theme's slot alpha, the letters and
        // outer circle at 1, the inner circle at INNER_CIRCLE_ALPHA. Fading them all to 1 would
        // change the resting look.
        Assert.All(new[] { cell.Background, cell.RightLeaf, cell.BottomLeaf, cell.CornerLeaf }, s => Assert.Equal(f.Theme.SlotBackgroundAlpha, s.Alpha, 4));
        Assert.Equal(1f, cell.HintedLetter.Alpha);
        Assert.Equal(1f, cell.HintedLetterOutline.Alpha);
        Assert.Equal(1f, cell.HighlightCircleOuter.Alpha);
        Assert.Equal(BoardCell.INNER_CIRCLE_ALPHA, cell.HighlightCircleInner.Alpha, 4);
    }

    [Fact]
    public void Cancelling_stops_a_fade_where_it_is()
    {
        using var f = new CellFixture();
        var cell = f.Board(BOARD, BLOCKS).GetCellAtPosition(0, 0)!;
        cell.Hide();
        cell.FadeIn(1f);
        f.Run(0.5f);
        float reached = cell.Background.Alpha;

        cell.CancelAnimations();
        f.Run(1f);

        // The value must lie strictly between 0 and the slot alpha of 0.4. Otherwise the fade had
        // not begun or was already over, and the equality below would prove nothing about the
        // cancel.
        Assert.InRange(reached, 0.01f, 0.39f);
        Assert.Equal(reached, cell.Background.Alpha);
    }

    /// <summary>
    /// Lists the leaves that are switched on, in the fixed order R, B, C, or "-" for none, so that
    /// a check can compare one string.
    /// </summary>
    private static string Leaves(BoardCell c)
    {
        var s = (c.RightLeaf.Node.ActiveSelf ? "R" : "") + (c.BottomLeaf.Node.ActiveSelf ? "B" : "") + (c.CornerLeaf.Node.ActiveSelf ? "C" : "");
        return s.Length == 0 ? "-" : s;
    }

    /// <summary>
    /// Rounds away float noise, because the slash points are compared as a sequence with exact
    /// equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static void AssertScale(Vector3 expected, SpriteRenderer sprite)
    {
        var s = sprite.Node.LocalScale;
        Assert.Equal(expected.X, s.X, 4);
        Assert.Equal(expected.Y, s.Y, 4);
    }

    /// <summary>
    /// Three decimals are enough to absorb the float error of blending, yet still tell apart
    /// neighbouring 8-bit steps of about 0.004.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
