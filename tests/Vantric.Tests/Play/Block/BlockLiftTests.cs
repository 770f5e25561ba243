/*
 * Checks what lifting and dropping do to a piece: Pickup shifts the container that holds the cells
 * and shows a separately offset shadow, and Drop hides the shadow and eases the container back to
 * zero. Further tests cover how the offsets are rounded from configured fractions of a cell, where
 * the burst and hint outline of small pieces lie, and what the shape and letter queries answer.
 * The expected pixel values depend on the sample's cell size of 147.
 */
using System.Numerics;
using Vantric.View;

namespace Vantric.Tests.Play.Pieces;

public class BlockLiftTests
{
    // Cells of the sample are 147 px; the shipped offsets (−0.06, 0.09) and (0.06, −0.08) of a
    // cell are (−8.82, 13.23) and (8.82, −11.76) px.
    private static readonly Vector3 LIFT = new(-9, 13, 0);
    /// <summary>
    /// Both vectors hold the offsets after rounding to whole pixels: −8.82 gives −9, 13.23 gives
    /// 13, 8.82 gives 9 and −11.76 gives −12.
    /// </summary>
    private static readonly Vector3 SHADOW = new(9, -12, 0);

    [Fact]
    public void Pickup_lifts_the_piece_and_leaves_its_shadow_offset_below_where_it_rested()
    {
        using var f = new PieceFixture();
        var a = f.Piece("a");
        // ToList reads the positions now. Left lazy, the query would run after Pickup and return
        // the lifted positions.
        var rest = a.Cells.Select(c => c.Node.Position).ToList();

        a.Pickup();

        Assert.Equal(LIFT, a.PickupOffset);
        Assert.Equal(SHADOW, a.DropshadowOffset);
        Assert.Equal(LIFT, a.Container.LocalPosition);
        Assert.True(a.DropShadowContainer.ActiveSelf);
        Assert.Equal(SHADOW, a.DropShadowContainer.LocalPosition);
        for (var i = 0; i < a.Cells.Count; i++)
        {
            // The holders hang under the shadow container, so the lift is not added to them. A
            // lifted cell and its shadow end up 18 px apart across and 25 px apart in height.
            var holder = a.Cells[i].DropShadowHolder;
            Assert.Same(a.DropShadowContainer, holder.Parent);
            Assert.True(holder.ActiveInHierarchy);
            // The cells moved with the lift; the shadows did not, they only took their own offset.
            Assert.Equal(rest[i] + LIFT, a.Cells[i].Node.Position);
            Assert.Equal(rest[i] + SHADOW, holder.Position);
        }
    }

    [Fact]
    public void Drop_settles_the_lift_over_a_tenth_of_a_second_with_ease_out_quart_and_hides_the_shadow()
    {
        using var f = new PieceFixture();
        var a = f.Piece("a");
        a.Pickup();

        a.Drop();
        Assert.False(a.DropShadowContainer.ActiveSelf);
        f.Host.Step(3); // 0.05 s: ease-out-quart has covered 1 − 0.5⁴ of the way
        // What is left of the lift is 0.5⁴ = 0.0625 of it, about −0.56 px across and 0.81 px up.
        Assert.Equal(LIFT.X * 0.0625f, a.Container.LocalPosition.X, 2);
        Assert.Equal(LIFT.Y * 0.0625f, a.Container.LocalPosition.Y, 2);
        // Three more steps reach 0.1 s, where the container must be at exactly zero, not merely
        // near it.
        f.Host.Step(3);
        Assert.Equal(Vector3.Zero, a.Container.LocalPosition);
        // The shadows wait under their container for the next lift.
        Assert.All(a.Cells, c => Assert.Same(a.DropShadowContainer, c.DropShadowHolder.Parent));
    }

    [Fact]
    public void Pickup_during_the_drop_cancels_the_settling_tween()
    {
        using var f = new PieceFixture();
        var a = f.Piece("a");
        a.Pickup();
        a.Drop();
        // Two steps leave the tween about a third done. The ten steps after the new pickup outlast
        // the rest of it, so a tween still running would pull the container back to zero.
        f.Host.Step(2);

        a.Pickup();
        f.Host.Step(10);

        Assert.Equal(LIFT, a.Container.LocalPosition);
        Assert.True(a.DropShadowContainer.ActiveSelf);
    }

