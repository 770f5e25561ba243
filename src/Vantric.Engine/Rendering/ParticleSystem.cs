using System.Numerics;

namespace Vantric.Engine.Rendering;

/// <summary>
/// A particle effect: emission by rate and bursts from a point, circle or box; start colour (one
/// or random between two), size, speed, rotation and lifetime; gravity, a speed limit with dampening
/// and a smooth deterministic noise; local or world simulation. The engine steps it in its late
/// update with the frame's game time, with its own seeded generator, so runs repeat exactly.
/// <para>Drawing: each particle is a <see cref="Sprite"/> quad of its current size centred on its
/// position, coloured by its colour (start colour faded by <see cref="EndAlphaMultiplier"/> over
/// its life) times the renderer tint. Local particles go through the node's world transform; world
/// particles are drawn where they are.</para>
/// </summary>
public sealed class ParticleSystem : Renderer, ICopyableComponent
{
    /// <summary>Downward acceleration for a gravity modifier of 1, in simulation units per second².</summary>
    public const float GRAVITY = 9.81f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private RandomStream _random;
    private List<ParticleBurst> _bursts = new();
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private float _noiseTime;

    /// <summary>Makes a system with the default seed (every such system repeats the same sequence).</summary>
    public ParticleSystem() : this(0x5EED) { }

    /// <summary>Makes a system whose random choices follow the given seed.</summary>
    public ParticleSystem(uint seed)
    {
        Seed = seed;
        _random = new RandomStream(seed);
    }

    /// <summary>Adds a system with the same settings to another node; it starts with no particles.</summary>
    public ParticleSystem CopyTo(Node target)
    {
        var copy = (ParticleSystem)MemberwiseClone();
        copy._particles = new Particle[16];
        copy._count = 0;
        copy._random = new RandomStream(Seed);
        copy._bursts = new List<ParticleBurst>(_bursts);
        copy._playing = copy._emitting = false;
        copy._time = copy._emitCarry = copy._noiseTime = 0;
        return ComponentCopy.Attach(copy, target);
    }

    Component ICopyableComponent.CopyTo(Node target) => CopyTo(target);

    #region Settings

    /// <summary>Seed of the generator; <see cref="Play"/> from a stop restarts the sequence from it.</summary>
    public uint Seed { get; set; }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Whether the cycle repeats (bursts fire again each cycle).</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the component becomes live.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    /// <summary>Speed at birth, in simulation units per second.</summary>
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    /// <summary>Size at birth, in simulation units.</summary>
    public MinMaxFloat StartSize { get; set; } = 1f;
    /// <summary>Start rotation in degrees.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;
    /// <summary>Turning speed in degrees per second, chosen at birth.</summary>
    public MinMaxFloat StartAngularVelocity { get; set; } = 0f;
    /// <summary>Width of each particle's quad over its height (long light rays use more than 1).</summary>
    public float Aspect { get; set; } = 1f;
    /// <summary>Colour at birth; a range gives each particle a random blend.</summary>
    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="GRAVITY"/>; particles accelerate along the simulation space's −y.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Live particles beyond this are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Whether live particles follow the node or stay where they were born.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts => _bursts;

    /// <summary>Where particles are born and which way they leave.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    /// <summary>Radius of the circle shape.</summary>
    public float Radius { get; set; } = 1f;
    /// <summary>Emit from the circle's edge only.</summary>
    public bool EmitFromEdge { get; set; }
    /// <summary>Degrees of the circle (or point) that emit, counter-clockwise from +x.</summary>
    public float Arc { get; set; } = 360f;
    /// <summary>Size of the box shape.</summary>
    public Vector2 BoxSize { get; set; } = Vector2.One;
    /// <summary>Direction of box particles.</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;
    /// <summary>0 keeps box particles on <see cref="Direction"/>; 1 sends them anywhere.</summary>
    public float RandomizeDirection { get; set; }

    /// <summary>Slows particles that are faster than <see cref="SpeedLimit"/> × <see cref="LimitMultiplier"/>.</summary>
    public bool LimitVelocity { get; set; }
    /// <summary>Speed above which <see cref="LimitVelocity"/> slows particles down.</summary>
    public float SpeedLimit { get; set; } = 1f;
    /// <summary>Scales the speed limit (effects scaled with the screen multiply it).</summary>
    public float LimitMultiplier { get; set; } = 1f;
    /// <summary>Fraction of the excess speed removed per 1/60 s (exponentially for other steps).</summary>
    public float Dampen { get; set; } = 1f;

