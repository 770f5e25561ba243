using Vantric.View;

namespace Vantric.Content;

/// <summary>A group of packs shown together on the packs page, with its own colour, theme and difficulty.</summary>
public sealed class Bundle
{
    // The difficulty texts shown on the bundle section.
    public const string BUNDLE_DIFFICULTY_EASY = PackCatalogue.BUNDLE_DIFFICULTY_EASY;
    public const string BUNDLE_DIFFICULTY_MEDIUM = PackCatalogue.BUNDLE_DIFFICULTY_MEDIUM;
    public const string BUNDLE_DIFFICULTY_HARD = PackCatalogue.BUNDLE_DIFFICULTY_HARD;
    public const string BUNDLE_DIFFICULTY_EXTREME = PackCatalogue.BUNDLE_DIFFICULTY_EXTREME;

    private readonly PackResources _resources;
    private readonly List<Pack> _packs = [];

    /// <summary>A bundle without packs; packs made with it append themselves.</summary>
    public Bundle(PackResources resources, string id, string name, int color)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
        Id = id;
        Name = name;
        LongName = name;
        Color = color;
    }

    /// <summary>Unique key; also names the bundle's achievement.</summary>
    public string Id { get; }

    /// <summary>Display name.</summary>
    public string Name { get; }

    /// <summary>Title on the levels page and the bundle section.</summary>
    public string LongName { get; set; }

    /// <summary>One of the BUNDLE_DIFFICULTY_ texts, shown on the bundle section.</summary>
    public string Difficulty { get; set; } = "";

    /// <summary>Colour index handed to each of its packs.</summary>
    public int Color { get; }

    /// <summary>The bundle's theme; its packs start with it.</summary>
    public ColorTheme? ColorTheme { get; private set; }

    /// <summary>Its packs in catalogue order.</summary>
    public IReadOnlyList<Pack> Packs => _packs;

    /// <summary>Levels over all its packs (catalogue counts for packs not loaded).</summary>
    public int LevelCount
    {
        get
        {
            int total = 0;
            foreach (var pack in _packs) total += pack.LevelCount;
            return total;
        }
    }

    /// <summary>Completed levels over all its packs.</summary>
    public int CompletedCount
    {
        get
        {
            int total = 0;
            foreach (var pack in _packs) total += pack.CompletedCount;
            return total;
        }
    }

    /// <summary>Every pack of the bundle is complete (true for a bundle without packs).</summary>
    public bool IsBundleComplete()
    {
        foreach (var pack in _packs)
        {
            if (!pack.IsPackComplete()) return false;
        }
        return true;
    }

    /// <summary>Loads the theme "Themes/" + <paramref name="themeName"/>.</summary>
    /// <exception cref="Vantric.Model.ContentException">No colour theme of that name.</exception>
    public void SetColorTheme(string themeName) => ColorTheme = _resources.RequireTheme(themeName, Name);

    public override string ToString() => LongName;

    internal void Add(Pack pack) => _packs.Add(pack);
}
