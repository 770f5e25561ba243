/*
 * Checks the figures, the calendar and the ways into the statistics page, and how StatisticsFile
 * copes with missing or damaged data. Most tests build a StatisticsRig, whose constructor plays a
 * first run that writes a known save and statistics file, and then start a second game over the
 * same folder. Tests of bad input change the file between those two runs, since the second run
 * reads it at its start. Two tests build a StatisticsFile directly, without opening the page. The
 * expected numbers follow from the constants in StatisticsRig, so changing those means reworking
 * the figures here.
 */
using Vantric.Content;
using Vantric.Pages;
using Vantric.Shell;
using Vantric.Statistics;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Statistics;

/// <summary>The statistics page over a crafted history read back from the data folder at a fresh start.</summary>
public class StatisticsPageTests
{
    /// <summary>
    /// The expected daily median of 200 s is the middle of the earlier days' 100, 200 and 300 s;
    /// with today's 90 s included, the mean of the middle two would be 150 s. Today's time is
    /// checked as a figure of its own.
    /// </summary>
    [Fact]
    public void A_crafted_history_gives_its_bars_medians_histogram_and_daily_figures()
    {
        using var rig = new StatisticsRig();
        var (game, page) = rig.Open();
        // Using declarations are disposed in reverse order, so the game closes before the rig
        // deletes the folder it works in.
        using var _ = game;
        var s = page.Summary!;
        var packs = game.Game.PackManager;

        var easyBundle = s.Bundles.Single(b => b.Name == packs.GetPackByID(rig.EasyPack)!.Bundle!.Name);
        // The two hints are the rig's two RecordHint calls on the same level of the easy pack.
        Assert.Equal((StatisticsRig.EASY.Length, packs.GetPackByID(rig.EasyPack)!.Bundle!.LevelCount, 2), (easyBundle.Solved, easyBundle.Size, easyBundle.Hints));
        Assert.Equal(packs.Bundles.Count, s.Bundles.Count);
        // 5 + 2 + 1 = 8: the four solved dailies are not part of this total.
        Assert.Equal(StatisticsRig.EASY.Length + StatisticsRig.MEDIUM.Length + StatisticsRig.HARD.Length, s.TotalSolved);
        Assert.Equal(packs.TotalLevels, s.TotalLevels);

        // Easy 10..50 s: best 10, median 30; Medium 60 and 120: the mean of the two, 90; Hard one level.
        Assert.Equal([("Easy", 5, 10_000, 30_000), ("Medium", 2, 60_000, 90_000), ("Hard", 1, 700_000, 700_000)],
            s.Difficulties.Select(d => (d.Difficulty, d.Timed, d.BestMs, d.MedianMs)));
        // <30s: 10, 20; 30s..1m: 30, 40, 50; 1m: 60; 2m: 120; 10m+: 700.
        Assert.Equal([2, 3, 1, 1, 0, 0, 1], s.Histogram.Select(b => b.Count));

        // Two hints on the easy pack and one on a daily make 3, of which 1 is daily. The 125
        // minutes come back as 7,500,000 ms.
        Assert.Equal((3, 1, 1, 125 * 60_000L), (s.TotalHints, s.DailyHints, s.FilmsWatched, s.PlayMilliseconds));
        // Days -4, -2, -1, 0: one missed day takes one off, so the streak is 3.
        Assert.Equal((3, 4, 90_000, 200_000), (s.CurrentStreak, s.DailiesSolved, s.TodayMs, s.MedianDailyMs));
        // The best streak can't be lower than the current one, which is 3.
        Assert.True(s.BestStreak >= 3);
    }

