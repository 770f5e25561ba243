/*
 * Rehearses a player's session on a headless host, replays it in the real program, then checks the
 * shared text, the saved statistics and the pixels of two screenshots. MakePlan plays the first
 * level and the daily in a throwaway folder and records every click and drag, which the test turns
 * into script steps for WindowRunner. Layout opens another headless game over a copy of the folder
 * the real run wrote, so it only makes sense after that run. It supplies both the totals and the
 * points to sample.
 */
using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Tests.Shell;
using Vantric.Tests.Themes;

namespace Vantric.Tests.Window;

/// <summary>
/// The statistics in a real window, driven by real mouse events (xdotool) that wait on the game's
/// state log: a new player wins the first level and today's daily puzzle, shares the daily's
/// result (read back from the X clipboard with xclip while the game owns it), and opens the
/// statistics page at 540 x 960; a second start over the same data folder opens it at 1280 x 800.
/// Where to click and where each figure is drawn come from a headless run of the same steps.
/// </summary>
public class StatisticsWindowTests
{
    /// <summary>
    /// Points are whole window pixels with the origin at the top left, valid only for a 540 x 960
    /// window. DailyHead stops just before the solving time, which differs from run to run.
    /// </summary>
    private sealed record Plan(Vector2 Play, List<(Vector2 From, Vector2 To)> IntroDrags, Vector2 Back, Vector2 Daily, Vector2 Continue,
        List<(Vector2 From, Vector2 To)> DailyDrags, Vector2 Share, Vector2 Next, Vector2 Statistics, string DailyHead);

    /// <summary>
    /// World rects are measured from the screen's centre with y up; adding half the screen and
    /// subtracting from the height gives pixels from the top left. On 540 x 960, a centre at (0,
    /// -200) becomes x = 0 + 270 = 270 and y = 960 - (-200 + 480) = 680. Because y is flipped last,
    /// fy counts from the element's bottom edge: 0.8 is near its top.
    /// </summary>
    private static Vector2 ScreenOf(Vantric.Engine.Node node, int height, float fx = 0.5f, float fy = 0.5f)
    {
        var r = RectTransform.Of(node).GetWorldRect();
        var screen = Vantric.Engine.Engine.Current!.Screen;
        return new Vector2(MathF.Round(r.X + r.Width * fx + screen.Width / 2f), MathF.Round(height - (r.Y + r.Height * fy + screen.Height / 2f)));
    }

    private static void ClickHeadless(GameHost game, Vector2 window, int height)
    {
        // The headless mouse counts y from the bottom, so the flip of ScreenOf is undone: 680 of
        // 960 goes back to 280.
        var at = new Vector2(window.X, height - window.Y);
        WalkthroughWindowTests.Click(game, at);
    }

