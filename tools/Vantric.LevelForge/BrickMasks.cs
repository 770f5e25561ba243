namespace Vantric.LevelForge;

/// <summary>
/// Board shapes for the one-shape packs: walls of horizontal three-cell bricks, and blocks of 2 x 2
/// tiles. Each row of a wall is a run of whole bricks, so a wall cuts into bricks one way only; larger
/// walls and blocks come later in a pack.
/// </summary>
public static class BrickMasks
{
    // Walls: '#' cells; every row run is a multiple of three long, and each row is set one cell off
    // the rows above and below (a running bond: no brick sits right over another). Sorted by size below.
    private static readonly string[][] WALLS = BySize(
    [
        ["###.", ".###", "###."],
        [".###", "###.", ".###"],
        ["###..", ".###.", "..###"],
        ["..###", ".###.", "###.."],
        ["###.", ".###", "###.", ".###"],
        ["######.", ".######", "######."],
        [".######", "######.", ".######"],
        ["###...", ".######", "...###"],
        ["######..", ".######.", "..######"],
        ["..######", ".######.", "######.."],
        ["######.", ".######", "######.", ".######"],
        [".######", "######.", ".######", "######."],
        ["###....", ".######", "######.", ".###..."],
        ["######.", ".######", "######.", ".######", "######."],
        ["###......", ".#########", "#########.", "......###"],
    ]);

    // Tile blocks on a coarse grid: each '#' is one 2 x 2 tile. Full blocks of 3 x 2 tiles and more
    // are almost never fillable with common words, so the blocks stay small or step sideways; the
    // large ones (up to 14 tiles) are staircases that zigzag down, each step a 4 x 4 word square at most.
    private static readonly string[][] TILES = BySize(
    [
        ["##", "##"],
        ["##", "#."],
        ["###", "##."],
        ["##.", "###"],
        ["##.", "###", ".##"],
        ["##", "##", "#."],
        ["###", "#.#"],
        ["##..", "####", "..##"],
        [".##", "##.", "#.."],
        ["##..", ".##.", "..##", "...#"],
        ["#...", "##..", ".##.", "..##", "...#"],
        ["##...", ".##..", "..##.", "...##", "....#"],
    ]);

    /// <summary>Every wall and tile block, for probing how often each can be filled.</summary>
    public static IEnumerable<(string Name, bool[,] Mask)> All() =>
        WALLS.Select(w => ("wall " + string.Join("/", w), FromRows(w, 1))).Concat(TILES.Append(FINALE_TILES).Select(t => ("tiles " + string.Join("/", t), FromRows(t, 2))));

    private static string[][] BySize(string[][] masks) => masks.OrderBy(m => m.Sum(r => r.Count(c => c == '#'))).ToArray();

    public static bool[,] Bricks(double difficulty, Rng rng) => FromRows(Pick(WALLS, difficulty, rng), 1);

    // The finale: a twelve-tile staircase that zigzags back. Its two-letter ends use up the few
    // two-letter words quickly, so only a pack's last level gets it.
    private static readonly string[] FINALE_TILES = ["##...", ".##..", "..##.", "...##", "..##.", ".##.."];

    public const double FINALE_DIFFICULTY = 0.99;

    public static bool[,] Tiles(double difficulty, Rng rng) => FromRows(difficulty >= FINALE_DIFFICULTY ? FINALE_TILES : Pick(TILES, difficulty, rng), 2);

    // A window of the list around the difficulty, so a pack's levels grow but still vary.
    private static string[] Pick(string[][] list, double difficulty, Rng rng)
    {
        var centre = (int)Math.Round(difficulty * (list.Length - 1));
        var lo = Math.Max(0, centre - 2);
        var hi = Math.Min(list.Length - 1, centre + 2);
        return list[rng.Range(lo, hi)];
    }

    private static bool[,] FromRows(string[] rows, int scale)
    {
        var w = rows.Max(r => r.Length) * scale;
        var h = rows.Length * scale;
        var mask = new bool[w, h];
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#')
                    for (var dx = 0; dx < scale; dx++)
                        for (var dy = 0; dy < scale; dy++)
                            mask[x * scale + dx, y * scale + dy] = true;
        return mask;
    }
}
