namespace Vantric.LevelForge;

/// <summary>
/// Fills a drawn board shape with letters so that every maximal run of two or more cells is a word
/// (no word twice). Candidates come in preference order: the theme words first, then common words.
/// Backtracking picks the run with the fewest candidates; a node budget bounds the work.
/// </summary>
public sealed class MaskFiller
{
    private sealed class LengthIndex
    {
        public readonly string[] Words;
        public readonly ulong[][] Pos;   // [pos * 26 + letter] bitset over Words
        public readonly int Blocks;
        public readonly int ThemeCount;  // Words[0 .. ThemeCount) are theme words

        public LengthIndex(string[] words, int length, int themeCount)
        {
            Words = words;
            ThemeCount = themeCount;
            Blocks = (words.Length + 63) / 64;
            Pos = new ulong[length * 26][];
            for (var i = 0; i < Pos.Length; i++)
                Pos[i] = new ulong[Blocks];
            for (var w = 0; w < words.Length; w++)
                for (var p = 0; p < length; p++)
                    Pos[p * 26 + (words[w][p] - 'A')][w >> 6] |= 1UL << (w & 63);
        }
    }

    private readonly Dictionary<int, LengthIndex> _index = new();

    /// <param name="theme">Theme words, tried first.</param>
    /// <param name="common">Common words for the runs that no theme word fits.</param>
    public MaskFiller(IReadOnlyList<string> theme, IReadOnlyList<string> common)
    {
        var themeSet = new HashSet<string>(theme, StringComparer.Ordinal);
        var all = theme.Concat(common.Where(w => !themeSet.Contains(w))).Distinct(StringComparer.Ordinal);
        foreach (var group in all.GroupBy(w => w.Length))
        {
            var words = group.ToArray();
            _index[group.Key] = new LengthIndex(words, group.Key, words.Count(themeSet.Contains));
        }
    }

