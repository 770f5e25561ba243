namespace Vantric.Engine.Storage;

/// <summary>
/// Checks names that become file paths under a fixed folder (data folder, content folder).
/// Names can come from content or from files the player can edit, so a name must never reach
/// outside its folder: no rooted paths, no "." or ".." segments, no empty segments, no
/// backslashes or control characters.
/// </summary>
public static class SafePath
{
    /// <summary>Why <paramref name="name"/> is not a safe relative name, or null when it is.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > 1024) return "the name is too long";
        if (Path.IsPathRooted(name) || name[0] == '/') return "the name is rooted";
        foreach (char ch in name)
        {
            if (ch == '\\') return "the name contains a backslash";
            if (ch == ':') return "the name contains a colon";
            if (char.IsControl(ch)) return "the name contains a control character";
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "the name has an empty segment";
            if (segment == "." || segment == "..") return "the name has a \".\" or \"..\" segment";
        }
        return null;
    }

    /// <summary>True when <paramref name="name"/> can be used under a folder.</summary>
    public static bool IsValid(string? name) => Problem(name) == null;

    /// <summary>
    /// The full path of <paramref name="name"/> under <paramref name="root"/>; throws
    /// <see cref="ArgumentException"/> naming the problem when the name is not safe.
    /// </summary>
    public static string Combine(string root, string name)
    {
        var problem = Problem(name);
        if (problem != null) throw new ArgumentException($"Invalid file name \"{name}\": {problem}.", nameof(name));
        var full = Path.GetFullPath(Path.Combine(root, name));
        var rootFull = Path.GetFullPath(root);
        if (!rootFull.EndsWith(Path.DirectorySeparatorChar)) rootFull += Path.DirectorySeparatorChar;
        // Belt and braces: the checks above should already make this impossible.
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"Invalid file name \"{name}\": it leads outside its folder.", nameof(name));
        return full;
    }
}
