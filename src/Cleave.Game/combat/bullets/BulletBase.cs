// combat/bullets/: bullets, bombs, bullet groups and the guns that fire them.

using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// Base of what guns fire at the player. A gun copies the bullet, sets it up and launches it
/// along its forward axis; in flight its body's velocity is the launch velocity times the
/// bullet's slow scale, set on every physics step, so it slows with the stage and stops in a
/// freeze. Bullets are copies, never pooled: tear-down destroys them.
/// </summary>
public abstract class BulletBase : DefeatObjectBase
{
    public enum eBulletKind
    {
        Invalid = -1,
        Bullet1 = 0,
        Bomb = 1,
        Group = 2,
        ObstacleSplash = 3,
        Max = 4,
    }

    [SerializeField] protected Rigidbody? _self_rb;
    [SerializeField] protected TrailRenderer? _trail_renderer;
    [SerializeField] protected SceneObject? _blocking_barrier;
    [SerializeField] protected float _speed = 0.3f;   // m/s at launch; the gun's speed replaces it at set-up
    [NonSerialized] protected IEnumerator? _shoot_move_co;
    [NonSerialized] protected BulletBase? _bullet_group;
    [NonSerialized] IEnumerator? _tutorial_co;

    public abstract eBulletKind Kind { get; }

    /// <summary>Launch speed, m/s.</summary>
    public float speed => _speed;

    /// <summary>The group this bullet flies in, or null.</summary>
    public BulletBase? bulletGroup => _bullet_group;

    public Rigidbody? selfRb { get => _self_rb; set => _self_rb = value; }
    public TrailRenderer? trailRenderer { get => _trail_renderer; set => _trail_renderer = value; }
    public SceneObject? blockingBarrier { get => _blocking_barrier; set => _blocking_barrier = value; }

    /// <summary>The bullet's current slow scale (its speed factor this frame).</summary>
    public float slowScale => _slow_scale;

    protected override void Reset()
    {
        base.Reset();
        _self_rb ??= SceneObject.GetComponent<Rigidbody>();
    }

    /// <summary>
    /// Readies a fresh copy: the trail on and cleared, the shield shown or hidden, the group and the
    /// launch speed kept, out of the pool's care, and whole (the stage-object set-up with no place).
    /// The duration list is for groups, which time their tweens by it.
    /// </summary>
    public virtual void SetUp(float speed, ref List<TweenDurationInfo>? tween_duration_list, BulletBase? group, bool is_enable_blocking_barrier)
    {
        if (_trail_renderer is { IsAlive: true })
        {
            _trail_renderer.SetActive(true);
            TrailExtension.Reset(_trail_renderer);
        }
        if (_blocking_barrier is { IsAlive: true }) _blocking_barrier.SetActive(is_enable_blocking_barrier);
        _bullet_group = group;
        _speed = speed;
        _is_resource_pack = false;
        Cleaner.SetUpInfo? none = null;
        SetUp(ref none);
    }

    /// <summary>Launches the bullet along its forward axis from rest; the flight runs in the physics queue.</summary>
    public virtual void ShootMove()
    {
        Co.End(ref _shoot_move_co, CoroutineManager.eType.Physics);
        _StopBody();
        _shoot_move_co = Co.Run(_ShootMove(), CoroutineManager.eType.Physics);
    }

    /// <summary>
    /// The flight, one step per physics step: the launch velocity change (scaled by the slow scale
    /// of the moment), then on every step the velocity captured after the launch times the current
    /// slow scale. A bullet launched in a freeze has no velocity to keep: it is launched again, at
    /// full speed, as soon as time runs, and its velocity captured on the step after. Ends when
    /// the bullet is defeated.
    /// </summary>
    protected virtual IEnumerator _ShootMove()
    {
        Rigidbody? rb = _self_rb;
        if (rb is null) yield break;
        rb.AddForce(Transform.Forward * (_speed * _slow_scale), ForceMode.VelocityChange);
        yield return null;

        Vector3 base_velocity = rb.Velocity;
        bool is_capture = false;
        while (true)
        {
            // A destroyed bullet ends its flight here too.
            if (_is_defeated || !rb.IsAlive) yield break;
            if (is_capture)
            {
                base_velocity = rb.Velocity;
                rb.Velocity = base_velocity * _slow_scale;
                is_capture = false;
            }
            else if (base_velocity == Vector3.Zero && _slow_scale > 0f)
            {
                rb.AddForce(Transform.Forward * _speed, ForceMode.VelocityChange);
                is_capture = true;
            }
            else
            {
                rb.Velocity = base_velocity * _slow_scale;
            }
            yield return null;
        }
    }

    /// <summary>The base cut; the trail and the shield go, and the group counts as defeated.</summary>
    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        base._Defeat(ref info);
        _trail_renderer.SetActive(false);
        if (_bullet_group is not null)
        {
            _bullet_group._is_defeated = true;
            _bullet_group = null;
        }
        if (_blocking_barrier is { IsAlive: true }) _blocking_barrier.SetActive(false);
    }

    protected override void _TearDown()
    {
        base._TearDown();
        Co.End(ref _tutorial_co);
        _StopBody();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Co.End(ref _shoot_move_co, CoroutineManager.eType.Physics);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The gimmick the bullet itself carries (on its own object), or null.</summary>
    public IGimmick? gimmick => SceneObject.GetComponent<IGimmick>();

    /// <summary>
    /// Starts the hint this bullet teaches, <paramref name="kind"/> (when it is still to be taught):
    /// the announcement, then the pop-up at <see cref="_TutorialPoint"/>, unless the bullet was cut
    /// or taken away meanwhile. A prompt still running is ended first.
    /// </summary>
    protected void _PromptTutorial(Item_Tutorial.eTutorialKind kind)
    {
        Co.End(ref _tutorial_co);
        if (!TutorialHints.IsAvailable() || !TutorialHints.instance.IsValid(kind)) return;
        _tutorial_co = Co.Run(_TutorialPrompt(kind));
    }

    IEnumerator _TutorialPrompt(Item_Tutorial.eTutorialKind kind)
    {
        TutorialHints hints = TutorialHints.instance;
        yield return hints.WaitTutorial(TutorialHints.ANNOUNCE_DURATION, kind);
        _tutorial_co = null;
        if (!IsAlive || _is_defeated || !SceneObject.ActiveInHierarchy) yield break;
        hints.PopUp(_TutorialPoint(), kind, SceneObject);
    }

    /// <summary>Where the hint of this bullet is shown: its position.</summary>
    protected virtual Vector3 _TutorialPoint() => Transform.Position;

    /// <summary>Reports that the player did what this bullet teaches: its hint completes and the stage runs again.</summary>
    protected static void _TutorialSuccess(Item_Tutorial.eTutorialKind kind)
    {
        if (TutorialHints.IsAvailable()) TutorialHints.instance.Success(kind, true, 1f);
    }

    /// <summary>Velocity and spin to zero.</summary>
    protected void _StopBody()
    {
        if (_self_rb is not { IsAlive: true } rb) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Velocity to zero.</summary>
    protected void _StopVelocity()
    {
        if (_self_rb is { IsAlive: true } rb) rb.Velocity = Vector3.Zero;
    }
}
