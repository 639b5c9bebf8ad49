using System.Numerics;
using Cleave.Engine.Rendering;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cleave.Engine.Physics;

/// <summary>
/// Base of the collider components: a shape on the object's layer that rays and other colliders
/// meet. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a
/// parent (several colliders under one rigid body form one compound body, each with its offset
/// and rotation relative to the body); without one it is static. A trigger collider reports
/// overlaps to the behaviours of both objects and never pushes. The transform's
/// <see cref="Transform.LossyScale"/> scales the shape.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool _isTrigger;
    [SerializeField] bool _sized;   // sized by hand, or already fitted to the object's mesh

    [NonSerialized] internal PhysicsWorld? Physics;   // set while registered
    [NonSerialized] internal int PhysicsId;           // stable for the collider's life: names trigger pairs
    [NonSerialized] internal int Index = -1;          // slot in the world's collider list
    [NonSerialized] internal Rigidbody? Owner;        // the rigid body it belongs to; null = static
    [NonSerialized] internal JBody? StaticBody;       // its own body while static
    [NonSerialized] internal RigidBodyShape? Shape;   // its shape in the owner's body
    [NonSerialized] internal int SyncedVersion;       // transform version the body last saw
    [NonSerialized] internal Vector3 SyncedScale;
    [NonSerialized] internal Vector3 BodyLocalPosition;    // shape origin in the owner's frame
    [NonSerialized] internal Quaternion BodyLocalRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 ShapeCentre;     // shape origin in the transform's rotated, scaled frame

    /// <summary>Whether this collider only reports overlaps (no contact response).</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            OnShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider (or one not in a scene).</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>
    /// The world-space box around the collider, computed from its geometry and its transform's
    /// current pose. It is the same whether or not the collider is enabled or registered with the
    /// physics world: a collider switched off a moment ago still tells where it was.
    /// </summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The box around the geometry in the transform's local (unscaled) frame.</summary>
    protected abstract Bounds LocalBounds { get; }

    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/> (the point itself when inside).
    /// Exact for boxes and spheres; a convex hull answers with its local bounding box.
    /// </summary>
    public virtual Vector3 ClosestPoint(Vector3 point)
    {
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out Matrix4x4 inverse)) return world.Translation;
        Bounds b = LocalBounds;
        Vector3 local = Vector3.Clamp(Vector3.Transform(point, inverse), b.Min, b.Max);
        return Vector3.Transform(local, world);
    }

    /// <summary>
    /// Makes the Jitter2 shape for the collider at the given world scale, in a frame with the
    /// transform's rotation and world units; <paramref name="centre"/> is where the shape's origin
    /// lies in that frame. Null when there is nothing to collide with (a mesh collider without a mesh).
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 centre);

    /// <summary>
    /// A collider added to an object that draws a mesh (a <see cref="MeshFilter"/>) fits itself to
    /// that mesh when it wakes, unless it was sized by hand or its authored geometry differs from
    /// the defaults: a box to the mesh's bounds, a sphere around them, a mesh collider takes the mesh.
    /// </summary>
    protected override void Awake()
    {
        if (_sized) return;
        _sized = true;
        if (HasDefaultGeometry && GetComponent<MeshFilter>()?.SharedMesh is { } mesh) FitTo(mesh);
    }

    /// <summary>Whether the geometry is still what a new collider has (nothing authored).</summary>
    private protected abstract bool HasDefaultGeometry { get; }

    /// <summary>Sizes the collider to <paramref name="mesh"/> (see <see cref="Awake"/>).</summary>
    private protected abstract void FitTo(Mesh mesh);

    /// <summary>A size was set by hand: the collider will not fit itself to the mesh.</summary>
    private protected void MarkSized() => _sized = true;

    protected override void OnEnable() => PhysicsWorld.Of(SceneObject.World).Add(this);

    protected override void OnDisable() => Physics?.Remove(this);

    /// <summary>Called when a property that defines the physical shape changed.</summary>
    protected virtual void OnShapeChanged() => Physics?.Refresh(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
