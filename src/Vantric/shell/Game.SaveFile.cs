namespace Vantric.Shell;

// The saved game and cloud sync. The save file and the cloud merge are not built yet: reading
// applies nothing and saving writes nothing, while the start-up and session code already call
// them at the places where progress is read and synchronised.
public sealed partial class Game
{
    /// <summary>Reads the save file and applies it to the packs, the daily pack and the hint balance (start-up).</summary>
    public void LoadFromFile() { }

    /// <summary>Writes the save file; <paramref name="mode"/> says what the cloud does with it.</summary>
    public void Save(CLOUD_SAVE_MODE mode) { }

    /// <summary>The cloud client finished starting: the first session's sync runs now, unless sync is off.</summary>
    public void OnCloudInitializeComplete()
    {
        if (CloudSyncMode != CLOUD_SYNC_MODE.OFF) Save(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS);
    }
}
