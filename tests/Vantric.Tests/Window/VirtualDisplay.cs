using System.Diagnostics;

namespace Vantric.Tests.Window;

/// <summary>
/// A virtual X display of its own for one run of the program (Xvfb picks a free display number
/// itself with -displayfd, so runs started at the same moment never share one). Window tests run
/// several at once, each on its own display: one test's pointer, focus and window manager never
/// reach another's window.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    /// <summary>The display's name, as DISPLAY wants it (":12").</summary>
    public string Name { get; }

    private VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    /// <summary>Whether Xvfb is installed (test.sh installs it).</summary>
    public static bool Available { get; } = FindXvfb() != null;

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Starts a display of the given size (WIDTHxHEIGHT) and waits until it takes connections.</summary>
    public static VirtualDisplay Start(string screen = "1200x2000", int timeoutMs = 60000)
    {
        var psi = new ProcessStartInfo { FileName = FindXvfb() ?? "Xvfb", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{screen}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var err = server.StandardError.ReadToEndAsync();
        // Xvfb writes the display's number once it listens.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeoutMs) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit(5000);
            throw new InvalidOperationException($"Xvfb did not start: {(err.IsCompleted ? err.Result : "(no answer within the timeout)")}");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(10000);
        _server.Dispose();
    }
}
