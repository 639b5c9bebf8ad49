using System.Collections;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The gallery ("Canvas_Gallery"), opened from the title: every skin of the skin table as a chest
/// on a three-slot carousel that turns a page at a time. Tapping the chest in front opens it: the
/// skin's model turns slowly above it (a silhouette while the skin is locked), with its name, its
/// kind and where it comes from, and the buttons that can act on it: an unlock for coins for the
/// kinds the skin shop sells, a rewarded video (which says plainly when no video can play).
/// Tapping it again closes it. The page buttons hide at the ends of the table.
/// </summary>
public sealed class GalleryController : MenuBase
{
    public const string MENU_NAME = ObjectNames.GALLERY_MENU;
    public const string STAGE_NAME = "GalleryStage";
    public const int OWNED_MESSAGE_ID = 516;     // "Owned"
    public const int LOCKED_MESSAGE_ID = 513;    // "Locked"

    [SerializeField] Menu_Gallery? _menu_gallery = null;
    [SerializeField] Gallery_Model? _gallery_model = null;
    [SerializeField] Text? _name_text = null;
    [SerializeField] Text? _kind_text = null;
    [SerializeField] Text? _source_text = null;
    [SerializeField] Text? _price_text = null;
    [SerializeField] Text? _page_text = null;
    [SerializeField] SceneObject? _hint = null;
    int _current_skin_id = -1;
    int _current_page = -1;
    int _max_page = -1;
    IEnumerator? _unlock_co;

    public Menu_Gallery? menuGallery => _menu_gallery;
    public Gallery_Model? galleryModel => _gallery_model;

    /// <summary>The skin of the focused chest; −1 while none is open.</summary>
    public int focusedSkinId => _current_skin_id;

    /// <summary>The skin of the chest in front.</summary>
    public int currentSkinId => _gallery_model?.currentSkinId ?? -1;

