using System.Collections;
using Vetra;

// The play sequence: the stage's start, run and finish, the result screen, the stage index.
public sealed partial class Menu_InGame
{
    /// <summary>
    /// Routine: plays the loaded stage (its start, the bonus banner on a bonus stage, its run with
    /// the display shown, its finish), fills the result record and waits for the result screen to
    /// close. A won stage, a bonus stage or a skipped one advances the stage index (wrapping at the
    /// settings' number of stages) and the record is saved. With a full set of keys the chest room
    /// follows; then <see cref="Close"/> goes back to the title.
    /// </summary>
    public IEnumerator StartGame()
    {
        StageBase? stage = _stage;
        if (stage is null) yield break;
        SystemSaveData save = Save;
        GameSettings settings = GameConstant.settings;

        StageObjectBase.WholeSlowScale = 1f;
        IsPlaying = true;
        yield return stage.StartGame();

        bool is_bonus = save.IsNowBonusStage();
        if (is_bonus && _bonus_in_prod is not null)
        {
            _bonus_in_prod.SceneObject.SetActive(true);
            Tween[] tweens = TweenUtility.GetTweens(_bonus_in_prod);
            yield return TweenUtility.PlayWhileEnd(tweens, GROUP_BONUS_IN);
            yield return Wait.Seconds(BONUS_BANNER_WAIT);
            yield return TweenUtility.PlayWhileEnd(tweens, GROUP_BONUS_OUT);
            _bonus_in_prod.SceneObject.SetActive(false);
        }

        _stage_ui_root.SetActive(true);
        _top_ui_root.SetActive(true);
        bool is_boss = save.GetCurrentStageType() == eStageType.Boss;
        _boss_icon.SetActive(is_boss);
        _goal_icon.SetActive(!is_boss);

        AnalyticsData.instance.StageInAnalyticsEvent(save.stage + 1);
        if (_menu_chest_key is not null) Co.Run(_menu_chest_key.Open(save.rareCoinNum));

        yield return stage.Run(save.stage == 0);

        _stage_ui_root.SetActive(false);
        yield return stage.FinishGame();
        finishedStageCount++;

        Menu_Result? result = ResourcePack.instance?.Rent<Menu_Result>(ObjectNames.RESULT_MENU);
        var data = new Menu_Result.ResultData
        {
            stageId = save.stage,
            isWin = stage.IsClear,
            cutNum = stage.CutNum,
            cutMax = stage.GetCutObjectNum(),
            getCoinNum = _current_gain_coin_num,
            bonusCoinRate = _current_bonus_coin_rate,
        };
        _last_result = data;
        save.rareCoinNum = Math.Min(save.rareCoinNum + _current_gain_rare_coin_num, settings.MaxRareCoinNum);

        if (data.isWin)
        {
            if (ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti) Co.Run(confetti.Open());
            yield return Wait.Seconds(WIN_CONFETTI_WAIT);
        }
        else
        {
            FacebookApp.SendGameOverEvent(save.stage, stage.CurrentWave);
            AnalyticsData.instance.StageFailedAnalyticsEvent(save.stage + 1);
        }

        if (result is not null)
        {
            yield return result.Open(data);
            yield return result.WaitClose();
        }

        if (data.isWin || is_bonus || (result?.IsSkip ?? false))
        {
            AnalyticsData.instance.StageOutAnalyticsEvent(save.stage + 1);
            AdvanceStage(save, settings.MaxStageNum);
            SaveDataHolder.instance.SystemSave();
        }
        playedCount++;

        if (save.rareCoinNum < settings.MaxRareCoinNum || ResourcePack.instance?.Rent<MenuBase>(ObjectNames.CHEST_MENU) is not { } chest)
        {
            Co.Run(Close());
            yield break;
        }
        _damage_ui?.TearDown();
        yield return base.Close();
        if (_menu_chest_key is not null) yield return _menu_chest_key.Close();
        yield return chest.Open();
        yield return chest.WaitClose();
        Co.Run(Close());
    }

    /// <summary>
    /// The stage index after a passed stage: one further, the highest reached kept, back to 0 when
    /// it reaches <paramref name="max_stage_num"/>.
    /// </summary>
    /// <summary>Stages whose finish has ended since start-up (the result screen follows).</summary>
    public int finishedStageCount { get; private set; }

    public static void AdvanceStage(SystemSaveData save, int max_stage_num)
    {
        save.stage += 1;
        save.arrival_max_stage = Math.Max(save.arrival_max_stage, save.stage);
        if (save.stage >= max_stage_num) save.stage = 0;
    }
}
