using Cleave.Engine;
using Cleave.Engine.Physics;

/// <summary>
/// A trigger placed in a stage: when the player enters it, the player's view turns toward
/// <see cref="_target"/> for as long as the target stays in front. The target object is only a
/// position and is hidden at creation.
/// </summary>
public class LookAtTarget : Behaviour
{
    [SerializeField] protected Transform? _target;

    public Transform? target { get => _target; set => _target = value; }

    protected override void Awake()
    {
        if (_target is not null && _target.IsAlive) _target.SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ObjectTag.Player)) return;
        PlayableMovement? mover = other.GetComponent<PlayableMovement>() ?? other.GetComponentInParent<PlayableMovement>();
        if (mover is not null) mover.lookAtTarget = _target;
    }
}
