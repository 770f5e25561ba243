/*
 * Checks how nodes combine their local position, rotation and scale with those of their parents,
 * and what happens to them on reparenting. Tests build small parent chains, change one link, and
 * compare the world values read back from the nodes. Expected numbers follow one order: scale the
 * local point, rotate it, then add the parent's position. The last test also follows activation
 * callbacks and the engine's root list.
 */
using System.Numerics;
using Vantric.Engine;

namespace Vantric.Tests.Engine.Core;

public class TransformTests
{
    /// <summary>
    /// Created before each test body, because xUnit makes a new instance per test. Nodes built
    /// afterwards without a parent show up in this engine's Roots.
    /// </summary>
    private readonly global::Vantric.Engine.Engine _engine = new();

    /// <summary>
    /// Compares by distance rather than by component, since rotation through sine and cosine leaves
    /// small float errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    // parent position, rotation, scale; child local position, rotation, scale; expected child world position and world scale.
    public static TheoryData<Vector3, float, Vector3, Vector3, float, Vector3, Vector3, Vector3> Cases => new()
    {
        { Vector3.Zero, 0, Vector3.One, new(3, 4, 0), 0, Vector3.One, new(3, 4, 0), Vector3.One },
        { new(10, -5, 1), 0, Vector3.One, new(3, 4, 2), 0, Vector3.One, new(13, -1, 3), Vector3.One },
        { Vector3.Zero, 0, new(2, 3, 1), new(3, 4, 0), 0, Vector3.One, new(6, 12, 0), new(2, 3, 1) },
        { Vector3.Zero, 90, Vector3.One, new(1, 0, 0), 0, Vector3.One, new(0, 1, 0), Vector3.One },
        { new(100, 0, 0), 90, new(2, 2, 1), new(1, 0, 0), 0, new(0.5f, 0.5f, 1), new(100, 2, 0), new(1, 1, 1) },
        { Vector3.Zero, 180, new(2, 1, 1), new(1, 1, 0), 45, new(3, 3, 1), new(-2, -1, 0), new(6, 3, 1) },
        { new(5, 5, 0), -90, new(1, 2, 1), new(0, 1, 0), 0, Vector3.One, new(7, 5, 0), new(1, 2, 1) },
    };

    /// <summary>
    /// Traced for the row with parent rotation 180 and scale (2, 1, 1): local (1, 1, 0) scales to
    /// (2, 1, 0) and turns to (-2, -1, 0). World scale is the plain product per axis, (3·2, 3·1, 1)
    /// = (6, 3, 1), and the child's own 45 degrees does not affect it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ChildWorldTransformFollowsScaledAndRotatedParent(
        Vector3 parentPos, float parentRot, Vector3 parentScale,
        Vector3 localPos, float localRot, Vector3 localScale,
        Vector3 expectedWorld, Vector3 expectedScale)
    {
        var parent = new Node("p") { LocalPosition = parentPos, LocalRotation = parentRot, LocalScale = parentScale };
        var child = new Node("c", parent) { LocalPosition = localPos, LocalRotation = localRot, LocalScale = localScale };

        AssertNear(expectedWorld, child.Position);
        AssertNear(expectedScale, child.WorldScale);
        Assert.Equal(parentRot + localRot, child.Rotation, 3);
        // Converting back must undo position, rotation and scale together, which returns the
        // original local position.
        AssertNear(localPos, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void MovingAGrandparentMovesTheWholeChain()
    {
        var root = new Node("root");
        var mid = new Node("mid", root) { LocalPosition = new(10, 0, 0), LocalScale = new(2, 2, 1) };
        var leaf = new Node("leaf", mid) { LocalPosition = new(1, 1, 0) };
        // mid doubles the local (1, 1) to (2, 2) and adds its own (10, 0).
        AssertNear(new(12, 2, 0), leaf.Position);

        root.LocalRotation = 90;
        // A quarter turn counterclockwise maps (x, y) to (-y, x), so (12, 2) becomes (-2, 12).
        // Reading the position before and after also shows that a change at the root reaches a
        // leaf that was already evaluated.
        AssertNear(new(-2, 12, 0), leaf.Position);

        root.LocalPosition = new(0, 100, 0);
        AssertNear(new(-2, 112, 0), leaf.Position);
    }

    [Fact]
    public void SettingWorldPositionUnderATransformedParentLandsThere()
    {
        var parent = new Node("p") { LocalPosition = new(50, 20, 0), LocalRotation = 30, LocalScale = new(2, 0.5f, 1) };
        // The setter has to solve for a local position through the parent's rotation and uneven
        // scale; reading Position back applies them again.
        var child = new Node("c", parent) { Position = new(7, -3, 0) };
        AssertNear(new(7, -3, 0), child.Position);
    }

    [Fact]
    public void SetParentKeepingWorldPositionKeepsWhereTheNodeIs()
    {
        var oldParent = new Node("old") { LocalPosition = new(10, 10, 0) };
        var newParent = new Node("new") { LocalPosition = new(-20, 5, 0), LocalRotation = 90, LocalScale = new(2, 2, 1) };
        var node = new Node("n", oldParent) { LocalPosition = new(1, 2, 0), LocalRotation = 10, LocalScale = new(4, 4, 1) };

        node.SetParent(newParent, worldPositionStays: true);

        Assert.Same(newParent, node.Parent);
        // The old world position was (10, 10) + (1, 2).
        AssertNear(new(11, 12, 0), node.Position);
        Assert.Equal(10, node.Rotation, 3);
        AssertNear(new(4, 4, 1), node.WorldScale);
        // The new parent already scales by 2, so the local scale must drop from 4 to 2 to keep a
        // world scale of 4.
        AssertNear(new(2, 2, 1), node.LocalScale);
    }

    [Fact]
    public void SetParentWithoutKeepingWorldPositionKeepsTheLocalValues()
    {
        var oldParent = new Node("old") { LocalPosition = new(10, 10, 0) };
        var newParent = new Node("new") { LocalPosition = new(-20, 5, 0), LocalScale = new(2, 2, 1) };
        var node = new Node("n", oldParent) { LocalPosition = new(1, 2, 0) };

        node.SetParent(newParent, worldPositionStays: false);

        AssertNear(new(1, 2, 0), node.LocalPosition);
        // The unchanged local (1, 2) is now doubled and added to (-20, 5), giving (-18, 9).
        AssertNear(new(-18, 9, 0), node.Position);
        Assert.DoesNotContain(node, oldParent.Children);
    }

    [Fact]
    public void SetParentToARootAndIntoAnInactiveParentUpdatesHierarchyAndActivation()
    {
        var calls = new List<string>();
        var parent = new Node("p");
        var node = new Node("n", parent) { LocalPosition = new(1, 0, 0) };
        Recorder.On(node, "n", calls);
        var inactive = new Node("inactive");
        inactive.SetActive(false);
        // Drops whatever was recorded during setup, so the list holds only the callbacks caused by
        // reparenting.
        calls.Clear();

        node.SetParent(inactive, worldPositionStays: true);
        Assert.False(node.ActiveInHierarchy);
        // A null parent makes the node a root, which is active again because its own active flag
        // was never cleared.
        node.SetParent(null, worldPositionStays: true);

        Assert.True(node.ActiveInHierarchy);
        Assert.Contains(node, _engine.Roots);
        Assert.Equal(["n.OnDisable", "n.OnEnable"], calls);
        var below = new Node("below", node);
        // Placing a node under its own child would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => node.SetParent(below, false));
    }
}
