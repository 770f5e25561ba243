using Vantric.View;
using System.Numerics;
using Vantric.Content;
using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>One bundle on the packs page: its name, difficulty, a badge when all its packs are done, and a tile per pack.</summary>
public sealed class BundleSection : Component
{
    /// <summary>Template of a pack tile.</summary>
    public const string PACK_BUTTON = "UI/PackButton";
    /// <summary>Height of the name when there is no difficulty line under it.</summary>
    public const float NAME_ONLY_HEIGHT = 85f;

    private bool _initialized;

    public Bundle? Bundle { get; private set; }
    public TextLabel? BundleLabel { get; set; }
    public TextLabel? DifficultyLabel { get; set; }
    /// <summary>The badge of a finished bundle.</summary>
    public Node? Completed { get; set; }
    /// <summary>Where the pack tiles go (a grid).</summary>
    public Node? PackContainer { get; set; }
    /// <summary>The tiles, in catalogue order.</summary>
    public List<PackButton> PackButtons { get; } = new();
    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public bool Initialized => _initialized;

    /// <summary>Lays the tiles <paramref name="columns"/> to a row, the section as wide as they need; call before <see cref="Init"/>.</summary>
    public void SetColumns(int columns)
    {
        if (PackContainer?.GetComponent<GridLayout>() is { } grid) grid.ConstraintCount = columns;
        var rt = RectTransform.Of(Node);
        rt.SizeDelta = new Vector2(MenuTemplates.ColumnWidthFor(columns) - MenuTemplates.SECTION_INSET, rt.SizeDelta.Y);
    }

    /// <summary>Shows <paramref name="bundle"/>; its first tile is catalogue entry <paramref name="packOffset"/>.</summary>
    public void Init(Bundle bundle, int packOffset)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Bundle = bundle;
        if (BundleLabel != null)
        {
            BundleLabel.Text = bundle.Name;
            BundleLabel.Color = MenuUi.UiColor(bundle.Color);
            if (string.IsNullOrEmpty(bundle.Difficulty))
            {
                var rt = RectTransform.Of(BundleLabel.Node);
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, NAME_ONLY_HEIGHT);
            }
        }
        if (DifficultyLabel != null && !string.IsNullOrEmpty(bundle.Difficulty)) DifficultyLabel.Text = bundle.Difficulty;

        var parent = PackContainer ?? Node;
        int widest = 0;
        foreach (var p in bundle.Packs) widest = Math.Max(widest, p.LevelCount);
        for (int i = 0; i < bundle.Packs.Count; i++)
        {
            var button = Engine.Templates.Instantiate<PackButton>(PACK_BUTTON, parent);
            button.Init(bundle.Packs[i], packOffset + i, widest);
            PackButtons.Add(button);
        }
        if (bundle.IsBundleComplete()) Completed?.SetActive(true);
        if (Completed != null && Completed.GetComponent<Image>() is { } badge) badge.Color = MenuUi.UiColor(bundle.Color);
        Node.GetComponent<SectionHeight>()?.Refresh();
        _initialized = true;
    }
}
