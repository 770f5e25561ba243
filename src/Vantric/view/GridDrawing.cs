using System.Numerics;
using Vantric.Model;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Resources;

/// <summary>
/// Every outline of the play field: finds the corners of a set of grid cells, links them into
/// closed axis-parallel paths and draws each path as a polyline in a <see cref="LineDescriptor"/>
/// style. Cells are (x, y) with y growing downward and are never negative. Tracing runs while a
/// level loads, never per frame.
/// </summary>
public static class GridDrawing
{
    /// <summary>The template of one drawn line.</summary>
    public const string LINE_TEMPLATE = "GridLine";
    /// <summary>Why tracing stopped: the corners cannot close into paths.</summary>
    public const string RAYCAST_BOUNDARY_MESSAGE = "Reached raycast boundary without finding vertex";

    /// <summary>
    /// Registers the "GridLine" template (once per registry): a node with a polyline in its
    /// parent's local space, mitred corners so rectangular outlines keep crisp corners.
    /// </summary>
    public static void RegisterTemplate(TemplateRegistry templates)
    {
        CellTemplates.RegisterOnce(templates, LINE_TEMPLATE, parent =>
        {
            var node = new Node(LINE_TEMPLATE, parent);
            var line = node.AddComponent<LineRenderer>();
            line.Join = LineJoin.Miter;
            // Outline corners turn by 90 degrees; a miter of sqrt(2) half-widths must never be bevelled.
            line.MiterLimit = 4f;
            return node;
        });
    }

