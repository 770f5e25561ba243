using System.Numerics;
using Vantric.Engine.UI;

namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Fits an interface rectangle to the device's safe area once, when it starts: its anchors are set
/// so that it covers exactly the safe area of its interface layer, and an optional spacer takes
/// the height of the band above the safe area (the top inset). Later changes of orientation or
/// safe area are not followed. The concrete kinds say which layer and rectangle are meant.
/// </summary>
public abstract class BaseSafeAreaHelper : Component
{
    /// <summary>The rectangle whose anchors are fitted to the safe area; none leaves everything as it is.</summary>
    public RectTransform? SafeAreaTransform { get; set; }

    /// <summary>Optional spacer whose height is set to the top inset (its width is kept).</summary>
    public RectTransform? SafeAreaShim { get; set; }

    /// <summary>The interface layer whose pixel rectangle the safe area is measured against.</summary>
    protected Canvas? _canvas;

    /// <summary>The layer's own rectangle: its width in layout units converts the inset from pixels.</summary>
    protected RectTransform? _canvasRectTransform;

    /// <summary>Finds the layer (and, for some kinds, the fitted rectangle) from the node's place in the scene.</summary>
    protected abstract void FindCanvas();

    protected override void Awake() => FindCanvas();

    protected override void Start() => ApplySafeArea();

    /// <summary>Sets the anchors of <see cref="SafeAreaTransform"/> and the height of <see cref="SafeAreaShim"/> from the safe area.</summary>
    public void ApplySafeArea()
    {
        // A template may be built as a root and only then put under its layer.
        if (_canvas == null || _canvas.IsDestroyed) FindCanvas();
        if (SafeAreaTransform == null) return;
        if (_canvas == null || _canvasRectTransform == null)
        {
            Log.Error($"{GetType().Name} on \"{Node.Name}\" has no interface layer to fit the safe area in.");
            return;
        }

        var screen = Engine.Screen;
        var r = ClipToScreen(SafeAreaWrapper.SafeArea, screen.Width, screen.Height);
        var pixels = _canvas.PixelRect;
        float pw = pixels.Width, ph = pixels.Height;
        if (!(pw > 0) || !(ph > 0)) return; // a layer of no size (a minimised window) has no fractions

        SafeAreaTransform.AnchorMin = new Vector2(r.X / pw, r.Y / ph);
        SafeAreaTransform.AnchorMax = new Vector2(r.XMax / pw, r.YMax / ph);

        if (SafeAreaShim != null)
        {
            float topInset = screen.Height - r.Height - r.Y;
            float unitsPerPixel = _canvasRectTransform.Width / pw;
            SafeAreaShim.SizeDelta = new Vector2(SafeAreaShim.SizeDelta.X, topInset * unitsPerPixel);
        }
    }

    /// <summary>
    /// The safe area cut to the screen. Some devices report one larger than the screen; cutting
    /// the whole rectangle (not only its width and height) also keeps an offset one from reaching
    /// past the top, which would give the spacer a negative height.
    /// </summary>
    public static Rect ClipToScreen(Rect safeArea, float screenWidth, float screenHeight)
    {
        float x0 = Math.Clamp(safeArea.X, 0, screenWidth), y0 = Math.Clamp(safeArea.Y, 0, screenHeight);
        float x1 = Math.Clamp(safeArea.XMax, x0, screenWidth), y1 = Math.Clamp(safeArea.YMax, y0, screenHeight);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
