using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The chest room of the shipped game, opened with a full set of keys and played with the
/// pointer: boxes tapped where they stand, coins into the counter and the record, the skin prize
/// and its dialog, the bottom buttons with and without videos, and the visit's end in the save.
/// </summary>
public sealed class ChestRoomTests : IDisposable
{
    const int VISIT_FRAMES = 60 * 60;

    readonly GameFixture _game = new();
    readonly Menu_Chest _chest;
    readonly Menu_Coin _counter;

    public ChestRoomTests()
    {
        _chest = _game.Menu<Menu_Chest>("Canvas_Chest");
        _counter = _game.Menu<Menu_Coin>("Canvas_Coin");
    }

    public void Dispose()
    {
        Menu_Ads.networkQueryOverride = null;
        _game.Dispose();
    }

    SystemSaveData Save => _game.Save;

    static MasterData_ChestRoom Rooms => MasterDataManager.instance.Get<MasterData_ChestRoom>()!;

    // No skin to offer: every skin of the reward table is owned.
    void OwnEveryChestSkin()
    {
        Save.KnowDefaultSkin(eSkinType.SpecialSkill);
        foreach (var row in MasterDataManager.instance.Get<MasterData_ChestRoomReward>()!.chestRoomReward) Save.FindSkin(row.skin_id).isOpen = true;
    }

    void OpenRoom()
    {
        Save.rareCoinNum = GameConstant.settings.MaxRareCoinNum;
        Assert.True(_game.RunToEnd(_chest.Open()));
        Assert.True(_chest.isOpen);
        Assert.False(_chest.IsBlockInput());
    }

    bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    bool TakesTaps() => _chest.isPrizeTappable && !_chest.IsBlockInput() && !Shown(_chest.newSkinDialog);

    /// <summary>Taps box <paramref name="index"/> as soon as the room takes taps.</summary>
    void TapBox(int index)
    {
        Assert.True(_game.Host.RunUntil(TakesTaps, VISIT_FRAMES), "the boxes never took taps again");
        _game.Press(_chest, $"Root/Prizes/Prize{index}/Button");
        _game.Host.Step();
        Assert.True(_chest.prizes[index]!.IsOpen, $"the tap did not open box {index}");
    }

    void WaitUntilQuiet() => Assert.True(_game.Host.RunUntil(() => !_chest.isOpeningBox && !Shown(_chest.newSkinDialog), VISIT_FRAMES));

    void Press(SceneObject? button)
    {
        Assert.True(Shown(button));
        Assert.True(_game.Host.RunUntil(() => !_chest.IsBlockInput(), VISIT_FRAMES));
        _game.Press(_chest, ButtonPath(button!));
    }

    string ButtonPath(SceneObject button) => "Root/Bottom/" + button.Name;

    IEnumerable<Item_ChestPrize.PrizeData> Opened() => _chest.prizes.Where(p => p!.IsOpen).Select(p => p!.data!);

