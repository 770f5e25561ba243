namespace Vantric.Platform;

using Vantric.Engine;

/// <summary>The harness as the program loads it (by name, see <see cref="Vantric.Harness"/>).</summary>
public sealed class HarnessEntry : IHarness
{
    public void BuildReferenceScene(Engine engine) => ReferenceScene.Build(engine);

    public Node BuildBenchScene(Engine engine) => ReferenceScene.BuildBench(engine);

    public IReadOnlyList<Desktop.BenchPage> BenchPages() => Platform.BenchPages.All();
}
