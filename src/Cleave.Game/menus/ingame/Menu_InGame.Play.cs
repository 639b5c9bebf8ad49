using System.Collections;
using Cleave.Engine;
using Vetra;

// The display's side of play: the steps of the play sequence it shows, and what it shows of the
// stage's announcements.
public sealed partial class Menu_InGame : IStagePlayDisplay
{
    /// <summary>
    /// Routine: plays the loaded stage through its play sequence (<see cref="StagePlay.Play"/>):
    /// start, run and finish with this display shown, the result screen, the stage index advanced
    /// and saved when passed, the chest room with a full set of keys, then back to the title.
    /// </summary>
    public IEnumerator StartGame() => _play.Play(this);

    /// <summary>
    /// Routine: the stage being played from its start again, as though the run left had not been
    /// played (nothing paid, the stage index kept): a colour fade covers it, the stage is torn
    /// down and loaded anew, the fade lifts and the stage is played.
    /// </summary>
    public IEnumerator RestartStage()
    {
        _play.Stop();
        if (FadeManager.IsAvailable()) yield return FadeManager.instance.FadeStart(FadeManager.eFadeType.Color);
        yield return Open();
        if (FadeManager.IsAvailable()) yield return FadeManager.instance.FadeEnd(FadeManager.eFadeType.Color);
        Co.Run(StartGame());
    }

    /// <summary>Leaves the stage being played for the title, as though it had not been played (nothing paid, the stage index kept).</summary>
    public void LeaveToTitle()
    {
        _play.Stop();
        Co.Run(Close());
    }

    /// <summary>
    /// The stage index after a passed stage: one further, the highest reached kept, back to 0 when
    /// it reaches <paramref name="max_stage_num"/>.
    /// </summary>
    public static void AdvanceStage(SystemSaveData save, int max_stage_num) => StagePlay.AdvanceStage(save, max_stage_num);

    // Stops listening to the stage shown so far and listens to <paramref name="stage"/> (none: to nothing).
    void _ListenTo(StageBase? stage)
    {
        if (_stage is not null)
        {
            _stage.CutCounted -= _OnCutCounted;
            _stage.WaveStarted -= _OnWaveStarted;
            _stage.WaveCleared -= _OnWaveCleared;
            _stage.GoalReached -= _Celebrate;
            _stage.GoalReached -= _ShowFinishHint;
            _stage.HitPointsChanged -= _ShowHitPoints;
            _stage.ScreenSplashed -= _ShowSplashes;
            if (_stage is StageBoss old_boss) _ListenToBoss(old_boss, false);
        }
        if (_player is not null && _player.showBossSlash == (Func<IEnumerator?>)ProdBossSlash) _player.showBossSlash = null;
        _stage = stage;
        _player = stage?.player;
        _is_wave_playing = false;
        if (stage is null) return;
        stage.CutCounted += _OnCutCounted;
        stage.WaveStarted += _OnWaveStarted;
        stage.WaveCleared += _OnWaveCleared;
        stage.GoalReached += _Celebrate;
        stage.GoalReached += _ShowFinishHint;
        stage.HitPointsChanged += _ShowHitPoints;
        stage.ScreenSplashed += _ShowSplashes;
        _ShowHitPoints(stage.HitPoints.current, stage.HitPoints.max);
        if (_player is not null) _player.showBossSlash = ProdBossSlash;
        if (stage is StageBoss boss) _ListenToBoss(boss, true);
    }

    // The boss's show: the special skill put away when it charges, its gauge in the top bar's place
    // when it falters, each cut on the gauge and the hit counter, the gauge drained and gone at the end.
    void _ListenToBoss(StageBoss boss, bool is_listen)
    {
        boss.BossCharged -= _OnBossCharged;
        boss.BossFaltered -= _OnBossFaltered;
        boss.BossHitPointsChanged -= _OnBossHit;
        boss.BossGaugeDraining -= _OnBossGaugeDraining;
        boss.BossGone -= _OnBossGone;
        if (!is_listen) return;
        boss.BossCharged += _OnBossCharged;
        boss.BossFaltered += _OnBossFaltered;
        boss.BossHitPointsChanged += _OnBossHit;
        boss.BossGaugeDraining += _OnBossGaugeDraining;
        boss.BossGone += _OnBossGone;
        _hp_gauge.SetActive(false);
        if (_hp_gauge is not null) Co.Run(_hp_gauge.SetSliderValue(1f, 1f, true));
    }

