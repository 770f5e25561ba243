using Vantric.Model;

namespace Vantric.Play;

/// <summary>
/// Decides, before anything is built, whether a parsed level can be laid out on a play area of a
/// given size: the same grid fit, board placement and spawn rules the play area applies, done on
/// the plain model. Shipped levels always pass; a level from a file given on the command line is
/// outside input and is refused here, with a message that says what is wrong, instead of failing
/// half-way through the layout (or freezing the window building a board no screen can show).
/// </summary>
public static class LevelFit
{
    /// <summary>
    /// Largest board and core area, in cells on a side. The largest shipped level has a core of
    /// 16 x 22 cells and a board of 10 x 12; at 40 cells a 540-pixel-wide window still draws
    /// cells of about a dozen pixels.
    /// </summary>
    public const int MAX_SIDE = 40;

    /// <summary>Largest play-area grid (columns times rows) built for a level; more would take seconds to build and draw.</summary>
    public const int MAX_GRID_CELLS = 40_000;

    /// <summary>
    /// Why <paramref name="level"/> cannot be laid out on a play area of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, or null when it can.
    /// </summary>
    public static string? Problem(Level level, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.CoreWidth <= 0 || level.CoreHeight <= 0)
            return $"its core size is {level.CoreWidth} x {level.CoreHeight} cells; both must be at least 1 (metadata field 4, \"WIDTH,HEIGHT\")";
        if (level.CoreWidth > MAX_SIDE || level.CoreHeight > MAX_SIDE)
            return $"its core size of {level.CoreWidth} x {level.CoreHeight} cells is too large to draw; at most {MAX_SIDE} x {MAX_SIDE} cells are allowed";

        // Measured on the raw text first, so a huge board is refused before it is parsed.
        var rows = level.BoardDefinition.Split(BoardModel.NEWLINE_DELIMITER);
        int rawWidth = 0;
        foreach (var row in rows) rawWidth = Math.Max(rawWidth, row.Count(c => !BoardModel.IsMarkup(c)));
        if (rows.Length > MAX_SIDE || rawWidth > MAX_SIDE)
            return $"its board of {rawWidth} x {rows.Length} cells is too large to draw; at most {MAX_SIDE} x {MAX_SIDE} cells are allowed";

        var board = new BoardModel();
        List<PieceModel> pieces;
        try
        {
            board.Load(level.BoardDefinition, level.BlocksDefinition);
            pieces = PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
        }
        catch (IndexOutOfRangeException)
        {
            return "its blocks definition has fewer rows or columns than its board definition";
        }
        if (board.CellCount == 0 || pieces.Count == 0)
            return "its board is empty: it has no lettered cell in a block";

        var spawns = level.BlockSpawnPositions;
        if (spawns == null)
            return $"it has no spawn positions (field 5, \"x,y;x,y;…\"); its {pieces.Count} pieces need one each";
        if (spawns.Count < pieces.Count)
            return $"it has {spawns.Count} spawn positions, too few for its {pieces.Count} pieces";

        if (!(width >= 1 && height >= 1)) return $"the play area of {width} x {height} pixels is too small to draw it";
        int cellSize = (int)Math.Min(MathF.Floor(width / (level.CoreWidth + PlayArea.FLOATING_POINT_SAFETY)),
                                     MathF.Floor(height / (level.CoreHeight + PlayArea.FLOATING_POINT_SAFETY)));
        if (cellSize < 1)
            return $"its core of {level.CoreWidth} x {level.CoreHeight} cells does not fit the play area of {width} x {height} pixels";
        var fit = PlayArea.FitGrid(width, height, level.CoreWidth, level.CoreHeight, board.Width, board.Height);
        if ((long)fit.CellsWidth * fit.CellsHeight > MAX_GRID_CELLS)
            return $"on this screen its grid would be {fit.CellsWidth} x {fit.CellsHeight} cells, more than the {MAX_GRID_CELLS} allowed";
        if (board.Width > fit.CellsWidth || board.Height > fit.CellsHeight || level.CoreWidth > fit.CellsWidth || level.CoreHeight > fit.CellsHeight)
            return $"its board of {board.Width} x {board.Height} cells and core of {level.CoreWidth} x {level.CoreHeight} do not fit the {fit.CellsWidth} x {fit.CellsHeight} grid of this screen";

        int coreLeft = (fit.CellsWidth - level.CoreWidth) / 2;
        int coreTop = (fit.CellsHeight - level.CoreHeight) / 2;
        var sorted = PieceModel.SortKeys(pieces.Select(p => p.Key));
        foreach (var piece in pieces)
        {
            var s = spawns[sorted.IndexOf(piece.Key)];
            long left = (long)coreLeft + s.x, top = (long)coreTop + s.y;
            if (left < 0 || top < 0 || left + piece.Width > fit.CellsWidth || top + piece.Height > fit.CellsHeight)
                return $"piece '{piece.Key}' spawned at {s} falls outside the {fit.CellsWidth} x {fit.CellsHeight} grid of this screen";
        }
        return null;
    }
}
