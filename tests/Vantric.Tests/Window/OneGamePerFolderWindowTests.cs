using System.Diagnostics;
using System.Numerics;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Xunit.Abstractions;

namespace Vantric.Tests.Window;

/// <summary>
/// Real windows on one virtual desktop of their own (Xvfb) with a window manager: a game on folder D, another on
/// folder E opened over it; a second start on D ends at once and brings D's window (not a new
/// one) to the front, above E's; a level won in D's window is saved, and E's game runs on beside
/// it all along. Each step waits on the games' state: a window shown, a line of the game's state
/// log (the level loaded and settled, a piece placed, the level won, frames drawn), a process ended.
/// </summary>
public class OneGamePerFolderWindowTests(ITestOutputHelper output)
{
    private const int W = 540, H = 960;
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void A_second_start_on_one_folder_raises_the_first_window_whose_wins_are_saved_while_another_folder_runs_beside()
    {
        Skip.If(!VirtualDisplay.Available || !File.Exists("/usr/bin/openbox") || !File.Exists("/usr/bin/xdotool"), "needs Xvfb, openbox and xdotool");
        var drags = PlanIntroLevel();
        var root = Directory.CreateTempSubdirectory("vantric-one-game-").FullName;
        try
        {
            string d = Path.Combine(root, "D"), e = Path.Combine(root, "E");
            using var desktop = new VirtualDesktop(output);
            using var first = desktop.Start(["--data-dir", d, "--play", "Intro:0"], Path.Combine(root, "first.log"));
            long firstWindow = desktop.WindowOf(first);
            first.WaitForState("level Intro:0");
            using var beside = desktop.Start(["--data-dir", e], Path.Combine(root, "beside.log"));
            long besideWindow = desktop.WindowOf(beside);
            Assert.Equal(besideWindow, desktop.ActiveWindow()); // the later window is in front: raising has something to do

            using var second = desktop.Start(["--data-dir", d], Path.Combine(root, "second.log"));
            Assert.True(second.Process.WaitForExit(LIMIT), "The second start on the same folder did not end.");
            // Only the wait without a limit waits for the output read so far to be handed over too.
            second.Process.WaitForExit();
            output.WriteLine(second.Output());
            Assert.Equal(0, second.Process.ExitCode);
            Assert.Contains("its window was brought to the front", second.Output());

            Assert.Equal(firstWindow, desktop.ActiveWindow());
            Assert.Equal(firstWindow, desktop.Stacking()[^1]);
            // Two windows in all: the second start opened none.
            Assert.Equal(new[] { besideWindow, firstWindow }.Order(), desktop.Stacking().Order());
            Assert.False(first.Process.HasExited || beside.Process.HasExited);

            first.WaitForState("settled");
            for (int i = 0; i < drags.Count; i++)
            {
                desktop.Drag(first, firstWindow, drags[i].From, drags[i].To);
                first.WaitForState($"placed {i + 1}");
            }
            first.WaitForState("won");
            Assert.False(beside.Process.HasExited, "The game on the other folder did not run beside it.");

            desktop.Close(first, firstWindow);
            desktop.Close(beside, besideWindow);

            // What the game saved outlives it: a fresh start on D finds the level won.
            using var turn = WindowRunner.HeadlessTurn();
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
        using var turn = WindowRunner.HeadlessTurn();
        using var game = new GameHost(W, H);
        var page = PlayLauncher.Open(game.Game, new PlayRequest("Intro", null, 0));
        game.Host.StepSeconds(3);
        var drags = WalkthroughWindowTests.SolveByDrags(game, page, H);
        Assert.True(page.HasWon, "the planned drags do not solve the level");
        return drags;
    }

    /// <summary>A game started on the virtual desktop, with its state log.</summary>
    private sealed class RunningGame(Process process, string stateLog) : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();
        // Lines of the state log up to here were waited for already: the next wait looks after them.
        private int _mark;

        public Process Process { get; } = process;

        public void Collect()
        {
            Process.OutputDataReceived += (_, a) => { if (a.Data != null) lock (_output) _output.AppendLine(a.Data); };
            Process.ErrorDataReceived += (_, a) => { if (a.Data != null) lock (_output) _output.AppendLine(a.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Output() { lock (_output) return _output.ToString(); }

        private string[] Lines()
        {
            try
            {
                using var stream = new FileStream(stateLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd().Split('\n');
            }
            catch (FileNotFoundException) { return []; }
        }

        private static string StateOf(string line) => line[(line.IndexOf(' ') + 1)..];

        /// <summary>Waits for the next line of the state log, after the last one waited for, that reads <paramref name="state"/>.</summary>
        public void WaitForState(string state)
        {
            var until = DateTime.UtcNow + LIMIT;
            while (true)
            {
                var lines = Lines();
                for (int i = _mark; i < lines.Length - 1; i++) // the last piece may be a line still being written
                    if (StateOf(lines[i]) == state) { _mark = i + 1; return; }
                if (DateTime.UtcNow > until || Process.HasExited)
                    Assert.Fail($"The game showed no \"{state}\".\n{string.Join('\n', lines.Where(l => !l.EndsWith(" frame", StringComparison.Ordinal)).TakeLast(20))}\n{Output()}");
                Thread.Sleep(20);
            }
        }

        /// <summary>Waits until the game has drawn <paramref name="frames"/> more frames (what an input needs to be seen).</summary>
        public void WaitFrames(int frames)
        {
            long Now() => Lines().Reverse().Select(l => long.TryParse(l.Split(' ')[0], out var f) ? f : -1).FirstOrDefault(f => f >= 0, 0);
            long start = Now();
            var until = DateTime.UtcNow + LIMIT;
            while (Now() < start + frames)
            {
                Assert.True(DateTime.UtcNow < until && !Process.HasExited, $"The game drew no {frames} frames.\n{Output()}");
                Thread.Sleep(10);
            }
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
        private readonly VirtualDisplay _server;
        private readonly Process _windowManager;
        private readonly string _display;
        private readonly string _dataHome = Directory.CreateTempSubdirectory("vantric-data-").FullName;

        public VirtualDesktop(ITestOutputHelper output)
        {
            _output = output;
            _server = VirtualDisplay.Start("1400x1100");
            _display = _server.Name;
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

        public RunningGame Start(IEnumerable<string> args, string stateLog)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(WindowRunner.ProgramDll);
            foreach (var a in args.Concat(["--window", $"{W}x{H}", "--still", "--state-log", stateLog])) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _display;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment["XDG_DATA_HOME"] = _dataHome;
            var game = new RunningGame(Process.Start(psi)!, stateLog);
            game.Collect();
            return game;
        }

        /// <summary>The game's window, once it is shown.</summary>
        public long WindowOf(RunningGame game)
        {
            // xdotool's own --sync search gives up at an X error, which openbox framing the window at
            // that moment can cause: look again until the window shows or the game ends.
            var until = DateTime.UtcNow + LIMIT;
            while (true)
            {
                var r = Xdotool("search", "--onlyvisible", "--pid", game.Process.Id.ToString());
                if (r.Ok && long.TryParse(r.Text.Split('\n')[0].Trim(), out var id)) return id;
                Assert.False(game.Process.HasExited || DateTime.UtcNow > until, $"No window of the game: {r.Text}\n{game.Output()}");
                Thread.Sleep(20);
            }
        }

        public long ActiveWindow() => long.Parse(Xdotool("getactivewindow").Text.Trim());

        /// <summary>The managed windows from the bottom to the top.</summary>
        public long[] Stacking()
        {
            var text = Run("xprop", "-root", "_NET_CLIENT_LIST_STACKING").Text;
            return text[(text.IndexOf('#') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(h => Convert.ToInt64(h, 16)).ToArray();
        }

        /// <summary>Drags with the mouse (window pixels): press, ten moves, release, each seen by a frame of the game.</summary>
        public void Drag(RunningGame game, long window, Vector2 from, Vector2 to)
        {
            string[] Move(Vector2 p) => ["mousemove", "--window", window.ToString(), ((int)p.X).ToString(), ((int)p.Y).ToString()];
            Xdotool([.. Move(from), "mousedown", "1"]);
            game.WaitFrames(2);
            // A press is seen at the first move after it.
            Xdotool(Move(from + new Vector2(2, 2)));
            game.WaitFrames(2);
            for (int i = 1; i <= 10; i++)
            {
                Xdotool(Move(Vector2.Lerp(from, to, i / 10f)));
                game.WaitFrames(1);
            }
            game.WaitFrames(2);
            Xdotool("mouseup", "1");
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
            try { if (!_windowManager.HasExited) _windowManager.Kill(); _windowManager.WaitForExit(5000); } catch (InvalidOperationException) { }
            _windowManager.Dispose();
            _server.Dispose();
            try { Directory.Delete(_dataHome, recursive: true); } catch (IOException) { }
        }
    }
}
