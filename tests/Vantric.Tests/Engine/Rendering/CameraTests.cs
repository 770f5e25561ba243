/*
 * Checks the camera's conversion between screen pixels and world units, the choice of the main
 * camera, and ray hits on boxes. Most tests use a 540 by 960 screen whose centre, (270, 480),
 * looks at the camera position, with one world unit per pixel by default. Hit tests therefore
 * write screen points as the centre plus a world offset. Boxes are built by a shared helper and
 * found through RaycastAll, which refills the list it is given.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class CameraTests
{
    [Theory]
    // screen point, camera position, orthographic size (0 = default half height), expected world point
    [InlineData(270f, 480f, 0f, 0f, 0f, 0f, 0f)]        // screen centre is the world origin
    [InlineData(0f, 0f, 0f, 0f, 0f, -270f, -480f)]      // bottom-left corner
    [InlineData(540f, 960f, 0f, 0f, 0f, 270f, 480f)]    // top-right corner
    [InlineData(270f, 480f, 0.5f, 0.5f, 0f, 0.5f, 0.5f)] // pixel-aligned camera offset
    [InlineData(540f, 480f, 0f, 0f, 960f, 540f, 0f)]    // half the pixels per unit: twice the world
    public void Screen_and_world_points_convert_both_ways(float sx, float sy, float camX, float camY, float ortho, float wx, float wy)
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = engine.Camera;
        cam.Node.Position = new Vector3(camX, camY, -10);
        // Orthographic size is half the visible height. At 960, the 960 pixels span 1920 units, so
        // each pixel covers 2: a point 270 pixels right of centre lies at world x 540.
        if (ortho > 0) cam.OrthographicSize = ortho;

        var w = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        var back = cam.WorldToScreen(w);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        // The matrix must agree with WorldToScreen, so code can use either one.
        var viaMatrix = Vector3.Transform(w, cam.WorldToScreenMatrix);
        Assert.Equal(sx, viaMatrix.X, 3);
        Assert.Equal(sy, viaMatrix.Y, 3);
    }

    [Fact]
    public void Main_camera_is_the_earliest_enabled_one_and_a_default_is_made_when_none_exists()
    {
        var engine = new Engine();
        var made = engine.Camera;
        Assert.Equal("Main Camera", made.Node.Name);
        // The default camera is made on first use and then kept, so a second read returns the same
        // object.
        Assert.Same(made, engine.Camera);

        var second = new Node("second").AddComponent<Camera>();
        Assert.Same(made, engine.Camera);
        // Disabling the earlier camera passes the role to the next enabled one.
        made.Enabled = false;
        Assert.Same(second, engine.Camera);
    }

    /// <summary>
    /// Makes a square hit box on its own node. The size is in the node's local units, so a parent's
    /// scale enlarges it.
    /// </summary>
    private static HitBox Box(string name, Vector3 pos, float size, Node? parent = null, float rotation = 0)
    {
        var n = new Node(name, parent) { LocalPosition = pos, LocalRotation = rotation };
        var h = n.AddComponent<HitBox>();
        h.Size = new Vector2(size, size);
        return h;
    }

    [Fact]
    public void Ray_reports_every_box_it_passes_nearest_first_and_none_outside()
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = engine.Camera;
        var far = Box("far", new Vector3(0, 0, 5), 100);
        var near = Box("near", new Vector3(20, 0, -1), 100);
        var elsewhere = Box("elsewhere", new Vector3(200, 0, 0), 50);
        var results = new List<HitBox> { elsewhere }; // stale content is cleared

        // The ray is at world x 10. far covers -50 to 50 and near covers -30 to 70, so both are
        // hit; near comes first although it was created later.
        int count = cam.RaycastAll(new Vector2(270 + 10, 480), results);
        Assert.Equal(2, count);
        Assert.Equal(new[] { near, far }, results);

        // x 120 lies beyond near's edge at 70 and short of elsewhere's at 175, so the list ends up
        // empty.
        cam.RaycastAll(new Vector2(270 + 120, 480), results);
        Assert.Empty(results);
    }

    [Fact]
    public void Ray_respects_the_boxes_world_transform_and_skips_disabled_or_inactive_ones()
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = engine.Camera;
        // Scales its children by 100: a box of size 1 at local x 1 becomes 100 wide, centred on x
        // 100.
        var piece = new Node("piece") { LocalScale = new Vector3(100, 100, 1) };
        var cell = Box("cell", new Vector3(1, 0, 0), 1, piece);      // world square 50…150 on x
        var turned = Box("turned", new Vector3(-1, 0, 0), 1, piece, rotation: 45); // a diamond around x = -100
        var results = new List<HitBox>();

        // Offset (40, 45) from the cell's centre is within its half size of 50, whereas x 160
        // below is 60 away and misses.
        Assert.Equal(1, cam.RaycastAll(new Vector2(270 + 140, 480 + 45), results));
        Assert.Same(cell, results[0]);
        Assert.Equal(0, cam.RaycastAll(new Vector2(270 + 160, 480), results));
        // The diamond's corner region: inside the axis box of the square but outside the diamond.
        Assert.Equal(0, cam.RaycastAll(new Vector2(270 - 100 + 45, 480 + 45), results));
        // The turned square reaches about 70.7 along the axes, so an offset of 60 hits although
        // the unturned square would end at 50. At (45, 45) the offsets add up to 90, beyond 70.7,
        // hence the miss above.
        Assert.Equal(1, cam.RaycastAll(new Vector2(270 - 100 + 60, 480), results));
        Assert.Same(turned, results[0]);

        cell.Enabled = false;
        Assert.Equal(0, cam.RaycastAll(new Vector2(270 + 100, 480), results));
        cell.Enabled = true;
        // Deactivating the parent hides the cell from rays without touching its Enabled flag, so
        // reactivating the parent is enough to restore the hit.
        piece.SetActive(false);
        Assert.Equal(0, cam.RaycastAll(new Vector2(270 + 100, 480), results));
        piece.SetActive(true);
        Assert.Equal(1, cam.RaycastAll(new Vector2(270 + 100, 480), results));
    }
}
