namespace Vantric.Content;

/// <summary>
/// What recording progress tells the rest of the game: the analytics events and achievement
/// updates of a win, and the moments when the saved game must be written. The root object
/// listens; the progress code itself stays free of the shell.
/// </summary>
public interface IPackProgressEvents
{
    /// <summary>A win completed the pack for the first time (analytics "PackCompleted").</summary>
    void PackCompleted(Pack pack);

    /// <summary>A win completed the pack's bundle for the first time (analytics "BundleCompleted").</summary>
    void BundleCompleted(Bundle bundle);

    /// <summary>A win of a catalogue pack was recorded: its bundle's and the level-progress achievements may have moved.</summary>
    void LevelProgressChanged(Pack pack);

    /// <summary>A win changed the progress: save with a cloud sync.</summary>
    void WinRecorded();

    /// <summary>A level was opened and marked as last played: save without a cloud sync.</summary>
    void LevelOpened();

    /// <summary>The first completion of the Intro pack's last incomplete level (analytics "TutorialCompleted").</summary>
    void TutorialCompleted();

    /// <summary>The total of completed levels reached exactly the registration mark (analytics "RegistrationCompleted").</summary>
    void RegistrationCompleted();
}
