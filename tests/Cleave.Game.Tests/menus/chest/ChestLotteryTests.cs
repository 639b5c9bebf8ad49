using Vetra;
using PrizeData = Item_ChestPrize.PrizeData;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The rules of what the chest room's boxes hold, on the shipped game with chest tables the test
/// sets: the coin prizes, the bonus, the best prize, the skin candidate and when it may be drawn,
/// and the room's step. A "key set" below is drawn as the room draws it: three keys spent one after
/// another, each box's prize drawn with the keys left after it.
/// </summary>
public sealed class ChestLotteryTests : IDisposable
{
    const int VISITS = 100; // visits drawn where a rule is about chance

    readonly GameFixture _game = new();
    readonly Menu_Chest _chest;

    public ChestLotteryTests() => _chest = _game.Menu<Menu_Chest>("Canvas_Chest");

    public void Dispose() => _game.Dispose();

    SystemSaveData Save => _game.Save;

    static MasterData_ChestRoom Rooms => MasterDataManager.instance.Get<MasterData_ChestRoom>()!;
    static MasterData_ChestRoomReward Rewards => MasterDataManager.instance.Get<MasterData_ChestRoomReward>()!;

    // Rows of the chest table: coin amount, bonus of the visit with that number, key videos below which the skin is held back.
    static void UseRooms(params (int coin, int add, int ads)[] rows) =>
        Rooms.chestRoom = rows.Select((r, i) => new MasterData_ChestRoom.ChestRoom { id = i + 1, coin_amount = r.coin, add_coin_amount = r.add, ads_count = r.ads }).ToArray();

    // Twelve rows, all amounts and bonuses different, no video needed for the skin.
    static void UseTwelveRooms() => UseRooms(Enumerable.Range(1, 12).Select(i => (i * 100, i, 0)).ToArray());

    static void UseRewards(params int[] skin_ids) =>
        Rewards.chestRoomReward = skin_ids.Select((s, i) => new MasterData_ChestRoomReward.ChestRoomReward { id = i + 1, skin_id = s }).ToArray();

    // Owned as a player comes to own them: after the default special skill, which a record owns from its first look.
    void Own(params int[] skin_ids)
    {
        Save.KnowDefaultSkin(eSkinType.SpecialSkill);
        foreach (int id in skin_ids) Save.FindSkin(id).isOpen = true;
    }

    List<PrizeData> DrawKeySet()
    {
        int keys = GameConstant.settings.MaxRareCoinNum;
        Save.rareCoinNum = keys;
        _chest._CreateLotteryData();
        var drawn = new List<PrizeData>();
        for (int left = keys - 1; left >= 0; left--)
        {
            Save.rareCoinNum = left;
            drawn.Add(_chest._GetPrizeData());
        }
        return drawn;
    }

