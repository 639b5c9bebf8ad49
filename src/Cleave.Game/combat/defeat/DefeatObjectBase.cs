// combat/defeat/: everything that can be cut and how it reacts.

using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

/// <summary>
/// Base of everything in a stage that the slash defeats: bullets, the boss and its weapons,
/// bamboo, decoration and the pieces of earlier cuts. It is slowed and set up with the stage
/// (<see cref="StageObjectBase"/>) and answers the slash through <see cref="IDefeatable"/>: a cut
/// hides the object and throws its pieces apart; a slashed failure part only marks it defeated.
/// An object stays defeated until its next set-up, which makes it whole again.
/// </summary>
public abstract class DefeatObjectBase : StageObjectBase, IDefeatable
{
    /// <summary>Whether an object counts for its wave and may only be cut in slow motion (Normal), or is decoration that may be cut at any time (Busy).</summary>
    public enum eDefeatKind
    {
        Normal = 0,
        Busy = 1,
    }

    /// <summary>How often a piece of bamboo can be cut again.</summary>
    public static readonly int MAX_CUT_NUM = 10;

    const float PIECE_MIN_MASS = 0.1f;             // kg
    const float PIECE_MAX_MASS = 0.5f;             // kg
    const float PIECE_MIN_EXPLOSION = 1.5f;        // m/s of velocity change
    const float PIECE_MAX_EXPLOSION = 2.5f;        // m/s
    const float PIECE_EXPLOSION_RADIUS = 0.1f;     // m
    const float PIECE_MIN_UPWARD = 0.15f;          // m
    const float PIECE_MAX_UPWARD = 0.3f;           // m
    const float PIECE_CONVERSION_DELAY = 0.2f;     // s: pieces float free before they fall and can be cut again
    /// <summary>Seconds a piece lives after the cut that made it.</summary>
    public const float PIECE_LIFETIME = 20f;

    [SerializeField] protected ParticleEmitter? _defeat_effect;
    [SerializeField] protected Collider? _collider;
    [SerializeField] protected Renderer? _renderer;
    [SerializeField] protected Transform? _explosion_pivot;
    [SerializeField] protected SceneObject[] _inactive_objs = Array.Empty<SceneObject>();
    [NonSerialized] protected bool _is_defeated;
    [NonSerialized] protected bool _is_cutted;
    [NonSerialized] protected int _cut_count;
    [SerializeField] protected bool _is_resource_pack = true;

    /// <summary>The effect played when the object is cut.</summary>
    public ParticleEmitter? defeatEffect { get => _defeat_effect; set => _defeat_effect = value; }

    /// <summary>The renderer hidden when the object is cut.</summary>
    public Renderer? renderer { get => _renderer; set => _renderer = value; }

    /// <summary>Centre of the explosions of subclasses.</summary>
    public Transform? explosionPivot { get => _explosion_pivot; set => _explosion_pivot = value; }

    /// <summary>Extra parts hidden when the object is cut and shown again at set-up.</summary>
    public SceneObject[] inactiveObjs { get => _inactive_objs; set => _inactive_objs = value ?? Array.Empty<SceneObject>(); }

    /// <summary>Whether the object goes back to the object pool when it is torn down.</summary>
    public bool isResourcePack { get => _is_resource_pack; set => _is_resource_pack = value; }

    /// <summary>The object is itself a piece of an earlier cut.</summary>
    public bool isCutted { get => _is_cutted; set => _is_cutted = value; }

    /// <summary>Cut generation of the object.</summary>
    public int cutCount { get => _cut_count; set => _cut_count = value; }

    public virtual bool IsDefeated => _is_defeated;

    public virtual bool IsDefeatObject => DefeatKind == eDefeatKind.Normal;

    public virtual Collider? Collider { get => _collider; set => _collider = value; }

    public virtual void Defeat(ref DefeatObjectInfo info) => _Defeat(ref info);

    /// <summary>Starts the reaction routine in the frame queue; its first step has run when this returns.</summary>
    public virtual void DefeatReaction(ref DefeatObjectInfo info) => Co.Run(_DefeatReaction(info));

    /// <summary>Starts the failure routine in the frame queue; its first step has run when this returns.</summary>
    public virtual void FailureReaction() => Co.Run(_FailureReaction());

    public virtual eDefeatKind DefeatKind => eDefeatKind.Normal;

    /// <summary>
    /// Fills the references an asset leaves unset: the object's own collider, and the first
    /// renderer and defeat effect on the object or its children. Runs when the component is
    /// created, before anything reads them.
    /// </summary>
    protected virtual void Reset()
    {
        _collider ??= SceneObject.GetComponent<Collider>();
        _renderer ??= SceneObject.GetComponentInChildren<Renderer>(includeInactive: true);
        _defeat_effect ??= SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
    }

