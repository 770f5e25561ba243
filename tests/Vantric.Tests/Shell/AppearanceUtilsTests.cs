/*
 * Checks the helpers that change how nodes look: alpha on one node or a whole tree, sprite masking
 * of text labels, and the colour, scale and noise of particle effects. Each test builds its nodes,
 * calls one or two helpers and reads the properties back, mostly without stepping a frame. Those
 * that need an engine create it before their nodes and hold it with GC.KeepAlive, so it cannot be
 * collected before the last check. ParticleUtils has a buffer shared by all calls, so its length
 * depends on which tests ran earlier.
 */
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.UI;
using Vantric.View;
using static Vantric.View.TextLabelUtils;

namespace Vantric.Tests.Shell;

public class AppearanceUtilsTests
{
    /// <summary>
    /// Three different channels and full alpha, so a lost channel shows up as clearly as a changed
    /// alpha.
    /// </summary>
    private static readonly Color TINT = new(0.2f, 0.4f, 0.6f, 1f);

    [Theory]
    // Which elements the node carries; the one that must change is listed first.
    [InlineData("image", "uilabel", "sprite")]
    [InlineData("uilabel", "sprite")]
    [InlineData("sprite", "worldlabel")]
    [InlineData("worldlabel")]
    public void Set_alpha_changes_only_the_first_element_in_the_fixed_order(params string[] kinds)
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("N");
        // Functions and not values, so the colours are read after SetAlpha has run.
        var colours = new Dictionary<string, Func<Color>>();
        // Adding in reverse puts the element that must change on the node last. A helper that took
        // whichever was added first would fail the rows with several elements.
        foreach (var kind in kinds.Reverse())
        {
            switch (kind)
            {
                case "image":
                    node.AddComponent<RectTransform>();
                    var image = node.AddComponent<Image>();
                    image.Color = TINT;
                    colours[kind] = () => image.Color;
                    break;
                case "uilabel":
                case "worldlabel":
                    // The same TextLabel type serves both kinds; the RectTransform beside it is
                    // what makes it an interface label.
                    if (kind == "uilabel" && node.GetComponent<RectTransform>() == null) node.AddComponent<RectTransform>();
                    var label = node.AddComponent<TextLabel>();
                    label.Color = TINT;
                    colours[kind] = () => label.Color;
                    break;
                case "sprite":
                    var sprite = node.AddComponent<SpriteRenderer>();
                    sprite.Color = TINT;
                    colours[kind] = () => sprite.Color;
                    break;
            }
        }

        AlphaUtils.SetAlpha(node, 0.25f);

