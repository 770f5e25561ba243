/*
 * Checks the easing functions and AnimationCurve, first as plain functions of progress or time and
 * then driving real tweens. Easing values are compared with known formulas, with their mirrored
 * partners and with the exact end points a tween must reach. Curve tests cover key order,
 * tangents, holding outside the keys and degenerate curves. Tests that involve a tween create
 * their own engine and move time only through Step, so results don't depend on the clock.
 */
using Vantric.Engine;
using Vantric.Engine.Tweens;

namespace Vantric.Tests.Engine.Tweens;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested for exact end points without editing
    /// a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_and_ends_exactly_and_a_tween_lands_on_its_exact_values(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        var engine = new Vantric.Engine.Engine();
        var box = new Box { Alpha = 0.1f };
        box.TweenAlpha(0.7f, 0.3f).SetEase(ease);
        // A step of zero length starts the tween without progress, so the value must still be
        // exactly the starting one, even for eases that dip below zero early on.
        engine.Step(0f);
        Assert.Equal(0.1f, box.Alpha);
        // Twenty steps of 1/60 s make about 0.333 s, past the 0.3 s duration. The last step
        // overshoots, and the value must still be exactly 0.7 rather than something near it.
        for (int i = 0; i < 20; i++) engine.Step(1f / 60f);
        Assert.Equal(0.7f, box.Alpha);
    }

    /// <summary>
    /// In and Out eases are sampled at 0.5, where powers are easy to check: 0.5 to the fifth is
    /// 0.03125. InOut eases use 0.25 or 0.75, because at 0.5 their symmetry would give 0.5 whatever
    /// the power.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Eases_give_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    public void In_and_out_mirror_each_other_and_in_out_is_point_symmetric(Ease easeIn, Ease easeOut)
    {
        // Relies on the enum placing each InOut member directly after its Out member, so OutSine
        // plus one is InOutSine. Reordering the enum breaks this lookup.
        var inOut = (Ease)((int)easeOut + 1);
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            // For Quad at t = 0.25, In gives 0.0625 and Out at 0.75 gives 0.9375, which is one
            // minus the same number.
            Assert.Equal(1f - Easing.Evaluate(easeOut, 1f - t), Easing.Evaluate(easeIn, t), 1e-5f);
            // Turning the curve half a turn about (0.5, 0.5) must leave it unchanged: InOutQuad
            // gives 0.125 at 0.25 and 0.875 at 0.75.
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-5f);
        }
    }

    [Fact]
    public void Out_back_overshoots_the_end_by_about_a_tenth()
    {
        float peak = 0f;
        // The ease ends at 1, so a maximum near 1.1 can only come from a point before the end.
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }
}

/// <summary>
/// Keyframe arguments are time, value, arriving slope and leaving slope.
/// </summary>
public class AnimationCurveTests
{
    [Fact]
    public void A_curve_passes_exactly_through_its_keys_and_holds_beyond_them()
    {
        // Keys are passed in the time order 1, 0, 2 and with non-zero slopes, so the curve has to
        // sort them and still hit their values exactly.
        var curve = new AnimationCurve(
            new Keyframe(1f, 5f, 3f, -2f),
            new Keyframe(0f, 0f, 0f, 4f),
            new Keyframe(2f, -1f, 1f, 0f));

        Assert.Equal(0f, curve[0].Time); // sorted
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(-1f, curve.Evaluate(2f));
        Assert.Equal(0f, curve.Evaluate(-3f));
        Assert.Equal(-1f, curve.Evaluate(9f));
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_give_a_smooth_step(float t, float expected)
    {
        // Equals 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 1e-6f);
    }

    [Fact]
    public void Tangents_shape_the_segment_as_a_hermite_cubic()
    {
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        // The slope is (10 − 2) / 4 = 2, so at 1.5 the value is 2 + 3 = 5.
        Assert.Equal(5f, line.Evaluate(1.5f), 1e-5f);

        // Value 0 at both ends with slopes +1 leaving and arriving: h10 + h11 = s(1 − s)(1 − 2s) + … at s = 0.25.
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, 1f, 0f));
        float s = 0.25f;
        // Both key values are 0, so only the two slope terms remain: 0.140625 − 0.046875 =
        // 0.09375. The segment is one unit long, so the slopes need no scaling.
        float expected = (s * s * s - 2 * s * s + s) + (s * s * s - s * s);
        Assert.Equal(expected, bump.Evaluate(s), 1e-6f);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step_and_degenerate_curves_are_constant()
    {
        // An infinite slope has no meaning in the cubic, so the segment holds its first value
        // right up to the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
        // A curve without keys evaluates to 0 instead of failing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(-1f));
    }

    [Fact]
    public void A_curve_as_an_ease_maps_progress_onto_its_key_range()
    {
        var engine = new Vantric.Engine.Engine();
        // Rises to 1 by the middle of its range and comes back to 0: the tween returns to its start.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(2f, 1f), new Keyframe(4f, 0f, -1f, -1f));
        var box = new Box { Value = 10f };
        // Progress 0 to 1 is stretched over key times 0 to 4, so half a second reads the curve at
        // 2 and three quarters at 3. The end value follows the curve, not the target: the last key
        // is 0, so the tween finishes at 10, not 20.
        engine.Tweens.To(() => box.Value, v => box.Value = v, 20f, 1f).SetEase(curve);

        engine.Step(0.5f);
        Assert.Equal(20f, box.Value, 1e-5f);
        engine.Step(0.25f);
        Assert.Equal(10f + 10f * curve.Evaluate(3f), box.Value, 1e-5f);
        engine.Step(0.25f);
        Assert.Equal(10f, box.Value);
    }
}
