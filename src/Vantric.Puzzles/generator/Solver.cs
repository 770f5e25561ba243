using Vantric.Model;

namespace Vantric.Puzzles;

/// <summary>What the solver found: the number of distinct solved boards (capped), whether it settled, and up to two solutions.</summary>
public sealed record SolveResult(int Count, bool Settled, long Nodes, List<char[,]> Solutions);

/// <summary>
/// Counts the distinct solved boards of a level. A piece lies on the board only exactly over a
/// footprint of its shape; pieces of identical shape and letters are one piece type with a count, so
/// swapping them never makes a second board. Partial boards are pruned when a segment can no longer
/// read any solution word or a hinted cell gets a wrong letter; every complete board is confirmed by
/// the model's own <see cref="BoardModel.IsSolved"/>, so the solver never counts a board the game
/// would reject. A search that passes its node budget is reported unsettled.
/// </summary>
public static class Solver
{
    public const long DEFAULT_NODE_BUDGET = 2_000_000;

    public static SolveResult Solve(string levelLine, int stopAt = int.MaxValue, long nodeBudget = DEFAULT_NODE_BUDGET)
    {
        var level = new Level(0, levelLine, 0);
        var board = new BoardModel();
        board.Load(level.BoardDefinition, level.BlocksDefinition);
        var pieces = PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
        return Solve(board, pieces, stopAt, nodeBudget);
    }

    public static SolveResult Solve(BoardModel board, List<PieceModel> pieces, int stopAt = int.MaxValue, long nodeBudget = DEFAULT_NODE_BUDGET) =>
        new Search(board, pieces, stopAt, nodeBudget).Run();

    private sealed class Search
    {
        private readonly BoardModel _board;
        private readonly int _stopAt;
        private readonly long _budget;
        private readonly int _w;
        private readonly BoardBlock[] _footprints;
        private readonly int[][] _footprintCells;          // cell indexes (x + y * w) per footprint
        private readonly int[][] _candidateTypes;          // piece types that fit each footprint's shape
        private readonly char[][][] _placement;            // [type][footprint] letters in footprint cell order
        private readonly int[] _remaining;
        private readonly char[] _grid;
        private readonly char[] _hint;                     // required letter per cell, or '\0'
        private readonly (int Segment, int Pos)[][] _cellSegments;
        private readonly ulong[][] _posMask;               // [segment][pos * 27 + code]
        private readonly ulong[] _mask;
        private readonly int[][] _footprintSegments;
        private readonly ulong[] _saved;
        private readonly List<char[,]> _solutions = [];
        private long _nodes;
        private int _count;
        private bool _aborted;
        private readonly bool _impossible;

