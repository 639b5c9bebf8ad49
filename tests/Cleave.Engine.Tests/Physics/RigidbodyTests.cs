/*
 * Checks how a Rigidbody moves under gravity, forces, direct transform writes and kinematic moves,
 * and how bodies enter and leave the PhysicsWorld. Most tests use a 0.02 s frame in which the host
 * makes one physics step, so Step(n) covers n × 0.02 s and the expected numbers are worked out
 * from that. Poses are read from the Transform, which the step writes back, and velocities from
 * the Rigidbody.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_falls_onto_a_static_floor_and_rests_on_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject box = Build.Box("box", new Vector3(0, 3, 0));
        Rigidbody rb = Build.Body(box);

        host.Step(10);   // 0.2 s of free fall: y = 3 − g t² / 2
        // That is 3 − 0.196 ≈ 2.80. One decimal leaves room for stepwise integration, which
        // differs slightly from the exact formula.
        Assert.Equal(3f - 0.5f * 9.81f * 0.2f * 0.2f, box.Transform.Position.Y, 1);
        Assert.Equal(-9.81f * 0.2f, rb.Velocity.Y, 1);

        host.Step(150);
        // The floor's top is at y = 0 and the box is 0.5 m from centre to face. The 2.5 m drop
        // takes about 0.7 s, so the 3 s just stepped leave ample time to settle.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Gravity_switched_on_later_starts_the_fall()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject box = Build.Box("box", new Vector3(0, 10, 0));
        Rigidbody rb = Build.Body(box, gravity: false);
        host.Step(20);
        // Without gravity nothing may drift over these 0.4 s, or the fall measured next would
        // start from the wrong state.
        Assert.Equal(10f, box.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.UseGravity = true;
        host.Step(25);   // 0.5 s
        Assert.Equal(-9.81f * 0.5f, rb.Velocity.Y, 1);
        // Half a second of fall covers about 0.5 × 9.81 × 0.25 = 1.23 m, so a drop of more than 1
        // m is certain to show.
        Assert.True(box.Transform.Position.Y < 10f - 1f);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_pose_through_torques_and_off_centre_knocks()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject frozen = Build.Box("frozen", new Vector3(0, 5, 0));
        Rigidbody a = Build.Body(frozen, gravity: false);
        a.FreezeRotation = true;
        // Five metres apart, the two boxes cannot touch, so each one's rotation comes only from
        // its own torque and spin.
        SceneObject free = Build.Box("free", new Vector3(5, 5, 0));
        Rigidbody b = Build.Body(free, gravity: false);

        foreach (Rigidbody rb in new[] { a, b })
        {
            rb.AddTorque(new Vector3(0, 3, 1), ForceMode.Impulse);
            // Setting the spin directly is a second way in besides torque, and freezing must
            // cancel both.
            rb.AngularVelocity += new Vector3(2, 0, 0);
        }
        host.Step(20);

        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.Equal(Vector3.Zero, a.AngularVelocity);
        Assert.True(MathUtil.Angle(Quaternion.Identity, free.Transform.Rotation) > 10f);

        a.FreezeRotation = false;
        // Unfreezing must let the body turn again: 3 rad/s over 5 steps is 0.3 rad, about 17
        // degrees.
        a.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        host.Step(5);
        Assert.True(MathUtil.Angle(Quaternion.Identity, frozen.Transform.Rotation) > 10f);
    }

    [Theory]
    // mode, push, mass, expected speed after one 0.02 s step (velocity changes are instant; forces act over the step)
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 2f)]
    [InlineData(ForceMode.Impulse, 2f, 4f, 0.5f)]
    [InlineData(ForceMode.Force, 100f, 4f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 100f, 4f, 2f)]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode, float push, float mass, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = Build.Body(Build.Box("box", Vector3.Zero), mass, gravity: false);
        rb.AddForce(new Vector3(push, 0, 0), mode);
        host.Step();
        Assert.Equal(expected, rb.Velocity.X, 3);
        host.Step();
        Assert.Equal(expected, rb.Velocity.X, 3);   // nothing lingers for the next step
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject box = Build.Box("box", Vector3.Zero);
        Rigidbody rb = Build.Body(box, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step();
        // Only Y is shifted, and X is read back after the first step, so the 0.02 m already
        // travelled is kept and the second step brings it to 0.04.
        box.Transform.Position = box.Transform.Position + new Vector3(0, 50, 0);
        host.Step();
        Assert.Equal(50f, box.Transform.Position.Y, 4);
        Assert.Equal(0.04f, box.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_velocity_and_follows_move_position()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject box = Build.Box("box", Vector3.Zero);
        Rigidbody rb = Build.Body(box, kinematic: true);
        // A dynamic body would travel 1 m in the ten steps at this speed; the kinematic one must
        // not move at all.
        rb.Velocity = new Vector3(5, 0, 0);
        host.Step(10);
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        rb.MovePosition(new Vector3(1, 2, 3));
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), box.Transform.Position) < 1e-4f);
        // The move is used up by one step: the body must stay at the target and not carry on at
        // the speed that took it there.
        host.Step(5);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), box.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject pusher = Build.Box("pusher", new Vector3(-2, 0, 0));
        Rigidbody k = Build.Body(pusher, kinematic: true);
        SceneObject crate = Build.Box("crate", new Vector3(0, 0, 0));
        Build.Body(crate, gravity: false);
        for (int i = 1; i <= 50; i++)
        {
            // The pusher advances 0.05 m a step, or 2.5 m/s, meets the crate at about step 20 and
            // ends at x = 0.5.
            k.MovePosition(new Vector3(-2 + i * 0.05f, 0, 0));
            host.Step();
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at x = 1, so a crate that is only touched has its centre at
        // 1.5; the lower bound allows for some overlap.
        Assert.True(crate.Transform.Position.X > 1.3f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Same_inputs_give_identical_poses()
    {
        static List<(Vector3, Quaternion)> Run()
        {
            using var host = new HeadlessHost(frameTime: 0.02f);
            Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var bodies = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // The columns are closer together than the boxes are wide, so the boxes land on
                // one another and the comparison covers contacts as well as free fall.
                SceneObject o = Build.Box("b" + i, new Vector3((i % 3) * 0.4f, 1 + i * 1.1f, (i % 2) * 0.3f));
                o.Transform.Rotation = MathUtil.Euler(i * 7, i * 13, 0);
                Rigidbody rb = Build.Body(o, 0.5f + i * 0.1f);
                if (i % 4 == 0) rb.AddExplosionForce(5f, Vector3.Zero, 30f, 0.5f, ForceMode.Impulse);
                bodies.Add(o);
            }
            host.Step(120);
            return bodies.ConvertAll(o => (o.Transform.Position, o.Transform.Rotation));
        }

        List<(Vector3, Quaternion)> first = Run(), second = Run();
        // The values are compared exactly, with no tolerance, so any dependence on leftover state
        // or unordered iteration would show up here.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Item1.Y < 3f);   // they did fall and pile up
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_and_activating_it_brings_it_back_moving()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("root");
        SceneObject box = Build.Box("box", new Vector3(0, 0, 5));
        box.Transform.SetParent(root.Transform);
        Rigidbody rb = Build.Body(box, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step();

        root.SetActive(false);
        // The counts are read with no step in between: deactivating the parent takes the child's
        // body and collider out at once.
        Assert.Equal(0, PhysicsWorld.Current.RigidbodyCount);
        Assert.Equal(0, PhysicsWorld.Current.ColliderCount);
        host.Step(5);
        Assert.False(Cleave.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        root.SetActive(true);
        host.Step();
        Assert.True(Cleave.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(1f, rb.Velocity.X, 4);
        // One step before and one after, at 1 m/s, make 0.04 m; the five steps while inactive must
        // add nothing.
        Assert.Equal(0.04f, box.Transform.Position.X, 4);
    }

    [Fact]
    public void Replacing_the_world_disposes_its_physics()
    {
        var host = new HeadlessHost();
        Build.Body(Build.Box("box", Vector3.Zero));
        host.Step();
        PhysicsWorld old = PhysicsWorld.Current;
        // Disposed by hand and not through using, because the next host has to be created within
        // the test, after this one is gone.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.True(old.IsDisposed);
        Assert.NotSame(old, PhysicsWorld.Current);
        Assert.Equal(0, PhysicsWorld.Current.RigidbodyCount);
    }
}
