using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The templates of the menu, packs and levels pages and of their tiles. All three pages lay out
/// a centred column of the reference width (480 units), so a phone of any resolution shows the
/// designed layout; on a landscape screen the packs and levels pages widen theirs to hold more
/// tiles to a row (<see cref="PackColumnsFor"/>), and the menu stays in the middle.
/// <code>
/// MenuPage   UI / SafeArea: Background glow, MenuBackground (tile board, Logo), PlayButton,
///            DailyPuzzleButton (StreakBanner), MoreGamesButton; FirstBurst (world particles)
/// PacksPage  UI / SafeArea / Scroller (ScrollView, clip) / BundlesList (sections, stacked)
/// LevelsPage UI / SafeArea / LevelsScroller / ScrollableContent (GuestDesignerContainer, LevelsContainer grid)
/// </code>
/// </summary>
public static class MenuTemplates
{
    /// <summary>
    /// These names repeat the constants of the classes that instantiate the templates, so the name
    /// registered and the name asked for cannot drift apart.
    /// </summary>
    public const string BUNDLE_SECTION = PacksPage.BUNDLE_SECTION;
    public const string PACK_BUTTON = BundleSection.PACK_BUTTON;
    public const string LEVEL_BUTTON = LevelsPage.LEVEL_BUTTON;
    public const string SELECT_LEVEL_LABEL = LevelsPage.SELECT_LEVEL_LABEL;

    /// <summary>Size of a pack tile; two to a row in the designed column.</summary>
    public static readonly Vector2 PACK_TILE = new(210f, 112f);
    /// <summary>Gap between pack tiles.</summary>
    public const float PACK_GAP = 12f;
    /// <summary>Height of a bundle's name and difficulty above its tiles.</summary>
    public const float BUNDLE_HEADER = 85f;
    /// <summary>Size of a level tile; five to a row in the designed column.</summary>
    public const float LEVEL_TILE = 72f;
    /// <summary>Gap between level tiles.</summary>
    public const float LEVEL_GAP = 12f;
    public const int LEVEL_COLUMNS = 5;
    /// <summary>A bundle section is this much narrower than the column it stands in.</summary>
    public const float SECTION_INSET = 36f;

    /// <summary>
    /// Pack tiles to a row on a logical screen of the given size: two on a portrait screen (the
    /// designed column), as many as fit with a margin either side on a landscape one.
    /// </summary>
    public static int PackColumnsFor(float width, float height)
    {
        if (width <= height) return 2;
        float room = width - 2 * MenuUi.SIDE_MARGIN - SECTION_INSET - PACK_GAP;
        return Math.Max(2, (int)((room + PACK_GAP) / (PACK_TILE.X + PACK_GAP)));
    }

    /// <summary>Width of the packs and levels pages' column for <paramref name="packColumns"/> tiles to a row (480 for two).</summary>
    public static float ColumnWidthFor(int packColumns) =>
        packColumns * (PACK_TILE.X + PACK_GAP) + SECTION_INSET;

    /// <summary>
    /// Level tiles to a row in a column of the given width: five in the designed column, else the
    /// most whole fives that fit, so the rows still count off in fives.
    /// </summary>
    public static int LevelColumnsFor(float columnWidth)
    {
        float room = columnWidth - 2 * MenuUi.SIDE_MARGIN;
        int fit = (int)((room + LEVEL_GAP) / (LEVEL_TILE + LEVEL_GAP));
        return Math.Max(LEVEL_COLUMNS, fit / LEVEL_COLUMNS * LEVEL_COLUMNS);
    }

    /// <summary>Registers the three pages and the tile templates, unless registered already.</summary>
    public static void Register(TemplateRegistry templates)
    {
        // Checked first, so a null registry fails before any template is registered.
        ArgumentNullException.ThrowIfNull(templates);
        PageTemplates.RegisterPage(templates, PageManager.MENU_PAGE, BuildMenuPage);
        PageTemplates.RegisterPage(templates, PageManager.PACKS_PAGE, BuildPacksPage);
        PageTemplates.RegisterPage(templates, PageManager.LEVELS_PAGE, BuildLevelsPage);
        // Tiles go through RegisterOnce because they are plain nodes without the page frame that
        // PageTemplates supplies.
        RegisterOnce(templates, BUNDLE_SECTION, BuildBundleSection);
        RegisterOnce(templates, PACK_BUTTON, BuildPackButton);
        RegisterOnce(templates, LEVEL_BUTTON, BuildLevelButton);
        RegisterOnce(templates, SELECT_LEVEL_LABEL, BuildSelectLevelLabel);
    }

