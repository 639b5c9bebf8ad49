using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// The model of a boss ("BossChara", "BossCharaBig", "BossCharaSlender"): a skinned body on a
/// rig, the gun it fires the opening shot with, and one set of weapons per weapon kind, held in
/// its hands and hidden until the fight shows the set it uses. The boss of a stage and the title's
/// cut-in both make it up from here.
/// </summary>
public sealed class BossModel : Behaviour
{
    public enum eParts
    {
        /// <summary>The skinned body ("body"): what the boss's cuts split.</summary>
        Body = 0,
        /// <summary>Where the hand holds things ("HandPoint").</summary>
        HandPoint = 1,
        /// <summary>The visible gun ("BossGun").</summary>
        Gun = 2,
        /// <summary>Where the sword is held ("SwordPoint").</summary>
        Sword = 3,
        Max = 4,
    }

    /// <summary>The weapons of one kind, cut one after the other in the fight.</summary>
    [Serializable]
    public sealed class WeaponInfo
    {
        public CommonDefeatObject[] weapons = Array.Empty<CommonDefeatObject>();
    }

    public const string BODY_NAME = "body";
    public const string HAND_POINT_NAME = "HandPoint";
    public const string GUN_PART_NAME = "BossGun";
    public const string GUN_NAME = "Gun";
    public const string SWORD_POINT_NAME = "SwordPoint";
    const string SKIPPED_NAME = "BossSword";

    [SerializeField] Transform?[] _parts = new Transform?[(int)eParts.Max];
    [SerializeField] Gun? _gun;
    [SerializeField] WeaponInfo[] _weapon_infos = NewWeaponInfos();
    [SerializeField] SkinnedMeshRenderer? _renderer;
    [SerializeField] SkinAttachment? _attachment;

    public Gun? gun => _gun;
    public SkinnedMeshRenderer? skinRenderer => _renderer;
    public SkinAttachment? attachment => _attachment;

    public WeaponInfo[] weaponInfos { get => _weapon_infos; set => _weapon_infos = value ?? NewWeaponInfos(); }

    static WeaponInfo[] NewWeaponInfos()
    {
        var infos = new WeaponInfo[(int)EnemyBoss.eWeaponKind.Max];
        for (int i = 0; i < infos.Length; i++) infos[i] = new WeaponInfo();
        return infos;
    }

    protected override void Awake() => FillDefaults();

    /// <summary>
    /// Fills what the asset leaves unset by walking the model: "body" is the body part (its skinned
    /// renderer the renderer), "HandPoint" the hand, "BossGun" the gun part, the object "Gun" holds
    /// the gun, "SwordPoint" the sword part; the attachment is the model's own.
    /// </summary>
    public void FillDefaults()
    {
        if (_parts is null || _parts.Length < (int)eParts.Max) Array.Resize(ref _parts, (int)eParts.Max);
        foreach (Transform t in Transform.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            string name = t.SceneObject.Name;
            if (name == SKIPPED_NAME) continue;
            if (name == BODY_NAME) _parts[(int)eParts.Body] ??= t;
            else if (name == HAND_POINT_NAME) _parts[(int)eParts.HandPoint] ??= t;
            else if (name == GUN_PART_NAME) _parts[(int)eParts.Gun] ??= t;
            else if (name == SWORD_POINT_NAME) _parts[(int)eParts.Sword] ??= t;
            if (name == GUN_NAME) _gun ??= t.SceneObject.GetComponent<Gun>();
        }
        _renderer ??= _parts[(int)eParts.Body]?.SceneObject.GetComponent<SkinnedMeshRenderer>();
        _attachment ??= GetComponent<SkinAttachment>();
    }

    /// <summary>Hides every weapon of every kind.</summary>
    public void SetUp()
    {
        foreach (WeaponInfo info in _weapon_infos)
            foreach (CommonDefeatObject weapon in info?.weapons ?? Array.Empty<CommonDefeatObject>())
                if (weapon is { IsAlive: true }) weapon.SceneObject.SetActive(false);
    }

    /// <summary>The part of <paramref name="parts"/>, or null.</summary>
    public Transform? GetParts(eParts parts) => (uint)parts < (uint)_parts.Length ? _parts[(int)parts] : null;

    /// <summary>The weapons of <paramref name="kind"/>, in the order they are fought (none for a kind the model lacks).</summary>
    public CommonDefeatObject[] GetWeapon(EnemyBoss.eWeaponKind kind) =>
        (uint)kind < (uint)_weapon_infos.Length ? _weapon_infos[(int)kind]?.weapons ?? Array.Empty<CommonDefeatObject>() : Array.Empty<CommonDefeatObject>();

    /// <summary>Shows or hides the weapons of <paramref name="kind"/>.</summary>
    public void ShowWeapons(EnemyBoss.eWeaponKind kind, bool is_show)
    {
        foreach (CommonDefeatObject weapon in GetWeapon(kind))
            if (weapon is { IsAlive: true }) weapon.SceneObject.SetActive(is_show);
    }
}
