/*
 * Drives particle emitters through real frames of 1/50 s and reads the particle system behind
 * them. MakeEffect builds a scene object with a configured system and the emitter under test; each
 * test then starts it with Play, steps the host and looks at play state, particle ages or speed.
 * The last two tests use the slowable emitter, whose simulation speed is the product of its normal
 * speed, its own slow fraction and the clamped global factor. The Cleaner and the slow-objects
 * holder are shared singletons that the emitters join without being registered by the tests.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Cleave.Game.Tests.stage;

/// <summary>Particle effects: play to the end, pause, tear-down, set-up, and slow motion.</summary>
public sealed class ParticleTests : StageFixture
{
    const float FRAME = 1f / 50f; // seconds

    public ParticleTests() : base(FRAME) { }

    /// <summary>
    /// PlayOnAwake is off so that only a test's own Play starts the effect. At 100 particles a
    /// second, a frame of 0.02 s yields two, so there is soon a particle whose age can be read.
    /// </summary>
    static T MakeEffect<T>(bool looping = false, float duration = 0.2f, float lifetime = 0.1f) where T : ParticleEmitter, new()
    {
        var o = new SceneObject("effect");
        var system = o.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = looping;
        system.Duration = duration;
        system.StartLifetime = lifetime;
        system.RateOverTime = 100f;
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_one_shot_effect_played_to_the_end_is_stopped_and_destroyed_when_asked()
    {
        ParticleEmitter e = MakeEffect<ParticleEmitter>();
        // Hidden first, so that the active state below can only come from Play.
        e.SceneObject.SetActive(false);

        Assert.NotNull(e.Play(-1f, is_destroy: true));
        Assert.True(e.SceneObject.ActiveSelf);
        Assert.True(e.IsPlaying);

        // The effect needs about 0.3 s, 0.2 s of emission plus 0.1 s of particle life, or 15
        // frames; 60 is only the limit for a failing run.
        Assert.True(_host.RunUntil(() => e.SceneObject.IsDestroyed, 60));
        Assert.False(Cleaner.instance.IsRegistered(e));
    }

    [Fact]
    public void A_looping_effect_keeps_playing_after_its_routine_ends()
    {
        ParticleEmitter e = MakeEffect<ParticleEmitter>(looping: true);

        var handle = e.Play();
        // 30 frames are 0.6 s, three times the duration, so the routine is over while the looping
        // system goes on.
        _host.Step(30);

        Assert.False(Co.IsRun(handle));
        Assert.True(e.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0)]      // pauses at once
    [InlineData(0.1f, 5)]    // after 0.1 s of game time
    public void A_pause_time_freezes_the_effect_where_it_is(float pause, int framesBefore)
    {
        ParticleEmitter e = MakeEffect<ParticleEmitter>(duration: 1f, lifetime: 1f);
        e.Play(pause);
        // The extra frame is the pass a routine skips after being started from outside the
        // scheduler: 0.1 s is 5 frames, so the pause is in force after 6.
        _host.Step(framesBefore + 1);
        ParticleSystem system = e.particle!;
        Assert.True(system.IsPaused);
        int count = system.ParticleCount;
        // An effect paused at once may hold no particle yet, so the age is compared only when
        // there is one.
        float age = count > 0 ? system.Particles[0].Age : 0f;

        _host.Step(20);

        Assert.True(system.IsPaused);
        Assert.Equal(count, system.ParticleCount);
        if (count > 0) Assert.Equal(age, system.Particles[0].Age);
        Assert.True(e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Set_up_puts_the_effect_at_its_point_and_tear_down_stops_and_hides_it()
    {
        ParticleEmitter e = MakeEffect<ParticleEmitter>(looping: true);
        var point = new SceneObject("point").Transform;
        point.Position = new Vector3(1, 2, 3);
        point.EulerAngles = new Vector3(0, 90, 0);
        Assert.Same(e.Transform, Cleaner.instance.GetInfo(e)!.point);  // registered with its own place
        // Registering again replaces the record, so the set-up below moves the effect to this
        // point instead of its own place.
        Cleaner.instance.Register(e, new Cleaner.SetUpInfo(point));

        Cleaner.instance.SetUp(e);
        e.Play();
        _host.Step();
        Cleaner.instance.AllTearDown();

        Assert.Equal(new Vector3(1, 2, 3), e.Transform.Position);
        Assert.True(Quaternion.Dot(point.Rotation, e.Transform.Rotation) > 0.9999f);
        Assert.False(e.IsPlaying);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each speed is 2 times the mode's fraction times the global factor held to 0..1. The rows
    /// give a fraction of 0.02 for Normal, so a global 0.5 leads to 2 × 0.02 × 0.5 = 0.02.
    /// </summary>
    public static TheoryData<eSlowMode, float, float> SlowModes => new()
    {
        // mode, global factor, simulation speed (normal speed 2)
        { eSlowMode.Normal, 1f, 0.04f },
        { eSlowMode.Fever, 1f, 0.04f },    // keeps running while stage objects stop
        { eSlowMode.Bonus, 1f, 0.4f },
        { eSlowMode.Normal, 0.5f, 0.02f },
        { eSlowMode.Normal, 3f, 0.04f },   // the global factor counts at most 1
        { eSlowMode.Normal, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SlowModes))]
    public void A_slowed_effect_runs_at_its_fraction_of_the_normal_speed_in_the_same_frame(eSlowMode mode, float whole, float speed)
    {
        SlowParticle p = MakeEffect<SlowParticle>(looping: true, duration: 5f, lifetime: 5f);
        p.simulationSpeed = 2f;
        ProbeObject stage = ProbeObject.Make();
        Cleaner.instance.SetUp(p);
        p.Play();
        _host.Step(2);
        ParticleSystem system = p.particle!;
        Assert.Equal(2f, system.SimulationSpeed);
        float age = system.Particles[0].Age;

        // Both values are written before a single step, so the very next frame must already run at
        // the combined speed.
        StageObjectBase.WholeSlowScale = whole;
        SlowObjectsHolder.instance.SlowAll(mode);
        _host.Step();

        Assert.Equal(speed, system.SimulationSpeed, 6);
        // The age grows by one frame at the new speed, for example 0.02 × 0.04 = 0.0008 s; a frame
        // still run at speed 2 would add 0.04 s.
        Assert.Equal(age + FRAME * speed, system.Particles[0].Age, 5);
        if (mode == eSlowMode.Fever) Assert.Equal(0f, stage.slowScale);
    }

    [Fact]
    public void Release_and_set_up_bring_a_slowed_effect_back_to_its_normal_speed()
    {
        SlowParticle p = MakeEffect<SlowParticle>(looping: true);
        p.simulationSpeed = 1.5f;
        Assert.Contains(p, SlowObjectsHolder.instance.SlowObjectList);

        p.Slow(eSlowMode.Normal);
        _host.Step();
        p.ReleaseSlow();
        _host.Step();
        Assert.Equal(1.5f, p.particle!.SimulationSpeed);

        p.Slow(eSlowMode.Bonus);
        // No frame is stepped after this, so the set-up itself must restore the scale and the
        // speed.
        Cleaner.instance.SetUp(p);
        Assert.Equal(1f, p.slowScale);
        Assert.Equal(1.5f, p.particle!.SimulationSpeed);

        SceneObject.Destroy(p.SceneObject);
        _host.Step();
        Assert.DoesNotContain(p, SlowObjectsHolder.instance.SlowObjectList);
    }
}
