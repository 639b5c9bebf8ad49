using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One stat-upgrade button of the title: shows the stat's level, its displayed value and the coin
/// price of the next level, and buys one level per tap. Everything shown is copied from the
/// progress record and the stat's master table by <see cref="UpdateInfo"/>; the tween group
/// "enable" plays while the next level is affordable, "level_up" after a purchase.
/// </summary>
public sealed class Item_StatsButton : Behaviour
{
    public const string GROUP_ENABLE = "enable";
    public const string GROUP_LEVEL_UP = "level_up";
    public const string GROUP_DENY = "deny";

    [SerializeField] RectTransform? _rect_tranform = null;
    int _level;
    int _value;
    int _cost;
    bool _is_level_up;
    [SerializeField] eStats _parameter_type = eStats.None;
    [SerializeField] Button? _button = null;
    [SerializeField] Text? _value_text = null;
    [SerializeField] Text? _level_text = null;
    [SerializeField] Text? _cost_text = null;
    [SerializeField] SceneObject? _coin_root = null;
    [SerializeField] SceneObject? _max_object = null;
    Tween[] _tweens = Array.Empty<Tween>();
    MasterData_ParameterHealth? _healthMasterTable;
    MasterData_ParameterPower? _powerMasterTable;
    MasterData_ParameterSkillGaugeSpeed? _gaigeSpeedMasterTable;
    MasterData_ParameterReactionRate? _reactionRateMasterTable;
    MasterData_ParameterOfflineEarning? _offlineEarningMasterTable;

    public eStats statsType { get => _parameter_type; set => _parameter_type = value; }
    public SystemSaveData systemData => SaveDataHolder.instance.system_data;
    public int level => _level;
    public int value => _value;
    public int cost => _cost;
    public bool isLevelUp => _is_level_up;
    public Button? button => _button;

    public int MaxHealthLevel => _MaxLevel(_healthMasterTable?.parameterHealth, r => r.level);
    public int MaxPowerLevel => _MaxLevel(_powerMasterTable?.parameterPower, r => r.level);
    public int MaxGaugeSpeedLevel => _MaxLevel(_gaigeSpeedMasterTable?.parameterSkillGaugeSpeed, r => r.level);
    public int MaxReactionRateLevel => _MaxLevel(_reactionRateMasterTable?.parameterReactionRate, r => r.level);
    public int MaxOfflineEarningLevel => _MaxLevel(_offlineEarningMasterTable?.parameterOfflineEarning, r => r.level);

    static int _MaxLevel<T>(T[]? rows, Func<T, int> level)
    {
        if (rows is null || rows.Length == 0) return 0;
        int max = int.MinValue;
        foreach (T row in rows) max = Math.Max(max, level(row));
        return max;
    }

    // A button first shown by its menu's opening was already set up (and its "enable" started)
    // before it woke: gathering again would pause that.
    protected override void Awake()
    {
        if (_tweens.Length == 0) _GatherTweens();
    }

    void _GatherTweens()
    {
        _tweens = TweenUtility.GetTweens(Transform);
        TweenUtility.Reset(_tweens);
        TweenUtility.Pause(_tweens);
    }

    /// <summary>Looks up the five stat tables.</summary>
    public void Initialize()
    {
        MasterDataManager master = MasterDataManager.instance;
        _healthMasterTable = master.Get<MasterData_ParameterHealth>();
        _powerMasterTable = master.Get<MasterData_ParameterPower>();
        _gaigeSpeedMasterTable = master.Get<MasterData_ParameterSkillGaugeSpeed>();
        _reactionRateMasterTable = master.Get<MasterData_ParameterReactionRate>();
        _offlineEarningMasterTable = master.Get<MasterData_ParameterOfflineEarning>();
    }

    /// <summary>The save level of this button's stat (0 for a button without one).</summary>
    int _SaveLevel() => _parameter_type switch
    {
        eStats.Health => systemData.health_level,
        eStats.Power => systemData.power_level,
        eStats.SkillGaugeSpeed => systemData.skill_gauge_speed_level,
        eStats.ReactionRate => systemData.reaction_rate_level,
        eStats.OfflineEarning => systemData.offline_earning_level,
        _ => 0,
    };

    void _SetSaveLevel(int level)
    {
        SystemSaveData data = systemData;
        switch (_parameter_type)
        {
            case eStats.Health: data.health_level = level; break;
            case eStats.Power: data.power_level = level; break;
            case eStats.SkillGaugeSpeed: data.skill_gauge_speed_level = level; break;
            case eStats.ReactionRate: data.reaction_rate_level = level; break;
            case eStats.OfflineEarning: data.offline_earning_level = level; break;
        }
    }

