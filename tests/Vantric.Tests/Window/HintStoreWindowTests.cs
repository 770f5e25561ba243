using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Play;
using Vantric.Platform;
using Vantric.Platform.Video;
using Vantric.Popups;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The free hint in a real 540 x 960 window, driven by the mouse (xdotool): a player spends the
/// three starting hints on the third Intro level, presses the hint button again and finds the
/// hint store; its video button answers only once the video service has loaded its film; the film
/// watched to its end brings "Congratulations!", and Claim makes one hint that the hint button
/// then places. A film closed early grants nothing; with no video to be had, the button stays off.
/// What happened is read from the screenshots and from the game's own log lines.
/// </summary>
public class HintStoreWindowTests
{
    private const int W = 540, H = 960;
    private const int LEVEL = 2;
    // The first video is requested at the start: where a press must come before it has loaded, it
    // arrives well after the store is open; elsewhere it comes at once. The film is short, so the
    // runs stay short.
    private const float LOAD_SECONDS = 12f, QUICK_LOAD_SECONDS = 0.5f, FILM_SECONDS = 3f;

    /// <summary>Where the buttons are, in window pixels from the top-left, from a headless run on the same screen.</summary>
    private sealed record Plan(Vector2 Hint, Vector2 Store, Vector2 VideoButton, Vector2 Claim, Vector2 StoreClose, Vector2 FilmClose, (byte, byte, byte) Panel);

    private static Vector2 Window(Vector2 screen) => new(MathF.Round(screen.X), MathF.Round(H - screen.Y));

    private static Vector2 Centre(RectTransform rect, float xFraction = 0.5f)
    {
        var r = rect.GetWorldRect();
        return Window(new Vector2(r.X + r.Width * xFraction + W / 2f, r.Y + r.Height / 2 + H / 2f));
    }

