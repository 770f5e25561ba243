/*
 * Plays a new player's first level in a real window and checks the journals that the three
 * analytics services leave on disk. MakePlan first runs the same walk headlessly and notes where
 * to click and drag, Steps turns that plan into script lines with waits between them, and
 * WindowRunner carries them out against the program. The test then reads the journals from the
 * run's own data folder. Both runs must use the same window size and start from a new player's
 * state, or the planned positions no longer fit.
 */
using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Popups;
using Vantric.Tests.Analytics;
using Vantric.Tests.Shell;
using Xunit.Abstractions;

namespace Vantric.Tests.Window;

/// <summary>
/// What the three local analytics services hear when a new player, in a real 540 x 960 window
/// driven by real mouse events (xdotool), starts the game, plays the first level with one hint,
/// wins, goes back through the level grid and the packs page to the menu and quits. Where to
/// click comes from a headless run of the same steps on the same screen.
/// </summary>
public class AnalyticsWindowTests(ITestOutputHelper output)
{
    private const int W = 540, H = 960;

    /// <summary>
    /// Positions are in window pixels, already rounded. The drags are in the order they were tried,
    /// without the piece the hint placed.
    /// </summary>
    private sealed record Plan(Vector2 Play, Vector2 Hint, List<(Vector2 From, Vector2 To)> Drags, Vector2 Back, Vector2 Yes);

    /// <summary>
    /// Screen positions count upwards from the bottom edge and window positions downwards from the
    /// top, so y is flipped: a screen y of 100 becomes 860 in a window 960 high.
    /// </summary>
    private static Vector2 Window(Vector2 screen) => new(MathF.Round(screen.X), MathF.Round(H - screen.Y));

    /// <summary>
    /// World coordinates have their origin at the middle of the screen, so half the size is added:
    /// a rectangle centred on the origin gives (270, 480).
    /// </summary>
    private static Vector2 ScreenOf(RectTransform rect)
    {
        var r = rect.GetWorldRect();
        return new Vector2(r.X + r.Width / 2 + W / 2f, r.Y + r.Height / 2 + H / 2f);
    }

    /// <summary>
    /// A step after each event lets the game see the move, the press and the release in separate
    /// frames.
    /// </summary>
    private static void Click(GameHost game, Vector2 screen)
    {
        game.Host.MouseMove(screen);
        game.Host.Step();
        game.Host.MouseDown(screen);
        game.Host.Step();
        game.Host.MouseUp(screen);
        game.Host.Step();
    }