    /// <summary>The largest level of this button's stat table (0 without a stat or a table).</summary>
    int _MaxLevelOfStat() => _parameter_type switch
    {
        eStats.Health => MaxHealthLevel,
        eStats.Power => MaxPowerLevel,
        eStats.SkillGaugeSpeed => MaxGaugeSpeedLevel,
        eStats.ReactionRate => MaxReactionRateLevel,
        eStats.OfflineEarning => MaxOfflineEarningLevel,
        _ => 0,
    };

    /// <summary>The row of the stat's table whose id is <paramref name="id"/>, as (disp_value, cost).</summary>
    (int disp_value, int cost)? _FindRow(int id)
    {
        switch (_parameter_type)
        {
            case eStats.Health when _healthMasterTable?.Find(id) is { } r: return (r.disp_value, r.cost);
            case eStats.Power when _powerMasterTable?.Find(id) is { } r: return (r.disp_value, r.cost);
            case eStats.SkillGaugeSpeed when _gaigeSpeedMasterTable?.Find(id) is { } r: return (r.disp_value, r.cost);
            case eStats.ReactionRate when _reactionRateMasterTable?.Find(id) is { } r: return (r.disp_value, r.cost);
            case eStats.OfflineEarning when _offlineEarningMasterTable?.Find(id) is { } r: return (r.disp_value, r.cost);
            default: return null;
        }
    }

    /// <summary>
    /// Copies the stat's level from the save and its value and price from the row of that level;
    /// a level without a row keeps the previous display. The argument has no effect.
    /// </summary>
    public void UpdateInfo(bool is_force = false)
    {
        if (_parameter_type == eStats.None)
        {
            _is_level_up = systemData.coin_num >= _cost;
            return;
        }
        _level = _SaveLevel();
        if (_FindRow(_level) is not { } row) return;
        _value = row.disp_value;
        _cost = row.cost;
        _is_level_up = _level < _MaxLevelOfStat() && systemData.coin_num >= _cost;
    }

    /// <summary>
    /// Shows the state: the "enable" animation plays while the next level is affordable; the
    /// button stays tappable below the maximum level whether affordable or not (a tap on an
    /// unaffordable one buys nothing). At the maximum the price gives way to the badge.
    /// </summary>
    public void DispUpdate()
    {
        if (_tweens.Length == 0) _GatherTweens();
        if (_is_level_up)
        {
            if (_button is not null) _button.Interactable = true;
            TweenUtility.PlayForward(_tweens, GROUP_ENABLE);
        }
        else
        {
            if (_button is not null) _button.Interactable = false;
            TweenUtility.Reset(_tweens, GROUP_ENABLE);
            TweenUtility.Pause(_tweens, GROUP_ENABLE);
        }
        bool is_max = IsLevelMax();
        if (_button is not null) _button.Interactable = !is_max;
        // A price on a stat that cannot rise any more would offer what cannot be bought.
        if (_parameter_type != eStats.None)
        {
            _coin_root?.SetActive(!is_max);
            _max_object?.SetActive(is_max);
        }
        TextUpdate();
    }

    public void TextUpdate()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (_value_text is not null) _value_text.Value = "×" + _value.ToString(c) + "%";
        if (_cost_text is not null) _cost_text.Value = _cost.ToString(c);
        if (_level_text is not null) _level_text.Value = "Lv" + _level.ToString(c);
    }

    /// <summary>Whether the stat's save level has reached its table's largest level (false without a stat).</summary>
    public bool IsLevelMax() => _parameter_type != eStats.None && _SaveLevel() >= _MaxLevelOfStat();

    /// <summary>
    /// Routine: buys the next level when it is below the maximum and affordable: the price leaves
    /// the coins, the level rises, the record is saved, the coin counter shows the new balance at
    /// once, and the button comes to the front and plays "level_up".
    /// </summary>
    public IEnumerator LevelUp()
    {
        if (IsLevelMax()) yield break;
        if (!_is_level_up)
        {
            // Nothing is bought, but the tap is answered: a short shake and the price flashing.
            TweenUtility.Reset(_tweens, GROUP_DENY);
            yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_DENY);
            yield break;
        }
        SystemSaveData data = systemData;
        data.coinNum = data.coin_num - _cost;
        int level = _SaveLevel();
        if (level < _MaxLevelOfStat()) _SetSaveLevel(level + 1);
        _level = _SaveLevel();
        SaveDataHolder.instance.SystemSave();
        if (ResourcePack.instance?.Rent<Menu_Coin>(ObjectNames.COIN_MENU) is { isOpen: true } coin)
            coin.SetCoinNum(data.coin_num);
        UpdateInfo(false);
        TextUpdate();
        (_rect_tranform?.Transform ?? Transform).SetAsLastSibling();
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_LEVEL_UP);
        DispUpdate();
    }
}
