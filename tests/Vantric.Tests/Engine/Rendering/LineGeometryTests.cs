/*
 * Builds line meshes with LineGeometry.Build and judges them by measured area, extent and colour
 * instead of exact vertices. Build fills two parallel lists, with one colour for each position and
 * three positions for each triangle. Summed triangle area shows a gap as too little and an overlap
 * as too much. The last test needs no mesh and reads the renderer's colour properties directly.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class LineGeometryTests
{
    /// <summary>
    /// Halves the absolute cross product of two edges, so winding does not matter and overlapping
    /// triangles count twice. For (0,0), (2,0), (0,2) that is |2·2 - 0·0| / 2 = 2. The count must
    /// be a multiple of three, or the indexing runs past the end.
    /// </summary>
    private static float Area(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i += 3)
        {
            var u = p[i + 1] - p[i];
            var v = p[i + 2] - p[i];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2;
        }
        return a;
    }

    [Theory]
    // A closed square of side 100 drawn 10 px wide: mitred corners fill the band between the outer
    // and inner squares exactly (no gaps, no overlaps); bevelled corners lose a 5×5/2 triangle each.
    [InlineData(LineJoin.Miter, 110f * 110f - 90f * 90f)]
    [InlineData(LineJoin.Bevel, 110f * 110f - 90f * 90f - 4 * 12.5f)]
    public void Closed_square_outline_covers_the_band_without_gaps_or_overlaps(LineJoin join, float expectedArea)
    {
        new Engine();
        var line = new Node("line") { LocalScale = new Vector3(3, 3, 1) }.AddComponent<LineRenderer>();
        // Points are local: under a 3× parent the square's side is 100 world units, but the width stays 10 px.
        line.SetPoints(new[] { new Vector2(0, 0), new Vector2(100 / 3f, 0), new Vector2(100 / 3f, 100 / 3f), new Vector2(0, 100 / 3f) });
        line.Loop = true;
        line.WidthPixels = 10;
        line.Join = join;
        var pos = new List<Vector2>();
        var col = new List<Color>();
        LineGeometry.Build(line, pixelsPerUnit: 1f, pos, col);
        // Compared to whole units: 12100 - 8100 = 4000 for mitred corners, and 50 less for
        // bevelled ones.
        Assert.Equal(expectedArea, Area(pos), 0);
        Assert.Equal(pos.Count, col.Count);
    }

    [Fact]
    public void Width_is_in_screen_pixels_and_colours_run_from_start_to_end()
    {
        new Engine();
        var line = new Node("line").AddComponent<LineRenderer>();
        line.SetPoints(new[] { new Vector2(0, 0), new Vector2(50, 0), new Vector2(100, 0) });
        line.WidthPixels = 4;
        line.StartColor = new Color(1, 0, 0);
        line.EndColor = new Color(0, 0, 1);
        var pos = new List<Vector2>();
        var col = new List<Color>();
        LineGeometry.Build(line, pixelsPerUnit: 2f, pos, col); // 4 px is 2 world units
        Assert.Equal(100f * 2f, Area(pos), 2);
        Assert.All(pos, p => Assert.True(MathF.Abs(p.Y) <= 1.0001f));
        // The middle point is halfway by length and by index, so its colour is the even mix of
        // both ends.
        Assert.Contains(col, c => c == new Color(0.5f, 0, 0.5f));
        Assert.Contains(col, c => c == new Color(0, 0, 1));
    }

    [Fact]
    public void Setting_a_lines_colour_sets_both_ends()
    {
        new Engine();
        var line = new Node("line").AddComponent<LineRenderer>();
        line.Color = new Color(0.2f, 0.3f, 0.4f, 1);
        // Set after Color, so it must replace the alpha at both ends and keep the other three
        // channels.
        line.Alpha = 0;
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0), line.StartColor);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0), line.EndColor);
    }
}
