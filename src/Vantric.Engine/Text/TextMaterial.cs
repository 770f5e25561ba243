using Vantric.Engine.Rendering;

namespace Vantric.Engine.Text;

/// <summary>
/// The look a text shader applies on top of the vertex colours: face colour (multiplies the
/// glyph), outline colour and width, and the stencil test that ties text to sprite masks.
/// Labels may share one material; changing it changes all of them (use
/// <see cref="TextLabel.FontMaterial"/> for a label's own copy).
/// </summary>
public sealed class TextMaterial
{
    /// <summary>Stencil comparison "draw where the mask wrote" (with reference 1).</summary>
    public const int STENCIL_INSIDE = 4;
    /// <summary>Stencil comparison "draw where no mask wrote" (with reference 1).</summary>
    public const int STENCIL_OUTSIDE = 5;
    /// <summary>Stencil comparison "always draw".</summary>
    public const int STENCIL_ALWAYS = 8;

    /// <summary>Multiplies every glyph's colour (white leaves the vertex colours as they are).</summary>
    public Color FaceColor { get; set; } = Color.White;

    /// <summary>Colour of the outline around each glyph.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness from 0 (none) to 1 (<see cref="TextLabel.OUTLINE_EM_AT_FULL_WIDTH"/> of the font size).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Stencil reference value (1 with the inside or outside comparisons, 0 to always draw).</summary>
    public int StencilReference { get; set; }

    /// <summary>Stencil comparison code: <see cref="STENCIL_INSIDE"/>, <see cref="STENCIL_OUTSIDE"/> or <see cref="STENCIL_ALWAYS"/>.</summary>
    public int StencilComparison { get; set; } = STENCIL_ALWAYS;

    /// <summary>What the stencil settings mean for sprite masks.</summary>
    public SpriteMaskInteraction MaskInteraction
    {
        get => StencilReference == 1 && StencilComparison == STENCIL_INSIDE ? SpriteMaskInteraction.VisibleInsideMask
            : StencilReference == 1 && StencilComparison == STENCIL_OUTSIDE ? SpriteMaskInteraction.VisibleOutsideMask
            : SpriteMaskInteraction.None;
        set
        {
            (StencilReference, StencilComparison) = value switch
            {
                SpriteMaskInteraction.VisibleInsideMask => (1, STENCIL_INSIDE),
                SpriteMaskInteraction.VisibleOutsideMask => (1, STENCIL_OUTSIDE),
                _ => (0, STENCIL_ALWAYS),
            };
        }
    }

    /// <summary>A new material with the same values.</summary>
    public TextMaterial Clone() => (TextMaterial)MemberwiseClone();
}
