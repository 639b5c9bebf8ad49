using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The chest room ("Canvas_Chest"), where a full set of keys is spent: nine prize boxes, each key
/// opens one. Most boxes hold coins; a special-skill skin may be among them and is certain on the
/// last key of a set unless the room holds it back. Once the keys are spent the user may watch a
/// rewarded video for a new set (at most twice a visit) or leave. The in-game display opens the
/// room at the end of a stage that leaves the keys full and waits for it to close.
/// <para>
/// This file holds the visit (opening, keys, buttons, closing); <c>Menu_Chest.Lottery.cs</c> the
/// rules of what the boxes hold, <c>Menu_Chest.Prizes.cs</c> what happens when one opens.
/// </para>
/// </summary>
public sealed partial class Menu_Chest : MenuBase
{
    public const string GROUP_KEY_LOST = "key_lost_{0:0}"; // a key slot of the room, from 0
    public const string GROUP_KEY_GET = "key_get_{0:0}";
    public const string GROUP_BUTTON_IN = "button_in";
    public const string GROUP_NO_THANKS_BUTTON_IN = "no_thanks_button_in";
    public const string GROUP_NEXT_BUTTON = "next_button";
    const float KEY_STEP = 0.2f;       // seconds between two keys' arrivals
    const float NO_THANKS_DELAY = 0.1f; // seconds between the video button and the no-thanks button
    public const string GROUP_NEW_SKIN_BG = "new_skin_bg";
    public const string GROUP_NEW_SKIN_ICON_BG = "new_skin_icon_bg";
    public const string GROUP_NEW_SKIN_ICON = "new_skin_icon";
    public const string GROUP_UNLOCK_TEXT_IN = "unlock_text_in";
    static readonly string[] NEW_SKIN_GROUPS = { GROUP_NEW_SKIN_BG, GROUP_UNLOCK_TEXT_IN, GROUP_NEW_SKIN_ICON, GROUP_NEW_SKIN_ICON_BG };
    const float NEW_SKIN_STEP = 0.2f;   // seconds between the new-skin dialog's parts

    [SerializeField] Item_ChestPrize?[] _prizes = Array.Empty<Item_ChestPrize?>();
    [SerializeField] Transform? _br_skin_root = null;
    [SerializeField] Image? _br_skin_icon = null;
    [SerializeField] Transform? _br_coin_root = null;
    [SerializeField] Text? _br_coin_text = null;
    [SerializeField] Button? _ads_button = null;
    // The video button's "no video available" caption, shown while there is no video to play.
    [SerializeField] SceneObject? _no_video_obj = null;
    [SerializeField] SceneObject? _no_thanks_obj = null;
    [SerializeField] SceneObject? _next_obj = null;
    [SerializeField] CanvasGroup? _prize_canvas_group = null;
    [SerializeField] SceneObject? _new_skin_dialog_obj = null;
    [SerializeField] Image? _new_skin_icon = null;
    [SerializeField] SceneObject? _new_skin_text_obj = null;
    [SerializeField] int _max_prize_num = 9;
    [SerializeField] float _show_new_skin_dialog_duration = 3f; // seconds
    int _ads_play_count;
    int _current_open_box_count;
    int _opening_box_num; // boxes whose opening (reveal, dialog, payout) is under way
    IEnumerator? _button_co;

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    static GameSettings Settings => GameConstant.HasSettings ? GameConstant.settings : _default_settings;
    static readonly GameSettings _default_settings = new();

    static T? Table<T>() where T : MasterData_Base =>
        MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<T>() : null;

    static string KeyGroup(string format, int slot) => string.Format(CultureInfo.InvariantCulture, format, slot);

    /// <summary>The boxes of the layout.</summary>
    public IReadOnlyList<Item_ChestPrize?> prizes => _prizes;

    /// <summary>Key videos watched in this visit.</summary>
    public int adsPlayCount => _ads_play_count;

    /// <summary>Boxes opened in this visit.</summary>
    public int currentOpenBoxCount => _current_open_box_count;

    /// <summary>Whether a box's opening is under way, from the tap to the end of its payout.</summary>
    public bool isOpeningBox => _opening_box_num > 0;

    /// <summary>Whether the closed boxes take taps now.</summary>
    public bool isPrizeTappable => _prize_canvas_group is null || _prize_canvas_group.Interactable;

    public Button? adsButton => _ads_button;
    public SceneObject? noThanksObject => _no_thanks_obj;
    public SceneObject? nextObject => _next_obj;
    public SceneObject? newSkinDialog => _new_skin_dialog_obj;

    /// <summary>Most key videos a visit offers: as many sets of keys as the boxes left after the first set.</summary>
    public int maxAdsPlayNum
    {
        get
        {
            int keys = Settings.MaxRareCoinNum;
            return keys > 0 ? (_max_prize_num - keys) / keys : 0;
        }
    }

    /// <summary>
    /// Routine: a new visit. The keys are refilled (and saved), the boxes' prizes are prepared and
    /// the best prize shown, every box is closed, then the room opens; input is taken at the end.
    /// </summary>
    public override IEnumerator Open()
    {
        if (isOpen) yield break;
        SetBlockInput(true);
        _current_open_box_count = 0;
        TweenUtility.Reset(_tweens);
        TweenUtility.Pause(_tweens);
        _ads_play_count = 0;
        _reward_skin_data = null;
        _ads_button.SetActive(false);
        _no_thanks_obj?.SetActive(false);
        _next_obj?.SetActive(false);
        _new_skin_dialog_obj?.SetActive(false);
        _new_skin_text_obj?.SetActive(false);
        _ResetKey();
        _CreateLotteryData();
        foreach (Item_ChestPrize? prize in _prizes) prize?.SetUp(_PrizeBoxOpenAction);
        yield return base.Open();
        SetBlockInput(false);
    }

