using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The skin shop ("Canvas_SkinList"). One tab per skin kind; each tab is a horizontally paged
/// strip of skin buttons, six per page, that follows the pointer's drag and snaps to a page, with
/// page dots and arrows. Tapping an owned skin equips it at once, and the character standing
/// behind the menu (the title's stage, seen from the front while the shop is open) shows it. On
/// the tabs whose kinds the shop sells (slash effects, characters, weapons) the player pays coins,
/// or watches a rewarded video, and a roulette over the page's locked skins unlocks one of them;
/// the other tabs say where their skins come from. The title opens it and waits until the user
/// leaves (<see cref="Open"/> lasts as long as the shop is shown).
/// </summary>
public sealed partial class Menu_SkinList : MenuBase
{
    public enum eBottomShowType
    {
        Button = 0,
        Text = 1,
    }

    public const string MENU_NAME = ObjectNames.SKIN_LIST_MENU;
    public const string DOT_DEFAULT = "default";
    public const string DOT_SELECT = "select";
    public const int EQUIPPED_MESSAGE_ID = 508; // "Equipped"

    [SerializeField] RectTransform? _page_parent_rect = null;
    [SerializeField] HorizontalLayoutGroup? _page_layout_group = null;
    [SerializeField] float _reposition_time = 0.5f;   // seconds without touch before the strip snaps
    [SerializeField] float _reposition_power = 0.1f;  // share of the way covered per frame of a snap or page move
    [SerializeField] Item_SkinListTab? _tab_origin = null;
    [SerializeField] SceneObject? _pagebar_origin = null;
    [SerializeField] ScrollRect? _scroll = null;
    [SerializeField] Transform?[] _bottom_roots = Array.Empty<Transform?>();
    [SerializeField] Text? _skin_buy_coin_text = null;
    [SerializeField] Button? _buyButton = null;
    [SerializeField] Button? _ads_button = null;
    [SerializeField] Button? _leftArrow = null;
    [SerializeField] Button? _rightArrow = null;
    [SerializeField] public float production_time = 3f;   // seconds of the roulette
    [SerializeField] public float select_wait_time = 0.2f; // seconds between two hops of the roulette
    [SerializeField] int _max_tab_num = 3;
    [SerializeField] Image? _tab_bg = null;
    [SerializeField] Color _chara_bg_color = Color.White;
    [SerializeField] Color _ball_bg_color = Color.White;
    /// <summary>Where the main camera stands while the shop is open: in front of the character.</summary>
    [SerializeField] CameraSettings? _camera_settings = null;
    /// <summary>The name of the skin last tapped or equipped on the current tab, and its state.</summary>
    [SerializeField] Text? _skin_name_text = null;
    [SerializeField] Text? _skin_state_text = null;

    readonly List<Item_SkinListTab> _tab_list = new();
    readonly List<SceneObject> _pagebar_list = new();
    readonly Dictionary<eSkinType, int> _current_select_skin_id_dict = new();
    readonly HashSet<int> _shown_tabs = new();
    Dictionary<Graphic, Color>? buy_button_ui_color_table;
    Dictionary<Graphic, Color>? random_button_ui_color_table;
    float _untouched_time;
    int _pageindex;
    int _tabindex;
    int _current_max_page_num;
    IEnumerator? _move_page_co;
    IEnumerator? _random_skin_co;
    Vector3 _title_camera_position;
    Quaternion _title_camera_rotation;
    bool _is_camera_moved;

    public IReadOnlyList<Item_SkinListTab> tabs => _tab_list;
    public IReadOnlyList<SceneObject> pageDots => _pagebar_list;
    public int pageIndex => _pageindex;
    public int tabIndex => _tabindex;
    public int currentMaxPageNum => _current_max_page_num;
    public Item_SkinListTab? currentTab => _tab_list.Count > _tabindex ? _tab_list[_tabindex] : null;
    public Item_BaseSkinPage? currentPage => currentTab?.pages.Count > _pageindex ? currentTab.pages[_pageindex] : null;
    public RectTransform? pageParentRect => _page_parent_rect;
    public ScrollRect? scroll => _scroll;
    public Button? buyButton => _buyButton;
    public Button? adsButton => _ads_button;
    public Button? leftArrow => _leftArrow;
    public Button? rightArrow => _rightArrow;
    public Text? skinBuyCoinText => _skin_buy_coin_text;
    public Text? skinNameText => _skin_name_text;
    public IReadOnlyList<Transform?> bottomRoots => _bottom_roots;

