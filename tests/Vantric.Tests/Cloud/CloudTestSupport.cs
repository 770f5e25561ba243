using Vantric.Content;
using Vantric.Engine;
using Vantric.Engine.Storage;
using Vantric.Platform.Cloud;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Cloud;

/// <summary>A chooser that answers as told and counts how often it was asked.</summary>
internal sealed class ScriptedChooser(FolderChoice choice, string? path = null) : IFolderChooser
{
    public int Asked;
    public (FolderChoice Choice, string? Path) Choose(string title)
    {
        Interlocked.Increment(ref Asked);
        return (choice, path);
    }
}

/// <summary>A cloud client over its own data folder, with the main-thread queue a frame would drain.</summary>
internal sealed class ClientRig : IDisposable
{
    private readonly TempDir _data = new();

    public ClientRig(string? cloudDirectory, IFolderChooser? chooser = null, string? dataPath = null)
    {
        DataPath = dataPath ?? _data.Path;
        var folder = new DataFolder(DataPath);
        Settings = new SettingsStore(folder);
        Client = new CloudClient(Settings, folder, Queue, chooser ?? new ScriptedChooser(FolderChoice.Cancelled), cloudDirectory);
        Client.Logger = (_, line) => { lock (Logged) Logged.Add(line); };
    }

    public string DataPath { get; }

    /// <summary>Warnings and notes the client logged, in order.</summary>
    public List<string> Logged { get; } = [];

    /// <summary>A pack's variable as the game makes it: joined level by level when both sides changed.</summary>
    public CloudVariable Pack(string id = "Snack", int levels = 20) => Client.CreateVariable("Pack_" + id, CloudConflictPolicy.Merge, "",
        new CloudMerger(t => PackProgressData.IsRecordOf(t, id), (a, b) => PackProgressData.JoinCloudTexts(a, b, levels)));
    public MainThreadQueue Queue { get; } = new();
    public SettingsStore Settings { get; }
    public CloudClient Client { get; }

    /// <summary>Lets every file job finish and runs what it hands back, as the frames would, until nothing is left.</summary>
    public void Pump() => CloudPump.Run(Client, () => Queue.RunPending(), () => Queue.Count);

    public void Dispose() => _data.Dispose();
}

internal static class CloudPump
{
    public static void Run(CloudClient client, Action frame, Func<int> queued)
    {
        for (int i = 0; i < 200; i++)
        {
            Assert.True(client.WaitIdle(), "The cloud folder work did not finish.");
            frame();
            if (client.PendingWork == 0 && queued() == 0) return;
        }
        throw new TimeoutException("The cloud work kept going.");
    }
}

/// <summary>The whole game on a headless host signed in to a cloud folder (shared between rigs to play two machines).</summary>
internal sealed class GameCloudRig : IDisposable
{
    private readonly TempDir? _data;

    public GameCloudRig(string? cloudDirectory, string? dataDirectory = null, CLOUD_SYNC_MODE? sync = null)
    {
        if (dataDirectory == null) _data = new TempDir();
        string dir = dataDirectory ?? _data!.Path;
        if (sync != null)
        {
            var settings = new SettingsStore(new DataFolder(dir));
            settings.SetInt(Game.CLOUD_SYNC_KEY, (int)sync.Value);
            settings.Flush();
        }
        Run = new GameHost(dataDirectory: dir, options: new GameBootstrap.Options { CloudDirectory = cloudDirectory });
        Run.Game.Cloud.AchievementReported += (id, current, goal) => Reports.Add((id, current, goal));
    }

    public GameHost Run { get; }
    public Game Game => Run.Game;
    public PackManager Packs => Game.PackManager;
    public List<(string Id, double Current, double Goal)> Reports { get; } = [];

    /// <summary>Runs frames until the cloud work and everything it handed to the main thread is done.</summary>
    public void Pump() => CloudPump.Run(Game.Cloud, () => Run.Host.Step(), () => Run.Engine.MainThread.Count);

    /// <summary>The first frame and the start-up sync.</summary>
    public GameCloudRig Started()
    {
        Pump();
        Assert.True(Game.Cloud.InitializeCompleted);
        return this;
    }

    public Pack Pack(string id) => Packs.GetPackByID(id)!;

    public void Dispose()
    {
        Game.Cloud.WaitIdle();
        Run.Dispose();
        _data?.Dispose();
    }
}

internal static class CloudTexts
{
    /// <summary>A cloud text's levels as "id:time" in ascending order, or "(none)" when it is no record.</summary>
    public static string Levels(string? text) => PackProgressData.DeserializeFromCloud(text) is { } r
        ? string.Join(",", r.LevelData.OrderBy(l => l.LevelId).Select(l => $"{l.LevelId}:{l.BestTime}")) : "(none)";
}
