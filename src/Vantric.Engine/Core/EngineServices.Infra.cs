namespace Vantric.Engine;

// The services of the infrastructure layer: resources and templates, audio, the data folder and
// the settings store. Each is made on first use, so an engine that never touches the disk never
// creates a folder.
public sealed partial class Engine
{
    private Resources.ResourceLoader? _resources;
    private Resources.TemplateRegistry? _templates;
    private Audio.AudioSystem? _audio;
    private Storage.DataFolder? _dataFolder;
    private Storage.SettingsStore? _settings;

    /// <summary>Named resources from the content folder ("Packs/…", "Themes/…", "Audio/…").</summary>
    public Resources.ResourceLoader Resources => _resources ??= new Resources.ResourceLoader(Options.ContentRoot)
    {
        // Line indexes of large resources live in the data folder once one is in use (an engine
        // that never touched the disk keeps them in memory rather than make a folder for them).
        IndexFolder = () => (_dataFolder?.Root ?? Options.DataDirectory) is { } root ? System.IO.Path.Combine(root, Storage.DataFolder.CACHE_FOLDER_NAME) : null,
    };

    /// <summary>Scene templates registered by name and instantiated by name.</summary>
    public Resources.TemplateRegistry Templates => _templates ??= new Resources.TemplateRegistry();

    /// <summary>The audio clock and the back end that plays audio sources.</summary>
    public Audio.AudioSystem Audio => _audio ??= new Audio.AudioSystem(this);

    /// <summary>The private data folder: <see cref="EngineOptions.DataDirectory"/>, or the XDG default.</summary>
    public Storage.DataFolder DataFolder => _dataFolder ??= new Storage.DataFolder(Options.DataDirectory ?? Storage.DataFolder.DefaultPath());

    /// <summary>The user settings store, kept in the data folder.</summary>
    public Storage.SettingsStore Settings => _settings ??= new Storage.SettingsStore(DataFolder);

    // The headless host points a fresh engine at its own folder before anything is read.
    internal void UseDataFolder(Storage.DataFolder folder)
    {
        if (_dataFolder != null || _settings != null) throw new InvalidOperationException("The data folder is already in use.");
        _dataFolder = folder;
    }
}
