namespace Vantric.Engine.Rendering;

/// <summary>
/// The engine's rendering service: the cameras, sprite masks and hit boxes that are live, and the
/// reusable buffers of <see cref="RenderList"/>. Reached as <c>Engine.Rendering</c>.
/// </summary>
public sealed class RenderRegistry
{
    private readonly Engine _engine;
    private readonly List<Camera> _cameras = new();
    private readonly List<SpriteMask> _masks = new();
    private readonly List<HitBox> _hitBoxes = new();
    private Camera? _defaultCamera;

    internal RenderRegistry(Engine engine) => _engine = engine;

    internal RenderList Collector { get; } = new();

    /// <summary>
    /// The main camera: the earliest-created enabled camera on an active node. When the scene has
    /// none, a root node "Main Camera" with a default camera is made on first use, so game code
    /// always has one.
    /// </summary>
    public Camera MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
                if (best == null || _cameras[i]._order < best._order) best = _cameras[i];
            if (best != null) return best;
            if (_defaultCamera == null || _defaultCamera.IsDestroyed)
            {
                var previous = Engine.Current;
                _engine.MakeCurrent();
                _defaultCamera = new Node("Main Camera").AddComponent<Camera>();
                previous?.MakeCurrent();
            }
            return _defaultCamera;
        }
    }

    /// <summary>Live sprite masks, in the order they became live.</summary>
    public IReadOnlyList<SpriteMask> Masks => _masks;

    /// <summary>Live hit boxes, in the order they became live.</summary>
    public IReadOnlyList<HitBox> HitBoxes => _hitBoxes;

    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(SpriteMask m) => _masks.Add(m);
    internal void Unregister(SpriteMask m) => _masks.Remove(m);
    internal void Register(HitBox h) => _hitBoxes.Add(h);
    internal void Unregister(HitBox h) => _hitBoxes.Remove(h);

    internal void CollectHits(System.Numerics.Vector2 world, List<HitBox> results)
    {
        for (int i = 0; i < _hitBoxes.Count; i++)
            if (_hitBoxes[i].ContainsWorldPoint(world)) results.Add(_hitBoxes[i]);
        // Insertion sort: few hits, stable, and no comparer delegate to allocate.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && Before(h, results[j])) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
    }

    private static bool Before(HitBox a, HitBox b)
    {
        float za = a.Node.Position.Z, zb = b.Node.Position.Z;
        return za < zb || (za == zb && a._order < b._order);
    }

    /// <summary>
    /// Whether a renderer would show at a world point once masks apply: the same rule the window's
    /// stencil follows (masks of the renderer's scope only). The renderer's own shape is not tested.
    /// </summary>
    public bool PassesMasks(Renderer renderer, System.Numerics.Vector2 world)
    {
        var mode = renderer.MaskInteraction;
        if (mode == SpriteMaskInteraction.None) return true;
        var scope = SortingGroup.FindScope(renderer.Node);
        bool covered = false;
        for (int i = 0; i < _masks.Count && !covered; i++)
            if (SortingGroup.FindScope(_masks[i].Node) == scope && _masks[i].Covers(world)) covered = true;
        return mode == SpriteMaskInteraction.VisibleInsideMask ? covered : !covered;
    }
}