    /// <summary>
    /// Day -3 is a gap between solved days and so counts as missed, while day -5 lies before the
    /// earliest solved day, -4, and gets no mark. Both the summary and the calendar cell drawn from
    /// it are checked.
    /// </summary>
    [Theory]
    [InlineData(0, DayMark.SOLVED)]
    [InlineData(-1, DayMark.SOLVED)]
    [InlineData(StatisticsRig.HINTED_DAILY, DayMark.SOLVED_WITH_HINTS)]
    [InlineData(-3, DayMark.MISSED)]
    [InlineData(-4, DayMark.SOLVED)]
    [InlineData(-5, DayMark.NONE)] // before the first day played
    [InlineData(1, DayMark.NONE)] // tomorrow
    public void The_calendar_marks_each_day_of_the_crafted_history(int offset, DayMark mark)
    {
        using var rig = new StatisticsRig();
        var (game, page) = rig.Open();
        using var _ = game;
        int day = rig.Today + offset;
        Assert.Equal(mark, page.Summary!.MarkOf(day));

        // The cells of the month on show carry the same marks in their colours.
        var date = DailyPack.EPOCH.AddDays(day);
        while (page.ShownMonth != (date.Year, date.Month) && page.Calendar!.Previous.Interactable) page.OnPreviousMonth();
        // The loop above pages backwards only and stops when Previous is disabled, so a day before
        // the first played month, or a tomorrow that falls in the next month, is never reached.
        // The summary check has already covered it.
        if (page.ShownMonth != (date.Year, date.Month)) return; // a day of a month nobody played is not shown at all
        Assert.Equal(mark, page.MarkShownFor(date.Day));
        var first = new DateTime(date.Year, date.Month, 1);
        // The grid's first column is Sunday, which DayOfWeek numbers 0. January 1, 2027 is a
        // Friday, 5, so January 4 is cell 5 + 4 - 1 = 8, the Monday of the second row.
        var cell = page.Calendar!.Cells[(int)first.DayOfWeek + date.Day - 1];
        Assert.True(cell.Node.ActiveSelf);
        Assert.Equal(date.Day.ToString(), cell.Label.Text);
        Assert.Equal(StatisticsTemplates.MarkColor(mark), cell.Fill.Color);
    }

    [Fact]
    public void The_calendar_pages_back_to_the_first_month_played_and_no_further()
    {
        // The extra daily 70 days back is solved without a time and becomes the first day played.
        using var rig = new StatisticsRig(-70);
        var (game, page) = rig.Open();
        using var _ = game;
        var today = DailyPack.EPOCH.AddDays(rig.Today);
        var first = DailyPack.EPOCH.AddDays(rig.Today - 70);
        // Whole calendar months between the two dates, whatever their days: from October 26, 2026
        // to January 4, 2027 it is 12 + 1 - 10 = 3.
        int months = (today.Year - first.Year) * 12 + today.Month - first.Month;
        Assert.Equal((today.Year, today.Month), page.ShownMonth);
        Assert.False(page.Calendar!.Next.Interactable);

        // Two presses more than there are months show that paging stops at the first month instead
        // of running past it.
        for (int i = 0; i < months + 2; i++) page.OnPreviousMonth();
        Assert.Equal((first.Year, first.Month), page.ShownMonth);
        Assert.False(page.Calendar.Previous.Interactable);
        Assert.Equal(DayMark.SOLVED, page.MarkShownFor(first.Day));
        // The days between the first and the next played day were missed.
        if (first.Day < DateTime.DaysInMonth(first.Year, first.Month)) Assert.Equal(DayMark.MISSED, page.MarkShownFor(first.Day + 1));

        // The same surplus on the way back shows that paging stops at today's month.
        for (int i = 0; i < months + 2; i++) page.OnNextMonth();
        Assert.Equal((today.Year, today.Month), page.ShownMonth);
    }

