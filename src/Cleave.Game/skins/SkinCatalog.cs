using System.Globalization;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// What the menus tell a player about a skin of the skin table: its icon in the atlas "UIAtlas"
/// (a prefix per kind and the two-digit resource id), its name and where it comes from (numbers
/// of the message catalogue), and whether the skin shop sells its kind for coins.
/// </summary>
public static class SkinCatalog
{
    public const int NAME_MESSAGE_BASE = 520;   // the name of skin id n is message 520 + n − 1
    public const int SOURCE_CHEST = 510;        // "From the chest room's prize pool"
    public const int SOURCE_FILL_BOX = 511;     // "Unlocked by the fill box"
    public const int SOURCE_SHOP = 512;         // "Won in the skin shop"
    public const int TAB_NAME_BASE = 500;       // the tab of kind k is named by message 500 + k

    public const string TRAIL_ICON = "trailIcon";
    public const string BACKGROUND_ICON = "backgroundIcon";
    public const string CHARA_ICON = "charaIcon";
    public const string WEAPON_ICON = "weaponIcon";

    /// <summary>The icon prefix of a kind: "trailIcon", "SpecialIcon", "backgroundIcon", "charaIcon", "weaponIcon"; empty for no kind.</summary>
    public static string IconPrefix(eSkinType type) => type switch
    {
        eSkinType.SlashEffect => TRAIL_ICON,
        eSkinType.SpecialSkill => ObjectNames.SPECIAL_ICON_PREFIX,
        eSkinType.Environment => BACKGROUND_ICON,
        eSkinType.Character => CHARA_ICON,
        eSkinType.Weapon => WEAPON_ICON,
        _ => "",
    };

    /// <summary>The icon's sprite name of a skin row: the kind's prefix and the resource id as two digits.</summary>
    public static string IconName(MasterData_Skin.Skin row) =>
        IconPrefix((eSkinType)row.type) + row.resource_id.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The icon of a skin id from the pooled atlas; null for an unknown id or without the atlas.</summary>
    public static Sprite? Icon(int skin_id) =>
        Row(skin_id) is { } row ? ResourcePack.instance?.GetAtlas(ObjectNames.UI_ATLAS)?.GetSprite(IconName(row)) : null;

    /// <summary>The catalogue number of a skin's name.</summary>
    public static int NameMessageId(int skin_id) => NAME_MESSAGE_BASE + skin_id - 1;

    /// <summary>The catalogue number that says where skins of a kind come from.</summary>
    public static int SourceMessageId(eSkinType type) => type switch
    {
        eSkinType.SpecialSkill => SOURCE_CHEST,
        eSkinType.Environment => SOURCE_FILL_BOX,
        _ => SOURCE_SHOP,
    };

    /// <summary>
    /// Whether the skin shop unlocks skins of the kind for coins or a video: every kind but the
    /// chest room's (special skills) and the fill box's (environments).
    /// </summary>
    public static bool IsSoldInShop(eSkinType type) =>
        type is eSkinType.SlashEffect or eSkinType.Character or eSkinType.Weapon;

    /// <summary>A message of the catalogue, or <paramref name="fallback"/> while no catalogue is loaded.</summary>
    public static string Message(int message_id, string fallback = "") =>
        MessageManager.IsAvailable() ? MessegeManagerUtility.ToMessage(message_id) : fallback;

    /// <summary>The skin table's row of an id, or null.</summary>
    public static MasterData_Skin.Skin? Row(int skin_id) =>
        MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_Skin>()?.Find(skin_id) : null;
}
