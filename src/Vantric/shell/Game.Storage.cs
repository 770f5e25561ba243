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

    /// <summary>Title of the notification that the saved game may not be read.</summary>
    public const string CANNOT_READ_TITLE = "Progress Not Read";
    /// <summary>Title of the notification that the settings file may not be read.</summary>
    public const string SETTINGS_NOT_READ_TITLE = "Settings Not Read";

    // Notices waiting for the popups, in the order their problems were met (title, body).
    private readonly Queue<(string Title, string Body)> _pendingStorageNotices = new();
    private bool _storageProblemReported;
    private bool _settingsProblemReported;
    private Popups.Popup? _shownStorageNotice;

    /// <summary>Whether the player has been (or is about to be) told that progress cannot be saved.</summary>
    public bool StorageProblemReported => _storageProblemReported;

    /// <summary>The notification's text for a data folder and the error met writing to it.</summary>
    public static string CannotSaveBody(string folder, string error) =>
        $"Your progress cannot be saved in\n{folder}\n{error}\nYou can keep playing, but what you win now is lost when the game closes. Each save tries again.";

    /// <summary>The notification's text when the saved game <paramref name="fileName"/> of a data folder may not be read.</summary>
    public static string CannotReadBody(string folder, string fileName, string error) =>
        $"Progress could not be read from\n{folder}\n{error}\n{fileName} is kept as it is: give it back to your user (or fix its permissions) and start the game again to play on from it. What you win meanwhile is saved beside it, in {SaveFile.TEMP_FILE_NAME}.";

    /// <summary>The notification's text when the settings file of a data folder may not be read.</summary>
    public static string SettingsNotReadBody(string path, string error, string? keptAs) =>
        $"Your settings could not be read from\n{path}\n{error}\nThe game starts with default settings; the old file is kept{(keptAs != null ? " as " + keptAs : "")}, untouched.";

    private void UnwatchStorage()
    {
        Engine.Settings.WriteFailed -= OnStorageWriteFailed;
        if (SaveFile != null)
        {
            SaveFile.WriteFailed -= OnStorageWriteFailed;
            SaveFile.ReadFailed -= OnSaveReadFailed;
        }
        Statistics.WriteFailed -= OnStorageWriteFailed;
    }

    private void OnSaveReadFailed(string fileName, Exception error)
    {
        string folder = Engine.DataFolder.Root;
        Log.Error($"Progress could not be read from {folder}: {error.Message} The file is kept untouched.");
        _pendingStorageNotices.Enqueue((CANNOT_READ_TITLE, CannotReadBody(folder, fileName, error.Message)));
    }

    // Once per run, after the first writes of the start: by then an unreadable file has been moved aside (or not).
    private void NoteUnreadableSettings()
    {
        var settings = Engine.Settings;
        if (_settingsProblemReported || settings.ReadProblem == null) return;
        _settingsProblemReported = true;
        _pendingStorageNotices.Enqueue((SETTINGS_NOT_READ_TITLE,
            SettingsNotReadBody(Engine.DataFolder.GetPath(settings.FileName), settings.ReadProblem, settings.UnreadableKeptAs)));
    }

    private void OnStorageWriteFailed(Exception error)
    {
        if (_storageProblemReported) return;
        _storageProblemReported = true;
        string folder = Engine.DataFolder.Root;
        Log.Error($"Progress cannot be saved in {folder}: {error.Message} The game plays on and tries again at every save.");
        _pendingStorageNotices.Enqueue((CANNOT_SAVE_TITLE, CannotSaveBody(folder, error.Message)));
    }

    // Shown from the frame loop: a failure can come during start-up, before the popups exist.
    private void ShowPendingStorageNotice()
    {
        if (PopupManager == null) return;
        NoteUnreadableSettings();
        // One at a time: the next waits until the player has dismissed the one shown.
        if (_pendingStorageNotices.Count == 0 || (_shownStorageNotice != null && PopupManager.OpenPopups.Contains(_shownStorageNotice))) return;
        var (title, body) = _pendingStorageNotices.Dequeue();
        _shownStorageNotice = PopupManager.Notification(title, body, CANNOT_SAVE_BUTTON);
    }
}
