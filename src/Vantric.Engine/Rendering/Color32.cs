namespace Vantric.Engine;

/// <summary>
/// A colour with 8-bit channels, the form vertex colours and particle colours take, so that game
/// code converting a float colour to bytes gets exactly what the renderer draws.
/// </summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white, the colour vertex colours start from.</summary>
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Rounds each channel of a float colour (clamped to 0–1) to the nearest byte.</summary>
    public static Color32 FromColor(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    /// <summary>The same colour with float channels.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Bytes widen to floats without loss.</summary>
    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>Floats round to bytes (see <see cref="FromColor"/>).</summary>
    public static explicit operator Color32(Color c) => FromColor(c);

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
