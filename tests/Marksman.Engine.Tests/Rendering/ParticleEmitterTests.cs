/*
 * Drives particle emitters through emission, ageing, motion and shutdown, and checks counts and
 * particle values against hand-worked timings. MakeEmitter creates a quiet emitter with a fixed
 * seed, and each test switches on only the emission it needs. Time advances either through the
 * world, which also starts the emitter, or through direct Simulate calls when exact ages matter.
 * Each test owns and disposes its world.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The rate and seed are set before setup runs, so a test can override them. Setup finishes
    /// before the world is stepped, so the burst released on the first step already uses the test's
    /// values.
    /// </summary>
    static ParticleEmitter MakeEmitter(World world, Action<ParticleEmitter> setup, Vector3? at = null)
    {
        var go = new GameObject("emitter", world);
        go.Transform.Position = at ?? Vector3.Zero;
        var e = go.AddComponent<ParticleEmitter>();
        e.RatePerSecond = 0;
        e.Seed = 1;
        setup(e);
        return e;
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_at_the_end_of_their_life()
    {
        using var world = TestWorld.New();
        var e = MakeEmitter(world, e => { e.BurstCount = 25; e.LifetimeMin = e.LifetimeMax = 0.5f; });

        world.Step(Frame);
        Assert.Equal(25, e.Count);

        // The particles are now about 0.42 s old, short of their 0.5 s life; the next run takes
        // them to about 0.62 s.
        world.RunFor(0.4f);
        Assert.Equal(25, e.Count);
        world.RunFor(0.2f);
        Assert.Equal(0, e.Count);
        // Having no particles left does not end playback; no Duration was set here.
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void A_steady_rate_emits_that_many_per_second()
    {
        using var world = TestWorld.New();
        // A life of 10 s outlasts the run, so nothing dies and the growth in Count equals the
        // number emitted: 30 × 2 = 60, give or take one for frame rounding.
        var e = MakeEmitter(world, e => { e.RatePerSecond = 30; e.LifetimeMin = e.LifetimeMax = 10; });

        world.Step(Frame);
        int start = e.Count;
        world.RunFor(2f);

        Assert.InRange(e.Count - start, 59, 61);
    }

    [Fact]
    public void A_frozen_time_scale_freezes_the_particles()
    {
        using var world = TestWorld.New();
        var e = MakeEmitter(world, e => { e.BurstCount = 5; e.RatePerSecond = 30; e.LifetimeMin = e.LifetimeMax = 1; });
        world.Step(Frame);
        var before = e.Particles.ToArray();

        world.Time.TimeScale = 0;
        world.RunFor(3f);

        // Compares whole particles, so ageing, movement or a new emission from the steady rate
        // would each fail it.
        Assert.Equal(before, e.Particles.ToArray());
    }

    [Fact]
    public void Particles_leave_within_the_cone_at_a_speed_within_range()
    {
        using var world = TestWorld.New();
        var e = MakeEmitter(world, e =>
        {
            e.BurstCount = 400;
            e.SpreadAngle = 20;
            e.SpeedMin = 2; e.SpeedMax = 3;
            e.LifetimeMin = e.LifetimeMax = 5;
        });
        // Forward turned to +Y.
        e.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);

        // Emits the burst immediately, without a world step, so the rotation has to be set first.
        e.Play();

        foreach (var p in e.Particles)
        {
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 3f + 1e-4f);
            // SpreadAngle is measured from the axis to the cone's side, so the full cone is 40
            // degrees wide. The extra hundredth absorbs float rounding.
            Assert.True(MathUtil.Angle(p.Velocity, Vector3.UnitY) <= 20.01f);
        }
    }

    [Fact]
    public void Gravity_and_the_life_curves_shape_each_particle()
    {
        using var world = TestWorld.New();
        var e = MakeEmitter(world, e =>
        {
            e.BurstCount = 1;
            e.SpeedMin = e.SpeedMax = 0;
            e.Gravity = new Vector3(0, -10, 0);
            e.LifetimeMin = e.LifetimeMax = 2;
            e.StartSize = 1; e.EndSize = 3;
            e.StartColor = new Color(1, 0, 0, 1); e.EndColor = new Color(0, 0, 1, 0);
        });
        // This step gets the emitter's start-up burst out of the way. Clear and Play then replace
        // it with a particle of age zero, so the loop below accounts for its entire age.
        world.Step(Frame);
        e.Clear();
        e.Play();

        // Sixty frames make 1 s, half of the 2 s life. Gravity gives -10 × 1 = -10, size is midway
        // between 1 and 3, and red and alpha have both fallen from 1 to 0.5.
        for (int i = 0; i < 60; i++) e.Simulate(Frame);

        var p = e.Particles[0];
        Assert.Equal(-10f, p.Velocity.Y, 3);
        Assert.Equal(2f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay()
    {
        using var world = TestWorld.New();
        ParticleEmitter Still(ParticleSpace space) => MakeEmitter(world, e =>
        {
            e.BurstCount = 1; e.SpeedMin = e.SpeedMax = 0; e.LifetimeMin = e.LifetimeMax = 10; e.Space = space;
        });
        var local = Still(ParticleSpace.Local);
        var global = Still(ParticleSpace.World);
        // Both particles are born at the origin before the emitters move; with zero speed, any
        // later difference comes from the particle space.
        world.Step(Frame);

        local.Transform.Position = new Vector3(5, 0, 0);
        global.Transform.Position = new Vector3(5, 0, 0);
        world.Step(Frame);

        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(0));
        Assert.Equal(Vector3.Zero, global.WorldPosition(0));
    }

    [Fact]
    public void Emitters_repeat_exactly_and_leave_the_games_random_numbers_alone()
    {
        // Runs one second in a world seeded with 42, then draws two numbers from the world's
        // generator. If the emitter had drawn from that generator, these numbers would shift.
        // Velocities are copied out before the world is disposed.
        float[] Run(bool withEmitter, out int[] gameNumbers)
        {
            using var world = TestWorld.New(seed: 42);
            ParticleEmitter? e = null;
            if (withEmitter) e = MakeEmitter(world, e => { e.RatePerSecond = 50; e.SpreadAngle = 90; });
            world.RunFor(1f);
            gameNumbers = [world.Random.Range(0, 1000), world.Random.Range(0, 1000)];
            return e == null ? [] : e.Particles.ToArray().Select(p => p.Velocity.X).ToArray();
        }

        var first = Run(true, out var withNumbers);
        var second = Run(true, out _);
        Run(false, out var withoutNumbers);

        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        Assert.Equal(withoutNumbers, withNumbers);
    }

    [Fact]
    public void The_particle_cap_holds_and_a_timed_emitter_stops_by_itself()
    {
        using var world = TestWorld.New();
        var e = MakeEmitter(world, e =>
        {
            // Emission ends at 0.5 s and the last particles live 0.2 s more, so all are gone by
            // about 0.7 s, well within the run below.
            e.BurstCount = 50; e.MaxParticles = 20; e.RatePerSecond = 100; e.Duration = 0.5f; e.LifetimeMin = e.LifetimeMax = 0.2f;
        });

        world.Step(Frame);
        Assert.Equal(20, e.Count);
        world.RunFor(1f);

        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.Count);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// Between one and 2.5 sizes the fade is linear, (depth / size - 1) / 1.5. Depth 1.75 at size 1
    /// gives 0.75 / 1.5 = 0.5, and depth 3.5 at size 2 has the same ratio and result.
    /// </summary>
    [Theory]
    // Whole from two and a half sizes away (a far puff of any size, the rifle's sparks at the muzzle),
    // fading in between, gone once the eye is within one size or behind it; a sizeless one shows nothing.
    [InlineData(40f, 1f, 1f)]
    [InlineData(2.5f, 1f, 1f)]
    [InlineData(0.5f, 0.12f, 1f)]
    [InlineData(1.75f, 1f, 0.5f)]
    [InlineData(3.5f, 2f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.3f, 1f, 0f)]
    [InlineData(-2f, 1f, 0f)]
    [InlineData(5f, 0f, 0f)]
    public void A_particle_fades_out_as_the_eye_nears_it(float depth, float size, float shown) =>
        Assert.Equal(shown, ParticleEmitter.NearFade(depth, size), 4);
}
