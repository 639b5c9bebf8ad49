// The vocabulary several subsystems share; master-data columns hold these as plain integers.

/// <summary>Kind of a stage (column <c>stage_type</c> of the stage table).</summary>
public enum eStageType
{
    Normal = 0,
    Boss = 1,
    Bonus = 2,
    Max = 3,
}

/// <summary>The current kind of slow motion.</summary>
public enum eSlowMode
{
    None = -1,
    Normal = 0,
    Boss = 1,
    Bonus = 2,
    Fever = 3,
}

/// <summary>The five upgradeable stats.</summary>
public enum eStats
{
    None = -1,
    Health = 0,
    Power = 1,
    SkillGaugeSpeed = 2,
    ReactionRate = 3,
    OfflineEarning = 4,
    Max = 5,
}

/// <summary>The five skin categories (column <c>type</c> of the skin table).</summary>
public enum eSkinType
{
    SlashEffect = 0,
    SpecialSkill = 1,
    Environment = 2,
    Character = 3,
    Weapon = 4,
    Max = 5,
}

/// <summary>How a skin is obtained in the skin list (column <c>skin_buy_type</c>).</summary>
public enum eSkinBuyType
{
    Coin = 0,
    Ads = 1,
    Max = 2,
}

/// <summary>Colour of a slash particle effect (column <c>effect_type</c> of the slash-effect table).</summary>
public enum eSlashEffectType
{
    Blue = 0,
    Red = 1,
    Green = 2,
    Purple = 3,
    Yellow = 4,
}

/// <summary>Which boss cut-in picture precedes a boss stage (column <c>boss_cutin_type</c>).</summary>
public enum eBossCutinType
{
    Gun = 0,
    Sword = 1,
    Max = 2,
}
