using System.Text.Json.Serialization;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// The player's whole progress. The fields' declared order is the member order of the save
/// file's JSON; properties and the skin cache are not written.
/// </summary>
[Serializable]
public sealed class SystemSaveData : SaveDataBase
{
    /// <summary>Option switches; bit n of <see cref="option_flag"/> is flag n.</summary>
    public enum eOptionFlag
    {
        BGMOff = 0,
        VibrationOff = 1,
    }

    /// <summary>Whether the once-only analytics event of a stage was sent.</summary>
    [Serializable]
    public sealed class StageAnalytics
    {
        public int stage_id;
        public bool is_send;
    }

    /// <summary>Numbers of the two once-only analytics lists (the analytics event kinds); the lists themselves are analytics_stage_in and _out.</summary>
    public const int ANALYTICS_STAGE_IN = 0;
    public const int ANALYTICS_STAGE_OUT = 1;

    public string username = "Player1";
    public int play_count;
    public int last_login_day;
    public int option_flag;
    public long end_game_time;
    public int game_startup_count = 1;
    public int stage;
    public int arrival_max_stage;
    public int currentTutorialIndex;
    public List<bool> tutorialSuccessfulList = new();
    public float feverGaugeAmount;
    public int bombDefeatNum;
    public int bossDefeatNum;
    public bool isAppReview;
    public int skinBuyCount;
    public int coin_num;
    public int rare_coin;
    public int chara_skinId = 1;
    public int weapon_skinId = 1;
    public int slash_effect_skinId = 1;
    public int special_skill_skinId = 1;
    public int environment_skinId = 1;
    public int cpsquare_show_timing;
    public int fill_box_progress;
    public int reward_order;
    public int current_chest_num;
    public int chest_step_num;
    public int chest_continue_step_num;
    public List<SaveData_Skin>? skinList;
    public List<StageAnalytics> analytics_stage_in = new();
    public List<StageAnalytics> analytics_stage_out = new();
    [JsonIgnore, NonSerialized] public Dictionary<eSkinType, MasterData_Skin.Skin[]> master_skin_dic = new();
    public int health_level = 1;
    public int power_level = 1;
    public int skill_gauge_speed_level = 1;
    public int reaction_rate_level = 1;
    public int offline_earning_level = 1;

    /// <summary>The listeners of one world.</summary>
    internal sealed class Listeners
    {
        public Action<int, int>? skinGained;
    }

    /// <summary>
    /// Told of every skin gained through <see cref="UnLockSkin"/>: the current stage and the skin id
    /// (the social event sender listens). Listeners belong to the world they subscribed in.
    /// </summary>
    public static event Action<int, int>? skinGained
    {
        add => WorldState<Listeners>.Current.skinGained += value;
        remove => WorldState<Listeners>.Current.skinGained -= value;
    }

    static GameSettings Settings => GameConstant.HasSettings ? GameConstant.settings : _default_settings;
    static readonly GameSettings _default_settings = new();

    // coin_num is the stored member; coinNum reads it and writes it clamped.
    /// <summary>Coins; writing clamps to 0 … the settings' <c>MaxCoinNum</c>.</summary>
    [JsonIgnore]
    public int coinNum
    {
        get => coin_num;
        set => coin_num = Math.Clamp(value, 0, Math.Max(0, Settings.MaxCoinNum));
    }

    /// <summary>Chest keys; writing clamps to 0 … the settings' <c>MaxRareCoinNum</c>.</summary>
    [JsonIgnore]
    public int rareCoinNum
    {
        get => rare_coin;
        set => rare_coin = Math.Clamp(value, 0, Math.Max(0, Settings.MaxRareCoinNum));
    }

    /// <summary>Adds coins without overflowing (the sum is clamped like any write of <see cref="coinNum"/>).</summary>
    public void AddCoins(int gain) => coinNum = Saturated((long)coin_num + gain);

    /// <summary><paramref name="value"/> + 1, staying at the largest whole number instead of wrapping to a negative one.</summary>
    public static int Incremented(int value) => value == int.MaxValue ? value : value + 1;

