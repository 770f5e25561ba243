namespace Vantric.Desktop;

/// <summary>What the player (or a test) asked of the window on the command line.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>
    /// When true, <see cref="Width"/> and <see cref="Height"/> are only the fallback: a window
    /// with no remembered placement opens at the largest 9:16 size that fits the screen's work
    /// area (<see cref="WindowSizing.FitWorkArea"/>).
    /// </summary>
    public bool FitToScreen { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>The command line chose the window's size or fullscreen: the remembered placement is not used.</summary>
    public bool WindowChosen { get; set; }
    public string? DataDirectory { get; set; }
    public string? ContentRoot { get; set; }
    /// <summary>Write a PNG of the back buffer after <see cref="AfterFrames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; set; }
    public int AfterFrames { get; set; } = 1;
    /// <summary>
    /// With <see cref="ScreenshotPath"/>: the screenshot is taken at the first frame after this file
    /// exists (a test's last step is done). When the file names a file, the screenshot goes there
    /// instead, the signal file is removed and the run goes on (a test's screenshots on the way).
    /// </summary>
    public string? ShotSignalPath { get; set; }
    /// <summary>At frame <see cref="AfterFrames"/>, compare the cached frame with every layer drawn, print the result and exit (1 when they differ beyond rounding).</summary>
    public bool LookCheck { get; set; }
    /// <summary>Print frame figures to standard output before exiting (benchmarks).</summary>
    public bool Bench { get; set; }
    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int ExitAfterFrames { get; set; }
    public string Title { get; set; } = "Vantric";
    /// <summary>Print the time from process start to the first frame, then exit (the benchmark runs it).</summary>
    public bool StartupProbe { get; set; }
    /// <summary>Builds the benchmark's scene (400 sprites, 100 labels, lines, a mask) for the current screen; returns its root.</summary>
    public Func<Engine.Engine, Engine.Node>? BenchScene { get; set; }
    /// <summary>The game's pages the benchmark measures after its own scenes (null: none).</summary>
    public IReadOnlyList<BenchPage>? BenchPages { get; set; }
    /// <summary>Arguments that start this program again (the benchmark starts probes of itself).</summary>
    public IReadOnlyList<string> SelfCommand { get; set; } = Array.Empty<string>();
    /// <summary>Write each sound started or stopped to this file (tests of the real window read it).</summary>
    public string? AudioLogPath { get; set; }
    /// <summary>For tests that drive the window: a file "take-NAME" put in this folder is answered with NAME.png (the frame) and NAME.state (<see cref="StateText"/>).</summary>
    public string? ShotDirectory { get; set; }
    /// <summary>What the game says of its state (the page shown, what the page is doing), written beside each requested shot.</summary>
    public Func<string>? StateText { get; set; }
    /// <summary>Write focus changes and shown frames to this file, and take screenshots asked for in FILE.shot (window tests).</summary>
    public string? FrameLogPath { get; set; }
}
