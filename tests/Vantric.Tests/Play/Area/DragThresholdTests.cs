/*
 * Checks that the distance a pointer must travel to count as a drag is scaled to the screen's
 * density at start-up, first with DragThresholdManager alone on a bare engine, then through
 * GameBootstrap.
 */
using Vantric.Engine;
using Vantric.Engine.UI;
using Vantric.Play;

namespace Vantric.Tests.Play.Area;

public class DragThresholdTests
{
    [Theory]
    [InlineData(160f, EventSystem.DEFAULT_DRAG_THRESHOLD)]
    [InlineData(120f, EventSystem.DEFAULT_DRAG_THRESHOLD)]
    [InlineData(320f, 20)]
    [InlineData(401f, 25)]  // 10 x 401 / 160 = 25.06, truncated
    public void TheInterfaceDragThresholdGrowsWithDensityOnceAtStartUp(float dpi, int threshold)
    {
        // The threshold is 10 x dpi / 160, but not below the default of 10: 120 dpi would give
        // 7.5, so 10 stays. The second step would expose scaling that compounds, such as 40
        // instead of 20 at 320 dpi.
        var engine = new Vantric.Engine.Engine(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, Dpi = dpi });
        new Node("DragThreshold").AddComponent<DragThresholdManager>();
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);
        Assert.Equal(threshold, engine.UI.PixelDragThreshold);
    }

    [Fact]
    public void TheGameSceneScalesTheThresholdOfItsScrollingLists()
    {
        var data = Directory.CreateTempSubdirectory("vantric-drag-").FullName;
        try
        {
            var engine = new Vantric.Engine.Engine(new EngineOptions
            {
                ScreenWidth = 540, ScreenHeight = 960, Dpi = 320f,
                ContentRoot = Vantric.Tests.Themes.ContentFolder.Root,
                DataDirectory = data,
            });
            Vantric.Device.DeviceUtils.SetBridge(new Vantric.Platform.DesktopBridge(engine.Screen));
            GameBootstrap.Start(engine);
            engine.Step(1 / 60f);
            engine.Step(1 / 60f);
            Assert.Equal(EventSystem.DEFAULT_DRAG_THRESHOLD * 2, engine.UI.PixelDragThreshold);
        }
        finally
        {
            // The bridge is static and outlives the test, so it is replaced even when an assertion
            // fails.
            Vantric.Device.DeviceUtils.SetBridge(new Vantric.Platform.DesktopBridge(null));
            Directory.Delete(data, recursive: true);
        }
    }
}
