using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Play;
using Vantric.Popups;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The window as a desktop treats it: under a window manager (openbox) on a virtual screen, with
/// real mouse events. The window starts at a size that fits the screen, keeps every size the
/// player gives it through frame-rate changes, clicks and pages, takes clicks whose press and
/// release fall in one frame, and ends the program on "Yes" to the leave question.
/// </summary>
public class WindowManagerTests
{
    internal sealed record Plan(int W, int H, List<(Vector2 From, Vector2 To)> Drags, Vector2 NextProbe, (byte, byte, byte) NextColor, Vector2 Back, Vector2 PlayFill, (byte, byte, byte) PlayFillColor);

    private static (byte, byte, byte) Bytes(Vantric.Engine.Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // Window point (origin top-left) of an element's centre, moved by a fraction of its size, on a w x h screen.
    private static Vector2 At(RectTransform rect, int w, int h, float fx = 0.5f, float fy = 0.5f)
    {
        var r = rect.GetWorldRect();
        return new Vector2(MathF.Round(r.X + r.Width * fx + w / 2f), MathF.Round(h / 2f - (r.Y + r.Height * fy)));
    }

    // The first Intro level solved headlessly on the screen the window starts with (the game keeps
    // that layout when the window is resized): where to drag, what the won page and the menu show,
    // and where the back button is.
    internal static Plan MakePlan(int w, int h, string packId = "Intro", int index = 0) => MakePlan(w, h, packId, index, out _);

    private static Plan MakePlan(int w, int h, string packId, int index, out Won won)
    {
        using var turn = WindowRunner.HeadlessTurn();
        using var game = new GameHost(w, h);
        var host = game.Host;
        host.StepSeconds(1);
        var page = PlayLauncher.Open(game.Game, new PlayRequest(packId, null, index));
        host.StepSeconds(1.5);
        var drags = WalkthroughWindowTests.SolveByDrags(game, page, h);
        Assert.True(page.HasWon, "the planned drags do not solve the level");
        host.StepSeconds(3);
        won = WonLayout(page, w, h);
        var nextProbe = At(page.NextLevelButtonImage.RectTransform, w, h, 0.5f, 0.2f);
        var nextColor = Bytes(page.NextLevelButtonImage.Color);
        var pages = game.Game.PageManager!;
        var back = At(pages.BackButton!.RectTransform, w, h);
        WalkthroughWindowTests.Click(game, new Vector2(back.X, h - back.Y));
        host.StepSeconds(2);
        var menu = Assert.IsType<MenuPage>(pages.CurrentPage);
        var fill = menu.PlayButton!.Background!;
        return new Plan(w, h, drags, nextProbe, nextColor, back, At(fill.RectTransform, w, h), Bytes(fill.Color));
    }

    // The won board's lower edge and the complete text's upper edge, in window pixels from the top,
    // and a point of the board's lowest filled cell.
    private sealed record Won(float BoardBottom, float TextTop, Vector2 LowCell);

    private static Won WonLayout(GamePage page, int w, int h)
    {
        var area = page.PlayArea!;
        var camera = area.Engine.Camera;
        float scale = area.Node.LocalScale.X;
        var half = area.BoardHalfSize();
        var centre = camera.WorldToScreen(area.Node.Position);
        float bottom = h - (centre.Y - (half.Y - area.CellSize * PlayArea.BOARD_BORDER_ALLOWANCE) * scale);
        var text = RectTransform.Of(page.LevelCompleteLabel.Node).GetWorldRect();
        float textTop = MathF.Round(h / 2f - (text.Y + text.Height));
        // The lowest row of the board that holds a piece, at the cell nearest the middle.
        Vector2 low = default;
        float best = float.MaxValue;
        foreach (var block in area.Blocks)
            foreach (var cell in block.Cells)
            {
                var p = camera.WorldToScreen(cell.Node.Position);
                float key = -p.Y * 10000 + MathF.Abs(p.X - w / 2f);
                if (p.Y < h && key < best) { best = key; low = new Vector2(MathF.Round(p.X), MathF.Round(h - p.Y)); }
            }
        return new Won(bottom, textTop, low);
    }

    // Levels whose won boards come closest to the texts: the tallest boards with a fact and a
    // banner on a 4:3 screen, a tall board on the phone screen, big boards landscape.
    [Theory]
    [InlineData("WordMatch", 1, 1280, 1024)]
    [InlineData("SquareOne", 1, 540, 960)]
    [InlineData("Big", 0, 1280, 800)]
    [InlineData("LandAnimals", 0, 1280, 800)]
    public void A_won_tall_board_stays_above_the_complete_text_in_a_window(string packId, int index, int w, int h)
    {
        var plan = MakePlan(w, h, packId, index, out var won);
        Assert.True(won.BoardBottom < won.TextTop, $"headless: the board ends at {won.BoardBottom}, the text starts at {won.TextTop}");
        var data = Directory.CreateTempSubdirectory("vantric-won-").FullName;
        try
        {
            var steps = new List<string> { "wait_state 'level .*'", "wait_settled" };
            foreach (var d in plan.Drags) steps.AddRange(Drag(d));
            steps.AddRange(["wait_state won", "wait_settled"]);
            var shot = WindowRunner.ScreenshotWhenDone(["--window", $"{w}x{h}", "--data-dir", data, "--play", $"{packId}:{index}"], steps,
                screen: "1600x1200").Shot;
            // The board's lowest piece is where the headless win put it (so the board ended above the
            // text), and the next button came.
            var cell = shot[(int)won.LowCell.X, (int)won.LowCell.Y];
            var background = shot[(int)won.LowCell.X, Math.Min(h - 1, (int)won.TextTop - 2)];
            Assert.False(Shot.Near(cell, background, 30), $"at the lowest piece {won.LowCell}: {cell}, like the background {background}");
            Assert.True(Share(shot, plan.NextProbe, plan.NextColor) > 0.6, $"the next button at {plan.NextProbe}: {shot[(int)plan.NextProbe.X, (int)plan.NextProbe.Y]}");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // Where a point of the plan's screen shows in a window of the given size (scaled to fit, centred).
    private static Vector2 InWindow(Plan plan, Vector2 logical, int w, int h)
    {
        float s = MathF.Min(w / (float)plan.W, h / (float)plan.H);
        float vw = MathF.Round(plan.W * s), vh = MathF.Round(plan.H * s);
        float ox = (int)((w - vw) / 2), oy = (int)((h - vh) / 2);
        return new Vector2(MathF.Round(ox + logical.X * vw / plan.W), MathF.Round(oy + logical.Y * vh / plan.H));
    }

    internal static double Share(Shot shot, Vector2 at, (byte, byte, byte) color, int radius = 3)
    {
        int hits = 0, all = 0;
        for (int y = (int)at.Y - radius; y <= at.Y + radius; y++)
        for (int x = (int)at.X - radius; x <= at.X + radius; x++)
        {
            all++;
            if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Shot.Near(shot[x, y], color, 24)) hits++;
        }
        return (double)hits / all;
    }

    // A click whose press and release reach the window together (between two frames).
    private static IEnumerable<string> QuickClick(Vector2 at) => WindowRunner.QuickClick((int)at.X, (int)at.Y);

    // A drag that waits for the piece to come to rest.
    private static IEnumerable<string> Drag((Vector2 From, Vector2 To) d) =>
        WindowRunner.Drag((int)d.From.X, (int)d.From.Y, (int)d.To.X, (int)d.To.Y).Append("wait_settled");

    // A resize, seen once the window has drawn at its new size.
    private static IEnumerable<string> Resize(int w, int h) => [$"xdotool windowsize --sync $WID {w} {h}", "wait_frames 3", "wait_settled"];

    [Theory]
    [InlineData(540, 960, "1600x1200", 600, 820, 460, 900)]
    [InlineData(1280, 800, "1600x1200", 1000, 900, 1300, 760)]
    public void A_resized_window_keeps_its_size_through_a_level_a_win_and_going_back(int w, int h, string screen, int w1, int h1, int w2, int h2)
    {
        var plan = MakePlan(w, h);
        var data = Directory.CreateTempSubdirectory("vantric-wm-").FullName;
        try
        {
            Vector2 First(Vector2 p) => InWindow(plan, p, w1, h1);
            Vector2 Second(Vector2 p) => InWindow(plan, p, w2, h2);
            var steps = new List<string> { "wait_state 'level .*'", "wait_settled" };
            steps.AddRange(Resize(w1, h1));
            int half = plan.Drags.Count / 2;
            for (int i = 0; i < plan.Drags.Count; i++)
            {
                if (i == half) steps.AddRange(Resize(w2, h2));
                var map = i < half ? (Func<Vector2, Vector2>)First : Second;
                steps.AddRange(Drag((map(plan.Drags[i].From), map(plan.Drags[i].To))));
            }
            steps.AddRange(["wait_state won", "wait_settled"]);
            var won = WindowRunner.ScreenshotWhenDone(["--window", $"{w}x{h}", "--data-dir", data, "--play", "Intro:0"], steps,
                screen: screen, windowManager: true).Shot;
            Assert.Equal((w2, h2), (won.Width, won.Height));
            var next = Second(plan.NextProbe);
            Assert.True(Share(won, next, plan.NextColor) > 0.6, $"the next button after the win at {next}: {won[(int)next.X, (int)next.Y]}, not {plan.NextColor}");

            // Back to the menu with a click that comes in one piece, after the win's frame-rate changes.
            steps.AddRange(QuickClick(Second(plan.Back)));
            steps.AddRange(["wait_state 'page MenuPage'", "wait_settled"]);
            var menu = WindowRunner.ScreenshotWhenDone(["--window", $"{w}x{h}", "--data-dir", data + "-2", "--play", "Intro:0"], steps,
                screen: screen, windowManager: true).Shot;
            Assert.Equal((w2, h2), (menu.Width, menu.Height));
            var fill = Second(plan.PlayFill);
            Assert.True(Share(menu, fill, plan.PlayFillColor) > 0.6, $"the menu's play button at {fill}: {menu[(int)fill.X, (int)fill.Y]}, not {plan.PlayFillColor}");
        }
        finally
        {
            foreach (var d in new[] { data, data + "-2" })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Fact]
    public void Without_a_size_the_window_is_the_largest_9_16_window_that_fits_the_screen()
    {
        var data = Directory.CreateTempSubdirectory("vantric-wm-").FullName;
        try
        {
            var run = WindowRunner.ScreenshotWhenDone(["--data-dir", data], ["wait_state 'page MenuPage'", "wait_frames 2", "xdotool getwindowgeometry $WID"],
                screen: "1366x768", windowManager: true, fitScreen: true);
            var m = System.Text.RegularExpressions.Regex.Match(run.Result.StdOut, @"Geometry: (\d+)x(\d+)");
            Assert.True(m.Success, run.Result.StdOut + run.Result.StdErr);
            var size = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
            // The screen has no panels here: its work area is the whole 768 pixels.
            Assert.Equal(Vantric.Desktop.WindowSizing.FitWorkArea(1366, 768), size);
            Assert.Equal(size, (run.Shot.Width, run.Shot.Height));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(1366, 768, 387, 688)]
    [InlineData(3840, 2160, 1089, 1936)]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(800, 600, 297, 528)]
    [InlineData(300, 400, 270, 480)]  // never below the smallest readable window
    public void The_default_window_fits_nine_tenths_of_the_work_area_height(int workW, int workH, int w, int h) =>
        Assert.Equal((w, h), Vantric.Desktop.WindowSizing.FitWorkArea(workW, workH));

    // The menu's play button and, on the first level's page, the back button: each reached with a
    // click whose press and release arrive together. Both must land for the level grid to show.
    [Fact]
    public void Clicks_whose_press_and_release_fall_in_one_frame_land()
    {
        const int W = 540, H = 960;
        Vector2 play, back, tile;
        (byte, byte, byte) tileColor;
        using (WindowRunner.HeadlessTurn())
        using (var game = new GameHost(W, H))
        {
            var host = game.Host;
            var pages = game.Game.PageManager!;
            host.StepSeconds(2);
            play = At(((MenuPage)pages.CurrentPage!).PlayButton!.Border!.RectTransform, W, H);
            WalkthroughWindowTests.Click(game, new Vector2(play.X, H - play.Y));
            host.StepSeconds(1.5);
            Assert.IsType<GamePage>(pages.CurrentPage);
            back = At(pages.BackButton!.RectTransform, W, H);
            WalkthroughWindowTests.Click(game, new Vector2(back.X, H - back.Y));
            host.StepSeconds(1.5);
            var levels = Assert.IsType<LevelsPage>(pages.CurrentPage);
            tile = At(RectTransform.Of(levels.LevelButtons[1].Node), W, H, 0.5f, 0.2f);
            tileColor = Bytes(Vantric.View.MenuUi.TILE_INSIDE);
        }
        var data = Directory.CreateTempSubdirectory("vantric-click-").FullName;
        try
        {
            List<string> steps = ["wait_state 'page MenuPage'", "wait_settled", .. QuickClick(play), "wait_state 'page GamePage'", "wait_settled",
                .. QuickClick(back), "wait_state 'page LevelsPage'", "wait_settled"];
            var shot = WindowRunner.ScreenshotWhenDone(["--window", $"{W}x{H}", "--data-dir", data], steps).Shot;
            Assert.True(Share(shot, tile, tileColor) > 0.6, $"the level grid's second tile at {tile}: {shot[(int)tile.X, (int)tile.Y]}, not {tileColor}");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yes_to_the_leave_question_ends_the_program(bool windowManager)
    {
        const int W = 540, H = 960;
        Vector2 yes;
        using (WindowRunner.HeadlessTurn())
        using (var game = new GameHost(W, H))
        {
            game.Host.StepSeconds(2);
            game.Host.PressBack();
            game.Host.StepSeconds(1.5);
            var question = Assert.IsType<PopupContentYesOrNo>(game.Game.PopupManager!.TopPopup!.Content);
            yes = At(RectTransform.Of(question.TopButton!.Node), W, H);
            WalkthroughWindowTests.Click(game, new Vector2(yes.X, H - yes.Y));
            game.Host.StepSeconds(1);
            Assert.Equal(1, game.MovedToBack);
        }
        var data = Directory.CreateTempSubdirectory("vantric-quit-").FullName;
        try
        {
            // Left alone the program would run 20,000 frames; "Yes" must end it a few frames after the click.
            var (r, states) = WindowRunner.RunWithStates(["--window", $"{W}x{H}", "--data-dir", data, "--frames", "20000"],
                ["wait_state 'page MenuPage'", "wait_settled", "xdotool windowfocus --sync $WID", "wait_frames 2", "xdotool key Escape",
                 "wait_state 'popup open PopupContentYesOrNo'", "wait_settled", .. QuickClick(yes).SkipLast(1)],
                windowManager: windowManager);
            Assert.Equal(0, r.ExitCode);
            long asked = states.FrameOf("popup open PopupContentYesOrNo");
            Assert.True(asked > 0 && states.LastFrame < asked + 600, $"the question came at frame {asked}, the program ended only at frame {states.LastFrame}");
            Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings were written before the end");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
