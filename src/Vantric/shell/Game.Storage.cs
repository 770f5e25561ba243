namespace Vantric.Shell;

using Vantric.Engine;

// When nothing can be written (a read-only or full disk, a file where the data folder should be,
// a folder where the saved game should be), play goes on and every win would quietly be lost at
// exit. The player is told once per run, in a notification, with the folder and the error; the
// log says it too, and every later save still tries (space may come back).
public sealed partial class Game
{
    /// <summary>Title of the notification that progress cannot be saved.</summary>
    public const string CANNOT_SAVE_TITLE = "Progress Not Saved";
    /// <summary>Its button.</summary>
    public const string CANNOT_SAVE_BUTTON = "OK";

    private string? _pendingStorageNotice;
    private bool _storageProblemReported;

    /// <summary>Whether the player has been (or is about to be) told that progress cannot be saved.</summary>
    public bool StorageProblemReported => _storageProblemReported;

    /// <summary>The notification's text for a data folder and the error met writing to it.</summary>
    public static string CannotSaveBody(string folder, string error) =>
        $"Your progress cannot be saved in\n{folder}\n{error}\nYou can keep playing, but what you win now is lost when the game closes. Each save tries again.";

    private void UnwatchStorage()
    {
        Engine.Settings.WriteFailed -= OnStorageWriteFailed;
        if (SaveFile != null) SaveFile.WriteFailed -= OnStorageWriteFailed;
        Statistics.WriteFailed -= OnStorageWriteFailed;
    }

    private void OnStorageWriteFailed(Exception error)
    {
        if (_storageProblemReported) return;
        _storageProblemReported = true;
        string folder = Engine.DataFolder.Root;
        Log.Error($"Progress cannot be saved in {folder}: {error.Message} The game plays on and tries again at every save.");
        _pendingStorageNotice = CannotSaveBody(folder, error.Message);
    }

    // Shown from the frame loop: a failure can come during start-up, before the popups exist.
    private void ShowPendingStorageNotice()
    {
        if (_pendingStorageNotice == null || PopupManager == null) return;
        var body = _pendingStorageNotice;
        _pendingStorageNotice = null;
        PopupManager.Notification(CANNOT_SAVE_TITLE, body, CANNOT_SAVE_BUTTON);
    }
}