    /// <summary>A smooth random drift added to positions.</summary>
    public bool NoiseEnabled { get; set; }
    /// <summary>Strength of the noise drift.</summary>
    public float NoiseStrength { get; set; } = 1f;
    /// <summary>Spatial frequency of the noise field (per simulation unit).</summary>
    public float NoiseFrequency { get; set; } = 0.5f;
    /// <summary>How fast the noise field changes over time.</summary>
    public float NoiseScrollSpeed { get; set; }
    /// <summary>How far the noise moves particles (units per second at strength 1).</summary>
    public float NoisePositionAmount { get; set; } = 1f;

    /// <summary>Size at death as a multiple of the start size (linear over life).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Alpha at death as a multiple of the start alpha (linear over life).</summary>
    public float EndAlphaMultiplier { get; set; } = 1f;
    /// <summary>Fraction of the life over which a particle fades in from transparent (0 for none).</summary>
    public float FadeInFraction { get; set; }

    /// <summary>The picture of one particle.</summary>
    public Sprite Sprite { get; set; } = Sprite.Circle;

    #endregion

    #region State

    /// <summary>Playing: the cycle clock runs and emission happens.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Playing or still holding live particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts emitting from the beginning of a cycle; nothing happens when already playing.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _random.Reseed(Seed);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _time = 0f;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Copies the live particles into the buffer; returns how many (at most its length).</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of the buffer (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureCapacity(count);
        Array.Copy(buffer, _particles, count);
        _count = count;
    }

    /// <summary>A live particle by index (0 … <see cref="ParticleCount"/> − 1), for drawing.</summary>
    public ref readonly Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _particles[index];
    }

    #endregion

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++) EmitOne();
    }

    /// <summary>Advances the effect by dt seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_playing) AdvanceClock(dt);
        StepParticles(dt);
    }

    /// <summary>Restarts the effect when it plays on awake (activating a node shows its burst again).</summary>
    protected internal override void OnEnable()
    {
        if (!PlayOnAwake) return;
        Stop(clear: true);
        Play();
    }

    /// <summary>
    /// Ambient: the effect is scenery (the backdrop's rays and motes), not a response to the
    /// player, and holds still, particles where they are, while the engine holds ambient motion.
    /// </summary>
    public bool Ambient { get; set; }

    /// <summary>Whether the effect stands still now (ambient, while ambient motion is held).</summary>
    public bool IsHeld => Ambient && Engine.AmbientMotionHeld;

    /// <summary>One step per frame, after updates and tweens, with the frame's game time.</summary>
    protected internal override void LateUpdate()
    {
        if (StandStill || IsHeld) return;
        Simulate(Engine.Time.DeltaTime);
    }

    /// <summary>
    /// Every particle effect stands still from here on: live particles stay where they are and
    /// none are emitted (the program's --still, for tests that read the screen). An explicit
    /// <see cref="Simulate"/> still runs.
    /// </summary>
    public static bool StandStill { get; set; }

    // The clock's steps cover [0, a), [a, b), … of each cycle, so every burst fires exactly once per
    // cycle whatever the frame times are; a burst at or after the duration never fires.
    private void AdvanceClock(float dt)
    {
        float before = _time, after = _time + dt;
        if (_emitting)
        {
            _emitCarry += RateOverTime * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            FireBursts(before, Duration > 0 ? MathF.Min(after, Duration) : after);
        }
        if (Duration > 0 && after >= Duration)
        {
            if (Looping)
            {
                after %= Duration;
                if (_emitting) FireBursts(0f, after);
            }
            else
            {
                _playing = false;
                _emitting = false;
            }
        }
        _time = after;
    }

    private void FireBursts(float from, float to)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time >= from && b.Time < to) Emit(b.Count);
        }
    }

    private void EmitOne()
    {
        EnsureCapacity(_count + 1);
        var r = _random;
        Vector2 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                float angle = r.NextFloat() * Arc * (MathF.PI / 180f);
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float dist = EmitFromEdge ? Radius : Radius * MathF.Sqrt(r.NextFloat());
                pos = dir * dist;
                break;
            }
            case ParticleShape.Box:
            {
                pos = new Vector2((r.NextFloat() - 0.5f) * BoxSize.X, (r.NextFloat() - 0.5f) * BoxSize.Y);
                float a = r.NextFloat() * MathF.PI * 2f;
                var random = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var baseDir = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.UnitY;
                dir = Vector2.Lerp(baseDir, random, Math.Clamp(RandomizeDirection, 0f, 1f));
                dir = dir.LengthSquared() > 1e-8f ? Vector2.Normalize(dir) : baseDir;
                break;
            }
            default:
            {
                float angle = r.NextFloat() * Arc * (MathF.PI / 180f);
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                pos = Vector2.Zero;
                break;
            }
        }

        ref var p = ref _particles[_count++];
        float speed = StartSpeed.Evaluate(r.NextFloat());
        float size = StartSize.Evaluate(r.NextFloat());
        p.Position = new Vector3(pos, 0);
        p.Velocity = new Vector3(dir * speed, 0);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var m = Node.WorldMatrix;
            p.Position = Vector3.Transform(p.Position, m);
            p.Velocity = Vector3.TransformNormal(p.Velocity, m);
            size *= MathF.Abs(Node.WorldScale.X);
        }
        p.StartSize = size;
        p.Rotation = StartRotation.Evaluate(r.NextFloat());
        p.AngularVelocity = StartAngularVelocity.Evaluate(r.NextFloat());
        p.StartLifetime = MathF.Max(1e-4f, StartLifetime.Evaluate(r.NextFloat()));
        p.RemainingLifetime = p.StartLifetime;
        p.StartColor = Color32.FromColor(StartColor.Evaluate(r.NextFloat()));
        p.RandomSeed = r.NextUInt();
    }

    private void StepParticles(float dt)
    {
        _noiseTime += dt * NoiseScrollSpeed;
        float gravity = GRAVITY * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.World) gravity *= MathF.Abs(Node.WorldScale.Y);
        float limit = SpeedLimit * LimitMultiplier;
        float keep = MathF.Pow(1f - Math.Clamp(Dampen, 0f, 1f), dt * 60f);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity.Y -= gravity * dt;
            if (LimitVelocity)
            {
                float speed = p.Velocity.Length();
                if (speed > limit && speed > 0)
                {
                    float slowed = limit + (speed - limit) * keep;
                    p.Velocity *= slowed / speed;
                }
            }
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (NoiseEnabled && NoiseStrength != 0)
            {
                float f = NoiseFrequency;
                float phase = (p.RandomSeed & 0xFFFF) / 65536f * 64f;
                float nx = ValueNoise(p.Position.X * f + phase, p.Position.Y * f + _noiseTime, 17u);
                float ny = ValueNoise(p.Position.X * f + _noiseTime, p.Position.Y * f + phase, 91u);
                float amount = NoiseStrength * NoisePositionAmount * dt;
                p.Position.X += nx * amount;
                p.Position.Y += ny * amount;
            }
            _particles[w++] = p;
        }
        _count = w;
    }

    /// <summary>The particle's size now (start size scaled toward <see cref="EndSizeMultiplier"/>).</summary>
    public float GetCurrentSize(in Particle p) => p.StartSize * (1f + (EndSizeMultiplier - 1f) * p.NormalizedAge);

    /// <summary>The particle's colour now, before the renderer tint.</summary>
    public Color32 GetCurrentColor(in Particle p)
    {
        float age = p.NormalizedAge;
        float a = p.StartColor.A * (1f + (EndAlphaMultiplier - 1f) * age);
        if (FadeInFraction > 0 && age < FadeInFraction) a *= age / FadeInFraction;
        return p.StartColor with { A = (byte)Math.Clamp(MathF.Round(a), 0f, 255f) };
    }

    /// <summary>The particle's drawn size in world units (local particles scale with the node).</summary>
    public float GetWorldSize(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? GetCurrentSize(p) : GetCurrentSize(p) * MathF.Abs(Node.WorldScale.X);

    /// <summary>The particle's drawn rotation in degrees (local particles turn with the node).</summary>
    public float GetWorldRotation(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Rotation : p.Rotation + Node.Rotation;

    /// <summary>Where the particle is in world space.</summary>
    public Vector3 GetWorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Node.WorldMatrix);

    /// <summary>The box around live particles in local space (world particles are mapped back).</summary>
    public override Rect LocalBounds
    {
        get
        {
            if (_count == 0) return default;
            Matrix4x4 inv = Matrix4x4.Identity;
            bool world = SimulationSpace == ParticleSimulationSpace.World;
            if (world && !Matrix4x4.Invert(Node.WorldMatrix, out inv)) return default;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < _count; i++)
            {
                var pos = world ? Vector3.Transform(_particles[i].Position, inv) : _particles[i].Position;
                float h = GetCurrentSize(_particles[i]) / 2f;
                if (world) h /= MathF.Max(1e-6f, MathF.Abs(Node.WorldScale.X));
                minX = MathF.Min(minX, pos.X - h); maxX = MathF.Max(maxX, pos.X + h);
                minY = MathF.Min(minY, pos.Y - h); maxY = MathF.Max(maxY, pos.Y + h);
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _particles.Length) return;
        Array.Resize(ref _particles, Math.Max(n, _particles.Length * 2));
    }

    // Smooth value noise in [-1, 1] on an integer lattice, hashed so it needs no tables.
    private static float ValueNoise(float x, float y, uint salt)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(ix, iy, salt), b = Lattice(ix + 1, iy, salt);
        float c = Lattice(ix, iy + 1, salt), d = Lattice(ix + 1, iy + 1, salt);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Lattice(int x, int y, uint salt)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ salt * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
