using System.Reflection;
using Vantric.Desktop;

namespace Vantric;

/// <summary>
/// What the development harness (Vantric.Harness.dll: the reference scene, the benchmark's scene
/// and pages) gives the program. The harness is built beside the game but not published with it, so
/// the program loads it by name only when a developer switch asks for it.
/// </summary>
public interface IHarness
{
    /// <summary>Builds the engine's reference scene (<c>--scene reference</c>).</summary>
    void BuildReferenceScene(Engine.Engine engine);

    /// <summary>Builds the benchmark's own scene for the current screen.</summary>
    Engine.Node BuildBenchScene(Engine.Engine engine);

    /// <summary>The game's pages the benchmark measures.</summary>
    IReadOnlyList<BenchPage> BenchPages();
}

public static class Harness
{
    public const string ASSEMBLY = "Vantric.Harness";
    public const string ENTRY_TYPE = "Vantric.Platform.HarnessEntry";

    /// <summary>The harness beside the program, or null with why (the published game has none).</summary>
    public static IHarness? Load(out string? error)
    {
        error = null;
        var path = Path.Combine(AppContext.BaseDirectory, ASSEMBLY + ".dll");
        if (!File.Exists(path))
        {
            error = $"{ASSEMBLY}.dll is not beside the program: the benchmark and the reference scene come with a development build (dotnet build Vantric.slnx), not with the published game.";
            return null;
        }
        var type = Assembly.LoadFrom(path).GetType(ENTRY_TYPE, throwOnError: true)!;
        return (IHarness)Activator.CreateInstance(type)!;
    }
}