    private static void RegisterOnce(TemplateRegistry templates, string name, Func<Node?, Node> builder)
    {
        // The first registration of a name wins: calling Register again, or registering another
        // builder under the same name beforehand, leaves the earlier one in place.
        if (!templates.Contains(name)) templates.Register(name, builder);
    }

    /// <summary>
    /// Anchor and pivot points as fractions of a rectangle, with y growing upward. Passing BOTTOM
    /// and TOP as the two anchors stretches a rectangle over its parent's height, while the same
    /// point twice pins it there at a fixed size.
    /// </summary>
    private static readonly Vector2 TOP = new(0.5f, 1f);
    private static readonly Vector2 BOTTOM = new(0.5f, 0f);
    private static readonly Vector2 CENTRE = new(0.5f);

    // A column of the reference width, the whole height of its parent.
    private static RectTransform Column(Node parent) =>
        UiParts.Rect(parent, "Column", BOTTOM, TOP, CENTRE, new Vector2(MenuUi.COLUMN_WIDTH, 0f), Vector2.Zero);

    #region Menu

    /// <summary>
    /// One logo tile is made per letter, and the length also sets the centring. Seven tiles span 6
    /// * 56 + 50 = 386 units of the 420-unit logo; an eighth would need 442. Each added letter also
    /// shortens every hop, since LogoAnimator fits all the staggered starts into one fixed
    /// duration.
    /// </summary>
    private const string LOGO_LETTERS = "VANTRIC";

    private static Node BuildMenuPage(Node? parent) => PageTemplates.BuildPage<MenuPage>(parent, PageManager.MENU_PAGE, "", (page, parts) =>
    {
        var column = Column(parts.SafeArea.Node).Node;

        var background = new Node("Background", column);
        RectTransform.Of(background).Set(TOP, TOP, CENTRE, new Vector2(700f), new Vector2(0f, -280f));
        var glow = background.AddComponent<Image>();
        glow.Shape = UiShapes.CIRCLE;
        glow.Color = MenuUi.UiColor(0).WithAlpha(0.07f);
        glow.RaycastTarget = false;
        page.Background = background;

        // The backdrop: a quiet board of tiles, clipped to the panel, that opens out of the splash.
        var backdrop = UiParts.Rect(column, "MenuBackground", TOP, TOP, TOP, new Vector2(440f, 520f), new Vector2(0f, -31f));
        MenuUi.Fill(backdrop.Node, MenuUi.PANEL, 28f);
        backdrop.Node.AddComponent<RectClip>();
        BuildBoard(backdrop.Node);
        page.MenuBackground = backdrop;

        var logo = UiParts.Rect(backdrop.Node, "Logo", CENTRE, CENTRE, CENTRE, new Vector2(420f, 150f), new Vector2(0f, 11f));
        page.LogoAnimator = BuildLogo(logo.Node);
        page.Logo = logo;

        page.PlayButton = BuildPlayButton(column, page.OnPlay);
        page.DailyPuzzleButton = BuildDailyButton(column, page.OnDailyPuzzle);

        // The bottom row: more games at the left, the player's statistics at the right.
        var more = UiParts.Rect(column, "MoreGamesButton", BOTTOM, BOTTOM, CENTRE, new Vector2(200f, 44f), new Vector2(-105f, 40f));
        var moreHit = MenuUi.HitArea(more.Node);
        page.MoreGamesButton = MenuUi.Button(more.Node, moreHit, page.OnMoreGames);
        page.MoreGamesButtonLabel = UiParts.Label(UiParts.Stretch(more.Node, "Label"), "More Games", FontLibrary.BODY, MenuUi.BODY_SIZE, MenuUi.TEXT_DIM);
        var stats = UiParts.Rect(column, "StatisticsButton", BOTTOM, BOTTOM, CENTRE, new Vector2(200f, 44f), new Vector2(105f, 40f));
        page.StatisticsButton = MenuUi.Button(stats.Node, MenuUi.HitArea(stats.Node), page.OnStatistics);
        page.StatisticsButtonLabel = UiParts.Label(UiParts.Stretch(stats.Node, "Label"), "Statistics", FontLibrary.BODY, MenuUi.BODY_SIZE, MenuUi.TEXT_DIM);

        page.FirstBurst = BuildBurst(page.Node);
    });

