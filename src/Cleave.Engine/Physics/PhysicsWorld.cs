using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cleave.Engine.Physics;

/// <summary>
/// The physics of one <see cref="GameWorld"/>: a Jitter2 world stepped single-threaded and
/// deterministically inside each fixed step, after the behaviours' <c>FixedUpdate</c>. Each step:
/// transforms moved by code since the last step teleport their bodies; queued forces and moves
/// are applied; the world steps (two substeps); dynamic and kinematic bodies write their poses
/// back into their transforms; trigger and collision callbacks are delivered. Colliders and
/// rigid bodies register themselves while enabled in a loaded scene. Get it with <see cref="Of"/>
/// or <see cref="Current"/>; a world replaced by <see cref="GameWorld.Create"/> disposes its physics.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    public const int SUBSTEPS = 2;                // a 0.02 s step as two 0.01 s substeps keeps stacks steady
    public const float ANGULAR_DAMPING = 0.001f;  // per step: about the light spin drag of a typical engine
    public const int SOLVER_ITERATIONS = 4;       // per substep: 8 per step in all, enough for piles of pieces
    public const int RELAXATION_ITERATIONS = 2;
    // A body that allows sleep falls asleep once it has moved slower than these for SLEEP_DELAY.
    public const float SLEEP_SPEED = 0.1f;        // m/s
    public const float SLEEP_SPIN = 0.2f;         // rad/s
    public const float SLEEP_DELAY = 0.5f;        // s
    static readonly TimeSpan NEVER = TimeSpan.FromDays(10_000);
    public static readonly Vector3 DEFAULT_GRAVITY = new(0f, -9.81f, 0f); // m/s²

    readonly World _world;
    readonly GameWorld _game;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _pending = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<ShapePart> _parts = new();
    int _nextColliderId = 1;

    PhysicsWorld(GameWorld game)
    {
        _game = game;
        _world = new World
        {
            SubstepCount = SUBSTEPS,
            SolveMode = SolveMode.Deterministic,
            // Only bodies that ask for it ever fall asleep on their own (see ApplySleep).
            AllowDeactivation = true,
            SolverIterations = (SOLVER_ITERATIONS, RELAXATION_ITERATIONS),
            // Gravity is applied here, as a velocity change before each step (Jitter2's own would
            // act one step late, like its forces).
            Gravity = JVector.Zero,
        };
        _filter = new TriggerFilter(this);
        _world.BroadPhaseFilter = _filter;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>The physics of <paramref name="game"/>, made on first use (or taken from <see cref="Prepare"/>).</summary>
    public static PhysicsWorld Of(GameWorld game) => game.GetOrAddSystem(static g => TakePrepared(g) ?? new PhysicsWorld(g));

    static readonly object PreparedGate = new();
    static (GameWorld Game, Task<PhysicsWorld> Build)? _prepared;

    /// <summary>
    /// Starts making the physics of <paramref name="game"/> on a worker thread, for a game that
    /// will use physics soon: the first physics world of a process is slow to make (the physics
    /// library's code is loaded and compiled then). <see cref="Of"/> takes it, waiting for it if
    /// need be; from then on it is used by the game's thread only, as any other. A prepared world
    /// also has room made for a busy stage's contacts and islands (<see cref="MakeRoom(World)"/>),
    /// and each of its bodies for its contacts, so that its busy frames allocate nothing; a world
    /// made on first use starts small. Does nothing when
    /// <paramref name="game"/> has its physics or is being prepared already. A preparation for a
    /// world that never asks for its physics is disposed by the next preparation or first use.
    /// </summary>
    public static void Prepare(GameWorld game)
    {
        if (game.GetSystem<PhysicsWorld>() is not null) return;
        lock (PreparedGate)
        {
            if (_prepared is { } earlier)
            {
                if (earlier.Game == game) return;
                DropLater(earlier.Build);
            }
            _prepared = (game, Task.Run(() =>
            {
                var physics = new PhysicsWorld(game) { _makesRoom = true };
                MakeRoom(physics._world);
                return physics;
            }));
        }
    }

    /// <summary>The preparation not yet taken, if any (tests).</summary>
    internal static Task<PhysicsWorld>? Preparation
    {
        get { lock (PreparedGate) return _prepared?.Build; }
    }

    static PhysicsWorld? TakePrepared(GameWorld game)
    {
        Task<PhysicsWorld> build;
        lock (PreparedGate)
        {
            if (_prepared is not { } prepared) return null;
            _prepared = null;
            if (prepared.Game != game)
            {
                DropLater(prepared.Build);
                return null;
            }
            build = prepared.Build;
        }
        // A world that failed to be made on the worker is made here, failing (or not) as ever.
        try { return build.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    static void DropLater(Task<PhysicsWorld> build) =>
        build.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); else _ = t.Exception; }, TaskScheduler.Default);

    /// <summary>The physics of the current world.</summary>
    public static PhysicsWorld Current => Of(GameWorld.Current);

    public bool IsDisposed { get; private set; }


    /// <summary>Gravity in m/s², (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity { get; set; } = DEFAULT_GRAVITY;

    /// <summary>Whether ray casts see trigger colliders when a query does not say (false by default).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Rigid bodies in the world.</summary>
    public int RigidbodyCount => _bodies.Count;

    /// <summary>Colliders in the world (static and attached).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies that are awake.</summary>
    public int ActiveRigidbodyCount
    {
        get
        {
            int n = 0;
            foreach (Rigidbody rb in _bodies) if (rb.Body!.IsActive) n++;
            return n;
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (Collider c in _colliders) { c.Physics = null; c.Owner = null; c.StaticBody = null; c.Shape = null; c.Index = -1; }
        foreach (Rigidbody rb in _bodies) { rb.Physics = null; rb.Body = null; rb.Attached.Clear(); rb.Index = -1; }
        _colliders.Clear();
        _bodies.Clear();
        _world.Dispose();
    }

    // ---- registration ---------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (IsDisposed || c.Physics is not null) return;
        if (c.PhysicsId == 0) c.PhysicsId = _nextColliderId++;
        c.Physics = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        Attach(c, FindRigidbodyFor(c));
    }

    internal void Remove(Collider c)
    {
        if (c.Physics != this) return;
        Detach(c, rebuildOwner: true);
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        c.Physics = null;
    }

    /// <summary>The collider's geometry or trigger flag changed: rebuild the body it is part of.</summary>
    internal void Refresh(Collider c)
    {
        if (c.Physics != this) return;
        if (c.Owner is not null) RebuildBody(c.Owner);
        else { RemoveStaticBody(c); CreateStaticBody(c); }
    }

    internal void Add(Rigidbody rb)
    {
        if (IsDisposed || rb.Physics is not null) return;
        rb.Physics = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);

        JBody body = _world.CreateRigidBody();
        if (_makesRoom) MakeRoom(body, isStatic: false);
        body.Tag = rb;
        body.Damping = (0f, ANGULAR_DAMPING);
        body.BeginCollide += arbiter => { if (arbiter.Body1 == body) OnBeginCollide(arbiter); };
        rb.Body = body;
        body.AffectedByGravity = false;
        ApplyMotionType(rb);
        ApplySleep(rb);

        // Colliders already registered below this body that now belong to it.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders, includeInactive: false);
        foreach (Collider c in _scratchColliders)
        {
            if (c.Physics != this || FindRigidbodyFor(c) != rb) continue;
            Detach(c, rebuildOwner: true);
            c.Owner = rb;
            rb.Attached.Add(c);
        }
        _scratchColliders.Clear();
        RebuildBody(rb);
        ApplyConstraints(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.MaskLinear(rb.HeldVelocity).ToJ();
            body.AngularVelocity = rb.MaskAngular(rb.HeldAngularVelocity).ToJ();
        }
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Physics != this) return;
        JBody body = rb.Body!;
        rb.HeldVelocity = body.Velocity.ToN();
        rb.HeldAngularVelocity = body.AngularVelocity.ToN();
        _world.Remove(body);
        rb.Body = null;
        int last = _bodies.Count - 1;
        Rigidbody moved = _bodies[last];
        _bodies[rb.Index] = moved;
        moved.Index = rb.Index;
        _bodies.RemoveAt(last);
        rb.Index = -1;
        rb.Physics = null;
        ClearPending(rb);

        // Its colliders go to the next rigid body up, or become static; those going away with it
        // (their object is being deactivated or destroyed) leave the world now.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Attached);
        rb.Attached.Clear();
        foreach (Collider c in _scratchColliders)
        {
            c.Owner = null;
            c.Shape = null;
            if (c.IsActiveAndEnabled) Attach(c, FindRigidbodyFor(c));
            else Remove(c);
        }
        _scratchColliders.Clear();
    }

    /// <summary>The nearest registered rigid body on the collider's object or a parent.</summary>
    static Rigidbody? FindRigidbodyFor(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Physics: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    void Attach(Collider c, Rigidbody? rb)
    {
        c.SyncedVersion = c.Transform.Version;
        c.SyncedScale = c.Transform.LossyScale;
        if (rb is null)
        {
            c.Owner = null;
            CreateStaticBody(c);
            return;
        }
        c.Owner = rb;
        rb.Attached.Add(c);
        RebuildBody(rb);
    }

    void Detach(Collider c, bool rebuildOwner)
    {
        if (c.Owner is { } rb)
        {
            rb.Attached.Remove(c);
            c.Owner = null;
            c.Shape = null;
            if (rebuildOwner && rb.Body is not null) RebuildBody(rb);
        }
        else
        {
            RemoveStaticBody(c);
        }
    }

    void CreateStaticBody(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        RigidBodyShape? shape = c.CreateShape(scale, out Vector3 centre);
        c.SyncedScale = scale;
        c.ShapeCentre = centre;
        if (shape is null) return;
        JBody body = _world.CreateRigidBody();
        if (_makesRoom) MakeRoom(body, isStatic: true);
        body.Tag = c;
        body.AddShape(shape);
        body.MotionType = MotionType.Static;
        Quaternion rotation = t.Rotation;
        body.Position = (t.Position + Vector3.Transform(centre, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        body.BeginCollide += arbiter => { if (arbiter.Body1 == body) OnBeginCollide(arbiter); };
        c.StaticBody = body;
        c.Shape = shape;
    }

    void RemoveStaticBody(Collider c)
    {
        if (c.StaticBody is { } body)
        {
            _world.Remove(body);
            c.StaticBody = null;
        }
        c.Shape = null;
    }

    /// <summary>One collider's shape while a compound body is put together.</summary>
    struct ShapePart
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public Vector3 Position;     // shape origin in the body frame
        public Quaternion Rotation;  // shape rotation in the body frame
        public float Mass;
        public Vector3 Com;          // the shape's centre of mass in the body frame
    }

    /// <summary>
    /// Puts the body's shapes together again from its colliders, at the transform's pose: each
    /// shape at its collider's offset and rotation, all shifted so that the body's position is the
    /// centre of mass (as the solver assumes). Velocities are kept.
    /// </summary>
    internal void RebuildBody(Rigidbody rb)
    {
        JBody body = rb.Body!;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        Transform frame = rb.Transform;
        Vector3 framePosition = frame.Position;
        Quaternion frameRotation = frame.Rotation;
        Quaternion inverse = Quaternion.Conjugate(frameRotation);
        rb.SyncedVersion = frame.Version;
        rb.SyncedScale = frame.LossyScale;

        _parts.Clear();
        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (Collider c in rb.Attached)
        {
            Transform t = c.Transform;
            Vector3 scale = t.LossyScale;
            c.SyncedVersion = t.Version;
            c.SyncedScale = scale;
            c.Shape = null;
            RigidBodyShape? shape = c.CreateShape(scale, out Vector3 centre);
            Quaternion worldRotation = t.Rotation;
            Vector3 position = Vector3.Transform(t.Position + Vector3.Transform(centre, worldRotation) - framePosition, inverse);
            Quaternion rotation = Quaternion.Normalize(inverse * worldRotation);
            c.ShapeCentre = centre;
            c.BodyLocalPosition = position;
            c.BodyLocalRotation = rotation;
            if (shape is null) continue;
            shape.CalculateMassInertia(out _, out JVector shapeCom, out float mass);
            Vector3 com = position + Vector3.Transform(shapeCom.ToN(), rotation);
            mass = MathF.Max(mass, 1e-12f);
            totalMass += mass;
            weighted += com * mass;
            _parts.Add(new ShapePart { Collider = c, Shape = shape, Position = position, Rotation = rotation, Mass = mass, Com = com });
        }

        Vector3 bodyCom = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        foreach (ShapePart part in _parts)
        {
            Vector3 offset = part.Position - bodyCom;
            RigidBodyShape placed = offset.LengthSquared() < 1e-14f && IsIdentity(part.Rotation)
                ? part.Shape
                : new ColliderOffsetShape(part.Collider, part.Shape, offset.ToJ(), JMatrix.CreateFromQuaternion(part.Rotation.ToJ()));
            part.Collider.Shape = placed;
            body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        }
        _parts.Clear();
        rb.Com = bodyCom;
        ApplyMass(rb);
        body.Orientation = frameRotation.ToJ();
        body.Position = (framePosition + Vector3.Transform(bodyCom, frameRotation)).ToJ();
        rb.LastBodyPosition = body.Position.ToN();
        rb.LastBodyRotation = frameRotation;
    }

    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;

    internal void ApplyMass(Rigidbody rb)
    {
        JBody body = rb.Body!;
        try { body.SetMassInertia(rb.Mass); }
        catch (ArgumentException) { body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass); }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        JBody body = rb.Body!;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.ForceSum = rb.AccelerationSum = rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
    }

    /// <summary>
    /// Lets the body fall asleep on its own once at rest, or keeps it awake for good (the default):
    /// a body that does not allow sleep never rests long enough, and keeps its island awake.
    /// </summary>
    internal void ApplySleep(Rigidbody rb)
    {
        JBody body = rb.Body!;
        if (rb.AllowSleep)
        {
            body.DeactivationThreshold = (SLEEP_SPIN, SLEEP_SPEED);
            body.DeactivationTime = TimeSpan.FromSeconds(SLEEP_DELAY);
        }
        else
        {
            body.DeactivationThreshold = (0f, 0f);
            body.DeactivationTime = NEVER;
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        JBody body = rb.Body!;
        body.AllowedMotion = rb.AllowedAxes;
        body.Velocity = rb.MaskLinear(body.Velocity.ToN()).ToJ();
        body.AngularVelocity = rb.MaskAngular(body.AngularVelocity.ToN()).ToJ();
    }

    /// <summary>Teleports the body to its transform's pose now (the transform was set through the rigid body).</summary>
    internal void PushPose(Rigidbody rb)
    {
        if (rb.Body is null) return;
        Teleport(rb);
    }

    void Teleport(Rigidbody rb)
    {
        JBody body = rb.Body!;
        Transform t = rb.Transform;
        Quaternion rotation = t.Rotation;
        body.Orientation = rotation.ToJ();
        body.Position = (t.Position + Vector3.Transform(rb.Com, rotation)).ToJ();
        rb.SyncedVersion = t.Version;
        rb.LastBodyPosition = body.Position.ToN();
        rb.LastBodyRotation = rotation;
    }

    internal void Sleep(Rigidbody rb) => _world.ForceSleepIsland(rb.Body!.Island);

    internal void QueuePending(Rigidbody rb) => _pending.Add(rb);

    void ClearPending(Rigidbody rb)
    {
        rb.Pending = false;
        rb.HasMovePosition = rb.HasMoveRotation = rb.KinematicMoving = false;
        rb.ForceSum = rb.AccelerationSum = rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
        _pending.Remove(rb);
    }
}