    static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// Brings members that lie outside the ranges the game works in back to the nearest valid
    /// value: coins and keys into the settings' range, the stage index into the stages there are
    /// (the settings' <c>MaxStageNum</c>, and the stage table's rows once it is loaded), the fever
    /// gauge into 0 … 1, the progress box into 0 … 100, stat levels and skin ids to at least 1,
    /// counters to at least 0, missing lists to empty ones. Answers the members changed (a record
    /// read from a file someone edited, or written by a build with other limits).
    /// </summary>
    public List<string> MendRanges()
    {
        var mended = new List<string>();
        GameSettings settings = Settings;
        void Clamp(ref int member, int min, int max, string name)
        {
            int value = Math.Clamp(member, min, Math.Max(min, max));
            if (value == member) return;
            member = value;
            mended.Add(name);
        }
        Clamp(ref coin_num, 0, settings.MaxCoinNum, nameof(coin_num));
        Clamp(ref rare_coin, 0, settings.MaxRareCoinNum, nameof(rare_coin));
        int stages = settings.MaxStageNum;
        if (StageTable is { } table) stages = Math.Min(stages, table.stageTable.Length);
        Clamp(ref stage, 0, stages - 1, nameof(stage));
        Clamp(ref arrival_max_stage, 0, int.MaxValue, nameof(arrival_max_stage));
        if (!(feverGaugeAmount >= 0f && feverGaugeAmount <= 1f))
        {
            feverGaugeAmount = float.IsNaN(feverGaugeAmount) ? 0f : Math.Clamp(feverGaugeAmount, 0f, 1f);
            mended.Add(nameof(feverGaugeAmount));
        }
        Clamp(ref fill_box_progress, 0, Item_FillBox.PROGRESS_MAX, nameof(fill_box_progress));
        Clamp(ref health_level, 1, int.MaxValue, nameof(health_level));
        Clamp(ref power_level, 1, int.MaxValue, nameof(power_level));
        Clamp(ref skill_gauge_speed_level, 1, int.MaxValue, nameof(skill_gauge_speed_level));
        Clamp(ref reaction_rate_level, 1, int.MaxValue, nameof(reaction_rate_level));
        Clamp(ref offline_earning_level, 1, int.MaxValue, nameof(offline_earning_level));
        Clamp(ref chara_skinId, 1, int.MaxValue, nameof(chara_skinId));
        Clamp(ref weapon_skinId, 1, int.MaxValue, nameof(weapon_skinId));
        Clamp(ref slash_effect_skinId, 1, int.MaxValue, nameof(slash_effect_skinId));
        Clamp(ref special_skill_skinId, 1, int.MaxValue, nameof(special_skill_skinId));
        Clamp(ref environment_skinId, 1, int.MaxValue, nameof(environment_skinId));
        Clamp(ref game_startup_count, 1, int.MaxValue, nameof(game_startup_count));
        Clamp(ref play_count, 0, int.MaxValue, nameof(play_count));
        Clamp(ref currentTutorialIndex, 0, int.MaxValue, nameof(currentTutorialIndex));
        Clamp(ref bombDefeatNum, 0, int.MaxValue, nameof(bombDefeatNum));
        Clamp(ref bossDefeatNum, 0, int.MaxValue, nameof(bossDefeatNum));
        Clamp(ref skinBuyCount, 0, int.MaxValue, nameof(skinBuyCount));
        Clamp(ref cpsquare_show_timing, 0, int.MaxValue, nameof(cpsquare_show_timing));
        Clamp(ref reward_order, 0, int.MaxValue, nameof(reward_order));
        Clamp(ref current_chest_num, 0, int.MaxValue, nameof(current_chest_num));
        Clamp(ref chest_step_num, 0, int.MaxValue, nameof(chest_step_num));
        Clamp(ref chest_continue_step_num, 0, int.MaxValue, nameof(chest_continue_step_num));
        if (username is null) { username = "Player1"; mended.Add(nameof(username)); }
        if (tutorialSuccessfulList is null) { tutorialSuccessfulList = new(); mended.Add(nameof(tutorialSuccessfulList)); }
        if (analytics_stage_in is null) { analytics_stage_in = new(); mended.Add(nameof(analytics_stage_in)); }
        if (analytics_stage_out is null) { analytics_stage_out = new(); mended.Add(nameof(analytics_stage_out)); }
        if (skinList is not null && skinList.RemoveAll(skin => skin is null) > 0) mended.Add(nameof(skinList));
        if (analytics_stage_in.RemoveAll(a => a is null) > 0) mended.Add(nameof(analytics_stage_in));
        if (analytics_stage_out.RemoveAll(a => a is null) > 0) mended.Add(nameof(analytics_stage_out));
        return mended;
    }

