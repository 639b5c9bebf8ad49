using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The display during play ("Canvas_InGame") and the driver of a stage. While the title is up,
/// <see cref="Open"/> loads the stage of the progress record's stage index from the stage package
/// and sets it up; <see cref="StartGame"/> plays it (start, run, finish), hands the outcome to the
/// result screen, advances and saves the stage index when the stage counts as passed, leads into
/// the chest room when the keys are full, and <see cref="Close"/> tears the stage down and opens
/// the title again. The display shows the progress bar with a goal or boss icon, the level number,
/// the hit counter of bonus stages, the fever button and gauge, and the banners.
/// </summary>
public sealed partial class Menu_InGame : MenuBase
{
    public const string MENU_NAME = ObjectNames.IN_GAME_MENU;
    public const string STAGE_PACKAGE = "AssetBundles/InApp/Part/Stage";
    public const string STAGE_PREFIX = "Stage";
    public const int FALLBACK_PREFAB_ID = 1;
    public const string CUT_PIECE_MARK = "Cutterd";
    public const string GROUP_BONUS_IN = "bonus_in";
    public const string GROUP_BONUS_OUT = "bonus_out";
    public const string GROUP_SLASH_IN = "slash_in";
    public const string GROUP_SLASH_OUT = "slash_out";
    public const int LEVEL_MESSAGE_ID = 300; // "Level [%0000]"
    const string LEVEL_SHADOW_NAME = "LevelShadow";
    const float BONUS_BANNER_WAIT = 1.5f; // seconds between the bonus banner's in and out
    const float BOSS_SLASH_WAIT = 0.6f;   // seconds between the boss-slash banner's in and out
    const float WIN_CONFETTI_WAIT = 1f;   // seconds of confetti before the result screen

    [SerializeField] Transform? _stage_ui_root = null;
    [SerializeField] Transform? _top_ui_root = null;
    [SerializeField] Image? _progress_gauge = null;
    [SerializeField] Image? _boss_icon = null;
    [SerializeField] Image? _goal_icon = null;
    [SerializeField] Text? _level_number = null;
    [SerializeField] SceneObject? _boss_slash = null;
    [SerializeField] Text? _hit_num = null;
    [SerializeField] CanvasGroup? _fever_canvas_group = null;
    [SerializeField] Button? _fever_button = null;
    [SerializeField] Image? _fever_skin_image = null;
    [SerializeField] Slider? _fever_slider = null;
    [SerializeField] Curve _fever_gauge_anim_curve = Curve.Linear(0f, 0f, 1f, 1f);
    [SerializeField] Image? _fever_icon_image = null;
    [SerializeField] Sprite?[] _fever_icon_sprites = new Sprite?[2];
    [SerializeField] Transform? _bonus_in_prod = null;
    [SerializeField] Text? _finish_game_rate_text = null;

    MasterData_StageTable.StageTable? _stage_master_data;
    IEnumerator? _lerp_fever_gauge_co;
    StageBase? _stage;
    bool _is_enable_fever_button;
    Menu_Coin? _menu_coin;
    Menu_ChestKey? _menu_chest_key;
    Item_DamageUI? _damage_ui;
    Item_FilterUI? _filter_ui;
    int _current_gain_coin_num;
    int _current_gain_rare_coin_num;
    float _current_bonus_coin_rate = 1f;
    Menu_Result.ResultData? _last_result;

    /// <summary>A stage is being played: from the start of <see cref="StartGame"/> to the tear-down.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The stage loaded by the last opening, until it is torn down.</summary>
    public StageBase? stage => _stage;

    /// <summary>The stage-table row of the stage loaded.</summary>
    public MasterData_StageTable.StageTable? stageMasterData => _stage_master_data;

    /// <summary>Coins collected in this stage.</summary>
    public int currentGainCoinNum => _current_gain_coin_num;

    /// <summary>Keys collected in this stage.</summary>
    public int currentGainRareCoinNum => _current_gain_rare_coin_num;