    public int currentPage => _current_page;
    public int maxPage => _max_page;
    public Text? nameText => _name_text;
    public Text? sourceText => _source_text;

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>
    /// Routine, once: the button panel's initialisation and subscriptions, the carousel rented
    /// from the pool (hidden until the gallery opens), set up and listened to.
    /// </summary>
    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        if (_menu_gallery is not null)
        {
            yield return _menu_gallery.Initialize();
            _menu_gallery.ClearCallBack();
            _menu_gallery.onBack += OnBack;
            _menu_gallery.onNextPage += OnNextPage;
            _menu_gallery.onPrevPage += OnPrevPage;
            _menu_gallery.onUnlock += OnUnlock;
        }
        _gallery_model ??= ResourcePack.instance?.Rent<Gallery_Model>(STAGE_NAME);
        if (_gallery_model is not null)
        {
            _gallery_model.SceneObject.SetActive(false);
            _gallery_model.Setup();
            _gallery_model.ClearFocusChestAction();
            _gallery_model.clickChest += OnClickChest;
        }
    }

    /// <summary>Routine: the carousel at the first skin, filled from the record, then the base opening.</summary>
    public override IEnumerator Open()
    {
        if (isOpen) yield break;
        SetBlockInput(true);
        _current_skin_id = -1;
        if (_gallery_model is not null)
        {
            _gallery_model.SceneObject.SetActive(true);
            _gallery_model.Setup();
            _max_page = _gallery_model.skinIds.Count;
        }
        _current_page = 0;
        _menu_gallery?.BeforeLeaveChest();
        _menu_gallery?.AfterLeaveChest();
        _menu_gallery?.AfterPrevPage(isFirst: true);
        if (_gallery_model is { isLast: true }) _menu_gallery?.AfterNextPage(isLast: true);
        _UpdateInfo();
        yield return base.Open();
        SetBlockInput(false);
    }

    /// <summary>Routine: the base closing; the carousel is hidden.</summary>
    public override IEnumerator Close()
    {
        if (!isOpen) yield break;
        SetBlockInput(true);
        yield return base.Close();
        _gallery_model?.LeaveChest();
        _gallery_model?.SceneObject.SetActive(false);
        _current_skin_id = -1;
        SetBlockInput(false);
    }

    /// <summary>The way back: leaves the gallery.</summary>
    public void OnBack()
    {
        if (IsBlockInput()) return;
        Co.Run(Close());
    }

    /// <summary>The tap area over the chest in front.</summary>
    public void OnClickFrontChest()
    {
        if (IsBlockInput() || _gallery_model is null || _gallery_model.currentSkinId < 0) return;
        _gallery_model.OnClickChest(_gallery_model.currentSkinId);
    }

    /// <summary>Routine: the chest already open closes; another one opens.</summary>
    public IEnumerator OnClickChest(int skin_id)
    {
        if (skin_id == _current_skin_id) LeaveChest();
        else FocusChest(skin_id);
        yield break;
    }

    public void FocusChest(int id)
    {
        _menu_gallery?.BeforeFocusChest();
        _gallery_model?.FocusChest(id);
        _current_skin_id = id;
        _menu_gallery?.AfterFocusChest(id, b => CanAct(b, id));
        _hint?.SetActive(false);
        _UpdateInfo();
    }

    public void LeaveChest()
    {
        _menu_gallery?.BeforeLeaveChest();
        _gallery_model?.LeaveChest();
        _current_skin_id = -1;
        _menu_gallery?.AfterLeaveChest();
        _hint?.SetActive(true);
        _UpdateInfo();
    }

    /// <summary>Routine, input blocked: the carousel turns to the next skin.</summary>
    public IEnumerator OnNextPage()
    {
        if (_gallery_model is null || _gallery_model.isLast) yield break;
        SetBlockInput(true);
        yield return _gallery_model.NextPage();
        _current_page = _gallery_model.index;
        _menu_gallery?.AfterNextPage(_gallery_model.isLast);
        _UpdateInfo();
        SetBlockInput(false);
    }

    /// <summary>Routine, input blocked: the carousel turns back to the previous skin.</summary>
    public IEnumerator OnPrevPage()
    {
        if (_gallery_model is null || _gallery_model.isFirst) yield break;
        SetBlockInput(true);
        yield return _gallery_model.PrevPage();
        _current_page = _gallery_model.index;
        _menu_gallery?.AfterPrevPage(_gallery_model.isFirst);
        _UpdateInfo();
        SetBlockInput(false);
    }

    /// <summary>
    /// Whether a button can act on a skin: the coin unlock for a locked skin of a kind the shop
    /// sells while the coins reach its price; the video unlock for a locked skin of such a kind
    /// (shown, saying plainly that no video can play, where none can). Upgrades and the golden
    /// and regular looks do not exist for any skin.
    /// </summary>
    public static bool CanAct(Menu_Gallery.eGalleryButton button, int skin_id)
    {
        if (SkinCatalog.Row(skin_id) is not { } row) return false;
        var type = (eSkinType)row.type;
        bool locked_and_sold = SkinCatalog.IsSoldInShop(type) && !Save.FindSkin(skin_id).isOpen;
        return button switch
        {
            Menu_Gallery.eGalleryButton.UnlockCoin => locked_and_sold && Save.coinNum >= Menu_SkinList._GetSkinBuyCoinAmount(type),
            Menu_Gallery.eGalleryButton.UnlockAds => locked_and_sold,
            _ => false,
        };
    }

    /// <summary>An unlock button on the focused chest: coins pay for that very skin; a video unlocks it when it earned its reward.</summary>
    public void OnUnlock(Menu_Gallery.eGalleryButton button)
    {
        if (Co.IsRun(_unlock_co) || _current_skin_id < 0 || !CanAct(button, _current_skin_id)) return;
        _unlock_co = Co.Run(_Unlock(button, _current_skin_id));
    }

    IEnumerator _Unlock(Menu_Gallery.eGalleryButton button, int skin_id)
    {
        SetBlockInput(true);
        var type = (eSkinType)SkinCatalog.Row(skin_id)!.type;
        bool granted = false;
        if (button == Menu_Gallery.eGalleryButton.UnlockCoin)
        {
            Save.coinNum -= Menu_SkinList._GetSkinBuyCoinAmount(type);
            ResourcePack.instance?.Rent<Menu_Coin>(ObjectNames.COIN_MENU)?.SetCoinNum(Save.coinNum);
            Save.skinBuyCount++;
            granted = true;
        }
        else if (ResourcePack.instance?.Rent<Menu_Ads>(ObjectNames.ADS_MENU) is { } ads)
        {
            yield return ads.Open(Menu_Ads.eAdsType.RewardedMovie);
            if (ads.IsGainReward)
            {
                FacebookApp.SendRewardEvent(Save.stage, FacebookApp.eReward.SkinShop);
                granted = true;
            }
        }
        if (granted)
        {
            Save.UnLockSkin(skin_id);
            SaveDataHolder.instance.SystemSave();
            if (ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti) Co.Run(confetti.Open());
            _gallery_model?.UpdateModel(skin_id);
            _menu_gallery?.AfterFocusChest(skin_id, b => CanAct(b, skin_id));
            _UpdateInfo();
        }
        SetBlockInput(false);
        _unlock_co = null;
    }

    // The name, kind and source of the skin in front, and whether it is owned.
    void _UpdateInfo()
    {
        int id = currentSkinId;
        MasterData_Skin.Skin? row = SkinCatalog.Row(id);
        if (row is null) return;
        var type = (eSkinType)row.type;
        bool owned = Save.FindSkin(id).isOpen;
        if (_name_text is not null) _name_text.Value = SkinCatalog.Message(SkinCatalog.NameMessageId(id));
        if (_kind_text is not null)
            _kind_text.Value = SkinCatalog.Message(SkinCatalog.TAB_NAME_BASE + row.type) + "  ·  " + SkinCatalog.Message(owned ? OWNED_MESSAGE_ID : LOCKED_MESSAGE_ID);
        if (_source_text is not null) _source_text.Value = SkinCatalog.Message(SkinCatalog.SourceMessageId(type));
        if (_page_text is not null && _gallery_model is not null)
            _page_text.Value = (_gallery_model.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
                + _gallery_model.skinIds.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_price_text is not null)
            _price_text.Value = Menu_SkinList._GetSkinBuyCoinAmount(type).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_menu_gallery?.MainButton(Menu_Gallery.eGalleryButton.UnlockAds)?.SceneObject.GetComponent<Item_VideoButton>() is { } video)
            video.SetCanAct(CanAct(Menu_Gallery.eGalleryButton.UnlockAds, id));
    }
}
