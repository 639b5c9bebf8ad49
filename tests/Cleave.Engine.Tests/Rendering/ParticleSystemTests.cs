/*
 * Checks the particle system's emission, bursts, lifetimes, playback states, seeding and particle
 * cap. A test builds a system with Make or by hand, advances a HeadlessHost by steps or seconds,
 * and reads the particle count, the states or the particles themselves. Frame times are coarse,
 * 0.1 s in most tests, so the expected counts rest on which frame an emission or a death falls in.
 * Many tests use a lifetime of 100 s so that the count equals the number emitted.
 */
using System.Numerics;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Adds and sets up the component while its object is inactive, because activation starts a
    /// system whose PlayOnAwake is on; set up later, it would begin with default values. The rate
    /// is zeroed before the setup runs, so a test gets continuous emission only if it asks for it.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup, string name = "Effect")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_lives_its_lifetime_then_the_system_stops_by_itself()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.3f;
            // The range is chosen around the frames checked: at 0.4 s even the shortest life of
            // 0.45 s is not over, and at 0.6 s even the longest of 0.55 s is.
            p.StartLifetime = new MinMax(0.45f, 0.55f);
            p.Bursts = new[] { new ParticleBurst(0f, 30) };
        });
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        foreach (Particle p in ps.Particles) Assert.InRange(p.Lifetime, 0.45f, 0.55f);

        host.Step(3);  // 0.4 s: the cycle is over, the particles still live
        Assert.Equal(30, ps.ParticleCount);
        // Playing and emitting are separate states: the system counts as playing until its last
        // particle has died, though emission ended with the 0.3 s cycle.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);

        host.Step(2);  // 0.6 s: all have died
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
    }

    [Theory]
    [InlineData(1f, 20)]
    [InlineData(0.5f, 10)]
    [InlineData(0f, 0)]
    public void The_rate_emits_per_second_of_scaled_time_times_the_simulation_speed(float speed, int expected)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ParticleSystem ps = Make(p =>
        {
            p.RateOverTime = 10f;
            p.StartLifetime = 100f;
            p.SimulationSpeed = speed;
        });
        host.RunFor(2f);
        // Ten per second for 2 s times the speed gives 20, 10 or 0. One fewer is accepted, as
        // adding up frame times can leave the last particle just short of due.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);

        // Half the time scale halves the emission.
        ps.Clear();
        Time.TimeScale = 0.5f;
        // The 2 s are unscaled, so at half the time scale the system advances 1 s and emits about
        // half as many.
        host.RunFor(2f);
        Assert.InRange(ps.ParticleCount, expected / 2 - 1, expected / 2 + 1);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem ps = Make(p =>
        {
            p.Duration = 1f;
            p.StartLifetime = 100f;
            // The burst fires at 0.25 s and 0.25 + 0.5 = 0.75 s of each 1 s cycle, so the totals
            // are 0 at 0.2 s, 5 at 0.3 s, 10 at 0.8 s and 15 at 1.3 s.
            p.Bursts = new[] { new ParticleBurst(0.25f, 5, cycles: 2, interval: 0.5f) };
        });
        host.RunFor(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        host.RunFor(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        host.RunFor(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        host.RunFor(0.5f);  // 1.3 s: the second cycle's first burst
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has a host of its own with the given seed, and copies the positions out before
        // that host is disposed. The sphere shape and the speed range supply the random choices;
        // with a fixed direction and speed, different seeds would give equal positions.
        Vector3[] Run(int seed)
        {
            using var host = new HeadlessHost(seed: seed, frameTime: 0.1f);
            ParticleSystem ps = Make(p =>
            {
                p.Shape = ParticleShape.Sphere;
                p.StartSpeed = new MinMax(1f, 3f);
                p.Bursts = new[] { new ParticleBurst(0f, 8) };
            });
            host.Step(3);
            return ps.Particles.ToArray().Select(x => x.Position).ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_stop_lets_particles_die_out()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem ps = Make(p =>
        {
            p.RateOverTime = 10f;
            p.StartLifetime = 1f;
            p.StartSpeed = 2f;
        });
        host.Step(5);
        ps.Pause();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsPaused);
        Vector3[] frozen = ps.Particles.ToArray().Select(x => x.Position).ToArray();
        // Ten steps are one second, the full lifetime. Had the particles gone on ageing during the
        // pause they would be gone, so this checks their ages as well as their positions.
        host.Step(10);
        Assert.Equal(frozen, ps.Particles.ToArray().Select(x => x.Position).ToArray());
        Assert.True(ps.IsAlive());

        ps.Play();
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.NotEqual(frozen[0], ps.Particles[0].Position);

        // A plain Stop ends emission and leaves the living particles to finish. IsPlaying turns
        // false at once while IsAlive stays true until they are gone, here within 1.1 s for a
        // lifetime of 1 s.
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.True(left > 0);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        host.Step();
        Assert.True(ps.ParticleCount <= left);
        host.RunFor(1.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.Step(3);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_size_and_colour_over_life_shape_each_particle()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem ps = Make(p =>
        {
            // With automatic play off and a rate of zero, the one particle is the one from Emit,
            // made after the object has been moved. It is still simulated although Play was never
            // called.
            p.PlayOnAwake = false;
            p.StartLifetime = 2f;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.StartSize = 2f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSpace.World;
            p.SizeOverLifetime = Curve.Linear(0, 1, 1, 0);
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetimeStart = Color.White;
            p.ColorOverLifetimeEnd = new Color(1, 1, 1, 0);
        });
        ps.Transform.Position = new Vector3(3, 10, 0);
        ps.Emit(1);
        Assert.Equal(new Vector3(3, 10, 0), ps.Particles[0].Position);
        host.RunFor(1f);
        Particle q = ps.Particles[0];
        Assert.Equal(-ParticleSystem.GRAVITY, q.Velocity.Y, 0.01f);
        // The exact fall in one second is half of GRAVITY; the bounds of 4 and 5.5 leave room for
        // the error of ten coarse steps.
        Assert.True(q.Position.Y < 10f - 4f && q.Position.Y > 10f - 5.5f);
        // After 1 s of a 2 s life the size curve stands at 0.5, giving 2 · 0.5 = 1, and the alpha
        // is halfway from 1 to 0.
        Assert.Equal(1f, q.Size, 0.05f);
        Assert.Equal(0.5f, q.Color.A, 0.05f);
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_of_child_objects()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem parent = Make(p => { p.PlayOnAwake = false; });
        var childObject = new SceneObject("Sparks");
        // Follows the same order as Make, inactive until set up, but also attaches the object to
        // the parent before it is activated.
        childObject.SetActive(false);
        childObject.Transform.SetParent(parent.Transform, false);
        var child = childObject.AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        childObject.SetActive(true);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        // Without children, just the parent starts; the child keeps the stopped state it got from
        // the parent's Stop.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        Assert.True(parent.IsPlaying);
    }

    [Fact]
    public void Max_particles_caps_the_count_and_deactivation_clears()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem ps = Make(p => { p.MaxParticles = 12; p.StartLifetime = 100f; });
        // Asks for 50, but the cap of 12 holds for direct Emit calls too, and the surplus is
        // dropped without an error.
        ps.Emit(50);
        Assert.Equal(12, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, RenderRegistry.Current.ParticleSystems);
        ps.SceneObject.SetActive(true);
        Assert.Contains(ps, RenderRegistry.Current.ParticleSystems);
        // Activating the object again starts the system afresh, since PlayOnAwake was left on.
        Assert.True(ps.IsPlaying);
    }
}
