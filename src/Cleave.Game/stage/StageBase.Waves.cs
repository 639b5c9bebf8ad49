using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Vetra;

// The run of the waves: the current wave's update, the player's path, a wave's clear and its
// coins, slow motion and the cut counter.
public abstract partial class StageBase
{
    /// <summary>
    /// The camera rides on the player's camera point itself, wherever the rig stood before (the
    /// title's placement or a boss flight), so that every start plays the stage with the same view.
    /// </summary>
    protected void _RideOnPlayer()
    {
        if (_player is null) return;
        MainCameraController camera = MainCameraController.instance;
        camera.SetCameraParent(_player.CameraPoint);
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>
    /// Routine of a run: the player's loop and its path start, and the current wave is updated
    /// every frame, starting in the same step, until the stage is cleared, lost or reaches the
    /// finishing game.
    /// </summary>
    protected IEnumerator _PlayWaves()
    {
        if (_player is null) yield break;
        Co.Run(_player.Execute());
        _path_co = Co.Run(_UpdatePlayerMovement());
        while (!IsClear && !IsGameOver && !IsPlayingFinishGame)
        {
            _Execute();
            yield return null;
        }
    }

    /// <summary>Updates the current wave; a cleared wave starts its clear routine once and stays current until it advances.</summary>
    protected virtual void _Execute()
    {
        StageWave? wave = currentWave;
        if (wave is null) return;
        wave.Execute(_player);
        if (wave.IsClear && !Co.IsRun(_wave_clear_co))
        {
            Co.End(ref _wave_clear_co);
            _wave_clear_co = Co.Run(_WaveClear());
        }
    }

    /// <summary>
    /// Routine: moves the player along the path, one point after the other, whatever the waves
    /// do; the moves slow down with the player. A row without a point ends the path unfinished.
    /// </summary>
    protected virtual IEnumerator _UpdatePlayerMovement()
    {
        PlayerMovementInfo[]? points = _player_movement_points;
        if (points is null) yield break;
        int index = 0;
        while (!IsGameOver)
        {
            if (Co.IsRun(_player_move_co))
            {
                yield return null;
                continue;
            }
            if (index >= points.Length) break;
            Co.End(ref _player_move_co);
            PlayerMovementInfo row = points[index];
            if (row?.point is not { IsAlive: true } point || _player_movable is null) yield break;
            Co.Run(_player_movable.SlerpRotate(point.Rotation, row.moveDuration));
            _player_move_co = row.moveType == PlayableMovement.eMoveType.Parabola
                ? Co.Run(_player_movable.ParabolaMovement(point.Position, row.parabolaGravity, row.moveDuration))
                : Co.Run(_player_movable.LerpMovement(point.Position, row.moveDuration, null));
            index++;
            yield return null;
        }
        _is_completed_player_move = true;
        Co.End(ref _player_move_co);
    }

    /// <summary>
    /// Routine for a cleared wave: announces the clear, pays its coins, releases slow motion 0.3 s
    /// later and passes the cut counter on to the next wave.
    /// </summary>
    protected virtual IEnumerator _WaveClear()
    {
        IsWavePlaying = false;
        WaveCleared?.Invoke(_current_wave_num);
        _GetCoin();
        yield return Wait.Seconds(WAVE_CLEAR_RELEASE_DELAY);
        SlowObjectsHolder.instance.ReleaseSlowAll();
        _is_fever_mode = false;
        _current_slow_mode = eSlowMode.None;
        if (currentWave is not null) currentWave.onCut = null;
        _current_wave_num++;
        if (currentWave is not null) currentWave.onCut = _OnCut;
    }

    /// <summary>
    /// The coins of the current wave: its share of the stage's coins, multiplied by how fast it
    /// was cleared since its slow motion began; paid (<see cref="CoinsPaid"/>) and answered.
    /// </summary>
    protected virtual int _GetCoin()
    {
        int n = currentWave?.CutObjectNum ?? 0;
        int total = _CurrentStageRow()?.total_get_coin ?? 0;
        float t = Time.Elapsed - _begin_slow_time;
        int coins = WaveCoin(total, n, GetCutObjectNum(), t, GameConstant.settings.WaveCoinInfos);
        PayCoins(coins);
        return coins;
    }

    /// <summary>
    /// The coin formula of a wave of <paramref name="defeat_num"/> objects out of
    /// <paramref name="cut_object_num"/> in a stage paying <paramref name="total_coin"/>, cleared
    /// <paramref name="elapsed"/> seconds after its slow motion began: the share, truncated, times
    /// the multiplier of the first row whose allowance (its duration per object) was met, or of
    /// the last row when none was; truncated again.
    /// </summary>
    public static int WaveCoin(int total_coin, int defeat_num, int cut_object_num, float elapsed,
        IReadOnlyList<GameSettings.WaveCoinInfo>? rows)
    {
        int base_coin = cut_object_num == 0 ? 0 : (int)(total_coin * ((float)defeat_num / cut_object_num));
        float magnification = 1f;
        if (rows is not null)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                magnification = rows[i].magnification;
                if (elapsed <= rows[i].duration * defeat_num) break;
            }
        }
        return (int)(base_coin * magnification);
    }

    /// <summary>
    /// An object reached the player's slow field: the whole stage falls into slow motion (ignored
    /// once the player has finished or lost); the first time in a wave, the wave is announced.
    /// </summary>
    protected void _OnSlowMotion(eSlowMode mode)
    {
        if (_player is null || _player.IsClear || _player.IsGameOver) return;
        SlowObjectsHolder.instance.SlowAll(mode);
        _current_slow_mode = mode;
        _is_fever_mode = false;
        _begin_slow_time = Time.Elapsed;
        bool is_start = !IsWavePlaying;
        IsWavePlaying = true;
        if (is_start) WaveStarted?.Invoke(_current_wave_num);
    }

    /// <summary>The current wave counted a cut: it is announced with what it feeds (the bonus stage's hit counter, the fever gauge).</summary>
    protected void _OnCut()
    {
        CutNum++;
        bool is_feeding_fever = _current_slow_mode != eSlowMode.Boss && !_is_fever_mode;
        CutCounted?.Invoke(new CutCount(CutNum, _is_bonus_stage, Time.Elapsed - _begin_slow_time, is_feeding_fever));
    }

    static MasterData_StageTable.StageTable? _CurrentStageRow() =>
        SaveDataHolder.IsAvailable() ? SaveDataHolder.instance.system_data.GetCurrentStageTable() : null;
}