    /// <summary>A page move or a random unlock is running.</summary>
    public bool isBusy => Co.IsRun(_move_page_co) || Co.IsRun(_random_skin_co);

    /// <summary>The skin id last chosen on a tab (a locked one while it is only looked at).</summary>
    public int SelectedSkinId(eSkinType type) => _current_select_skin_id_dict.GetValueOrDefault(type);

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>Routine, once: builds a tab per kind (see <see cref="_Create"/>), then the base initialisation.</summary>
    public override IEnumerator Initialize()
    {
        _Create();
        yield return base.Initialize();
    }

    void _Create()
    {
        if (_tab_origin is null) return;
        for (int i = 0; i < _max_tab_num; i++)
        {
            Item_SkinListTab tab = SceneObject.Instantiate(_tab_origin, _tab_origin.Transform.Parent);
            tab.SceneObject.Name = "Tab" + (eSkinType)i;
            tab.SceneObject.SetActive(true);
            tab.Initialize(i, OnClickChangeTab, OnClickSkinItem);
            _tab_list.Add(tab);
        }
        _pagebar_origin?.SetActive(false);
        _tab_origin.SetActive(false);
    }

    /// <summary>
    /// Routine: input blocked, every tab set up from the record with the equipped skins selected,
    /// the first tab shown and the camera turned to the character; the base opening; input
    /// released; then the per-frame loop of the strip until the menu is closed.
    /// </summary>
    public override IEnumerator Open()
    {
        if (isOpen) yield break;
        SetBlockInput(true);
        _Setup();
        _TurnCameraToCharacter();
        yield return base.Open();
        SetBlockInput(false);
        while (isOpen)
        {
            _Execute();
            yield return null;
        }
    }

    /// <summary>Routine: the base closing; the skins looked at lose their "NEW" mark and the camera goes back to the title's view.</summary>
    public override IEnumerator Close()
    {
        if (!isOpen) yield break;
        SetBlockInput(true);
        yield return base.Close();
        _ClearNewMarks();
        _RestoreCamera();
        SetBlockInput(false);
    }

    /// <summary>The back button: leaves the shop.</summary>
    public void OnClickTitleBack()
    {
        if (isBusy) return;
        Co.Run(Close());
    }

    void _Setup()
    {
        for (int i = 0; i < _tab_list.Count; i++) _tab_list[i].SetUp(i);
        for (int i = 0; i < _tab_list.Count; i++) _current_select_skin_id_dict[(eSkinType)i] = Save.GetSkinId((eSkinType)i);
        for (int i = 0; i < _tab_list.Count; i++)
        {
            _tab_list[i].SelectSkin(0, true);
            _tab_list[i].SelectSkin(_current_select_skin_id_dict[(eSkinType)i], false);
        }
        _untouched_time = 0f;
        _shown_tabs.Clear();
        _tabindex = 0;
        OnClickChangeTab(0);
    }

