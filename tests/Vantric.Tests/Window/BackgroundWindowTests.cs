using Vantric.Tests.Themes;

namespace Vantric.Tests.Window;

/// <summary>The game starts on the interface theme's background: its colour, the glow from the top and drifting motes.</summary>
public class BackgroundWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-bg-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static double Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3.0;

    // Mean brightness of a band of rows along the left edge, outside the menu's column.
    private static double EdgeBand(Shot shot, int y0, int y1)
    {
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 2; x < 16; x++) { sum += Brightness(shot[x, y]); n++; }
        return sum / n;
    }

    // A 540 x 960 game widened to 1280 x 800: the logical screen is scaled to 450 x 800 between
    // bars 415 pixels wide. The bars carry the page's background on, not black: just outside the
    // screen's edge it looks as just inside, and far out it is still the background's colour.
    [Fact]
    public void The_bars_of_a_widened_window_continue_the_pages_background()
    {
        var (shot, _) = WindowRunner.ScreenshotWhenDone(["--data-dir", _data, "--window", "540x960"],
            ["wait_settled", "xdotool windowsize --sync $WID 1280 800", "wait_frames 10"], screen: "1920x1200");
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
        var theme = ContentFolder.LoadTheme("InterfaceColors")!;
        var bg = theme.BackgroundColor;
        var stage = ((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255));
        foreach (int y in new[] { 150, 400, 780 })
        {
            var outside = shot[410, y];
            var inside = shot[419, y];
            Assert.True(Shot.Near(outside, inside, 10), $"at y {y} the bar ({outside}) breaks from the screen's edge ({inside})");
            var far = shot[60, y];
            Assert.True(Shot.Near(far, stage, 40) && Brightness(far) > Brightness(stage) - 4, $"at y {y} the bar far out is {far}, not the background {stage}");
        }
    }

    [Fact]
    public void The_start_shows_the_interface_background_with_its_gradient_and_particles()
    {
        var shot = WindowRunner.Screenshot(["--data-dir", _data], afterFrames: 90);
        var theme = ContentFolder.LoadTheme("InterfaceColors")!;
        var bg = theme.BackgroundColor;
        var (br, bgG, bb) = ((int)(bg.R * 255), (int)(bg.G * 255), (int)(bg.B * 255));

        // Along the edges the screen is the theme's background, lit a little by the glow and the rays.
        foreach (var (x, y) in new[] { (8, 300), (8, 600), (8, shot.Height - 10), (shot.Width - 8, shot.Height - 10) })
        {
            var p = shot[x, y];
            Assert.InRange(p.R, br - 4, br + 40);
            Assert.InRange(p.G, bgG - 4, bgG + 40);
            Assert.InRange(p.B, bb - 4, bb + 40);
            Assert.True(p.B >= p.R, $"pixel ({x}, {y}) {p} keeps the background's blue cast");
        }

        // The gradient glows from the top: the upper part of the edge is brighter than the bottom.
        Assert.True(EdgeBand(shot, 80, 220) > EdgeBand(shot, shot.Height - 90, shot.Height - 10) + 2, "glow from the top");

        // Drifting motes: small spots clearly brighter than the background around them, looked for
        // in the side margins where the menu draws nothing.
        const int D = 5, LIFT = 8; // a mote is a soft dot a few pixels wide
        int motes = 0;
        for (int y = 80; y < shot.Height - D; y++)
            for (int x = D; x < shot.Width - D; x++)
            {
                if (x > 20 && x < shot.Width - 20) continue;
                double b = Brightness(shot[x, y]);
                if (b > Brightness(shot[x - D, y]) + LIFT && b > Brightness(shot[x + D, y]) + LIFT &&
                    b > Brightness(shot[x, y - D]) + LIFT && b > Brightness(shot[x, y + D]) + LIFT)
                    motes++;
            }
        Assert.True(motes >= 5, $"{motes} drifting motes seen");
    }
}
