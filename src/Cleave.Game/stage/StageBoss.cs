using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The boss stage (stage-table rows of type Boss): an ordinary stage with one boss
/// (<see cref="EnemyBoss"/>) placed in its layout. Before play the camera flies to the boss, the
/// stage freezes while the boss takes aim and fires, and the camera flies back. The wave the boss
/// is fought in ends with a closing of its own: the boss's death is waited for, the player
/// sheathes the sword, the frozen slash effects go on, every recorded cut plays its reaction (the
/// boss's pieces are blown apart) and the stage runs on. The boss's show on the display is
/// announced (StageBoss.Events.cs). A stage played again without being loaded again puts the boss
/// back where it stood at the first set-up.
/// </summary>
public sealed partial class StageBoss : StageBase
{
    public const float SHOT_WAIT = 0.2f;             // seconds between the boss's shot and the thaw
    public const float SHOT_THAW_DURATION = 0.5f;    // seconds of the ramp back to full speed after the shot
    public const float BOSS_DEFEAT_SE_DELAY = 0.4f;  // seconds from the sheath to the boss's fall sound
    public const float CLOSING_WAIT = 0.4f;          // seconds between the last cut reaction and the thaw
    public const float CLOSING_THAW_DURATION = 0.3f; // seconds of the ramp back to full speed at the close

    [NonSerialized] ParamPlacement _start_boss_point = new();
    [SerializeField] EnemyBoss? _enemy_boss;
    [SerializeField] float _camera_move_duration = 2.5f; // seconds of each camera flight of the opening
    [NonSerialized] bool _is_initialized;

    public EnemyBoss? enemyBoss { get => _enemy_boss; set => _enemy_boss = value; }
    public float cameraMoveDuration { get => _camera_move_duration; set => _camera_move_duration = value; }

    /// <summary>The boss's placement recorded at the first set-up, which every later set-up restores.</summary>
    public ParamPlacement startBossPoint => _start_boss_point;

    /// <summary>The stage's set-up, then the boss's: placed where it stood at the first set-up.</summary>
    public override void SetUp()
    {
        base.SetUp();
        if (_enemy_boss is not { IsAlive: true } boss) return;
        Transform t = boss.Transform;
        if (!_is_initialized)
        {
            _start_boss_point = new ParamPlacement { Pos = t.Position, Rot = t.EulerAngles, Scale = t.LocalScale };
            _is_initialized = true;
        }
        boss.stage = this;
        Cleaner.instance.SetUp(boss);
        t.Position = _start_boss_point.Pos;
        t.EulerAngles = _start_boss_point.Rot;
        t.LocalScale = _start_boss_point.Scale;
    }

    public override IEnumerator Run(bool is_first_level)
    {
        if (_player is null) yield break;
        if (is_first_level) yield return _player.DrawnSwordReaction(false);
        yield return _BeginBossReaction();
        _RideOnPlayer();
        yield return _PlayWaves();
    }

    /// <summary>
    /// Routine, the opening: the camera flies to the boss; the stage freezes while the boss takes
    /// aim and fires; the stage thaws and the camera flies back.
    /// </summary>
    IEnumerator _BeginBossReaction()
    {
        if (_enemy_boss is not { IsAlive: true } boss) yield break;
        MainCameraController camera = MainCameraController.instance;
        Vector3 at = boss.Transform.Position;
        yield return camera.BeginLevelMove(at, false, _camera_move_duration);
        StageObjectBase.WholeSlowScale = 0f;
        yield return boss.ShootReadyReaction();
        Co.Run(boss.ShootReaction());
        yield return Wait.Seconds(SHOT_WAIT);
        StageObjectBase.AllSlow(1f, SHOT_THAW_DURATION);
        yield return camera.BeginLevelMove(at, true, _camera_move_duration);
    }

    /// <summary>
    /// Routine for a cleared wave: the ordinary clear for a wave of the stage's own, or one the
    /// player was hit in; the closing for the wave the boss was fought in (the slow mode is Boss),
    /// which waits for the boss's death however many cuts the wave has seen, then runs the
    /// ordinary clear.
    /// </summary>
    protected override IEnumerator _WaveClear()
    {
        if (StageObjectBase.SlowMode != eSlowMode.Boss || _enemy_boss is not { IsAlive: true } boss)
        {
            yield return base._WaveClear();
            yield break;
        }
        while (!boss.isDead) yield return null;
        if (_player is not null)
        {
            yield return _player.StorageSwordReaction();
            _player.ReleaseSlashPause();
        }
        SoundManager.instance.PlaySE(GameConstant.eSE.BossDefeat, false, true, BOSS_DEFEAT_SE_DELAY);
        MainCameraController.instance.SetPostProcessVignette(false);
        if (currentWave is { } wave) yield return wave.CutReaction();
        yield return Wait.Seconds(CLOSING_WAIT);
        StageObjectBase.AllSlow(1f, CLOSING_THAW_DURATION);
        if (SaveDataHolder.IsAvailable())
        {
            SaveDataHolder.instance.system_data.bossDefeatNum += 1;
            SaveDataHolder.instance.SystemSave();
        }
        yield return base._WaveClear();
    }
}
