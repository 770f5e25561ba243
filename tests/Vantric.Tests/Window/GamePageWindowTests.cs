using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Play;
using Vantric.Platform;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The first Intro level opened with --play in a real 540 x 960 window and solved with real mouse
/// drags (xdotool): the win panel, the complete text and the next button show, Next brings the
/// second level, and the win is in the saved game that the next start of the program reads.
/// </summary>
public class GamePageWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>What a headless run of the same level on the same screen says about where things are (window pixels, from the top).</summary>
    private sealed record Plan(
        List<(Vector2 From, Vector2 To)> Drags,
        Vector2 NextButton, (byte, byte, byte) NextButtonColor,
        Vector2 CompleteLabel, Vector2 FollowingPiece, (byte, byte, byte) FollowingPieceColor,
        Vector2 Banner, (byte, byte, byte) BannerColor);

    private static Vector2 Window(Vector2 screen) => new(MathF.Round(screen.X), MathF.Round(H - screen.Y));

    private static (byte, byte, byte) Bytes(Vantric.Engine.Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // Screen point (origin bottom-left) of the centre of an element of an overlay canvas.
    private static Vector2 ScreenOf(RectTransform rect)
    {
        var r = rect.GetWorldRect();
        return new Vector2(r.X + r.Width / 2 + W / 2f, r.Y + r.Height / 2 + H / 2f);
    }

    // Plays the drags headlessly with touches, exactly as the window will get them with the mouse.
    private static Plan MakePlan(int index, string? dataDirectory)
    {
        using var turn = WindowRunner.HeadlessTurn();
        using var game = new GameHost(W, H, dataDirectory, beforeStart: PlayLauncher.RegisterTemplates);
        var host = game.Host;
        host.TimeStep = 1f / 60f;
        var page = PlayLauncher.Open(game.Game, new PlayRequest("Intro", null, index));
        host.StepSeconds(1.5);
        var area = page.PlayArea!;
        var camera = host.Engine.Camera;
        Vector2 Screen(Vector3 local) => camera.WorldToScreen(area.Node.TransformPoint(local));

        var drags = new List<(Vector2, Vector2)>();
        foreach (var block in area.Blocks.ToList())
        {
            var first = block.Cells[0];
            var from = Screen(area.GetLevelCellPosition(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY));
            host.TouchDown(0, from);
            host.Step();
            int homeX = area.BoardOrigin.x + first.GlobalX - first.LocalX, homeY = area.BoardOrigin.y + first.GlobalY - first.LocalY;
            var target = area.GetLevelCellPosition(homeX, homeY) - new Vector3(block.PickupOffset.X, block.PickupOffset.Y, 0);
            var now = block.Node.LocalPosition;
            var to = from + new Vector2(target.X - now.X, target.Y - now.Y);
            for (int i = 1; i <= 10; i++)
            {
                host.TouchMove(0, Vector2.Lerp(from, to, i / 10f));
                host.Step();
            }
            host.TouchUp(0, to);
            host.StepSeconds(0.5);
            drags.Add((Window(from), Window(to)));
        }
        Assert.True(page.HasWon, "the planned drags do not solve the level");
        host.StepSeconds(3);
        var next = ScreenOf(page.NextLevelButton.RectTransform);
        var complete = ScreenOf(RectTransform.Of(page.LevelCompleteLabel.Node));
        var color = Bytes(page.NextLevelButtonImage.Color);

        var banner = ScreenOf(RectTransform.Of(page.PackComplete.Node));
        var bannerColor = Bytes(page.PackComplete.RibbonInterior!.Color);
        if (page.IsLastLevel()) return new Plan(drags, Window(next), color, Window(complete), default, default, Window(banner), bannerColor);
        page.NextLevelButton.Click();
        host.StepSeconds(2);
        var following = page.PlayArea!.Blocks[0];
        var cell = following.Cells[0];
        // Through the following level's own play area: its node is placed for that level's core.
        var nextArea = page.PlayArea;
        var piece = camera.WorldToScreen(nextArea.Node.TransformPoint(nextArea.GetLevelCellPosition(following.LevelCell!.X + cell.LocalX, following.LevelCell.Y + cell.LocalY)));
        return new Plan(drags, Window(next), color, Window(complete), Window(piece), Bytes(following.BaseColor), Window(banner), bannerColor);
    }

    // A drag that waits for the piece to come to rest.
    private static IEnumerable<string> Drag(Vector2 from, Vector2 to) =>
        WindowRunner.Drag((int)from.X, (int)from.Y, (int)to.X, (int)to.Y).Append("wait_settled");

    private static double Share(Shot shot, Vector2 centre, int halfWidth, int halfHeight, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)centre.Y - halfHeight; y <= centre.Y + halfHeight; y += 2)
            for (int x = (int)centre.X - halfWidth; x <= centre.X + halfWidth; x += 2)
            {
                all++;
                if (test(shot[x, y])) hits++;
            }
        return (double)hits / all;
    }

    private static bool White((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;

    [Fact]
    public void A_level_solved_with_the_mouse_shows_the_win_panel_and_Next_opens_the_following_level_and_the_win_is_saved()
    {
        var plan = MakePlan(0, null);
        var data = Path.Combine(Path.GetTempPath(), "vantric-gamepage-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--play", "Intro:0", "--window", $"{W}x{H}", "--data-dir", data];
            var solve = new List<string> { "wait_state 'level Intro:0'", "wait_settled" };
            foreach (var (from, to) in plan.Drags) solve.AddRange(Drag(from, to));
            solve.AddRange(["wait_state won", "wait_settled"]);

            // Solved: after the win the panel stays up.
            var won = WindowRunner.ScreenshotWhenDone(args, solve).Shot;
            Assert.True(Share(won, plan.NextButton, 80, 14, p => Shot.Near(p, plan.NextButtonColor, 14)) > 0.5, "the next button shows in its colour");
            Assert.True(Share(won, plan.NextButton, 80, 14, White) > 0.04, "the next button carries its label");
            Assert.True(Share(won, plan.CompleteLabel, 180, 24, White) > 0.05, "the complete text shows under the board");

            // Solved again and moved on: the second level's first piece waits at its spawn place.
            var steps = solve
                // A press and a release in separate frames, the press after a move, as a hand gives them.
                .Append($"xdotool mousemove --window $WID {(int)plan.NextButton.X} {(int)plan.NextButton.Y}")
                .Append("wait_frames 2")
                .Append($"xdotool mousemove --window $WID {(int)plan.NextButton.X + 2} {(int)plan.NextButton.Y + 1}")
                .Append("wait_frames 1")
                .Append("xdotool mousedown 1")
                .Append("wait_frames 2")
                .Append("xdotool mouseup 1")
                .Append("wait_state 'level Intro:1'")
                .Append("wait_settled");
            var next = WindowRunner.ScreenshotWhenDone(args, steps).Shot;
            Assert.True(Share(next, plan.NextButton, 80, 14, p => Shot.Near(p, plan.NextButtonColor, 14)) < 0.05, "the win panel has gone");
            Assert.True(Share(next, plan.FollowingPiece, 14, 14, p => Shot.Near(p, plan.FollowingPieceColor, 14)) > 0.5, "the next level's piece shows");

            // The program starts again on the same data folder and leaves the progress as it was;
            // the game it starts counts the level as complete.
            var again = WindowRunner.Run(["--window", $"{W}x{H}", "--data-dir", data, "--frames", "30"], 60000);
            Assert.Equal(0, again.ExitCode);
            using var turn = WindowRunner.HeadlessTurn();
            using var restarted = new GameHost(W, H, data);
            var intro = restarted.Game.PackManager.GetPackByID("Intro")!;
            Assert.True(intro.IsLevelComplete(0));
            Assert.Equal(1, intro.LastPlayedLevel);
            Assert.Equal(1, restarted.Game.PackManager.TotalCompletedLevels);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Solving_the_last_open_level_of_a_pack_with_the_mouse_brings_the_pack_banner()
    {
        var data = Path.Combine(Path.GetTempPath(), "vantric-gamepage-window-" + Guid.NewGuid().ToString("N"));
        var planData = data + "-plan";
        try
        {
            // A player who has solved the first two Intro levels.
            using (WindowRunner.HeadlessTurn())
            using (var start = new GameHost(W, H, data))
            {
                var intro = start.Game.PackManager.GetPackByID("Intro")!;
                intro.SetLevelComplete(0, 5000);
                intro.SetLevelComplete(1, 5000);
                start.Game.Save(Vantric.Shell.CLOUD_SAVE_MODE.NONE);
            }
            Directory.CreateDirectory(planData);
            foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(planData, Path.GetFileName(file)));
            var plan = MakePlan(2, planData);

            var steps = new List<string> { "wait_state 'level Intro:2'", "wait_settled" };
            foreach (var (from, to) in plan.Drags) steps.AddRange(Drag(from, to));
            steps.AddRange(["wait_state won", "wait_settled"]);
            var shot = WindowRunner.ScreenshotWhenDone(["--play", "Intro:2", "--window", $"{W}x{H}", "--data-dir", data], steps).Shot;
            Assert.True(Share(shot, plan.Banner, 200, 20, p => Shot.Near(p, plan.BannerColor, 14)) > 0.4, "the ribbon shows in the banner colour");
            Assert.True(Share(shot, plan.Banner, 200, 20, White) > 0.05, "the banner carries its text");
            Assert.True(Share(shot, plan.NextButton, 80, 14, p => Shot.Near(p, plan.NextButtonColor, 14)) > 0.5, "the next button shows");
        }
        finally
        {
            foreach (var dir in new[] { data, planData })
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
