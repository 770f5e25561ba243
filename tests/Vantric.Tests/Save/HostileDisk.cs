using System.Diagnostics;

namespace Vantric.Tests.Save;

/// <summary>
/// Real hostile file systems for tests: a folder this process cannot write to, and a small file
/// system that is full. As root, permission bits do not stop writes, so a read-only bind mount
/// stands in; without root a folder without write permission does. A full disk needs a tmpfs
/// mounted by the test, so only root gets one. Each returns null and says why when it cannot.
/// </summary>
internal static class HostileDisk
{
    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }

    /// <summary>Makes <paramref name="dir"/> unwritable for this process until disposed.</summary>
    public static IDisposable? ReadOnly(string dir, out string why)
    {
        why = "";
        if (Environment.IsPrivilegedProcess)
        {
            if (!Run(out why, "mount", "--bind", dir, dir)) { why = "running as root, and a bind mount failed: " + why; return null; }
            if (!Run(out why, "mount", "-o", "remount,bind,ro", dir))
            {
                Run(out _, "umount", dir);
                why = "running as root, and a read-only remount failed: " + why;
                return null;
            }
            return new Undo(() => Run(out _, "umount", dir));
        }
        if (OperatingSystem.IsWindows()) { why = "no permission bits on Windows"; return null; }
        var mode = File.GetUnixFileMode(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, mode); });
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> at <paramref name="dir"/> until disposed.</summary>
    public static IDisposable? SmallDisk(string dir, int kilobytes, out string why)
    {
        why = "";
        if (!Environment.IsPrivilegedProcess) { why = "mounting a small tmpfs needs root"; return null; }
        if (!Run(out why, "mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir)) { why = "mounting a tmpfs failed: " + why; return null; }
        return new Undo(() => Run(out _, "umount", dir));
    }

    /// <summary>Fills the file system of <paramref name="dir"/> to the last byte with one file, whose path it returns.</summary>
    public static string Fill(string dir)
    {
        var path = Path.Combine(dir, "filler");
        var chunk = new byte[4096];
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
            // Full; the last bytes go one at a time.
            try { while (true) stream.Write(chunk, 0, 1); } catch (IOException) { }
        }
        try { stream.Dispose(); } catch (IOException) { }
        return path;
    }

    private static bool Run(out string output, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return false;
        }
    }
}