    /// <summary>Called once after loading: a record without skins becomes a new game (coins, keys and stat levels are kept).</summary>
    public void OnLoaded()
    {
        if (skinList is { Count: > 0 }) return;
        currentTutorialIndex = 0;
        stage = 0;
        chara_skinId = weapon_skinId = slash_effect_skinId = special_skill_skinId = environment_skinId = 1;
        skinBuyCount = 0;
        reward_order = 0;
        current_chest_num = 0;
        chest_step_num = 0;
        chest_continue_step_num = 0;
        game_startup_count = 1;
        cpsquare_show_timing = Settings.ShowCPSquareInterval;
        skinList = new List<SaveData_Skin> { new() { id = 1, openCount = 0, isOpen = true, isNew = false } };
    }

    static MasterData_StageTable? StageTable =>
        MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_StageTable>() : null;

    static MasterData_Skin? SkinTable =>
        MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_Skin>() : null;

    /// <summary>The stage record at position <see cref="stage"/>, or null when there is none.</summary>
    public MasterData_StageTable.StageTable? GetCurrentStageTable()
    {
        MasterData_StageTable? table = StageTable;
        if (table is null || stage < 0 || stage >= table.stageTable.Length) return null;
        return table.stageTable[stage];
    }

    public eStageType GetCurrentStageType() => (eStageType)(GetCurrentStageTable()?.stage_type ?? 0);

    public bool IsNowBonusStage() => GetCurrentStageType() == eStageType.Bonus;

    static MasterData_Skin.Skin? SkinMasterAt(int skin_master_id)
    {
        MasterData_Skin? table = SkinTable;
        int index = skin_master_id - 1;
        if (table is null || index < 0 || index >= table.skin.Length) return null;
        return table.skin[index];
    }

    /// <summary>
    /// The record's entry of a skin. An unknown skin is added: owned (and selected for its type)
    /// only when the record knows no other skin of that type, unowned otherwise.
    /// </summary>
    public SaveData_Skin FindSkin(int skin_master_id)
    {
        skinList ??= new List<SaveData_Skin>();
        foreach (SaveData_Skin s in skinList)
            if (s.id == skin_master_id) return s;

        var made = new SaveData_Skin { id = skin_master_id, openCount = 0, isNew = false };
        MasterData_Skin.Skin? master = SkinMasterAt(skin_master_id);
        bool first_of_type = true;
        if (master is not null)
        {
            foreach (SaveData_Skin known in skinList)
                if (SkinMasterAt(known.id) is { } m && m.type == master.type) { first_of_type = false; break; }
        }
        made.isOpen = first_of_type;
        skinList.Add(made);
        if (made.isOpen && master is not null) SetSkinId((eSkinType)master.type, skin_master_id);
        return made;
    }

    /// <summary>Makes a skin owned and new, and tells <see cref="skinGained"/>.</summary>
    public void UnLockSkin(int skin_master_id)
    {
        SaveData_Skin skin = FindSkin(skin_master_id);
        skin.isOpen = true;
        skin.isNew = true;
        WorldState<Listeners>.Current.skinGained?.Invoke(stage, skin_master_id);
    }

    /// <summary>Whether the record owns the skin; unlike <see cref="FindSkin"/>, an unknown skin stays unknown.</summary>
    public bool IsSkinOwned(int skin_master_id)
    {
        if (skinList is null) return false;
        foreach (SaveData_Skin s in skinList)
            if (s.id == skin_master_id) return s.isOpen;
        return false;
    }

    /// <summary>
    /// Makes the type's first skin of the skin table (its default) known to the record. The record
    /// owns the first skin of a type it learns of; a reward looked up before the default would be
    /// owned, and selected, for free, and the default would be lost.
    /// </summary>
    public void KnowDefaultSkin(eSkinType type)
    {
        MasterData_Skin.Skin[] skins = GetMasterSkinDatas(type);
        if (skins.Length > 0) FindSkin(skins[0].id);
    }

