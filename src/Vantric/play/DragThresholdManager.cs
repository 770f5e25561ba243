namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.UI;

/// <summary>
/// Scales the interface's drag threshold with the screen density once at start-up, so that a
/// finger's wobble on a dense screen does not start scrolling a list. Piece dragging ignores it.
/// </summary>
public sealed class DragThresholdManager : Component
{
    /// <summary>Applies the density scaling to the event system's threshold.</summary>
    protected override void Start()
    {
        var ui = Engine.UI;
        ui.PixelDragThreshold = EventSystem.DensityScaledThreshold(ui.PixelDragThreshold, Engine.Screen.Dpi);
    }
}
