namespace Vantric.View;

using Vantric.Engine.Text;

/// <summary>Text materials tied to sprite masks, so letters show only inside (or outside) a masked shape.</summary>
public static class TextLabelUtils
{
    /// <summary>Where a label shows relative to the sprite masks.</summary>
    public enum SPRITE_MASK_MODE { ShowInsideMask = 0, ShowOutsideMask = 1, ShowAlways = 2 }

    /// <summary>Stencil comparison "where a mask has drawn".</summary>
    public const int SHOW_INSIDE_MASK = 4;
    /// <summary>Stencil comparison "where no mask has drawn".</summary>
    public const int SHOW_OUTSIDE_MASK = 5;
    /// <summary>Stencil comparison "always".</summary>
    public const int SHOW_ALWAYS = 8;

    /// <summary>Sets the material's stencil reference and comparison for <paramref name="mode"/>; an unknown mode changes nothing.</summary>
    public static void SetMaterialToSpriteMask(TextMaterial material, SPRITE_MASK_MODE mode)
    {
        ArgumentNullException.ThrowIfNull(material);
        switch (mode)
        {
            case SPRITE_MASK_MODE.ShowInsideMask:
                material.StencilReference = 1;
                material.StencilComparison = SHOW_INSIDE_MASK;
                break;
            case SPRITE_MASK_MODE.ShowOutsideMask:
                material.StencilReference = 1;
                material.StencilComparison = SHOW_OUTSIDE_MASK;
                break;
            case SPRITE_MASK_MODE.ShowAlways:
                material.StencilReference = 0;
                material.StencilComparison = SHOW_ALWAYS;
                break;
        }
    }

    /// <summary>
    /// Gives <paramref name="label"/> a new material copied from its current one, set for
    /// <paramref name="mode"/>, and returns it so that other labels can share it.
    /// </summary>
    public static TextMaterial SetSpriteMask(TextLabel label, SPRITE_MASK_MODE mode)
    {
        ArgumentNullException.ThrowIfNull(label);
        var material = label.SharedMaterial.Clone();
        SetMaterialToSpriteMask(material, mode);
        label.FontMaterial = material;
        return material;
    }
}
