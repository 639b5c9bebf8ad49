using System.Numerics;

namespace Cleave.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit (null for an empty hit).</summary>
    public Collider Collider { get; }
    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>The surface normal at the hit point, in world space.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float Distance { get; }
    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The transform of the hit's rigid body, or of the collider when it has none.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}
