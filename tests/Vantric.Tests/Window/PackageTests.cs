using System.Diagnostics;
using System.Runtime.Versioning;

namespace Vantric.Tests.Window;

/// <summary>
/// The release as a player gets it: package.sh builds the tarball and the .deb; dpkg installs the
/// .deb into a private root of its own (never the machine's package database, which other
/// checkouts testing at the same time share), its menu entry's command and the program it starts
/// are there and the program draws the menu from another folder, its dependencies are met on this
/// machine, and dpkg purges it without leaving files; the tarball runs where no .NET SDK is reachable.
/// </summary>
public class PackageTests
{
    private static readonly string Dist = Path.Combine(WindowRunner.RepoRoot, "dist");

    [SkippableFact, SupportedOSPlatform("linux")] // skipped elsewhere
    public void The_deb_installs_runs_from_its_menu_command_and_uninstalls_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the .deb is for Linux");
        Skip.IfNot(Which("dpkg-deb") && Which("dpkg"), "dpkg and dpkg-deb are needed to build and install the .deb");

        var build = Exec(Path.Combine(WindowRunner.RepoRoot, "package.sh"), ["--linux-only"], WindowRunner.RepoRoot, timeoutMs: 600_000);
        Assert.True(build.Code == 0, "package.sh failed:\n" + build.Out + build.Err);
        var deb = Directory.GetFiles(Dist, "vantric_*_amd64.deb").Single();
        var tarball = Directory.GetFiles(Dist, "vantric-*-linux-x64.tar.gz").Single();

        var elsewhere = Directory.CreateTempSubdirectory("vantric-pkg-").FullName;
        // A root of its own with an empty package database: what dpkg does there is what it does on a player's machine.
        var root = Path.Combine(elsewhere, "root");
        Directory.CreateDirectory(Path.Combine(root, "var/lib/dpkg/info"));
        Directory.CreateDirectory(Path.Combine(root, "var/lib/dpkg/updates"));
        File.WriteAllText(Path.Combine(root, "var/lib/dpkg/status"), "");
        File.WriteAllText(Path.Combine(root, "var/lib/dpkg/available"), "");
        string[] dpkg = ["--root", root, "--log", Path.Combine(elsewhere, "dpkg.log"), "--force-not-root", "--force-depends"];

        // Maintainer scripts would run as root on the player's machine: the package has none, so
        // installing is only unpacking the files listed below.
        var control = Path.Combine(elsewhere, "control");
        Assert.Equal(0, Exec("dpkg-deb", ["--control", deb, control], elsewhere).Code);
        Assert.DoesNotContain(Directory.GetFiles(control).Select(Path.GetFileName), f => f is "preinst" or "postinst" or "prerm" or "postrm" or "config");
        // Its dependencies are met here (the machine's package database is only read).
        var depends = File.ReadAllLines(Path.Combine(control, "control")).Single(l => l.StartsWith("Depends: ", StringComparison.Ordinal))[9..];
        foreach (var clause in depends.Split(','))
        {
            var names = clause.Split('|').Select(a => a.Trim().Split(' ')[0]).ToList();
            Assert.True(names.Any(n => Exec("dpkg-query", ["-W", "-f=${Status}", n], elsewhere).Out.Contains("install ok installed")),
                $"none of {string.Join(" | ", names)} is installed");
        }

        var install = Exec("dpkg", [.. dpkg, "--install", deb], elsewhere, timeoutMs: 300_000);
        Assert.True(install.Code == 0, "dpkg --install failed:\n" + install.Out + install.Err);
        var status = Exec("dpkg-query", ["--admindir", Path.Combine(root, "var/lib/dpkg"), "-W", "-f=${Status}", "vantric"], elsewhere);
        Assert.Equal("install ok installed", status.Out.Trim());