    [Theory]
    // Halves go to the even neighbour.
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-10.29f, -10f)]
    public void Offsets_are_whole_pixels_rounded_half_to_even(float pixels, float expected)
    {
        const int cellSize = 147;
        var fraction = FractionGiving(pixels, cellSize);
        using var f = new PieceFixture(configure: game => game.GameConfig = game.GameConfig! with
        {
            PickupOffsetX = fraction,
            PickupOffsetY = -fraction,
            DropShadowOffsetX = fraction,
        });
        // The fraction was computed for this cell size; with another, the product would no longer
        // be the intended half and the row would test nothing.
        Assert.Equal(cellSize, f.PlayArea.CellSize);
        var a = f.Piece("a");
        // Y gets the negated fraction, so each row checks both signs: 2.5 must give 2 across and
        // −2 in height.
        Assert.Equal(new Vector3(expected, -expected, 0), a.PickupOffset);
        Assert.Equal(expected, a.DropshadowOffset.X);
    }

    // The float nearest pixels / cellSize whose product with the cell size is exactly pixels.
    private static float FractionGiving(float pixels, int cellSize)
    {
        var v = pixels / cellSize;
        // Plain division may give a fraction whose product misses the tie by one rounding, and
        // then half-to-even would not be exercised. The loop moves one representable float at a
        // time towards the target, and the assertion after it fails the test if 64 moves were not
        // enough.
        for (var i = 0; i < 64 && v * cellSize != pixels; i++)
            v = v * cellSize < pixels ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        Assert.Equal(pixels, v * cellSize);
        return v;
    }

    [Fact]
    public void A_one_cell_piece_has_its_burst_on_its_cell_and_a_single_square_hint_outline()
    {
        const string level = "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdx|1,0;5,0;1,7;4,8;5,8";
        using var f = new PieceFixture(level);
        var x = f.Piece("x");
        Assert.Equal(1, x.Size);
        Assert.Equal((1, 1), (x.PieceSize.x, x.PieceSize.y));
        // The expected vector borrows the burst's own Z, so only X and Y are held to zero.
        Assert.Equal(new Vector3(0, 0, x.PlaceParticles.Node.LocalPosition.Z), x.PlaceParticles.Node.LocalPosition);
        var line = Assert.Single(x.HintBorder);
        Assert.Equal(4, line.Points.Count);
        Assert.False(line.Enabled);

        // A two-row piece has its burst half a cell below its first row.
        var b = f.Piece("b");
        // Half of the 147 px cell is 73.5, negative because rows run downwards.
        Assert.Equal(new Vector2(0, -73.5f), new Vector2(b.PlaceParticles.Node.LocalPosition.X, b.PlaceParticles.Node.LocalPosition.Y));
    }

    [Fact]
    public void Hinted_shows_the_white_outline_and_queries_answer_from_the_definition()
    {
        using var f = new PieceFixture();
        var b = f.Piece("b");
        b.Hinted = true;
        Assert.All(b.HintBorder, l => Assert.True(l.Enabled));
        b.Hinted = false;
        Assert.All(b.HintBorder, l => Assert.False(l.Enabled));

        Assert.Equal("TE", b.ToString());
        // These coordinates are not local to the piece: b is a single column, yet x = 2 matches.
        // GetCellAtLocalPosition below does count from the piece's own first cell, so (0, 1) is
        // its lower cell and (1, 0) is empty.
        Assert.True(b.HasLetterAtPosition(2, 1));
        Assert.False(b.HasLetterAtPosition(1, 1));
        Assert.Same(b.Cells[1], b.GetCellAtLocalPosition(0, 1));
        Assert.Null(b.GetCellAtLocalPosition(1, 0));
        // c has b's shape in the same order; a is a horizontal pair.
        Assert.True(b.IsSameBlockType(f.Piece("c")));
        Assert.False(b.IsSameBlockType(f.Piece("a")));
    }
}
