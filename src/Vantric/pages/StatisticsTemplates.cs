using Vantric.View;
using System.Globalization;
using System.Numerics;
using Vantric.Shell;
using Vantric.Statistics;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The template "Pages/StatisticsPage" and the cards the page fills it with. The cards are panels
/// of the settings rows' colour, of one width, placed in one column on a phone-shaped window and
/// in two or three side by side on wide ones; the list scrolls when they do not fit:
/// <code>
/// StatisticsPage UI / SafeArea / Content / Scroller (ScrollView, clip) / Content:
///   LevelsCard   the total and a bar per bundle, its track as long as the bundle is large
///   TimesCard    best and median time per difficulty, a histogram of solve times
///   HintsCard    hints, films, time played; hints per bundle
///   DailyCard    streaks, today against the median, the month calendar with its legend
/// </code>
/// </summary>
public static class StatisticsTemplates
{
    /// <summary>Width of a card.</summary>
    public const float CARD_WIDTH = MenuUi.COLUMN_WIDTH - 2 * MenuUi.SIDE_MARGIN;
    /// <summary>Space between cards, and above the first.</summary>
    public const float CARD_GAP = 2 * MenuUi.GAP;
    /// <summary>Inner margin of a card.</summary>
    public const float PAD = 16f;
    /// <summary>Height of a card's title.</summary>
    public const float TITLE_HEIGHT = 40f;
    /// <summary>Height of one bundle's bar row.</summary>
    public const float BUNDLE_ROW = 26f;
    /// <summary>Height of a calendar cell (and its width, less the gap).</summary>
    public const float CELL = 40f;

    private const float INNER = CARD_WIDTH - 2 * PAD;

    // Three type sizes, two of them ones the menu draws already: every new size is a new set of
    // glyphs to measure and rasterise on the first open.
    private const float SMALL = 16f;
    private const float NAME = MenuUi.TILE_TITLE_SIZE;
    private const float FIGURE = MenuUi.SECTION_SIZE;
    private static readonly Vector2 TOP_LEFT = new(0f, 1f);
    private static readonly Vector2 LEFT = new(0f, 0.5f);
    private static readonly Vector2 RIGHT = new(1f, 0.5f);
    private static readonly Vector2 CENTRE = new(0.5f);

    /// <summary>Registers the page unless one is registered already.</summary>
    public static void Register(TemplateRegistry templates) =>
        PageTemplates.RegisterPage(templates, PageManager.STATISTICS_PAGE, BuildPage);

    private static Node BuildPage(Node? parent) => PageTemplates.BuildPage<StatisticsPage>(parent, PageManager.STATISTICS_PAGE, StatisticsPage.TITLE, (page, parts) =>
    {
        var (_, content) = MenuTemplates.Scroller(parts.Content.Node, "Scroller");
        page.List = content;
    });

    /// <summary>Columns of cards that fit a canvas <paramref name="width"/> units wide.</summary>
    public static int ColumnsFor(float width)
    {
        for (int n = 3; n > 1; n--)
            if (n * CARD_WIDTH + (n + 1) * CARD_GAP <= width) return n;
        return 1;
    }

    /// <summary>The calendar's parts the page recolours when it pages.</summary>
    public sealed record CalendarParts(TextLabel Title, Button Previous, Button Next, List<DayCell> Cells, Node TodayRing);

    /// <summary>One day of the calendar grid.</summary>
    public readonly record struct DayCell(Node Node, Image Fill, TextLabel Label);

    /// <summary>The colour of a calendar mark.</summary>
    public static Color MarkColor(DayMark mark) => mark switch
    {
        DayMark.SOLVED => MenuUi.UiColor(1),
        DayMark.SOLVED_WITH_HINTS => MenuUi.UiColor(3),
        DayMark.MISSED => MenuUi.UiColor(6).WithAlpha(0.5f),
        _ => new Color(1f, 1f, 1f, 0.06f),
    };

