namespace Vantric.Engine;

// The rendering and text services. Both are made on first use, so they need no frame hook.
public sealed partial class Engine
{
    private Rendering.RenderRegistry? _rendering;
    private Text.FontLibrary? _fonts;

    /// <summary>Cameras, masks, hit boxes and the render list's buffers.</summary>
    public Rendering.RenderRegistry Rendering => _rendering ??= new Rendering.RenderRegistry(this);

    /// <summary>The main camera (made on first use when the scene has none).</summary>
    public Rendering.Camera Camera => Rendering.MainCamera;

    /// <summary>Fonts by name, read from content/Fonts, for text layout with and without a window.</summary>
    public Text.FontLibrary Fonts => _fonts ??= new Text.FontLibrary(this);
}
