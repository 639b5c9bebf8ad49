/*
 * Presses the title's stat buttons and compares their texts, badges and animations, the coins and
 * the levels with the stat tables. A test first writes coins and levels into Save and reopens the
 * title, mostly through Prepare, so that the buttons are built from that record. Row then supplies
 * the expected numbers. A purchase runs as Title.levelUpRoutine, which is null when none is
 * running, so tests step the host until it is null before they read the outcome.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>The title's stat buttons, pressed where a player would press them, against the shipped stat tables.</summary>
public sealed class StatsTests : TitleFixture
{
    static readonly eStats[] ALL = { eStats.Health, eStats.Power, eStats.SkillGaugeSpeed, eStats.ReactionRate, eStats.OfflineEarning };

    /// <summary>
    /// Looks the button up on each call, so a call made after Reopen gets the one the title holds
    /// now. First throws if no button has the stat.
    /// </summary>
    Item_StatsButton Button(eStats stat) => Title.itemStats!.statsButtons.First(b => b!.statsType == stat)!;

    RectTransform BodyOf(eStats stat) => Child<RectTransform>(Button(stat), "Body");

    /// <summary>
    /// The last arm stands for OfflineEarning but would take any other value too, so a new stat
    /// needs its own arm here, in SetLevel and in Row.
    /// </summary>
    static int Level(SystemSaveData save, eStats stat) => stat switch
    {
        eStats.Health => save.health_level,
        eStats.Power => save.power_level,
        eStats.SkillGaugeSpeed => save.skill_gauge_speed_level,
        eStats.ReactionRate => save.reaction_rate_level,
        _ => save.offline_earning_level,
    };

    /// <summary>
    /// Changes the record only. Callers follow it with Reopen before they read a button.
    /// </summary>
    static void SetLevel(SystemSaveData save, eStats stat, int level)
    {
        switch (stat)
        {
            case eStats.Health: save.health_level = level; break;
            case eStats.Power: save.power_level = level; break;
            case eStats.SkillGaugeSpeed: save.skill_gauge_speed_level = level; break;
            case eStats.ReactionRate: save.reaction_rate_level = level; break;
            default: save.offline_earning_level = level; break;
        }
    }

    /// <summary>The shipped row of a stat's table with this id: (level, cost, disp_value), and the table's largest level.</summary>
    static ((int level, int cost, int disp)? row, int max) Row(eStats stat, int id)
    {
        // Pick finds the row by id and gives null when there is none. The maximum is taken over
        // the whole table whatever the id, which is why tests that want only the maximum can pass
        // 1. Each table has its own row class, so the id and the three values are read through
        // lambdas.
        MasterDataManager m = MasterDataManager.instance;
        (int, int, int)? Pick<T>(T[] rows, Func<T, int> key, Func<T, (int, int, int)> get) where T : class
        {
            T? r = rows.FirstOrDefault(x => key(x) == id);
            return r is null ? null : get(r);
        }
        return stat switch
        {
            eStats.Health => (Pick(m.Get<MasterData_ParameterHealth>()!.parameterHealth, r => r.id, r => (r.level, r.cost, r.disp_value)),
                m.Get<MasterData_ParameterHealth>()!.parameterHealth.Max(r => r.level)),
            eStats.Power => (Pick(m.Get<MasterData_ParameterPower>()!.parameterPower, r => r.id, r => (r.level, r.cost, r.disp_value)),
                m.Get<MasterData_ParameterPower>()!.parameterPower.Max(r => r.level)),
            eStats.SkillGaugeSpeed => (Pick(m.Get<MasterData_ParameterSkillGaugeSpeed>()!.parameterSkillGaugeSpeed, r => r.id, r => (r.level, r.cost, r.disp_value)),
                m.Get<MasterData_ParameterSkillGaugeSpeed>()!.parameterSkillGaugeSpeed.Max(r => r.level)),
            eStats.ReactionRate => (Pick(m.Get<MasterData_ParameterReactionRate>()!.parameterReactionRate, r => r.id, r => (r.level, r.cost, r.disp_value)),
                m.Get<MasterData_ParameterReactionRate>()!.parameterReactionRate.Max(r => r.level)),
            _ => (Pick(m.Get<MasterData_ParameterOfflineEarning>()!.parameterOfflineEarning, r => r.id, r => (r.level, r.cost, r.disp_value)),
                m.Get<MasterData_ParameterOfflineEarning>()!.parameterOfflineEarning.Max(r => r.level)),
        };
    }

    /// <summary>
    /// Gives all the stats the same level. Reopen comes last, because the buttons must be built
    /// from the coins and levels just written.
    /// </summary>
    void Prepare(int coins, int level = 1)
    {
        Save.coinNum = coins;
        foreach (eStats stat in ALL) SetLevel(Save, stat, level);
        Reopen();
    }

    /// <summary>
    /// The path is relative to the button's Body, so "Price/Cost" reads Body/Price/Cost.
    /// </summary>
    string Shown(eStats stat, string path) => Child<Text>(Button(stat), "Body/" + path).Value;

    /// <summary>
    /// Affordability is read from whether a tween of the enable group is playing. It is separate
    /// from Interactable, which stays true on a button the player cannot pay for.
    /// </summary>
    bool Enabled(eStats stat) => TweenUtility.IsPlaying(TweenUtility.GetTweens(Button(stat).Transform), Item_StatsButton.GROUP_ENABLE);

    /// <summary>
    /// Pairs each stat with levels 1 and 4, which makes ten cases.
    /// </summary>
    public static TheoryData<eStats, int> StatsAndLevels()
    {
        var data = new TheoryData<eStats, int>();
        foreach (eStats stat in ALL)
            foreach (int level in new[] { 1, 4 })
                data.Add(stat, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(StatsAndLevels))]
    public void Each_button_shows_its_level_value_and_price_from_its_table(eStats stat, int level)
    {
        Prepare(coins: 0, level);
        // Row searches by id, so passing the level relies on the tables using the level as the
        // row's id.
        var (row, _) = Row(stat, level);

        Assert.Equal("Lv" + level, Shown(stat, "Level"));
        Assert.Equal("×" + row!.Value.disp + "%", Shown(stat, "Value"));
        Assert.Equal(row.Value.cost.ToString(), Shown(stat, "Price/Cost"));
        Assert.True(Button(stat).button!.Interactable); // below the maximum: tappable even when unaffordable
        Assert.False(Enabled(stat));
    }

    [Theory]
    [InlineData(eStats.Health)]
    [InlineData(eStats.Power)]
    [InlineData(eStats.SkillGaugeSpeed)]
    [InlineData(eStats.ReactionRate)]
    [InlineData(eStats.OfflineEarning)]
    public void A_press_with_enough_coins_buys_one_level_and_saves_it(eStats stat)
    {
        var (row, _) = Row(stat, 1);
        int cost = row!.Value.cost;
        // Seven coins over the price make the expected balance exact: any charge other than one
        // level's cost leaves something other than 7.
        Prepare(coins: cost + 7);
        Assert.True(Enabled(stat));

        Press(BodyOf(stat));
        // The purchase is a routine spread over steps; the limit of 120 turns one that never ends
        // into a failure instead of a hang.
        Assert.True(_host.RunUntil(() => Title.levelUpRoutine is null, 120));

        Assert.Equal(2, Level(Save, stat));
        Assert.Equal(7, Save.coin_num);
        Menu_Coin counter = ResourcePack.instance!.Rent<Menu_Coin>(ObjectNames.COIN_MENU)!;
        Assert.True(counter.isOpen);
        Assert.Equal(7, counter.disp_count); // the counter shows the new balance at once
        var (next, _) = Row(stat, 2);
        Assert.Equal("Lv2", Shown(stat, "Level"));
        Assert.Equal("×" + next!.Value.disp + "%", Shown(stat, "Value"));
        Assert.Equal(next.Value.cost.ToString(), Shown(stat, "Price/Cost"));
        // Saved: a fresh load of the record has the purchase.
        _host.Step(5);
        SystemSaveData? loaded = null;
        // Load is a coroutine that hands its result to the callback. The test drains it by hand
        // with MoveNext, so loaded is set without stepping the host.
        System.Collections.IEnumerator load = SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => loaded = d);
        while (load.MoveNext()) { }
        Assert.NotNull(loaded);
        Assert.Equal(2, Level(loaded, stat));
        Assert.Equal(7, loaded.coin_num);
        // Seven coins buy nothing more: the others lost their "affordable" animation.
        Assert.All(ALL, s => Assert.False(Enabled(s)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(199)]
    public void A_press_with_too_few_coins_buys_nothing_and_keeps_the_coins(int coins)
    {
        Prepare(coins); // health costs 200 at level 1
        Assert.True(Button(eStats.Health).button!.Interactable);

        Press(BodyOf(eStats.Health));
        // Waits before checking, so that a purchase wrongly started by the press would have time
        // to show.
        _host.Step(30);

        Assert.Equal(1, Save.health_level);
        Assert.Equal(coins, Save.coin_num);
        Assert.Equal(coins, ResourcePack.instance!.Rent<Menu_Coin>(ObjectNames.COIN_MENU)!.disp_count);
        Assert.Equal("Lv1", Shown(eStats.Health, "Level"));
        Assert.Null(Title.levelUpRoutine);
    }

    [Fact]
    public void A_press_it_cannot_afford_is_answered_with_a_shake_and_the_price_flashing()
    {
        Prepare(coins: 50);
        RectTransform body = BodyOf(eStats.Health);
        Image price = Child<Image>(Button(eStats.Health), "Body/Price");
        // Colour and position are noted before the press, as the later checks expect an exact
        // return to both.
        Color grey = price.Color;
        Vector2 rest = body.AnchoredPosition;

        Press(body);
        // Shake and flash are brief, so the loop keeps the peak of each over 24 steps. Red minus
        // green measures the flash: it is near 0 for a grey and grows only as the bar turns red.
        float moved = 0f, reddest = 0f;
        for (int i = 0; i < 24; i++)
        {
            _host.Step();
            moved = MathF.Max(moved, MathF.Abs(body.AnchoredPosition.X - rest.X));
            reddest = MathF.Max(reddest, price.Color.R - price.Color.G);
        }
        Assert.True(moved > 5f, $"the button moved {moved} px");
        Assert.True(reddest > 0.5f, $"the price never flashed red ({reddest})");

        _host.Step(30);
        Assert.Equal(rest, body.AnchoredPosition);
        Assert.Equal(grey, price.Color);
        Assert.Equal(1, Save.health_level);
        Assert.Equal(50, Save.coin_num);
        Assert.Null(Title.levelUpRoutine);
    }

    [Fact]
    public void A_second_press_during_a_purchase_buys_nothing()
    {
        // Health costs 200 at level 1, which leaves 9,800, so the later presses are not refused
        // for an empty purse.
        Prepare(coins: 10_000);

        Press(BodyOf(eStats.Health));
        Assert.NotNull(Title.levelUpRoutine); // the level-up animation is still playing
        Press(BodyOf(eStats.Power));
        Press(BodyOf(eStats.Health));
        Assert.True(_host.RunUntil(() => Title.levelUpRoutine is null, 120));

        Assert.Equal(2, Save.health_level);
        Assert.Equal(1, Save.power_level);
        // One level's cost is missing, not two, which shows that the repeated press on health was
        // not charged.
        Assert.Equal(10_000 - Row(eStats.Health, 1).row!.Value.cost, Save.coin_num);
    }

    [Theory]
    [InlineData(eStats.Health)]
    [InlineData(eStats.OfflineEarning)]
    public void At_the_maximum_level_the_button_is_not_tappable_and_shows_the_badge(eStats stat)
    {
        int max = Row(stat, 1).max;
        // Set up without Prepare, which would put all the stats at this level; here only the
        // tested one is at its maximum.
        Save.coinNum = 999_999;
        SetLevel(Save, stat, max);
        Reopen();

        Item_StatsButton button = Button(stat);
        Assert.True(button.IsLevelMax());
        Assert.False(button.button!.Interactable);
        Assert.False(Enabled(stat));
        Assert.True(button.Transform.Find("Body/Max")!.SceneObject.ActiveSelf);
        Assert.False(button.Transform.Find("Body/Price")!.SceneObject.ActiveSelf);

        // Pressed in spite of being disabled, with plenty of coins, to show that the level cannot
        // pass the maximum and nothing is charged.
        Press(BodyOf(stat));
        _host.Step(30);
        Assert.Equal(max, Level(Save, stat));
        Assert.Equal(999_999, Save.coin_num);
    }

    [Theory]
    [InlineData(eStats.Health)]
    [InlineData(eStats.ReactionRate)]
    public void Buying_the_last_level_swaps_the_price_for_the_badge_and_the_other_buttons_keep_their_prices(eStats stat)
    {
        int max = Row(stat, 1).max;
        foreach (eStats other in ALL) SetLevel(Save, other, 1);
        // Must follow the loop, which sets this stat to 1 along with the others.
        SetLevel(Save, stat, max - 1);
        Save.coinNum = 999_999;
        Reopen();
        // The same button object is checked before and after the purchase with no Reopen between,
        // so the swap has to happen on the open menu.
        Item_StatsButton button = Button(stat);
        Assert.True(button.Transform.Find("Body/Price")!.SceneObject.ActiveSelf);
        Assert.False(button.Transform.Find("Body/Max")!.SceneObject.ActiveSelf);

        Press(BodyOf(stat));
        Assert.True(_host.RunUntil(() => Title.levelUpRoutine is null, 120));

        Assert.Equal(max, Level(Save, stat));
        Assert.False(button.Transform.Find("Body/Price")!.SceneObject.ActiveSelf); // no price for what cannot be bought
        Assert.True(button.Transform.Find("Body/Max")!.SceneObject.ActiveSelf);
        Assert.False(button.button!.Interactable);
        // The other stats are still at level 1, so a badge on one of them would mean the maximum
        // of the bought stat had leaked into its neighbours.
        foreach (eStats other in ALL.Where(o => o != stat))
        {
            Item_StatsButton below = Button(other);
            Assert.True(below.Transform.Find("Body/Price")!.SceneObject.ActiveSelf);
            Assert.False(below.Transform.Find("Body/Max")!.SceneObject.ActiveSelf);
            Assert.True(below.button!.Interactable);
        }
    }

    [Fact]
    public void A_level_without_a_row_keeps_the_previous_display()
    {
        Prepare(coins: 0, level: 3);
        string shown = Shown(eStats.Power, "Value");
        Save.power_level = 9_999; // no row has this id
        // Refreshes the open buttons in place. Reopen would build them anew, and the value text of
        // level 3 has to be there already to be kept. The level text follows the record even so.
        Title.itemStats!.UpdateItem();

        Assert.Equal(shown, Shown(eStats.Power, "Value"));
        Assert.Equal("Lv9999", Shown(eStats.Power, "Level"));
    }

    [Fact]
    public void The_price_bar_turns_from_grey_to_green_when_affordable()
    {
        Prepare(coins: 0);
        Color grey = Child<Image>(Button(eStats.Health), "Body/Price").Color;
        Prepare(coins: 10_000);
        // Gives the colour animation time to move away from grey before the bar is read.
        _host.Step(30);
        Color green = Child<Image>(Button(eStats.Health), "Body/Price").Color;
        // Green must lead red by more than 0.3, while the unaffordable grey is slightly bluish,
        // with green below blue.
        Assert.True(green.G > green.R + 0.3f && grey.G < grey.B, $"grey {grey}, green {green}");
    }
}
