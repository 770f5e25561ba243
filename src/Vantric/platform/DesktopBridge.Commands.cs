using System.Diagnostics;
using System.Text;

namespace Vantric.Platform;

/// <summary>
/// How the desktop bridge reaches outside programs. Arguments always travel as a list, never as a
/// command line, so no shell ever reads them; tests put their own programs on the search path.
/// </summary>
public interface IDesktopCommands
{
    /// <summary>The full path of the program <paramref name="name"/> on the search path, or null.</summary>
    string? Find(string name);

    /// <summary>An environment variable, or null when unset or empty.</summary>
    string? Environment(string name);

    /// <summary>
    /// Runs a program with <paramref name="standardInput"/> written to it and waits for it to end;
    /// returns its exit code, or null when it could not be started or did not end in time.
    /// </summary>
    int? Run(string path, IReadOnlyList<string> arguments, string standardInput, TimeSpan timeout);

    /// <summary>
    /// Starts a program without waiting for it to finish (a browser may run for hours). False when
    /// it could not start, or ended with a failure within <paramref name="settle"/>: an opener
    /// that finds no browser says so at once.
    /// </summary>
    bool Start(string path, IReadOnlyList<string> arguments, TimeSpan settle);

    /// <summary>Asks the system shell to open a checked address with its default program (Windows).</summary>
    bool ShellOpen(string address);
}

/// <summary>The real system: programs from the search path, run through <see cref="Process"/>.</summary>
public sealed class DesktopCommands : IDesktopCommands
{
    private readonly string? _searchPath;

    /// <param name="searchPath">Folders to search, separated as PATH is; the process's PATH when null.</param>
    public DesktopCommands(string? searchPath = null) => _searchPath = searchPath;

    public string? Find(string name)
    {
        string? path = _searchPath ?? System.Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        string[] suffixes = OperatingSystem.IsWindows() ? [".exe", ""] : [""];
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Only absolute folders: a relative entry would pick programs out of the current folder.
            if (!Path.IsPathFullyQualified(dir)) continue;
            foreach (var suffix in suffixes)
            {
                string candidate = Path.Combine(dir, name + suffix);
                if (IsExecutableFile(candidate)) return candidate;
            }
        }
        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode ANY_EXECUTE = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        try { return (File.GetUnixFileMode(path) & ANY_EXECUTE) != 0; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public string? Environment(string name)
    {
        string? value = System.Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    public int? Run(string path, IReadOnlyList<string> arguments, string standardInput, TimeSpan timeout)
    {
        var info = NewStartInfo(path, arguments);
        info.RedirectStandardInput = true;
        info.StandardInputEncoding = new UTF8Encoding(false);
        // Output is not redirected: clipboard programs leave a child behind that keeps serving the
        // selection, and it would hold a redirected pipe open long after the program ended.
        try
        {
            using var process = Process.Start(info);
            if (process == null) return null;
            try
            {
                process.StandardInput.Write(standardInput);
                process.StandardInput.Close();
            }
            catch (IOException) { /* it ended before reading everything: its exit code tells */ }
            if (!process.WaitForExit((int)timeout.TotalMilliseconds))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (IOException) { return null; }
    }

    public bool Start(string path, IReadOnlyList<string> arguments, TimeSpan settle)
    {
        var info = NewStartInfo(path, arguments);
        info.RedirectStandardInput = true; // the program gets an empty, closed input instead of the game's
        try
        {
            using var process = Process.Start(info);
            if (process == null) return false;
            process.StandardInput.Close();
            // Still running: the browser itself is up. Ended: its exit code tells.
            return !process.WaitForExit((int)settle.TotalMilliseconds) || process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        catch (IOException) { return false; }
    }

    public bool ShellOpen(string address)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(address) { UseShellExecute = true });
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static ProcessStartInfo NewStartInfo(string path, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(path) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }
}
