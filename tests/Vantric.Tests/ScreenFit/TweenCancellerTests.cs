/*
 * Checks that destroying a node with a RecursiveTweenCanceller ends the animations of its whole
 * tree, and only those. Every test starts from a new Tree, which has already run one frame, then
 * destroys the root or only the canceller. It steps on and reads the engine's active count and the
 * names that completion callbacks put in Done.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Tweens;
using Vantric.View;

namespace Vantric.Tests.ScreenFit;

using Engine = Vantric.Engine.Engine;

public class TweenCancellerTests
{
    private const float DT = 1 / 60f;

    // Root (with the canceller) > Child > Grandchild, each with tweens, and an unrelated Bystander;
    // one frame has run.
    private sealed class Tree
    {
        public readonly Engine Engine = new();
        public readonly Node Root, Child, Grandchild, Bystander;
        public readonly RecursiveTweenCanceller Canceller;
        /// <summary>
        /// Names are added as callbacks fire, so the list also records the order of completion.
        /// </summary>
        public readonly List<string> Done = new();

        public Tree()
        {
            var engine = Engine;
            Root = new Node("Root");
            Child = new Node("Child", Root);
            Grandchild = new Node("Grandchild", Child);
            Bystander = new Node("Bystander");
            var sprite = Grandchild.AddComponent<SpriteRenderer>();

            Grandchild.TweenLocalPosition(new Vector3(100, 0, 0), 0.5f).OnComplete(() => Done.Add("grandchild move"));
            sprite.TweenAlpha(0f, 0.5f).OnComplete(() => Done.Add("grandchild fade"));
            // A paused tween is never stepped, so nothing else would ever take it away.
            Grandchild.TweenScale(2f, 0.5f).OnComplete(() => Done.Add("grandchild paused")).Pause();
            // The call belongs to Child through the last argument, which is what lets the
            // canceller find it.
            engine.Tweens.DelayedCall(0.2f, () => Done.Add("child call"), Child);
            Root.TweenLocalRotation(90f, 0.5f).OnComplete(() => Done.Add("root turn"));
            Bystander.TweenLocalPosition(new Vector3(1, 1, 0), 0.1f).OnComplete(() => Done.Add("bystander"));
            Canceller = Root.AddComponent<RecursiveTweenCanceller>();
            engine.Step(DT);
        }
    }

    [Fact]
    public void Destroying_the_object_stops_the_tweens_and_delayed_calls_of_its_whole_tree_at_once()
    {
        var tree = new Tree();
        var engine = tree.Engine;
        // Five tweens and one delayed call; the paused tween counts as active.
        Assert.Equal(6, engine.Tweens.ActiveCount);

        tree.Root.DestroyImmediate();

        Assert.Equal(1, engine.Tweens.ActiveCount);
        Assert.False(engine.Tweens.IsTweening(tree.Grandchild));
        // Sixty frames are one second, twice the longest duration, so a surviving tween would have
        // completed and left its name.
        for (int i = 0; i < 60; i++) engine.Step(DT);
        Assert.Equal(["bystander"], tree.Done);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroy_queued_during_a_frame_cancels_at_the_end_of_that_frame()
    {
        var tree = new Tree();
        var engine = tree.Engine;

        tree.Root.Destroy();
        // Destroy only queues the removal, which this step carries out. The bystander is then two
        // frames into its 0.1 s and still counts.
        engine.Step(DT);

        Assert.Equal(1, engine.Tweens.ActiveCount);
        for (int i = 0; i < 60; i++) engine.Step(DT);
        Assert.Equal(["bystander"], tree.Done);
    }

    [Fact]
    public void Removing_only_the_canceller_leaves_the_animations_running()
    {
        var tree = new Tree();
        var engine = tree.Engine;

        tree.Canceller.DestroyImmediate();
        for (int i = 0; i < 60; i++) engine.Step(DT);

        // The order follows the end times: 0.1 s, 0.2 s, then the three of 0.5 s in the order they
        // were created. The paused tween never completes.
        Assert.Equal(["bystander", "child call", "grandchild move", "grandchild fade", "root turn"], tree.Done);
    }
}
