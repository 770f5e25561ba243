using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// Where the cell looks read their configuration and theme (the root object's, when it exists),
/// plus the colour arithmetic they share. Code that runs without a root object — tools, tests of
/// single pieces — can put its own in place for the current thread with <see cref="Use"/>.
/// </summary>
public static class CellLook
{
    private static readonly GameConfig DEFAULT_CONFIG = new();
    private static readonly ColorTheme DEFAULT_THEME = new() { Name = "Default", Colors = [Rgba.WHITE] };

    // Engines and root objects belong to one thread; so do the stand-ins.
    [ThreadStatic] private static GameConfig? _config;
    [ThreadStatic] private static ColorTheme? _theme;

    /// <summary>The visual configuration: the stand-in, else the root object's, else a new record's defaults.</summary>
    public static GameConfig Config =>
        _config ?? (Game.HasInstance ? Game.Instance.GameConfig : null) ?? DEFAULT_CONFIG;

    /// <summary>The colour theme cells are drawn in: the stand-in, else the root object's current theme, else a plain default.</summary>
    public static ColorTheme Theme =>
        _theme ?? (Game.HasInstance ? Game.Instance.CurrentColorTheme : null) ?? DEFAULT_THEME;

    /// <summary>
    /// Puts a configuration and a theme in place for this thread until the result is disposed
    /// (null keeps the usual source for that one).
    /// </summary>
    public static IDisposable Use(GameConfig? config, ColorTheme? theme)
    {
        var restore = new Restore(_config, _theme);
        _config = config;
        _theme = theme;
        return restore;
    }

    /// <summary>Blends <paramref name="c"/> toward <paramref name="d"/> by <paramref name="f"/> (clamped to 0..1), alpha included.</summary>
    public static Color Blend(Color c, Color d, float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        return new Color(c.R + (d.R - c.R) * f, c.G + (d.G - c.G) * f, c.B + (d.B - c.B) * f, c.A + (d.A - c.A) * f);
    }

    /// <summary>The least contrast (WCAG 2) a piece's letters keep with its face.</summary>
    public const double MIN_LETTER_CONTRAST = 3.0;
    /// <summary>How far a dark letter is blended from its face toward black.</summary>
    public const float DARK_LETTER_BLEND = 0.8f;

    /// <summary>
    /// The letter colour on a piece face: white while white reads on it at
    /// <see cref="MIN_LETTER_CONTRAST"/>, else a deep shade of the face itself, so light colours
    /// (yellows, sky blues, pastels) can be themselves instead of being darkened for white letters.
    /// </summary>
    public static Color LetterColor(Color face) =>
        Contrast(Color.White, face) >= MIN_LETTER_CONTRAST ? Color.White : Blend(face, Color.Black, DARK_LETTER_BLEND).WithAlpha(1f);

    /// <summary>WCAG 2 contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>WCAG 2 relative luminance of the colour's sRGB channels (alpha ignored).</summary>
    public static double RelativeLuminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>The colour as 8-bit channels read back as floats (what a material stores).</summary>
    public static Color To8Bit(Color c) => new(Quantize(c.R), Quantize(c.G), Quantize(c.B), Quantize(c.A));

    private static float Quantize(float channel) =>
        MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.AwayFromZero) / 255f;

    private sealed class Restore(GameConfig? config, ColorTheme? theme) : IDisposable
    {
        public void Dispose()
        {
            _config = config;
            _theme = theme;
        }
    }
}
