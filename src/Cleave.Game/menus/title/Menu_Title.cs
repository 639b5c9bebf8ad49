// menus/title/: the title screen between stages and its chapter strip.

using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The home screen between stages ("Canvas_Title"): the chapter of stages around the current one
/// as a strip of icons joined by lines, the five stat-upgrade buttons and the coin counter, with
/// the stage to play loaded behind it. Opening it blocks input while the stage loads; from the
/// first frame the title shows, a tap or a key cuts its opening (its "in" and the end of the
/// screen fade) short and counts as a tap on the title (<see cref="CutOpening"/>); a tap starts
/// the stage.
/// </summary>
public sealed partial class Menu_Title : MenuBase
{
    public const string MENU_NAME = ObjectNames.TITLE_MENU;
    public const string GROUP_NOTICE = "notice";
    public const int STAGE_MESSAGE_ID = 101; // "Stage [%0000]"

    [SerializeField] CameraSettings? _camera_settings = null;
    [SerializeField] Transform? _list_content_root = null;
    [SerializeField] SceneObject? _can_skin_buy_icon = null;
    [SerializeField] Item_Stats? _item_stats = null;
    [SerializeField] Text? _stage_text = null;
    [SerializeField] SceneObject? _tap_to_start = null;
    MenuBase? _menu_in_game;
    Menu_Coin? _menu_coin;
    Menu_ComeBack? _menu_comeback;
    BossCutin? _boss_cutin;
    bool _is_setuped_list = true;
    bool _is_opening;
    bool _is_opening_cut;
    IEnumerator? _level_up_routine;
    IEnumerator? _transition_co;
    IEnumerator? _side_menu_co;
    IEnumerator? _overlay_co;

    public Item_Stats? itemStats => _item_stats;
    public Transform? listContentRoot => _list_content_root;
    public CameraSettings? cameraSettings { get => _camera_settings; set => _camera_settings = value; }

    /// <summary>The cut-in played before a boss stage.</summary>
    public BossCutin? bossCutin => _boss_cutin;

    /// <summary>Whether the strip's lines were laid out since it was last rebuilt.</summary>
    public bool isSetupedList => _is_setuped_list;

    /// <summary>Whether the title's opening plays (its "in" and the end of the screen fade), which a tap or a key cuts short.</summary>
    public bool isOpening => _is_opening;

    /// <summary>
    /// Whether the title takes input: it shows, and either its opening plays (a tap or a key cuts
    /// it short and counts) or nothing blocks its input.
    /// </summary>
    public bool isTakingInput => isOpenWithoutClosing && (_is_opening || !IsBlockInput());

    /// <summary>The stat purchase in progress, or null.</summary>
    public IEnumerator? levelUpRoutine => _level_up_routine;

    /// <summary>The strip's items in order.</summary>
    public List<Content_ResultListItem> GetListItems()
    {
        var items = new List<Content_ResultListItem>();
        if (_list_content_root is null) return items;
        foreach (Transform child in _list_content_root.Children)
            if (child.SceneObject.GetComponent<Content_ResultListItem>() is { } item) items.Add(item);
        return items;
    }

