namespace Vantric.View;

/// <summary>The letters as the cells show them, without a new string for every cell of every level.</summary>
public static class Letters
{
    // Single characters of the first 256 code points, upper-cased once: every shipped letter is one.
    private static readonly string[] UPPER_SINGLE = BuildSingles();

    /// <summary>The text upper-cased (invariant culture); one cached string per single character below U+0100.</summary>
    public static string Upper(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length == 1 && text[0] < UPPER_SINGLE.Length ? UPPER_SINGLE[text[0]] : text.ToUpperInvariant();
    }

    private static string[] BuildSingles()
    {
        var singles = new string[256];
        for (int c = 0; c < singles.Length; c++)
            singles[c] = ((char)c).ToString().ToUpperInvariant();
        return singles;
    }
}
