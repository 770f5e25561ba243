using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>One live particle, as <see cref="ParticleSystem.GetParticles"/> reads and
/// <see cref="ParticleSystem.SetParticles"/> writes it.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (local to its node, or world).</summary>
    public Vector3 Position;
    /// <summary>Units per second, in the simulation space.</summary>
    public Vector3 Velocity;
    /// <summary>Size at birth in the simulation space's units.</summary>
    public float StartSize;
    /// <summary>Rotation about the view axis in degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second the particle turns.</summary>
    public float AngularVelocity;
    /// <summary>Seconds the particle lives in total.</summary>
    public float StartLifetime;
    /// <summary>Seconds left; the particle dies at 0.</summary>
    public float RemainingLifetime;
    /// <summary>Colour at birth, in 8-bit channels.</summary>
    public Color32 StartColor;
    /// <summary>Per-particle seed (noise phase).</summary>
    public uint RandomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0 ? 1f : Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f);
}

/// <summary>A float that is either a constant or a random value between two bounds.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    /// <summary>The same value every time.</summary>
    public static MinMaxFloat Constant(float v) => new(v, v);
    /// <summary>A plain number is a constant.</summary>
    public static implicit operator MinMaxFloat(float v) => new(v, v);
    /// <summary>The value at position t (0–1) between the bounds.</summary>
    public float Evaluate(float t) => Min + (Max - Min) * t;
}

/// <summary>How a start colour is chosen.</summary>
public enum ParticleColorMode
{
    /// <summary>One colour for all.</summary>
    Single,
    /// <summary>A random blend of two colours per particle.</summary>
    RandomBetweenTwo,
}

/// <summary>A start colour: one colour, or a random blend between two for each particle.</summary>
public readonly record struct MinMaxColor(ParticleColorMode Mode, Color A, Color B)
{
    /// <summary>Every particle gets this colour.</summary>
    public static MinMaxColor Single(Color c) => new(ParticleColorMode.Single, c, c);
    /// <summary>Every particle gets a random blend of the two.</summary>
    public static MinMaxColor Between(Color a, Color b) => new(ParticleColorMode.RandomBetweenTwo, a, b);
    /// <summary>A plain colour is a single colour.</summary>
    public static implicit operator MinMaxColor(Color c) => Single(c);

    /// <summary>The colour at position t (0–1) of the range; a single colour ignores t.</summary>
    public Color Evaluate(float t) => Mode == ParticleColorMode.Single ? A : Color.Lerp(A, B, t);
}

/// <summary>A number of particles emitted at once when the playback time reaches <see cref="Time"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles appear and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in random directions within <see cref="ParticleSystem.Arc"/>.</summary>
    Point,
    /// <summary>Inside (or on the edge of) a circle, moving outward from its centre.</summary>
    Circle,
    /// <summary>Inside a box, moving along <see cref="ParticleSystem.Direction"/>.</summary>
    Box,
}

/// <summary>Whether live particles follow the node (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are in the node's local space and move with it.</summary>
    Local,
    /// <summary>Positions are world positions fixed at birth.</summary>
    World,
}
