/*
 * Checks the figures the game derives from its screen size: the scale, the play areas below the
 * header and the background that has to cover the screen. One theory feeds plain numbers to the
 * static functions of Game, so it needs no host. The other tests start a GameHost of a given size
 * and read the running game, two of them after stepping one frame.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Shell;

namespace Vantric.Tests.Shell;

public class LayoutTests
{
    [Fact]
    public void A_1080_by_1920_screen_gives_the_reference_figures()
    {
        // The header is 55 units high, so 55 * 2.25 = 123.75. The safe area starts 5 * 2.25 lower,
        // at 135, and loses 20 * 2.25 = 45 in width and height.
        using var run = new GameHost(1080, 1920);
        var game = run.Game;
        Assert.Equal(2.25f, game.ScreenScale());
        Assert.Equal(new Rect(0f, 123.75f, 1080f, 1796.25f), game.FullPlayArea());
        Assert.Equal(new Rect(0f, 135f, 1035f, 1751.25f), game.SafePlayArea());
    }

    /// <summary>
    /// The safe area is given from the bottom, but the play area's y counts from the top. In the
    /// second row 1920 - 40 - 1800 = 80 is lost at the top, and 80 + 123.75 = 203.75.
    /// </summary>
    [Theory]
    // width, height, safe area (x, y, w, h from the bottom-left), full play area y and height
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 123.75f, 1796.25f)]
    [InlineData(1080, 1920, 0, 40, 1080, 1800, 203.75f, 1676.25f)] // notch at the top, bar at the bottom
    [InlineData(480, 853, 0, 0, 480, 853, 55f, 798f)]
    public void The_play_area_sits_below_the_header_inside_the_safe_area(int width, int height,
        float sx, float sy, float sw, float sh, float fullY, float fullHeight)
    {
        float scale = Game.ScreenScaleFor(width, height);
        var full = Game.FullPlayAreaFor(height, new Rect(sx, sy, sw, sh), scale);
        Assert.Equal(new Rect(sx, fullY, sw, fullHeight), full);
        var safe = Game.SafePlayAreaFor(full, scale);
        Assert.Equal(full.Y + 5 * scale, safe.Y, 3);
        Assert.Equal(full.Width - 20 * scale, safe.Width, 3);
        Assert.Equal(full.Height - 20 * scale, safe.Height, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(768, 1024)]
    [InlineData(1440, 3200)]
    public void The_background_covers_the_screen_at_any_aspect_ratio(int width, int height)
    {
        using var run = new GameHost(width, height);
        run.Host.Step();
        var game = run.Game;
        float scale = game.VFXScale;
        Assert.Equal(new Vector3(scale), game.BackgroundContainer!.LocalScale);
        // The scaled reference sprite spans at least the whole screen, in world units (one per pixel).
        var size = game.BackgroundGradientRenderer!.Size * scale;
        Assert.True(size.X >= width, $"{size.X} < {width}");
        Assert.True(size.Y >= height, $"{size.Y} < {height}");
        // …and no more than needed: one side fits within the two-pixel margin.
        Assert.True(size.X <= width + 2.01f || size.Y <= height + 0.01f);
    }

    [Fact]
    public void The_first_frame_scales_the_drift_effect_by_the_background_scale()
    {
        using var run = new GameHost(1080, 1920);
        var drift = run.Game.DriftParticles!;
        // Read before the first frame, because that frame multiplies both values.
        float gravity = drift.GravityModifier, limit = drift.LimitMultiplier;
        run.Host.Step();
        float scale = run.Game.VFXScale;
        // At a scale of 1 the checks below would hold even if nothing had been scaled.
        Assert.True(scale > 1.4f);
        Assert.Equal(gravity * scale, drift.GravityModifier, 5);
        Assert.Equal(limit * scale, drift.LimitMultiplier, 5);
        Assert.Equal(Vector3.One, drift.Node.LocalScale);
    }
}
