// menus/ingame/: the display during play and its items; it shows what the stage announces and
// forwards to the play sequence (stage/StagePlay.cs), deciding no rule itself.

using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The display during play ("Canvas_InGame"). It owns the play sequence (<see cref="StagePlay"/>),
/// which does the work, and keeps the operations its callers use as forwards: while the title is
/// up, <see cref="Open"/> has the stage of the progress record's stage index loaded;
/// <see cref="StartGame"/> has it played, handed over to the result screen and saved, and
/// <see cref="Close"/> has it torn down and opens the title again. What the stage announces it
/// shows: the progress bar with a goal or boss icon, the level number, the hit counter of bonus
/// stages, the fever button and gauge, the finishing game's multiplier, and the banners.
/// </summary>
public sealed partial class Menu_InGame : MenuBase
{
    public const string MENU_NAME = ObjectNames.IN_GAME_MENU;
    public const string STAGE_PACKAGE = StagePlay.STAGE_PACKAGE;
    public const string STAGE_PREFIX = StagePlay.STAGE_PREFIX;
    public const int FALLBACK_PREFAB_ID = StagePlay.FALLBACK_PREFAB_ID;
    public const string GROUP_BONUS_IN = "bonus_in";
    public const string GROUP_BONUS_OUT = "bonus_out";
    public const string GROUP_SLASH_IN = "slash_in";
    public const string GROUP_SLASH_OUT = "slash_out";
    public const string GROUP_FINISH_IN = "finish_in";
    public const string GROUP_FINISH_OUT = "finish_out";
    public const int LEVEL_MESSAGE_ID = 300; // "Level [%0000]"
    const string LEVEL_SHADOW_NAME = "LevelShadow";
    const float BONUS_BANNER_WAIT = 1.5f; // seconds between the bonus banner's in and out
    const float BOSS_SLASH_WAIT = 0.6f;   // seconds between the boss-slash banner's in and out
    const float FINISH_HINT_WAIT = 2.5f;  // seconds at least the finishing game's instruction stays in (then until the first row is cleared)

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
    [SerializeField] Transform? _finish_hint = null;
    [SerializeField] Item_HitPoints? _hit_points = null;
    [SerializeField] Item_HPGauge? _hp_gauge = null;

    // The play sequence this display shows; made with the menu, never copied with its template.
    readonly StagePlay _play = new();
    IEnumerator? _lerp_fever_gauge_co;
    StageBase? _stage;  // the stage this display listens to, from its loading to its tear-down
    Player? _player;    // that stage's player, whose boss-slash banner this display shows
    bool _is_wave_playing;
    bool _is_enable_fever_button;
    Menu_Coin? _menu_coin;
    Menu_ChestKey? _menu_chest_key;
    Item_DamageUI? _damage_ui;
    Item_FilterUI? _filter_ui;
    Item_Tutorial? _tutorial;
    int _shown_level_id = FALLBACK_PREFAB_ID;

    /// <summary>The play sequence behind this display.</summary>
    public StagePlay play => _play;

    /// <summary>A stage is being played: from the start of <see cref="StartGame"/> to the tear-down.</summary>
    public bool IsPlaying => _play.IsPlaying;

    /// <summary>The stage loaded by the last opening, until it is torn down.</summary>
    public StageBase? stage => _play.stage;

    /// <summary>The stage-table row of the stage loaded.</summary>
    public MasterData_StageTable.StageTable? stageMasterData => _play.stageMasterData;

    /// <summary>Coins collected in this stage.</summary>
    public int currentGainCoinNum => _play.gainCoinNum;

    /// <summary>Keys collected in this stage.</summary>
    public int currentGainRareCoinNum => _play.gainRareCoinNum;

    /// <summary>The finishing game's coin multiplier collected in this stage.</summary>
    public float currentBonusCoinRate => _play.bonusCoinRate;

    /// <summary>The record handed to the result screen by the last stage played, or null.</summary>
    public Menu_Result.ResultData? lastResult => _play.lastResult;

    /// <summary>Stages played to their result since start-up.</summary>
    public int playedCount => _play.playedCount;

    /// <summary>Stages whose finish has ended since start-up (the result screen follows).</summary>
    public int finishedStageCount => _play.finishedStageCount;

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

