/*
 * Checks the rules SystemSaveData keeps for the player's progress: value ranges, owned and
 * selected skins, what a new game resets, master table lookups, option flags and analytics marks.
 * Tests that need skin or stage rows load them with UseAuthoredSkinAndStageTables, directly or
 * through NewGame, before the record looks anything up. IdsOf then lists the ids of one type in
 * table order, so expectations rest on a skin's position within its type.
 */
using Vetra;

namespace Cleave.Game.Tests.Content;

public class ProgressRecordTests
{
    /// <summary>
    /// The value goes in through coinNum and is read from coin_num, which shows that the stored
    /// number itself is clamped to 0 through 999,999.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1_000_000, 999_999)]
    [InlineData(1234, 1234)]
    public void Coins_clamp_to_the_settings_range(int written, int stored)
    {
        using var f = new ContentFixture();
        var d = new SystemSaveData { coinNum = written };
        Assert.Equal(stored, d.coin_num);
    }

    /// <summary>
    /// Keys follow the same pattern with a range of 0 to 3, so 5 is stored as 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    public void Keys_clamp_to_the_settings_range(int written, int stored)
    {
        using var f = new ContentFixture();
        Assert.Equal(stored, new SystemSaveData { rareCoinNum = written }.rare_coin);
    }

    /// <summary>
    /// The record has no skins when OnLoaded runs, so it is set up as a new game, whose skin list
    /// starts with skin 1.
    /// </summary>
    static SystemSaveData NewGame(ContentFixture f)
    {
        f.UseAuthoredSkinAndStageTables();
        var d = new SystemSaveData();
        d.OnLoaded();
        return d;
    }

    static int[] IdsOf(eSkinType type) => MasterDataManager.instance.Get<MasterData_Skin>()!.skin
        .Where(s => s.type == (int)type).Select(s => s.id).ToArray();

    [Fact]
    public void FindSkin_gives_the_first_skin_of_a_type_for_free_and_later_ones_unowned()
    {
        using var f = new ContentFixture();
        SystemSaveData d = NewGame(f);
        int[] weapons = IdsOf(eSkinType.Weapon);

        SaveData_Skin first = d.FindSkin(weapons[0]);
        Assert.True(first.isOpen);
        Assert.False(first.isNew);
        Assert.Equal(weapons[0], d.weapon_skinId);

        SaveData_Skin second = d.FindSkin(weapons[1]);
        Assert.False(second.isOpen);
        Assert.Equal(weapons[0], d.weapon_skinId);
        Assert.Same(second, d.FindSkin(weapons[1]));
        // Skin 1 from the new game plus the two weapons looked up. FindSkin adds an entry for an
        // unknown id, and asking for the second weapon again added nothing.
        Assert.Equal(3, d.skinList!.Count);

        // Another slash effect joins skin 1 of the same type: unowned, selection unchanged.
        int[] effects = IdsOf(eSkinType.SlashEffect);
        Assert.False(d.FindSkin(effects[1]).isOpen);
        Assert.Equal(1, d.slash_effect_skinId);
        Assert.False(d.IsSkinTypeOpen(eSkinType.Weapon));
        Assert.True(d.IsSkinTypeOpen(eSkinType.Character));  // none known
        // Two weapons are listed but one is owned, so the count covers owned skins, not known
        // ones.
        Assert.Equal(1, d.GetSkinTypeCount(eSkinType.Weapon));
    }

