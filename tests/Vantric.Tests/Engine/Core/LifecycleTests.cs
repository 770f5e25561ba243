/*
 * Pins down the order in which the engine calls components, from Awake to OnDestroy, including
 * focus and pause. Recorder appends each call to a list shared by the components of a test, and
 * its hooks let a test change the scene from inside a callback. Tests build nodes, often clear the
 * list to drop the set-up calls, run frames with Frame and compare the whole sequence. Exact
 * comparison matters, because an extra call is as much an error as a missing one.
 */
using Vantric.Engine;

namespace Vantric.Tests.Engine.Core;

/// <summary>Writes every engine call it receives as "tag.Call" into a shared list.</summary>
public class Recorder : Component
{
    public string Tag = "";
    public List<string> Calls = null!;
    /// <summary>
    /// The hooks run after their own call has been written, so calls they trigger appear later in
    /// the list.
    /// </summary>
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnEnabled;
    public Action<Recorder>? OnDisabled;

    public static Recorder On(Node node, string tag, List<string> calls)
    {
        // Tag and list are set before the component is added, because on an active node Awake and
        // OnEnable run inside AddComponent and already write to the list.
        var r = new Recorder { Tag = tag, Calls = calls };
        return node.AddComponent(r);
    }

    protected override void Awake() => Calls.Add(Tag + ".Awake");
    protected override void OnEnable() { Calls.Add(Tag + ".OnEnable"); OnEnabled?.Invoke(this); }
    protected override void Start() => Calls.Add(Tag + ".Start");
    protected override void Update() { Calls.Add(Tag + ".Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
    protected override void OnDisable() { Calls.Add(Tag + ".OnDisable"); OnDisabled?.Invoke(this); }
    protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Calls.Add(Tag + ".Focus:" + hasFocus);
    protected override void OnApplicationPause(bool paused) => Calls.Add(Tag + ".Pause:" + paused);
}

public class LifecycleTests
{
    private readonly global::Vantric.Engine.Engine _engine = new();
    private readonly List<string> _calls = new();

    private void Frame() => _engine.Step(1f / 60f);

    [Fact]
    public void ComponentGetsEachCallInOrderFromCreationToDestruction()
    {
        var node = new Node("n");
        Recorder.On(node, "a", _calls);
        Assert.Equal(["a.Awake", "a.OnEnable"], _calls);

        Frame();
        Frame();
        node.Destroy();
        Assert.DoesNotContain("a.OnDestroy", _calls); // not before the end of the frame
        // The third frame still updates the component and destroys it at its end; the fourth must
        // add nothing.
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, _calls);
    }

    [Fact]
    public void ComponentsRunInCreationOrderWithEveryUpdateBeforeAnyLateUpdate()
    {
        var first = new Node("first");
        var second = new Node("second");
        // Components are added in the reverse order of their nodes, which shows that the creation
        // of the component counts, not that of the node.
        Recorder.On(second, "b", _calls);
        Recorder.On(first, "a", _calls);
        _calls.Clear();

        Frame();

        // Start comes directly before the component's own first Update, so b has already updated
        // when a starts.
        Assert.Equal(["b.Start", "b.Update", "a.Start", "a.Update", "b.LateUpdate", "a.LateUpdate"], _calls);
    }

    [Fact]
    public void ActivationCascadesParentFirstAndEveryNodeReadsActiveBeforeAnyCallback()
    {
        var parent = new Node("p");
        var child1 = new Node("c1", parent);
        var child2 = new Node("c2", parent);
        var grandchild = new Node("g", child2);
        var switchedOff = new Node("off", parent);
        switchedOff.SetActive(false);
        parent.SetActive(false);
        // Leaves out switchedOff, whose own flag keeps it inactive even when its parent is active.
        var all = new[] { parent, child1, child2, grandchild };
        var seenInactive = new List<string>();
        foreach (var (n, tag) in new[] { (parent, "p"), (child1, "c1"), (child2, "c2"), (grandchild, "g"), (switchedOff, "off") })
        {
            var r = Recorder.On(n, tag, _calls);
            // The query is evaluated during the callback, so it catches a node not yet marked
            // active at that moment. The hook can be set after adding, since the nodes are
            // inactive and OnEnable has not run.
            r.OnEnabled = self => seenInactive.AddRange(all.Where(x => !x.ActiveInHierarchy).Select(x => self.Tag + " saw " + x.Name));
        }
        Assert.Empty(_calls); // nothing awakes on an inactive node

        parent.SetActive(true);

        // The order is depth first: g follows its parent c2, and the switched-off node is missing.
        Assert.Equal(["p.Awake", "p.OnEnable", "c1.Awake", "c1.OnEnable", "c2.Awake", "c2.OnEnable", "g.Awake", "g.OnEnable"], _calls);
        Assert.Empty(seenInactive);
        Assert.False(switchedOff.ActiveInHierarchy);

        _calls.Clear();
        var seenActive = new List<string>();
        foreach (var n in all)
            n.GetComponent<Recorder>()!.OnDisabled = self => seenActive.AddRange(all.Where(x => x.ActiveInHierarchy).Select(x => self.Tag + " saw " + x.Name));

        parent.SetActive(false);

        Assert.Equal(["p.OnDisable", "c1.OnDisable", "c2.OnDisable", "g.OnDisable"], _calls);
        // During deactivation the flags of the whole subtree must likewise change before the first
        // OnDisable runs.
        Assert.Empty(seenActive);
    }

    [Fact]
    public void ComponentAddedDuringUpdateAwakesAtOnceAndStartsNextFrame()
    {
        var host = new Node("host");
        var target = new Node("target");
        var a = Recorder.On(host, "a", _calls);
        // The frame count is already 1 in the first Update; the condition keeps the hook from
        // adding another b in later frames.
        a.OnUpdate = _ => { if (_engine.Time.FrameCount == 1) Recorder.On(target, "b", _calls); };
        _calls.Clear();

        Frame();
        // b awakes in the middle of a's Update but has not started, so it gets no LateUpdate in
        // this frame either.
        Assert.Equal(["a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], _calls);

        _calls.Clear();
        Frame();
        Assert.Equal(["a.Update", "b.Start", "b.Update", "a.LateUpdate", "b.LateUpdate"], _calls);
    }

    // Destroy waits for the end of the frame (the child still updates); DestroyImmediate during the
    // loop runs OnDisable and OnDestroy at once and the child's later calls of the frame are skipped.
    [Theory]
    [InlineData(false, new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" })]
    [InlineData(true, new[] { "p.Update", "c.OnDisable", "c.OnDestroy", "p.LateUpdate" })]
    public void NodeDestroyedWhileItsParentUpdates(bool immediate, string[] expected)
    {
        var parent = new Node("p");
        var child = new Node("c", parent);
        var p = Recorder.On(parent, "p", _calls);
        Recorder.On(child, "c", _calls);
        // A frame beforehand takes the Start calls out of the comparison.
        Frame();
        _calls.Clear();
        p.OnUpdate = _ =>
        {
            // The hook runs again in the last frame, when the child is already gone.
            if (!Node.IsAlive(child)) return;
            if (immediate) child.DestroyImmediate(); else child.Destroy();
        };

        Frame();
        Assert.Equal(expected, _calls);
        Assert.True(child.IsDestroyed);
        // Destruction also has to take the child out of its parent's list.
        Assert.Empty(parent.Children);

        _calls.Clear();
        Frame();
        Assert.Equal(["p.Update", "p.LateUpdate"], _calls);
    }

    [Fact]
    public void DestroyingAParentDisablesThenDestroysTheSubtreeParentFirst()
    {
        var parent = new Node("p");
        var child = new Node("c", parent);
        Recorder.On(parent, "p", _calls);
        Recorder.On(child, "c", _calls);
        _calls.Clear();

        parent.DestroyImmediate();

        // The whole subtree is disabled before the first OnDestroy, so p's OnDestroy finds c
        // already disabled.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], _calls);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _engine.Roots);
    }

    [Fact]
    public void DisabledComponentIsAwakeButNeitherStartedNorUpdatedUntilEnabled()
    {
        var node = new Node("n");
        node.SetActive(false);
        var r = Recorder.On(node, "a", _calls);
        // Set while the node is inactive, so neither OnEnable nor OnDisable is written.
        r.Enabled = false;
        node.SetActive(true);
        Assert.Equal(["a.Awake"], _calls);

        Frame();
        Assert.Equal(["a.Awake"], _calls);

        r.Enabled = true;
        Frame();
        // Switching off and on again gives OnDisable and OnEnable but no second Start, which a
        // component gets only once.
        r.Enabled = false;
        r.Enabled = true;
        Frame();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], _calls);
    }

    [Fact]
    public void FocusAndPauseReachEnabledComponentsOnActiveNodesInCreationOrder()
    {
        var a = new Node("a");
        var b = new Node("b");
        var off = new Node("off");
        Recorder.On(a, "a", _calls);
        Recorder.On(b, "b", _calls);
        Recorder.On(off, "off", _calls);
        // Two ways to miss the notifications: this component is disabled on an active node, while
        // "off" is enabled on an inactive one.
        var disabled = Recorder.On(a, "disabled", _calls);
        disabled.Enabled = false;
        off.SetActive(false);
        _calls.Clear();

        _engine.NotifyFocus(false);
        _engine.NotifyPause(true);
        _engine.NotifyPause(false);
        _engine.NotifyFocus(true);

        Assert.Equal(["a.Focus:False", "b.Focus:False", "a.Pause:True", "b.Pause:True", "a.Pause:False", "b.Pause:False", "a.Focus:True", "b.Focus:True"], _calls);
        Assert.True(_engine.HasFocus);
        Assert.False(_engine.IsPaused);
    }

    /// <summary>
    /// The overloads add 100 instead of 1, so a call to the wrong method shows at once in the
    /// counters.
    /// </summary>
    private sealed class WithOverloads : Component
    {
        public int Starts, Updates;
        protected override void Start() => Starts++;
        public void Start(float delay) => Starts += 100;
        protected override void Update() => Updates++;
        public void Update(int steps) => Updates += 100;
    }

    [Fact]
    public void ComponentWithOverloadsOfTheCallNamesIsCalledNormally()
    {
        var c = new Node("n").AddComponent<WithOverloads>();
        Frame();
        Frame();
        // Two frames give one Start and two Updates; an overload call would push a counter to 100
        // or more.
        Assert.Equal((1, 2), (c.Starts, c.Updates));
    }
}
