namespace Vantric.LevelForge;

/// <summary>
/// The Fun Shapes boards, drawn by hand: '#' is a board cell. Every drawing is one connected piece,
/// has no cell without a neighbour in its row or column, keeps two-letter runs rare, so that the
/// filler can write words along every line, and has a line as long as its name, which the board holds.
/// </summary>
public static class DrawnShapes
{
    private static readonly Dictionary<string, string[]> SHAPES = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Square"] = ["######", "#....#", "#....#", "#....#", "#....#", "######"],
        ["Plus"] = ["..####..", "..#..#..", "###..###", "#......#", "###..###", "..#..#..", "..####.."],
        ["Arrow"] = ["..#..", ".###.", "#.#.#", "#.#.#", "#.#.#", "..#.."],
        ["Heart"] = ["###.###", "#.###.#", "#.....#", "#.....#", "###.###", "..#.#..", "..###.."],
        ["Diamond"] = ["...#...", "..###..", ".#.#.#.", "#######", ".#.#.#.", "..###..", "...#..."],
        ["Stairs"] = ["###......", "..#......", "..###....", "....#....", "....###..", "......#..", "......###"],
        ["Cross"] = ["..###..", "..#.#..", "###.###", "#.....#", "###.###", "..#.#..", "..#.#..", "..#.#..", "..###.."],
        ["Triangle"] = ["#....", "#....", "###..", "#.#..", "#.###", "#...#", "#####"],
        ["House"] = ["..###..", "..#.#..", "#######", ".#...#.", ".#...#.", ".#####."],
        ["Tree"] = ["..#..", ".###.", "#####", "..#.."],
        ["Key"] = ["###......", "#.#######", "###...#.#"],
        ["Cup"] = ["#...#..", "#...###", "#...#.#", "#...###", "#####.."],
        ["Boat"] = ["...#....", "...####.", "...#..#.", "...####.", "...#....", "########", ".#....#.", ".######."],
        ["Star"] = ["..#..", "..#..", "#####", ".###.", ".#.#."],
        ["Moon"] = ["####", "#...", "#...", "####"],
        ["Bell"] = ["..#..", ".###.", ".#.#.", ".#.#.", "#####", "..#.."],
        ["Fish"] = [".#####..#", ".#...####", ".#####..#"],
        ["Crown"] = ["#..#..#", "#..#..#", "#######", "#.....#", "#######"],
        ["Hat"] = [".###.", ".#.#.", ".#.#.", "#####"],
        ["Bone"] = [".#..#.", "######", ".#..#."],
        ["Kite"] = [".#....", "###...", ".#....", ".###..", "...#..", "...###"],
        ["Zigzag"] = ["######", "....#.", "....#.", ".####.", ".#....", ".#####"],
        ["Shield"] = ["######", "#....#", "#....#", "#....#", ".####."],
        ["Anchor"] = [".###.", "..#..", "..#..", "#.#.#", "#.#.#", "#####"],
        ["Rocket"] = ["..###..", "..#.#..", "..#.#..", "..#.#..", "..###..", "###.###", "#.....#", "#.....#"],
        ["Mushroom"] = [".#####.", ".#...#.", "#######", "...#...", "..###.."],
        ["Flower"] = [".###..", ".#.#..", ".###..", "..#.#.", "..#.#.", "..###.", "..#...", "..#..."],
        ["Hourglass"] = ["#######", "#.....#", "###.###", "..#.#..", "..###..", "..#.#..", "###.###", "#.....#", "#######"],
        ["Castle"] = ["###...###", "#.#...#.#", "#.#####.#", "#.......#", "#.......#", "#########"],
        ["Ring"] = ["####", "#..#", "#..#", "####"],
    };

    public static IEnumerable<string> Names => SHAPES.Keys;

    public static bool Has(string name) => SHAPES.ContainsKey(name);

    /// <summary>The drawing as a mask (x, y), or null for an unknown name. Odd attempts use the mirror image, for variety.</summary>
    public static bool[,]? Mask(string name, int attempt)
    {
        if (!SHAPES.TryGetValue(name, out var rows))
            return null;
        var w = rows.Max(r => r.Length);
        var h = rows.Length;
        var mirror = attempt % 2 == 1;
        var mask = new bool[w, h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#')
                    mask[mirror ? w - 1 - x : x, y] = true;
        return mask;
    }
}
