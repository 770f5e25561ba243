using System.Globalization;
using System.Numerics;
using Vantric.Content;
using Vantric.Platform.Cloud;
using Vantric.View;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The achievements view of the desktop games service: every achievement with its title, its
/// one-line description, a progress bar from (current, goal) and a tick once it is complete, in a
/// scrolling list on the game's popup panel. A tap outside or the close button closes it.
/// <code>
/// AchievementsPopup       panel Image + PopupContentAchievements
///   Title, Summary        TextLabels
///   List                  clipped ScrollView / Content (VerticalLayout) / one Row per achievement
///     Row                 Badge (tick or ring), Name, Description, Bar (track + fill), Count
///   DismissButton         ColorableButton with a Label
/// </code>
/// </summary>
public sealed class PopupContentAchievements : PopupContent
{
    public const string TEMPLATE = "Popups/AchievementsPopup";
    public const string TITLE = "Achievements";
    public const string CLOSE = "Close";

    /// <summary>Height of the panel in popup units (the reference screen is 853 high).</summary>
    public const float PANEL_HEIGHT = 720f;
    public const float ROW_HEIGHT = 74f;
    public const float BADGE_SIZE = 40f;
    public const float BAR_HEIGHT = 8f;
    private const float SUMMARY_TOP = PopupTemplates.TOP_MARGIN + PopupTemplates.TITLE_HEIGHT + 2f;
    private const float LIST_TOP = SUMMARY_TOP + 26f + 12f;
    private const float LIST_BOTTOM = PopupTemplates.BOTTOM_MARGIN + PopupTemplates.BUTTON_HEIGHT + 18f;

    private readonly List<Row> _rows = new();

    public TextLabel? Summary { get; set; }
    /// <summary>Parent of the rows (the scrolled content).</summary>
    public RectTransform? List { get; set; }
    public ColorableButton? DismissButton { get; set; }

    /// <summary>The rows shown, in the configured order.</summary>
    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>One achievement as shown.</summary>
    public sealed record Row(AchievementInfo Info, AchievementProgress Progress, Node Node, TextLabel Count, Image? Fill, bool Ticked);

