/*
 * Checks the host that runs the engine without a window, frame by frame under test control. Each
 * test creates a host, builds nodes or queues input, advances frames, and then inspects the
 * engine's clocks, the component callbacks or the files left behind. Small components defined here
 * count updates or record touches, which makes the frames visible. Hosts are disposed by using
 * statements, and the folder tests depend on the moment that happens.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Engine.Input;
using Vantric.Tests.Engine.Core;

namespace Vantric.Tests.Engine.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// Adds one per Update, so the count equals the frames the component has lived through while
    /// enabled.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void ScenePathsAndComponentsCanBeFound()
    {
        using var host = new HeadlessHost();
        new Node("Other");
        var game = new Node("Game");
        // The inner node is built first and serves as the parent, giving the path
        // Game/Pages/GamePage.
        var page = new Node("GamePage", new Node("Pages", game));
        var counter = page.AddComponent<Counter>();

        Assert.Same(game, host.Find("Game"));
        Assert.Same(page, host.Find("Game/Pages/GamePage"));
        Assert.Null(host.Find("Game/Pages/MenuPage"));
        Assert.Null(host.Find("Nothing"));
        Assert.Same(counter, host.FindComponent<Counter>());
        // Deactivating the node hides its component from the search, although the component still
        // exists.
        page.SetActive(false);
        Assert.Null(host.FindComponent<Counter>());
    }

    [Fact]
    public void StepsUseTheFixedTimeStep()
    {
        using var host = new HeadlessHost(timeStep: 1f / 30f);
        // 30 steps of 1/30 second add up to 1 second on both clocks.
        host.Step(30);
        Assert.Equal(30, host.FrameCount);
        Assert.Equal(1.0, host.Engine.Time.Time, 4);
        Assert.Equal(1.0, host.Engine.Time.RealtimeSinceStartup, 4);
        Assert.Equal(1f / 30f, host.Engine.Time.DeltaTime, 6);
    }

    [Fact]
    public void FollowingTheTargetFrameRateUsesTheRateTheGameChose()
    {
        using var host = new HeadlessHost { FollowTargetFrameRate = true };
        // The step length follows the rate in force: 1 second takes 30 frames at 30 and 60 frames
        // at 60. Game time still grows by 1 second each, to 2.0.
        host.Engine.TargetFrameRate = 30;
        Assert.Equal(30, host.StepSeconds(1.0));
        host.Engine.TargetFrameRate = 60;
        Assert.Equal(60, host.StepSeconds(1.0));
        Assert.Equal(2.0, host.Engine.Time.Time, 4);
    }

    [Fact]
    public void StepUntilReturnsTheFramesItTookOrThrows()
    {
        using var host = new HeadlessHost();
        var counter = new Node("n").AddComponent<Counter>();

        Assert.Equal(5, host.StepUntil(() => counter.Updates == 5, maxFrames: 10));
        // The condition is tested before the first step, so one that already holds costs no
        // frames.
        Assert.Equal(0, host.StepUntil(() => true));
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => counter.Updates > 100, maxFrames: 10));
        Assert.Contains("10 frames", e.Message);
        // 5 updates from the first wait plus 10 from the one that timed out; the wait that
        // returned 0 added none.
        Assert.Equal(15, counter.Updates);
    }

    [Fact]
    public void InjectedInputReachesComponentsInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var seen = new List<(int, TouchPhase)>();
        var watcher = new Node("w").AddComponent(new TouchWatcher(seen));

        // Three drag frames give three Moved records between one Began and one Ended, so the
        // watcher sees five records.
        host.Drag(2, new Vector2(0, 0), new Vector2(30, 0), frames: 3);

        Assert.Equal([(2, TouchPhase.Began), (2, TouchPhase.Moved), (2, TouchPhase.Moved), (2, TouchPhase.Moved), (2, TouchPhase.Ended)], seen);
    }

    private sealed class TouchWatcher(List<(int, TouchPhase)> seen) : Component
    {
        protected override void Update()
        {
            foreach (var t in Engine.Input.Touches) seen.Add((t.FingerId, t.Phase));
        }
    }

    [Fact]
    public void BackgroundTimePassesWithoutFramesInThePhoneOrderOfCalls()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Recorder.On(new Node("n"), "r", calls);
        // One frame runs first so that start-up callbacks are over before the list is cleared. It
        // also accounts for the 1/60 second in both clock checks below.
        host.Step();
        calls.Clear();

        host.SpendInBackground(120.1);

        Assert.Equal(["r.Focus:False", "r.Pause:True", "r.Pause:False", "r.Focus:True"], calls);
        Assert.Equal(1, host.FrameCount);
        // Real time includes the 120.1 seconds in the background, while game time and the frame
        // count stand still.
        Assert.Equal(120.1 + 1.0 / 60, host.Engine.Time.RealtimeSinceStartup, 4);
        Assert.Equal(1.0 / 60, host.Engine.Time.Time, 4);
    }

    [Fact]
    public void WithoutADataDirectoryTheHostUsesAFreshFolderAndDeletesIt()
    {
        string root;
        using (var host = new HeadlessHost())
        {
            // Kept outside the using block, because the folder is checked again after the host is
            // disposed.
            root = host.Engine.DataFolder.Root;
            Assert.StartsWith(Path.GetTempPath(), root);
            host.Engine.Settings.SetInt("SoundSetting", 0);
            Assert.True(host.Engine.Settings.Flush());
            Assert.True(File.Exists(Path.Combine(root, "settings.json")));
        }
        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void AGivenDataDirectoryIsUsedAndKept()
    {
        using var dir = new TempDir();
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = dir.Path }))
        {
            host.Engine.DataFolder.CreateText("gameData.orl", "x");
        }
        // Disposing the host leaves a folder supplied by the caller alone; here TempDir deletes it
        // at the end of the test.
        Assert.True(File.Exists(dir.File("gameData.orl")));
    }
}
