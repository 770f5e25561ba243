namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>Opacity changes that keep an element's colour, for fades of whole objects and trees.</summary>
public static class AlphaUtils
{
    /// <summary>
    /// Sets the alpha of the first of these on <paramref name="node"/>: an interface image, an
    /// interface text label, a sprite, a world text label. Nothing happens when it has none.
    /// </summary>
    public static void SetAlpha(Node node, float alpha)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.GetComponent<Image>() is { } image)
        {
            SetAlpha(image, alpha);
            return;
        }
        var label = node.GetComponent<TextLabel>();
        if (label != null && node.GetComponent<RectTransform>() != null)
        {
            SetAlpha(label, alpha);
            return;
        }
        if (node.GetComponent<SpriteRenderer>() is { } sprite)
        {
            SetAlpha(sprite, alpha);
            return;
        }
        if (label != null) SetAlpha(label, alpha);
    }

    /// <summary>Sets an interface image's alpha, keeping r, g and b.</summary>
    public static void SetAlpha(Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    /// <summary>Sets a text label's alpha (interface or world), keeping r, g and b.</summary>
    public static void SetAlpha(TextLabel label, float alpha) => label.Color = label.Color.WithAlpha(alpha);

    /// <summary>Sets a sprite's alpha, keeping r, g and b.</summary>
    public static void SetAlpha(SpriteRenderer sprite, float alpha) => sprite.Color = sprite.Color.WithAlpha(alpha);

    /// <summary>Depth first: every child (in child order, each with its own children first), then the node itself.</summary>
    public static void SetRecursiveAlpha(Node node, float alpha)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (int i = 0; i < node.ChildCount; i++) SetRecursiveAlpha(node.GetChild(i), alpha);
        SetAlpha(node, alpha);
    }
}
