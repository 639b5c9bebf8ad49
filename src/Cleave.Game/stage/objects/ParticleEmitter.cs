using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// A particle effect that stage code plays, pauses and stops as one thing. It registers with
/// <see cref="Cleaner"/> with its own transform as set-up point: set-up puts it back where it was
/// authored, tear-down stops and hides it.
/// </summary>
public class ParticleEmitter : Behaviour, ICleanable
{
    [SerializeField] protected ParticleSystem? _particle;

    IEnumerator? _play_co;

    /// <summary>The driven particle system (this object's or a child's).</summary>
    public ParticleSystem? particle => _Particle();

    /// <summary>The particle system exists and is playing.</summary>
    public bool IsPlaying => _Particle() is { IsPlaying: true };

    public virtual void SetUp(ref Cleaner.SetUpInfo? info) => _SetUp(ref info);

    public virtual void TearDown() => _TearDown();

    protected override void Awake()
    {
        _Particle();
        Cleaner.instance.Register(this, new Cleaner.SetUpInfo(Transform));
    }

    protected override void OnDestroy()
    {
        Co.End(ref _play_co);
        if (Cleaner.IsAvailable()) Cleaner.instance.UnRegister(this);
    }

    /// <summary>Moves the effect to the set-up point's position and rotation.</summary>
    protected virtual void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        if (info?.point is { IsAlive: true } point && !ReferenceEquals(point, Transform))
        {
            Transform.Position = point.Position;
            Transform.EulerAngles = point.EulerAngles;
        }
    }

    protected virtual void _TearDown() => Stop(is_deactivate: true, is_destroy: false);

    /// <summary>Stops the particle system; deactivates and destroys the object when asked.</summary>
    public void Stop(bool is_deactivate = false, bool is_destroy = false)
    {
        Co.End(ref _play_co);
        _Particle()?.Stop();
        if (is_deactivate) SceneObject.SetActive(false);
        if (is_destroy) SceneObject.Destroy(SceneObject);
    }

    /// <summary>Starts <see cref="PlayWhileEnd"/> in the frame queue (ending a play still running) and answers its handle.</summary>
    public IEnumerator? Play(float pause_on_time = -1f, bool is_destroy = false)
    {
        Co.End(ref _play_co);
        _play_co = Co.Run(PlayWhileEnd(pause_on_time, is_destroy));
        return _play_co;
    }

    /// <summary>
    /// Activates and plays the effect. With <paramref name="pause_on_time"/> ≥ 0 it pauses the
    /// effect that many seconds later (0: at once), leaving it frozen. A looping effect then
    /// ends the routine; a one-shot one is waited for and, when it has stopped by itself (not
    /// paused), stopped — and destroyed when <paramref name="is_destroy"/>.
    /// </summary>
    public IEnumerator PlayWhileEnd(float pause_on_time = -1f, bool is_destroy = false)
    {
        SceneObject.SetActive(true);
        ParticleSystem? system = _Particle();
        if (system is null) yield break;
        system.Play();
        if (pause_on_time >= 0f)
        {
            if (pause_on_time > 0f) yield return Wait.Seconds(pause_on_time);
            system.Pause();
        }
        if (system.Looping) yield break;
        while (!system.IsDestroyed && system.IsPlaying) yield return null;
        if (!system.IsDestroyed && !system.IsPaused) Stop(is_deactivate: false, is_destroy: is_destroy);
    }

    ParticleSystem? _Particle()
    {
        if (_particle is null || _particle.IsDestroyed)
            _particle = SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        return _particle;
    }
}
