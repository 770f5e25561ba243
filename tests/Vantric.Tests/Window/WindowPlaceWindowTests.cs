/*
 * Drives the real program from one bash script and judges it afterwards by the coordinates the
 * script echoes. The test supplies the script's body, RunScript puts HELPERS in front and runs the
 * whole on its own display, and Lines turns the printed text into a label-to-place table for the
 * assertions. Each start must be paired with a stop, because the helpers keep a single current
 * program in $PID and $WID. The starts share one data folder, so what one run saves is there for
 * the next.
 */
using System.Diagnostics;

namespace Vantric.Tests.Window;

/// <summary>
/// The window's place under a real window manager (openbox, which frames the window with a title
/// bar): five starts in a row and fullscreen round trips, windowed and maximised, each leave the
/// window where it was.
/// </summary>
public class WindowPlaceWindowTests
{
    // Shell helpers: `place` prints the client area's x,y,w,h; `framed` waits until openbox has
    // framed the window; `settle WANT` waits (bounded) until the place is WANT and prints it.
    private const string HELPERS = """
        place() { xwininfo -id $WID | awk '/Absolute upper-left X/{x=$NF} /Absolute upper-left Y/{y=$NF} /Width:/{w=$NF} /Height:/{h=$NF} END{print x","y","w","h}'; }
        framed() { for i in $(seq 200); do xprop -id $WID _NET_FRAME_EXTENTS | grep -q '=' && return; sleep 0.05; done; }
        settle() { for i in $(seq 60); do [ "$(place)" = "$1" ] && break; sleep 0.05; done; place; }
        changed() { for i in $(seq 100); do [ "$(place)" != "$1" ] && break; sleep 0.05; done; }
        saved() { for i in $(seq 100); do grep -q "\"WindowFullscreen\": *$1" "$DATA/settings.json" 2>/dev/null && return; sleep 0.05; done; }
        # A search can miss a window that is still being mapped under load: look again while the program runs.
        findwin() { for i in $(seq 200); do WID=$(xdotool search --onlyvisible --pid $PID 2>/dev/null | head -n 1); [ -n "$WID" ] && return; kill -0 $PID 2>/dev/null || return; sleep 0.05; done; }
        start() { dotnet "$DLL" --data-dir "$DATA" & PID=$!; findwin; framed; xdotool windowactivate --sync $WID; }
        stop() { xdotool key --clearmodifiers alt+F4; wait $PID; }
        openbox >/dev/null 2>&1 & WM=$!
        for i in $(seq 100); do xprop -root _NET_SUPPORTING_WM_CHECK | grep -q window && break; sleep 0.05; done
        """;

    private static string RunScript(string data, string body)
    {
        // HELPERS must come first: it defines the functions the body calls and starts openbox,
        // setting the $WM that the closing kill needs.
        var script = HELPERS + "\n" + body + "\nkill $WM\n";
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", script }) psi.ArgumentList.Add(a);
        // Declared before the process, so it is disposed after it. The screen size is what the
        // fullscreen and bottom-edge checks count on.
        using var display = WindowRunner.OwnDisplay(psi, "1920x1080");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DLL"] = WindowRunner.ProgramDll;
        psi.Environment["DATA"] = data;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait; otherwise a full pipe could block the script until the
        // timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { try { p.Kill(true); } catch { } throw new TimeoutException("the window-place run did not finish"); }
        // The status is that of the script's last command, kill $WM; the places themselves are
        // judged by the caller.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{so.Result}\n{se.Result}");
        return so.Result;
    }

    /// <summary>
    /// Keeps only lines of a label, a space and a value with exactly three commas, so "start1
    /// 690,60,540,960" gives start1 its place and other program output drops out. A repeated label
    /// would throw in ToDictionary.
    /// </summary>
    private static Dictionary<string, string> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(' ') && !l.StartsWith(' '))
            .Select(l => l.Split(' ', 2)).Where(p => p[1].Count(c => c == ',') == 3).ToDictionary(p => p[0], p => p[1].Trim());

    [SkippableFact]
    public void The_window_stays_put_over_five_starts_and_fullscreen_round_trips()
    {
        Skip.IfNot(File.Exists("/usr/bin/openbox"), "needs a window manager: openbox is not installed (./test.sh installs it)");
        var data = Directory.CreateTempSubdirectory("vantric-place-").FullName;
        try
        {
            // The settle waits are bounded and print the place even when it is wrong, so a moved
            // window fails an assertion below instead of hanging. Waiting for the saved fullscreen
            // flag keeps the second F11 from overtaking the first. With FIRST at 690,60,540,960
            // the double click lands at 750,52, above the client area.
            var output = RunScript(data, """
                start; FIRST=$(place); echo "start1 $FIRST"; stop
                for n in 2 3 4 5; do start; echo "start$n $(settle "$FIRST")"; stop; done
                start
                xdotool key F11; saved 1; changed "$FIRST"; echo "full $(place)"
                xdotool key F11; saved 0; echo "back $(settle "$FIRST")"
                # Maximised by a double click on the title bar, then fullscreen and back.
                X=${FIRST%%,*}; REST=${FIRST#*,}; Y=${REST%%,*}
                xdotool mousemove $((X + 60)) $((Y - 8)) click --repeat 2 --delay 60 1; changed "$FIRST"; MAX=$(settle "$(place)"); echo "max $MAX"
                xdotool key F11; saved 1; changed "$MAX"
                xdotool key F11; saved 0; echo "maxback $(settle "$MAX")"
                stop
                """);
            var at = Lines(output);
            string first = at["start1"];
            for (int n = 2; n <= 5; n++) Assert.True(at[$"start{n}"] == first, $"start {n} at {at[$"start{n}"]}, the first at {first}\n{output}");
            Assert.Equal("0,0,1920,1080", at["full"]);
            Assert.True(at["back"] == first, $"back from fullscreen at {at["back"]}, before at {first}\n{output}");
            // Without this, a double click that maximised nothing would let the round trip below
            // pass on the ordinary window.
            Assert.NotEqual(first, at["max"]);
            Assert.True(at["maxback"] == at["max"], $"maximised window back from fullscreen at {at["maxback"]}, before at {at["max"]}\n{output}");
            var max = at["max"].Split(',').Select(int.Parse).ToArray();
            // Index 1 is y and 3 the height: 0,20,1920,1060 ends at 1080 and just passes.
            Assert.True(max[1] + max[3] <= 1080, $"the maximised window's bottom is off the screen: {at["max"]}");
        }
        finally { Directory.Delete(data, true); }
    }
}
