using System.Globalization;

namespace Vantric.Benchmarks;

using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Engine.Input;

/// <summary>
/// Keyboard play on a level's page (the engine step, no drawing): managed bytes per frame while
/// the focus ring sits on a piece and nothing is pressed, and per frame while a lifted piece is
/// walked back and forth by arrow presses every other frame. The target is none in both.
/// Usage: --keys [--frames N].
/// </summary>
public static class KeysBenchmark
{
    public static int Run(string[] args)
    {
        int frames = 3000;
        if (!BenchGame.TryParseFrames(args, "--keys [--frames N]", ref frames)) return 2;
        var data = Path.Combine(Path.GetTempPath(), "vantric-keys-bench-" + Environment.ProcessId);
        var (host, game) = BenchGame.Start(540, 960, data);
        using var _ = host;
        var largest = Vantric.Platform.BenchPages.LargestLevel(game.PackManager);
        game.PackManager.SetCurrentPack(largest.PackId!); // the largest level is always a pack's
        game.PageManager!.NavigateToLevel(largest.Index, false);
        host.StepSeconds(2);

        void Press(Key k) { host.Input.QueueKey(k, true); host.Input.QueueKey(k, false); }
        Press(Key.Tab); host.Step();
        Press(Key.Enter); host.Step();
        // Warm up the arrow path (first moves compile and size the lists).
        for (int i = 0; i < 200; i++) { Press(i % 2 == 0 ? Key.Right : Key.Left); host.Step(); }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Vantric keyboard benchmark (engine step without drawing): {Vantric.Platform.BenchPages.Name(largest)} at 540 x 960, {frames} frames each");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        Console.WriteLine(string.Format(inv, "  piece lifted, no key pressed: {0:0.0} managed bytes per frame", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames));

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (i % 2 == 0) Press(i % 4 == 0 ? Key.Right : Key.Left);
            host.Step();
        }
        Console.WriteLine(string.Format(inv, "  arrow press every other frame (piece moved, snap preview): {0:0.0} managed bytes per frame", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames));

        Press(Key.Escape); host.Step(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (i % 2 == 0) Press(i % 4 == 0 ? Key.Tab : Key.Right);
            host.Step();
        }
        Console.WriteLine(string.Format(inv, "  focus moved by Tab and arrows every other frame: {0:0.0} managed bytes per frame", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames));

        // Tab puts the lifted piece back and the arrow lifts the next, each with its sound; the
        // headless audio backend keeps a record of every sound it plays, which a real device does
        // not. The same walk with sound off is the game's own cost.
        game.SoundEnabled = false;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (i % 2 == 0) Press(i % 4 == 0 ? Key.Tab : Key.Right);
            host.Step();
        }
        Console.WriteLine(string.Format(inv, "  the same with sound off (no headless sound records): {0:0.0} managed bytes per frame", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames));
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
