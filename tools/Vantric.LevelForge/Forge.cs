using System.Diagnostics;
using System.Text;
using Vantric.Content;

namespace Vantric.LevelForge;

/// <summary>Generates whole packs and the daily file: levels in parallel, output in level order, facts attached afterwards.</summary>
public static class Forge
{
    public static readonly DateTime DAILY_FIRST_DAY = new(2019, 1, 27);
    public static readonly DateTime DAILY_LAST_DAY = new(2036, 12, 31);
    public const int DAILY_NO_REPEAT_DAYS = 366;

    public static string DefaultWordsFolder(string root) => Path.Combine(root, "tools", "Vantric.LevelForge", "words");

    public static List<GeneratedLevel> GeneratePack(PackEntry pack, WordLists lists, int? onlyIndex = null)
    {
        var packIndex = PackCatalogue.Packs.ToList().IndexOf(pack);
        var levels = new GeneratedLevel[pack.Levels];
        Parallel.For(0, pack.Levels, i =>
        {
            if (onlyIndex != null && i != onlyIndex)
                return;
            var spec = PackPlans.ForPack(pack, packIndex, i, lists);
            levels[i] = Generator.Generate(spec, lists) ?? Generator.Generate(PackPlans.Relaxed(spec), lists)
                ?? throw new InvalidOperationException($"{pack.ResourceID} level {i + 1}: no level found");
        });
        if (onlyIndex != null)
            return [levels[onlyIndex.Value]];
        AttachFacts(levels, lists.Facts(pack.ResourceID), 2);
        return levels.ToList();
    }

    public static List<GeneratedLevel> GenerateDaily(WordLists lists, DateTime last)
    {
        var days = (int)(last - DAILY_FIRST_DAY).TotalDays + 1;
        var levels = new GeneratedLevel[days];
        Parallel.For(0, days, i =>
        {
            var spec = PackPlans.ForDay(DAILY_FIRST_DAY.AddDays(i), i, lists);
            levels[i] = Generator.Generate(spec, lists) ?? Generator.Generate(PackPlans.Relaxed(spec), lists)
                ?? throw new InvalidOperationException($"Daily line {i}: no level found");
        });
        // No board twice within a year: a repeat is made again from later attempts of its own seed.
        var recent = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < days; i++)
        {
            var offset = 0;
            while (recent.TryGetValue(levels[i].BoardText, out var seen) && i - seen < DAILY_NO_REPEAT_DAYS)
            {
                offset += Generator.MAX_ATTEMPTS;
                var spec = PackPlans.ForDay(DAILY_FIRST_DAY.AddDays(i), i, lists);
                levels[i] = Generator.Generate(spec, lists, offset) ?? throw new InvalidOperationException($"Daily line {i}: no fresh level found");
            }
            recent[levels[i].BoardText] = i;
        }
        foreach (var day in Enum.GetValues<DayOfWeek>())
        {
            var key = "daily-" + day.ToString().ToLowerInvariant();
            AttachFacts(levels.Where(l => l.Spec.ThemeKey == key).ToArray(), lists.Facts(key), 3);
        }
        return levels.ToList();
    }

    /// <summary>
    /// Gives a fact to a level whose words hold the fact's word, at most one fact per level, each fact
    /// once; only every <paramref name="every"/>-th level is offered one, so facts stay a treat.
    /// </summary>
    private static void AttachFacts(GeneratedLevel[] levels, List<Fact> facts, int every)
    {
        var used = new bool[facts.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            if (i % every != every - 1)
                continue;
            var level = levels[i];
            for (var f = 0; f < facts.Count; f++)
            {
                if (used[f] || !level.Words.Contains(facts[f].Word))
                    continue;
                used[f] = true;
                level.Fact = facts[f].Text;
                break;
            }
        }
    }

    public static string LevelText(IEnumerable<GeneratedLevel> levels)
    {
        var sb = new StringBuilder();
        foreach (var level in levels)
            sb.Append(level.Fact == null ? level.Line : Generator.WithFact(level.Line, level.Fact)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Generates everything into content/Packs and writes the report; returns the elapsed time.</summary>
    public static TimeSpan GenerateAll(string root, WordLists lists, IReadOnlyCollection<string>? only, bool daily, DateTime lastDay, TextWriter log)
    {
        var watch = Stopwatch.StartNew();
        var outDir = Path.Combine(root, "content", "Packs");
        Directory.CreateDirectory(outDir);
        var report = new Report();
        foreach (var pack in PackCatalogue.Packs)
        {
            if (only != null && !only.Contains(pack.ResourceID))
                continue;
            var packWatch = Stopwatch.StartNew();
            var levels = GeneratePack(pack, lists);
            File.WriteAllText(Path.Combine(outDir, pack.ResourceID + ".txt"), LevelText(levels));
            report.AddPack(pack.ResourceID, PackCatalogue.GetBundle(pack.Bundle), levels);
            log.WriteLine($"{pack.ResourceID,-14} {levels.Count,3} levels  {packWatch.Elapsed.TotalSeconds,6:F1} s");
        }
        if (daily)
        {
            var dailyWatch = Stopwatch.StartNew();
            var levels = GenerateDaily(lists, lastDay);
            File.WriteAllText(Path.Combine(outDir, PackCatalogue.DAILY_RESOURCE_ID + ".txt"), LevelText(levels));
            report.AddDaily(levels);
            log.WriteLine($"{"Daily",-14} {levels.Count,5} levels  {dailyWatch.Elapsed.TotalSeconds,6:F1} s");
        }
        watch.Stop();
        if (only == null && daily)
            File.WriteAllText(Path.Combine(root, "tools", "Vantric.LevelForge", "report.txt"), report.Render(watch.Elapsed, lists));
        return watch.Elapsed;
    }
}
