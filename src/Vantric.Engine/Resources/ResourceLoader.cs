using Vantric.Engine.Audio;
using Vantric.Engine.Storage;

namespace Vantric.Engine.Resources;

/// <summary>
/// Named resources from the content folder: "Packs/Intro" is content/Packs/Intro.txt,
/// "Themes/Ocean" is content/Themes/Ocean.json (returned as text; the game parses it) and
/// "Audio/sfx_pick" is content/Audio/sfx_pick.wav, loaded as an <see cref="AudioClip"/> once and
/// cached. A missing, unreadable or malformed resource, or an unsafe name, gives null and a log
/// line; loading never throws.
/// </summary>
public sealed class ResourceLoader
{
    /// <summary>The folder name searched for when no content root is given.</summary>
    public const string CONTENT_FOLDER_NAME = "content";

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;

    /// <summary>Uses <paramref name="contentRoot"/>, or finds the content folder (see <see cref="FindContentRoot"/>).</summary>
    public ResourceLoader(string? contentRoot)
    {
        _contentRoot = contentRoot != null ? Path.GetFullPath(contentRoot) : FindContentRoot(AppContext.BaseDirectory);
        if (_contentRoot == null)
            Log.Warning($"Resources: no \"{CONTENT_FOLDER_NAME}\" folder found above \"{AppContext.BaseDirectory}\"; every resource is missing.");
    }

    /// <summary>The content folder in use (holding Packs/, Themes/, Audio/, Fonts/), or null when none was found.</summary>
    public string? ContentRoot => _contentRoot;

    // Folders that only the game's content holds; a source folder that happens to be named
    // "content" (the game's own content-loading code) has none of them.
    private static readonly string[] CONTENT_MARKERS = ["Fonts", "Audio", "Packs", "Themes"];

    /// <summary>
    /// The nearest folder named "content" in <paramref name="startDirectory"/> or one of its parents
    /// that holds the game's files (Fonts/, Audio/, Packs/ or Themes/): the game's output folder when
    /// content is copied there, else the repository during development.
    /// </summary>
    public static string? FindContentRoot(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, CONTENT_FOLDER_NAME);
            foreach (var marker in CONTENT_MARKERS)
                if (Directory.Exists(Path.Combine(candidate, marker))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The text of a resource: "Packs/…" reads a .txt file, "Themes/…" a .json file; a name with an
    /// extension of its own is read as it stands, any other name as .txt. Null when missing.
    /// </summary>
    public string? LoadText(string name)
    {
        var path = Resolve(name, TextExtension(name));
        if (path == null) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: could not read \"{name}\": {e.Message}");
            return null;
        }
    }

    /// <summary>Where line indexes of large resources are kept (see <see cref="LineIndex"/>); null keeps them in memory only.</summary>
    public Func<string?>? IndexFolder { get; set; }

    /// <summary>
    /// Line <paramref name="index"/> (from 0, empty lines not counted) of a text resource, read
    /// through a line index instead of the whole file; null when the resource is missing or has
    /// fewer lines.
    /// </summary>
    public string? LoadLine(string name, int index)
    {
        var path = Resolve(name, TextExtension(name));
        if (path == null) return null;
        try
        {
            return LineIndex.ReadLine(path, index, IndexFolder?.Invoke());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: could not read \"{name}\": {e.Message}");
            return null;
        }
    }

    // Clips being read on workers (see PrefetchClips); taken over by LoadClip.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<AudioClip?>> _prefetched = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading clips on worker threads, so that loading them later on the frame thread
    /// finds them ready (the music and the first sounds are read while the scene is built and the
    /// first frame drawn). A clip that is missing or unreadable is left to <see cref="LoadClip"/>,
    /// which reports it as always.
    /// </summary>
    public void PrefetchClips(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (name == null || _clips.ContainsKey(name) || SafePath.Problem(name) != null || _contentRoot == null) continue;
            // A read the program started before this loader existed is taken over, not repeated.
            if (_early.TryRemove((_contentRoot, name), out var early)) { _prefetched.TryAdd(name, early); continue; }
            _prefetched.TryAdd(name, ReadClipAsync(_contentRoot, name));
        }
    }

    // Reads started by PrefetchClipsEarly, by content folder and clip name, until a loader takes them.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Root, string Name), Task<AudioClip?>> _early = new();

    /// <summary>
    /// Starts reading clips of a content folder on worker threads before any loader exists (at
    /// process start, while the window opens); a loader of that folder whose
    /// <see cref="PrefetchClips"/> names them takes the reads over. The task ends when all have been read.
    /// </summary>
    public static Task PrefetchClipsEarly(string contentRoot, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(names);
        var root = Path.GetFullPath(contentRoot);
        var reads = new List<Task>();
        foreach (var name in names)
            if (name != null && SafePath.Problem(name) == null)
                reads.Add(_early.GetOrAdd((root, name), key => ReadClipAsync(key.Root, key.Name)));
        return Task.WhenAll(reads);
    }

    private static Task<AudioClip?> ReadClipAsync(string root, string name)
    {
        var path = SafePath.Combine(root, name + ".wav");
        return Task.Run(() =>
        {
            try { return File.Exists(path) ? WavReader.ReadFile(ClipName(name), path) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
        });
    }

    /// <summary>The clip "Audio/…" (a WAV file), loaded once; null when missing or not a valid WAV file (also cached).</summary>
    public AudioClip? LoadClip(string name)
    {
        if (name != null && _clips.TryGetValue(name, out var cached)) return cached;
        if (name != null && _prefetched.TryRemove(name, out var ready) && ready.Result is { } read) return _clips[name] = read;
        AudioClip? clip = null;
        var path = Resolve(name!, ".wav");
        if (path != null)
        {
            try
            {
                clip = WavReader.ReadFile(ClipName(name!), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Resources: could not load clip \"{name}\": {e.Message}");
            }
        }
        if (name != null) _clips[name] = clip;
        return clip;
    }

    /// <summary>A resource by name: an <see cref="AudioClip"/> for "Audio/…", otherwise its text; null when missing.</summary>
    public object? Load(string name) =>
        name != null && name.StartsWith("Audio/", StringComparison.Ordinal) ? LoadClip(name) : LoadText(name!);

    /// <summary>The full path of a file under the content folder (e.g. "Fonts/Body.ttf"), or null when missing or unsafe.</summary>
    public string? FindFile(string relativePath) => Resolve(relativePath, "");

    private string? Resolve(string name, string extension)
    {
        var problem = SafePath.Problem(name);
        if (problem != null)
        {
            Log.Error($"Resources: refused resource name \"{name}\": {problem}.");
            return null;
        }
        if (_contentRoot == null) return null;
        var path = SafePath.Combine(_contentRoot, name + extension);
        if (File.Exists(path)) return path;
        Log.Warning($"Resources: no resource \"{name}\" ({name + extension} under \"{_contentRoot}\").");
        return null;
    }

    private static string TextExtension(string? name)
    {
        if (name == null) return "";
        if (name.StartsWith("Packs/", StringComparison.Ordinal)) return ".txt";
        if (name.StartsWith("Themes/", StringComparison.Ordinal)) return ".json";
        int slash = name.LastIndexOf('/');
        return name.IndexOf('.', slash + 1) >= 0 ? "" : ".txt";
    }

    private static string ClipName(string name) =>
        name.StartsWith("Audio/", StringComparison.Ordinal) ? name["Audio/".Length..] : name;
}
