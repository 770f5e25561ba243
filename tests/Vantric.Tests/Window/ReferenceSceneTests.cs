using System.Numerics;
using Vantric.Platform;
using EngineColor = Vantric.Engine.Color;

namespace Vantric.Tests.Window;

/// <summary>One screenshot of the reference scene in a real window, shared by the checks below.</summary>
public sealed class ReferenceShotFixture
{
    public Shot Shot { get; } = WindowRunner.Screenshot(new[] { "--scene", ReferenceScene.NAME }, afterFrames: 10);
}

/// <summary>
/// The reference scene drawn by the real renderer (under Xvfb's software GL when there is no
/// display), checked by pixels at the places the scene puts its parts.
/// </summary>
public class ReferenceSceneTests : IClassFixture<ReferenceShotFixture>
{
    private readonly Shot _shot;

    public ReferenceSceneTests(ReferenceShotFixture fixture) => _shot = fixture.Shot;

    private static (byte, byte, byte) Bytes(EngineColor c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private static readonly (byte, byte, byte) BACKGROUND = Bytes(ReferenceScene.BACKGROUND);

    // World point (origin at the screen centre, y up) to the screenshot's pixel.
    private (byte R, byte G, byte B) At(Vector2 world) =>
        _shot.AtBottomLeft((int)MathF.Round(world.X + _shot.Width / 2f), (int)MathF.Round(world.Y + _shot.Height / 2f));

    // The background, or the faint halo over it where its shape covers; null within a few pixels of its edge.
    private static (byte, byte, byte)? HaloOver(EngineColor bg, Vector2 p)
    {
        float half = ReferenceScene.HALO_SIZE / 2;
        bool? covered = null;
        for (int dy = -3; dy <= 3; dy += 3)
        for (int dx = -3; dx <= 3; dx += 3)
        {
            var q = p + new Vector2(dx, dy) - ReferenceScene.HALO_CENTRE;
            bool c = ReferenceScene.HALO_SPRITE.Coverage((q.X + half) / ReferenceScene.HALO_SIZE, (q.Y + half) / ReferenceScene.HALO_SIZE) > 0.5f;
            if (covered == null) covered = c;
            else if (covered != c) return null;
        }
        if (covered == false) return Bytes(bg);
        var h = ReferenceScene.HALO_COLOR;
        return Bytes(new EngineColor(h.R * h.A + bg.R * (1 - h.A), h.G * h.A + bg.G * (1 - h.A), h.B * h.A + bg.B * (1 - h.A)));
    }

    [Fact]
    public void Window_has_the_default_portrait_size()
    {
        Assert.Equal((540, 960), (_shot.Width, _shot.Height));
    }

    [Fact]
    public void Sprite_shows_its_tint_at_its_centre_and_ends_at_its_edge()
    {
        Assert.True(Shot.Near(At(ReferenceScene.SPRITE_CENTRE), Bytes(ReferenceScene.SPRITE_COLOR), 3), $"got {At(ReferenceScene.SPRITE_CENTRE)}");
        var outside = ReferenceScene.SPRITE_CENTRE + new Vector2(ReferenceScene.SPRITE_SIZE / 2 + 4, 0);
        Assert.True(Shot.Near(At(outside), BACKGROUND, 3), $"got {At(outside)}");
    }

    [Fact]
    public void Pause_marker_keeps_its_first_colour_while_nothing_paused()
    {
        Assert.True(Shot.Near(At(ReferenceScene.PAUSE_MARKER_CENTRE), Bytes(ReferenceScene.PAUSE_MARKER_COLOR), 3), $"got {At(ReferenceScene.PAUSE_MARKER_CENTRE)}");
    }

    [Fact]
    public void Alpha_group_at_half_shows_half_of_the_square_over_the_background()
    {
        var c = ReferenceScene.FADED_COLOR;
        var bg = ReferenceScene.BACKGROUND;
        float a = ReferenceScene.FADED_ALPHA;
        var expected = Bytes(new EngineColor(c.R * a + bg.R * (1 - a), c.G * a + bg.G * (1 - a), c.B * a + bg.B * (1 - a)));
        Assert.True(Shot.Near(At(ReferenceScene.FADED_CENTRE), expected, 4), $"got {At(ReferenceScene.FADED_CENTRE)}, expected {expected}");
    }

    [Fact]
    public void Polyline_covers_its_path_and_corners_and_nothing_beside_them()
    {
        var pts = ReferenceScene.LINE_POINTS;
        var color = Bytes(ReferenceScene.LINE_COLOR);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var normal = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
            foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
            {
                var p = Vector2.Lerp(a, b, t);
                Assert.True(Shot.Near(At(p), color, 6), $"segment {i} at {t}: got {At(p)}");
                foreach (float side in new[] { -1f, 1f })
                {
                    var beside = p + normal * side * ReferenceScene.LINE_WIDTH * 1.5f;
                    Assert.True(Shot.Near(At(beside), BACKGROUND, 6), $"segment {i} beside at {t}: got {At(beside)}");
                }
            }
        }
        // Inner corners are joined without a gap: the corner point itself is covered.
        for (int i = 1; i + 1 < pts.Length; i++)
            Assert.True(Shot.Near(At(pts[i]), color, 10), $"corner {i}: got {At(pts[i])}");
    }

