using Vantric.Model;

namespace Vantric.Content;

// Navigation and progress: the current pack (the only one whose levels are loaded) and level,
// recording a win, and the totals that pages and achievements read.
public sealed partial class PackManager
{
    /// <summary>The total of completed levels at which the analytics event "RegistrationCompleted" is reported.</summary>
    public const int REGISTRATION_LEVEL_COUNT = Vantric.Analytics.AnalyticsManager.TOTAL_LEVELS_COMPLETED_FOR_REGISTRATION;

    private IPackProgressEvents? _progressEvents;

    /// <summary>The pack being played or browsed; null when none.</summary>
    public Pack? CurrentPack { get; private set; }

    /// <summary>The level being played; null when none.</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>Where wins and opened levels are reported (the root object); handed to every pack of the catalogue.</summary>
    public IPackProgressEvents? ProgressEvents
    {
        get => _progressEvents;
        set
        {
            _progressEvents = value;
            if (DailyPack != null) DailyPack.ProgressEvents = value;
            if (MyPuzzles != null) MyPuzzles.ProgressEvents = value;
            foreach (var pack in _packs) pack.ProgressEvents = value;
        }
    }

    /// <summary>Completed levels over all catalogue packs; the daily pack is not counted.</summary>
    public int TotalCompletedLevels
    {
        get
        {
            int total = 0;
            foreach (var pack in _packs) total += pack.CompletedCount;
            return total;
        }
    }

    /// <summary>
    /// Makes <paramref name="pack"/> current: the previous pack's levels are released and the new
    /// one's loaded (the daily pack loads nothing); no level is current afterwards. Nothing happens
    /// when the pack is already current.
    /// </summary>
    public void SetCurrentPack(Pack? pack)
    {
        if (ReferenceEquals(pack, CurrentPack)) return;
        CurrentPack?.UnloadLevels();
        CurrentPack = null;
        CurrentLevel = null;
        // A pack whose levels fail to load does not become current.
        pack?.LoadLevels();
        CurrentPack = pack;
    }

    /// <summary>Makes the catalogue pack of that resource id current (none when no pack has it).</summary>
    public void SetCurrentPack(string resourceID) => SetCurrentPack(GetPackByID(resourceID));

    /// <summary>Makes the catalogue pack at that position current.</summary>
    public void SetCurrentPack(int index) => SetCurrentPack(_packs[index]);

    /// <summary>Releases the current pack's levels; no pack or level is current afterwards.</summary>
    public void UnsetCurrentPack()
    {
        if (CurrentPack == null) return;
        CurrentPack.UnloadLevels();
        CurrentPack = null;
        CurrentLevel = null;
    }

    /// <summary>
    /// Makes the level at position <paramref name="index"/> of the loaded list current; for the
    /// daily pack, today's puzzle whatever the index.
    /// </summary>
    /// <exception cref="InvalidOperationException">No pack is current.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the loaded list.</exception>
    public void SetCurrentLevel(int index)
    {
        var pack = RequireCurrentPack();
        CurrentLevel = pack is DailyPack daily ? daily.CurrentLevel : GetLevelByID(index);
    }

    /// <summary>The level at position <paramref name="index"/> of the current pack's loaded list.</summary>
    /// <exception cref="InvalidOperationException">No pack is current, or its levels are not loaded.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the loaded list.</exception>
    public Level GetLevelByID(int index)
    {
        var pack = RequireCurrentPack();
        var levels = pack.Levels ?? throw new InvalidOperationException($"The levels of the {pack.LongName} are not loaded.");
        if ((uint)index >= (uint)levels.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The {pack.LongName} has {levels.Count} levels.");
        return levels[index];
    }

    /// <summary>Whether the current level of the current pack is complete.</summary>
    public bool HasLevelBeenCompleted()
    {
        var (pack, level) = RequireCurrentLevel();
        return pack.IsLevelComplete(level);
    }

    /// <summary>
    /// Records a win of the current level with its time in milliseconds and saves with a cloud
    /// sync. A replay that was not faster changes nothing, saves nothing and returns false.
    /// </summary>
    /// <exception cref="InvalidOperationException">No level is current.</exception>
    public bool LevelCompleted(int time)
    {
        var (pack, level) = RequireCurrentLevel();
        bool wasComplete = pack.IsLevelComplete(level);
        if (!pack.CompleteLevel(level, time)) return false;

        _progressEvents?.WinRecorded();
        if (wasComplete) return true;

        if (ReferenceEquals(pack, IntroPack) && pack.IsPackComplete()) _progressEvents?.TutorialCompleted();
        if (TotalCompletedLevels == REGISTRATION_LEVEL_COUNT) _progressEvents?.RegistrationCompleted();
        return true;
    }

    /// <summary>Remembers the current level as the pack's last played one and saves (no cloud sync).</summary>
    /// <exception cref="InvalidOperationException">No level is current.</exception>
    public void MarkLastPlayedLevel()
    {
        var (pack, level) = RequireCurrentLevel();
        pack.LastPlayedLevel = level.Index;
        _progressEvents?.LevelOpened();
    }

    /// <summary>The first catalogue pack that is not complete, or null.</summary>
    public Pack? FirstIncompletePack()
    {
        foreach (var pack in _packs)
        {
            if (!pack.IsPackComplete()) return pack;
        }
        return null;
    }

    /// <summary>The catalogue pack with completed levels that comes last in catalogue order (not the one played most recently), or null.</summary>
    public Pack? LastPlayedPack()
    {
        for (int i = _packs.Count - 1; i >= 0; i--)
        {
            if (_packs[i].CompletedCount > 0) return _packs[i];
        }
        return null;
    }

    private Pack RequireCurrentPack() =>
        CurrentPack ?? throw new InvalidOperationException("No pack is current.");

    private (Pack Pack, Level Level) RequireCurrentLevel()
    {
        var pack = RequireCurrentPack();
        var level = CurrentLevel ?? throw new InvalidOperationException($"No level of the {pack.LongName} is current.");
        return (pack, level);
    }
}
