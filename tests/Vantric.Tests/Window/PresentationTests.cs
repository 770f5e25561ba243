using Vantric.Desktop.Graphics;

namespace Vantric.Tests.Window;

/// <summary>The letterbox that keeps the logical screen whole and clickable when the window changes shape.</summary>
public class PresentationTests
{
    [Theory]
    // window          viewport in the back buffer
    [InlineData(540, 960, 0, 0, 540, 960)]      // the start size: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // twice the size: scaled, no bars
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape fullscreen: bars left and right
    [InlineData(540, 480, 135, 0, 270, 480)]    // shorter: scaled down, bars at the sides
    [InlineData(800, 960, 130, 0, 540, 960)]    // wider only: bars at the sides, no scaling
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller only: bars above and below
    public void Viewport_is_the_largest_centred_rectangle_of_the_logical_shape(int bw, int bh, int x, int y, int w, int h)
    {
        var p = new Presentation(540, 960, bw, bh);
        var v = p.Viewport;
        Assert.Equal((x, y, w, h), (v.X, v.Y, v.Width, v.Height));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(540, 480)]
    [InlineData(540, 1200)]
    public void Window_points_map_back_to_the_logical_screen(int bw, int bh)
    {
        var p = new Presentation(540, 960, bw, bh);
        var v = p.Viewport;
        // The viewport's top-left corner is the logical top-left (0, 960); its bottom-right the logical (540, 0).
        var tl = p.WindowToLogical(v.X, v.Y);
        var br = p.WindowToLogical(v.X + v.Width, v.Y + v.Height);
        var mid = p.WindowToLogical(v.X + v.Width / 2f, v.Y + v.Height / 2f);
        Assert.Equal(0, tl.X, 1); Assert.Equal(960, tl.Y, 1);
        Assert.Equal(540, br.X, 1); Assert.Equal(0, br.Y, 1);
        Assert.Equal(270, mid.X, 1); Assert.Equal(480, mid.Y, 1);
    }
}
