using System.Globalization;
using Vantric.Model;
using Vantric.View;

namespace Vantric.Content;

/// <summary>
/// An ordered collection of levels with its look, its flags and its win messages. The levels are
/// parsed from the pack's text resource only while the pack is the current one; until then the
/// catalogue's count stands in for them.
/// </summary>
public partial class Pack
{
    /// <summary>Level count assumed for a pack whose catalogue row gives none.</summary>
    public const int DEFAULT_LEVEL_COUNT = 30;

    private readonly PackResources _resources;
    private BucketRandom? _completeMessagesBucket;
    private int _levelCount = DEFAULT_LEVEL_COUNT;
    private List<Level>? _levels;

    /// <summary>A pack of no bundle (the Intro pack's five-part form, and the daily pack).</summary>
    public Pack(PackResources resources, string resourceID, string shortName, string name, int index)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(resourceID);
        _resources = resources;
        ResourceID = resourceID;
        ShortName = shortName;
        Name = name;
        LongName = name;
        Index = index;
        CompleteMessages = new List<string>(COMPLETE_MESSAGES);
    }

    /// <summary>A pack of <paramref name="bundle"/> whose short name is its name.</summary>
    public Pack(PackResources resources, string resourceID, string name, int index, Bundle bundle)
        : this(resources, resourceID, name, name, index, bundle)
    {
    }

    /// <summary>A pack appended to <paramref name="bundle"/>, taking the bundle's colour and theme.</summary>
    public Pack(PackResources resources, string resourceID, string shortName, string name, int index, Bundle bundle)
        : this(resources, resourceID, shortName, name, index)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Bundle = bundle;
        bundle.Add(this);
        Color = bundle.Color;
        ColorTheme = bundle.ColorTheme;
    }

    /// <summary>Where the pack reads its texts, themes and random choices; the daily pack reads its lines through it too.</summary>
    protected PackResources Resources => _resources;

    /// <summary>Unique key: names the level resource, the progress record and the cloud variable.</summary>
    public string ResourceID { get; }

    /// <summary>Display name.</summary>
    public string Name { get; }

    /// <summary>Used in the titles of unnamed levels ("Intro Level 2").</summary>
    public string ShortName { get; }

    /// <summary>Full title, usually the name + " Pack"; the pack's text form.</summary>
    public string LongName { get; set; }

    /// <summary>Position in the catalogue's pack list; −1 for the daily pack.</summary>
    public int Index { get; }

    /// <summary>The owning bundle; null for the daily pack.</summary>
    public Bundle? Bundle { get; }

    /// <summary>Colour index handed to every level that gives none.</summary>
    public int Color { get; set; }

    /// <summary>Author credit on the levels page; null when the pack has none.</summary>
    public string? DesignerName { get; set; }

    /// <summary>One sentence about the author; null when the pack has no credit.</summary>
    public string? DesignerBio { get; set; }

    /// <summary>Number of leading levels that run the tutorial.</summary>
    public int TutorialLevels { get; set; }

    /// <summary>True while <see cref="Levels"/> holds the parsed levels.</summary>
    public bool Loaded { get; private set; }

    /// <summary>The parsed levels while loaded, else null.</summary>
    public IReadOnlyList<Level>? Levels => _levels;

    /// <summary>Theme of the pack's pages and levels.</summary>
    public ColorTheme? ColorTheme { get; private set; }

    /// <summary>The pack's win messages: the default list, then the pack's own.</summary>
    public List<string> CompleteMessages { get; }

    /// <summary>A named level opens with a pre-level popup on the game page.</summary>
    public bool PreLevelPopup { get; set; }

    /// <summary>Named levels get their number in front of the title.</summary>
    public bool EnumerateTitle { get; set; } = true;

    /// <summary>Level labels are the letters A to Z.</summary>
    public bool IsAlphabetPack { get; set; }

    /// <summary>The review and sign-in prompts may follow its levels.</summary>
    public bool ShowPopups { get; set; } = true;

    /// <summary>The hint button bounces after a filled but wrong board.</summary>
    public bool GleamHints { get; set; } = true;

    /// <summary>The number of levels the catalogue promises; stands in for the level count while not loaded.</summary>
    public int ExpectedLevelCount
    {
        get => _levelCount;
        set => _levelCount = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A level count cannot be negative.");
    }

    /// <summary>The parsed count when loaded, else the catalogue's.</summary>
    public int LevelCount => _levels?.Count ?? _levelCount;

    /// <summary>Loads the theme "Themes/" + <paramref name="themeName"/>.</summary>
    /// <exception cref="ContentException">No colour theme of that name.</exception>
    public void SetColorTheme(string themeName) => ColorTheme = _resources.RequireTheme(themeName, Name);

    /// <summary>
    /// Parses the level resource into <see cref="Levels"/>, one level per non-blank line, each
    /// indexed by its line. Does nothing when already loaded.
    /// </summary>
    /// <exception cref="ContentException">
    /// The resource is missing or holds no level: such a pack could not be opened on a level, so
    /// the fault is reported here rather than as an empty pack. The pack stays unloaded.
    /// </exception>
    public virtual void LoadLevels()
    {
        if (Loaded) return;

        string text = _resources.LoadLevelText(ResourceID)
            ?? throw new ContentException($"Level resource \"{PackResources.PACKS_PREFIX}{ResourceID}\" of the {LongName} is missing");

        // Both line-ending styles split into one piece per line; blank lines keep their place in the numbering.
        string[] pieces = text.Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries);
        var levels = new List<Level>(pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!string.IsNullOrWhiteSpace(pieces[i]))
                levels.Add(new Level(i, pieces[i], Color));
        }
        if (levels.Count == 0)
            throw new ContentException($"Level resource \"{PackResources.PACKS_PREFIX}{ResourceID}\" of the {LongName} holds no levels");

        if (IsAlphabetPack)
        {
            foreach (var level in levels)
            {
                if (level.Index < ALPHABET.Count) level.Label = ALPHABET[level.Index];
            }
        }

        // Set only once every line parsed: a failed load leaves the pack as it was, counts included.
        _levels = levels;
        Loaded = true;
    }

    /// <summary>Puts parsed levels in place, for a pack that reads them from somewhere else than one level resource.</summary>
    protected void SetLevels(List<Level> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        _levels = levels;
        Loaded = true;
    }

    /// <summary>Releases the parsed levels; the catalogue count applies again.</summary>
    public void UnloadLevels()
    {
        if (!Loaded) return;
        _levels = null;
        Loaded = false;
    }

    /// <summary>The title of a level: "Intro Level 2" when unnamed, else its name, numbered unless the pack says not.</summary>
    public string FormatLevelTitle(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (string.IsNullOrEmpty(level.Name)) return ShortName + " Level " + level.Label;
        if (!EnumerateTitle) return level.Name;
        return (level.Index + 1).ToString(CultureInfo.InvariantCulture) + ". " + level.Name;
    }

    /// <summary>The next win message, drawn without repeats from <see cref="CompleteMessages"/>.</summary>
    public string GetCompleteMessage()
    {
        _completeMessagesBucket ??= new BucketRandom(CompleteMessages, _resources.Random);
        return _completeMessagesBucket.Pluck();
    }

    public override string ToString() => LongName;
}
