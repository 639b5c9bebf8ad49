// menus/result/: the result screen, its list items and the fill box.

using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The screen at the end of a stage ("Canvas_Result"): a title logo, a comment on bonus stages, a
/// random emotion, then the payout. A won stage pays its coins (more after a rewarded video),
/// advances the fill box and, when the box is full, offers its environment skin; a lost stage
/// offers to skip it for a rewarded video. The in-game display fills a <see cref="ResultData"/>,
/// runs <see cref="Open(ResultData)"/>, waits for the menu to close and reads <see cref="IsSkip"/>.
/// </summary>
public sealed partial class Menu_Result : MenuBase
{
    /// <summary>How the stage went, filled by the in-game display.</summary>
    [Serializable]
    public sealed class ResultData
    {
        /// <summary>Index of the stage just played (the record's <c>stage</c>, a row index of the stage table).</summary>
        public int stageId;
        public bool isWin;
        public int cutNum;
        public int cutMax;
        /// <summary>Coins collected in the stage.</summary>
        public int getCoinNum;
        /// <summary>Coin multiplier of the finishing bonus game; 1 when nothing was earned.</summary>
        public float bonusCoinRate = 1f;
    }

    public enum eTitleLogo
    {
        Complete = 0,
        Failed = 1,
        Win = 2,
        Lose = 3,
        Bonus = 4,
        Max = 5,
    }

    public enum eComment
    {
        Nice = 0,
        Grate = 1,
        Excellent = 2,
        Awesome = 3,
        Max = 4,
    }

    public enum eMode
    {
        Normal = 0,
        SkinGet = 1,
        Failed = 2,
        Max = 3,
    }

    public static readonly int EMOTION_MAX = 5;

    const float BOSS_FANFARE_DELAY = 0.6f;  // seconds
    const float FILL_BOX_DURATION = 0.5f;   // seconds
    const int COIN_EFFECT_DIVISOR = 5;      // coins paid per flying coin
    const int COIN_EFFECT_MIN = 10;
    const int COIN_EFFECT_MAX = 50;
    const int CPSQUARE_INTERVAL_RANDOM = 3; // 0, 1 or 2 results more
    public const string GROUP_LOGO = "logo";
    public const string GROUP_COMBO = "combo";
    public const string GROUP_COMMENT = "comment";
    public const string GROUP_BUTTON_IN = "button_in";
    public const string GROUP_BUTTON_IN_LOOP = "button_in_loop";
    public const string GROUP_BUTTON_DELAY_IN = "button_delay_in";
    public const string GROUP_ADS_ADD_COIN = "ads_add_coin";

    static readonly string[] TITLE_LOGO_NAMES = { "TitleComplete", "TitleFailed", "TitleWin", "TitleLose", "Finish" };
    static readonly string[] COMMENT_NAMES = { "Nice", "Grate", "Excellent", "Awesome" };
    static readonly string[] MODE_NAMES = { "Normal", "SkinGet", "Failed" };

    [SerializeField] SceneObject?[] _title_logos = new SceneObject?[(int)eTitleLogo.Max];
    [SerializeField] Transform? _comment_object_root;
    [SerializeField] SceneObject?[] _comment_objects = new SceneObject?[(int)eComment.Max];
    [SerializeField] SceneObject? _emotion_root;
    [SerializeField] Image?[] _emotion_images = new Image?[EMOTION_MAX];
    [SerializeField] SceneObject?[] _mode_objects = new SceneObject?[(int)eMode.Max];
    [SerializeField] Item_FillBox? _fill_box;
    [SerializeField] Text? _ads_coin_text;
    [SerializeField] Text? _coin_text;
    [SerializeField] Text? _ads_button_text;
    [SerializeField] Button? _coin_button;
    int _gain_coin_num;
    int _gain_ads_coin_num;
    int _reward_skin_id = -1;
    ResultData _data = new();
    bool _is_gain_skin;
    bool _is_lose;
    IEnumerator? _button_co;

    /// <summary>Set when the user skipped a lost stage with a rewarded video; reset by every opening.</summary>
    public bool IsSkip { get; private set; }

    /// <summary>Coins the plain button pays.</summary>
    public int gainCoinNum => _gain_coin_num;

    /// <summary>Coins a rewarded video pays.</summary>
    public int gainAdsCoinNum => _gain_ads_coin_num;

    /// <summary>The environment skin the fill box offers; −1 when none is left.</summary>
    public int rewardSkinId => _reward_skin_id;

    /// <summary>Whether the fill box was completed by this result (the skin offer is shown).</summary>
    public bool isGainSkin => _is_gain_skin;

    public ResultData data => _data;

    public Item_FillBox? fillBox => _fill_box;

    /// <summary>The mode shown now, or <see cref="eMode.Max"/> while none is.</summary>
    public eMode shownMode
    {
        get
        {
            for (int i = 0; i < _mode_objects.Length; i++)
                if (_mode_objects[i] is { ActiveSelf: true }) return (eMode)i;
            return eMode.Max;
        }
    }

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    static GameSettings Settings => GameConstant.HasSettings ? GameConstant.settings : _default_settings;
    static readonly GameSettings _default_settings = new();

    static T? Table<T>() where T : MasterData_Base =>
        MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<T>() : null;