    // The same walk headlessly: the clicks and drags in window pixels of a 540 x 960 window.
    private static Plan MakePlan()
    {
        const int H = 960;
        var dir = Directory.CreateTempSubdirectory("vantric-stats-plan-").FullName;
        try
        {
            // Both usings end before the finally block runs, in reverse order: the game closes
            // first, then the turn is given up, and only then is the folder deleted.
            using var turn = WindowRunner.HeadlessTurn();
            using var game = new GameHost(540, H, dir);
            var host = game.Host;
            var pages = game.Game.PageManager!;
            var menu = game.SettledMenu();
            var play = ScreenOf(menu.PlayButton!.Border!.Node, H);
            ClickHeadless(game, play, H);
            host.StepSeconds(1.5);
            var intro = Assert.IsType<GamePage>(pages.CurrentPage);
            var introDrags = WalkthroughWindowTests.SolveByDrags(game, intro, H);
            Assert.True(intro.HasWon);
            host.StepSeconds(3);
            var back = ScreenOf(pages.BackButton!.Node, H);
            // Three clicks on the same spot go through the level grid and the packs page to the
            // menu, the same three pages the real run waits for one by one.
            for (int i = 0; i < 3; i++) { ClickHeadless(game, back, H); host.StepSeconds(1.5); }
            Assert.IsType<MenuPage>(pages.CurrentPage);

            var daily = ScreenOf(menu.DailyPuzzleButton!.Border!.Node, H);
            ClickHeadless(game, daily, H);
            host.StepSeconds(1.5);
            var dailyPage = Assert.IsType<GamePage>(pages.CurrentPage);
            // The daily opens on its pre-level screen, so this button has to be pressed before the
            // pieces can be dragged.
            var cont = ScreenOf(dailyPage.PreLevelScreen.Find("ContinueButton")!, H);
            ClickHeadless(game, cont, H);
            host.StepSeconds(1.5);
            var dailyDrags = WalkthroughWindowTests.SolveByDrags(game, dailyPage, H);
            Assert.True(dailyPage.HasWon);
            host.StepSeconds(3.5);
            var share = ScreenOf(dailyPage.ShareButton!.Node, H);
            var next = ScreenOf(dailyPage.NextLevelButton.Node, H);
            var level = game.Game.PackManager.DailyPack!.CurrentLevel!;
            string head = $"Vantric · {Vantric.Shell.Game.DailyDay(level.Date)} · {Vantric.Shell.Game.DailyDate(level.Date)} · solved in ";
            // From a won daily this button leads to the packs page, so a single click on back then
            // reaches the menu.
            ClickHeadless(game, next, H);
            host.StepSeconds(1.5);
            ClickHeadless(game, back, H);
            host.StepSeconds(1.5);
            Assert.IsType<MenuPage>(pages.CurrentPage);
            var stats = ScreenOf(menu.StatisticsButton!.Node, H);
            return new Plan(play, introDrags, back, daily, cont, dailyDrags, share, next, stats, head);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Where the page draws its figures at a window size, over the data folder the real window wrote.
    private static (Vector2 Statistics, Vector2 Bar0, Vector2 Today, StatisticsPage Page) Layout(string dataDir, int width, int height)
    {
        var copy = Directory.CreateTempSubdirectory("vantric-stats-layout-").FullName;
        // Working on a copy keeps this headless session out of the folder that the second real
        // start still has to read. Only files at the top level are copied.
        foreach (var f in Directory.GetFiles(dataDir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        try
        {
            using var turn = WindowRunner.HeadlessTurn();
            using var game = new GameHost(width, height, copy);
            var menu = game.SettledMenu();
            var stats = ScreenOf(menu.StatisticsButton!.Node, height);
            menu.OnStatistics();
            game.Host.StepSeconds(1);
            var page = Assert.IsType<StatisticsPage>(game.Game.PageManager!.CurrentPage);
            var bar = page.List!.Node.Find("TimesCard/Histogram/Bar0")!;
            // Inside the cell, clear of its day number.
            var s = page.Summary!;
            var date = Vantric.Content.DailyPack.EPOCH.AddDays(s.Today);
            // Cells run in weeks starting on Sunday, so the index is the weekday of the month's
            // first day plus the day less one. In a month that starts on a Wednesday (3), the 10th
            // is cell 3 + 10 - 1 = 12.
            var cell = page.Calendar!.Cells[(int)new DateTime(date.Year, date.Month, 1).DayOfWeek + date.Day - 1];
            // The points are computed before the game is disposed on return. The page outlives its
            // host, and the test reads only its Summary.
            return (stats, ScreenOf(bar, height, 0.5f, 0.5f), ScreenOf(cell.Node, height, 0.15f, 0.8f), page);
        }
        finally { Directory.Delete(copy, true); }
    }

    private static IEnumerable<string> Click(Vector2 at) => WindowRunner.Click((int)at.X, (int)at.Y);

    private static IEnumerable<string> Drags(List<(Vector2 From, Vector2 To)> drags)
    {
        for (int i = 0; i < drags.Count; i++)
        {
            var (from, to) = drags[i];
            foreach (var step in WindowRunner.Drag((int)from.X, (int)from.Y, (int)to.X, (int)to.Y)) yield return step;
            // Holds the next drag back until the game has logged this piece as placed; the count
            // starts at 1 again for each level.
            yield return $"wait_state 'placed {i + 1}'";
        }
    }

    private static (byte, byte, byte) Ui(int index)
    {
        var c = ContentFolder.LoadTheme("InterfaceColors")!.Colors[index];
        // Theme channels run from 0 to 1 and screenshot pixels are bytes, so 0.5 becomes 127.5 and
        // rounds to 128.
        return ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
    }

    /// <summary>
    /// Samples a square of 2 * radius + 1 pixels a side: 81 pixels at radius 4, of which 65 must
    /// match to pass a limit of "&gt; 0.8".
    /// </summary>
    private static double ShareNear(Shot shot, Vector2 at, (byte, byte, byte) color, int radius = 4)
    {
        int hits = 0, all = 0;
        for (int y = (int)at.Y - radius; y <= at.Y + radius; y++)
        for (int x = (int)at.X - radius; x <= at.X + radius; x++)
        {
            all++;
            if (Shot.Near(shot[x, y], color, 16)) hits++;
        }
        return (double)hits / all;
    }

    [SkippableFact]
    public void After_winning_a_level_and_the_daily_the_page_shows_them_and_Share_copies_the_result()
    {
        Skip.IfNot(File.Exists("/usr/bin/xclip"), "reading the clipboard needs xclip (./test.sh installs it)");
        var plan = MakePlan();
        var data = Directory.CreateTempSubdirectory("vantric-stats-window-").FullName;
        // Kept beside the data folder, not in it, so Layout does not copy it as game data; it
        // therefore needs its own delete at the end.
        var clip = Path.Combine(data, "..", Path.GetFileName(data) + ".clip");
        try
        {
            var steps = new List<string> { "wait_state 'page MenuPage'", "wait_settled" };
            steps.AddRange(Click(plan.Play));
            steps.AddRange(["wait_state 'level Intro:0'", "wait_settled"]);
            steps.AddRange(Drags(plan.IntroDrags));
            steps.AddRange(["wait_state won", "wait_settled"]);
            foreach (var page in new[] { "LevelsPage", "PacksPage", "MenuPage" })
            {
                steps.AddRange(Click(plan.Back));
                steps.AddRange([$"wait_state 'page {page}'", "wait_settled"]);
            }
            steps.AddRange(Click(plan.Daily));
            steps.AddRange(["wait_state 'page GamePage'", "wait_settled"]);
            steps.AddRange(Click(plan.Continue));
            // The pattern leaves the daily's own part of the level name open.
            steps.AddRange(["wait_state 'level Daily:.*'", "wait_settled"]);
            steps.AddRange(Drags(plan.DailyDrags));
            steps.AddRange(["wait_state won", "wait_settled"]);
            steps.AddRange(Click(plan.Share));
            // The game owns the clipboard now; xclip asks it for the text while it runs.
            steps.Add($"xclip -o -selection clipboard > {WindowRunner.Quote(clip)}");
            steps.AddRange(Click(plan.Next));
            steps.AddRange(["wait_state 'page PacksPage'", "wait_settled"]);
            steps.AddRange(Click(plan.Back));
            steps.AddRange(["wait_state 'page MenuPage'", "wait_settled"]);
            steps.AddRange(Click(plan.Statistics));
            steps.AddRange(["wait_state 'page StatisticsPage'", "wait_settled"]);
            var (narrow, _) = WindowRunner.ScreenshotWhenDone(["--window", "540x960", "--data-dir", data], steps);

            string shared = File.ReadAllText(clip).TrimEnd('\n');
            Assert.StartsWith(plan.DailyHead, shared);
            // The time is checked only for its shape, since the real run's speed varies. The
            // streak is one day because the data folder started empty.
            Assert.Matches(@" · solved in \d+:\d\d · no hints · 1-day streak$", shared);

            // One level solved in under 30 s: the histogram's first bar, the only one standing.
            var at540 = Layout(data, 540, 960);
            // Two puzzles were won, yet this total is 1: the daily is counted apart, in
            // DailiesSolved.
            Assert.Equal(1, at540.Page.Summary!.TotalSolved);
            Assert.Equal(1, at540.Page.Summary.DailiesSolved);
            Assert.True(ShareNear(narrow, at540.Bar0, Ui(5)) > 0.8, $"the histogram's first bar at {at540.Bar0} is {narrow[(int)at540.Bar0.X, (int)at540.Bar0.Y]}");

            // A second start, on a wide window: the calendar shows today solved without a hint.
            var at1280 = Layout(data, 1280, 800);
            var wideSteps = new List<string> { "wait_state 'page MenuPage'", "wait_settled" };
            wideSteps.AddRange(Click(at1280.Statistics));
            wideSteps.AddRange(["wait_state 'page StatisticsPage'", "wait_settled"]);
            var (wide, _) = WindowRunner.ScreenshotWhenDone(["--window", "1280x800", "--data-dir", data], wideSteps);
            // The sampled points hold only for this exact size, so it is checked before any pixel.
            Assert.Equal((1280, 800), (wide.Width, wide.Height));
            Assert.True(ShareNear(wide, at1280.Bar0, Ui(5)) > 0.8, $"the histogram's first bar at {at1280.Bar0} is {wide[(int)at1280.Bar0.X, (int)at1280.Bar0.Y]}");
            // A radius of 2 keeps the 25 sampled pixels close to the chosen corner of the small
            // cell; 21 of them must match.
            Assert.True(ShareNear(wide, at1280.Today, Ui(1), 2) > 0.8, $"today's calendar cell at {at1280.Today} is {wide[(int)at1280.Today.X, (int)at1280.Today.Y]}");
        }
        finally
        {
            Directory.Delete(data, true);
            File.Delete(clip);
        }
    }
}
