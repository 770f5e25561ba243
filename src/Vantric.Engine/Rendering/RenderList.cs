namespace Vantric.Engine.Rendering;

/// <summary>Where an item draws: with the world (camera space) or over it (a screen-overlay canvas).</summary>
public enum RenderPass
{
    /// <summary>Through the camera.</summary>
    World,
    /// <summary>In a screen-overlay canvas, after the world.</summary>
    Overlay,
}

/// <summary>One thing to draw, in drawing order.</summary>
public readonly struct RenderItem
{
    /// <summary>Made by <see cref="RenderList"/>; public for renderer tests.</summary>
    public RenderItem(Component component, int maskScope, Component? canvas, RenderPass pass)
    {
        Component = component; MaskScope = maskScope; Canvas = canvas; Pass = pass;
    }

    /// <summary>A <see cref="Renderer"/> or, inside a canvas, an <see cref="ICanvasRenderable"/>.</summary>
    public Component Component { get; }

    /// <summary>The component as a renderer, or null for a canvas element of the interface toolkit.</summary>
    public Renderer? Renderer => Component as Renderer;

    /// <summary>Its mask scope: 0 for the scene, another number for each group or canvas this frame.
    /// Only masks of the same scope (see <see cref="MaskItem"/>) limit it.</summary>
    public int MaskScope { get; }

    /// <summary>The canvas it is drawn in, or null for the world.</summary>
    public Component? Canvas { get; }

    /// <summary>World or overlay: which camera transform applies.</summary>
    public RenderPass Pass { get; }

    /// <summary>Component, scope and pass, for test messages.</summary>
    public override string ToString() => $"{Component} (scope {MaskScope}, {Pass})";
}

/// <summary>A live sprite mask and the mask scope it writes for.</summary>
public readonly record struct MaskItem(SpriteMask Mask, int MaskScope);

