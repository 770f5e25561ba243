namespace Vantric;

using Vantric.Desktop;
using Vantric.Platform;

public static class Program
{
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
        var options = new DesktopHostOptions
        {
            Width = cl.Width,
            Height = cl.Height,
            Fullscreen = cl.Fullscreen,
            DataDirectory = cl.DataDirectory,
            ScreenshotPath = cl.ScreenshotPath,
            AfterFrames = cl.AfterFrames,
            ExitAfterFrames = cl.ExitAfterFrames,
            Bench = cl.Bench,
        };
        return DesktopHost.Run(options, engine => { });
    }
}
