using System.Diagnostics;
using System.Globalization;
using Vantric.Engine;
using Vantric.Tests.Play;

namespace Vantric.Benchmarks;

/// <summary>
/// Feeds mutated level lines to the level reader, the fit check and the headless game page, as a
/// level file given to <c>--play-file</c> would be, and prints how many were refused where, how
/// many laid out, the failures and the time taken. The test suite runs the same with fewer lines.
/// <code>dotnet run -c Release --project benchmarks/Vantric.Benchmarks -- --hostile-levels [--lines N] [--seed N]</code>
/// </summary>
public static class HostileLevelsBenchmark
{
    public static int Run(string[] args)
    {
        int lines = 100_000, seed = 20261225;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--lines" when i + 1 < args.Length: lines = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: --hostile-levels [--lines N] [--seed N]");
                    return 2;
            }
        }
        var content = Vantric.Engine.Resources.ResourceLoader.FindContentRoot(AppContext.BaseDirectory);
        if (content == null)
        {
            Console.Error.WriteLine("No content folder found above " + AppContext.BaseDirectory);
            return 1;
        }
        Log.Enabled = false;
        var work = Directory.CreateTempSubdirectory("vantric-hostile-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var run = HostileLevels.Run(lines, seed, content, work);
            clock.Stop();
            Console.WriteLine($"Vantric hostile level lines (seed {seed}), 540 x 960: {run}");
            foreach (var (kind, n) in run.FitReasons) Console.WriteLine($"  refused by the fit check {n} times: {kind} …");
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0:0.0} s in all, {1:0.000} ms per laid-out level (with 3 frames)", clock.Elapsed.TotalSeconds,
                run.LaidOut == 0 ? 0 : clock.Elapsed.TotalMilliseconds / run.LaidOut));
            foreach (var failure in run.Failures.Take(20)) Console.WriteLine("  FAILURE " + failure);
            return run.Failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
