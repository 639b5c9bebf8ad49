using System.Collections;
using System.Numerics;
using Vetra;

// A box opened: the key spent, the prize drawn and revealed, the room's step advanced, a skin
// unlocked and equipped with its dialog, confetti for a best prize, coins paid into the counter.
public sealed partial class Menu_Chest
{
    const int COIN_EFFECT_DIVISOR = 10; // coins paid per flying coin
    const int COIN_EFFECT_MAX = 20;

    // Coins of payouts under way that the record does not hold yet: a payout that starts while
    // another is still flying counts up from what the counter will show, not from the record.
    int _pending_coin_num;

    /// <summary>Number of flying coins for a box's payout: a tenth of it, at most 20 (the overlay flies at least one).</summary>
    public static int GetCoinEffectCount(int amount) => Math.Clamp(amount / COIN_EFFECT_DIVISOR, 0, COIN_EFFECT_MAX);

    /// <summary>
    /// Routine, the tap on a closed box: spends a key, draws the box's prize and opens the box.
    /// The other boxes take taps again once it is open (none when the keys are spent, and the
    /// bottom buttons come); then the step, a skin's unlock and dialog, confetti on a best prize
    /// and the coins follow, and the record is saved.
    /// </summary>
    IEnumerator _PrizeBoxOpenAction(Item_ChestPrize prize, Func<IEnumerator?> open_box)
    {
        if (Save.rareCoinNum <= 0 || prize.IsOpen) yield break;
        _opening_box_num++;
        _current_open_box_count++;
        Save.rareCoinNum -= 1;
        TweenUtility.PlayForward(_tweens, KeyGroup(GROUP_KEY_LOST, Save.rareCoinNum));
        _SetPrizeTappable(false);

        Item_ChestPrize.PrizeData data = _GetPrizeData();
        prize.SetData(data);
        IEnumerator? opening = open_box();
        while (Co.IsRun(opening)) yield return null;

        _SetPrizeTappable(true);
        if (Save.rareCoinNum <= 0)
        {
            _SetPrizeTappable(false);
            Co.Run(_ShowBottomUI());
        }
        _UpdateChestNum(data);
        if (data.rewardType == Item_ChestPrize.eRewardType.Skin)
        {
            Save.UnLockSkin(data.skinId);
            Save.SetSkinId(eSkinType.SpecialSkill, data.skinId);
            yield return _OpenNewSkinDialog();
        }
        if (data.isBestReward && ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti)
            Co.Run(confetti.Open());
        if (data.rewardType == Item_ChestPrize.eRewardType.Coin) yield return _GainCoin(data.coinAmount, prize.Transform.Position);
        SaveDataHolder.instance.SystemSave();
        _opening_box_num--;
    }

    /// <summary>Routine: pays <paramref name="amount"/> coins, flying from <paramref name="world_position"/> into the counter; the record's coins grow once the count-up has ended.</summary>
    IEnumerator _GainCoin(int amount, Vector3 world_position)
    {
        int shown = Save.coinNum + _pending_coin_num;
        _pending_coin_num += amount;
        yield return CoinPayout.FlyToCounter(_canvas?.RenderCamera, world_position, shown, amount, GetCoinEffectCount(amount));
        _pending_coin_num -= amount;
        Save.AddCoins(amount);
    }
}