    /// <summary>
    /// A line whose outline goes (a board or a piece outline with its level): back to the state
    /// of a new copy of the template, apart from what <see cref="DrawLine"/> sets, and kept in the
    /// engine's pool for the next outline; destroyed when the pool cannot keep it.
    /// </summary>
    public static void GiveLine(LineRenderer line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.IsDestroyed || line.Node.IsDestroyed)
            return;
        var node = line.Node;
        var tweens = line.Engine.Tweens;
        tweens.Kill(line);
        tweens.Kill(node);
        node.Name = LINE_TEMPLATE;
        node.UserData = null;
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = 0f;
        node.LocalScale = Vector3.One;
        node.SetActive(true);
        line.Enabled = true;
        line.SortingLayer = 0;
        line.Backdrop = false;
        line.MaskInteraction = SpriteMaskInteraction.None;
        line.Join = LineJoin.Miter;
        line.MiterLimit = 4f;
        if (!VisualPool.Of(line.Engine).Give(LINE_TEMPLATE, node))
            node.DestroyImmediate();
    }

    /// <summary>Whether the list holds the cell (x, y) (linear search).</summary>
    public static bool HasCellAtLocation(int x, int y, IReadOnlyList<Vector2Int> cells)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].x == x && cells[i].y == y)
                return true;
        return false;
    }

    /// <summary>
    /// Traces the outlines around the cells: outer outlines start at their top-left corner and run
    /// clockwise on screen, holes start at their top-left corner too. With <paramref name="isInset"/>
    /// a diagonal pinch belongs to the two present cells (two separate squares); otherwise to the two
    /// absent ones (one path through the pinch twice).
    /// </summary>
    /// <exception cref="InvalidOperationException">An empty list, or corners that cannot close.</exception>
    public static List<GridDrawingPath> CalculatePathsAroundCells(IReadOnlyList<Vector2Int> cells, bool isInset)
    {
        if (cells == null || cells.Count == 0)
            throw new InvalidOperationException("Unable to find boundaries of an empty list");
        // The box holds the origin too, as Boundary2Int's does.
        int minX = 0, minY = 0, maxX = 0, maxY = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            minX = Math.Min(minX, c.x); maxX = Math.Max(maxX, c.x);
            minY = Math.Min(minY, c.y); maxY = Math.Max(maxY, c.y);
        }
        var scratch = TraceScratch.For(cells, minX, minY, maxX, maxY);

        // Vertices by grid point over [minX, maxX + 1] x [minY, maxY + 1]: at most two a point (a
        // pinch), in slots 2p and 2p + 1 in discovery order; the slots in discovery order.
        int pointsWide = maxX - minX + 2;
        var slots = scratch.Slots;
        var discovered = scratch.Discovered;
        int discoveredCount = 0;
        void Add(GridDrawingVertex v)
        {
            var p = v.GetVertexGridPosition();
            int slot = 2 * ((p.y - minY) * pointsWide + (p.x - minX));
            if (slots[slot] != null) slot++;
            slots[slot] = v;
            discovered[discoveredCount++] = slot;
        }

        Span<bool> has = stackalloc bool[4];
        for (int y = minY - 1; y <= maxY; y++)
        {
            for (int x = minX - 1; x <= maxX; x++)
            {
                // Window positions in the order (0, 0), (1, 0), (0, 1), (1, 1).
                int n = 0;
                for (int i = 0; i < 4; i++)
                {
                    has[i] = scratch.Has(x + (i & 1), y + (i >> 1));
                    if (has[i]) n++;
                }
                switch (n)
                {
                    case 1:
                        Add(Corner(x, y, has.IndexOf(true)));
                        break;
                    case 3:
                        Add(Corner(x, y, 3 - has.IndexOf(false)));
                        break;
                    case 2 when has[0] == has[3]:
                        // A pinch: the two present cells meet only at this point.
                        int reference = isInset ? has.IndexOf(true) : has.IndexOf(false);
                        Add(Corner(x, y, reference));
                        Add(Corner(x, y, 3 - reference));
                        break;
                }
            }
        }

        var paths = new List<GridDrawingPath>();
        var used = scratch.Used;
        for (int d = 0; d < discoveredCount; d++)
        {
            int startSlot = discovered[d];
            if (used[startSlot])
                continue;
            var start = slots[startSlot]!;
            var path = new GridDrawingPath();
            path.AddVertex(start);
            used[startSlot] = true;
            var current = start;
            int dx = 1, dy = 0;
            while (true)
            {
                bool horizontal = dy == 0;
                int foundSlot = Cast(current, dx, dy, horizontal);
                if (foundSlot == startSlot)
                    break;
                var found = slots[foundSlot]!;
                path.AddVertex(found);
                used[foundSlot] = true;
                int s = found.IsBottom != found.IsRight ? 1 : -1;
                if (horizontal)
                    (dx, dy) = (0, s * dx);
                else
                    (dx, dy) = (s * dy, 0);
                current = found;
            }
            paths.Add(path);
        }
        scratch.Clear(discovered, discoveredCount);
        return paths;

        int Cast(GridDrawingVertex from, int dx, int dy, bool horizontal)
        {
            var p = from.GetVertexGridPosition();
            while (true)
            {
                p.x += dx;
                p.y += dy;
                if (p.x < minX || p.x > maxX + 1 || p.y < minY || p.y > maxY + 1)
                {
                    scratch.Clear(discovered, discoveredCount);
                    throw new InvalidOperationException(RAYCAST_BOUNDARY_MESSAGE);
                }
                int slot = 2 * ((p.y - minY) * pointsWide + (p.x - minX));
                for (int k = slot; k < slot + 2; k++)
                {
                    var v = slots[k];
                    if (v != null && (horizontal ? v.IsBottom == from.IsBottom : v.IsRight == from.IsRight))
                        return k;
                }
            }
        }
    }

    // The corner at grid point (x + 1, y + 1) of the cell at window position i (0..3).
    private static GridDrawingVertex Corner(int x, int y, int i)
    {
        int dx = i & 1, dy = i >> 1;
        return new GridDrawingVertex(new Vector2Int(x + dx, y + dy), isBottom: dy == 0, isRight: dx == 0);
    }

    /// <summary>Traces the cells (inset tracing iff the style is <see cref="LineDescriptor.LINE_INSET"/>) and draws every path as a closed line.</summary>
    public static List<LineRenderer> DrawBorderAroundCells(Node parent, LineDescriptor style, GridDescriptor grid, IReadOnlyList<Vector2Int> cells)
    {
        var paths = CalculatePathsAroundCells(cells, style.LineOffsetType == LineDescriptor.LINE_INSET);
        return DrawPaths(parent, style, grid, paths, isLoop: true);
    }

    /// <summary>Draws already traced paths, one line each, so one tracing can feed several styles.</summary>
    public static List<LineRenderer> DrawPaths(Node parent, LineDescriptor style, GridDescriptor grid, IReadOnlyList<GridDrawingPath> paths, bool isLoop)
    {
        var lines = new List<LineRenderer>(paths.Count);
        foreach (var path in paths)
            lines.Add(DrawLine(parent, style, grid, path.GetPoints(style, grid), isLoop));
        return lines;
    }

    /// <summary>Draws the open two-point line from one corner to another.</summary>
    public static LineRenderer DrawLineBetweenVertexes(Node parent, LineDescriptor style, GridDescriptor grid, GridDrawingVertex start, GridDrawingVertex end)
    {
        ReadOnlySpan<Vector3> points = [start.GetPoint(style, grid), end.GetPoint(style, grid)];
        return DrawLine(parent, style, grid, points, isLoop: false);
    }

    /// <summary>
    /// Makes one line object from the "GridLine" template under <paramref name="parent"/> (or takes
    /// one given back with <see cref="GiveLine"/>): points in the parent's local space, width in
    /// screen pixels (the parent's scale does not change it).
    /// </summary>
    public static LineRenderer DrawLine(Node parent, LineDescriptor style, GridDescriptor grid, ReadOnlySpan<Vector3> points, bool isLoop)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RegisterTemplate(parent.Engine.Templates);
        var line = VisualPool.Of(parent.Engine).Take<LineRenderer>(LINE_TEMPLATE, parent);
        line.UseWorldSpace = false;
        line.SetPoints(points);
        line.WidthPixels = style.GetWidth(grid);
        line.SortingOrder = style.OrderInLayer;
        line.StartColor = style.Color;
        line.EndColor = style.Color;
        line.Loop = isLoop;
        return line;
    }

    /// <summary>
    /// The tracing's working memory, kept per thread and grown to the largest box traced, so that
    /// tracing allocates only the paths it returns: cell membership over the bounding box (the
    /// corner scan is linear in the box), two vertex slots per grid point, the slots in discovery
    /// order and which of them a path has taken. Left cleared after every tracing.
    /// </summary>
    private sealed class TraceScratch
    {
        [ThreadStatic] private static TraceScratch? _current;

        public bool[] Present = [];
        public GridDrawingVertex?[] Slots = [];
        public int[] Discovered = [];
        public bool[] Used = [];
        private int _minX, _minY, _width, _height;

        public static TraceScratch For(IReadOnlyList<Vector2Int> cells, int minX, int minY, int maxX, int maxY)
        {
            var s = _current ??= new TraceScratch();
            s._minX = minX;
            s._minY = minY;
            s._width = maxX - minX + 1;
            s._height = maxY - minY + 1;
            int points = (s._width + 1) * (s._height + 1);
            if (s.Present.Length < s._width * s._height)
                s.Present = new bool[s._width * s._height];
            if (s.Slots.Length < 2 * points)
            {
                s.Slots = new GridDrawingVertex?[2 * points];
                s.Discovered = new int[2 * points];
                s.Used = new bool[2 * points];
            }
            for (int i = 0; i < cells.Count; i++)
            {
                var c = cells[i];
                s.Present[(c.y - minY) * s._width + (c.x - minX)] = true;
            }
            return s;
        }

        public bool Has(int x, int y)
        {
            x -= _minX;
            y -= _minY;
            return x >= 0 && y >= 0 && x < _width && y < _height && Present[y * _width + x];
        }

        // Clears what this tracing set: its cells' flags and the slots it filled.
        public void Clear(int[] discovered, int count)
        {
            Array.Clear(Present, 0, _width * _height);
            for (int i = 0; i < count; i++)
            {
                Slots[discovered[i]] = null;
                Used[discovered[i]] = false;
            }
        }
    }
}