    [Fact]
    public void UnLockSkin_owns_and_marks_new_and_tells_the_listener_with_the_stage()
    {
        using var f = new ContentFixture();
        SystemSaveData d = NewGame(f);
        d.stage = 4;
        int[] skills = IdsOf(eSkinType.SpecialSkill);
        // The first skin of a type is free and selected, so this lookup fills that place before
        // another skill is unlocked. It also accounts for one of the two owned skills counted
        // below.
        d.FindSkin(skills[0]);
        var heard = new List<(int, int)>();
        void Listen(int stage, int id) => heard.Add((stage, id));
        // The event is static, so the handler is removed even when the unlock throws; otherwise it
        // would hear unlocks in later tests.
        SystemSaveData.skinGained += Listen;
        try { d.UnLockSkin(skills[2]); }
        finally { SystemSaveData.skinGained -= Listen; }
        SaveData_Skin s = d.FindSkin(skills[2]);
        Assert.True(s.isOpen && s.isNew);
        Assert.Equal(new[] { (4, skills[2]) }, heard);
        Assert.Equal(2, d.GetSkinTypeCount(eSkinType.SpecialSkill));
        Assert.Equal(skills[0], d.special_skill_skinId);  // unlocking does not equip
    }

    [Fact]
    public void New_game_keeps_coins_keys_and_levels_and_resets_the_rest()
    {
        using var f = new ContentFixture();
        // No skinList is set, and that is what makes OnLoaded treat this as a new game despite the
        // other values. Stage 6 goes to 0, character 23 to 1 and the start-up count 9 to 1.
        var d = new SystemSaveData { coin_num = 50, rare_coin = 2, power_level = 4, stage = 6, chara_skinId = 23, game_startup_count = 9 };
        d.OnLoaded();
        Assert.Equal((50, 2, 4), (d.coin_num, d.rare_coin, d.power_level));
        Assert.Equal((0, 1, 1), (d.stage, d.chara_skinId, d.game_startup_count));
        d.skinList!.Add(new SaveData_Skin { id = 2 });
        d.stage = 3;
        d.OnLoaded();  // a record with skins is left alone
        Assert.Equal(3, d.stage);
    }

    [Fact]
    public void Master_lookups_fall_back_and_follow_the_selection()
    {
        using var f = new ContentFixture();
        var d = new SystemSaveData();
        Assert.Equal(1, d.GetReourceIdFromMasterData(eSkinType.Weapon));  // no tables at all
        f.UseAuthoredSkinAndStageTables();
        int[] weapons = IdsOf(eSkinType.Weapon);
        d.SetSkinId(eSkinType.Weapon, weapons[2]);
        Assert.Equal(3, d.GetReourceIdFromMasterData(eSkinType.Weapon));
        // Max is not a type with a selection, so the answer is -1.
        Assert.Equal(-1, d.GetSkinId(eSkinType.Max));
        // Both calls return the same object, so a caller that changes the result changes it for
        // the next caller too.
        Assert.Same(d.GetMasterSkinDatas(eSkinType.Weapon), d.GetMasterSkinDatas(eSkinType.Weapon));
        d.stage = 2;
        Assert.True(d.IsNowBonusStage());
        d.stage = 5;
        Assert.Equal(eStageType.Boss, d.GetCurrentStageType());
    }

    [Fact]
    public void Option_flags_and_once_only_analytics()
    {
        var d = new SystemSaveData();
        d.setOptionFlag(SystemSaveData.eOptionFlag.VibrationOff, true);
        Assert.True(d.isOptionFlag(SystemSaveData.eOptionFlag.VibrationOff));
        Assert.False(d.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        // -1 has every bit set, yet the flag reads as off: a negative value counts as no flags.
        d.option_flag = -1;
        Assert.False(d.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));

        Assert.False(d.CheckSendStageAnalytics(SystemSaveData.ANALYTICS_STAGE_IN, 3));
        Assert.False(d.CheckSendStageAnalytics(SystemSaveData.ANALYTICS_STAGE_IN, 3));
        // The check reports false until SetSendStageAnalytics is called, but it does add an entry
        // for the stage. The second check reuses that entry, and the stage-out list is untouched.
        Assert.Single(d.analytics_stage_in);
        d.SetSendStageAnalytics(SystemSaveData.ANALYTICS_STAGE_IN, 3);
        Assert.True(d.CheckSendStageAnalytics(SystemSaveData.ANALYTICS_STAGE_IN, 3));
        Assert.Empty(d.analytics_stage_out);
    }
}
