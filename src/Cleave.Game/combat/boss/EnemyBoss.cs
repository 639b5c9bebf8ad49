using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

/// <summary>
/// The boss of a boss stage. It fires the stage's opening shot from its gun; when the player
/// comes close it runs at the player and stops in a frozen sword swing that the player must break
/// by cutting the weapon before the swing lands, once per weapon it carries; then it falters, the
/// stage's slow mode becomes Boss, and the player cuts the boss itself again and again: every cut
/// of the boss or of one of its drifting pieces takes one of its <see cref="BOSS_HP_MAX"/> hit
/// points. When they are gone the boss stage closes, and the final reaction blows every piece
/// apart. The pieces are bosses of their own (<see cref="isDefeatObj"/>) that share the hit points;
/// they only drift, can be cut again and fall.
/// <para>
/// Fight (EnemyBoss.Fight.cs): run, attack, sword window, falter. Cuts (EnemyBoss.Cut.cs): the
/// pieces, their drift and the final blast. The boss announces what it shows through its stage
/// (<see cref="StageBoss"/>); it calls no display.
/// </para>
/// </summary>
public sealed partial class EnemyBoss : EnemyBase
{
    public enum eModel
    {
        Normal = 0,
        Big = 1,
        Slim = 2,
        Max = 3,
    }

    public enum eAttackSwordPattern
    {
        Pattern00 = 0,
        Pattern01 = 1,
        Pattern02 = 2,
        Max = 3,
    }

    public enum eWeaponKind
    {
        Sword = 0,
        Hammer = 1,
        Chainsaw = 2,
        TwoSword = 3,
        Max = 4,
    }

    /// <summary>The hit points of the boss, shared by the boss and every piece cut from it.</summary>
    [Serializable]
    public sealed class Status
    {
        public int hp;
    }

    /// <summary>The final blast of the pieces.</summary>
    [Serializable]
    public sealed class ExplosionInfo
    {
        public float power = 7f;    // m/s of velocity change at the centre
        public float radius = 8f;   // m
        public float upPower = 2f;  // m the blast's centre is lowered by, lifting the pieces
    }

    /// <summary>Animation speed of the gun's ready pose.</summary>
    public const float BOSS_READY_MOTION_SPEED = 0.6f;
    public const int BOSS_HP_MAX = 14;

    [NonSerialized] Gun? _gun;
    [NonSerialized] Transform? _hand_point;
    [SerializeField] Rigidbody? _self_rb;
    [NonSerialized] SceneObject? _gun_model;
    [NonSerialized] CommonDefeatObject[] _weapons = Array.Empty<CommonDefeatObject>();
    [SerializeField] float _move_speed = 20f;                  // m/s² of the run
    [SerializeField] SceneObject? _falter_effect_obj;
    [SerializeField] ExplosionInfo _explosion_info = new();
    [SerializeField] BossModel?[] _boss_model_resources = new BossModel?[(int)eModel.Max];
    [SerializeField] float _wait_slow_attack = 1.11f;          // seconds of the first swing before it freezes
    [SerializeField] float _wait_second_slow_attack = 0.1f;    // seconds of a later swing before it freezes
    [SerializeField] float _wait_attack = 3f;                  // seconds a sword window lasts before the boss strikes
    [SerializeField] float _attack_anim_speed = 0.02f;         // animation speed of a frozen swing
    [SerializeField] float _wait_second_attack;                // seconds between a broken weapon and the next swing
    [SerializeField] BossAttackCollider? _attack_collider;
    [SerializeField] ItemAttachment?[] _items = Array.Empty<ItemAttachment?>();
    [SerializeField] eWeaponKind _weapon_kind = eWeaponKind.Sword;
    [SerializeField] eAttackSwordPattern _attack_sword_pattern = eAttackSwordPattern.Pattern00;
    [SerializeField] Material? _material;
    [NonSerialized] BossAnimation? _boss_anim;
    [SerializeField] eModel _model_type = eModel.Normal;
    [NonSerialized] readonly List<IEnumerator?> _defeat_move_co_list = new();
    [NonSerialized] Vector3 _defeat_move_velocity;
    [NonSerialized] bool _is_defeat_obj;
    [NonSerialized] Status? _status;
    [NonSerialized] bool _is_defeat_react;
    [NonSerialized] IEnumerator? _check_sword_defeat_co;
    [NonSerialized] SkinAttachment? _attachment;
    [NonSerialized] int _current_weapon_index;
    [NonSerialized] Item_Tutorial.eTutorialKind _tutorial_kind = Item_Tutorial.eTutorialKind.BossSword;

