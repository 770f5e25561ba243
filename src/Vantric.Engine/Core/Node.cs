using System.Numerics;

namespace Vantric.Engine;

/// <summary>
/// A scene object: a name, a place in the hierarchy, a 2D transform (position with a z for
/// ordering, rotation about the view axis in degrees, scale) and components.
/// One world unit is one screen pixel; y grows upward.
/// <para>Activation cascades parent first, then children in order. When a subtree becomes active,
/// every node in it reads active before any OnEnable runs; when it becomes inactive, every node
/// reads inactive before any OnDisable runs.</para>
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool _destroyQueued;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        Engine = parent?.Engine ?? Engine.Current
            ?? throw new InvalidOperationException("No engine is current: create an Engine before making nodes.");
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            Engine.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public Engine Engine { get; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Free slot for game code that must tag a node (e.g. with the object it represents).</summary>
    public object? UserData { get; set; }

    /// <summary>True for a node that exists and has not been destroyed (also false for null).</summary>
    public static bool IsAlive(Node? n) => n != null && !n.IsDestroyed;

    #region Transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateRotationZ(_localRotation * (MathF.PI / 180f)) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world: scale, then rotate, then translate, then the parent's world.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about the view axis in degrees (sum of the chain).</summary>
    public float Rotation
    {
        get
        {
            float r = _localRotation;
            for (var p = _parent; p != null; p = p._parent) r += p._localRotation;
            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale: the product of the local scales up the chain.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inv))
            return Vector3.Zero; // a zero scale has no inverse; everything maps to the origin
        return Vector3.Transform(world, inv);
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return; // a dirty node's subtree is already dirty
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    #endregion

    #region Hierarchy

    /// <summary>
    /// Moves the node under a new parent (null makes it a root). With worldPositionStays the world
    /// position, rotation and scale are kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot put \"{Name}\" under its own descendant \"{parent!.Name}\".");
        if (parent != null && parent.Engine != Engine) throw new InvalidOperationException("Nodes of different engines cannot be joined.");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = WorldScale; }

        if (_parent != null) _parent.RemoveChild(this); else Engine.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this); else Engine.AddRoot(this);

        if (worldPositionStays)
        {
            var ps = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = worldRot - (parent?.Rotation ?? 0f);
            _worldDirty = false; MarkWorldDirtyForce();
            Position = worldPos;
        }
        else MarkWorldDirtyForce();

        SetActiveInHierarchy(_activeSelf && (parent == null || parent._activeInHierarchy));
    }

    // Searched from the end: a node leaving its parent is most often a recent child (a spare
    // going back to a pool, the last item of a list being rebuilt), and the order is kept either way.
    private void RemoveChild(Node child)
    {
        int i = _children.LastIndexOf(child);
        if (i >= 0) _children.RemoveAt(i);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MarkWorldDirtyForce() { _worldDirty = false; MarkWorldDirty(); }

    /// <summary>Moves the node to a position among its siblings (drawing and update order follow it).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Engine.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => (_parent?._children ?? Engine.RootList).IndexOf(this);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent) if (p == ancestor) return true;
        return false;
    }

    #endregion

    #region Activation

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        SetActiveInHierarchy(value && (_parent == null || _parent._activeInHierarchy));
    }

    private void SetActiveInHierarchy(bool value)
    {
        if (_activeInHierarchy == value) return;
        SetFlagsRecursive(value);
        if (value) ActivateCallbacks(); else DeactivateCallbacks();
    }

    private void SetFlagsRecursive(bool value)
    {
        _activeInHierarchy = value;
        for (int i = 0; i < _children.Count; i++)
            if (_children[i]._activeSelf) _children[i].SetFlagsRecursive(value);
    }

    private void ActivateCallbacks()
    {
        if (!_activeInHierarchy) return; // a callback switched it off again
        EachComponent(static (e, c) => e.ComponentBecameLive(c));
        EachChild(static n => { if (n._activeSelf) n.ActivateCallbacks(); });
    }

    private void DeactivateCallbacks()
    {
        if (_activeInHierarchy) return;
        EachComponent(static (e, c) => e.ComponentStoppedBeingLive(c));
        EachChild(static n => n.DeactivateCallbacks());
    }

    // Callbacks may destroy or move siblings while a cascade walks a list: each step continues after
    // the item just visited, wherever it is now (or at the same index when it left the list).
    // The callers pass static lambdas, which are cached, so a cascade allocates nothing.
    private void EachComponent(Action<Engine, Component> call)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            call(Engine, c);
            i = Resume(_components, i, c);
        }
    }

    private void EachChild(Action<Node> call)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            call(child);
            i = Resume(_children, i, child);
        }
    }

    private static int Resume<T>(List<T> list, int i, T visited) where T : class
    {
        if (i < list.Count && ReferenceEquals(list[i], visited)) return i;
        int now = list.IndexOf(visited);
        return now >= 0 ? now : i - 1;
    }

    internal void RefreshComponentEnabled(Component c)
    {
        if (!_activeInHierarchy) return;
        if (c.Enabled) Engine.ComponentBecameLive(c); else Engine.ComponentStoppedBeingLive(c);
    }

    #endregion

    #region Components

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node \"{Name}\".");
        if (component.Node != null) throw new InvalidOperationException("The component is already attached.");
        component.Node = this;
        _components.Add(component);
        Engine.RegisterComponent(component);
        if (_activeInHierarchy) Engine.ComponentBecameLive(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Node \"{Name}\" has no {typeof(T).Name}.");

    /// <summary>Depth-first, this node first; includeInactive false skips inactive subtrees.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Collects into the given list (no allocation when it has room), depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c._destroyed || c.Node != this) return;
        Engine.ComponentStoppedBeingLive(c);
        Engine.FinishComponent(c);
        _components.Remove(c);
    }

    #endregion

    #region Destruction

    /// <summary>Destroys the node and its subtree at the end of the current frame.</summary>
    public void Destroy() => Engine.QueueDestroy(this);

    /// <summary>
    /// Destroys the node and its subtree now: OnDisable for the live components (parent first),
    /// then OnDestroy (parent first), then the node leaves the hierarchy.
    /// </summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        if (_activeInHierarchy) { SetFlagsRecursiveAll(false); DeactivateCallbacks(); }
        DestroyCallbacks();
        if (_parent != null) _parent.RemoveChild(this); else Engine.RemoveRoot(this);
        _parent = null;
    }

    private void SetFlagsRecursiveAll(bool value)
    {
        _activeInHierarchy = value;
        for (int i = 0; i < _children.Count; i++) _children[i].SetFlagsRecursiveAll(value);
    }

    private void DestroyCallbacks()
    {
        IsDestroyed = true;
        EachComponent(static (e, c) => e.FinishComponent(c));
        EachChild(static n => n.DestroyCallbacks());
    }

    #endregion

    public override string ToString() => Name;
}
