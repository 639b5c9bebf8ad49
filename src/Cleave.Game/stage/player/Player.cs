// stage/player/: the player: its slash input, skins, hit points, slow field and mover.

using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// The player character of a stage, rented from the pool as "Player" and placed by the stage. Each
/// frame it hands the pointer to the slash (in <c>Player.Slash.cs</c>) and drives its mover; it
/// draws and sheathes the sword; its children carry the slow field in front of it and the body
/// that counts hit points; and it dresses itself in the equipped trail, character and weapon skins.
/// <para>
/// The template: on the root this component, the mover, the cutter and the slicer, with a
/// kinematic rigid body; children: the camera point (carrying the first-person sword, whose
/// animator has the "Base Sword Layer" states Idle, DrawnSword and PutSword, an integer "State"
/// and a float "Speed" defaulting to 1), a trigger in front with the <see cref="PlayerSlowField"/>,
/// a body trigger with the <see cref="PlayerGameOver"/>, and the model root. The sword's draw and
/// sheath are waited for until they end, so their states must lead back to Idle on their own
/// (exit time); then "State" is set back to Idle, so the sword does not start over while shown.
/// </para>
/// </summary>
public partial class Player : StageObjectBase
{
    public enum eState
    {
        /// <summary>Free: swipes are read.</summary>
        None = -1,
        DrawnSword = 0,
        StorageSword = 1,
        Max = 2,
    }

    public const string IN_SWORD_TWEEN_GROUP = "InSword";
    public const string TRAIL_NAME_PREFIX = "Trail";
    public const string CHARACTER_NAME_PREFIX = "Skin";
    const float SHEATH_SHAKE_MIN_MAGNITUDE = 0.05f;
    const float SHEATH_SHAKE_MAX_MAGNITUDE = 0.1f;
    const float SHEATH_SHAKE_MIN_DURATION = 0.05f;  // seconds
    const float SHEATH_SHAKE_MAX_DURATION = 0.15f;  // seconds
    const float SHEATH_END_WAIT = 0.1f;             // seconds

    [SerializeField] protected float _max_ray_dist = 20f;   // metres: length of each swipe ray
    [SerializeField] protected SwordAnimation? _sword_anim;
    [SerializeField] protected ParticleEmitter? _put_sword_effect;
    [SerializeField] protected PlayableMovement? _move;
    [SerializeField] protected Slasher? _slasher;
    [SerializeField] protected PlayerSlowField? _slow_field;
    [SerializeField] protected PlayerGameOver? _game_over;
    [SerializeField] protected Transform? _camera_point;
    [SerializeField] protected Transform? _model_root;

    /// <summary>The player has entered the goal area.</summary>
    public bool IsPlayingFinishGame { get; set; }

    /// <summary>The stage is finished for this player.</summary>
    public bool IsClear { get; set; }

    /// <summary>Pointer position at the previous sample, screen pixels.</summary>
    [NonSerialized] protected Vector3 _prev_mouse_pos;
    [SerializeField] protected Camera? _main_camera;
    [SerializeField] protected Camera? _ui_camera;
    [NonSerialized] protected Tween[]? _tweens;
    [NonSerialized] protected eState _state = eState.None;
    [NonSerialized] protected bool _is_failed;
    [NonSerialized] protected bool _is_stop;
    [NonSerialized] protected bool _is_battle_boss;
    /// <summary>A gimmick was hit by the current touch.</summary>
    [NonSerialized] protected bool _is_hit_ray;
    /// <summary>The pointer handling has seen the current contact start (and the pointer held since).</summary>
    [NonSerialized] protected bool _is_touching;
    [NonSerialized] protected TrailRenderer? _trail_renderer;
    [NonSerialized] protected SkinCharacterModel? _chara_model;

    /// <summary>
    /// The boss-slash banner shown after the sword draw before the boss fight, as a routine the draw
    /// waits for; set by the display that shows this player's stage (none: no banner).
    /// </summary>
    [NonSerialized] public Func<IEnumerator?>? showBossSlash;

    /// <summary>The game-over component has ended the stage, or the player failed otherwise.</summary>
    public bool IsGameOver => (_game_over is not null && _game_over.IsGameOver) || _is_failed;

