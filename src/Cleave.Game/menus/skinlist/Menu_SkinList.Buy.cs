using System.Collections;
using Vetra;

// Unlocking a random skin of the current page: the price in coins, the rewarded video, the
// roulette and the confetti.
public sealed partial class Menu_SkinList
{
    static MasterData_Skin? SkinTable =>
        MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_Skin>() : null;

    /// <summary>
    /// Coins for the next random slash effect: with k slash effects owned, the <c>release_count</c>
    /// of the skin table's row at position k − 1 (the last row when k is beyond it).
    /// </summary>
    public static int _GetSkinBuyCoinAmount() => _GetSkinBuyCoinAmount(eSkinType.SlashEffect);

    /// <summary>
    /// Coins for the next random skin of a kind the shop sells. Slash effects: see
    /// <see cref="_GetSkinBuyCoinAmount()"/> (their rows open the table and each row's count is the
    /// price of the purchase that makes it the k-th owned). Characters and weapons, whose first
    /// row is the free default: the <c>release_count</c> of the kind's row at position k, the
    /// price of the next one in the table's order (the kind's last row when k is beyond it).
    /// 0 without the table or for a kind the shop does not sell.
    /// </summary>
    public static int _GetSkinBuyCoinAmount(eSkinType type) => SkinBuyCoinAmount(Save, type);

    /// <summary>The price rule of <see cref="_GetSkinBuyCoinAmount(eSkinType)"/> for a record, over the loaded skin table.</summary>
    public static int SkinBuyCoinAmount(SystemSaveData save, eSkinType type)
    {
        MasterData_Skin? table = SkinTable;
        if (table is null || table.skin.Length == 0 || !SkinCatalog.IsSoldInShop(type)) return 0;
        int owned = save.GetSkinTypeCount(type);
        if (type == eSkinType.SlashEffect)
            return table.skin[Math.Clamp(owned - 1, 0, table.skin.Length - 1)].release_count;
        MasterData_Skin.Skin[] rows = save.GetMasterSkinDatas(type);
        return rows.Length == 0 ? 0 : rows[Math.Clamp(owned, 0, rows.Length - 1)].release_count;
    }

    /// <summary>Whether the coins buy a random slash effect and one is still locked.</summary>
    public static bool IsBuy() => IsBuy(Save, eSkinType.SlashEffect);

    /// <summary>Whether the coins reach the next random skin of a kind the shop sells and a skin of the kind is still locked.</summary>
    public static bool IsBuy(eSkinType type) => IsBuy(Save, type);

    public static bool IsBuy(SystemSaveData save, eSkinType type) =>
        SkinCatalog.IsSoldInShop(type) && save.coinNum >= SkinBuyCoinAmount(save, type) && !save.IsSkinTypeOpen(type);

    /// <summary>Whether any kind the shop sells can be bought now: the title's notice on the skin button.</summary>
    public static bool CanBuyAnySkin() => CanBuyAnySkin(Save);

    public static bool CanBuyAnySkin(SystemSaveData save)
    {
        for (var t = eSkinType.SlashEffect; t < eSkinType.Max; t++)
            if (IsBuy(save, t)) return true;
        return false;
    }

    /// <summary>
    /// The buy button: the price is paid (the coin counter shows the rest at once), the count of
    /// coin purchases grows and the roulette unlocks a locked skin of the page. Nothing happens
    /// without the coins or a locked skin on the page.
    /// </summary>
    public void OnClickBuy()
    {
        if (isBusy || currentTab is not { } tab || currentPage is not { } page) return;
        if (!IsBuy(tab.skinType) || !page.IsRandomUnLock()) return;
        Save.coinNum -= _GetSkinBuyCoinAmount(tab.skinType);
        ResourcePack.instance?.Rent<Menu_Coin>(ObjectNames.COIN_MENU)?.SetCoinNum(Save.coinNum);
        Save.skinBuyCount++;
        _random_skin_co = Co.Run(GetRandomSkin());
        _UpdateButtons();
    }

    /// <summary>The video button: a rewarded video, and when it earned its reward, the roulette.</summary>
    public void OnClickRandomSkin()
    {
        if (isBusy || currentPage is not { } page || !page.IsRandomUnLock()) return;
        _random_skin_co = Co.Run(_RandomSkinForVideo());
    }

    IEnumerator _RandomSkinForVideo()
    {
        SetBlockInput(true);
        Menu_Ads? ads = ResourcePack.instance?.Rent<Menu_Ads>(ObjectNames.ADS_MENU);
        bool earned = false;
        if (ads is not null)
        {
            yield return ads.Open(Menu_Ads.eAdsType.RewardedMovie);
            earned = ads.IsGainReward;
        }
        if (earned)
        {
            FacebookApp.SendRewardEvent(Save.stage, FacebookApp.eReward.SkinShop);
            yield return GetRandomSkin();
        }
        SetBlockInput(false);
        _random_skin_co = null;
    }

    /// <summary>
    /// Routine, input blocked: the tab's selections are cleared, the roulette of the current page
    /// unlocks and equips a skin, confetti fly, the character wears the new skin.
    /// </summary>
    public IEnumerator GetRandomSkin()
    {
        SetBlockInput(true);
        if (currentTab is { } tab && currentPage is { } page)
        {
            foreach (Item_BaseSkinPage p in tab.pages) p.SelectSkin(0, true);
            yield return page.RandomUnLock(production_time, select_wait_time);
            if (page.selectedItem is { } won)
            {
                PlayConfetti();
                _current_select_skin_id_dict[tab.skinType] = won.skinID;
                tab.UpdateNewMark();
                _SetUpPreview(tab.skinType);
            }
            else
            {
                // Nothing was left to win: the equipped skin stays selected.
                tab.SelectSkin(Save.GetSkinId(tab.skinType), false);
            }
        }
        _UpdateButtons();
        SetBlockInput(false);
    }

    /// <summary>Starts the confetti overlay without waiting for it.</summary>
    public void PlayConfetti()
    {
        if (ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti) Co.Run(confetti.Open());
    }
}
