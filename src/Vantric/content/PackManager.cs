namespace Vantric.Content;

/// <summary>
/// Holds the catalogue: the bundles, their packs and the daily pack, built once at start-up
/// before the save file is read, so that saved progress finds its packs by resource id.
/// </summary>
public sealed partial class PackManager
{
    private readonly PackResources _resources;
    private List<Bundle> _bundles = [];
    private List<Pack> _packs = [];

    /// <summary>A manager whose catalogue reads through <paramref name="resources"/>; empty until <see cref="Init"/>.</summary>
    public PackManager(PackResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    /// <summary>All bundles in catalogue order.</summary>
    public IReadOnlyList<Bundle> Bundles => _bundles;

    /// <summary>All packs of all bundles in catalogue order; the daily pack is not among them.</summary>
    public IReadOnlyList<Pack> Packs => _packs;

    /// <summary>The pack of one puzzle a day.</summary>
    public DailyPack? DailyPack { get; private set; }

    /// <summary>The player's own puzzles (not in the catalogue, so not in totals, bundles or the cloud); null until made.</summary>
    public MyPuzzlesPack? MyPuzzles { get; private set; }

    /// <summary>Makes the My Puzzles pack over the data folder; <paramref name="check"/> tells a playable level line from one that is not.</summary>
    public MyPuzzlesPack CreateMyPuzzles(Vantric.Engine.Storage.DataFolder folder, Func<string, string?> check)
    {
        var bundle = new Bundle(_resources, MyPuzzlesPack.BUNDLE_ID, MyPuzzlesPack.NAME, MY_PUZZLES_COLOR);
        bundle.SetColorTheme(PackCatalogue.DAILY_THEME);
        MyPuzzles = new MyPuzzlesPack(_resources, folder, bundle, check) { ProgressEvents = _progressEvents };
        return MyPuzzles;
    }

    /// <summary>A pack of one level line outside the catalogue and My Puzzles (the maker's "Play" before saving); its progress is not kept.</summary>
    public Pack CreateTryOut(string line)
    {
        var pack = new TryOutPack(_resources, line) { Color = MY_PUZZLES_COLOR, ShowPopups = false };
        pack.SetColorTheme(PackCatalogue.DAILY_THEME);
        return pack;
    }

    // The interface colour of the section and its tile.
    private const int MY_PUZZLES_COLOR = 5;

    /// <summary>The first pack, used by the tutorial and the daily-puzzle suggestion.</summary>
    public Pack? IntroPack { get; private set; }

    /// <summary>Levels over all packs, from the catalogue counts for packs not loaded; the daily pack is not counted.</summary>
    public int TotalLevels
    {
        get
        {
            int total = 0;
            foreach (var pack in _packs) total += pack.LevelCount;
            return total;
        }
    }

    /// <summary>Builds the catalogue. Called once at start-up.</summary>
    /// <exception cref="Vantric.Model.ContentException">A theme of the tables does not exist.</exception>
    public void Init() => LoadPacks();

    /// <summary>The first pack whose resource id is exactly <paramref name="resourceID"/> (case counts), or null.</summary>
    public Pack? GetPackByID(string? resourceID)
    {
        foreach (var pack in _packs)
        {
            if (string.Equals(pack.ResourceID, resourceID, StringComparison.Ordinal)) return pack;
        }
        return null;
    }

    /// <summary>The first bundle whose id is exactly <paramref name="id"/>, or null.</summary>
    public Bundle? GetBundleByID(string? id)
    {
        foreach (var bundle in _bundles)
        {
            if (string.Equals(bundle.Id, id, StringComparison.Ordinal)) return bundle;
        }
        return null;
    }

    private void LoadPacks()
    {
        var bundles = new List<Bundle>(PackCatalogue.Bundles.Count);
        var packs = new List<Pack>(PackCatalogue.Packs.Count);

        var daily = new DailyPack(_resources, PackCatalogue.DAILY_RESOURCE_ID, PackCatalogue.DAILY_NAME);
        daily.SetColorTheme(PackCatalogue.DAILY_THEME);

        Pack? intro = null;
        foreach (var row in PackCatalogue.Bundles)
        {
            var bundle = new Bundle(_resources, row.Id, row.Name, row.Color) { Difficulty = row.Difficulty };
            bundle.SetColorTheme(row.Theme);
            bundles.Add(bundle);

            foreach (var entry in PackCatalogue.Packs)
            {
                if (!string.Equals(entry.Bundle, row.Id, StringComparison.Ordinal)) continue;
                var pack = CreatePack(entry, packs.Count, bundle);
                intro ??= pack;
                packs.Add(pack);
            }
        }

        // Published only when whole: a failed build leaves no half catalogue behind.
        daily.ProgressEvents = _progressEvents;
        foreach (var pack in packs) pack.ProgressEvents = _progressEvents;
        _bundles = bundles;
        _packs = packs;
        DailyPack = daily;
        IntroPack = intro;
    }

    private Pack CreatePack(PackEntry entry, int index, Bundle bundle)
    {
        var pack = new Pack(_resources, entry.ResourceID, entry.ShortName, entry.Name, index, bundle)
        {
            LongName = entry.LongName,
            TutorialLevels = entry.TutorialLevels,
            ShowPopups = entry.ShowPopups,
            GleamHints = entry.GleamHints,
            PreLevelPopup = entry.PreLevelPopup,
            EnumerateTitle = entry.EnumerateTitle,
            IsAlphabetPack = entry.IsAlphabetPack,
            ExpectedLevelCount = entry.Levels,
        };
        if (entry.Theme != null) pack.SetColorTheme(entry.Theme);

        var designer = PackCredits.Designer(entry.Credit);
        pack.DesignerName = designer?.Name;
        pack.DesignerBio = designer?.Bio;

        pack.CompleteMessages.Clear();
        pack.CompleteMessages.AddRange(PackCatalogue.CompleteMessagesOf(entry));
        return pack;
    }
}