    /// <summary>The finishing game's coin multiplier collected in this stage.</summary>
    public float currentBonusCoinRate => _current_bonus_coin_rate;

    /// <summary>The record handed to the result screen by the last stage played, or null.</summary>
    public Menu_Result.ResultData? lastResult => _last_result;

    /// <summary>Stages played to their result since start-up.</summary>
    public int playedCount { get; private set; }

    /// <summary>Whether the fever button may be used (and the gauge may fill).</summary>
    public bool isEnableFeverButton => _is_enable_fever_button;

    public Slider? feverSlider => _fever_slider;
    public Button? feverButton => _fever_button;
    public Image? feverIconImage => _fever_icon_image;
    public CanvasGroup? feverCanvasGroup => _fever_canvas_group;
    public Image? progressGauge => _progress_gauge;
    public Text? levelNumber => _level_number;
    public Text? hitNum => _hit_num;
    public Text? finishGameRateText => _finish_game_rate_text;
    public Image? bossIcon => _boss_icon;
    public Image? goalIcon => _goal_icon;
    public Transform? stageUiRoot => _stage_ui_root;
    public Item_DamageUI? damageUI => _damage_ui;
    public Item_FilterUI? filterUI => _filter_ui;
    public Menu_ChestKey? menuChestKey => _menu_chest_key;
    public Curve feverGaugeAnimCurve { get => _fever_gauge_anim_curve; set => _fever_gauge_anim_curve = value ?? Curve.Linear(0f, 0f, 1f, 1f); }

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>The name of the layout of a stage-table prefab id: "Stage" and two digits.</summary>
    public static string StageName(int prefab_id) => STAGE_PREFIX + prefab_id.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Routine, once: the menu's own initialisation; the damage overlay (set up under this menu),
    /// the tutorial hints and the colour splashes are rented and placed under it; then the
    /// confetti, coin counter and key bar menus are made ready.
    /// </summary>
    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        ResourcePack? pack = ResourcePack.instance;

        _damage_ui = pack?.Rent<Item_DamageUI>(ObjectNames.DAMAGE_UI);
        if (_damage_ui is not null)
        {
            Cleaner.instance.Register(_damage_ui, new Cleaner.SetUpInfo(Transform));
            Cleaner.instance.SetUp(_damage_ui);
        }

        if (pack?.Rent<SceneObject>(ObjectNames.TUTORIAL) is { } tutorial)
        {
            tutorial.Transform.SetParent(Transform, worldPositionStays: false);
            tutorial.SetActive(true);
        }

        _filter_ui = pack?.Rent<Item_FilterUI>(ObjectNames.FILTER_UI);
        if (_filter_ui is not null)
        {
            _filter_ui.Transform.SetParent(Transform, worldPositionStays: false);
            _filter_ui.SetUp();
        }

        if (pack?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti && confetti.canvas is null)
            yield return confetti.Initialize();