    /// <summary>
    /// Plays the level in a headless game and converts the positions for the window. The assertions
    /// on the way make a wrong position fail here, with a clear cause, and not later as a timeout
    /// in the window.
    /// </summary>
    private static Plan MakePlan()
    {
        // Taken before the game is created and, as the first using declaration, released after the
        // game has been disposed.
        using var turn = WindowRunner.HeadlessTurn();
        using var game = new GameHost(W, H);
        var host = game.Host;
        var pages = game.Game.PageManager!;
        host.StepSeconds(2);
        var menu = (MenuPage)pages.CurrentPage!;
        var play = ScreenOf(menu.PlayButton!.Border!.RectTransform);
        Click(game, play);
        host.StepSeconds(1.5);
        var page = Assert.IsType<GamePage>(pages.CurrentPage);

        // The bulb end of the hint button: its count is the balance button, which opens the hint store.
        var hint = ScreenOf(RectTransform.Of(page.HintButton.Node.Find("Bulb")!));
        Click(game, hint);
        host.StepSeconds(1.5);
        Assert.Equal(1, page.PlayerLevelData!.HintsUsed);

        var area = page.PlayArea!;
        var camera = host.Engine.Camera;
        Vector2 Screen(Vector3 local) => camera.WorldToScreen(area.Node.TransformPoint(local));
        var drags = new List<(Vector2, Vector2)>();
        // A copy is walked, so that changes to the collection during the drags can't break the
        // loop.
        foreach (var block in area.Blocks.ToList())
        {
            var footprint = area.Board.GetBoardBlock(block, false);
            if (footprint != null && area.IsBlockCorrect(footprint)) continue; // the hinted piece is home already
            // The piece is grabbed by its first cell, a point sure to lie on the piece whatever
            // its shape.
            var first = block.Cells[0];
            var from = Screen(area.GetLevelCellPosition(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY));
            host.MouseMove(from);
            host.Step();
            host.MouseDown(from);
            host.Step();
            // A cell's global position less its local one is the block's home on the board. With a
            // board origin of 2, a global x of 3 and a local x of 1, homeX is 2 + 3 - 1 = 4.
            int homeX = area.BoardOrigin.x + first.GlobalX - first.LocalX, homeY = area.BoardOrigin.y + first.GlobalY - first.LocalY;
            var target = area.GetLevelCellPosition(homeX, homeY) - new Vector3(block.PickupOffset.X, block.PickupOffset.Y, 0);
            var now = block.Node.LocalPosition;
            // The pointer travels as far as the block has to, with one local unit taken as one
            // pixel. PickupOffset was taken off the target above, so the pointer stops short by
            // that amount.
            var to = from + new Vector2(target.X - now.X, target.Y - now.Y);
            // Ten even moves make a real drag of it; the last has a factor of 1 and ends exactly
            // on the target.
            for (int i = 1; i <= 10; i++)
            {
                host.MouseMove(Vector2.Lerp(from, to, i / 10f));
                host.Step();
            }
            host.MouseUp(to);
            host.StepSeconds(0.5);
            drags.Add((Window(from), Window(to)));
        }
        // The drags are proven to win before the window run relies on them.
        Assert.True(page.HasWon, "the planned drags do not solve the first level");
        host.StepSeconds(3);

        // Read once on the game page and used for the three clicks, which lead through the level
        // grid and the packs page to the menu.
        var back = ScreenOf(pages.BackButton!.RectTransform);
        for (int i = 0; i < 3; i++)
        {
            Click(game, back);
            host.StepSeconds(2);
        }
        Assert.IsType<MenuPage>(pages.CurrentPage);
        // The question is opened directly here, while the window run uses the Escape key; what
        // matters is where its button lies.
        var exit = game.Game.PopupManager!.ExitGame();
        host.StepSeconds(1);
        var yes = ((PopupContentYesOrNo)exit.Content!).TopButton!;
        return new Plan(Window(play), Window(hint), drags, Window(back), Window(ScreenOf(RectTransform.Of(yes.Node))));
    }

    /// <summary>
    /// The casts lose nothing, as Window has already rounded the values.
    /// </summary>
    private static IEnumerable<string> ClickSteps(Vector2 at) => WindowRunner.Click((int)at.X, (int)at.Y);

    /// <summary>
    /// The added wait lets a dropped piece come to rest before the next one is grabbed.
    /// </summary>
    private static IEnumerable<string> DragSteps((Vector2 From, Vector2 To) d) =>
        WindowRunner.Drag((int)d.From.X, (int)d.From.Y, (int)d.To.X, (int)d.To.Y).Append("wait_settled");

    /// <summary>
    /// The waits alternate with the input: a state is awaited first and then stillness, so that no
    /// click lands on a page still moving.
    /// </summary>
    private static List<string> Steps(Plan plan)
    {
        var steps = new List<string> { "wait_state 'page MenuPage'", "wait_settled" };
        steps.AddRange(ClickSteps(plan.Play));
        steps.AddRange(["wait_state 'level Intro:0'", "wait_settled"]);
        steps.AddRange(ClickSteps(plan.Hint));
        // The hinted piece must be in place before the drags start, since the plan leaves it out.
        steps.AddRange(["wait_state 'placed 1'", "wait_settled"]);
        foreach (var d in plan.Drags) steps.AddRange(DragSteps(d));
        steps.AddRange(["wait_state won", "wait_settled"]);
        foreach (var page in new[] { "LevelsPage", "PacksPage", "MenuPage" })
        {
            steps.AddRange(ClickSteps(plan.Back));
            steps.AddRange([$"wait_state 'page {page}'", "wait_settled"]);
        }
        // Quitting: the back key on the menu asks, and "Yes" leaves (the program ends with the click).
        steps.AddRange(["xdotool windowfocus --sync $WID", "wait_frames 2", "xdotool key Escape", "wait_state 'popup open PopupContentYesOrNo'", "wait_settled"]);
        // The final step of a click is left out, because the program is already ending by then and
        // there is nothing left to wait for.
        steps.AddRange(ClickSteps(plan.Yes).SkipLast(1));
        return steps;
    }

