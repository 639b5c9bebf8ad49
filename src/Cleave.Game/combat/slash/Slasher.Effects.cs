using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Vetra;

// The feedback of a slash: the slash effect (frozen and released in the boss fight), the miss
// effect of a refused slash, and the weapon that sweeps across the view along the slash.
public partial class Slasher
{
    public const string SLASH_EFFECT_NAME_PREFIX = "EffectSlash";
    public const string MISS_EFFECT_NAME = "EffectMiss00";
    public const string SLASH_SWORD_NAME = "SlashSword";
    const float RELEASE_INTERVAL = 0.02f;       // seconds between two resumed effects, at least a frame
    const float MISS_EFFECT_INTERVAL = 0.2f;    // seconds: at most one miss effect per interval
    const float SWORD_CAMERA_DISTANCE = 1f;     // metres from the camera towards the hit
    const float SWORD_TARGET_BACK = 0.5f;       // metres the sword's target starts behind the hit
    const float SWORD_DURATION = 0.8f;          // seconds of the sweep

    /// <summary>
    /// Routine: the slash effect of a target, at its record's hit point rolled along the slash. It
    /// resumes the target's frozen effect when there is one; otherwise it rents the effect of the
    /// equipped slash-effect skin. A freeze time kept in the record freezes it and keeps it with the
    /// target for <see cref="ReleasePause"/>; otherwise it goes back to the pool when it ends.
    /// </summary>
    protected IEnumerator _PlaySlashEffect(SceneObject target)
    {
        if (!_slash_info_dict.TryGetValue(target, out SlashInfo? info)) yield break;
        ParticleEmitter? emitter = info.emitter is { IsAlive: true } kept ? kept : _GetSlashParticleEmitter(info);
        if (emitter is null) yield break;

        yield return emitter.PlayWhileEnd(info.pauseOnTime, is_destroy: false);

        if (info.pauseOnTime < 0f)
        {
            if (emitter.IsAlive) ResourcePack.instance?.Return(emitter);
            info.emitter = null;
        }
        else
        {
            info.emitter = emitter;
            _pause_obj_list.Add(target);
        }
        info.pauseOnTime = -1f;
    }

    /// <summary>
    /// Rents the slash effect of the equipped slash-effect skin (the row of the slash-effect table
    /// at the skin's resource id, by position), placed at the hit and rolled to the slash's angle;
    /// null when the table, the row or the pooled effect is missing.
    /// </summary>
    protected ParticleEmitter? _GetSlashParticleEmitter(SlashInfo info)
    {
        string? name = SlashEffectName();
        if (name is null) return null;
        ParticleEmitter? emitter = ResourcePack.instance?.Rent<ParticleEmitter>(name);
        if (emitter is null) return null;
        emitter.Transform.Position = info.hitPos;
        Vector3 euler = emitter.Transform.EulerAngles;
        emitter.Transform.EulerAngles = new Vector3(euler.X, euler.Y, info.angleZ);
        return emitter;
    }

