using System.Globalization;

namespace Vantric.Platform;

/// <summary>The program's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    public const string USAGE = """
        Usage: vantric [options]
          --help                    show this text and exit
          --window WIDTHxHEIGHT     window size in pixels, each side 200 to 8192 (default: the
                                    largest 9:16 window that fits the screen)
          --fullscreen              start fullscreen
          --data-dir DIR            folder for the saved game and settings
                                    (default: $XDG_DATA_HOME/Vantric or ~/.local/share/Vantric)
          --screenshot FILE         write a PNG of the window after --after-frames frames, then exit
          --after-frames N          frames to draw before the screenshot (default 1)
          --frames N                exit after N frames
          --bench                   measure start-up and frame times, print them and exit
          --look-check              after --after-frames frames, draw the frame with the render
                                    caches and with every layer, print how they differ and exit
                                    (status 1 when beyond rounding)
          --scene NAME              show a scene: game (the default) or reference (the
                                    engine's own drawing test)
          --play PACKID:INDEX       open level INDEX (from 0) of the pack PACKID (any letter case)
          --play-file FILE:INDEX    open level INDEX (from 0) of the level file FILE
          --list-packs              print every pack's id, name and level count, and exit
          --make-puzzle WORDS.txt   make a puzzle of the words in WORDS.txt (3 to 20 words of
                                    2 to 12 letters A-Z) and print its level line, or with
                                    -o FILE write it as a level file; --title T names it
                                    (default: the file's name). Status 2 when nothing fits
          --video MODE              how the rewarded-video service behaves: normal, none
                                    (no video ever loads), fail (videos fail to play) or
                                    expire (loaded videos expire)
          --video-timing LOAD,FILM  seconds a video takes to load and the film's length
                                    (default from content/Config/RewardedVideo.json: 2,15)
          --debug                   show the debug entries on the settings page
          --audio-log FILE          write each sound the game starts or stops to FILE
          --shot-dir DIR            for tests that drive the window: a file take-NAME put in
                                    DIR is answered with NAME.png and NAME.state (the page shown)
          --frame-log FILE          write the window's focus changes and each frame it shows to
                                    FILE; while it runs, a file FILE.shot naming a PNG asks for a
                                    screenshot of the next frame there (for window tests)
          --state-log FILE          write what the game shows as it changes to FILE, one line
                                    each: the frame, then "page NAME", "popup open|close NAME",
                                    "level PACK:INDEX", "placed N", "won", "video ready|none",
                                    "film open|ended|closed", "paused", "resumed", "busy",
                                    "settled" or "frame"
          --shot-signal FILE        with --screenshot: take it at the first frame after FILE
                                    exists (instead of after --after-frames frames) and exit;
                                    when FILE holds a file name, write that screenshot there,
                                    remove FILE and go on
          --still                   stop the ambient motion, for tests that read the screen: the
                                    backdrop's light rays and motes stay where they are, and
                                    particle effects (the win's burst) do not start
          --cloud-dir DIR           sign in to the cloud with the folder DIR, which your sync
                                    tool (Syncthing, Nextcloud, Dropbox …) shares between machines
          --achievements            open the achievements view at start
          --no-analytics            record no analytics (nothing is written to analytics/)
        """;

    /// <summary>Smallest and largest window side <c>--window</c> accepts, in pixels.</summary>
    public const int MIN_WINDOW_SIDE = 200, MAX_WINDOW_SIDE = 8192;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Fullscreen { get; private set; }
    /// <summary>The size came from <c>--window</c> (a remembered window size then does not apply, nor the fit to the screen).</summary>
    public bool WindowGiven { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int AfterFrames { get; private set; } = 1;
    public int ExitAfterFrames { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>Compare the cached frame with every layer drawn, then exit (<c>--look-check</c>).</summary>
    public bool LookCheck { get; private set; }
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>The level to open straight away (<c>--play</c>, <c>--play-file</c>), or null for the game's start.</summary>
    public PlayRequest? Play { get; private set; }
    /// <summary>The rewarded-video service's behaviour (<c>--video</c>), or null for the configured one.</summary>
    public Video.VideoServiceMode? VideoMode { get; private set; }
    /// <summary>The video service's load delay and film length (<c>--video-timing</c>), or null for the configured ones.</summary>
    public (float LoadSeconds, float FilmSeconds)? VideoTiming { get; private set; }
    /// <summary>Print the time to the first frame and exit (the benchmark starts the program so).</summary>
    public bool StartupProbe { get; private set; }
    /// <summary>Open a bare MonoGame window for one frame (the benchmark's start-up baseline).</summary>
    public bool EmptyWindow { get; private set; }
    /// <summary>The empty window also copies one window-sized picture each frame (the benchmark's fill reference).</summary>
    public bool EmptyWindowCopy { get; private set; }
    /// <summary>Print the packs (id, name, level count) and exit.</summary>
    public bool ListPacks { get; private set; }
    /// <summary>Show the settings page's debug entries (<c>--debug</c>).</summary>
    public bool Debug { get; private set; }
    /// <summary>The file that records the window's focus and shown frames (<c>--frame-log</c>), or null.</summary>
    public string? FrameLogPath { get; private set; }
    /// <summary>The file that records every sound started or stopped (<c>--audio-log</c>), or null.</summary>
    public string? AudioLogPath { get; private set; }
    /// <summary>Where a test asks for shots and the game's state (<c>--shot-dir</c>), or null.</summary>
    public string? ShotDirectory { get; private set; }
    /// <summary>The file that records what the game shows as it changes (<c>--state-log</c>), or null.</summary>
    public string? StateLogPath { get; private set; }
    /// <summary>The screenshot waits for this file to exist (<c>--shot-signal</c>), or null.</summary>
    public string? ShotSignalPath { get; private set; }
    /// <summary>Every particle effect stands still: the backdrop's rays and motes, the win's burst (<c>--still</c>).</summary>
    public bool Still { get; private set; }
    /// <summary>The cloud folder to sign in with (<c>--cloud-dir</c>), or null.</summary>
    public string? CloudDirectory { get; private set; }
    /// <summary>Open the achievements view once the game has started (<c>--achievements</c>).</summary>
    public bool ShowAchievements { get; private set; }
    /// <summary>Record no analytics in this run.</summary>
    public bool NoAnalytics { get; private set; }
    /// <summary>The word file to make a puzzle of without a window (<c>--make-puzzle</c>), or null.</summary>
    public string? MakePuzzle { get; private set; }
    /// <summary>The made puzzle's title (<c>--title</c>), or null for the word file's name.</summary>
    public string? MakeTitle { get; private set; }
    /// <summary>Where the made puzzle's level file goes (<c>-o</c>), or null to print its line.</summary>
    public string? MakeOutput { get; private set; }

    /// <summary>Parses the arguments; on a bad or unknown option returns null and says why.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": c.Help = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--bench": c.Bench = true; break;
                case "--look-check": c.LookCheck = true; break;
                case "--startup-probe": c.StartupProbe = true; break;
                case "--empty-window": c.EmptyWindow = true; break;
                case "--empty-window-copy": c.EmptyWindow = true; c.EmptyWindowCopy = true; break;
                case "--list-packs": c.ListPacks = true; break;
                case "--debug": c.Debug = true; break;
                case "--no-analytics": c.NoAnalytics = true; break;
                case "--window":
                    {
                        var v = Next();
                        if (!TryParseSize(v, out var w, out var h)) { error = $"--window needs WIDTHxHEIGHT, each from {MIN_WINDOW_SIDE} to {MAX_WINDOW_SIDE} pixels, got \"{v}\""; return null; }
                        c.Width = w; c.Height = h; c.WindowGiven = true; break;
                    }
                case "--data-dir":
                    c.DataDirectory = Next();
                    if (string.IsNullOrWhiteSpace(c.DataDirectory)) { error = "--data-dir needs a folder"; return null; }
                    // Resolved once: every file below it is then named the same way, whoever asks.
                    c.DataDirectory = Path.GetFullPath(c.DataDirectory);
                    break;
                case "--screenshot":
                    c.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(c.ScreenshotPath)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--after-frames":
                    if (!TryParseCount(Next(), out var n)) { error = "--after-frames needs a positive whole number"; return null; }
                    c.AfterFrames = n; break;
                case "--frames":
                    if (!TryParseCount(Next(), out var f)) { error = "--frames needs a positive whole number"; return null; }
                    c.ExitAfterFrames = f; break;
                case PlayOptions.PLAY:
                case PlayOptions.PLAY_FILE:
                    if ((c.Play = PlayOptions.Parse(a, Next(), out error)) == null) return null;
                    break;
                case "--video":
                    {
                        var v = Next();
                        if (!Video.VideoServiceSettings.TryParseMode(v, out var mode)) { error = $"--video needs normal, none, fail or expire, got \"{v}\""; return null; }
                        c.VideoMode = mode; break;
                    }
                case "--video-timing":
                    {
                        var v = Next();
                        if (!Video.VideoServiceSettings.TryParseTiming(v, out var load, out var film)) { error = $"--video-timing needs LOAD,FILM in seconds (film at least 1), got \"{v}\""; return null; }
                        c.VideoTiming = (load, film); break;
                    }
                case "--audio-log":
                    c.AudioLogPath = Next();
                    if (string.IsNullOrWhiteSpace(c.AudioLogPath)) { error = "--audio-log needs a file name"; return null; }
                    break;
                case "--frame-log":
                    c.FrameLogPath = Next();
                    if (string.IsNullOrWhiteSpace(c.FrameLogPath)) { error = "--frame-log needs a file name"; return null; }
                    break;
                case "--state-log":
                    c.StateLogPath = Next();
                    if (string.IsNullOrWhiteSpace(c.StateLogPath)) { error = "--state-log needs a file name"; return null; }
                    break;
                case "--shot-signal":
                    c.ShotSignalPath = Next();
                    if (string.IsNullOrWhiteSpace(c.ShotSignalPath)) { error = "--shot-signal needs a file name"; return null; }
                    break;
                case "--still": c.Still = true; break;
                case "--cloud-dir":
                    c.CloudDirectory = Next();
                    if (string.IsNullOrWhiteSpace(c.CloudDirectory)) { error = "--cloud-dir needs a folder"; return null; }
                    break;
                case "--achievements": c.ShowAchievements = true; break;
                case "--shot-dir":
                    c.ShotDirectory = Next();
                    if (string.IsNullOrWhiteSpace(c.ShotDirectory)) { error = "--shot-dir needs a folder"; return null; }
                    break;
                case "--make-puzzle":
                    c.MakePuzzle = Next();
                    if (string.IsNullOrWhiteSpace(c.MakePuzzle)) { error = "--make-puzzle needs a word file"; return null; }
                    break;
                case "--title":
                    c.MakeTitle = Next();
                    if (c.MakeTitle == null) { error = "--title needs a title"; return null; }
                    break;
                case "-o":
                case "--output":
                    c.MakeOutput = Next();
                    if (string.IsNullOrWhiteSpace(c.MakeOutput)) { error = "-o needs a file name"; return null; }
                    break;
                case "--scene":
                    c.Scene = Next();
                    if (string.IsNullOrWhiteSpace(c.Scene)) { error = "--scene needs a name"; return null; }
                    break;
                default:
                    error = $"Unknown option \"{a}\"";
                    return null;
            }
        }
        if (c.MakePuzzle == null && (c.MakeTitle != null || c.MakeOutput != null))
        {
            error = "--title and -o go with --make-puzzle WORDS.txt";
            return null;
        }
        return c;
    }

    private static bool TryParseCount(string? s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    private static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null) return false;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2 && TryParseCount(parts[0], out w) && TryParseCount(parts[1], out h)
            && w >= MIN_WINDOW_SIDE && h >= MIN_WINDOW_SIDE && w <= MAX_WINDOW_SIDE && h <= MAX_WINDOW_SIDE;
    }
}
