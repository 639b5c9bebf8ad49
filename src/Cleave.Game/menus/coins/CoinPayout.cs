using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>How a payout looks: coins fly from a point of a menu to the coin counter, which counts up as the first one arrives.</summary>
public static class CoinPayout
{
    /// <summary>
    /// Routine: flies <paramref name="coin_num"/> coins from <paramref name="from_world"/> (a point
    /// of a layer drawn by <paramref name="from_camera"/>) to the counter ("Canvas_Coin"), which counts
    /// from <paramref name="current"/> up by <paramref name="gain"/> once the first coin has arrived;
    /// ends when the count-up has ended. The record's coins are the caller's. Without the counter or
    /// the overlay of flying coins it ends at once.
    /// </summary>
    public static IEnumerator FlyToCounter(Camera? from_camera, Vector3 from_world, int current, int gain, int coin_num)
    {
        ResourcePack? pack = ResourcePack.instance;
        if (pack?.Rent<Menu_Coin>(ObjectNames.COIN_MENU) is not { } coin || pack.Rent<Menu_CoinEffect>(ObjectNames.COIN_EFFECT_MENU) is not { } effect)
            yield break;
        Vector2 from = RectTransformUtility.WorldToScreenPoint(from_camera, from_world);
        Camera? system_camera = CameraHolder.instance.GetCamera(ObjectNames.SYSTEM_CAMERA);
        Vector2 to = RectTransformUtility.WorldToScreenPoint(system_camera, coin.GetCoinPosition());
        IEnumerator? count_up = Co.Run(coin.UpdateCoinUI(current, gain, false));
        yield return effect.Open(new Vector3(from, 0f), new Vector3(to, 0f), coin_num, -1f);
        while (Co.IsRun(count_up)) yield return null;
    }
}
