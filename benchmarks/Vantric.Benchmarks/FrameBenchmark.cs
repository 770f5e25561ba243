using System.Diagnostics;
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Engine.Tweens;

namespace Vantric.Benchmarks;

/// <summary>
/// One frame of a busy scene, the size of a full level with its pages: 1000 nodes, 500 running
/// tweens (400 endless loops, 40 of them on label colours, and 100 one-shot tweens started again
/// as each one completes, so the tween pool is exercised), 100 components that update every
/// frame, and a finger dragging across the screen; <see cref="SceneParts"/> adds the text labels. Reports time per frame and managed bytes allocated per frame once warm.
/// </summary>
public sealed class FrameBenchmark : IDisposable
{
    public const int NODE_COUNT = 1000;
    public const int TWEEN_COUNT = 500;
    public const int LOOPING_TWEENS = 400;
    /// <summary>Endless node tweens; the rest of the looping ones are the labels' colour tweens.</summary>
    public const int NODE_LOOPING_TWEENS = LOOPING_TWEENS - SceneParts.COLOR_TWEENS;
    public const int UPDATING_COMPONENTS = 100;

    private readonly HeadlessHost _host;
    private readonly List<Node> _leaves = new();
    private readonly Action[] _restarts = new Action[TWEEN_COUNT - LOOPING_TWEENS];
    private int _frame;

    public FrameBenchmark()
    {
        _host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        BuildScene();
    }

    public global::Vantric.Engine.Engine Engine => _host.Engine;

    /// <summary>Extra work per frame after the engine's step (the window's draw list, when there is one).</summary>
    public Action? AfterStep { get; set; }

    private void BuildScene()
    {
        var root = new Node("Scene");
        int groups = 9, perGroup = (NODE_COUNT - 1 - groups) / groups; // 1 + 9 + 990 = 1000 nodes
        for (int g = 0; g < groups; g++)
        {
            var group = new Node("Group" + g, root) { LocalPosition = new(g * 10 - 45, 0, 0) };
            for (int i = 0; i < perGroup; i++)
                _leaves.Add(new Node("Leaf" + i, group) { LocalPosition = new(i % 33 * 16 - 264, i / 33 * 16 - 24, 0) });
        }
        for (int i = 0; i < UPDATING_COMPONENTS; i++) _leaves[i * 7].AddComponent<Spinner>();
        _leaves[0].AddComponent<TouchReader>();

        for (int i = 0; i < NODE_LOOPING_TWEENS; i++)
        {
            var node = _leaves[i * 2];
            var tween = (i % 3) switch
            {
                0 => node.TweenLocalPosition(node.LocalPosition + new Vector3(20, 10, 0), 0.5f + i % 7 * 0.1f),
                1 => node.TweenScale(1.5f, 0.4f + i % 5 * 0.1f),
                _ => node.TweenLocalRotation(180, 1f),
            };
            tween.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
        for (int i = 0; i < _restarts.Length; i++)
        {
            var node = _leaves[i * 2 + 1];
            int index = i;
            _restarts[i] = () => StartOneShot(node, index); // made once here; restarting reuses it
            StartOneShot(node, i);
        }
    }

    private void StartOneShot(Node node, int index)
    {
        float x = (index + _frame) % 2 == 0 ? 30 : -30;
        node.TweenLocalX(x, 0.25f + index % 4 * 0.05f).SetEase(Ease.OutCubic).OnComplete(_restarts[index]);
    }

    /// <summary>Adds a component to <paramref name="count"/> leaves (after the first 300), for the branches' own parts of the scene.</summary>
    public void OnLeaves(int count, Action<Node, int> attach)
    {
        for (int i = 0; i < count; i++) attach(_leaves[300 + i * 3 % (_leaves.Count - 300)], i);
    }

    /// <summary>One frame: a drag step of one finger, then the engine's frame.</summary>
    public void Frame()
    {
        _frame++;
        int phase = _frame % 120;
        var p = new Vector2(100 + phase * 3, 400);
        if (phase == 0) _host.TouchDown(0, p);
        else if (phase == 119) _host.TouchUp(0, p);
        else _host.TouchMove(0, p);
        _host.Step();
        AfterStep?.Invoke();
    }

    /// <summary>Runs the warm-up, then measures <paramref name="frames"/> frames.</summary>
    public Result Measure(int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        SceneParts.ResetCounts();
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return new Result(frames, total / frames, times[frames / 2], times[(int)(frames * 0.99)], times[^1],
            (double)bytes / frames, bytes, GC.CollectionCount(0) - gen0,
            Engine.Tweens.PlayingCount, Engine.ComponentCount);
    }

    public void Dispose() => _host.Dispose();

    public readonly record struct Result(int Frames, double MeanMs, double MedianMs, double P99Ms, double MaxMs,
        double BytesPerFrame, long TotalBytes, int Gen0Collections, int PlayingTweens, int Components);

    /// <summary>Turns a node a little every frame.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Node.LocalRotation += 90f * Engine.Time.DeltaTime;
    }

    /// <summary>Reads the frame's touches the way the play area does.</summary>
    private sealed class TouchReader : Component
    {
        public Vector2 Sum;
        protected override void Update()
        {
            foreach (var t in Engine.Input.Touches) Sum += t.DeltaPosition;
        }
    }
}