    /// <summary>
    /// Routine: leaves the room. The visit counts (the visit number and the visits since the last
    /// best prize grow by one, and the record is saved), then the room closes.
    /// </summary>
    public override IEnumerator Close()
    {
        if (!isOpenWithoutClosing) yield break;
        SetBlockInput(true);
        Save.current_chest_num = SystemSaveData.Incremented(Save.current_chest_num);
        Save.chest_continue_step_num = SystemSaveData.Incremented(Save.chest_continue_step_num);
        SaveDataHolder.instance.SystemSave();
        yield return base.Close();
        SetBlockInput(false);
    }

    /// <summary>The video button: a rewarded video for a new set of keys.</summary>
    public void OnAdsEvent()
    {
        if (Co.IsRun(_button_co)) return;
        _button_co = Co.Run(_BlockInputWhile(_PlayAds()));
    }

    /// <summary>The no-thanks and next buttons: leave the room.</summary>
    public void OnCloseEvent()
    {
        if (Co.IsRun(_button_co)) return;
        _button_co = Co.Run(Close());
    }

    /// <summary>A full set of keys, saved: each slot's key arrives a little after the one before, and the boxes take taps.</summary>
    void _ResetKey()
    {
        int max = Settings.MaxRareCoinNum;
        for (int i = 0; i < max; i++)
        {
            TweenUtility.Pause(_tweens, KeyGroup(GROUP_KEY_LOST, i));
            Co.Run(_PlayAfter(i * KEY_STEP, KeyGroup(GROUP_KEY_GET, i)));
        }
        Save.rareCoinNum = max;
        SaveDataHolder.instance.SystemSave();
        _SetPrizeTappable(true);
    }

    IEnumerator _PlayAfter(float delay, string group)
    {
        if (delay > 0f) yield return Wait.SecondsUnscaledTime(delay);
        yield return TweenUtility.PlayWhileEnd(_tweens, group);
    }

    void _SetPrizeTappable(bool is_tappable)
    {
        if (_prize_canvas_group is not null) _prize_canvas_group.Interactable = is_tappable;
    }

    /// <summary>
    /// Routine, once the keys are spent: the next button when every box is open; otherwise the
    /// video button (greyed, saying so, when there is no video to play), then the no-thanks button.
    /// </summary>
    IEnumerator _ShowBottomUI()
    {
        if (_ads_button is { } shown && shown.SceneObject.ActiveSelf) yield break;
        if (_current_open_box_count >= _max_prize_num)
        {
            _next_obj?.SetActive(true);
            TweenUtility.PlayForward(_tweens, GROUP_NEXT_BUTTON);
            yield break;
        }
        bool has_video = Menu_Ads.IsRewardedVideoReady();
        if (_ads_button is not null)
        {
            _ads_button.SceneObject.SetActive(true);
            _ads_button.Interactable = has_video && _ads_play_count < maxAdsPlayNum;
        }
        _no_video_obj?.SetActive(!has_video);
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_BUTTON_IN);
        yield return Wait.SecondsUnscaledTime(NO_THANKS_DELAY);
        _no_thanks_obj?.SetActive(true);
        TweenUtility.PlayForward(_tweens, GROUP_NO_THANKS_BUTTON_IN);
    }

    /// <summary>
    /// Routine: a rewarded video. Watched to its end with the keys spent, it hides the bottom
    /// buttons, reports the reward and refills the keys; after the last video a visit offers, the
    /// video button stays disabled. Without a network or a video nothing changes.
    /// </summary>
    IEnumerator _PlayAds()
    {
        Menu_Ads? ads = ResourcePack.instance?.Rent<Menu_Ads>(ObjectNames.ADS_MENU);
        if (ads is null) yield break;
        yield return ads.Open(Menu_Ads.eAdsType.RewardedMovie);
        if (!ads.IsGainReward || Save.rareCoinNum > 0) yield break;
        _ads_button.SetActive(false);
        _no_thanks_obj?.SetActive(false);
        FacebookApp.SendRewardEvent(Save.stage, FacebookApp.eReward.ChestKey);
        _ads_play_count++;
        if (_ads_play_count >= maxAdsPlayNum && _ads_button is not null) _ads_button.Interactable = false;
        _ResetKey();
    }

    /// <summary>
    /// Routine: the new-skin dialog with the equipped special skill's icon. It ends when the dialog
    /// is up; the dialog closes by itself a few seconds later.
    /// </summary>
    IEnumerator _OpenNewSkinDialog()
    {
        if (_new_skin_icon is not null)
            _new_skin_icon.Sprite = Item_ChestPrize.SpecialIconOfResource(Save.GetReourceIdFromMasterData(eSkinType.SpecialSkill));
        _new_skin_dialog_obj?.SetActive(true);
        foreach (string group in NEW_SKIN_GROUPS)
        {
            TweenUtility.Reset(_tweens, group);
            TweenUtility.Pause(_tweens, group);
        }
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_NEW_SKIN_BG);
        yield return Wait.SecondsUnscaledTime(NEW_SKIN_STEP);
        TweenUtility.PlayForward(_tweens, GROUP_NEW_SKIN_ICON_BG);
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_NEW_SKIN_ICON);
        yield return Wait.SecondsUnscaledTime(NEW_SKIN_STEP);
        _new_skin_text_obj?.SetActive(true);
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_UNLOCK_TEXT_IN);
        Co.Run(_CloseNewSkinDialog());
    }

    IEnumerator _CloseNewSkinDialog()
    {
        yield return Wait.SecondsUnscaledTime(_show_new_skin_dialog_duration);
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_NEW_SKIN_BG, is_reverse: true);
        _new_skin_dialog_obj?.SetActive(false);
    }
}