    /// <summary>
    /// Shows tab <paramref name="tab_index"/>: enough page dots, its strip (the others hidden),
    /// the page of its selected skin; a locked skin only looked at on the tab left is given up for
    /// the equipped one again.
    /// </summary>
    public void OnClickChangeTab(int tab_index)
    {
        if (tab_index < 0 || tab_index >= _tab_list.Count) return;
        Item_SkinListTab tab = _tab_list[tab_index];
        while (_pagebar_list.Count < tab.pages.Count && _pagebar_origin is not null)
        {
            SceneObject dot = SceneObject.Instantiate(_pagebar_origin, _pagebar_origin.Transform.Parent);
            dot.SetActive(true);
            _pagebar_list.Add(dot);
        }
        _current_max_page_num = tab.pages.Count;

        for (int i = 0; i < _tab_list.Count; i++) _tab_list[i].SetChosen(i == tab_index);
        if (_scroll is not null) _scroll.Content = tab.rect;
        _page_parent_rect = tab.rect;
        _page_layout_group = tab.layoutGroup;
        if (_tab_bg is not null) _tab_bg.Color = tab_index == 0 ? _chara_bg_color : _ball_bg_color;

        int prev_tab = _tabindex;
        _tabindex = tab_index;
        _shown_tabs.Add(tab_index);
        if (_page_parent_rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(_page_parent_rect);
        _pageindex = tab.SelectSkinIDPage();
        _scroll?.StopMovement();
        _SetStripX(_PageX(_pageindex));

        _RestoreLookedAtSkin(prev_tab);
        _UpdateView();
        _UpdateButtons();
    }

    // A locked skin tapped on the tab just left was only looked at: that tab selects its
    // equipped skin again and the character wears it.
    void _RestoreLookedAtSkin(int prev_tab)
    {
        if (prev_tab < 0 || prev_tab >= _tab_list.Count) return;
        var type = (eSkinType)prev_tab;
        int looked_at = _current_select_skin_id_dict.GetValueOrDefault(type);
        if (Save.skinList?.Find(s => s.id == looked_at) is { isOpen: true }) return;
        int equipped = Save.GetSkinId(type);
        _tab_list[prev_tab].SelectSkin(equipped, false);
        _tab_list[prev_tab].SelectSkin(equipped, true);
        _current_select_skin_id_dict[type] = equipped;
        _SetUpPreview(type);
    }

    /// <summary>
    /// A tap on a skin of the current tab: an owned skin is equipped (the only one selected) and
    /// the character wears it; a locked one is only looked at. A tap on the skin already chosen does nothing.
    /// </summary>
    public void OnClickSkinItem(int skin_id)
    {
        if (currentTab is not { } tab) return;
        eSkinType type = tab.skinType;
        if (_current_select_skin_id_dict.GetValueOrDefault(type) == skin_id) return;
        bool is_open = tab.SelectSkin(skin_id, false);
        if (is_open) tab.SelectSkin(skin_id, true);
        _current_select_skin_id_dict[type] = skin_id;
        if (tab.FindItem(skin_id) is { isNewMarkShown: true } item)
        {
            item.ClearNew();
            tab.UpdateNewMark();
            SaveDataHolder.instance.SystemSave();
        }
        _SetUpPreview(type);
        _UpdateButtons();
    }

    /// <summary>The character behind the menu wears the equipped skin of a kind again.</summary>
    static void _SetUpPreview(eSkinType type) =>
        ResourcePack.instance?.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU)?.SetUpSkin(type);

    // Dots show only for two pages or more, the current one as "select"; the arrows hide at the
    // ends; the buy panel shows on the tabs the shop sells, the text panel on the others.
    void _UpdateView()
    {
        for (int i = 0; i < _pagebar_list.Count; i++)
        {
            SceneObject dot = _pagebar_list[i];
            bool in_tab = i < _current_max_page_num;
            dot.SetActive(in_tab);
            SceneObject? off = dot.Transform.Find(DOT_DEFAULT)?.SceneObject, on = dot.Transform.Find(DOT_SELECT)?.SceneObject;
            if (_current_max_page_num < 2)
            {
                off?.SetActive(false);
                on?.SetActive(false);
                continue;
            }
            on?.SetActive(i == _pageindex);
            off?.SetActive(i != _pageindex);
        }
        _leftArrow.SetActive(true);
        _rightArrow.SetActive(true);
        if (_pageindex <= 0) _leftArrow.SetActive(false);
        if (_pageindex >= _current_max_page_num - 1) _rightArrow.SetActive(false);

        foreach (Transform? root in _bottom_roots) root?.SceneObject.SetActive(false);
        eSkinType type = currentTab?.skinType ?? eSkinType.SlashEffect;
        var shown = SkinCatalog.IsSoldInShop(type) ? eBottomShowType.Button : eBottomShowType.Text;
        if ((int)shown < _bottom_roots.Length && _bottom_roots[(int)shown] is { } panel)
        {
            panel.SceneObject.SetActive(true);
            if (shown == eBottomShowType.Text && panel.SceneObject.GetComponentInChildren<Text>() is { } line)
                line.Value = SkinCatalog.Message(SkinCatalog.SourceMessageId(type));
        }
    }