    /// <summary>Rows of the menu's backdrop board: as many as fit the open backdrop below the top bar.</summary>
    public const int BACKDROP_ROWS = 9;
    /// <summary>Distance of the backdrop board from the backdrop's lower edge.</summary>
    public const float BACKDROP_BOARD_BOTTOM = 8f;

    // The board stands on the backdrop's lower edge: the open backdrop's top runs under the top
    // bar (it starts 31 units below the safe area's top, the bar is 55 tall), so a board centred
    // in it would put its top row half under the bar.
    private static void BuildBoard(Node backdrop)
    {
        const int COLS = 8, ROWS = BACKDROP_ROWS;
        const float TILE = 46f, STEP = 53f;
        var board = UiParts.Rect(backdrop, "Board", BOTTOM, BOTTOM, BOTTOM, new Vector2(COLS * STEP, ROWS * STEP), new Vector2(0f, BACKDROP_BOARD_BOTTOM));
        for (int y = 0; y < ROWS; y++)
        for (int x = 0; x < COLS; x++)
        {
            var tile = UiParts.Rect(board.Node, "Tile", new Vector2(0f, 1f), new Vector2(0f, 1f), CENTRE, new Vector2(TILE),
                new Vector2(STEP / 2 + x * STEP, -STEP / 2 - y * STEP));
            // A few tiles take a palette colour, scattered the same way every time.
            int h = (x * 7 + y * 13 + x * y) % 11;
            var color = h == 0 ? MenuUi.UiColor(x + y).WithAlpha(0.16f) : new Color(1f, 1f, 1f, 0.03f);
            MenuUi.Fill(tile.Node, color, 9f);
        }
    }

    /// <summary>
    /// Makes the letter tiles and the tagline and returns the animator that MenuPage plays.
    /// </summary>
    private static LogoAnimator BuildLogo(Node logo)
    {
        var animator = logo.AddComponent<LogoAnimator>();
        const float TILE = 50f, STEP = 56f;
        // Centre of the first tile, chosen so that the row is centred: -(7 - 1) * 56 / 2 = -168,
        // which puts the fourth letter at 0 and the last at 168.
        float left = -(LOGO_LETTERS.Length - 1) * STEP / 2;
        for (int i = 0; i < LOGO_LETTERS.Length; i++)
        {
            var tile = UiParts.Rect(logo, "Letter", CENTRE, CENTRE, CENTRE, new Vector2(TILE), new Vector2(left + i * STEP, 20f));
            // Steps of five give neighbouring letters the colour indices 1, 6, 11 and so on up to
            // 31.
            MenuUi.Fill(tile.Node, MenuUi.UiColor(i * 5 + 1), 11f);
            var letter = UiParts.Label(UiParts.Stretch(tile.Node, "Label"), LOGO_LETTERS[i].ToString(), FontLibrary.DISPLAY, 34f, Color.White);
            letter.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
            letter.OutlineWidth = 0.2f;
            // AddTile stores the tile's current position as its rest position, so the tile must be
            // placed before this call. The order of the calls is the order in which the letters
            // hop.
            animator.AddTile(tile);
        }
        // The tagline is not handed to the animator and stays still while the letters bounce.
        var tagline = UiParts.Rect(logo, "Tagline", CENTRE, CENTRE, CENTRE, new Vector2(400f, 30f), new Vector2(0f, -40f));
        UiParts.Label(tagline, "WORD  BLOCK  PUZZLES", FontLibrary.BODY, 16f, MenuUi.TEXT_DIM).CharacterSpacing = 3f;
        return animator;
    }