    void _OnBossCharged() => SetUpFeverButton(false);

    void _OnBossFaltered()
    {
        HiddenTopUI();
        _hp_gauge.SetActive(true);
    }

    void _OnBossHit(int hp, int max)
    {
        SetHitNum(max - hp);
        if (_hp_gauge is not null && max > 0) Co.Run(_hp_gauge.SetFrontSliderValue(Math.Max(hp, 0) / (float)max, true));
    }

    void _OnBossGaugeDraining()
    {
        if (_hp_gauge is not null) Co.Run(_hp_gauge.SetBackSliderValue(0f, false));
    }

    void _OnBossGone()
    {
        _hp_gauge.SetActive(false);
        HiddenHitNum();
    }

    void _ShowHitPoints(int current, int max) => _hit_points?.SetHitPoints(current, max);

    void _ShowSplashes(int num, Cleave.Engine.Rendering.Color color) => _filter_ui?.PlayFilter(num, color);

    void _OnCutCounted(StageBase.CutCount cut)
    {
        if (cut.IsBonusStage) SetHitNum(cut.CutNum);
        if (cut.IsFeedingFever) AddFeverGauge(cut.SlowSeconds);
    }

    void _OnWaveStarted(int wave) => _is_wave_playing = true;

    void _OnWaveCleared(int wave) => _is_wave_playing = false;

    void _Celebrate()
    {
        if (ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti) Co.Run(confetti.Open());
    }

    // A stage announces its goal only when a finishing game follows: the display is gone by then,
    // and the bamboo does not move on until every stalk of its row is cut, so it says so, and keeps
    // saying so until the first row is cleared.
    void _ShowFinishHint()
    {
        if (_finish_hint is not null) Co.Run(_ProdFinishHint(_finish_hint, _stage));
    }

    IEnumerator _ProdFinishHint(Transform hint, StageBase? stage)
    {
        hint.SceneObject.SetActive(true);
        Tween[] tweens = TweenUtility.GetTweens(hint);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_FINISH_IN);
        yield return Wait.Seconds(FINISH_HINT_WAIT);
        while (stage is { IsAlive: true, EndGame: BambooSlashGame { currentWaveIndex: 0 } } && ReferenceEquals(stage, _stage)
               && hint.IsAlive && hint.SceneObject.ActiveSelf)
            yield return null;
        if (!hint.IsAlive || !hint.SceneObject.ActiveSelf) yield break; // the stage was left meanwhile
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_FINISH_OUT);
        if (hint.IsAlive) hint.SceneObject.SetActive(false);
    }

    IEnumerator IStagePlayDisplay.PlayBonusBanner()
    {
        if (_bonus_in_prod is null) yield break;
        _bonus_in_prod.SceneObject.SetActive(true);
        Tween[] tweens = TweenUtility.GetTweens(_bonus_in_prod);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_BONUS_IN);
        yield return Wait.Seconds(BONUS_BANNER_WAIT);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_BONUS_OUT);
        _bonus_in_prod.SceneObject.SetActive(false);
    }

    void IStagePlayDisplay.ShowPlayUi(bool is_boss)
    {
        _stage_ui_root.SetActive(true);
        _top_ui_root.SetActive(true);
        _boss_icon.SetActive(is_boss);
        _goal_icon.SetActive(!is_boss);
    }

    void IStagePlayDisplay.OpenKeyBar(int key_num)
    {
        if (_menu_chest_key is not null) Co.Run(_menu_chest_key.Open(key_num));
    }

    void IStagePlayDisplay.HidePlayUi() => _stage_ui_root.SetActive(false);

    void IStagePlayDisplay.Celebrate() => _Celebrate();

    IEnumerator IStagePlayDisplay.LeaveForChestRoom()
    {
        _damage_ui?.TearDown();
        yield return base.Close();
        if (_menu_chest_key is not null) yield return _menu_chest_key.Close();
    }

    void IStagePlayDisplay.BackToTitle() => Co.Run(Close());
}
