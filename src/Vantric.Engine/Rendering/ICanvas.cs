namespace Vantric.Engine.Rendering;

/// <summary>
/// Extension point for the user-interface toolkit: a component that roots a canvas. Its subtree is
/// not sorted with the world: everything in it draws in hierarchy order (depth-first, components in
/// the order added). A screen-overlay canvas draws after the whole world; overlay canvases draw in
/// order of <see cref="SortingOrder"/>, then hierarchy order. A world-space canvas sorts among the
/// world's units like a <see cref="SortingGroup"/> with its <see cref="SortingLayer"/> and
/// <see cref="SortingOrder"/>, and draws its content in hierarchy order.
/// </summary>
public interface ICanvas
{
    /// <summary>True for a canvas drawn over the world in screen space.</summary>
    bool IsScreenOverlay { get; }

    /// <summary>Order among overlay canvases, or among world units for a world-space canvas.</summary>
    int SortingOrder { get; }

    /// <summary>Layer among world units for a world-space canvas (ignored for overlays).</summary>
    int SortingLayer { get; }
}

/// <summary>
/// Extension point for the user-interface toolkit: a component drawn inside a canvas that is not a
/// <see cref="Renderer"/> (an interface image, for example). The render list reports it in the
/// canvas's hierarchy order; the window asks the toolkit how to draw it. Outside any canvas it is
/// ignored.
/// </summary>
public interface ICanvasRenderable
{
    /// <summary>False to skip it this frame (fully clipped, transparent or empty).</summary>
    bool IsVisibleInCanvas { get; }
}
