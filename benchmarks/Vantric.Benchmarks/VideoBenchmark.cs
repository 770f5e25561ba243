using System.Globalization;
using Vantric.Device;
using Vantric.Platform;
using Vantric.Platform.Video;
using Vantric.Popups;

namespace Vantric.Benchmarks;

using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;

/// <summary>
/// The hint store and the rewarded-video film on a level of the game page: the cost of a frame
/// and the managed bytes it allocates (the target is none). Usage: --video [--frames N]. The store
/// is measured open with its video ready, after 20 s of warming; the film (the second one, the
/// first warms its code) from half a second in to half a second before its 15 s end, its flights, snaps, sounds, win flash and countdown included. After each
/// engine step the draw list is collected and every label brought up to date, as the window does.
/// </summary>
public static class VideoBenchmark
{
    private const double WARMUP_SECONDS = 20;

    public static int Run(string[] args)
    {
        int frames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --video [--frames N]");
                return 2;
            }
        }
        Log.Enabled = false;
        var data = Path.Combine(Path.GetTempPath(), "vantric-video-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, ContentRoot = FindContent(), DataDirectory = data });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        var game = GameBootstrap.Start(host.Engine, new GameBootstrap.Options { VideoTiming = (0.5f, VideoServiceSettings.DEFAULT_FILM_SECONDS) });
        host.Step();
        var page = PlayLauncher.Open(game, new PlayRequest("LandAnimals", null, 5));
        host.StepSeconds(2);
        // The tutorial's ghost would play beneath the store after a while on a tutorial level.
        if (page.PlayArea!.InTutorial) throw new InvalidOperationException("The benchmark's level must not be a tutorial level.");
        game.HintManager.Hints = 0;

        var store = (PopupContentHintStore)page.OpenHintStore("Bench")!.Content!;
        host.StepUntil(() => game.AdManager.HasRewardedVideo());
        // Warm: the first frames of a new scene part still grow lists and settle tiered code.
        host.StepSeconds(WARMUP_SECONDS);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("Vantric rewarded-video benchmark: 540 x 960, a level of the game page underneath");
        Report(inv, $"hint store ({frames} frames)", Measure(host, frames));

        // A first film, watched to its end and its hint claimed, warms the film's code; the second is measured.
        var service = (LocalVideoService)game.VideoSdk!;
        store.OnHintsVideoButton();
        host.StepUntil(() => !service.IsShowing, maxFrames: 60 * 20);
        host.StepSeconds(0.5);
        game.PopupManager!.TopPopup!.Content!.OnDismiss();
        host.StepUntil(() => game.AdManager.HasRewardedVideo());
        game.AdManager.ShowRewardedVideo(null);
        var film = service.Film ?? throw new InvalidOperationException("The film did not start.");
        host.StepSeconds(0.5);
        int filmFrames = (int)((VideoServiceSettings.DEFAULT_FILM_SECONDS - 1f) * 60f);
        Report(inv, $"film ({filmFrames} frames)", Measure(host, filmFrames));
        if (!service.IsShowing || film.SecondsLeft > 1) throw new InvalidOperationException("The film did not run as long as measured.");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    private static void Report(CultureInfo inv, string what, (double Median, double Mean, double Bytes) r) =>
        Console.WriteLine(string.Format(inv, "  {0,-24} median {1:0.000} ms, mean {2:0.000} ms; {3:0.0} managed bytes per frame", what, r.Median, r.Mean, r.Bytes));

    private static (double Median, double Mean, double Bytes) Measure(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        // One frame before counting, as the window would have drawn it: the lists grow to the
        // scene and labels never drawn yet are laid out.
        DrawnFrame(host);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawnFrame(host);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[frames / 2], times.Average(), (double)bytes / frames);
    }

    // An engine step, then what the window does before drawing: the draw list and the labels' layout.
    private static void DrawnFrame(HeadlessHost host) => BenchGame.Frame(host);

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