    /// <summary>Routine: the menu's own initialisation, the stat panel's, and the menus the title works with.</summary>
    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        _item_stats?.Initialize();
        ResourcePack? pack = ResourcePack.instance;
        _menu_in_game = pack?.Rent<MenuBase>(ObjectNames.IN_GAME_MENU);
        _menu_coin = pack?.Rent<Menu_Coin>(ObjectNames.COIN_MENU);
        _menu_comeback = pack?.Rent<Menu_ComeBack>(ObjectNames.COME_BACK_MENU);
        _boss_cutin = pack?.Rent<BossCutin>(BossCutin.OBJECT_NAME);
        // The stage line is written by code: a language switched in the settings writes it again.
        MessageManager.instance.languageChanged += _UpdateStageText;
        // Escape on the title, with nothing else to close, asks whether to quit.
        KeyboardNavigator.instance.escapeUnhandled += _OnEscape;
    }

    /// <summary>The title always opens the same way.</summary>
    public override IEnumerator Open() => Open(false);

    /// <summary>
    /// Routine: input blocked, the title camera and the stage strip set up, the stage to play
    /// loaded, before a boss stage the end of the screen fade and the boss's cut-in, the stat panel
    /// and the coin counter shown, then the opening: the menu's own "in" and the end of the screen
    /// fade; input is released at the end. A tap or a key during the opening ends it at once and is
    /// taken as a tap on the title (<see cref="CutOpening"/>): the player need not wait for the
    /// fade. <paramref name="is_first"/> has no effect.
    /// </summary>
    public IEnumerator Open(bool is_first)
    {
        SetBlockInput(true);
        MainCameraController camera = MainCameraController.instance;
        Cleaner.instance.SetUp(camera);
        if (_camera_settings is not null) camera.FixedCamera(_camera_settings.LookAtPoint);
        _SetupScrollList();

        if (_menu_in_game is not null) yield return _menu_in_game.Open();
        SaveTitleTime();

        // The cut-in plays before the stage to be played, the row at the save's stage index.
        if (SaveDataHolder.instance.system_data.GetCurrentStageTable() is { stage_type: (int)eStageType.Boss } row && _boss_cutin is not null)
        {
            yield return FadeManager.instance.FadeEnd(FadeManager.eFadeType.Color);
            yield return _boss_cutin.Open(row.id - 1);
        }

        _UpdateCanSkinBuyIcon();
        _UpdateStageText();
        // Starting needs the in-game driver; without one the tap has nothing to start.
        _tap_to_start?.SetActive(_menu_in_game is not null);
        _item_stats?.Setup();
        if (_menu_coin is not null) yield return _menu_coin.Open(SaveDataHolder.instance.system_data.coin_num);

        _is_opening = true;
        _is_opening_cut = false;
        TitleOpeningCut.Watch(this);
        yield return base.Open();
        yield return FadeManager.instance.FadeEnd(FadeManager.eFadeType.Color);
        _is_opening = false;
        // A cut released the input already; a tap since may have closed the title again.
        if (!_is_opening_cut) SetBlockInput(false);
    }

    /// <summary>
    /// Ends the opening at once: the "in" tweens at their end, the screen uncovered, input
    /// released, so that the tap or key that asked for it reaches the title. False when no opening
    /// plays.
    /// </summary>
    public bool CutOpening()
    {
        if (!_is_opening) return false;
        _is_opening = false;
        _is_opening_cut = true;
        TweenUtility.Finish(_tweens, GROUP_IN);
        FadeManager.instance.Uncover(FadeManager.eFadeType.Color);
        SetBlockInput(false);
        return true;
    }

    /// <summary>Routine: input blocked, the menu's "out", every strip item back to the pool.</summary>
    public override IEnumerator Close()
    {
        SetBlockInput(true);
        yield return base.Close();
        ResourcePack? pack = ResourcePack.instance;
        foreach (Content_ResultListItem item in GetListItems())
        {
            item.TearDown();
            if (pack is null || !pack.Return(item)) item.SceneObject.SetActive(false);
        }
        SetBlockInput(false);
    }

    /// <summary>The tap to play: closes the title while the in-game menu starts the stage.</summary>
    public void OnEventInGame()
    {
        if (Co.IsRun(_transition_co)) return;
        _transition_co = Co.Run(TransitionInGame());
    }

    /// <summary>
    /// Routine: the title's close and the in-game menu's stage start side by side. The tap that
    /// raises it is shown only when the pack has the in-game menu ("Canvas_InGame"), whose
    /// <c>StartGame</c> joins the close here.
    /// </summary>
    IEnumerator TransitionInGame()
    {
        yield return Co.RunWithWait(new IEnumerator?[] { Close(), (_menu_in_game as Menu_InGame)?.StartGame() });
    }

    /// <summary>The skin button: leaves the title for the skin list and comes back.</summary>
    public void OnEventSkin() => _OpenMenu(ObjectNames.SKIN_LIST_MENU);

    /// <summary>The gallery button: leaves the title for the gallery of every skin and comes back.</summary>
    public void OnEventGallery() => _OpenMenu(ObjectNames.GALLERY_MENU);

    void _OpenMenu(string menu_name)
    {
        if (Co.IsRun(_side_menu_co) || Co.IsRun(_transition_co)) return;
        _side_menu_co = Co.Run(_OpenSideMenu(menu_name));
    }

    /// <summary>
    /// Routine, input blocked: the title's parts leave, the menu opens and is waited for until the
    /// user leaves it, the skin notice is brought up to date and the title's parts come back.
    /// </summary>
    IEnumerator _OpenSideMenu(string menu_name)
    {
        SetBlockInput(true);
        TweenUtility.PlayForward(_tweens, GROUP_OUT);
        if (ResourcePack.instance?.Rent<MenuBase>(menu_name) is { } menu)
        {
            yield return menu.Open();
            yield return menu.WaitClose();
        }
        _UpdateCanSkinBuyIcon();
        _item_stats?.Setup();
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_IN);
        SetBlockInput(false);
    }

    /// <summary>The gear: the settings screen over the title, which takes no input until it closes.</summary>
    public void OnClickSettings()
    {
        if (Co.IsRun(_overlay_co) || IsBlockInput()) return;
        _overlay_co = Co.Run(_ShowOver(ObjectNames.SETTINGS_MENU));
    }

    void _OnEscape()
    {
        if (!isOpenWithoutClosing || IsBlockInput() || Co.IsRun(_overlay_co)) return;
        _overlay_co = Co.Run(_ShowOver(ObjectNames.QUIT_MENU));
    }

    IEnumerator _ShowOver(string menu_name)
    {
        if (ResourcePack.instance?.Rent<MenuBase>(menu_name) is not { } menu) yield break;
        SetBlockInput(true);
        yield return menu.Open();
        yield return menu.WaitClose();
        SetBlockInput(false);
    }

    /// <summary>Whether the notice on the skin button shows.</summary>
    public bool isSkinNoticeShown => _can_skin_buy_icon is { IsAlive: true } icon && icon.ActiveSelf;

    /// <summary>The notice on the skin button: shown, with its "notice" pulse, exactly while a skin can be bought.</summary>
    void _UpdateCanSkinBuyIcon()
    {
        if (_can_skin_buy_icon is null) return;
        bool can_buy = Menu_SkinList.CanBuyAnySkin();
        _can_skin_buy_icon.SetActive(can_buy);
        if (can_buy) TweenUtility.PlayForward(_tweens, GROUP_NOTICE);
    }

    void _UpdateStageText()
    {
        if (_stage_text is null) return;
        int id = SaveDataHolder.instance.system_data.GetCurrentStageTable()?.id ?? 1;
        _stage_text.Value = MessageManager.IsAvailable()
            ? MessegeManagerUtility.ToMessage(STAGE_MESSAGE_ID, new[] { id.ToString(CultureInfo.InvariantCulture) })
            : id.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickHealth() => _LevelUp(eStats.Health);
    public void OnClickPower() => _LevelUp(eStats.Power);
    public void OnClickSkillGaugeSpeed() => _LevelUp(eStats.SkillGaugeSpeed);
    public void OnClickReactionRate() => _LevelUp(eStats.ReactionRate);
    public void OnClickOfflineEarning() => _LevelUp(eStats.OfflineEarning);

    /// <summary>Starts the purchase unless one is running (a second tap meanwhile buys nothing).</summary>
    void _LevelUp(eStats type)
    {
        if (_level_up_routine is null && _item_stats is not null)
            _level_up_routine = Co.Run(_item_stats.OnClickStats(type));
        Co.Run(_WatchLevelUp());
    }

    IEnumerator _WatchLevelUp()
    {
        while (Co.IsRun(_level_up_routine)) yield return null;
        _level_up_routine = null;
    }

    /// <summary>Keeps the time the title was last shown and saves the record.</summary>
    public void SaveTitleTime()
    {
        SaveDataHolder.instance.system_data.end_game_time = DateTime.Now.Ticks;
        SaveDataHolder.instance.SystemSave();
    }
}
