/*
 * Checks how queued touch, mouse and key events become the per-frame state that game code reads.
 * Events sent through the host or queued directly on InputState take effect at the next Step, so
 * each test queues, steps and then asserts. The rule behind many cases is that a finger shows one
 * record per frame: moves are merged, while a phase that does not fit waits for the next frame.
 * The other classes cover the mapping of platform finger ids, lost or forced releases, and
 * single-touch mode. Each class that needs a host owns one and disposes it after the test.
 */
using System.Numerics;
using Vantric.Engine.Hosting;
using Vantric.Engine.Input;

namespace Vantric.Tests.Engine.Input;

public class InputStateTests : IDisposable
{
    /// <summary>
    /// Length of one host frame in seconds at the default step, which the touch delta times are
    /// compared with.
    /// </summary>
    private const float DT = 1f / 60f;
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the single touch of the frame and fails if there are none or several, so a stray
    /// record cannot go unnoticed.
    /// </summary>
    private Touch Only()
    {
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void FingerSequenceBecomesBeganStationaryMovedEndedRecords()
    {
        _host.TouchDown(3, new(10, 20));
        _host.Step();
        // A new touch has no earlier report to measure from, so its delta position and delta time
        // are zero, and its tap count starts at 1.
        Assert.Equal(new Touch(3, new(10, 20), Vector2.Zero, 0, TouchPhase.Began, 1), Only());

        _host.Step();
        var stationary = Only();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (stationary.Phase, stationary.DeltaPosition));
        Assert.Equal(DT, stationary.DeltaTime, 4);

        // Both moves fall in one frame and merge into one record at the last position. The delta
        // runs from the last reported spot: (18, 26) - (10, 20) = (8, 6).
        _host.TouchMove(3, new(15, 20));
        _host.TouchMove(3, new(18, 26));
        _host.Step();
        var moved = Only();
        Assert.Equal((TouchPhase.Moved, new Vector2(18, 26), new Vector2(8, 6)), (moved.Phase, moved.Position, moved.DeltaPosition));

        _host.Step(2);
        _host.TouchUp(3, new(20, 30));
        _host.Step();
        var ended = Only();
        // The lift carries its own movement: (20, 30) - (18, 26) = (2, 4).
        Assert.Equal((TouchPhase.Ended, new Vector2(20, 30), new Vector2(2, 4)), (ended.Phase, ended.Position, ended.DeltaPosition));
        Assert.Equal(DT, ended.DeltaTime, 4); // the stationary frames in between were reports too

        // The Ended record lasts one frame, then the finger is gone.
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void MoveBackToTheReportedSpotWithinAFrameIsStationary()
    {
        _host.TouchDown(0, new(5, 5));
        _host.Step();
        _host.TouchMove(0, new(9, 9));
        _host.TouchMove(0, new(5, 5));
        _host.Step();
        // The phase comes from comparing the final position with the last reported one, not from
        // whether move events arrived.
        Assert.Equal(TouchPhase.Stationary, Only().Phase);
    }

    [Fact]
    public void DownAndUpBetweenTwoFramesStillReportsBeganThenEnded()
    {
        _host.TouchDown(0, new(1, 1));
        _host.TouchMove(0, new(2, 2));
        _host.TouchUp(0, new(3, 3));
        _host.Step();
        // Began and Ended cannot share a frame, so the lift waits. The move is folded into the
        // Began record, which is why it shows (2, 2) and not the touch-down point (1, 1).
        Assert.Equal((TouchPhase.Began, new Vector2(2, 2)), (Only().Phase, Only().Position));

        _host.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(3, 3)), (Only().Phase, Only().Position));
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void UpAndNewDownBetweenTwoFramesReportsEndedFirstThenBegan()
    {
        _host.TouchDown(0, new(1, 1));
        _host.Step();
        // The finger id is reused at once, yet both touches must stay visible: the first frame
        // ends the old one and the next begins the new one.
        _host.TouchUp(0, new(1, 1));
        _host.TouchDown(0, new(50, 50));
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Only().Phase);
        _host.Step();
        Assert.Equal((TouchPhase.Began, new Vector2(50, 50)), (Only().Phase, Only().Position));
    }

    [Fact]
    public void SeveralFingersKeepTouchOrderAndLiftingOneLeavesTheOthers()
    {
        _host.TouchDown(1, new(100, 100));
        _host.Step();
        _host.TouchDown(0, new(200, 200));
        _host.TouchCancel(7, new(0, 0)); // unknown finger: ignored
        _host.Step();
        // Finger 1 went down first and stays first; records are ordered by when the touch began,
        // not by finger id.
        Assert.Equal([(1, TouchPhase.Stationary), (0, TouchPhase.Began)], Input.Touches.ToArray().Select(t => (t.FingerId, t.Phase)));

        _host.TouchUp(1, new(100, 100));
        _host.TouchMove(0, new(210, 200));
        _host.Step();
        // The lifted finger keeps its place for its Ended frame while the other one goes on
        // moving.
        Assert.Equal([(1, TouchPhase.Ended), (0, TouchPhase.Moved)], Input.Touches.ToArray().Select(t => (t.FingerId, t.Phase)));

        _host.TouchCancel(0, new(210, 200));
        _host.Step();
        // A cancelled finger also gets one last record, with Canceled in place of Ended.
        Assert.Equal([(0, TouchPhase.Canceled)], Input.Touches.ToArray().Select(t => (t.FingerId, t.Phase)));
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Theory]
    [InlineData(0f, 0f, 2)]     // same spot, at once
    [InlineData(10f, 0f, 2)]    // close enough (0.2 inch at 160 dpi is 32 px)
    [InlineData(100f, 0f, 1)]   // too far
    [InlineData(0f, 0.5f, 1)]   // too late
    public void QuickRepeatedTapsCountUp(float distance, float pause, int expected)
    {
        _host.Tap(0, new(100, 100));
        _host.StepSeconds(pause);
        _host.TouchDown(0, new(100 + distance, 100));
        _host.Step();
        // Read while the second touch is down. A count of 2 needs it to be near the first tap in
        // both place and time; otherwise counting restarts at 1.
        Assert.Equal(expected, Only().TapCount);
    }

    [Fact]
    public void QueueTouchMapsPlatformPhases()
    {
        // Same path as the host's touch helpers, but with the phase passed in by the caller, as
        // platform code would do.
        Input.QueueTouch(4, TouchPhase.Began, new(1, 1));
        _host.Step();
        Input.QueueTouch(4, TouchPhase.Moved, new(4, 5));
        _host.Step();
        // (4, 5) - (1, 1) = (3, 4).
        Assert.Equal((TouchPhase.Moved, new Vector2(3, 4)), (Only().Phase, Only().DeltaPosition));
        Input.QueueTouch(4, TouchPhase.Ended, new(4, 5));
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Only().Phase);
    }

    [Fact]
    public void MouseButtonReportsDownHeldAndUpFrames()
    {
        // No mouse is assumed until a real mouse event has arrived.
        Assert.False(Input.MousePresent);
        _host.MouseDown(new(30, 40));
        _host.Step();
        // The press frame reports both down and held; the later release frame reports up without
        // held.
        Assert.Equal((true, true, false, new Vector2(30, 40)), (Input.MouseDown, Input.MouseHeld, Input.MouseUp, Input.MousePosition));
        Assert.True(Input.MousePresent);

        _host.MouseMove(new(35, 45));
        _host.Step();
        Assert.Equal((false, true, false, new Vector2(35, 45)), (Input.MouseDown, Input.MouseHeld, Input.MouseUp, Input.MousePosition));

        _host.MouseUp(new(36, 46));
        _host.Step();
        Assert.Equal((false, false, true, new Vector2(36, 46)), (Input.MouseDown, Input.MouseHeld, Input.MouseUp, Input.MousePosition));

        _host.Step();
        Assert.Equal((false, false, false), (Input.MouseDown, Input.MouseHeld, Input.MouseUp));
        Assert.Equal(0, Input.TouchCount); // the mouse makes no touch records
    }

    [Fact]
    public void ClickWithinOneFrameIsSeenAsDownThenUp()
    {
        _host.MouseDown(new(1, 1));
        _host.MouseUp(new(1, 1));
        _host.Step();
        // As with touches, a press and release in one frame are spread over two, so code polling
        // once per frame sees both edges.
        Assert.Equal((true, true, false), (Input.MouseDown, Input.MouseHeld, Input.MouseUp));
        _host.Step();
        Assert.Equal((false, false, true), (Input.MouseDown, Input.MouseHeld, Input.MouseUp));
    }

    [Fact]
    public void BackKeyIsPressedAndReleasedForOneFrame()
    {
        _host.PressBack();
        _host.Step();
        Assert.True(Input.BackPressed);
        // Unlike a mouse click, the back key reports press and release in the same frame, and it
        // no longer counts as held.
        Assert.True(Input.BackReleased);
        Assert.False(Input.GetKey(Key.Escape));
        _host.Step();
        Assert.False(Input.BackPressed || Input.BackReleased);

        Input.QueueKey(Key.Space, true);
        Input.QueueKey(Key.Space, true); // a repeat while held
        _host.Step();
        // The repeat adds no second press: down is true for this frame only, while held stays true
        // until a release arrives.
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKey(Key.Space));
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TouchesDriveTheMouseOnlyWhileSimulationIsOn(bool simulate)
    {
        Input.SimulateMouseWithTouches = simulate;
        _host.TouchDown(0, new(10, 10));
        _host.Step();
        Assert.Equal((simulate, simulate), (Input.MouseDown, Input.MouseHeld));
        _host.TouchMove(0, new(20, 10));
        _host.Step();
        // With simulation off, the touch never moves the mouse, so the position keeps its initial
        // zero.
        Assert.Equal(simulate ? new Vector2(20, 10) : Vector2.Zero, Input.MousePosition);
        _host.TouchUp(0, new(20, 10));
        _host.Step();
        Assert.Equal((simulate, false), (Input.MouseUp, Input.MouseHeld));
        // Simulated clicks do not count as a mouse being present.
        Assert.False(Input.MousePresent);
    }
}

