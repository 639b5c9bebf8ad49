using System.Numerics;
using Cleave.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Cleave.Engine.Physics;

/// <summary>
/// A sphere collider of <see cref="Radius"/> around <see cref="Center"/>. The transform's largest
/// absolute scale component scales the radius (a sphere stays a sphere). Added to an object with
/// a mesh, it starts centred on the mesh's bounds with their largest half extent as radius.
/// </summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 _center;
    const float DEFAULT_RADIUS = 0.5f;

    [SerializeField] float _radius = DEFAULT_RADIUS;

    public Vector3 Center
    {
        get => _center;
        set { MarkSized(); if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    /// <summary>The radius before the transform's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { MarkSized(); if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    private protected override bool HasDefaultGeometry => _center == Vector3.Zero && _radius == DEFAULT_RADIUS;

    private protected override void FitTo(Mesh mesh)
    {
        Vector3 e = mesh.Bounds.Extents;
        _center = mesh.Bounds.Center;
        _radius = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    protected override Bounds LocalBounds
    {
        get
        {
            // The world radius is uniform, so the local box is the world sphere divided back by each axis' scale.
            Vector3 scale = Transform.LossyScale;
            float world = MathF.Abs(_radius) * MaxAbs(scale);
            Vector3 extents = new(Div(world, scale.X), Div(world, scale.Y), Div(world, scale.Z));
            return new Bounds { Center = _center, Extents = extents };
        }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / MathF.Abs(b);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 c = Transform.TransformPoint(_center);
        float r = MathF.Abs(_radius) * MaxAbs(Transform.LossyScale);
        Vector3 d = point - c;
        float len = d.Length();
        return len <= r ? point : c + d * (r / len);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 centre)
    {
        centre = _center * scale;
        float r = MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), BoxCollider.MIN_EXTENT);
        return new ColliderSphereShape(this, r);
    }
}
