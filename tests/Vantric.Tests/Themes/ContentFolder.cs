using Vantric.View;

namespace Vantric.Tests.Themes;

/// <summary>Finds the repository's content folder from the test binaries, wherever they were built.</summary>
internal static class ContentFolder
{
    public static string Root { get; } = Find();

    public static string Themes => Path.Combine(Root, "Themes");

    public static string ThemePath(string name) => Path.Combine(Themes, name + ".json");

    public static string GameConfigPath => Path.Combine(Root, "Config", "GameConfig.json");

    /// <summary>The shipped theme of that name, or null when there is no such file, as a resource lookup would answer.</summary>
    public static ColorTheme? LoadTheme(string name)
    {
        string path = ThemePath(name);
        return File.Exists(path) ? ColorTheme.Parse(File.ReadAllText(path), name) : null;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Vantric.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }
}
