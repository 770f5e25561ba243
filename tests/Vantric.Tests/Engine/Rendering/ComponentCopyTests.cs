/*
 * Checks that CopyTo puts a component with the same settings on another node while leaving source
 * and copy independent. Each test configures a source, copies it to a second node and then changes
 * or queries the copy, reading the source again to see that nothing leaked back. Nodes are never
 * handed an engine, so each test constructs one before its first node.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class ComponentCopyTests
{
    [Fact]
    public void A_copied_label_keeps_its_settings_and_lays_out_on_its_own()
    {
        new Engine();
        var original = new Node("circle").AddComponent<TextLabel>();
        original.Text = "<b>O</b>";
        original.FontName = FontLibrary.DISPLAY;
        original.FontSize = 80;
        original.Color = new Color(1, 0, 0, 0.5f);
        original.SortingOrder = 9;
        // Read before the copy exists, so it is the baseline both for the copy's own layout and
        // for the source after the copy has been edited.
        var originalSize = original.RenderedSize;

        var copy = original.CopyTo(new Node("copy"));
        Assert.Equal(originalSize, copy.RenderedSize);
        Assert.Equal((FontLibrary.DISPLAY, 80f, 9), (copy.FontName, copy.FontSize, copy.SortingOrder));
        Assert.Same(original.SharedMaterial, copy.SharedMaterial);

        copy.Text = "OOO";
        copy.TextInfo.Vertices[0] += new Vector3(0, 50, 0);
        copy.FaceColor = Color.Black; // its own material from now on
        Assert.Equal(originalSize, original.RenderedSize);
        Assert.NotEqual(copy.TextInfo.Vertices[0], original.TextInfo.Vertices[0]);
        Assert.Equal(Color.White, original.FaceColor);
        Assert.True(copy.IsActiveAndEnabled);
    }

    [Fact]
    public void Copied_lines_and_particle_systems_own_their_points_bursts_and_particles()
    {
        var engine = new Engine();
        var line = new Node("line").AddComponent<LineRenderer>();
        line.SetPoints(new[] { Vector2.Zero, Vector2.One });
        var lineCopy = line.CopyTo(new Node("lineCopy"));
        lineCopy.Points.Add(new Vector3(5, 5, 0));
        Assert.Equal(2, line.Points.Count);

        // With a rate of zero the bursts are the only source of particles, which makes the counts
        // below exact.
        var fx = new Node("fx").AddComponent(new ParticleSystem(3) { RateOverTime = 0 });
        fx.Bursts.Add(new ParticleBurst(0, 5));
        engine.Step(0.1f);
        var fxCopy = fx.CopyTo(new Node("fxCopy"));
        Assert.Equal(5, fx.ParticleCount);
        // Added before the copy's first step, so that step emits 5 + 2 = 7. The source is already
        // past time 0 and stays at 5.
        fxCopy.Bursts.Add(new ParticleBurst(0, 2));
        Assert.Single(fx.Bursts);
        engine.Step(0.1f);
        Assert.Equal(7, fxCopy.ParticleCount); // played on awake with its own bursts
        Assert.Equal(5, fx.ParticleCount);
    }

    [Fact]
    public void A_copied_hit_box_is_found_by_rays_and_the_original_stays_attached()
    {
        var engine = new Engine();
        var box = new Node("cell").AddComponent<HitBox>();
        box.Size = new Vector2(10, 10);
        // The ghost stands 100 units from the cell and the boxes are 10 wide, so a ray through the
        // ghost can reach the copy but not the source.
        var ghost = new Node("ghost") { LocalPosition = new Vector3(100, 0, 0) };
        var copy = box.CopyTo(ghost);
        var hits = new List<HitBox>();
        engine.Camera.RaycastAll(engine.Camera.WorldToScreen(new Vector3(100, 0, 0)), hits);
        Assert.Equal(new[] { copy }, hits);
        Assert.Same(box.Node, box.GetComponent<HitBox>()!.Node);
        Assert.Equal(new Vector2(10, 10), copy.Size);
    }
}
