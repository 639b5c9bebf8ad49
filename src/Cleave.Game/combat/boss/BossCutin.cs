using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// The cut-in the title shows before a boss stage (rented as "BossCutin"): the stage's boss,
/// dressed in its accessories and holding its gun or its weapons, strikes a pose drawn entirely in
/// one striking material over the cut-in's banner ("Canvas_BossCutin"), the interface shakes, and
/// after <see cref="showTime"/> seconds it closes. The model is rented from its pool and goes back
/// to it as it came: its own materials, on the characters' layer, without accessories, at rest.
/// The object carries its own camera, which draws the model above the menus while it is shown.
/// </summary>
public sealed class BossCutin : Behaviour
{
    public const string OBJECT_NAME = "BossCutin";
    public const string MODEL_NAME = "BossChara";
    public static readonly string[] MODEL_SUFFIXES = { "", "Big", "Slender" }; // by EnemyBoss.eModel
    static readonly string[] MODEL_ROOT_PATHS = { "ModelRoot00/Root", "ModelRoot01/Root" }; // by eBossCutinType
    const float MENU_OPEN_WAIT = 0.15f;   // seconds between the pose and the shake
    const float SHAKE_MAGNITUDE = 0.4f;   // units of the interface camera
    const float SHAKE_DURATION = 0.1f;    // seconds

    [NonSerialized] BossData? _boss_master_data;
    [SerializeField] float _show_time = 2f; // seconds the pose is held
    [SerializeField] Transform?[] _model_roots = new Transform?[(int)eBossCutinType.Max];
    [SerializeField] Material? _cutin_material;
    [NonSerialized] Tween[] _tweens = Array.Empty<Tween>();
    [SerializeField] ItemAttachment?[] _attachment_resource = Array.Empty<ItemAttachment?>();
    [NonSerialized] MenuBase? _menu_boss_cutin;

    // The renderers of the model shown and their own materials, given back at the close.
    readonly List<(Renderer renderer, Material?[] materials)> _kept_materials = new();

    public float showTime { get => _show_time; set => _show_time = value; }
    public Material? cutinMaterial { get => _cutin_material; set => _cutin_material = value; }
    public ItemAttachment?[] attachmentResource { get => _attachment_resource; set => _attachment_resource = value ?? Array.Empty<ItemAttachment?>(); }

    /// <summary>The boss list, once it has been read.</summary>
    public BossData? bossMasterData { get => _boss_master_data; set => _boss_master_data = value; }

    /// <summary>The model being shown, or null.</summary>
    public BossModel? shownModel { get; private set; }

    /// <summary>Cut-ins played to their end since start-up, and the stage-table id of the last one's stage.</summary>
    public int playedCount { get; private set; }
    public int lastStageId { get; private set; }

    /// <summary>The pooled name of the model of <paramref name="model"/>: "BossChara", "BossCharaBig", "BossCharaSlender".</summary>
    public static string ModelName(EnemyBoss.eModel model) =>
        MODEL_NAME + ((uint)model < (uint)MODEL_SUFFIXES.Length ? MODEL_SUFFIXES[(int)model] : "");

    protected override void Awake() => _FillDefaults();

    // The model roots by their paths when the asset leaves them unset, and every tween below (the
    // object may be opened before it was ever active).
    void _FillDefaults()
    {
        if (_model_roots.Length < (int)eBossCutinType.Max) Array.Resize(ref _model_roots, (int)eBossCutinType.Max);
        for (int i = 0; i < MODEL_ROOT_PATHS.Length; i++)
            _model_roots[i] ??= Transform.Find(MODEL_ROOT_PATHS[i]);
        if (_tweens.Length == 0) _tweens = TweenUtility.GetTweens(Transform);
    }

    /// <summary>
    /// Routine: the cut-in for the stage whose stage-table id is <paramref name="stage_id"/> + 1
    /// (the title passes its stage index). Ends at once, showing nothing, when that stage is not a
    /// boss stage or the boss list describes no boss for it. A boss list that cannot be read stops
    /// play with the error screen.
    /// </summary>
    public IEnumerator Open(int stage_id)
    {
        if (!_Prepare()) yield break;
        MasterData_StageTable? table = MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_StageTable>() : null;
        MasterData_StageTable.StageTable? row = table?.Find(stage_id + 1);
        if (table is null || row is null || row.stage_type != (int)eStageType.Boss) yield break;
        BossData.BossModelData? boss = _FindBoss(table, row);
        if (boss is null) yield break;
        BossModel? model = ResourcePack.instance?.Rent<BossModel>(ModelName(boss.modelType));
        if (model is null) yield break;
        HierarchyUtility.SetLayerRecursive(model.Transform, (int)GameSettings.eLayer.UI);
        shownModel = model;

        var type = (eBossCutinType)Math.Clamp(row.boss_cutin_type, 0, (int)eBossCutinType.Max - 1);
        yield return _Dress(model, boss);
        _Pose(model, boss, type);
        TweenUtility.PlayForward(_tweens, MenuBase.GROUP_IN);
        if (_menu_boss_cutin is not null) Co.Run(_menu_boss_cutin.Open());
        yield return Wait.SecondsUnscaledTime(MENU_OPEN_WAIT);

        _UiCameraShaker()?.Shake(SHAKE_MAGNITUDE, SHAKE_DURATION);
        yield return Wait.SecondsUnscaledTime(_show_time);

        // The model leaves with the banner.
        TweenUtility.PlayForward(_tweens, MenuBase.GROUP_OUT);
        if (_menu_boss_cutin is not null) yield return _menu_boss_cutin.Close();
        while (TweenUtility.IsPlaying(_tweens, MenuBase.GROUP_OUT)) yield return null;
        SceneObject.SetActive(false);
        _PutBack(model);
        shownModel = null;
        lastStageId = row.id;
        playedCount++;
    }