    protected override void Awake()
    {
        base.Awake();
        Reset();
    }

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        _cut_count = 0;
        _is_defeated = false;
        _is_cutted = false;
        if (_collider is { IsAlive: true }) _collider.Enabled = true;
        if (_renderer is { IsAlive: true }) _renderer.Enabled = true;
        if (_explosion_pivot is not { IsAlive: true }) _explosion_pivot = Transform;
        if (_defeat_effect is { IsAlive: true }) _defeat_effect.SceneObject.SetActive(false);
        foreach (SceneObject obj in _inactive_objs)
            if (obj is { IsAlive: true }) obj.SetActive(true);
    }

    protected override void _TearDown()
    {
        base._TearDown();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (_is_resource_pack) ResourcePack.instance?.Return(SceneObject);
    }

    /// <summary>
    /// The object was cut: it is hidden and switched off, and each piece gets a box and a light
    /// weightless body pushed away from the object's centre, turning into a falling, cuttable
    /// piece a moment later.
    /// </summary>
    protected virtual void _Defeat(ref DefeatObjectInfo info)
    {
        _is_defeated = true;
        _SwitchOff();
        Vector3 centre = _ColliderCentre();
        foreach (SceneObject piece in info.cutObjects)
        {
            if (piece is not { IsAlive: true }) continue;
            Rigidbody body = _AddPhysics(piece, GameRandom.Range(PIECE_MIN_MASS, PIECE_MAX_MASS));
            body.AddExplosionForce(GameRandom.Range(PIECE_MIN_EXPLOSION, PIECE_MAX_EXPLOSION), centre,
                PIECE_EXPLOSION_RADIUS, GameRandom.Range(PIECE_MIN_UPWARD, PIECE_MAX_UPWARD), ForceMode.VelocityChange);
            // The lifetime counts from the cut, whatever becomes of the conversion.
            SceneObject.Destroy(_PieceRoot(piece), PIECE_LIFETIME);
            Co.Run(_ConvertPiece(piece));
        }
        _PlayDefeatEffect();
        foreach (SceneObject obj in _inactive_objs)
            if (obj is { IsAlive: true }) obj.SetActive(false);
    }

    /// <summary>The reaction to a cut; nothing by default.</summary>
    protected virtual IEnumerator _DefeatReaction(DefeatObjectInfo info)
    {
        yield break;
    }

    /// <summary>A slashed failure part marks the object defeated and switches its collider off.</summary>
    protected virtual IEnumerator _FailureReaction()
    {
        _is_defeated = true;
        if (_collider is { IsAlive: true }) _collider.Enabled = false;
        yield break;
    }

    /// <summary>
    /// After a short float, a piece of a defeated object that still exists falls under gravity
    /// and can be cut again: it becomes a slashable object of its own (no coins), cut along its own
    /// mesh with the object's cap material, and its pieces go the same way.
    /// </summary>
    IEnumerator _ConvertPiece(SceneObject piece)
    {
        yield return Wait.Seconds(PIECE_CONVERSION_DELAY);
        if (!IsAlive || piece is not { IsAlive: true }) yield break;
        SlashableObject slashable = piece.GetComponent<SlashableObject>() ?? piece.AddComponent<SlashableObject>();
        slashable.SetUp(is_drop_coin: false);
        CutTarget target = piece.GetComponent<CutTarget>() ?? piece.AddComponent<CutTarget>();
        target.MeshTransform = piece.Transform;
        target.CapMaterial = SceneObject.GetComponent<CutTarget>()?.CapMaterial;
        slashable.Collider = piece.GetComponent<Collider>();
        slashable.renderer = piece.GetComponent<Renderer>();
        Rigidbody? body = piece.GetComponent<Rigidbody>();
        if (body is not null) body.UseGravity = true;
    }

    /// <summary>Marks the object defeated in looks: collider off, renderer hidden.</summary>
    protected void _SwitchOff()
    {
        if (_collider is { IsAlive: true }) _collider.Enabled = false;
        if (_renderer is { IsAlive: true }) _renderer.Enabled = false;
    }

    /// <summary>Centre of the object's collider bounds (read after it was switched off), or its position without one.</summary>
    protected Vector3 _ColliderCentre() =>
        _collider is { IsAlive: true } ? _collider.Bounds.Center : Transform.Position;

    /// <summary>Gives a piece a box fitted to its mesh and a weightless body of the given mass, which may fall asleep at rest.</summary>
    protected static Rigidbody _AddPhysics(SceneObject piece, float mass)
    {
        // The body first: a box made after it joins it at once, where a box made first would get
        // a static body of its own that the rigid body then takes apart again.
        Rigidbody body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
        if (piece.GetComponent<Collider>() is null) piece.AddComponent<BoxCollider>();
        body.Mass = mass;
        body.UseGravity = false;
        // Pieces pile up and lie still for most of their life: once at rest they cost nothing.
        body.AllowSleep = true;
        return body;
    }

    /// <summary>
    /// What to destroy with a piece: its container when the piece is the container's only child
    /// (as the slicer makes them), so that no empty containers pile up; the piece itself otherwise.
    /// </summary>
    protected static SceneObject _PieceRoot(SceneObject piece)
    {
        Transform? parent = piece.Transform.Parent;
        return parent is not null && parent.ChildCount == 1 ? parent.SceneObject : piece;
    }

    /// <summary>Plays the defeat effect to its end, neither frozen nor destroyed.</summary>
    protected void _PlayDefeatEffect()
    {
        if (_defeat_effect is { IsAlive: true }) _defeat_effect.Play(-1f, is_destroy: false);
    }
}
