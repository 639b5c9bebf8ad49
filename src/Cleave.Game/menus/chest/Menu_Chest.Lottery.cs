using Cleave.Engine;
using Vetra;

// What the boxes of a visit hold: nine coin prizes drawn from the chest table without repeats,
// each with the visit's bonus; a special-skill skin the player does not own yet, which competes in
// every draw unless the room holds it back and is certain on the last key of a set; the step of
// the room, which advances with every best prize.
public sealed partial class Menu_Chest
{
    readonly List<Item_ChestPrize.PrizeData> _lottery_prize_data_list = new();
    Item_ChestPrize.PrizeData? _reward_skin_data;

    /// <summary>The coin prizes not drawn yet in this visit.</summary>
    public IReadOnlyList<Item_ChestPrize.PrizeData> lotteryPrizeDataList => _lottery_prize_data_list;

    /// <summary>The skin prize while it waits to be drawn; null when there is none or it was drawn.</summary>
    public Item_ChestPrize.PrizeData? rewardSkinData => _reward_skin_data;

    static MasterData_ChestRoom.ChestRoom[] ChestRows =>
        Table<MasterData_ChestRoom>()?.chestRoom ?? Array.Empty<MasterData_ChestRoom.ChestRoom>();

    // A row of the chest table by a counter of the record, the last row past the end (a counter
    // from an edited record or a shorter table must not fail the room).
    static MasterData_ChestRoom.ChestRoom? RowAt(int index)
    {
        MasterData_ChestRoom.ChestRoom[] rows = ChestRows;
        return rows.Length == 0 ? null : rows[Math.Clamp(index, 0, rows.Length - 1)];
    }

    /// <summary>
    /// The skin the room offers this visit, or −1: the reward table walked from the visit number
    /// round to where it started, the first skin not owned. None when the player owns more special
    /// skills than the table has rows.
    /// </summary>
    internal int _GetSkinId()
    {
        MasterData_ChestRoomReward.ChestRoomReward[] rows = Table<MasterData_ChestRoomReward>()?.chestRoomReward
            ?? Array.Empty<MasterData_ChestRoomReward.ChestRoomReward>();
        int n = rows.Length;
        Save.KnowDefaultSkin(eSkinType.SpecialSkill);
        if (n <= 0 || n < Save.GetSkinTypeCount(eSkinType.SpecialSkill)) return -1;
        int start = ((Save.current_chest_num % n) + n) % n;
        for (int i = 0; i < n; i++)
        {
            int skin_id = rows[(start + i) % n].skin_id;
            if (!Save.IsSkinOwned(skin_id)) return skin_id;
        }
        return -1;
    }

    /// <summary>
    /// Prepares the visit's prizes: the skin candidate, then coin prizes (each a row of the chest
    /// table drawn without repeats, plus the bonus of the visit number's row) until there are as
    /// many as boxes, and the best-prize panel: the skin when there is one, else the largest
    /// amount, every coin prize of that amount marked best.
    /// </summary>
    internal void _CreateLotteryData()
    {
        _lottery_prize_data_list.Clear();
        int skin_id = _GetSkinId();
        _reward_skin_data = skin_id < 0 ? null
            : new Item_ChestPrize.PrizeData { rewardType = Item_ChestPrize.eRewardType.Skin, skinId = skin_id, isBestReward = true };

        var pool = new List<MasterData_ChestRoom.ChestRoom>(ChestRows);
        int bonus = RowAt(Save.current_chest_num)?.add_coin_amount ?? 0;
        int best = int.MinValue;
        while (_lottery_prize_data_list.Count < _max_prize_num && pool.Count > 0)
        {
            int index = GameRandom.Range(0, pool.Count);
            int amount = bonus + pool[index].coin_amount;
            pool.RemoveAt(index);
            _lottery_prize_data_list.Add(new Item_ChestPrize.PrizeData { rewardType = Item_ChestPrize.eRewardType.Coin, coinAmount = amount });
            best = Math.Max(best, amount);
        }

        bool is_skin = _reward_skin_data is not null;
        _br_skin_root.SetActive(is_skin);
        _br_coin_root.SetActive(!is_skin);
        if (is_skin)
        {
            if (_br_skin_icon is not null) _br_skin_icon.Sprite = Item_ChestPrize.SpecialSkillIcon(skin_id);
            return;
        }
        if (_br_coin_text is not null) _br_coin_text.Value = Math.Max(best, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (Item_ChestPrize.PrizeData prize in _lottery_prize_data_list)
            if (prize.coinAmount >= best) prize.isBestReward = true;
    }

    /// <summary>
    /// Draws the prize of the box being opened (the key already spent). The skin is held back while
    /// this visit has watched fewer key videos than the room's step asks and the visits since the
    /// last best prize stay below the settings' interval. Not held back, it is certain on the last
    /// key and otherwise competes with the coin prizes left; a coin prize drawn leaves it waiting.
    /// </summary>
    internal Item_ChestPrize.PrizeData _GetPrizeData()
    {
        int keys = Save.rareCoinNum;
        bool hold = _ads_play_count < (RowAt(Save.chest_step_num)?.ads_count ?? 0)
            && Save.chest_continue_step_num < Settings.MaxChestRewardSkinInterval;
        Item_ChestPrize.PrizeData? skin = hold ? null : _reward_skin_data;
        if (skin is not null && keys == 0)
        {
            _reward_skin_data = null;
            return skin;
        }
        if (skin is not null) _lottery_prize_data_list.Add(skin);
        // More boxes than prizes only with a table shorter than the room: such a box is empty.
        if (_lottery_prize_data_list.Count == 0) return new Item_ChestPrize.PrizeData { rewardType = Item_ChestPrize.eRewardType.Coin };
        int index = GameRandom.Range(0, _lottery_prize_data_list.Count);
        Item_ChestPrize.PrizeData drawn = _lottery_prize_data_list[index];
        _lottery_prize_data_list.RemoveAt(index);
        if (ReferenceEquals(drawn, skin)) _reward_skin_data = null;
        else if (skin is not null) _lottery_prize_data_list.Remove(skin);
        return drawn;
    }

    /// <summary>A best prize advances the room's step (back to the settings' loop start after the table's last row) and restarts the visits since the last one.</summary>
    internal static void _UpdateChestNum(Item_ChestPrize.PrizeData prize)
    {
        if (!prize.isBestReward) return;
        Save.chest_continue_step_num = 0;
        Save.chest_step_num += 1;
        if (Save.chest_step_num >= ChestRows.Length) Save.chest_step_num = Settings.ChestStepLoopStartIndex;
    }
}
