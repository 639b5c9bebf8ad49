using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>A start-up on a record left by an earlier run: the first title already shows that progress.</summary>
public sealed class TitleRestartTests : TitleFixture
{
    public TitleRestartTests() : base(WriteRecord) { }

    static void WriteRecord()
    {
        var record = new SystemSaveData();
        record.OnLoaded(); // gives it its first skin: a game in progress, not a new one
        record.stage = 9;
        record.coin_num = 520;
        record.health_level = 3;
        record.power_level = 2;
        System.Collections.IEnumerator save = SaveDataBase.Save(record, SaveDataHolder.SYSTEM_DATA_NAME);
        while (save.MoveNext()) { }
        Assert.Equal(SaveDataBase.eResult.Success, SaveDataBase.result);
    }

    [Fact]
    public void The_first_title_shows_the_saved_chapter_levels_and_what_the_coins_can_buy()
    {
        Assert.Equal(new[] { 7, 8, 9, 10, 11, 12 }, Title.GetListItems().Select(i => i.stageId));
        Assert.Equal(new[] { false, false, false, false, true, true }, Title.GetListItems().Select(i => i.isGlayOut));

        Item_StatsButton health = Title.itemStats!.statsButtons[0]!;
        Assert.Equal(eStats.Health, health.statsType);
        Assert.Equal("Lv3", Child<Text>(health, "Body/Level").Value);
        // 520 coins pay for the next level of every stat: every button plays its "affordable" animation.
        foreach (Item_StatsButton? button in Title.itemStats.statsButtons)
        {
            Assert.True(button!.isLevelUp, button.statsType.ToString());
            Assert.True(TweenUtility.IsPlaying(TweenUtility.GetTweens(button.Transform), Item_StatsButton.GROUP_ENABLE), button.statsType.ToString());
        }
    }
}
