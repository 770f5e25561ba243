using System.Globalization;
using Vantric;
using Vantric.Device;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Engine.Storage;
using Vantric.Platform;
using Vantric.Shell;

// One computer of the cloud soak: the whole game on a headless host, with its own data folder and
// the cloud folder its sync tool keeps, taking commands on standard input so a test can play two
// computers, kill either mid-write and start it again:
//   win PACK LEVEL TIME   wins level LEVEL of PACK in TIME ms (the game saves and syncs)
//   sync                  a session start's sync
//   quit                  lets the file work finish and ends
// Each command is answered "ok" once its saves and cloud work are done.
if (args.Length != 6 || args[0] != "--data" || args[2] != "--cloud" || args[4] != "--content")
{
    Console.Error.WriteLine("usage: Vantric.CloudSoak --data DIR --cloud DIR --content DIR");
    return 2;
}
string data = args[1], cloud = args[3], content = args[5];
Log.Enabled = false;

// Sync on, as a player who said yes on both computers.
var settings = new SettingsStore(new DataFolder(data));
settings.SetInt(Game.CLOUD_SYNC_KEY, (int)CLOUD_SYNC_MODE.ON);
settings.Flush();

using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, ContentRoot = content, DataDirectory = data });
DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
var game = GameBootstrap.Start(host.Engine, new GameBootstrap.Options { CloudDirectory = cloud, NoAnalytics = true, MoveTaskToBack = () => { } });

void Settle()
{
    for (int i = 0; i < 2000; i++)
    {
        game.Cloud.WaitIdle();
        host.Step();
        if (game.Cloud.PendingWork == 0 && host.Engine.MainThread.Count == 0) return;
    }
    throw new TimeoutException("The cloud work kept going.");
}

Settle();
Console.WriteLine("ready");
string? line;
while ((line = Console.ReadLine()) != null)
{
    var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    if (words.Length == 0) continue;
    switch (words[0])
    {
        case "win" when words.Length == 4:
            game.PackManager.SetCurrentPack(words[1]);
            game.PackManager.SetCurrentLevel(int.Parse(words[2], CultureInfo.InvariantCulture));
            game.PackManager.LevelCompleted(int.Parse(words[3], CultureInfo.InvariantCulture));
            break;
        case "sync":
            game.Save(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS);
            break;
        case "quit":
            game.Cloud.FinishPendingWork();
            Console.WriteLine("ok");
            return 0;
        default:
            Console.Error.WriteLine("unknown command: " + line);
            return 2;
    }
    Settle();
    Console.WriteLine("ok " + game.Cloud.ConflictCopiesJoined.ToString(CultureInfo.InvariantCulture));
}
return 0;
