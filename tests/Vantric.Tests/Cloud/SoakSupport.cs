using System.Diagnostics;
using Vantric.Platform.Cloud;
using Vantric.Shell;
using Vantric.Tests.Themes;

namespace Vantric.Tests.Cloud;

/// <summary>
/// One computer of a soak: the whole game in its own process (tools/Vantric.CloudSoak) with its
/// own data folder and a cloud folder, driven line by line and killed (kill -9) when the soak says.
/// </summary>
internal sealed class SoakComputer : IDisposable
{
    private static readonly TimeSpan ANSWER_WAIT = TimeSpan.FromSeconds(60);
    private Process? _process;

    public SoakComputer(string name, string data, string cloud)
    {
        Name = name;
        Data = Directory.CreateDirectory(data).FullName;
        Cloud = cloud;
    }

    public string Name { get; }
    public string Data { get; }
    public string Cloud { get; }

    /// <summary>Conflict copies this computer's game joined, over all its runs.</summary>
    public int ConflictCopiesJoined { get; private set; }
    private int _joinedThisRun;

    private static string ToolDll => Path.Combine(AppContext.BaseDirectory, "Vantric.CloudSoak.dll");

    /// <summary>Starts the game (once its start-up sync is done it answers "ready").</summary>
    public void Start()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ToolDll, "--data", Data, "--cloud", Cloud, "--content", ContentFolder.Root }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _joinedThisRun = 0;
        Expect("ready");
    }

    /// <summary>Runs one command and waits until the game has saved and its cloud work is done.</summary>
    public void Send(string command)
    {
        var p = _process ?? throw new InvalidOperationException(Name + " is not running.");
        p.StandardInput.WriteLine(command);
        p.StandardInput.Flush();
        string answer = Expect("ok");
        if (int.TryParse(answer.AsSpan(2).Trim(), out int joined))
        {
            ConflictCopiesJoined += joined - _joinedThisRun;
            _joinedThisRun = joined;
        }
    }

    /// <summary>Sends a command and kills the game (SIGKILL) <paramref name="afterMs"/> later, in the middle of its save and cloud writes.</summary>
    public void SendAndKill(string command, int afterMs)
    {
        var p = _process ?? throw new InvalidOperationException(Name + " is not running.");
        p.StandardInput.WriteLine(command);
        p.StandardInput.Flush();
        if (afterMs > 0) Thread.Sleep(afterMs);
        Kill();
    }

    public void Kill()
    {
        if (_process == null) return;
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    /// <summary>Lets the game finish its file work and end.</summary>
    public void Quit()
    {
        if (_process == null) return;
        Send("quit");
        _process.WaitForExit(30000);
        Kill();
    }

    private string Expect(string start)
    {
        var p = _process!;
        while (true)
        {
            var line = p.StandardOutput.ReadLineAsync().WaitAsync(ANSWER_WAIT).GetAwaiter().GetResult();
            if (line == null) throw new InvalidOperationException($"{Name}'s game ended (status {(p.HasExited ? p.ExitCode : -1)}) before answering \"{start}\".");
            if (line.StartsWith(start, StringComparison.Ordinal)) return line;
        }
    }

    /// <summary>
    /// One round: a random level of <see cref="CloudSoakTests.PACKS"/> won with a random time;
    /// with <paramref name="killChance"/> the game is killed a few milliseconds later, in the middle
    /// of its writes, and started again. What was saved is noted. Returns whether it was killed.
    /// </summary>
    public bool WinRandomLevel(Random random, SoakLedger ledger, double killChance)
    {
        var (pack, levels) = CloudSoakTests.PACKS[random.Next(CloudSoakTests.PACKS.Length)];
        string win = $"win {pack} {random.Next(levels)} {random.Next(1000, 60000)}";
        bool kill = random.NextDouble() < killChance;
        if (kill)
        {
            SendAndKill(win, random.Next(0, 25));
            ledger.Note(Saved());
            Start();
        }
        else
        {
            Send(win);
        }
        ledger.Note(Saved());
        return kill;
    }

    /// <summary>The computer's saved game as it is on disk now.</summary>
    public GameData Saved() => SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(Data, SaveFile.FILE_NAME)));

    public void Dispose() => Kill();
}

/// <summary>The best time of every level any computer ever saved, and the check that nothing of it was lost.</summary>
internal sealed class SoakLedger
{
    private readonly Dictionary<(string Pack, int Level), int> _best = [];

    public int Levels => _best.Count;

    /// <summary>Notes every level and time of a saved game.</summary>
    public void Note(GameData saved)
    {
        foreach (var record in saved.PackProgress)
            foreach (var level in record.LevelData)
            {
                var key = (record.ResourceId, level.LevelId);
                if (!_best.TryGetValue(key, out int held) || Better(level.BestTime, held)) _best[key] = level.BestTime;
            }
    }

    private static bool Better(int time, int held) => held == -1 || (time > 0 && time < held);

    /// <summary>Every noted level missing or slower in <paramref name="where"/> (a saved game or the folder), one line each.</summary>
    public List<string> Lost(string where, Func<string, IReadOnlyDictionary<int, int>> levelsOf)
    {
        var lost = new List<string>();
        foreach (var group in _best.GroupBy(b => b.Key.Pack))
        {
            var kept = levelsOf(group.Key);
            foreach (var ((pack, level), best) in group)
            {
                if (!kept.TryGetValue(level, out int time)) lost.Add($"{where}: {pack} level {level} is missing (best {best})");
                else if (time != best) lost.Add($"{where}: {pack} level {level} has {time}, the best saved was {best}");
            }
        }
        return lost;
    }

    public static IReadOnlyDictionary<int, int> LevelsOf(GameData saved, string pack) =>
        saved.GetPackProgress(pack)?.LevelData.GroupBy(l => l.LevelId).ToDictionary(g => g.Key, g => g.First().BestTime) ?? new Dictionary<int, int>();

    public static IReadOnlyDictionary<int, int> LevelsOf(CloudFolder folder, string pack) =>
        folder.Read("Pack_" + pack) is { Status: CloudReadStatus.Ok } read && Vantric.Content.PackProgressData.DeserializeFromCloud(read.Entry.Value) is { } record
            ? record.LevelData.GroupBy(l => l.LevelId).ToDictionary(g => g.Key, g => g.First().BestTime) : new Dictionary<int, int>();

    /// <summary>
    /// Names in the folder that should not be left there: sync tools' conflict copies and the
    /// game's temporary files (its lock file aside). Syncthing's own temporary files (".syncthing.*",
    /// which it clears itself) are not the game's.
    /// </summary>
    public static List<string> Leftovers(string folder) => Directory.GetFileSystemEntries(folder).Select(n => Path.GetFileName(n)!)
        .Where(n => n != CloudFolder.LOCK_NAME && !IsSyncthingTemp(n) && (CloudFile.IsOurTemp(n) || CloudFile.ConflictCopyOf(n, CloudFile.IsValidKey) != null))
        .ToList();

    public static bool IsSyncthingTemp(string name) => name.StartsWith(".syncthing.", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal);
}