    /// <summary>The parts both menu buttons share: the faded rectangle, the outline with its dark inside and fill bar, the gleam.</summary>
    private readonly record struct MenuButtonParts(Node Node, Image Border, Node Inside, Image Fill, GleamableButton Gleam);

    // A wide menu button, <paramref name="bottom"/> units from the column's bottom to its centre.
    private static MenuButtonParts MenuButton(Node column, string name, float height, float bottom, Action onClick)
    {
        // Pinned to the column's bottom, so the buttons keep their distance from the lower edge on
        // taller screens.
        var rect = UiParts.Rect(column, name, BOTTOM, BOTTOM, CENTRE, new Vector2(360f, height), new Vector2(0f, bottom));
        // Lets the outline, inside and text fade as one; MenuPage fades the button in through its
        // Group.
        rect.Node.AddComponent<AlphaGroup>();
        var (border, inside) = MenuUi.OutlinedTile(rect.Node, "Border", 22f);
        // The bar is made before the callers add their labels, which puts the text over the fill.
        var fill = MenuUi.FillBar(inside, "Background");
        MenuUi.Button(rect.Node, border, onClick);
        return new MenuButtonParts(rect.Node, border, inside, fill, AddGleam(rect.Node, border));
    }

    private static PlayButton BuildPlayButton(Node column, Action onClick)
    {
        // 84 units centred at 236 cover 194 to 278 above the column's bottom.
        var parts = MenuButton(column, "PlayButton", 84f, 236f, onClick);
        var button = parts.Node.AddComponent<PlayButton>();
        (button.Border, button.Background, button.Gleam) = (parts.Border, parts.Fill, parts.Gleam);
        // Title and progress both stretch over the inside with 24 units free on either side. Left
        // and right alignment keeps them apart, so a very long progress text would run into the
        // title.
        var title = UiParts.Rect(parts.Inside, "Title", Vector2.Zero, Vector2.One, CENTRE, new Vector2(-48f, 0f), Vector2.Zero);
        UiParts.Label(title, "Play", FontLibrary.DISPLAY, 40f, MenuUi.TEXT, TextHorizontalAlignment.Left);
        var progress = UiParts.Rect(parts.Inside, "ProgressLabel", Vector2.Zero, Vector2.One, CENTRE, new Vector2(-48f, 0f), Vector2.Zero);
        button.ProgressLabel = UiParts.Label(progress, "", FontLibrary.BODY, 21f, MenuUi.TEXT, TextHorizontalAlignment.Right);
        return button;
    }

    private static DailyPuzzleButton BuildDailyButton(Node column, Action onClick)
    {
        var parts = MenuButton(column, "DailyPuzzleButton", 92f, 128f, onClick);
        var button = parts.Node.AddComponent<DailyPuzzleButton>();
        (button.Border, button.Background, button.Gleam) = (parts.Border, parts.Fill, parts.Gleam);
        var day = UiParts.Rect(parts.Inside, "DayLabel", new Vector2(0f, 0.5f), Vector2.One, CENTRE, new Vector2(-40f, 0f), new Vector2(0f, -4f));
        button.DayLabel = UiParts.Label(day, "", FontLibrary.DISPLAY, 27f, MenuUi.TEXT);
        var date = UiParts.Rect(parts.Inside, "DateLabel", Vector2.Zero, new Vector2(1f, 0.5f), CENTRE, new Vector2(-40f, 0f), new Vector2(0f, 6f));
        button.DateLabel = UiParts.Label(date, "", FontLibrary.BODY, 18f, MenuUi.TEXT_DIM);
        var rect = RectTransform.Of(parts.Node);

        // The banner rides on the top edge, right of centre, above the gleam.
        var banner = UiParts.Rect(rect.Node, "StreakBanner", Vector2.One, Vector2.One, new Vector2(1f, 0.5f), new Vector2(10f, 30f), new Vector2(-18f, 0f));
        var background = UiParts.Rect(banner.Node, "StreakBackground", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(120f, 30f), Vector2.Zero);
        button.StreakBackground = MenuUi.Fill(background.Node, UiParts.FillUnderWhite(MenuUi.UiColor(4)), 15f);
        button.StreakLabel = UiParts.Label(UiParts.Stretch(background.Node, "StreakLabel"), "", FontLibrary.BODY, 16f, Color.White);
        button.StreakLabel.Text = "";
        button.StreakBanner = banner.Node;
        banner.Node.SetActive(false);
        // The banner stands over the button's top edge: the focus ring goes round it, not across it.
        parts.Node.GetComponent<Button>()?.FocusBadges.Add(background);
        return button;
    }

