using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// The mover on the player's object. It carries out the stage's moves (a straight move or a jump
/// arc to the next path point, a turn of the body), keeps the view turned toward the direction of
/// travel or a target the level marks, and runs the wind that streams past the camera while the
/// player travels. Every time step is multiplied by <see cref="SlowScale"/>, which the player sets
/// each frame from its own slow scale: travel crawls in slow motion and stops in the fever skill.
/// </summary>
public class PlayableMovement : Behaviour, ICleanable, IMovable
{
    public enum eMoveType
    {
        Lerp = 0,
        Parabola = 1,
        Max = 2,
    }

    public const string WIND_EFFECT_NAME = "EffectTrails01";
    const float ROTATE_EPSILON = 0.001f;      // squared vector part of a turn too small to make
    const float MOVE_EPSILON = 0.0001f;       // squared metres of travel in a frame that count as moving
    static readonly Vector3 _WORLD_FORWARD = Vector3.UnitZ;

    [SerializeField] protected float _rot_speed = 3f;           // interpolation factor per second
    [SerializeField] protected float _fov_threshold = 0.2f;     // dot product with world forward
    [SerializeField] protected float _wind_stop_threshold = 1f; // vector part of the view's turn in a frame
    [SerializeField] protected Rigidbody? _self_rb;
    [SerializeField] protected Transform? _ctrl_trans;
    [SerializeField] protected Transform? _look_at_trans;
    [SerializeField] protected Transform? _rot_trans;

    /// <summary>Time factor of every step.</summary>
    public float SlowScale { get; set; } = 1f;

    protected bool _is_clear;
    protected Vector3 _prev_pos;
    protected Quaternion _prev_rot = Quaternion.Identity;
    protected Transform? _look_at_target;
    [SerializeField] protected SlowParticle? _wind_effect;
    [SerializeField] protected Camera? _main_camera;
    protected bool _is_stop_wind_effect;
    protected bool _is_playing_finish_game;

    /// <summary>The look-at target the view turns toward, or none; dropped for good once it falls out of view.</summary>
    public Transform? lookAtTarget { get => _look_at_target; set => _look_at_target = value; }

    /// <summary>While the finishing game runs, look-at targets are ignored.</summary>
    public bool isPlayingFinishGame { get => _is_playing_finish_game; set => _is_playing_finish_game = value; }

    /// <summary>Movement was cleared: straight moves end without moving until the next set-up.</summary>
    public bool isClear => _is_clear;

    public Transform ctrlTrans { get => _ctrl_trans ??= Transform; set => _ctrl_trans = value; }
    public Transform? lookAtTrans { get => _look_at_trans; set => _look_at_trans = value; }
    public Transform? rotTrans { get => _rot_trans; set => _rot_trans = value; }
    public SlowParticle? windEffect { get => _wind_effect; set => _wind_effect = value; }
    public Camera? mainCamera { get => _main_camera; set => _main_camera = value; }

    protected override void Awake()
    {
        _ctrl_trans ??= Transform;
        _self_rb ??= GetComponent<Rigidbody>();
    }

    public virtual void SetUp(ref Cleaner.SetUpInfo? info)
    {
        _wind_effect ??= ResourcePack.instance?.Rent<SlowParticle>(WIND_EFFECT_NAME);
        _main_camera ??= FindMainCamera();

        _is_clear = false;
        _is_stop_wind_effect = false;
        _is_playing_finish_game = false;
        SlowScale = 1f;

        _prev_pos = ctrlTrans.Position;
        if (_look_at_trans is not null)
        {
            _look_at_trans.LocalEulerAngles = Vector3.Zero;
            _prev_rot = _look_at_trans.Rotation;
        }
        _look_at_target = null;
        if (_rot_trans is not null) _rot_trans.LocalEulerAngles = Vector3.Zero;

        if (_wind_effect is not null && _wind_effect.IsAlive)
        {
            Cleaner.instance.Register(_wind_effect, new Cleaner.SetUpInfo(_main_camera?.Transform));
            Cleaner.instance.SetUp(_wind_effect);
            _wind_effect.SceneObject.SetActive(false);
        }
    }

    public virtual void TearDown()
    {
        Clear();
        if (_wind_effect is not null && _wind_effect.IsAlive) Cleaner.instance.TearDown(_wind_effect);
    }

    public virtual IEnumerator LerpMovement(Vector3 to, float duration, Curve? curve)
    {
        Transform ctrl = ctrlTrans;
        Vector3 from = ctrl.Position;
        float t = 0f;
        while (true)
        {
            if (t >= duration)
            {
                ctrl.Position = to;
                yield break;
            }
            if (_is_clear) yield break;
            float f = t / duration;
            if (curve is { Length: > 0 }) f = curve.Evaluate(f);
            ctrl.Position = from + (to - from) * Math.Clamp(f, 0f, 1f);
            yield return null;
            t += Time.DeltaTime * SlowScale;
        }
    }