    public void SetSkinId(eSkinType type, int id)
    {
        switch (type)
        {
            case eSkinType.SlashEffect: slash_effect_skinId = id; break;
            case eSkinType.SpecialSkill: special_skill_skinId = id; break;
            case eSkinType.Environment: environment_skinId = id; break;
            case eSkinType.Character: chara_skinId = id; break;
            case eSkinType.Weapon: weapon_skinId = id; break;
        }
    }

    /// <summary>The selected skin id of the type; −1 for an unknown type.</summary>
    public int GetSkinId(eSkinType type) => type switch
    {
        eSkinType.SlashEffect => slash_effect_skinId,
        eSkinType.SpecialSkill => special_skill_skinId,
        eSkinType.Environment => environment_skinId,
        eSkinType.Character => chara_skinId,
        eSkinType.Weapon => weapon_skinId,
        _ => -1,
    };

    /// <summary>
    /// <c>resource_id</c> of the selected skin of the type; 1 when the manager, the table or the
    /// record is missing or the id is negative.
    /// </summary>
    public int GetReourceIdFromMasterData(eSkinType type)
    {
        MasterData_Skin.Skin? record = SkinTable?.Find(GetSkinId(type));
        if (record is null || record.resource_id < 0) return 1;
        return record.resource_id;
    }

    /// <summary>The skin master records of a type in table order (computed once per type).</summary>
    public MasterData_Skin.Skin[] GetMasterSkinDatas(eSkinType type)
    {
        if (master_skin_dic.TryGetValue(type, out MasterData_Skin.Skin[]? cached)) return cached;
        MasterData_Skin? table = SkinTable;
        if (table is null) return Array.Empty<MasterData_Skin.Skin>();
        MasterData_Skin.Skin[] found = Array.FindAll(table.skin, s => s.type == (int)type);
        master_skin_dic[type] = found;
        return found;
    }

    /// <summary>Number of owned skins of the type.</summary>
    public int GetSkinTypeCount(eSkinType type)
    {
        int count = 0;
        if (skinList is null) return 0;
        foreach (SaveData_Skin s in skinList)
            if (s.isOpen && SkinMasterAt(s.id)?.type == (int)type) count++;
        return count;
    }

    /// <summary>True when every known skin of the type is owned (also when none is known).</summary>
    public bool IsSkinTypeOpen(eSkinType type)
    {
        if (skinList is null) return true;
        foreach (SaveData_Skin s in skinList)
            if (!s.isOpen && SkinMasterAt(s.id)?.type == (int)type) return false;
        return true;
    }

    public bool isOptionFlag(eOptionFlag flag) => option_flag >= 0 && (option_flag & (1 << (int)flag)) != 0;

    public void setOptionFlag(eOptionFlag flag, bool is_enable)
    {
        if (is_enable) option_flag |= 1 << (int)flag;
        else option_flag &= ~(1 << (int)flag);
    }

    List<StageAnalytics>? AnalyticsList(int type) => type switch
    {
        ANALYTICS_STAGE_IN => analytics_stage_in,
        ANALYTICS_STAGE_OUT => analytics_stage_out,
        _ => null,
    };

    /// <summary>
    /// Whether the once-only event of the stage was sent (<paramref name="type"/>: 0 stage in,
    /// 1 stage out); an unknown stage is added as not sent.
    /// </summary>
    public bool CheckSendStageAnalytics(int type, int stage_id)
    {
        List<StageAnalytics>? list = AnalyticsList(type);
        if (list is null) return false;
        foreach (StageAnalytics a in list)
            if (a.stage_id == stage_id) return a.is_send;
        list.Add(new StageAnalytics { stage_id = stage_id, is_send = false });
        return false;
    }

    public void SetSendStageAnalytics(int type, int stage_id)
    {
        List<StageAnalytics>? list = AnalyticsList(type);
        if (list is null) return;
        foreach (StageAnalytics a in list)
            if (a.stage_id == stage_id) { a.is_send = true; return; }
    }
}
