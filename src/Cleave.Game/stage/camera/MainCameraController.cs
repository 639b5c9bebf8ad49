// stage/camera/: the main camera rig, its moves, shake and followers.

using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// The main camera rig. Its root is animated by tweens (group "in": the move between the title
/// view at the end of the pass and first person at its start; "in_loop": an idle sway), and its
/// neck carries the camera. On the title screen the rig stands at a fixed point looking at the
/// character; when play starts it moves into first person and rides on the player's camera
/// point; at a boss stage it flies to the boss and back; it shakes when the player is hit, plays a
/// death animation when the player dies and pulls back at the end of a cleared stage. It is
/// registered with slow motion but is never slowed: everything here runs on unslowed time.
/// </summary>
public sealed class MainCameraController : SingletonComponent<MainCameraController>, ICleanable, ISlowable
{
    [Serializable]
    public sealed class BeginLevelTweenInfo
    {
        public Tween_Position? rootPos;
        public Tween_Position? mainPos;
    }

    public enum eDeadAnimationType
    {
        Left = 0,
        Right = 1,
        Max = 2,
    }

    public const string DEAD_ANIMATION_NAME = "DeadAnimation_01";
    public const string IN_TWEEN_GROUP = "in";
    public const string IN_LOOP_TWEEN_GROUP = "in_loop";
    public const float TITLE_CAMERA_SIZE = 80f; // vertical field of view, degrees

    [SerializeField] PostProcessVolume? _post_process_volume;
    [SerializeField] BeginLevelTweenInfo _begin_level_tween = new();
    [SerializeField] Cleave.Engine.Animation.Animation? _camera_animation;
    [SerializeField] Transform? _neck;
    [SerializeField] CameraShaker? _shaker;
    [SerializeField] float _neck_reset_rot_duration = 0.5f; // seconds
    [SerializeField] Curve? _neck_reset_rot_anim_curve;
    [SerializeField] CameraScaler? _scaler;
    [SerializeField] Camera? _main_camera;
    Tween[] _tweens = Array.Empty<Tween>();
    IEnumerator? _reset_neck_rot_co;

    // The rig's parts; a rig built in code assigns them before its object is first activated.
    public Camera? mainCamera { get => _main_camera; set => _main_camera = value; }
    public Transform? neck { get => _neck; set => _neck = value; }
    public CameraShaker? shaker { get => _shaker; set => _shaker = value; }
    public PostProcessVolume? postProcessVolume { get => _post_process_volume; set => _post_process_volume = value; }
    public Cleave.Engine.Animation.Animation? cameraAnimation { get => _camera_animation; set => _camera_animation = value; }
    public CameraScaler? scaler { get => _scaler; set => _scaler = value; }
    public Curve? neckResetRotAnimCurve { get => _neck_reset_rot_anim_curve; set => _neck_reset_rot_anim_curve = value; }
    public float neckResetRotDuration { get => _neck_reset_rot_duration; set => _neck_reset_rot_duration = value; }
    public BeginLevelTweenInfo beginLevelTween { get => _begin_level_tween; set => _begin_level_tween = value ?? new(); }
    public IReadOnlyList<Tween> tweens => _tweens;

    protected override void OnAwake()
    {
        SlowObjectsHolder.instance.Register(this);
        Cleaner.instance.Register(this, null);
        _tweens = TweenUtility.GetTweens(Transform);
    }

    protected override void OnDestroy()
    {
        Co.End(ref _reset_neck_rot_co);
        if (SlowObjectsHolder.IsAvailable()) SlowObjectsHolder.instance.UnRegister(this);
        if (Cleaner.IsAvailable()) Cleaner.instance.UnRegister(this);
    }

    /// <summary>The title-screen state: vignette off, "in" at the title view and paused, the sway playing.</summary>
    public void SetUp(ref Cleaner.SetUpInfo? info)
    {
        _main_camera ??= _FindMainCamera();
        SetPostProcessVignette(false);
        TweenUtility.Reset(_tweens, IN_TWEEN_GROUP, is_reverse: true);
        TweenUtility.Pause(_tweens, IN_TWEEN_GROUP);
        TweenUtility.PlayForward(_tweens, IN_LOOP_TWEEN_GROUP);
        _scaler?.SetSize(TITLE_CAMERA_SIZE);
    }

    public void TearDown() { }

