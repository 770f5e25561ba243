namespace Vantric.LevelForge;

/// <summary>A fact line of facts/&lt;key&gt;.txt: the word it belongs to and the text as it goes into the level line.</summary>
public sealed record Fact(string Word, string Text);

/// <summary>
/// The curated lists under words/: common words, the blocklist, theme lists, pairs, anagram groups,
/// level names and facts. Every list is filtered through the blocklist. Missing files give empty
/// lists; the generator falls back to common words and says so in its report.
/// </summary>
public sealed class WordLists
{
    public string Folder { get; }
    public IReadOnlyList<string> Common { get; }
    public HashSet<string> CommonSet { get; }
    /// <summary>The common words fit for children, for the crossing runs of the Kids packs.</summary>
    public IReadOnlyList<string> CommonKids { get; }
    public HashSet<string> CommonKidsSet { get; }
    public HashSet<string> Blocked { get; }
    /// <summary>The words at or above the frequency floor (known.txt), or null without that file: crossing words and vocabulary packs keep to them.</summary>
    public HashSet<string>? Known { get; }
    public List<string> Missing { get; } = [];

    private readonly Dictionary<string, List<string>> _themes = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public WordLists(string folder)
    {
        Folder = folder;
        Blocked = new HashSet<string>(ReadLines(Path.Combine(folder, "blocklist.txt")).Select(Normalise).Where(w => w.Length > 0), StringComparer.Ordinal);
        var known = Path.Combine(folder, "known.txt");
        Known = File.Exists(known) ? new HashSet<string>(ReadLines(known).Select(Normalise).Where(w => w.Length > 0), StringComparer.Ordinal) : null;
        Common = Words("common.txt").Where(IsKnown).ToList();
        CommonSet = new HashSet<string>(Common, StringComparer.Ordinal);
        CommonKids = Words("common-kids.txt").Where(IsKnown).ToList();
        CommonKidsSet = new HashSet<string>(CommonKids, StringComparer.Ordinal);
    }

    public bool IsKnown(string word) => Known == null || Known.Contains(word);

    public IReadOnlyList<string> CommonFor(bool kids) => kids ? CommonKids : Common;

    public HashSet<string> CommonSetFor(bool kids) => kids ? CommonKidsSet : CommonSet;

    /// <summary>Theme words of a pack or daily list (file &lt;key&gt;.txt), blocklist applied, in file order.</summary>
    public IReadOnlyList<string> Theme(string key)
    {
        lock (_lock)
        {
            if (!_themes.TryGetValue(key, out var list))
            {
                list = Words(key + ".txt");
                if (Figures.VOCABULARY_PACKS.Contains(key))
                    list = list.Where(IsKnown).ToList();
                _themes[key] = list;
            }
            return list;
        }
    }

    public List<string> Names(string key) =>
        ReadLines(Path.Combine(Folder, "names", key + ".txt")).ToList();

    public List<Fact> Facts(string key) =>
        ReadLines(Path.Combine(Folder, "facts", key + ".txt"), note: true)
            .Select(l => l.Split('|', 2))
            .Where(p => p.Length == 2 && p[1].Length > 0 && !p[1].Contains('|') && !p[1].Contains(';'))
            .Select(p => new Fact(Normalise(p[0]), p[1]))
            .Where(f => !Blocked.Contains(f.Word))
            // A fact whose word has left the list (under the frequency floor) can land on no board.
            .Where(f => Figures.SUBJECT_PACKS.Contains(key) || Theme(key).Contains(f.Word))
            .ToList();

    /// <summary>Lines of pairs/ or groups/: each a list of words of the pack, blocked words dropped.</summary>
    public List<string[]> Groups(string folder, string key) =>
        ReadLines(Path.Combine(Folder, folder, key + ".txt"))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Normalise)
                .Where(w => w.Length > 0 && !Blocked.Contains(w) && (!Figures.VOCABULARY_PACKS.Contains(key) || IsKnown(w))).ToArray())
            .Where(g => g.Length >= 2)
            .ToList();

    private List<string> Words(string file) =>
        ReadLines(Path.Combine(Folder, file), note: true)
            .Select(Normalise)
            .Where(w => w.Length >= 2 && !Blocked.Contains(w))
            .Distinct(StringComparer.Ordinal)
            .ToList();

    private static string Normalise(string line)
    {
        var w = line.Trim().ToUpperInvariant();
        return w.Length > 0 && w.All(c => c is >= 'A' and <= 'Z') ? w : "";
    }

    private IEnumerable<string> ReadLines(string path, bool note = false)
    {
        if (!File.Exists(path))
        {
            if (note)
                lock (_lock)
                    if (!Missing.Contains(path))
                        Missing.Add(path);
            return [];
        }
        return File.ReadAllLines(path).Select(l => l.TrimEnd('\r')).Where(l => l.Trim().Length > 0 && !l.StartsWith('#'));
    }
}
