namespace Vantric;

using Vantric.Desktop;
using Vantric.Platform;

public static class Program
{
    /// <summary>The scene name that starts the game itself.</summary>
    public const string GAME_SCENE = "game";
    /// <summary>The scene name of the engine's reference scene (from the harness).</summary>
    public const string REFERENCE_SCENE = "reference";

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.USAGE);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.USAGE);
            return 0;
        }
        if (cl.MakePuzzle != null) return MakePuzzleCommand.Run(cl.MakePuzzle, cl.MakeTitle, cl.MakeOutput, Console.Out, Console.Error);
        // Everything past here reads the content folder: without one, say where it was looked for
        // rather than fail deep inside the start.
        var contentRoot = Vantric.Engine.Resources.ResourceLoader.FindContentRoot(AppContext.BaseDirectory);
        if (!cl.EmptyWindow && contentRoot == null)
        {
            Console.Error.WriteLine($"Vantric cannot find its content folder: no folder named \"content\" holding Fonts/, Audio/, Packs/ or Themes/ in {AppContext.BaseDirectory} or any folder above it. Reinstall the game, or keep the content folder beside the program.");
            return 2;
        }
        if (cl.ListPacks)
        {
            Console.Write(PlayOptions.PackList());
            return 0;
        }
        if (cl.EmptyWindow) return DesktopHost.RunEmptyWindow(cl.Width, cl.Height, cl.ExitAfterFrames, cl.EmptyWindowCopy);
        if (cl.Scene != null && cl.Scene != REFERENCE_SCENE && cl.Scene != GAME_SCENE)
        {
            Console.Error.WriteLine($"Unknown scene \"{cl.Scene}\"; the scenes are: {REFERENCE_SCENE}, {GAME_SCENE}");
            return 2;
        }
        // The benchmark and the reference scene are the harness's, loaded only when asked for.
        IHarness? harness = null;
        if (cl.Bench || cl.Scene == REFERENCE_SCENE)
        {
            harness = Harness.Load(out var missing);
            if (harness == null)
            {
                Console.Error.WriteLine(missing);
                return 2;
            }
        }
        // A screenshot that could not be written ends here, before a window opens.
        if (cl.ScreenshotPath != null && Vantric.Engine.Storage.UnixFiles.CannotCreate(cl.ScreenshotPath) is { } shotProblem)
        {
            Console.Error.WriteLine($"--screenshot: {shotProblem}");
            return 2;
        }
        string dataDirectory = cl.DataDirectory ?? Vantric.Engine.Storage.DataFolder.DefaultPath();
        // One game per data folder: a second start brings the running game's window to the front
        // and ends. The benchmark's probes start this program beside itself on purpose.
        SingleInstance? instance = null;
        if (!cl.Bench && !cl.StartupProbe)
        {
            instance = SingleInstance.Claim(dataDirectory, Console.Out, Console.Error, out var exit);
            if (exit is int status) return status;
            instance?.Listen(DesktopHost.RaiseWindow);
        }
        using var claim = instance;
        // The desktop's motion preference is asked for while the window opens (a process of its own).
        Vantric.Desktop.DesktopMotion.ReadInBackground();
        CrashReporter.AttachForProcess(dataDirectory);
        // The music (megabytes of samples) is read while the window opens instead of holding up the scene's start.
        if (!cl.Bench && cl.Scene is null or GAME_SCENE) Vantric.Engine.Resources.ResourceLoader.PrefetchClipsEarly(contentRoot!, GameBootstrap.StartClips);
        var options = new DesktopHostOptions
        {
            Width = cl.Width,
            Height = cl.Height,
            // Without --window the window fits the screen (a remembered size, once kept, goes in RememberedSize).
            FitToScreen = !cl.WindowGiven && !cl.Bench,
            Fullscreen = cl.Fullscreen,
            WindowChosen = cl.WindowGiven || cl.Fullscreen,
            DataDirectory = cl.DataDirectory,
            ContentRoot = contentRoot,
            ScreenshotPath = cl.ScreenshotPath,
            AfterFrames = cl.AfterFrames,
            ShotSignalPath = cl.ShotSignalPath,
            ExitAfterFrames = cl.ExitAfterFrames,
            Bench = cl.Bench,
            LookCheck = cl.LookCheck,
            StartupProbe = cl.StartupProbe,
            BenchScene = harness == null ? null : harness.BuildBenchScene,
            BenchPages = cl.Scene == null ? harness?.BenchPages() : null,
            AudioLogPath = cl.AudioLogPath,
            ShotDirectory = cl.ShotDirectory,
            StateText = cl.ShotDirectory == null ? null : Vantric.Pages.StateText.Describe,
            FrameLogPath = cl.FrameLogPath,
            SelfCommand = cl.Scene == null ? SelfCommand() : [.. SelfCommand(), "--scene", cl.Scene],
        };
        // The saved game's reader compiles while the window opens, not when the first frame waits for it.
        if (cl.Scene == null || cl.Scene == GAME_SCENE) _ = Task.Run(Vantric.Shell.SaveFileFormat.WarmUp);
        var gameOptions = new GameBootstrap.Options
        {
            // "Yes" to leaving ends the program: everything is saved as it happens.
            MoveTaskToBack = DesktopHost.Quit,
            SwitchVerticalSyncOff = DesktopHost.SwitchVerticalSyncOff,
            VideoMode = cl.VideoMode,
            VideoTiming = cl.VideoTiming,
            ShowDebugEntries = cl.Debug,
            CloudDirectory = cl.CloudDirectory,
            ShowAchievements = cl.ShowAchievements,
            NoAnalytics = cl.NoAnalytics,
        };
        if (cl.Play != null)
        {
            try
            {
                // A bad level file ends here, before a window opens.
                if (cl.Play.FilePath != null) PlayLauncher.CheckLevelFile(cl.Play.FilePath, cl.Play.Index, cl.Width, cl.Height);
                int played = DesktopHost.Run(options, engine =>
                {
                    AttachCrashReporter(engine);
                    PlayLauncher.Start(engine, cl.Play, gameOptions);
                    AttachStateLog(engine, cl);
                });
                FinishCloudWork();
                return played;
            }
            catch (ArgumentException e)
            {
                // A pack, file or level that does not exist: say which, as for any bad option.
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        if (cl.Scene == REFERENCE_SCENE)
            return DesktopHost.Run(options, engine =>
            {
                harness!.BuildReferenceScene(engine);
                AttachStateLog(engine, cl);
            });
        int code = DesktopHost.Run(options, engine =>
        {
            AttachCrashReporter(engine);
            GameBootstrap.Start(engine, gameOptions);
            AttachStateLog(engine, cl);
        });
        FinishCloudWork();
        return code;
    }

    // The window has closed: cloud files being written are finished, so the folder and the local copy stay whole.
    private static void FinishCloudWork()
    {
        if (Vantric.Shell.Game.HasInstance && Vantric.Shell.Game.Instance.HasCloud) Vantric.Shell.Game.Instance.Cloud.FinishPendingWork();
    }

    // The game's log lines go to logs/ in the data folder for the whole run, also once the game
    // has switched the console output off (attached once for the process, before the window).
    private static void AttachCrashReporter(Vantric.Engine.Engine engine)
    {
        if (CrashReporter.Current == null) new CrashReporter(engine.DataFolder.Root).Attach();
    }

    // The test switches: the state log, and every particle effect stopped (--still): the backdrop's
    // rays and motes where its warm-up left them, the win's burst never started.
    private static void AttachStateLog(Vantric.Engine.Engine engine, CommandLine cl)
    {
        if (cl.StateLogPath != null) StateLog.Attach(engine, cl.StateLogPath);
        if (cl.Still) Vantric.Engine.Rendering.ParticleSystem.StandStill = true;
    }

    // How to start this program again: the apphost alone, or "dotnet Vantric.dll".
    private static string[] SelfCommand()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(Program).Assembly.Location;
        return Path.GetFileNameWithoutExtension(exe) == "dotnet" ? new[] { exe, dll } : new[] { exe };
    }
}
