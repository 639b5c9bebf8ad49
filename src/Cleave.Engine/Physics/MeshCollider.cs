using System.Numerics;
using Cleave.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cleave.Engine.Physics;

/// <summary>
/// A convex collider: the convex hull of <see cref="SharedMesh"/>'s vertices, re-centred on its
/// centre of mass so that a body made of it turns about the right point. Only convex hulls are
/// supported. Added to an object with a mesh, it takes that mesh. Assign the mesh again after editing it to rebuild the hull. A mesh whose vertices
/// span no volume (a flat or empty piece) collides as its thickened bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    const int MAX_HULL_POINTS = 300;  // Jitter2's point clouds stay fast up to about this many
    const int HULL_SAMPLING = 3;      // subdivision level when sampling a larger hull

    [SerializeField] Mesh? _sharedMesh;

    [NonSerialized] Mesh? _cachedMesh;
    [NonSerialized] int _cachedVersion = -1;
    [NonSerialized] JVector[] _hullPoints = Array.Empty<JVector>();

    /// <summary>The mesh whose hull this collider is.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set { MarkSized(); _sharedMesh = value; _cachedMesh = null; OnShapeChanged(); }
    }

    /// <summary>Always true: the collider is the mesh's convex hull. Setting false is not supported.</summary>
    public bool Convex
    {
        get => true;
        set { if (!value) throw new NotSupportedException("mesh colliders are convex hulls only"); }
    }

    private protected override bool HasDefaultGeometry => _sharedMesh is null;

    private protected override void FitTo(Mesh mesh) => _sharedMesh = mesh;

    protected override Bounds LocalBounds => _sharedMesh?.Bounds ?? default;

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 centre)
    {
        centre = Vector3.Zero;
        Mesh? mesh = _sharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return null;
        JVector[] hull = HullPoints(mesh);
        var scaled = new JVector[hull.Length];
        for (int i = 0; i < hull.Length; i++) scaled[i] = (hull[i].ToN() * scale).ToJ();
        try
        {
            new PointCloudShape(scaled).CalculateMassInertia(out _, out JVector com, out float volume);
            if (!(volume > 1e-12f) || !float.IsFinite(com.X + com.Y + com.Z)) return BoxFallback(mesh, scale, out centre);
            for (int i = 0; i < scaled.Length; i++) scaled[i] -= com;
            centre = com.ToN();
            return new ColliderHullShape(this, scaled);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return BoxFallback(mesh, scale, out centre);
        }
    }

    RigidBodyShape BoxFallback(Mesh mesh, Vector3 scale, out Vector3 centre)
    {
        Bounds b = mesh.Bounds;
        centre = b.Center * scale;
        Vector3 size = Vector3.Max(Vector3.Abs(b.Size * scale), new Vector3(BoxCollider.MIN_EXTENT));
        return new ColliderBoxShape(this, size.ToJ());
    }

    // The distinct vertices, sampled down to a hull of a few hundred points for large meshes.
    JVector[] HullPoints(Mesh mesh)
    {
        if (_cachedMesh == mesh && _cachedVersion == mesh.Version) return _hullPoints;
        var distinct = new HashSet<Vector3>();
        var points = new List<JVector>(mesh.VertexCount);
        foreach (Vector3 p in mesh.Positions)
            if (distinct.Add(p)) points.Add(p.ToJ());
        if (points.Count > MAX_HULL_POINTS)
        {
            try { points = new List<JVector>(ShapeHelper.SampleHull(points, HULL_SAMPLING)); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { /* keep all points */ }
        }
        _hullPoints = points.ToArray();
        _cachedMesh = mesh;
        _cachedVersion = mesh.Version;
        return _hullPoints;
    }
}
