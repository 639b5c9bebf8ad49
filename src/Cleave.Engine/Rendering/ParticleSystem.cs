using System.Numerics;
using Cleave.Engine.Animation;

namespace Cleave.Engine.Rendering;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (both equal: a constant).</summary>
public struct MinMax
{
    public float Min, Max;

    public MinMax(float constant) { Min = constant; Max = constant; }
    public MinMax(float min, float max) { Min = min; Max = max; }

    public static implicit operator MinMax(float constant) => new(constant);

    public readonly float Pick(RandomSource random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time; Count = count; Cycles = cycles; Interval = interval;
    }
}

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in a random direction.</summary>
    Point,
    /// <summary>Inside a sphere of the shape radius, flying outward.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, flying along +Z within the shape angle.</summary>
    Cone,
}

/// <summary>The space particles move in: the emitter's (they follow it) or the world's (they stay behind).</summary>
public enum ParticleSpace { Local, World }

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles already out.</summary>
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>One live particle; <see cref="Size"/> and <see cref="Color"/> are the current ones.</summary>
public struct Particle
{
    /// <summary>Position in the simulation space (<see cref="ParticleSystem.SimulationSpace"/>).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Rotation in the view plane, degrees.</summary>
    public float Rotation;
    public float Size;
    public Color Color;

    /// <summary>Age ÷ lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A particle effect simulated on the CPU on the scaled clock (times <see cref="SimulationSpeed"/>)
/// in the frame's update. While playing it emits <see cref="RateOverTime"/> particles a second and
/// its <see cref="Bursts"/> over cycles of <see cref="Duration"/> seconds, forever when
/// <see cref="Looping"/>, else once; a one-shot system stops by itself when its cycle is over and
/// its last particle has died. Particles start with the start values, fly under
/// <see cref="GravityModifier"/> × 9.81 m/s² downward, and scale their size by
/// <see cref="SizeOverLifetime"/> and their colour by <see cref="ColorOverLifetimeStart"/> →
/// <see cref="ColorOverLifetimeEnd"/> over their life. <see cref="Play"/>, <see cref="Pause"/>,
/// <see cref="Stop"/> and <see cref="Clear"/> act on the particle systems of child objects too,
/// unless told otherwise. The host draws the particles as camera-facing quads with
/// <see cref="Material"/> (its texture, its colour, additive or alpha blending by its kind).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float GRAVITY = 9.81f; // m/s², scaled by GravityModifier

    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    /// <summary>Seconds after <see cref="Play"/> before the first cycle starts.</summary>
    public float StartDelay;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    /// <summary>Start rotation in the view plane, degrees.</summary>
    public MinMax StartRotation = 0f;
    public Color StartColor = Color.White;
    public float GravityModifier;
    public float SimulationSpeed = 1f;
    public ParticleSpace SimulationSpace = ParticleSpace.Local;
    public int MaxParticles = 1000;
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;
    /// <summary>Half angle of the cone, degrees.</summary>
    public float ShapeAngle = 25f;
    /// <summary>Multiplies the size over the normalised age (0..1); none = constant.</summary>
    public Curve? SizeOverLifetime;
    public bool ColorOverLifetimeEnabled;
    public Color ColorOverLifetimeStart = Color.White;
    public Color ColorOverLifetimeEnd = new(1, 1, 1, 0);
    /// <summary>How the particles look (texture, tint, blending); none = white, alpha-blended.</summary>
    public Material? Material;