    // The model made at set-up, the stage it announces through, the routines of the fight.
    [NonSerialized] BossModel? _model;
    [NonSerialized] StageBoss? _stage;
    [NonSerialized] IEnumerator? _move_co;
    [NonSerialized] IEnumerator? _attack_co;
    [NonSerialized] bool _is_fight_started;
    [NonSerialized] readonly List<ItemAttachment> _worn_items = new();

    public eModel modelType { get => _model_type; set => _model_type = value; }
    public eWeaponKind weaponKind { get => _weapon_kind; set => _weapon_kind = value; }
    public eAttackSwordPattern attackSwordPattern { get => _attack_sword_pattern; set => _attack_sword_pattern = value; }
    public BossModel?[] bossModelResources { get => _boss_model_resources; set => _boss_model_resources = value ?? new BossModel?[(int)eModel.Max]; }
    public ItemAttachment?[] items { get => _items; set => _items = value ?? Array.Empty<ItemAttachment?>(); }
    public BossAttackCollider? attackCollider { get => _attack_collider; set => _attack_collider = value; }
    public SceneObject? falterEffectObj { get => _falter_effect_obj; set => _falter_effect_obj = value; }
    public ExplosionInfo explosionInfo { get => _explosion_info; set => _explosion_info = value ?? new ExplosionInfo(); }
    public float waitAttack { get => _wait_attack; set => _wait_attack = value; }
    public float waitSlowAttack { get => _wait_slow_attack; set => _wait_slow_attack = value; }
    public float waitSecondAttack { get => _wait_second_attack; set => _wait_second_attack = value; }
    public Rigidbody? selfRb => _self_rb;

    /// <summary>When set, the body is drawn in a private copy of it instead of the model's own.</summary>
    public Material? material { get => _material; set => _material = value; }

    /// <summary>The stage the boss stands in, which announces what it shows; set by the stage before the boss's set-up.</summary>
    public StageBoss? stage { get => _stage; set => _stage = value; }

    /// <summary>The model made at the last set-up.</summary>
    public BossModel? model => _model;
    public BossAnimation? bossAnim => _boss_anim;
    public Gun? gun => _gun;
    public SceneObject? gunModel => _gun_model;
    public Transform? handPoint => _hand_point;

    /// <summary>The weapons of the fight, in the order they are fought.</summary>
    public IReadOnlyList<CommonDefeatObject> weapons => _weapons;

    /// <summary>The weapon fought now (the last one once all are broken).</summary>
    public int currentWeaponIndex => _current_weapon_index;

    /// <summary>The hit points, shared with the pieces; none before set-up.</summary>
    public Status? status => _status;

    /// <summary>The hit points are gone.</summary>
    public bool isDead => _status is not null && _status.hp <= 0;

    /// <summary>Cut, or one of the pieces of a boss whose hit points are gone (they only wait for the final blast).</summary>
    public override bool IsDefeated => _is_defeated || isDead;

    /// <summary>This object is a piece of a cut, not the boss itself.</summary>
    public bool isDefeatObj => _is_defeat_obj;

    /// <summary>The final reaction has begun.</summary>
    public bool isDefeatReact => _is_defeat_react;

    /// <summary>This piece's drift velocity (along its own axes).</summary>
    public Vector3 defeatMoveVelocity => _defeat_move_velocity;

    /// <summary>The running sword window, or null.</summary>
    public IEnumerator? checkSwordDefeatCo => _check_sword_defeat_co;

    /// <summary>The items the boss wears now.</summary>
    public IReadOnlyList<ItemAttachment> wornItems => _worn_items;

    protected override void Awake()
    {
        base.Awake();
        _self_rb ??= GetComponent<Rigidbody>();
        // The boss stands in its stage and its pieces are its own: none goes to the pool.
        _is_resource_pack = false;
    }

