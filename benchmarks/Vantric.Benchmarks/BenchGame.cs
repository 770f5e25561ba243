using System.Globalization;
using Vantric.Device;
using Vantric.Platform;
using Vantric.Shell;

namespace Vantric.Benchmarks;

using Vantric.Engine;
using Vantric.Engine.Hosting;

/// <summary>What the whole-game benchmarks share: the --frames option and the game on a headless host over the repository's content.</summary>
internal static class BenchGame
{
    /// <summary>Reads "--frames N" (the only option); false, with the usage printed, on anything else.</summary>
    public static bool TryParseFrames(string[] args, string usage, ref int frames)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: {usage}");
                return false;
            }
        }
        return true;
    }

    /// <summary>Starts the game on a headless host of the given screen with a fresh data folder.</summary>
    public static (HeadlessHost Host, Game Game) Start(int width, int height, string dataDirectory, GameBootstrap.Options? options = null)
    {
        Log.Enabled = false;
        var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height, ContentRoot = FindContent(), DataDirectory = dataDirectory });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        return (host, GameBootstrap.Start(host.Engine, options));
    }

    private static readonly List<Vantric.Engine.Rendering.RenderItem> ITEMS = new();
    private static readonly List<Vantric.Engine.Rendering.MaskItem> MASKS = new();

    /// <summary>What the headless frame figures time, said once in each benchmark's output.</summary>
    public const string FRAME_NOTE = "(headless: a frame is the engine step (input, updates, tweens), then the draw list and the labels' layout the window needs before drawing; no drawing: the window's --bench times drawn frames)";

    /// <summary>
    /// One headless frame: the engine step, then what the window does before it draws (the draw
    /// list and the layout of every label on it), without drawing.
    /// </summary>
    public static void Frame(HeadlessHost host)
    {
        host.Step();
        Vantric.Engine.Rendering.RenderList.Collect(host.Engine, ITEMS, MASKS);
        for (int k = 0; k < ITEMS.Count; k++)
            if (ITEMS[k].Component is Vantric.Engine.Text.TextLabel label) label.EnsureLayout();
    }

    /// <summary>The repository's content folder.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
