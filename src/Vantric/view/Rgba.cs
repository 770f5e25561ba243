using System.Globalization;

namespace Vantric.View;

/// <summary>
/// An RGBA colour with float channels from 0 to 1, as the game model stores colours. The engine has
/// its own colour type; this one keeps themes and configuration free of any engine reference.
/// </summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba TRANSPARENT = new(0f, 0f, 0f, 0f);
    public static readonly Rgba BLACK = new(0f, 0f, 0f, 1f);
    public static readonly Rgba WHITE = new(1f, 1f, 1f, 1f);

    /// <summary>The same colour with its alpha replaced.</summary>
    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Parses "#RRGGBB" (opaque) or "#RRGGBBAA"; hexadecimal digits in either case.
    /// </summary>
    /// <exception cref="FormatException">The text is not one of those two forms.</exception>
    public static Rgba Parse(string? text)
    {
        if (TryParse(text, out Rgba colour))
        {
            return colour;
        }
        throw new FormatException($"'{text}' is not a colour: expected #RRGGBB or #RRGGBBAA.");
    }

    public static bool TryParse(string? text, out Rgba colour)
    {
        colour = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        // AllowHexSpecifier on its own takes neither a sign nor spaces: only hex digits pass.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }
        colour = new Rgba(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Upper-case "#RRGGBBAA", or "#RRGGBB" when <paramref name="includeAlpha"/> is false (the form
    /// rich-text colour tags take). Channels are clamped to 0..1 and rounded to 8 bits.
    /// </summary>
    public string ToHex(bool includeAlpha = true)
    {
        string rgb = $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}";
        return includeAlpha ? rgb + ToByte(A).ToString("X2", CultureInfo.InvariantCulture) : rgb;
    }

    private static byte ToByte(float channel) =>
        (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    public override string ToString() => ToHex();
}
