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
        "Canvas_InGame",
        "Canvas_Result",
        "Canvas_BossCutin",
        "Canvas_SkinList",
        "Canvas_Coin",
        "Canvas_CoinEffect",
        "Canvas_Chest",
        "Canvas_ChestKey",
        "Canvas_ComeBack",
        "Canvas_AppReview",
        "Canvas_Gallery",
        "Canvas_Title",
    };

    public override IEnumerator Setup(Dictionary<string, object>? arguments)
    {
        Co.Run(Execute());
        yield break;
    }
}
