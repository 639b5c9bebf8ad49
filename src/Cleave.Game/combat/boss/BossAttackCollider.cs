using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;

/// <summary>
/// The boss's strike: a body (tagged "BossWeapon") kept hidden at the boss until a sword window
/// runs out, then thrown forward at the player, whose body takes the hit. It cannot be cut: the
/// slash sees it as nothing to defeat, and it counts as defeated while it is hidden.
/// </summary>
public sealed class BossAttackCollider : Behaviour, IDefeatable
{
    /// <summary>Impulse of the throw along the collider's forward axis, N·s.</summary>
    public const float ATTACK_IMPULSE = 5f;

    [SerializeField] Rigidbody? _self_rb;

    public Rigidbody? selfRb { get => _self_rb; set => _self_rb = value; }

    public bool IsDefeated => !SceneObject.ActiveInHierarchy;
    public bool IsDefeatObject => false;
    public Collider? Collider => null;
    public void Defeat(ref DefeatObjectInfo info) { }
    public void DefeatReaction(ref DefeatObjectInfo info) { }
    public void FailureReaction() { }

    protected override void Awake() => _self_rb ??= GetComponent<Rigidbody>();

    /// <summary>Back at the boss, at rest and hidden.</summary>
    public void SetUp()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (_self_rb is not null) _self_rb.UseGravity = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the collider and throws it forward.</summary>
    public void AttackMove()
    {
        SceneObject.SetActive(true);
        _self_rb?.AddForce(Transform.Forward * ATTACK_IMPULSE, ForceMode.Impulse);
    }

    /// <summary>Stops and hides the collider.</summary>
    public void TearDown()
    {
        if (_self_rb is not null)
        {
            _self_rb.Velocity = Vector3.Zero;
            _self_rb.AngularVelocity = Vector3.Zero;
        }
        SceneObject.SetActive(false);
    }
}
