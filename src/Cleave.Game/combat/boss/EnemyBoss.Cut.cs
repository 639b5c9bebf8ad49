using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

// The cuts: each one takes a hit point and leaves two drifting pieces that can be cut again; the
// final reaction blows the pieces apart and lets them fall.
public sealed partial class EnemyBoss
{
    public const float INHERITED_DRIFT = 0.8f;         // of the cut part's drift a piece keeps
    public const float DRIFT_TIME = 10f;               // seconds a piece drifts
    public const float DRIFT_SPEED = 0.05f;            // metres per second per unit of drift velocity
    public const float DRIFT_DAMPING = 0.99f;          // drift velocity kept per frame
    public const float PIECE_COLLIDER_DELAY = 0.2f;    // seconds from the cut to a piece's collider
    public const float PIECE_COLLIDER_SCALE = 0.6f;    // of the sphere fitted to the piece's mesh
    public const float FALL_DELAY = 0.08f;             // seconds from the blast to the fall
    public const float FALLEN_LIFETIME = 1.5f;         // seconds a falling piece lives
    public const float GAUGE_HIDE_WAIT = 0.4f;         // seconds between the drained gauge and its hiding
    const float HIT_SHAKE_MIN_MAGNITUDE = 0.02f;
    const float HIT_SHAKE_MAX_MAGNITUDE = 0.05f;
    const float HIT_SHAKE_MIN_DURATION = 0.05f;        // seconds
    const float HIT_SHAKE_MAX_DURATION = 0.1f;         // seconds

    /// <summary>
    /// A cut of the boss or of one of its pieces: the cut part is hidden and switched off, what it
    /// wears falls off, and each new piece becomes a boss piece sharing the hit points, pushed away
    /// from the plane on its own side (never downward by that push) plus most of the cut part's own
    /// drift. The cut costs one hit point, however many pieces it made, shows on the gauge and the
    /// hit counter and shakes the camera a little.
    /// </summary>
    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        if (_is_defeated) return;
        _is_defeated = true;
        _collider ??= GetComponent<Collider>();
        _renderer ??= SceneObject.GetComponentInChildren<Renderer>(includeInactive: true);
        _SwitchOff();
        if (_self_rb is not null) _self_rb.UseGravity = false;
        _attachment?.AllDetach(is_resource_pack: false);

        SceneObject[] pieces = info.cutObjects ?? Array.Empty<SceneObject>();
        SceneObject? first = Array.Find(pieces, p => p is { IsAlive: true });
        if (first is not null)
        {
            Vector3 point = first.Transform.TransformPoint(info.plane.Position);
            Vector3 normal = MathUtil.NormalizeSafe(first.Transform.TransformDirection(info.plane.Normal));
            var plane = new CutPlane(point, normal);
            Material? cap = GetComponent<CutTarget>()?.CapMaterial;
            foreach (SceneObject piece in pieces)
                if (piece is { IsAlive: true }) _MakePiece(piece, plane, cap);
        }

