namespace Vantric.Device;

using Vantric.Engine;

/// <summary>
/// Saves battery by drawing 30 frames per second while nothing moves and 60 while the player
/// touches the screen or anything animates. It decides late in each frame, after the updates and
/// the tween step, so a touch or a new tween brings 60 back from the same frame's decision.
/// <para>What counts as touching and animating comes in from outside (the input records and the
/// running tweens), so the rule does not depend on how those are kept.</para>
/// </summary>
public sealed class FrameRateManager : Component
{
    /// <summary>Target frame rate while idle.</summary>
    public static int IdleFrameRate => 30;

    /// <summary>Target frame rate while touched or animating.</summary>
    public static int HighFrameRate => 60;

    /// <summary>Where the measured rate is counted over, in seconds of real time.</summary>
    public const float MEASURE_PERIOD = 0.5f;

    // The rate last asked of the engine and the request for one high-rate frame. Per thread, like
    // Engine.Current: the game runs on one thread, and parallel tests keep their own.
    private sealed class State
    {
        public int TargetFrameRate = -1;
        public bool ForceHighRate;
        public Func<bool>? IsTouching;
        public Func<bool>? IsAnimating;
    }

    [ThreadStatic] private static State? _state;

    private static State Current => _state ??= new State();

    private readonly Func<bool> _isTouching;
    private readonly Func<bool> _isAnimating;
    private readonly Action? _switchVerticalSyncOff;
    private int _framesCounted;
    private double _countedSince = -1;

    /// <param name="isTouching">Whether any finger (or the mouse button) is down this frame.</param>
    /// <param name="isAnimating">Whether any tween is running.</param>
    /// <param name="switchVerticalSyncOff">Turns the host's vertical sync off, so the target rate is what paces frames.</param>
    public FrameRateManager(Func<bool> isTouching, Func<bool> isAnimating, Action? switchVerticalSyncOff = null)
    {
        _isTouching = isTouching ?? throw new ArgumentNullException(nameof(isTouching));
        _isAnimating = isAnimating ?? throw new ArgumentNullException(nameof(isAnimating));
        _switchVerticalSyncOff = switchVerticalSyncOff;
    }

    /// <summary>An on-screen frame-rate counter, shown only while <see cref="DisplayFramerate"/>.</summary>
    public Node? FramerateDisplayObject { get; set; }

    /// <summary>Show the counter (a developer setting of the scene).</summary>
    public bool DisplayFramerate { get; set; }

    /// <summary>Frames per second of real time over the last measuring period, for the counter to show.</summary>
    public float MeasuredFrameRate { get; private set; }

    /// <summary>The rate last asked of the engine; −1 before the first request.</summary>
    public static int TargetFrameRate => Current.TargetFrameRate;

    protected override void Awake()
    {
        // A new manager belongs to an engine that has not been asked for a rate yet.
        _state = new State { IsTouching = _isTouching, IsAnimating = _isAnimating };
        _switchVerticalSyncOff?.Invoke();
        RefreshFrameRate();
    }

    protected override void OnDestroy()
    {
        var s = Current;
        if (s.IsTouching == _isTouching) s.IsTouching = null;
        if (s.IsAnimating == _isAnimating) s.IsAnimating = null;
    }

    protected override void LateUpdate()
    {
        var counter = FramerateDisplayObject;
        if (Node.IsAlive(counter) && counter!.ActiveSelf != DisplayFramerate) counter.SetActive(DisplayFramerate);
        Measure(Engine.Time.RealtimeSinceStartup);
        RefreshFrameRate();
    }

    private void Measure(double realTime)
    {
        // Frames are counted from the end of the first one seen: n frames after it took the time between.
        if (_countedSince < 0)
        {
            _countedSince = realTime;
            return;
        }
        _framesCounted++;
        double elapsed = realTime - _countedSince;
        if (elapsed < MEASURE_PERIOD) return;
        MeasuredFrameRate = (float)(_framesCounted / elapsed);
        _framesCounted = 0;
        _countedSince = realTime;
    }

    /// <summary>Keeps the high rate for the next decision, whatever moves (the win animations ask every frame).</summary>
    public static void UseHighRate() => Current.ForceHighRate = true;

    /// <summary>Picks the rate for what happens now and asks the engine for it if it changed.</summary>
    public static void RefreshFrameRate()
    {
        var s = Current;
        int rate;
        if (s.ForceHighRate)
        {
            rate = HighFrameRate;
            s.ForceHighRate = false;
        }
        else if ((s.IsTouching?.Invoke() ?? false) || (s.IsAnimating?.Invoke() ?? false))
            rate = HighFrameRate;
        else
            rate = IdleFrameRate;
        // The host drawing in the background holds back only frames that are not in motion.
        if (Engine.Current is { } engine) engine.IsAnimating = rate == HighFrameRate;
        SetFrameRate(rate);
    }

    /// <summary>Asks the current engine for <paramref name="frameRate"/>, only when it differs from the last request.</summary>
    public static void SetFrameRate(int frameRate)
    {
        var s = Current;
        if (frameRate == s.TargetFrameRate) return;
        var engine = Engine.Current;
        if (engine == null) return;
        engine.TargetFrameRate = frameRate;
        s.TargetFrameRate = frameRate;
    }
}