    [Fact]
    public void Three_keys_open_three_boxes_that_pay_exactly_their_coins_then_the_room_closes_and_the_save_keeps_the_visit()
    {
        OwnEveryChestSkin();
        Save.coinNum = 1000;
        Save.current_chest_num = 4;
        Save.chest_continue_step_num = 2;
        _counter.SetCoinNum(1000);
        OpenRoom();
        Assert.Equal(3, Save.rareCoinNum);

        // The second and third boxes are tapped as soon as the room takes taps, while the coins of
        // the one before are still flying.
        TapBox(0);
        Assert.Equal(2, Save.rareCoinNum);
        Assert.False(_chest.isPrizeTappable);               // the other boxes wait for the opening
        TapBox(4);
        TapBox(8);
        Assert.Equal(0, Save.rareCoinNum);
        WaitUntilQuiet();

        Item_ChestPrize.PrizeData[] prizes = Opened().ToArray();
        Assert.Equal(3, prizes.Length);
        Assert.All(prizes, p => Assert.Equal(Item_ChestPrize.eRewardType.Coin, p.rewardType));
        int paid = prizes.Sum(p => p.coinAmount);
        Assert.Equal(1000 + paid, Save.coinNum);
        Assert.True(_game.Host.RunUntil(() => !_counter.isCountingUp, 120));
        Assert.Equal((1000 + paid).ToString(), _counter.shownText);
        foreach (int i in new[] { 0, 4, 8 })
            Assert.Equal(_chest.prizes[i]!.data!.coinAmount.ToString(), TextAt($"Root/Prizes/Prize{i}/RewardRoot/Coin/Plate/Text"));
        Assert.Equal(6, _chest.prizes.Count(p => !p!.IsOpen && Shown(p.button?.SceneObject)));

        // Offline there is no video: its button is shaded and says so; the way out is "no thanks".
        Assert.True(_game.Host.RunUntil(() => Shown(_chest.noThanksObject), 120));
        Assert.True(Shown(_chest.adsButton?.SceneObject));
        Assert.False(_chest.adsButton!.Interactable);
        Assert.True(Shown(_chest.Transform.Find("Root/Bottom/VideoButton/Unavailable")!.SceneObject));
        Assert.False(Shown(_chest.nextObject));
        Assert.False(_chest.isPrizeTappable);

        int best_opened = prizes.Count(p => p.isBestReward);
        Press(_chest.noThanksObject);
        Assert.True(_game.Host.RunUntil(() => !_chest.isOpen, 120));
        Assert.Equal(5, Save.current_chest_num);
        Assert.Equal(best_opened > 0 ? 1 : 3, Save.chest_continue_step_num);
        Assert.Equal(best_opened, Save.chest_step_num);

        // Read back from the file.
        SystemSaveData? reread = null;
        _game.Host.Step(2);
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => reread = d));
        Assert.True(_game.Host.RunUntil(() => reread is not null, 60));
        Assert.Equal(1000 + paid, reread!.coin_num);
        Assert.Equal(0, reread.rare_coin);
        Assert.Equal(5, reread.current_chest_num);
        Assert.Equal(Save.chest_continue_step_num, reread.chest_continue_step_num);
        Assert.Equal(best_opened, reread.chest_step_num);
    }

    string TextAt(string path) => _chest.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_skin_prize_is_owned_equipped_and_announced_and_the_best_prize_brings_confetti()
    {
        // A new record: the first row of the step table holds nothing back, so the skin comes at the latest with the last key.
        Assert.Equal(0, Save.chest_step_num);
        OpenRoom();
        Assert.True(Shown(_chest.Transform.Find("Root/BestPrize/Skin")!.SceneObject));
        var confetti = _game.Menu<Menu_Confetti>("Canvas_Confetti");
        int coins = Save.coinNum;

        int skin_box = -1;
        for (int i = 0; i < 3 && skin_box < 0; i++)
        {
            TapBox(i);
            if (_chest.prizes[i]!.data!.rewardType != Item_ChestPrize.eRewardType.Skin) continue;
            skin_box = i;
            Assert.True(_game.Host.RunUntil(() => Shown(_chest.newSkinDialog) && Shown(_chest.Transform.Find("NewSkinDialog/Text")!.SceneObject), 300));
            Assert.True(_game.Host.RunUntil(() => confetti.isShowing, 30));
        }
        Assert.True(skin_box >= 0, "three keys went by without the skin");
        Item_ChestPrize.PrizeData skin = _chest.prizes[skin_box]!.data!;
        Assert.Equal(11, skin.skinId);
        Assert.True(Save.IsSkinOwned(11));
        Assert.True(Save.FindSkin(11).isNew);
        Assert.Equal(11, Save.special_skill_skinId);
        Assert.Same(ResultSprites.Get("SpecialIcon02"), _chest.Transform.Find("NewSkinDialog/Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Same(ResultSprites.Get("SpecialIcon02"), _chest.Transform.Find($"Root/Prizes/Prize{skin_box}/RewardRoot/Skin/Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Contains("event gain_skin_11-0", _game.Provider.events);
        Assert.Equal(1, Save.chest_step_num);
        Assert.Equal(0, Save.chest_continue_step_num);

        // The dialog closes by itself; the boxes opened after the skin were coins.
        for (int i = skin_box + 1; i < 3; i++) TapBox(i);
        WaitUntilQuiet();
        Assert.False(Shown(_chest.newSkinDialog));
        Assert.Equal(coins + Opened().Where(p => p.rewardType == Item_ChestPrize.eRewardType.Coin).Sum(p => p.coinAmount), Save.coinNum);
    }


    void WatchVideo(WatchingProvider provider)
    {
        Assert.True(_game.Host.RunUntil(() => Shown(_chest.noThanksObject), 300));
        Assert.True(_chest.adsButton!.Interactable);
        Assert.False(Shown(_chest.Transform.Find("Root/Bottom/VideoButton/Unavailable")!.SceneObject));
        Press(_chest.adsButton.SceneObject);
        Assert.True(_game.Host.RunUntil(() => provider.isShowing, 30));
        Assert.True(_chest.IsBlockInput());
        provider.Finish();
        Assert.True(_game.Host.RunUntil(() => !_chest.IsBlockInput(), 30));
    }

    [Fact]
    public void Two_watched_videos_give_two_more_sets_of_keys_then_all_nine_boxes_are_open_and_next_leaves()
    {
        Menu_Ads.networkQueryOverride = () => true;
        var provider = new WatchingProvider();
        PembrySDK.provider = provider;
        // The step's row holds the skin back until one video is watched.
        Save.chest_step_num = 2;
        Assert.Equal(1, Rooms.chestRoom[2].ads_count);
        Save.stage = 3;
        Save.coinNum = 0;
        OpenRoom();

        for (int i = 0; i < 3; i++) TapBox(i);
        Assert.All(Opened(), p => Assert.Equal(Item_ChestPrize.eRewardType.Coin, p.rewardType));
        WatchVideo(provider);
        Assert.Equal(3, Save.rareCoinNum);
        Assert.Equal(1, _chest.adsPlayCount);
        Assert.Equal("reward_0-3", provider.events.Last());
        Assert.False(Shown(_chest.adsButton!.SceneObject));
        Assert.False(Shown(_chest.noThanksObject));

        // With one video watched the skin is no longer held back: it comes by the second set's last key.
        for (int i = 3; i < 6; i++) TapBox(i);
        Assert.Single(Opened(), p => p.rewardType == Item_ChestPrize.eRewardType.Skin);
        WaitUntilQuiet();
        WatchVideo(provider);
        Assert.Equal(2, _chest.adsPlayCount);
        Assert.False(_chest.adsButton!.Interactable);  // no third video this visit

        for (int i = 6; i < 9; i++) TapBox(i);
        WaitUntilQuiet();
        Assert.Equal(9, _chest.currentOpenBoxCount);
        Assert.True(_game.Host.RunUntil(() => Shown(_chest.nextObject), 120));
        Assert.False(Shown(_chest.adsButton!.SceneObject));
        Assert.False(Shown(_chest.noThanksObject));
        Assert.Equal(Opened().Where(p => p.rewardType == Item_ChestPrize.eRewardType.Coin).Sum(p => p.coinAmount), Save.coinNum);
        Assert.Equal(2, provider.events.Count(e => e == "reward_0-3"));

        Press(_chest.nextObject);
        Assert.True(_game.Host.RunUntil(() => !_chest.isOpen, 120));
        Assert.Equal(1, Save.current_chest_num);
    }

    [Fact]
    public void A_video_without_a_reward_leaves_the_room_as_it_was_and_takes_taps_again()
    {
        OwnEveryChestSkin();
        OpenRoom();
        for (int i = 0; i < 3; i++) TapBox(i);
        WaitUntilQuiet();
        Assert.True(_game.Host.RunUntil(() => Shown(_chest.noThanksObject), 120));

        // Even a tap that reached the video button with no video to show gives nothing.
        _chest.OnAdsEvent();
        _game.Host.Step(5);
        Assert.False(_chest.IsBlockInput());
        Assert.Equal(0, Save.rareCoinNum);
        Assert.Equal(0, _chest.adsPlayCount);
        Assert.True(Shown(_chest.noThanksObject));
        Assert.DoesNotContain(_game.Provider.events, e => e.StartsWith("event reward_"));
    }

    // A tenth of the payout flies, at most 20 coins; the overlay always flies at least one.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(199, 19)]
    [InlineData(200, 20)]
    [InlineData(5000, 20)]
    public void A_boxs_payout_flies_a_tenth_of_its_coins_at_most_twenty(int amount, int flying)
    {
        UseOneAmount(amount);
        OpenRoom();
        var effect = _game.Menu<Menu_CoinEffect>("Canvas_CoinEffect");
        int most = 0;
        TapBox(0);
        Assert.True(_game.Host.RunUntil(() =>
        {
            most = Math.Max(most, effect.effectList.Count(c => c.isPlaying));
            return !_chest.isOpeningBox;
        }, VISIT_FRAMES));
        Assert.Equal(amount, _chest.prizes[0]!.data!.coinAmount);
        Assert.Equal(flying, most);
    }

    // Every box of the visit holds the same amount and there is no skin.
    void UseOneAmount(int amount)
    {
        OwnEveryChestSkin();
        Rooms.chestRoom = Enumerable.Range(1, 12).Select(i => new MasterData_ChestRoom.ChestRoom { id = i, coin_amount = amount }).ToArray();
    }
}
