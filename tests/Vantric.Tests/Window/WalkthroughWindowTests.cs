using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Shell;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// A new player's first minutes in a real 540 x 960 window, driven by real mouse events
/// (xdotool): start with an empty data folder, press play, solve the first level, go back
/// through its level grid and the packs page to the menu, and open today's daily puzzle. Each
/// page is checked by the pixels of a screenshot taken after the steps that lead to it. Where to
/// click and what colour to expect come from a headless run of the same steps on the same screen.
/// The whole walk is one run of the program: each stage waits for its page to show and settle and
/// takes its screenshot on the way, so no stage replays the ones before it.
/// </summary>
public class WalkthroughWindowTests
{
    private const int W = 540, H = 960;

    // A square of pixels around a point, of which at least a share must show a colour (text covers only part of its box).
    private sealed record Probe(Vector2 At, (byte, byte, byte) Color, int Radius = 4, double MinShare = 0.6);

    private sealed record Plan(
        Vector2 Play, List<(Vector2 From, Vector2 To)> Drags, Probe NextButton,
        Vector2 Back, Probe SolvedTile, Probe OpenTile, Probe IntroBar, Probe PlayFill,
        Vector2 Daily, Probe DailyTitle);

    private static Vector2 Window(Vector2 screen) => new(MathF.Round(screen.X), MathF.Round(H - screen.Y));

