using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>
/// Turns a <see cref="LineRenderer"/> into world-space triangles (three vertices each, with a
/// colour per vertex) with mitred or bevelled corners and no gaps, so the window only fills them.
/// The width in pixels becomes world units through the camera's pixels per unit.
/// </summary>
public static class LineGeometry
{
    [ThreadStatic] private static List<Vector2>? _scratch;

    /// <summary>Appends the line's triangles; returns the number of vertices added.</summary>
    public static int Build(LineRenderer line, float pixelsPerUnit, List<Vector2> positions, List<Color> colors)
    {
        var pts = line.Points;
        int n = pts.Count;
        if (n < 2 || line.WidthPixels <= 0 || pixelsPerUnit <= 0) return 0;
        int start = positions.Count;
        var world = _scratch ??= new List<Vector2>();
        world.Clear();
        for (int i = 0; i < n; i++) world.Add(line.GetWorldPoint(i));
        float hw = line.WidthPixels / pixelsPerUnit / 2f;
        bool loop = line.Loop && n > 2;
        int segments = loop ? n : n - 1;

        for (int s = 0; s < segments; s++)
        {
            int i0 = s, i1 = (s + 1) % n;
            var a = world[i0];
            var b = world[i1];
            var dir = b - a;
            if (dir.LengthSquared() < 1e-12f) continue;
            dir = Vector2.Normalize(dir);
            var nrm = new Vector2(-dir.Y, dir.X);

            JoinOffsets(line, world, i0, loop, nrm, hw, out var aLeft, out var aRight);
            JoinOffsets(line, world, i1, loop, nrm, hw, out var bLeft, out var bRight);
            var ca = line.GetPointColor(i0);
            var cb = loop && i1 == 0 ? line.EndColor : line.GetPointColor(i1);
            AddTri(positions, colors, a + aLeft, b + bLeft, b + bRight, ca, cb, cb);
            AddTri(positions, colors, a + aLeft, b + bRight, a + aRight, ca, cb, ca);
        }

        // Bevel wedges fill the outer side of corners that are not mitred.
        int firstCorner = loop ? 0 : 1, lastCorner = loop ? n - 1 : n - 2;
        for (int i = firstCorner; i <= lastCorner; i++)
        {
            if (!Directions(world, i, loop, out var d0, out var d1)) continue;
            if (UseMiter(line, d0, d1, out _, out _)) continue;
            var p = world[i];
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(-d1.Y, d1.X);
            float side = Cross(d0, d1) > 0 ? -1f : 1f; // the outer side of the turn
            // The wedge starts where the inner edges cross (as the segments end there), else at the point.
            var pivot = MiterOf(d0, d1, out var m, out float len) && len <= line.MiterLimit ? p - m * (len * hw * side) : p;
            var c = line.GetPointColor(i);
            AddTri(positions, colors, pivot, p + n0 * hw * side, p + n1 * hw * side, c, c, c);
        }
        return positions.Count - start;
    }

    // Offsets of a segment's end at point i. A mitred corner moves both sides to the miter points. A
    // bevelled corner keeps the outer side on the segment's own edge (the wedge fills the gap) and
    // meets the neighbour's inner edge at their crossing, so the two segments do not overlap.
    private static void JoinOffsets(LineRenderer line, List<Vector2> world, int i, bool loop, Vector2 segNormal, float hw,
        out Vector2 left, out Vector2 right)
    {
        left = segNormal * hw;
        right = -segNormal * hw;
        if (!Directions(world, i, loop, out var d0, out var d1)) return;
        if (!MiterOf(d0, d1, out var m, out float len)) return;
        var miter = m * (len * hw);
        if (UseMiter(line, d0, d1, out _, out _)) { left = miter; right = -miter; return; }
        if (len > line.MiterLimit) return; // too sharp: the inner sides overlap a little instead
        if (Cross(d0, d1) > 0) left = miter; else right = -miter;
    }

    private static bool MiterOf(Vector2 d0, Vector2 d1, out Vector2 miter, out float length)
    {
        var n0 = new Vector2(-d0.Y, d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        miter = n0 + n1;
        length = 1f;
        if (miter.LengthSquared() < 1e-8f) return false; // a full turn back
        miter = Vector2.Normalize(miter);
        float cos = Vector2.Dot(miter, n0);
        if (cos < 1e-4f) return false;
        length = 1f / cos;
        return true;
    }

    // Directions into and out of point i; false at an open end or where a segment has no length.
    private static bool Directions(List<Vector2> world, int i, bool loop, out Vector2 d0, out Vector2 d1)
    {
        d0 = d1 = default;
        int n = world.Count;
        if (!loop && (i == 0 || i == n - 1)) return false;
        var prev = world[(i - 1 + n) % n];
        var p = world[i];
        var next = world[(i + 1) % n];
        d0 = p - prev; d1 = next - p;
        if (d0.LengthSquared() < 1e-12f || d1.LengthSquared() < 1e-12f) return false;
        d0 = Vector2.Normalize(d0); d1 = Vector2.Normalize(d1);
        return true;
    }

    // The miter direction and its length in half-widths, when a miter is used at this corner.
    private static bool UseMiter(LineRenderer line, Vector2 d0, Vector2 d1, out Vector2 miter, out float length)
    {
        if (!MiterOf(d0, d1, out miter, out length)) return false;
        if (MathF.Abs(Cross(d0, d1)) < 1e-6f && Vector2.Dot(d0, d1) > 0) return true; // straight on
        return line.Join == LineJoin.Miter && length <= line.MiterLimit;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void AddTri(List<Vector2> p, List<Color> c, Vector2 a, Vector2 b, Vector2 d, Color ca, Color cb, Color cd)
    {
        p.Add(a); p.Add(b); p.Add(d);
        c.Add(ca); c.Add(cb); c.Add(cd);
    }
}
