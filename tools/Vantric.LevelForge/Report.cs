using System.Globalization;
using System.Text;
using Vantric.Content;

namespace Vantric.LevelForge;

/// <summary>The generator's report: per pack and for the daily file, pieces, same-shape groups, solution counts and grades.</summary>
public sealed class Report
{
    private readonly List<(string Id, BundleEntry Bundle, List<GeneratedLevel> Levels)> _packs = [];
    private List<GeneratedLevel>? _daily;

    public void AddPack(string id, BundleEntry bundle, List<GeneratedLevel> levels) => _packs.Add((id, bundle, levels));

    public void AddDaily(List<GeneratedLevel> levels) => _daily = levels;

    public string Render(TimeSpan elapsed, WordLists lists)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("Vantric level report (written by tools/Vantric.LevelForge; regenerate, do not edit)");
        sb.AppendLine();
        sb.AppendLine("Grade: 1 (every piece has one place) to 10, from log2 of the ways same-shaped pieces can be laid,");
        sb.AppendLine("plus a little per piece and per cell. Groups: shapes held by two or more pieces. Hints: letters shown");
        sb.AppendLine("on the empty board to make the solution unique. Solutions: distinct solved boards found by the solver.");
        sb.AppendLine();
        var all = _packs.SelectMany(p => p.Levels).ToList();
        var everything = _daily == null ? all : all.Concat(_daily).ToList();
        var unique = everything.Count(l => l.Solutions == 1);
        sb.AppendLine(string.Create(inv, $"Pack levels: {all.Count}; daily levels: {_daily?.Count ?? 0}; unique solution: {unique} of {everything.Count} ({100.0 * unique / Math.Max(1, everything.Count):F1} %)"));
        sb.AppendLine(string.Create(inv, $"Generated in {elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores"));
        sb.AppendLine();
        sb.AppendLine("Grades per bundle (mean, min..max):");
        foreach (var bundle in _packs.GroupBy(p => p.Bundle.Id))
        {
            var grades = bundle.SelectMany(p => p.Levels).Select(l => l.Grade).ToList();
            sb.AppendLine(string.Create(inv, $"  {bundle.Key,-12} {bundle.First().Bundle.Difficulty,-7} {grades.Average(),5:F1}  {grades.Min()}..{grades.Max()}"));
        }
        if (_daily != null)
            sb.AppendLine(string.Create(inv, $"  {"Daily",-12} {"",-7} {_daily.Average(l => l.Grade),5:F1}  {_daily.Min(l => l.Grade)}..{_daily.Max(l => l.Grade)}"));
        sb.AppendLine();
        sb.AppendLine("pack              levels  pieces(min/avg/max)  groups(avg) largest  hints  facts  theme-words  solutions  grades by level");
        foreach (var (id, _, levels) in _packs)
            Row(sb, id, levels, true);
        if (_daily != null)
        {
            Row(sb, "Daily", _daily, false);
            foreach (var weekday in _daily.GroupBy(l => l.Recipe.ThemeKey).OrderBy(g => g.Key, StringComparer.Ordinal))
                Row(sb, "  " + weekday.Key, weekday.ToList(), false);
        }
        if (_daily != null)
        {
            sb.AppendLine();
            var packs = _packs.ToDictionary(p => p.Id, p => Forge.LevelText(p.Levels).Split('\n', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
            sb.Append(Figures.Render(Figures.All(packs, Forge.LevelText(_daily).Split('\n', StringSplitOptions.RemoveEmptyEntries), lists)));
        }
        if (lists.Missing.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Lists missing (common words used instead):");
            foreach (var m in lists.Missing.OrderBy(m => m, StringComparer.Ordinal))
                sb.AppendLine("  " + Path.GetRelativePath(lists.Folder, m));
        }
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, string id, List<GeneratedLevel> levels, bool gradesByLevel)
    {
        var inv = CultureInfo.InvariantCulture;
        var words = levels.Sum(l => l.Words.Count);
        var theme = levels.Sum(l => l.ThemeWords);
        var solutions = levels.GroupBy(l => l.Solutions).OrderBy(g => g.Key).Select(g => $"{g.Count()}x{g.Key}");
        var grades = gradesByLevel ? string.Concat(levels.Select(l => l.Grade == 10 ? "X" : l.Grade.ToString(inv))) : $"mean {levels.Average(l => l.Grade):F1}";
        sb.AppendLine(string.Create(inv,
            $"{id,-17} {levels.Count,6}  {levels.Min(l => l.Pieces),3}/{levels.Average(l => l.Pieces),5:F1}/{levels.Max(l => l.Pieces),3}        {levels.Average(l => l.SameShapeGroups),5:F1}     {levels.Max(l => l.LargestGroup),4}  {levels.Sum(l => l.Hints),5}  {levels.Count(l => l.Fact != null),5}  {100.0 * theme / Math.Max(1, words),8:F0} %    {string.Join(" ", solutions),-9}  {grades}"));
    }
}
