using Vantric.View;
using System.Globalization;
using Vantric.Content;
using Vantric.Shell;
using Vantric.Statistics;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The player's history in pictures: levels solved per bundle as bars against each bundle's size,
/// best and median times per difficulty with a histogram of solve times, hints and films, and the
/// daily puzzles' streaks, a month calendar that pages back to the first day played and today's
/// time against the player's own median. The figures are read once when the page is made
/// (<see cref="StatisticsSummary.Read"/>); paging the calendar only recolours its cells.
/// </summary>
public sealed class StatisticsPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Statistics";
    /// <summary>The page's title.</summary>
    public const string TITLE = "Statistics";

    private int _month; // months since year 0 of the calendar's shown month
    private int _firstMonth, _lastMonth;

    /// <summary>The figures shown; read when the page starts.</summary>
    public StatisticsSummary? Summary { get; private set; }

    /// <summary>Where the cards go: the scrolling content. Set by the template.</summary>
    public RectTransform? List { get; set; }

    /// <summary>The calendar's parts, made by <see cref="StatisticsTemplates.BuildCards"/>.</summary>
    public StatisticsTemplates.CalendarParts? Calendar { get; set; }

    /// <summary>How many columns of cards the page laid out (1 on a phone-shaped window, 2 or 3 on wide ones).</summary>
    public int Columns { get; private set; }

    /// <summary>The month the calendar shows.</summary>
    public (int Year, int Month) ShownMonth => (_month / 12, _month % 12 + 1);

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    protected override void Awake() => TitleColor = MenuUi.UiColor(0);

    protected override void Start() => Layout();

    /// <summary>Reads the figures and builds the cards for the screen's width.</summary>
    public override void Layout()
    {
        var game = Game.Instance;
        Summary = StatisticsSummary.Read(game.PackManager, game.Statistics);
        if (List == null) return;
        for (int i = List.Node.ChildCount - 1; i >= 0; i--) List.Node.GetChild(i).DestroyImmediate();
        Columns = StatisticsTemplates.ColumnsFor(CanvasWidth());
        Calendar = StatisticsTemplates.BuildCards(this, List, Summary, Columns);
        _firstMonth = MonthOf(Summary.FirstDay);
        _lastMonth = MonthOf(Summary.Today);
        ShowMonth(_lastMonth);
    }

    // The width of the page's canvas in interface units (the canvas keeps the reference height or width, whichever fits).
    private float CanvasWidth()
    {
        var screen = Engine.Screen;
        float scale = MathF.Min(screen.Width / UiParts.REFERENCE_RESOLUTION.X, screen.Height / UiParts.REFERENCE_RESOLUTION.Y);
        return scale > 0 ? screen.Width / scale : UiParts.REFERENCE_RESOLUTION.X;
    }

    /// <summary>The calendar's earlier month, down to the first month played.</summary>
    public void OnPreviousMonth()
    {
        if (_month <= _firstMonth) return;
        ShowMonth(_month - 1);
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>The calendar's later month, up to this month.</summary>
    public void OnNextMonth()
    {
        if (_month >= _lastMonth) return;
        ShowMonth(_month + 1);
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>The mark a shown cell carries, by its day of the month (for tests and the look check); none for a day not shown.</summary>
    public DayMark MarkShownFor(int dayOfMonth)
    {
        var (year, month) = ShownMonth;
        if (Summary == null || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month)) return DayMark.NONE;
        return Summary.MarkOf(DailyPack.DayNumber(new DateTime(year, month, dayOfMonth)));
    }

    // Shows one month: its title, each cell's day number and mark, and which way the arrows can go.
    private void ShowMonth(int month)
    {
        _month = Math.Clamp(month, _firstMonth, _lastMonth);
        var parts = Calendar;
        if (parts == null || Summary == null) return;
        var (year, m) = ShownMonth;
        var first = new DateTime(year, m, 1);
        parts.Title.Text = first.ToString("MMMM yyyy", CultureInfo.CurrentCulture);
        int lead = (int)first.DayOfWeek;
        int days = DateTime.DaysInMonth(year, m);
        int firstDay = DailyPack.DayNumber(first);
        parts.TodayRing.SetActive(false);
        for (int i = 0; i < parts.Cells.Count; i++)
        {
            var cell = parts.Cells[i];
            int dayOfMonth = i - lead + 1;
            bool inMonth = dayOfMonth >= 1 && dayOfMonth <= days;
            cell.Node.SetActive(inMonth);
            if (!inMonth) continue;
            int day = firstDay + dayOfMonth - 1;
            cell.Label.Text = dayOfMonth.ToString(CultureInfo.InvariantCulture);
            var mark = Summary.MarkOf(day);
            cell.Fill.Color = StatisticsTemplates.MarkColor(mark);
            cell.Label.Color = mark == DayMark.NONE ? MenuUi.TEXT_DIM : Color.White;
            if (day == Summary.Today)
            {
                parts.TodayRing.SetActive(true);
                RectTransform.Of(parts.TodayRing).AnchoredPosition = RectTransform.Of(cell.Node).AnchoredPosition;
            }
        }
        SetArrow(parts.Previous, _month > _firstMonth);
        SetArrow(parts.Next, _month < _lastMonth);
    }

    // An arrow that cannot go further stays in place, faded and out of the keyboard's reach.
    private static void SetArrow(Button arrow, bool enabled)
    {
        arrow.Interactable = enabled;
        if (arrow.Node.GetComponent<AlphaGroup>() is { } group) group.Alpha = enabled ? 1f : 0.3f;
    }

    private static int MonthOf(int day)
    {
        var date = DailyPack.EPOCH.AddDays(day);
        return date.Year * 12 + date.Month - 1;
    }
}
