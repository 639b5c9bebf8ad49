using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cleave.Engine.Physics;

// The fixed step: transforms into bodies, forces, the Jitter2 step, poses back into transforms.
public sealed partial class PhysicsWorld
{
    readonly List<Rigidbody> _kinematicMoves = new();
    int _querySyncFrame = -1;

    /// <summary>One physics step of <paramref name="dt"/> seconds (called by the frame loop inside each fixed step).</summary>
    public void FixedStep(float dt)
    {
        if (IsDisposed || dt <= 0f) return;
        PushTransforms();
        ApplyPending(dt);
        BeginStepEvents();
        _world.Step(dt, multiThread: false);
        EndKinematicMoves();
        WritePoses();
        EndStepEvents();
        DispatchEvents();
    }

    /// <summary>
    /// Brings bodies in line with transforms moved by code since the last step: a moved rigid
    /// body is teleported (velocity kept), a moved static collider follows, a child collider moved
    /// within its body or re-parented is re-attached, a changed scale rebuilds the shapes. Runs
    /// before every step and before the first query of each frame (so a query sees what the
    /// frame's code moved before it; call this again to have later moves seen in the same frame).
    /// </summary>
    public void SyncTransforms()
    {
        if (IsDisposed) return;
        PushTransforms();
        _querySyncFrame = _game.Time.FrameCount;
    }

    void PushTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            Transform t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            if (t.LossyScale != rb.SyncedScale) RebuildBody(rb);
            else Teleport(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            Transform t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            Rigidbody? owner = FindRigidbodyFor(c);
            if (owner != c.Owner)
            {
                Detach(c, rebuildOwner: true);
                Attach(c, owner);
                continue;
            }
            Vector3 scale = t.LossyScale;
            if (owner is null)
            {
                if (scale != c.SyncedScale) { RemoveStaticBody(c); CreateStaticBody(c); }
                else MoveStaticBody(c);
            }
            else if (scale != c.SyncedScale)
            {
                RebuildBody(owner);
            }
            else if (owner.SceneObject != c.SceneObject && MovedWithinBody(c, owner))
            {
                RebuildBody(owner);
            }
        }
    }

    /// <summary>Syncs transforms once per frame for queries made between steps.</summary>
    void SyncForQuery()
    {
        if (_querySyncFrame != _game.Time.FrameCount) SyncTransforms();
    }

    static void MoveStaticBody(Collider c)
    {
        if (c.StaticBody is not { } body) return;
        Transform t = c.Transform;
        Quaternion rotation = t.Rotation;
        body.Orientation = rotation.ToJ();
        body.Position = (t.Position + Vector3.Transform(c.ShapeCentre, rotation)).ToJ();
    }

    static bool MovedWithinBody(Collider c, Rigidbody owner)
    {
        Transform t = c.Transform, frame = owner.Transform;
        Quaternion inverse = Quaternion.Conjugate(frame.Rotation);
        Quaternion worldRotation = t.Rotation;
        Vector3 origin = t.Position + Vector3.Transform(c.ShapeCentre, worldRotation);
        Vector3 position = Vector3.Transform(origin - frame.Position, inverse);
        Quaternion rotation = Quaternion.Normalize(inverse * worldRotation);
        return Vector3.DistanceSquared(position, c.BodyLocalPosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(rotation, c.BodyLocalRotation)) < 1f - 1e-7f;
    }

    void ApplyPending(float dt)
    {
        Vector3 fall = Gravity * dt;
        if (fall != Vector3.Zero)
            for (int i = 0; i < _bodies.Count; i++)
            {
                Rigidbody rb = _bodies[i];
                if (!rb.UseGravity || rb.IsKinematic) continue;
                JBody body = rb.Body!;
                // Written straight into the body's data: through the property the pull would count
                // as a push from outside and keep a resting body from ever falling asleep.
                if (body.IsActive) body.Data.Velocity = rb.MaskLinear(body.Velocity.ToN() + fall).ToJ();
            }
        for (int i = 0; i < _pending.Count; i++)
        {
            Rigidbody rb = _pending[i];
            rb.Pending = false;
            if (rb.Body is not { } body) continue;
            if (rb.IsKinematic) StartKinematicMove(rb, body, dt);
            else ApplyDynamic(rb, body, dt);
            rb.HasMovePosition = rb.HasMoveRotation = false;
            rb.ForceSum = rb.AccelerationSum = rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
        }
        _pending.Clear();
    }

    static void ApplyDynamic(Rigidbody rb, JBody body, float dt)
    {
        if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget.ToJ();
        if (rb.HasMovePosition)
            body.Position = (rb.MovePositionTarget + Vector3.Transform(rb.Com, body.Orientation.ToN())).ToJ();
        if (rb.ForceSum != Vector3.Zero || rb.AccelerationSum != Vector3.Zero)
            rb.ChangeVelocity((rb.ForceSum / rb.Mass + rb.AccelerationSum) * dt);
        if (rb.TorqueSum != Vector3.Zero || rb.AngularAccelerationSum != Vector3.Zero)
            rb.ChangeAngularVelocity((rb.ApplyInverseInertia(rb.TorqueSum) + rb.AngularAccelerationSum) * dt);
    }

    void StartKinematicMove(Rigidbody rb, JBody body, float dt)
    {
        if (!rb.HasMovePosition && !rb.HasMoveRotation) return;
        Quaternion current = body.Orientation.ToN();
        Quaternion target = rb.HasMoveRotation ? rb.MoveRotationTarget : current;
        if (rb.HasMoveRotation)
        {
            Quaternion delta = Quaternion.Normalize(target * Quaternion.Conjugate(current));
            if (delta.W < 0f) delta = Quaternion.Negate(delta);
            float sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            float angle = 2f * MathF.Atan2(sin, delta.W);
            Vector3 axis = sin > 1e-9f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.Zero;
            body.AngularVelocity = rb.MaskAngular(axis * (angle / dt)).ToJ();
        }
        if (rb.HasMovePosition)
        {
            // The centre of mass travels to where it sits at the target pose.
            Vector3 goal = rb.MovePositionTarget + Vector3.Transform(rb.Com, target);
            body.Velocity = rb.MaskLinear((goal - body.Position.ToN()) / dt).ToJ();
        }
        if (!rb.KinematicMoving)
        {
            rb.KinematicMoving = true;
            _kinematicMoves.Add(rb);
        }
    }

    void EndKinematicMoves()
    {
        foreach (Rigidbody rb in _kinematicMoves)
        {
            rb.KinematicMoving = false;
            if (rb.Body is not { } body) continue;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        _kinematicMoves.Clear();
    }

    /// <summary>Writes the poses of moving bodies into their transforms (without counting as a move by code).</summary>
    void WritePoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            JBody body = rb.Body!;
            Vector3 position = body.Position.ToN();
            Quaternion rotation = body.Orientation.ToN();
            if (position == rb.LastBodyPosition && rotation == rb.LastBodyRotation) continue;
            rb.LastBodyPosition = position;
            rb.LastBodyRotation = rotation;
            Transform t = rb.Transform;
            t.SetPositionAndRotation(position - Vector3.Transform(rb.Com, rotation), rotation);
            rb.SyncedVersion = t.Version;
            List<Collider> attached = rb.Attached;
            for (int k = 0; k < attached.Count; k++) attached[k].SyncedVersion = attached[k].Transform.Version;
        }
    }
}
