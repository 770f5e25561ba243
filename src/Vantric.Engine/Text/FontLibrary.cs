using System.Collections.Concurrent;

namespace Vantric.Engine.Text;

/// <summary>A named font: a regular face and, when the family has one, a bold face for &lt;b&gt;.</summary>
public sealed class FontFamily
{
    internal FontFamily(string name, FontFace regular, FontFace? bold, FontFamily? fallback)
    {
        Name = name; Regular = regular; Bold = bold; Fallback = fallback;
    }

    /// <summary>The name labels ask for.</summary>
    public string Name { get; }
    /// <summary>The face of regular text.</summary>
    public FontFace Regular { get; }
    /// <summary>The bold face, or null when bold text is drawn thickened from the regular face.</summary>
    public FontFace? Bold { get; }

    /// <summary>The family whose glyphs stand in for characters this one lacks (symbols such as ●), or null.</summary>
    public FontFamily? Fallback { get; }

    /// <summary>The face to use for bold or regular text.</summary>
    public FontFace Face(bool bold) => bold && Bold != null ? Bold : Regular;

    /// <summary>
    /// The face that has a character: this family's (bold or regular), else its fallback's; glyph is
    /// 0 when none has it.
    /// </summary>
    public FontFace FaceFor(int codepoint, bool bold, out int glyph)
    {
        var face = Face(bold);
        glyph = face.GetGlyphIndex(codepoint);
        if (glyph != 0 || Fallback == null) return face;
        var other = Fallback.FaceFor(codepoint, bold, out int g);
        if (g == 0) return face;
        glyph = g;
        return other;
    }
}

/// <summary>
/// The fonts of the game by name, read from content/Fonts. Two are registered from the start:
/// <see cref="DISPLAY"/> (Comfortaa Bold, rounded and heavy, for letters and titles) and
/// <see cref="BODY"/> (Lato Regular with Lato Bold, for readable body text). Display falls back to
/// Body for characters it lacks (● and ○ among them). Files are read once per process and shared;
/// an unknown name or a missing file gives null and one log line.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>The letters-and-titles font.</summary>
    public const string DISPLAY = "Display";
    /// <summary>The body-text font (the default of labels).</summary>
    public const string BODY = "Body";

    private static readonly ConcurrentDictionary<string, byte[]> _fileCache = new();

    private readonly Dictionary<string, (string Regular, string? Bold, string? Fallback)> _registered = new();
    private readonly Dictionary<string, FontFamily?> _loaded = new();
    private readonly HashSet<string> _reported = new();

    internal FontLibrary(Engine engine)
    {
        // The same content folder the engine reads every other resource from.
        FontsFolder = engine.Resources.ContentRoot is { } root ? System.IO.Path.Combine(root, "Fonts") : null;
        Register(BODY, "Lato-Regular.ttf", "Lato-Bold.ttf");
        Register(DISPLAY, "Comfortaa-Bold.ttf", fallback: BODY);
    }

    /// <summary>The folder font files are read from (null when no content folder was found).</summary>
    public string? FontsFolder { get; }

    /// <summary>Names a font; files are relative to <see cref="FontsFolder"/> unless absolute. The
    /// fallback names another registered font for characters this one lacks.</summary>
    public void Register(string name, string regularFile, string? boldFile = null, string? fallback = null)
    {
        _registered[name] = (regularFile, boldFile, fallback == name ? null : fallback);
        _loaded.Clear(); // families hold their fallbacks
    }

    /// <summary>The font of that name, loaded on first use; null (and one log line) when it cannot be read.</summary>
    public FontFamily? Get(string name)
    {
        if (_loaded.TryGetValue(name, out var f)) return f;
        f = Load(name);
        _loaded[name] = f;
        return f;
    }

    private FontFamily? Load(string name)
    {
        if (!_registered.TryGetValue(name, out var files))
        {
            Report(name, $"Font \"{name}\" is not registered.");
            return null;
        }
        var regular = LoadFace(name, files.Regular);
        if (regular == null) return null;
        var bold = files.Bold == null ? null : LoadFace(name, files.Bold);
        // A fallback chain that loops back is cut where it would repeat.
        _loaded[name] = null;
        var fallback = files.Fallback == null ? null : Get(files.Fallback);
        return new FontFamily(name, regular, bold, fallback);
    }

    private FontFace? LoadFace(string family, string file)
    {
        string path = System.IO.Path.IsPathRooted(file) || FontsFolder == null ? file : System.IO.Path.Combine(FontsFolder, file);
        try
        {
            var data = _fileCache.GetOrAdd(System.IO.Path.GetFullPath(path), File.ReadAllBytes);
            return new FontFace(System.IO.Path.GetFileNameWithoutExtension(path), path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Report(family, $"Font \"{family}\" could not be read from \"{path}\": {e.Message}");
            return null;
        }
    }

    private void Report(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }
}
