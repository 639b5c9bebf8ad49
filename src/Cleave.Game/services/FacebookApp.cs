using System.Globalization;
using Vetra;

/// <summary>
/// Named game events for the social service: a lost stage, a gained skin, a watched rewarded
/// video. Names are built from the stage (the progress record's 0-based <c>stage</c>) and plain
/// decimal numbers: "game_over4-2", "gain_skin_17-3", "reward_1-4".
/// </summary>
public sealed class FacebookApp : SingletonComponent<FacebookApp>
{
    /// <summary>Which rewarded video was watched.</summary>
    public enum eReward
    {
        ChestKey = 0,
        CoinBonus = 1,
        SkinShop = 2,
        FillBox = 3,
        Skip = 4,
    }

    public string status { get; set; } = "";
    public string response { get; set; } = "";

    // Skins gained through the progress record are reported while a sender lives.
    protected override void OnAwake() => SystemSaveData.skinGained += _OnSkinGained;

    protected override void OnDestroy() => SystemSaveData.skinGained -= _OnSkinGained;

    static void _OnSkinGained(int stage, int skin_id) => SendGainSkinEvent(stage, skin_id);

    public static void SendGameOverEvent(int stage, int wave_count) =>
        PembrySDK.Social.SendEvent("game_over" + _Number(stage) + "-" + _Number(wave_count));

    public static void SendGainSkinEvent(int stage, int skin_id) =>
        PembrySDK.Social.SendEvent("gain_skin_" + _Number(skin_id) + "-" + _Number(stage));

    public static void SendRewardEvent(int stage, eReward reward) =>
        PembrySDK.Social.SendEvent("reward_" + _Number((int)reward) + "-" + _Number(stage));

    static string _Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
