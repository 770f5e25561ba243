/*
 * Sends presses, moves and releases into a UiScene and checks which element gets them, as decided
 * by draw order, groups, clips, masks, cameras and cancelling. The scene's Down, Move, Up and Tap
 * take positions from the canvas centre, while the event system takes screen points, which
 * ui.Screen works out. Buttons write their name to a log when clicked, so the log shows both who
 * was clicked and in what order. Changes to nodes and components are followed directly by taps, so
 * hit testing must use the current state of the hierarchy.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;

namespace Vantric.Tests.Engine.UI;

public class PointerTests
{
    /// <summary>
    /// The button covers x -50 to 50 and y -20 to 20. A release at (50, 20), its very corner, still
    /// counts as inside, while x = 80 is 30 beyond the edge. Both ends matter: a press that starts
    /// outside does not click, even if it is released over the button.
    /// </summary>
    [Theory]
    [InlineData("release inside", 0f, 0f, 10f, 5f, true)]
    [InlineData("release on the edge", 0f, 0f, 50f, 20f, true)]
    [InlineData("release outside", 0f, 0f, 80f, 0f, false)]
    [InlineData("press outside, release inside", 80f, 0f, 0f, 0f, false)]
    public void Button_clicks_only_when_pressed_and_released_over_it(string name, float downX, float downY, float upX, float upY, bool clicks)
    {
        // The name just labels the case in the test results; the discard marks it as used.
        _ = name;
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Play", ui.Canvas.Node, 0, 0, 100, 40, log);
        ui.Down(downX, downY);
        ui.Move(upX, upY);
        ui.Up(upX, upY);
        Assert.Equal(clicks ? ["Play"] : Array.Empty<string>(), log);
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks_and_shows_the_press()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var b = ui.Button("Play", ui.Canvas.Node, 0, 0, 100, 40, log);
        ui.Down(0, 0);
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, b.TargetGraphic!.StateTint);
        // Leaving clears the pressed look but not the press itself. The button still owns the
        // pointer, so coming back and releasing counts as a click.
        ui.Move(200, 0);
        Assert.False(b.IsPressed);
        Assert.Equal(b.NormalColor, b.TargetGraphic.StateTint);
        ui.Move(0, 0);
        ui.Up(0, 0);
        Assert.Equal(["Play"], log);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Non_interactable_button_does_not_click_but_still_blocks_what_is_behind()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Behind", ui.Canvas.Node, 0, 0, 200, 200, log);
        var front = ui.Button("Front", ui.Canvas.Node, 0, 0, 100, 40, log);
        // The button is still hit but refuses the click, and the hit does not fall through to
        // "Behind".
        front.Interactable = false;

        ui.Tap(0, 0);
        Assert.Empty(log);
        Assert.True(ui.Engine.UI.IsPointerOverUI(ui.Screen(0, 0)));
        // Click called from code obeys the same flag and reports the refusal by returning false.
        Assert.False(front.Click());
        // A frame runs before the tint is read, giving the button a chance to apply its disabled
        // colour.
        ui.Frames(1);
        Assert.Equal(front.DisabledColor, front.TargetGraphic!.StateTint);

        front.Interactable = true;
        ui.Tap(0, 0);
        Assert.Equal(["Front"], log);
    }

    [Fact]
    public void Alpha_group_switches_off_interaction_and_raycasts_of_its_subtree()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Behind", ui.Canvas.Node, 0, 0, 200, 200, log);
        var panel = ui.Box("Panel", ui.Canvas.Node, 0, 0, 300, 300);
        var group = panel.Node.AddComponent<AlphaGroup>();
        var inner = ui.Button("Inner", panel.Node, 0, 0, 100, 40, log);

        // The group overrides the button's own setting: Inner refuses the click, yet it still
        // covers "Behind", so nothing is logged.
        group.Interactable = false;
        ui.Tap(0, 0);
        Assert.Empty(log);
        Assert.False(inner.IsInteractable());

        group.Interactable = true;
        // This removes the whole subtree from hit testing, so the tap passes Inner, although it is
        // interactable again, and reaches "Behind".
        group.BlocksRaycasts = false; // the panel lets touches through
        ui.Tap(0, 0);
        Assert.Equal(["Behind"], log);

        group.Enabled = false; // a disabled group has no effect
        ui.Tap(0, 0);
        // Inner is hit again although BlocksRaycasts is still false, since the group itself is
        // off.
        Assert.Equal(["Behind", "Inner"], log);
    }

    [Fact]
    public void Effective_alpha_is_the_product_of_enclosing_groups()
    {
        var ui = new UiScene();
        var page = ui.Box("Page", ui.Canvas.Node, 0, 0, 300, 300);
        page.Node.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var panel = ui.Box("Panel", page.Node, 0, 0, 100, 100);
        var panelGroup = panel.Node.AddComponent<AlphaGroup>();
        panelGroup.Alpha = 0.4f;
        var leaf = ui.Box("Leaf", panel.Node, 0, 0, 10, 10);
        var image = leaf.Node.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.5f);

        // The leaf gets 0.5 × 0.4 = 0.2 from the two groups, and the image multiplies in its own
        // alpha of 0.5 to give 0.1. The page sees its own group alone.
        Assert.Equal(0.2f, AlphaGroup.GetEffectiveAlpha(leaf.Node), 5);
        Assert.Equal(0.1f, image.DrawColor.A, 5);
        Assert.Equal(0.5f, AlphaGroup.GetEffectiveAlpha(page.Node), 5);

        // The walk up stops at the panel's group, so the page's 0.5 drops out and 0.4 is left.
        panelGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, AlphaGroup.GetEffectiveAlpha(leaf.Node), 5);
        panelGroup.Alpha = 7; // clamped
        Assert.Equal(1f, panelGroup.Alpha);
    }

    [Fact]
    public void Later_siblings_and_children_are_in_front()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var first = ui.Button("First", ui.Canvas.Node, 0, 0, 100, 100, log);
        ui.Button("Second", ui.Canvas.Node, 0, 0, 100, 100, log);
        ui.Tap(0, 0);
        // Moving First to the end of its siblings puts it on top of Second, so the next tap goes
        // to it.
        first.Node.SetAsLastSibling();
        ui.Tap(0, 0);
        // A child's image lies over its parent button: the click goes to the parent button.
        var label = ui.Box("Label", first.Node, 0, 0, 50, 20);
        label.Node.AddComponent<Image>();
        ui.Tap(0, 0);
        Assert.Equal(["Second", "First", "First"], log);
        // Raycast returns the node that was really hit, the label, and not the button above it in
        // the hierarchy that takes the click.
        Assert.Equal(label.Node, ui.Engine.UI.Raycast(ui.Screen(0, 0)));
    }

    [Fact]
    public void Canvases_later_in_the_hierarchy_or_higher_sorted_are_in_front()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Pages", ui.Canvas.Node, 0, 0, 100, 100, log);
        var popups = ui.NewCanvas("Popups");
        ui.Button("Popup", popups.Node, 0, 0, 100, 100, log);
        // Both canvases have the same sorting order here, so the one created later is in front.
        ui.Tap(0, 0);
        // A higher sorting order outweighs the place in the hierarchy.
        ui.Canvas.SortingOrder = 1;
        ui.Tap(0, 0);
        // A world-space canvas is behind every overlay even with a higher order.
        var world = ui.NewCanvas("World");
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.SortingOrder = 10;
        world.RectTransform.SizeDelta = new Vector2(540, 960);
        ui.Button("InWorld", world.Node, 0, 0, 100, 100, log);
        ui.Tap(0, 0);
        // The second "Pages" is the tap made with the world canvas present: its order of 10 does
        // not lift it over an overlay of order 1.
        Assert.Equal(["Popup", "Pages", "Pages"], log);
    }

    [Fact]
    public void World_space_canvas_is_hit_through_its_camera()
    {
        var ui = new UiScene();
        // The default overlay canvas is switched off so that it plays no part in the hits.
        ui.Canvas.Node.SetActive(false);
        var log = new List<string>();
        var world = ui.NewCanvas("World");
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.WorldCamera = new ShiftedCamera(new Vector2(1000, 0)); // the camera looks at x = 1000
        world.Node.LocalPosition = new Vector3(1000, 0, 0);
        world.RectTransform.SizeDelta = new Vector2(400, 400);
        ui.Button("Hint", world.Node, 50, 0, 40, 40, log);

        // The point 50 right of the centre is screen (320, 480), which the camera maps to x = 320
        // - 270 + 1000 = 1050, the middle of the button. The second tap maps to 950 and misses, as
        // the button spans 1030 to 1070.
        ui.Tap(50, 0);
        ui.Tap(-50, 0);
        Assert.Equal(["Hint"], log);
    }

    private sealed class ShiftedCamera(Vector2 centre) : IUiCamera
    {
        /// <summary>
        /// One pixel is one world unit. Subtracting 270 and 480, half the 540 x 960 screen, puts
        /// the screen's middle on the given centre.
        /// </summary>
        public Vector3 ScreenToWorld(Vector2 screen) => new(screen.X - 270 + centre.X, screen.Y - 480 + centre.Y, 0);
    }

    [Fact]
    public void Rect_clip_and_image_mask_hide_hits_outside_them()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var viewport = ui.Box("Viewport", ui.Canvas.Node, 0, 0, 100, 100);
        var clip = viewport.Node.AddComponent<RectClip>();
        ui.Button("Item", viewport.Node, 0, 60, 100, 60, log); // y 30..90, half outside the clip

        ui.Tap(0, 40);
        // This point is inside the button's rectangle but above the clip's top edge at 50, so it
        // is no hit at all, as the next check of IsPointerOverUI confirms.
        ui.Tap(0, 70);
        Assert.Equal(["Item"], log);
        Assert.False(ui.Engine.UI.IsPointerOverUI(ui.Screen(0, 70)));

        // Removed at once, not at the end of the frame, so that the next miss comes from the mask
        // and not from the old clip.
        clip.DestroyImmediate();
        viewport.Node.AddComponent<Image>();
        viewport.Node.AddComponent<ImageMask>();
        ui.Tap(0, 70);
        Assert.Equal(["Item"], log);

        Assert.True(RectClip.TryGetClipRect(viewport.Node, out _) == false);
        var masks = new List<ImageMask>();
        // The item has one enclosing mask, the viewport's, and the method returns how many it
        // found.
        Assert.Equal(1, ImageMask.CollectEnclosing(viewport.Node.GetChild(0), masks));
    }

    [Fact]
    public void Nested_clips_intersect()
    {
        var ui = new UiScene();
        var outer = ui.Box("Outer", ui.Canvas.Node, 0, 0, 100, 100);
        outer.Node.AddComponent<RectClip>();
        var inner = ui.Box("Inner", outer.Node, 40, 0, 100, 20);
        inner.Node.AddComponent<RectClip>();
        var leaf = ui.Box("Leaf", inner.Node, 0, 0, 10, 10);

        Assert.True(RectClip.TryGetClipRect(leaf.Node, out var r));
        // Outer covers x -50 to 50, and inner covers x -10 to 90 and y -10 to 10. They share x -10
        // to 50 and y -10 to 10, which is a rectangle 60 wide and 20 high.
        Assert.Equal(new Rect(-10, -10, 60, 20), r);
    }

    [Fact]
    public void Pointer_over_interface_follows_the_finger_until_it_lifts()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Hint", ui.Canvas.Node, 200, 0, 60, 60, log);
        var hidden = ui.Button("Hidden", ui.Canvas.Node, -200, 0, 60, 60, log);
        hidden.Node.SetActive(false);
        var es = ui.Engine.UI;

        // Two fingers are down at once, and their state is kept by id: 3 is on the button and 4 is
        // on empty canvas.
        ui.Down(200, 0, id: 3);
        ui.Down(0, 0, id: 4);
        Assert.True(es.IsPointerOverGameObject(3));
        Assert.False(es.IsPointerOverGameObject(4));
        Assert.False(es.IsPointerOverUI(ui.Screen(-200, 0)));
        ui.Up(200, 0, id: 3);
        Assert.False(es.IsPointerOverGameObject(3));
        // An id that was not pressed gives false and does not throw.
        Assert.False(es.IsPointerOverGameObject(99));

        // The mouse keeps its hover state between presses.
        es.ProcessPointer(EventSystem.MOUSE_POINTER_ID, ui.Screen(200, 0), UiPointerPhase.Stationary);
        // Without an argument the question is about the mouse pointer. Hovering does not click, so
        // the log still holds just the tap of finger 3.
        Assert.True(es.IsPointerOverGameObject());
        Assert.Equal(["Hint"], log);
    }

    [Fact]
    public void Transparent_images_catch_touches_unless_they_opt_out()
    {
        var ui = new UiScene();
        var area = ui.Box("TouchArea", ui.Canvas.Node, 0, 0, 540, 960);
        var image = area.Node.AddComponent<Image>();
        // Hits go by the rectangle and not by visible colour, so an image with zero alpha still
        // catches touches.
        image.Color = Color.Clear;
        Assert.True(ui.Engine.UI.IsPointerOverUI(ui.Screen(100, 100)));
        image.RaycastTarget = false;
        Assert.False(ui.Engine.UI.IsPointerOverUI(ui.Screen(100, 100)));
        // Switched back on first, so that the last check depends on Enabled alone.
        image.RaycastTarget = true;
        image.Enabled = false;
        Assert.False(ui.Engine.UI.IsPointerOverUI(ui.Screen(100, 100)));
    }

    [Fact]
    public void Click_handler_may_destroy_the_button_and_cancel_or_focus_loss_stops_clicks()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var b = ui.Button("Close", ui.Canvas.Node, 0, 0, 100, 100, log);
        // The handler destroys its own button during the click, so the event system must cope with
        // the node being gone when the handler returns.
        b.OnClick.Add(() => b.Node.DestroyImmediate());
        ui.Down(0, 0, id: 1);
        // The press is dropped between down and up, so the release that follows finds nothing to
        // click.
        ui.Engine.UI.CancelAll();
        ui.Up(0, 0, id: 1);
        ui.Down(0, 0, id: 2);
        ui.Engine.NotifyFocus(false); // the window losing focus cancels presses too
        ui.Up(0, 0, id: 2);
        Assert.Empty(log);
        Assert.False(b.IsPressed);

        ui.Tap(0, 0);
        Assert.Equal(["Close"], log);
        Assert.True(b.Node.IsDestroyed);
        // The button no longer exists, so this tap hits nothing and the log keeps its one entry.
        ui.Tap(0, 0);
        Assert.Single(log);
    }

    [Fact]
    public void Handlers_added_or_removed_while_clicking_take_effect_next_time()
    {
        var ev = new UiEvent();
        var log = new List<int>();
        Action? second = null;
        second = () => log.Add(2);
        // Invoke works on the handlers present when it starts, so the first call still runs 2
        // after this handler has removed it, and does not yet run 3. The second call gives 1 and
        // 3; it also adds another 3, which would first run in a third call.
        ev.Add(() => { log.Add(1); ev.Remove(second!); ev.Add(() => log.Add(3)); });
        ev.Add(second);
        ev.Invoke();
        ev.Invoke();
        Assert.Equal([1, 2, 1, 3], log);
    }

    [Fact]
    public void Mouse_state_presses_and_clicks_like_a_pointer()
    {
        var ui = new UiScene();
        var log = new List<string>();
        ui.Button("Settings", ui.Canvas.Node, 0, 0, 100, 100, log);
        var es = ui.Engine.UI;
        // A click spread over three calls: pressed, moved by 10 while held, then released still
        // over the button.
        es.ProcessMouse(ui.Screen(0, 0), wentDown: true, held: true, wentUp: false);
        es.ProcessMouse(ui.Screen(10, 0), wentDown: false, held: true, wentUp: false);
        es.ProcessMouse(ui.Screen(10, 0), wentDown: false, held: false, wentUp: true);
        // Down and up inside one frame.
        es.ProcessMouse(ui.Screen(0, 0), wentDown: true, held: false, wentUp: true);
        // Released away from the button.
        es.ProcessMouse(ui.Screen(0, 0), wentDown: true, held: true, wentUp: false);
        // x = 200 is beyond the button's edge at 50, so this release gives no third click, and the
        // mouse is no longer over anything.
        es.ProcessMouse(ui.Screen(200, 0), wentDown: false, held: false, wentUp: true);
        Assert.Equal(["Settings", "Settings"], log);
        Assert.False(es.IsPointerOverGameObject());
    }
}
