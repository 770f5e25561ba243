/*
 * Checks how a rect transform turns anchors, pivot, size delta and anchored position into a
 * rectangle and a node position, and how it recovers the anchored position when the node is moved
 * from outside. Each test builds its own UiScene, changes one input such as the screen, the
 * parent, the anchors or the node, and reads the results straight back. No frame is stepped in
 * between, so layout has to be up to date as soon as a property is read. Expected numbers are
 * worked out by hand from a canvas whose origin is its centre, with y pointing up.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;

namespace Vantric.Tests.Engine.UI;

public class RectTransformTests
{
    // Parent: 200 x 100 centred on the canvas, pivot in the middle, so its rect is (-100, -50) to (100, 50).
    // Expected: the child's rectangle in the parent's space (lower-left x, y, width, height).
    [Theory]
    [InlineData("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 50f, 20f, 0f, 0f, -25f, -10f, 50f, 20f)]
    [InlineData("centred offset", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 50f, 20f, 10f, -5f, -15f, -15f, 50f, 20f)]
    [InlineData("stretch", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 200f, 100f)]
    [InlineData("stretch with inset", 0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -10f, 0f, 0f, -90f, -45f, 180f, 90f)]
    [InlineData("top-left corner", 0f, 1f, 0f, 1f, 0f, 1f, 40f, 30f, 10f, -5f, -90f, 15f, 40f, 30f)]
    [InlineData("bottom-right corner", 1f, 0f, 1f, 0f, 1f, 0f, 40f, 30f, -10f, 10f, 50f, -40f, 40f, 30f)]
    [InlineData("horizontal stretch, pivot at bottom", 0f, 0.5f, 1f, 0.5f, 0.5f, 0f, -20f, 30f, 0f, 5f, -90f, 5f, 180f, 30f)]
    [InlineData("fill bar at a quarter", 0f, 0f, 0.25f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 50f, 100f)]
    [InlineData("pivot at a corner of a centred box", 0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f, 40f, 20f, 0f, 0f, -40f, -20f, 40f, 20f)]
    public void Child_rect_follows_anchors_pivot_position_and_size(string name,
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float sdX, float sdY, float apX, float apY,
        float expX, float expY, float expW, float expH)
    {
        // The name only labels the case in the test output; the discard marks it as deliberately
        // unused.
        _ = name;
        var ui = new UiScene();
        var parent = ui.Box("Parent", ui.Canvas.Node, 0, 0, 200, 100);
        var child = ui.Rect("Child", parent.Node, new(aminX, aminY), new(amaxX, amaxY), new(pivX, pivY), new(sdX, sdY), new(apX, apY));

        var local = child.Node.LocalPosition;
        var r = child.Rect;
        // LocalPosition is where the child's pivot sits in the parent, and Rect is measured from
        // that pivot, so their sum is the lower-left corner. For "top-left corner" the anchor is
        // (-100, 50), the pivot lands at (-90, 45), and Rect starts at (0, -30), which gives (-90,
        // 15).
        Assert.Equal(expX, local.X + r.X, 3);
        Assert.Equal(expY, local.Y + r.Y, 3);
        Assert.Equal(expW, r.Width, 3);
        Assert.Equal(expH, r.Height, 3);
        // Reading the anchored position back must return exactly what was set, whatever the
        // anchors and pivot.
        Assert.Equal(new Vector2(apX, apY), child.AnchoredPosition);
    }

    [Fact]
    public void Nested_rects_give_world_corners_through_a_scaled_canvas()
    {
        var ui = new UiScene();
        ui.Canvas.ScaleFactor = 2; // 540 x 960 pixels = 270 x 480 layout units
        Assert.Equal(new Rect(-135, -240, 270, 480), ui.Canvas.RectTransform.Rect);

        // Bottom half of the canvas, inset 20 units all round.
        var panel = ui.Rect("Panel", ui.Canvas.Node, new(0, 0), new(1, 0.5f), new(0.5f), new(-40, -40), Vector2.Zero);
        // A 50 x 25 box in the panel's top-right corner, 5 units in.
        var badge = ui.Rect("Badge", panel.Node, new(1, 1), new(1, 1), new(1, 1), new(50, 25), new(-5, -5));

        Span<Vector3> c = stackalloc Vector3[4];
        // The corners come clockwise from the lower left: lower-left, upper-left, upper-right,
        // lower-right.
        badge.GetWorldCorners(c);
        // Panel in units: x -115..115, y -220..-20; badge: x 60..110, y -50..-25; in pixels twice that.
        Assert.Equal(new Vector3(120, -100, 0), c[0]);
        Assert.Equal(new Vector3(120, -50, 0), c[1]);
        Assert.Equal(new Vector3(220, -50, 0), c[2]);
        Assert.Equal(new Vector3(220, -100, 0), c[3]);
        // Unlike the world corners, this rectangle is in layout units, so the scale factor of 2
        // does not show in it.
        Assert.Equal(new Rect(60, -50, 50, 25), badge.GetRectInCanvas());
        // Screen points start at the lower-left corner of the screen. Taking off the centre (270,
        // 480) leaves (170, -75), and dividing by the scale of 2 gives (85, -37.5), which lies
        // inside the badge.
        Assert.Equal(new Vector2(85, -37.5f), ui.Canvas.ScreenToCanvas(new Vector2(270 + 170, 480 - 75)));
        Assert.True(badge.ContainsScreenPoint(new Vector2(270 + 170, 480 - 75)));
        // Here x is 100 / 2 = 50 units, left of the badge's edge at 60.
        Assert.False(badge.ContainsScreenPoint(new Vector2(270 + 100, 480 - 75)));
    }

    [Fact]
    public void Rotated_and_scaled_rect_is_hit_tested_in_its_own_space()
    {
        var ui = new UiScene();
        var bar = ui.Box("Bar", ui.Canvas.Node, 0, 0, 100, 10);
        bar.Node.LocalRotation = 90; // now tall and thin
        bar.Node.LocalScale = new Vector3(2, 2, 1);
        // Undoing the rotation and the scale takes (0, 90) to 45 units along the bar, within its
        // half length of 50. The point (90, 0) ends up 45 units across it, far beyond the half
        // height of 5.
        Assert.True(bar.ContainsWorldPoint(new Vector3(0, 90, 0)));
        Assert.False(bar.ContainsWorldPoint(new Vector3(90, 0, 0)));
        // The world rectangle encloses the turned shape: 10 x 2 = 20 wide and 100 x 2 = 200 tall.
        var wr = bar.GetWorldRect();
        Assert.Equal(20, wr.Width, 3);
        Assert.Equal(200, wr.Height, 3);
    }

    [Fact]
    public void Screen_resize_re_lays_out_stretched_rects_and_keeps_anchored_positions()
    {
        var ui = new UiScene();
        // A size delta of 0 across the full-width anchors makes the header as wide as the canvas,
        // while its 55 units of height hang from the top edge.
        var header = ui.Rect("Header", ui.Canvas.Node, new(0, 1), new(1, 1), new(0.5f, 1), new(0, 55), Vector2.Zero);
        var back = ui.Rect("Back", header.Node, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(40, 40), new(10, 0));

        // Neither Refresh nor a frame follows, so the resize itself must reach the canvas, the
        // header and the header's child.
        ui.Engine.Screen.Set(1080, 1920, 320);

        Assert.Equal(new Rect(-540, -960, 1080, 1920), ui.Canvas.RectTransform.Rect);
        Assert.Equal(1080, header.Rect.Width);
        Assert.Equal(new Vector3(0, 960, 0), header.Node.Position);
        Assert.Equal(new Vector2(10, 0), back.AnchoredPosition);
        Assert.Equal(-540 + 10, back.Node.Position.X, 3);
        // The button is anchored to the middle of the header's left edge, half of 55 below the
        // screen's top at 960.
        Assert.Equal(960 - 27.5f, back.Node.Position.Y, 3);
    }

    [Fact]
    public void Screen_size_scaling_uses_the_smaller_ratio_to_the_reference()
    {
        var ui = new UiScene(1080, 1920);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(480, 853);
        ui.Canvas.Refresh();
        // 1080 / 480 = 2.25 and 1920 / 853 is about 2.251; the smaller one wins, so the reference
        // area fits both ways.
        Assert.Equal(2.25f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(1080 / 2.25f, ui.Canvas.RectTransform.Rect.Width, 3);
        Assert.Equal(new Vector3(2.25f, 2.25f, 1), ui.Canvas.Node.LocalScale);

        // A window made wider than tall is limited by its height.
        ui.Engine.Screen.Set(1706, 853, 96);
        // Now the ratios are 1706 / 480, about 3.55, and 853 / 853 = 1. The canvas follows the
        // resize without another Refresh.
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(853, ui.Canvas.RectTransform.Rect.Height, 3);
    }

    [Fact]
    public void Changing_anchors_keeps_the_anchored_position_and_moves_the_node()
    {
        var ui = new UiScene();
        var parent = ui.Box("Parent", ui.Canvas.Node, 0, 0, 200, 100);
        var child = ui.Box("Child", parent.Node, 10, 0, 20, 20);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 0.5f);
        Assert.Equal(new Vector2(10, 0), child.AnchoredPosition);
        // The anchor is now the parent's left edge at -100, so the unchanged offset of 10 puts the
        // node at -90.
        Assert.Equal(-90, child.Node.LocalPosition.X, 3);

        // The parent growing moves the left-anchored child with its left edge.
        parent.SizeDelta = new Vector2(300, 100);
        // At 300 wide the parent's left edge is at -150, and -150 + 10 = -140.
        Assert.Equal(-140, child.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void Outside_moves_of_the_node_become_the_anchored_position()
    {
        var ui = new UiScene();
        var parent = ui.Box("Parent", ui.Canvas.Node, 0, 0, 200, 100);
        var child = ui.Rect("Child", parent.Node, new(0, 0.5f), new(0, 0.5f), new(0.5f), new(20, 20), Vector2.Zero);

        child.Node.LocalPosition = new Vector3(-50, 5, 0); // what a position tween does
        // The anchor is at (-100, 0) in the parent, so a node at (-50, 5) is 50 to the right of it
        // and 5 above.
        Assert.Equal(new Vector2(50, 5), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(100, 100);
        // Had the move not been taken over as the anchored position, this layout would undo it.
        // With the left edge now at -50, the kept offset of 50 gives x = 0.
        Assert.Equal(new Vector3(0, 5, 0), child.Node.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_position_unless_the_world_position_is_kept()
    {
        var ui = new UiScene();
        // The two panels split the 540-wide canvas: left covers x -270..0, right covers 0..270,
        // and both span y -480..480.
        var left = ui.Rect("Left", ui.Canvas.Node, new(0, 0), new(0.5f, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        var right = ui.Rect("Right", ui.Canvas.Node, new(0.5f, 0), new(1, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        var a = ui.Rect("A", left.Node, new(0, 1), new(0, 1), new(0, 1), new(30, 30), new(5, -5));
        var b = ui.Rect("B", left.Node, new(0, 1), new(0, 1), new(0, 1), new(30, 30), new(5, -5));

        a.Node.SetParent(right.Node, worldPositionStays: false);
        Assert.Equal(new Vector2(5, -5), a.AnchoredPosition);
        // The same offset now counts from the right panel's top-left corner at (0, 480).
        Assert.Equal(new Vector3(5, 475, 0), a.Node.Position);

        var before = b.Node.Position;
        b.Node.SetParent(right.Node, worldPositionStays: true);
        Assert.Equal(before, b.Node.Position);
        // The node stays at (-265, 475) in the world, so its offset is recalculated from the new
        // anchor at (0, 480).
        Assert.Equal(new Vector2(-265, -5), b.AnchoredPosition);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors()
    {
        var ui = new UiScene();
        var parent = ui.Box("Parent", ui.Canvas.Node, 0, 0, 200, 100);
        var child = ui.Rect("Child", parent.Node, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // The offsets run from the anchors to the child's corners. With the parent spanning (-100,
        // -50) to (100, 50), the child spans (-90, -30) to (70, 45): 160 x 75, centred on (-10,
        // 7.5).
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new Rect(-80, -37.5f, 160, 75), child.Rect);
        Assert.Equal(new Vector3(-10, 7.5f, 0), child.Node.LocalPosition);

        // Axis 1 is vertical. The size asked for is the final height, not the size delta: with
        // anchors 100 apart, a height of 40 means a delta of -60. The width must stay as it was.
        child.SetSizeWithCurrentAnchors(1, 40);
        Assert.Equal(40, child.Rect.Height, 3);
        Assert.Equal(160, child.Rect.Width, 3);
    }
}