    public virtual IEnumerator ParabolaMovement(Vector3 to, float gravity, float duration)
    {
        Transform ctrl = ctrlTrans;
        Vector3 from = ctrl.Position;
        float total = duration;
        float rise = to.Y - from.Y;
        // The initial vertical speed that lands the arc on the target height at the end.
        float speed = total > 0f ? (rise - 0.5f * gravity * total * total) / total : 0f;
        float t = 0f;
        while (true)
        {
            if (t >= total)
            {
                ctrl.Position = to;
                yield break;
            }
            float f = t / total;
            ctrl.Position = new Vector3(
                from.X + (to.X - from.X) * f,
                from.Y + speed * t + 0.5f * gravity * t * t,
                from.Z + (to.Z - from.Z) * f);
            yield return null;
            t += Time.DeltaTime * SlowScale;
        }
    }

    public virtual IEnumerator SlerpRotate(Quaternion target, float duration)
    {
        if (_rot_trans is null) yield break;
        Quaternion begin = _rot_trans.LocalRotation;
        Quaternion turn = target * Quaternion.Inverse(begin);
        if (new Vector3(turn.X, turn.Y, turn.Z).LengthSquared() < ROTATE_EPSILON) yield break;
        float t = 0f;
        while (true)
        {
            if (t >= duration)
            {
                _rot_trans.LocalRotation = target;
                yield break;
            }
            _rot_trans.LocalRotation = Quaternion.Slerp(begin, target, t / duration);
            yield return null;
            t += Time.DeltaTime * SlowScale;
        }
    }

    public virtual void Clear()
    {
        _self_rb ??= GetComponent<Rigidbody>();
        if (_self_rb is not null && _self_rb.IsAlive) _self_rb.Velocity = Vector3.Zero;
        _is_clear = true;
    }

    /// <summary>One frame of the view's turn and the wind; the player's routine calls it after setting <see cref="SlowScale"/>.</summary>
    public void Execute()
    {
        Transform ctrl = ctrlTrans;
        Vector3 position = ctrl.Position;
        Vector3 diff = position - _prev_pos;

        if (_look_at_trans is not null)
        {
            Quaternion target = _look_at_trans.Rotation;
            if (diff.LengthSquared() > MOVE_EPSILON) target = MathUtil.LookRotation(Vector3.Normalize(diff));
            if (_look_at_target is not null && !_is_playing_finish_game)
            {
                if (_look_at_target.IsAlive)
                {
                    Vector3 to_target = _look_at_target.Position - position;
                    Vector3 d = to_target.LengthSquared() > 0f ? Vector3.Normalize(to_target) : Vector3.Zero;
                    if (Vector3.Dot(_WORLD_FORWARD, d) >= _fov_threshold) target = MathUtil.LookRotation(d);
                    else _look_at_target = null;
                }
                else
                {
                    _look_at_target = null;
                }
            }
            float step = Math.Clamp(_rot_speed * Time.DeltaTime * SlowScale, 0f, 1f);
            _look_at_trans.Rotation = Quaternion.Normalize(Quaternion.Slerp(_look_at_trans.Rotation, target, step));
        }

        if (_wind_effect is not null && _wind_effect.IsAlive)
        {
            if (_main_camera is not null && _main_camera.IsAlive)
            {
                _wind_effect.Transform.Position = _main_camera.Transform.Position;
                _wind_effect.Transform.Rotation = _main_camera.Transform.Rotation;
            }
            if (!_is_stop_wind_effect)
            {
                Quaternion current = _look_at_trans?.Rotation ?? _prev_rot;
                Quaternion turn = current * Quaternion.Inverse(_prev_rot);
                if (new Vector3(turn.X, turn.Y, turn.Z).LengthSquared() > _wind_stop_threshold * _wind_stop_threshold)
                    StopWind(false);
                else if (!_wind_effect.IsPlaying)
                    _wind_effect.Play(-1f, false);
            }
        }

        if (SlowScale <= 0f) StopWind(true);

        _prev_pos = position;
        if (_look_at_trans is not null) _prev_rot = _look_at_trans.Rotation;
    }

    /// <summary>Starts the wind and allows it to restart.</summary>
    public void PlayWind()
    {
        _is_stop_wind_effect = false;
        if (_wind_effect is not null && _wind_effect.IsAlive) _wind_effect.Play(-1f, false);
    }

    /// <summary>Stops the wind (deactivating it when asked) and keeps it from restarting until <see cref="PlayWind"/>.</summary>
    public void StopWind(bool is_deactivate)
    {
        _is_stop_wind_effect = true;
        if (_wind_effect is not null && _wind_effect.IsAlive) _wind_effect.Stop(is_deactivate, false);
    }

    static Camera? FindMainCamera() =>
        CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
}