    [Fact]
    public void Title_text_puts_glyph_pixels_inside_its_rectangle()
    {
        int bright = 0, plain = 0, total = 0;
        var c = ReferenceScene.TITLE_CENTRE;
        var size = ReferenceScene.TITLE_SIZE;
        for (float y = c.Y - size.Y / 2; y < c.Y + size.Y / 2; y += 2)
        for (float x = c.X - size.X / 2; x < c.X + size.X / 2; x += 2)
        {
            var p = At(new Vector2(x, y));
            total++;
            if ((p.R > 220 && p.G > 220 && p.B > 220) || Shot.Near(p, Bytes(ReferenceScene.TITLE_FIRST_LETTER_COLOR), 6)) bright++;
            else if (Shot.Near(p, BACKGROUND, 3)) plain++;
        }
        // Letters, not a filled box and not nothing: a good share of white face pixels and of background between them.
        Assert.InRange(bright, total / 20, total / 2);
        Assert.InRange(plain, total / 5, total);
        // Nothing of the title leaks far outside its rectangle (its row above and below is background).
        for (float x = c.X - size.X / 2; x < c.X + size.X / 2; x += 4)
            Assert.True(Shot.Near(At(new Vector2(x, c.Y + size.Y / 2 + 20)), BACKGROUND, 3));
    }

    [Fact]
    public void Rewritten_vertex_colours_colour_the_first_letter()
    {
        // The first letter ("V") ends before the left 35 % of the title's rectangle; the rest stays white.
        var c = ReferenceScene.TITLE_CENTRE;
        var size = ReferenceScene.TITLE_SIZE;
        var red = Bytes(ReferenceScene.TITLE_FIRST_LETTER_COLOR);
        int inFirst = 0, elsewhere = 0;
        for (float y = c.Y - size.Y / 2; y < c.Y + size.Y / 2; y += 2)
        for (float x = c.X - size.X / 2; x < c.X + size.X / 2; x += 2)
        {
            if (!Shot.Near(At(new Vector2(x, y)), red, 6)) continue;
            if (x < c.X - size.X * 0.15f) inFirst++; else elsewhere++;
        }
        Assert.True(inFirst > 60, $"{inFirst} pixels of the first letter's colour");
        Assert.Equal(0, elsewhere);
    }

    [Fact]
    public void Band_shows_inside_the_cell_masks_and_not_outside_them()
    {
        // Walk the band's centre line and sort its points into inside a cell and outside every cell.
        float rad = ReferenceScene.BAND_ROTATION * MathF.PI / 180f;
        var up = new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
        int inside = 0, outside = 0;
        float half = ReferenceScene.CELL_SIZE / 2;
        // From below the piece to above it, short of the title below and the polyline above.
        for (float t = -150; t <= 100; t += 3)
        {
            var p = ReferenceScene.BAND_CENTRE + up * t;
            float nearest = float.MaxValue;
            bool inCell = false;
            foreach (var cell in ReferenceScene.CELL_CENTRES)
            {
                var d = Vector2.Abs(p - cell);
                if (d.X < half - 14 && d.Y < half - 14) inCell = true;
                nearest = MathF.Min(nearest, MathF.Max(d.X, d.Y) - half);
            }
            if (inCell)
            {
                inside++;
                Assert.True(Shot.Near(At(p), Bytes(ReferenceScene.BAND_COLOR), 8), $"inside at {t}: got {At(p)}");
            }
            else if (nearest > 6 && HaloOver(ReferenceScene.BACKGROUND, p) is { } expected)
            {
                outside++;
                Assert.True(Shot.Near(At(p), expected, 4), $"outside at {t}: got {At(p)}, expected {expected}");
            }
        }
        Assert.True(inside >= 10 && outside >= 10, $"the walk must cross both: {inside} inside, {outside} outside");
    }

