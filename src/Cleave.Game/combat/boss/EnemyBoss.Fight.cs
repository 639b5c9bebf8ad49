using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;

// The fight: the run at the player, the frozen swing of each weapon and its window, the falter.
public sealed partial class EnemyBoss
{
    public const float VELOCITY_KEPT_AT_ATTACK = 0.02f;  // of the run's velocity when the swing begins
    public const float ATTACK_FREEZE_DURATION = 0.1f;    // seconds of the stage's ramp to a standstill at a swing
    public const float SWORD_WINDOW_DELAY = 0.1f;        // seconds from the frozen swing to the window opening
    public const float FALTER_EFFECT_TIME = 1.2f;        // seconds the falter effect shows

    /// <summary>
    /// Sends the boss running at the player along <paramref name="dir"/> (only the first time, only
    /// a boss with hit points left): <see cref="Move"/> in the physics queue.
    /// </summary>
    public void StartMove(Vector3 dir)
    {
        if (_is_defeat_obj || _is_defeated || isDead || Co.IsRun(_move_co) || _is_fight_started) return;
        _move_co = Co.Run(Move(dir), CoroutineManager.eType.Physics);
    }

    /// <summary>
    /// Routine in the physics queue: the special skill is put away, the weapon of the first window
    /// comes out instead of the gun, and the boss runs, pushed every physics step along the ground
    /// part of <paramref name="dir"/>, for as long as it is running and whole and has not met the player.
    /// </summary>
    public IEnumerator Move(Vector3 dir)
    {
        _stage?.AnnounceBossCharged();
        _ShowCurrentWeapon();
        _gun_model?.SetActive(false);
        _boss_anim?.SetState((int)BossAnimation.eState.Run);
        var push = new Vector3(dir.X, 0f, dir.Z) * _move_speed;
        // The animator takes Run up when it advances: the run is on from the next step.
        yield return null;
        // The run ends with the contact (the swing's crossfade still shows Run for a moment).
        while (_boss_anim is not null && _boss_anim.IsInState((int)BossAnimation.eState.Run) && !_is_defeated && !_is_fight_started && _self_rb is not null)
        {
            _self_rb.AddForce(push, ForceMode.Acceleration);
            yield return null;
        }
    }

    // Contact with the player's body starts the fight (once; a piece never fights).
    protected override void OnTriggerEnter(Collider other) => _OnContact(other);

    protected override void OnCollisionEnter(Collision collision) => _OnContact(collision.Collider);

    void _OnContact(Collider? other)
    {
        if (_is_defeat_obj || _is_defeated || _is_fight_started || other is null || !other.CompareTag(ObjectTag.Player)) return;
        if (_status is not null && _status.hp <= 0) return;
        _is_fight_started = true;
        Co.End(ref _attack_co);
        _attack_co = Co.Run(_AttackReaction());
    }

    /// <summary>
    /// Routine, the swing of the current weapon: (after a later weapon's pause, which brings that
    /// weapon out) the swing begins, the boss nearly stops and the stage comes to a standstill; the
    /// swing goes on until it freezes, the boss stands still out of the slash's way, and the window
    /// of this weapon opens, with the hint of the boss's sword at the weapon while it is untaught.
    /// </summary>
    IEnumerator _AttackReaction()
    {
        float freeze = _wait_slow_attack;
        if (_current_weapon_index > 0)
        {
            freeze = _wait_second_slow_attack;
            yield return Wait.Seconds(_wait_second_attack);
            _ShowCurrentWeapon();
        }
        _boss_anim?.SetState(AttackState(_attack_sword_pattern, _current_weapon_index));
        if (_self_rb is not null && !_self_rb.IsKinematic) _self_rb.Velocity *= VELOCITY_KEPT_AT_ATTACK;
        StageObjectBase.AllSlow(0f, ATTACK_FREEZE_DURATION);
        yield return Wait.Seconds(freeze);
        _boss_anim?.SetAnimSpeed(_attack_anim_speed);
        if (_self_rb is not null) _self_rb.IsKinematic = true;
        if (_collider is { IsAlive: true }) _collider.Enabled = false;
        CommonDefeatObject? weapon = _CurrentWeapon();
        if (weapon is null)
        {
            FalterReaction();
            yield break;
        }
        Co.End(ref _check_sword_defeat_co);
        _check_sword_defeat_co = Co.Run(_CheckSwordDefeat(weapon));
        if (!TutorialHints.IsAvailable()) yield break;
        yield return TutorialHints.instance.WaitTutorial(TutorialHints.ANNOUNCE_DURATION, _tutorial_kind);
        if (weapon.IsAlive && !weapon.IsDefeated && weapon.Collider is { } blade)
            TutorialHints.instance.PopUp(blade.Bounds.Center, _tutorial_kind);
    }

