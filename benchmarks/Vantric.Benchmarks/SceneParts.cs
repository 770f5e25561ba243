namespace Vantric.Benchmarks;

/// <summary>The parts of the scene that come from the rendering and text layers.</summary>
public static class SceneParts
{
    public const int TEXT_LABELS = 200;

    /// <summary>Adds them to the benchmark's scene and says what was added.</summary>
    public static string Add(FrameBenchmark bench)
    {
        // Text labels are not in the engine yet; the scene runs without them until they are.
        return "no text labels (not in the engine yet)";
    }
}
