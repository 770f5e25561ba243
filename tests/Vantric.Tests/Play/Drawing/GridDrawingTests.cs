/*
 * Pins down how a set of grid cells becomes border lines. The tests follow three stages:
 * CalculatePathsAroundCells traces the cells into closed paths of corner vertices, a
 * LineDescriptor combined with a GridDescriptor turns cell fractions into pixel widths and insets,
 * and the draw calls place each path as a line under a parent node. Traced paths are written out
 * by Describe as short strings, so whole outlines can be compared as text. The expected strings
 * fix the order of paths, the starting corner and the direction as well as the shape, so a change
 * in any of these fails a test.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Model;
using Vantric.View;

namespace Vantric.Tests.Play.Drawing;

using Engine = Vantric.Engine.Engine;

public class GridDrawingTests
{
    /// <summary>
    /// Keeps the order given. Being params, it takes either tuples written out or a ready array,
    /// which is how the theory rows and the 12x12 block reach it.
    /// </summary>
    private static List<Vector2Int> Cells(params (int x, int y)[] cells) => cells.Select(c => new Vector2Int(c.x, c.y)).ToList();

    // "x,y:owner-corner" for each vertex, corner as TL/TR/BL/BR of the owner cell.
    private static string Describe(GridDrawingPath path) => string.Join(" ", path.Vertices.Select(v =>
    {
        // Grid corner, not cell: the bottom right vertex of cell (0, 0) sits at (1, 1), since rows
        // count downwards.
        var p = v.GetVertexGridPosition();
        // The owner is written next to the position because one grid point can belong to different
        // cells: in the diagonal pair, (1, 1) appears as 0,1TR and again as 1,0BL.
        return $"{p.x},{p.y}:{v.Origin.x},{v.Origin.y}{(v.IsBottom ? "B" : "T")}{(v.IsRight ? "R" : "L")}";
    }));

    /// <summary>
    /// Each row holds a name, the cells, the inset flag and one string per expected path. Only
    /// corners where the outline turns are listed, so the ring's top edge goes straight from 0,0 to
    /// 3,0. The hole is also listed clockwise from its top left, after the outline.
    /// </summary>
    public static TheoryData<string, (int, int)[], bool, string[]> Tracings => new()
    {
        {
            "one cell", [(0, 0)], true,
            ["0,0:0,0TL 1,0:0,0TR 1,1:0,0BR 0,1:0,0BL"]
        },
        {
            // The inner corner at (1, 1) belongs to cell (0, 0): an inset line bends inside the L.
            "L", [(0, 0), (1, 0), (0, 1)], true,
            ["0,0:0,0TL 2,0:1,0TR 2,1:1,0BR 1,1:0,0BR 1,2:0,1BR 0,2:0,1BL"]
        },
        {
            "diagonal pair, inset: two squares", [(0, 0), (1, 1)], true,
            ["0,0:0,0TL 1,0:0,0TR 1,1:0,0BR 0,1:0,0BL", "1,1:1,1TL 2,1:1,1TR 2,2:1,1BR 1,2:1,1BL"]
        },
        {
            // The pinch goes to the absent cells (0, 1) and (1, 0): one path through (1, 1) twice.
            "diagonal pair, outset: one path", [(0, 0), (1, 1)], false,
            ["0,0:0,0TL 1,0:0,0TR 1,1:0,1TR 2,1:1,1TR 2,2:1,1BR 1,2:1,1BL 1,1:1,0BL 0,1:0,0BL"]
        },
        {
            "3x3 ring: outline and hole", [(0, 0), (1, 0), (2, 0), (0, 1), (2, 1), (0, 2), (1, 2), (2, 2)], true,
            ["0,0:0,0TL 3,0:2,0TR 3,3:2,2BR 0,3:0,2BL", "1,1:0,0BR 2,1:2,0BL 2,2:2,2TL 1,2:0,2TR"]
        },
        {
            // Cells away from the origin: the scan box still reaches (0, 0) and nothing breaks.
            "far domino", [(3, 2), (4, 2)], false,
            ["3,2:3,2TL 5,2:4,2TR 5,3:4,2BR 3,3:3,2BL"]
        },
    };

    [Theory]
    [MemberData(nameof(Tracings))]
    public void Paths_run_clockwise_from_their_top_left_corner(string name, (int, int)[] cells, bool isInset, string[] expected)
    {
        var paths = GridDrawing.CalculatePathsAroundCells(Cells(cells), isInset);

        // SequenceEqual makes the order of paths count. The message carries the traced paths, as a
        // bare true/false check would not show what came out.
        Assert.True(expected.SequenceEqual(paths.Select(Describe)), $"{name}: {string.Join(" | ", paths.Select(Describe))}");
    }

    // The tracing keeps its working memory from one call to the next: a large box and then small
    // ones, with and without pinches, must each come out as on their own.
    [Fact]
    public void Tracings_one_after_another_come_out_as_each_alone()
    {
        // Column is i % 12 and row is i / 12, so i = 13 gives (1, 1). The filled 12x12 block has
        // only four turning corners.
        var large = Cells(Enumerable.Range(0, 144).Select(i => (i % 12, i / 12)).ToArray());
        var cases = Tracings.Select(row => ((string)row[0], ((int, int)[])row[1], (bool)row[2], (string[])row[3])).ToList();
        // In the second round the large box comes after the small ones, so both directions of
        // leftover state are covered.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal("0,0:0,0TL 12,0:11,0TR 12,12:11,11BR 0,12:0,11BL", string.Join(" | ", GridDrawing.CalculatePathsAroundCells(large, true).Select(Describe)));
            // Written as a static call because List has its own Reverse, which works in place and
            // returns nothing.
            foreach (var (name, cells, isInset, expected) in Enumerable.Reverse(cases))
                Assert.True(expected.SequenceEqual(GridDrawing.CalculatePathsAroundCells(Cells(cells), isInset).Select(Describe)), name);
        }
    }

    [Fact]
    public void Every_vertex_belongs_to_exactly_one_path_and_vertices_compare_by_identity()
    {
        // Outset tracing passes through the pinches at (1, 1) and (2, 1) twice, the places where a
        // vertex object could most easily be shared.
        var paths = GridDrawing.CalculatePathsAroundCells(Cells((0, 0), (1, 1), (2, 0), (1, 2), (3, 3)), false);
        var all = paths.SelectMany(p => p.Vertices).ToList();

        // Compares references, so the counts match only if no vertex object turns up twice, within
        // a path or across paths.
        Assert.Equal(all.Count, all.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.NotEqual(new GridDrawingVertex(new Vector2Int(0, 0), true, true), new GridDrawingVertex(new Vector2Int(0, 0), true, true));
    }

    [Fact]
    public void An_empty_cell_list_is_an_error()
    {
        Assert.Throws<InvalidOperationException>(() => GridDrawing.CalculatePathsAroundCells(new List<Vector2Int>(), true));
    }

    [Theory]
    [InlineData(0, 0, true, false, "Grid Drawing Vertex - (0,0) - Bottom Left")]
    [InlineData(12, 3, false, true, "Grid Drawing Vertex - (12,3) - Top Right")]
    public void A_vertex_names_its_owner_and_corner(int x, int y, bool bottom, bool right, string text)
    {
        Assert.Equal(text, new GridDrawingVertex(new Vector2Int(x, y), bottom, right).ToString());
    }

    [Theory]
    // cell size, width fraction, snap, minimum width, expected pixels
    [InlineData(37, 0.05f, true, 1f, 2f)]    // 1.85 rounds to 2
    [InlineData(37, 0.01f, true, 1f, 1f)]    // 0.37 rounds to 0, raised to the minimum
    [InlineData(37, 0.01f, true, 2f, 2f)]
    [InlineData(50, 0.05f, true, 1f, 2f)]    // 2.5 rounds to the even 2
    [InlineData(70, 0.05f, true, 1f, 4f)]    // 3.5 rounds to the even 4
    [InlineData(37, 0.05f, false, 1f, 1.85f)]
    public void Width_is_a_fraction_of_the_cell_rounded_half_to_even_then_bounded(int cellSize, float fraction, bool snap, float min, float expected)
    {
        var style = new LineDescriptor(fraction, Color.White, 0).SetMinPixelWidth(min);

        Assert.Equal(expected, style.GetWidth(new GridDescriptor(cellSize, Vector2.Zero, snap)), 4);
        // At 1000 px even the smallest fraction, 0.01, gives 10 px, so the 3 px maximum decides
        // the result in every row.
        Assert.Equal(3f, style.SetMaxPixelWidth(3f).GetWidth(new GridDescriptor(1000, Vector2.Zero, snap)));
    }

    [Theory]
    // cell size, inset fraction, minimum, maximum, expected pixels
    [InlineData(50, 0.05f, -1000f, 1000f, 2f)]   // 2.5 → 2
    [InlineData(70, 0.05f, -1000f, 1000f, 4f)]   // 3.5 → 4
    [InlineData(10, 0.025f, 1f, 1000f, 1f)]      // 0.25 → 0, raised to the 1 px minimum
    [InlineData(147, -0.025f, -1000f, -1f, -4f)] // the board border: at least 1 px outside
    [InlineData(20, -0.025f, -1000f, -1f, -1f)]
    [InlineData(100, 0.5f, 60f, 40f, 60f)]       // the minimum is tested first
    public void Inset_is_a_fraction_of_the_cell_rounded_then_clamped(int cellSize, float fraction, float min, float max, float expected)
    {
        // The one-argument setters fill both axes. For the 20 px row, 20 × -0.025 = -0.5 rounds to
        // the even 0, and the maximum of -1 then pulls it down to -1.
        var style = new LineDescriptor(0.1f, Color.White, 0).SetCellInset(fraction).SetCellInsetMin(min).SetCellInsetMax(max);

        var inset = style.GetCellInset(new GridDescriptor(cellSize, Vector2.Zero, true));

        Assert.Equal(new Vector2(expected, expected), inset);
    }

    [Fact]
    public void Setters_return_changed_copies_and_leave_the_original_alone()
    {
        var basic = new LineDescriptor(0.06f, Color.White, 7);
        // Each setter's result must be used, as the change lives only in the returned copy. The
        // order 7 has to survive the whole chain.
        var changed = basic.SetLineOffsetType(LineDescriptor.LINE_OUTSET).SetCellInset(0.1f, 0.2f).SetCellInsetMin(1f, 2f).SetCellInsetMax(3f, 4f);

        Assert.Equal(LineDescriptor.LINE_INSET, basic.LineOffsetType);
        Assert.Equal(Vector2.Zero, basic.RawCellInset);
        Assert.Equal(1f, basic.MinPixelWidth);
        Assert.Equal(float.MaxValue, basic.MaxPixelWidth);
        Assert.Equal(LineDescriptor.LINE_OUTSET, changed.LineOffsetType);
        Assert.Equal(new Vector2(0.1f, 0.2f), changed.RawCellInset);
        Assert.Equal(new Vector2(1f, 2f), changed.MinCellInsetPixel);
        Assert.Equal(new Vector2(3f, 4f), changed.MaxCellInsetPixel);
        Assert.Equal(7, changed.OrderInLayer);
    }

    [Theory]
    // offset type, distance d of the corner point from the owner's centre on each axis (cell size 100, inset 10 px, width 6 px)
    [InlineData(LineDescriptor.LINE_INSET, 37f)]     // 50 − 10 − 3
    [InlineData(LineDescriptor.LINE_ON_VERTEX, 40f)]
    [InlineData(LineDescriptor.LINE_OUTSET, 43f)]
    public void A_point_is_the_owner_corner_pulled_in_by_the_inset_and_moved_by_half_the_width(int type, float d)
    {
        var style = new LineDescriptor(0.06f, Color.White, 0).SetCellInset(0.1f).SetLineOffsetType(type);
        var grid = new GridDescriptor(100, new Vector2(0f, 0f), true);
        // Opposite corners of cells displaced along different axes, so a swapped axis or a wrong
        // sign cannot cancel out.
        var topRight = new GridDrawingVertex(new Vector2Int(1, 0), isBottom: false, isRight: true);
        var bottomLeft = new GridDrawingVertex(new Vector2Int(0, 2), isBottom: true, isRight: false);

        // The grid origin is the centre of cell (0, 0); rows go down: cell (1, 0) is centred at (100, 0), cell (0, 2) at (0, −200).
        Assert.Equal(new Vector3(100f + d, d, 0f), topRight.GetPoint(style, grid));
        // Pulling in means towards the owner's centre, so the signs depend on the corner: with d =
        // 37 this point is (-37, -237).
        Assert.Equal(new Vector3(-d, -200f - d, 0f), bottomLeft.GetPoint(style, grid));
    }

    [Fact]
    public void Drawn_lines_come_from_the_template_with_the_style_in_the_parents_space()
    {
        var engine = new Engine();
        // The scale of 2 would show up in the points or the width if either were converted to
        // world space.
        var parent = new Node("Board") { LocalScale = new Vector3(2f, 2f, 1f) };
        // On 40 px cells the width is 40 × 0.05 = 2 and the inset 40 × -0.025 = -1, which already
        // meets the maximum. A negative inset pushes the line outwards.
        var style = new LineDescriptor(0.05f, new Color(1f, 0.5f, 0f, 0.25f), 20).SetLineOffsetType(LineDescriptor.LINE_OUTSET).SetCellInset(-0.025f).SetCellInsetMax(-1f);
        // The origin is the centre of cell (0, 0), so -20 puts the shared edge of the two cells at
        // x = 0.
        var grid = new GridDescriptor(40, new Vector2(-20f, 0f), true);

        var lines = GridDrawing.DrawBorderAroundCells(parent, style, grid, Cells((0, 0), (1, 0)));

        var line = Assert.Single(lines);
        Assert.Equal(GridDrawing.LINE_TEMPLATE, line.Node.Name);
        Assert.Same(parent, line.Node.Parent);
        Assert.True(line.Loop);
        Assert.False(line.UseWorldSpace);
        Assert.Equal(2f, line.WidthPixels); // pixels, not scaled by the parent
        Assert.Equal(20, line.SortingOrder);
        Assert.Equal(style.Color, line.StartColor);
        Assert.Equal(style.Color, line.EndColor);
        // Outset by half the 2 px width plus the 1 px inset: the two cells span x −40..40, y −20..20.
        Assert.Equal(new[] { new Vector3(-42f, 22f, 0f), new Vector3(42f, 22f, 0f), new Vector3(42f, -22f, 0f), new Vector3(-42f, -22f, 0f) }, line.Points);
    }

    [Fact]
    public void Paths_traced_once_can_be_drawn_open_or_closed_in_several_styles()
    {
        var engine = new Engine();
        var parent = new Node("Board");
        var grid = new GridDescriptor(10, Vector2.Zero, true);
        // Inset tracing keeps diagonal cells apart, giving two paths and so two lines per draw
        // call.
        var paths = GridDrawing.CalculatePathsAroundCells(Cells((0, 0), (1, 1)), true);

        var thin = GridDrawing.DrawPaths(parent, new LineDescriptor(0.1f, Color.White, 0), grid, paths, isLoop: true);
        var open = GridDrawing.DrawPaths(parent, new LineDescriptor(0.3f, Color.Black, 1), grid, paths, isLoop: false);

        Assert.Equal(2, thin.Count);
        Assert.Equal(2, open.Count);
        Assert.All(thin, l => Assert.True(l.Loop));
        Assert.All(open, l => Assert.False(l.Loop));
        // Widths are 10 × 0.1 = 1 and 10 × 0.3 = 3, with the thin lines first because of the
        // Concat order.
        Assert.Equal(new[] { 1f, 1f, 3f, 3f }, thin.Concat(open).Select(l => l.WidthPixels));
        // Two paths drawn twice leave four children: the second call adds its lines beside the
        // first ones.
        Assert.Equal(4, parent.ChildCount);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void Cell_membership_is_by_exact_position(int x, int y, bool expected)
    {
        // The two false rows each share a column with one cell and a row with the other, so
        // matching on a single coordinate would wrongly pass them.
        Assert.Equal(expected, GridDrawing.HasCellAtLocation(x, y, Cells((0, 0), (1, 1))));
    }
}
