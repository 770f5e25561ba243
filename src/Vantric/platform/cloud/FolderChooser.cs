using System.Diagnostics;

namespace Vantric.Platform.Cloud;

/// <summary>What the player answered when asked for a cloud folder.</summary>
public enum FolderChoice
{
    /// <summary>A folder was chosen.</summary>
    Chosen,
    /// <summary>The player closed the chooser without choosing.</summary>
    Cancelled,
    /// <summary>No chooser could be shown on this desktop.</summary>
    Unavailable,
}

/// <summary>Asks the player for a folder. Called off the frame thread; it may take as long as the player does.</summary>
public interface IFolderChooser
{
    (FolderChoice Choice, string? Path) Choose(string title);
}

/// <summary>
/// The desktop's own folder chooser: zenity (GNOME and most others) or kdialog (KDE), whichever
/// is installed, started directly (no shell) with fixed arguments. Its answer is one line on its
/// standard output; the caller still checks that line before using it.
/// </summary>
public sealed class DesktopFolderChooser : IFolderChooser
{
    /// <summary>The most characters of the chooser's answer read.</summary>
    public const int MAX_ANSWER_CHARS = 4096;

    private readonly Func<string, string?> _findProgram;
    private readonly Func<ulong> _parentWindow;

    /// <summary>
    /// Finds programs on the PATH unless <paramref name="findProgram"/> is given (tests).
    /// <paramref name="parentWindow"/> gives the game window's X11 id (0 for none), which the
    /// chooser is attached to, so it stays above the game instead of falling behind it.
    /// </summary>
    public DesktopFolderChooser(Func<string, string?>? findProgram = null, Func<ulong>? parentWindow = null)
    {
        _findProgram = findProgram ?? FindOnPath;
        _parentWindow = parentWindow ?? (() => 0);
    }

    /// <summary>The program and arguments that would be started, or null when neither chooser is installed.</summary>
    public ProcessStartInfo? StartInfo(string title, bool attach = true)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        ulong parent = attach ? _parentWindow() : 0;
        string id = parent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_findProgram("zenity") is { } zenity)
            return parent == 0 ? Info(zenity, "--file-selection", "--directory", "--title", title)
                : Info(zenity, "--file-selection", "--directory", "--title", title, "--attach=" + id);
        if (_findProgram("kdialog") is { } kdialog)
            return parent == 0 ? Info(kdialog, "--getexistingdirectory", string.IsNullOrEmpty(home) ? "/" : home, "--title", title)
                : Info(kdialog, "--attach", id, "--getexistingdirectory", string.IsNullOrEmpty(home) ? "/" : home, "--title", title);
        return null;
    }

    // zenity's answers: 0 chosen, 1 cancelled; anything else is an error (an older one that does not know --attach).
    private const int CANCELLED = 1;

    public (FolderChoice Choice, string? Path) Choose(string title)
    {
        var attached = StartInfo(title);
        var first = Run(attached);
        // A chooser that refused the attachment is asked again on its own.
        var plain = StartInfo(title, attach: false);
        if (first.Error && attached != null && plain != null && plain.ArgumentList.Count != attached.ArgumentList.Count) return Run(plain).Answer;
        return first.Answer;
    }

    private static ((FolderChoice Choice, string? Path) Answer, bool Error) Run(ProcessStartInfo? info)
    {
        if (info == null) return ((FolderChoice.Unavailable, null), false);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return ((FolderChoice.Unavailable, null), false);
            process.StandardInput.Close();
            var buffer = new char[MAX_ANSWER_CHARS];
            int length = process.StandardOutput.ReadBlock(buffer, 0, buffer.Length);
            // The rest (there should be none) is drained so the chooser can never block on a full pipe.
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) return ((FolderChoice.Cancelled, null), process.ExitCode != CANCELLED);
            string answer = new string(buffer, 0, length).TrimEnd('\n', '\r');
            return (answer.Length == 0 ? (FolderChoice.Cancelled, null) : (FolderChoice.Chosen, answer), false);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return ((FolderChoice.Unavailable, null), false);
        }
    }

    private static ProcessStartInfo Info(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The full path of an executable file named <paramref name="name"/> in a folder of $PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(System.IO.Path.PathSeparator))
        {
            // Only absolute folders: a relative entry would find a program in whatever folder the game was started from.
            if (dir.Length == 0 || !System.IO.Path.IsPathRooted(dir)) continue;
            var candidate = System.IO.Path.Combine(dir, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>
    /// Why a chooser's answer (or a --cloud-dir value) cannot be used as the cloud folder, or null
    /// when it can: one line, an absolute path, an existing folder that can be written.
    /// </summary>
    public static string? AnswerProblem(string? answer)
    {
        if (string.IsNullOrWhiteSpace(answer)) return "no folder was given";
        if (answer.Length > MAX_ANSWER_CHARS) return "the path is too long";
        foreach (char c in answer)
        {
            if (char.IsControl(c)) return "the path holds control characters";
        }
        if (!System.IO.Path.IsPathRooted(answer)) return "the path is not absolute";
        return new CloudFolder(answer).WritableProblem();
    }
}