    private static (byte, byte, byte) Bytes(Vantric.Engine.Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private static Plan MakePlan()
    {
        using var turn = WindowRunner.HeadlessTurn();
        using var game = new GameHost(W, H, beforeStart: PlayLauncher.RegisterTemplates,
            options: new GameBootstrap.Options { VideoTiming = (0.5f, FILM_SECONDS) });
        var host = game.Host;
        var page = PlayLauncher.Open(game.Game, new PlayRequest("Intro", null, LEVEL));
        host.StepSeconds(2);
        Assert.True(page.PlayArea!.Blocks.Count > 4, "the level must keep pieces to place after four hints");
        var hint = Centre(RectTransform.Of(page.HintButton.Node), 0.8f);

        var frame = page.OpenHintStore("Game_HintButton")!;
        var store = (PopupContentHintStore)frame.Content!;
        host.StepSeconds(1);
        var plan = new Plan(hint, Centre(RectTransform.Of(store.Node)), Centre(RectTransform.Of(store.HintsVideoButton!.Node)), default,
            Centre(RectTransform.Of(store.Node.GetChild(1))), default, Bytes(((Image)store.Node.GetComponent<Image>()!).Color));
        Assert.Equal("Close", store.Node.GetChild(1).Name);

        var note = (PopupContentNotification)game.Game.PopupManager!.Notification(GamePage.REWARD_TITLE, GamePage.REWARD_BODY, GamePage.REWARD_BUTTON).Content!;
        host.StepSeconds(1);
        plan = plan with { Claim = Centre(RectTransform.Of(note.DismissButton!.Node)) };
        note.OnDismiss();
        host.Step();

        Assert.True(game.Game.AdManager.HasRewardedVideo());
        game.Game.AdManager.ShowRewardedVideo(null);
        host.Step();
        var film = ((LocalVideoService)game.Game.VideoSdk!).Film!;
        return plan with { FilmClose = Centre(RectTransform.Of(film.CloseButton.Node)) };
    }

    private static string Click(Vector2 at) => string.Join('\n', WindowRunner.Click((int)at.X, (int)at.Y));

    // Start, let the level's intro pass, focus the window (a film stands still without focus) and
    // spend the three hints (each placing a piece), then press the hint button once more for the store.
    private static List<string> SpendHintsAndOpenStore(Plan plan)
    {
        var steps = new List<string> { "wait_state 'level Intro:[0-9]+'", "wait_settled", "xdotool windowfocus --sync $WID", "wait_frames 2" };
        for (int i = 0; i < 3; i++) steps.AddRange([Click(plan.Hint), "wait_settled"]);
        steps.AddRange([Click(plan.Hint), "wait_state 'popup open PopupContentHintStore'", "wait_settled"]);
        return steps;
    }

    private static (Shot Shot, List<string> Log) RunGame(string mode, IEnumerable<string> steps, float loadSeconds = QUICK_LOAD_SECONDS)
    {
        var data = Path.Combine(Path.GetTempPath(), "vantric-hintstore-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--play", $"Intro:{LEVEL}", "--window", $"{W}x{H}", "--data-dir", data, "--video", mode,
                "--video-timing", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{loadSeconds},{FILM_SECONDS}")];
            var shot = WindowRunner.ScreenshotWhenDone(args, steps).Shot;
            var log = File.ReadAllLines(Path.Combine(data, CrashReporter.LOG_FOLDER, CrashReporter.LOG_FILE))
                .Where(l => l.Contains("Ads - ") || l.Contains("Hints - ") || l.Contains("Game - ")).ToList();
            return (shot, log);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static int IndexOf(List<string> log, string text, int from = 0)
    {
        int i = log.FindIndex(from, l => l.Contains(text));
        Assert.True(i >= 0, $"no log line with \"{text}\" after line {from} in:\n{string.Join('\n', log)}");
        return i;
    }

    private static double Share(Shot shot, Vector2 centre, int half, (byte, byte, byte) colour)
    {
        int hits = 0, all = 0;
        for (int y = (int)centre.Y - half; y <= centre.Y + half; y += 2)
            for (int x = (int)centre.X - half; x <= centre.X + half; x += 2)
            {
                all++;
                if (Shot.Near(shot[x, y], colour, 14)) hits++;
            }
        return (double)hits / all;
    }

    private static readonly (byte, byte, byte) DISABLED = Bytes(RewardedVideoButton.BACKGROUND_COLOR_DISABLED);

    [Fact]
    public void The_hint_button_without_hints_opens_the_store_and_a_film_watched_to_its_end_gives_a_hint_that_the_button_then_places()
    {
        var plan = MakePlan();
        var steps = SpendHintsAndOpenStore(plan);
        // Pressed while no video is loaded: nothing happens.
        steps.Add(Click(plan.VideoButton));
        steps.Add("wait_latest 'video (ready|none)' 'video ready'");
        // Now it is on: the film plays to its end and the congratulation comes.
        steps.Add(Click(plan.VideoButton));
        steps.AddRange(["wait_state 'film ended'", "wait_state 'popup open PopupContentNotification'", "wait_settled"]);
        steps.AddRange([Click(plan.Claim), "wait_state 'popup close PopupContentNotification'", "wait_settled"]);
        steps.AddRange([Click(plan.StoreClose), "wait_state 'popup close PopupContentHintStore'", "wait_settled"]);
        steps.AddRange([Click(plan.Hint), "wait_settled"]);
        var (shot, log) = RunGame("normal", steps, LOAD_SECONDS);

        int open = IndexOf(log, "Game - Open Hint Store from Game_HintButton");
        Assert.Equal(3, log.Take(open).Count(l => l.Contains("Hints - Used one")));
        int loaded = IndexOf(log, "Ads - Rewarded Video Loaded", open);
        // The only press that reached the game came after the video had loaded.
        Assert.DoesNotContain(log.Take(loaded), l => l.Contains("Ads - Show Rewarded Video"));
        int show = IndexOf(log, "Ads - Show Rewarded Video", loaded);
        int reward = IndexOf(log, "Ads - Reward Received", show);
        int closed = IndexOf(log, "Ads - Rewarded Video Closed", reward);
        int granted = IndexOf(log, "Hints - Added 1, balance 1", closed);
        IndexOf(log, "Hints - Used one, balance 0", granted);
        // The store and the notification are gone; the board is back.
        Assert.True(Share(shot, plan.Store, 40, plan.Panel) < 0.2, "the store has closed");
    }

    [Fact]
    public void A_film_closed_early_grants_nothing_and_leaves_the_store_open_for_the_next_video()
    {
        var plan = MakePlan();
        var steps = SpendHintsAndOpenStore(plan);
        steps.Add("wait_latest 'video (ready|none)' 'video ready'");
        steps.AddRange([Click(plan.VideoButton), "wait_state 'film open'", "wait_settled"]);
        steps.AddRange([Click(plan.FilmClose), "wait_state 'film closed'", "wait_settled"]);
        var (shot, log) = RunGame("normal", steps);

        int show = IndexOf(log, "Ads - Show Rewarded Video");
        IndexOf(log, "Ads - Rewarded Video Closed", show);
        Assert.DoesNotContain(log, l => l.Contains("Ads - Reward Received") || l.Contains("Hints - Added"));
        // The store is still open, and the next video is on its way.
        Assert.True(Share(shot, plan.Store + new Vector2(-150, -10), 10, plan.Panel) > 0.5, "the store is open");
        IndexOf(log, "Ads - Request Rewarded Video", IndexOf(log, "Ads - Rewarded Video Closed"));
    }

    [Fact]
    public void When_videos_fail_to_play_the_player_is_told_none_is_available_and_granted_nothing()
    {
        var plan = MakePlan();
        var steps = SpendHintsAndOpenStore(plan);
        steps.Add("wait_latest 'video (ready|none)' 'video ready'");
        steps.AddRange([Click(plan.VideoButton), "wait_state 'popup open PopupContentNotification'", "wait_settled"]);
        var (shot, log) = RunGame("fail", steps);

        Assert.DoesNotContain(log, l => l.Contains("Ads - Rewarded Video Shown") || l.Contains("Hints - Added"));
        int failed = IndexOf(log, "Ads - Rewarded Video Failed To Play");
        IndexOf(log, "Ads - Show No Rewarded Video Notification", failed);
        // The notification's panel covers the middle of the screen, where the store's button was.
        Assert.True(Share(shot, new Vector2(W / 2f, H / 2f), 30, plan.Panel) > 0.5, "the notification shows");
    }

    [Fact]
    public void With_no_video_to_be_had_the_debug_pages_request_says_none_is_available()
    {
        // A tall window, so that the settings list shows its debug entry without scrolling.
        const int TALL = 1600;
        Vector2 gear, debugRow, videoRow;
        using (WindowRunner.HeadlessTurn())
        using (var game = new GameHost(W, TALL, options: new GameBootstrap.Options { ShowDebugEntries = true }))
        {
            var host = game.Host;
            var pages = game.Game.PageManager!;
            game.SettledMenu();
            Vector2 At(Vantric.Engine.Node node)
            {
                var r = RectTransform.Of(node).GetWorldRect();
                return new Vector2(MathF.Round(r.X + r.Width / 2 + W / 2f), MathF.Round(TALL / 2f - (r.Y + r.Height / 2)));
            }
            gear = At(pages.SettingsButton!.Node);
            pages.SettingsButton.Node.GetComponent<Button>()!.Click();
            host.StepSeconds(1.5);
            var row = FindDeep(pages.CurrentPage!.Node, "DebugButton")!;
            debugRow = At(row);
            row.GetComponent<Button>()!.Click();
            host.StepSeconds(1.5);
            videoRow = At(FindDeep(Assert.IsType<DebugPage>(pages.CurrentPage).Node, "RewardedVideoButton")!);
        }
        Assert.InRange(debugRow.Y, 0, TALL);

        var data = Path.Combine(Path.GetTempPath(), "vantric-hintstore-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--window", $"{W}x{TALL}", "--data-dir", data, "--video", "none", "--debug"];
            var steps = new[] { "wait_state 'page MenuPage'", "wait_settled", Click(gear), "wait_state 'page SettingsPage'", "wait_settled",
                Click(debugRow), "wait_state 'page DebugPage'", "wait_settled", Click(videoRow), "wait_state 'popup open PopupContentNotification'", "wait_settled" };
            var shot = WindowRunner.ScreenshotWhenDone(args, steps).Shot;
            var log = File.ReadAllLines(Path.Combine(data, CrashReporter.LOG_FOLDER, CrashReporter.LOG_FILE));
            Assert.Contains(log, l => l.Contains("Ads - Rewarded Video Load Failed"));
            Assert.Contains(log, l => l.Contains("Ads - Show No Rewarded Video Notification"));
            Assert.DoesNotContain(log, l => l.Contains("Ads - Rewarded Video Loaded"));
            var panel = Bytes(PopupTemplatesPanel());
            Assert.True(Share(shot, new Vector2(W / 2f, TALL / 2f), 30, panel) > 0.5, "the notification shows");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static Vantric.Engine.Node? FindDeep(Vantric.Engine.Node node, string name)
    {
        if (node.Name == name) return node;
        foreach (var child in node.Children)
            if (FindDeep(child, name) is { } found) return found;
        return null;
    }

    private static Vantric.Engine.Color PopupTemplatesPanel()
    {
        using var turn = WindowRunner.HeadlessTurn();
        using var game = new GameHost(W, H);
        var note = game.Game.PopupManager!.Notification("T", "B", "OK");
        return note.Content!.Node.GetComponent<Image>()!.Color;
    }
}