    // The buy and video buttons can act while the current page holds a locked skin (buying also
    // needs the coins); a button that cannot act shows its graphics at half brightness. The price
    // and the name of the chosen skin are brought up to date.
    void _UpdateButtons()
    {
        eSkinType type = currentTab?.skinType ?? eSkinType.SlashEffect;
        bool has_locked = currentPage?.IsRandomUnLock() ?? false;
        bool sold = SkinCatalog.IsSoldInShop(type);
        if (_buyButton is not null)
        {
            _buyButton.Interactable = sold && has_locked && IsBuy(type);
            _ApplyButtonColours(_buyButton, ref buy_button_ui_color_table);
        }
        if (_ads_button is not null)
        {
            bool can_act = sold && has_locked;
            Item_VideoButton? video = _ads_button.GetComponent<Item_VideoButton>();
            if (video is not null) video.SetCanAct(can_act);
            else _ads_button.Interactable = can_act;
            // Without a video the button shows itself greyed, saying so; the half brightness is for
            // a video button that could play but has nothing to win on this page.
            if (video is null || video.isAvailable) _ApplyButtonColours(_ads_button, ref random_button_ui_color_table);
        }
        if (_skin_buy_coin_text is not null)
            _skin_buy_coin_text.Value = _GetSkinBuyCoinAmount(type).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _UpdateSkinName();
    }

    // Half brightness keeps each graphic's own opacity: a faint highlight stays faint.
    static void _ApplyButtonColours(Button button, ref Dictionary<Graphic, Color>? captured)
    {
        if (captured is null)
        {
            captured = new Dictionary<Graphic, Color>();
            foreach (Graphic g in button.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) captured[g] = g.Color;
        }
        bool lit = button.Interactable;
        foreach ((Graphic g, Color c) in captured)
            if (g.IsAlive) g.Color = lit ? c : new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A);
    }

    void _UpdateSkinName()
    {
        if (currentTab is not { } tab) return;
        int id = _current_select_skin_id_dict.GetValueOrDefault(tab.skinType);
        if (_skin_name_text is not null) _skin_name_text.Value = SkinCatalog.Message(SkinCatalog.NameMessageId(id));
        if (_skin_state_text is null) return;
        bool owned = Save.skinList?.Find(s => s.id == id) is { isOpen: true };
        _skin_state_text.Value = owned
            ? (id == Save.GetSkinId(tab.skinType) ? SkinCatalog.Message(EQUIPPED_MESSAGE_ID) : "")
            : SkinCatalog.Message(SkinCatalog.SourceMessageId(tab.skinType));
    }

    // Leaving the shop: the skins of the tabs it showed have been looked at.
    void _ClearNewMarks()
    {
        bool changed = false;
        foreach (Item_SkinListTab tab in _tab_list)
        {
            if (!_shown_tabs.Contains(tab.skinTypeIndex)) continue;
            foreach (Item_BaseSkinPage page in tab.pages)
                foreach (Item_SkinItem item in page.items)
                    if (item.isNewMarkShown)
                    {
                        item.ClearNew();
                        changed = true;
                    }
            tab.UpdateNewMark();
        }
        if (changed) SaveDataHolder.instance.SystemSave();
    }

    // While the shop is open the camera stands in front of the character; it goes back to the
    // title's view afterwards. The placement names where the camera itself stands and looks, so
    // the rig is placed to bring it there, whatever the rig's boom holds the camera at.
    void _TurnCameraToCharacter()
    {
        if (_camera_settings is null || !MainCameraController.IsAvailable()) return;
        MainCameraController controller = MainCameraController.instance;
        if (controller.mainCamera is not { IsAlive: true } camera) return;
        Transform rig = controller.Transform;
        _title_camera_position = rig.Position;
        _title_camera_rotation = rig.Rotation;
        _is_camera_moved = true;
        ParamPlacement wanted = _camera_settings.LookAtPoint;
        if (!Matrix4x4.Invert(rig.LocalToWorldMatrix, out Matrix4x4 to_rig)) return;
        Matrix4x4 camera_in_rig = camera.Transform.LocalToWorldMatrix * to_rig;
        if (!Matrix4x4.Invert(camera_in_rig, out Matrix4x4 rig_from_camera)) return;
        Matrix4x4 at = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(wanted.Rot)) * Matrix4x4.CreateTranslation(wanted.Pos);
        if (!Matrix4x4.Decompose(rig_from_camera * at, out _, out Quaternion rotation, out Vector3 position)) return;
        rig.SetPositionAndRotation(position, rotation);
    }

    void _RestoreCamera()
    {
        if (!_is_camera_moved || !MainCameraController.IsAvailable()) return;
        _is_camera_moved = false;
        MainCameraController.instance.Transform.SetPositionAndRotation(_title_camera_position, _title_camera_rotation);
    }
}
