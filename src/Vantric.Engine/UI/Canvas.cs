using System.Numerics;

namespace Vantric.Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the screen, drawn over the world with no camera; its node's world space is
    /// screen pixels relative to the screen centre.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rectangle placed in the world like any node (the game page's in-world interface).</summary>
    WorldSpace,
}

/// <summary>How an overlay canvas picks its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary><see cref="Canvas.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,
    /// <summary>From the screen size against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>How <see cref="CanvasScaleMode.ScaleWithScreenSize"/> compares the screen with the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend (in log space) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller ratio: the whole reference area stays on screen.</summary>
    Expand,
    /// <summary>The larger ratio: the reference area covers the screen.</summary>
    Shrink,
}

/// <summary>Converts screen points for a world-space canvas; the game's orthographic camera provides it.</summary>
public interface IUiCamera
{
    /// <summary>The world point seen at a screen point (pixels, origin bottom-left); its z is not used.</summary>
    Vector3 ScreenToWorld(Vector2 screen);
}

/// <summary>
/// The root of an interface layer. An overlay canvas sizes its rectangle to the screen divided by
/// its scale factor and follows screen changes; a world-space canvas is a rectangle in the world.
/// Canvases later in the hierarchy are in front (overlay ones in front of world-space ones, a higher
/// <see cref="SortingOrder"/> in front of a lower); within a canvas later siblings are in front.
/// Each frame, after the regular updates, the canvas brings its rectangles and layouts up to date.
/// </summary>
public sealed partial class Canvas : Component, Rendering.ICanvas
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private float _scaleFactor = 1f;
    private int _seenWidth = -1, _seenHeight = -1;
    private float _seenScale = -1;
    private bool _registered;

    /// <summary>Screen overlay or world space.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; Refresh(); }
    }

    /// <summary>Camera that maps screen points onto a world-space canvas; none means the unmoved camera.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>How an overlay canvas picks its scale factor.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    /// <summary>Layout size the interface was designed for (ScaleWithScreenSize).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(480, 853);
    /// <summary>How the screen is compared with the reference resolution.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;
    /// <summary>0 matches the width, 1 the height (MatchWidthOrHeight).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per layout unit of an overlay canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode != CanvasRenderMode.ScreenSpaceOverlay) return 1f;
            return ScaleMode == CanvasScaleMode.ConstantPixelSize ? _scaleFactor : ComputeScaleFactor(Engine.Screen.Width, Engine.Screen.Height);
        }
        set { _scaleFactor = value > 0 ? value : 1f; Refresh(); }
    }

    /// <summary>Order among canvases of the same kind: higher is in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drawing layer of a world-space canvas among the world's renderers (overlays ignore it).</summary>
    public int SortingLayer { get; set; }

    /// <summary>True for a canvas drawn over the world in screen space.</summary>
    public bool IsScreenOverlay => _renderMode == CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The canvas's rectangle (added to its node when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(Node);

    /// <summary>True when no enabled canvas lies above this one: only root canvases size themselves.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Node.Parent; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null && c.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>The canvas in screen pixels (origin bottom-left): the whole screen for an overlay.</summary>
    public Rect PixelRect
    {
        get
        {
            if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay) return new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
            var r = RectTransform.GetWorldRect();
            var s = Engine.Screen;
            return new Rect(r.X + s.Width / 2f, r.Y + s.Height / 2f, r.Width, r.Height);
        }
    }

    /// <summary>The scale factor the screen-size mode gives for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
        float sw = screenWidth / rw, sh = screenHeight / rh;
        float f = MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
        return f > 0 && float.IsFinite(f) ? f : 1f;
    }

    /// <summary>The world point (on this canvas's plane) under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screenPoint)
    {
        float z = Node.Position.Z;
        if (_renderMode == CanvasRenderMode.WorldSpace && WorldCamera != null)
        {
            var p = WorldCamera.ScreenToWorld(screenPoint);
            return new Vector3(p.X, p.Y, z);
        }
        var w = DefaultScreenToWorld(Engine, screenPoint);
        return new Vector3(w.X, w.Y, z);
    }

    /// <summary>A screen point in the canvas's own layout units (origin at the canvas pivot, the centre of an overlay).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var w = ScreenToWorld(screenPoint);
        if (!Matrix4x4.Invert(Node.WorldMatrix, out var inv)) return Vector2.Zero;
        var p = Vector3.Transform(w, inv);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen pixels to world units with the camera at rest: the screen centre is the origin.</summary>
    public static Vector3 DefaultScreenToWorld(Engine engine, Vector2 screenPoint) =>
        new(screenPoint.X - engine.Screen.Width / 2f, screenPoint.Y - engine.Screen.Height / 2f, 0);

    /// <summary>The outermost enabled canvas at or above a node, or none.</summary>
    public static Canvas? FindRootCanvas(Node node)
    {
        Canvas? found = null;
        for (var p = node; p != null; p = p.Parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c != null && c.Enabled) found = c;
        }
        return found;
    }

    protected internal override void OnEnable()
    {
        if (!_registered) { Engine.UI.Register(this); _registered = true; }
        Engine.Screen.Changed += Refresh;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        Engine.Screen.Changed -= Refresh;
        if (_registered) { Engine.UI.Unregister(this); _registered = false; }
    }

    // Losing focus lets go of every press without a click, as a finger taken away by the system would.
    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Engine.UI.CancelAll();
    }

    protected internal override void LateUpdate()
    {
        var s = Engine.Screen;
        if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay &&
            (s.Width != _seenWidth || s.Height != _seenHeight || ScaleFactor != _seenScale))
            Refresh();
        if (IsRootCanvas) UiLayout.UpdateTree(RectTransform);
    }

    /// <summary>Re-fits an overlay canvas to the screen and re-lays out everything in it (screen resize).</summary>
    public void Refresh()
    {
        if (Node == null) return;
        var rt = RectTransform;
        if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay && IsRootCanvas)
        {
            var s = Engine.Screen;
            float f = ScaleFactor;
            _seenWidth = s.Width; _seenHeight = s.Height; _seenScale = f;
            var parentScale = Node.Parent?.WorldScale ?? Vector3.One;
            Node.LocalScale = new Vector3(Div(f, parentScale.X), Div(f, parentScale.Y), 1f);
            Node.LocalRotation = 0;
            Node.Position = new Vector3(0, 0, Node.Position.Z);
            rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(s.Width / f, s.Height / f), rt.AnchoredPosition);
        }
        UiLayout.UpdateTree(rt);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
