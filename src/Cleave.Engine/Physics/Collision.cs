using System.Numerics;

namespace Cleave.Engine.Physics;

/// <summary>What a behaviour learns about a solid contact: the other collider and where they touched.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The transform of the other rigid body, or of the other collider when it has none.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>The contact normal in world space, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>The velocity of this collider's body relative to the other's when they met (m/s, world).</summary>
    public Vector3 RelativeVelocity { get; }
}
