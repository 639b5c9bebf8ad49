using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;

// The slash input: the pointer's drag of a frame becomes a row of view rays, and what they meet
// on the cuttable layer is handed to the slasher, by the rules of the object's tag.
public partial class Player
{
    /// <summary>Rays cast along the drag of one frame at the least (the start point is not sampled, the end point is).</summary>
    public const int SLASH_SAMPLE_NUM = 20;
    /// <summary>
    /// Widest gap between two rays of one frame's drag (pixels of the screen). A fast drag, or a slow
    /// frame, can move the pointer far between two frames; twenty rays along such a jump would step
    /// over a target that the pointer crossed (a bullet at the end of a ray's reach is about 40 pixels
    /// across), so a long drag gets more rays.
    /// </summary>
    public const float MAX_SAMPLE_SPACING = 10f;
    /// <summary>Most rays cast along one frame's drag: more than a drag across the whole screen needs.</summary>
    const int MAX_SAMPLE_NUM = 256;
    /// <summary>Distance kept from the interface camera's near and far planes when the trail is placed (world units).</summary>
    const float TRAIL_DEPTH_MARGIN = 0.01f;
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
    /// The way the pointer went between the last frame and its release is slashed too: when a drag
    /// ends with a quick last move, or at a low frame rate, the host sees that move only together
    /// with the release. A pointer found held without its press having been seen here (it went
    /// down before the loop ran, or while the stage was clear) starts its contact where it is now,
    /// so that no slash runs from where an earlier contact ended. A paused stage slashes nothing.
    /// </summary>
    partial void _UpdateMouseEvent()
    {
        // A paused stage takes no slash; a pointer still held after the pause starts a new contact.
        if (IsClear || GamePause.IsPausedNow())
        {
            _is_touching = false;
            return;
        }
        bool is_sword_busy = _state == eState.DrawnSword || _state == eState.StorageSword;
        if (Input.PointerReleased)
        {
            if (_is_touching && !is_sword_busy) _SlashTo(new Vector3(Input.PointerPosition, 0f));
            _is_hit_ray = false;
        }
        if (Input.PointerPressed || (Input.PointerHeld && !_is_touching))
        {
            _prev_mouse_pos = new Vector3(Input.PointerPosition, 0f);
            TrailExtension.Reset(_trail_renderer);
        }
        _is_touching = Input.PointerHeld;
        if (!Input.PointerHeld || is_sword_busy) return;
        _SlashTo(new Vector3(Input.PointerPosition, 0f));
    }

    /// <summary>Slashes the drag from the previous pointer position to <paramref name="pos"/> and brings the trail there.</summary>
    void _SlashTo(Vector3 pos)
    {
        _Raycast(pos);
        _prev_mouse_pos = pos;
        if (_trail_renderer is { IsAlive: true } && _ui_camera is { IsAlive: true } && _main_camera is { IsAlive: true })
            _trail_renderer.Transform.Position = _ui_camera.ScreenToWorldPoint(new Vector3(pos.X, pos.Y, TrailDepth(_ui_camera, _main_camera)));
    }

    /// <summary>
    /// How far in front of the interface camera the trail is placed: as far as the main camera is
    /// from the plane z = 0, but inside the interface camera's clip range, which a stage longer than
    /// that range, or a start at z = 0, would leave and hide the trail. Where the trail is seen on
    /// the screen does not depend on it.
    /// </summary>
    public static float TrailDepth(Camera ui_camera, Camera main_camera)
    {
        float depth = MathF.Abs(main_camera.Transform.Position.Z);
        float near = ui_camera.NearClipPlane, far = ui_camera.FarClipPlane;
        if (!(far - near > 2f * TRAIL_DEPTH_MARGIN)) return depth;
        return Math.Clamp(depth, near + TRAIL_DEPTH_MARGIN, far - TRAIL_DEPTH_MARGIN);
    }

    /// <summary>
    /// Samples the drag from the previous pointer position to <paramref name="pos"/> (screen pixels)
    /// with view rays against the cuttable layer: <see cref="SLASH_SAMPLE_NUM"/>, or more on a long
    /// drag so that no two are farther apart than <see cref="MAX_SAMPLE_SPACING"/>. Each hit is cut along
    /// the plane of its ray and the drag, through the centre of the hit collider's bounds, when its tag
    /// allows it now: defeat objects only in slow motion, the boss only in its fight, and a slashed
    /// failure part hurts the player instead (unless a hint is on screen), or, when the part's
    /// object carries a gimmick (a paint sac), sets it off and cuts the object all the same. A
    /// gimmick target is met once per contact. Nothing happens in the fever sweep, while a hint is
    /// about to show, or when the pointer did not move.
    /// </summary>
    protected void _Raycast(Vector3 pos)
    {
        if (Item_Tutorial.IsWaitTutorial || SlowMode == eSlowMode.Fever) return;
        if (_main_camera is null || !_main_camera.IsAlive || _slasher is null) return;

        Vector3 delta = pos - _prev_mouse_pos;
        delta.Z = 0f;
        float length = delta.Length();
        Vector3 dir = length > MIN_DRAG_LENGTH ? delta / length : Vector3.Zero;
        if (dir.LengthSquared() < MIN_DIR_SQR) return;

        int samples = SampleCount(length);
        Vector3 step = delta / samples;
        int mask = GameSettings.CutObjectMask;
        for (int e = 1; e <= samples; e++)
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
                SceneObject? parent_obj = collider.Transform.Parent?.SceneObject;
                IDefeatable? parent = parent_obj?.GetComponent<IDefeatable>();
                if (parent is null || parent.IsDefeated) continue;
                if (parent_obj!.GetComponent<IGimmick>() is not null)
                {
                    parent.FailureReaction();
                    _slasher.Cut(ref obj, centre, normal, dir, -1f, false);
                    continue;
                }
                if (Item_Tutorial.IsPlaying) continue;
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
                // A part that carries rules of its own (a shield riding on a bullet's body) is asked itself.
                SceneObject gimmick_obj = collider.SceneObject.GetComponent<IGimmick>() is not null ? collider.SceneObject : obj;
                if (SlowMode != eSlowMode.None) _slasher.Cut(ref gimmick_obj, centre, normal, dir, -1f, false);
                // One hit per contact: the sampling of this frame ends here.
                _is_hit_ray = true;
                return;
            }
            IDefeatable? defeatable = collider.SceneObject.GetComponent<IDefeatable>();
            if (defeatable is null || (defeatable.IsDefeatObject && SlowMode == eSlowMode.None)) continue;
            _slasher.Cut(ref obj, centre, normal, dir, -1f, false);
        }
    }

    /// <summary>Rays along a drag of <paramref name="length"/> pixels: enough that none is more than <see cref="MAX_SAMPLE_SPACING"/> from the next.</summary>
    static int SampleCount(float length) =>
        Math.Clamp((int)MathF.Ceiling(length / MAX_SAMPLE_SPACING), SLASH_SAMPLE_NUM, MAX_SAMPLE_NUM);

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
