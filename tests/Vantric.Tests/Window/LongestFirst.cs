using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Vantric.Tests.Window.LongestFirst", "Vantric.Tests")]

namespace Vantric.Tests.Window;

/// <summary>
/// Starts the test classes that take longest first. The window lane runs several classes at once
/// and each class's tests one after another, so a long class started last would keep the lane
/// going alone at its end; started first, it runs beside all the short ones. The rest keep xunit's
/// own order (so the headless lane, which has none of these, runs as it always did).
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer _default = new();

    // Window test classes by their time in a run of the lane, longest first (a class missing here
    // only starts later: nothing else depends on the list).
    private static readonly string[] LONGEST =
    [
        "WindowManagerTests", "PackageTests", "SettingsWindowTests", "HintStoreWindowTests", "KeyboardWindowTests",
        "StatisticsWindowTests", "CloudWindowTests", "GamePageWindowTests", "MotionWindowTests", "OneGamePerFolderWindowTests",
        "PlayWindowTests", "AnalyticsWindowTests", "WalkthroughWindowTests",
    ];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _default.OrderTestCollections(testCollections).OrderBy(Rank); // a stable sort: equal ranks keep xunit's order

    private static int Rank(ITestCollection collection)
    {
        for (int i = 0; i < LONGEST.Length; i++)
            if (collection.DisplayName.EndsWith(".Window." + LONGEST[i], StringComparison.Ordinal)) return i;
        return LONGEST.Length;
    }
}
