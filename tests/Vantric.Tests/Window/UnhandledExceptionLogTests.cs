using Vantric.Platform;
using Vantric.Tests.Themes;
using Xunit.Abstractions;

namespace Vantric.Tests.Window;

/// <summary>
/// An exception nothing catches ends the real program with its stack trace in the log file of
/// the data folder (not only on standard error), so a player's report carries it. The program is
/// run from a copy of its folder whose content has a broken configuration, which throws during
/// the start inside the window's loop.
/// </summary>
public class UnhandledExceptionLogTests(ITestOutputHelper output)
{
    // A copy of the program's folder in a fresh temporary folder, with no content folder anywhere above it.
    private static string CopyProgram(string root)
    {
        var program = Path.Combine(root, "bin");
        Directory.CreateDirectory(program);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(program, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(AppContext.BaseDirectory))
            Directory.CreateSymbolicLink(Path.Combine(program, Path.GetFileName(dir)), dir);
        return program;
    }

    [Fact]
    public void A_program_without_its_content_folder_says_so_and_exits_with_status_2()
    {
        var root = Directory.CreateTempSubdirectory("vantric-nocontent-").FullName;
        try
        {
            var program = CopyProgram(root);
            var r = WindowRunner.Run(["--data-dir", Path.Combine(root, "data"), "--frames", "5"], programDll: Path.Combine(program, "Vantric.dll"));
            output.WriteLine($"exit {r.ExitCode}\n{r.StdErr}");
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("cannot find its content folder", r.StdErr);
            Assert.DoesNotContain("   at ", r.StdErr);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void An_unhandled_exception_writes_its_stack_trace_to_the_log_file()
    {
        var root = Directory.CreateTempSubdirectory("vantric-broken-").FullName;
        try
        {
            var program = CopyProgram(root);
            // The nearest content folder above the program: the shipped one, but a broken configuration.
            var content = Path.Combine(program, "content");
            Directory.CreateDirectory(Path.Combine(content, "Config"));
            foreach (var part in new[] { "Fonts", "Audio", "Packs", "Themes" })
                Directory.CreateSymbolicLink(Path.Combine(content, part), Path.Combine(ContentFolder.Root, part));
            File.WriteAllText(Path.Combine(content, "Config", "GameConfig.json"), "{ \"this is\": not a configuration");
            var data = Path.Combine(root, "data");

            var r = WindowRunner.Run(["--data-dir", data, "--frames", "30"], programDll: Path.Combine(program, "Vantric.dll"));
            output.WriteLine($"exit {r.ExitCode}\n{r.StdErr}");

            Assert.NotEqual(0, r.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, CrashReporter.LOG_FOLDER, CrashReporter.LOG_FILE));
            output.WriteLine(log);
            Assert.Contains("Unhandled exception", log);
            Assert.Contains("You must assign a game theme.", log);
            Assert.Contains("\tat ", log.Replace("\t   at ", "\tat "));
            Assert.Contains("GameBootstrap.Start", log);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
