using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Physics;

/// <summary>
/// A bullet with a paint sac (its failure part, tagged FailureObject) and a paint-splash gimmick
/// (<see cref="GimmickObstacleSplash"/>). Cut through its body it is a plain bullet; a slash
/// through the sac bursts it, and the paint splashes over the screen, but costs no hit point: the
/// bullet is not defeated by it, so the same slash goes on to cut it.
/// </summary>
public class BulletObstacleSplash : BulletBase
{
    [SerializeField] protected Collider? _failure_collider;
    [SerializeField] protected ParticleEmitter? _failure_effect;

    public override eBulletKind Kind => eBulletKind.ObstacleSplash;

    public Collider? failureCollider { get => _failure_collider; set => _failure_collider = value; }
    public ParticleEmitter? failureEffect { get => _failure_effect; set => _failure_effect = value; }

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        if (_failure_collider is { IsAlive: true }) _failure_collider.Enabled = true;
    }

    /// <summary>The sac goes with the bullet: its collider off first, then the bullet's cut.</summary>
    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        if (_failure_collider is { IsAlive: true }) _failure_collider.Enabled = false;
        base._Defeat(ref info);
    }

    /// <summary>The sac was slashed: it bursts (its collider off and its object hidden, its effect played) and the paint splashes over the screen.</summary>
    protected override IEnumerator _FailureReaction()
    {
        if (_failure_collider is { IsAlive: true })
        {
            _failure_collider.Enabled = false;
            if (!ReferenceEquals(_failure_collider.SceneObject, SceneObject)) _failure_collider.SceneObject.SetActive(false);
        }
        if (_failure_effect is { IsAlive: true }) _failure_effect.Play(-1f, is_destroy: false);
        if (gimmick is { } g) Co.Run(g.GimmickReaction());
        yield break;
    }
}
