using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One prize box of the chest room: a closed chest that the user taps to spend a key, an opening
/// animation, then the prize it held (coins or a special-skill skin) on the opened chest. The
/// room decides what a box holds when it is tapped and hands it over with <see cref="SetData"/>.
/// </summary>
public sealed class Item_ChestPrize : Behaviour
{
    public enum eRewardType
    {
        Coin = 0,
        Skin = 1,
    }

    /// <summary>What a box holds.</summary>
    [Serializable]
    public sealed class PrizeData
    {
        public eRewardType rewardType;
        public int coinAmount;
        /// <summary>The skin master id of a <see cref="eRewardType.Skin"/> prize.</summary>
        public int skinId;
        /// <summary>Whether the prize is (one of) the visit's best: opening it advances the room's step.</summary>
        public bool isBestReward;
    }

    public const string GROUP_OPEN_PRIZE_BOX = "open_prize_box";
    public const string GROUP_PRIZE_BG = "prize_bg";
    public const string GROUP_CLOSE_PRIZE_BOX = "close_prize_box";
    const float CLOSE_BOX_DELAY = 0.5f; // seconds the opening stays after the prize shows

    [SerializeField] Button? _button = null;
    [SerializeField] SceneObject? _open_box_obj = null;
    [SerializeField] SceneObject? _reward_root = null;
    [SerializeField] SceneObject? _skin_root = null;
    [SerializeField] Image? _skin_icon = null;
    [SerializeField] SceneObject? _coin_root = null;
    [SerializeField] Text? _coin_text = null;
    // Marks a revealed best prize (a gold frame): the room's best is visible on its box too.
    [SerializeField] SceneObject? _best_obj = null;
    Tween[] _tweens = Array.Empty<Tween>();
    Func<Item_ChestPrize, Func<IEnumerator?>, IEnumerator>? _prize_open_action;
    PrizeData? _data;

    public eRewardType RewardType { get; private set; }

    /// <summary>Whether the box was opened in this visit.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>What the box was given when it opened; null while it is closed.</summary>
    public PrizeData? data => _data;

    public Button? button => _button;

    /// <summary>
    /// Closes the box for a new visit: its tweens reset and paused, the prize and the opening
    /// hidden, the closed chest shown and tappable. A tap runs <paramref name="prize_open_action"/>
    /// with the box and a factory that starts the box's opening.
    /// </summary>
    public void SetUp(Func<Item_ChestPrize, Func<IEnumerator?>, IEnumerator> prize_open_action)
    {
        IsOpen = false;
        _data = null;
        _tweens = SceneObject.GetComponentsInChildren<Tween>(includeInactive: true);
        TweenUtility.Reset(_tweens);
        TweenUtility.Pause(_tweens);
        _reward_root?.SetActive(false);
        _open_box_obj?.SetActive(false);
        _button.SetActive(true);
        if (_button is not null) _button.Interactable = true;
        _prize_open_action = prize_open_action;
    }

    /// <summary>Shows <paramref name="data"/> as the box's prize: a skin's icon or the coins.</summary>
    public void SetData(PrizeData data)
    {
        _data = data;
        RewardType = data.rewardType;
        bool is_skin = data.rewardType == eRewardType.Skin;
        if (is_skin)
        {
            if (_skin_icon is not null) _skin_icon.Sprite = SpecialSkillIcon(data.skinId);
        }
        else if (_coin_text is not null)
        {
            _coin_text.Value = data.coinAmount.ToString(CultureInfo.InvariantCulture);
        }
        _skin_root?.SetActive(is_skin);
        _coin_root?.SetActive(!is_skin);
        _best_obj?.SetActive(data.isBestReward);
    }

    /// <summary>The icon of a special-skill skin: "SpecialIcon" and its two-digit resource id in the atlas "UIAtlas".</summary>
    public static Sprite? SpecialSkillIcon(int skin_id)
    {
        int resource_id = MasterDataManager.IsAvailable() && MasterDataManager.instance.Get<MasterData_Skin>()?.Find(skin_id) is { } skin
            ? skin.resource_id : 1;
        return SpecialIconOfResource(resource_id);
    }

    /// <summary>"SpecialIcon" and the two-digit resource id, from the atlas "UIAtlas".</summary>
    public static Sprite? SpecialIconOfResource(int resource_id) =>
        ResourcePack.instance?.GetAtlas(ObjectNames.UI_ATLAS)?.GetSprite(ObjectNames.SPECIAL_ICON_PREFIX + resource_id.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>The closed chest's button: hands the box and its opening to the room.</summary>
    public void OnClickOpenEvent()
    {
        if (IsOpen || _prize_open_action is null) return;
        Co.Run(_prize_open_action(this, () => Co.Run(_OpenBox())));
    }

    /// <summary>Routine: the chest opens and the prize shows; the opening fades on its own a little later.</summary>
    IEnumerator _OpenBox()
    {
        IsOpen = true;
        if (_button is not null) _button.Interactable = false;
        _button.SetActive(false);
        _open_box_obj?.SetActive(true);
        yield return null;
        TweenUtility.Reset(_tweens);
        TweenUtility.Pause(_tweens);
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_OPEN_PRIZE_BOX);
        _reward_root?.SetActive(true);
        TweenUtility.PlayForward(_tweens, GROUP_PRIZE_BG);
        Co.Run(_CloseBox());
    }

    IEnumerator _CloseBox()
    {
        yield return Wait.SecondsUnscaledTime(CLOSE_BOX_DELAY);
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_CLOSE_PRIZE_BOX);
        _open_box_obj?.SetActive(false);
    }
}
