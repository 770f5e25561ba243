using Vantric.View;

namespace Vantric.Shell;

using Vantric.Engine;

/// <summary>Theme and configuration colours (<see cref="Rgba"/>) as the engine draws them.</summary>
public static class RgbaColors
{
    /// <summary>The same four channels as an engine colour.</summary>
    public static Color ToColor(this Rgba colour) => new(colour.R, colour.G, colour.B, colour.A);
}