    /// <summary>The camera is never slowed.</summary>
    public void Slow(eSlowMode mode) { }

    public void ReleaseSlow() { }

    /// <summary>Puts the rig at the placement's world position and rotation angles.</summary>
    public void FixedCamera(ParamPlacement placement)
    {
        if (placement is null) return;
        Transform.Position = placement.Pos;
        Transform.EulerAngles = placement.Rot;
    }

    /// <summary>Routine: from the title view into first person; ends when the neck faces straight ahead.</summary>
    public IEnumerator ResetInTween()
    {
        Co.End(ref _reset_neck_rot_co);
        _reset_neck_rot_co = Co.Run(_ResetNeckRot());
        TweenUtility.PlayReverse(_tweens, IN_TWEEN_GROUP);
        TweenUtility.Pause(_tweens, IN_LOOP_TWEEN_GROUP);
        while (Co.IsRun(_reset_neck_rot_co)) yield return null;
    }

    IEnumerator _ResetNeckRot()
    {
        if (_neck is null) yield break;
        Quaternion begin = _neck.LocalRotation;
        float duration = _neck_reset_rot_duration;
        float t = 0f;
        while (t <= duration)
        {
            float f = duration > 0f ? t / duration : 1f;
            if (_neck_reset_rot_anim_curve is { Length: > 0 } curve) f = curve.Evaluate(f);
            _neck.LocalRotation = Quaternion.Slerp(begin, Quaternion.Identity, Math.Clamp(f, 0f, 1f));
            yield return null;
            if (_neck is null || !_neck.IsAlive) yield break;
            t += Time.UnscaledDeltaTime;
        }
        _neck.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Routine: the pull back to the title view at the end of a cleared stage; ends when "in" has ended.</summary>
    public IEnumerator PlayEndLevelTween()
    {
        TweenUtility.PlayForward(_tweens, IN_LOOP_TWEEN_GROUP);
        yield return TweenUtility.PlayWhileEnd(_tweens, IN_TWEEN_GROUP, is_reverse: false);
    }

    /// <summary>Re-parents the rig (none: to the scene's root) keeping its world placement.</summary>
    public void SetCameraParent(Transform? parent) => Transform.SetParent(parent, worldPositionStays: true);

    /// <summary>Routine: the boss flight, to <paramref name="to"/> (or back from it when reversed) in <paramref name="duration"/> seconds.</summary>
    public IEnumerator BeginLevelMove(Vector3 to, bool is_reverse, float duration)
    {
        Tween_Position? root = _begin_level_tween.rootPos, main = _begin_level_tween.mainPos;
        root?.SetDuration(duration);
        main?.SetDuration(duration);
        if (root is not null) root.to = to;
        root?.Play(is_reverse);
        main?.Play(is_reverse);
        yield return null;
        while ((root is not null && root.IsAlive && root.Enabled) || (main is not null && main.IsAlive && main.Enabled))
            yield return null;
    }

    /// <summary>Shakes the camera (see <see cref="CameraShaker"/>), unless the player switched camera shake off.</summary>
    public void Shake(float magnitude, float duration)
    {
        // Players who get motion-sick switch shaking off in the settings.
        if (SettingsHolder.IsCameraShakeOn()) _shaker?.Shake(magnitude, duration);
    }

    /// <summary>Switches the vignette of the camera's screen effects.</summary>
    public void SetPostProcessVignette(bool is_enable)
    {
        if (_post_process_volume is not null && _post_process_volume.IsAlive) _post_process_volume.VignetteEnabled = is_enable;
    }

    /// <summary>Routine: the death animation (one clip for either side); ends when the clip has played.</summary>
    public IEnumerator ProdDeadAnimation(eDeadAnimationType type)
    {
        if (_camera_animation is null || !_camera_animation.IsAlive) yield break;
        if (!_camera_animation.Play(DEAD_ANIMATION_NAME)) yield break;
        while (_camera_animation.IsAlive && _camera_animation.IsPlaying(DEAD_ANIMATION_NAME)) yield return null;
    }

    /// <summary>Puts the neck back at its rest placement.</summary>
    public void ResetNeckPlacement()
    {
        if (_neck is null) return;
        _neck.LocalPosition = Vector3.Zero;
        _neck.LocalEulerAngles = Vector3.Zero;
    }

    static Camera? _FindMainCamera() =>
        CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
}