    [Fact]
    public void The_keyboard_reaches_the_page_from_the_menu_pages_the_calendar_and_goes_back()
    {
        // Seventy days back is sure to lie in an earlier month, so Previous is enabled and can
        // take the focus. The default history reaches back four days and may fit in one month.
        using var rig = new StatisticsRig(-70);
        using var game = new GameHost(dataDirectory: rig.DataDirectory);
        var menu = game.SettledMenu();
        var host = game.Host;
        var keys = game.Engine.Keyboard;
        // The step after the key lets the game act on it before the focus or the page is examined.
        void Press(Vantric.Engine.Input.Key key) { host.PressKey(key); host.Step(); }

        // The limit of 12 turns an unreachable button into a failed assertion below instead of an
        // endless loop.
        for (int i = 0; i < 12 && keys.Focused != menu.StatisticsButton; i++) Press(Vantric.Engine.Input.Key.Tab);
        Assert.Same(menu.StatisticsButton, keys.Focused);
        Press(Vantric.Engine.Input.Key.Enter);
        // Time for the page change to finish before the current page is read.
        host.StepSeconds(0.6);
        var page = Assert.IsType<StatisticsPage>(game.Game.PageManager!.CurrentPage);
        var shown = page.ShownMonth;

        for (int i = 0; i < 12 && keys.Focused != page.Calendar!.Previous; i++) Press(Vantric.Engine.Input.Key.Tab);
        Assert.Same(page.Calendar!.Previous, keys.Focused);
        Press(Vantric.Engine.Input.Key.Enter);
        Assert.NotEqual(shown, page.ShownMonth);

        Press(Vantric.Engine.Input.Key.Escape);
        host.StepSeconds(0.6);
        Assert.IsType<MenuPage>(game.Game.PageManager.CurrentPage);
    }

    [Fact]
    public void The_settings_page_opens_the_statistics_too()
    {
        using var rig = new StatisticsRig();
        using var game = new GameHost(dataDirectory: rig.DataDirectory);
        game.SettledMenu();
        game.Game.PageManager!.OnSettingsButton();
        game.Host.StepSeconds(0.6);
        Assert.IsType<SettingsPage>(game.Game.PageManager.CurrentPage).OnStatistics();
        game.Host.StepSeconds(0.6);
        // The same 8 pack levels as in the rig: 5 easy, 2 medium and 1 hard.
        Assert.Equal(8, Assert.IsType<StatisticsPage>(game.Game.PageManager.CurrentPage).Summary!.TotalSolved);
    }

    [Fact]
    public void An_old_save_without_the_statistics_file_shows_what_the_save_holds()
    {
        using var rig = new StatisticsRig();
        // The rig has just written this file; without it, the save is the one source left for the
        // second run.
        File.Delete(rig.StatisticsPath);
        var (game, page) = rig.Open();
        using var _ = game;
        var s = page.Summary!;
        Assert.Equal(8, s.TotalSolved);
        Assert.Equal(30_000, s.Difficulties[0].MedianMs);
        Assert.Equal((0, 0, 0L), (s.TotalHints, s.FilmsWatched, s.PlayMilliseconds));
        // The save knows the day was solved, but the hint was recorded in the deleted file, so the
        // mark falls back to plain SOLVED.
        Assert.Equal(DayMark.SOLVED, s.MarkOf(rig.Today + StatisticsRig.HINTED_DAILY));
        // Opening the page writes nothing: the file comes with the first thing it records.
        Assert.False(File.Exists(rig.StatisticsPath));
        // A missing file is not damage, so nothing may be set aside.
        Assert.Empty(Directory.GetFiles(rig.DataDirectory, StatisticsFile.FILE_NAME + ".corrupt*"));
    }

