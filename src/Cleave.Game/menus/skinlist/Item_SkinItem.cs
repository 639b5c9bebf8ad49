using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One skin button of the skin list: the skin's icon in its frame while it is owned (the selected
/// frame and a tick while it is equipped; the frame alone while the roulette highlights it), a
/// lock while it is not, and a
/// "NEW" mark on a skin unlocked since it was last looked at. A tap calls the list back with the
/// skin id.
/// </summary>
public sealed class Item_SkinItem : Behaviour
{
    public delegate void OnClickSkinItem(int skin_id);

    [SerializeField] SceneObject? _Is_buy_skin = null;
    [SerializeField] Image? _select_skin_image = null;
    [SerializeField] Image? _lock_skin_image = null;
    [SerializeField] Image? _default_skin_image = null;
    [SerializeField] Button? _button = null;
    [SerializeField] RectTransform? _skin_iconObj = null;
    [SerializeField] Image? _skin_icon_image = null;
    [SerializeField] int _skin_icon_size = 100;
    [SerializeField] int _skinTypeIndex;
    [SerializeField] int _rewardTypeIndex;
    /// <summary>The mark of a skin unlocked and not yet looked at.</summary>
    [SerializeField] SceneObject? _new_mark = null;
    /// <summary>The tick of the equipped skin (the selected frame alone is also the roulette's highlight).</summary>
    [SerializeField] SceneObject? _equipped_mark = null;

    public SaveData_Skin? _skin_data { get; private set; }
    public int skinID { get; private set; }
    public int skinCost { get; private set; }
    public bool Is_select { get; private set; }

    public int skinTypeIndex => _skinTypeIndex;
    public int rewardTypeIndex => _rewardTypeIndex;
    public Button? button => _button;
    public Image? skinIconImage => _skin_icon_image;

    /// <summary>Owned by the player.</summary>
    public bool isOpen => _skin_data is { isOpen: true };

    /// <summary>Whether the selected frame shows (equipped, or the roulette's highlight).</summary>
    public bool isHighlighted => _select_skin_image is { IsAlive: true } image && image.SceneObject.ActiveSelf;

    /// <summary>Whether the "NEW" mark shows.</summary>
    public bool isNewMarkShown => _new_mark is { IsAlive: true } mark && mark.ActiveSelf;

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>
    /// Binds the button to <paramref name="callback"/> with this skin's id, sets the icon of its
    /// kind and resource id from the atlas "UIAtlas" and fetches the skin's record (which makes
    /// the skin known to the progress record).
    /// </summary>
    public void Initialize(int page_index, int skin_type, int id, int cost, OnClickSkinItem? callback)
    {
        _rewardTypeIndex = page_index;
        _skinTypeIndex = skin_type;
        skinID = id;
        skinCost = cost;
        if (_button is not null && callback is not null)
        {
            int bound = id;
            _button.onClick.AddListener(() => callback(bound));
        }
        if (_skin_icon_image is not null && SkinCatalog.Row(id) is { } row)
            _skin_icon_image.Sprite = ResourcePack.instance?.GetAtlas(ObjectNames.UI_ATLAS)?.GetSprite(SkinCatalog.IconName(row));
        if (_skin_iconObj is not null) _skin_iconObj.SizeDelta = new System.Numerics.Vector2(_skin_icon_size, _skin_icon_size);
        _skin_data = Save.FindSkin(id);
    }

    /// <summary>Reads the skin's record again and refreshes the frame.</summary>
    public void SetUp()
    {
        _skin_data = Save.FindSkin(skinID);
        UpdateView();
        _UpdateButtonBG();
    }

    public void UpdateView()
    {
        _Is_buy_skin?.SetActive(false);
        _new_mark?.SetActive(_skin_data is { isOpen: true, isNew: true });
    }

    /// <summary>
    /// Selects (reset off) or deselects (reset on) an owned skin; selecting also equips it and saves.
    /// A locked skin is left as it is. Answers whether the skin is owned.
    /// </summary>
    public bool SelectSkin(bool is_reset)
    {
        if (!isOpen) return false;
        Is_select = !is_reset;
        if (!is_reset) SkinChangeDataSave();
        _UpdateButtonBG();
        return true;
    }

    /// <summary>Equips the skin for its kind and saves the record.</summary>
    public void SkinChangeDataSave()
    {
        Save.SetSkinId((eSkinType)_skinTypeIndex, skinID);
        SaveDataHolder.instance.SystemSave();
    }

    /// <summary>The roulette's winner: unlocked (owned, marked new, the gain event sent), then equipped and saved.</summary>
    public void RandomUnLock()
    {
        Save.UnLockSkin(skinID);
        _skin_data = Save.FindSkin(skinID);
        SkinChangeDataSave();
        UpdateView();
        _UpdateButtonBG();
    }

    /// <summary>The roulette's highlight: the selected frame on or off, whatever the skin's state.</summary>
    public void RandomProductionSelect(bool is_select) => _select_skin_image?.SetActive(is_select);

    /// <summary>The skin has been looked at: its "NEW" mark goes (the caller saves).</summary>
    public void ClearNew()
    {
        if (_skin_data is not { isNew: true } data) return;
        data.isNew = false;
        UpdateView();
    }

    // Owned: icon, no lock, the selected frame and the tick while selected or the normal frame
    // otherwise. Locked: only the lock.
    void _UpdateButtonBG()
    {
        bool open = isOpen;
        _equipped_mark?.SetActive(open && Is_select);
        _skin_icon_image?.SetActive(open);
        _lock_skin_image?.SetActive(!open);
        if (open)
        {
            _select_skin_image?.SetActive(Is_select);
            _default_skin_image?.SetActive(!Is_select);
        }
        else
        {
            _select_skin_image?.SetActive(false);
            _default_skin_image?.SetActive(false);
        }
    }
}
