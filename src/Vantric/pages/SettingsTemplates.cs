using Vantric.View;
using System.Numerics;
using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The templates of the settings, about, help and debug pages. They share the menu pages' centred
/// column and type scale; the settings and debug pages are lists of rows in titled groups that
/// scroll when they do not fit:
/// <code>
/// SettingsPage UI / SafeArea / Content / Scroller (ScrollView, clip) / Content (groups of rows)
/// AboutPage    UI / SafeArea / Content / Column: Art, Name, Version, PlatformAndNotice, link rows
/// HelpPage     UI / SafeArea / HelpScroller / Content (HelpContainer: a heading and a paragraph per section)
/// DebugPage    UI / SafeArea / Content / Scroller / Content (switches, actions, streak buttons)
/// </code>
/// A row is a dark rounded panel with a coloured mark at its left, its caption, and at its right
/// either a switch pill (the state text over a coloured highlight while on) or a chevron.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>Height of one row.</summary>
    public const float ROW_HEIGHT = 54f;
    /// <summary>Space between the rows of a group.</summary>
    public const float ROW_GAP = 6f;
    /// <summary>Height of a group's title, above its rows (it holds the space between groups).</summary>
    public const float GROUP_TITLE_HEIGHT = 44f;
    /// <summary>Size of a switch's pill.</summary>
    public static readonly Vector2 PILL = new(70f, 32f);
    /// <summary>Corner radius of a row.</summary>
    public const float ROW_CORNER = 14f;
    /// <summary>Type size of a row's caption.</summary>
    public const float CAPTION_SIZE = 19f;
    /// <summary>Width of the text of the help page: the column less its margins.</summary>
    public const float HELP_TEXT_WIDTH = MenuUi.COLUMN_WIDTH - 2 * MenuUi.SIDE_MARGIN - 8f;
    /// <summary>Type size of the help page's paragraphs.</summary>
    public const float HELP_BODY_SIZE = 17f;

    // The interface colours of the help headings, the brightest of the palette in turn.
    private static readonly int[] HEADING_COLORS = [0, 5, 3, 1, 8, 7, 2];

    private static readonly Vector2 TOP = new(0.5f, 1f);
    private static readonly Vector2 CENTRE = new(0.5f);
    private static readonly Vector2 LEFT = new(0f, 0.5f);
    private static readonly Vector2 RIGHT = new(1f, 0.5f);

    /// <summary>The quiet panel colour of a row.</summary>
    public static readonly Color ROW = new(0.11f, 0.125f, 0.16f, 0.92f);
    /// <summary>The track of a switch that is off.</summary>
    public static readonly Color PILL_TRACK = new(1f, 1f, 1f, 0.1f);

    /// <summary>Registers the four pages, unless registered already.</summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        PageTemplates.RegisterPage(templates, PageManager.SETTINGS_PAGE, BuildSettingsPage);
        PageTemplates.RegisterPage(templates, PageManager.ABOUT_PAGE, BuildAboutPage);
        PageTemplates.RegisterPage(templates, PageManager.HELP_PAGE, BuildHelpPage);
        PageTemplates.RegisterPage(templates, PageManager.DEBUG_PAGE, BuildDebugPage);
    }

    #region Settings

    private static Node BuildSettingsPage(Node? parent) => PageTemplates.BuildPage<SettingsPage>(parent, PageManager.SETTINGS_PAGE, "Settings", (page, parts) =>
    {
        var list = RowList(parts.Content.Node);

        Group(list, "Audio");
        page.SoundButton = SwitchRow(list, "SoundButton", "Sound", 0, page.OnToggleSound);
        page.MusicButton = SwitchRow(list, "MusicButton", "Music", 0, page.OnToggleMusic);
        page.HapticsButton = SwitchRow(list, "HapticsButton", "Haptics", 0, page.OnToggleHaptics);
        Group(list, "Display");
        page.ReduceMotionButton = SwitchRow(list, "ReduceMotionButton", "Reduce Motion", 0, page.OnToggleReduceMotion);

        Group(list, "Cloud Folder");
        // The cloud folder's pill names an action ("SIGN IN", "SIGN OUT"), wider than ON and OFF; the folder is shown under the row.
        page.CloudLoginButton = SwitchRow(list, "CloudLoginButton", SettingsPage.CLOUD_SIGN_IN_LABEL, 5, page.OnToggleCloudLogin, CLOUD_PILL_WIDTH);
        page.CloudLoginButton.OnLabel = SettingsPage.CLOUD_SIGN_OUT_ACTION;
        page.CloudLoginButton.OffLabel = SettingsPage.CLOUD_SIGN_IN_ACTION;
        page.CloudFolderLine = FolderLine(list);
        page.CloudSyncButton = SwitchRow(list, "CloudSyncButton", "Cloud Sync", 5, page.OnToggleCloudSync);
        LinkRow(list, "AchievementsButton", "Achievements", 5, page.OnViewAchievements);

        Group(list, "Help & Info");
        LinkRow(list, "HelpButton", "How to Play", 1, page.OnHelp);
        LinkRow(list, "AboutButton", "About Vantric", 1, page.OnAbout);
        LinkRow(list, "SupportButton", "Email Support", 1, page.OnSupport);
        LinkRow(list, "WebsiteButton", "Website", 1, page.OnWebsite);
        LinkRow(list, "PrivacyButton", "Privacy Policy", 1, page.OnPrivacyPolicy);

        Group(list, "Spread the Word");
        LinkRow(list, "ReviewButton", "Rate Vantric", 2, page.OnReview);
        LinkRow(list, "ShareButton", "Share Vantric", 2, page.OnShare);
        LinkRow(list, "MoreGamesButton", "More Games", 2, page.OnMoreGames);

        Group(list, "Progress");
        LinkRow(list, "StatisticsButton", "Statistics", 0, page.OnStatistics);
        var reset = LinkRow(list, "ResetProgressButton", "Reset Progress", 4, page.OnResetProgress);
        reset.Caption.Color = MenuUi.UiColor(4);

        page.DebugItems.Add(Group(list, "Developer"));
        page.DebugItems.Add(LinkRow(list, "DebugButton", "Debug", 7, page.OnDebug).Node);
    });

    #endregion

    #region About

    private static Node BuildAboutPage(Node? parent) => PageTemplates.BuildPage<AboutPage>(parent, PageManager.ABOUT_PAGE, "About", (page, parts) =>
    {
        var column = UiParts.Rect(parts.Content.Node, "Column", new Vector2(0.5f, 0f), TOP, CENTRE, new Vector2(MenuUi.COLUMN_WIDTH - 2 * MenuUi.SIDE_MARGIN, 0f), Vector2.Zero);
        var stack = column.Node.AddComponent<VerticalLayout>();
        stack.Padding = new UiPadding(0f, 0f, 5 * MenuUi.GAP, 0f);
        stack.Spacing = MenuUi.GAP;

        BuildAboutArt(Item(column.Node, "Art", 60f).Node);
        var name = Item(column.Node, "Name", 56f);
        UiParts.Label(name, "Vantric", FontLibrary.DISPLAY, 42f, MenuUi.TEXT);
        var tagline = Item(column.Node, "Tagline", 24f);
        UiParts.Label(tagline, "WORD  BLOCK  PUZZLES", FontLibrary.BODY, 14f, MenuUi.TEXT_DIM).CharacterSpacing = 3f;

        var version = Item(column.Node, "Version", 48f);
        page.Version = MenuUi.Label(version.Node, FontLibrary.BODY, 21f, MenuUi.TEXT);
        page.Version.VerticalAlignment = TextVerticalAlignment.Bottom;
        var platform = Item(column.Node, "PlatformAndNotice", 64f);
        page.PlatformAndNotice = MenuUi.Label(platform.Node, FontLibrary.BODY, MenuUi.SMALL_SIZE, MenuUi.TEXT_DIM);
        page.PlatformAndNotice.EnableWordWrapping = true;
        page.PlatformAndNotice.VerticalAlignment = TextVerticalAlignment.Top;
        page.PlatformAndNotice.LineSpacing = 20f;

        Item(column.Node, "Space", 2 * MenuUi.GAP);
        LinkRow(column.Node, "WebsiteButton", "Website", 1, page.OnWebsite);
        LinkRow(column.Node, "SupportButton", "Email Support", 1, page.OnSupport);
        LinkRow(column.Node, "MoreGamesButton", "More Games", 2, page.OnMoreGames);
    });

    // A short row of tiles in the interface's colours, stepping up like letters dropping into place.
    private static void BuildAboutArt(Node art)
    {
        const int TILES = 7;
        const float TILE = 30f, STEP = 36f;
        float left = -(TILES - 1) * STEP / 2;
        for (int i = 0; i < TILES; i++)
        {
            float rise = (i % 2 == 0 ? 0f : 8f) - 4f;
            var tile = UiParts.Rect(art, "Tile", CENTRE, CENTRE, CENTRE, new Vector2(TILE), new Vector2(left + i * STEP, rise));
            MenuUi.Fill(tile.Node, MenuUi.UiColor(i * 5 + 1), 7f);
        }
    }

    #endregion

    #region Help

    private static Node BuildHelpPage(Node? parent) => PageTemplates.BuildPage<HelpPage>(parent, PageManager.HELP_PAGE, "How to Play", (page, parts) =>
    {
        page.SafeArea = parts.SafeArea;
        // The list covers the whole safe area and starts below the top bar, scrolling up under it.
        var (_, content) = MenuTemplates.Scroller(parts.SafeArea.Node, "HelpScroller");
        var stack = content.Node.AddComponent<VerticalLayout>();
        float side = (MenuUi.COLUMN_WIDTH - HELP_TEXT_WIDTH) / 2;
        stack.Padding = new UiPadding(side, side, Game.TOP_UI_HEIGHT + 2 * MenuUi.GAP, 5 * MenuUi.GAP);
        stack.Spacing = MenuUi.GAP;
        page.HelpContainer = content.Node.AddComponent<LayoutElement>();

        for (int i = 0; i < HelpPage.SECTIONS.Count; i++)
        {
            var (heading, body) = HelpPage.SECTIONS[i];
            var title = Item(content.Node, "Heading", i == 0 ? 30f : 44f);
            var titleLabel = MenuUi.Label(title.Node, FontLibrary.DISPLAY, 21f,
                UiParts.TextOver(MenuUi.UiColor(HEADING_COLORS[i % HEADING_COLORS.Length]), UiParts.Stage()), TextHorizontalAlignment.Left);
            titleLabel.Text = heading;
            titleLabel.VerticalAlignment = TextVerticalAlignment.Bottom;

            var paragraph = Item(content.Node, "Body", 0f);
            var label = MenuUi.Label(paragraph.Node, FontLibrary.BODY, HELP_BODY_SIZE, MenuUi.TEXT, TextHorizontalAlignment.Left);
            label.EnableWordWrapping = true;
            label.VerticalAlignment = TextVerticalAlignment.Top;
            label.LineSpacing = 18f;
            label.Text = body;
            // The width is the column's, the same on every screen: the height follows from it once.
            paragraph.Node.GetComponent<LayoutElement>()!.PreferredHeight = MathF.Ceiling(label.GetPreferredValues(body, HELP_TEXT_WIDTH).Y) + 2f;
        }
    });

    #endregion

    #region Debug

    private static Node BuildDebugPage(Node? parent) => PageTemplates.BuildPage<DebugPage>(parent, PageManager.DEBUG_PAGE, "Debug", (page, parts) =>
    {
        var list = RowList(parts.Content.Node);

        Group(list, "Switches");
        page.NavButtonsContainer = SwitchRow(list, "NavButtonsContainer", "Level Nav Buttons", 7, page.OnToggleNavButtons);
        page.ShowSolutionsContainer = SwitchRow(list, "ShowSolutionsContainer", "Show Solutions", 7, page.OnToggleShowSolutions);
        page.ShowGameTimerContainer = SwitchRow(list, "ShowGameTimerContainer", "Show Game Timer", 7, page.OnToggleShowGameTimer);

        Group(list, "Progress");
        LinkRow(list, "FillLevelProgressButton", "Fill Level Progress", 1, page.OnFillLevelProgress);
        LinkRow(list, "ResetAllProgressButton", "Reset All Progress", 4, page.OnResetAllProgress);
        LinkRow(list, "RewardedVideoButton", "Request Rewarded Video", 5, page.OnShowRewardedVideo);

        Group(list, "Daily Streak");
        foreach (int length in DebugPage.STREAK_LENGTHS)
            LinkRow(list, "Streak" + length, length == 1 ? "Set Streak to 1 Day" : $"Set Streak to {length} Days", 3, () => page.OnSetDailyStreak(length));
    });

    #endregion

    #region Rows

    /// <summary>The parts of a row that a page may restyle.</summary>
    public readonly record struct Row(Node Node, Button Button, TextLabel Caption);

    // A scrolling list over the page content, its rows stacked in the column.
    private static Node RowList(Node content)
    {
        var (_, list) = MenuTemplates.Scroller(content, "Scroller");
        var stack = list.Node.AddComponent<VerticalLayout>();
        stack.Padding = new UiPadding(MenuUi.SIDE_MARGIN, MenuUi.SIDE_MARGIN, 0f, 4 * MenuUi.GAP);
        stack.Spacing = ROW_GAP;
        return list.Node;
    }

    // A child of a stack with a fixed height.
    private static RectTransform Item(Node parent, string name, float height)
    {
        var rect = UiParts.Rect(parent, name, TOP, TOP, TOP, new Vector2(0f, height), Vector2.Zero);
        rect.Node.AddComponent<LayoutElement>().PreferredHeight = height;
        return rect;
    }

    /// <summary>A group's title in small spaced capitals, sitting on the group's first row. Returns its node.</summary>
    public static Node Group(Node list, string title)
    {
        var rect = Item(list, "Group", GROUP_TITLE_HEIGHT);
        var label = UiParts.Rect(rect.Node, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-12f, 24f), new Vector2(0f, 2f));
        var text = MenuUi.Label(label.Node, FontLibrary.BODY, 14f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);
        text.Text = title.ToUpperInvariant();
        text.CharacterSpacing = 2f;
        return rect.Node;
    }

    // The panel, mark and caption every row has, with its button.
    private static Row BaseRow(Node list, string name, string caption, int colorIndex, Action onClick)
    {
        var rect = Item(list, name, ROW_HEIGHT);
        var panel = MenuUi.Fill(rect.Node, ROW, ROW_CORNER);
        panel.RaycastTarget = true;
        var button = MenuUi.Button(rect.Node, panel, onClick);

        var mark = UiParts.Rect(rect.Node, "Mark", LEFT, LEFT, CENTRE, new Vector2(6f, 24f), new Vector2(16f, 0f));
        MenuUi.Fill(mark.Node, MenuUi.UiColor(colorIndex), 3f);

        var captionRect = UiParts.Stretch(rect.Node, "Label");
        captionRect.OffsetMin = new Vector2(32f, 0f);
        captionRect.OffsetMax = new Vector2(-100f, 0f);
        var label = MenuUi.FittedLabel(captionRect.Node, FontLibrary.BODY, CAPTION_SIZE, 14f, MenuUi.TEXT, TextHorizontalAlignment.Left);
        label.Text = caption;
        return new Row(rect.Node, button, label);
    }

    /// <summary>Width of the cloud folder row's pill, which holds an action rather than ON or OFF.</summary>
    public const float CLOUD_PILL_WIDTH = 104f;
    /// <summary>Height of the line under the cloud folder row that names the folder.</summary>
    public const float FOLDER_LINE_HEIGHT = 18f;

    // The dim line under the cloud folder row: which folder is signed in.
    private static TextLabel FolderLine(Node list)
    {
        var rect = Item(list, "CloudFolderLine", FOLDER_LINE_HEIGHT);
        var text = UiParts.Stretch(rect.Node, "Folder");
        text.OffsetMin = new Vector2(32f, 0f);
        text.OffsetMax = new Vector2(-14f, 0f);
        var label = MenuUi.Label(text.Node, FontLibrary.BODY, 14f, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);
        label.VerticalAlignment = TextVerticalAlignment.Top;
        return label;
    }

    /// <summary>A switch row: caption and, at the right, a pill with the state text over a highlight in the group's colour while on.</summary>
    public static SettingsButton SwitchRow(Node list, string name, string caption, int colorIndex, Action onClick, float pillWidth = 0f)
    {
        var row = BaseRow(list, name, caption, colorIndex, onClick);
        var pillSize = pillWidth > 0f ? new Vector2(pillWidth, PILL.Y) : PILL;
        if (pillWidth > PILL.X) RectTransform.Of(row.Caption.Node).OffsetMax -= new Vector2(pillWidth - PILL.X, 0f);
        var settings = row.Node.AddComponent<SettingsButton>();
        settings.Button = row.Button;
        settings.Label = row.Caption;

        var pill = UiParts.Rect(row.Node, "Pill", RIGHT, RIGHT, RIGHT, pillSize, new Vector2(-14f, 0f));
        MenuUi.Fill(pill.Node, PILL_TRACK, PILL.Y / 2);
        var highlight = UiParts.Stretch(pill.Node, "Background");
        MenuUi.Fill(highlight.Node, UiParts.FillUnderWhite(MenuUi.UiColor(colorIndex)), PILL.Y / 2);
        settings.Background = highlight.Node;
        var state = UiParts.Stretch(pill.Node, "State");
        settings.State = MenuUi.Label(state.Node, FontLibrary.DISPLAY, 15f, Color.White);
        settings.State.CharacterSpacing = 1f;
        settings.On = true;
        return settings;
    }

    /// <summary>A row that leads somewhere: caption and a chevron at the right.</summary>
    public static Row LinkRow(Node list, string name, string caption, int colorIndex, Action onClick)
    {
        var row = BaseRow(list, name, caption, colorIndex, onClick);
        var chevron = UiParts.Rect(row.Node, "Chevron", RIGHT, RIGHT, CENTRE, new Vector2(16f), new Vector2(-28f, 0f));
        const float LENGTH = 11f, WIDTH = 3f;
        for (int side = -1; side <= 1; side += 2)
        {
            var stroke = UiParts.Rect(chevron.Node, "Stroke", CENTRE, CENTRE, CENTRE, new Vector2(WIDTH, LENGTH), new Vector2(0f, -side * LENGTH * 0.35f));
            stroke.Node.LocalRotation = -side * 45f;
            MenuUi.Fill(stroke.Node, MenuUi.TEXT_DIM, WIDTH / 2);
        }
        return row;
    }

    #endregion
}
