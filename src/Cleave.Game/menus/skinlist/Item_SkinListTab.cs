using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One tab of the skin list: the horizontal strip of pages of one skin kind (this object, laid out
/// by its horizontal layout group) and its button in the tab bar, cloned from a shared template
/// whose children carry an icon per kind: "&lt;kind&gt;Icon" for the chosen tab and
/// "&lt;kind&gt;IconOff" for the others (kinds named as <see cref="eSkinType"/>), and "New", the
/// mark of a tab that holds a skin not yet looked at.
/// </summary>
public sealed class Item_SkinListTab : Behaviour
{
    public delegate void OnClickChangeTab(int tab_index);

    public const string ON_ICON_SUFFIX = "Icon";
    public const string OFF_ICON_SUFFIX = "IconOff";
    public const string NEW_MARK_NAME = "New";
    public const string LABEL_NAME = "Label";

    [SerializeField] Item_BaseSkinPage? _page_origin = null;
    [SerializeField] Button? _changebutton_origin = null;
    [SerializeField] int _item_split_num = 6;
    readonly List<Item_BaseSkinPage> _page_list = new();
    Button? _changebutton;
    Image? _onicon;
    Image? _officon;
    SceneObject? _new_mark;
    int _skin_type_index;

    public IReadOnlyList<Item_BaseSkinPage> pages => _page_list;
    public Button? changeButton => _changebutton;
    public int skinTypeIndex => _skin_type_index;
    public eSkinType skinType => (eSkinType)_skin_type_index;
    public RectTransform? rect => GetComponent<RectTransform>();
    public HorizontalLayoutGroup? layoutGroup => GetComponent<HorizontalLayoutGroup>();

    /// <summary>
    /// Builds the tab of kind <paramref name="tab_index"/>: its pages, six skins each, in the
    /// table's order, and its button in the tab bar.
    /// </summary>
    public void Initialize(int tab_index, OnClickChangeTab? on_change_tab, Item_SkinItem.OnClickSkinItem? on_click_skin)
    {
        _skin_type_index = tab_index;
        Item_BaseSkinPage? page = _AddPage();
        MasterData_Skin? table = MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_Skin>() : null;
        if (page is not null && table is not null)
            foreach (MasterData_Skin.Skin row in table.skin)
            {
                if (row.type != tab_index) continue;
                if (page.items.Count >= _item_split_num) page = _AddPage()!;
                page.AddItem(row, on_click_skin);
            }
        _page_origin?.SetActive(false);

        if (_changebutton_origin is not null)
        {
            _changebutton = SceneObject.Instantiate(_changebutton_origin, _changebutton_origin.Transform.Parent);
            _changebutton.SceneObject.Name = "Tab" + skinType;
            int index = tab_index;
            if (on_change_tab is not null) _changebutton.onClick.AddListener(() => on_change_tab(index));
            _changebutton_origin.SetActive(false);
            _changebutton.SetActive(true);
            string kind = skinType.ToString();
            _onicon = _changebutton.GetChildComponent<Image>(kind + ON_ICON_SUFFIX);
            _officon = _changebutton.GetChildComponent<Image>(kind + OFF_ICON_SUFFIX);
            _new_mark = _changebutton.Transform.Find(NEW_MARK_NAME)?.SceneObject;
            _onicon.SetActive(true);
            if (_changebutton.GetChildComponent<SimpleMessage>(LABEL_NAME) is { } label)
            {
                label.MessageID = SkinCatalog.TAB_NAME_BASE + tab_index;
                label.Refresh();
            }
        }
    }

    Item_BaseSkinPage? _AddPage()
    {
        if (_page_origin is null) return null;
        Item_BaseSkinPage page = SceneObject.Instantiate(_page_origin, Transform);
        page.SceneObject.SetActive(true);
        page.SetUp(_page_list.Count, _skin_type_index);
        _page_list.Add(page);
        return page;
    }

    /// <summary>Sets up every page and skin again from the progress record.</summary>
    public void SetUp(int tab_index)
    {
        _skin_type_index = tab_index;
        for (int i = 0; i < _page_list.Count; i++) _page_list[i].SetUp(i, tab_index);
        UpdateNewMark();
    }

    /// <summary>Shows the tab as the chosen one (its strip, its on-icon, a button that cannot be pressed) or as another.</summary>
    public void SetChosen(bool is_chosen)
    {
        SceneObject.SetActive(is_chosen);
        _onicon.SetActive(is_chosen);
        _officon.SetActive(!is_chosen);
        if (_changebutton is not null) _changebutton.Interactable = !is_chosen;
    }

    /// <summary>The tab's mark shows while one of its skins carries the "NEW" mark.</summary>
    public void UpdateNewMark()
    {
        bool any = false;
        foreach (Item_BaseSkinPage page in _page_list)
            foreach (Item_SkinItem item in page.items)
                any |= item.isNewMarkShown;
        _new_mark?.SetActive(any);
    }

    /// <summary>
    /// Selects (reset off) or clears all selections but <paramref name="skin_id"/> (reset on) on
    /// every page; true when a page selected an owned skin of that id.
    /// </summary>
    public bool SelectSkin(int skin_id, bool is_reset)
    {
        bool selected = false;
        foreach (Item_BaseSkinPage page in _page_list)
            selected |= page.SelectSkin(skin_id, is_reset);
        return selected;
    }

    /// <summary>The index of the first page with a selected skin; 0 when none has one.</summary>
    public int SelectSkinIDPage()
    {
        for (int i = 0; i < _page_list.Count; i++)
            if (_page_list[i].IsSelectedIDPage()) return i;
        return 0;
    }

    /// <summary>The skin button of an id on any page, or null.</summary>
    public Item_SkinItem? FindItem(int skin_id)
    {
        foreach (Item_BaseSkinPage page in _page_list)
            foreach (Item_SkinItem item in page.items)
                if (item.skinID == skin_id) return item;
        return null;
    }
}
