using Vantric.Content;
using Vantric.Engine.Resources;
using Vantric.Tests.Engine;
using Vantric.Tests.Themes;
using Vantric.View;

namespace Vantric.Tests.Packs;

/// <summary>
/// A content folder of its own for one test: the shipped themes (less any left out) and the
/// fixture level files, plus whatever the test writes.
/// </summary>
internal sealed class PackFolder : IDisposable
{
    private readonly TempDir _dir = new();

    public PackFolder(params string[] leaveOutThemes)
    {
        Directory.CreateDirectory(_dir.File("Themes"));
        foreach (var file in Directory.GetFiles(ContentFolder.Themes, "*.json"))
        {
            if (!leaveOutThemes.Contains(Path.GetFileNameWithoutExtension(file)))
                File.Copy(file, _dir.File(Path.Combine("Themes", Path.GetFileName(file))));
        }
        Directory.CreateDirectory(_dir.File("Packs"));
        foreach (var file in Directory.GetFiles(FixturesPath, "*.txt"))
            File.Copy(file, _dir.File(Path.Combine("Packs", Path.GetFileName(file))));
    }

    public static string FixturesPath => Path.Combine(Path.GetDirectoryName(ContentFolder.Root)!, "tests", "Vantric.Tests", "Packs", "Fixtures");

    public string Root => _dir.Path;

    public void WritePack(string resourceID, string text) => _dir.Write(Path.Combine("Packs", resourceID + ".txt"), text);

    public void WriteTheme(string name, string text) => _dir.Write(Path.Combine("Themes", name + ".json"), text);

    public PackResources Resources(Random? random = null) => PackTesting.ResourcesAt(Root, random);

    public PackManager Manager(Random? random = null) => PackTesting.ManagerOf(Resources(random));

    public void Dispose() => _dir.Dispose();
}

internal static class PackTesting
{
    public static PackResources ResourcesAt(string contentRoot, Random? random = null)
    {
        var loader = new ResourceLoader(contentRoot);
        return new PackResources(loader, new ColorThemes(loader), random);
    }

    /// <summary>The catalogue over the shipped content.</summary>
    public static PackManager Shipped(Random? random = null) => ManagerOf(ResourcesAt(ContentFolder.Root, random));

    public static PackManager ManagerOf(PackResources resources)
    {
        var manager = new PackManager(resources);
        manager.Init();
        return manager;
    }
}

/// <summary>A random source that answers from a script, so a test can pick every position drawn.</summary>
internal sealed class ScriptedRandom(params int[] script) : Random
{
    private readonly Queue<int> _script = new(script);

    /// <summary>The upper bounds asked for, in order (the bucket sizes at each draw).</summary>
    public List<int> Bounds { get; } = [];

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        int value = _script.Dequeue();
        Assert.InRange(value, 0, maxValue - 1);
        return value;
    }
}
