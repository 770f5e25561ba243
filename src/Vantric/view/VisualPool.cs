using System.Runtime.CompilerServices;

namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Spare scene objects of one engine, kept from level to level so that laying out a level reuses
/// the piece cells and grid cells of the last one instead of building every node again. A spare
/// waits, inactive, under one inactive root ("VisualPool"); whoever gives it back has put it into
/// the state a new copy of its template has. When something destroys the pool's root (a test
/// clearing the scene), its spares go with it and the pool starts empty.
/// </summary>
public sealed class VisualPool
{
    /// <summary>Most spares kept per template: a level larger than any shipped one still reuses, a pathological one does not grow the pool without end.</summary>
    public const int MAX_PER_TEMPLATE = 1024;

    private static readonly ConditionalWeakTable<Engine, VisualPool> POOLS = new();

    private readonly Engine _engine;
    private readonly Dictionary<string, List<Node>> _spares = new(StringComparer.Ordinal);
    private Node? _root;

    private VisualPool(Engine engine) => _engine = engine;

    /// <summary>The pool of this engine.</summary>
    public static VisualPool Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return POOLS.GetValue(engine, static e => new VisualPool(e));
    }

    /// <summary>Spares now waiting for the template (for tests and benchmarks).</summary>
    public int Count(string template) => RootAlive() && _spares.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// A spare of the template moved under <paramref name="parent"/> (its last child, and its
    /// components last in creation order, as a new copy's would be), or a new copy when none waits.
    /// </summary>
    public T Take<T>(string template, Node parent) where T : Component =>
        TakeSpare(template, parent)?.GetRequiredComponent<T>() ?? _engine.Templates.Instantiate<T>(template, parent);

    /// <summary>
    /// A spare kept under <paramref name="key"/> moved under <paramref name="parent"/> as by
    /// <see cref="Take{T}"/>, or null when none waits (the caller then builds one).
    /// </summary>
    public Node? TakeSpare(string key, Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!RootAlive() || !_spares.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var node = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (node.IsDestroyed) continue;
            return Place(node, parent);
        }
        return null;
    }

    /// <summary>Most spares <see cref="Take{T, TState}"/> looks through for a preferred one.</summary>
    public const int PREFERENCE_SEARCH = 64;

    /// <summary>
    /// As <see cref="Take{T}"/>, but among the most recent spares (up to <see cref="PREFERENCE_SEARCH"/>)
    /// the latest that <paramref name="prefer"/> accepts is taken first: one that keeps work for the
    /// caller (a piece whose outline fits the new shape).
    /// </summary>
    public T Take<T, TState>(string template, Node parent, TState state, Func<T, TState, bool> prefer) where T : Component
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(prefer);
        if (RootAlive() && _spares.TryGetValue(template, out var stack))
        {
            for (int i = stack.Count - 1; i >= 0 && i >= stack.Count - PREFERENCE_SEARCH; i--)
            {
                var node = stack[i];
                if (node.IsDestroyed || node.GetComponent<T>() is not { } spare || !prefer(spare, state)) continue;
                stack.RemoveAt(i);
                return Place(node, parent).GetRequiredComponent<T>();
            }
        }
        return Take<T>(template, parent);
    }

    private Node Place(Node node, Node parent)
    {
        node.SetParent(parent, worldPositionStays: false);
        _engine.Renew(node);
        return node;
    }

    /// <summary>
    /// Keeps the node as a spare of the template (inactive, under the pool's root). The caller has
    /// already put it back into the state of a new copy. False when it cannot be kept (destroyed,
    /// another engine's, or the pool is full): the caller lets it go.
    /// </summary>
    public bool Give(string template, Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed || node.Engine != _engine) return false;
        if (!_spares.TryGetValue(template, out var stack))
        {
            stack = [];
            _spares.Add(template, stack);
        }
        if (stack.Count >= MAX_PER_TEMPLATE) return false;
        node.SetParent(Root(), worldPositionStays: false);
        stack.Add(node);
        return true;
    }

    private bool RootAlive() => _root != null && !_root.IsDestroyed;

    private Node Root()
    {
        if (RootAlive()) return _root!;
        foreach (var stack in _spares.Values) stack.Clear();
        var current = Engine.Current;
        _engine.MakeCurrent();
        _root = new Node("VisualPool");
        _root.SetActive(false);
        current?.MakeCurrent();
        return _root;
    }
}
