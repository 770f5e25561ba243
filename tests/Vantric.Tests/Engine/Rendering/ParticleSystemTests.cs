/*
 * Checks the particle system's emission, motion, colour, buffers and playback by advancing time in
 * chosen steps and comparing counts and values worked out by hand. Most tests build a quiet system
 * with Make, switch on the one feature in question and call Simulate directly. The tests for held
 * motion and for play on awake go through Engine.Step instead, because there the engine's own
 * driving of the component matters. Random choices come from the seed passed to the constructor,
 * so runs can be repeated.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;

namespace Vantric.Tests.Engine.Rendering;

using Engine = Vantric.Engine.Engine;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a system that emits nothing by itself: it does not start on activation, its rate is
    /// 0, and its particles live 10 seconds so that none die by accident. The setup runs before the
    /// component joins a node, so its settings are in place when the node activates it.
    /// </summary>
    private static ParticleSystem Make(uint seed = 7, Action<ParticleSystem>? setup = null)
    {
        // The result is not kept because nodes take no engine argument; they join the engine
        // created before them.
        new Engine();
        var ps = new ParticleSystem(seed) { PlayOnAwake = false, RateOverTime = 0, StartLifetime = 10f };
        setup?.Invoke(ps);
        new Node("fx").AddComponent(ps);
        return ps;
    }

    // Ambient scenery holds still, particles where they are, while nobody looks or less motion is
    // asked for; an effect the player caused goes on; the scenery moves on from where it stood.
    [Theory]
    [InlineData("focus")]
    [InlineData("reduce")]
    [InlineData("hold")]
    public void Ambient_effects_hold_still_while_motion_is_held_and_other_effects_go_on(string cause)
    {
        var engine = new Engine();
        ParticleSystem Add(bool ambient)
        {
            // PlayOnAwake keeps its default, so both systems start once added. At 20 per second,
            // the 30 steps of 1/30 s give about 20 particles, and the 10 second lifetime outlasts
            // the whole test.
            var ps = new ParticleSystem(3) { RateOverTime = 20, StartLifetime = 10f, StartSpeed = 5f, Ambient = ambient };
            new Node(ambient ? "scenery" : "burst").AddComponent(ps);
            return ps;
        }
        var scenery = Add(true);
        var burst = Add(false);
        for (int i = 0; i < 30; i++) engine.Step(1f / 30);
        Assert.True(scenery.ParticleCount > 0);

        void Hold(bool on)
        {
            switch (cause)
            {
                // Holding means losing focus, so the flag is inverted here and not in the other
                // two cases.
                case "focus": engine.NotifyFocus(!on); break;
                case "reduce": engine.ReduceMotion = on; break;
                default: engine.HoldAmbientMotion = on; break;
            }
        }
        Hold(true);
        Assert.True(scenery.IsHeld);
        // Remaining lifetime is captured along with position, so particles that stood still but
        // went on ageing would fail the comparison too.
        var held = Snapshot(scenery);
        int burstCount = burst.ParticleCount;
        var burstFirst = burst.GetParticle(0).Position;
        for (int i = 0; i < 30; i++) engine.Step(1f / 30);
        Assert.Equal(held, Snapshot(scenery));
        Assert.True(burst.ParticleCount > burstCount);
        Assert.NotEqual(burstFirst, burst.GetParticle(0).Position);

        Hold(false);
        Assert.False(scenery.IsHeld);
        engine.Step(1f / 30);
        // The first particle is compared with its held state after a single step, so motion must
        // resume in the first frame after release.
        Assert.NotEqual(held[0], Snapshot(scenery)[0]);
    }

    /// <summary>
    /// Copies the values out of the system, so later steps cannot change a snapshot already taken.
    /// </summary>
    private static (Vector3 Position, float Left)[] Snapshot(ParticleSystem ps) =>
        Enumerable.Range(0, ps.ParticleCount).Select(i => (ps.GetParticle(i).Position, ps.GetParticle(i).RemainingLifetime)).ToArray();

    [Fact]
    public void A_burst_emits_its_count_once_per_cycle_and_looping_repeats_it()
    {
        var ps = Make(setup: p => { p.Duration = 1f; p.Bursts.Add(new ParticleBurst(0f, 12)); p.Bursts.Add(new ParticleBurst(0.5f, 3)); });
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(12, ps.ParticleCount);
        for (int i = 0; i < 4; i++) ps.Simulate(0.1f); // reaches 0.5 s: not yet (the window is [0.4, 0.5))
        Assert.Equal(12, ps.ParticleCount);
        // This step covers [0.5, 0.6), which contains the second burst: 12 + 3 = 15.
        ps.Simulate(0.1f);
        Assert.Equal(15, ps.ParticleCount);
        // These five steps go from 0.6 s to 1.1 s. The cycle restarts at 1 s and the burst at 0
        // fires again, giving 15 + 12 = 27, since the earlier particles live 10 seconds and are
        // still there.
        for (int i = 0; i < 5; i++) ps.Simulate(0.1f); // wraps into the second cycle
        Assert.Equal(27, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_burst_stops_playing_and_its_particles_die_after_their_lifetime()
    {
        var ps = Make(setup: p => { p.Looping = false; p.Duration = 0.5f; p.StartLifetime = 1f; p.Bursts.Add(new ParticleBurst(0f, 5)); });
        ps.Play();
        // One step passes the 0.5 s duration, which ends playback, but the particles have a
        // lifetime of 1 s. IsAlive therefore outlasts IsPlaying until the next step takes the
        // total to 1.1 s.
        ps.Simulate(0.6f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(5, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Rate_emission_accumulates_across_frames_and_respects_max_particles()
    {
        var ps = Make(setup: p => { p.RateOverTime = 30; p.MaxParticles = 40; });
        ps.Play();
        // Each frame is worth half a particle, so the fraction has to carry over between frames;
        // dropping it would emit nothing at all.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f); // one second at 30 per second
        Assert.Equal(30, ps.ParticleCount);
        // Another second would bring the total to 60, but MaxParticles stops it at 40.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Live_particles_read_and_write_round_trip()
    {
        var ps = Make();
        // Emit works without Play and ignores the zero rate.
        ps.Emit(6);
        var buffer = new Particle[10];
        int n = ps.GetParticles(buffer);
        Assert.Equal(6, n);
        // A different alpha for each index lets the check below notice particles that were swapped
        // or lost.
        for (int i = 0; i < n; i++) buffer[i].StartColor = new Color32(10, 20, 30, (byte)(i * 40));
        // The count replaces the number of live particles, so writing 4 back drops the other two
        // of the six.
        ps.SetParticles(buffer, 4);

        var again = new Particle[4];
        Assert.Equal(4, ps.GetParticles(again));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(new Color32(10, 20, 30, (byte)(i * 40)), again[i].StartColor);
            Assert.Equal(buffer[i].Position, again[i].Position);
        }
        Assert.Equal(2, ps.GetParticles(new Particle[2])); // a small buffer gets what fits
    }

    [Fact]
    public void Velocity_limit_pulls_fast_particles_down_to_the_limit_and_leaves_slow_ones()
    {
        var ps = Make(setup: p => { p.StartSpeed = 100f; p.LimitVelocity = true; p.SpeedLimit = 10f; p.Dampen = 0.5f; });
        ps.Emit(1);
        ps.Simulate(1f / 60f);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        Assert.Equal(55f, buf[0].Velocity.Length(), 2); // half the excess of 90 goes per 1/60 s
        // The excess of 45 halves again in each step, so after 120 more it is far below the
        // tolerance and the speed settles at the limit.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        ps.GetParticles(buf);
        Assert.Equal(10f, buf[0].Velocity.Length(), 2);

        // At 5 against a limit of 10 there is no excess to remove, so the speed must stay as it
        // started.
        var slow = Make(setup: p => { p.StartSpeed = 5f; p.LimitVelocity = true; p.SpeedLimit = 10f; });
        slow.Emit(1);
        slow.Simulate(0.5f);
        slow.GetParticles(buf);
        Assert.Equal(5f, buf[0].Velocity.Length(), 3);
    }

    [Fact]
    public void Gravity_accelerates_downward_by_the_modifier()
    {
        var ps = Make(setup: p => { p.StartSpeed = 0f; p.GravityModifier = 2f; });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        // A modifier of 2 over 0.5 s gives 2 x 0.5 = 1 times GRAVITY, negative because Y points
        // up.
        Assert.Equal(-ParticleSystem.GRAVITY, buf[0].Velocity.Y, 3);
    }

    [Fact]
    public void Colour_fades_in_and_out_over_life_and_particles_turn()
    {
        var ps = Make(setup: p =>
        {
            p.StartLifetime = 1f; p.StartSpeed = 0f; p.FadeInFraction = 0.25f; p.EndAlphaMultiplier = 0f;
            p.StartColor = new Color(1, 1, 1, 1); p.StartAngularVelocity = 90f;
        });
        ps.Emit(1);
        ps.Simulate(0.125f);
        // At 1/8 of its life the fade-in stands at 0.125 / 0.25 = 0.5 and the fade-out at 0.875,
        // and the two multiply: 255 x 0.4375 is about 112.
        Assert.InRange(ps.GetCurrentColor(ps.GetParticle(0)).A, 110, 114); // half faded in, 1/8 faded out
        ps.Simulate(0.625f);
        // The fade-in is over and the fade-out leaves a quarter: 255 x 0.25 is about 64. The
        // rotation below is 90 degrees per second x 0.75 s = 67.5.
        Assert.InRange(ps.GetCurrentColor(ps.GetParticle(0)).A, 62, 66);   // three quarters through its life
        Assert.Equal(67.5f, ps.GetParticle(0).Rotation, 3);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_colours_fall_in_the_start_range()
    {
        // Noise, emission and the colour range are all switched on, so a random draw that did not
        // come from the seed would make two runs differ.
        Particle[] Run(uint seed)
        {
            var ps = Make(seed, p =>
            {
                p.StartColor = MinMaxColor.Between(new Color(1, 0, 0), new Color(0, 0, 1));
                p.NoiseEnabled = true; p.NoiseStrength = 3f; p.RateOverTime = 50;
            });
            ps.Play();
            for (int i = 0; i < 30; i++) ps.Simulate(1f / 30f);
            var buf = new Particle[ps.ParticleCount];
            ps.GetParticles(buf);
            return buf;
        }
        var a = Run(11);
        var b = Run(11);
        var c = Run(12);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
        // Red and blue are the two ends of one blend, so they add up to about 255 with room for
        // rounding, and green stays 0.
        Assert.All(a, p => { Assert.Equal(0, p.StartColor.G); Assert.InRange(p.StartColor.R + p.StartColor.B, 254, 256); });
        // At least one colour must lie well between the ends, which rules out a plain choice of
        // one end or the other.
        Assert.Contains(a, p => p.StartColor.R is > 20 and < 235);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_node_moves_and_local_ones_follow()
    {
        // A point shape and zero speed put each particle exactly on its node, so the X values
        // below come from node movement alone.
        var local = Make(setup: p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; });
        var world = Make(setup: p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; p.SimulationSpace = ParticleSimulationSpace.World; });
        foreach (var ps in new[] { local, world })
        {
            // The particle is born at 100 and the node then moves to 300. A local particle is
            // placed by the node's present position, while a world one keeps the position of its
            // birth.
            ps.Node.Position = new Vector3(100, 0, 0);
            ps.Emit(1);
            ps.Node.Position = new Vector3(300, 0, 0);
        }
        Assert.Equal(300f, local.GetWorldPosition(local.GetParticle(0)).X, 3);
        Assert.Equal(100f, world.GetWorldPosition(world.GetParticle(0)).X, 3);
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_and_the_engine_steps_it_in_late_update()
    {
        var engine = new Engine();
        var node = new Node("fx");
        // The node is switched off first so that adding the component does not start it; the burst
        // must be in the list before playback begins.
        node.SetActive(false);
        var ps = node.AddComponent(new ParticleSystem { RateOverTime = 0 });
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        node.SetActive(true);
        Assert.True(ps.IsPlaying);
        engine.Step(1f / 60f);
        Assert.Equal(4, ps.ParticleCount);
    }
}
