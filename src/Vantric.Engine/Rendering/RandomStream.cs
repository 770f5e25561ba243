namespace Vantric.Engine.Rendering;

/// <summary>
/// A small seeded generator (xorshift64*) for effects that must look the same on every run and
/// runtime; <see cref="System.Random"/> does not promise a stable sequence across .NET versions.
/// </summary>
public sealed class RandomStream
{
    private ulong _state;

    /// <summary>Starts the sequence of the seed.</summary>
    public RandomStream(ulong seed) => Reseed(seed);

    /// <summary>Restarts the sequence; equal seeds give equal sequences.</summary>
    public void Reseed(ulong seed)
    {
        // SplitMix64 step spreads small seeds over the state space; zero is not a valid xorshift state.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt() => (uint)(NextULong() >> 32);

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
