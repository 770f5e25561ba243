using Vantric.Tests.Engine;
using Vantric.Tests.Themes;
using Xunit.Abstractions;

namespace Vantric.Tests.Play;

/// <summary>
/// Every mutated level line the reader accepts either lays out on the real game page or is
/// refused with a message before anything is built; the reader itself only ever refuses with its
/// documented errors. (The benchmark tool's --hostile-levels runs the same over 100,000 lines.)
/// </summary>
public class HostileLevelsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_accepted_line_lays_out_on_the_game_page_or_is_refused_cleanly()
    {
        using var work = new TempDir();
        var run = HostileLevels.Run(count: 3000, seed: 20261225, ContentFolder.Root, work.Path);
        output.WriteLine(run.ToString());
        foreach (var (kind, n) in run.FitReasons) output.WriteLine($"  {n} x {kind}");

        Assert.True(run.Failures.Count == 0, string.Join("\n", run.Failures.Take(10)));
        // All three outcomes occur, so the mutations reach the layout and the fit check as well as the reader.
        Assert.True(run.RefusedByParser > 0 && run.RefusedByFit > 0 && run.LaidOut > 0, run.ToString());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(200, 200)]
    [InlineData(1280, 800)]
    [InlineData(8192, 200)]
    public void Every_shipped_level_passes_the_fit_check(int width, int height)
    {
        float scale = Vantric.Shell.Game.ScreenScaleFor(width, height);
        var area = Vantric.Shell.Game.SafePlayAreaFor(Vantric.Shell.Game.FullPlayAreaFor(height, new Vantric.Engine.Rect(0, 0, width, height), scale), scale);
        var packs = Vantric.Tests.Packs.PackTesting.Shipped();
        var refused = new List<string>();
        var levels = packs.Packs.SelectMany(pack => { pack.LoadLevels(); return pack.Levels!.Select(l => (pack.ResourceID, l)); })
            .Concat(File.ReadAllLines(Path.Combine(ContentFolder.Root, "Packs", "Daily.txt")).Where(l => l.Length > 0)
                .Select((line, i) => ("Daily", new Vantric.Model.Level(i, line, 0))));
        foreach (var (pack, level) in levels)
            if (Vantric.Play.LevelFit.Problem(level, area.Width, area.Height) is { } problem) refused.Add($"{pack} {level.Index}: {problem}");
        Assert.True(levels.Count() > 1000);
        Assert.True(refused.Count == 0, string.Join("\n", refused.Take(5)));
    }
}