    /// <summary>
    /// The pooled name of the slash effect of the equipped slash-effect skin: "EffectSlash" and the
    /// two-digit effect type of the slash-effect table's row at the skin's resource id (a position,
    /// not an id); null without the table or the row.
    /// </summary>
    public static string? SlashEffectName()
    {
        MasterData_SlashEffectId? table = MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_SlashEffectId>() : null;
        int row_index = SaveDataHolder.IsAvailable() ? SaveDataHolder.instance.system_data.GetReourceIdFromMasterData(eSkinType.SlashEffect) : 1;
        MasterData_SlashEffectId.SlashEffectId? row = table?.slashEffectId.At(row_index);
        if (row is null) return null;
        return SLASH_EFFECT_NAME_PREFIX + row.effect_type.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Routine: resumes the frozen slash effects in the order they froze, the first at once and
    /// each further one at least 0.02 s and at least one frame after the previous, each with a heavy
    /// pulse, then forgets them.
    /// </summary>
    public IEnumerator ReleasePause()
    {
        float last_start = 0f;
        for (int i = 0; i < _pause_obj_list.Count; i++)
        {
            if (i > 0)
            {
                do yield return null;
                while (Time.Elapsed - last_start < RELEASE_INTERVAL);
            }
            last_start = Time.Elapsed;
            Co.Run(_PlaySlashEffect(_pause_obj_list[i]));
            Vibration.VibrateHeavy();
        }
        _pause_obj_list.Clear();
    }

    /// <summary>The targets whose slash effect is frozen, in the order they froze.</summary>
    public IReadOnlyList<SceneObject> pauseObjList => _pause_obj_list;

    /// <summary>Starts the miss effect at <paramref name="pos"/> unless one started less than 0.2 s ago.</summary>
    public void PlaySlashFailedEffect(Vector3 pos)
    {
        if (Co.IsRun(_play_slash_failed_co)) return;
        _play_slash_failed_co = Co.Run(_PlaySlashFailedEffect(pos));
    }

    /// <summary>
    /// Routine of 0.2 s: a throw-away copy of the pooled miss effect (the rented one goes back at
    /// once) plays at <paramref name="pos"/> to its end and is destroyed.
    /// </summary>
    protected IEnumerator _PlaySlashFailedEffect(Vector3 pos)
    {
        ResourcePack? pack = ResourcePack.instance;
        ParticleEmitter? rented = pack?.Rent<ParticleEmitter>(MISS_EFFECT_NAME);
        if (rented is not null)
        {
            ParticleEmitter copy = SceneObject.Instantiate(rented);
            pack!.Return(rented);
            copy.SceneObject.SetActive(true);
            copy.Transform.Position = pos;
            copy.Play(-1f, is_destroy: true);
        }
        yield return Wait.Seconds(MISS_EFFECT_INTERVAL);
    }

    /// <summary>Stops the flying sword and starts it again along <paramref name="info"/>'s slash.</summary>
    protected void _RestartSwordMovement(SlashInfo info)
    {
        Co.End(ref _sword_movement_co);
        _sword_movement_co = Co.Run(_PlaySwordMovement(info));
    }

    /// <summary>
    /// Routine: the equipped weapon, mounted in the pooled sword rig, appears a metre in front of
    /// the camera towards the hit, rolled along the slash, and for 0.8 s chases a point that runs
    /// along the slash, turning towards it; it rides with the camera. Both pooled objects go back at the end.
    /// </summary>
    protected IEnumerator _PlaySwordMovement(SlashInfo info)
    {
        _ReturnSlashSword();
        if (_main_camera is null || !_main_camera.IsAlive)
            _main_camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        ResourcePack? pack = ResourcePack.instance;
        if (_main_camera is null || pack is null) yield break;

        _skin_weapon = pack.Rent<SkinWeapon>(ObjectNames.WEAPON_PREFIX + Player.SkinResourceId(eSkinType.Weapon));
        _slash_sword = pack.Rent<SceneObject>(SLASH_SWORD_NAME);
        if (_slash_sword is null)
        {
            _ReturnSlashSword();
            yield break;
        }
        if (_skin_weapon is not null)
        {
            _skin_weapon.SetActive(true);
            Transform mount = _slash_sword.Transform.ChildCount > 0 ? _slash_sword.Transform.GetChild(0) : _slash_sword.Transform;
            _skin_weapon.Transform.SetParent(mount, worldPositionStays: false);
            _skin_weapon.ResetLocalPlacement();
        }
        _slash_sword.SetActive(true);

        Transform rig = _slash_sword.Transform;
        Vector3 camera_pos = _main_camera.Transform.Position;
        rig.Position = camera_pos + MathUtil.NormalizeSafe(info.hitPos - camera_pos) * SWORD_CAMERA_DISTANCE;
        Vector3 euler = rig.EulerAngles;
        rig.EulerAngles = new Vector3(euler.X, euler.Y, info.angleZ);

        Vector3 pos = info.hitPos - info.dir * SWORD_TARGET_BACK;
        Vector3 offset = rig.Position - pos;
        rig.SetParent(_main_camera.Transform, worldPositionStays: true);

        Vector3 dir = info.dir;
        for (float t = 0f; t < SWORD_DURATION; t += Time.DeltaTime)
        {
            if (!rig.IsAlive) break;
            float dt = Time.DeltaTime;
            pos += dir * dt * _target_move_speed;
            rig.Position = Vector3.Lerp(rig.Position, pos + offset, dt * _move_lerp_speed);
            Vector3 towards = pos - rig.Position;
            if (towards.LengthSquared() > 1e-12f)
            {
                Quaternion target_rot = MathUtil.LookRotation(Vector3.Normalize(towards), rig.Up);
                rig.Rotation = Quaternion.Slerp(rig.Rotation, target_rot, _rot_lerp_speed * dt);
            }
            yield return null;
        }
        _ReturnSlashSword();
        _sword_movement_co = null;
    }
}
