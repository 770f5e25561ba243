/*
 * Drives FrameRateManager through engine steps and checks which target rate it hands to the
 * engine: 30 when idle, 60 while something moves. Build wires the manager to delegates over a
 * Signals object, so a test changes a field, steps the engine and reads TargetFrameRate. A high
 * rate can also be requested through the static UseHighRate, which lasts for one frame. The last
 * test covers the measured rate and the display node.
 */
using Vantric.Device;

namespace Vantric.Tests.Device;

using Vantric.Engine;

public class FrameRateManagerTests
{
    /// <summary>
    /// The manager's delegates read these fields when they are called, so changing one takes effect
    /// at the next decision.
    /// </summary>
    private sealed class Signals
    {
        public bool Touching;
        public bool Animating;
        public int VerticalSyncOffCalls;
    }

    // Stands in for the game page after a win: asks for the high rate in every Update.
    private sealed class WinAnimation : Component
    {
        protected override void Update() => FrameRateManager.UseHighRate();
    }

    /// <summary>
    /// The engine is created before the node, which takes no engine argument.
    /// </summary>
    private static (Engine Engine, Signals Signals, FrameRateManager Manager) Build()
    {
        var engine = new Engine();
        var signals = new Signals();
        var manager = new Node("FrameRate").AddComponent(new FrameRateManager(
            () => signals.Touching, () => signals.Animating, () => signals.VerticalSyncOffCalls++));
        return (engine, signals, manager);
    }

    [Fact]
    public void CreationSwitchesVerticalSyncOffAndAsksForTheIdleRateAtOnce()
    {
        var (engine, signals, _) = Build();
        // No step has run yet, so these values can only come from the creation of the component.
        Assert.Equal(1, signals.VerticalSyncOffCalls);
        Assert.Equal(FrameRateManager.IdleFrameRate, engine.TargetFrameRate);
        Assert.Equal(30, FrameRateManager.TargetFrameRate);
    }

    [Theory]
    [InlineData(false, false, false, 30)]
    [InlineData(true, false, false, 60)]
    [InlineData(false, true, false, 60)]
    [InlineData(false, false, true, 60)]
    [InlineData(true, true, false, 60)]
    [InlineData(true, true, true, 60)]
    public void EachFrameTargetsTheRateOfWhatHappensInIt(bool touching, bool animating, bool forced, int expected)
    {
        var (engine, signals, _) = Build();
        engine.Step(1 / 60f);
        signals.Touching = touching;
        signals.Animating = animating;
        // Nothing withdraws this request below; the drop to 30 shows that it counted for one frame
        // only.
        if (forced) FrameRateManager.UseHighRate();

        engine.Step(1 / 60f);
        Assert.Equal(expected, engine.TargetFrameRate);

        // Once it is still again, the next frame drops back to the idle rate.
        signals.Touching = signals.Animating = false;
        engine.Step(1 / 30f);
        Assert.Equal(30, engine.TargetFrameRate);
    }

    [Fact]
    public void HighRateHoldsForAsLongAsTheWinAsksEveryFrame()
    {
        var (engine, _, _) = Build();
        // Added after the manager, so its Update comes later in the frame, and its request must
        // still raise the rate in that same frame.
        var win = new Node("GamePage").AddComponent<WinAnimation>();
        for (int i = 0; i < 5; i++)
        {
            engine.Step(1 / 60f);
            Assert.Equal(60, engine.TargetFrameRate);
        }
        win.Enabled = false;
        engine.Step(1 / 60f);
        Assert.Equal(30, engine.TargetFrameRate);
    }

    [Fact]
    public void TheEngineIsAskedOnlyWhenTheRateChanges()
    {
        var (engine, signals, _) = Build();
        engine.Step(1 / 30f);
        Assert.Equal(30, engine.TargetFrameRate);

        // Someone else sets the engine's rate: an unchanged decision must not write over it.
        engine.TargetFrameRate = 45;
        engine.Step(1 / 30f);
        // 30 equals the manager's own last decision, so nothing is written. A comparison with the
        // engine's 45 would overwrite it.
        FrameRateManager.SetFrameRate(30);
        Assert.Equal(45, engine.TargetFrameRate);

        signals.Touching = true;
        engine.Step(1 / 30f);
        Assert.Equal(60, engine.TargetFrameRate);
        Assert.Equal(60, FrameRateManager.TargetFrameRate);
    }

    [Fact]
    public void CounterIsShownOnlyWhenAskedForAndMeasuresRealFrames()
    {
        var (engine, _, manager) = Build();
        var counter = new Node("FpsCounter");
        manager.FramerateDisplayObject = counter;

        engine.Step(1 / 30f);
        Assert.False(counter.ActiveSelf);

        manager.DisplayFramerate = true;
        // 16 frames of 1/30 s last about 0.53 s, enough for a measurement to be available.
        for (int i = 0; i < 16; i++) engine.Step(1 / 30f);
        Assert.True(counter.ActiveSelf);
        Assert.InRange(manager.MeasuredFrameRate, 29.5f, 30.5f);

        // Frames of real time, whatever the game time says.
        for (int i = 0; i < 20; i++) engine.Step(1 / 30f, realDeltaTime: 1 / 20f);
        // 20 frames of 0.05 s real time make 1 s, so about 20 per second; game time alone would
        // still give 30.
        Assert.InRange(manager.MeasuredFrameRate, 19.5f, 20.5f);
    }
}