/// <summary>
/// Collects what to draw this frame, in order, for the window's renderer:
/// <list type="number">
/// <item>The world: the active scene's renderers, sorted by (sorting layer, sorting order,
/// hierarchy order). An enabled <see cref="SortingGroup"/> is one unit of that sort at its own
/// layer and order; its members sort among themselves the same way, recursively, and draw together.
/// A world-space <see cref="ICanvas"/> is a unit like a group whose content keeps hierarchy order.</item>
/// <item>Then every screen-overlay canvas, ordered by its sorting order and then hierarchy order, its
/// content in hierarchy order (renderers and <see cref="ICanvasRenderable"/> elements).</item>
/// </list>
/// Hierarchy order is depth-first from the roots, a node's own components (in the order added)
/// before its children. Inactive nodes and disabled components are skipped. The lists passed in
/// are cleared and refilled; the buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderList
{
    private enum UnitKind : byte { Renderer, Group, WorldCanvas }

    private struct Unit
    {
        public Component Component;
        public int Layer, Order, Index;
        public UnitKind Kind;
    }

    private struct Overlay
    {
        public Component Canvas;
        public int Order, Index;
    }

    // The units of one scope with their packed sort keys; sorting keys with the items beside them
    // uses the primitive comparer, which (unlike a custom comparer) allocates nothing.
    private sealed class Level
    {
        public Unit[] Units = new Unit[16];
        public ulong[] Keys = new ulong[16];
        public int Count;

        public void Add(in Unit u)
        {
            if (Count == Units.Length)
            {
                Array.Resize(ref Units, Count * 2);
                Array.Resize(ref Keys, Count * 2);
            }
            Units[Count] = u;
            Keys[Count] = Key(u.Layer, u.Order, u.Index);
            Count++;
        }

        public void Sort() => MemoryExtensions.Sort(Keys.AsSpan(0, Count), Units.AsSpan(0, Count));

        public void Clear()
        {
            Array.Clear(Units, 0, Count);
            Count = 0;
        }
    }

    /// <summary>Layers are taken in −32768…32767 and orders in −8388608…8388607 (values beyond are clamped).</summary>
    private static ulong Key(int layer, int order, int index) =>
        ((ulong)(Math.Clamp(layer, short.MinValue, short.MaxValue) + 32768) << 48)
        | ((ulong)(Math.Clamp(order, -(1 << 23), (1 << 23) - 1) + (1 << 23)) << 24)
        | (uint)Math.Min(index, (1 << 24) - 1);

    private readonly List<Level> _levels = new();
    private readonly List<Overlay> _overlays = new();
    private List<RenderItem> _items = null!;
    private List<MaskItem>? _masks;
    private int _nextScope;

    internal RenderList() { }

    /// <summary>Fills <paramref name="items"/> with this frame's drawing order.</summary>
    public static void Collect(Engine engine, List<RenderItem> items) => engine.Rendering.Collector.Run(engine, items, null);

    /// <summary>Fills the drawing order and the live masks with their scopes.</summary>
    public static void Collect(Engine engine, List<RenderItem> items, List<MaskItem> masks) =>
        engine.Rendering.Collector.Run(engine, items, masks);

    private void Run(Engine engine, List<RenderItem> items, List<MaskItem>? masks)
    {
        items.Clear();
        masks?.Clear();
        _items = items;
        _masks = masks;
        _overlays.Clear();
        _nextScope = 1;
        CollectScope(engine, null, 0, 0);
        SortOverlays();
        for (int i = 0; i < _overlays.Count; i++)
            EmitCanvas(_overlays[i].Canvas.Node, _overlays[i].Canvas, _nextScope++, RenderPass.Overlay);
        _items = null!;
        _masks = null;
    }

    private void CollectScope(Engine engine, Node? root, int scope, int depth)
    {
        while (_levels.Count <= depth) _levels.Add(new Level());
        var units = _levels[depth];
        units.Clear();
        int counter = 0;
        if (root == null)
        {
            var roots = engine.Roots;
            for (int i = 0; i < roots.Count; i++) Gather(roots[i], null, units, scope, ref counter);
        }
        else Gather(root, root, units, scope, ref counter);

        units.Sort();
        for (int i = 0; i < units.Count; i++)
        {
            var u = units.Units[i];
            switch (u.Kind)
            {
                case UnitKind.Renderer:
                    _items.Add(new RenderItem(u.Component, scope, null, RenderPass.World));
                    break;
                case UnitKind.Group:
                    CollectScope(engine, u.Component.Node, _nextScope++, depth + 1);
                    break;
                case UnitKind.WorldCanvas:
                    EmitCanvas(u.Component.Node, u.Component, _nextScope++, RenderPass.World);
                    break;
            }
        }
        units.Clear(); // drop references until the next frame
    }

    private void Gather(Node n, Node? scopeRoot, Level units, int scope, ref int counter)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n.Components;
        if (n != scopeRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is ICanvas canvas)
                {
                    if (canvas.IsScreenOverlay)
                        _overlays.Add(new Overlay { Canvas = c, Order = canvas.SortingOrder, Index = _overlays.Count });
                    else
                        units.Add(new Unit { Component = c, Layer = canvas.SortingLayer, Order = canvas.SortingOrder, Index = counter++, Kind = UnitKind.WorldCanvas });
                    return;
                }
                if (c is SortingGroup g)
                {
                    units.Add(new Unit { Component = c, Layer = g.SortingLayer, Order = g.SortingOrder, Index = counter++, Kind = UnitKind.Group });
                    return;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Renderer r)
                units.Add(new Unit { Component = r, Layer = r.SortingLayer, Order = r.SortingOrder, Index = counter++, Kind = UnitKind.Renderer });
            else if (c is SpriteMask m)
                _masks?.Add(new MaskItem(m, scope));
        }
        for (int i = 0; i < n.ChildCount; i++) Gather(n.GetChild(i), scopeRoot, units, scope, ref counter);
    }

    private void EmitCanvas(Node n, Component canvas, int scope, RenderPass pass)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Renderer || (c is ICanvasRenderable cr && cr.IsVisibleInCanvas))
                _items.Add(new RenderItem(c, scope, canvas, pass));
            else if (c is SpriteMask m)
                _masks?.Add(new MaskItem(m, scope));
        }
        for (int i = 0; i < n.ChildCount; i++) EmitCanvas(n.GetChild(i), canvas, scope, pass);
    }

    // Few canvases: an insertion sort keeps equal orders in hierarchy order and allocates nothing.
    private void SortOverlays()
    {
        for (int i = 1; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            int j = i - 1;
            while (j >= 0 && _overlays[j].Order > o.Order) { _overlays[j + 1] = _overlays[j]; j--; }
            _overlays[j + 1] = o;
        }
    }
}
