/*
 * Checks how running tweens are stopped, paused, grouped and recycled, and what happens when their
 * targets or callbacks misbehave. Tweens are reached through their handle, an id, a target or a
 * branch of the node tree, and the manager's calls return how many they affected. Each test owns
 * an engine and moves time with Step, often running past the original end to prove that a stopped
 * tween stays silent. Ended tweens return their records to a pool, so the tests also watch the
 * pool counts and handles that outlive their tween.
 */
using Vantric.Engine;
using Vantric.Engine.Tweens;

namespace Vantric.Tests.Engine.Tweens;

public class TweenControlTests
{
    /// <summary>
    /// A power of two, so positions after a few steps are exact and can be compared without a
    /// tolerance.
    /// </summary>
    private const float DT = 0.125f;

    [Fact]
    public void Kill_by_target_stops_its_tweens_without_completions_and_leaves_others()
    {
        var engine = new Vantric.Engine.Engine();
        var a = new Node("a");
        var b = new Node("b");
        var completed = new List<string>();
        a.TweenLocalX(1f, 4 * DT).OnComplete(() => completed.Add("ax"));
        a.TweenScale(2f, 4 * DT).OnComplete(() => completed.Add("as"));
        b.TweenLocalX(1f, 4 * DT).OnComplete(() => completed.Add("bx"));

        engine.Step(DT);
        Assert.Equal(2, engine.Tweens.Kill(a));
        // Five steps in all pass the four DT duration, so the untouched tween completes while the
        // killed ones would have had time to.
        for (int i = 0; i < 4; i++) engine.Step(DT);

        Assert.Equal(["bx"], completed);
        Assert.Equal(0.25f, a.LocalPosition.X); // stays where the kill left it
        Assert.False(engine.Tweens.IsTweening(a));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Alpha = 1f };
        int completions = 0;
        box.TweenAlpha(0f, 1f).SetDelay(1f).OnComplete(() => completions++);

        engine.Step(DT);
        // Only an eighth of the one second delay has passed, so the tween hasn't moved yet;
        // completing still writes the end value. The extra step afterwards shows the callback
        // isn't run again.
        Assert.Equal(1, engine.Tweens.Kill(box, complete: true));
        engine.Step(DT);

        Assert.Equal(0f, box.Alpha);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_by_id_stops_only_that_tween()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        var x = node.TweenLocalX(1f, 1f);
        var y = node.TweenLocalY(1f, 1f);
        Assert.NotEqual(x.Id, y.Id);

        // The id picks one tween even though both share the same node as target.
        Assert.Equal(1, engine.Tweens.Kill(x.Id));
        engine.Step(DT);

