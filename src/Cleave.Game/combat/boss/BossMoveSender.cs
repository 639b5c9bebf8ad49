using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;

/// <summary>
/// A trigger volume in front of the boss: the player's body entering it sends the boss running at
/// the player. Without a boss it switches itself off; a beaten boss is not sent again.
/// </summary>
public sealed class BossMoveSender : Behaviour
{
    [SerializeField] EnemyBoss? _boss;

    public EnemyBoss? boss { get => _boss; set => _boss = value; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_boss is not { IsAlive: true })
        {
            Enabled = false;
            return;
        }
        if (_boss.status is { hp: <= 0 } || other is null || !other.CompareTag(ObjectTag.Player)) return;
        Vector3 dir = MathUtil.NormalizeSafe(other.Transform.Position - _boss.Transform.Position);
        _boss.StartMove(dir);
    }
}