    /// <summary>The finishing game's instruction ("FinishHint"), shown at the goal.</summary>
    public Transform? finishHint => _finish_hint;
    public Item_HitPoints? hitPoints => _hit_points;
    public Item_HPGauge? hpGauge => _hp_gauge;
    public Image? bossIcon => _boss_icon;
    public Image? goalIcon => _goal_icon;
    public Transform? stageUiRoot => _stage_ui_root;
    public Item_DamageUI? damageUI => _damage_ui;
    public Item_FilterUI? filterUI => _filter_ui;
    public Item_Tutorial? tutorial => _tutorial;
    public Menu_ChestKey? menuChestKey => _menu_chest_key;
    public Curve feverGaugeAnimCurve { get => _fever_gauge_anim_curve; set => _fever_gauge_anim_curve = value ?? Curve.Linear(0f, 0f, 1f, 1f); }

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>The name of the layout of a stage-table prefab id: "Stage" and two digits.</summary>
    public static string StageName(int prefab_id) => StagePlay.StageName(prefab_id);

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

        _tutorial = pack?.Rent<Item_Tutorial>(ObjectNames.TUTORIAL);
        if (_tutorial is not null)
        {
            _tutorial.Transform.SetParent(Transform, worldPositionStays: false);
            // Set up now; registered so that a stage's end takes a hint still on screen away.
            Cleaner.instance.Register(_tutorial, null);
            Cleaner.instance.SetUp(_tutorial);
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
        _play.KeysChanged += _ShowKeys;
        _play.BonusCoinRateChanged += _ShowBonusCoinRate;
        // The level line is written by code: a language switched in the settings writes it again.
        MessageManager.instance.languageChanged += () => _ShowLevelNumber(_shown_level_id);
    }

    /// <summary>
    /// Routine, while the title is shown: a stage still loaded is torn down, the display is reset
    /// and the menu opened, the fever widgets are set up from the progress record, and the stage
    /// of the record's stage index is loaded and set up (<see cref="StagePlay.Load"/>).
    /// </summary>
    public override IEnumerator Open()
    {
        SetBlockInput(true);
        // Opened again without the close of a played stage (the title shown anew): one stage at a time.
        if (_play.stage is not null) _TearDown();
        if (_filter_ui is not null)
        {
            _filter_ui.SetUp();
            _filter_ui.SceneObject.SetActive(true);
        }
        _stage_ui_root.SetActive(false);
        _boss_slash?.SetActive(false);
        _HitNumParent()?.SetActive(false);
        _bonus_in_prod.SetActive(false);
        _finish_hint.SetActive(false);
        _finish_game_rate_text.SetActive(false);

        yield return base.Open();

        _SetUpFeverWidgets();
        yield return _play.Load();
        _ListenTo(_play.stage);
        // The stage row's own number, also while its layout is a stand-in.
        _ShowLevelNumber(_play.stageMasterData?.id ?? _play.prefabId);
        SetBlockInput(false);
    }

    /// <summary>The level number: <paramref name="id"/> in the catalogue's "Level" line (the number alone without a catalogue).</summary>
    void _ShowLevelNumber(int id)
    {
        _shown_level_id = id;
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

    /// <summary>Leaves the stage: the display stops listening to it and the play sequence tears it down.</summary>
    void _TearDown()
    {
        _ListenTo(null);
        _play.TearDown();
    }

    protected override void Update()
    {
        StageBase? stage = _play.stage;
        if (stage is null || !stage.IsAlive) return;
        if (IsPlaying && _progress_gauge is not null) _progress_gauge.FillAmount = stage.GetProgress();
        _UpdateFeverButton();
    }

    /// <summary>Forwards a newly selected skin to the stage.</summary>
    public void SetUpSkin(eSkinType type) => _play.stage?.SetUpSkin(type);

    /// <summary>Routine: adds coins collected in this stage (paid out by the result screen).</summary>
    public IEnumerator GetCoin(int value)
    {
        _play.AddCoins(value);
        yield break;
    }

    /// <summary>Routine: adds keys collected in this stage; the key bar shows the saved keys and these.</summary>
    public IEnumerator AddKey(int value)
    {
        _play.AddKeys(value);
        yield break;
    }

    void _ShowKeys(int gained) => _menu_chest_key?.SetKeyNum(Save.rareCoinNum + gained);
}
