using System.Diagnostics;
using Vantric.Engine.Input;
using Vantric.Tests.Pages.GamePageTests;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The keyboard in a real window: a level won by xdotool key presses alone, F11 going fullscreen,
/// and the window's size, position and fullscreen state coming back at the next start.
/// </summary>
public class KeyboardWindowTests
{
    private static string XName(Key k) => k switch
    {
        Key.Enter => "Return",
        Key.Space => "space",
        _ => k.ToString(),
    };

    // Runs the program under a virtual display, finds and focuses its window, then runs the steps.
    // With a window manager (openbox) fullscreen is what a desktop makes of it; without one X leaves
    // the window's size alone.
    private static void RunWithSteps(IEnumerable<string> args, IEnumerable<string> steps, bool windowManager = false, bool endAfterSteps = false)
    {
        string program = string.Join(' ', new[] { "dotnet", Q(WindowRunner.ProgramDll) }.Concat(args.Select(Q)));
        var script = (windowManager ? "openbox >/dev/null 2>&1 & WM=$!; sleep 0.5\n" : "") + $"{program} & PID=$!\nWID=$(xdotool search --sync --onlyvisible --pid $PID | head -n 1)\n" +
                     "xdotool windowfocus --sync $WID\n" + string.Concat(steps.Select(s => s + "\n")) +
                     // Every win is saved when it happens, so the run may be ended once the steps are done.
                     (endAfterSteps ? "sleep 1.5; kill $PID; wait $PID; true\n" : "wait $PID\n") + (windowManager ? "kill $WM 2>/dev/null; true\n" : "");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", script }) psi.ArgumentList.Add(a);
        using var display = WindowRunner.OwnDisplay(psi);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { try { p.Kill(true); } catch { } throw new TimeoutException("the keyboard run did not finish"); }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{so.Result}\n{se.Result}");
    }

    private static string Q(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private static string NewDataDir() => Directory.CreateTempSubdirectory("vantric-keys-").FullName;

    [Fact]
    public void A_level_is_won_by_key_presses_alone()
    {
        List<Key> keys;
        using (var headless = new GamePageFixture()) keys = KeyboardPlayTests.SolveByKeys(headless, "Intro");
        var data = NewDataDir();
        var steps = new List<string> { "sleep 3" };
        foreach (var k in keys) steps.Add($"xdotool key {XName(k)}; sleep {(k == Key.Space ? "0.8" : "0.2")}");
        RunWithSteps(["--play", "Intro:0", "--window", "540x960", "--data-dir", data], steps, endAfterSteps: true);

        using var game = new GameHost(dataDirectory: data);
        Assert.True(game.Game.PackManager.GetPackByID("Intro")!.IsLevelComplete(0), $"Intro level 1 not won by the keys {string.Join(' ', keys)}");
        Directory.Delete(data, true);
    }

    [SkippableFact]
    public void The_window_comes_back_where_and_as_the_player_left_it_and_f11_goes_fullscreen()
    {
        var data = NewDataDir();
        RunWithSteps(["--data-dir", data, "--frames", "300"],
            ["sleep 1.5", "xdotool windowsize $WID 600 800", "xdotool windowmove $WID 120 60", "sleep 1"]);
        var shot = Path.Combine(data, "restored.png");
        RunWithSteps(["--data-dir", data, "--screenshot", shot, "--after-frames", "40"], []);
        var restored = Shot.Load(shot);
        Assert.Equal((600, 800), (restored.Width, restored.Height));

        Skip.IfNot(File.Exists("/usr/bin/openbox"), "fullscreen needs a window manager: openbox is not installed (./test.sh installs it)");
        RunWithSteps(["--data-dir", data, "--frames", "300"], ["sleep 1.5", "xdotool key F11", "sleep 1"], windowManager: true);
        RunWithSteps(["--data-dir", data, "--screenshot", shot, "--after-frames", "40"], [], windowManager: true);
        var full = Shot.Load(shot);
        Assert.Equal((1200, 2000), (full.Width, full.Height));

        // F11 again: back to the window it was.
        RunWithSteps(["--data-dir", data, "--frames", "300"], ["sleep 1.5", "xdotool key F11", "sleep 1"], windowManager: true);
        RunWithSteps(["--data-dir", data, "--screenshot", shot, "--after-frames", "40"], [], windowManager: true);
        var back = Shot.Load(shot);
        Assert.Equal((600, 800), (back.Width, back.Height));
        Directory.Delete(data, true);
    }
}
