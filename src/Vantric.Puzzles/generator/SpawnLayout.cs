using Vantric.Model;

namespace Vantric.Puzzles;

/// <summary>
/// Chooses the core size and one spawn position per piece. The core's width and height have the
/// board's parity, so the layout never takes a column or row away from the core on any screen and
/// the board sits at the same core cells everywhere. Pieces start outside the board's rectangle,
/// off its neighbourhood, and never touching each other (not even at corners).
/// </summary>
public static class SpawnLayout
{
    public const int MAX_CORE_WIDTH = 17;
    public const int MAX_CORE_HEIGHT = 27;

    /// <summary>Core size and the anchor (top-left corner) of each piece in core cells, pieces in the given order; null when they do not fit.</summary>
    public static (int CoreWidth, int CoreHeight, Vector2Int[] Anchors)? Choose(int boardW, int boardH, IReadOnlyList<PieceModel> pieces, Rng rng)
    {
        var cw = Math.Max(boardW + 2, 5);
        if ((cw - boardW) % 2 != 0) cw++;
        var ch = Math.Max(boardH + 4, 7);
        if ((ch - boardH) % 2 != 0) ch++;
        // Bigger pieces first pack better; ties keep a random order so similar levels differ.
        var order = Enumerable.Range(0, pieces.Count).ToList();
        rng.Shuffle(order);
        order = order.OrderByDescending(i => pieces[i].Cells.Count).ToList();
        var seed = rng.NextULong();
        while (cw <= MAX_CORE_WIDTH && ch <= MAX_CORE_HEIGHT)
        {
            var anchors = TryPack(cw, ch, boardW, boardH, pieces, order, new Rng(seed));
            if (anchors != null)
                return (cw, ch, anchors);
            // Grow the height first: portrait phones have height to spare.
            if (ch < cw * 1.45 || cw + 2 > MAX_CORE_WIDTH)
                ch += 2;
            else
                cw += 2;
        }
        return null;
    }

    private static Vector2Int[]? TryPack(int cw, int ch, int bw, int bh, IReadOnlyList<PieceModel> pieces, List<int> order, Rng rng)
    {
        var bx = (cw - bw) / 2;
        var by = (ch - bh) / 2;
        var blocked = new bool[cw, ch];
        for (var x = 0; x < cw; x++)
            for (var y = 0; y < ch; y++)
                blocked[x, y] = x >= bx - 1 && x <= bx + bw && y >= by - 1 && y <= by + bh;
        var anchors = new Vector2Int[pieces.Count];
        // Candidate anchors alternate between the band above and the band below the board.
        var positions = new List<(int X, int Y)>();
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
                positions.Add((x, y));
        var side = rng.Next(2);
        var placed = new List<int>();
        foreach (var i in order)
        {
            var piece = pieces[i];
            var found = false;
            // Fill from the top row down or from the bottom row up, switching every piece.
            var scan = side == 0 ? positions : Enumerable.Reverse(positions);
            foreach (var (ax, ay) in scan)
            {
                if (!Fits(piece, ax, ay, cw, ch, blocked))
                    continue;
                // Two pieces that touch on the board never wait side by side as they will sit there:
                // that would give a row of the answer away (VIC|TIM).
                if (placed.Any(j => GivesAway(pieces[j], anchors[j], piece, new Vector2Int(ax, ay))))
                    continue;
                foreach (var c in piece.Cells)
                    for (var dx = -1; dx <= 1; dx++)
                        for (var dy = -1; dy <= 1; dy++)
                        {
                            int x = ax + c.LocalX + dx, y = ay + c.LocalY + dy;
                            if (x >= 0 && y >= 0 && x < cw && y < ch)
                                blocked[x, y] = true;
                        }
                anchors[i] = new Vector2Int(ax, ay);
                placed.Add(i);
                found = true;
                break;
            }
            if (!found)
                return null;
            side ^= 1;
        }
        return anchors;
    }

    /// <summary>The most columns (or rows) apart that two spawned pieces still read as their solved pair.</summary>
    public const int GIVEAWAY_GAP = 2;

    /// <summary>
    /// True when two pieces that touch in the solution spawn in the same relative position as there,
    /// only pulled apart along the row (or column) by up to <see cref="GIVEAWAY_GAP"/> cells, so that
    /// the player reads the pair as it will stand on the board.
    /// </summary>
    public static bool GivesAway(PieceModel a, Vector2Int spawnA, PieceModel b, Vector2Int spawnB)
    {
        if (!Touch(a, b))
            return false;
        int dx = Origin(b).x - Origin(a).x, dy = Origin(b).y - Origin(a).y;
        int sx = spawnB.x - spawnA.x, sy = spawnB.y - spawnA.y;
        static bool Apart(int solved, int spawned) =>
            solved != 0 && Math.Sign(solved) == Math.Sign(spawned) && Math.Abs(spawned) - Math.Abs(solved) is >= 0 and <= GIVEAWAY_GAP;
        return (sy == dy && Apart(dx, sx)) || (sx == dx && Apart(dy, sy));
    }

    /// <summary>Where a piece's top-left corner sits on the solved board.</summary>
    private static Vector2Int Origin(PieceModel p)
    {
        var c = p.Cells[0];
        return new Vector2Int(c.GlobalX - c.LocalX, c.GlobalY - c.LocalY);
    }

    private static bool Touch(PieceModel a, PieceModel b) =>
        a.Cells.Any(c => b.Cells.Any(d => Math.Abs(c.GlobalX - d.GlobalX) + Math.Abs(c.GlobalY - d.GlobalY) == 1));

    private static bool Fits(PieceModel piece, int ax, int ay, int cw, int ch, bool[,] blocked)
    {
        foreach (var c in piece.Cells)
        {
            int x = ax + c.LocalX, y = ay + c.LocalY;
            if (x >= cw || y >= ch || blocked[x, y])
                return false;
        }
        return true;
    }
}
