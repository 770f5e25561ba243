/*
 * Steps a hand-driven engine and checks when tweens run within a frame, when their callbacks fire,
 * and how delays, loops, relative ends and From change the values. Each test builds its own engine
 * first, then makes tweens through engine.Tweens or through calls on a Node or Box, which take no
 * engine argument. Step then advances time by a chosen amount, and the test reads the value that
 * the tween wrote back. Steps are chosen to land exactly on the ends of delays and passes, so
 * changing DT or a duration moves those boundaries.
 */
using System.Numerics;
using static System.FormattableString;
using Vantric.Engine;
using Vantric.Engine.Tweens;

namespace Vantric.Tests.Engine.Tweens;

// Time steps are powers of two so that the expected values are exact.
public class TweenOrderTests
{
    /// <summary>
    /// Eight steps make one second, so a linear one-second tween from 0 to 1 gains 0.125 per step.
    /// </summary>
    private const float DT = 0.125f;

    [Fact]
    public void Tweens_update_in_creation_order()
    {
        var engine = new Vantric.Engine.Engine();
        var log = new List<string>();
        var box = new Box();
        // Both tweens write the same box, so the final value depends on their order as well as the
        // log. Had B run first, it would write −1.25, and A would then end at −1.25 + 11.25 ×
        // 0.125 = 0.15625.
        engine.Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f).OnUpdate(() => log.Add("A"));
        engine.Tweens.To(() => box.Value, v => box.Value = v, -10f, 1f).OnUpdate(() => log.Add("B"));

        engine.Step(DT);