        Assert.False(engine.Tweens.IsActive(x.Id));
        Assert.True(engine.Tweens.IsActive(y.Id));
        Assert.Equal(0f, node.LocalPosition.X);
        Assert.Equal(DT, node.LocalPosition.Y);
        Assert.Equal(0, engine.Tweens.Kill(-1));
    }

    [Fact]
    public void Chosen_ids_group_tweens()
    {
        var engine = new Vantric.Engine.Engine();
        var a = new Box();
        var b = new Box();
        // A chosen id replaces the automatic one and may be shared, so one kill ends both tweens.
        var ta = a.TweenAlpha(0f, 1f).SetId(-7);
        b.TweenAlpha(0f, 1f).SetId(-7);
        Assert.Equal(-7, ta.Id);

        Assert.Equal(2, engine.Tweens.Kill(-7));
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_tree_takes_the_node_its_components_and_optionally_its_descendants_but_not_siblings()
    {
        var engine = new Vantric.Engine.Engine();
        var root = new Node("root");
        var child = new Node("child", root);
        var grandChild = new Node("grandchild", child);
        var fading = grandChild.AddComponent<FadingComponent>();
        var sibling = new Node("sibling");
        root.TweenLocalX(1f, 1f);
        child.TweenLocalX(1f, 1f);
        fading.TweenAlpha(0f, 1f);
        engine.Tweens.DelayedCall(1f, () => { }, grandChild);
        sibling.TweenLocalX(1f, 1f);

        var rootLabel = root.AddComponent<FadingComponent>();
        rootLabel.TweenAlpha(0f, 1f);

        // Counts the tween on the node and the one on its component; the child's must stay alive.
        Assert.Equal(2, engine.Tweens.KillTree(root, includeChildren: false));
        Assert.True(engine.Tweens.IsTweening(child));
        // Descendants are included by default: the child's move, the grandchild's component fade
        // and the delayed call that names the grandchild as its target make three.
        Assert.Equal(3, engine.Tweens.KillTree(root));
        Assert.Equal(1, engine.Tweens.ActiveCount);
        Assert.True(engine.Tweens.IsTweening(sibling));
    }

    [Fact]
    public void Pause_by_target_stops_time_delay_included_until_play()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        var other = new Node("other");
        node.TweenLocalX(1f, 4 * DT).SetDelay(DT);
        other.TweenLocalX(1f, 4 * DT);

        Assert.Equal(1, engine.Tweens.Pause(node));
        // Three steps would have used up the one DT delay if it kept counting while paused.
        for (int i = 0; i < 3; i++) engine.Step(DT);
        Assert.Equal(0f, node.LocalPosition.X);
        Assert.True(engine.Tweens.IsTweening(node));
        // A paused tween still counts as active, but not as playing.
        Assert.Equal(1, engine.Tweens.PlayingCount);
        Assert.Equal(2, engine.Tweens.ActiveCount);

        Assert.Equal(1, engine.Tweens.Play(node));
        engine.Step(DT); // the delay
        engine.Step(DT);
        // If the pause hadn't frozen the delay, the tween would be further along than one quarter
        // here.
        Assert.Equal(0.25f, node.LocalPosition.X);
    }

    [Fact]
    public void Pause_for_frame_skips_the_next_update_only()
    {
        var engine = new Vantric.Engine.Engine();
        var page = new Node("page");
        var probe = page.AddComponent<Probe>();
        // Creates the tween from a component's Update, in the middle of a frame, then clears
        // itself so that the next step doesn't create another.
        probe.OnUpdateAction = () =>
        {
            page.TweenLocalY(1f, 1f);
            engine.Tweens.PauseForFrame(page);
            probe.OnUpdateAction = null;
        };

        engine.Step(0.5f); // the long frame of building the page
        Assert.Equal(0f, page.LocalPosition.Y);
        // The position is exactly one DT along, so the skipped half second is dropped and not made
        // up later.
        engine.Step(DT);
        Assert.Equal(DT, page.LocalPosition.Y);
    }

    [Fact]
    public void Tweens_on_destroyed_nodes_and_components_end_without_completion()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("n");
        var fading = new Node("f").AddComponent<FadingComponent>();
        bool ran = false;
        node.TweenLocalX(1f, DT).OnComplete(() => ran = true);
        fading.TweenAlpha(0f, DT).OnComplete(() => ran = true);
        // The third argument ties the call to the node, so it dies with the node although it
        // changes nothing on it.
        engine.Tweens.DelayedCall(DT, () => ran = true, node);
        var paused = new Node("p");
        paused.TweenLocalY(1f, DT).OnComplete(() => ran = true);
        // A paused tween isn't advanced, yet it must also be removed once its node is gone.
        engine.Tweens.Pause(paused);

        node.DestroyImmediate();
        paused.DestroyImmediate();
        // Destroys the component alone; its node stays, so the tween has to follow the component's
        // lifetime.
        fading.DestroyImmediate();
        engine.Step(DT);

        Assert.False(ran);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_record()
    {
        // With a single record, the second tween has to reuse the one the first gives back.
        var engine = new Vantric.Engine.Engine(new EngineOptions { TweenCapacity = 1 });
        var box = new Box();
        // With no duration it finishes on the next step, leaving alpha at 0 as the start of the
        // second tween.
        var first = box.TweenAlpha(0f, 0f);
        engine.Step(DT);
        var second = box.TweenAlpha(1f, 1f);
        Assert.Equal(1, engine.Tweens.AllocatedCount); // the record was reused

        first.Kill();
        // If this reached the new tween, the five second delay would hold alpha at 0 instead of
        // letting it move by DT.
        first.SetDelay(5f).OnComplete(() => throw new InvalidOperationException("stale"));
        engine.Step(DT);

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.Equal(DT, box.Alpha);
    }

    [Fact]
    public void Delayed_calls_run_once_their_time_is_up_and_can_be_cancelled_by_id_or_target()
    {
        var engine = new Vantric.Engine.Engine();
        var owner = new object();
        var ran = new List<string>();
        engine.Tweens.DelayedCall(4 * DT, () => ran.Add("plain"));
        var byId = engine.Tweens.DelayedCall(DT, () => ran.Add("by id"));
        engine.Tweens.DelayedCall(DT, () => ran.Add("by target"), owner);

        Assert.True(engine.Tweens.IsActive(byId.Id));
        Assert.Equal(1, engine.Tweens.Kill(byId.Id));
        Assert.Equal(1, engine.Tweens.Kill(owner));
        // Reaches 3 DT: past the time of both cancelled calls, but short of the remaining one at 4
        // DT.
        for (int i = 0; i < 3; i++) engine.Step(DT);
        Assert.Empty(ran);
        engine.Step(DT);
        Assert.Equal(["plain"], ran);
    }

    [Fact]
    public void A_delayed_call_without_delay_runs_on_the_next_update_and_one_made_inside_it_waits_again()
    {
        var engine = new Vantric.Engine.Engine();
        var ran = new List<int>();
        engine.Tweens.DelayedCall(0f, () =>
        {
            ran.Add(1);
            // A call made during an update waits for the next one, so a callback that keeps
            // rescheduling itself can't trap the update in a loop.
            engine.Tweens.DelayedCall(0f, () => ran.Add(2));
        });

        Assert.Empty(ran);
        engine.Step(DT);
        Assert.Equal([1], ran);
        engine.Step(DT);
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Killing_from_a_completion_during_the_update_stops_the_later_tween_at_once()
    {
        var engine = new Vantric.Engine.Engine();
        var a = new Node("a");
        var b = new Node("b");
        // Both tweens would end in this same step. The first is visited first and kills the second
        // before its turn, so the second neither moves nor completes.
        a.TweenLocalX(1f, DT).OnComplete(() => engine.Tweens.Kill(b));
        b.TweenLocalX(1f, DT).OnComplete(() => throw new InvalidOperationException("killed tween completed"));

        engine.Step(DT);

        Assert.Equal(0f, b.LocalPosition.X);
        Assert.Equal(engine.Tweens.Capacity, engine.Tweens.PooledCount);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_manager_usable()
    {
        var engine = new Vantric.Engine.Engine();
        var a = new Node("a");
        var b = new Node("b");
        a.TweenLocalX(1f, DT).OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenLocalX(1f, 2 * DT);

        // The exception leaves Step, so the caller sees it rather than having it swallowed.
        Assert.Throws<InvalidOperationException>(() => engine.Step(DT));
        engine.Step(DT);

        // One half means the second tween has advanced only once: the step that threw ended before
        // reaching it.
        Assert.Equal(DT / (2 * DT), b.LocalPosition.X);
        // The tween whose callback threw is gone too, leaving just the half-finished one.
        Assert.Equal(1, engine.Tweens.ActiveCount);
    }
}
