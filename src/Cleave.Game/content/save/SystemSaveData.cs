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

    /// <summary>Numbers of the two once-only analytics lists (the analytics event kinds).</summary>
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

    /// <summary>Told of every skin gained through <see cref="UnLockSkin"/>: the current stage and the skin id (the social event sender listens).</summary>
    public static event Action<int, int>? skinGained;

    static GameSettings Settings => GameConstant.HasSettings ? GameConstant.settings : _default_settings;
    static readonly GameSettings _default_settings = new();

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
        skinGained?.Invoke(stage, skin_master_id);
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
