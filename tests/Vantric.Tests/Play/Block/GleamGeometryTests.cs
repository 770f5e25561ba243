using Vantric.Model;
using Vantric.View;

namespace Vantric.Tests.Play.Pieces;

// The sweep bands are tilted by 20°: a point lies left of a band edge when x + y·tan 20° is smaller
// than the edge's value of that sum. So "the band starts just touching the first face corner and
// ends just past the last" is a statement about those sums, checked here on real shapes.
public class GleamGeometryTests
{
    private const float CS = 147f;
    private const float GAP = 0.025f * CS;

    public static TheoryData<string, int[]> Pieces => new()
    {
        { "one cell", [0, 0] },
        { "vertical pair", [0, 0, 0, 1] },
        { "L", [0, 0, 1, 0, 0, 1] },
        { "S whose first cell is not its left column", [1, 0, 2, 0, 0, 1, 1, 1] },
        { "long bar", [0, 0, 1, 0, 2, 0, 3, 0, 4, 0] },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Piece_band_starts_touching_the_first_face_and_ends_past_the_last(string shape, int[] xy)
    {
        var cells = ToCells(xy);
        var cols = cells.Max(c => c.x) + 1;
        var rows = cells.Max(c => c.y) + 1;
        var g = GleamGeometry.ForPiece(cells, cols, rows, CS, GAP);
        var halfWidth = g.Scale.X / 2f / GleamGeometry.C;

        // Face corners in the piece's space: cell (x, y) is centred at (x·cs, −y·cs).
        var first = cells.Min(c => Sheared(c.x * CS - CS / 2 + GAP, -c.y * CS - CS / 2 + GAP));
        var last = cells.Max(c => Sheared(c.x * CS + CS / 2 - GAP, -c.y * CS + CS / 2 - GAP));

        Assert.Equal(first, Sheared(g.StartX + halfWidth, g.StartY), 2);
        Assert.Equal(last, Sheared(g.StartX + g.Distance - halfWidth, g.StartY), 2);
        // Band two cells wide; the visible piece width takes 0.12 s.
        Assert.Equal(2 * CS, g.Scale.X, 3);
        Assert.Equal(0.12f * g.Distance / (cols * CS - 2 * GAP), g.Duration, 5);
        Assert.True(g.Duration > 0, shape);
    }

    [Fact]
    public void Piece_band_is_tall_enough_to_cover_the_piece_at_every_height()
    {
        var cells = ToCells([0, 0, 0, 1, 0, 2]);
        var g = GleamGeometry.ForPiece(cells, 1, 3, CS, GAP);
        var h = 3 * CS - 2 * GAP;
        // Along the band's own axis its half-length must reach the piece's top and bottom rows.
        var reach = g.Scale.Y / 2f * GleamGeometry.C;
        Assert.True(reach >= h / 2f - 0.01f);
        Assert.Equal(CS / 2 - GAP - h / 2, g.StartY, 3);
    }

    public static TheoryData<string, int, int, int[]> Boards => new()
    {
        { "one cell", 1, 1, [0, 0] },
        { "worked example with its hole", 3, 3, [0, 0, 1, 0, 2, 0, 0, 1, 2, 1, 0, 2, 1, 2, 2, 2] },
        { "a staircase missing both far corners", 3, 2, [1, 0, 2, 0, 0, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_sweep_and_wipe_start_at_the_first_cell_and_the_wipe_ends_covering_the_board(string shape, int width, int height, int[] xy)
    {
        var cells = ToCells(xy);
        var (sweep, wipe) = GleamGeometry.ForBoard(cells, width, height, CS, GAP);
        // Board space: centred on the board, cell (x, y) at ((x − W/2 + 0.5)·cs, (H/2 − y − 0.5)·cs).
        float Cx(int x) => (x - width / 2f + 0.5f) * CS;
        float Cy(int y) => (height / 2f - y - 0.5f) * CS;
        var first = cells.Min(c => Sheared(Cx(c.x) - CS / 2 + GAP, Cy(c.y) - CS / 2 + GAP));
        var last = cells.Max(c => Sheared(Cx(c.x) + CS / 2 - GAP, Cy(c.y) + CS / 2 - GAP));

        var sweepHalf = sweep.Scale.X / 2f / GleamGeometry.C;
        var wipeHalf = wipe.Scale.X / 2f / GleamGeometry.C;
        // Both right edges start at the first cell the bands meet.
        Assert.Equal(first, Sheared(sweep.StartX + sweepHalf, 0), 2);
        Assert.Equal(first, Sheared(wipe.StartX + wipeHalf, 0), 2);
        // They travel together; at the end the sweep has left the board and the wipe still covers all of it.
        Assert.Equal(sweep.Distance, wipe.Distance);
        Assert.Equal(sweep.Duration, wipe.Duration);
        Assert.Equal(last, Sheared(sweep.StartX + sweep.Distance - sweepHalf, 0), 2);
        Assert.True(Sheared(wipe.StartX + wipe.Distance - wipeHalf, 0) <= first + 0.01f, shape);
        Assert.True(Sheared(wipe.StartX + wipe.Distance + wipeHalf, 0) >= last - 0.01f, shape);
    }

    [Fact]
    public void One_cell_board_sweeps_in_the_documented_time()
    {
        var (sweep, _) = GleamGeometry.ForBoard(ToCells([0, 0]), 1, 1, CS, GAP);
        var wb = CS - 2 * GAP;
        var hb = wb;
        var bw = 1.2f * wb;
        Assert.Equal(0.3f * (wb + hb * GleamGeometry.T + bw / GleamGeometry.C) / wb, sweep.Duration, 5);
    }

    private static float Sheared(float x, float y) => x + y * GleamGeometry.T;

    private static Vector2Int[] ToCells(int[] xy)
    {
        var cells = new Vector2Int[xy.Length / 2];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = new Vector2Int(xy[2 * i], xy[2 * i + 1]);
        return cells;
    }
}