        if (_status is not null)
        {
            _status.hp -= 1;
            _stage?.AnnounceBossHitPoints(_status.hp, BOSS_HP_MAX);
        }
        if (MainCameraController.IsAvailable())
            MainCameraController.instance.Shake(
                GameRandom.Range(HIT_SHAKE_MIN_MAGNITUDE, HIT_SHAKE_MAX_MAGNITUDE),
                GameRandom.Range(HIT_SHAKE_MIN_DURATION, HIT_SHAKE_MAX_DURATION));
    }

    // One new piece: a boss piece of its own, cut again along its own mesh, drifting off its side of the plane.
    void _MakePiece(SceneObject piece, CutPlane world_plane, Material? cap)
    {
        EnemyBoss boss_piece = piece.GetComponent<EnemyBoss>() ?? piece.AddComponent<EnemyBoss>();
        boss_piece._explosion_pivot = _explosion_pivot;
        boss_piece._explosion_info = _explosion_info;
        boss_piece._stage = _stage;
        boss_piece._status = _status;
        boss_piece._is_defeat_obj = true;
        boss_piece._is_fight_started = true;
        CutTarget target = piece.GetComponent<CutTarget>() ?? piece.AddComponent<CutTarget>();
        target.MeshTransform = piece.Transform;
        target.CapMaterial = cap;

        Vector3 centre = piece.GetComponent<Renderer>() is { } r ? r.Bounds.Center : piece.Transform.Position;
        Vector3 v = PieceDrift(world_plane, centre, _defeat_move_velocity);
        boss_piece._defeat_move_velocity = v;
        _defeat_move_co_list.Add(Co.Run(_DefeatMove(piece, v)));
        Co.Run(_AddPieceCollider(piece, boss_piece));
    }

    /// <summary>
    /// The drift of a piece whose middle is at <paramref name="centre"/>: away from the cut plane
    /// on the piece's own side, with the vertical part of that push never below 0 (and its
    /// sideways part turned round, as the pieces lie in the boss's frame), plus
    /// <see cref="INHERITED_DRIFT"/> of <paramref name="parent_drift"/>, the drift of the cut part.
    /// </summary>
    public static Vector3 PieceDrift(CutPlane world_plane, Vector3 centre, Vector3 parent_drift)
    {
        Vector3 n = world_plane.GetSide(centre) ? world_plane.Normal : -world_plane.Normal;
        return new Vector3(-n.X, MathF.Max(n.Y, 0f), n.Z) + parent_drift * INHERITED_DRIFT;
    }

    /// <summary>Routine: for <see cref="DRIFT_TIME"/> seconds the piece moves along its own axes at a slowly dying drift.</summary>
    static IEnumerator _DefeatMove(SceneObject piece, Vector3 v)
    {
        float t = 0f;
        while (t < DRIFT_TIME)
        {
            if (piece is not { IsAlive: true }) yield break;
            piece.Transform.Translate(v * (DRIFT_SPEED * Time.DeltaTime));
            v *= DRIFT_DAMPING;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    // A moment after the cut the piece can be aimed at: a sphere a little smaller than the one around
    // its mesh. While the pieces drift in the air they touch nothing and hide nothing (a trigger,
    // which the slash still meets); the final blast makes them solid.
    static IEnumerator _AddPieceCollider(SceneObject piece, EnemyBoss boss_piece)
    {
        yield return Wait.Seconds(PIECE_COLLIDER_DELAY);
        if (piece is not { IsAlive: true } || boss_piece._is_defeated) yield break;
        SphereCollider sphere = piece.GetComponent<SphereCollider>() ?? piece.AddComponent<SphereCollider>();
        sphere.Radius *= PIECE_COLLIDER_SCALE;
        sphere.IsTrigger = true;
        boss_piece._collider = sphere;
    }

    /// <summary>
    /// Routine, the final reaction to a cut, played by the stage once the boss is dead: the drift
    /// of the pieces this cut made ends; one per frame, each gets a body, is marked defeated and
    /// is blown away from the explosion pivot on the next frame, falling a moment later and gone
    /// soon after. The boss itself then drains its gauge, and hides it and the hit counter.
    /// </summary>
    protected override IEnumerator _DefeatReaction(DefeatObjectInfo info)
    {
        _is_defeat_react = true;
        for (int i = 0; i < _defeat_move_co_list.Count; i++)
        {
            IEnumerator? co = _defeat_move_co_list[i];
            Co.End(ref co);
        }
        _defeat_move_co_list.Clear();
        foreach (SceneObject piece in info.cutObjects ?? Array.Empty<SceneObject>())
        {
            if (piece is not { IsAlive: true }) continue;
            Co.Run(_BlowAway(piece));
            yield return null;
        }
        if (_is_defeat_obj) yield break;
        _stage?.AnnounceBossGaugeDraining();
        yield return Wait.SecondsUnscaledTime(Item_HPGauge.GAUGE_LERP_DURATION);
        yield return Wait.Seconds(GAUGE_HIDE_WAIT);
        _stage?.AnnounceBossGone();
    }

    IEnumerator _BlowAway(SceneObject piece)
    {
        Rigidbody body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
        Collider shape = piece.GetComponent<Collider>() ?? piece.AddComponent<SphereCollider>();
        shape.IsTrigger = false;
        if (piece.GetComponent<EnemyBoss>() is { } boss_piece) boss_piece._is_defeated = true;
        body.UseGravity = false;
        body.FreezeRotation = true;
        yield return null;
        if (!body.IsAlive) yield break;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Vector3 pivot = _explosion_pivot is { IsAlive: true } p ? p.Position : Transform.Position;
        body.AddExplosionForce(_explosion_info.power, pivot, _explosion_info.radius, _explosion_info.upPower, ForceMode.VelocityChange);
        yield return Wait.Seconds(FALL_DELAY);
        if (!body.IsAlive) yield break;
        body.UseGravity = true;
        body.FreezeRotation = false;
        SceneObject.Destroy(_PieceRoot(piece), FALLEN_LIFETIME);
    }
}
