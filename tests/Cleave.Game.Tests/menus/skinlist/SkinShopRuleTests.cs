using Cleave.Game.Tests.Content;
using Vetra;

namespace Cleave.Game.Tests.menus.skinlist;

/// <summary>
/// The shop's prices and when a kind can be bought, over the shipped skin table, for a record that
/// knows every skin of the table (as it does once the shop has been built).
/// </summary>
public sealed class SkinShopRuleTests : IDisposable
{
    readonly ContentFixture _content = new();

    public SkinShopRuleTests() => _content.UseAuthoredSkinAndStageTables();

    public void Dispose() => _content.Dispose();

    static int[] IdsOf(eSkinType type) => MasterDataManager.instance.Get<MasterData_Skin>()!.skin
        .Where(s => s.type == (int)type).Select(s => s.id).ToArray();

    // A new game that knows every skin, with the first `owned` skins of `type` owned.
    static SystemSaveData RecordOwning(eSkinType type, int owned, int coins = 0)
    {
        var save = new SystemSaveData();
        save.OnLoaded();
        foreach (MasterData_Skin.Skin row in MasterDataManager.instance.Get<MasterData_Skin>()!.skin) save.FindSkin(row.id);
        int[] ids = IdsOf(type);
        for (int i = 0; i < owned; i++) save.FindSkin(ids[i]).isOpen = true;
        save.coinNum = coins;
        return save;
    }

    [Theory]
    // Slash effects: with k owned, the count of the table's row k − 1.
    [InlineData(eSkinType.SlashEffect, 1, 500)]
    [InlineData(eSkinType.SlashEffect, 2, 1000)]
    [InlineData(eSkinType.SlashEffect, 5, 2500)]
    [InlineData(eSkinType.SlashEffect, 8, 4000)]
    [InlineData(eSkinType.SlashEffect, 9, 5000)]
    // Characters and weapons: the count of the kind's next row, the last row's once past it.
    [InlineData(eSkinType.Character, 1, 2000)]
    [InlineData(eSkinType.Character, 2, 3000)]
    [InlineData(eSkinType.Character, 4, 5000)]
    [InlineData(eSkinType.Character, 5, 5000)]
    [InlineData(eSkinType.Weapon, 1, 1500)]
    [InlineData(eSkinType.Weapon, 3, 3500)]
    // The chest room's and the fill box's kinds have no price.
    [InlineData(eSkinType.SpecialSkill, 1, 0)]
    [InlineData(eSkinType.Environment, 1, 0)]
    public void The_price_follows_the_number_of_owned_skins_of_the_kind(eSkinType type, int owned, int price)
    {
        Assert.Equal(price, Menu_SkinList.SkinBuyCoinAmount(RecordOwning(type, owned), type));
    }

    [Fact]
    public void The_slash_effect_price_never_reads_before_the_first_row()
    {
        // A record whose slash effects are all locked (edited by hand, say) pays the first row's count.
        SystemSaveData save = RecordOwning(eSkinType.SlashEffect, 0);
        save.FindSkin(1).isOpen = false;
        Assert.Equal(0, save.GetSkinTypeCount(eSkinType.SlashEffect));
        Assert.Equal(500, Menu_SkinList.SkinBuyCoinAmount(save, eSkinType.SlashEffect));
    }

    [Theory]
    [InlineData(eSkinType.SlashEffect, 1, 499, false)]  // one coin short
    [InlineData(eSkinType.SlashEffect, 1, 500, true)]
    [InlineData(eSkinType.SlashEffect, 9, 999_999, false)]  // every slash effect owned: nothing to buy however rich
    [InlineData(eSkinType.Character, 1, 1999, false)]
    [InlineData(eSkinType.Character, 1, 2000, true)]
    [InlineData(eSkinType.Weapon, 5, 999_999, false)]
    [InlineData(eSkinType.SpecialSkill, 1, 999_999, false)]  // not sold for coins
    [InlineData(eSkinType.Environment, 1, 999_999, false)]
    public void A_kind_can_be_bought_with_the_coins_for_its_price_while_one_of_it_is_locked(eSkinType type, int owned, int coins, bool can_buy)
    {
        Assert.Equal(can_buy, Menu_SkinList.IsBuy(RecordOwning(type, owned, coins), type));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(499, false)]
    [InlineData(500, true)]  // the first slash effect's price
    public void The_title_notice_shows_exactly_when_some_kind_can_be_bought(int coins, bool shown)
    {
        Assert.Equal(shown, Menu_SkinList.CanBuyAnySkin(RecordOwning(eSkinType.SlashEffect, 1, coins)));
    }

    [Fact]
    public void With_every_sold_skin_owned_the_notice_stays_off_however_rich()
    {
        SystemSaveData save = RecordOwning(eSkinType.SlashEffect, IdsOf(eSkinType.SlashEffect).Length, 999_999);
        foreach (eSkinType type in new[] { eSkinType.Character, eSkinType.Weapon })
            foreach (int id in IdsOf(type)) save.FindSkin(id).isOpen = true;
        Assert.False(Menu_SkinList.CanBuyAnySkin(save));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]  // any but the first
    [InlineData(5, 4)]
    public void The_roulette_wins_the_only_locked_skin_or_any_but_the_first(int locked, int seed)
    {
        Cleave.Engine.GameRandom.Seed(seed);
        int[] items = Enumerable.Range(0, locked).ToArray();
        var won = new HashSet<int>();
        for (int i = 0; i < 200; i++) won.Add(Item_BaseSkinPage.PickWinner(items));
        if (locked == 1) Assert.Equal(new[] { 0 }, won);
        else Assert.Equal(Enumerable.Range(1, locked - 1), won.OrderBy(x => x));
    }
}
