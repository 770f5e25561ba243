using System.Diagnostics;

namespace Vantric.Desktop;

/// <summary>
/// Whether the desktop asks applications for less motion: GNOME's
/// <c>org.gnome.desktop.interface enable-animations</c> set to false. Asked once, through
/// <c>gsettings</c> where it is installed (started while the window opens, it costs the start
/// nothing); anywhere else, or when it does not answer in time, the answer is no.
/// </summary>
public static class DesktopMotion
{
    private static Task<bool>? _read;

    /// <summary>Starts the question, once.</summary>
    public static void ReadInBackground() => _read ??= Task.Run(Ask);

    /// <summary>The desktop's answer, waiting at most a moment for it.</summary>
    public static bool ReducesMotion()
    {
        ReadInBackground();
        return _read!.Wait(TimeSpan.FromSeconds(1)) && _read.Result;
    }

    /// <summary>The answer in gsettings' words: "false" (animations off) asks for less motion.</summary>
    public static bool MeansReduced(string? enableAnimations) => enableAnimations?.Trim() == "false";

    private static bool Ask()
    {
        if (OperatingSystem.IsWindows() || !OnPath("gsettings")) return false;
        try
        {
            var psi = new ProcessStartInfo("gsettings") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "get", "org.gnome.desktop.interface", "enable-animations" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(1000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return false;
            }
            return p.ExitCode == 0 && MeansReduced(output.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, name)));
}
