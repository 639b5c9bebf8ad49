using System.Numerics;
using Cleave.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Cleave.Engine.Physics;

/// <summary>
/// A box collider: <see cref="Size"/> (full extents) around <see cref="Center"/>, in the object's
/// local frame. Added to an object with a mesh, it starts as the mesh's bounding box.
/// </summary>
public sealed class BoxCollider : Collider
{
    internal const float MIN_EXTENT = 1e-4f; // metres; thinner boxes are thickened to this

    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { MarkSized(); if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    /// <summary>The box's full extents in the object's local frame (before the transform's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { MarkSized(); if (_size == value) return; _size = value; OnShapeChanged(); }
    }

    private protected override bool HasDefaultGeometry => _center == Vector3.Zero && _size == Vector3.One;

    private protected override void FitTo(Mesh mesh)
    {
        _center = mesh.Bounds.Center;
        _size = mesh.Bounds.Size;
    }

    protected override Bounds LocalBounds => new(_center, Vector3.Abs(_size));

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 centre)
    {
        centre = _center * scale;
        Vector3 size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MIN_EXTENT));
        return new ColliderBoxShape(this, size.ToJ());
    }
}