        Assert.Equal(TINT.WithAlpha(0.25f), colours[kinds[0]]());
        foreach (var other in kinds.Skip(1)) Assert.Equal(TINT, colours[other]());
        GC.KeepAlive(engine);
    }

    [Fact]
    public void Recursive_alpha_reaches_every_level_and_passes_over_nodes_without_elements()
    {
        var engine = new Vantric.Engine.Engine();
        var root = new Node("Root");
        var rootSprite = root.AddComponent<SpriteRenderer>();
        // The leaf hangs below a node with nothing to recolour, so the walk must go on past it.
        var empty = new Node("Empty", root);
        var leaf = new Node("Leaf", empty).AddComponent<SpriteRenderer>();
        var label = new Node("Label", root).AddComponent<TextLabel>();
        leaf.Color = TINT;

        AlphaUtils.SetRecursiveAlpha(root, 0.5f);

        Assert.Equal(0.5f, rootSprite.Alpha);
        Assert.Equal(TINT.WithAlpha(0.5f), leaf.Color);
        Assert.Equal(0.5f, label.Color.A);
        GC.KeepAlive(engine);
    }

    [Theory]
    [InlineData(SPRITE_MASK_MODE.ShowInsideMask, 1, 4)]
    [InlineData(SPRITE_MASK_MODE.ShowOutsideMask, 1, 5)]
    [InlineData(SPRITE_MASK_MODE.ShowAlways, 0, 8)]
    [InlineData((SPRITE_MASK_MODE)7, 3, 6)] // unknown: unchanged
    public void Sprite_mask_modes_set_the_stencil_reference_and_comparison(SPRITE_MASK_MODE mode, int reference, int comparison)
    {
        // The starting values 3 and 6 occur in none of the known modes' results, so the last row
        // can tell unchanged from reset.
        var material = new TextMaterial { StencilReference = 3, StencilComparison = 6 };
        SetMaterialToSpriteMask(material, mode);
        Assert.Equal(reference, material.StencilReference);
        Assert.Equal(comparison, material.StencilComparison);
    }

    [Fact]
    public void Set_sprite_mask_gives_the_label_a_new_material_copied_from_its_own()
    {
        var engine = new Vantric.Engine.Engine();
        var label = new Node("L").AddComponent<TextLabel>();
        var shared = label.SharedMaterial;
        label.FaceColor = TINT;
        // Taken after the face colour was set, while shared was taken before it. The mask must
        // leave both with their old stencil comparison.
        var before = label.SharedMaterial;

        var material = SetSpriteMask(label, SPRITE_MASK_MODE.ShowInsideMask);

        Assert.NotSame(before, material);
        Assert.Same(material, label.SharedMaterial);
        Assert.Equal(TINT, material.FaceColor);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, material.MaskInteraction);
        Assert.Equal(TextMaterial.STENCIL_ALWAYS, before.StencilComparison);
        Assert.Equal(TextMaterial.STENCIL_ALWAYS, shared.StencilComparison);
        GC.KeepAlive(engine);
    }

    /// <summary>
    /// With no emission over time and a lifetime of 100 seconds, the effect holds exactly the
    /// particles emitted here.
    /// </summary>
    private static ParticleSystem LiveEffect(int particles)
    {
        var effect = new Node("Fx").AddComponent<ParticleSystem>();
        effect.RateOverTime = 0;
        effect.StartLifetime = 100f;
        effect.Emit(particles);
        return effect;
    }

    [Fact]
    public void Recolouring_without_live_particles_changes_only_the_start_colour()
    {
        var engine = new Vantric.Engine.Engine();
        var effect = LiveEffect(0);
        // The length is compared with itself and not with a number, because earlier tests may have
        // grown the shared buffer.
        int buffer = ParticleUtils.BufferLength;
        ParticleUtils.SetParticleSystemColors(effect, TINT);
        Assert.Equal(MinMaxColor.Single(TINT), effect.StartColor);
        Assert.Equal(0, effect.ParticleCount);
        Assert.Equal(buffer, ParticleUtils.BufferLength);
        GC.KeepAlive(engine);
    }

    [Fact]
    public void Recolouring_repaints_live_particles_from_the_range_and_keeps_their_motion()
    {
        var engine = new Vantric.Engine.Engine();
        var effect = LiveEffect(200);
        var positions = Enumerable.Range(0, 200).Select(i => effect.GetParticle(i).Position).ToArray();
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);

        ParticleUtils.SetParticleSystemColors(effect, red, blue);

        Assert.Equal(200, effect.ParticleCount);
        var reds = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            var p = effect.GetParticle(i);
            Assert.Equal(positions[i], p.Position);
            Assert.Equal(0, p.StartColor.G);
            // A mix of red and blue has channels that add up to 255, but each is stored as a whole
            // number: halfway, 127.5 twice can become 127 + 127 = 254 or 128 + 128 = 256.
            Assert.InRange(p.StartColor.R + p.StartColor.B, 254, 256);
            reds.Add(p.StartColor.R);
        }
        // Fresh random positions in the range, not one colour for all.
        Assert.True(reds.Distinct().Count() > 20);
        Assert.True(ParticleUtils.BufferLength >= 200);

        // The shared buffer never shrinks.
        ParticleUtils.SetParticleSystemColors(LiveEffect(3), red);
        Assert.True(ParticleUtils.BufferLength >= 200);
        GC.KeepAlive(engine);
    }

    /// <summary>
    /// The first factor scales the node and the second gravity and limit: (2, 3, 1) * 1.5 = (3,
    /// 4.5, 1.5), 0.5 * 4 = 2 and 2 * 4 = 8. The noise factor multiplies the position amount, 3 * 2
    /// = 6, but divides the frequency, 0.8 / 2 = 0.4.
    /// </summary>
    [Fact]
    public void Scale_and_noise_multipliers()
    {
        var engine = new Vantric.Engine.Engine();
        var effect = LiveEffect(0);
        effect.Node.LocalScale = new System.Numerics.Vector3(2, 3, 1);
        effect.GravityModifier = 0.5f;
        effect.LimitMultiplier = 2f;
        effect.NoiseFrequency = 0.8f;
        effect.NoisePositionAmount = 3f;

        ParticleUtils.MultiplyParticleSystemScale(effect, 1.5f, 4f);
        ParticleUtils.MultiplyParticleSystemNoise(effect, 2f);

        Assert.Equal(new System.Numerics.Vector3(3, 4.5f, 1.5f), effect.Node.LocalScale);
        Assert.Equal(2f, effect.GravityModifier);
        Assert.Equal(8f, effect.LimitMultiplier);
        Assert.Equal(0.4f, effect.NoiseFrequency, 6);
        Assert.Equal(6f, effect.NoisePositionAmount, 6);
        GC.KeepAlive(engine);
    }
}
