/*
 * Checks the engine's main-thread queue through a headless host: posts wait until host.Step runs a
 * frame, then run in the order they were posted on the thread that calls Step. Bounded.Run does
 * the posting on a worker and waits for it, so the queue is complete before the frame starts.
 */
using Vantric.Engine.Hosting;

namespace Vantric.Tests.Engine;

/// <summary>Work posted from other threads runs on the main thread at the start of the next frame.</summary>
public class MainThreadQueueTests
{
    [Fact]
    public void Posts_from_other_threads_run_in_order_at_the_next_frame_and_a_failing_one_stops_nothing()
    {
        using var host = new HeadlessHost();
        var ran = new List<(int Value, int Thread)>();
        int main = Environment.CurrentManagedThreadId;
        Bounded.Run(() =>
        {
            // The stored value is the list's length at the moment the item runs, not the loop
            // counter, so five runs record 0 to 4.
            for (int i = 0; i < 5; i++) host.Engine.MainThread.Post(() => ran.Add((ran.Count, Environment.CurrentManagedThreadId)));
            host.Engine.MainThread.Post(() => throw new InvalidOperationException("broken"));
            host.Engine.MainThread.Post(() => ran.Add((99, Environment.CurrentManagedThreadId)));
        }, TimeSpan.FromSeconds(30), "Posting from a worker did not finish.");
        // The worker has finished by now, so an empty list shows that posting runs nothing by
        // itself.
        Assert.Empty(ran);

        host.Step();
        Assert.Equal([0, 1, 2, 3, 4, 99], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
    }

    [Fact]
    public void Work_posted_by_posted_work_waits_for_the_following_frame()
    {
        using var host = new HeadlessHost();
        var ran = new List<long>();
        host.Engine.MainThread.Post(() =>
        {
            ran.Add(host.FrameCount);
            host.Engine.MainThread.Post(() => ran.Add(host.FrameCount));
        });
        host.Step();
        host.Step();
        Assert.Equal(2, ran.Count);
        // The inner post is added while the queue is being worked through, yet its frame number is
        // one higher. Work that keeps posting itself therefore cannot trap a frame in an endless
        // loop.
        Assert.Equal(ran[0] + 1, ran[1]);
    }
}
