using System.Diagnostics;
using Vantric.Puzzles;
using Vantric.Tests.Progress;
using Vantric.Tests.Save;

namespace Vantric.Tests.Window;

/// <summary>
/// The puzzle maker in a real window, driven with the keyboard only: five words typed, the puzzle
/// made, played and won (with hints), saved, shared, deleted and added back from the shared code.
/// Every step waits on the game's own state (the page shown, the maker's and the level's state),
/// which the program writes on request beside a picture of the frame (--shot-dir).
/// </summary>
public sealed class PuzzleMakerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantric-maker-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // `snap NAME` asks for NAME.png and NAME.state and waits for them; `waitfor TEXT` asks again until
    // the state holds TEXT; `focus NAME` presses Tab until the named button (or box) has the focus.
    private const string HELPERS = """
        snap() { rm -f "$SHOTS/$1.png"; touch "$SHOTS/take-$1"; for i in $(seq 400); do [ -f "$SHOTS/$1.png" ] && return 0; sleep 0.05; done; echo "no picture $1"; exit 3; }
        waitfor() { for i in $(seq 300); do snap probe; grep -q -- "$1" "$SHOTS/probe.state" && return 0; done; echo "never: $1 ($(cat "$SHOTS/probe.state"))"; exit 3; }
        has() { grep -Eq -- "$1" "$SHOTS/probe.state"; }
        # A key may reach the game after the picture that follows it was taken: the focus counts
        # once a second picture still shows it there.
        focus() { for i in $(seq 120); do xdotool key Tab; snap probe; if has "focus=$1( |$)"; then snap probe; has "focus=$1( |$)" && return 0; fi; done; echo "no focus on $1 ($(cat "$SHOTS/probe.state"))"; exit 3; }
        waitgone() { for i in $(seq 300); do snap probe; grep -q -- "$1" "$SHOTS/probe.state" || return 0; done; echo "still: $1"; exit 3; }
        placed() { sed -n 's/.*placed=\([0-9]*\).*/\1/p' "$SHOTS/probe.state"; }
        """;

    private const string WALK = """
        waitfor "play=1"
        focus PlayButton; xdotool key Return
        waitfor "page=Packs"
        focus MakePuzzleButton; xdotool key Return
        waitfor "page=Maker"
        xdotool type --delay 40 "Pets"; xdotool key Return
        n=0
        for w in bird fish dog cat horse; do xdotool type --delay 40 "$w"; xdotool key Return; n=$((n+1)); waitfor "words=$n "; done
        snap typed
        focus NoteBox; xdotool type --delay 40 "Made for a test"; xdotool key Return
        waitfor "made=1"
        snap made
        focus PlayButton; xdotool key Return
        waitfor "page=Game .*loaded=1"
        for i in $(seq 30); do
          snap probe; grep -q "won=1" "$SHOTS/probe.state" && break
          before=$(placed); xdotool key h
          for j in $(seq 100); do snap probe; grep -q "won=1" "$SHOTS/probe.state" && break; [ "$(placed)" != "$before" ] && break; done
        done
        waitfor "won=1"
        snap won
        xdotool key Escape
        waitfor "page=Maker"
        focus SaveButton; xdotool key Return
        waitfor "saved=1"
        snap saved
        xdotool key Escape
        waitfor "page=Packs"
        # The first win may bring the cloud folder question with the packs page: not now.
        snap probe; if grep -q "popup=open" "$SHOTS/probe.state"; then focus BottomButton; xdotool key Return; waitgone "popup=open"; fi
        focus MyPuzzlesButton; xdotool key Return
        waitfor "page=MyPuzzles .*puzzles=1 "
        snap mine
        focus ShareButton; xdotool key Return
        waitfor "shares=1"
        snap shared
        focus DeleteButton; xdotool key Return
        waitfor "popup=open"
        focus TopButton; xdotool key Return
        waitfor "puzzles=0 "
        focus AddButton; xdotool key Return
        waitfor "page=AddPuzzle"
        xdotool key ctrl+v
        waitfor "code=[1-9]"
        xdotool key Return
        waitfor "added=1"
        snap added
        xdotool key Escape
        waitfor "page=MyPuzzles .*puzzles=1 "
        snap mine2
        echo "walk done"
        """;

    private string Run(string size, string data, string shots)
    {
        var script = HELPERS + "\n" +
                     "dotnet \"$DLL\" --window " + size + " --data-dir \"$DATA\" --shot-dir \"$SHOTS\" & PID=$!\n" +
                     WindowRunner.FIND_WINDOW +
                     "xdotool windowactivate --sync $WID 2>/dev/null || xdotool windowfocus --sync $WID\n" +
                     "(\n" + WALK + "\n)\nstatus=$?\nkill $PID; wait $PID\nexit $status\n";
        return WindowRunner.RunShell(script, "1400x2000", new Dictionary<string, string> { ["DATA"] = data, ["SHOTS"] = shots }, 240_000, "the maker walk");
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x800")]
    public void Type_make_play_win_save_share_delete_and_add_back(string size)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var shots = Directory.CreateDirectory(Path.Combine(_dir, "shots")).FullName;
        // A player with some progress (Play opens the packs) and hints enough to win by hints.
        File.WriteAllBytes(Path.Combine(data, Vantric.Shell.SaveFile.FILE_NAME), SaveTesting.Bytes(40, ProgressTesting.Completed("Intro", 5)));

        var output = Run(size, data, shots);
        KeepShots(shots, size);
        Assert.True(output.Contains("walk done"), output);

        // The first puzzle was deleted; the one added back from its code is the only file, the same level.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "puzzles")));
        var line = File.ReadAllText(file).Trim();
        Assert.Equal(File.ReadAllText(Path.Combine(data, "shared", "Pets.txt")).Trim(), line);
        var level = new Vantric.Model.Level(0, line, 0);
        Assert.Equal(("Pets", "Made for a test"), (level.Name, level.PostFact));
        Assert.Equal(1, Solver.Solve(line, 2).Count);

        // The made puzzle shows below the boxes: its board's coloured cells and the Play, Try Again and
        // Save buttons, all opaque and strongly coloured, where before there was only the dark page
        // (the backdrop's motes are grey and do not count).
        var typed = Shot.Load(Path.Combine(shots, "typed.png"));
        var made = Shot.Load(Path.Combine(shots, "made.png"));
        int before = Coloured(typed, typed.Height / 2, typed.Height), after = Coloured(made, made.Height / 2, made.Height);
        Assert.True(after > 20 * Math.Max(before, 100), $"{before} coloured pixels in the lower half before making, {after} after");
    }

    private static int Coloured(Shot shot, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot[x, y];
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90) n++;
            }
        return n;
    }

    // With VANTRIC_SHOT_DIR set, the walk's pictures are kept for a person to look at.
    private static void KeepShots(string shots, string size)
    {
        var keep = Environment.GetEnvironmentVariable("VANTRIC_SHOT_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var png in Directory.GetFiles(shots, "*.png"))
            if (!png.EndsWith("probe.png", StringComparison.Ordinal))
                File.Copy(png, Path.Combine(keep, $"maker-{size}-{Path.GetFileName(png)}"), true);
    }
}
