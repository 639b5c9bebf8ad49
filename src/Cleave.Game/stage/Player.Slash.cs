using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;

// The slash input: the pointer's drag of a frame becomes a row of view rays, and what they meet
// on the cuttable layer is handed to the slasher, by the rules of the object's tag.
public partial class Player
{
    /// <summary>Rays cast along the drag of one frame (the start point is not sampled, the end point is).</summary>
    public const int SLASH_SAMPLE_NUM = 20;
    /// <summary>A drag vector no longer than this normalises to zero (pixels).</summary>
    const float MIN_DRAG_LENGTH = 0.00001f;
    /// <summary>Below this squared length the normalised drag counts as no movement.</summary>
    const float MIN_DIR_SQR = 0.0001f;
    /// <summary>Seconds after which a slash effect on the boss freezes until the boss falls.</summary>
    const float BOSS_EFFECT_PAUSE_TIME = 0.12f;

    /// <summary>
    /// Pointer handling of a frame: a release ends the current contact, a press starts a new one
    /// at the pointer and clears the trail; while the pointer is held and the sword is not being
    /// drawn or sheathed, the drag since the last frame is slashed and the trail follows the pointer.
    /// </summary>
    partial void _UpdateMouseEvent()
    {
        if (IsClear) return;
        if (Input.PointerReleased) _is_hit_ray = false;
        if (Input.PointerPressed)
        {
            _prev_mouse_pos = new Vector3(Input.PointerPosition, 0f);
            TrailExtension.Reset(_trail_renderer);
        }
        if (!Input.PointerHeld || _state == eState.DrawnSword || _state == eState.StorageSword) return;

        var pos = new Vector3(Input.PointerPosition, 0f);
        _Raycast(pos);
        _prev_mouse_pos = pos;
        if (_trail_renderer is { IsAlive: true } && _ui_camera is { IsAlive: true } && _main_camera is { IsAlive: true })
        {
            float depth = MathF.Abs(_main_camera.Transform.Position.Z);
            _trail_renderer.Transform.Position = _ui_camera.ScreenToWorldPoint(new Vector3(pos.X, pos.Y, depth));
        }
    }

    /// <summary>
    /// Samples the drag from the previous pointer position to <paramref name="pos"/> (screen pixels)
    /// with <see cref="SLASH_SAMPLE_NUM"/> view rays against the cuttable layer. Each hit is cut along
    /// the plane of its ray and the drag, through the centre of the hit collider's bounds, when its tag
    /// allows it now: defeat objects only in slow motion, the boss only in its fight, and a slashed
    /// failure part hurts the player instead. Nothing happens in the fever sweep or when the pointer did not move.
    /// </summary>
    protected void _Raycast(Vector3 pos)
    {
        if (SlowMode == eSlowMode.Fever) return;
        if (_main_camera is null || !_main_camera.IsAlive || _slasher is null) return;

        Vector3 delta = pos - _prev_mouse_pos;
        delta.Z = 0f;
        float length = delta.Length();
        Vector3 dir = length > MIN_DRAG_LENGTH ? delta / length : Vector3.Zero;
        if (dir.LengthSquared() < MIN_DIR_SQR) return;

        Vector3 step = delta / SLASH_SAMPLE_NUM;
        int mask = GameSettings.CutObjectMask;
        for (int e = 1; e <= SLASH_SAMPLE_NUM; e++)
        {
            var ray = _main_camera.ScreenPointToRay(_prev_mouse_pos + step * e);
            // Everything on the cuttable layer is a target, trigger or not.
            if (!Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, _max_ray_dist, mask, QueryTriggerInteraction.Collide))
            {
                _is_hit_ray = false;
                continue;
            }

            Collider collider = hit.Collider;
            SceneObject obj = hit.Transform!.SceneObject;
            Vector3 normal = Vector3.Cross(ray.Direction, delta);
            Vector3 centre = collider.Bounds.Center;

            if (collider.CompareTag(ObjectTag.Character) || collider.CompareTag(ObjectTag.Item))
            {
                if (SlowMode == eSlowMode.Boss && _is_battle_boss)
                    _slasher.Cut(ref obj, hit.Point, normal, dir, BOSS_EFFECT_PAUSE_TIME, false);
                continue;
            }
            if (collider.CompareTag(ObjectTag.FailureObject))
            {
                if (SlowMode == eSlowMode.None) continue;
                IDefeatable? parent = collider.Transform.Parent?.GetComponent<IDefeatable>();
                if (parent is null || parent.IsDefeated) continue;
                parent.FailureReaction();
                _game_over?.Damage(null, is_send_damage: true);
                continue;
            }
            if (collider.CompareTag(ObjectTag.SlowObject))
            {
                if (SlowMode == eSlowMode.None) continue;
                _slasher.Cut(ref obj, centre, normal, dir, -1f, false);
                continue;
            }
            if (collider.CompareTag(ObjectTag.GimmickObject))
            {
                if (_is_hit_ray) continue;
                if (SlowMode != eSlowMode.None) _slasher.Cut(ref obj, centre, normal, dir, -1f, false);
                // One hit per contact: the sampling of this frame ends here.
                _is_hit_ray = true;
                return;
            }
            IDefeatable? defeatable = collider.SceneObject.GetComponent<IDefeatable>();
            if (defeatable is null || (defeatable.IsDefeatObject && SlowMode == eSlowMode.None)) continue;
            _slasher.Cut(ref obj, centre, normal, dir, -1f, false);
        }
    }

    /// <summary>
    /// The fever sweep: cuts every slowable defeat object still whole, each through the centre of
    /// its collider's bounds along a random slash, whatever rules of its own would refuse. The boss
    /// and its parts, the boss's weapons, worn items and whole bullet groups (their members are cut
    /// one by one) are left alone.
    /// </summary>
    public void AllSlash()
    {
        if (_slasher is null || !SlowObjectsHolder.IsAvailable()) return;
        List<ISlowable> list = SlowObjectsHolder.instance.SlowObjectList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Component component || list[i] is not IDefeatable defeatable) continue;
            if (!component.IsAlive || !defeatable.IsDefeatObject || defeatable.IsDefeated) continue;
            if (component is EnemyBase or CommonDefeatObject or ItemSlashable) continue;
            if (component.GetType() == typeof(BulletGroup)) continue;

            var dir = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f);
            var normal = new Vector3(-dir.Y, dir.X, 0f);
            Vector3 centre = defeatable.Collider is { IsAlive: true } collider ? collider.Bounds.Center : component.Transform.Position;
            SceneObject obj = component.SceneObject;
            _slasher.Cut(ref obj, centre, normal, dir, -1f, true);
        }
    }

    /// <summary>Subscribes <paramref name="handler"/> to the slasher's successful cuts of defeat objects.</summary>
    public void SetDefeatAction(Slasher.CutHandler handler)
    {
        if (_slasher is not null) _slasher.OnCut += handler;
    }

    /// <summary>Starts the slasher's release of the frozen slash effects (after the boss falls).</summary>
    public void ReleaseSlashPause()
    {
        if (_slasher is not null) Co.Run(_slasher.ReleasePause());
    }
}
