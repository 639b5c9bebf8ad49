/*
 * Plays the skin shop from the title screen and checks the save record, the widgets and the 3D
 * scene behind them after each action. A test prepares coins, owned skins or a video provider
 * first, then calls OpenShop, which waits for the title and presses its skin button. From there
 * taps go to screen positions through the simulated pointer, and animations are waited out with
 * RunUntil under a step limit. Prices, prizes and selections are read back from the one record
 * that the title, the shop and the player model share.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus.skinlist;

/// <summary>
/// The skin shop of the whole game, headless: opened from the title's skin button and worked
/// through the pointer as a player would, on a fresh record.
/// </summary>
public sealed class SkinListTests : IDisposable
{
    readonly GameFixture _game = new();

    /// <summary>
    /// The network override is static, so it has to be cleared or the next test would inherit it.
    /// </summary>
    public void Dispose()
    {
        Menu_Ads.networkQueryOverride = null;
        _game.Dispose();
    }

    /// <summary>
    /// Menus and player are looked up at every use, so no test holds a reference from before the
    /// game had set them up.
    /// </summary>
    Menu_Title Title => _game.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
    Menu_SkinList Shop => _game.Menu<Menu_SkinList>(ObjectNames.SKIN_LIST_MENU);
    SystemSaveData Save => _game.Save;
    Player Player => ResourcePack.instance!.Rent<Player>(ObjectNames.PLAYER)!;

    /// <summary>
    /// A fade can still cover the title when the menu itself is ready, so it is asked for
    /// separately. A press made too early would be lost and the test would fail for the wrong
    /// reason.
    /// </summary>
    bool TitleTakesInput() => Title.isOpenWithoutClosing && !Title.IsBlockInput() && !FadeManager.instance.IsFade();
    bool ShopTakesInput() => Shop.isOpenWithoutClosing && !Shop.IsBlockInput();

    /// <summary>
    /// Starts from the title, so it also works a second time once the shop has been left. Skins and
    /// coins a test needs should be in the record before this call.
    /// </summary>
    void OpenShop()
    {
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 900), "the title never took input");
        _game.Press(Title, "Side/SkinButton");
        Assert.True(_game.Host.RunUntil(ShopTakesInput, 300), "the shop never took input");
    }

    /// <summary>
    /// Taps the widget's place on the screen instead of calling its handler. A disabled or covered
    /// button therefore reacts as it would for a player.
    /// </summary>
    void Tap(Component widget) => _game.Host.Tap(RectTransformUtility.ScreenPointOf(widget.GetComponent<RectTransform>()!));

    /// <summary>
    /// The tabs are stored in the order of eSkinType, so the enum's value is the index. The step
    /// lets the tab change take effect before it is checked.
    /// </summary>
    void ShowTab(eSkinType type)
    {
        Tap(Shop.tabs[(int)type].changeButton!);
        _game.Host.Step();
        Assert.Equal((int)type, Shop.tabIndex);
    }

    /// <summary>
    /// Finds the tab through the skin's row in the table, so it works for skins of a tab that is
    /// not on show. An unknown id fails on the null.
    /// </summary>
    Item_SkinItem Item(int skin_id) => Shop.tabs[SkinCatalog.Row(skin_id)!.type].FindItem(skin_id)!;

    /// <summary>
    /// Keeps the order of the table, which the tests rely on to tell which skins share a page.
    /// </summary>
    static int[] IdsOf(eSkinType type) => MasterDataManager.instance.Get<MasterData_Skin>()!.skin
        .Where(s => s.type == (int)type).Select(s => s.id).ToArray();

    // Owns skins the way a prize would, before the shop is opened.
    void Own(params int[] ids)
    {
        // FindSkin adds a record for a skin the save does not know yet, so any id of the table can
        // be given here.
        foreach (int id in ids) Save.FindSkin(id).isOpen = true;
    }

    [Fact]
    public void The_skin_button_opens_the_shop_at_the_slash_effects_with_the_equipped_one_chosen_and_the_character_in_view()
    {
        OpenShop();
        Assert.Equal((int)eSkinType.SlashEffect, Shop.tabIndex);
        Assert.Equal(5, Shop.tabs.Count);
        Assert.True(Item(1).Is_select);
        Assert.True(Item(1).isHighlighted);
        // The first item of the page is the default skin and is owned; the others have to be
        // locked on a fresh record.
        Assert.All(Shop.currentPage!.items.Skip(1), item => Assert.False(item.isOpen));

        // The character stands in the clear upper part of the screen, seen from the front.
        Camera camera = MainCameraController.instance.mainCamera!;
        Transform model = Player.charaModel!.Transform;
        // The model's position is at its feet, and 1.7 units above it stands in for the head.
        Vector3 head = camera.WorldToScreenPoint(model.Position + new Vector3(0f, 1.7f, 0f));
        Vector3 feet = camera.WorldToScreenPoint(model.Position);
        // Checked first, because the X and Y of a point behind the camera say nothing about where
        // it would be seen.
        Assert.True(head.Z > 0 && feet.Z > 0, "the character is behind the camera");
        // The skin's name is the upper edge of the shop panel. Screen Y grows upwards, so the feet
        // must lie above this value and the head above the feet, with 150 left free at the top.
        float panel_top = RectTransformUtility.ScreenPointOf(Shop.skinNameText!.GetComponent<RectTransform>()!).Y;
        Assert.InRange(feet.Y, panel_top, 1920f);
        Assert.InRange(head.Y, feet.Y, 1920f - 150f);
        Assert.InRange(head.X, 340f, 740f);
        // Both directions have length 1, so the product is the cosine of the angle between them.
        // Below -0.5 they differ by more than 120 degrees: camera and character look towards each
        // other.
        Assert.True(Vector3.Dot(camera.Transform.Forward, model.Forward) < -0.5f, "the camera does not face the character");

        // Back: the title's view again.
        _game.Press(Shop, "Header/BackButton");
        Assert.True(_game.Host.RunUntil(() => !Shop.isOpen && TitleTakesInput(), 300));
        Assert.Equal(TitleSprites.TitleCamera().LookAtPoint.Pos, MainCameraController.instance.Transform.Position);
    }

    [Fact]
    public void Escape_leaves_the_shop_for_the_title()
    {
        OpenShop();
        _game.Host.TapKey(Cleave.Engine.Key.Escape);
        Assert.True(_game.Host.RunUntil(() => !Shop.isOpen && TitleTakesInput(), 300), "Escape did not leave the shop");
    }

    /// <summary>
    /// Each row names a skin that is not the default of its type, so the equipped id really has to
    /// change.
    /// </summary>
    [Theory]
    [InlineData(eSkinType.Character, 22)]
    [InlineData(eSkinType.Weapon, 28)]
    [InlineData(eSkinType.Environment, 18)]
    [InlineData(eSkinType.SlashEffect, 4)]
    [InlineData(eSkinType.SpecialSkill, 12)]
    public void Tapping_an_owned_skin_equips_it_saves_it_and_the_stage_behind_wears_it(eSkinType type, int skin_id)
    {
        Own(skin_id);
        OpenShop();
        ShowTab(type);
        Tap(Item(skin_id).button!);

        Assert.Equal(skin_id, Save.GetSkinId(type));
        Assert.True(Item(skin_id).Is_select);
        // Counts over all pages of the tab, which also catches an old selection left on a page out
        // of view.
        Assert.Single(Shop.tabs[(int)type].pages.SelectMany(p => p.items), i => i.Is_select);
        // Resource names carry the id with two digits, so 4 becomes 04, and an instantiated object
        // has (Clone) added to its name.
        string id = SkinCatalog.Row(skin_id)!.resource_id.ToString("00");
        StageBase stage = _game.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU).stage!;
        // SpecialSkill has no case, as nothing in the scene is compared for it; its row is covered
        // by the checks on the record and the selection.
        switch (type)
        {
            case eSkinType.Character: Assert.Equal("Skin" + id + "(Clone)", Player.charaModel!.Name); break;
            case eSkinType.Weapon: Assert.Equal("SkinWeapon" + id + "(Clone)", Player.firstPersonWeapon!.Name); break;
            case eSkinType.SlashEffect: Assert.Equal("Trail" + id + "(Clone)", Player.trailRenderer!.Name); break;
            case eSkinType.Environment: Assert.Equal(StageBase.MapObjectName(_game.Save.GetCurrentStageTable()!, id) + "(Clone)", stage.mapObject!.Name); break;
        }

        // The choice is in the file: a record read back from it has it.
        Assert.True(_game.RunToEnd(SaveDataBase.WaitSaving()));
        SystemSaveData? reread = null;
        // Load hands its result to the callback, so reread is filled once the coroutine has ended.
        Assert.True(_game.RunToEnd(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => reread = d)));
        Assert.Equal(skin_id, reread!.GetSkinId(type));
    }

    [Fact]
    public void A_locked_skin_is_only_looked_at_and_leaving_its_tab_gives_the_equipped_one_back()
    {
        OpenShop();
        ShowTab(eSkinType.Character);
        // The equipped id and the model's name are kept from before the tap, to show afterwards
        // that neither changed.
        int equipped = Save.chara_skinId;
        string model = Player.charaModel!.Name;

        Tap(Item(23).button!);
        Assert.Equal(equipped, Save.chara_skinId);                  // no save data changed
        Assert.Equal(23, Shop.SelectedSkinId(eSkinType.Character));   // only looked at
        Assert.False(Item(23).Is_select);
        Assert.True(Item(equipped).Is_select);
        Assert.Equal(model, Player.charaModel!.Name);
        Assert.False(Save.FindSkin(23).isOpen);

        // Tapping the skin already chosen does nothing either.
        Tap(Item(23).button!);
        Assert.Equal(23, Shop.SelectedSkinId(eSkinType.Character));

        // Changing the tab drops the skin that was only looked at: the character tab's selection
        // returns to the equipped id.
        ShowTab(eSkinType.Weapon);
        Assert.Equal(equipped, Shop.SelectedSkinId(eSkinType.Character));
        Assert.True(Item(equipped).Is_select);
    }

    [Fact]
    public void Buying_runs_the_roulette_over_the_pages_locked_skins_and_equips_the_one_it_wins()
    {
        // 1200 coins pay for the first purchase at 500 but leave 700, too few for the second at
        // 1000. Both states of the button are seen in one run.
        Save.coinNum = 1200;
        OpenShop();
        Item_BaseSkinPage page = Shop.currentPage!;
        // The ids are copied now because isOpen changes once a skin is won; a query evaluated
        // later would leave the winner out.
        int[] locked = page.items.Where(i => !i.isOpen).Select(i => i.skinID).ToArray();
        int[] elsewhere_locked = Shop.tabs[0].pages[1].items.Where(i => !i.isOpen).Select(i => i.skinID).ToArray();
        Assert.Equal(5, locked.Length);
        Assert.True(Shop.buyButton!.Interactable);
        Assert.Equal("500", Shop.skinBuyCoinText!.Value);

        Tap(Shop.buyButton);
        Assert.Equal(700, Save.coinNum);  // paid at once
        Assert.Equal("700", _game.Menu<Menu_Coin>(ObjectNames.COIN_MENU).shownText);
        var highlighted = new HashSet<int>();
        // The condition runs at every step, so it doubles as an observer that collects each locked
        // item the highlight visits. The limit is 360 steps.
        Assert.True(_game.Host.RunUntil(() =>
        {
            foreach (Item_SkinItem item in page.items)
                if (item.isHighlighted && !item.isOpen) highlighted.Add(item.skinID);
            return ShopTakesInput() && !Shop.isBusy;
        }, 60 * 6), "the roulette never ended");

        // Compares with the ids noted before the purchase, so the default skin, which was open
        // already, does not count as won.
        int[] won = page.items.Where(i => i.isOpen && locked.Contains(i.skinID)).Select(i => i.skinID).ToArray();
        Assert.Single(won);
        Assert.NotEqual(locked[0], won[0]);               // the first locked skin is won only when it is the last one
        Assert.Subset(locked.ToHashSet(), highlighted);   // the roulette hopped over locked skins only
        Assert.True(highlighted.Count > 1);
        // The draw is limited to the page in view: locked skins on the second page stay locked.
        Assert.All(elsewhere_locked, id => Assert.False(Save.FindSkin(id).isOpen));
        Assert.Equal(won[0], Save.slash_effect_skinId);
        Assert.True(Save.FindSkin(won[0]).isNew);
        Assert.True(Item(won[0]).isNewMarkShown);
        Assert.True(Item(won[0]).Is_select);
        Assert.False(Item(1).Is_select);
        Assert.Equal(1, Save.skinBuyCount);
        Assert.True(_game.Menu<Menu_Confetti>(ObjectNames.CONFETTI_MENU).isShowing);
        Assert.Equal("Trail" + SkinCatalog.Row(won[0])!.resource_id.ToString("00") + "(Clone)", Player.trailRenderer!.Name);
        Assert.Equal("1000", Shop.skinBuyCoinText!.Value);  // the next one costs more
        Assert.False(Shop.buyButton.Interactable);           // 700 coins are not enough for it

        // Leaving the shop: the won skin has been seen.
        _game.Press(Shop, "Header/BackButton");
        // The new mark is cleared in the course of leaving, so it is read after the shop has
        // closed.
        Assert.True(_game.Host.RunUntil(() => !Shop.isOpen, 300));
        Assert.False(Save.FindSkin(won[0]).isNew);
    }

    [Fact]
    public void Too_few_coins_leave_the_buy_button_dim_and_a_press_buys_nothing()
    {
        // One coin short of the first price of 500.
        Save.coinNum = 499;
        OpenShop();
        Button buy = Shop.buyButton!;
        Assert.False(buy.Interactable);
        Image face = buy.GetComponent<Image>()!;
        Assert.True(face.Color.G < 0.5f, "the button is not shown dim");

        Tap(buy);
        // Calls the handler directly, past the disabled button, to show that the purchase itself
        // also refuses when the coins are short.
        Shop.OnClickBuy();
        _game.Host.Step(30);
        Assert.Equal(499, Save.coinNum);
        Assert.Equal(1, Save.GetSkinTypeCount(eSkinType.SlashEffect));
        Assert.Equal(0, Save.skinBuyCount);
        Assert.False(Shop.isBusy);
    }

    [Fact]
    public void A_page_without_locked_skins_disables_both_buttons_and_the_last_locked_one_is_won_at_once()
    {
        // There are nine slash effects, six on the first page and three on the second. Owning the
        // first eight leaves the first page complete and one locked skin, slash[8], on the second.
        int[] slash = IdsOf(eSkinType.SlashEffect);
        Own(slash.Take(6).ToArray());
        Own(slash[6], slash[7]);  // page 2 keeps one locked skin
        Save.coinNum = 999_999;
        OpenShop();
        Assert.Equal(0, Shop.pageIndex);
        // With 999,999 coins the price cannot be the reason; the buttons are off because the page
        // has nothing left to win.
        Assert.False(Shop.buyButton!.Interactable);
        Assert.False(Shop.adsButton!.Interactable);

        Tap(Shop.rightArrow!);
        Assert.True(_game.Host.RunUntil(() => Shop.pageIndex == 1 && !Shop.isBusy, 300));
        Assert.True(Shop.buyButton.Interactable);
        Tap(Shop.buyButton);
        // A single locked skin: no hops, it is won straight away.
        Assert.True(_game.Host.RunUntil(() => !Shop.isBusy, 30));
        Assert.True(Save.FindSkin(slash[8]).isOpen);
        Assert.Equal(slash[8], Save.slash_effect_skinId);
        Assert.False(Shop.buyButton.Interactable);  // every slash effect owned now
    }

    [Fact]
    public void The_strip_follows_a_drag_and_snaps_to_the_page_most_in_view()
    {
        OpenShop();
        // The strip's position is noted at rest, as the later checks are measured from it.
        RectTransform strip = Shop.pageParentRect!;
        Vector2 middle = RectTransformUtility.ScreenPointOf(Shop.scroll!.GetComponent<RectTransform>()!);
        float start = strip.AnchoredPosition.X;

        // Less than half a page, let go of slowly: it springs back to the first.
        DragAndHold(middle + new Vector2(200, 0), middle - new Vector2(150, 0));
        // The pointer went from 200 right of the middle to 150 left of it, 350 in all, and the
        // strip moved by the same distance.
        Assert.Equal(start - 350f, strip.AnchoredPosition.X, 1f);  // it followed the pointer
        _game.Host.PointerUp();
        _game.Host.RunFor(1.5f);
        Assert.Equal(0, Shop.pageIndex);
        Assert.Equal(start, strip.AnchoredPosition.X, 1f);

        // Most of a page: it settles on the second, the dots and arrows follow.
        DragAndHold(middle + new Vector2(400, 0), middle - new Vector2(300, 0));
        _game.Host.PointerUp();
        _game.Host.RunFor(1.5f);
        Assert.Equal(1, Shop.pageIndex);
        // The strip shows a page by standing at the negative of that page's own X, within a
        // tolerance of 1.
        Assert.Equal(-Shop.tabs[0].pages[1].rect!.AnchoredPosition.X, strip.AnchoredPosition.X, 1f);
        Assert.True(Shop.pageDots[1].Transform.Find(Menu_SkinList.DOT_SELECT)!.SceneObject.ActiveSelf);
        Assert.False(Shop.pageDots[0].Transform.Find(Menu_SkinList.DOT_SELECT)!.SceneObject.ActiveSelf);
        Assert.True(Shop.leftArrow!.SceneObject.ActiveSelf);
        Assert.False(Shop.rightArrow!.SceneObject.ActiveSelf);  // the last page
    }

    // A drag that comes to rest before the pointer is lifted (the caller lifts it): no flick.
    void DragAndHold(Vector2 from, Vector2 to)
    {
        // The pointer moves in 30 even steps and the last one lands exactly on the target. The 30
        // steps at rest let the speed die away, so the distance alone decides the page.
        _game.Host.PointerDown(from);
        _game.Host.Step();
        for (int i = 1; i <= 30; i++)
        {
            _game.Host.MovePointer(Vector2.Lerp(from, to, i / 30f));
            _game.Host.Step();
        }
        _game.Host.Step(30);
    }

    [Fact]
    public void A_quick_flick_turns_to_the_next_page()
    {
        OpenShop();
        Vector2 middle = RectTransformUtility.ScreenPointOf(Shop.scroll!.GetComponent<RectTransform>()!);
        // The flick covers 300 units, less than the 350 that spring back when let go of slowly.
        // Here it is the speed that turns the page.
        _game.Host.Drag(middle + new Vector2(150, 0), middle - new Vector2(150, 0), 6);
        _game.Host.RunFor(2f);
        Assert.Equal(1, Shop.pageIndex);
        Assert.Equal(-Shop.tabs[0].pages[1].rect!.AnchoredPosition.X, Shop.pageParentRect!.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void The_arrows_turn_the_pages_and_hide_at_the_ends_and_a_one_page_tab_has_no_dots()
    {
        OpenShop();
        Assert.False(Shop.leftArrow!.SceneObject.ActiveSelf);
        Tap(Shop.rightArrow!);
        // The page index and the end of the turn are both awaited, since the arrows are checked at
        // rest.
        Assert.True(_game.Host.RunUntil(() => Shop.pageIndex == 1 && !Shop.isBusy, 300));
        Assert.False(Shop.rightArrow!.SceneObject.ActiveSelf);
        Tap(Shop.leftArrow!);
        Assert.True(_game.Host.RunUntil(() => Shop.pageIndex == 0 && !Shop.isBusy, 300));

        ShowTab(eSkinType.Character);  // five characters: one page
        Assert.False(Shop.leftArrow.SceneObject.ActiveSelf);
        Assert.False(Shop.rightArrow.SceneObject.ActiveSelf);
        Assert.All(Shop.pageDots, dot =>
        {
            // A dot may be switched off as a whole or be on with its marks hidden. ActiveSelf of a
            // mark ignores its parent, so it is combined with the dot's own flag to accept both
            // forms.
            Assert.False(dot.ActiveSelf && dot.Transform.Find(Menu_SkinList.DOT_SELECT)!.SceneObject.ActiveSelf);
            Assert.False(dot.ActiveSelf && dot.Transform.Find(Menu_SkinList.DOT_DEFAULT)!.SceneObject.ActiveSelf);
        });
    }

    /// <summary>
    /// These skins are won elsewhere, so the tab shows a text in place of the buttons. Each row
    /// pairs a type with the message that names its source.
    /// </summary>
    [Theory]
    [InlineData(eSkinType.SpecialSkill, SkinCatalog.SOURCE_CHEST)]
    [InlineData(eSkinType.Environment, SkinCatalog.SOURCE_FILL_BOX)]
    public void The_tabs_of_prizes_say_where_their_skins_come_from(eSkinType type, int message_id)
    {
        OpenShop();
        ShowTab(type);
        Assert.False(Shop.bottomRoots[(int)Menu_SkinList.eBottomShowType.Button]!.SceneObject.ActiveSelf);
        Transform text_panel = Shop.bottomRoots[(int)Menu_SkinList.eBottomShowType.Text]!;
        Assert.True(text_panel.SceneObject.ActiveSelf);
        // The expected text is looked up by its id, so the wording can change without breaking the
        // test.
        Assert.Equal(MessegeManagerUtility.ToMessage(message_id), text_panel.SceneObject.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void Without_a_video_the_video_button_says_so_and_cannot_be_pressed()
    {
        // No provider is set here, so the one the fixture brings applies and it has no video to
        // offer.
        OpenShop();
        Item_VideoButton video = Shop.adsButton!.GetComponent<Item_VideoButton>()!;
        Assert.False(video.isAvailable);
        Assert.False(Shop.adsButton.Interactable);
        Assert.True(Shop.adsButton.Transform.Find("NoVideo")!.SceneObject.ActiveSelf);
        Assert.Equal(MessegeManagerUtility.ToMessage(Item_VideoButton.NO_VIDEO_MESSAGE_ID),
            Shop.adsButton.Transform.Find("NoVideo/Label")!.SceneObject.GetComponent<Text>()!.Value);
        // The tap on the disabled button must leave the number of slash effects at 1, the default.
        Tap(Shop.adsButton);
        _game.Host.Step(10);
        Assert.Equal(1, Save.GetSkinTypeCount(eSkinType.SlashEffect));
    }

    [Fact]
    public void A_watched_video_unlocks_a_random_skin_and_reports_the_reward()
    {
        // Network and provider are both needed before the button counts as available.
        Menu_Ads.networkQueryOverride = () => true;
        var provider = new WatchingProvider();
        PembrySDK.provider = provider;
        Save.stage = 2;
        OpenShop();
        _game.Host.RunFor(1.1f);  // the button asks the publisher again each second
        Assert.True(Shop.adsButton!.Interactable);
        Assert.True(Shop.adsButton.Transform.Find("Video")!.SceneObject.ActiveSelf);
        Assert.False(Shop.adsButton.Transform.Find("NoVideo")!.SceneObject.ActiveSelf);

        Tap(Shop.adsButton);
        Assert.True(_game.Host.RunUntil(() => provider.isShowing, 30), "no video was asked for");
        _game.Host.Step(10);
        Assert.Equal(1, Save.GetSkinTypeCount(eSkinType.SlashEffect));  // nothing before the video's end
        // Input stays blocked while the video plays, so the player cannot leave the shop or buy in
        // the meantime.
        Assert.True(Shop.IsBlockInput());
        provider.Finish();
        Assert.True(_game.Host.RunUntil(() => !Shop.isBusy, 60 * 6));
        Assert.Equal(2, Save.GetSkinTypeCount(eSkinType.SlashEffect));
        // A skin won by video is not counted as a purchase.
        Assert.Equal(0, Save.skinBuyCount);
        // The second number is the stage set above; the first is 2 for the shop's video.
        Assert.Contains("reward_2-2", provider.events);
    }

    [Fact]
    public void The_title_notice_follows_what_can_be_bought()
    {
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 900));
        Assert.False(Title.isSkinNoticeShown);  // a new game has no coins

        // Exactly the first price. The notice is checked after a visit to the shop, when the title
        // has opened again with these coins.
        Save.coinNum = 500;
        OpenShop();
        _game.Press(Shop, "Header/BackButton");
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 300));
        Assert.True(Title.isSkinNoticeShown);

        OpenShop();
        Tap(Shop.buyButton!);
        Assert.True(_game.Host.RunUntil(() => !Shop.isBusy, 60 * 6));
        _game.Press(Shop, "Header/BackButton");
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 300));
        Assert.False(Title.isSkinNoticeShown);  // the coins went on the skin
    }
}