    /// <summary>
    /// The swing state of the weapon at <paramref name="weapon_index"/>: the pattern's right-hand
    /// swing for even indices (states 5 to 7), three states further on for odd ones (the
    /// left-hand swing with the first pattern).
    /// </summary>
    public static int AttackState(eAttackSwordPattern pattern, int weapon_index) =>
        (int)pattern + weapon_index % 2 * 3 + (int)BossAnimation.eState.AttackSwordRight;

    /// <summary>
    /// Routine, the sword window of <paramref name="weapon"/>: a moment after the swing froze the
    /// slow mode becomes Normal, so that the slash may cut the weapon. Left alone for
    /// <see cref="waitAttack"/> seconds the boss strikes (once): its attack is thrown at the player
    /// and the swing stops. While the sword's hint is announced the window waits for it, and while
    /// it is on the screen the swing holds still and the wait starts over. Broken, the hint is
    /// taught (the stage stays frozen for the fight), the swing goes on, and the next weapon's swing
    /// begins, or, after the last weapon, the boss falters.
    /// </summary>
    IEnumerator _CheckSwordDefeat(CommonDefeatObject weapon)
    {
        yield return Wait.Seconds(SWORD_WINDOW_DELAY);
        StageObjectBase.SlowMode = eSlowMode.Normal;
        while (Item_Tutorial.IsWaitTutorial && !Item_Tutorial.IsPlaying) yield return null;
        float start = Time.Elapsed;
        bool is_struck = false, is_held = false;
        while (weapon.IsAlive && !weapon.IsDefeated)
        {
            if (Item_Tutorial.IsPlaying)
            {
                _boss_anim?.SetAnimSpeed(0f);
                start = Time.Elapsed;
                is_held = true;
            }
            else if (!is_struck && Time.Elapsed - start >= _wait_attack)
            {
                _attack_collider?.AttackMove();
                is_struck = true;
                _boss_anim?.SetAnimSpeed(0f);
            }
            else if (is_held && !is_struck)
            {
                // The hint has gone: the frozen swing creeps on again.
                _boss_anim?.SetAnimSpeed(_attack_anim_speed);
                is_held = false;
            }
            yield return null;
        }
        _attack_collider?.TearDown();
        _boss_anim?.SetAnimSpeed(1f);
        if (TutorialHints.IsAvailable()) TutorialHints.instance.Success(_tutorial_kind, false, 1f);
        _current_weapon_index++;
        if (_current_weapon_index < _weapons.Length)
        {
            StageObjectBase.SlowMode = eSlowMode.None;
            _attack_collider?.SetUp();
            Co.End(ref _attack_co);
            _attack_co = Co.Run(_AttackReaction());
            yield break;
        }
        _current_weapon_index = Math.Max(0, _weapons.Length - 1);
        FalterReaction();
    }

    /// <summary>
    /// Every weapon is broken: the boss falters. The display's top bar gives way to the boss's
    /// gauge, the slow mode becomes Boss (the player draws the sword for the boss itself), the body
    /// can be cut, the falter effect shows for a moment and the screen's edges darken.
    /// </summary>
    public void FalterReaction()
    {
        _boss_anim?.SetState((int)BossAnimation.eState.Falter);
        _stage?.AnnounceBossFaltered();
        StageObjectBase.SlowMode = eSlowMode.Boss;
        if (_collider is { IsAlive: true }) _collider.Enabled = true;
        _falter_effect_obj?.SetActive(true);
        if (MainCameraController.IsAvailable()) MainCameraController.instance.SetPostProcessVignette(true);
        Co.Run(_HideFalterEffect());
    }

    IEnumerator _HideFalterEffect()
    {
        yield return Wait.Seconds(FALTER_EFFECT_TIME);
        _falter_effect_obj?.SetActive(false);
    }

    CommonDefeatObject? _CurrentWeapon() =>
        _current_weapon_index >= 0 && _current_weapon_index < _weapons.Length && _weapons[_current_weapon_index] is { IsAlive: true } w ? w : null;

    void _ShowCurrentWeapon() => _CurrentWeapon()?.SceneObject.SetActive(true);
}