        _menu_coin = pack?.Rent<Menu_Coin>(ObjectNames.COIN_MENU);
        _menu_chest_key = pack?.Rent<Menu_ChestKey>(ObjectNames.CHEST_KEY_MENU);
    }

    /// <summary>
    /// Routine, while the title is shown: resets the stage's counts and the display, opens the
    /// menu, sets up the fever widgets from the progress record, loads the layout "Stage" + the
    /// stage row's <c>prefab_id</c> from the stage package (or "Stage01" when it is missing),
    /// instantiates it and sets it up.
    /// </summary>
    public override IEnumerator Open()
    {
        SetBlockInput(true);
        // Opened again without the close of a played stage (the title shown anew): one stage at a time.
        if (_stage is not null) _TearDown();
        _current_gain_coin_num = 0;
        _current_gain_rare_coin_num = 0;
        _current_bonus_coin_rate = 1f;
        if (_filter_ui is not null)
        {
            _filter_ui.SetUp();
            _filter_ui.SceneObject.SetActive(true);
        }
        _stage_ui_root.SetActive(false);
        _boss_slash?.SetActive(false);
        _HitNumParent()?.SetActive(false);
        _bonus_in_prod.SetActive(false);
        _finish_game_rate_text.SetActive(false);

        yield return base.Open();

        _SetUpFeverWidgets();

        _stage_master_data = Save.GetCurrentStageTable();
        int id = _stage_master_data?.prefab_id ?? FALLBACK_PREFAB_ID;
        SceneObject? template = null;
        AssetBundleLoader loader = AssetBundleLoader.Create(STAGE_PACKAGE);
        try
        {
            yield return loader;
            template = loader.LoadAsset<SceneObject>(StageName(id));
            yield return null;
            if (template is null)
            {
                id = FALLBACK_PREFAB_ID;
                template = loader.LoadAsset<SceneObject>(StageName(id));
                yield return null;
            }
            if (template is not null)
            {
                SceneObject instance = SceneObject.Instantiate(template);
                loader.Dispose();
                instance.SetActive(true);
                _stage = instance.GetComponent<StageBase>();
                if (_stage is null) SceneObject.Destroy(instance);
                else _stage.SetUp();
            }
        }
        finally
        {
            loader.Dispose();
        }
        _ShowLevelNumber(id);
        SetBlockInput(false);
    }

    /// <summary>The level number: <paramref name="id"/> in the catalogue's "Level" line (the number alone without a catalogue).</summary>
    void _ShowLevelNumber(int id)
    {
        if (_level_number is null) return;
        string number = id.ToString(CultureInfo.InvariantCulture);
        _level_number.Value = MessageManager.IsAvailable() ? MessegeManagerUtility.ToMessage(LEVEL_MESSAGE_ID, new[] { number }) : number;
        if (_level_number.Transform.Parent?.Find(LEVEL_SHADOW_NAME)?.SceneObject.GetComponent<Text>() is { } shadow) shadow.Value = _level_number.Value;
    }

    /// <summary>Routine: back to the title: a colour fade, the stage torn down and the record saved, the side menus and this one closed, the title opened.</summary>
    public override IEnumerator Close()
    {
        SetBlockInput(true);
        if (FadeManager.IsAvailable()) yield return FadeManager.instance.FadeStart(FadeManager.eFadeType.Color);
        _TearDown();
        SaveDataHolder.instance.SystemSave();
        if (_menu_coin is not null) yield return _menu_coin.Close();
        if (_menu_chest_key is not null) yield return _menu_chest_key.Close();
        yield return base.Close();
        if (ResourcePack.instance?.Rent<MenuBase>(ObjectNames.TITLE_MENU) is { } title) Co.Run(title.Open());
        SetBlockInput(false);
    }

    /// <summary>Tears the loaded stage down without playing it (a development start that plays stages on its own).</summary>
    public void LeaveStage() => _TearDown();

    /// <summary>Leaves the stage: its tear-down, the object destroyed, every registered object torn down, the cut pieces removed, unused memory released.</summary>
    void _TearDown()
    {
        if (_stage is not null)
        {
            if (_stage.IsAlive) _stage.TearDown();
            if (_stage.IsAlive) SceneObject.Destroy(_stage.SceneObject);
        }
        _stage = null;
        Cleaner.instance.AllTearDown();
        IsPlaying = false;
        foreach (SceneObject piece in _FindCutPieces()) SceneObject.Destroy(piece);
        GC.Collect();
        Application.UnloadUnusedAssets();
    }

    static List<SceneObject> _FindCutPieces()
    {
        var pieces = new List<SceneObject>();
        GameWorld world = GameWorld.Current;
        foreach (Scene scene in world.Scenes)
            foreach (SceneObject root in scene.RootObjects)
                _CollectCutPieces(root.Transform, pieces);
        return pieces;
    }

    static void _CollectCutPieces(Transform node, List<SceneObject> pieces)
    {
        if (node.SceneObject.Name.Contains(CUT_PIECE_MARK, StringComparison.Ordinal))
        {
            pieces.Add(node.SceneObject);
            return;
        }
        for (int i = 0; i < node.ChildCount; i++) _CollectCutPieces(node.GetChild(i), pieces);
    }

    protected override void Update()
    {
        if (_stage is null || !_stage.IsAlive) return;
        if (IsPlaying && _progress_gauge is not null) _progress_gauge.FillAmount = _stage.GetProgress();
        _UpdateFeverButton();
    }

    /// <summary>Forwards a newly selected skin to the stage.</summary>
    public void SetUpSkin(eSkinType type) => _stage?.SetUpSkin(type);

    /// <summary>Routine: adds coins collected in this stage (paid out by the result screen).</summary>
    public IEnumerator GetCoin(int value)
    {
        _current_gain_coin_num += value;
        yield break;
    }

    /// <summary>Routine: adds keys collected in this stage; the key bar shows the saved keys and these.</summary>
    public IEnumerator AddKey(int value)
    {
        _current_gain_rare_coin_num += value;
        _menu_chest_key?.SetKeyNum(Save.rareCoinNum + _current_gain_rare_coin_num);
        yield break;
    }

    /// <summary>Shows the hit counter of a bonus stage with <paramref name="num"/> and plays its pop.</summary>
    public void SetHitNum(int num)
    {
        if (_hit_num is null) return;
        if (!_hit_num.SceneObject.ActiveInHierarchy) _HitNumParent()?.SetActive(true);
        _hit_num.Value = num.ToString(CultureInfo.InvariantCulture);
        Tween[] tweens = TweenUtility.GetTweens(_hit_num.Transform);
        TweenUtility.Reset(tweens);
        TweenUtility.PlayForward(tweens);
    }

    public void HiddenHitNum() => _HitNumParent()?.SetActive(false);

    SceneObject? _HitNumParent() => _hit_num?.Transform.Parent?.SceneObject ?? _hit_num?.SceneObject;

    /// <summary>Hides the progress bar and the level number.</summary>
    public void HiddenTopUI() => _top_ui_root.SetActive(false);

    /// <summary>
    /// Adds to the finishing game's coin multiplier and shows it as "x" and one decimal at the
    /// screen point where the main camera sees <paramref name="pos"/>.
    /// </summary>
    public void AddBonusCoinRate(Vector3 pos, float rate)
    {
        if (_finish_game_rate_text is null) return;
        if (!_finish_game_rate_text.SceneObject.ActiveSelf) _finish_game_rate_text.SceneObject.SetActive(true);
        Camera? main_camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        if (main_camera is not null && _canvas is not null)
        {
            Vector2 screen = RectTransformUtility.WorldToScreenPoint(main_camera, pos);
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_canvas.RectTransform, screen, _canvas.RenderCamera, out Vector3 world))
                _finish_game_rate_text.Transform.Position = world;
        }
        _current_bonus_coin_rate += rate;
        _finish_game_rate_text.Value = "x" + _current_bonus_coin_rate.ToString("0.0", CultureInfo.InvariantCulture);
        Tween[] tweens = TweenUtility.GetTweens(_finish_game_rate_text.Transform);
        TweenUtility.Reset(tweens);
        TweenUtility.PlayForward(tweens);
    }

    /// <summary>Routine: the boss-slash banner in, a moment, out.</summary>
    public IEnumerator ProdBossSlash()
    {
        if (_boss_slash is null) yield break;
        _boss_slash.SetActive(true);
        Tween[] tweens = TweenUtility.GetTweens(_boss_slash.Transform);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_SLASH_IN);
        yield return Wait.SecondsUnscaledTime(BOSS_SLASH_WAIT);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_SLASH_OUT);
        _boss_slash.SetActive(false);
    }
}