    /// <summary>Builds the four cards under <paramref name="list"/> in <paramref name="columns"/> columns and sizes the list to them.</summary>
    public static CalendarParts BuildCards(StatisticsPage page, RectTransform list, StatisticsSummary s, int columns)
    {
        var levels = LevelsCard(list.Node, s);
        var times = TimesCard(list.Node, s);
        var hints = HintsCard(list.Node, s);
        var (daily, calendar) = DailyCard(page, list.Node, s);

        // Reading order in one column; side by side the daily card stands on its own at the right.
        Node[][] layout = columns switch
        {
            3 => [[levels], [times, hints], [daily]],
            2 => [[levels, times], [daily, hints]],
            _ => [[levels, times, hints, daily]],
        };
        float width = columns * CARD_WIDTH + (columns - 1) * CARD_GAP;
        float tallest = 0f;
        for (int c = 0; c < layout.Length; c++)
        {
            float y = CARD_GAP;
            foreach (var card in layout[c])
            {
                var rt = RectTransform.Of(card);
                rt.AnchoredPosition = new Vector2(c * (CARD_WIDTH + CARD_GAP), -y);
                y += rt.SizeDelta.Y + CARD_GAP;
            }
            tallest = MathF.Max(tallest, y);
        }
        list.SizeDelta = new Vector2(width, list.SizeDelta.Y);
        var element = list.Node.GetComponent<LayoutElement>() ?? list.Node.AddComponent<LayoutElement>();
        element.PreferredHeight = tallest + 3 * MenuUi.GAP;
        return calendar;
    }

    #region Cards

    // A card: the panel and its title in small spaced capitals. Children are placed from its top-left corner.
    private static RectTransform Card(Node list, string name, string title, float height)
    {
        var card = UiParts.Rect(list, name, TOP_LEFT, TOP_LEFT, TOP_LEFT, new Vector2(CARD_WIDTH, height), Vector2.Zero);
        MenuUi.Fill(card.Node, SettingsTemplates.ROW, SettingsTemplates.ROW_CORNER);
        var label = Text(card.Node, "Title", PAD, 0f, INNER, TITLE_HEIGHT, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left);
        label.Text = title.ToUpperInvariant();
        label.CharacterSpacing = 2f;
        return card;
    }

    // A rectangle at (x, y) below the parent's top-left corner.
    private static RectTransform At(Node parent, string name, float x, float y, float w, float h) =>
        UiParts.Rect(parent, name, TOP_LEFT, TOP_LEFT, TOP_LEFT, new Vector2(w, h), new Vector2(x, -y));

    // A one-line label. Only texts of unknown length (the big figures, the total) shrink to fit:
    // fitting lays a label out twice, and the page has a few hundred of them.
    private static TextLabel Text(Node parent, string name, float x, float y, float w, float h, string font, float size, Color color,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center, string text = "", bool fit = false)
    {
        var node = At(parent, name, x, y, w, h).Node;
        var label = fit ? MenuUi.FittedLabel(node, font, size, MathF.Min(size, 11f), color, align) : MenuUi.Label(node, font, size, color, align);
        label.EnableWordWrapping = false;
        label.Text = text;
        return label;
    }

    private static Image Box(Node parent, string name, float x, float y, float w, float h, Color color, float radius) =>
        MenuUi.Fill(At(parent, name, x, y, w, h).Node, color, radius);

    // A big figure over its caption, in a third of the card's inner width.
    private static void Figure(Node card, string name, int slot, float y, string value, string caption, Color color)
    {
        float w = INNER / 3;
        Text(card, name + "Value", PAD + slot * w, y, w, 34f, FontLibrary.DISPLAY, FIGURE, color, text: value, fit: true);
        Text(card, name + "Caption", PAD + slot * w, y + 34f, w, 20f, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, text: caption);
    }

    private static string Count(int n) => n.ToString("N0", CultureInfo.CurrentCulture);