    [Fact]
    public void A_new_players_first_level_reaches_the_three_services_in_order()
    {
        var plan = MakePlan();
        var dir = Path.Combine(Path.GetTempPath(), $"vantric-analytics-walk-{Guid.NewGuid():N}");
        try
        {
            // "Yes" ends the program; the frame limit only ends a run whose quit went astray.
            var (run, _) = WindowRunner.RunWithStates(["--window", $"{W}x{H}", "--data-dir", dir, "--frames", "20000"], Steps(plan));
            Assert.Equal(0, run.ExitCode);

            var folder = Path.Combine(dir, "analytics");
            // The journals are printed before anything in them is asserted, so a failed run still
            // shows what was recorded.
            foreach (var file in new[] { Journals.SESSION, Journals.APP, Journals.ATTRIBUTION })
            {
                output.WriteLine("== " + file);
                foreach (var line in File.ReadAllLines(Path.Combine(folder, file))) output.WriteLine(line);
            }
            var session = Journals.ReadFile(Path.Combine(folder, Journals.SESSION)).Where(e => e.Event != null).ToList();
            // Built from the filtered list, so an index in names is the same entry in session; the
            // order check below mixes both.
            var names = session.Select(e => e.Event).ToList();

            // The session starts with its events, then the menu shows.
            Assert.Equal(["UserProperties", "Session_Android", "UserState", "Page_Menu"], names.Take(4));
            Assert.Equal("Boot", session[3]["EntryPoint"]);
            // Into the first level: the page views carry their entry points, forward.
            var forward = session.Where(e => e.Event!.StartsWith("Page_") && e.Parameters["Forward"].Text == "1").Skip(1).ToList();
            // Assert.All passes on an empty list, so this makes sure there are page views to
            // check. The first forward view, the menu at start, was skipped above because its
            // entry point is "Boot".
            Assert.NotEmpty(forward);
            Assert.All(forward, e => Assert.EndsWith("_Autonavigate", e["EntryPoint"]));
            Assert.Equal("Page_Game", forward[^1].Event);

            // The start and the end of the timed event share one name and differ in Call. The
            // first four entries, 0 to 3, belong to the start of the session, hence begin > 3.
            int begin = session.FindIndex(e => e.Event == "LevelPlayed" && e.Call == "logTimedEvent");
            int hint = names.IndexOf("HintUsed");
            int end = session.FindIndex(e => e.Event == "LevelPlayed" && e.Call == "endTimedEvent");
            Assert.True(begin > 3 && hint > begin && end > hint, string.Join(" | ", names));
            // LevelId counts from 1, while the state line waited for in Steps, "Intro:0", counts
            // from 0.
            Assert.Equal(("Intro", "1"), (session[begin]["PackId"], session[begin]["LevelId"]));
            Assert.Equal(("Intro", "1", "3"), (session[hint]["PackId"], session[hint]["LevelId"], session[hint]["HintsBefore"]));
            Assert.Equal(("Completed", "1"), (session[end]["CompletionMethod"], session[end]["HintsUsed"]));
            Assert.True(double.Parse(session[end]["Duration"], System.Globalization.CultureInfo.InvariantCulture) > 0);
            // FindIndex stops at the first match, so a second end of the level would go unnoticed
            // without this.
            Assert.Single(session, e => e.Event == "LevelPlayed" && e.Call == "endTimedEvent");

            // Back through the grid and the packs page to the menu.
            var backs = session.Skip(end).Where(e => e.Event!.StartsWith("Page_")).ToList();
            Assert.Equal(["Page_Levels", "Page_Packs", "Page_Menu"], backs.Select(e => e.Event));
            // Going back must be told apart from going forward, by the flag as well as by the
            // entry point.
            Assert.All(backs, e => Assert.Equal(("MainUI_Back", "0"), (e["EntryPoint"], e["Forward"])));

            var app = Journals.ReadFile(Path.Combine(folder, Journals.APP));
            var levelEnd = app.Single(e => e.Event == "level_end");
            // The type is checked too, since a duration sent as text could look the same when read
            // as a string.
            Assert.Equal(("1", "Completed", "double"), (levelEnd["level"], levelEnd["CompletionMethod"], levelEnd.Parameters["Duration"].Type));
            Assert.Contains(app, e => e.Call == "setCurrentScreen" && e["screenName"] == "Levels");

            // Compares the whole list, so an extra call fails as well as a wrong order.
            Assert.Equal(["setDevKey", "setAppId", "initSdk"], Journals.ReadFile(Path.Combine(folder, Journals.ATTRIBUTION)).Select(e => e.Call));
        }
        finally
        {
            // The folder is created by the program, so it may not exist if the run failed before
            // that.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