    [Fact]
    public void Halo_drawn_after_the_cells_shows_only_outside_them()
    {
        // A point of the bottom-right cell far from the band: the cell's own colour, no halo over it.
        var inCell = ReferenceScene.CELL_CENTRES[1] + new Vector2(30, -30);
        Assert.True(Shot.Near(At(inCell), Bytes(ReferenceScene.CELL_COLOR), 3), $"in the cell got {At(inCell)}");
        // Beside the cells, inside the halo: the halo over the background.
        var beside = new Vector2(60, -20);
        var h = ReferenceScene.HALO_COLOR;
        var bg = ReferenceScene.BACKGROUND;
        var expected = Bytes(new EngineColor(h.R * h.A + bg.R * (1 - h.A), h.G * h.A + bg.G * (1 - h.A), h.B * h.A + bg.B * (1 - h.A)));
        Assert.True(Shot.Near(At(beside), expected, 4), $"beside got {At(beside)}, expected {expected}");
    }

    [Fact]
    public void Rect_clip_cuts_the_bar_at_the_clip_edge()
    {
        // Pixels from the top-left corner of the window.
        var o = ReferenceScene.CLIP_OFFSET;
        var size = ReferenceScene.CLIP_SIZE;
        int y = (int)(o.Y + size.Y / 2);
        var color = Bytes(ReferenceScene.CLIP_BAR_COLOR);
        Assert.True(Shot.Near(_shot[(int)(o.X + size.X - 6), y], color, 3), $"inside got {_shot[(int)(o.X + size.X - 6), y]}");
        Assert.True(Shot.Near(_shot[(int)(o.X + size.X + 6), y], BACKGROUND, 3), $"outside got {_shot[(int)(o.X + size.X + 6), y]}");
    }

    [Fact]
    public void Round_image_mask_cuts_its_child_to_a_disc()
    {
        var o = ReferenceScene.ROUND_MASK_OFFSET;
        float size = ReferenceScene.ROUND_MASK_SIZE;
        int cx = (int)(_shot.Width - o.X - size / 2), cy = (int)(o.Y + size / 2);
        var color = Bytes(ReferenceScene.ROUND_MASKED_COLOR);
        Assert.True(Shot.Near(_shot[cx, cy], color, 3), $"centre got {_shot[cx, cy]}");
        Assert.True(Shot.Near(_shot[cx + (int)(size * 0.3f), cy], color, 3), $"inside the disc got {_shot[cx + (int)(size * 0.3f), cy]}");
        // The square's corner lies outside the disc: cut away.
        int corner = (int)(size / 2 - 3);
        Assert.True(Shot.Near(_shot[cx + corner, cy + corner], BACKGROUND, 3), $"corner got {_shot[cx + corner, cy + corner]}");
    }

    [Fact]
    public void Interface_button_is_drawn_over_the_world_at_the_bottom()
    {
        var centre = new Vector2(0, -_shot.Height / 2f + ReferenceScene.BUTTON_BOTTOM + ReferenceScene.BUTTON_SIZE.Y / 2);
        var leftPart = centre + new Vector2(-ReferenceScene.BUTTON_SIZE.X / 2 + 30, 0);
        Assert.True(Shot.Near(At(leftPart), Bytes(ReferenceScene.BUTTON_COLOR), 3), $"got {At(leftPart)}");
        // Rounded corners: the very corner pixel is background.
        var corner = centre + new Vector2(-ReferenceScene.BUTTON_SIZE.X / 2 + 1, ReferenceScene.BUTTON_SIZE.Y / 2 - 1);
        Assert.True(Shot.Near(At(corner), BACKGROUND, 20), $"corner got {At(corner)}");
    }
}

/// <summary>The Escape key reaches the engine as the back key.</summary>
public class WindowBackKeyTests
{
    [Fact]
    public void Escape_is_the_back_key()
    {
        var shot = WindowRunner.ScreenshotWhenDone(["--scene", ReferenceScene.NAME],
        [
            "xdotool windowfocus --sync $WID",
            "wait_frames 2",
            "xdotool key Escape",
            "wait_frames 3",
        ]).Shot;
        var c = ReferenceScene.TITLE_BACK_COLOR;
        var gold = ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
        int tinted = 0;
        var centre = ReferenceScene.TITLE_CENTRE;
        var size = ReferenceScene.TITLE_SIZE;
        for (float y = centre.Y - size.Y / 2; y < centre.Y + size.Y / 2; y += 2)
        for (float x = centre.X - size.X / 2; x < centre.X + size.X / 2; x += 2)
            if (Shot.Near(shot.AtBottomLeft((int)(x + shot.Width / 2f), (int)(y + shot.Height / 2f)), gold, 4)) tinted++;
        Assert.True(tinted > 200, $"{tinted} title pixels in the back-key colour");
    }
}

