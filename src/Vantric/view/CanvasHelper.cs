using Vantric.Engine.UI;

namespace Vantric.View;

/// <summary>
/// The safe-area fit for a whole interface layer: sits on the layer's own node and fits the
/// rectangle configured in <see cref="BaseSafeAreaHelper.SafeAreaTransform"/>.
/// </summary>
public sealed class CanvasHelper : BaseSafeAreaHelper
{
    protected override void FindCanvas()
    {
        _canvas = Node.GetComponent<Canvas>();
        _canvasRectTransform = _canvas?.RectTransform;
    }
}
