using System.Text;
using Vantric.Device;
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Model;
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Play;
using Vantric.Shell;

namespace Vantric.Tests.Play;

/// <summary>
/// Mutated level lines fed to the whole game as <c>--play-file</c> feeds them: each line is parsed
/// by the level reader, and every line it accepts is either refused by <see cref="LevelFit"/> with
/// a message or laid out on the real game page of a headless 540 x 960 game, which then runs a few
/// frames of its intro. Anything else (an exception of another kind from the reader, any exception
/// from the layout, a board that did not load) is a failure, kept with its line. The test suite
/// runs a few thousand lines; the benchmark tool runs 100,000.
/// </summary>
public sealed class HostileLevels
{
    private static readonly string[] SEEDS =
    [
        "12|Pets;3;;7,9;2,5|cat;a*e;tea|aab;c*b;cdd|1,0;5,0;1,7;4,8",
        "6601|Music Monday;;2019-01-28;9,12;7|*f*k*;label;*x*y*|*a*b*;cadbe;*f*b*|2,0;0,0;4,0;2,11;6,0;4,11",
        @"3|Day;;;5,7;;a\nb;Ann;WELL DONE!;Mint|c(A)t;a*e|aab;c*b|0,0;1,1",
        "40|Wide;1;;16,22;0,1,2|abcd;e**f;ghij|aabb;c**d;ccdd|0,0;4,0;8,0;12,0",
    ];

    // Single characters and whole tokens a hostile file might hold.
    private static readonly string[] TOKENS =
    [
        "|", ";", ",", "*", "(", ")", "-", "+", " ", "0", "1", "7", "9", "a", "A", "z", "\\n", "\0", "\u00e9", "\uFFFD",
        "99999999999", "2147483647", "-2147483648", "40", "41", "1000", "0,0", ";0,0", "****", "aaaa",
    ];

    public int Lines { get; private set; }
    public int RefusedByParser { get; private set; }
    public int Accepted { get; private set; }
    public int RefusedByFit { get; private set; }
    public int LaidOut { get; private set; }
    public List<string> Failures { get; } = [];
    /// <summary>How often each kind of refusal by the fit check came (its message up to the first number or quote).</summary>
    public SortedDictionary<string, int> FitReasons { get; } = new(StringComparer.Ordinal);

    /// <summary>One mutated line: 1 to 4 edits (delete, insert or replace a character or token) of a seed.</summary>
    public static string Mutate(Random random)
    {
        var text = new StringBuilder(SEEDS[random.Next(SEEDS.Length)]);
        for (int k = random.Next(1, 5); k > 0; k--)
        {
            int at = random.Next(text.Length + 1);
            string token = TOKENS[random.Next(TOKENS.Length)];
            switch (random.Next(3))
            {
                case 0 when at < text.Length: text.Remove(at, 1); break;
                case 1: text.Insert(at, token); break;
                default: if (at < text.Length) { text.Remove(at, 1); text.Insert(at, token); } break;
            }
        }
        return text.ToString();
    }

    /// <summary>The level the reader makes of <paramref name="line"/>, or null when it refuses the line with its documented errors.</summary>
    private Level? Parse(string line)
    {
        try
        {
            return new Level(0, line, -1);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ContentException)
        {
            return null;
        }
        catch (Exception e)
        {
            Failures.Add($"reader: {Shown(line)} -> {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Runs <paramref name="count"/> mutated lines from <paramref name="seed"/> through the reader, the fit check and the game page.</summary>
    public static HostileLevels Run(int count, int seed, string contentRoot, string workFolder)
    {
        var run = new HostileLevels();
        var random = new Random(seed);
        var accepted = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string line = Mutate(random);
            run.Lines++;
            // The file is cut into lines at line breaks, as a pack's file is; a mutation makes none.
            if (string.IsNullOrWhiteSpace(line) || run.Parse(line) is not { } level) { run.RefusedByParser++; continue; }
            run.Accepted++;
            accepted.Add(line);
        }
        if (accepted.Count > 0) run.LayOut(accepted, contentRoot, workFolder);
        return run;
    }

    private void LayOut(List<string> lines, string contentRoot, string workFolder)
    {
        Directory.CreateDirectory(workFolder);
        var file = Path.Combine(workFolder, "hostile-levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");

        using var host = new HeadlessHost(new EngineOptions
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
            ContentRoot = contentRoot,
            DataDirectory = Path.Combine(workFolder, "data"),
        });
        DeviceUtils.SetBridge(new DesktopBridge(host.Engine.Screen));
        try
        {
            PlayLauncher.RegisterTemplates(host.Engine);
            var game = GameBootstrap.Start(host.Engine);
            host.Step();
            var pack = PlayLauncher.FilePack(game, file);
            var area = game.SafePlayArea();
            var levels = pack.Levels!;
            bool onPage = false;
            for (int i = 0; i < levels.Count; i++)
            {
                var level = levels[i];
                string? problem = LevelFit.Problem(level, area.Width, area.Height);
                if (problem != null)
                {
                    RefusedByFit++;
                    string kind = new string(problem.TakeWhile(c => !char.IsDigit(c) && c != '\'' && c != '-').ToArray()).Trim();
                    FitReasons[kind] = FitReasons.GetValueOrDefault(kind) + 1;
                    if (problem.Length == 0) Failures.Add($"fit: {Shown(lines[i])} refused without a message");
                    continue;
                }
                try
                {
                    if (!onPage)
                    {
                        PlayLauncher.Open(game, new PlayRequest(null, file, level.Index));
                        onPage = true;
                    }
                    else
                    {
                        game.PageManager!.NavigateToLevel(i, false);
                    }
                    host.Step(3);
                    var page = game.PageManager!.CurrentPage as GamePage;
                    if (page?.PlayArea is not { Loaded: true } played || played.Blocks.Count == 0)
                        Failures.Add($"layout: {Shown(lines[i])} did not load");
                    else LaidOut++;
                }
                catch (Exception e)
                {
                    Failures.Add($"layout: {Shown(lines[i])} -> {e.GetType().Name}: {e.Message}");
                    // The page may be half-built: start again from a fresh page for the next level.
                    onPage = false;
                    game.PageManager?.NavigateBackToMenu();
                    host.Step();
                }
            }
        }
        finally
        {
            DeviceUtils.SetBridge(new DesktopBridge(null));
        }
    }

    /// <summary>The counts, on one line.</summary>
    public override string ToString() =>
        $"{Lines} lines: {RefusedByParser} refused by the level reader, {Accepted} accepted; of those {RefusedByFit} refused as not playable on 540 x 960, {LaidOut} laid out on the game page; {Failures.Count} failures";

    private static string Shown(string line) => line.Replace("\0", "\\0", StringComparison.Ordinal);
}
