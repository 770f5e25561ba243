using Vantric.Engine.UI;

namespace Vantric.View;

/// <summary>
/// The safe-area fit for one rectangle inside a layer: fits the node's own rectangle, measured
/// against the nearest interface layer above it.
/// </summary>
public sealed class RectAreaHelper : BaseSafeAreaHelper
{
    protected override void FindCanvas()
    {
        _canvas = Node.Parent?.GetComponentInParent<Canvas>();
        _canvasRectTransform = _canvas?.RectTransform;
        SafeAreaTransform = RectTransform.Of(Node);
    }
}
