using System.Numerics;
using Vantric.Model;

namespace Vantric.View;

/// <summary>
/// Where a sweep band starts, how far it travels and for how long. Every band is tilted by 20° and
/// moves along its own x; it starts with its leading edge just touching the first cell it meets
/// and stops once its trailing edge has left the last one. Pure arithmetic, so the formulas are
/// checked without a scene.
/// </summary>
public readonly record struct GleamGeometry(float StartX, float StartY, Vector3 Scale, float Distance, float Duration)
{
    /// <summary>tan 20°.</summary>
    public const float T = 0.36397022f;
    /// <summary>cos 20°.</summary>
    public const float C = 0.9396926f;
    /// <summary>sin 20°.</summary>
    public const float S = 0.34202012f;
    /// <summary>Seconds a piece's band takes per visible piece width travelled.</summary>
    public const float PIECE_SECONDS_PER_WIDTH = 0.12f;
    /// <summary>Seconds the board's bands take per visible board width travelled.</summary>
    public const float BOARD_SECONDS_PER_WIDTH = 0.3f;
    /// <summary>Width of a piece's band in cells.</summary>
    public const float PIECE_BAND_CELLS = 2f;
    /// <summary>Width of the board's sweep band relative to the visible board width.</summary>
    public const float BOARD_BAND_WIDTH = 1.2f;

    /// <summary>
    /// The band of one piece, in the piece's own space (origin at the centre of its local cell (0, 0)).
    /// </summary>
    /// <param name="cells">The cells' local offsets (x right, y down, from 0).</param>
    /// <param name="cols">Columns the piece spans.</param>
    /// <param name="rows">Rows the piece spans.</param>
    /// <param name="cellSize">Cell size in pixels.</param>
    /// <param name="gap">The on-board gap in pixels.</param>
    public static GleamGeometry ForPiece(ReadOnlySpan<Vector2Int> cells, int cols, int rows, float cellSize, float gap)
    {
        var h = rows * cellSize - 2f * gap;
        var w = cols * cellSize - 2f * gap;
        var b = PIECE_BAND_CELLS * cellSize;
        var (dL, dR) = Clearances(cells, cols, rows);
        var x0 = dL * cellSize - (cellSize / 2f - gap) - h * T / 2f - b / (2f * C);
        var y0 = cellSize / 2f - gap - h / 2f;
        var distance = h * T + b / C + w - (dL + dR) * cellSize;
        return new GleamGeometry(x0, y0, new Vector3(b, h / C + b * T, 1f), distance, PIECE_SECONDS_PER_WIDTH * distance / w);
    }

    /// <summary>
    /// The board's sweep and the wipe that trails it, in the board's space (the board centred on
    /// its object). Both travel the same distance in the same time.
    /// </summary>
    /// <param name="cells">The board positions that hold cells.</param>
    /// <param name="width">Board columns.</param>
    /// <param name="height">Board rows.</param>
    /// <param name="cellSize">Cell size in pixels.</param>
    /// <param name="gap">The on-board gap in pixels.</param>
    public static (GleamGeometry Sweep, GleamGeometry Wipe) ForBoard(ReadOnlySpan<Vector2Int> cells, int width, int height, float cellSize, float gap)
    {
        var wb = width * cellSize - 2f * gap;
        var hb = height * cellSize - 2f * gap;
        var bw = BOARD_BAND_WIDTH * wb;
        var span = hb * T + wb + bw / C;
        var ww = span * C;
        var (dL, dR) = Clearances(cells, width, height);
        var left = dL * cellSize - wb / 2f - hb * T / 2f;
        var distance = wb + hb * T + bw / C - (dL + dR) * cellSize;
        var duration = BOARD_SECONDS_PER_WIDTH * distance / wb;
        var sweep = new GleamGeometry(left - bw / (2f * C), 0f, new Vector3(bw, hb / C + bw * T, 1f), distance, duration);
        var wipe = new GleamGeometry(left - ww / (2f * C), 0f, new Vector3(ww, hb / C + span * S, 1f), distance, duration);
        return (sweep, wipe);
    }

    // In cells along the tilted axis: how far the leftmost face lies from the bounding box's
    // bottom-left corner (dL), and the rightmost from its top-right corner (dR). Bands start and
    // stop that much later and earlier than for a full rectangle.
    private static (float Left, float Right) Clearances(ReadOnlySpan<Vector2Int> cells, int cols, int rows)
    {
        var left = float.MaxValue;
        var right = float.MaxValue;
        foreach (var cell in cells)
        {
            left = MathF.Min(left, (rows - 1 - cell.y) * T + cell.x);
            right = MathF.Min(right, cell.y * T + (cols - 1 - cell.x));
        }
        return (left, right);
    }
}