        // The menu entry starts the command it names, with the icon it names installed.
        var entry = File.ReadAllLines(Path.Combine(root, "usr/share/applications/com.ombrell.vantric.desktop"));
        var command = entry.Single(l => l.StartsWith("Exec=")).Substring(5).Split(' ')[0];
        Assert.Equal("vantric", command);
        var launcher = Path.Combine(root, "usr/bin/vantric");
        Assert.True(File.Exists(launcher));
        Assert.True(File.GetUnixFileMode(launcher).HasFlag(UnixFileMode.OtherExecute), "the vantric command is not executable");
        // The command starts the program it installed; in this root that program is under the root.
        var target = File.ReadAllLines(launcher).Single(l => l.StartsWith("exec ", StringComparison.Ordinal)).Split(' ')[1];
        Assert.Equal("/usr/lib/vantric/Vantric", target);
        var program = Path.Combine(root, target.TrimStart('/'));
        Assert.True(File.Exists(program), "the command's program is not installed");
        foreach (var size in new[] { "48x48", "128x128", "256x256" })
            Assert.True(File.Exists(Path.Combine(root, $"usr/share/icons/hicolor/{size}/apps/vantric.png")), size);
        Assert.True(File.Exists(Path.Combine(root, "usr/share/icons/hicolor/scalable/apps/vantric.svg")));
        Assert.True(File.Exists(Path.Combine(root, "usr/share/metainfo/com.ombrell.vantric.metainfo.xml")));

        var help = Exec(program, ["--help"], elsewhere);
        Assert.Equal(0, help.Code);
        Assert.Contains("Usage: vantric", help.Out);

        var shot = Path.Combine(elsewhere, "installed.png");
        var data = Path.Combine(elsewhere, "home");
        var run = OnOwnDisplay(program, ["--screenshot", shot, "--after-frames", "60"], elsewhere, new() { ["XDG_DATA_HOME"] = data });
        Assert.True(run.Code == 0, "the installed game failed:\n" + run.Out + run.Err);
        AssertShowsTheMenu(Shot.Load(shot));
        // Its data goes to the XDG data folder, not next to the program.
        Assert.True(Directory.Exists(Path.Combine(data, "Vantric")), "no data folder under XDG_DATA_HOME");

        var remove = Exec("dpkg", [.. dpkg, "--purge", "vantric"], elsewhere, timeoutMs: 300_000);
        Assert.True(remove.Code == 0, "dpkg --purge failed:\n" + remove.Out + remove.Err);
        Assert.False(Directory.Exists(Path.Combine(root, "usr/lib/vantric")), "the package left /usr/lib/vantric behind");
        Assert.False(File.Exists(launcher));
        Assert.False(File.Exists(Path.Combine(root, "usr/share/applications/com.ombrell.vantric.desktop")));

        // The tarball needs no .NET on the machine: no DOTNET_ROOT, no dotnet on the PATH.
        var unpacked = Path.Combine(elsewhere, "tarball");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Exec("tar", ["-C", unpacked, "-xzf", tarball], elsewhere).Code);
        var tarProgram = Directory.GetFiles(unpacked, "Vantric", SearchOption.AllDirectories).Single();
        var tarShot = Path.Combine(elsewhere, "tarball.png");
        var bare = OnOwnDisplay("env", ["-u", "DOTNET_ROOT", "PATH=/nonexistent",
                tarProgram, "--data-dir", Path.Combine(elsewhere, "tdata"), "--screenshot", tarShot, "--after-frames", "60"], elsewhere, new());
        Assert.True(bare.Code == 0, "the tarball's game failed without .NET on the PATH:\n" + bare.Out + bare.Err);
        AssertShowsTheMenu(Shot.Load(tarShot));
        Directory.Delete(elsewhere, true);
    }

    // Runs a program on a virtual display of its own, with the silent audio device.
    private static Outcome OnOwnDisplay(string file, string[] args, string cwd, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo();
        using var display = WindowRunner.OwnDisplay(psi);
        env["ALSOFT_DRIVERS"] = "null";
        if (psi.Environment.TryGetValue("DISPLAY", out var name) && name != null) env["DISPLAY"] = name;
        return Exec(file, args, cwd, env: env);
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