/// <summary>
/// Platform ids can be large or negative; the map turns them into small ids that stay fixed while
/// the finger is down.
/// </summary>
public class FingerIdMapTests
{
    [Fact]
    public void PlatformIdsGetTheLowestFreeSmallIdWhileDown()
    {
        var map = new FingerIdMap();
        Assert.Equal(0, map.Map(90210));
        Assert.Equal(1, map.Map(-5));
        Assert.Equal(0, map.Map(90210)); // same finger, same id
        // Release returns the small id that was in use, so the caller can still report the lift
        // under it.
        Assert.Equal(0, map.Release(90210));
        Assert.Equal(0, map.Map(777)); // the freed id is reused first
        // 0 and 1 are taken by 777 and -5, so the next free id is 2.
        Assert.Equal(2, map.Map(12));
        // An id that was never mapped gives -1 and changes nothing.
        Assert.Equal(-1, map.Release(31337));
        // Ids 0 to 2 are in use, so the twenty new fingers get 3 to 22.
        for (int i = 0; i < 20; i++) Assert.Equal(3 + i, map.Map(1000 + i)); // more fingers than the first arrays hold
    }
}

public class LostAndReleasedInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private InputState Input => _host.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Copies the frame's touches into plain tuples so that a whole frame can be compared at once,
    /// order included.
    /// </summary>
    private (int, TouchPhase, Vector2)[] Records() => Input.Touches.ToArray().Select(t => (t.FingerId, t.Phase, t.Position)).ToArray();

    [Fact]
    public void SecondDownOfAFingerThatIsDownEndsTheOldTouchFirst()
    {
        _host.TouchDown(0, new(10, 10));
        _host.Step();
        _host.TouchDown(0, new(300, 300)); // the up of the first touch never came
        _host.Step();
        // The made-up end uses the last known position (10, 10), not that of the new press, which
        // waits for the next frame.
        Assert.Equal([(0, TouchPhase.Ended, new Vector2(10, 10))], Records());
        _host.Step();
        Assert.Equal([(0, TouchPhase.Began, new Vector2(300, 300))], Records());
    }

    [Fact]
    public void MousePressWhileHeldReleasesFirstSoTheClickIsNotLost()
    {
        _host.MouseDown(new(1, 1));
        _host.Step();
        _host.MouseDown(new(50, 50)); // released outside the window, pressed again
        _host.Step();
        // The second press first shows as a release. Without that, held would simply stay true and
        // game code would see no new down edge.
        Assert.Equal((false, false, true), (Input.MouseDown, Input.MouseHeld, Input.MouseUp));
        _host.Step();
        Assert.Equal((true, true, false, new Vector2(50, 50)), (Input.MouseDown, Input.MouseHeld, Input.MouseUp, Input.MousePosition));
    }

    [Fact]
    public void ReleaseAllCancelsFingersAndLiftsTheMouseAndKeys()
    {
        Input.SimulateMouseWithTouches = false; // as the game runs; the mouse is the real one only
        _host.TouchDown(0, new(10, 10));
        _host.MouseDown(new(5, 5));
        Input.QueueKey(Key.Space, true);
        _host.Step();
        _host.TouchDown(1, new(20, 20)); // begins in the same frame as the release: cancelled next frame

        Input.QueueReleaseAll();
        _host.Step();

        // Finger 0 can be cancelled at once, but finger 1 must show its Began first, so its cancel
        // moves to the next frame.
        Assert.Equal([(0, TouchPhase.Canceled, new Vector2(10, 10)), (1, TouchPhase.Began, new Vector2(20, 20))], Records());
        Assert.Equal((true, false), (Input.MouseUp, Input.MouseHeld));
        Assert.True(Input.GetKeyUp(Key.Space));
        _host.Step();
        Assert.Equal([(1, TouchPhase.Canceled, new Vector2(20, 20))], Records());
        _host.Step();
        Assert.Empty(Records());
    }
}

public class SingleTouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private int[] Ids() => _host.Input.Touches.ToArray().Select(t => t.FingerId).ToArray();

    [Fact]
    public void WithMultiTouchOffASecondFingerIsIgnoredUntilItLifts()
    {
        // Set before any touch arrives, so the second finger is dropped from the start.
        _host.Input.MultiTouchEnabled = false;
        _host.TouchDown(0, new(1, 1));
        _host.TouchDown(1, new(2, 2));
        _host.Step();
        Assert.Equal([0], Ids());

        _host.TouchUp(0, new(1, 1));
        _host.TouchMove(1, new(3, 3)); // still the ignored finger
        _host.Step();
        // This is the Ended record of finger 0. Finger 1 does not take over although it is now the
        // only one down.
        Assert.Equal([0], Ids());
        _host.Step();
        Assert.Empty(Ids());

        // Lifting clears the ignored state, so the down that follows in the same frame starts a
        // normal touch.
        _host.TouchUp(1, new(3, 3));
        _host.TouchDown(1, new(4, 4)); // a new touch of that finger, with nothing else down
        _host.Step();
        Assert.Equal([1], Ids());
    }
}