    // Sparks in the world behind the interface, thrown out once when the intro starts.
    private static ParticleSystem BuildBurst(Node page)
    {
        var burst = new Node("FirstBurst", page).AddComponent(new ParticleSystem(0xB0057u));
        // Looping, autoplay and a steady rate are all off, so sparks come from the explicit Emit
        // call in MenuPage.PlayBurst and not from the system's own clock.
        burst.Looping = false;
        burst.PlayOnAwake = false;
        burst.RateOverTime = 0f;
        burst.Shape = ParticleShape.Circle;
        burst.Radius = 40f;
        burst.StartSpeed = new MinMaxFloat(160f, 420f);
        burst.StartLifetime = new MinMaxFloat(0.6f, 1.2f);
        burst.StartSize = new MinMaxFloat(5f, 12f);
        burst.StartColor = MinMaxColor.Between(MenuUi.UiColor(0), MenuUi.UiColor(3));
        burst.Dampen = 0.5f;
        // Every spark starts at 160 or faster, above the limit of 140, so all of them shoot out
        // and are then slowed.
        burst.LimitVelocity = true;
        burst.SpeedLimit = 140f;
        burst.EndAlphaMultiplier = 0f;
        burst.EndSizeMultiplier = 0.4f;
        // Has to stay at or above the 48 sparks that MenuPage.PlayBurst emits at once.
        burst.MaxParticles = 64;
        return burst;
    }

    // A gleam over the outline and a white pulse ring just outside it, shown only while it pulses.
    private static GleamableButton AddGleam(Node button, Image outline)
    {
        // The gleam goes on the outline's node, while the pulse ring is a separate child of the
        // button.
        var gleamable = outline.Node.AddComponent<Gleamable>();
        // Stretched over the button with 8 extra units, so it stands out 4 on each side whatever
        // the button's size.
        var ring = UiParts.Rect(button, "Pulse", Vector2.Zero, Vector2.One, CENTRE, new Vector2(8f), Vector2.Zero);
        // Moved behind the button's other children, so the tile covers the ring's middle and just
        // the rim shows.
        ring.Node.SetAsFirstSibling();
        // Adding the same 4 units to the radius keeps the ring's corners parallel to the
        // outline's: 22 becomes 26 on a menu button. The outline must therefore have its radius
        // before AddGleam is called.
        var ringImage = MenuUi.Fill(ring.Node, new Color(1f, 1f, 1f, 0f), outline.CornerRadius + 4f);
        ring.Node.SetActive(false);
        var gleam = button.AddComponent<GleamableButton>();
        gleam.Gleamable = gleamable;
        gleam.Border = ringImage;
        // Same transparent white as the ring's first colour, so the pulse starts and ends unseen;
        // DisableOnComplete then switches the ring off again.
        gleam.BaseColor = new Color(1f, 1f, 1f, 0f);
        gleam.PulseColor = new Color(1f, 1f, 1f, 0.85f);
        gleam.DisableOnComplete = true;
        return gleam;
    }

    #endregion

    #region Packs

    private static Node BuildPacksPage(Node? parent) => PageTemplates.BuildPage<PacksPage>(parent, PageManager.PACKS_PAGE, "Packs", (page, parts) =>
    {
        // The packs page uses the frame's content area, unlike the levels page, which scrolls over
        // the whole safe area.
        var (_, content) = Scroller(parts.Content.Node, "Scroller");
        var list = content.Node.AddComponent<VerticalLayout>();
        list.Spacing = 3 * MenuUi.GAP;
        list.Padding = new UiPadding(MenuUi.SIDE_MARGIN - 6f, MenuUi.SIDE_MARGIN - 6f, 2 * MenuUi.GAP, 4 * MenuUi.GAP);
        // Bundle sections become children of this node, where the vertical layout stacks them.
        page.BundlesList = content.Node;
    });