    private static Node LevelsCard(Node list, StatisticsSummary s)
    {
        float height = TITLE_HEIGHT + 44f + s.Bundles.Count * BUNDLE_ROW + PAD;
        var card = Card(list, "LevelsCard", "Levels Solved", height).Node;
        var total = Text(card, "Total", PAD, TITLE_HEIGHT - 4f, INNER, 36f, FontLibrary.DISPLAY, FIGURE, MenuUi.TEXT, TextHorizontalAlignment.Left,
            $"{Count(s.TotalSolved)} of {Count(s.TotalLevels)}", fit: true);
        total.Node.Name = "Total";
        var totalTrack = Box(card, "TotalTrack", PAD + 190f, TITLE_HEIGHT + 10f, INNER - 190f, 12f, MenuUi.TRACK, 6f);
        if (s.TotalLevels > 0 && s.TotalSolved > 0)
            Box(totalTrack.Node, "Fill", 0f, 0f, (INNER - 190f) * s.TotalSolved / s.TotalLevels, 12f, MenuUi.UiColor(0), 6f);

        // Every track is as long as its bundle is large, against the largest: the fill is what is solved of it.
        const float NAME = 140f, COUNT = 66f;
        float barSpace = INNER - NAME - COUNT - 8f;
        int largest = 1;
        foreach (var b in s.Bundles) largest = Math.Max(largest, b.Size);
        float y = TITLE_HEIGHT + 44f;
        for (int i = 0; i < s.Bundles.Count; i++, y += BUNDLE_ROW)
        {
            var b = s.Bundles[i];
            var row = At(card, "Bundle" + i, PAD, y, INNER, BUNDLE_ROW).Node;
            Text(row, "Name", 0f, 0f, NAME, BUNDLE_ROW, FontLibrary.BODY, SMALL, MenuUi.TEXT, TextHorizontalAlignment.Left, b.Name);
            float track = MathF.Max(6f, barSpace * b.Size / largest);
            var trackImage = Box(row, "Track", NAME + 4f, 8f, track, 10f, MenuUi.TRACK, 5f);
            if (b.Solved > 0) Box(trackImage.Node, "Fill", 0f, 0f, MathF.Max(6f, track * b.Solved / Math.Max(1, b.Size)), 10f, MenuUi.UiColor(b.Color), 5f);
            Text(row, "Count", INNER - COUNT, 0f, COUNT, BUNDLE_ROW, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, TextHorizontalAlignment.Right, $"{b.Solved}/{b.Size}");
        }
        return card;
    }

    private static Node TimesCard(Node list, StatisticsSummary s)
    {
        const float ROW = 28f, HIST = 120f;
        float height = TITLE_HEIGHT + 22f + s.Difficulties.Count * ROW + 14f + 20f + HIST + PAD;
        var card = Card(list, "TimesCard", "Solve Times", height).Node;
        float[] x = [0f, 130f, 230f, 330f];
        float[] w = [130f, 100f, 100f, INNER - 330f];
        string[] heads = ["", "BEST", "MEDIAN", "TIMED"];
        for (int c = 1; c < 4; c++)
            Text(card, "Head" + c, PAD + x[c], TITLE_HEIGHT - 6f, w[c], 22f, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, TextHorizontalAlignment.Right, heads[c]).CharacterSpacing = 1.5f;
        float y = TITLE_HEIGHT + 16f;
        for (int i = 0; i < s.Difficulties.Count; i++, y += ROW)
        {
            var d = s.Difficulties[i];
            var row = At(card, d.Difficulty, PAD, y, INNER, ROW).Node;
            Text(row, "Name", x[0], 0f, w[0], ROW, FontLibrary.DISPLAY, NAME, MenuUi.UiColor(new[] { 1, 3, 6 }[i % 3]), TextHorizontalAlignment.Left, d.Difficulty);
            Text(row, "Best", x[1], 0f, w[1], ROW, FontLibrary.BODY, SMALL, MenuUi.TEXT, TextHorizontalAlignment.Right, d.Timed > 0 ? StatisticsSummary.FormatTime(d.BestMs) : "–");
            Text(row, "Median", x[2], 0f, w[2], ROW, FontLibrary.BODY, SMALL, MenuUi.TEXT, TextHorizontalAlignment.Right, d.Timed > 0 ? StatisticsSummary.FormatTime(d.MedianMs) : "–");
            Text(row, "Timed", x[3], 0f, w[3], ROW, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, TextHorizontalAlignment.Right, Count(d.Timed));
        }

        y += 14f;
        Text(card, "HistogramTitle", PAD, y, INNER, 20f, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, TextHorizontalAlignment.Left, "How long your solves took");
        y += 20f;
        var hist = At(card, "Histogram", PAD, y, INNER, HIST).Node;
        int most = 1;
        foreach (var bar in s.Histogram) most = Math.Max(most, bar.Count);
        int n = s.Histogram.Count;
        float slot = INNER / n, barWidth = slot - 10f, top = 18f, tall = HIST - top - 22f;
        for (int i = 0; i < n; i++)
        {
            var bar = s.Histogram[i];
            float h = bar.Count == 0 ? 2f : MathF.Max(4f, tall * bar.Count / most);
            Box(hist, "Bar" + i, i * slot + 5f, top + tall - h, barWidth, h, bar.Count == 0 ? MenuUi.TRACK : MenuUi.UiColor(5), 4f);
            Text(hist, "Count" + i, i * slot, top + tall - h - 18f, slot, 18f, FontLibrary.BODY, SMALL, MenuUi.TEXT, text: Count(bar.Count));
            Text(hist, "Label" + i, i * slot, top + tall + 2f, slot, 20f, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, text: bar.Label);
        }
        return card;
    }

