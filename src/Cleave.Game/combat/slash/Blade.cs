using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;

/// <summary>
/// A trigger-volume form of the slash: while <see cref="CanSlash"/> is on, whatever the blade's
/// trigger touches is cut along the plane of the blade's forward axis and its sweep direction,
/// and touching a failure part fails the blade. No game flow switches it on, so it cuts nothing
/// in play; it shares the slasher on its object.
/// </summary>
public class Blade : Behaviour, ICleanable
{
    const float ROTATION_LERP_SPEED = 12f;       // per second
    const float BOSS_EFFECT_PAUSE_TIME = 0.12f;  // seconds

    [NonSerialized] protected Vector3 _direction;
    [NonSerialized] protected Quaternion _target_rot = Quaternion.Identity;
    [SerializeField] protected Slasher? _slasher;

    /// <summary>Whether contacts cut.</summary>
    public bool CanSlash { get; set; }

    /// <summary>The blade touched a failure part; it cuts nothing more until set up again.</summary>
    public bool IsFailed { get; set; }

    public Slasher? slasher { get => _slasher; set => _slasher = value; }

    public virtual void SetUp(ref Cleaner.SetUpInfo? info)
    {
        _slasher ??= GetComponent<Slasher>();
        CanSlash = false;
        IsFailed = false;
        _slasher?.SetUp();
    }

    public virtual void TearDown() { }

    /// <summary>Moves the blade to <paramref name="pos"/> and turns it (over the next frames) to face <paramref name="forward"/>, sweeping along <paramref name="dir"/>.</summary>
    public void SetBladePose(Vector3 pos, Vector3 forward, Vector3 dir)
    {
        Transform.Position = pos;
        _direction = dir;
        _target_rot = MathUtil.LookRotation(forward, Vector3.Cross(forward, dir));
    }

    protected override void Update()
    {
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _target_rot, Time.DeltaTime * ROTATION_LERP_SPEED);
    }

    // Every physics step of a contact: the step it begins and each one it lasts.
    protected override void OnTriggerEnter(Collider other) => _OnContact(other);

    protected override void OnTriggerStay(Collider other) => _OnContact(other);

    void _OnContact(Collider other)
    {
        if (!CanSlash || IsFailed || other is null || _slasher is null) return;
        Vector3 normal = Vector3.Cross(_direction, Transform.Forward);
        SceneObject obj = other.SceneObject;
        if (other.CompareTag(ObjectTag.Character))
        {
            _slasher.Cut(ref obj, other.Bounds.ClosestPoint(Transform.Position), normal, _direction, BOSS_EFFECT_PAUSE_TIME, false);
        }
        else if (other.CompareTag(ObjectTag.SlowObject))
        {
            _slasher.Cut(ref obj, other.Bounds.Center, normal, _direction, -1f, false);
        }
        else if (other.CompareTag(ObjectTag.FailureObject))
        {
            IDefeatable? parent = other.Transform.Parent?.GetComponent<IDefeatable>();
            if (parent is null || parent.IsDefeated) return;
            parent.FailureReaction();
            IsFailed = true;
        }
    }

    /// <summary>Starts the slasher's release of the frozen slash effects.</summary>
    public void ReleaseSlashPause()
    {
        if (_slasher is not null) Co.Run(_slasher.ReleasePause());
    }

    /// <summary>Subscribes <paramref name="handler"/> to the slasher's successful cuts of defeat objects.</summary>
    public void SetDefeatAction(Slasher.CutHandler handler)
    {
        if (_slasher is not null) _slasher.OnCut += handler;
    }
}