    /// <summary>
    /// Opens the view over <paramref name="popups"/> with the progress <paramref name="cloud"/> keeps
    /// for each of <paramref name="achievements"/>; one never reported shows no progress towards the goal it has now.
    /// </summary>
    public static Popup Open(PopupManager popups, AchievementConfig achievements, CloudClient cloud)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(achievements);
        ArgumentNullException.ThrowIfNull(cloud);
        var entries = achievements.All.Select(a =>
        {
            var kept = cloud.GetAchievement(a.ServiceId);
            return (a, kept.Goal > 0 ? kept : new AchievementProgress(kept.Current, AchievementUtil.Goal(a.Id)));
        }).ToList();
        return popups.LoadPopup(TEMPLATE, true, new Dictionary<string, object?> { ["Entries"] = entries });
    }

    /// <summary>Needs "Entries": the achievements with their progress, as a list of (info, progress).</summary>
    public override void Load(IReadOnlyDictionary<string, object?>? given)
    {
        var values = Require(given, "Cannot show the achievements without values.", ("Entries", "Cannot show the achievements without their entries."));
        if (values["Entries"] is not IReadOnlyList<(AchievementInfo Info, AchievementProgress Progress)> entries)
            throw new ArgumentException("The achievement entries must be a list of (info, progress).");
        if (DismissButton != null) DismissButton.Color = UIPaletteColor0();
        int complete = 0;
        foreach (var (info, progress) in entries)
        {
            _rows.Add(BuildRow(info, progress));
            if (progress.IsComplete) complete++;
        }
        SetText(Summary, string.Format(CultureInfo.InvariantCulture, "{0} of {1} complete", complete, entries.Count));
    }

    private Row BuildRow(AchievementInfo info, AchievementProgress progress)
    {
        var parent = List != null ? List.Node : Node;
        var accent = UIPaletteColor0();
        var ink = PopupTemplates.TextColor();
        var row = UiParts.Rect(parent, "Row", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, ROW_HEIGHT), Vector2.Zero);
        row.Node.AddComponent<LayoutElement>().PreferredHeight = ROW_HEIGHT;
        bool done = progress.IsComplete;

        var badge = UiParts.Rect(row.Node, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(BADGE_SIZE), new Vector2(0f, 2f));
        if (done)
        {
            MenuUi.Fill(badge.Node, accent, BADGE_SIZE / 2).Shape = UiShapes.CIRCLE;
            MenuUi.Tick(badge.Node, BADGE_SIZE, Color.White);
        }
        else
        {
            MenuUi.Fill(badge.Node, ink.WithAlpha(0.16f), BADGE_SIZE / 2).Shape = UiShapes.CIRCLE;
            var inside = MenuUi.Inset(badge.Node, "Inside", 3f);
            MenuUi.Fill(inside.Node, PopupTemplates.PanelColor(), BADGE_SIZE / 2 - 3f).Shape = UiShapes.CIRCLE;
        }

        const float TEXT_LEFT = BADGE_SIZE + 14f;
        var name = UiParts.Rect(row.Node, "Name", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(-TEXT_LEFT, 24f), new Vector2(TEXT_LEFT, -6f));
        MenuUi.FittedLabel(name.Node, FontLibrary.DISPLAY, 18f, 13f, ink, TextHorizontalAlignment.Left).Text = info.Title;
        var description = UiParts.Rect(row.Node, "Description", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(-TEXT_LEFT, 20f), new Vector2(TEXT_LEFT, -31f));
        MenuUi.FittedLabel(description.Node, FontLibrary.BODY, 14f, 10f, ink.WithAlpha(PopupTemplates.BODY_TEXT_ALPHA), TextHorizontalAlignment.Left).Text = info.Description;

        const float COUNT_WIDTH = 70f;
        var track = UiParts.Rect(row.Node, "Bar", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f),
            new Vector2(-TEXT_LEFT - COUNT_WIDTH, BAR_HEIGHT), new Vector2(TEXT_LEFT, 10f));
        MenuUi.Fill(track.Node, ink.WithAlpha(0.12f), BAR_HEIGHT / 2);
        Image? fill = null;
        if (progress.Fraction > 0)
        {
            fill = MenuUi.FillBar(track.Node, "Fill");
            MenuUi.ShowFill(fill, (float)progress.Fraction, accent);
        }
        var countRect = UiParts.Rect(row.Node, "Count", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(COUNT_WIDTH - 8f, 22f), new Vector2(0f, 3f));
        var count = MenuUi.FittedLabel(countRect.Node, FontLibrary.BODY, 14f, 10f, ink.WithAlpha(PopupTemplates.BODY_TEXT_ALPHA), TextHorizontalAlignment.Right);
        count.Text = CountText(progress);
        return new Row(info, progress, row.Node, count, fill, done);
    }

    /// <summary>"current / goal" in whole numbers, the current capped at the goal ("43 / 43"); "0 / goal" before any progress.</summary>
    public static string CountText(AchievementProgress progress)
    {
        double current = progress.Goal > 0 ? Math.Min(progress.Current, progress.Goal) : progress.Current;
        return string.Format(CultureInfo.InvariantCulture, "{0:0} / {1:0}", Math.Floor(current), progress.Goal);
    }

    /// <summary>The template: the panel, its title and summary, the scrolling list and the close button.</summary>
    public static Node Build(Node? parent)
    {
        var root = PopupTemplates.Panel("AchievementsPopup", parent);
        RectTransform.Of(root).SetSizeWithCurrentAnchors(1, PANEL_HEIGHT);
        var content = root.AddComponent<PopupContentAchievements>();
        PopupTemplates.Title(root).Text = TITLE;
        float inner = PopupTemplates.CONTENT_WIDTH - 2 * PopupTemplates.SIDE_MARGIN;

        var summary = UiParts.Rect(root, "Summary", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(inner, 24f), new Vector2(0f, -SUMMARY_TOP));
        content.Summary = MenuUi.Label(summary.Node, FontLibrary.BODY, 16f, PopupTemplates.TextColor().WithAlpha(PopupTemplates.BODY_TEXT_ALPHA));

        var viewport = UiParts.Rect(root, "List", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-2 * PopupTemplates.SIDE_MARGIN + 16f, -(LIST_TOP + LIST_BOTTOM)),
            new Vector2(0f, (LIST_BOTTOM - LIST_TOP) / 2));
        MenuUi.HitArea(viewport.Node);
        viewport.Node.AddComponent<RectClip>();
        var scroll = viewport.Node.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var list = UiParts.Rect(viewport.Node, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        list.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var layout = list.Node.AddComponent<VerticalLayout>();
        layout.Spacing = 4f;
        layout.Padding = new UiPadding(8f, 8f, 2f, 6f);
        scroll.Content = list;
        content.List = list;

        var (button, label) = PopupTemplates.AnswerButton(root, "DismissButton", 0, content.OnDismiss);
        label.Text = CLOSE;
        content.DismissButton = button;
        return root;
    }
}
