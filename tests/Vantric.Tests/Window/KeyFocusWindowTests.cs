using System.Diagnostics;
using Vantric.Shell;

namespace Vantric.Tests.Window;

/// <summary>
/// The keyboard focus in a real window, read from the program's audio record (--audio-log): a
/// button's press is its click.
/// </summary>
[Collection(RealWindowCollection.NAME)]
public class KeyFocusWindowTests
{
    // `heard CLIP` waits (bounded) until the audio record holds CLIP; `saved N` until the settings
    // say fullscreen is N.
    private const string HELPERS = """
        heard() { for i in $(seq 200); do grep -q " $1" "$LOG" 2>/dev/null && return 0; sleep 0.05; done; return 1; }
        saved() { for i in $(seq 200); do grep -q "\"WindowFullscreen\": *$1" "$DATA/settings.json" 2>/dev/null && return 0; sleep 0.05; done; return 1; }
        """;

    private static string RunScript(string data, string log, string[] args, string body, bool windowManager)
    {
        string program = "dotnet \"$DLL\" --data-dir \"$DATA\" --audio-log \"$LOG\" " + string.Join(' ', args.Select(WindowRunner.Quote));
        var script = HELPERS + "\n" +
                     (windowManager ? "openbox >/dev/null 2>&1 & WM=$!\nfor i in $(seq 100); do xprop -root _NET_SUPPORTING_WM_CHECK | grep -q window && break; sleep 0.05; done\n" : "") +
                     program + " & PID=$!\nWID=$(xdotool search --sync --onlyvisible --pid $PID | head -n 1)\nxdotool windowactivate --sync $WID 2>/dev/null || xdotool windowfocus --sync $WID\n" +
                     body + "\nkill $PID; wait $PID\n" + (windowManager ? "kill $WM\n" : "") + "true\n";
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1200x2000x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DLL"] = WindowRunner.ProgramDll;
        psi.Environment["DATA"] = data;
        psi.Environment["LOG"] = log;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { try { p.Kill(true); } catch { } throw new TimeoutException("the keyboard run did not finish"); }
        return so.Result + se.Result;
    }

    [SkippableFact]
    public void An_instant_alt_enter_goes_fullscreen_without_pressing_the_focused_button()
    {
        Skip.IfNot(File.Exists("/usr/bin/openbox"), "fullscreen needs a window manager: openbox is not installed (./test.sh installs it)");
        var data = Directory.CreateTempSubdirectory("vantric-chord-").FullName;
        string log = Path.Combine(data, "audio.log");
        try
        {
            var output = RunScript(data, log, ["--window", "540x960"], $"""
                heard {AudioClips.GLEAM} || echo "no gleam"
                xdotool key Tab
                xdotool key --delay 0 alt+Return
                saved 1 && echo "fullscreen"
                grep -q " {AudioClips.UI_FORWARD}" "$LOG" && echo "pressed by the chord"
                xdotool key Return
                heard {AudioClips.UI_FORWARD} && echo "pressed by Enter"
                """, windowManager: true);
            Assert.Contains("fullscreen", output);
            Assert.DoesNotContain("pressed by the chord", output);
            Assert.True(output.Contains("pressed by Enter"), "a plain Enter presses the focused button\n" + output);
        }
        finally { Directory.Delete(data, true); }
    }
}