    // The boss list and the canvas, once; false when the list cannot be read (the error screen says why).
    bool _Prepare()
    {
        _FillDefaults();
        if (_boss_master_data is null)
        {
            try { _boss_master_data = BossData.Load(); }
            catch (ContentException e)
            {
                StartupError.ReportInPlay(e.Message);
                return false;
            }
        }
        _menu_boss_cutin ??= ResourcePack.instance?.Rent<MenuBase>(ObjectNames.BOSS_CUTIN_MENU);
        return true;
    }

    // The boss of the first boss stage from the row on: the row's own.
    BossData.BossModelData? _FindBoss(MasterData_StageTable table, MasterData_StageTable.StageTable row)
    {
        MasterData_StageTable.StageTable[] rows = table.stageTable;
        int k = Math.Max(0, Array.IndexOf(rows, row));
        while (k < rows.Length && rows[k].stage_type != (int)eStageType.Boss) k++;
        if (k >= rows.Length) k = 0;
        return _boss_master_data?.Find(rows[k].id);
    }

    // Routine: copies of the boss's accessories, in order, on the model's mount points.
    IEnumerator _Dress(BossModel model, BossData.BossModelData boss)
    {
        SkinAttachment? attachment = model.attachment;
        if (attachment is null) yield break;
        foreach (string name in boss.itemNames)
        {
            ItemAttachment? asset = Array.Find(_attachment_resource, a => a is { IsDestroyed: false } && a.SceneObject.Name == name);
            if (asset is null) continue;
            ItemAttachment item = SceneObject.Instantiate(asset);
            if (item.GetComponent<ICleanable>() is { } cleanable) Cleaner.instance.SetUp(cleanable);
            item.SceneObject.SetActive(true);
            HierarchyUtility.SetLayerRecursive(item.Transform, (int)GameSettings.eLayer.UI);
            yield return attachment.Attach(item, SkinAttachment.eAttachMethod.Normal);
        }
    }

    // The model at the root of the cut-in type, holding its gun or its weapons, in its pose and the cut-in's material.
    void _Pose(BossModel model, BossData.BossModelData boss, eBossCutinType type)
    {
        model.SetUp();
        model.SceneObject.SetActive(true);
        Transform? root = _model_roots[(int)type];
        if (root is not null) model.Transform.SetParent(root, worldPositionStays: false);
        model.ResetLocalPlacement();
        model.ShowWeapons(boss.weaponKind, type == eBossCutinType.Sword);
        model.GetParts(BossModel.eParts.Gun)?.SceneObject.SetActive(type == eBossCutinType.Gun);
        BossAnimation? anim = model.GetComponentInChildren<BossAnimation>(includeInactive: true);
        if (anim is not null) Cleaner.instance.SetUp(anim);
        if (_UiCamera() is { } ui) Transform.SetParent(ui.Transform, worldPositionStays: false);
        this.ResetLocalPlacement();
        SceneObject.SetActive(true);
        anim?.Play((int)(type == eBossCutinType.Gun ? BossAnimation.eState.Cutin01 : BossAnimation.eState.Cutin00));

        _kept_materials.Clear();
        foreach (Renderer renderer in model.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            _kept_materials.Add((renderer, renderer.SharedMaterials));
            var cutin = new Material?[Math.Max(1, renderer.MaterialCount)];
            Array.Fill(cutin, _cutin_material);
            renderer.SharedMaterials = cutin;
        }
    }

    // The model back in its pool as it came.
    void _PutBack(BossModel model)
    {
        foreach ((Renderer renderer, Material?[] materials) in _kept_materials)
            if (renderer.IsAlive) renderer.SharedMaterials = materials;
        _kept_materials.Clear();
        if (!model.IsAlive) return;
        HierarchyUtility.SetLayerRecursive(model.Transform, (int)GameSettings.eLayer.Char);
        ResourcePack.instance?.Return(model);
        model.attachment?.AllDetach(is_resource_pack: false);
        model.ResetLocalPlacement();
        model.GetComponentInChildren<BossAnimation>(includeInactive: true)?.Play((int)BossAnimation.eState.Idle);
    }

    static Camera? _UiCamera() => CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.UI_CAMERA) : null;

    static CameraShaker? _UiCameraShaker() => _UiCamera()?.GetComponent<CameraShaker>();
}