    private static Node HintsCard(Node list, StatisticsSummary s)
    {
        const float ROW = 22f;
        int entries = s.Bundles.Count + 1;
        int rows = (entries + 1) / 2;
        float height = TITLE_HEIGHT + 58f + 14f + rows * ROW + PAD;
        var card = Card(list, "HintsCard", "Hints & Films", height).Node;
        Figure(card, "Hints", 0, TITLE_HEIGHT - 4f, Count(s.TotalHints), "hints used", MenuUi.UiColor(3));
        Figure(card, "Films", 1, TITLE_HEIGHT - 4f, Count(s.FilmsWatched), "films watched", MenuUi.UiColor(5));
        Figure(card, "Played", 2, TITLE_HEIGHT - 4f, StatisticsSummary.FormatDuration(s.PlayMilliseconds), "played", MenuUi.UiColor(0));

        float y = TITLE_HEIGHT + 58f + 14f, half = INNER / 2;
        for (int i = 0; i < entries; i++)
        {
            string name = i < s.Bundles.Count ? s.Bundles[i].Name : "Daily Puzzles";
            int hints = i < s.Bundles.Count ? s.Bundles[i].Hints : s.DailyHints;
            float x = PAD + (i % 2) * half, ry = y + (i / 2) * ROW;
            var row = At(card, "BundleHints" + i, x, ry, half - 8f, ROW).Node;
            Text(row, "Name", 0f, 0f, half - 48f, ROW, FontLibrary.BODY, SMALL, MenuUi.TEXT_BODY, TextHorizontalAlignment.Left, name);
            Text(row, "Hints", half - 48f, 0f, 40f, ROW, FontLibrary.BODY, SMALL, hints > 0 ? MenuUi.TEXT : MenuUi.TEXT_DIM, TextHorizontalAlignment.Right, Count(hints));
        }
        return card;
    }

