namespace Vantric.Engine.UI;

/// <summary>Names of the procedural shapes an interface image can be drawn with.</summary>
public static class UiShapes
{
    public const string SQUARE = "Square";
    public const string ROUNDED_SQUARE = "RoundedSquare";
    public const string CIRCLE = "Circle";
    public const string GRADIENT = "Gradient";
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
public sealed class Image : Component, IUiRaycastTarget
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

    /// <summary>The image's rectangle (added to its node when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(Node);
}