    [Theory]
    [InlineData(0, 1)]    // the visit number picks the bonus row
    [InlineData(4, 5)]
    [InlineData(11, 12)]
    [InlineData(40, 12)]  // past the table: the last row
    public void Nine_coin_prizes_come_from_different_rows_each_with_the_visits_bonus(int visit, int bonus)
    {
        UseTwelveRooms();
        UseRewards();
        Save.current_chest_num = visit;
        var rows_seen = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            _chest._CreateLotteryData();
            IReadOnlyList<PrizeData> prizes = _chest.lotteryPrizeDataList;
            Assert.Equal(9, prizes.Count);
            Assert.All(prizes, p => Assert.Equal(Item_ChestPrize.eRewardType.Coin, p.rewardType));
            int[] rows = prizes.Select(p => p.coinAmount - bonus).ToArray();
            Assert.All(rows, r => Assert.True(r % 100 == 0 && r / 100 is >= 1 and <= 12, $"{r + bonus} is no row's amount plus {bonus}"));
            Assert.Equal(9, rows.Distinct().Count());
            rows_seen.UnionWith(rows);
        }
        Assert.Equal(12, rows_seen.Count); // every row of the table takes part, not only the first nine
    }

    [Fact]
    public void Every_prize_of_the_largest_amount_is_best_and_the_panel_shows_it()
    {
        UseRooms((50, 7, 0), (60, 0, 0), (70, 0, 0), (80, 0, 0), (500, 0, 0), (90, 0, 0), (500, 0, 0), (100, 0, 0), (110, 0, 0));
        UseRewards();
        _chest._CreateLotteryData();

        Assert.Equal(new[] { 507, 507 }, _chest.lotteryPrizeDataList.Where(p => p.isBestReward).Select(p => p.coinAmount));
        Assert.Equal(7, _chest.lotteryPrizeDataList.Count(p => !p.isBestReward));
        Assert.Equal("507", _chest.Transform.Find("Root/BestPrize/Coin/Text")!.SceneObject.GetComponent<Cleave.Engine.UI.Text>()!.Value);
        Assert.True(_chest.Transform.Find("Root/BestPrize/Coin")!.SceneObject.ActiveSelf);
        Assert.False(_chest.Transform.Find("Root/BestPrize/Skin")!.SceneObject.ActiveSelf);

        // Either best prize advances the step.
        foreach (PrizeData best in _chest.lotteryPrizeDataList.Where(p => p.isBestReward).ToArray())
            Menu_Chest._UpdateChestNum(best);
        Assert.Equal(2, Save.chest_step_num);
    }

    // The skin is held back while the visit has watched fewer key videos than its step's row asks
    // and the visits since the last best prize are below the settings' interval (5).
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 4)]
    [InlineData(3, 2)]
    public void While_held_back_the_skin_is_never_drawn_not_even_on_the_last_key(int ads_count, int visits_since_best)
    {
        UseRooms(Enumerable.Range(1, 12).Select(i => (i * 10, 0, ads_count)).ToArray());
        Save.chest_continue_step_num = visits_since_best;
        for (int visit = 0; visit < VISITS; visit++)
        {
            List<PrizeData> drawn = DrawKeySet();
            Assert.All(drawn, p => Assert.Equal(Item_ChestPrize.eRewardType.Coin, p.rewardType));
            Assert.NotNull(_chest.rewardSkinData);                               // still waiting
            Assert.Equal(6, _chest.lotteryPrizeDataList.Count);                  // three coin prizes gone, no skin among the rest
            Assert.DoesNotContain(_chest.lotteryPrizeDataList, p => p.rewardType == Item_ChestPrize.eRewardType.Skin);
            Assert.DoesNotContain(drawn, p => p.isBestReward);                  // with a skin candidate only the skin is best
        }
    }

    [Theory]
    [InlineData(0, 0)]  // the step's row needs no video
    [InlineData(1, 5)]  // it does, but five visits have passed without a best prize
    [InlineData(2, 9)]
    public void Outside_a_hold_the_skin_competes_in_every_draw_and_comes_at_the_latest_with_the_last_key(int ads_count, int visits_since_best)
    {
        UseRooms(Enumerable.Range(1, 12).Select(i => (i * 10, 0, ads_count)).ToArray());
        Save.chest_continue_step_num = visits_since_best;
        var at_key = new int[3];
        for (int visit = 0; visit < VISITS; visit++)
        {
            List<PrizeData> drawn = DrawKeySet();
            int skin = drawn.FindIndex(p => p.rewardType == Item_ChestPrize.eRewardType.Skin);
            Assert.True(skin >= 0, "a key set went by without the skin");
            Assert.Single(drawn, p => p.rewardType == Item_ChestPrize.eRewardType.Skin);
            Assert.Equal(11, drawn[skin].skinId);
            Assert.True(drawn[skin].isBestReward);
            Assert.Null(_chest.rewardSkinData);
            // The coin prizes not drawn stay for the videos' keys, without the skin.
            Assert.Equal(7, _chest.lotteryPrizeDataList.Count);
            Assert.All(_chest.lotteryPrizeDataList, p => Assert.Equal(Item_ChestPrize.eRewardType.Coin, p.rewardType));
            at_key[skin]++;
        }
        // One chance in ten on the first key and one in nine on the second: both happen in a hundred visits.
        Assert.True(at_key[0] > 0 && at_key[1] > 0, $"the skin came at the keys {string.Join(", ", at_key)}");
        Assert.True(at_key[2] > at_key[0] + at_key[1], $"the skin came at the keys {string.Join(", ", at_key)}");
    }

    // The reward table walked from the visit number, cyclically; the first skin not owned.
    [Theory]
    [InlineData(0, new int[0], 11)]
    [InlineData(0, new[] { 11, 12 }, 13)]
    [InlineData(3, new[] { 11, 12 }, 14)]
    [InlineData(4, new[] { 11, 12 }, 15)]
    [InlineData(5, new[] { 11, 12 }, 13)]   // the visit number goes round the table
    [InlineData(9, new[] { 11, 12, 13, 15 }, 14)]
    [InlineData(2, new[] { 11, 12, 13, 14, 15 }, -1)]
    public void The_skin_offered_is_the_first_not_owned_from_the_visits_place_in_the_reward_table(int visit, int[] owned, int expected)
    {
        Save.current_chest_num = visit;
        Own(owned);
        Assert.Equal(expected, _chest._GetSkinId());
        foreach (int id in new[] { 11, 12, 13, 14, 15 }.Except(owned))
            Assert.False(Save.IsSkinOwned(id), $"looking for the candidate gave skin {id} away");
    }

    [Fact]
    public void On_a_new_record_the_offer_leaves_the_default_special_skill_owned_and_gives_nothing_away()
    {
        Assert.Equal(11, _chest._GetSkinId());
        Assert.True(Save.IsSkinOwned(10));  // the table's first special skill, owned from the start
        Assert.False(Save.IsSkinOwned(11));
        Assert.Equal(10, Save.special_skill_skinId);
    }

    [Fact]
    public void With_more_special_skills_owned_than_reward_rows_no_skin_is_offered_and_every_prize_is_coins()
    {
        UseRewards(11, 12);
        Own(13, 14);                         // with the default, three special skills for two rows
        Assert.Equal(-1, _chest._GetSkinId());
        UseTwelveRooms();
        List<PrizeData> drawn = DrawKeySet();
        Assert.All(drawn, p => Assert.Equal(Item_ChestPrize.eRewardType.Coin, p.rewardType));
        Assert.True(_chest.Transform.Find("Root/BestPrize/Coin")!.SceneObject.ActiveSelf);
    }

    // A best prize advances the step and resets the visits since the last one; past the table's
    // last row (twelve rows here) the step goes back to the settings' loop start (3).
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(10, true, 11)]
    [InlineData(11, true, 3)]
    [InlineData(5, false, 5)]
    public void The_step_advances_on_a_best_prize_and_wraps_to_the_loop_start(int step, bool is_best, int expected)
    {
        UseTwelveRooms();
        Assert.Equal(3, GameConstant.settings.ChestStepLoopStartIndex);
        Save.chest_step_num = step;
        Save.chest_continue_step_num = 4;
        Menu_Chest._UpdateChestNum(new PrizeData { isBestReward = is_best });
        Assert.Equal(expected, Save.chest_step_num);
        Assert.Equal(is_best ? 0 : 4, Save.chest_continue_step_num);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(400)]   // a record from a longer table or an edited file
    public void A_step_outside_the_table_draws_with_its_nearest_row_instead_of_failing(int step)
    {
        UseRooms(Enumerable.Range(1, 12).Select(i => (i * 10, 0, i == 12 ? 1 : 0)).ToArray());
        Save.chest_step_num = step;
        List<PrizeData> drawn = DrawKeySet();
        Assert.Equal(3, drawn.Count);
        // The last row holds the skin back; the first lets it through.
        Assert.Equal(step > 0 ? 0 : 1, drawn.Count(p => p.rewardType == Item_ChestPrize.eRewardType.Skin));
    }
}
