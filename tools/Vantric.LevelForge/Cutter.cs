namespace Vantric.LevelForge;

/// <summary>
/// Cuts a board into footprints. Cells are taken in reading order; the first free cell must be the
/// first cell of its piece, and the shapes are tried in a weighted random order, so a level can lean
/// on a few shapes (many same-shaped pieces: the hard levels) or spread over many.
/// </summary>
public static class Cutter
{
    /// <summary>Footprint number per cell (−1 where there is no cell), or null when some cell could not be covered.</summary>
    public static int[,]? Cut(bool[,] cells, IReadOnlyList<(Shape Shape, double Weight)> shapes, Rng rng, bool allowMonomino)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var owner = new int[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                owner[x, y] = -1;
        var next = 0;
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
        return owner;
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
