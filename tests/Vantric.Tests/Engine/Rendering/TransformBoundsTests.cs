using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class TransformBoundsTests
{
    // parent scale, parent rotation, child position, child scale, sprite size, pivot, expected world box
    public static TheoryData<float, float, Vector2, float, Vector2, Vector2, Rect> Cases => new()
    {
        // A cell-sized square under a scaled parent: everything scales, position too.
        { 2f, 0f, new Vector2(10, 0), 147f, Vector2.One, new Vector2(0.5f, 0.5f), new Rect(20 - 147, -147, 294, 294) },
        // Rotated 90° parent: a 2×1 sprite becomes 1×2 and its position turns.
        { 1f, 90f, new Vector2(10, 0), 1f, new Vector2(2, 1), new Vector2(0.5f, 0.5f), new Rect(-0.5f, 9, 1, 2) },
        // Pivot at the bottom-left corner under a rotated (180°) and scaled parent.
        { 3f, 180f, Vector2.Zero, 1f, new Vector2(4, 2), Vector2.Zero, new Rect(-12, -6, 12, 6) },
        // 45°: the box around a turned unit square is √2 wide.
        { 1f, 45f, Vector2.Zero, 1f, Vector2.One, new Vector2(0.5f, 0.5f), new Rect(-0.70710677f, -0.70710677f, 1.4142135f, 1.4142135f) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void World_bounds_follow_parents_scale_rotation_and_pivot(float parentScale, float parentRotation, Vector2 childPos,
        float childScale, Vector2 size, Vector2 pivot, Rect expected)
    {
        new Engine();
        var parent = new Node("parent") { LocalScale = new Vector3(parentScale, parentScale, 1), LocalRotation = parentRotation };
        var child = new Node("child", parent) { LocalPosition = new Vector3(childPos, 0), LocalScale = new Vector3(childScale, childScale, 1) };
        var sprite = child.AddComponent<SpriteRenderer>();
        sprite.Size = size;
        sprite.Pivot = pivot;

        var b = sprite.WorldBounds;
        Assert.Equal(expected.X, b.X, 3);
        Assert.Equal(expected.Y, b.Y, 3);
        Assert.Equal(expected.Width, b.Width, 3);
        Assert.Equal(expected.Height, b.Height, 3);
    }

    [Fact]
    public void World_corners_of_a_rotated_sprite_are_its_turned_rectangle()
    {
        new Engine();
        var n = new Node("s") { LocalRotation = 90f, LocalPosition = new Vector3(5, 5, 0) };
        var sprite = n.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(4, 2);
        Span<Vector2> c = stackalloc Vector2[4];
        sprite.GetWorldCorners(c);
        // Bottom-left (-2,-1) turns to (1,-2); top-right (2,1) to (-1,2).
        Assert.Equal(6f, c[0].X, 4); Assert.Equal(3f, c[0].Y, 4);
        Assert.Equal(4f, c[2].X, 4); Assert.Equal(7f, c[2].Y, 4);
    }
}
