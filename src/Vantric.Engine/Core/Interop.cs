// Joins the interface, rendering and tween models: what each can tween, draw or be seen through.
namespace Vantric.Engine.Rendering
{
    public abstract partial class Renderer : Tweens.IAlphaTarget, Tweens.IColorTarget { }
    public sealed partial class Camera : UI.IUiCamera { }
}

namespace Vantric.Engine.UI
{
    public sealed partial class RectTransform : Tweens.ISizeTarget, Tweens.IAnchoredTarget { }
    public sealed partial class Image : Tweens.IColorTarget, Tweens.IAlphaTarget, Rendering.ICanvasRenderable { }
    public sealed partial class AlphaGroup : Tweens.IAlphaTarget { }
    public sealed partial class Canvas : Rendering.ICanvas { }
}
