using System.Text;
using Vantric.Model;

namespace Vantric.Puzzles;

/// <summary>A cut board whose solution the solver has proved unique: its two definitions, the model, the pieces and how many letters it shows.</summary>
public sealed record SettledBoard(string Board, string Blocks, BoardModel Model, List<PieceModel> Pieces, int Hints);

/// <summary>
/// Turns a lettered grid and its cut into level definitions with exactly one solved board: while the
/// solver finds a second solution, one letter that tells the two apart is shown on the empty board.
/// </summary>
public static class UniqueCut
{
    /// <summary>Block keys, in the order footprints are numbered.</summary>
    public const string KEYS = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Most letters shown before a cut is given up.</summary>
    public const int MAX_HINTS = 3;

    /// <summary>The settled board, or null when the solver did not settle, found no solution, or still found two after <see cref="MAX_HINTS"/> letters.</summary>
    public static SettledBoard? Settle(char[,] grid, int[,] owner, Rng rng, long solverBudget)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var hinted = new bool[w, h];
        for (var hint = 0; hint <= MAX_HINTS; hint++)
        {
            var (boardDef, blocksDef) = Definitions(grid, owner, hinted);
            var board = new BoardModel();
            board.Load(boardDef, blocksDef);
            var pieces = PieceModel.ReadPieces(boardDef, blocksDef);
            var result = Solver.Solve(board, pieces, 2, solverBudget);
            if (!result.Settled || result.Count == 0)
                return null;
            if (result.Count == 1)
                return new SettledBoard(boardDef, blocksDef, board, pieces, hint);
            // A second solved board: show one letter that tells the two apart.
            var a = result.Solutions[0];
            var b = result.Solutions[1];
            var differ = new List<(int, int)>();
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                    if (grid[x, y] != '\0' && a[x, y] != b[x, y] && !hinted[x, y])
                        differ.Add((x, y));
            if (differ.Count == 0)
                return null;
            var (hx, hy) = rng.Pick(differ);
            hinted[hx, hy] = true;
        }
        return null;
    }

    /// <summary>The board and blocks definitions of a lettered grid ('\0' where empty) and its footprint numbers; shown letters upper-case.</summary>
    public static (string Board, string Blocks) Definitions(char[,] grid, int[,] owner, bool[,] hinted)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var board = new StringBuilder();
        var blocks = new StringBuilder();
        for (var y = 0; y < h; y++)
        {
            if (y > 0)
            {
                board.Append(';');
                blocks.Append(';');
            }
            for (var x = 0; x < w; x++)
            {
                if (grid[x, y] == '\0')
                {
                    board.Append('*');
                    blocks.Append('*');
                }
                else
                {
                    board.Append(hinted[x, y] ? char.ToUpperInvariant(grid[x, y]) : grid[x, y]);
                    blocks.Append(KEYS[owner[x, y]]);
                }
            }
        }
        return (board.ToString(), blocks.ToString());
    }
}