    /// <summary>
    /// Contents that are refused as a whole, each with a label for the failure message. The large
    /// one is blanks followed by an empty object, two bytes over MAX_FILE_BYTES, so its size is
    /// what rules it out. The deep one nests arrays where a count belongs.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "not JSON", "{\"FilmsWatched\": 4,"u8.ToArray() },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a string", "\"statistics\""u8.ToArray() },
        { "not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
        { "too deep", "{\"Hints\": {\"Snack\": {\"0\": [[[1]]]}}}"u8.ToArray() },
        { "too large", Enumerable.Repeat((byte)' ', StatisticsFile.MAX_FILE_BYTES).Concat("{}"u8.ToArray()).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_statistics_file_is_kept_aside_and_the_page_shows_the_save_alone(string what, byte[] bytes)
    {
        using var rig = new StatisticsRig();
        File.WriteAllBytes(rig.StatisticsPath, bytes);
        var (game, page) = rig.Open();
        using var _ = game;
        var s = page.Summary!;
        Assert.Equal(8, s.TotalSolved);
        Assert.Equal(30_000, s.Difficulties[0].MedianMs);
        Assert.Equal((0, 0, 0L), (s.TotalHints, s.FilmsWatched, s.PlayMilliseconds));
        Assert.Equal(DayMark.SOLVED, s.MarkOf(rig.Today + StatisticsRig.HINTED_DAILY));
        // The suffix .0 is the first one used, as the rig's folder holds no earlier set-aside
        // copy.
        var aside = Path.Combine(rig.DataDirectory, StatisticsFile.FILE_NAME + ".corrupt.0");
        Assert.True(File.Exists(aside), what + " was not kept aside");
        // The copy must match byte for byte, so that nothing of the player's data is lost by
        // setting it aside.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The old name stays free, because opening the page records nothing.
        Assert.False(File.Exists(rig.StatisticsPath));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link")]
    public void Anything_but_a_regular_file_in_its_place_is_kept_aside_unread(string kind)
    {
        using var rig = new StatisticsRig();
        // The good file is moved, not deleted, so the link case has valid statistics to point at.
        // Figures of zero then prove that the link was not read through.
        var outside = rig.StatisticsPath + ".elsewhere";
        File.Move(rig.StatisticsPath, outside);
        switch (kind)
        {
            // A FIFO would keep a plain read waiting for a writer for ever.
            case "fifo": Assert.Equal(0, Mkfifo(rig.StatisticsPath, 0x1B6)); break;
            case "folder": Directory.CreateDirectory(rig.StatisticsPath); break;
            // A link is not followed, even to a good file.
            case "link": File.CreateSymbolicLink(rig.StatisticsPath, outside); break;
        }
        var file = new StatisticsFile(new Vantric.Engine.Storage.DataFolder(rig.DataDirectory));
        Assert.Equal((0, 0), (file.TotalHints, file.FilmsWatched));
        Assert.Equal(StatisticsFile.FILE_NAME + ".corrupt.0", file.SetAsideFileName);
        // Path.Exists also sees folders, where File.Exists would report false for a folder left in
        // place.
        Assert.False(Path.Exists(rig.StatisticsPath));
        // Setting the link aside must move the link itself and leave its target alone.
        Assert.True(File.Exists(outside));
    }

    /// <summary>
    /// Returns 0 on success, which the caller asserts. C# has no octal literals, so the mode is
    /// passed in hex: 0x1B6 is octal 666, read and write for everyone, less the umask.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, uint mode);

    /// <summary>
    /// Unlike a file that is refused whole, a well-formed object loses just its unusable entries.
    /// Of the Snack hints, only level "0" with 2 counts: "x" is no number, -3 is negative and 1.5
    /// is not whole. Rat holds a number instead of an object and gives 0, so the total is 2.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_type_costs_only_that_value()
    {
        var dir = Directory.CreateTempSubdirectory("vantric-stats-values-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, StatisticsFile.FILE_NAME),
                "{\"FilmsWatched\": \"four\", \"PlayMilliseconds\": 5000, \"Hints\": {\"Snack\": {\"0\": 2, \"x\": 1, \"1\": -3, \"2\": 1.5}, \"Rat\": 7},"
                + " \"DailiesWithHints\": [9500, \"9501\"], \"Future\": {\"kept\": true}}");
            var file = new StatisticsFile(new Vantric.Engine.Storage.DataFolder(dir));
            // Null means the file was accepted; the unknown "Future" entry is no reason to refuse
            // it.
            Assert.Null(file.SetAsideFileName);
            Assert.Equal((0, 5000L, 2, 2, 0), (file.FilmsWatched, file.PlayMilliseconds, file.HintsIn("Snack"), file.TotalHints, file.HintsIn("Rat")));
            Assert.Equal([9500], file.DailiesWithHints);
        }
        finally { Directory.Delete(dir, true); }
    }
}
