using Vantric.Model;

namespace Vantric.Puzzles;

/// <summary>
/// Lays a level out the way the play area does on a given screen (cell size from the safe play area
/// and the core size, grid parity against the board, board and core centred, exterior flood fill and
/// inlets) and checks the spawn positions: every piece inside the grid and the core, on usable cells
/// off the board, not next to the board and not touching another piece.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Phone portrait 9:16, tablet 3:4, square, landscape window.</summary>
    public static readonly (string Name, int Width, int Height)[] SCREENS =
    [
        ("phone 9:16", 1080, 1920),
        ("tablet 3:4", 1536, 2048),
        ("square 1:1", 1200, 1200),
        ("landscape 16:9", 1280, 720),
    ];

    /// <summary>Null when the layout is legal, else what is wrong.</summary>
    public static string? Check(Level level, int screenW, int screenH)
    {
        var board = new BoardModel();
        board.Load(level.BoardDefinition, level.BlocksDefinition);
        if (level.CoreWidth <= 0 || level.CoreHeight <= 0)
            return "no core size";

        // The safe play area with a full-screen device safe area: header 55 units, 5 above, 15 below.
        var scale = Math.Min(screenW / 480.0, screenH / 853.0);
        var safeW = screenW - 20 * scale;
        var safeH = screenH - 55 * scale - 20 * scale;
        var cellSize = (int)Math.Min(Math.Floor(safeW / (level.CoreWidth + 0.01)), Math.Floor(safeH / (level.CoreHeight + 0.01)));
        if (cellSize <= 0)
            return "cell size 0";
        var cellsW = (int)Math.Floor(safeW / cellSize);
        var cellsH = (int)Math.Floor(safeH / cellSize);
        if ((cellsW - board.Width) % 2 != 0) cellsW--;
        if ((cellsH - board.Height) % 2 != 0) cellsH--;
        var originX = (cellsW - board.Width) / 2;
        var originY = (cellsH - board.Height) / 2;
        var coreLeft = (cellsW - level.CoreWidth) / 2;
        var coreTop = (cellsH - level.CoreHeight) / 2;
        if (coreLeft < 0 || coreTop < 0)
            return $"grid {cellsW}x{cellsH} smaller than the core {level.CoreWidth}x{level.CoreHeight}";

        bool IsBoard(int ix, int iy) => board.GetCellAtPosition(ix - originX, iy - originY) != null;
        bool Exists(int ix, int iy) => ix >= 0 && iy >= 0 && ix < cellsW && iy < cellsH;

        // Exterior flood fill from the top-left cell, with inlets, in the play area's order.
        var exterior = new bool[cellsW, cellsH];
        var inlet = new bool[cellsW, cellsH];
        var queue = new Queue<(int, int)>();
        queue.Enqueue((0, 0));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            if (exterior[x, y])
                continue;
            exterior[x, y] = true;
            var boardSides = 0;
            foreach (var (nx, ny) in new[] { (x, y - 1), (x, y + 1), (x + 1, y), (x - 1, y) })
            {
                if (!Exists(nx, ny))
                    continue;
                if (IsBoard(nx, ny))
                    boardSides++;
                else if (!exterior[nx, ny])
                    queue.Enqueue((nx, ny));
            }
            inlet[x, y] = boardSides >= 2;
        }

        var pieces = PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
        var keys = PieceModel.SortKeys(pieces.Select(p => p.Key));
        if (level.BlockSpawnPositions == null || level.BlockSpawnPositions.Count < pieces.Count)
            return "fewer spawn positions than pieces";
        var occupied = new int[cellsW, cellsH];
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var spawn = level.BlockSpawnPositions[keys.IndexOf(piece.Key)];
            if (spawn.x < 0 || spawn.y < 0 || spawn.x >= level.CoreWidth || spawn.y >= level.CoreHeight)
                return $"piece {piece.Key} anchored outside the core";
            foreach (var c in piece.Cells)
            {
                int gx = coreLeft + spawn.x + c.LocalX, gy = coreTop + spawn.y + c.LocalY;
                if (!Exists(gx, gy))
                    return $"piece {piece.Key} outside the grid";
                if (gx >= coreLeft + level.CoreWidth || gy >= coreTop + level.CoreHeight)
                    return $"piece {piece.Key} outside the core";
                if (IsBoard(gx, gy))
                    return $"piece {piece.Key} on the board";
                if (!exterior[gx, gy] || inlet[gx, gy])
                    return $"piece {piece.Key} on an unusable cell";
                if (occupied[gx, gy] != 0)
                    return $"piece {piece.Key} overlaps another piece";
                for (var dx = -1; dx <= 1; dx++)
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (!Exists(gx + dx, gy + dy))
                            continue;
                        if (IsBoard(gx + dx, gy + dy))
                            return $"piece {piece.Key} next to the board";
                        var o = occupied[gx + dx, gy + dy];
                        if (o != 0 && o != i + 1)
                            return $"piece {piece.Key} touches another piece";
                    }
                occupied[gx, gy] = i + 1;
            }
        }
        return null;
    }

    /// <summary>Null when the layout is legal on every supported screen shape.</summary>
    public static string? CheckAllScreens(Level level)
    {
        foreach (var (name, w, h) in SCREENS)
        {
            var error = Check(level, w, h);
            if (error != null)
                return $"{name}: {error}";
        }
        return null;
    }
}