    private static (Node, CalendarParts) DailyCard(StatisticsPage page, Node list, StatisticsSummary s)
    {
        const float FIGURES = 58f, TODAY = 64f, HEADER = 40f, WEEKDAYS = 20f, LEGEND = 30f;
        float step = INNER / 7;
        float height = TITLE_HEIGHT + FIGURES + 12f + TODAY + 12f + HEADER + WEEKDAYS + 6 * (CELL + 6f) + LEGEND + PAD;
        var card = Card(list, "DailyCard", "Daily Puzzles", height).Node;
        Figure(card, "Streak", 0, TITLE_HEIGHT - 4f, Count(s.CurrentStreak), "current streak", MenuUi.UiColor(4));
        Figure(card, "BestStreak", 1, TITLE_HEIGHT - 4f, Count(s.BestStreak), "best streak", MenuUi.UiColor(3));
        Figure(card, "Solved", 2, TITLE_HEIGHT - 4f, Count(s.DailiesSolved), "dailies solved", MenuUi.UiColor(1));

        // Today against the player's own median: two bars on one scale.
        float y = TITLE_HEIGHT + FIGURES + 12f;
        var today = At(card, "Today", PAD, y, INNER, TODAY).Node;
        int scale = Math.Max(1, Math.Max(s.TodayMs, s.MedianDailyMs));
        TodayBar(today, "TodayTime", 0f, "Today", s.TodayMs, scale, s.TodayMs > 0 ? StatisticsSummary.FormatTime(s.TodayMs) : "not solved yet", MenuUi.UiColor(0));
        TodayBar(today, "MedianTime", 32f, "Your median", s.MedianDailyMs, scale, s.MedianDailyMs > 0 ? StatisticsSummary.FormatTime(s.MedianDailyMs) : "no other day timed", MenuUi.UiColor(7));

        y += TODAY + 12f;
        var header = At(card, "Month", PAD, y, INNER, HEADER).Node;
        var previous = Arrow(header, "PreviousMonth", 0f, -1, page.OnPreviousMonth);
        var next = Arrow(header, "NextMonth", INNER - 36f, 1, page.OnNextMonth);
        var title = Text(header, "MonthTitle", 40f, 0f, INNER - 80f, HEADER, FontLibrary.DISPLAY, NAME, MenuUi.TEXT);
        y += HEADER;
        string[] weekdays = ["S", "M", "T", "W", "T", "F", "S"];
        for (int i = 0; i < 7; i++) Text(card, "Weekday" + i, PAD + i * step, y, step, WEEKDAYS, FontLibrary.BODY, SMALL, MenuUi.TEXT_DIM, text: weekdays[i]);
        y += WEEKDAYS + 4f;

        var grid = At(card, "Days", PAD, y, INNER, 6 * (CELL + 6f)).Node;
        var ring = Box(grid, "TodayRing", 0f, 0f, step - 2f, CELL + 4f, Color.White, 10f).Node;
        var ringRect = RectTransform.Of(ring);
        ringRect.Set(TOP_LEFT, TOP_LEFT, CENTRE, ringRect.SizeDelta, Vector2.Zero);
        var cells = new List<DayCell>(42);
        for (int i = 0; i < 42; i++)
        {
            var rect = UiParts.Rect(grid, "Day" + i, TOP_LEFT, TOP_LEFT, CENTRE, new Vector2(step - 6f, CELL),
                new Vector2((i % 7) * step + step / 2, -((i / 7) * (CELL + 6f) + CELL / 2 + 2f)));
            var fill = MenuUi.Fill(rect.Node, MarkColor(DayMark.NONE), 8f);
            var label = MenuUi.Label(UiParts.Stretch(rect.Node, "Label").Node, FontLibrary.BODY, SMALL, MenuUi.TEXT);
            cells.Add(new DayCell(rect.Node, fill, label));
        }
        ring.SetAsFirstSibling();

        y += 6 * (CELL + 6f) + 4f;
        (DayMark Mark, string Text)[] legend = [(DayMark.SOLVED, "solved"), (DayMark.SOLVED_WITH_HINTS, "with hints"), (DayMark.MISSED, "missed")];
        float third = INNER / 3;
        for (int i = 0; i < legend.Length; i++)
        {
            Box(card, "Legend" + i, PAD + i * third + 4f, y + 7f, 16f, 16f, MarkColor(legend[i].Mark), 4f);
            Text(card, "LegendText" + i, PAD + i * third + 26f, y, third - 28f, LEGEND, FontLibrary.BODY, SMALL, MenuUi.TEXT_BODY, TextHorizontalAlignment.Left, legend[i].Text);
        }
        return (card, new CalendarParts(title, previous, next, cells, ring));
    }

    private static void TodayBar(Node parent, string name, float y, string caption, int ms, int scale, string value, Color color)
    {
        const float CAPTION = 110f, VALUE = 120f;
        var row = At(parent, name, 0f, y, INNER, 28f).Node;
        Text(row, "Caption", 0f, 0f, CAPTION, 28f, FontLibrary.BODY, SMALL, MenuUi.TEXT, TextHorizontalAlignment.Left, caption);
        float space = INNER - CAPTION - VALUE;
        var track = Box(row, "Track", CAPTION, 9f, space, 10f, MenuUi.TRACK, 5f);
        if (ms > 0) Box(track.Node, "Fill", 0f, 0f, MathF.Max(8f, space * ms / scale), 10f, color, 5f);
        Text(row, "Value", INNER - VALUE, 0f, VALUE, 28f, FontLibrary.BODY, SMALL, ms > 0 ? MenuUi.TEXT : MenuUi.TEXT_DIM, TextHorizontalAlignment.Right, value);
    }

    // A round button with a chevron pointing left (-1) or right (1).
    private static Button Arrow(Node parent, string name, float x, int direction, Action onClick)
    {
        var rect = At(parent, name, x, 2f, 36f, 36f);
        var disc = MenuUi.Fill(rect.Node, new Color(1f, 1f, 1f, 0.12f), 18f);
        disc.RaycastTarget = true;
        var button = MenuUi.Button(rect.Node, disc, onClick);
        rect.Node.AddComponent<AlphaGroup>();
        const float LENGTH = 12f, WIDTH = 3f;
        for (int side = -1; side <= 1; side += 2)
        {
            var stroke = UiParts.Rect(rect.Node, "Stroke", CENTRE, CENTRE, CENTRE, new Vector2(WIDTH, LENGTH), new Vector2(-direction * 1.5f, -side * LENGTH * 0.35f));
            stroke.Node.LocalRotation = -direction * side * 45f;
            MenuUi.Fill(stroke.Node, Color.White, WIDTH / 2);
        }
        return button;
    }

    #endregion
}
