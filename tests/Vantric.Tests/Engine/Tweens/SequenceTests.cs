/*
 * Checks how sequences place tweens, callbacks, intervals and other sequences on one timeline, and
 * who controls them once placed. Each test builds a sequence from a fresh engine, advances it with
 * Step and compares values or a log of callback order. Appending places an item after the current
 * end, joining starts it beside the last one, and inserting takes an explicit time. A sequence has
 * to be assembled before its first update; afterwards it refuses changes, and its items answer
 * only to it.
 */
using Vantric.Engine;
using Vantric.Engine.Tweens;

namespace Vantric.Tests.Engine.Tweens;

public class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so multiples and sums of it carry no rounding
    /// error and the tests can compare for equality.
    /// </summary>
    private const float DT = 0.125f;

    [Fact]
    public void Appended_steps_run_one_after_another_each_from_where_the_last_ended()
    {
        var engine = new Vantric.Engine.Engine();
        var area = new Node("area");
        var seq = engine.Tweens.CreateSequence();
        // All five tweens move the same property, so each must take its starting value when its
        // slot begins, not when it is created.
        foreach (var x in new[] { 40f, -30f, 20f, -10f, 0f })
            seq.Append(area.TweenLocalX(x, DT).SetEase(Ease.InOutQuad));
        Assert.Equal(5 * DT, seq.Duration);

        var seen = new List<float>();
        // Each step ends exactly on a slot boundary, so the recorded positions are the end values
        // themselves.
        for (int i = 0; i < 5; i++) { engine.Step(DT); seen.Add(area.LocalPosition.X); }

        Assert.Equal([40f, -30f, 20f, -10f, 0f], seen);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Joined_items_run_alongside_the_last_one_and_the_sequence_completes_after_all()
    {
        var engine = new Vantric.Engine.Engine();
        var a = new Box();
        var b = new Box();
        var log = new List<string>();
        var seq = engine.Tweens.CreateSequence()
            .AppendInterval(DT)
            .Append(a.TweenAlpha(0f, 2 * DT).OnComplete(() => log.Add("a")))
            .Join(b.TweenAlpha(0f, 4 * DT).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("sequence"));
        // The interval takes one DT, then both fades start together; the joined one is longer,
        // running from 1 to 5 DT, and sets the total.
        Assert.Equal(5 * DT, seq.Duration);

        engine.Step(DT);
        Assert.Equal(1f, a.Alpha);
        engine.Step(DT);
        // One DT into the fades, the first is half done out of two DT and the second a quarter
        // done out of four.
        Assert.Equal(0.5f, a.Alpha);
        Assert.Equal(0.75f, b.Alpha);
        // Brings the time to 4 DT: the first fade ended at 3 DT, the second still has one DT to
        // run, so just one completion is logged.
        for (int i = 0; i < 2; i++) engine.Step(DT);
        Assert.Equal(["a"], log);
        engine.Step(DT);
        Assert.Equal(["a", "b", "sequence"], log);
    }

    [Fact]
    public void Items_are_visited_by_start_time_then_insertion_order_within_one_update()
    {
        var engine = new Vantric.Engine.Engine();
        var log = new List<string>();
        var seq = engine.Tweens.CreateSequence();
        // Items are inserted out of time order on purpose. The three at 2 DT mix zero-length
        // tweens with a callback, to show that ties follow insertion order and not the kind of
        // item.
        seq.InsertCallback(4 * DT, () => log.Add("late"));
        seq.Insert(2 * DT, engine.Tweens.DelayedCall(0f, () => log.Add("tween A")));
        seq.InsertCallback(2 * DT, () => log.Add("callback"));
        seq.Insert(2 * DT, engine.Tweens.DelayedCall(0f, () => log.Add("tween B")));
        seq.InsertCallback(DT, () => log.Add("early"));

        engine.Step(DT);
        Assert.Equal(["early"], log);
        engine.Step(4 * DT); // crosses all the rest at once
        Assert.Equal(["early", "tween A", "callback", "tween B", "late"], log);
    }

    [Fact]
    public void Callbacks_fire_when_the_timeline_reaches_them()
    {
        var engine = new Vantric.Engine.Engine();
        var fired = new List<int>();
        int step = 0;
        engine.Tweens.CreateSequence()
            .AppendInterval(2 * DT)
            .AppendCallback(() => fired.Add(step))
            .AppendInterval(DT)
            .AppendCallback(() => fired.Add(step));

        // The callbacks capture the loop variable itself, so they record the number of the step in
        // which they fire. The fourth step runs past the end to show that nothing fires twice.
        for (step = 1; step <= 4; step++) engine.Step(DT);

        Assert.Equal([2, 3], fired);
    }

    [Fact]
    public void A_delay_on_an_item_shifts_it_within_its_slot()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Alpha = 1f };
        var seq = engine.Tweens.CreateSequence()
            .Append(box.TweenAlpha(0f, 2 * DT).SetDelay(DT))
            .AppendCallback(() => box.Value = 1f);
        // The delay lengthens the slot: one DT of waiting plus two of fading, so the callback
        // after it moves to 3 DT.
        Assert.Equal(3 * DT, seq.Duration);

        engine.Step(DT);
        Assert.Equal(1f, box.Alpha);
        engine.Step(DT);
        Assert.Equal(0.5f, box.Alpha);
        engine.Step(DT);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_items_without_completions()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box();
        var ran = new List<string>();
        var item = box.TweenAlpha(0f, 2 * DT).OnComplete(() => ran.Add("item"));
        var seq = engine.Tweens.CreateSequence()
            .Append(item)
            .AppendCallback(() => ran.Add("callback"))
            .OnComplete(() => ran.Add("sequence"));

        engine.Step(DT);
        seq.Kill();
        // Runs well past the original end, so a callback or completion that survived the kill
        // would have shown up.
        for (int i = 0; i < 4; i++) engine.Step(DT);

        Assert.Empty(ran);
        Assert.False(item.IsActive);
        // The sequence, its tween and its callback must all hand their records back to the pool.
        Assert.Equal(engine.Tweens.Capacity, engine.Tweens.PooledCount);
    }

    [Fact]
    public void Items_belong_to_the_sequence_and_cannot_be_controlled_alone()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Alpha = 1f };
        var item = box.TweenAlpha(0f, 2 * DT).SetTarget(new object());
        var seq = engine.Tweens.CreateSequence().Append(item);

        // Once appended, the item's own handle no longer stops or pauses it; the fade still
        // reaches one half after half its time.
        item.Kill();
        item.Pause();
        engine.Step(DT);

        Assert.Equal(0.5f, box.Alpha);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_sequence_takes_the_target_of_its_first_targeted_item_unless_given_one()
    {
        var engine = new Vantric.Engine.Engine();
        var line = new Box();
        var other = new Box();
        // The leading callback has no target, so the sequence takes the one from the first tween
        // that has one, and the later tween on another box doesn't change it.
        var inherited = engine.Tweens.CreateSequence()
            .AppendCallback(() => { })
            .Append(line.TweenColor(Color.Black, 1f))
            .Append(other.TweenColor(Color.Black, 1f));
        // An explicit target wins over the item's, so this sequence survives a kill aimed at the
        // box it fades.
        var given = engine.Tweens.CreateSequence().SetTarget("mine").Append(line.TweenAlpha(0f, 1f));

        Assert.True(engine.Tweens.IsTweening(line));
        // The sequence counts as one tween, however many items it holds.
        Assert.Equal(1, engine.Tweens.Kill(line));
        Assert.False(inherited.IsActive);
        Assert.True(given.IsActive);
        Assert.False(engine.Tweens.IsTweening(other));
    }

    [Fact]
    public void Nested_sequences_run_in_their_slot()
    {
        var engine = new Vantric.Engine.Engine();
        var node = new Node("ghost");
        var log = new List<string>();
        // Takes two DT and sits from 1 to 3 DT in the outer sequence, so X moves only after Y has
        // finished.
        var inner = engine.Tweens.CreateSequence()
            .Append(node.TweenLocalX(8f, 2 * DT))
            .AppendCallback(() => log.Add($"inner {node.LocalPosition.X}"));
        engine.Tweens.CreateSequence()
            .Append(node.TweenLocalY(4f, DT))
            .Append(inner)
            .AppendCallback(() => log.Add("outer"));

        engine.Step(DT);
        Assert.Equal((0f, 4f), (node.LocalPosition.X, node.LocalPosition.Y));
        engine.Step(DT);
        Assert.Equal(4f, node.LocalPosition.X);
        engine.Step(DT);
        // The inner callback sees X at its final 8, and the outer callback follows in the same
        // update, since both fall at 3 DT.
        Assert.Equal(["inner 8", "outer"], log);
    }

    [Fact]
    public void A_sequence_cannot_change_once_started_nor_take_started_shared_or_endless_tweens()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box();
        var seq = engine.Tweens.CreateSequence().Append(box.TweenAlpha(0f, 1f));
        var started = box.TweenColor(Color.Black, 1f);
        var shared = box.TweenSize(new(1, 1), 1f);
        var other = engine.Tweens.CreateSequence().Append(shared);
        // Starts both sequences and the loose tween, which is what makes the following calls
        // invalid.
        engine.Step(DT);

        Assert.Throws<InvalidOperationException>(() => seq.Append(box.TweenAnchoredX(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => engine.Tweens.CreateSequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => engine.Tweens.CreateSequence().Append(shared));
        // An endless tween has no end time, so nothing could be placed after it; this is rejected
        // as a bad argument, not as a bad state.
        Assert.Throws<ArgumentException>(() => engine.Tweens.CreateSequence().Append(box.TweenSizeY(1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => seq.AsTween.SetEase(Ease.OutQuad));
        // The refused attempt to take its item must leave the owning sequence running.
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_item_and_callback_in_order()
    {
        var engine = new Vantric.Engine.Engine();
        var box = new Box { Alpha = 1f };
        var log = new List<string>();
        var seq = engine.Tweens.CreateSequence()
            .Append(box.TweenAlpha(0.5f, 1f).OnComplete(() => log.Add("first")))
            .AppendCallback(() => log.Add("callback"))
            .Append(box.TweenAlpha(0f, 1f).OnComplete(() => log.Add("second")))
            .OnComplete(() => log.Add("sequence"));

        // No Step has run yet, so completing must play the whole timeline itself: end values, item
        // completions and callbacks in timeline order, then the sequence's own completion.
        seq.Kill(complete: true);

        Assert.Equal(["first", "callback", "second", "sequence"], log);
        Assert.Equal(0f, box.Alpha);
    }
}