        public Search(BoardModel board, List<PieceModel> pieces, int stopAt, long budget)
        {
            _board = board;
            _stopAt = stopAt;
            _budget = budget;
            _w = board.Width;
            _grid = new char[board.Width * board.Height];
            _hint = new char[_grid.Length];
            foreach (var cell in board.Cells)
                if (cell is { IsHinted: true })
                    _hint[cell.X + cell.Y * _w] = char.ToLowerInvariant(cell.Letter[0]);

            _footprints = board.Blocks.ToArray();
            _footprintCells = _footprints.Select(f => f.Cells.Select(c => c.X + c.Y * _w).ToArray()).ToArray();

            // Piece types: same shape and the same letters (any case) are interchangeable.
            var types = new List<(PieceModel Piece, string Letters, int Count)>();
            foreach (var piece in pieces)
            {
                var letters = new string(piece.Cells.Select(c => char.ToLowerInvariant(c.Letter[0])).ToArray());
                var i = types.FindIndex(t => t.Piece.IsSameBlockType(piece) && t.Letters == letters);
                if (i >= 0)
                    types[i] = (types[i].Piece, letters, types[i].Count + 1);
                else
                    types.Add((piece, letters, 1));
            }
            _remaining = types.Select(t => t.Count).ToArray();
            _placement = new char[types.Count][][];
            var candidates = _footprints.Select(_ => new List<int>()).ToArray();
            for (var t = 0; t < types.Count; t++)
            {
                _placement[t] = new char[_footprints.Length][];
                for (var f = 0; f < _footprints.Length; f++)
                {
                    var fp = _footprints[f];
                    if (!fp.HasShapeOf(types[t].Piece))
                        continue;
                    candidates[f].Add(t);
                    _placement[t][f] = fp.Cells
                        .Select(c => char.ToLowerInvariant(types[t].Piece.GetCellAtLocalPosition(c.X - fp.Origin.x, c.Y - fp.Origin.y)!.Letter[0]))
                        .ToArray();
                }
            }
            _candidateTypes = candidates.Select(c => c.ToArray()).ToArray();

            // Shapes must balance: as many pieces of each shape as footprints of it.
            var pieceCells = pieces.Sum(p => p.Cells.Count);
            _impossible = pieceCells != board.CellCount || _candidateTypes.Any(c => c.Length == 0) || pieces.Count != _footprints.Length;

            var segments = board.WordSegments;
            var words = board.SolutionWords.ToArray();
            Array.Sort(words, StringComparer.Ordinal);
            _posMask = new ulong[segments.Count][];
            _mask = new ulong[segments.Count];
            var cellSegs = Enumerable.Range(0, _grid.Length).Select(_ => new List<(int, int)>()).ToArray();
            for (var s = 0; s < segments.Count; s++)
            {
                var seg = segments[s];
                var fitting = words.Where(wd => wd.Length == seg.Length).ToArray();
                _posMask[s] = new ulong[seg.Length * 27];
                if (fitting.Length > 64)
                {
                    // Too many to track: no pruning on this segment; the final check still applies.
                    Array.Fill(_posMask[s], ulong.MaxValue);
                    _mask[s] = ulong.MaxValue;
                }
                else
                {
                    for (var wi = 0; wi < fitting.Length; wi++)
                        for (var p = 0; p < seg.Length; p++)
                            _posMask[s][p * 27 + Code(fitting[wi][p])] |= 1UL << wi;
                    _mask[s] = fitting.Length == 64 ? ulong.MaxValue : (1UL << fitting.Length) - 1;
                    if (fitting.Length == 0)
                        _impossible = true;
                }
                for (var p = 0; p < seg.Length; p++)
                    cellSegs[seg[p].X + seg[p].Y * _w].Add((s, p));
            }
            _cellSegments = cellSegs.Select(l => l.ToArray()).ToArray();
            _footprintSegments = _footprintCells
                .Select(cells => cells.SelectMany(c => _cellSegments[c].Select(cs => cs.Segment)).Distinct().ToArray())
                .ToArray();
            _saved = new ulong[_footprintSegments.Sum(a => a.Length) + 1];
        }

        public SolveResult Run()
        {
            if (!_impossible)
                Step(0, 0);
            return new SolveResult(_count, !_aborted, _nodes, _solutions);
        }

        private static int Code(char c) => c is >= 'a' and <= 'z' ? c - 'a' : 26;

        private void Step(int k, int savedTop)
        {
            if (_aborted || _count >= _stopAt)
                return;
            if (++_nodes > _budget)
            {
                _aborted = true;
                return;
            }
            if (k == _footprints.Length)
            {
                if (_board.IsSolved(LetterAt))
                {
                    _count++;
                    if (_solutions.Count < 2)
                        _solutions.Add(Snapshot());
                }
                return;
            }
            var cells = _footprintCells[k];
            var segs = _footprintSegments[k];
            foreach (var t in _candidateTypes[k])
            {
                if (_remaining[t] == 0)
                    continue;
                var letters = _placement[t][k];
                for (var i = 0; i < segs.Length; i++)
                    _saved[savedTop + i] = _mask[segs[i]];
                var ok = true;
                for (var i = 0; i < cells.Length && ok; i++)
                {
                    var c = cells[i];
                    var letter = letters[i];
                    if (_hint[c] != '\0' && _hint[c] != letter)
                    {
                        ok = false;
                        break;
                    }
                    _grid[c] = letter;
                    foreach (var (s, p) in _cellSegments[c])
                    {
                        _mask[s] &= _posMask[s][p * 27 + Code(letter)];
                        if (_mask[s] == 0)
                            ok = false;
                    }
                }
                if (ok)
                {
                    _remaining[t]--;
                    Step(k + 1, savedTop + segs.Length);
                    _remaining[t]++;
                }
                foreach (var c in cells)
                    _grid[c] = '\0';
                for (var i = 0; i < segs.Length; i++)
                    _mask[segs[i]] = _saved[savedTop + i];
                if (_aborted || _count >= _stopAt)
                    return;
            }
        }

        private string? LetterAt(int x, int y)
        {
            var c = _grid[x + y * _w];
            return c == '\0' ? null : c.ToString();
        }

        private char[,] Snapshot()
        {
            var s = new char[_w, _board.Height];
            for (var i = 0; i < _grid.Length; i++)
                s[i % _w, i / _w] = _grid[i];
            return s;
        }
    }
}
