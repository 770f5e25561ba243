/*
 * Checks two components that hold a node in place by comparing world positions after each
 * Engine.Step: LockPositionAndScaleToOther copies another node's position and scale, and
 * LockGlobalPosition keeps a node still while its parent moves. Each test makes its engine before
 * its nodes, changes a parent directly or by a tween, steps a frame and then compares. The
 * comparison has to follow the step, because that is when the components act.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.View;

namespace Vantric.Tests.ScreenFit;

using Engine = Vantric.Engine.Engine;

public class FollowerTests
{
    private const float DT = 1 / 60f;

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_follower_takes_the_other_s_world_position_and_world_scale_in_the_same_frame()
    {
        var engine = new Engine();
        var boardParent = new Node("Board") { LocalPosition = new Vector3(100, 50, 0), LocalScale = new Vector3(2) };
        var label = new Node("Label", boardParent) { LocalPosition = new Vector3(10, -5, 0) };
        var blockParent = new Node("Block") { LocalPosition = new Vector3(-30, 7, 0) };
        var copy = new Node("LabelCopy", blockParent);
        copy.AddComponent<LockPositionAndScaleToOther>().Lock(label);

        engine.Step(DT);
        AssertNear(label.Position, copy.Position);
        // The board's scale applies to the label's offset: 100 + 2 * 10 = 120 and 50 + 2 * -5 =
        // 40.
        AssertNear(new Vector3(120, 40, 0), copy.Position);
        // Its own parent is unscaled, yet it takes the label's scale including the board's.
        Assert.Equal(new Vector3(2), copy.LocalScale);

        // A tween moving and scaling the board: the copy is where the label is at the end of every frame.
        boardParent.TweenLocalPosition(new Vector3(-200, 300, 0), 0.1f);
        boardParent.TweenScale(0.5f, 0.1f);
        // The tweens last 0.1 s, six frames, so eight frames also cover the time after they end.
        for (int i = 0; i < 8; i++)
        {
            engine.Step(DT);
            AssertNear(label.Position, copy.Position);
            AssertNear(label.WorldScale, copy.LocalScale);
        }
    }

    [Fact]
    public void Scale_following_can_be_switched_off_and_a_destroyed_other_is_let_go()
    {
        var engine = new Engine();
        var boardParent = new Node("Board") { LocalScale = new Vector3(2) };
        var label = new Node("Label", boardParent);
        var copy = new Node("LabelCopy");
        var follower = copy.AddComponent<LockPositionAndScaleToOther>();
        Assert.True(follower.LockPosition && follower.LockScale);
        follower.OtherObject = label;
        engine.Step(DT);

        follower.LockScale = false;
        boardParent.LocalScale = new Vector3(3);
        boardParent.LocalPosition = new Vector3(40, 0, 0);
        engine.Step(DT);
        // The board is now at scale 3, but the copy keeps the 2 from the last frame in which it
        // followed.
        Assert.Equal(new Vector3(2), copy.LocalScale);
        AssertNear(new Vector3(40, 0, 0), copy.Position);

        // Lock turns both back on.
        follower.Lock(label);
        engine.Step(DT);
        Assert.Equal(new Vector3(3), copy.LocalScale);

        // The label is a child of the board and goes with it; the copy must stay where it last was
        // and the step must not throw.
        boardParent.DestroyImmediate();
        engine.Step(DT);
        AssertNear(new Vector3(40, 0, 0), copy.Position);
    }

    [Fact]
    public void A_locked_node_stays_at_its_world_position_while_its_parent_moves()
    {
        var engine = new Engine();
        var parent = new Node("Parent") { LocalPosition = new Vector3(10, 20, 0) };
        var pinned = new Node("Pinned", parent) { LocalPosition = new Vector3(5, 5, 1) };
        var pin = pinned.AddComponent<LockGlobalPosition>();

        // Nothing is held until locked.
        parent.LocalPosition = new Vector3(0, 0, 0);
        engine.Step(DT);
        AssertNear(new Vector3(5, 5, 1), pinned.Position);

        pin.Lock();
        Assert.True(pin.PositionLocked);
        parent.TweenLocalPosition(new Vector3(300, -300, 0), 0.05f);
        // The tween takes three frames; the other two check that the node also holds once the
        // parent rests.
        for (int i = 0; i < 5; i++)
        {
            engine.Step(DT);
            AssertNear(new Vector3(5, 5, 1), pinned.Position);
        }

        // Unlocked, it rides with its parent again; then it holds a newly taken position.
        pin.PositionLocked = false;
        // The parent came to rest at (300, -300, 0), so holding (5, 5, 1) left the node with the
        // offset (-295, 305, 1). Moving the parent by 10 therefore gives (15, 5, 1).
        parent.LocalPosition += new Vector3(10, 0, 0);
        engine.Step(DT);
        AssertNear(new Vector3(15, 5, 1), pinned.Position);
        pin.UpdateLockPosition();
        pin.PositionLocked = true;
        // Left to its offset, the node would now be at (-295, 305, 1), so (15, 5, 1) shows that
        // the new position is held.
        parent.LocalPosition = Vector3.Zero;
        engine.Step(DT);
        AssertNear(new Vector3(15, 5, 1), pinned.Position);
    }
}
