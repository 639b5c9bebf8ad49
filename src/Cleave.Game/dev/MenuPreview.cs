using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// A development aid: once the game has started, opens one of the result screen's menus with a
/// sample stage end so that its layout can be looked at (and screenshotted) without playing.
/// Names: "Canvas_Result" (a won normal stage: 7 coins, a finishing rate of 1.5, with confetti),
/// "Canvas_Result/pay" (the same, then its plain button is pressed: the coins fly), "Canvas_Result/failed", "Canvas_Result/bonus", "Canvas_Result/skin" (the fill box completes),
/// "Canvas_Confetti", "Canvas_Coin"; the chest room with a full set of keys: "Canvas_Chest" (closed),
/// "Canvas_Chest/open" (the middle box tapped), "Canvas_Chest/skin" (boxes tapped one after another
/// until the skin comes, on a new record at the latest with the last key), "Canvas_Chest/end" (all
/// three keys spent), "Canvas_Chest/coins" (the same with every chest skin owned: coins only, the
/// largest amount the best prize); "Canvas_Settings" and "Canvas_Quit" open over the title as its
/// gear and Escape open them; "Canvas_Pause" starts the stage from the title and pauses it. The sample changes the loaded progress record in memory (the chest room saves
/// it), so run it on a data folder of its own.
/// </summary>
public sealed class MenuPreview : Behaviour
{
    public const string OBJECT_NAME = "MenuPreview";

    /// <summary>Names the aid knows.</summary>
    public static readonly string[] NAMES =
    {
        ObjectNames.RESULT_MENU, "Canvas_Result/pay", "Canvas_Result/failed", "Canvas_Result/bonus", "Canvas_Result/skin",
        ObjectNames.CONFETTI_MENU, ObjectNames.COIN_MENU,
        ObjectNames.CHEST_MENU, CHEST_OPEN, CHEST_SKIN, CHEST_END, CHEST_COINS,
        ObjectNames.SETTINGS_MENU, ObjectNames.QUIT_MENU, ObjectNames.PAUSE_MENU,
    };

    const string CHEST_OPEN = ObjectNames.CHEST_MENU + "/open";
    const string CHEST_SKIN = ObjectNames.CHEST_MENU + "/skin";
    const string CHEST_END = ObjectNames.CHEST_MENU + "/end";
    const string CHEST_COINS = ObjectNames.CHEST_MENU + "/coins";

    public string menuName = ObjectNames.RESULT_MENU;

    IEnumerator? _show_co;

    /// <summary>Adds the aid to the active scene; null for a name it does not know.</summary>
    public static MenuPreview? Create(string menu_name)
    {
        if (Array.IndexOf(NAMES, menu_name) < 0) return null;
        var o = new SceneObject(OBJECT_NAME);
        MenuPreview preview = o.AddComponent<MenuPreview>();
        preview.menuName = menu_name;
        return preview;
    }

    protected override void Start() => _show_co = Co.Run(_Show());

    protected override void OnDestroy() => Co.End(ref _show_co);

    IEnumerator _Show()
    {
        while (PartManager.instance.currentExecutePart is not Part_Main || PartManager.instance.isTransiting) yield return null;
        yield return null;
        ResourcePack pack = ResourcePack.instance!;
        if (menuName is ObjectNames.SETTINGS_MENU or ObjectNames.QUIT_MENU or ObjectNames.PAUSE_MENU)
        {
            Menu_Title title = pack.Rent<Menu_Title>(ObjectNames.TITLE_MENU)!;
            while (!title.isOpenWithoutClosing || title.IsBlockInput()) yield return null;
            if (menuName == ObjectNames.SETTINGS_MENU) title.OnClickSettings();
            else if (menuName == ObjectNames.QUIT_MENU) KeyboardNavigator.instance.Back();
            else
            {
                title.OnEventInGame();
                GamePause.instance.Request();
            }
            yield break;
        }
        SystemSaveData save = SaveDataHolder.instance.system_data;
        var coin = pack.Rent<Menu_Coin>(ObjectNames.COIN_MENU);
        if (coin is not null && !coin.isOpen) yield return coin.Open(save.coinNum);
        var confetti = pack.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU);
        if (menuName == ObjectNames.COIN_MENU) yield break;
        if (confetti is not null) yield return confetti.Initialize();
        if (menuName == ObjectNames.CONFETTI_MENU)
        {
            if (confetti is not null) yield return confetti.Open();
            yield break;
        }
        if (menuName.StartsWith(ObjectNames.CHEST_MENU, StringComparison.Ordinal))
        {
            yield return _ShowChest(pack, save);
            yield break;
        }

        var data = new Menu_Result.ResultData { stageId = 0, isWin = true, cutNum = 48, cutMax = 60, getCoinNum = 7, bonusCoinRate = 1.5f };
        switch (menuName)
        {
            case "Canvas_Result/failed": data.isWin = false; break;
            case "Canvas_Result/bonus": data.stageId = 2; data.getCoinNum = 64; data.bonusCoinRate = 1f; break;
            case "Canvas_Result/pay": data.getCoinNum = 120; break;
            case "Canvas_Result/skin":
                save.fill_box_progress = 80;
                break;
        }
        save.stage = data.stageId;
        if (data.isWin && confetti is not null) yield return confetti.Open();
        if (pack.Rent<Menu_Result>(ObjectNames.RESULT_MENU) is not { } result) yield break;
        yield return result.Open(data);
        if (menuName == "Canvas_Result/pay") result.OnClickClose();
    }

    IEnumerator _ShowChest(ResourcePack pack, SystemSaveData save)
    {
        if (pack.Rent<Menu_Chest>(ObjectNames.CHEST_MENU) is not { } chest) yield break;
        save.rareCoinNum = GameConstant.settings.MaxRareCoinNum;
        if (menuName == CHEST_COINS)
        {
            save.KnowDefaultSkin(eSkinType.SpecialSkill);
            foreach (var reward in MasterDataManager.instance.Get<MasterData_ChestRoomReward>()?.chestRoomReward ?? Array.Empty<MasterData_ChestRoomReward.ChestRoomReward>())
                save.FindSkin(reward.skin_id).isOpen = true;
        }
        yield return chest.Open();
        if (menuName == ObjectNames.CHEST_MENU) yield break;
        if (menuName == CHEST_OPEN)
        {
            chest.prizes[chest.prizes.Count / 2]?.OnClickOpenEvent();
            yield break;
        }
        foreach (Item_ChestPrize? prize in chest.prizes)
        {
            if (prize is null) continue;
            while (!chest.isPrizeTappable || chest.IsBlockInput() || chest.newSkinDialog is { ActiveSelf: true })
            {
                if (save.rareCoinNum <= 0) yield break;
                yield return null;
            }
            if (save.rareCoinNum <= 0) yield break;
            prize.OnClickOpenEvent();
            yield return null;
            if (menuName == CHEST_SKIN && prize.data?.rewardType == Item_ChestPrize.eRewardType.Skin) yield break;
        }
    }
}
