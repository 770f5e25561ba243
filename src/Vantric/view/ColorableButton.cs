namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.UI;

/// <summary>
/// A button whose look is one colour: popups colour their answer buttons with the interface theme
/// (the suggested answer) or black, and the game page tints its buttons with the level's theme.
/// </summary>
public class ColorableButton : Component
{
    /// <summary>The button's backing shape; it takes the colour too.</summary>
    public Image? Background { get; set; }

    /// <summary>
    /// Colours the image on the button's own node, when it has one, and <see cref="Background"/>.
    /// Write-only: the images keep the colour, and fades read it from them.
    /// </summary>
    public Color Color
    {
        set
        {
            if (Node.GetComponent<Image>() is { } own) own.Color = value;
            if (Background != null) Background.Color = value;
        }
    }
}
