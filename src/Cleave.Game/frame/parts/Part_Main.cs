using System.Collections;
using Vetra;

/// <summary>
/// The part the game runs in after loading: it prepares the menus and opens the title. It is
/// never left.
/// </summary>
public sealed class Part_Main : PartBase
{
    /// <summary>
    /// The menus the part initialises, by the names they are rented under, in this order; the
    /// title menu comes last and is opened once all are ready.
    /// </summary>
    public static readonly string[] MENU_ORDER =
    {
        ObjectNames.IN_GAME_MENU,
        ObjectNames.RESULT_MENU,
        ObjectNames.BOSS_CUTIN_MENU,
        ObjectNames.SKIN_LIST_MENU,
        ObjectNames.COIN_MENU,
        ObjectNames.COIN_EFFECT_MENU,
        ObjectNames.CHEST_MENU,
        ObjectNames.CHEST_KEY_MENU,
        ObjectNames.COME_BACK_MENU,
        ObjectNames.APP_REVIEW_MENU,
        ObjectNames.GALLERY_MENU,
        ObjectNames.SETTINGS_MENU,
        ObjectNames.PAUSE_MENU,
        ObjectNames.QUIT_MENU,
        ObjectNames.TITLE_MENU,
    };

    readonly List<string> _initialized_menus = new();

    /// <summary>The title menu once the part has initialised it, else null.</summary>
    public MenuBase? title { get; private set; }

    /// <summary>The names of the menus initialised by <see cref="Setup"/>, in order (a name the pack lacks is not among them).</summary>
    public IReadOnlyList<string> initializedMenus => _initialized_menus;

    /// <summary>
    /// Initialises the publisher's analytics and the social event sender, rents every menu of
    /// <see cref="MENU_ORDER"/> from the resource pack and runs its
    /// initialisation to its end, one after the other; then opens the title menu (when the game
    /// has one) and starts <see cref="Execute"/>.
    /// </summary>
    public override IEnumerator Setup(Dictionary<string, object>? arguments)
    {
        PembrySDK.Analytics.Initialize();
        _ = FacebookApp.instance; // from now on gained skins are reported as social events
        _ = MusicDirector.instance; // the music follows the screens from the title on
        _ = KeyboardNavigator.instance; // the keyboard steers the menus from the title on
        _ = GamePause.instance; // Escape, P and the focus leaving pause a stage
        ResourcePack? pack = ResourcePack.instance;
        foreach (string name in MENU_ORDER)
        {
            MenuBase? menu = pack?.Rent<MenuBase>(name);
            if (menu is null) continue;
            yield return menu.Initialize();
            _initialized_menus.Add(name);
            if (name == ObjectNames.TITLE_MENU) title = menu;
        }
        // The title ends the screen fade left by the logo part and releases input when it is up.
        if (title is Menu_Title menu_title) yield return menu_title.Open(is_first: false);
        else if (title is not null) yield return title.Open();
        Co.Run(Execute());
    }
}
