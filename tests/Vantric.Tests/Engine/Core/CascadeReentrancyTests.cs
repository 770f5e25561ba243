/*
 * Checks that SetActive and DestroyImmediate still reach the remaining siblings when a callback
 * removes an entry from the list being walked. The tests hook Recorder callbacks, clear the shared
 * call list after set-up and compare the complete sequence, so skipped and repeated calls both
 * show.
 */
using Vantric.Engine;

namespace Vantric.Tests.Engine.Core;

// Callbacks that destroy nodes or components while a cascade walks the same list.
public class CascadeReentrancyTests
{
    private readonly global::Vantric.Engine.Engine _engine = new();
    private readonly List<string> _calls = new();

    [Fact]
    public void ChildDestroyingItselfInOnDisableDoesNotMakeTheCascadeSkipItsSibling()
    {
        var parent = new Node("p");
        Recorder.On(new Node("a", parent), "a", _calls).OnDisabled = r => r.Node.DestroyImmediate();
        Recorder.On(new Node("b", parent), "b", _calls);
        Recorder.On(new Node("c", parent), "c", _calls);
        _calls.Clear();

        parent.SetActive(false);
        parent.SetActive(true);

        // Node a is gone after the first cascade, so reactivation reaches only b and c.
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.OnDisable", "c.OnDisable", "b.OnEnable", "c.OnEnable"], _calls);
    }

    [Fact]
    public void EarlierSiblingDestroyedDuringActivationDoesNotMakeTheCascadeSkipTheNext()
    {
        var parent = new Node("p");
        var x = new Node("x", parent);
        var a = new Node("a", parent);
        Recorder.On(x, "x", _calls);
        // Removing x moves c into the position a had, so a walk by plain index would step past c.
        Recorder.On(a, "a", _calls).OnEnabled = _ => { if (Node.IsAlive(x)) x.DestroyImmediate(); };
        Recorder.On(new Node("c", parent), "c", _calls);
        parent.SetActive(false);
        _calls.Clear();

        parent.SetActive(true);

        Assert.Equal(["x.OnEnable", "a.OnEnable", "x.OnDisable", "x.OnDestroy", "c.OnEnable"], _calls);
    }

    [Fact]
    public void ComponentDestroyingAnEarlierComponentDuringNodeDestructionKeepsTheOrderForTheRest()
    {
        var node = new Node("n");
        var first = Recorder.On(node, "first", _calls);
        var second = Recorder.On(node, "second", _calls);
        var third = Recorder.On(node, "third", _calls);
        second.OnDisabled = _ => first.DestroyImmediate();
        _calls.Clear();

        node.DestroyImmediate();

        Assert.True(first.IsDestroyed && second.IsDestroyed && third.IsDestroyed);
        // Destroying first from inside second's OnDisable puts its OnDestroy before third is
        // disabled. It was already disabled, so it gets no second OnDisable.
        Assert.Equal(["first.OnDisable", "second.OnDisable", "first.OnDestroy", "third.OnDisable", "second.OnDestroy", "third.OnDestroy"], _calls);
    }
}