    private static (byte, byte, byte) Bytes(Vantric.Engine.Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // Screen point (origin bottom-left) of an element's centre, moved by a fraction of its size.
    private static Vector2 ScreenOf(RectTransform rect, float fx = 0.5f, float fy = 0.5f)
    {
        var r = rect.GetWorldRect();
        return new Vector2(r.X + r.Width * fx + W / 2f, r.Y + r.Height * fy + H / 2f);
    }

    internal static void Click(GameHost game, Vector2 screen)
    {
        game.Host.MouseMove(screen);
        game.Host.Step();
        game.Host.MouseDown(screen);
        game.Host.Step();
        game.Host.MouseUp(screen);
        game.Host.Step();
    }

    /// <summary>
    /// Solves the page's level on the headless host by dragging each piece home with the mouse, and
    /// returns the drags in window pixels of a window <paramref name="height"/> tall (origin top-left).
    /// </summary>
    internal static List<(Vector2 From, Vector2 To)> SolveByDrags(GameHost game, GamePage page, int height)
    {
        var host = game.Host;
        var area = page.PlayArea!;
        var camera = host.Engine.Camera;
        Vector2 Screen(Vector3 local) => camera.WorldToScreen(area.Node.TransformPoint(local));
        var drags = new List<(Vector2, Vector2)>();
        foreach (var block in area.Blocks.ToList())
        {
            var first = block.Cells[0];
            var from = Screen(area.GetLevelCellPosition(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY));
            host.MouseMove(from);
            host.Step();
            host.MouseDown(from);
            host.Step();
            int homeX = area.BoardOrigin.x + first.GlobalX - first.LocalX, homeY = area.BoardOrigin.y + first.GlobalY - first.LocalY;
            var target = area.GetLevelCellPosition(homeX, homeY) - new Vector3(block.PickupOffset.X, block.PickupOffset.Y, 0);
            var now = block.Node.LocalPosition;
            var to = from + new Vector2(target.X - now.X, target.Y - now.Y);
            for (int i = 1; i <= 10; i++)
            {
                host.MouseMove(Vector2.Lerp(from, to, i / 10f));
                host.Step();
            }
            host.MouseUp(to);
            host.StepSeconds(0.5);
            Vector2 W(Vector2 p) => new(MathF.Round(p.X), MathF.Round(height - p.Y));
            drags.Add((W(from), W(to)));
        }
        return drags;
    }

    private static Plan MakePlan()
    {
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
        Assert.Equal(0, game.Game.PackManager.CurrentLevel!.Index);

        var drags = SolveByDrags(game, page, H);
        Assert.True(page.HasWon, "the planned drags do not solve the first level");
        host.StepSeconds(3);
        var next = new Probe(Window(ScreenOf(page.NextLevelButtonImage.RectTransform, 0.5f, 0.2f)), Bytes(page.NextLevelButtonImage.Color));

        var back = ScreenOf(pages.BackButton!.RectTransform);
        Click(game, back);
        host.StepSeconds(1.5);
        var levels = Assert.IsType<LevelsPage>(pages.CurrentPage);
        var solved = levels.LevelButtons[0];
        var open = levels.LevelButtons[1];
        var solvedTile = new Probe(Window(ScreenOf(RectTransform.Of(solved.Node), 0.5f, 0.2f)), Bytes(solved.Background!.Color));
        var openTile = new Probe(Window(ScreenOf(RectTransform.Of(open.Node), 0.5f, 0.2f)), Bytes(Vantric.View.MenuUi.TILE_INSIDE));

        Click(game, back);
        host.StepSeconds(1.5);
        var packs = Assert.IsType<PacksPage>(pages.CurrentPage);
        var intro = packs.BundleSections[0].PackButtons[0];
        var introBar = new Probe(Window(ScreenOf(intro.Background!.RectTransform, 0.5f, 0.5f)), Bytes(intro.Background.Color));

        Click(game, back);
        host.StepSeconds(2);
        Assert.IsType<MenuPage>(pages.CurrentPage);
        var fill = menu.PlayButton.Background!;
        var playFill = new Probe(Window(ScreenOf(fill.RectTransform, 0.5f, 0.5f)), Bytes(fill.Color));
        var daily = ScreenOf(menu.DailyPuzzleButton!.Border!.RectTransform);
        Click(game, daily);
        host.StepSeconds(2);
        var dailyPage = Assert.IsType<GamePage>(pages.CurrentPage);
        Assert.Same(game.Game.PackManager.DailyPack, game.Game.PackManager.CurrentPack);
        // A daily puzzle opens on its screen with the day's title (the daily pack has pre-level screens).
        Assert.True(dailyPage.PreLevelScreen.ActiveInHierarchy, "the daily puzzle opens on its pre-level screen");
        // Its play button (the screen's title may be hidden: a daily is named after its day, which the date line shows).
        var play2 = dailyPage.PreLevelScreen.Find("ContinueButton")!;
        var dailyTitle = new Probe(Window(ScreenOf(RectTransform.Of(play2), 0.5f, 0.15f)), Bytes(play2.GetComponent<Image>()!.Color), 4, 0.6);
        return new Plan(Window(play), drags, next, Window(back), solvedTile, openTile, introBar, playFill, Window(daily), dailyTitle);
    }

    private static IEnumerable<string> ClickSteps(Vector2 at) => WindowRunner.Click((int)at.X, (int)at.Y);

    internal static IEnumerable<string> DragSteps((Vector2 From, Vector2 To) d) =>
        WindowRunner.Drag((int)d.From.X, (int)d.From.Y, (int)d.To.X, (int)d.To.Y).Append("wait_settled");

    private static readonly string[] BACK_TO = ["LevelsPage", "PacksPage", "MenuPage"];

    // The walk: each stage (1 solved level, 2 its grid, 3 the packs, 4 the menu, 5 the daily
    // puzzle) waits for its page to settle and takes its screenshot, named by its number.
    private static List<string> Steps(Plan plan)
    {
        var steps = new List<string> { "wait_state 'page MenuPage'", "wait_settled" };
        steps.AddRange(ClickSteps(plan.Play));
        steps.AddRange(["wait_state 'level Intro:0'", "wait_settled"]);
        foreach (var d in plan.Drags) steps.AddRange(DragSteps(d));
        steps.AddRange(["wait_state won", "wait_settled", "snap 1"]);
        for (int stage = 2; stage <= 4; stage++)
        {
            steps.AddRange(ClickSteps(plan.Back));
            steps.AddRange([$"wait_state 'page {BACK_TO[stage - 2]}'", "wait_settled", $"snap {stage}"]);
        }
        steps.AddRange(ClickSteps(plan.Daily));
        steps.AddRange(["wait_state 'page GamePage'", "wait_settled", "snap 5"]);
        return steps;
    }

    private static double Share(Shot shot, Probe probe, int tolerance = 20)
    {
        int hits = 0, all = 0, radius = probe.Radius;
        for (int y = (int)probe.At.Y - radius; y <= probe.At.Y + radius; y++)
        for (int x = (int)probe.At.X - radius; x <= probe.At.X + radius; x++)
        {
            all++;
            if (Shot.Near(shot[x, y], probe.Color, tolerance)) hits++;
        }
        return (double)hits / all;
    }

    [Fact]
    public void A_new_player_plays_the_first_level_goes_back_to_the_menu_and_opens_the_daily_puzzle()
    {
        var plan = MakePlan();
        var probes = new (int Stage, string What, Probe Probe)[]
        {
            (1, "the next button after the first level is solved", plan.NextButton),
            (2, "the solved level's filled tile on the grid", plan.SolvedTile),
            (2, "the next level's open tile", plan.OpenTile),
            (3, "the intro pack's progress bar on the packs page", plan.IntroBar),
            (4, "the play button's progress sliver on the menu", plan.PlayFill),
            (5, "the play button on today's daily puzzle", plan.DailyTitle),
        };
        var dir = Path.Combine(Path.GetTempPath(), $"vantric-walk-{Guid.NewGuid():N}");
        WindowRunner.Scripted run;
        try
        {
            run = WindowRunner.ScreenshotWhenDone(["--window", $"{W}x{H}", "--data-dir", dir], Steps(plan));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        foreach (var (stage, what, probe) in probes)
        {
            var shot = run.Snaps[stage.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            double share = Share(shot, probe);
            Assert.True(share >= probe.MinShare, $"stage {stage}: {what} at {probe.At} should be {probe.Color}, is {shot[(int)probe.At.X, (int)probe.At.Y]} ({share:P0} of the pixels match)");
        }
    }
}
