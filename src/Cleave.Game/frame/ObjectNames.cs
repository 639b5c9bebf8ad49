// frame/: the application frame the game runs in: routines/ (the scheduler), parts/ (start-up and
// the scene parts), fades/, pool/ (the object pool), cameras/, sprites/, helpers/; here the names of
// well-known objects and the per-world state behind static fronts (WorldState.cs).

/// <summary>
/// The names the game finds its well-known objects by, written once: the cameras registered with
/// the camera holder, the menus rented from the resource pack under their interface layer's name
/// ("Canvas_" + name), the pooled items and fixed templates, the shared sprite atlas and the
/// markers a stage layout carries.
/// </summary>
public static class ObjectNames
{
    // Cameras, by their object's name.
    public const string MAIN_CAMERA = "MainCamera";     // draws the stage
    public const string UI_CAMERA = "UICamera";         // draws the menus
    public const string SYSTEM_CAMERA = "SystemCamera"; // draws the overlays above the menus (flying coins)

    // Menus, rented under their interface layer's name.
    public const string TITLE_MENU = "Canvas_Title";
    public const string IN_GAME_MENU = "Canvas_InGame";
    public const string RESULT_MENU = "Canvas_Result";
    public const string BOSS_CUTIN_MENU = "Canvas_BossCutin";
    public const string SKIN_LIST_MENU = "Canvas_SkinList";
    public const string COIN_MENU = "Canvas_Coin";
    public const string COIN_EFFECT_MENU = "Canvas_CoinEffect";
    public const string CHEST_MENU = "Canvas_Chest";
    public const string CHEST_KEY_MENU = "Canvas_ChestKey";
    public const string COME_BACK_MENU = "Canvas_ComeBack";
    public const string APP_REVIEW_MENU = "Canvas_AppReview";
    public const string GALLERY_MENU = "Canvas_Gallery";
    public const string CONFETTI_MENU = "Canvas_Confetti";
    public const string FEVER_SLASH_MENU = "Canvas_FeverSlash";
    public const string ADS_MENU = "Canvas_Ads"; // the rewarded-video front; a pooled component, not a menu
    public const string SETTINGS_MENU = "Canvas_Settings";
    public const string PAUSE_MENU = "Canvas_Pause";
    public const string QUIT_MENU = "Canvas_Quit";   // the question Escape asks on the title

    // Pooled items and templates.
    public const string DAMAGE_UI = "Item_DamageUI";
    public const string TUTORIAL = "Item_Tutorial";
    public const string FILTER_UI = "Item_FilterUI";
    public const string PLAYER = "Player";

    // Prefixes of pooled skins and their icons, followed by a two-digit resource id.
    public const string WEAPON_PREFIX = "SkinWeapon";        // a weapon skin, worn by the player and held by the slasher
    public const string SPECIAL_ICON_PREFIX = "SpecialIcon"; // a special skill's icon in the interface atlas

    /// <summary>The atlas of the menus' painted sprites (icons, faces, the fill box).</summary>
    public const string UI_ATLAS = "UIAtlas";

    /// <summary>The goal area of a stage layout, found under the stage when the layout does not name it.</summary>
    public const string GOAL_AREA = "GoalArea";
}
