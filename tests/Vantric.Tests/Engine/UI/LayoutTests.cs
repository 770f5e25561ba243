/*
 * Checks where grids, stacks and size fitters put their children, by comparing rectangles after a
 * layout pass. The origin is the canvas centre with y upwards, and the default canvas is 540 x
 * 960, so its top-left corner is (-270, 480). Layout runs either at once through
 * UiLayout.ForceRebuild, as in the Grid helper, or at the end of a frame through ui.Frames. One of
 * the two must come between a change and the check, or old positions are read.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;

namespace Vantric.Tests.Engine.UI;

public class LayoutTests
{
    // Grid rectangle 400 x 300 (left edge at x = -200, top at y = 150); cells 100 x 50, spacing 10 x 20, padding 5.
    private static (UiScene ui, GridLayout grid, List<RectTransform> cells) Grid(int children, Action<GridLayout> setup)
    {
        var ui = new UiScene();
        var rt = ui.Box("Grid", ui.Canvas.Node, 0, 0, 400, 300);
        var grid = rt.Node.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new UiPadding(5, 5, 5, 5);
        // Runs after the defaults, so a test can override them, and before the rebuild, so its
        // settings are already in place for the layout.
        setup(grid);
        var cells = new List<RectTransform>();
        // The cells start as 1 x 1 boxes at the centre, so a correct place or size can only come
        // from the grid.
        for (int i = 0; i < children; i++) cells.Add(ui.Box("Cell" + i, rt.Node, 0, 0, 1, 1));
        UiLayout.ForceRebuild(rt);
        return (ui, grid, cells);
    }

    /// <summary>
    /// The top is YMax because y grows upwards.
    /// </summary>
    private static Vector2 TopLeft(RectTransform cell)
    {
        var r = cell.GetWorldRect();
        return new Vector2(r.X, r.YMax);
    }

    /// <summary>
    /// Column step is 110 and row step 70, so index 4 in three columns is at -195 + 110 = -85 and
    /// 145 - 70 = 75. Three columns by two rows measure 320 x 120, which centred gives (-160, 60).
    /// Two children fill two columns, 210 wide, so centring starts at -105. Flexible fits three
    /// columns into the inner width of 390, as four need 430, so index 6 opens the third row at 145
    /// - 140 = 5.
    /// </summary>
    [Theory]
    // children, columns (0 = flexible), alignment, index, expected top-left corner of that cell
    [InlineData(5, 3, UiAlignment.UpperLeft, 0, -195f, 145f)]
    [InlineData(5, 3, UiAlignment.UpperLeft, 2, 25f, 145f)]
    [InlineData(5, 3, UiAlignment.UpperLeft, 3, -195f, 75f)]
    [InlineData(5, 3, UiAlignment.UpperLeft, 4, -85f, 75f)]
    [InlineData(5, 3, UiAlignment.MiddleCenter, 0, -160f, 60f)]
    [InlineData(2, 3, UiAlignment.UpperCenter, 0, -105f, 145f)]
    [InlineData(7, 0, UiAlignment.UpperLeft, 3, -195f, 75f)]
    [InlineData(7, 0, UiAlignment.UpperLeft, 6, -195f, 5f)]
    public void Grid_places_cells_row_by_row(int children, int columns, UiAlignment alignment, int index, float x, float y)
    {
        var (_, _, cells) = Grid(children, g =>
        {
            // Zero columns selects the flexible grid; the count is still kept at 1 or more.
            g.Constraint = columns > 0 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible;
            g.ConstraintCount = Math.Max(1, columns);
            g.ChildAlignment = alignment;
        });
        Assert.Equal(new Vector2(x, y), TopLeft(cells[index]));
        Assert.Equal(new Vector2(100, 50), new Vector2(cells[index].Rect.Width, cells[index].Rect.Height));
    }

    [Fact]
    public void Grid_skips_inactive_and_ignored_children_and_reports_its_height()
    {
        var (ui, grid, cells) = Grid(5, g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; });
        // Axis 1 is the height. Five children in two columns need three rows, so the result is
        // 200.
        Assert.Equal(5 + 3 * 50 + 2 * 20 + 5, grid.GetPreferredSize(1));

        // Two ways to leave the layout: an inactive node and an ignored element. The remaining
        // three cells close up, so cell 2 takes the first slot and the height drops to two rows,
        // 130.
        cells[0].Node.SetActive(false);
        cells[1].Node.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.Frames(1); // the canvas re-lays out after the frame's updates
        Assert.Equal(new Vector2(-195, 145), TopLeft(cells[2]));
        Assert.Equal(new Vector2(-85, 145), TopLeft(cells[3]));
        Assert.Equal(5 + 2 * 50 + 20 + 5, grid.GetPreferredSize(1));
    }

    [Fact]
    public void Grid_re_lays_out_when_its_width_changes_with_the_screen()
    {
        var ui = new UiScene();
        // Anchored to all four canvas edges with no extra size, so the grid follows the screen.
        var rt = ui.Rect("Grid", ui.Canvas.Node, new(0, 0), new(1, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        var grid = rt.Node.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 6; i++) cells.Add(ui.Box("Cell" + i, rt.Node, 0, 0, 1, 1));
        ui.Frames(1);
        Assert.Equal((5, 2), grid.GetGridShape()); // 540 wide holds five columns
        // The sixth cell starts the second row, at 480 - 100 = 380.
        Assert.Equal(new Vector2(-270, 380), TopLeft(cells[5]));

        ui.Engine.Screen.Set(1080, 1920, 160);
        ui.Frames(1);
        // The canvas is now 1080 wide and has room for ten columns, but the shape counts six
        // because there are six cells. The last one sits at -540 + 500 = -40.
        Assert.Equal((6, 1), grid.GetGridShape());
        Assert.Equal(new Vector2(-40, 960), TopLeft(cells[5]));
    }

    [Fact]
    public void Fitted_list_content_grows_with_its_grid_but_never_below_the_minimum_height()
    {
        // The level list: a fitted content stacking a header box and a grid that must fill the view.
        var ui = new UiScene();
        var content = ui.Rect("Content", ui.Canvas.Node, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var stack = content.Node.AddComponent<VerticalLayout>();
        stack.Spacing = 10;
        // The fitter takes the height that the stack asks for, so the content grows with the
        // header and the grid.
        content.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var header = ui.Box("Header", content.Node, 0, 0, 10, 10);
        header.Node.AddComponent<LayoutElement>().PreferredHeight = 145;
        var levels = ui.Box("Levels", content.Node, 0, 0, 10, 10);
        var grid = levels.Node.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        // Sits on the same node as the grid, and the larger of the two heights wins.
        var minimum = levels.Node.AddComponent<LayoutElement>();
        minimum.MinHeight = 600;
        for (int i = 0; i < 10; i++) ui.Box("Level" + i, levels.Node, 0, 0, 1, 1);
        ui.Frames(1);

        // The box was made 10 wide; the stack stretched it to the content's width.
        Assert.Equal(540, levels.Rect.Width);
        Assert.Equal(600, levels.Rect.Height);        // two rows (208) are less than the minimum
        Assert.Equal(145 + 10 + 600, content.Rect.Height);
        // The header's 145 and the spacing of 10 put the top of the levels 155 below the canvas
        // top at 480.
        Assert.Equal(480 - 155, levels.Node.Position.Y + levels.Rect.YMax, 3);

        for (int i = 10; i < 40; i++) ui.Box("Level" + i, levels.Node, 0, 0, 1, 1);
        ui.Frames(1);
        // Forty cells make eight rows, 856 high. That is above the minimum of 600, so the grid's
        // own height now decides.
        Assert.Equal(8 * 100 + 7 * 8, levels.Rect.Height);
        Assert.Equal(145 + 10 + 856, content.Rect.Height);
    }
}
