/*
 * Reads the pack files and the daily file line by line, each line being one level, and holds them
 * to the catalogue and the game's own parser. Lines cuts a file, AllLines strings all files
 * together, and most tests build a Level from a line and its zero-based index in that file. Tests
 * that sweep all lines collect faults and report up to twenty at the end, so one bad level does
 * not hide the others; the slower sweeps run in parallel. Solving and layout checks are left to
 * ForgeApi, while the board's form is checked here in BoardFault.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Vantric.Content;
using Vantric.Model;
using Vantric.LevelForge;

namespace Vantric.Tests.Content;

/// <summary>Checks every committed level file against the catalogue, the parser, the layout rules and the solver.</summary>
public class LevelsContentTests
{
    private static readonly DateTime FIRST_DAY = new(2019, 1, 27);
    private static readonly DateTime LAST_DAY = new(2036, 12, 31);

    internal static string Root { get; } = FindRoot();

    internal static string PacksFolder => Path.Combine(Root, "content", "Packs");

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file, so the tests
    /// do not depend on the working directory.
    /// </summary>
    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantric.slnx")))
                return d.FullName;
        throw new DirectoryNotFoundException("repository root (Vantric.slnx) not found");
    }

    // Cut as the pack loader does: at CR and LF, dropping empty pieces.
    internal static string[] Lines(string resourceId) =>
        File.ReadAllText(Path.Combine(PacksFolder, resourceId + ".txt")).Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The index restarts at 0 in each file, and the daily file comes after the packs.
    /// </summary>
    private static IEnumerable<(string File, int Index, string Line)> AllLines() =>
        PackCatalogue.Packs.Select(p => p.ResourceID).Append(PackCatalogue.DAILY_RESOURCE_ID)
            .SelectMany(id => Lines(id).Select((line, i) => (id, i, line)));

    [Fact]
    public void CatalogueHolds1089LevelsIn39PacksAnd12Bundles()
    {
        // These totals are pinned by hand, so adding or removing a level, pack or bundle means
        // changing them here as well as in the catalogue.
        Assert.Equal(1089, PackCatalogue.TotalLevels);
        Assert.Equal(39, PackCatalogue.Packs.Count);
        Assert.Equal(12, PackCatalogue.Bundles.Count);
        // The resource id is also the file name, so a repeated one would make two packs read the
        // same file.
        Assert.Equal(39, PackCatalogue.Packs.Select(p => p.ResourceID).Distinct(StringComparer.Ordinal).Count());
        Assert.All(PackCatalogue.Packs, p => Assert.Contains(PackCatalogue.Bundles, b => b.Id == p.Bundle));
    }

    [Fact]
    public void EveryPackFileHoldsItsCatalogueCount()
    {
        foreach (var pack in PackCatalogue.Packs)
            Assert.True(Lines(pack.ResourceID).Length == pack.Levels, $"{pack.ResourceID}: {Lines(pack.ResourceID).Length} lines, catalogue says {pack.Levels}");
    }

    [Fact]
    public void EveryLineParsesAndItsBoardIsWellFormed()
    {
        // Filled from several threads at once, hence the concurrent bag; the order of the reported
        // faults can differ from run to run.
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(AllLines(), item =>
        {
            try
            {
                var fault = BoardFault(new Level(item.Index, item.Line, 0));
                if (fault != null)
                    faults.Add($"{item.File} line {item.Index}: {fault}");
            }
            catch (Exception e)
            {
                // A parser exception is recorded as a fault of its line, so the remaining lines
                // are still checked.
                faults.Add($"{item.File} line {item.Index}: {e.GetType().Name} {e.Message}");
            }
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Take(20)));
    }

    // Connected footprints, a footprint for every piece, a core size of the board's parity, one spawn per piece, unique ids.
    private static string? BoardFault(Level level)
    {
        // Returns the first fault found, or null for a good board. Exceptions are left to the
        // caller, which records them.
        var board = new BoardModel();
        board.Load(level.BoardDefinition, level.BlocksDefinition);
        var pieces = PieceModel.ReadPieces(level.BoardDefinition, level.BlocksDefinition);
        if (pieces.Count < 2)
            return "fewer than two pieces";
        // The core must be at least as large as the board and differ from it by an even number,
        // leaving equal margins on both sides. A board 5 wide suits a core of 7 (one cell each
        // side) but not 8.
        if ((level.CoreWidth - board.Width) % 2 != 0 || (level.CoreHeight - board.Height) % 2 != 0 || level.CoreWidth < board.Width || level.CoreHeight < board.Height)
            return $"core {level.CoreWidth}x{level.CoreHeight} does not suit board {board.Width}x{board.Height}";
        // A null list gives a null count, which differs from any number, so missing spawn
        // positions are a fault too.
        if (level.BlockSpawnPositions?.Count != pieces.Count)
            return "spawn positions do not match the pieces";
        foreach (var block in board.Blocks)
        {
            var cells = block.Cells.Select(c => (c.X, c.Y)).ToHashSet();
            // Flood fill from one cell through the four edge neighbours. Seen.Add is true only the
            // first time, so no cell is queued twice and the loop ends. Cells (0,0) and (1,1)
            // touch only at a corner: the fill reaches 1 of 2, and the footprint is reported as
            // not connected.
            var seen = new HashSet<(int, int)> { cells.First() };
            var queue = new Queue<(int X, int Y)>(seen);
            while (queue.Count > 0)
            {
                var (x, y) = queue.Dequeue();
                foreach (var n in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    if (cells.Contains(n) && seen.Add(n))
                        queue.Enqueue(n);
            }
            if (seen.Count != cells.Count)
                return $"footprint {block.Index} is not connected";
        }
        foreach (var piece in pieces)
            if (!board.Blocks.Any(b => b.HasShapeOf(piece)))
                return $"piece {piece.Key} has no footprint of its shape";
        // Null entries are skipped; a filled cell must start with an ASCII letter, so an accented
        // one is a fault.
        foreach (var cell in board.Cells)
            if (cell != null && !char.IsAsciiLetter(cell.Letter[0]))
                return $"cell ({cell.X}, {cell.Y}) holds '{cell.Letter}'";
        return null;
    }

    [Fact]
    public void SpawnLayoutIsLegalOnEveryScreenShape()
    {
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(AllLines(), item =>
        {
            var fault = ForgeApi.CheckLayout(item.Line, item.Index);
            if (fault != null)
                faults.Add($"{item.File} line {item.Index}: {fault}");
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void SolverFindsExactlyOneSolvedBoardForEveryLevel()
    {
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(AllLines(), item =>
        {
            var count = ForgeApi.CountSolutions(item.Line);
            // A negative count means the solver reached no answer; that fails as well, as do zero
            // and two or more solutions.
            if (count != 1)
                faults.Add($"{item.File} line {item.Index}: {(count < 0 ? "unsettled" : count + " solutions")}");
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void LevelIdsAreUniqueWithinEachFile()
    {
        // Ids are compared within one file only; the same id in two files passes.
        foreach (var id in PackCatalogue.Packs.Select(p => p.ResourceID).Append(PackCatalogue.DAILY_RESOURCE_ID))
        {
            var ids = Lines(id).Select((l, i) => new Level(i, l, 0).Id).ToList();
            Assert.True(ids.Distinct().Count() == ids.Count, $"{id}: repeated level ids");
        }
    }

    [Fact]
    public void DailyFileHasADatedLevelForEveryDay()
    {
        var lines = Lines(PackCatalogue.DAILY_RESOURCE_ID);
        // Both end days count, hence the + 1: 6548 days apart makes at least 6549 lines. More
        // lines are allowed, but the loop below checks them too.
        Assert.True(lines.Length >= (int)(LAST_DAY - FIRST_DAY).TotalDays + 1, $"{lines.Length} daily lines");
        for (var i = 0; i < lines.Length; i++)
        {
            var level = new Level(i, lines[i], 0);
            // Date and id both follow from the line's position, so inserting or removing a line in
            // the middle breaks every line after it.
            Assert.Equal(FIRST_DAY.AddDays(i), level.Date);
            Assert.Equal(6600 + i, level.Id);
        }
    }

    [Fact]
    public void DailyBoardsDoNotRepeatWithinAYear()
    {
        var lines = Lines(PackCatalogue.DAILY_RESOURCE_ID);
        var lastSeen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Length; i++)
        {
            // Lower-cased so that boards differing only in letter case count as the same.
            var board = new Level(i, lines[i], 0).BoardDefinition.ToLowerInvariant();
            // Only the latest earlier use is kept, as older ones lie further back. A gap of 365
            // lines fails and 366 passes.
            if (lastSeen.TryGetValue(board, out var before))
                Assert.True(i - before > 365, $"daily lines {before} and {i} share a board");
            lastSeen[board] = i;
        }
    }

    [Fact]
    public void DailyFactsDoNotRepeatWithinAYearAndPackFactsNeverRepeat()
    {
        var lastSeen = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = Lines(PackCatalogue.DAILY_RESOURCE_ID);
        for (var i = 0; i < lines.Length; i++)
        {
            var fact = new Level(i, lines[i], 0).PostFact;
            if (fact == null)
                continue;
            if (lastSeen.TryGetValue(fact, out var before))
                Assert.True(i - before > 365, $"daily lines {before} and {i} share a fact");
            lastSeen[fact] = i;
        }
        // Guards against an empty pass, should no daily level yield a fact.
        Assert.NotEmpty(lastSeen);
        foreach (var pack in PackCatalogue.Packs)
        {
            // OfType drops the levels without a fact, so several of those are no repeat. Packs are
            // compared only with themselves.
            var facts = Lines(pack.ResourceID).Select((l, i) => new Level(i, l, 0).PostFact).OfType<string>().ToList();
            Assert.True(facts.Distinct(StringComparer.Ordinal).Count() == facts.Count, $"{pack.ResourceID} repeats a fact");
        }
    }

    [Fact]
    public void EveryRunIsAThemeOrCommonWord()
    {
        var folder = ForgeApi.DefaultWordsFolder(Root);
        var common = ReadWords(Path.Combine(folder, "common.txt"));
        var commonKids = ReadWords(Path.Combine(folder, "common-kids.txt"));
        var blocked = ReadWords(Path.Combine(folder, "blocklist.txt"));
        var faults = new List<string>();
        foreach (var (file, index, line) in AllLines())
        {
            var level = new Level(index, line, 0);
            var key = file == PackCatalogue.DAILY_RESOURCE_ID ? "daily-" + level.Date.DayOfWeek.ToString().ToLowerInvariant() : file;
            var theme = ThemeWords(folder, key);
            var crossing = file.StartsWith("Kids", StringComparison.Ordinal) ? commonKids : common;
            var board = new BoardModel();
            board.Load(level.BoardDefinition, level.BlocksDefinition);
            // Upper case matches what ReadWords stores, since the sets compare ordinally. A
            // blocked word is a fault even when it is also a theme word.
            foreach (var word in board.SolutionWords.Select(w => w.ToUpperInvariant()))
                if (blocked.Contains(word) || (!theme.Contains(word) && !crossing.Contains(word)))
                    faults.Add($"{file} line {index}: {word}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// Levels sharing a key reuse one set, so the word files are not read again for each line.
    /// </summary>
    private static readonly ConcurrentDictionary<string, HashSet<string>> THEMES = new(StringComparer.Ordinal);

    private static HashSet<string> ThemeWords(string folder, string key) => THEMES.GetOrAdd(key, k =>
    {
        // A missing file reads as an empty set, so a key needs no pairs or groups file. Lines in
        // those hold several words split at spaces, and each word joins the theme by itself.
        var words = ReadWords(Path.Combine(folder, k + ".txt"));
        // Pair and group files belong to their pack's theme too.
        foreach (var sub in new[] { "pairs", "groups" })
            foreach (var w in ReadWords(Path.Combine(folder, sub, k + ".txt")).SelectMany(l => l.Split(' ')))
                words.Add(w);
        return words;
    });

    private static HashSet<string> ReadWords(string path) => !File.Exists(path)
        ? new HashSet<string>(StringComparer.Ordinal)
        : File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Trim().ToUpper(CultureInfo.InvariantCulture)).ToHashSet(StringComparer.Ordinal);
}
