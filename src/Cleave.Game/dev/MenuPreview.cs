using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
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
/// gear and Escape open them; "Canvas_Pause" starts the stage from the title and pauses it; the
/// skin shop opened from the title, "Canvas_SkinList" and "Canvas_SkinList/1" … "/4" (that tab
/// shown), "Canvas_SkinList/roulette" (coins given and the buy button pressed: the roulette
/// runs) and "Canvas_SkinList/back" (left again: the title with the skin notice); the gallery
/// opened from the title, "Canvas_Gallery", "Canvas_Gallery/focus" (turned to the first character,
/// its chest opened) and "Canvas_Gallery/locked" (turned to a locked slash effect, opened: a
/// silhouette); a stage played with skins other than the first of each kind equipped,
/// "Canvas_InGame/skins" (see <see cref="PREVIEW_SKINS"/>; add --autoplay for the slashes), and
/// "Canvas_InGame/sweep1" … "/sweep6" (that special skill equipped and fired as soon as the first
/// wave's bullets come); "Canvas_InGame/splash" (the stage of the save's index, its hints taught,
/// the first paint sac in sight in slow motion burst: its splashes over the screen; with
/// --stage 4 and --autoplay). The sample changes the loaded progress record in memory (the chest room
/// saves it), so run it on a data folder of its own.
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
        ObjectNames.SKIN_LIST_MENU, "Canvas_SkinList/1", "Canvas_SkinList/2", "Canvas_SkinList/3", "Canvas_SkinList/4", "Canvas_SkinList/roulette", "Canvas_SkinList/back",
        ObjectNames.GALLERY_MENU, "Canvas_Gallery/focus", "Canvas_Gallery/locked",
        "Canvas_InGame/skins", "Canvas_InGame/sweep1", "Canvas_InGame/sweep2", "Canvas_InGame/sweep3",
        "Canvas_InGame/sweep4", "Canvas_InGame/sweep5", "Canvas_InGame/sweep6", SPLASH,
    };

    const string CHEST_OPEN = ObjectNames.CHEST_MENU + "/open";
    const string SPLASH = ObjectNames.IN_GAME_MENU + "/splash";
    const string CHEST_SKIN = ObjectNames.CHEST_MENU + "/skin";
    const string CHEST_END = ObjectNames.CHEST_MENU + "/end";
    const string CHEST_COINS = ObjectNames.CHEST_MENU + "/coins";

    /// <summary>The skins "Canvas_InGame/skins" equips: one of each kind other than the first.</summary>
    public static readonly int[] PREVIEW_SKINS = { 4, 13, 17, 22, 28 };
    const string SWEEP_PREFIX = "Canvas_InGame/sweep";
    const int FIRST_SPECIAL_SKILL = 10;  // the skin id of the first special skill

    const int PREVIEW_COINS = 6000;   // enough for a few random unlocks
    const int GALLERY_OWNED_PAGES = 20;  // pages turned to the first character (owned) before its chest is opened
    const int GALLERY_LOCKED_PAGES = 3;  // pages turned to a locked slash effect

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
        if (menuName.StartsWith(ObjectNames.SKIN_LIST_MENU, StringComparison.Ordinal) || menuName.StartsWith(ObjectNames.GALLERY_MENU, StringComparison.Ordinal))
        {
            yield return _ShowFromTitle(pack, save);
            yield break;
        }
        if (menuName == SPLASH)
        {
            yield return _SplashPaint(pack, save);
            yield break;
        }
        if (menuName.StartsWith(ObjectNames.IN_GAME_MENU, StringComparison.Ordinal))
        {
            yield return _PlayWithSkins(pack, save);
            yield break;
        }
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

    // The shop and the gallery are opened the way a player opens them: from the title once it takes input.
    IEnumerator _ShowFromTitle(ResourcePack pack, SystemSaveData save)
    {
        if (pack.Rent<Menu_Title>(ObjectNames.TITLE_MENU) is not { } title) yield break;
        while (!title.isOpenWithoutClosing || title.IsBlockInput()) yield return null;
        save.coinNum = PREVIEW_COINS;
        pack.Rent<Menu_Coin>(ObjectNames.COIN_MENU)?.SetCoinNum(save.coinNum);
        if (menuName.StartsWith(ObjectNames.SKIN_LIST_MENU, StringComparison.Ordinal))
        {
            title.OnEventSkin();
            if (pack.Rent<Menu_SkinList>(ObjectNames.SKIN_LIST_MENU) is not { } shop) yield break;
            while (!shop.isOpenWithoutClosing || shop.IsBlockInput()) yield return null;
            string part = menuName.Length > ObjectNames.SKIN_LIST_MENU.Length ? menuName[(ObjectNames.SKIN_LIST_MENU.Length + 1)..] : "";
            if (part == "roulette") shop.OnClickBuy();
            else if (part == "back") shop.OnClickTitleBack();
            else if (int.TryParse(part, out int tab)) shop.OnClickChangeTab(tab);
            yield break;
        }
        title.OnEventGallery();
        if (pack.Rent<GalleryController>(ObjectNames.GALLERY_MENU) is not { } gallery) yield break;
        while (!gallery.isOpenWithoutClosing || gallery.IsBlockInput()) yield return null;
        if (menuName == ObjectNames.GALLERY_MENU) yield break;
        int pages = menuName == "Canvas_Gallery/focus" ? GALLERY_OWNED_PAGES : GALLERY_LOCKED_PAGES;
        for (int i = 0; i < pages; i++) yield return gallery.OnNextPage();
        yield return gallery.OnClickChest(gallery.currentSkinId);
    }

    // Equips the preview's skins, shows the title anew so that the stage is set up in them, and
    // starts it; a sweep preview fires its special skill once the first bullets come.
    IEnumerator _PlayWithSkins(ResourcePack pack, SystemSaveData save)
    {
        if (pack.Rent<Menu_Title>(ObjectNames.TITLE_MENU) is not { } title || pack.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU) is not { } in_game) yield break;
        while (!title.isOpenWithoutClosing || title.IsBlockInput()) yield return null;
        bool is_sweep = menuName.StartsWith(SWEEP_PREFIX, StringComparison.Ordinal);
        int[] skins = is_sweep ? new[] { FIRST_SPECIAL_SKILL - 1 + int.Parse(menuName[SWEEP_PREFIX.Length..], System.Globalization.CultureInfo.InvariantCulture) } : PREVIEW_SKINS;
        foreach (int id in skins)
        {
            if (SkinCatalog.Row(id) is not { } row) continue;
            save.UnLockSkin(id);
            save.SetSkinId((eSkinType)row.type, id);
        }
        if (is_sweep) save.feverGaugeAmount = 1f;
        yield return title.Close();
        yield return title.Open(false);
        title.OnEventInGame();
        if (!is_sweep) yield break;
        while (in_game.stage is not { IsWavePlaying: true } || SceneObject.FindFirst<BulletBase>() is null) yield return null;
        yield return Wait.SecondsUnscaledTime(0.3f);
        in_game.OnClickFever();
    }

    // The stage of the save's index played with every hint taught; the first paint sac that comes
    // in sight in slow motion is burst as a slash through it would (add --autoplay for the waves
    // before it), so that the splashes over the screen can be looked at.
    IEnumerator _SplashPaint(ResourcePack pack, SystemSaveData save)
    {
        if (pack.Rent<Menu_Title>(ObjectNames.TITLE_MENU) is not { } title) yield break;
        while (!title.isOpenWithoutClosing || title.IsBlockInput()) yield return null;
        save.tutorialSuccessfulList = Enumerable.Repeat(true, TutorialHints.KIND_NUM).ToList();
        title.OnEventInGame();
        BulletObstacleSplash? paint = null;
        while (paint is null)
        {
            yield return null;
            if (StageObjectBase.SlowMode == eSlowMode.None || Camera.Main is not { } camera) continue;
            paint = SceneObject.FindAll<BulletObstacleSplash>().FirstOrDefault(b => !b.IsDefeated && b.IsActiveAndEnabled
                && ScreenSight.LookAt(camera, b.Transform.Position, b.SceneObject).IsSeen);
        }
        paint.FailureReaction();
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