    // A clipped scrolling area over the parent and its content: a column-wide rectangle at the top
    // that grows with what is in it.
    internal static (ScrollView View, RectTransform Content) Scroller(Node parent, string name)
    {
        var viewport = UiParts.Stretch(parent, name);
        // Gives the viewport itself something to touch, so a drag can also begin in the gaps
        // between tiles.
        MenuUi.HitArea(viewport.Node);
        viewport.Node.AddComponent<RectClip>();
        var scroll = viewport.Node.AddComponent<ScrollView>();
        var content = UiParts.Rect(viewport.Node, "Content", TOP, TOP, TOP, new Vector2(MenuUi.COLUMN_WIDTH, 0f), Vector2.Zero);
        // The content starts with height 0 and gets its real height from the layout components on
        // it. Without the fitter there would be nothing to scroll.
        content.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    private static Node BuildBundleSection(Node? parent)
    {
        var root = new Node("BundleSection", parent);
        RectTransform.Of(root).Set(TOP, TOP, TOP, new Vector2(MenuUi.COLUMN_WIDTH - SECTION_INSET, 200f), Vector2.Zero);
        var section = root.AddComponent<BundleSection>();
        var element = root.AddComponent<LayoutElement>();

        var name = UiParts.Rect(root, "BundleLabel", new Vector2(0f, 1f), Vector2.One, TOP, new Vector2(-130f, 52f), new Vector2(-65f, 0f));
        section.BundleLabel = MenuUi.FittedLabel(name.Node, FontLibrary.DISPLAY, MenuUi.SECTION_SIZE, 18f, MenuUi.TEXT, TextHorizontalAlignment.Left);
        section.BundleLabel.VerticalAlignment = TextVerticalAlignment.Bottom;
        var difficulty = UiParts.Rect(root, "DifficultyLabel", new Vector2(0f, 1f), Vector2.One, TOP, new Vector2(0f, 26f), new Vector2(0f, -54f));
        section.DifficultyLabel = UiParts.Label(difficulty, "", FontLibrary.BODY, MenuUi.SMALL_SIZE + 1f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);

        var badge = UiParts.Rect(root, "Completed", Vector2.One, Vector2.One, new Vector2(1f, 0.5f), new Vector2(112f, 28f), new Vector2(0f, -34f));
        MenuUi.Fill(badge.Node, Color.White, 14f);
        UiParts.Label(UiParts.Stretch(badge.Node, "Label"), "COMPLETE", FontLibrary.BODY, 14f, Color.White.WithAlpha(0.95f)).CharacterSpacing = 1.5f;
        badge.Node.SetActive(false);
        section.Completed = badge.Node;

        var grid = UiParts.Rect(root, "Packs", Vector2.Zero, Vector2.One, TOP, new Vector2(0f, -BUNDLE_HEADER), new Vector2(0f, -BUNDLE_HEADER));
        var layout = grid.Node.AddComponent<GridLayout>();
        layout.CellSize = PACK_TILE;
        layout.Spacing = new Vector2(PACK_GAP);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        section.PackContainer = grid.Node;
        root.AddComponent<SectionHeight>().Element = element;
        return root;
    }

    private static Node BuildPackButton(Node? parent)
    {
        var root = new Node("PackButton", parent);
        RectTransform.Of(root).Set(CENTRE, CENTRE, CENTRE, PACK_TILE, Vector2.Zero);
        var button = root.AddComponent<PackButton>();
        var (outline, inside) = MenuUi.OutlinedTile(root, "Image", MenuUi.CORNER);
        button.Image = outline;

        // Leaves 14 units at the sides, 8 above and 32 below, where the progress bar and its label
        // go.
        var text = UiParts.Rect(inside, "Text", Vector2.Zero, Vector2.One, TOP, new Vector2(-28f, -40f), new Vector2(0f, -8f));
        var name = UiParts.Rect(text.Node, "PackNameLabel", Vector2.Zero, Vector2.One, TOP, new Vector2(0f, -2f), Vector2.Zero);
        button.PackNameLabel = MenuUi.FittedLabel(name.Node, FontLibrary.DISPLAY, MenuUi.TILE_TITLE_SIZE, 15f, MenuUi.TEXT, TextHorizontalAlignment.Left);
        var by = UiParts.Rect(text.Node, "ByLine", Vector2.Zero, new Vector2(1f, 0f), BOTTOM, new Vector2(0f, 24f), Vector2.Zero);
        button.ByLine = MenuUi.FittedLabel(by.Node, FontLibrary.BODY, MenuUi.SMALL_SIZE, 11f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);
        by.Node.SetActive(false);

        // Starts 14 from the left and ends 82 from the right, exactly where the progress label
        // begins (72 wide, 10 from the edge).
        var track = UiParts.Rect(inside, "Track", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(-96f, 8f), new Vector2(14f, 14f));
        MenuUi.Fill(track.Node, MenuUi.TRACK, 4f);
        button.Background = MenuUi.FillBar(track.Node, "Background");
        var progress = UiParts.Rect(inside, "PackProgressLabel", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(72f, 26f), new Vector2(-10f, 5f));
        button.PackProgressLabel = UiParts.Label(progress, "", FontLibrary.BODY, MenuUi.SMALL_SIZE + 1f, MenuUi.TEXT, TextHorizontalAlignment.Right);
        progress.Node.SetActive(false);

        var check = UiParts.Rect(inside, "Check", Vector2.One, Vector2.One, Vector2.One, new Vector2(26f), new Vector2(-8f, -8f));
        var disc = check.Node.AddComponent<Image>();
        disc.Shape = UiShapes.CIRCLE;
        // The disc lies over the tile's corner; it lets presses through to the pack button.
        disc.RaycastTarget = false;
        MenuUi.Tick(check.Node, 26f, Color.White);
        check.Node.SetActive(false);
        button.Check = check.Node;

        MenuUi.Button(root, outline, button.OnPack);
        button.GleamableButton = AddGleam(root, outline);
        return root;
    }

    #endregion

    #region Levels

    private static Node BuildLevelsPage(Node? parent) => PageTemplates.BuildPage<LevelsPage>(parent, PageManager.LEVELS_PAGE, "", (page, parts) =>
    {
        page.SafeArea = parts.SafeArea;
        // The scroller covers the whole safe area (its size offset is zeroed by the layout); the
        // content starts below the top bar and scrolls up under it.
        var (scroll, content) = Scroller(parts.SafeArea.Node, "LevelsScroller");
        page.LevelsScroller = RectTransform.Of(scroll.Node);
        var stack = content.Node.AddComponent<VerticalLayout>();
        stack.Padding = new UiPadding(MenuUi.SIDE_MARGIN, MenuUi.SIDE_MARGIN, Game.TOP_UI_HEIGHT + 2 * MenuUi.GAP, 4 * MenuUi.GAP);
        stack.Spacing = 2 * MenuUi.GAP;
        page.ScrollableContent = content.Node.AddComponent<LayoutElement>();

        var guest = UiParts.Rect(content.Node, "GuestDesignerContainer", TOP, TOP, TOP, new Vector2(0f, LevelsPage.GUEST_DESIGNER_HEIGHT - 2 * MenuUi.GAP), Vector2.Zero);
        guest.Node.AddComponent<LayoutElement>().PreferredHeight = LevelsPage.GUEST_DESIGNER_HEIGHT - 2 * MenuUi.GAP;
        // An opaque card with bright text: the bio is read, not glanced at.
        MenuUi.Fill(guest.Node, MenuUi.TILE_INSIDE, 20f);
        var guestName = UiParts.Rect(guest.Node, "GuestDesignerName", new Vector2(0f, 1f), Vector2.One, TOP, new Vector2(-40f, 34f), new Vector2(0f, -14f));
        page.GuestDesignerName = MenuUi.FittedLabel(guestName.Node, FontLibrary.DISPLAY, 21f, 15f, MenuUi.TEXT, TextHorizontalAlignment.Left);
        var bio = UiParts.Rect(guest.Node, "GuestDesignerBio", Vector2.Zero, Vector2.One, TOP, new Vector2(-40f, -62f), new Vector2(0f, -50f));
        page.GuestDesignerBio = MenuUi.Label(bio.Node, FontLibrary.BODY, 16f, MenuUi.TEXT_BODY, TextHorizontalAlignment.Left);
        page.GuestDesignerBio.EnableWordWrapping = true;
        page.GuestDesignerBio.VerticalAlignment = TextVerticalAlignment.Top;
        page.GuestDesignerBio.LineSpacing = 10f;
        page.GuestDesignerContainer = guest.Node;
        guest.Node.SetActive(false);

        var grid = UiParts.Rect(content.Node, "LevelsContainer", TOP, TOP, TOP, new Vector2(0f, 100f), Vector2.Zero);
        var layout = grid.Node.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(LEVEL_TILE);
        layout.Spacing = new Vector2(LEVEL_GAP, LEVEL_GAP);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = LEVEL_COLUMNS;
        layout.ChildAlignment = UiAlignment.UpperCenter;
        layout.Padding = new UiPadding(0f, 0f, 3 * MenuUi.GAP, 0f);
        page.LevelsContainer = grid.Node.AddComponent<LayoutElement>();
    });

    /// <summary>
    /// Makes the tile in its unsolved look; LevelButton.Init sets the number and colours and
    /// switches on the fill for a solved level.
    /// </summary>
    private static Node BuildLevelButton(Node? parent)
    {
        var root = new Node("LevelButton", parent);
        RectTransform.Of(root).Set(CENTRE, CENTRE, CENTRE, new Vector2(LEVEL_TILE), Vector2.Zero);
        var button = root.AddComponent<LevelButton>();
        var (outline, _) = MenuUi.OutlinedTile(root, "Image", MenuUi.CORNER);
        button.Image = outline;
        // Covers the whole tile, outline included, which is why Init can make the outline
        // transparent on a solved level. The label is made after it so that the number stays on
        // top.
        var fill = UiParts.Stretch(root, "Background");
        button.Background = MenuUi.Fill(fill.Node, Color.White, MenuUi.CORNER);
        fill.Node.SetActive(false);
        button.Label = UiParts.Label(UiParts.Stretch(root, "Label"), "", FontLibrary.DISPLAY, 30f, MenuUi.TEXT);
        MenuUi.Button(root, outline, button.OnLevel);
        button.GleamableButton = AddGleam(root, outline);
        return root;
    }

    // "Choose a level" just above the first tile, starting at its left edge.
    private static Node BuildSelectLevelLabel(Node? parent)
    {
        // Needs a parent, because the label is placed relative to the first tile: its lower left
        // corner sits 2 right of and 4 above the tile's upper left. LevelsPage.Clear removes the
        // tiles and merely drops its reference to this label, so it has to remain a child of a
        // tile.
        var rect = UiParts.Rect(parent ?? throw new ArgumentNullException(nameof(parent)), "SelectLevelLabel",
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(300f, 22f), new Vector2(2f, 4f));
        UiParts.Label(rect, "CHOOSE A LEVEL", FontLibrary.BODY, 14f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left).CharacterSpacing = 2f;
        return rect.Node;
    }

    #endregion
}

/// <summary>
/// Gives a bundle section the height of its header and its rows of tiles, so the packs page can
/// stack the sections. The section asks for it once its tiles are made.
/// </summary>
public sealed class SectionHeight : Component
{
    /// <summary>
    /// Starts at -1, a count no section can have, so the first Refresh sets a height even for a
    /// section with no tiles.
    /// </summary>
    private int _tiles = -1;

    /// <summary>The section's entry in the page's stack.</summary>
    public LayoutElement? Element { get; set; }

    /// <summary>Sets the preferred height from the tile count and the grid's columns now.</summary>
    public void Refresh()
    {
        var section = Node.GetComponent<BundleSection>();
        if (section == null || Element == null) return;
        int n = section.PackButtons.Count;
        if (n == _tiles) return;
        _tiles = n;
        int columns = section.PackContainer?.GetComponent<GridLayout>()?.ConstraintCount ?? 2;
        int rows = (n + columns - 1) / columns;
        Element.PreferredHeight = MenuTemplates.BUNDLE_HEADER + rows * MenuTemplates.PACK_TILE.Y + Math.Max(0, rows - 1) * MenuTemplates.PACK_GAP;
    }
}
