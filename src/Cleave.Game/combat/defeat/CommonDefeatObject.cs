using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Slicer;

/// <summary>
/// A plain wave target whose pieces burst away from its explosion pivot and vanish half a second
/// later, without becoming cuttable pieces (the boss's weapons). It stays where it is at tear-down.
/// </summary>
public class CommonDefeatObject : DefeatObjectBase
{
    const float PIECE_MASS = 0.6f;              // kg
    const float EXPLOSION_FORCE = 6f;           // N·s
    const float EXPLOSION_RADIUS = 2.5f;        // m
    const float EXPLOSION_UPWARD = 0.3f;        // m
    /// <summary>Seconds the pieces' containers live after the cut.</summary>
    public const float PIECE_LIFETIME_SHORT = 0.5f;

    /// <summary>The base fill, and the renderer's transform as the slicer's mesh transform when unset.</summary>
    protected override void Reset()
    {
        base.Reset();
        CutTarget? target = SceneObject.GetComponent<CutTarget>();
        if (target is not null && target.MeshTransform is null && _renderer is not null)
            target.MeshTransform = _renderer.Transform;
    }

    protected override void _TearDown() { }

    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        _is_defeated = true;
        _SwitchOff();
        Transform pivot = _explosion_pivot is { IsAlive: true } p ? p : Transform;
        foreach (SceneObject piece in info.cutObjects)
        {
            if (piece is not { IsAlive: true }) continue;
            Rigidbody body = _AddPhysics(piece, PIECE_MASS);
            body.AddExplosionForce(EXPLOSION_FORCE, pivot.Position, EXPLOSION_RADIUS, EXPLOSION_UPWARD, ForceMode.Impulse);
            SceneObject.Destroy(piece.Transform.Parent?.SceneObject ?? piece, PIECE_LIFETIME_SHORT);
        }
        _PlayDefeatEffect();
    }
}
