using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Xml.Linq;
using Vantric.Platform.Cloud;
using Vantric.Tests.Engine;
using Xunit.Abstractions;

namespace Vantric.Tests.Cloud;

/// <summary>
/// Two computers whose cloud folders a real sync engine keeps together: two Syncthing instances
/// that talk only to each other on 127.0.0.1, one game process on each copy. In rounds the games
/// win levels in random order with random times, either game is now and then killed (kill -9) in
/// the middle of its writes, and one Syncthing is now and then paused so that both sides change a
/// file at once and Syncthing leaves conflict copies. At the end both saved games and both folders
/// hold every level either computer ever saved, each with the best time saved, and no conflict copy.
/// It takes a minute or two, so it runs only when VANTRIC_SYNCTHING_SOAK is set (the CI does).
/// </summary>
public sealed class SyncthingSoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The variable that lets this soak run.</summary>
    public const string GATE = "VANTRIC_SYNCTHING_SOAK";
    private const int ROUNDS = 200;

    private readonly TempDir _root = new();

    public void Dispose() => _root.Dispose();

    [SkippableFact]
    public void Two_computers_kept_together_by_syncthing_lose_no_level_through_kills_pauses_and_conflicts()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GATE)), $"set {GATE}=1 to run the Syncthing soak");
        Skip.If(DesktopFind("syncthing") == null, "syncthing is not installed (test.sh installs it)");
        var started = Stopwatch.StartNew();
        using var pair = new SyncthingPair(_root.Path);
        pair.Start();
        pair.WaitConnected(TimeSpan.FromSeconds(60));

        var random = new Random(4711);
        using var a = new SoakComputer("a", Path.Combine(_root.Path, "a"), pair.FolderA);
        using var b = new SoakComputer("b", Path.Combine(_root.Path, "b"), pair.FolderB);
        SoakComputer[] computers = [a, b];
        a.Start();
        b.Start();
        var ledger = new SoakLedger();
        var conflictsSeen = new HashSet<string>(StringComparer.Ordinal);
        int kills = 0, pauses = 0;

        for (int round = 0; round < ROUNDS; round++)
        {
            if (round % 9 == 4)
            {
                // One Syncthing stops for a while (or starts again): both sides then change the same files.
                if (pair.Paused == null) { pair.Pause(random.Next(2)); pauses++; }
                else pair.Resume();
            }
            if (computers[random.Next(2)].WinRandomLevel(random, ledger, killChance: 0.1)) kills++;
            foreach (var folder in new[] { pair.FolderA, pair.FolderB })
                foreach (var name in SoakLedger.Leftovers(folder)) if (name.Contains("conflict", StringComparison.Ordinal)) conflictsSeen.Add(name);
            if (random.NextDouble() < 0.4) Thread.Sleep(random.Next(50, 400));
        }

        // Everything settles: Syncthing carries the last files, each game syncs until both folders agree.
        pair.Resume();
        bool agreed = false;
        var settling = Stopwatch.StartNew();
        while (!agreed && settling.Elapsed < TimeSpan.FromSeconds(90))
        {
            pair.WaitAlike(TimeSpan.FromSeconds(10));
            foreach (var computer in computers) computer.Send("sync");
            pair.WaitAlike(TimeSpan.FromSeconds(10));
            agreed = pair.Alike() && SoakLedger.Leftovers(pair.FolderA).Count == 0 && SoakLedger.Leftovers(pair.FolderB).Count == 0
                && ledger.Lost("a", p => SoakLedger.LevelsOf(a.Saved(), p)).Count == 0 && ledger.Lost("b", p => SoakLedger.LevelsOf(b.Saved(), p)).Count == 0;
        }
        foreach (var computer in computers) computer.Quit();

        var lost = ledger.Lost("a", p => SoakLedger.LevelsOf(a.Saved(), p))
            .Concat(ledger.Lost("b", p => SoakLedger.LevelsOf(b.Saved(), p)))
            .Concat(ledger.Lost("folder a", p => SoakLedger.LevelsOf(new CloudFolder(pair.FolderA), p)))
            .Concat(ledger.Lost("folder b", p => SoakLedger.LevelsOf(new CloudFolder(pair.FolderB), p))).ToList();
        output.WriteLine($"{ROUNDS} rounds, {kills} kills, {pauses} pauses, {ledger.Levels} levels won; conflict copies seen {conflictsSeen.Count}, " +
            $"joined by the games {a.ConflictCopiesJoined + b.ConflictCopiesJoined}; {lost.Count} lost or slower; settled in {settling.Elapsed.TotalSeconds:0} s; {started.Elapsed.TotalSeconds:0} s in all");
        foreach (var line in lost) output.WriteLine(line);
        Assert.Empty(lost);
        Assert.Empty(SoakLedger.Leftovers(pair.FolderA).Concat(SoakLedger.Leftovers(pair.FolderB)));
    }

    private static string? DesktopFind(string name) => DesktopFolderChooser.FindOnPath(name);
}

