namespace Vantric.Puzzles;

/// <summary>
/// Cuts a board into footprints. Cells are taken in reading order; the first free cell must be the
/// first cell of its piece, and the shapes are tried in a weighted random order, so a level can lean
/// on a few shapes (many same-shaped pieces: the hard levels) or spread over many.
/// </summary>
public static class Cutter
{
    /// <summary>Footprint number per cell (−1 where there is no cell), or null when some cell could not be covered.</summary>
    /// <param name="bendAtCrossings">First lay bent shapes over the cells where an across and a down run meet, so that a crossword yields many bent pieces.</param>
    public static int[,]? Cut(bool[,] cells, IReadOnlyList<(Shape Shape, double Weight)> shapes, Rng rng, bool allowMonomino, bool bendAtCrossings = false, int mergeUpTo = 0)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var owner = new int[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                owner[x, y] = -1;
        var next = 0;
        if (bendAtCrossings)
            next = BendCrossings(cells, owner, shapes.Where(s => s.Shape.IsBent).ToList(), rng);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (!cells[x, y] || owner[x, y] >= 0)
                    continue;
                var order = WeightedOrder(shapes, rng);
                var placed = false;
                foreach (var shape in order)
                {
                    var (fx, fy) = shape.Cells[0];
                    var ok = true;
                    foreach (var (cx, cy) in shape.Cells)
                    {
                        int gx = x + cx - fx, gy = y + cy - fy;
                        if (gx < 0 || gy < 0 || gx >= w || gy >= h || !cells[gx, gy] || owner[gx, gy] >= 0)
                        {
                            ok = false;
                            break;
                        }
                    }
                    if (!ok)
                        continue;
                    foreach (var (cx, cy) in shape.Cells)
                        owner[x + cx - fx, y + cy - fy] = next;
                    next++;
                    placed = true;
                    break;
                }
                if (!placed)
                {
                    if (!allowMonomino)
                        return null;
                    owner[x, y] = next++;
                }
            }
        return mergeUpTo > 1 ? MergeSmall(owner, next, mergeUpTo, rng, bendAtCrossings) : owner;
    }

    /// <summary>
    /// Joins each single cell left by the cut to a neighbouring piece (the smallest one that stays
    /// within <paramref name="maxSize"/> cells), so that a board is mostly real shapes, not loose
    /// tiles. Pieces are numbered afresh in reading order.
    /// </summary>
    /// <param name="absorbStraight">Also join straight pieces to a neighbour, bent ones first (the Bent pack: bent pieces, hardly any bars).</param>
    private static int[,] MergeSmall(int[,] owner, int count, int maxSize, Rng rng, bool absorbStraight = false)
    {
        int w = owner.GetLength(0), h = owner.GetLength(1);
        var size = new int[count];
        foreach (var o in owner)
            if (o >= 0)
                size[o]++;
        bool Bent(int piece)
        {
            var cells = new List<(int, int)>();
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                    if (owner[x, y] == piece)
                        cells.Add((x, y));
            return cells.Count > 0 && new Shape("", cells).IsBent;
        }
        foreach (var pass in absorbStraight ? new[] { 1, 2, 3 } : [1])
        {
            var pieces = Enumerable.Range(0, count).Where(p => size[p] > 0 && (pass == 1 ? size[p] == 1 : size[p] <= pass && !Bent(p))).ToList();
            rng.Shuffle(pieces);
            foreach (var p in pieces)
            {
                if (size[p] == 0 || (pass == 1 && size[p] != 1) || (pass > 1 && Bent(p)))
                    continue;
                var neighbours = new HashSet<int>();
                for (var x = 0; x < w; x++)
                    for (var y = 0; y < h; y++)
                        if (owner[x, y] == p)
                            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                                if (nx >= 0 && ny >= 0 && nx < w && ny < h && owner[nx, ny] >= 0 && owner[nx, ny] != p)
                                    neighbours.Add(owner[nx, ny]);
                var fits = neighbours.Where(n => size[n] + size[p] <= maxSize)
                    .OrderBy(n => absorbStraight && !Bent(n) ? 1 : 0).ThenBy(n => size[n]).ThenBy(n => n).ToList();
                if (fits.Count == 0)
                    continue;
                var into = fits[0];
                for (var x = 0; x < w; x++)
                    for (var y = 0; y < h; y++)
                        if (owner[x, y] == p)
                            owner[x, y] = into;
                size[into] += size[p];
                size[p] = 0;
            }
        }
        var renumber = new Dictionary<int, int>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (owner[x, y] >= 0)
                {
                    if (!renumber.TryGetValue(owner[x, y], out var n))
                        renumber[owner[x, y]] = n = renumber.Count;
                    owner[x, y] = n;
                }
        return owner;
    }

    private static int BendCrossings(bool[,] cells, int[,] owner, List<(Shape Shape, double Weight)> bent, Rng rng)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        bool Cell(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && cells[x, y];
        var crossings = new List<(int X, int Y)>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (cells[x, y] && (Cell(x - 1, y) || Cell(x + 1, y)) && (Cell(x, y - 1) || Cell(x, y + 1)))
                    crossings.Add((x, y));
        rng.Shuffle(crossings);
        var next = 0;
        foreach (var (x, y) in crossings)
        {
            if (owner[x, y] >= 0)
                continue;
            foreach (var shape in WeightedOrder(bent, rng))
            {
                // Any cell of the shape may be the one over the crossing.
                var placed = false;
                foreach (var (ox, oy) in shape.Cells)
                {
                    if (shape.Cells.All(c => Cell(x + c.X - ox, y + c.Y - oy) && owner[x + c.X - ox, y + c.Y - oy] < 0))
                    {
                        foreach (var c in shape.Cells)
                            owner[x + c.X - ox, y + c.Y - oy] = next;
                        next++;
                        placed = true;
                        break;
                    }
                }
                if (placed)
                    break;
            }
        }
        return next;
    }

    // Weighted sampling without replacement by repeated draws: only sums and products, which give the
    // same result on every machine (no pow or log from the platform's maths library).
    private static List<Shape> WeightedOrder(IReadOnlyList<(Shape Shape, double Weight)> shapes, Rng rng)
    {
        var pool = shapes.Where(s => s.Weight > 0).ToList();
        var order = new List<Shape>(pool.Count);
        while (pool.Count > 0)
        {
            var total = 0.0;
            foreach (var s in pool)
                total += s.Weight;
            var r = rng.NextDouble() * total;
            var i = 0;
            while (i < pool.Count - 1 && r >= pool[i].Weight)
            {
                r -= pool[i].Weight;
                i++;
            }
            order.Add(pool[i].Shape);
            pool.RemoveAt(i);
        }
        return order;
    }
}
