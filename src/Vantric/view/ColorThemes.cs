using Vantric.Engine.Resources;

namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Loads colour themes by name from the "Themes/" resources and keeps each one, so that every
/// pack, level and page naming a theme shares one object (the root object compares themes by
/// identity). A theme that is missing or does not parse is logged as an error and answered with
/// null: callers fall back to another theme, or raise their own error where a theme is required.
/// </summary>
public sealed class ColorThemes
{
    /// <summary>The resource folder of the theme files.</summary>
    public const string RESOURCE_PREFIX = "Themes/";

    private readonly ResourceLoader _resources;
    // Misses are kept too: content does not change while the game runs, and one log line per name is enough.
    private readonly Dictionary<string, ColorTheme?> _cache = new(StringComparer.Ordinal);

    /// <summary>Reads theme files through <paramref name="resources"/>.</summary>
    public ColorThemes(ResourceLoader resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    /// <summary>The theme of that name (the file "Themes/" + name), or null when there is none or it is broken.</summary>
    public ColorTheme? Get(string? name)
    {
        if (name == null) return null;
        if (_cache.TryGetValue(name, out var cached)) return cached;

        ColorTheme? theme = null;
        string? text = _resources.LoadText(RESOURCE_PREFIX + name);
        if (text == null)
        {
            Log.Error($"Colour theme '{name}' not found.");
        }
        else
        {
            try
            {
                theme = ColorTheme.Parse(text, name);
            }
            catch (FormatException e)
            {
                // A broken file is not a colour theme; it is treated like a missing one.
                Log.Error(e.Message);
            }
        }
        _cache[name] = theme;
        return theme;
    }

    /// <summary>
    /// Looks up a full resource name ("Themes/BaseColors") as <see cref="Vantric.Model.Level.ThemeResolver"/>
    /// expects; null for names outside the theme folder.
    /// </summary>
    public object? Resolve(string resourceName) =>
        resourceName != null && resourceName.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal)
            ? Get(resourceName[RESOURCE_PREFIX.Length..])
            : null;
}
