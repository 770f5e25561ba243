namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;

/// <summary>
/// Recolouring and rescaling of particle effects. Recolouring also repaints the particles already
/// alive, so a theme change shows at once on running effects.
/// </summary>
public static class ParticleUtils
{
    // One buffer for reading live particles, grown to the largest count seen and never shrunk, so
    // recolouring does not allocate once warm. Per thread, like the engine.
    [ThreadStatic] private static Particle[]? _particles;
    [ThreadStatic] private static Random? _random;

    /// <summary>The shared buffer's length (0 before first use), for tests.</summary>
    public static int BufferLength => _particles?.Length ?? 0;

    /// <summary>Sets the effect's start colour and gives each live particle a fresh colour from the same range.</summary>
    public static void SetParticleSystemColors(ParticleSystem effect, MinMaxColor colors)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.StartColor = colors;
        int live = effect.ParticleCount;
        if (live == 0) return;
        if (_particles == null || _particles.Length < live) _particles = new Particle[live];
        var random = _random ??= new Random();
        int count = effect.GetParticles(_particles);
        for (int i = 0; i < count; i++)
        {
            _particles[i].StartColor = Color32.FromColor(colors.Evaluate((float)random.NextDouble()));
        }
        effect.SetParticles(_particles, count);
    }

    /// <summary>One colour for every particle.</summary>
    public static void SetParticleSystemColors(ParticleSystem effect, Color color) =>
        SetParticleSystemColors(effect, MinMaxColor.Single(color));

    /// <summary>A random blend of two colours for each particle.</summary>
    public static void SetParticleSystemColors(ParticleSystem effect, Color color1, Color color2) =>
        SetParticleSystemColors(effect, MinMaxColor.Between(color1, color2));

    /// <summary>Scales the effect's node by <paramref name="sizeFactor"/>, and its gravity and velocity limit by <paramref name="effectFactor"/>.</summary>
    public static void MultiplyParticleSystemScale(ParticleSystem effect, float sizeFactor, float effectFactor)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Node.LocalScale *= sizeFactor;
        effect.GravityModifier *= effectFactor;
        effect.LimitMultiplier *= effectFactor;
    }

    /// <summary>Spreads the noise field by <paramref name="factor"/> and moves particles that much further with it.</summary>
    public static void MultiplyParticleSystemNoise(ParticleSystem effect, float factor)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.NoiseFrequency /= factor;
        effect.NoisePositionAmount *= factor;
    }
}
