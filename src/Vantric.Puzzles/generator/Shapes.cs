/*
 * Describes polyomino shapes in one normal form, so that the same outline gives the same cells and
 * Signature wherever it was taken from. The constructor does this for all ways of making a shape:
 * All lists them by growth, while Bar and Rect build single ones. Rotated outlines count as
 * different shapes.
 */
namespace Vantric.Puzzles;

/// <summary>A fixed-orientation polyomino: cells in reading order, offsets from its top-left corner.</summary>
public sealed class Shape
{
    public string Name { get; }
    /// <summary>
    /// Cells[0] is the leftmost cell of the top row, which may have X above 0. Cutter lays that
    /// cell on the first free cell of the board, so it depends on this order.
    /// </summary>
    public (int X, int Y)[] Cells { get; }

    /// <summary>
    /// Needs at least one cell, since Min throws on an empty list. Cells (5,3) and (4,4) become
    /// (1,0) and (0,1).
    /// </summary>
    public Shape(string name, IEnumerable<(int X, int Y)> cells)
    {
        Name = name;
        var list = cells.ToList();
        int minX = list.Min(c => c.X), minY = list.Min(c => c.Y);
        Cells = list.Select(c => (c.X - minX, c.Y - minY)).OrderBy(c => c.Item2).ThenBy(c => c.Item1).ToArray();
    }

    public int Size => Cells.Length;

    /// <summary>Neither a straight bar nor a full rectangle.</summary>
    public bool IsBent => Cells.Select(c => c.X).Distinct().Count() > 1 && Cells.Select(c => c.Y).Distinct().Count() > 1
        && Cells.Length != (Cells.Max(c => c.X) + 1) * (Cells.Max(c => c.Y) + 1);

    /// <summary>Canonical text of the cell offsets; equal texts are equal shapes.</summary>
    public string Signature => string.Join(" ", Cells.Select(c => $"{c.X},{c.Y}"));

    public static string SignatureOf(IEnumerable<(int X, int Y)> cells) => new Shape("", cells).Signature;

    /// <summary>Every fixed polyomino of 1 to <paramref name="maxSize"/> cells, in a stable order.</summary>
    public static List<Shape> All(int maxSize)
    {
        var result = new List<Shape>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var current = new List<HashSet<(int, int)>> { new() { (0, 0) } };
        for (var size = 1; size <= maxSize; size++)
        {
            var next = new List<HashSet<(int, int)>>();
            foreach (var cells in current)
            {
                var shape = new Shape("", cells);
                // One outline is reached by several growth paths: the single cell grows into four
                // pairs, but only two signatures. Dropping repeats here also stops them from being
                // grown again.
                if (seen.Add(shape.Signature))
                {
                    result.Add(new Shape(NameOf(shape), shape.Cells));
                    foreach (var (x, y) in cells)
                        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                        {
                            var c = (x + dx, y + dy);
                            if (!cells.Contains(c))
                                next.Add(new HashSet<(int, int)>(cells) { c });
                        }
                }
            }
            current = next;
        }
        // Sorting fixes the order, whatever order the hash sets yield their cells in.
        return result.OrderBy(s => s.Size).ThenBy(s => s.Signature, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The tests run in order, so a single cell is "I1h" and bars never reach the rectangle case.
    /// </summary>
    private static string NameOf(Shape s)
    {
        var w = s.Cells.Max(c => c.X) + 1;
        var h = s.Cells.Max(c => c.Y) + 1;
        if (h == 1) return "I" + s.Size + "h";
        if (w == 1) return "I" + s.Size + "v";
        if (w * h == s.Size) return $"O{w}x{h}";
        return $"P{s.Size}:{s.Signature}";
    }

    public static Shape Bar(int length, bool across) =>
        new($"I{length}{(across ? "h" : "v")}", Enumerable.Range(0, length).Select(i => across ? (i, 0) : (0, i)));

    public static Shape Rect(int w, int h) =>
        new($"O{w}x{h}", Enumerable.Range(0, w * h).Select(i => (i % w, i / w)));
}
