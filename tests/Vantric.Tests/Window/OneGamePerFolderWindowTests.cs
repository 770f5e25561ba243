using System.Diagnostics;
using System.Numerics;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Xunit.Abstractions;

namespace Vantric.Tests.Window;

/// <summary>
/// Real windows on one virtual desktop with a window manager: a game on folder D, another on
/// folder E opened over it; a second start on D ends at once and brings D's window (not a new
/// one) to the front, above E's; a level won in D's window is saved, and E's game runs on beside
/// it all along. Each step waits on the games' state: a window shown, a sound the game plays
/// (the level's start, a piece lifted and dropped, the win) in its audio record, a process ended.
/// </summary>
[Collection(RealWindowCollection.NAME)]
public class OneGamePerFolderWindowTests(ITestOutputHelper output)
{
    private const int W = 540, H = 960;
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void A_second_start_on_one_folder_raises_the_first_window_whose_wins_are_saved_while_another_folder_runs_beside()
    {
        Skip.If(!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/openbox") || !File.Exists("/usr/bin/xdotool"), "needs Xvfb, openbox and xdotool");
        var drags = PlanIntroLevel();
        var root = Directory.CreateTempSubdirectory("vantric-one-game-").FullName;
        try
        {
            string d = Path.Combine(root, "D"), e = Path.Combine(root, "E");
            using var desktop = new VirtualDesktop(output);
            using var first = desktop.Start(["--data-dir", d, "--play", "Intro:0"], Path.Combine(root, "first.log"));
            long firstWindow = desktop.WindowOf(first);
            first.WaitFor(AudioClips.LEVEL_START);
            using var beside = desktop.Start(["--data-dir", e], Path.Combine(root, "beside.log"));
            long besideWindow = desktop.WindowOf(beside);
            Assert.Equal(besideWindow, desktop.ActiveWindow()); // the later window is in front: raising has something to do

            using var second = desktop.Start(["--data-dir", d], Path.Combine(root, "second.log"));
            Assert.True(second.Process.WaitForExit(LIMIT), "The second start on the same folder did not end.");
            output.WriteLine(second.Output());
            Assert.Equal(0, second.Process.ExitCode);
            Assert.Contains("its window was brought to the front", second.Output());

            Assert.Equal(firstWindow, desktop.ActiveWindow());
            Assert.Equal(firstWindow, desktop.Stacking()[^1]);
            // Two windows in all: the second start opened none.
            Assert.Equal(new[] { besideWindow, firstWindow }.Order(), desktop.Stacking().Order());
            Assert.False(first.Process.HasExited || beside.Process.HasExited);

            output.WriteLine(string.Join("; ", drags) + " " + desktop.Geometry(firstWindow));
            foreach (var (from, to) in drags) desktop.Drag(first, firstWindow, from, to);
            first.WaitFor(AudioClips.LEVEL_WIN);
            Assert.False(beside.Process.HasExited, "The game on the other folder did not run beside it.");

            desktop.Close(first, firstWindow);
            desktop.Close(beside, besideWindow);

            // What the game saved outlives it: a fresh start on D finds the level won.
            using var again = new GameHost(dataDirectory: d);
            Assert.True(again.Game.PackManager.GetPackByID("Intro")!.IsLevelComplete(0), "The level won in the first window was not saved.");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The drags that solve Intro level 0 on a 540 x 960 screen, found headlessly.
    private static List<(Vector2 From, Vector2 To)> PlanIntroLevel()
    {
        using var game = new GameHost(W, H);
        var page = Vantric.Play.PlayLauncher.Open(game.Game, new PlayRequest("Intro", null, 0));
        game.Host.StepSeconds(3);
        var drags = WalkthroughWindowTests.SolveByDrags(game, page, H);
        Assert.True(page.HasWon, "the planned drags do not solve the level");
        return drags;
    }

    /// <summary>A game started on the virtual desktop, with its audio record.</summary>
    private sealed class RunningGame(Process process, string audioLog) : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();

        public Process Process { get; } = process;

        public void Collect()
        {
            Process.OutputDataReceived += (_, a) => { if (a.Data != null) lock (_output) _output.AppendLine(a.Data); };
            Process.ErrorDataReceived += (_, a) => { if (a.Data != null) lock (_output) _output.AppendLine(a.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Output() { lock (_output) return _output.ToString(); }

        /// <summary>How often the game has started the clip so far.</summary>
        public int Played(string clip)
        {
            try
            {
                using var stream = new FileStream(audioLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd().Split('\n').Count(l => l.EndsWith(" play " + clip, StringComparison.Ordinal));
            }
            catch (FileNotFoundException) { return 0; }
        }

        /// <summary>Waits until the game has played the clip (<paramref name="times"/> in all).</summary>
        public bool WaitFor(string clip, int times = 1, bool required = true, double seconds = 30)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
            while (Played(clip) < times)
            {
                if (DateTime.UtcNow > until || Process.HasExited)
                {
                    if (required) Assert.Fail($"The game did not play {clip} ({times} in all).\n{Output()}");
                    return false;
                }
                Thread.Sleep(20);
            }
            return true;
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>An X server of its own (Xvfb) with openbox, on which games are started and driven with xdotool.</summary>
    private sealed class VirtualDesktop : IDisposable
    {
        private readonly ITestOutputHelper _output;
        private readonly Process _server;
        private readonly Process _windowManager;
        private readonly string _display;
        private readonly string _dataHome = Directory.CreateTempSubdirectory("vantric-data-").FullName;

        public VirtualDesktop(ITestOutputHelper output)
        {
            _output = output;
            _server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1400x1100x24", "-nolisten", "tcp"])
                { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            _server.BeginErrorReadLine();
            var number = _server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "Xvfb did not start");
            _display = ":" + number!.Trim();
            var wm = new ProcessStartInfo("/usr/bin/openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            wm.Environment["DISPLAY"] = _display;
            _windowManager = Process.Start(wm)!;
            _windowManager.BeginOutputReadLine();
            _windowManager.BeginErrorReadLine();
            // The window manager is up once it has claimed the screen (it sets its check window).
            var until = DateTime.UtcNow + LIMIT;
            while (!Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Text.Contains("window id"))
            {
                Assert.True(DateTime.UtcNow < until, "openbox did not start");
                Thread.Sleep(20);
            }
        }

        public RunningGame Start(IEnumerable<string> args, string audioLog)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(WindowRunner.ProgramDll);
            foreach (var a in args.Concat(["--window", $"{W}x{H}", "--audio-log", audioLog])) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _display;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment["XDG_DATA_HOME"] = _dataHome;
            var game = new RunningGame(Process.Start(psi)!, audioLog);
            game.Collect();
            return game;
        }

        /// <summary>The game's window, once it is shown.</summary>
        public long WindowOf(RunningGame game)
        {
            var r = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Process.Id.ToString());
            Assert.True(r.Ok, $"No window of the game: {r.Text}\n{game.Output()}");
            return long.Parse(r.Text.Split('\n')[0].Trim());
        }

        public string Geometry(long window) => Xdotool("getwindowgeometry", window.ToString()).Text;

        public long ActiveWindow() => long.Parse(Xdotool("getactivewindow").Text.Trim());

        /// <summary>The managed windows from the bottom to the top.</summary>
        public long[] Stacking()
        {
            var text = Run("xprop", "-root", "_NET_CLIENT_LIST_STACKING").Text;
            return text[(text.IndexOf('#') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(h => Convert.ToInt64(h, 16)).ToArray();
        }

        /// <summary>Drags with the mouse (window pixels): pressed until the game lifts the piece, moved, released until it drops it.</summary>
        public void Drag(RunningGame game, long window, Vector2 from, Vector2 to)
        {
            string[] Move(Vector2 p) => ["mousemove", "--window", window.ToString(), ((int)p.X).ToString(), ((int)p.Y).ToString()];
            int lifted = game.Played(AudioClips.PICKUP);
            for (int attempt = 0; ; attempt++)
            {
                // A press is seen at the first move after it.
                Xdotool([.. Move(from), "mousedown", "1", "sleep", "0.05", .. Move(from + new Vector2(2, 2))]);
                if (game.WaitFor(AudioClips.PICKUP, lifted + 1, required: attempt == 4, seconds: 2)) break;
                Xdotool("mouseup", "1"); // the level was still coming in: press again
            }
            int sounds = game.Played(AudioClips.DROP_CLICK);
            var steps = new List<string>();
            for (int i = 1; i <= 10; i++) steps.AddRange([.. Move(Vector2.Lerp(from, to, i / 10f)), "sleep", "0.03"]);
            steps.AddRange(["mouseup", "1"]);
            Xdotool([.. steps]);
            game.WaitFor(AudioClips.DROP_CLICK, sounds + 1);
        }

        /// <summary>Closes the window as the player would, and waits for the game to end.</summary>
        public void Close(RunningGame game, long window)
        {
            Xdotool("windowclose", window.ToString());
            Assert.True(game.Process.WaitForExit(LIMIT), "The game did not end when its window was closed.");
            _output.WriteLine(game.Output());
        }

        private (bool Ok, string Text) Xdotool(params string[] args) => Run("xdotool", args);

        private (bool Ok, string Text) Run(string file, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _display;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(30_000)) { p.Kill(); return (false, "timed out"); }
            return (p.ExitCode == 0, text + err.Result);
        }

        public void Dispose()
        {
            foreach (var p in new[] { _windowManager, _server })
            {
                try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            try { Directory.Delete(_dataHome, recursive: true); } catch (IOException) { }
        }
    }
}
