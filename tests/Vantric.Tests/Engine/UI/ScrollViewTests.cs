/*
 * Drives a scroll view with simulated pointer, wheel and frame input, and checks when a press
 * becomes a drag and where the content comes to rest. List builds the scene for each test that
 * needs one, and input goes through the engine's event system, which decides between a click on
 * the button and a scroll. Dragging moves the content as the pointer events arrive, while coasting
 * and springing back need stepped frames. The content's anchored y is the scroll position: 0 at
 * the top and 600 at the end.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;

namespace Vantric.Tests.Engine.UI;

public class ScrollViewTests
{
    // A 300 x 400 viewport in the middle of the screen (y -200..200) over a 300 x 1000 content
    // whose top starts at the viewport's top; a button sits on the content near the top.
    private sealed class List
    {
        public readonly UiScene Ui;
        public readonly ScrollView View;
        public readonly RectTransform Content;
        public readonly List<string> Clicks = new();

        /// <summary>
        /// The threshold is used as given and is not scaled by dpi here, so a density test has to
        /// pass in the scaled value.
        /// </summary>
        public List(int threshold = EventSystem.DEFAULT_DRAG_THRESHOLD, float dpi = 160)
        {
            Ui = new UiScene(dpi: dpi);
            Ui.Engine.UI.PixelDragThreshold = threshold;
            var viewport = Ui.Box("Scroller", Ui.Canvas.Node, 0, 0, 300, 400);
            viewport.Node.AddComponent<Image>().Color = Color.Clear;
            viewport.Node.AddComponent<RectClip>();
            View = viewport.Node.AddComponent<ScrollView>();
            // Anchors and pivot are both at the top edge, so an anchored y of 0 lines the two tops
            // up, and a positive y moves the content up to show what is further down.
            Content = Ui.Rect("Content", viewport.Node, new(0, 1), new(1, 1), new(0.5f, 1), new(0, 1000), Vector2.Zero);
            View.Content = Content;
            // Button makes a centred box, so Set then re-anchors it to the top of the content.
            // With the viewport's top at 200, its upper edge is at 200 - 50 = 150.
            Ui.Button("Level", Content.Node, 0, 0, 100, 100, Clicks).RectTransform
                .Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(100, 100), new(0, -50)); // y 50..150 on screen
        }

        public float Y => Content.AnchoredPosition.Y;
    }

    [Fact]
    public void A_move_below_the_threshold_is_a_tap_on_the_button()
    {
        var l = new List();
        l.Ui.Down(0, 100);
        // 9 pixels stay under the default threshold of 10.
        l.Ui.Move(0, 109);
        l.Ui.Up(0, 109);
        Assert.Equal(["Level"], l.Clicks);
        Assert.Equal(0, l.Y);
        Assert.False(l.View.IsDragging);
    }

    [Fact]
    public void A_move_past_the_threshold_scrolls_and_takes_the_press_from_the_button()
    {
        var l = new List();
        var button = l.Content.Node.GetChild(0).GetComponent<Button>()!;
        l.Ui.Down(0, 100);
        l.Ui.Move(0, 112);   // drag starts here: the first 12 pixels are not applied
        Assert.True(l.Ui.Engine.UI.IsDragging(0));
        // The button loses its press when the drag starts, not when the finger lifts.
        Assert.False(button.IsPressed);
        l.Ui.Move(0, 142);
        // Counted from where the drag started: 142 - 112 = 30.
        Assert.Equal(30, l.Y, 3);
        l.Ui.Move(0, 102);   // back over the button: still no click
        l.Ui.Up(0, 102);
        Assert.Empty(l.Clicks);
        Assert.InRange(l.Y, -10f, -0.5f); // pulled 10 past the top: elastic, so it moved less
    }

    [Theory]
    [InlineData(320f, 15f, true)]   // dense screen: 20 pixels needed, 15 still taps
    [InlineData(120f, 15f, false)]  // below 160 the threshold is left at 10
    [InlineData(320f, 25f, false)]
    [InlineData(160f, 15f, false)]  // ordinary density keeps 10
    public void Threshold_grows_with_screen_density(float dpi, float move, bool clicks)
    {
        int threshold = EventSystem.DensityScaledThreshold(EventSystem.DEFAULT_DRAG_THRESHOLD, dpi);
        var l = new List(threshold, dpi);
        l.Ui.Down(0, 100);
        l.Ui.Move(0, 100 - move);
        // Even the longest move ends at y 75, still over the button, so a missing click comes from
        // the drag and not from leaving the button.
        l.Ui.Up(0, 100 - move);
        Assert.Equal(clicks, l.Clicks.Count == 1);
    }

    [Fact]
    public void Density_scaling_truncates_and_leaves_low_densities_alone()
    {
        Assert.Equal(10, EventSystem.DensityScaledThreshold(10, 160));
        Assert.Equal(10, EventSystem.DensityScaledThreshold(10, 96));
        // Rounding would give 16 here and 29 below.
        Assert.Equal(15, EventSystem.DensityScaledThreshold(10, 250)); // 15.625
        Assert.Equal(28, EventSystem.DensityScaledThreshold(10, 460)); // 28.75
    }

    [Fact]
    public void Released_drag_coasts_and_slows_down()
    {
        var l = new List();
        l.Ui.Down(0, 0);
        for (int i = 1; i <= 6; i++)
        {
            l.Ui.Move(0, i * 20);
            // Velocity needs elapsed time, so each move gets its own frame: 20 pixels in 1/60 s is
            // about 1200 per second, well above the 500 asked for below.
            l.Ui.Frames(1);
        }
        l.Ui.Up(0, 120);
        float released = l.Y, speed = l.View.Velocity.Y;
        Assert.True(speed > 500, $"speed {speed}");
        l.Ui.Frames(1);
        float step1 = l.Y - released;
        l.Ui.Frames(30);
        float later = l.View.Velocity.Y;
        Assert.True(step1 > 0);
        // After about half a second the speed must have dropped by at least 40 percent without
        // reversing.
        Assert.InRange(later, 0, speed * 0.6f);
        Assert.True(l.Y > released + step1);

        // A finger going down again stops the coasting at once.
        l.Ui.Down(0, 0);
        // No frame is stepped after the press, so the press itself must clear the velocity.
        Assert.Equal(Vector2.Zero, l.View.Velocity);
    }

    [Fact]
    public void Content_pulled_past_the_end_springs_back()
    {
        var l = new List();
        l.Ui.Down(0, 0);
        // This first move only starts the drag and is not applied, so the next one pulls by
        // exactly 200.
        l.Ui.Move(0, -20);
        l.Ui.Move(0, -220);     // 200 past the top
        // The lower bound is a pull followed in full; the elastic resistance must keep the content
        // from going further than that.
        Assert.InRange(l.Y, -200f, -50f);
        l.Ui.Up(0, -220);
        l.Ui.Frames(60);
        Assert.Equal(0, l.Y, 1);

        // Past the bottom: the most it can scroll is 1000 - 400.
        l.Content.AnchoredPosition = new Vector2(0, 900);
        // Nothing is dragging now, so the spring also has to correct a position set from code.
        l.Ui.Frames(60);
        Assert.Equal(600, l.Y, 1);
        Assert.Equal(0, l.View.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_and_wheel_stay_within_the_content()
    {
        var l = new List();
        Assert.Equal(1, l.View.VerticalNormalizedPosition, 3);
        l.View.VerticalNormalizedPosition = 0.5f;
        // 1 is the top and 0 the end, so 0.5 is half of the 600 that can be scrolled.
        Assert.Equal(300, l.Y, 3);
        l.Ui.Engine.UI.ProcessScroll(l.Ui.Screen(0, 0), -100); // towards the end
        // A step this large would run far past the end, but the wheel stops at the limit instead
        // of stretching beyond it.
        Assert.Equal(600, l.Y, 3);
        l.Ui.Engine.UI.ProcessScroll(l.Ui.Screen(0, 0), 3);
        // Positive steps go back towards the top, 40 units each: 600 - 3 x 40 = 480.
        Assert.Equal(480, l.Y, 3);
    }

    [Fact]
    public void Short_content_stays_at_the_top()
    {
        var l = new List();
        // At 200 the content is shorter than the 400 viewport, so there is nothing to scroll and
        // the only resting place is 0.
        l.Content.SizeDelta = new Vector2(0, 200);
        l.Content.AnchoredPosition = new Vector2(0, 50);
        l.Ui.Frames(60);
        Assert.Equal(0, l.Y, 1);
    }
}