    /// <summary>Where the main camera rides.</summary>
    public Transform? CameraPoint => _camera_point; // the same transform as cameraPoint, read only

    public eState state => _state;
    public bool isStop { get => _is_stop; set => _is_stop = value; }
    public bool isFailed { get => _is_failed; set => _is_failed = value; }
    public bool isBattleBoss => _is_battle_boss;
    public Transform? modelRoot { get => _model_root; set => _model_root = value; }
    public Transform? cameraPoint { get => _camera_point; set => _camera_point = value; }
    public ParticleEmitter? putSwordEffect { get => _put_sword_effect; set => _put_sword_effect = value; }
    public PlayerSlowField? slowField => _slow_field;
    public PlayerGameOver? gameOver => _game_over;
    public PlayableMovement? move => _move;
    public Slasher? slasher => _slasher;
    public SwordAnimation? swordAnim { get => _sword_anim; set => _sword_anim = value; }
    public TrailRenderer? trailRenderer => _trail_renderer;
    public SkinCharacterModel? charaModel => _chara_model;

    protected override void Awake()
    {
        base.Awake();
        _move ??= GetComponent<PlayableMovement>();
        _slasher ??= GetComponent<Slasher>();
        _slow_field ??= SceneObject.GetComponentInChildren<PlayerSlowField>(includeInactive: true);
        _game_over ??= SceneObject.GetComponentInChildren<PlayerGameOver>(includeInactive: true);
    }

    /// <summary>
    /// Pointer handling of a frame: turns the drag into slash rays. The slash supplies it; without
    /// it the player reads no pointer.
    /// </summary>
    partial void _UpdateMouseEvent();

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        if (info?.point is { IsAlive: true } point)
        {
            Transform.Position = point.Position;
            Transform.EulerAngles = point.EulerAngles;
        }

        if (_main_camera is null || !_main_camera.IsAlive) _main_camera = _FindCamera(ObjectNames.MAIN_CAMERA);
        if (_ui_camera is null || !_ui_camera.IsAlive) _ui_camera = _FindCamera(ObjectNames.UI_CAMERA);
        _tweens ??= TweenUtility.GetTweens(Transform);

        _state = eState.None;
        IsPlayingFinishGame = false;
        IsClear = false;
        TweenUtility.Pause(_tweens);
        _is_failed = false;
        _is_stop = false;
        _is_battle_boss = false;
        _is_hit_ray = false;
        _is_touching = false;

        _slasher?.SetUp();
        Cleaner cleaner = Cleaner.instance;
        if (_slow_field is not null) cleaner.SetUp(_slow_field);
        if (_game_over is not null) cleaner.SetUp(_game_over);
        if (_sword_anim is not null) cleaner.SetUp(_sword_anim);
        if (_move is not null) cleaner.SetUp(_move);

        _sword_anim.SetActive(false);
        _model_root.SetActive(true);

