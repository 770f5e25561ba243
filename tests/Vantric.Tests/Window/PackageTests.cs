/*
 * One long test walks the Linux release through build, install, launch, removal and then the
 * unpacked tarball, in that order, since later stages use what earlier ones left in dist and in a
 * temp folder. Exec runs the outside commands and returns an Outcome with the exit code and both
 * output streams, which the asserts quote when a stage fails. AssertShowsTheMenu judges the two
 * screenshots by counting colours, so no reference picture is needed. The install changes the
 * machine itself, which is why removal sits in a finally block.
 */
using System.Diagnostics;

namespace Vantric.Tests.Window;

/// <summary>
/// The release as a player gets it: package.sh builds the tarball and the .deb; the .deb installs,
/// its menu entry's command runs from another folder and draws the menu, and it uninstalls
/// without leaving files; the tarball runs where no .NET SDK is reachable.
/// Installing needs root and dpkg (CI runs as root); elsewhere the test says why it skips.
/// </summary>
[Collection(RealWindowCollection.NAME)]
public class PackageTests
{
    private static readonly string Dist = Path.Combine(WindowRunner.RepoRoot, "dist");

    [SkippableFact]
    public void The_deb_installs_runs_from_its_menu_command_and_uninstalls_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "installing a .deb needs root");
        Skip.IfNot(Which("dpkg-deb") && Which("apt-get"), "dpkg-deb and apt-get are needed to build and install the .deb");
        // The removal at the end would purge a copy that was already there, so this is checked
        // before anything is built or installed.
        Skip.If(File.Exists("/usr/lib/vantric/Vantric"), "another copy of the game is installed on this machine");

        var build = Exec(Path.Combine(WindowRunner.RepoRoot, "package.sh"), ["--linux-only"], WindowRunner.RepoRoot, timeoutMs: 600_000);
        Assert.True(build.Code == 0, "package.sh failed:\n" + build.Out + build.Err);
        // Single throws unless exactly one file matches, so dist must hold one .deb and one
        // tarball, not packages of two versions.
        var deb = Directory.GetFiles(Dist, "vantric_*_amd64.deb").Single();
        var tarball = Directory.GetFiles(Dist, "vantric-*-linux-x64.tar.gz").Single();

        var elsewhere = Directory.CreateTempSubdirectory("vantric-pkg-").FullName;
        try
        {
            // The .deb is given with its folder because apt-get takes an argument containing a
            // slash as a local file, not a package name. The noninteractive setting keeps debconf
            // from stopping to ask a question.
            var install = Exec("apt-get", ["install", "-y", "--no-install-recommends", deb], elsewhere, timeoutMs: 300_000,
                env: new() { ["DEBIAN_FRONTEND"] = "noninteractive" });
            Assert.True(install.Code == 0, "apt-get install failed:\n" + install.Out + install.Err);

            // The menu entry starts the command it names, with the icon it names installed.
            var entry = File.ReadAllLines("/usr/share/applications/com.ombrell.vantric.desktop");
            // "Exec=" is five characters long, so a line such as "Exec=vantric %U" is cut to
            // "vantric %U" and then to its first word, "vantric". A second Exec line in the entry
            // would make Single throw.
            var command = entry.Single(l => l.StartsWith("Exec=")).Substring(5).Split(' ')[0];
            Assert.Equal("vantric", command);
            Assert.True(File.Exists("/usr/bin/vantric"));
            foreach (var size in new[] { "48x48", "128x128", "256x256" })
                Assert.True(File.Exists($"/usr/share/icons/hicolor/{size}/apps/vantric.png"), size);
            Assert.True(File.Exists("/usr/share/icons/hicolor/scalable/apps/vantric.svg"));
            Assert.True(File.Exists("/usr/share/metainfo/com.ombrell.vantric.metainfo.xml"));

            var help = Exec(command, ["--help"], elsewhere);
            Assert.Equal(0, help.Code);
            Assert.Contains("Usage: vantric", help.Out);

            var shot = Path.Combine(elsewhere, "installed.png");
            var data = Path.Combine(elsewhere, "home");
            // ALSOFT_DRIVERS=null gives OpenAL Soft a silent output, so no sound device is needed.
            // XDG_DATA_HOME points to a folder that does not exist yet, so finding "Vantric" in it
            // later shows that this run created it.
            var run = Exec("xvfb-run", ["-a", "-s", "-screen 0 1200x2000x24", command, "--screenshot", shot, "--after-frames", "60"],
                elsewhere, env: new() { ["ALSOFT_DRIVERS"] = "null", ["XDG_DATA_HOME"] = data });
            Assert.True(run.Code == 0, "the installed game failed:\n" + run.Out + run.Err);
            AssertShowsTheMenu(Shot.Load(shot));
            // Its data goes to the XDG data folder, not next to the program.
            Assert.True(Directory.Exists(Path.Combine(data, "Vantric")), "no data folder under XDG_DATA_HOME");
        }
        finally
        {
            // Runs even when the install or a check above failed, so the machine is not left with
            // the package on it.
            var remove = Exec("apt-get", ["remove", "-y", "--purge", "vantric"], elsewhere, timeoutMs: 300_000,
                env: new() { ["DEBIAN_FRONTEND"] = "noninteractive" });
            Assert.True(remove.Code == 0, "apt-get remove failed:\n" + remove.Out + remove.Err);
        }
        Assert.False(Directory.Exists("/usr/lib/vantric"), "the package left /usr/lib/vantric behind");
        Assert.False(File.Exists("/usr/bin/vantric"));
        Assert.False(File.Exists("/usr/share/applications/com.ombrell.vantric.desktop"));

        // The tarball needs no .NET on the machine: no DOTNET_ROOT, no dotnet on the PATH.
        var unpacked = Path.Combine(elsewhere, "tarball");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Exec("tar", ["-C", unpacked, "-xzf", tarball], elsewhere).Code);
        // The search covers subfolders, so the name of the tarball's top folder does not matter,
        // but only one file may be called "Vantric".
        var program = Directory.GetFiles(unpacked, "Vantric", SearchOption.AllDirectories).Single();
        var tarShot = Path.Combine(elsewhere, "tarball.png");
        // env stands between xvfb-run and the game, so xvfb-run still finds its own tools on the
        // normal PATH and only the game gets the empty one. The game is started by its full path
        // and needs no lookup.
        var bare = Exec("xvfb-run", ["-a", "-s", "-screen 0 1200x2000x24", "env", "-u", "DOTNET_ROOT", "PATH=/nonexistent",
                program, "--data-dir", Path.Combine(elsewhere, "tdata"), "--screenshot", tarShot, "--after-frames", "60"],
            elsewhere, env: new() { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(bare.Code == 0, "the tarball's game failed without .NET on the PATH:\n" + bare.Out + bare.Err);
        AssertShowsTheMenu(Shot.Load(tarShot));
        Directory.Delete(elsewhere, true);
    }

    // The menu's title tiles are saturated colours on the dark background: a blank, black or
    // single-colour window has none.
    private static void AssertShowsTheMenu(Shot shot)
    {
        Assert.True(shot.Height > shot.Width, $"a portrait window, got {shot.Width}x{shot.Height}");
        int saturated = 0, dark = 0;
        for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                var (r, g, b) = shot[x, y];
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                // A bright pixel counts only if its channels lie far apart: (200, 60, 40) has a
                // spread of 160 and counts, while white has a spread of 0 and does not.
                if (max > 120 && max - min > 90) saturated++;
                if (max < 60) dark++;
            }
        // Every fourth pixel is read in both directions. A 540 x 960 shot gives 135 * 240 = 32400
        // samples, so it needs more than 162 saturated and more than 8100 dark ones.
        int samples = (shot.Width / 4) * (shot.Height / 4);
        Assert.True(saturated > samples / 200, $"no coloured title tiles ({saturated} of {samples} samples)");
        Assert.True(dark > samples / 4, $"no dark background ({dark} of {samples} samples)");
    }

    private static bool Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    private sealed record Outcome(int Code, string Out, string Err);

    /// <summary>
    /// Arguments go through ArgumentList without a shell, so "-screen 0 1200x2000x24" arrives as
    /// one argument. The env entries are added to the inherited environment or replace values in
    /// it.
    /// </summary>
    private static Outcome Exec(string file, string[] args, string cwd, int timeoutMs = 120_000, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if they were left until after the wait, a
        // full pipe would block the child and end in the timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills the children too, since xvfb-run starts the display and the game as processes
            // of its own. A failed kill is ignored so that the timeout is what gets reported.
            try { p.Kill(entireProcessTree: true); } catch { }
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeoutMs} ms");
        }
        return new Outcome(p.ExitCode, so.Result, se.Result);
    }
}
