using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cleave.Engine.Physics;

// Trigger overlaps and solid contacts, and their delivery to behaviours.
//
// A trigger pair raises enter on the step its colliders first overlap, stay on every later step
// while they do, and exit on the first step they do not, or after one of them was switched off or
// destroyed (its own behaviours are gone by then; the other side still hears of it). Collision
// enter comes once when two solid colliders start touching. Each callback goes to the live
// behaviours of the collider's object and, for a child collider, of its rigid body's object.
//
// Jitter2 has no sensors: a broad-phase filter tests every candidate pair that involves a trigger
// for overlap itself, records it, and rejects the pair so that no contact (and no push) is made.
// Pairs in which nothing is awake are not offered again, so such pairs of the previous step are
// tested for overlap after the step. Solid contacts come from Jitter2's begin-collide event. Everything is queued
// during the step and delivered after the poses are written back, in the order found (which is
// deterministic because the step is).
public sealed partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    struct TriggerPair
    {
        public Collider A, B;   // A is the trigger (or the first of two triggers)
        public long Key;
    }

    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity; // contacts: normal from B towards A, velocity of A relative to B
    }

    sealed class TriggerFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public TriggerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            Collider a = sa.Collider, b = sb.Collider;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            var shapeA = (RigidBodyShape)proxyA;
            var shapeB = (RigidBodyShape)proxyB;
            JBody bodyA = shapeA.RigidBody, bodyB = shapeB.RigidBody;
            if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            {
                if (!a.IsTrigger) (a, b) = (b, a);
                _owner.RecordOverlap(a, b);
            }
            return false;
        }
    }

    // Room for a step in which a pile of pieces lands at once, so that it allocates nothing.
    const int EVENT_ROOM = 1024;
    const int PAIR_ROOM = 256;

    readonly TriggerFilter _filter;
    List<TriggerPair> _pairs = new(PAIR_ROOM);        // overlapping during the last step
    List<TriggerPair> _previousPairs = new(PAIR_ROOM);
    readonly HashSet<long> _pairKeys = new(PAIR_ROOM);
    readonly HashSet<long> _previousKeys = new(PAIR_ROOM);
    readonly List<PhysicsEvent> _events = new(EVENT_ROOM);
    readonly List<PhysicsEvent> _dispatching = new(EVENT_ROOM);
    bool _dispatchingNow;

    static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId), hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    void RecordOverlap(Collider trigger, Collider other)
    {
        long key = PairKey(trigger, other);
        if (_pairKeys.Add(key)) _pairs.Add(new TriggerPair { A = trigger, B = other, Key = key });
    }

    void BeginStepEvents()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        _pairs.Clear();
        _previousKeys.Clear();
        foreach (TriggerPair p in _previousPairs) _previousKeys.Add(p.Key);
        _pairKeys.Clear();
    }

    void EndStepEvents()
    {
        // Pairs the broad phase did not offer because neither side is awake are tested here (a
        // static trigger may have been moved by code off a sleeping body).
        foreach (TriggerPair p in _previousPairs)
            if (!_pairKeys.Contains(p.Key) && IsResting(p.A) && IsResting(p.B) && Overlapping(p.A, p.B))
            {
                _pairKeys.Add(p.Key);
                _pairs.Add(p);
            }
        foreach (TriggerPair p in _pairs)
            _events.Add(new PhysicsEvent { Kind = _previousKeys.Contains(p.Key) ? EventKind.TriggerStay : EventKind.TriggerEnter, A = p.A, B = p.B });
        foreach (TriggerPair p in _previousPairs)
            if (!_pairKeys.Contains(p.Key))
                _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = p.A, B = p.B });
    }

    static bool Overlapping(Collider a, Collider b)
    {
        RigidBodyShape sa = a.Shape!, sb = b.Shape!;
        JBody ba = sa.RigidBody, bb = sb.RigidBody;
        return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>Registered, and its body is static or asleep (so the broad phase will not offer its pairs).</summary>
    static bool IsResting(Collider c)
    {
        if (c.Physics is null || c.Shape is null) return false;
        return c.Owner is null || c.Owner.Body is { IsActive: false };
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        JBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        if (FindShape(b1, data.Key.Key1, data.Key.Key2) is not IColliderShape s1) return;
        if (FindShape(b2, data.Key.Key1, data.Key.Key2) is not IColliderShape s2) return;
        ref ContactData.Contact contact = ref data.Contact0;
        Vector3 point = b1.Position.ToN() + contact.RelativePosition1.ToN();
        _events.Add(new PhysicsEvent
        {
            Kind = EventKind.CollisionEnter,
            A = s1.Collider,
            B = s2.Collider,
            Point = point,
            Normal = -contact.Normal.ToN(),   // Jitter2's normal points from body 1 to body 2
            RelativeVelocity = b1.Velocity.ToN() - b2.Velocity.ToN(),
        });
    }

    static RigidBodyShape? FindShape(JBody body, ulong key1, ulong key2)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            if (s.ShapeId == key1 || s.ShapeId == key2) return s;
        }
        return null;
    }

    void DispatchEvents()
    {
        if (_events.Count == 0 || _dispatchingNow) return;
        _dispatching.AddRange(_events);
        _events.Clear();
        _dispatchingNow = true;
        try
        {
            foreach (PhysicsEvent e in _dispatching)
            {
                if (e.Kind == EventKind.CollisionEnter)
                {
                    SendCollision(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity);
                    SendCollision(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
                }
                else
                {
                    SendTrigger(e.A, e.B, e.Kind);
                    SendTrigger(e.B, e.A, e.Kind);
                }
            }
        }
        finally
        {
            _dispatching.Clear();
            _dispatchingNow = false;
        }
    }

    // The receiver's own object hears of it, and so does its rigid body's object when that is another one.
    void SendTrigger(Collider receiver, Collider other, EventKind kind)
    {
        SendTrigger(receiver.SceneObject, other, kind);
        if (receiver.Owner is { } rb && rb.SceneObject != receiver.SceneObject) SendTrigger(rb.SceneObject, other, kind);
    }

    void SendTrigger(SceneObject target, Collider other, EventKind kind)
    {
        if (target.IsDestroyed) return;
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Live: true, IsDestroyed: false } b || b is Collider or Rigidbody) continue;
            if (_game.CatchCallbackErrors)
            {
                try { InvokeTrigger(b, other, kind); }
                catch (Exception ex) { Log.Error($"{b}: {kind} failed: {ex}"); }
            }
            else
            {
                InvokeTrigger(b, other, kind);
            }
        }
    }

    static void InvokeTrigger(Behaviour b, Collider other, EventKind kind)
    {
        switch (kind)
        {
            case EventKind.TriggerEnter: b.CallOnTriggerEnter(other); break;
            case EventKind.TriggerStay: b.CallOnTriggerStay(other); break;
            case EventKind.TriggerExit: b.CallOnTriggerExit(other); break;
        }
    }

    void SendCollision(Collider receiver, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collision? collision = null;
        SendCollision(receiver.SceneObject, other, point, normal, relativeVelocity, ref collision);
        if (receiver.Owner is { } rb && rb.SceneObject != receiver.SceneObject)
            SendCollision(rb.SceneObject, other, point, normal, relativeVelocity, ref collision);
    }

    void SendCollision(SceneObject target, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, ref Collision? collision)
    {
        if (target.IsDestroyed) return;
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Live: true, IsDestroyed: false } b || b is Collider or Rigidbody) continue;
            // Only a behaviour that listens gets (and costs) a collision record.
            if (!(b.TypeInfo ??= BehaviourTypeInfo.Of(b.GetType())).HasCollisionEnter) continue;
            collision ??= new Collision(other, point, normal, relativeVelocity);
            if (_game.CatchCallbackErrors)
            {
                try { b.CallOnCollisionEnter(collision); }
                catch (Exception ex) { Log.Error($"{b}: OnCollisionEnter failed: {ex}"); }
            }
            else
            {
                b.CallOnCollisionEnter(collision);
            }
        }
    }
}
