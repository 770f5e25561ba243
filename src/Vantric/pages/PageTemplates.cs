using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The page templates ("Pages/MenuPage", "Pages/PacksPage", …), the busy overlay "UI/Loader" and
/// the sweep band "UI/UIGleam". Each page is built the same way (<see cref="BuildPage{T}"/>): the
/// page object with an overlay canvas "UI" (the fade group), a "SafeArea" fitted to the device's
/// safe area and a "Content" rectangle below the top bar where the page lays out its own parts.
/// </summary>
public static class PageTemplates
{
    /// <summary>The sweep band that <see cref="Gleamable"/> lays over an element.</summary>
    public const string UI_GLEAM = "UI/UIGleam";

    /// <summary>Drawing order of the busy overlay's canvas: in front of the pages, the top bar and the popups.</summary>
    public const int LOADER_SORTING_ORDER = 1000;

    /// <summary>
    /// Registers every template here that is not registered yet (so a test or a later page may put
    /// its own under a name first). Safe to call more than once.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        MenuTemplates.Register(templates);
        SettingsTemplates.Register(templates);
        PuzzleTemplates.Register(templates);
        StatisticsTemplates.Register(templates);
        // The game page registers here too once it exists, built with BuildPage<GamePage> like the others.
        if (!templates.Contains(PageManager.LOADER_RESOURCE)) templates.Register(PageManager.LOADER_RESOURCE, BuildLoader);
        if (!templates.Contains(UI_GLEAM)) templates.Register(UI_GLEAM, BuildGleam);
    }

    /// <summary>Registers a page template "Pages/" + <paramref name="pageName"/> unless one is registered already.</summary>
    public static void RegisterPage(TemplateRegistry templates, string pageName, Func<Node?, Node> builder)
    {
        string name = PageManager.PAGE_RESOURCE_PREFIX + pageName;
        if (!templates.Contains(name)) templates.Register(name, builder);
    }

    /// <summary>The parts every page template has, for the page's own builder to fill.</summary>
    public readonly record struct PageParts(Page Page, RectTransform UI, RectTransform SafeArea, RectTransform Content);

    /// <summary>
    /// Builds a page of type <typeparamref name="T"/> named <paramref name="name"/> under
    /// <paramref name="parent"/>: the tree is made inactive, <paramref name="fill"/> adds the page's
    /// own parts, and the page is activated last, so that its hooks see it whole.
    /// </summary>
    public static Node BuildPage<T>(Node? parent, string name, string title, Action<T, PageParts>? fill = null) where T : Page, new()
    {
        var root = new Node(name, parent);
        root.SetActive(false);
        var page = root.AddComponent<T>();
        if (title.Length > 0) page.Title = title;

        var ui = RectTransform.Of(new Node("UI", root));
        UiParts.OverlayCanvas(ui.Node, 0);
        ui.Node.AddComponent<AlphaGroup>();
        var safe = UiParts.Stretch(ui.Node, "SafeArea");
        ui.Node.AddComponent<CanvasHelper>().SafeAreaTransform = safe;
        var content = UiParts.Stretch(safe.Node, "Content");
        content.OffsetMax = new Vector2(0f, -Game.TOP_UI_HEIGHT);
        page.UI = ui.Node;

        fill?.Invoke(page, new PageParts(page, ui, safe, content));
        root.SetActive(true);
        return root;
    }

    // A full-screen dimmer that any touch dismisses, with a spinner of four tiles turning in quarter steps.
    private static Node BuildLoader(Node? parent)
    {
        var root = new Node("Loader", parent);
        root.SetActive(false);
        UiParts.OverlayCanvas(root, LOADER_SORTING_ORDER);
        var dim = UiParts.Stretch(root, "TouchArea");
        UiParts.Image(dim, Color.Black.WithAlpha(0.55f));
        var loader = root.AddComponent<Loader>();
        var button = dim.Node.AddComponent<Button>();
        button.Transition = ButtonTransition.None;
        button.OnPointerDown.Add(loader.OnTouch);

        var spinner = UiParts.Centered(root, "Spinner", new Vector2(56f));
        const float TILE = 24f, GAP = 4f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * (TILE + GAP) / 2, y = (i < 2 ? 1 : -1) * (TILE + GAP) / 2;
            var tile = UiParts.Centered(spinner.Node, "Tile", new Vector2(TILE), new Vector2(x, y));
            var color = UiParts.Palette(i).WithAlpha(i == 0 ? 1f : 0.45f);
            UiParts.Image(tile, color, UiShapes.ROUNDED_SQUARE, 6f).RaycastTarget = false;
        }
        loader.Spinner = spinner.Node;
        root.SetActive(true);
        return root;
    }

    // A bright band of unit size; the gleam sizes, turns and fades it.
    private static Node BuildGleam(Node? parent)
    {
        var rect = UiParts.Rect(parent ?? throw new ArgumentNullException(nameof(parent), "A gleam is made on an element."),
            "UIGleam", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.One, Vector2.Zero);
        UiParts.Image(rect, Color.White, UiShapes.BAND).RaycastTarget = false;
        return rect.Node;
    }
}
