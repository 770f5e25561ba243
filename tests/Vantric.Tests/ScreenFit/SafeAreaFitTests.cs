/*
 * Checks how interface rectangles are fitted to the part of the screen that a device reports as
 * usable. Screen makes an engine with a given size and safe area, Layer a scaled canvas, and
 * Stretched a rectangle that fills its parent. CanvasHelper sits on the layer and fits a rectangle
 * and a spacer it is given, while RectAreaHelper sits on the rectangle and looks for the layer
 * above. Both do their work in the first Engine.Step after they are added, so the tests set up the
 * tree, step, and then read anchors and sizes.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;
using Vantric.View;

namespace Vantric.Tests.ScreenFit;

using Engine = Vantric.Engine.Engine;

public class SafeAreaFitTests
{
    /// <summary>
    /// With a null safe area Set is not called, so the engine keeps the one it started with, which
    /// the tests expect to be the whole window.
    /// </summary>
    private static Engine Screen(int width, int height, Rect? safeArea)
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        if (safeArea != null) engine.Screen.Set(width, height, engine.Screen.Dpi, safeArea);
        return engine;
    }

    private static Canvas Layer(float scale)
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = scale;
        return canvas;
    }

    /// <summary>
    /// Stretching puts AnchorMax at (1, 1); later tests use that value to tell that no fit has been
    /// made.
    /// </summary>
    private static RectTransform Stretched(string name, Node parent)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.StretchToParent();
        return rt;
    }

    // The fitted rectangle in screen pixels (origin bottom-left).
    private static Rect OnScreen(RectTransform rt, Engine engine)
    {
        var w = rt.GetWorldRect();
        // World coordinates have their origin at the screen's centre, so half the screen is added:
        // on 540 x 960, a corner at (-270, -480) becomes (0, 0).
        return new Rect(w.X + engine.Screen.Width / 2f, w.Y + engine.Screen.Height / 2f, w.Width, w.Height);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The shim height is the gap above the safe area divided by the layer scale. For the notch,
    /// 2340 - (66 + 2186) = 88 pixels, and at scale 2 that is 44 units. In the last row the area
    /// would reach 40 + 1920 = 1960, so it is cut at 1920 and keeps a height of 1880.
    /// </summary>
    public static TheoryData<string, int, int, Rect?, float, Rect, float> Devices => new()
    {
        // name, screen, reported safe area (none: the whole window), layer scale, expected covered area, shim height in layout units
        { "desktop window", 540, 960, null, 1f, new Rect(0, 0, 540, 960), 0f },
        { "desktop window, scaled layer", 1080, 1920, null, 2.25f, new Rect(0, 0, 1080, 1920), 0f },
        { "notch and home bar", 1080, 2340, new Rect(0, 66, 1080, 2186), 2f, new Rect(0, 66, 1080, 2186), 88f / 2f },
        { "landscape notch", 2340, 1080, new Rect(88, 0, 2164, 1080), 2f, new Rect(88, 0, 2164, 1080), 0f },
        { "safe area larger than the screen", 1080, 1920, new Rect(0, 0, 1100, 2000), 2f, new Rect(0, 0, 1080, 1920), 0f },
        // Cut whole, not just in size: the spacer must not get a negative height.
        { "offset safe area reaching past the top", 1080, 1920, new Rect(0, 40, 1080, 1920), 2f, new Rect(0, 40, 1080, 1880), 0f },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_layer_fits_its_safe_rectangle_to_the_safe_area_and_its_shim_to_the_top_inset(
        string device, int width, int height, Rect? reported, float scale, Rect covered, float shimHeight)
    {
        var engine = Screen(width, height, reported);
        var canvas = Layer(scale);
        var safe = Stretched("SafeArea", canvas.Node);
        var shim = RectTransform.Of(new Node("Shim", canvas.Node));
        // The odd starting size shows what the helper writes: the width 123 must survive, and 999
        // must be replaced even where the expected height is 0.
        shim.SizeDelta = new Vector2(123, 999);
        var helper = canvas.Node.AddComponent<CanvasHelper>();
        helper.SafeAreaTransform = safe;
        helper.SafeAreaShim = shim;

        engine.Step(1 / 60f);

        // Anchors are fractions of the screen and do not depend on the layer scale; the check in
        // pixels below does cover the scale.
        Assert.Equal(new Vector2(covered.X / width, covered.Y / height), safe.AnchorMin);
        Assert.Equal(new Vector2(covered.XMax / width, covered.YMax / height), safe.AnchorMax);
        AssertRect(covered, OnScreen(safe, engine));
        Assert.Equal(123f, shim.SizeDelta.X);
        Assert.True(Math.Abs(shimHeight - shim.SizeDelta.Y) < 0.01f, $"{device}: shim height {shim.SizeDelta.Y}, expected {shimHeight}");
    }

    [Fact]
    public void A_rectangle_fits_itself_against_the_nearest_layer_above_even_when_built_before_joining_it()
    {
        var notch = new Rect(0, 66, 1080, 2186);
        var engine = Screen(1080, 2340, notch);
        var canvas = Layer(2f);

        // A page template built as a root and only then put under the layer, as templates may be.
        var page = RectTransform.Of(new Node("Page"));
        var safe = Stretched("SafeArea", page.Node);
        safe.Node.AddComponent<RectAreaHelper>();
        // The helper was added while the page had no layer above it. This works because the layer
        // is looked for in the first frame, so the page must be joined before the step.
        page.Node.SetParent(canvas.Node, worldPositionStays: false);
        page.StretchToParent();

        engine.Step(1 / 60f);

        // The top edge 2252 is 66 + 2186.
        Assert.Equal(new Vector2(0, 66f / 2340), safe.AnchorMin);
        Assert.Equal(new Vector2(1, 2252f / 2340), safe.AnchorMax);
        AssertRect(notch, OnScreen(safe, engine));
    }

    [Fact]
    public void A_rectangle_with_no_layer_above_it_is_left_alone_with_one_error_line()
    {
        var engine = Screen(1080, 2340, new Rect(0, 66, 1080, 2186));
        using var log = new Vantric.Tests.Engine.LogCapture();
        var safe = Stretched("SafeArea", RectTransform.Of(new Node("Loose")).Node);
        safe.Node.AddComponent<RectAreaHelper>();

        engine.Step(1 / 60f);
        // The second frame shows that the error is not logged again in each frame.
        engine.Step(1 / 60f);

        Assert.Equal(Vector2.One, safe.AnchorMax);
        Assert.Equal(1, log.Count("no interface layer"));
    }

    [Fact]
    public void The_fit_is_made_once_when_the_component_starts()
    {
        var engine = Screen(1080, 2340, new Rect(0, 66, 1080, 2186));
        var canvas = Layer(2f);
        var safe = Stretched("SafeArea", canvas.Node);
        canvas.Node.AddComponent<CanvasHelper>().SafeAreaTransform = safe;
        Assert.Equal(Vector2.One, safe.AnchorMax); // not before its first frame

        engine.Step(1 / 60f);
        // The safe area becomes the whole screen after the fit. A helper that kept following it
        // would move AnchorMax to (1, 1), but the first frame's value must stay.
        engine.Screen.Set(1080, 2340, engine.Screen.Dpi, new Rect(0, 0, 1080, 2340));
        engine.Step(1 / 60f);

        Assert.Equal(new Vector2(1, 2252f / 2340), safe.AnchorMax);
    }

    [Fact]
    public void The_safe_area_is_the_screen_s()
    {
        var engine = Screen(1080, 2340, new Rect(0, 66, 1080, 2186));
        Assert.Equal(new Rect(0, 66, 1080, 2186), SafeAreaWrapper.SafeArea);
        // Set without a safe area makes it the whole screen. No frame is stepped, so the wrapper
        // must read the current value.
        engine.Screen.Set(800, 600, 96);
        Assert.Equal(new Rect(0, 0, 800, 600), SafeAreaWrapper.SafeArea);
    }
}
