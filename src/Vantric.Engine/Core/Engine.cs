namespace Vantric.Engine;

/// <summary>
/// One running game: the scene, the frame loop and the services the game reaches (time, input,
/// tweens, camera, screen, resources, templates, audio, settings, data folder).
/// <para>One frame (<see cref="Step"/>), in this order:
/// <list type="number">
/// <item>time advances;</item>
/// <item>input: the host's events of the frame become this frame's touch, mouse and key records;</item>
/// <item>update: every enabled component on an active node, in creation order, gets Start (first
/// time only) and then Update. Components created during this phase wait for the next frame;</item>
/// <item>tweens advance, and completion actions and delayed calls run;</item>
/// <item>late update: every live component's LateUpdate, in creation order;</item>
/// <item>destruction of everything queued by Destroy during the frame, in queue order.</item>
/// </list></para>
/// <para>Focus and pause changes reported by the host are delivered between frames.</para>
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<Node> _roots = new();
    private readonly List<Component?> _components = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private int _nullSlots;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        Time = new EngineTime();
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight, Options.Dpi);
        InitServices();
    }

    /// <summary>The engine of this thread: the one most recently created or made current.</summary>
    public static Engine? Current => _current;

    public void MakeCurrent() => _current = this;

    public EngineOptions Options { get; }
    public EngineTime Time { get; }
    public Screen Screen { get; }

    /// <summary>Frames per second the host should aim for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Root nodes in hierarchy order (the drawing order of canvases follows it).</summary>
    public IReadOnlyList<Node> Roots => _roots;
    internal List<Node> RootList => _roots;

    partial void InitServices();
    partial void BeginFrameServices();
    partial void UpdateTweens();
    partial void EndFrameServices();

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Step(float deltaTime, float? realDeltaTime = null)
    {
        MakeCurrent();
        Time.Advance(deltaTime, realDeltaTime ?? deltaTime);
        BeginFrameServices();

        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c == null || (c._callbacks & (ComponentCallbacks.Update | ComponentCallbacks.Start)) == 0 || !c.IsActiveAndEnabled) continue;
            if (!c._started)
            {
                c._started = true;
                c.Start();
                if (!c.IsActiveAndEnabled) continue;
            }
            if ((c._callbacks & ComponentCallbacks.Update) != 0) c.Update();
        }
        MarkStartedWithoutCall(count);

        UpdateTweens();

        count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c == null || (c._callbacks & ComponentCallbacks.LateUpdate) == 0 || !c._started || !c.IsActiveAndEnabled) continue;
            c.LateUpdate();
        }

        ProcessDestroys();
        EndFrameServices();
        Compact();
    }

    // Components without Start or Update still count as started once they have lived through a
    // frame, so that LateUpdate-only components run. Only those read the flag: the callbacks are
    // tested first, so the many components with no per-frame work (sprites, masks, labels, and
    // spares waiting inactive in a pool) cost one field read.
    private void MarkStartedWithoutCall(int count)
    {
        const ComponentCallbacks FRAME = ComponentCallbacks.Update | ComponentCallbacks.Start | ComponentCallbacks.LateUpdate;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c != null && (c._callbacks & FRAME) == ComponentCallbacks.LateUpdate && !c._started && c.IsActiveAndEnabled)
                c._started = true;
        }
    }

    /// <summary>The host reports that the window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        MakeCurrent();
        HasFocus = hasFocus;
        Broadcast(ComponentCallbacks.Focus, hasFocus);
    }

    /// <summary>
    /// Raised once when the host is about to end the program normally (the window closes, a frame
    /// limit is reached), while everything is still alive: the place to write out what is pending.
    /// </summary>
    public event Action? Quitting;

    private bool _quitNotified;

    /// <summary>The host reports that the program is ending; <see cref="Quitting"/> runs once.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        MakeCurrent();
        Quitting?.Invoke();
    }

    /// <summary>The host reports that the application went to the background (or came back).</summary>
    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        IsPaused = paused;
        Broadcast(ComponentCallbacks.Pause, paused);
    }

    private void Broadcast(ComponentCallbacks which, bool value)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c == null || (c._callbacks & which) == 0 || !c.IsActiveAndEnabled) continue;
            if (which == ComponentCallbacks.Focus) c.OnApplicationFocus(value); else c.OnApplicationPause(value);
        }
    }

    #region Registry

    internal void AddRoot(Node n) => _roots.Add(n);
    internal void RemoveRoot(Node n) => _roots.Remove(n);

    // Only components with per-frame or host callbacks join the list the frame loop walks: most
    // (sprites, masks, labels, and spares waiting in a pool) have none and would only be skipped.
    internal void RegisterComponent(Component c)
    {
        _liveComponents++;
        c._order = _nextOrder++;
        c._callbacks = ComponentTypeInfo.Get(c.GetType());
        c._slot = -1;
        if (c._callbacks == ComponentCallbacks.None) return;
        c._slot = _components.Count;
        _components.Add(c);
    }

    private int _nextOrder;

    /// <summary>
    /// Makes every component in the subtree count as created now: later in creation order than
    /// everything that exists, and last in the frame loop's order. A spare scene object taken back
    /// from a pool then behaves as a new copy of its template would, in hit-test ties and in the
    /// order of per-frame calls.
    /// </summary>
    public void Renew(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed) continue;
            c._order = _nextOrder++;
            if (c._slot < 0) continue;
            if (c._slot < _components.Count && _components[c._slot] == c)
            {
                _components[c._slot] = null;
                _nullSlots++;
            }
            c._slot = _components.Count;
            _components.Add(c);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Renew(children[i]);
    }

    /// <summary>Awake (first time) and OnEnable, when the component is live.</summary>
    internal void ComponentBecameLive(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            c.Awake();
            if (c._destroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c._enabledCalled)
        {
            c._enabledCalled = true;
            c.OnEnable();
        }
    }

    internal void ComponentStoppedBeingLive(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        c.OnDisable();
    }

    internal void FinishComponent(Component c)
    {
        if (c._destroyed) return;
        ComponentStoppedBeingLive(c);
        c._destroyed = true;
        if (c._awoken) c.OnDestroy();
        _liveComponents--;
        if (c._slot >= 0 && c._slot < _components.Count && _components[c._slot] == c)
        {
            _components[c._slot] = null;
            _nullSlots++;
        }
    }

    internal void QueueDestroy(Node n)
    {
        if (n.IsDestroyed || n._destroyQueued) return;
        n._destroyQueued = true;
        _destroyNodes.Add(n);
    }

    internal void QueueDestroy(Component c)
    {
        if (c._destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    private void ProcessDestroys()
    {
        // Destroy calls made by OnDestroy handlers join the same pass.
        for (int i = 0; i < _destroyComponents.Count; i++) _destroyComponents[i].DestroyImmediate();
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyNodes.Count; i++) _destroyNodes[i].DestroyImmediate();
        _destroyNodes.Clear();
    }

    private void Compact()
    {
        if (_nullSlots < 64 && _nullSlots * 4 < _components.Count) return;
        int w = 0;
        for (int r = 0; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c == null) continue;
            c._slot = w;
            _components[w++] = c;
        }
        _components.RemoveRange(w, _components.Count - w);
        _nullSlots = 0;
    }

    /// <summary>Live component count, for tests and benchmarks.</summary>
    public int ComponentCount => _liveComponents;

    private int _liveComponents;

    #endregion

    /// <summary>Destroys every node now (tests and shutdown).</summary>
    public void Clear()
    {
        while (_roots.Count > 0) _roots[^1].DestroyImmediate();
        Compact();
    }
}

