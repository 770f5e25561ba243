using Vantric.View;
using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine.UI;

using Vantric.Engine;

/// <summary>
/// The list of every pack, one section per bundle. It is rebuilt whenever it is uncovered and
/// cleared whenever it is covered, so that it always shows the current progress; the tile where
/// the player should go on gleams.
/// </summary>
public sealed class PacksPage : Page
{
    public const string PAGE_NAME = "Packs";
    /// <summary>Template of a bundle section.</summary>
    public const string BUNDLE_SECTION = "UI/BundleSection";

    private List<BundleSection> _bundleSections = new();
    private Node? _myPuzzles;
    private bool _started;

    /// <summary>Parent of the sections.</summary>
    public Node? BundlesList { get; set; }
    /// <summary>The sections shown, in catalogue order.</summary>
    public IReadOnlyList<BundleSection> BundleSections => _bundleSections;
    /// <summary>The tile that was asked to gleam by the last layout, if any.</summary>
    public PackButton? GleamingButton { get; private set; }

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    protected override void Awake() => TitleColor = MenuUi.UiColor(1);

    protected override void Start()
    {
        Layout();
        _started = true;
    }

    /// <inheritdoc/>
    public override void OnActivated()
    {
        base.OnActivated();
        if (_started) Layout();
    }

    protected override void OnDisable() => Clear();

    /// <summary>Fades in, then asks the cloud question when one is due, or else offers the sign-in for achievements.</summary>
    public override void OnNavigateTo(bool forwardNavigation)
    {
        base.OnNavigateTo(forwardNavigation);
        var game = Game.Instance;
        if (game.ShouldPromptCloudSync()) game.PromptCloudSync();
        else if (game.ShouldPromptAchievementSignIn()) game.PromptAchievementSignIn();
    }

    private static void OpenPage(string page)
    {
        Game.Instance.PageManager!.NavigateForward(page, true, true);
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>Removes every section.</summary>
    public void Clear()
    {
        foreach (var section in _bundleSections)
            if (!section.IsDestroyed) section.Node.DestroyImmediate();
        _bundleSections = new List<BundleSection>();
        if (_myPuzzles != null && Node.IsAlive(_myPuzzles)) _myPuzzles.DestroyImmediate();
        _myPuzzles = null;
        GleamingButton = null;
    }

    /// <summary>Builds a section per bundle and makes the first unfinished pack gleam, unless a later pack has been played.</summary>
    public override void Layout()
    {
        Clear();
        var packs = Game.Instance.PackManager;
        var parent = BundlesList ?? Node;
        // A landscape screen gets more tiles to a row, the column widened to hold them.
        var screen = Game.Instance.LogicalScreenSize();
        int columns = MenuTemplates.PackColumnsFor(screen.X, screen.Y);
        if (BundlesList != null)
        {
            var list = RectTransform.Of(BundlesList);
            list.SizeDelta = new System.Numerics.Vector2(MenuTemplates.ColumnWidthFor(columns), list.SizeDelta.Y);
        }
        int offset = 0;
        var tiles = new List<PackButton>();
        foreach (var bundle in packs.Bundles)
        {
            var section = Engine.Templates.Instantiate<BundleSection>(BUNDLE_SECTION, parent);
            section.SetColumns(columns);
            section.Init(bundle, offset);
            _bundleSections.Add(section);
            tiles.AddRange(section.PackButtons);
            offset += section.PackButtons.Count;
        }

        // The player's own puzzles come after every bundle.
        if (packs.MyPuzzles is { } mine)
            _myPuzzles = PuzzleTemplates.MyPuzzlesSection(parent, mine.CompletedCount, mine.LevelCount,
                () => OpenPage(PageManager.MY_PUZZLES_PAGE), () => OpenPage(PageManager.MAKER_PAGE));

        var first = packs.FirstIncompletePack();
        var last = packs.LastPlayedPack();
        if (first != null && (last == null || first.Index >= last.Index))
        {
            foreach (var tile in tiles)
            {
                if (tile.Pack != first) continue;
                GleamingButton = tile;
                tile.Gleam();
                break;
            }
        }
        // The keyboard starts on the pack the page points at (the gleaming one, else the last played), not on Back.
        var primary = GleamingButton ?? tiles.Find(t => last != null && t.Pack == last);
        if (primary?.Node.GetComponent<Button>() is { } button) Engine.Keyboard.Offer(button);
    }
}
