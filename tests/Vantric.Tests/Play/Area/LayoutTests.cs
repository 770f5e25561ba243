using System.Numerics;
using Vantric.Play;
using Vantric.Shell;

namespace Vantric.Tests.Play.Area;

public class LayoutTests
{
    [Fact]
    public void SampleLevelOnAPhoneScreen()
    {
        using var f = new PlayFixture();
        var area = f.PlayArea;

        Assert.Equal(new Vector3(0, -51, 0), area.InitialPosition);
        Assert.Equal(new Vector3(0, -51, 0), area.Node.LocalPosition);
        Assert.Equal(147, area.CellSize);
        Assert.Equal(0.5f, f.Engine.Camera.Node.LocalPosition.X);
        Assert.Equal(0.5f, f.Engine.Camera.Node.LocalPosition.Y);
        Assert.Equal((7, 11), (area.CellsWidth, area.CellsHeight));
        Assert.Equal((2, 4), (area.BoardOrigin.x, area.BoardOrigin.y));
        Assert.Equal((0, 1), (area.CoreLeft, area.CoreTop));
        Assert.True(area.Loaded);

        // The hole in the middle of the board is enclosed: neither exterior nor usable.
        Assert.False(f.Cell(3, 5).Exterior);
        Assert.False(f.Cell(3, 5).Usable);
        Assert.Null(f.Cell(3, 5).BoardCell);
        Assert.True(f.Cell(2, 4).Usable);

        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 11; y++)
            {
                var cell = f.Cell(x, y);
                bool ring = x is >= 1 and <= 5 && y is >= 3 and <= 7;
                Assert.True(ring == cell.NearBoard, $"NearBoard of ({x}, {y})");
                Assert.False(cell.Inlet, $"Inlet of ({x}, {y})");
                bool onBoard = x is >= 2 and <= 4 && y is >= 4 and <= 6 && !(x == 3 && y == 5);
                Assert.Equal(onBoard, cell.BoardCell != null);
            }
        }

        Assert.Equal(["a", "b", "c", "d"], area.Blocks.Select(b => b.rawLetterDesignation));
        Assert.Equal((1, 1), f.Anchor("a"));
        Assert.Equal((5, 1), f.Anchor("b"));
        Assert.Equal((1, 8), f.Anchor("c"));
        Assert.Equal((4, 9), f.Anchor("d"));
        Assert.All(area.Blocks, b => Assert.True(b.Placed));

        var colors = f.Game.CurrentColorTheme!.Colors;
        Assert.True(colors.Count >= 6);
        Assert.Equal(colors[2].ToColor(), f.Piece("a").BaseColor);
        Assert.Equal(colors[5].ToColor(), f.Piece("b").BaseColor);
        Assert.Equal(colors[5].ToColor(), f.Piece("c").BaseColor);
        Assert.Equal(colors[2].ToColor(), f.Piece("d").BaseColor);
        // Each footprint takes the colour of the piece whose home it is.
        Assert.Equal(colors[5].ToColor(), area.Board.GetCellAtPosition(2, 1)!.BaseColor);

        Assert.True(area.ShouldScaleOnComplete());
    }

    [Fact]
    public void ANotchOneCellWideIsAnInlet()
    {
        using var f = new PlayFixture("1|Notch;0;;7,9|cat;a*e|aab;c*b|1,0;5,0;1,7");
        var area = f.PlayArea;
        // A 3 x 2 board: the grid keeps the board's even height.
        var notch = f.Cell(area.BoardOrigin.x + 1, area.BoardOrigin.y + 1);
        Assert.True(notch.Exterior);
        Assert.True(notch.Inlet);
        Assert.False(notch.Usable);
        Assert.False(f.Cell(area.BoardOrigin.x + 1, area.BoardOrigin.y + 2).Inlet);
    }

    [Theory]
    // 8 columns fit; a 4-wide board keeps them, a 3-wide board drops one for parity.
    [InlineData(1272f, 1600f, 4, 10, 4, 4, 159, 8, 10)]
    [InlineData(1272f, 1600f, 4, 10, 3, 4, 159, 7, 10)]
    // The core fills the width exactly and the board's parity differs: dropping a column would
    // leave the core a column short, so the cells shrink until the core fits again.
    [InlineData(1035f, 1751.25f, 7, 9, 4, 4, 129, 8, 12)]
    public void GridSizeFollowsTheBoardsParityAndAlwaysHoldsTheCore(float width, float height, int coreW, int coreH,
        int boardW, int boardH, int cellSize, int cellsW, int cellsH)
    {
        var fit = PlayArea.FitGrid(width, height, coreW, coreH, boardW, boardH);
        Assert.Equal(new PlayArea.GridFit(cellSize, cellsW, cellsH), fit);
        Assert.True(fit.CellsWidth >= coreW && fit.CellsHeight >= coreH);
        Assert.Equal(boardW % 2, fit.CellsWidth % 2);
        Assert.Equal(boardH % 2, fit.CellsHeight % 2);
    }

    [Fact]
    public void ACoreThatWouldLoseAColumnToParityStillHoldsEverySpawnPosition()
    {
        // A 7-wide core fills the phone's width, but the board is 2 wide: pieces spawn in the
        // core's last column and must stay on the grid.
        using var f = new PlayFixture("2|Even;0;;7,9|ab;cd|ab;cd|0,0;6,0;0,8;6,8");
        var area = f.PlayArea;
        Assert.Equal(0, area.CellsWidth % 2);
        Assert.True(area.CellsWidth >= 7);
        Assert.True(area.CellsHeight >= 9);
        Assert.All(area.Blocks, b => Assert.True(b.Placed));
        var b = f.Piece("b");
        Assert.Equal(area.CoreLeft + 6, b.LevelCell!.X);
    }

    // 11 x 19 cells for a 5 x 19 core: two spare columns each side, nine one-cell pieces.
    private const string WIDE = "3|Wide;0;;5,19|abc;def;ghi|abc;def;ghi|0,0;4,0;1,3;3,3;2,5;0,15;4,15;1,18;3,18";

    [Fact]
    public void OnAWideGridEveryOtherPieceSpreadsOutwardByItsDistanceFromTheCoreEdge()
    {
        using var f = new PlayFixture(WIDE);
        var area = f.PlayArea;
        Assert.Equal((11, 19), (area.CellsWidth, area.CellsHeight));
        Assert.Equal(3, area.CoreLeft);
        // Left list (edge distance, then row): a, f, c, h; right list: b, g, d, i. Every other one moves.
        Assert.Equal((1, 0), f.Anchor("a"));   // at the core's edge: 2 cells out
        Assert.Equal((3, 15), f.Anchor("f"));  // skipped
        Assert.Equal((3, 3), f.Anchor("c"));   // one in from the edge: round(1.2) = 1 cell
        Assert.Equal((4, 18), f.Anchor("h"));
        Assert.Equal((9, 0), f.Anchor("b"));
        Assert.Equal((7, 15), f.Anchor("g"));
        Assert.Equal((7, 3), f.Anchor("d"));
        Assert.Equal((6, 18), f.Anchor("i"));
        Assert.Equal((5, 5), f.Anchor("e"));   // in the centre column: never spread
        Assert.All(area.Blocks, b => Assert.True(b.Placed));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void RelaxShiftShrinksTowardsTheCentre(int distanceToCoreEdge, int shift)
    {
        using var f = new PlayFixture(WIDE);
        var piece = f.Piece("f");
        var before = f.Anchor("f");
        piece.DistanceToCoreEdge = distanceToCoreEdge;
        Assert.Equal(shift > 0, f.PlayArea.Relax(piece, -1));
        Assert.Equal((before.X - shift, before.Y), f.Anchor("f"));
        Assert.True(piece.Placed);
    }

    [Fact]
    public void ASpreadMoveThatBreaksThePlacementRuleIsUndone()
    {
        using var f = new PlayFixture(WIDE);
        // Put piece h where f's two-cell move would land next to it.
        f.PlaceAt("h", 1, 14, check: false);
        var piece = f.Piece("f");
        piece.DistanceToCoreEdge = 0;
        Assert.False(f.PlayArea.Relax(piece, -1));
        Assert.Equal((3, 15), f.Anchor("f"));
        Assert.Same(piece.Cells[0], f.Cell(3, 15).BlockCell);
        Assert.True(piece.Placed);
    }
}
