using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// A particle effect that takes part in slow motion: it keeps running at a small fraction of its
/// speed (never stops, unlike stage objects in the fever skill), times the global factor. It runs
/// before the particle systems, so the speed it sets is the one simulated in the same frame.
/// </summary>
[ExecutionOrder(-100)]
public class SlowParticle : ParticleEmitter, ISlowable
{
    public const float SLOW_SCALE = 0.02f;        // of the normal speed, every slow mode but Bonus
    public const float BONUS_SLOW_SCALE = 0.2f;   // of the normal speed, in the bonus game

    [SerializeField] protected float _simulation_speed = 1f;
    protected float _slow_scale = 1f;

    /// <summary>The particle system's normal simulation speed.</summary>
    public float simulationSpeed { get => _simulation_speed; set => _simulation_speed = value; }

    /// <summary>The effect's own slow factor (before the global one).</summary>
    public float slowScale => _slow_scale; // the factor in effect; SLOW_SCALE is the one slow motion sets

    public virtual void Slow(eSlowMode mode) => _slow_scale = mode == eSlowMode.Bonus ? BONUS_SLOW_SCALE : SLOW_SCALE;

    public virtual void ReleaseSlow() => _slow_scale = 1f;

    protected override void Awake()
    {
        base.Awake();
        SlowObjectsHolder.instance.Register(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (SlowObjectsHolder.IsAvailable()) SlowObjectsHolder.instance.UnRegister(this);
    }

    protected override void Update()
    {
        if (particle is ParticleSystem system)
            system.SimulationSpeed = _simulation_speed * _slow_scale * Math.Clamp(StageObjectBase.WholeSlowScale, 0f, 1f);
    }

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        _slow_scale = 1f;
        if (particle is ParticleSystem system) system.SimulationSpeed = _simulation_speed;
    }
}
