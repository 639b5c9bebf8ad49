using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Physics;

/// <summary>Queries and settings of the current world's physics (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>Layer 2 is left out of ray casts unless a mask names it.</summary>
    public const int IGNORE_RAYCAST_LAYER = 2;
    /// <summary>Every layer but <see cref="IGNORE_RAYCAST_LAYER"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IGNORE_RAYCAST_LAYER);
    public const int AllLayers = -1;

    /// <summary>Gravity in m/s² of the current world.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Whether ray casts see trigger colliders when a query does not say (false by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Current.QueriesHitTriggers;
        set => PhysicsWorld.Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The nearest hit of a ray against the colliders on the layers of <paramref name="layerMask"/>
    /// (bit n = layer n) within <paramref name="maxDistance"/> metres; see <see cref="PhysicsWorld.Raycast"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether a ray meets any collider (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along <paramref name="ray"/> (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Pushes transforms moved by code into the physics world now (queries do it once per frame on their own).</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
