namespace Vantric.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The engine calls the virtual methods below; their
/// order is fixed so that tests and game rules can rely on it:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the component is added to a node that is active in the
/// hierarchy, or else on the node's first activation. It runs even when the component is disabled.</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the component becomes enabled and its node
/// active in the hierarchy; <see cref="OnDisable"/> when either stops being true, and before destruction.</item>
/// <item><see cref="Start"/> once, just before the component's first <see cref="Update"/> (so only while
/// enabled and active). A component created during a frame's update phase starts on the next frame.</item>
/// <item><see cref="Update"/> once per frame, <see cref="LateUpdate"/> after every Update and the tween
/// step of that frame. Both run over all components in creation order.</item>
/// <item><see cref="OnApplicationFocus"/> and <see cref="OnApplicationPause"/> when the host reports a
/// change, to enabled components on active nodes, in creation order.</item>
/// <item><see cref="OnDestroy"/> once, when the node or the component is destroyed, if Awake ran.</item>
/// </list>
/// </summary>
public abstract class Component
{
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyed;
    // Creation order (ties in hit tests and camera choice follow it) and the place in the frame
    // loop's list (-1 for components without per-frame or host callbacks, which are not listed).
    internal int _order;
    internal int _slot = -1;
    internal ComponentCallbacks _callbacks;
    private bool _enabled = true;

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    public Engine Engine => Node.Engine;

    public bool IsDestroyed => _destroyed;

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && Node.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            Node.RefreshComponentEnabled(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.QueueDestroy(this);

    /// <summary>Removes this component now.</summary>
    public void DestroyImmediate() => Node.RemoveComponentNow(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}

/// <summary>Which engine calls a component type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Start = 4,
    Focus = 8,
    Pause = 16,
}

internal static class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentCallbacks> _cache = new();

    public static ComponentCallbacks Get(Type t)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var c)) return c;
            c = ComponentCallbacks.None;
            if (Overrides(t, nameof(Component.Update))) c |= ComponentCallbacks.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) c |= ComponentCallbacks.LateUpdate;
            if (Overrides(t, nameof(Component.Start))) c |= ComponentCallbacks.Start;
            if (Overrides(t, nameof(Component.OnApplicationFocus), typeof(bool))) c |= ComponentCallbacks.Focus;
            if (Overrides(t, nameof(Component.OnApplicationPause), typeof(bool))) c |= ComponentCallbacks.Pause;
            _cache[t] = c;
            return c;
        }
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        // Look up the engine's own signature only: a component may well have overloads such as Start(float).
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            null, parameters, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
