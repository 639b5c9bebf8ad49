using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

// The presentation of a result, from the logo to the buttons, and the fill box's reward choice.
public sealed partial class Menu_Result
{
    /// <summary>
    /// Routine: shows the result of <paramref name="data"/> (logo, emotion, comment, fill box,
    /// payout) and ends when the menu waits for the user.
    /// </summary>
    public IEnumerator Open(ResultData data)
    {
        SetBlockInput(true);
        IsSkip = false;
        _data = data ?? new ResultData();
        Co.End(ref _button_co);
        if (_coin_button is not null) _coin_button.Interactable = false;
        _comment_object_root.SetActive(false);

        MasterData_StageTable.StageTable? stage = _StageRow(_data.stageId);
        var stage_type = (eStageType)(stage?.stage_type ?? (int)eStageType.Normal);
        _is_lose = stage_type != eStageType.Bonus && !_data.isWin;

        SceneObject? logo = ShowTitleLogo(stage_type, _data.isWin, _data.stageId, _data.cutNum);
        _emotion_root?.SetActive(_data.isWin);
        foreach (Image? emotion in _emotion_images) emotion.SetActive(false);
        foreach (SceneObject? mode in _mode_objects) mode?.SetActive(false);

        bool can_gain_skin = false;
        _reward_skin_id = -1;
        if (_is_lose)
        {
            _fill_box.SetActive(false);
        }
        else
        {
            _fill_box.SetActive(true);
            _reward_skin_id = GetRewardSkinID();
            can_gain_skin = _reward_skin_id != -1;
            if (!can_gain_skin) _fill_box?.SetupComplete();
            else _fill_box?.Setup(Save.fill_box_progress, GetRewardSprite(_reward_skin_id));

            _gain_coin_num = _data.getCoinNum;
            _SetCoinText(_coin_text, _gain_coin_num);
            float magnification = _ResultCoinMagnification(Save.GetCurrentStageType());
            if (_ads_button_text is not null) _ads_button_text.Value = "x" + magnification.ToString(CultureInfo.InvariantCulture);
            _gain_ads_coin_num = (int)(magnification * _gain_coin_num);
            _SetCoinText(_ads_coin_text, _gain_ads_coin_num);
        }

        yield return base.Open();

        // Sound, emotion and the logo's own animation.
        if (_is_lose)
        {
            SoundManager.instance.PlaySE(GameConstant.eSE.GameOver, false, true, 0f);
        }
        else
        {
            Co.Run(_Fanfare(stage_type == eStageType.Boss ? BOSS_FANFARE_DELAY : 0f));
            _emotion_images[GameRandom.Range(0, EMOTION_MAX)].SetActive(true);
        }
        if (logo is not null)
        {
            if (stage_type == eStageType.Bonus)
            {
                yield return TweenUtility.PlayWhileEnd(TweenUtility.GetTweens(logo.Transform));
            }
            else
            {
                yield return TweenUtility.PlayWhileEnd(TweenUtility.GetTweens(logo.Transform, GROUP_LOGO), GROUP_LOGO);
                yield return TweenUtility.PlayWhileEnd(TweenUtility.GetTweens(logo.Transform, GROUP_COMBO), GROUP_COMBO);
            }
        }
        if (stage_type == eStageType.Bonus) yield return ShowBonusComment(_data.cutNum, _data.cutMax);

        // The fill box.
        _is_gain_skin = false;
        if (can_gain_skin)
        {
            int add = _FillBoxAddProgress(Save.GetSkinTypeCount(eSkinType.Environment));
            Save.fill_box_progress = Math.Min(Save.fill_box_progress + add, Item_FillBox.PROGRESS_MAX);
            _is_gain_skin = Save.fill_box_progress >= Item_FillBox.PROGRESS_MAX;
            if (_fill_box is not null) yield return _fill_box.PlayProd(add, FILL_BOX_DURATION);
        }

        if (!_is_lose) _CountCrossPromoSquare();

        // The mode, and with it the buttons.
        SceneObject? shown = null;
        if (_is_gain_skin)
        {
            int reward_num = Table<MasterData_FillBoxReward>()?.Count ?? 0;
            Save.reward_order++;
            if (Save.reward_order >= reward_num) Save.reward_order = 0;
            Save.fill_box_progress = 0;
            shown = _mode_objects[(int)eMode.SkinGet];
        }
        else if (!_is_lose)
        {
            _mode_objects[(int)eMode.Normal]?.SetActive(true);
            yield return _AddBonusCoin(_data.bonusCoinRate);
            SetBlockInput(false);
            TweenUtility.PlayForward(_tweens, GROUP_BUTTON_IN_LOOP);
            yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_BUTTON_DELAY_IN);
            if (_coin_button is not null) _coin_button.Interactable = true;
        }
        else
        {
            shown = _mode_objects[(int)eMode.Failed];
        }
        if (shown is not null)
        {
            shown.SetActive(true);
            TweenUtility.PlayForward(TweenUtility.GetTweens(shown.Transform));
            SetBlockInput(false);
        }
    }

    static void _SetCoinText(Text? text, int coins)
    {
        if (text is not null) text.Value = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    static MasterData_StageTable.StageTable? _StageRow(int stage_id)
    {
        MasterData_StageTable? table = Table<MasterData_StageTable>();
        if (table is null || stage_id < 0 || stage_id >= table.stageTable.Length) return null;
        return table.stageTable[stage_id];
    }

    static float _ResultCoinMagnification(eStageType stage_type)
    {
        float[] magnifications = Settings.ResultCoinMagnifications ?? Array.Empty<float>();
        int index = (int)stage_type;
        return index >= 0 && index < magnifications.Length ? magnifications[index] : 1f;
    }

    static IEnumerator _Fanfare(float delay)
    {
        yield return Wait.SecondsUnscaledTime(delay);
        SoundManager.instance.PlaySE(GameConstant.eSE.InGameClear, false, true, 0f);
    }

    /// <summary>
    /// Shows the logo of the stage type and outcome and answers it: "Finish" with the cut count
    /// on a bonus stage, "TitleWin"/"TitleLose" on a boss stage, "TitleComplete"/"TitleFailed"
    /// with the level number on a normal one.
    /// </summary>
    public SceneObject? ShowTitleLogo(eStageType stage_type, bool is_win, int stage_id, int cut_num)
    {
        foreach (SceneObject? l in _title_logos) l?.SetActive(false);
        SceneObject? logo;
        switch (stage_type)
        {
            case eStageType.Bonus:
                logo = _title_logos[(int)eTitleLogo.Bonus];
                logo?.SetActive(true);
                if (Transform.Find("Root/Finish/Combo/Num")?.SceneObject.GetComponent<Text>() is { } num)
                    num.Value = cut_num.ToString(CultureInfo.InvariantCulture);
                Transform.Find("Root/Finish/Combo")?.SceneObject.SetActive(true);
                break;
            case eStageType.Boss:
                logo = _title_logos[(int)(is_win ? eTitleLogo.Win : eTitleLogo.Lose)];
                logo?.SetActive(true);
                break;
            default:
                logo = _title_logos[(int)(is_win ? eTitleLogo.Complete : eTitleLogo.Failed)];
                logo?.SetActive(true);
                if (logo?.Transform.Find("LevelBadge/LevelNum")?.SceneObject.GetComponent<Text>() is { } level && _StageRow(stage_id) is { } row)
                    level.Value = row.id.ToString(CultureInfo.InvariantCulture);
                break;
        }
        return logo;
    }

    /// <summary>The comment index of a bonus stage's cut share: Awesome from 100 %, Excellent from 61 %, Great from 41 %, else Nice.</summary>
    public static eComment GetBonusComment(int cut_num, int cut_max)
    {
        // The whole percentage, rounded down, in exact arithmetic (no binary rounding at the steps).
        long percent = cut_max > 0 ? (long)cut_num * 100 / cut_max : 0;
        if (percent >= 100) return eComment.Awesome;
        if (percent >= 61) return eComment.Excellent;
        if (percent >= 41) return eComment.Grate;
        return eComment.Nice;
    }

    /// <summary>Routine: shows the comment on the bonus stage's cut share and plays its animation.</summary>
    public IEnumerator ShowBonusComment(int cut_num, int cut_max)
    {
        _comment_object_root.SetActive(true);
        eComment comment = GetBonusComment(cut_num, cut_max);
        for (int i = 0; i < _comment_objects.Length; i++) _comment_objects[i]?.SetActive(i == (int)comment);
        if (_comment_object_root is not null)
            yield return TweenUtility.PlayWhileEnd(TweenUtility.GetTweens(_comment_object_root, GROUP_COMMENT), GROUP_COMMENT);
    }

    static int _FillBoxAddProgress(int environment_count)
    {
        int add = 0;
        foreach (MasterData_FillBoxExp.FillBoxExp row in Table<MasterData_FillBoxExp>()?.fillBoxExp ?? Array.Empty<MasterData_FillBoxExp.FillBoxExp>())
            if (row.enviroment_gain == environment_count) add = row.add_progress;
        return add;
    }

    // Every few results that are not a loss, the publisher's promotion square is shown.
    void _CountCrossPromoSquare()
    {
        Save.cpsquare_show_timing--;
        if (Save.cpsquare_show_timing > 0) return;
        GameSettings settings = Settings;
        float width = Screen.Width, height = Screen.Height;
        var position = new Vector2(
            width * 0.5f + width / GameConstant.SCREEN_WIDTH * settings.CPSquarePosX,
            height * 0.5f + height / GameConstant.SCREEN_HEIGHT * settings.CPSquarePosY);
        PembrySDK.CrossPromo.ShowSquare(position);
        Save.cpsquare_show_timing = settings.ShowCPSquareInterval + GameRandom.Range(0, CPSQUARE_INTERVAL_RANDOM);
    }

    /// <summary>
    /// <paramref name="coins"/> times the finishing game's <paramref name="rate"/>, rounded down.
    /// The rate is taken as the number it stands for (x2.4 shown is 2.4, not the float just under
    /// it), so that a round product is paid in full: 40 coins at x2.4 pay 96, not 95.
    /// </summary>
    public static int BonusPayout(float rate, int coins) => (int)((decimal)rate * coins);

    /// <summary>Routine: applies the finishing game's coin rate to both payouts and brings in the buttons.</summary>
    IEnumerator _AddBonusCoin(float rate)
    {
        _gain_ads_coin_num = BonusPayout(rate, _gain_ads_coin_num);
        _SetCoinText(_ads_coin_text, _gain_ads_coin_num);
        _gain_coin_num = BonusPayout(rate, _gain_coin_num);
        _SetCoinText(_coin_text, _gain_coin_num);
        TweenUtility.PlayForward(_tweens, GROUP_BUTTON_IN);
        TweenUtility.Reset(_tweens, GROUP_ADS_ADD_COIN);
        TweenUtility.Pause(_tweens, GROUP_ADS_ADD_COIN);
        TweenUtility.Reset(_tweens, GROUP_BUTTON_IN_LOOP);
        TweenUtility.Pause(_tweens, GROUP_BUTTON_IN_LOOP);
        TweenUtility.Reset(_tweens, GROUP_BUTTON_DELAY_IN);
        TweenUtility.Pause(_tweens, GROUP_BUTTON_DELAY_IN);
        while (TweenUtility.IsPlaying(_tweens, GROUP_BUTTON_IN)) yield return null;
    }

    /// <summary>
    /// The environment skin the fill box offers now, or −1: the reward sequence is walked from the
    /// record's <c>reward_order</c>, skipping owned skins.
    /// </summary>
    public int GetRewardSkinID()
    {
        MasterData_FillBoxReward? rewards = Table<MasterData_FillBoxReward>();
        int n = rewards?.Count ?? 0;
        Save.KnowDefaultSkin(eSkinType.Environment);
        if (rewards is null || n < Save.GetSkinTypeCount(eSkinType.Environment)) return -1;
        int cursor = Save.reward_order;
        for (int i = 0; i < n; i++)
        {
            MasterData_FillBoxReward.FillBoxReward? row = rewards.Find(cursor);
            if (row is null) continue;
            if (!Save.FindSkin(row.skin_id).isOpen) return row.skin_id;
            cursor++;
            if (cursor >= n) cursor = 0;
        }
        return -1;
    }

    /// <summary>The icon of a skin in the atlas "UIAtlas" (see <see cref="SkinCatalog.IconName"/>).</summary>
    public Sprite? GetRewardSprite(int skin_id) => SkinCatalog.Icon(skin_id);
}
