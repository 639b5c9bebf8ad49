using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The damage overlay of the in-game display: a flash when the player is hit (tween group
/// "OnDamage") or dies ("OnDie"), and a hit marker over the spot on the screen where a bullet struck.
/// </summary>
public class Item_DamageUI : Behaviour, ICleanable
{
    public enum eHitImageType
    {
        Bullet = 0,
        Max = 1,
    }

    public const string DAMAGE_TWEEN_GROUP = "OnDamage";
    public const string DIE_TWEEN_GROUP = "OnDie";

    /// <summary>The hit markers, indexed by <see cref="eHitImageType"/> (the object "Bullet" under the child "Hit").</summary>
    [SerializeField] protected SceneObject[] _hit_images = Array.Empty<SceneObject>();
    [NonSerialized] protected Tween[]? _tweens;

    public SceneObject[] hitImages { get => _hit_images; set => _hit_images = value ?? Array.Empty<SceneObject>(); }

    Tween[] _Tweens() => _tweens ??= TweenUtility.GetTweens(Transform);

    /// <summary>Becomes a child of the set-up point (keeping its local placement), hides the markers, resets and pauses its tweens.</summary>
    public virtual void SetUp(ref Cleaner.SetUpInfo? info)
    {
        if (_hit_images.Length == 0 && this.GetChildComponent<Transform>("Hit/Bullet") is { } bullet)
            _hit_images = new[] { bullet.SceneObject };
        if (info?.point is { IsAlive: true } point && !ReferenceEquals(point, Transform))
            Transform.SetParent(point, worldPositionStays: false);
        _tweens = TweenUtility.GetTweens(Transform);
        _HideMarkersAndReset();
    }

    /// <summary>Hides the markers and resets and pauses its tweens.</summary>
    public virtual void TearDown() => _HideMarkersAndReset();

    /// <summary>Shows the overlay and plays its death or damage flash from the start.</summary>
    public void PlayDamage(bool is_die)
    {
        SceneObject.SetActive(true);
        string group = is_die ? DIE_TWEEN_GROUP : DAMAGE_TWEEN_GROUP;
        Tween[] tweens = _Tweens();
        TweenUtility.Reset(tweens, group);
        TweenUtility.PlayForward(tweens, group);
    }

    /// <summary>
    /// Routine: the death flash, and the marker of <paramref name="type"/> shown over the screen
    /// point of <paramref name="position"/> as the main camera sees it, from its first step on.
    /// </summary>
    public IEnumerator PlayDamage(eHitImageType type, Vector3 position) => PlayDamage(type, position, is_die: true);

    /// <summary>
    /// Routine: as <see cref="PlayDamage(eHitImageType, Vector3)"/>; unless <paramref name="is_die"/>
    /// (the player lives on), the flash is the hit's ("OnDamage") and the marker goes once it and
    /// the marker's pop have played out. The death flash ends on a red screen, which a hit the player
    /// survives must not leave over the rest of the stage.
    /// </summary>
    public IEnumerator PlayDamage(eHitImageType type, Vector3 position, bool is_die)
    {
        PlayDamage(is_die);
        string flash = is_die ? DIE_TWEEN_GROUP : DAMAGE_TWEEN_GROUP;
        SceneObject? marker = (uint)type < (uint)_hit_images.Length ? _hit_images[(int)type] : null;
        if (marker is null || !marker.IsAlive) yield break;
        Camera? main_camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        if (main_camera is null) yield break;
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(main_camera, position);
        Canvas? canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is not null
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(canvas.RectTransform, screen, canvas.RenderCamera, out Vector3 world))
            marker.Transform.Position = world;
        marker.SetActive(true);
        // The marker's own pop (its tweens were not gathered while it was hidden) plays with the flash.
        Tween[] pop = TweenUtility.GetTweens(marker.Transform, DIE_TWEEN_GROUP);
        TweenUtility.Reset(pop, DIE_TWEEN_GROUP);
        TweenUtility.PlayForward(pop, DIE_TWEEN_GROUP);
        if (is_die) yield break; // the stage ends with the marker shown
        // The marker belongs to the flash: once both have played out, the screen is clear again.
        Tween[] tweens = _Tweens();
        do yield return null;
        while ((TweenUtility.IsPlaying(tweens, flash) || TweenUtility.IsPlaying(pop, DIE_TWEEN_GROUP)) && marker.IsAlive && marker.ActiveSelf);
        if (marker.IsAlive) marker.SetActive(false);
    }

    void _HideMarkersAndReset()
    {
        foreach (SceneObject marker in _hit_images)
            if (marker is not null && marker.IsAlive) marker.SetActive(false);
        Tween[] tweens = _Tweens();
        TweenUtility.Reset(tweens);
        TweenUtility.Pause(tweens);
    }
}