        SetUpTrailEffect();
        SetUpCharacter();
    }

    protected override void _TearDown()
    {
        base._TearDown();
        IsClear = true;
        if (_move is not null) Cleaner.instance.TearDown(_move);
        ResourcePack? pack = ResourcePack.instance;
        if (_trail_renderer is not null && _trail_renderer.IsAlive) pack?.Return(_trail_renderer);
        _trail_renderer = null;
        if (_chara_model is not null && _chara_model.IsAlive)
        {
            _chara_model.TearDown();
            pack?.Return(_chara_model);
        }
        _chara_model = null;
        ReturnFirstPersonWeapon();
    }

    /// <summary>
    /// Routine, the per-frame loop from the stage's <c>Run</c>: hands the pointer to the slash and
    /// drives the mover at the player's slow scale; draws the sword once when the boss falters; ends
    /// when the stage stops the player or the player loses.
    /// </summary>
    public IEnumerator Execute()
    {
        _move?.PlayWind();
        // A pointer already held when the loop begins starts its contact in the loop's first frame.
        _is_touching = false;
        while (true)
        {
            if (_is_stop || IsGameOver || _is_failed)
            {
                _move?.StopWind(true);
                yield break;
            }
            if (SlowMode == eSlowMode.Boss && !_is_battle_boss)
            {
                Co.Run(DrawnSwordReaction(true));
                _is_battle_boss = true;
            }
            if (_move is not null) _move.SlowScale = _slow_scale;
            _UpdateMouseEvent();
            _move?.Execute();
            yield return null;
        }
    }

    /// <summary>Routine: draws the player's own sword; swipes are ignored meanwhile.</summary>
    public IEnumerator DrawnSwordReaction(bool is_show_slash_text)
    {
        _state = eState.DrawnSword;
        yield return DrawnSwordReaction(_sword_anim, is_show_slash_text);
        _state = eState.None;
    }

    /// <summary>
    /// Routine: the draw sequence on <paramref name="sword"/> (the player's, or the fever sweep's):
    /// the sword appears with the player's "InSword" tweens, plays its draw, shows the display's
    /// boss-slash banner when asked, and is hidden again.
    /// </summary>
    public IEnumerator DrawnSwordReaction(SwordAnimation? sword, bool is_show_slash_text)
    {
        if (sword is null || !sword.IsAlive) yield break;
        sword.SetActive(true);
        yield return TweenUtility.PlayWhileEnd(_tweens, IN_SWORD_TWEEN_GROUP);
        sword.SetState((int)SwordAnimation.eState.DrawnSword);
        SoundManager.instance.PlaySE(GameConstant.eSE.DrawnSword, false, true);
        // The animator takes the new state up when it advances, later in the frame.
        yield return null;
        while (sword.IsAlive && sword.IsPlaying((int)SwordAnimation.eState.DrawnSword)) yield return null;
        // Back at rest, the sword must not take the draw up again while it is still shown.
        sword.SetState((int)SwordAnimation.eState.Idle);
        if (is_show_slash_text && showBossSlash?.Invoke() is { } banner) yield return banner;
        sword.SetActive(false);
    }

    /// <summary>Routine: sheathes the sword with its effect, sounds and a small camera shake; swipes are ignored meanwhile.</summary>
    public IEnumerator StorageSwordReaction()
    {
        _state = eState.StorageSword;
        SwordAnimation? sword = _sword_anim;
        if (sword is not null && sword.IsAlive)
        {
            sword.SetActive(true);
            sword.Play((int)SwordAnimation.eState.PutSword);
            sword.SetState((int)SwordAnimation.eState.PutSword);
        }
        if (_put_sword_effect is not null && _put_sword_effect.IsAlive) _put_sword_effect.Play(-1f, false);
        SoundManager.instance.PlaySE(GameConstant.eSE.StorageSword, false, true);

        while (sword is not null && sword.IsAlive && sword.IsPlaying((int)SwordAnimation.eState.PutSword)) yield return null;
        sword?.SetState((int)SwordAnimation.eState.Idle);

        SoundManager.instance.PlaySE(GameConstant.eSE.StorageSwordEnd, false, true);
        if (MainCameraController.IsAvailable())
            MainCameraController.instance.Shake(
                GameRandom.Range(SHEATH_SHAKE_MIN_MAGNITUDE, SHEATH_SHAKE_MAX_MAGNITUDE),
                GameRandom.Range(SHEATH_SHAKE_MIN_DURATION, SHEATH_SHAKE_MAX_DURATION));
        yield return Wait.Seconds(SHEATH_END_WAIT);

        sword.SetActive(false);
        _state = eState.None;
    }

    /// <summary>End of the stage's run toward the finishing game: the wind stops but stays visible, look-at targets are ignored.</summary>
    public void SetFinishGame()
    {
        if (_move is null) return;
        _move.StopWind(false);
        _move.isPlayingFinishGame = true;
    }

    /// <summary>The current wave's damage handler replaces the previous one.</summary>
    public void SetDamageAction(Action? callback)
    {
        if (_game_over is not null) _game_over.onDamage = callback;
    }

    /// <summary>The stage is finished for this player: movement stops.</summary>
    public void GameClear()
    {
        IsClear = true;
        _move?.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.CompareTag(ObjectTag.GoalArea) && !IsClear) IsPlayingFinishGame = true;
    }

    static Camera? _FindCamera(string name) =>
        CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(name) : null;
}
