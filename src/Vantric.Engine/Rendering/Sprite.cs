using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>The procedural shapes a sprite can have; the window bakes one texture per <see cref="Sprite"/>.</summary>
public enum SpriteShape
{
    /// <summary>A solid unit square.</summary>
    Square,
    /// <summary>A square with rounded corners (<see cref="Sprite.CornerRadius"/>).</summary>
    RoundedSquare,
    /// <summary>A disc inscribed in the unit square.</summary>
    Circle,
    /// <summary>A ring inscribed in the unit square (<see cref="Sprite.Thickness"/>).</summary>
    Ring,
    /// <summary>A vertical gradient from <see cref="Sprite.BottomColor"/> to <see cref="Sprite.TopColor"/>.</summary>
    SoftGradient,
    /// <summary>A vertical bright band, brightest along its centre line and fading to nothing at its
    /// left and right edges over <see cref="Sprite.Softness"/> of the half-width (sweep highlights).</summary>
    Band,
}

/// <summary>
/// A procedural sprite: a shape in the unit square plus its parameters. Records compare by value,
/// so equal sprites share one texture in the window. <see cref="Sample"/> defines the picture; the
/// window bakes textures from it and masks use it to decide coverage, so both agree.
/// </summary>
public sealed record Sprite(SpriteShape Shape, float CornerRadius = 0f, float Thickness = 0.1f,
    float Softness = 0.5f, Color? TopColor = null, Color? BottomColor = null)
{
    /// <summary>The plain square of most cells and bands.</summary>
    public static readonly Sprite Square = new(SpriteShape.Square);
    /// <summary>A disc (particles, dots).</summary>
    public static readonly Sprite Circle = new(SpriteShape.Circle);

    /// <summary>A rounded square; the radius is a fraction of the side (0 to 0.5).</summary>
    public static Sprite RoundedSquare(float cornerRadius) => new(SpriteShape.RoundedSquare, CornerRadius: cornerRadius);

    /// <summary>A ring; thickness is a fraction of the side.</summary>
    public static Sprite Ring(float thickness) => new(SpriteShape.Ring, Thickness: thickness);

    /// <summary>A soft-edged band; softness 0 gives hard edges, 1 fades from the centre line.</summary>
    public static Sprite Band(float softness = 0.5f) => new(SpriteShape.Band, Softness: softness);

    /// <summary>A vertical two-colour gradient.</summary>
    public static Sprite Gradient(Color bottom, Color top) => new(SpriteShape.SoftGradient, TopColor: top, BottomColor: bottom);

    /// <summary>
    /// Colour (white for plain shapes, with coverage in alpha) at (u, v) in the unit square,
    /// u to the right and v upward, both 0 to 1. The renderer multiplies it by the tint.
    /// </summary>
    public Color Sample(float u, float v)
    {
        if (Shape == SpriteShape.SoftGradient)
            return Color.Lerp(BottomColor ?? Color.White, TopColor ?? Color.White, Math.Clamp(v, 0f, 1f));
        return Color.White.WithAlpha(Coverage(u, v));
    }

    /// <summary>Coverage 0–1 at (u, v); outside the unit square it is 0.</summary>
    public float Coverage(float u, float v)
    {
        if (u < 0 || u > 1 || v < 0 || v > 1) return 0f;
        float dx = u - 0.5f, dy = v - 0.5f;
        switch (Shape)
        {
            case SpriteShape.Square:
            case SpriteShape.SoftGradient:
                return 1f;
            case SpriteShape.Circle:
                return dx * dx + dy * dy <= 0.25f ? 1f : 0f;
            case SpriteShape.Ring:
            {
                float r2 = dx * dx + dy * dy, inner = 0.5f - Thickness;
                return r2 <= 0.25f && r2 >= inner * inner ? 1f : 0f;
            }
            case SpriteShape.RoundedSquare:
            {
                float r = Math.Clamp(CornerRadius, 0f, 0.5f);
                float qx = MathF.Abs(dx) - (0.5f - r), qy = MathF.Abs(dy) - (0.5f - r);
                if (qx <= 0 || qy <= 0) return 1f;
                return qx * qx + qy * qy <= r * r ? 1f : 0f;
            }
            case SpriteShape.Band:
            {
                // Distance from the centre line as a fraction of the half-width.
                float d = MathF.Abs(dx) * 2f;
                float soft = Math.Clamp(Softness, 0f, 1f);
                if (soft <= 0f) return 1f;
                float edge = 1f - soft;
                return d <= edge ? 1f : Math.Clamp((1f - d) / soft, 0f, 1f);
            }
        }
        return 0f;
    }

    /// <summary>Coverage at a point given in a rectangle's local space.</summary>
    public float CoverageAt(Rect rect, Vector2 local) =>
        rect.Width <= 0 || rect.Height <= 0 ? 0f : Coverage((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height);
}
