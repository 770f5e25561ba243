using Vantric.Model;

namespace Vantric.Content;

/// <summary>
/// The pack of one puzzle per calendar day. It belongs to no bundle and is not counted with the
/// catalogue's packs; it never parses its whole resource, only the line of the day.
/// </summary>
public sealed class DailyPack : Pack
{
    /// <summary>The daily pack: index −1, colour 0, a pre-level popup and unnumbered titles.</summary>
    public DailyPack(PackResources resources, string resourceID, string name)
        : base(resources, resourceID, name, name, -1)
    {
        Color = 0;
        PreLevelPopup = true;
        EnumerateTitle = false;
    }

    /// <summary>Today's puzzle; null when there is none.</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>The best streak ever computed; saved with the game.</summary>
    public int BestStreak { get; set; }

    /// <summary>The day number of the last streak computation; saved with the game.</summary>
    public int LastStreakComputedDay { get; set; }

    /// <summary>The streak found at the last computation; saved with the game.</summary>
    public int LastStreakComputed { get; set; }

    /// <summary>Clears the streak fields and the completed days.</summary>
    public void Reset()
    {
        BestStreak = 0;
        LastStreakComputedDay = 0;
        LastStreakComputed = 0;
        ResetProgress();
    }

    /// <summary>Loads nothing: the daily resource is read one day's line at a time.</summary>
    public override void LoadLevels()
    {
    }
}
