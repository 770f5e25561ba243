namespace Vantric.Engine.UI;

/// <summary>Names of the procedural shapes an interface image can be drawn with (the renderer's shape names).</summary>
public static class UiShapes
{
    /// <summary>A solid square.</summary>
    public const string SQUARE = "Square";
    /// <summary>A square with rounded corners (<see cref="Image.CornerRadius"/>).</summary>
    public const string ROUNDED_SQUARE = "RoundedSquare";
    /// <summary>A disc filling the rectangle.</summary>
    public const string CIRCLE = "Circle";
    /// <summary>A ring filling the rectangle.</summary>
    public const string RING = "Ring";
    /// <summary>A soft vertical gradient.</summary>
    public const string SOFT_GRADIENT = "SoftGradient";
    /// <summary>A bright band fading at its sides (sweep highlights).</summary>
    public const string BAND = "Band";
}

/// <summary>Something that the pointer can land on: the event system asks it before hit-testing its rectangle.</summary>
public interface IUiRaycastTarget
{
    /// <summary>False lets touches pass through to what lies behind.</summary>
    bool RaycastTarget { get; }
}

/// <summary>
/// A tinted shape filling its node's rectangle. A transparent image still catches touches (full-screen
/// touch areas are made that way) unless <see cref="RaycastTarget"/> is off.
/// </summary>
public sealed partial class Image : Component, IUiRaycastTarget, Rendering.ICanvasRenderable
{
    /// <summary>The colour set by the game (themes, fades).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>, for fades that keep the hue.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The shape to draw, one of <see cref="UiShapes"/> (or a name the renderer knows).</summary>
    public string Shape { get; set; } = UiShapes.SQUARE;

    /// <summary>Corner radius in layout units for rounded shapes.</summary>
    public float CornerRadius { get; set; }

    /// <summary>False lets touches pass through the image.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint a button's state puts over the colour (pressed, disabled); white when untouched.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>What the renderer draws: colour times state tint, alpha times every enclosing alpha group.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            return c.WithAlpha(c.A * AlphaGroup.GetEffectiveAlpha(Node));
        }
    }

    /// <summary>False when drawing it would show nothing: transparent, or entirely outside its clips.</summary>
    public bool IsVisibleInCanvas
    {
        get
        {
            var rt = Node.GetComponent<RectTransform>();
            if (rt == null || DrawColor.A <= 0) return false;
            if (!RectClip.TryGetClipRect(Node, out var clip)) return true;
            return RectClip.Intersect(clip, rt.GetWorldRect()) is { Width: > 0, Height: > 0 };
        }
    }

    /// <summary>The image's rectangle (added to its node when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(Node);
}