    /// <summary>Widgets the layout leaves unassigned are found by their names.</summary>
    protected override void SetAuthoringDefaults()
    {
        base.SetAuthoringDefaults();
        for (int i = 0; i < _title_logos.Length && i < TITLE_LOGO_NAMES.Length; i++)
            _title_logos[i] ??= this.FindChildObject(TITLE_LOGO_NAMES[i], includeInactive: true);
        _comment_object_root ??= _title_logos[(int)eTitleLogo.Bonus]?.Transform.Find("Comment");
        for (int i = 0; i < _comment_objects.Length && i < COMMENT_NAMES.Length; i++)
            _comment_objects[i] ??= _comment_object_root?.Find(COMMENT_NAMES[i])?.SceneObject;
        _emotion_root ??= this.FindChildObject("EmotionRoot", includeInactive: true);
        for (int i = 0; i < _emotion_images.Length; i++)
            _emotion_images[i] ??= _emotion_root?.Transform.Find("Emotion" + i.ToString("00", CultureInfo.InvariantCulture))?.SceneObject.GetComponent<Image>();
        for (int i = 0; i < _mode_objects.Length && i < MODE_NAMES.Length; i++)
            _mode_objects[i] ??= this.FindChildObject(MODE_NAMES[i], includeInactive: true);
        _fill_box ??= this.FindChildObject("FillBox", includeInactive: true)?.GetComponent<Item_FillBox>();
        _ads_coin_text ??= this.FindChildObject("CoinRewardButton", includeInactive: true)?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        _coin_button ??= this.FindChildObject("CoinButton", includeInactive: true)?.GetComponent<Button>();
        _coin_text ??= _coin_button?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        _ads_button_text ??= this.FindChildObject("RateText", includeInactive: true)?.GetComponent<Text>();
    }

    /// <summary>Routine: hides the cross-promotion square, then closes the menu.</summary>
    public override IEnumerator Close()
    {
        PembrySDK.CrossPromo.HideSquare();
        yield return base.Close();
    }

    // ---- buttons: each only starts its routine ----

    /// <summary>The plain button: pays the plain payout (nothing on a lost stage) and closes.</summary>
    public void OnClickClose() => _RunButton(_CloseWithPayout());

    /// <summary>The video button of the normal mode: pays the video payout after a rewarded video.</summary>
    public void OnClickRewardCoin() => _RunButton(_PlayRewardAd(_GainCoinReward));

    /// <summary>The video button of the skin offer: gives the fill box's skin after a rewarded video.</summary>
    public void OnClickRewardSkin() => _RunButton(_PlayRewardAd(_GainSkinReward));

    /// <summary>The video button of a lost stage: counts the stage as passed after a rewarded video.</summary>
    public void OnClickSkip() => _RunButton(_PlayRewardAd(_SkipStage));

    // A button's routine blocks the menu's input while it runs, so that a second tap cannot start another.
    void _RunButton(IEnumerator routine)
    {
        if (Co.IsRun(_button_co)) return;
        SetBlockInput(true);
        _button_co = Co.Run(routine);
    }

    IEnumerator _CloseWithPayout()
    {
        // A result that is not a loss (won, or any bonus stage) pays what its button shows.
        if (_is_lose) yield return Close();
        else yield return _GetCoin(_gain_coin_num, _coin_text?.Transform.Position ?? Transform.Position);
    }

    /// <summary>Routine: a rewarded video; the action runs only when its reward was earned. Input is released in every case.</summary>
    IEnumerator _PlayRewardAd(Func<IEnumerator> action)
    {
        SetBlockInput(true);
        Menu_Ads? ads = ResourcePack.instance?.Rent<Menu_Ads>(ObjectNames.ADS_MENU);
        if (ads is not null)
        {
            yield return ads.Open(Menu_Ads.eAdsType.RewardedMovie);
            if (ads.IsGainReward) yield return action();
        }
        SetBlockInput(false);
    }

    IEnumerator _GainCoinReward()
    {
        FacebookApp.SendRewardEvent(Save.stage, FacebookApp.eReward.CoinBonus);
        yield return _GetCoin(_gain_ads_coin_num, _ads_coin_text?.Transform.Position ?? Transform.Position);
    }

    IEnumerator _GainSkinReward()
    {
        if (_reward_skin_id >= 0)
        {
            FacebookApp.SendRewardEvent(Save.stage, FacebookApp.eReward.FillBox);
            Save.FindSkin(_reward_skin_id).isOpen = true;
            Save.SetSkinId(eSkinType.Environment, _reward_skin_id);
            Save.AddCoins(_gain_coin_num);
            SaveDataHolder.instance.SystemSave();
        }
        yield return Close();
    }

    IEnumerator _SkipStage()
    {
        IsSkip = true;
        yield return Close();
        FacebookApp.SendRewardEvent(Save.stage, FacebookApp.eReward.Skip);
    }

    /// <summary>Number of flying coins for a payout: 10 below 55 coins, a fifth of the payout up to 249, 50 from 250 on.</summary>
    public static int GetCoinEffectCount(int gain) =>
        Math.Clamp(Math.Max(gain / COIN_EFFECT_DIVISOR, COIN_EFFECT_MIN), 0, COIN_EFFECT_MAX);

    /// <summary>
    /// Routine: pays <paramref name="gain"/> coins. Unless the skin offer is shown, coins fly from
    /// <paramref name="world_position"/> to the counter, which counts up as the first arrives.
    /// Then the record's coins grow (saving is the caller's) and the menu closes.
    /// </summary>
    IEnumerator _GetCoin(int gain, System.Numerics.Vector3 world_position)
    {
        SetBlockInput(true);
        if (!_is_gain_skin) yield return CoinPayout.FlyToCounter(_canvas?.RenderCamera, world_position, Save.coinNum, gain, GetCoinEffectCount(gain));
        Save.AddCoins(gain);
        SetBlockInput(false);
        yield return Close();
    }
}
