using System.Diagnostics;
using System.Runtime.Versioning;
using Vantric.Engine.Storage;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Shell;
using Xunit.Abstractions;

namespace Vantric.Tests.Save;

/// <summary>
/// A saved game and a settings file the game may not read (another user's, mode 600, as after
/// one start with sudo). Both are kept: the saved game untouched at its name, the settings under
/// "settings.json.unreadable"; the player is told once about each, and play goes on.
/// <para>Permissions stop nobody running as root, so as root the game runs in a child process
/// as the user "nobody" (setpriv); otherwise the child runs as this user and the files are made
/// unreadable with mode 000.</para>
/// </summary>
public class UnreadableFileTests(ITestOutputHelper output)
{
    public const string CHILD_VARIABLE = "VANTRIC_UNREADABLE_CHILD";
    private const int NOBODY = 65534;

    private const string SETTINGS = """{"ClaimableHints": 4, "SoundSetting": 0, "CloudLoginSettings": 1}""";

    [SkippableFact, UnsupportedOSPlatform("windows")] // skipped there: no file modes
    public void Unreadable_progress_and_settings_are_kept_untouched_and_the_player_is_told_once_each()
    {
        bool root = Environment.IsPrivilegedProcess;
        Skip.If(OperatingSystem.IsWindows(), "no file modes on Windows");
        Skip.If(root && !File.Exists("/usr/bin/setpriv"), "running as root without setpriv to become another user");
        var dir = Directory.CreateTempSubdirectory("vantric-unreadable-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            byte[] save = SaveTesting.Bytes(6, SaveTesting.Snack(0, 1));
            File.WriteAllBytes(Path.Combine(data, SaveFile.FILE_NAME), save);
            File.WriteAllText(Path.Combine(data, SettingsStore.DEFAULT_FILE_NAME), SETTINGS);
            var hidden = root ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None;
            foreach (var name in new[] { SaveFile.FILE_NAME, SettingsStore.DEFAULT_FILE_NAME })
                File.SetUnixFileMode(Path.Combine(data, name), hidden);
            if (root)
            {
                // The other user may write in the folder, as the player may in theirs.
                File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
                File.SetUnixFileMode(data, (UnixFileMode)0x1FF);
            }

            var (code, lines) = RunChild(data, dir, root);
            foreach (var line in lines) output.WriteLine(line);
            Assert.Equal(0, code);

            var notices = lines.Where(l => l.StartsWith("notice ", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, notices.Count);
            Assert.Single(notices, n => n.StartsWith($"notice {Game.CANNOT_READ_TITLE}|Progress could not be read from\\n{data}\\n", StringComparison.Ordinal));
            Assert.Single(notices, n => n.StartsWith($"notice {Game.SETTINGS_NOT_READ_TITLE}|", StringComparison.Ordinal)
                && n.Contains(SettingsStore.DEFAULT_FILE_NAME + SettingsStore.UNREADABLE_SUFFIX));
            Assert.Contains("hints 4", lines); // a fresh start's 3, and the one added

            // Both files are there byte for byte, the saved game at its own name with its own mode.
            if (!root) foreach (var name in new[] { SaveFile.FILE_NAME, SettingsStore.DEFAULT_FILE_NAME + SettingsStore.UNREADABLE_SUFFIX })
                File.SetUnixFileMode(Path.Combine(data, name), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, SaveFile.FILE_NAME)));
            Assert.Equal(SETTINGS, File.ReadAllText(Path.Combine(data, SettingsStore.DEFAULT_FILE_NAME + SettingsStore.UNREADABLE_SUFFIX)));

            // The player (here: whoever may read it) gets the kept progress back; what was won meanwhile waits beside it.
            File.SetUnixFileMode(Path.Combine(data, SaveFile.FILE_NAME), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
            using var again = new GameHost(dataDirectory: data);
            Assert.Equal(6, again.Game.HintManager.Hints);
            Assert.Equal(2, again.Game.PackManager.GetPackByID("Snack")!.CompletedCount);
            Assert.Equal(4, SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(data, SaveFile.TEMP_FILE_NAME))).Hints);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int Code, List<string> Lines) RunChild(string data, string home, bool asNobody)
    {
        string assembly = typeof(UnreadableFileTests).Assembly.Location;
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = asNobody
            ? new ProcessStartInfo("/usr/bin/setpriv", ["--reuid", NOBODY.ToString(), "--regid", NOBODY.ToString(), "--clear-groups", "--", dotnet, "exec", assembly])
            : new ProcessStartInfo(dotnet, ["exec", assembly]);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[CHILD_VARIABLE] = data;
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        using var child = Process.Start(start)!;
        var err = child.StandardError.ReadToEndAsync();
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (!child.WaitForExit(120_000)) { child.Kill(); throw new TimeoutException("the child did not end"); }
        lines.AddRange(err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => "stderr: " + l));
        return (child.ExitCode, lines);
    }

    /// <summary>The child: starts the game on the folder, reports each notice it shows (and dismisses it), wins a hint, and ends.</summary>
    internal static int RunChild(string data)
    {
        using var host = new GameHost(dataDirectory: data);
        var popups = host.Game.PopupManager!;
        for (int i = 0; i < 4; i++)
        {
            host.Host.StepSeconds(1);
            foreach (var popup in popups.OpenPopups.ToList())
            {
                if (popup.Content is PopupContentNotification note)
                    Console.WriteLine($"notice {note.Title!.Text}|{note.Body!.Text.Replace("\n", "\\n")}");
                popups.DismissPopup(new PopupCompleteData(0), forceDismiss: true);
            }
        }
        host.Game.HintManager.AddHints(1);
        Console.WriteLine($"hints {host.Game.HintManager.Hints}");
        return 0;
    }
}