    /// <summary>
    /// Set-up at the start of the boss stage: a fresh model of its type under the boss, whose body
    /// the boss's cuts split; full hit points; the body standing on its feet; the gun shown, the
    /// falter effect and every weapon hidden; the accessories worn.
    /// </summary>
    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        _MakeModel();
        _is_defeat_react = false;
        _status = new Status { hp = BOSS_HP_MAX };
        if (_self_rb is not null)
        {
            _self_rb.IsKinematic = false;
            _self_rb.UseGravity = true;
            _self_rb.Velocity = Vector3.Zero;
            _self_rb.AngularVelocity = Vector3.Zero;
        }
        _defeat_move_velocity = Vector3.Zero;
        _is_defeat_obj = false;
        _current_weapon_index = 0;
        _defeat_move_co_list.Clear();
        _is_fight_started = false;
        if (_boss_anim is not null) Cleaner.instance.SetUp(_boss_anim);
        _gun_model?.SetActive(true);
        _falter_effect_obj?.SetActive(false);
        _attack_collider?.SetUp();
        _WearItems();
        _tutorial_kind = Item_Tutorial.eTutorialKind.BossSword;
        if (_material is not null && _model?.skinRenderer is { } body) body.SharedMaterial = new Material(_material);
    }

    /// <summary>Stops the body and every routine of the fight; the attack goes back to the boss.</summary>
    protected override void _TearDown()
    {
        base._TearDown();
        if (_self_rb is not null && !_self_rb.IsKinematic)
        {
            _self_rb.Velocity = Vector3.Zero;
            _self_rb.AngularVelocity = Vector3.Zero;
        }
        Co.End(ref _check_sword_defeat_co);
        Co.End(ref _attack_co);
        Co.End(ref _move_co, CoroutineManager.eType.Physics);
        _attack_collider?.TearDown();
    }

    // A fresh copy of the model of the boss's type replaces the last one, at the boss's origin.
    void _MakeModel()
    {
        if (_model is { IsAlive: true } old)
        {
            _attachment?.AllDetach(is_resource_pack: false);
            SceneObject.Destroy(old.SceneObject);
        }
        _model = null;
        BossModel? resource = (uint)_model_type < (uint)_boss_model_resources.Length ? _boss_model_resources[(int)_model_type] : null;
        if (resource is not { IsDestroyed: false }) return;
        BossModel model = SceneObject.Instantiate(resource, Transform);
        model.SceneObject.SetActive(true);
        model.ResetLocalPlacement();
        model.FillDefaults();
        _model = model;
        _boss_anim = model.GetComponentInChildren<BossAnimation>(includeInactive: true);
        if (GetComponent<CutTarget>() is { } target) target.MeshTransform = model.GetParts(BossModel.eParts.Body);
        model.SetUp();
        _weapons = model.GetWeapon(_weapon_kind);
        _gun = model.gun;
        _gun_model = model.GetParts(BossModel.eParts.Gun)?.SceneObject;
        _renderer = model.skinRenderer;
        _hand_point = model.GetParts(BossModel.eParts.HandPoint);
        _attachment = model.attachment;
    }

    // Copies of the accessory assets, set up as stage objects and worn on the model's mount points.
    void _WearItems()
    {
        _worn_items.Clear();
        if (_attachment is null) return;
        foreach (ItemAttachment? asset in _items)
        {
            if (asset is not { IsDestroyed: false }) continue;
            ItemAttachment item = SceneObject.Instantiate(asset);
            if (item.GetComponent<ItemSlashable>() is { } slashable) Cleaner.instance.SetUp(slashable);
            item.SceneObject.SetActive(true);
            Co.Run(_attachment.Attach(item, SkinAttachment.eAttachMethod.Normal));
            _worn_items.Add(item);
        }
    }

    /// <summary>Routine of the opening shot: the gun comes up slowly into the ready pose, which is waited for.</summary>
    public IEnumerator ShootReadyReaction()
    {
        if (_boss_anim is null) yield break;
        _boss_anim.SetAnimSpeed(BOSS_READY_MOTION_SPEED);
        _boss_anim.SetState((int)BossAnimation.eState.Ready);
        // The animator takes the state up when it advances, later in the frame.
        yield return null;
        while (_boss_anim.IsAlive && _boss_anim.IsPlaying((int)BossAnimation.eState.Ready)) yield return null;
    }

    /// <summary>
    /// Routine of the opening shot: the boss fires its gun at the player's body (its muzzle turned
    /// to it), and the next frame is back in the ready pose at full animation speed.
    /// </summary>
    public IEnumerator ShootReaction()
    {
        _boss_anim?.SetState((int)BossAnimation.eState.Shoot);
        if (_gun is { IsAlive: true } gun)
        {
            if (_stage?.player?.gameOver is { } body) gun.Transform.LookAt(body.Transform.Position);
            Co.Run(gun.Shoot());
        }
        yield return null;
        _boss_anim?.SetState((int)BossAnimation.eState.Ready);
        _boss_anim?.SetAnimSpeed(1f);
    }
}
