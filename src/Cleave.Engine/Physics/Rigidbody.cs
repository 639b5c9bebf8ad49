using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cleave.Engine.Physics;

/// <summary>
/// Puts its object under the physics world's control: the colliders on the object and its
/// children (up to the next rigid body) form one body that gravity, forces and contacts move, and
/// the body's pose is written back into the transform after every physics step. Moving the
/// transform by code teleports the body (its velocity is kept). A kinematic body is moved only by
/// code (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform): it pushes
/// dynamic bodies and meets triggers, and ignores forces and velocity. Bodies fall asleep on their
/// own only when they allow it (<see cref="AllowSleep"/>); <see cref="Sleep"/> puts any body to rest
/// until it is woken or touched.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal const float MIN_MASS = 1e-6f; // kilograms

    [SerializeField] float _mass = 1f;
    [SerializeField] bool _useGravity = true;
    [SerializeField] bool _isKinematic;
    [SerializeField] RigidbodyConstraints _constraints;
    [SerializeField] bool _allowSleep;

    [NonSerialized] internal PhysicsWorld? Physics;
    [NonSerialized] internal JBody? Body;
    [NonSerialized] internal int Index = -1;
    [NonSerialized] internal readonly List<Collider> Attached = new();
    [NonSerialized] internal Vector3 Com;                 // centre of mass in the body's frame (transform origin, unscaled)
    [NonSerialized] internal int SyncedVersion;
    [NonSerialized] internal Vector3 SyncedScale;
    [NonSerialized] internal Vector3 LastBodyPosition;
    [NonSerialized] internal Quaternion LastBodyRotation;

    // Work for the next physics step.
    [NonSerialized] internal bool Pending;
    [NonSerialized] internal Vector3 ForceSum, AccelerationSum, TorqueSum, AngularAccelerationSum;
    [NonSerialized] internal bool HasMovePosition, HasMoveRotation, KinematicMoving;
    [NonSerialized] internal Vector3 MovePositionTarget;
    [NonSerialized] internal Quaternion MoveRotationTarget = Quaternion.Identity;

    // Velocities set while the body is not in the world (inactive object); given to it when it joins.
    [NonSerialized] internal Vector3 HeldVelocity, HeldAngularVelocity;

    /// <summary>Mass in kilograms (at least a millionth); inertia follows the colliders' shape.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, MIN_MASS) : 1f;
            if (m == _mass) return;
            _mass = m;
            if (Body is not null) Physics!.ApplyMass(this);
        }
    }

    /// <summary>Whether gravity pulls the body. Switching it on wakes a sleeping body, so that it falls.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (value) WakeUp();
        }
    }

    /// <summary>
    /// Whether the body may fall asleep on its own (false by default): once it and every body
    /// resting against it have moved slower than <see cref="PhysicsWorld.SLEEP_SPEED"/> and
    /// turned slower than <see cref="PhysicsWorld.SLEEP_SPIN"/> for <see cref="PhysicsWorld.SLEEP_DELAY"/>
    /// seconds, they cost nothing until a moving body touches them, a force, push or velocity
    /// reaches them, or code moves them. Meant for things that come to rest in numbers, such as
    /// cut pieces on the floor. A sleeping body still meets rays and triggers. Switching it off wakes the body.
    /// </summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set
        {
            if (_allowSleep == value) return;
            _allowSleep = value;
            if (Body is not null) Physics!.ApplySleep(this);
        }
    }

    /// <summary>
    /// A kinematic body moves only by code. Making a body kinematic stops it (velocity and spin
    /// zero); making it dynamic again starts it at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) Physics!.ApplyMotionType(this);
        }
    }

    /// <summary>Locked axes of motion (world axes).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Body is not null) Physics!.ApplyConstraints(this);
        }
    }

    /// <summary>Whether the body keeps its rotation (contacts and torques do not turn it).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in m/s (world). Ignored while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? HeldVelocity : Body.Velocity.ToN();
        set
        {
            if (Body is null) { HeldVelocity = value; return; }
            if (_isKinematic) return;
            Body.Velocity = MaskLinear(value).ToJ();
        }
    }

    /// <summary>Angular velocity in rad/s (world axes). Ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? HeldAngularVelocity : Body.AngularVelocity.ToN();
        set
        {
            if (Body is null) { HeldAngularVelocity = value; return; }
            if (_isKinematic) return;
            Body.AngularVelocity = MaskAngular(value).ToJ();
        }
    }

    /// <summary>The world position of the body's origin (its transform's position); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position.ToN() - Vector3.Transform(Com, Body.Orientation.ToN());
        set
        {
            Transform.Position = value;
            Physics?.PushPose(this);
        }
    }

    /// <summary>The body's world rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToN();
        set
        {
            Transform.Rotation = value;
            Physics?.PushPose(this);
        }
    }

    /// <summary>The centre of mass relative to the transform's origin, in the body's (unscaled) frame.</summary>
    public Vector3 CenterOfMass => Com;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.Position + Vector3.Transform(Com, Transform.Rotation) : Body.Position.ToN();

    /// <summary>Whether the body is at rest until woken (after <see cref="Sleep"/>, or on its own when it allows sleep).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Puts the body (and the bodies resting against it) to rest until woken or touched.</summary>
    public void Sleep()
    {
        if (Body is not null) Physics!.Sleep(this);
    }

    /// <summary>Wakes the body from the next step on.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Adds a force or torque-free push through the centre of mass. <see cref="ForceMode.Force"/> and
    /// <see cref="ForceMode.Acceleration"/> act over the next physics step; <see cref="ForceMode.Impulse"/>
    /// and <see cref="ForceMode.VelocityChange"/> change the velocity at once. No effect on kinematic bodies
    /// or bodies not in the world.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; MarkPending(); break;
            case ForceMode.Acceleration: AccelerationSum += force; MarkPending(); break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    /// <summary>Adds a torque (world axes) with the same modes as <see cref="AddForce"/>; the inertia follows the colliders.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; MarkPending(); break;
            case ForceMode.Acceleration: AngularAccelerationSum += torque; MarkPending(); break;
            case ForceMode.Impulse: ChangeAngularVelocity(ApplyInverseInertia(torque)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque); break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push points from the explosion's position,
    /// lowered by <paramref name="upwardsModifier"/> metres, to the centre of mass, so a positive
    /// modifier lifts the push; its size is <paramref name="explosionForce"/> falling off linearly
    /// from full strength at the explosion to none at <paramref name="explosionRadius"/>, measured
    /// to the nearest point of the body's colliders (so pieces touching the centre get the full
    /// push). Bodies farther than the radius are untouched; a radius of 0 or less means full
    /// strength everywhere. The force acts through the centre of mass with <paramref name="mode"/>.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        Vector3 com = WorldCenterOfMass;
        float distance = DistanceToColliders(explosionPosition, com);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        Vector3 away = com - (explosionPosition - Vector3.UnitY * upwardsModifier);
        Vector3 direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step: a kinematic body
    /// travels there (pushing what is in its way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is null) { Transform.Position = position; return; }
        MovePositionTarget = position;
        HasMovePosition = true;
        MarkPending();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body is null) { Transform.Rotation = rotation; return; }
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        MarkPending();
    }

    protected override void OnEnable() => PhysicsWorld.Of(SceneObject.World).Add(this);

    protected override void OnDisable() => Physics?.Remove(this);

    internal MotionAxes AllowedAxes
    {
        get
        {
            MotionAxes axes = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    internal Vector3 MaskLinear(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);

    internal void ChangeVelocity(Vector3 dv)
    {
        if (Body is null) return;
        Body.Velocity = MaskLinear(Body.Velocity.ToN() + dv).ToJ();
    }

    internal void ChangeAngularVelocity(Vector3 dw)
    {
        if (Body is null) return;
        Body.AngularVelocity = MaskAngular(Body.AngularVelocity.ToN() + dw).ToJ();
    }

    /// <summary>World torque impulse → change of angular velocity, through the body's inverse inertia.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (Body is null) return Vector3.Zero;
        Quaternion q = Body.Orientation.ToN();
        Vector3 local = Vector3.Transform(worldTorque, Quaternion.Conjugate(q));
        var inv = Body.InverseInertia;
        Vector3 w = new(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M21 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M31 * local.X + inv.M32 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(w, q);
    }

    float DistanceToColliders(Vector3 point, Vector3 fallback)
    {
        if (Attached.Count == 0) return Vector3.Distance(point, fallback);
        float best = float.PositiveInfinity;
        foreach (Collider c in Attached)
            best = MathF.Min(best, Vector3.Distance(point, c.ClosestPoint(point)));
        return best;
    }

    void MarkPending()
    {
        if (Pending || Physics is null) return;
        Pending = true;
        Physics.QueuePending(this);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
