using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;

/// <summary>
/// Base of every full-screen page. Only what the root object reads stands here so far: the
/// name for page views, the theme the background takes while the page is current, and the
/// layout hook a new day or new cloud data asks for.
/// </summary>
public class Page : Component
{
    /// <summary>Name used in analytics page views.</summary>
    public virtual string PageName => "Unnamed";

    /// <summary>The theme the background takes while this page is current: the interface theme unless a page has its own.</summary>
    public virtual ColorTheme? ColorTheme => Game.Instance.GameConfig?.UIColors;

    /// <summary>Rebuilds the page's content (a new day, new cloud data).</summary>
    public virtual void Layout() { }
}