    /// <summary>Runs of the mask: across first, then down; each a list of (x, y).</summary>
    public static List<(int X, int Y)[]> Runs(bool[,] mask)
    {
        int w = mask.GetLength(0), h = mask.GetLength(1);
        var runs = new List<(int, int)[]>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w;)
            {
                var x1 = x;
                while (x1 < w && mask[x1, y]) x1++;
                if (x1 - x >= 2) runs.Add(Enumerable.Range(x, x1 - x).Select(i => (i, y)).ToArray());
                x = Math.Max(x1, x + 1);
            }
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h;)
            {
                var y1 = y;
                while (y1 < h && mask[x, y1]) y1++;
                if (y1 - y >= 2) runs.Add(Enumerable.Range(y, y1 - y).Select(i => (x, i)).ToArray());
                y = Math.Max(y1, y + 1);
            }
        return runs;
    }

    /// <summary>Letters (upper case) per cell, or null when no fill was found within the budget.</summary>
    /// <param name="seedWord">A word to write first along a random run of its length (a drawing's own name), or null.</param>
    /// <param name="richest">
    /// Spend the rest of the budget after the first fill on finding the fill with the most theme words:
    /// on a dense board every letter crosses two runs, and the first fill holds few theme words.
    /// </param>
    public char[,]? Fill(bool[,] mask, Rng rng, long budget, string? seedWord = null, bool richest = false)
    {
        if (seedWord == null)
            return Fill(mask, rng, budget, null, -1, richest);
        // Each run of the seed's length in turn (a random order), sharing the budget.
        var fitting = Enumerable.Range(0, Runs(mask).Count).Where(r => Runs(mask)[r].Length == seedWord.Length).ToList();
        if (fitting.Count == 0)
            return Fill(mask, rng, budget, null, -1, richest);
        rng.Shuffle(fitting);
        var tries = fitting.Take(4).ToList();
        foreach (var r in tries)
        {
            var grid = Fill(mask, rng, budget / tries.Count, seedWord, r, richest);
            if (grid != null)
                return grid;
        }
        return null;
    }

    /// <summary>How many runs of a filled mask are theme words.</summary>
    public int ThemeRuns(bool[,] mask, char[,] grid) => Runs(mask).Count(run =>
    {
        var index = _index[run.Length];
        var at = Array.IndexOf(index.Words, new string(run.Select(c => grid[c.X, c.Y]).ToArray()));
        return at >= 0 && at < index.ThemeCount;
    });

    private char[,]? Fill(bool[,] mask, Rng rng, long budget, string? seedWord, int seedRun, bool richest)
    {
        int w = mask.GetLength(0), h = mask.GetLength(1);
        var runs = Runs(mask);
        foreach (var run in runs)
            if (!_index.ContainsKey(run.Length))
                return null;
        var grid = new char[w, h];
        var filled = new bool[runs.Count];
        var used = new HashSet<string>(StringComparer.Ordinal);
        long nodes = 0;
        var seeded = 0;
        var themes = 0;
        char[,]? best = null;
        var bestThemes = -1;
        if (seedWord != null && seedRun >= 0)
        {
            {
                var r = seedRun;
                for (var i = 0; i < seedWord.Length; i++)
                    grid[runs[r][i].X, runs[r][i].Y] = seedWord[i];
                filled[r] = true;
                used.Add(seedWord);
                seeded = 1;
                if (!RunsStillPossible(runs, filled, grid))
                    return null;
            }
        }

        // True stops the search: the first fill, or (looking for a richer one) a fill of theme words only.
        bool Recurse(int done)
        {
            if (done == runs.Count)
            {
                if (themes > bestThemes)
                {
                    best = (char[,])grid.Clone();
                    bestThemes = themes;
                }
                return !richest || themes == runs.Count;
            }
            if (++nodes > budget)
                return false;
            int pick = -1, pickCount = int.MaxValue, open = 0;
            ulong[]? pickSet = null;
            for (var r = 0; r < runs.Count; r++)
            {
                if (filled[r])
                    continue;
                var set = Candidates(runs[r], grid, out var count);
                if (count == 0)
                    return false;
                if (best != null && ThemeOpen(_index[runs[r].Length], set, used))
                    open++;
                if (count < pickCount)
                {
                    pick = r;
                    pickCount = count;
                    pickSet = set;
                }
            }
            // Looking for a richer fill: a branch that cannot beat the best one so far is left.
            if (best != null && themes + open <= bestThemes)
                return false;
            var run = runs[pick];
            var index = _index[run.Length];
            // Theme words first, each group in a random order, so fills differ between seeds.
            var all = Enumerate(pickSet!).ToList();
            var order = all.Where(i => i < index.ThemeCount).ToList();
            var common = all.Where(i => i >= index.ThemeCount).ToList();
            rng.Shuffle(order);
            rng.Shuffle(common);
            order.AddRange(common);
            var saved = run.Select(c => grid[c.X, c.Y]).ToArray();
            filled[pick] = true;
            var tries = 0;
            foreach (var wi in order)
            {
                var word = index.Words[wi];
                if (used.Contains(word))
                    continue;
                if (++tries > 40)
                    break;
                for (var i = 0; i < run.Length; i++)
                    grid[run[i].X, run[i].Y] = word[i];
                used.Add(word);
                var theme = wi < index.ThemeCount ? 1 : 0;
                themes += theme;
                var stop = RunsStillPossible(runs, filled, grid) && Recurse(done + 1);
                themes -= theme;
                if (stop)
                    return true;
                used.Remove(word);
                for (var i = 0; i < run.Length; i++)
                    grid[run[i].X, run[i].Y] = saved[i];
                if (nodes > budget)
                    break;
            }
            filled[pick] = false;
            return false;
        }

        Recurse(seeded);
        if (best == null)
            return null;
        grid = best;
        // Runs filled as a side effect of their crossings must be words too, and not repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var run in runs)
        {
            var word = new string(run.Select(c => grid[c.X, c.Y]).ToArray());
            if (!_index.TryGetValue(word.Length, out var idx) || Array.IndexOf(idx.Words, word) < 0 || !seen.Add(word))
                return null;
        }
        return grid;
    }

    /// <summary>Whether some theme word not yet used still fits the run.</summary>
    private static bool ThemeOpen(LengthIndex index, ulong[] set, HashSet<string> used)
    {
        foreach (var i in Enumerate(set))
        {
            if (i >= index.ThemeCount)
                return false;
            if (!used.Contains(index.Words[i]))
                return true;
        }
        return false;
    }

    private bool RunsStillPossible(List<(int X, int Y)[]> runs, bool[] filled, char[,] grid)
    {
        for (var r = 0; r < runs.Count; r++)
        {
            if (filled[r])
                continue;
            Candidates(runs[r], grid, out var count);
            if (count == 0)
                return false;
        }
        return true;
    }

    private ulong[] Candidates((int X, int Y)[] run, char[,] grid, out int count)
    {
        var index = _index[run.Length];
        var set = new ulong[index.Blocks];
        Array.Fill(set, ulong.MaxValue);
        var extra = index.Words.Length & 63;
        if (extra != 0)
            set[^1] = (1UL << extra) - 1;
        for (var p = 0; p < run.Length; p++)
        {
            var c = grid[run[p].X, run[p].Y];
            if (c == '\0')
                continue;
            var pos = index.Pos[p * 26 + (c - 'A')];
            for (var b = 0; b < set.Length; b++)
                set[b] &= pos[b];
        }
        count = 0;
        foreach (var v in set)
            count += System.Numerics.BitOperations.PopCount(v);
        return set;
    }

    private static IEnumerable<int> Enumerate(ulong[] set)
    {
        for (var b = 0; b < set.Length; b++)
        {
            var v = set[b];
            while (v != 0)
            {
                var bit = System.Numerics.BitOperations.TrailingZeroCount(v);
                yield return b * 64 + bit;
                v &= v - 1;
            }
        }
    }
}
