using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cleave.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for (ray casts, filters and events map back through it).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider collider, JVector size) : base(size) => Collider = collider;
    public Collider Collider { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider collider, float radius) : base(radius) => Collider = collider;
    public Collider Collider { get; }
}

internal sealed class ColliderHullShape : PointCloudShape, IColliderShape
{
    public ColliderHullShape(Collider collider, ReadOnlySpan<JVector> points) : base(points) => Collider = collider;
    public Collider Collider { get; }
}

/// <summary>A collider's shape placed at an offset and rotation within its body (child colliders, centres, compounds).</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    public ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;
    public Collider Collider { get; }
}