/// <summary>
/// Two Syncthing instances with their own homes sharing one folder, on loopback only: each listens
/// on tcp://127.0.0.1:PORT and knows the other's address; discovery, relays, NAT traversal, usage
/// and crash reporting and upgrades are off before they start. Disposing stops both.
/// </summary>
internal sealed class SyncthingPair : IDisposable
{
    private const string FOLDER_ID = "vantric";
    private readonly string _root;
    private readonly Process?[] _processes = new Process?[2];
    private readonly string[] _homes = new string[2];
    private readonly string[] _ids = new string[2];
    private readonly int[] _ports = new int[2];
    private readonly System.Text.StringBuilder[] _logs = [new(), new()];

    public SyncthingPair(string root)
    {
        _root = root;
        FolderA = Directory.CreateDirectory(Path.Combine(root, "folder-a")).FullName;
        FolderB = Directory.CreateDirectory(Path.Combine(root, "folder-b")).FullName;
    }

    public string FolderA { get; }
    public string FolderB { get; }
    private string Folder(int i) => i == 0 ? FolderA : FolderB;

    /// <summary>Which instance is paused (SIGSTOP), if one is.</summary>
    public int? Paused { get; private set; }

    public void Start()
    {
        for (int i = 0; i < 2; i++)
        {
            _homes[i] = Path.Combine(_root, "home-" + i);
            _ports[i] = FreePort();
            var generate = Run("generate", "--home=" + _homes[i], "--no-default-folder", "--skip-port-probing");
            _ids[i] = generate.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("Device ID:", StringComparison.Ordinal))["Device ID:".Length..].Trim();
            Directory.CreateDirectory(Path.Combine(Folder(i), ".stfolder"));
        }
        for (int i = 0; i < 2; i++) Configure(i);
        for (int i = 0; i < 2; i++)
        {
            var psi = Info("serve", "--home=" + _homes[i], "--no-browser", "--no-restart", "--no-upgrade", "--no-default-folder");
            _processes[i] = Process.Start(psi)!;
            var log = _logs[i];
            _processes[i]!.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
            _processes[i]!.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
            _processes[i]!.BeginOutputReadLine();
            _processes[i]!.BeginErrorReadLine();
        }
    }

    // Everything that could reach beyond this machine is off; the two know each other by address.
    private void Configure(int i)
    {
        string file = Path.Combine(_homes[i], "config.xml");
        var doc = XDocument.Load(file);
        var config = doc.Root!;
        var gui = config.Element("gui")!;
        gui.SetAttributeValue("enabled", "false");
        gui.Element("address")!.Value = "127.0.0.1:" + FreePort();
        var options = config.Element("options")!;
        void Set(string name, string value) => (options.Element(name) ?? AddTo(options, name)).Value = value;
        Set("listenAddress", "tcp://127.0.0.1:" + _ports[i]);
        Set("globalAnnounceEnabled", "false");
        Set("localAnnounceEnabled", "false");
        Set("relaysEnabled", "false");
        Set("natEnabled", "false");
        Set("stunKeepaliveStartS", "0");
        Set("stunServer", "");
        Set("urAccepted", "-1");
        Set("crashReportingEnabled", "false");
        Set("autoUpgradeIntervalH", "0");
        Set("startBrowser", "false");
        Set("announceLANAddresses", "false");

        int other = 1 - i;
        config.Elements("device").Where(d => (string?)d.Attribute("id") != _ids[i]).Remove();
        var self = config.Elements("device").Single();
        self.Element("address")!.Value = "tcp://127.0.0.1:" + _ports[i];
        var peer = new XElement(self);
        peer.SetAttributeValue("id", _ids[other]);
        peer.SetAttributeValue("name", "peer");
        peer.Element("address")!.Value = "tcp://127.0.0.1:" + _ports[other];
        self.AddAfterSelf(peer);

        config.Elements("folder").Remove();
        var folder = new XElement("folder",
            new XAttribute("id", FOLDER_ID), new XAttribute("label", FOLDER_ID), new XAttribute("path", Folder(i)),
            new XAttribute("type", "sendreceive"), new XAttribute("rescanIntervalS", "2"), new XAttribute("fsWatcherEnabled", "true"),
            new XAttribute("fsWatcherDelayS", "1"), new XAttribute("ignorePerms", "false"), new XAttribute("autoNormalize", "true"),
            new XElement("filesystemType", "basic"),
            new XElement("device", new XAttribute("id", _ids[i]), new XAttribute("introducedBy", "")),
            new XElement("device", new XAttribute("id", _ids[other]), new XAttribute("introducedBy", "")),
            new XElement("minDiskFree", new XAttribute("unit", "%"), "1"),
            new XElement("maxConflicts", "-1"),
            new XElement("pullerPauseS", "1"),
            new XElement("markerName", ".stfolder"));
        var defaults = config.Element("defaults");
        if (defaults != null) defaults.AddBeforeSelf(folder); else config.Add(folder);
        doc.Save(file);
    }

    private static XElement AddTo(XElement parent, string name)
    {
        var e = new XElement(name);
        parent.Add(e);
        return e;
    }

    /// <summary>Waits until each instance's log says it is connected to the other.</summary>
    public void WaitConnected(TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < deadline)
        {
            if (Enumerable.Range(0, 2).All(i => LogOf(i).Contains("Established secure connection", StringComparison.Ordinal))) return;
            Thread.Sleep(200);
        }
        throw new TimeoutException("The two Syncthing instances did not connect:\n" + LogOf(0) + "\n" + LogOf(1));
    }

    /// <summary>What instance <paramref name="i"/> logged so far.</summary>
    public string LogOf(int i)
    {
        lock (_logs[i]) return _logs[i].ToString();
    }

    public void Pause(int i)
    {
        Signal(_processes[i]!, "STOP");
        Paused = i;
    }

    public void Resume()
    {
        if (Paused is not { } i) return;
        Signal(_processes[i]!, "CONT");
        Paused = null;
    }

    private static void Signal(Process p, string signal) => Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    /// <summary>Whether both folders hold the same game files with the same values, and no conflict copies.</summary>
    public bool Alike()
    {
        var one = Values(FolderA);
        var two = Values(FolderB);
        return one.Count == two.Count && one.All(kv => two.TryGetValue(kv.Key, out var v) && v == kv.Value)
            && SoakLedger.Leftovers(FolderA).Count == 0 && SoakLedger.Leftovers(FolderB).Count == 0;
    }

    /// <summary>Waits (a while at most) until <see cref="Alike"/> has held for a second.</summary>
    public void WaitAlike(TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        int steady = 0;
        while (DateTime.UtcNow < deadline && steady < 3)
        {
            steady = Alike() ? steady + 1 : 0;
            Thread.Sleep(400);
        }
    }

    private static Dictionary<string, string> Values(string folder)
    {
        var cloud = new CloudFolder(folder);
        return cloud.Keys().Where(k => k.StartsWith("Pack_", StringComparison.Ordinal) || k == "DailyPack" || k.StartsWith("Achievement_", StringComparison.Ordinal))
            .ToDictionary(k => k, k => cloud.Read(k).Entry.Value ?? "");
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static ProcessStartInfo Info(params string[] args)
    {
        var psi = new ProcessStartInfo("syncthing") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["STNOUPGRADE"] = "1";
        psi.Environment["STNODEFAULTFOLDER"] = "1";
        psi.Environment["STNORESTART"] = "1";
        // One process per instance (no monitor process above it), so that pausing it pauses the syncing.
        psi.Environment["STMONITORED"] = "1";
        return psi;
    }

    private static string Run(params string[] args)
    {
        using var p = Process.Start(Info(args))!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException("syncthing " + string.Join(' ', args)); }
        return so.Result + se.Result;
    }

    public void Dispose()
    {
        Resume();
        foreach (var p in _processes)
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(10000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
