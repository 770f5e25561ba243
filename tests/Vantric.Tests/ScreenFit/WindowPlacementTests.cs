using Vantric.Desktop;

namespace Vantric.Tests.ScreenFit;

public class WindowPlacementTests
{
    private static readonly WindowFrame Openbox = new(1, 20, 1, 5);
    private static readonly (int, int, int, int)[] OneScreen = [(0, 0, 1920, 1080)];
    private static readonly (int, int, int, int)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(691, 80, 691, 80)]       // wholly on the screen: unchanged
    [InlineData(691, 20, 691, 20)]       // the title bar just fits above
    [InlineData(691, 10, 691, 20)]       // the title bar would be off the top
    [InlineData(691, 160, 691, 115)]     // the bottom (with its frame) would be off the screen
    [InlineData(1500, 80, 1379, 80)]     // partly off the right edge
    [InlineData(-300, 80, 1, 80)]        // partly off the left edge
    [InlineData(5000, 5000, 1379, 115)]  // a screen that is gone: onto the one there is
    public void A_window_is_never_put_back_partly_off_the_work_area(int x, int y, int wantX, int wantY)
    {
        var p = new WindowPlacement(540, 960, x, y, false, Openbox);
        Assert.Equal((wantX, wantY), p.OnScreen(OneScreen));
    }

    [Theory]
    [InlineData(2000, 30, 2000, 30)]     // wholly on the second screen
    [InlineData(1700, 30, 1921, 30)]     // mostly on the second: moved onto it
    [InlineData(1500, 30, 1379, 30)]     // mostly on the first
    public void Of_several_screens_the_window_goes_onto_the_one_it_overlaps_most(int x, int y, int wantX, int wantY)
    {
        var p = new WindowPlacement(540, 960, x, y, false, Openbox);
        Assert.Equal((wantX, wantY), p.OnScreen(TwoScreens));
    }

    [Fact]
    public void A_window_larger_than_the_screen_keeps_its_title_bar_on_it()
    {
        var p = new WindowPlacement(2400, 1400, 300, -50, false, Openbox);
        Assert.Equal((1, 20), p.OnScreen(OneScreen));
    }

    [Theory]
    [InlineData(true, 691, 80)]   // SDL knows the frame and moves it to fit the client area
    [InlineData(false, 690, 60)]  // not framed yet: the frame's corner is asked for
    public void A_move_asks_for_the_frames_corner_until_sdl_knows_the_frame(bool known, int wantX, int wantY) =>
        Assert.Equal((wantX, wantY), WindowPlacement.MoveRequest(691, 80, known, Openbox));

    [Fact]
    public void The_frame_is_kept_with_the_place()
    {
        var dir = Directory.CreateTempSubdirectory("vantric-placement-").FullName;
        try
        {
            var settings = new Vantric.Engine.Storage.SettingsStore(new Vantric.Engine.Storage.DataFolder(dir));
            var p = new WindowPlacement(540, 960, 691, 80, false, Openbox);
            p.Write(settings);
            Assert.Equal(p, WindowPlacement.ReadFrom(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
