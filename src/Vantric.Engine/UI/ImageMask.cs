namespace Vantric.Engine.UI;

/// <summary>
/// Shows the node's subtree only where the node's <see cref="Image"/> is drawn: the renderer draws the
/// image into the stencil and tests its descendants against it. Touches reach the subtree only
/// inside the image's rectangle.
/// </summary>
public sealed class ImageMask : Component
{
    /// <summary>False writes only the stencil and hides the mask image itself.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The image whose shape is the mask; none makes the mask clip nothing.</summary>
    public Image? Image => Node.GetComponent<Image>();

    /// <summary>
    /// Collects the enabled masks that enclose a node, outermost first (the stencil depth the renderer
    /// needs is their count). The node's own mask is not included: it draws the mask rather than being clipped by it.
    /// </summary>
    public static int CollectEnclosing(Node node, List<ImageMask> into)
    {
        into.Clear();
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            var m = p.GetComponent<ImageMask>();
            if (m != null && m.Enabled && m.Image != null) into.Add(m);
        }
        into.Reverse();
        return into.Count;
    }
}
