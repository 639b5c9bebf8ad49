/*
 * Shared helpers for the physics tests. Build.Box makes an object with only a collider, which acts
 * as static scenery or a trigger until Build.Body adds a Rigidbody to it, and ContactLog can be
 * added to the same object to record its callbacks.
 */
using System.Numerics;
using Cleave.Engine.Physics;

namespace Cleave.Engine.Tests.Physics;

/// <summary>Counts the physics callbacks an object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public int Enters, Stays, Exits;

    protected override void OnTriggerEnter(Collider other) { Enters++; Events.Add("enter " + other.Name); }
    /// <summary>
    /// Stays are counted but kept out of Events, so a test can compare the whole list however many
    /// steps ran.
    /// </summary>
    protected override void OnTriggerStay(Collider other) { Stays++; }
    protected override void OnTriggerExit(Collider other) { Exits++; Events.Add("exit " + other.Name); }
    protected override void OnCollisionEnter(Collision collision) { Collisions.Add(collision); Events.Add("collide " + collision.Collider.Name); }
}

internal static class Build
{
    public static SceneObject Box(string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // Size goes on the collider and the transform's scale is left alone; null gives a 1 m
        // cube.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }
}