/// <summary>Start-up settings of an engine.</summary>
public sealed class EngineOptions
{
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public float Dpi { get; init; } = 160f;
    /// <summary>The folder holding Packs/, Themes/, Audio/, Fonts/ …; found from the program's folder when null.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>The private data folder; the XDG data directory when null.</summary>
    public string? DataDirectory { get; init; }
    public int TweenCapacity { get; init; } = 2048;
}

/// <summary>Frame time, game time and real time.</summary>
public sealed class EngineTime
{
    /// <summary>Seconds of game time of the current frame (scaled by <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of the current frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time since start.</summary>
    public double Time { get; private set; }
    /// <summary>Real time since start, as the host's clock reports it.</summary>
    public double RealtimeSinceStartup { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    // Real time that passes without frames (the app in the background).
    internal void AddRealTime(double seconds) => RealtimeSinceStartup += seconds;

    internal void Advance(float dt, float realDt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        RealtimeSinceStartup += realDt;
        FrameCount++;
    }
}

/// <summary>The screen (or window) the game is drawn on, in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height, float dpi)
    {
        Width = width; Height = height; Dpi = dpi;
        SafeArea = new Rect(0, 0, width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; private set; }
    /// <summary>The part of the screen free of notches and rounded corners (the whole window on a desktop).</summary>
    public Rect SafeArea { get; private set; }

    public event Action? Changed;

    public void Set(int width, int height, float dpi, Rect? safeArea = null)
    {
        Width = width; Height = height; Dpi = dpi;
        SafeArea = safeArea ?? new Rect(0, 0, width, height);
        Changed?.Invoke();
    }
}

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner, width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