        Assert.Equal(["A", "B"], log);
        // A wrote 1.25 first; B then read that as its start and wrote last: 1.25 − 11.25 × 0.125.
        Assert.Equal(-0.15625f, box.Value);
    }

    [Fact]
    public void A_tween_made_in_a_component_update_moves_once_in_that_frame()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        var probe = node.AddComponent<Probe>();
        // The action clears itself so that the second step does not start another tween. Tweens
        // run after component updates, so this one already moves by DT in the frame that made it.
        probe.OnUpdateAction = () => { node.TweenLocalX(1f, 1f); probe.OnUpdateAction = null; };

        engine.Step(DT);
        Assert.Equal(DT, node.LocalPosition.X);
        engine.Step(DT);
        Assert.Equal(2 * DT, node.LocalPosition.X);
    }

    [Fact]
    public void A_tween_made_in_a_completion_first_moves_on_the_next_update()
    {
        var engine = new Vantric.Engine.Engine();
        var first = new Node("first");
        var second = new Node("second");
        // The first tween lasts exactly one step, so its completion runs inside the tween update.
        // The second tween is registered at once, as IsTweening shows, but has to wait for the
        // next step to move.
        first.TweenLocalX(1f, DT).OnComplete(() => second.TweenLocalX(1f, 1f));

        engine.Step(DT);
        Assert.Equal(1f, first.LocalPosition.X);
        Assert.Equal(0f, second.LocalPosition.X);
        Assert.True(engine.Tweens.IsTweening(second));

        engine.Step(DT);
        Assert.Equal(DT, second.LocalPosition.X);
    }

    [Fact]
    public void Tweens_run_after_component_updates_and_before_late_updates()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        var seen = new List<(string, float)>();
        var probe = node.AddComponent<Probe>();
        probe.OnUpdateAction = () => seen.Add(("update", node.LocalPosition.X));
        probe.OnLateUpdateAction = () => seen.Add(("late", node.LocalPosition.X));
        node.TweenLocalX(1f, 1f);

        engine.Step(DT);
        engine.Step(DT);

        // In each frame the update sees the value left by the frame before, and the late update
        // sees the one just written.
        Assert.Equal([("update", 0f), ("late", DT), ("update", DT), ("late", 2 * DT)], seen);
    }

    [Fact]
    public void The_delay_counts_down_first_and_the_start_value_is_read_when_it_ends()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        // The delay equals two whole steps, so no time is left over for movement when it ends. The
        // third step covers an eighth of the way from 2 to 10, which gives 3.
        node.TweenLocalX(10f, 1f).SetDelay(2 * DT);

        engine.Step(DT);
        node.LocalPosition = new Vector3(2f, 0, 0); // moved during the delay: the tween starts from here
        engine.Step(DT);
        Assert.Equal(2f, node.LocalPosition.X);

        engine.Step(DT);
        Assert.Equal(2f + 8f * DT, node.LocalPosition.X);
    }

    [Fact]
    public void Time_left_over_when_the_delay_ends_goes_into_the_tween()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        node.TweenLocalX(1f, 1f).SetDelay(DT);

        // One step of 0.25 spends 0.125 on the delay, and the other 0.125 moves the tween.
        engine.Step(2 * DT);

        Assert.Equal(DT, node.LocalPosition.X);
    }

    [Fact]
    public void Completion_runs_after_the_final_value_and_after_on_update()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        var log = new List<string>();
        // Assigned before the chain because the completion lambda captures this variable. By the
        // time the lambda runs, it holds the real tween.
        Tween tween = default;
        tween = node.TweenLocalY(3f, 2 * DT)
            .OnUpdate(() => log.Add(Invariant($"update {node.LocalPosition.Y}")))
            .OnComplete(() => log.Add(Invariant($"complete {node.LocalPosition.Y} active={tween.IsActive} tweening={engine.Tweens.IsTweening(node)}")));

        engine.Step(DT);
        engine.Step(DT);
        // The tween has already ended after two steps; this extra one shows that neither callback
        // fires again.
        engine.Step(DT);

        Assert.Equal(["update 1.5", "update 3", "complete 3 active=False tweening=False"], log);
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_its_first_update_not_when_made()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Alpha = 1f };
        bool done = false;
        box.TweenAlpha(0f, 0f).OnComplete(() => done = true);

        Assert.Equal(1f, box.Alpha);
        Assert.False(done);
        engine.Step(DT);
        Assert.Equal(0f, box.Alpha);
        Assert.True(done);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_value_at_the_start()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n") { LocalPosition = new Vector3(0, 10, 0) };
        // The start is read when the delay ends, by which time the node is at 20, so the end is 20
        // + 30 = 50. Reading it at creation would give 40. One step goes to the delay and two to
        // the tween.
        node.TweenLocalY(30f, 2 * DT).SetRelative().SetDelay(DT);
        node.LocalPosition = new Vector3(0, 20, 0);

        for (int i = 0; i < 3; i++) engine.Step(DT);

        Assert.Equal(50f, node.LocalPosition.Y);
    }

    [Fact]
    public void From_sets_the_start_value_at_once()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Color = Color.White };
        var k = new Color(0, 0.5f, 1f, 1f);
        box.TweenColor(k, 4 * DT).From(new Color(1f, 0f, 0f, 0f));

        Assert.Equal(new Color(1f, 0f, 0f, 0f), box.Color);
        // Two of four steps is halfway, so red falls from 1 to 0.5, green rises from 0 to 0.25,
        // and blue and alpha rise from 0 to 0.5.
        engine.Step(2 * DT);
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.5f), box.Color);
    }

    [Fact]
    public void From_of_the_wrong_kind_is_refused()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        // TweenScale takes its end as a float, yet a float start is refused, so the check does not
        // go by the argument type that made the tween.
        Assert.Throws<ArgumentException>(() => node.TweenScale(2f, 1f).From(1f));
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Finite_loops_end_where_the_last_pass_ends(LoopType type, int loops, float end)
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Value = 0f };
        int completions = 0;
        engine.Tweens.To(() => box.Value, v => box.Value = v, 1f, 4 * DT).SetLoops(loops, type).OnComplete(() => completions++);

        // A pass takes four steps. Stopping one step short, for example after 11 of 12 with three
        // loops, shows that the end of an earlier pass does not count as completion.
        for (int i = 0; i < 4 * loops - 1; i++) engine.Step(DT);
        Assert.Equal(0, completions);
        engine.Step(DT);

        Assert.Equal(end, box.Value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_yoyo_pass_runs_backwards_and_an_endless_loop_never_completes()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box();
        var tween = engine.Tweens.To(() => box.Value, v => box.Value = v, 1f, 4 * DT).SetLoops(-1, LoopType.Yoyo);

        // Four steps reach 1 and the fifth turns back by a quarter, to 0.75. The 400 further steps
        // are 100 more passes.
        for (int i = 0; i < 5; i++) engine.Step(DT);
        Assert.Equal(0.75f, box.Value);
        for (int i = 0; i < 400; i++) engine.Step(DT);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var engine = new Vantric.Engine.Engine();
        var scaled = new Node("scaled");
        var unscaled = new Node("unscaled");
        scaled.TweenLocalX(1f, 1f);
        unscaled.TweenLocalX(1f, 1f).SetUnscaledTime();
        // Set after both tweens exist, so the scale must be applied while stepping and not fixed
        // at creation.
        engine.Time.TimeScale = 0f;

        engine.Step(DT);

        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(DT, unscaled.LocalPosition.X);
    }

    [Fact]
    public void World_tweens_reach_their_world_target_under_a_moved_and_scaled_parent()
    {
        var engine = new Vantric.Engine.Engine();
        var parent = new Node("parent") { LocalScale = new Vector3(2, 2, 1) };
        var child = new Node("child", parent);
        child.TweenPosition(new Vector3(10, 20, 0), 2 * DT);
        child.TweenRotation(90f, 2 * DT);

        engine.Step(DT);
        // The parent moves and turns halfway through, so a local target worked out at the start
        // would miss. The world target has to be converted through the parent's current transform.
        // Rotation brings rounding, hence the tolerance.
        parent.LocalPosition = new Vector3(100, 0, 0);
        parent.LocalRotation = 30f;
        engine.Step(DT);

        Assert.Equal(10f, child.Position.X, 1e-3f);
        Assert.Equal(20f, child.Position.Y, 1e-3f);
        Assert.Equal(90f, child.Rotation, 1e-3f);
    }
}