    [NonSerialized] Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] int _count;
    [NonSerialized] RandomSource? _random;
    [NonSerialized] bool _playing, _paused, _emitting;
    [NonSerialized] float _time;         // seconds since Play, start delay included
    [NonSerialized] float _emitCarry;    // fraction of a particle owed by the rate
    [NonSerialized] int[] _burstsDone = Array.Empty<int>();
    [NonSerialized] int _cycle;

    /// <summary>Playing (also while only its last particles live on after a one-shot cycle); false when paused or stopped.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Neither playing nor paused, and no particle left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;
    /// <summary>Whether new particles are being made.</summary>
    public bool IsEmitting => _playing && !_paused && _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => MathF.Max(0f, _time - StartDelay) - _cycle * Duration;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>
    /// Whether this system (and its children's, with <paramref name="withChildren"/>) emits or still
    /// has particles. (This hides the component's liveness; ask <see cref="Component.IsDestroyed"/> for that.)
    /// </summary>
    public new bool IsAlive(bool withChildren = true)
    {
        if (_count > 0 || (_playing && _emitting) || _paused) return true;
        if (!withChildren) return false;
        foreach (ParticleSystem p in Children())
            if (p != this && p.IsAlive(false)) return true;
        return false;
    }

    /// <summary>Starts (or resumes after <see cref="Pause"/>) emitting.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (ParticleSystem p in Targets(withChildren)) p.PlayOne();
    }

    /// <summary>Freezes the particles and the clock where they are.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (ParticleSystem p in Targets(withChildren))
            if (p._playing || p._count > 0) p._paused = true;
    }

    /// <summary>Stops emitting; the particles out live on (or are removed with <see cref="ParticleStopBehavior.StopEmittingAndClear"/>).</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (ParticleSystem p in Targets(withChildren))
        {
            p._playing = false;
            p._paused = false;
            p._emitting = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) p._count = 0;
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (ParticleSystem p in Targets(withChildren)) p._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (whether playing or not).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances this system by <paramref name="dt"/> scaled seconds (before <see cref="SimulationSpeed"/>).</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        dt *= MathF.Max(0f, SimulationSpeed);
        if (dt <= 0f) return;
        if (_playing) AdvanceEmission(dt);
        Age(dt);
        if (_playing && !_emitting && !Looping && _count == 0) _playing = false;
    }

    protected override void OnEnable()
    {
        RenderRegistry.Of(SceneObject.World).Add(this);
        if (PlayOnAwake) PlayOne();
    }

    protected override void OnDisable()
    {
        RenderRegistry.Of(SceneObject.World).Remove(this);
        // A deactivated effect starts from nothing when it plays again.
        _playing = _paused = _emitting = false;
        _count = 0;
    }

    protected override void Update() => Simulate(Cleave.Engine.Time.DeltaTime);

    void PlayOne()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _cycle = 0;
        _emitCarry = 0f;
        _burstsDone = new int[Bursts.Length];
        // The world's random source is the only seed, so a run replays; after that the effect draws its own numbers.
        _random ??= new RandomSource((int)SceneObject.World.Random.NextUInt());
    }

    void AdvanceEmission(float dt)
    {
        if (!_emitting) return;
        float from = _time;
        _time += dt;
        float cycleLength = MathF.Max(1e-4f, Duration);
        while (true)
        {
            float cycleStart = StartDelay + _cycle * cycleLength;
            float cycleEnd = cycleStart + cycleLength;
            float a = MathF.Max(from, cycleStart), b = MathF.Min(_time, cycleEnd);
            if (b > a)
            {
                _emitCarry += RateOverTime * (b - a);
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            for (int i = 0; i < Bursts.Length; i++)
            {
                ParticleBurst burst = Bursts[i];
                int cycles = Math.Max(1, burst.Cycles);
                while (_burstsDone[i] < cycles)
                {
                    float at = cycleStart + burst.Time + _burstsDone[i] * MathF.Max(0f, burst.Interval);
                    if (at > _time || at >= cycleEnd) break;
                    Emit(burst.Count);
                    _burstsDone[i]++;
                }
            }
            if (_time < cycleEnd) break;
            if (!Looping) { _emitting = false; break; }
            _cycle++;
            Array.Clear(_burstsDone);
            from = cycleEnd;
        }
    }

    void EmitOne()
    {
        if (_count >= MaxParticles) return;
        _random ??= new RandomSource((int)SceneObject.World.Random.NextUInt());
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        RandomSource r = _random;
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = OnUnitSphere(r);
                position = direction * ShapeRadius * MathF.Cbrt(r.NextFloat());
                break;
            case ParticleShape.Cone:
            {
                float angle = r.NextFloat() * MathF.Tau, radius = ShapeRadius * MathF.Sqrt(r.NextFloat());
                var disc = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
                position = disc;
                // Particles at the rim leave at the full cone angle, those at the centre straight ahead.
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                Vector3 outward = ShapeRadius > 0f ? disc / ShapeRadius : new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * MathF.Sqrt(r.NextFloat());
                direction = Vector3.Normalize(new Vector3(outward.X * spread, outward.Y * spread, 1f));
                break;
            }
            default:
                position = Vector3.Zero;
                direction = OnUnitSphere(r);
                break;
        }
        Vector3 velocity = direction * StartSpeed.Pick(r);
        if (SimulationSpace == ParticleSpace.World)
        {
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, m);
            velocity = Vector3.TransformNormal(velocity, Matrix4x4.CreateFromQuaternion(Transform.Rotation));
        }
        float size = StartSize.Pick(r);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-4f, StartLifetime.Pick(r)),
            StartSize = size,
            StartColor = StartColor,
            Rotation = StartRotation.Pick(r),
            Size = size * SizeFactor(0f),
            Color = ColorAtAge(StartColor, 0f),
        };
    }

    void Age(float dt)
    {
        Vector3 gravity = new(0f, -GRAVITY * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * SizeFactor(t);
            p.Color = ColorAtAge(p.StartColor, t);
            _particles[w++] = p;
        }
        _count = w;
    }

    float SizeFactor(float t) => SizeOverLifetime is { Length: > 0 } c ? c.Evaluate(t) : 1f;

    Color ColorAtAge(Color start, float t) =>
        ColorOverLifetimeEnabled ? start * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t) : start;

    static Vector3 OnUnitSphere(RandomSource r)
    {
        float z = r.NextFloat() * 2f - 1f, a = r.NextFloat() * MathF.Tau, s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    IEnumerable<ParticleSystem> Targets(bool withChildren)
    {
        if (!withChildren) return new[] { this };
        return Children();
    }

    // This system and those below it, inactive ones included, this one first.
    ParticleSystem[] Children() => SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
}
