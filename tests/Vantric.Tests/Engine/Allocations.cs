namespace Vantric.Tests.Engine;

/// <summary>
/// Allocation checks that mean "nothing per frame" and still hold on a loaded machine. The
/// runtime itself allocates on the test's thread now and then (late tiered compilation, say: a
/// few kilobytes in a window of thousands of frames), so a window of exactly 0 bytes fails by
/// chance. Anything the code allocates every frame (or every cycle) is at least one object of
/// 24 bytes each time; averaged over thousands of frames the runtime's noise stays far below that.
/// </summary>
public static class Allocations
{
    /// <summary>The smallest object on a 64-bit runtime: what one allocation a frame averages at the least.</summary>
    public const double SMALLEST_OBJECT = 24;

    /// <summary>Frames to average over: long enough that the runtime's occasional allocation is a few bytes a frame.</summary>
    public const int FRAMES = 3000;

    /// <summary>Runs <paramref name="step"/> <paramref name="count"/> times and returns the bytes this thread allocated per run.</summary>
    public static double PerStep(int count, Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) step();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    /// <summary>Fails when the steps allocated something each time (an average of one smallest object or more).</summary>
    public static void AssertNothingPerStep(double bytesPerStep, string what) =>
        Assert.True(bytesPerStep < SMALLEST_OBJECT,
            $"{what}: {bytesPerStep:0.0} bytes per step on average, an allocation in every step (the runtime's own stay below {SMALLEST_OBJECT})");
}
