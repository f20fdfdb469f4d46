/*
 * Exercises ParticleSystem by stepping a World in fixed frames of Dt and comparing live particle
 * counts, positions and flags with values worked out by hand. NewSystem supplies a quiet emitter,
 * and each test then switches on the emission source it studies, by time, by distance, by burst or
 * by a direct Emit. Other tests cover stopping and restarting, worlds that are not drawn,
 * repeatable random streams and listing for the renderer. Two tests also read the thread's
 * allocation counter, so code run between their two readings must not allocate.
 */
using System.Numerics;
using Flume.Engine.Animation;
using Flume.Engine.Effects;
using Flume.Engine.Rendering;

namespace Flume.Engine.Tests.Effects;

public class ParticleSystemTests
{
    // A power of two, so rates × frame time add up exactly.
    private const float Dt = 1f / 64f;

    private static (World world, ParticleSystem ps) NewSystem(int seed = 7)
    {
        var world = new World(seed);
        var ps = world.CreateObject("trail").AddComponent<ParticleSystem>();
        // With no emission over time and a lifetime longer than these tests run, a count holds
        // just what the test itself caused.
        ps.Emission.RateOverTime = 0f;
        ps.StartLifetime = 100f;
        return (world, ps);
    }

    /// <summary>
    /// Fractions carry over between frames: 120 per second is 1.875 a frame, and 32 frames give 60.
    /// At 10 per second, three frames add up to only 0.47, so nothing is emitted.
    /// </summary>
    [Theory]
    [InlineData(32f, 64, 32)]
    [InlineData(120f, 32, 60)]
    [InlineData(10f, 3, 0)]
    public void Rate_over_time_emits_per_second_of_game_time(float rate, int frames, int expected)
    {
        var (world, ps) = NewSystem();
        ps.Emission.RateOverTime = rate;
        for (int i = 0; i < frames; i++) world.Frame(Dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Rate_over_distance_emits_per_unit_moved_along_the_way()
    {
        var (world, ps) = NewSystem();
        ps.Emission.RateOverDistance = 6f;
        ps.StartSpeed = 0f;
        world.Frame(Dt); // first update only notes the position
        for (int i = 1; i <= 20; i++)
        {
            // 1.5 particles due per frame: the half carries over.
            ps.Transform.Position = new Vector3(0, 0, i * 0.25f);
            world.Frame(Dt);
        }
        Assert.Equal(30, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.InRange(p.Position.Z, 0f, 5f);
        // The last particle falls due exactly where the emitter ends, since 30 particles at 6 per
        // unit cover 5 units.
        Assert.Equal(5f, ps.Particles.ToArray().Max(p => p.Position.Z), 4);

        world.Run(1f, Dt); // standing still
        Assert.Equal(30, ps.ParticleCount);

        // A long move in one frame lays its particles along the way, not in a heap at the end.
        ps.Emission.RateOverDistance = 2f;
        // Moves 5 units at 2 per unit, so 10 particles are due, 0.5 apart. The filter below drops
        // the 30 older ones, which lie at 5 or less.
        ps.Transform.Position = new Vector3(0, 0, 10);
        world.Frame(Dt);
        var laid = ps.Particles.ToArray().Where(p => p.Position.Z > 5f).Select(p => p.Position.Z).OrderBy(z => z);
        Assert.Equal(new[] { 5.5f, 6f, 6.5f, 7f, 7.5f, 8f, 8.5f, 9f, 9.5f, 10f }, laid);

        ps.Emission.RateOverDistance = 0f; // the bump trail switched off
        // 40 units at a rate of 0 add nothing, so the count stays at 30 + 10.
        ps.Transform.Position = new Vector3(0, 0, 50);
        world.Frame(Dt);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Stop_halts_emission_and_particles_run_out_their_lifetime()
    {
        var (world, ps) = NewSystem();
        // One particle per frame, each living 32 frames.
        ps.Emission.RateOverTime = 64f;
        ps.StartLifetime = 0.5f;
        world.Run(0.25f, Dt);
        Assert.Equal(16, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // 32 frames in, the oldest particle has aged 31 frames and has one left, so all 16 are
        // still there.
        world.Run(0.25f, Dt);
        Assert.Equal(16, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.RemainingLifetime > 0f));
        // The youngest has now aged 32 frames, its whole 0.5 s, and a particle with no time left
        // is removed.
        world.Run(0.25f, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        world.Run(0.25f, Dt);
        Assert.Equal(16, ps.ParticleCount);
        // Clearing drops the live particles at once instead of letting them run out.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_system_played_again_after_resting_emits_by_distance_only_from_where_it_was_played()
    {
        var (world, ps) = NewSystem();
        ps.Emission.RateOverDistance = 2f;
        ps.StartSpeed = 0f;
        world.Frame(Dt);
        ps.Stop();
        // Carried far while nothing is alive: the resting system does no work, and must keep no stale place either.
        for (int i = 1; i <= 10; i++)
        {
            ps.Transform.Position = new Vector3(0, 0, i * 10f);
            world.Frame(Dt);
        }
        Assert.False(ps.IsPlaying);
        ps.Play();
        // The first frame after Play only notes the new place, 100, so the long carry yields
        // nothing.
        world.Frame(Dt);
        Assert.Equal(0, ps.ParticleCount);
        // One unit at 2 per unit gives two particles, both laid on this last stretch.
        ps.Transform.Position = new Vector3(0, 0, 101f);
        world.Frame(Dt);
        Assert.Equal(2, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Position.Z, 100f, 101f));
    }

    [Fact]
    public void Particles_fly_from_the_emitter_and_fall_with_the_gravity_modifier()
    {
        var (world, ps) = NewSystem();
        // A zero angle leaves no spread, so the particle flies exactly along forward and its
        // position can be predicted.
        ps.ShapeAngle = 0f;
        ps.StartSpeed = 4f;
        ps.GravityModifier = 1f;
        ps.StartColor = Color.Red;
        ps.AlphaOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.StartLifetime = 2f;
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Transform.Rotation = Mathx.Euler(0, 90, 0); // forward is +x
        ps.Emit(1);

        world.Run(1f, Dt);

        var p = ps.Particles[0];
        Assert.Equal(1f + 4f, p.Position.X, 3);
        // Velocity is updated before position, so the fall over 64 steps is 9.81 · 2080 / 4096 =
        // 4.98, not the 4.905 of the continuous formula. Changing the order of the two updates
        // would break the height check.
        Assert.Equal(-9.81f, p.Velocity.Y, 3);
        // Semi-implicit Euler over 64 steps: y = 2 − g·Σ(k·dt²) for k = 1..64.
        Assert.Equal(2f - 9.81f * Dt * Dt * (64 * 65 / 2), p.Position.Y, 3);
        // Halfway through its 2 s of life the alpha curve reads 0.5, and it leaves the red channel
        // alone.
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(Color.Red.R, p.Color.R);
    }

    [Fact]
    public void Bursts_fire_each_cycle_and_a_one_shot_system_ends()
    {
        var (world, ps) = NewSystem();
        ps.StartLifetime = 0.5f;
        ps.Duration = 1f;
        ps.Looping = false;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Emission.Bursts.Add(new ParticleBurst(0.5f, 3));
        // A burst at time 0 belongs to the first frame.
        world.Frame(Dt);
        Assert.Equal(12, ps.ParticleCount);
        // The first 12 have reached their 0.5 s and are gone, so only the second burst is left.
        world.Run(0.5f, Dt);
        Assert.Equal(3, ps.ParticleCount);
        // The 1 s cycle does not repeat and the last particles have run out; both are needed
        // before IsPlaying turns false.
        world.Run(1f, Dt);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // Switching the object off and on again restarts it, as the celebration effects rely on.
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        // The cycle starts again from time 0, so the first burst fires a second time.
        world.Frame(Dt);
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void In_an_undrawn_world_a_system_makes_no_particles_and_drawn_again_starts_clean()
    {
        var (world, ps) = NewSystem();
        ps.StartSpeed = 0f;
        ps.Emission.RateOverTime = 64f;
        ps.Emission.RateOverDistance = 2f;
        world.Run(0.25f, Dt);
        Assert.Equal(16, ps.ParticleCount);

        world.IsDrawn = false;
        // A direct Emit must be ignored as well while the world is not drawn.
        ps.Emit(5);
        for (int i = 1; i <= 10; i++)
        {
            ps.Transform.Position = new Vector3(0, 0, i * 10f);
            world.Frame(Dt);
        }
        // The 16 particles alive before the switch are gone too, yet the system still counts as
        // playing and emitting.
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);

        // Drawn again: one particle by time at the emitter, no streak back along the 100 units it moved unseen.
        world.IsDrawn = true;
        // 64 per second over one frame of 1/64 s makes exactly one particle.
        world.Frame(Dt);
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(100f, ps.Particles[0].Position.Z);
    }

    [Fact]
    public void A_one_shot_system_ends_its_cycle_on_the_same_frame_drawn_or_not()
    {
        // Counts the frames until emission ends, so that both modes can be compared on the same
        // settings.
        static (int emittingUntil, bool playingThen) Run(bool drawn)
        {
            var (world, ps) = NewSystem();
            world.IsDrawn = drawn;
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.StartLifetime = 0.25f;
            ps.Emission.Bursts.Add(new ParticleBurst(0f, 12));
            int frames = 0;
            // The limit turns a system that never ends into a failed assertion instead of a hang.
            while (ps.IsEmitting && frames < 1000)
            {
                world.Frame(Dt);
                frames++;
            }
            return (frames, ps.IsPlaying);
        }
        var drawn = Run(true);
        var undrawn = Run(false);
        // 0.5 s in frames of 1/64 s is 32 frames. Game code that waits for an effect to end thus
        // takes the same course drawn or not.
        Assert.Equal(32, drawn.emittingUntil);
        Assert.Equal(drawn.emittingUntil, undrawn.emittingUntil);
        // Unseen, no particle outlives the cycle.
        Assert.False(undrawn.playingThen);
    }

    [Fact]
    public void Capacity_caps_the_live_particles()
    {
        var (_, ps) = NewSystem();
        ps.MaxParticles = 10;
        // Asking for more than fits is cut to the capacity and does not throw.
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_effects_leave_no_trace_when_off()
    {
        static Particle[] Run(int seed)
        {
            var (world, ps) = NewSystem(seed);
            ps.ShapeAngle = 40f;
            ps.ShapeRadius = 0.5f;
            ps.StartSpeed = new FloatRange(2f, 6f);
            ps.StartSize = new FloatRange(0.1f, 0.3f);
            ps.Emission.RateOverTime = 50f;
            world.Run(0.5f, Dt);
            return ps.Particles.ToArray();
        }
        var a = Run(3);
        // Compares whole particles, so each field must repeat for the same seed, not just the
        // positions.
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a.Select(p => p.Position), Run(4).Select(p => p.Position));
        Assert.All(a, p => Assert.InRange(p.StartSize, 0.1f, 0.3f));
        // The small margin allows for rounding when a direction is scaled by its speed.
        Assert.All(a, p => Assert.InRange(p.Velocity.Length(), 2f - 1e-3f, 6f + 1e-3f));
    }

    [Fact]
    public void A_system_woken_by_a_later_activation_allocates_nothing_and_draws_its_own_stream()
    {
        var world = new World(7);
        var shelf = world.CreateObject("shelf");
        // Switched off before the second system is added, so that system first wakes inside the
        // measured activation below.
        shelf.SetActive(false);
        ParticleSystem Trail(Transform? parent)
        {
            var ps = world.CreateObject("trail", parent).AddComponent<ParticleSystem>();
            ps.StartSpeed = new FloatRange(2f, 6f);
            ps.ShapeAngle = 40f;
            return ps;
        }
        var early = Trail(null);
        var late = Trail(shelf.Transform);
        world.Frame(Dt);

        // Nothing but the activation may stand between the two readings, as any allocation on this
        // thread would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shelf.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        early.Emit(20);
        late.Emit(20);
        // Both systems have the same settings and world seed, so equal velocities would mean that
        // they draw the same random numbers.
        Assert.NotEqual(early.Particles.ToArray().Select(p => p.Velocity), late.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void Active_systems_are_listed_for_the_renderer()
    {
        var (world, ps) = NewSystem();
        Assert.Contains(ps, ParticleRegistry.Of(world).Systems);
        // Disabling the component alone, with its object still active, must take it off the list.
        ps.Enabled = false;
        Assert.DoesNotContain(ps, ParticleRegistry.Of(world).Systems);
    }

    [Fact]
    public void Simulating_allocates_nothing_in_steady_state()
    {
        var (_, ps) = NewSystem();
        ps.MaxParticles = 500;
        ps.StartLifetime = 1f;
        ps.Emission.RateOverTime = 120f;
        ps.Emission.RateOverDistance = 6f;
        ps.Emission.Bursts.Add(new ParticleBurst(0.5f, 20));
        ps.Duration = 2f;
        ps.GravityModifier = 0.5f;
        ps.SizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0);
        float z = 0;
        // Warms up for about 4.7 s, several lifetimes and two full cycles, so that growth and
        // first-use costs are over before measuring.
        for (int i = 0; i < 300; i++)
        {
            ps.Transform.Position = new Vector3(0, 0, z += 0.3f);
            // Calls Simulate directly, which keeps the cost of a whole world frame out of the
            // measurement.
            ps.Simulate(Dt);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            ps.Transform.Position = new Vector3(0, 0, z += 0.3f);
            ps.Simulate(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a loop that allocates nothing because it emits nothing. 120 a second by
        // time and 1.8 a frame by distance keep roughly 235 particles alive.
        Assert.True(ps.ParticleCount > 100);
    }
}