/// <summary>Hiding the window (as minimising does) pauses the game; showing it again resumes it.</summary>
public class WindowPauseTests
{
    [Fact]
    public void Hidden_and_shown_window_reports_pause_and_resume()
    {
        var shot = WindowRunner.ScreenshotWhenDone(["--scene", ReferenceScene.NAME],
        [
            "wait_frames 2",
            "xdotool windowunmap --sync $WID",
            "wait_state paused",
            "xdotool windowmap --sync $WID",
            "wait_state resumed",
            "wait_frames 3",
        ]).Shot;
        var p = ReferenceScene.PAUSE_MARKER_CENTRE;
        var got = shot.AtBottomLeft((int)(p.X + shot.Width / 2f), (int)(p.Y + shot.Height / 2f));
        var c = ReferenceScene.PAUSE_MARKER_RESUMED_COLOR;
        var expected = ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
        Assert.True(Shot.Near(got, expected, 3), $"marker got {got}, expected the resumed colour {expected}");
    }
}

/// <summary>The program with and without a sound device.</summary>
public class WindowAudioTests
{
    [Theory]
    [InlineData("null", false)]   // OpenAL Soft's null device: the scene's clip goes through the real back end
    [InlineData("no-such-driver", true)] // no device at all: silent, one log line, no crash
    public void Program_plays_the_scene_clip_or_runs_silently(string driver, bool silent)
    {
        var r = WindowRunner.Run(new[] { "--scene", ReferenceScene.NAME, "--frames", "20" },
            env: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = driver });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        var warnings = r.StdErr.Split('\n').Where(l => l.StartsWith("Warning:") || l.StartsWith("Error:")).ToList();
        // The clip was found and handed to a device (or to silence, said once): no other complaint.
        Assert.Equal(silent ? 1 : 0, warnings.Count(l => l.Contains("Audio:")));
        Assert.Equal(warnings.Count(l => l.Contains("Audio:")), warnings.Count);
    }
}

/// <summary>Real mouse input through the window reaches the interface, also in a resized (letterboxed) window.</summary>
public class WindowInputTests
{
    [Theory]
    [InlineData(0, 0)]      // the window as it started
    [InlineData(900, 700)]  // made wider and shorter: the scene is scaled down between bars
    public void Mouse_click_on_the_button_runs_its_click_handler(int resizeWidth, int resizeHeight)
    {
        int w = resizeWidth > 0 ? resizeWidth : 540, h = resizeHeight > 0 ? resizeHeight : 960;
        float scale = MathF.Min(w / 540f, h / 960f);
        float left = (w - 540 * scale) / 2, top = (h - 960 * scale) / 2;
        // The button's centre: logical pixels from the bottom-left, then window pixels from the top-left.
        float lx = 270, ly = ReferenceScene.BUTTON_BOTTOM + ReferenceScene.BUTTON_SIZE.Y / 2;
        int x = (int)MathF.Round(left + lx * scale), y = (int)MathF.Round(top + (960 - ly) * scale);
        var steps = new List<string>();
        if (resizeWidth > 0) steps.Add($"xdotool windowsize --sync $WID {resizeWidth} {resizeHeight}");
        steps.AddRange(
        [
            "wait_frames 3",
            $"xdotool mousemove --sync --window $WID {x} {y}",
            "wait_frames 2",
            "xdotool mousedown 1",
            $"xdotool mousemove --window $WID {x + 1} {y}",
            "wait_frames 2",
            "xdotool mouseup 1",
            "wait_frames 3",
        ]);
        var shot = WindowRunner.ScreenshotWhenDone(["--scene", ReferenceScene.NAME], steps).Shot;
        Assert.Equal((w, h), (shot.Width, shot.Height));
        var leftPart = shot[(int)MathF.Round(left + (lx - ReferenceScene.BUTTON_SIZE.X / 2 + 30) * scale), y];
        var c = ReferenceScene.BUTTON_TAPPED_COLOR;
        var expected = ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
        Assert.True(Shot.Near(leftPart, expected, 4), $"got {leftPart}, expected the tapped colour {expected}");
        // The bars carry the scene's background colour on (the scene has no backdrop picture to continue).
        var bg = ReferenceScene.BACKGROUND;
        var background = ((byte)MathF.Round(bg.R * 255), (byte)MathF.Round(bg.G * 255), (byte)MathF.Round(bg.B * 255));
        if (left >= 2) Assert.True(Shot.Near(shot[(int)left / 2, h / 2], background, 2), "the bars show the background colour");
    }
}
