using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// The player's body trigger: it counts the hit points, shows the damage, and ends the stage when
/// the last one is lost. The stage's <c>Run</c> notices <see cref="IsGameOver"/> at its next frame.
/// </summary>
public class PlayerGameOver : Behaviour, ICleanable
{
    const float HIT_SHAKE_MAGNITUDE = 0.08f;
    const float HIT_SHAKE_DURATION = 0.1f;      // seconds
    const float HIT_MARKER_Z_OFFSET = 1.2f;     // metres along world z from the bullet that struck

    /// <summary>The player has lost.</summary>
    public bool IsGameOver { get; set; }

    /// <summary>The current wave's damage handler (the wave clears and removes its bullets).</summary>
    [NonSerialized] public Action? onDamage;

    [SerializeField] protected Item_DamageUI? _damage_ui;
    [SerializeField] protected MainCameraController? _camera_ctrl;
    [NonSerialized] protected int _current_hp;

    /// <summary>Remaining hit points.</summary>
    public int currentHp => _current_hp;

    /// <summary>The hit points the player started the stage with.</summary>
    public int maxHp { get; private set; }

    /// <summary>The hit points changed (set up, or lost): remaining, and the stage's start value.</summary>
    public event Action<int, int>? HitPointsChanged;

    public Item_DamageUI? damageUi { get => _damage_ui; set => _damage_ui = value; }

    public virtual void SetUp(ref Cleaner.SetUpInfo? info)
    {
        IsGameOver = false;
        Camera? main_camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        if (main_camera is not null) _camera_ctrl = main_camera.GetComponentInParent<MainCameraController>(includeInactive: true);
        if (_damage_ui is null || !_damage_ui.IsAlive) _damage_ui = ResourcePack.instance?.Rent<Item_DamageUI>(ObjectNames.DAMAGE_UI);
        if (_damage_ui is not null)
        {
            _damage_ui.SetActive(false);
            Cleaner.instance.SetUp(_damage_ui);
        }
        _current_hp = GameConstant.settings.MaxPlayerHP;
        maxHp = _current_hp;
        HitPointsChanged?.Invoke(_current_hp, maxHp);
    }

    public virtual void TearDown()
    {
        _damage_ui.SetActive(false);
        if (_camera_ctrl is not null && _camera_ctrl.IsAlive) _camera_ctrl.ResetNeckPlacement();
        if (_damage_ui is not null && _damage_ui.IsAlive) Cleaner.instance.TearDown(_damage_ui);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsGameOver || other is null || StageObjectBase.SlowMode == eSlowMode.Boss) return;
        bool is_slow_object = other.CompareTag(ObjectTag.SlowObject);
        bool is_boss_weapon = other.CompareTag(ObjectTag.BossWeapon);
        if (!is_slow_object && !is_boss_weapon && !other.CompareTag(ObjectTag.GimmickObject)) return;
        IDefeatable? defeatable = other.SceneObject.GetComponent<IDefeatable>();
        // The boss's strike is no target of its own (it cannot be cut), yet it is what hits.
        if (defeatable is null || defeatable.IsDefeated || (!defeatable.IsDefeatObject && !is_boss_weapon)) return;
        Damage(is_slow_object ? other.Transform : null, is_send_damage: !is_boss_weapon);
    }

    /// <summary>
    /// Loses one hit point. With <paramref name="is_send_damage"/> the wave hears of it. While hit
    /// points remain: the damage flash (a marker where <paramref name="other"/> struck, when given)
    /// a camera shake and a heavy vibration; at the last one the death sequence (none on a bonus stage) and game over.
    /// </summary>
    public void Damage(Transform? other, bool is_send_damage)
    {
        _current_hp -= 1;
        HitPointsChanged?.Invoke(Math.Max(_current_hp, 0), maxHp);
        if (is_send_damage) onDamage?.Invoke();
        if (_current_hp > 0)
        {
            _ProdGameOver(other, is_die: false);
            if (_camera_ctrl is not null && _camera_ctrl.IsAlive) _camera_ctrl.Shake(HIT_SHAKE_MAGNITUDE, HIT_SHAKE_DURATION);
            Vibration.VibrateHeavy();
            return;
        }
        if (!PlayerSlowField.IsBonusStage()) _ProdGameOver(other, is_die: true);
        IsGameOver = true;
    }

    protected void _ProdGameOver(Transform? other, bool is_die)
    {
        if (_damage_ui is not null && _damage_ui.IsAlive)
        {
            _damage_ui.SetActive(true);
            if (other is not null && other.IsAlive)
                Co.Run(_damage_ui.PlayDamage(Item_DamageUI.eHitImageType.Bullet, other.Position + new Vector3(0f, 0f, HIT_MARKER_Z_OFFSET), is_die));
            else
                _damage_ui.PlayDamage(is_die);
        }
        if (is_die && _camera_ctrl is not null && _camera_ctrl.IsAlive)
            Co.Run(_camera_ctrl.ProdDeadAnimation(MainCameraController.eDeadAnimationType.Left));
        SoundManager.instance.PlaySE(GameConstant.eSE.PlayerDamage, false, true);
    }
}
