using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cleave.Engine.Physics;

// Ray casts against the colliders of the world.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _rayMask;
    bool _rayHitsTriggers;

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        Collider c = s.Collider;
        return ((1 << c.SceneObject.Layer) & _rayMask) != 0 && (_rayHitsTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a collider does not hit it.
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// The nearest collider that the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="maxDistance"/>, among colliders on the layers of
    /// <paramref name="layerMask"/> (bit n = layer n). Static colliders count; triggers only when asked.
    /// A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (IsDisposed || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        Vector3 unit = direction / length;
        SyncForQuery();
        _rayMask = layerMask;
        _rayHitsTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), max, _rayPre, _rayPost,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + unit * lambda, normal.ToN(), lambda);
        return true;
    }
}
