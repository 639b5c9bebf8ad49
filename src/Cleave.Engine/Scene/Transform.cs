/*
 * Keeps a tree of local poses and derives world poses from it on demand. Setters store local
 * values and call MarkDirty, which flags the whole subtree; reading a world value goes through
 * UpdateWorld, which recomputes from the parent upwards only where the flag is set. World-space
 * setters first convert their input into the parent's space, so the local fields are the only
 * stored truth. SetParent also keeps the scene in step with the tree: root lists, scene membership
 * and active flags follow the new parent.
 */
using System.Numerics;

namespace Cleave.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, and the
/// derived world pose. Matrices follow System.Numerics (row vectors: world = local × parent).
/// Coordinates are left-handed: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order, on which GetSiblingIndex and Find rely. The order of root
    /// objects is held by the scene instead.
    /// </summary>
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While this is true the two cached values below are stale, so read them only after
    /// UpdateWorld.
    /// </summary>
    bool _worldDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Grows every time the world pose of this transform changes (own edit or a parent's).</summary>
    public int Version { get; private set; }

    /// <summary>Set whenever the world pose changes; whoever watches the transform may clear it.</summary>
    public bool HasChanged { get; set; }

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>
    /// A copy, so that a caller can reparent or destroy children while looping; changing the live
    /// list inside a foreach would throw.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => _children.ToArray();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        // For example, under an unrotated parent at (10,0,0) with scale 2, setting (14,0,0) stores
        // the local position (2,0,0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        // World rotation is parent * local, so the local part is the parent's inverse times the
        // world value.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents cause.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// With row vectors the left factor applies first: scale, then rotation, then translation.
    /// Unrotated, with scale 2 and position (5,0,0), the point (1,0,0) becomes (2,0,0) and then
    /// (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    /// <summary>
    /// Inverted anew on every read, unlike the cached forward matrix; hold it in a local when
    /// converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation with one measured from the unrotated axis; nothing of the
        // previous rotation is kept.
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector from local to world space with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>
    /// Each of the two setters marks the subtree, so Version rises by two here;
    /// SetLocalPositionAndRotation writes the fields directly and raises it by one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units whatever the scale
    /// of the parents.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = MathUtil.Euler(eulerDegrees);
        // A quaternion product applies its right factor first: q on the left turns about the world
        // axes, q on the right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = MathUtil.AngleAxis(degrees, axis);
        // The offset from the point is turned, then added back: from (3,0,0), 180 degrees about Y
        // around (1,0,0) leads to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(d, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.
    /// The transform becomes the last child.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Passing the current parent changes nothing, not even the sibling order.
        if (parent == _parent) return;
        // A cycle would make the walks up and down the tree endless.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot parent {Name} under its own descendant {parent.Name}");

        // Captured before relinking, because these getters read through the current parent.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        SceneObject owner = SceneObject;
        Scene? adoptInto = null;
        // A template moving under a scene object is adopted at the end; a scene object may not go
        // under a template. The throw comes before any link changes, so a refused call leaves the
        // tree intact.
        if (parent is not null && parent.SceneObject.Scene != owner.Scene)
        {
            if (parent.SceneObject.Scene is null)
                throw new InvalidOperationException($"cannot parent scene object {Name} under template {parent.Name}");
            if (owner.Scene is null) adoptInto = parent.SceneObject.Scene;
        }

        // Must run while the owner still has its old scene, since that is the scene whose root
        // list it leaves.
        if (_parent is null) owner.DetachFromSceneRoots();
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null) owner.AttachToSceneRoots();
        else
        {
            parent._children.Add(this);
            if (adoptInto is null && parent.SceneObject.Scene != owner.Scene) owner.MoveToScene(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divided per axis: world scale 6 under a parent scale of 3 gives local 2.
            _localScale = new Vector3(
                SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        // Needed even when the local pose is kept, as the new parent alters the world pose. It
        // precedes the activation step so that callbacks read the new pose.
        MarkDirty();
        if (adoptInto is not null) owner.World.AdoptIntoScene(owner, adoptInto);
        else owner.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which avoids infinite scales.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Only the list entry goes; the child's own parent reference stays set.
    /// </summary>
    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        _parent._children.Remove(this);
        // The index counts positions after the removal: in A, B, C, moving B to 2 gives A, C, B.
        // The clamp turns int.MaxValue into an append.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a "/"-separated path of child names, or null.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first sibling with the name is taken without backtracking: if only a second "A"
            // holds "B", "A/B" gives null.
            foreach (Transform child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    void MarkDirty()
    {
        _worldDirty = true;
        HasChanged = true;
        Version++;
        // Descends even into children already dirty, because their Version and HasChanged must
        // record each change.
        foreach (Transform child in _children) child.MarkDirty();
    }

    void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _localToWorld = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent's getter refreshes the parent first, so stale ancestors are brought up to
            // date from the top down.
            _localToWorld = LocalMatrix * _parent.LocalToWorldMatrix;
            // Tracked apart from the matrix, which also carries scale and skew; normalizing stops
            // rounding errors building up along deep chains.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
