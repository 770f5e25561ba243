using Vantric.Content;
using Vantric.Engine.Storage;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Vantric.Tests.Packs;

namespace Vantric.Tests.Save;

/// <summary>
/// One player's device for a test: a data folder of its own, the shipped catalogue, a hint
/// balance and the save file over them, with the cloud modes each save was asked for.
/// </summary>
internal sealed class SaveRig : IDisposable
{
    private readonly TempDir? _ownedDir;

    public SaveRig(TempDir? dir = null, int defaultHints = 3) : this(dir?.Path, defaultHints) { }

    /// <summary>A device over the folder <paramref name="root"/> (a fresh temporary one when null, removed afterwards).</summary>
    public SaveRig(string? root, int defaultHints = 3)
    {
        if (root == null) _ownedDir = new TempDir();
        Root = root ?? _ownedDir!.Path;
        Folder = new DataFolder(Root);
        Packs = PackTesting.Shipped();
        DefaultHints = defaultHints;
        File = new SaveFile(Folder, Packs, () => Hints, h => Hints = h, () => DefaultHints);
        File.CloudStep = (data, mode) => Modes.Add(mode);
    }

    public DataFolder Folder { get; }
    public PackManager Packs { get; }
    public SaveFile File { get; }
    public int Hints { get; set; } = -999;
    public int DefaultHints { get; set; }
    public List<CLOUD_SAVE_MODE> Modes { get; } = [];
    public string Root { get; }

    /// <summary>The same data folder seen by a freshly started game.</summary>
    public SaveRig Restart() => new(Root, DefaultHints);

    public Pack Pack(string id) => Packs.GetPackByID(id)!;

    public string[] FileNames() => Directory.GetFiles(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose() => _ownedDir?.Dispose();
}

internal static class SaveTesting
{
    /// <summary>A record of a saved game with one pack record and the given balance.</summary>
    public static GameData Game(int hints, params PackProgressData[] packs)
    {
        var data = new GameData { Hints = hints, DailyPackProgress = new PackProgressData("Daily", [], -1, 3) };
        data.PackProgress.AddRange(packs);
        return data;
    }

    public static byte[] Bytes(int hints, params PackProgressData[] packs) => SaveFileFormat.ToBytes(Game(hints, packs));

    public static PackProgressData Snack(params int[] levels) =>
        new("Snack", levels.Select(i => new LevelSaveData(i, 1000 + i)).ToList(), -1, 3);
}
