/*
 * Checks that the tween pool takes its records back, grows when it runs out, and allocates nothing
 * while tweens run or are replaced. The tests start tweens on nodes and boxes, move time on with
 * engine.Step, and read the pool's counters or the bytes allocated per frame. Memory is measured
 * only after some hundred warm-up frames, so that first-use costs are not counted. BuildScene
 * supplies the endless load used by the running-tween test and by the benchmark, which reports
 * figures and asserts nothing.
 */
using System.Diagnostics;
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Tweens;
using Xunit.Abstractions;

using Vantric.Tests.Engine;

namespace Vantric.Tests.Engine.Tweens;

public class TweenPoolTests(ITestOutputHelper output)
{
    private const float DT = 1f / 60f;

    [Fact]
    public void Finished_tweens_sequences_and_calls_go_back_to_the_pool()
    {
        var engine = new Vantric.Engine.Engine();
        var pool = engine.Tweens;
        var node = new Node("n");
        node.TweenLocalX(1f, 0.1f);
        node.TweenScale(2f, 1f);
        pool.DelayedCall(0.05f, () => { });
        pool.CreateSequence().Append(node.TweenLocalY(1f, 0.05f)).AppendCallback(() => { }).AppendInterval(0.05f);
        // Six records are out: the x and scale tweens, the delayed call, the sequence and its y
        // tween make five, and the callback and interval steps together take one more.
        Assert.Equal(pool.Capacity - 6, pool.PooledCount);

        node.KillTweens(); // outside an update: back at once; the sequence went with the node's target
        // Only the delayed call is still out, because it was not tied to the node.
        Assert.Equal(pool.Capacity - 1, pool.PooledCount);
        // Ten steps are about 0.17 seconds, well past the call's delay of 0.05.
        for (int i = 0; i < 10; i++) engine.Step(DT);

        Assert.Equal(pool.Capacity, pool.PooledCount);
        // No record was added beyond the starting capacity, so everything above was served from
        // the pool.
        Assert.Equal(pool.Capacity, pool.AllocatedCount);
        Assert.Equal(0, pool.ActiveCount);
    }

    [Fact]
    public void Going_past_the_capacity_grows_the_pool_with_one_warning()
    {
        var warnings = new List<string>();
        // Log is static, so this sink can also hear entries from other tests. It keeps only the
        // growth message, and the lock guards the list if entries arrive on several threads.
        Action<LogEntry> sink = e => { if (e.Message.Contains("tween pool grows")) lock (warnings) warnings.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            var engine = new Vantric.Engine.Engine(new EngineOptions { TweenCapacity = 4 });
            var boxes = new Box[6];
            // Each tween lasts exactly one step, so the single Step below must finish all six,
            // including the two beyond the capacity of 4.
            for (int i = 0; i < boxes.Length; i++) (boxes[i] = new Box()).TweenAlpha(0f, DT);
            engine.Step(DT);

            Assert.All(boxes, b => Assert.Equal(0f, b.Alpha));
            // Four records at the start plus the two that were lacking. Both extra ones together
            // may give only one warning.
            Assert.Equal(6, engine.Tweens.AllocatedCount);
            Assert.Single(warnings);
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>500 tweens of the kinds the game runs at once: transforms, fades, colours, sequences.</summary>
    private static Vantric.Engine.Engine BuildScene(int tweens, out Node root)
    {
        var engine = new Vantric.Engine.Engine();
        root = new Node("root");
        var box = new Box();
        // One getter and one setter serve all the plain float tweens, which therefore write to the
        // same value. Nothing reads that value, so the order of writes does not matter.
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        for (int i = 0; i < tweens; i++)
        {
            var n = new Node("n" + i, root);
            // The kinds take turns, so 500 tweens give 100 of each. All loop without end, so none
            // finishes and leaves the load during a measurement.
            switch (i % 5)
            {
                case 0: n.TweenLocalPosition(new Vector3(i, 10, 0), 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                case 1: n.TweenScale(1.25f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: new Box().TweenColor(Color.Black, 0.75f).SetLoops(-1, LoopType.Yoyo); break;
                case 3: engine.Tweens.To(get, set, 1f, 0.3f).SetLoops(-1); break;
                default: n.TweenLocalRotation(-90f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1); break;
            }
        }
        return engine;
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var engine = BuildScene(500, out _);
        for (int i = 0; i < 200; i++) engine.Step(DT);

        double perFrame = Allocations.PerStep(Allocations.FRAMES, () => engine.Step(DT));

        output.WriteLine($"500 running tweens: {perFrame:0.00} bytes per frame over {Allocations.FRAMES} frames");
        Allocations.AssertNothingPerStep(perFrame, "500 running tweens");
    }

    [Fact]
    public void Starting_and_finishing_built_in_tweens_allocates_nothing_once_warm()
    {
        var engine = new Vantric.Engine.Engine();
        var nodes = new Node[20];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = new Node("n" + i);
        var box = new Box();
        // One delegate serves as every callback, so the bytes measured belong to the tweens.
        Action noop = () => { };
        void Frame(int f)
        {
            // A node comes round again after 20 frames, about 0.33 seconds, when its tweens of at
            // most 0.1 seconds have run out. Records are thus returned and taken again all the
            // time.
            var n = nodes[f % nodes.Length];
            n.KillTweens();
            n.TweenLocalX(f, 0.1f).SetEase(Ease.OutCubic).OnComplete(noop);
            box.TweenAlpha(f % 2, 0.05f).SetDelay(0.02f);
            engine.Tweens.DelayedCall(0.03f, noop, n);
            engine.Tweens.CreateSequence().Append(n.TweenLocalY(f, 0.05f)).AppendCallback(noop).Join(n.TweenScale(1f, 0.05f));
            engine.Step(DT);
        }
        for (int f = 0; f < 300; f++) Frame(f);

        // Goes on where the warm-up stopped, so the measured frames continue the same rotation of
        // nodes.
        int frame = 300;
        double perFrame = Allocations.PerStep(2 * Allocations.FRAMES, () => Frame(frame++));

        output.WriteLine($"tween churn: {perFrame:0.00} bytes per frame over {2 * Allocations.FRAMES} frames, {engine.Tweens.AllocatedCount} records");
        Allocations.AssertNothingPerStep(perFrame, "tween churn");
    }

    [Fact]
    public void Benchmark_500_running_tweens()
    {
        var engine = BuildScene(500, out _);
        var tweens = engine.Tweens;
        // Calls the pool directly instead of engine.Step, which keeps the rest of the frame out of
        // the timing.
        for (int i = 0; i < 500; i++) tweens.Update(DT, DT);

        const int FRAMES = 5000;
        var watch = new Stopwatch();
        // Counts this thread's allocations only. The stopwatch is created earlier so that it is
        // not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < FRAMES; i++) tweens.Update(DT, DT);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Milliseconds to microseconds, then per update: 250 ms over 5000 updates is 50 µs.
        double microseconds = watch.Elapsed.TotalMilliseconds * 1000.0 / FRAMES;
        output.WriteLine($"500 running tweens: {microseconds:F1} µs per update, {(double)bytes / FRAMES:F2} bytes per update");
        Console.WriteLine($"[bench] 500 running tweens: {microseconds:F1} µs per update, {(double)bytes / FRAMES:F2} bytes per update");
    }
}
