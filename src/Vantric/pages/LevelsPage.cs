using Vantric.Content;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// A pack's level grid: a scrolling grid of level tiles under an optional guest-designer box. It
/// is rebuilt whenever it is uncovered and cleared whenever it is covered; the first unsolved
/// level gleams unless a later one is solved. It takes the current pack's colours.
/// </summary>
public sealed class LevelsPage : Page
{
    public const string PAGE_NAME = "Levels";
    /// <summary>Height the guest-designer box takes from the grid.</summary>
    public const float GUEST_DESIGNER_HEIGHT = 145f;
    /// <summary>Template of a level tile.</summary>
    public const string LEVEL_BUTTON = "UI/LevelButton";
    /// <summary>Template of the hint over the first tile.</summary>
    public const string SELECT_LEVEL_LABEL = "UI/SelectLevelLabel";

    private List<LevelButton> _levelButtons = new();
    private bool _started;
    private float _parentHeight;

    /// <summary>The safe screen area; its height bounds the grid.</summary>
    public RectTransform? SafeArea { get; set; }
    public LayoutElement? ScrollableContent { get; set; }
    public LayoutElement? LevelsContainer { get; set; }
    public RectTransform? LevelsScroller { get; set; }
    public Node? GuestDesignerContainer { get; set; }
    public TextLabel? GuestDesignerName { get; set; }
    public TextLabel? GuestDesignerBio { get; set; }
    /// <summary>The tiles shown, by level.</summary>
    public IReadOnlyList<LevelButton> LevelButtons => _levelButtons;
    /// <summary>The tile asked to gleam by the last layout, if any.</summary>
    public LevelButton? GleamingButton { get; private set; }

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    /// <summary>The current pack's theme, else the interface theme.</summary>
    public override ColorTheme? ColorTheme => Game.Instance.PackManager.CurrentPack?.ColorTheme ?? base.ColorTheme;

    /// <summary>Made after the pack was chosen and before it is on the stack: the title is the pack's name, in the title colour of the page being left.</summary>
    protected override void Awake()
    {
        var game = Game.Instance;
        if (game.PackManager.CurrentPack is { } pack) Title = pack.Name;
        if (game.CurrentColorTheme is { } theme) TitleColor = theme.TitleColor.ToColor();
    }

    protected override void Start()
    {
        _parentHeight = SafeArea?.Height ?? 0f;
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

    /// <summary>Leaving backward releases the pack; going on into a level keeps it.</summary>
    public override void OnNavigateFrom(bool forwardNavigation)
    {
        base.OnNavigateFrom(forwardNavigation);
        if (!forwardNavigation) Game.Instance.PackManager.UnsetCurrentPack();
    }

    /// <summary>Removes every tile.</summary>
    public void Clear()
    {
        foreach (var button in _levelButtons)
            if (!button.IsDestroyed) button.Node.DestroyImmediate();
        _levelButtons = new List<LevelButton>();
        GleamingButton = null;
    }

    /// <summary>Builds a tile per level of the current pack.</summary>
    public override void Layout()
    {
        Clear();
        var pack = Game.Instance.PackManager.CurrentPack;
        if (pack == null) return;

        bool guest = pack.DesignerName != null;
        GuestDesignerContainer?.SetActive(guest);
        if (guest)
        {
            if (GuestDesignerName != null) GuestDesignerName.Text = "Guest Designer: " + pack.DesignerName;
            if (GuestDesignerBio != null) GuestDesignerBio.Text = pack.DesignerBio ?? "";
        }
        // The same column as the packs page: wider on a landscape screen, with more tiles to a row.
        var screen = Game.Instance.LogicalScreenSize();
        float width = MenuTemplates.ColumnWidthFor(MenuTemplates.PackColumnsFor(screen.X, screen.Y));
        if (ScrollableContent != null)
        {
            var rt = RectTransform.Of(ScrollableContent.Node);
            rt.SizeDelta = new System.Numerics.Vector2(width, rt.SizeDelta.Y);
        }
        if (LevelsContainer?.Node.GetComponent<GridLayout>() is { } grid) grid.ConstraintCount = MenuTemplates.LevelColumnsFor(width);
        if (ScrollableContent != null) ScrollableContent.MinHeight = _parentHeight - Game.TOP_UI_HEIGHT;
        if (LevelsContainer != null) LevelsContainer.MinHeight = _parentHeight - (guest ? GUEST_DESIGNER_HEIGHT : 0f) - Game.TOP_UI_HEIGHT;

        int first = pack.FirstIncompleteLevel();
        int last = pack.LastCompleteLevel();
        var levels = pack.Levels;
        int count = levels?.Count ?? 0;
        var container = LevelsContainer?.Node ?? Node;
        for (int i = 0; i < count; i++)
        {
            var level = levels![i];
            var button = Engine.Templates.Instantiate<LevelButton>(LEVEL_BUTTON, container);
            button.Init(i, level.Label, level.Color, pack.IsLevelComplete(i));
            _levelButtons.Add(button);
            if (i == first && (last == -1 || first >= last))
            {
                GleamingButton = button;
                button.Gleam();
            }
        }
        if (_levelButtons.Count > 0) Engine.Templates.Instantiate(SELECT_LEVEL_LABEL, _levelButtons[0].Node);
        if (last >= 0 && last + 1 > pack.Preview) pack.Preview = last + 1;
        if (LevelsScroller != null) LevelsScroller.SizeDelta = System.Numerics.Vector2.Zero;
    }
}
