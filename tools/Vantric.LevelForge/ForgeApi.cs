using Vantric.Content;
using Vantric.Model;

namespace Vantric.LevelForge;

/// <summary>
/// Entry points for the content tests, in level lines and numbers, so the tests read like the content
/// files they check.
/// </summary>
public static class ForgeApi
{
    /// <summary>Distinct solved boards of a level line (capped at <paramref name="stopAt"/>), or −1 when the solver did not settle.</summary>
    public static int CountSolutions(string levelLine, int stopAt = 2)
    {
        var result = Solver.Solve(levelLine, stopAt);
        return result.Settled ? result.Count : -1;
    }

    /// <summary>Null when the spawn layout is legal on every supported screen shape, else the fault.</summary>
    public static string? CheckLayout(string levelLine, int index = 0) => LayoutCheck.CheckAllScreens(new Level(index, levelLine, 0));

    /// <summary>The level file text of one pack, generated afresh from the given word lists.</summary>
    public static string GeneratePackText(string resourceId, string wordsFolder) =>
        Forge.LevelText(Forge.GeneratePack(PackCatalogue.GetPack(resourceId)!, new WordLists(wordsFolder)));

    /// <summary>The first lines of the daily file, generated afresh (no cross-year repeat check past them).</summary>
    public static string GenerateDailyText(string wordsFolder, int days) =>
        Forge.LevelText(Forge.GenerateDaily(new WordLists(wordsFolder), Forge.DAILY_FIRST_DAY.AddDays(days - 1)));

    public static string DefaultWordsFolder(string root) => Forge.DefaultWordsFolder(root);

    /// <summary>Every content figure over the committed level files, one line each (see <see cref="Figure"/>): rule, place, value, bar, met.</summary>
    public static List<(string Rule, string Where, double Value, double Target, bool Ok, string Text)> MeasureCommitted(string root) =>
        Committed(root).Select(f => (f.Rule, f.Where, f.Value, f.Target, f.Ok, f.ToString())).ToList();

    /// <summary>Every content figure over the committed level files.</summary>
    internal static List<Figure> Committed(string root)
    {
        var folder = Path.Combine(root, "content", "Packs");
        string[] Read(string id) => File.ReadAllText(Path.Combine(folder, id + ".txt")).Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries);
        var packs = PackCatalogue.Packs.ToDictionary(p => p.ResourceID, p => Read(p.ResourceID), StringComparer.Ordinal);
        return Figures.All(packs, Read(PackCatalogue.DAILY_RESOURCE_ID), new WordLists(DefaultWordsFolder(root)));
    }
}
