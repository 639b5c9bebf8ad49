/*
 * Checks which contact events the physics step raises for trigger and solid box colliders, and
 * that a trigger exerts no push. A test creates a HeadlessHost, builds its objects with Build,
 * hangs a ContactLog on those it watches, steps the host and compares the logged strings with an
 * exact list, so a repeated event fails just as a missing one does. The frame time is 0.02 s
 * throughout, and the step counts and distances in the asserts depend on it. The name given to an
 * object is what the other side's log shows, as in "enter ball".
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The control box falls from the same height at x = 10, outside the zone's x range of -2 to 2.
    /// Comparing the two bodies exactly, with no tolerance, shows that the zone leaves the ball's
    /// motion untouched, without the test having to know the value of gravity.
    /// </summary>
    [Fact]
    public void A_falling_body_crossing_a_static_trigger_enters_once_stays_and_exits_once_without_a_push()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject zone = Build.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        SceneObject ball = Build.Box("ball", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Rigidbody rb = Build.Body(ball);
        var ballLog = ball.AddComponent<ContactLog>();
        SceneObject control = Build.Box("control", new Vector3(10, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Rigidbody controlRb = Build.Body(control);

        int insideSteps = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Counts overlapping steps from the bounds alone, as a measure independent of the
            // events that Stays is checked against.
            if (zone.GetComponent<BoxCollider>()!.Bounds.Intersects(ball.GetComponent<BoxCollider>()!.Bounds)) insideSteps++;
            Assert.Equal(controlRb.Velocity, rb.Velocity);
        }

        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, ballLog.Events);
        // The step that raises enter adds no stay, so Stays runs a little below the number of
        // overlapping steps; the margin of 3 also allows for the event and the bounds differing at
        // the edges.
        Assert.InRange(zoneLog.Stays, insideSteps - 3, insideSteps);
        Assert.True(zoneLog.Stays > 5);
        Assert.Equal(zoneLog.Stays, ballLog.Stays);
        Assert.Equal(control.Transform.Position.Y, ball.Transform.Position.Y);
    }

    /// <summary>
    /// Picks how the test moves the body: by handing the target to the Rigidbody, or by writing the
    /// Transform directly and leaving physics to notice the change.
    /// </summary>
    public enum Mover { MovePosition, Transform }

    [Theory]
    [InlineData(Mover.MovePosition)]
    [InlineData(Mover.Transform)]
    public void A_kinematic_body_moved_by_code_enters_and_leaves_a_static_trigger(Mover mover)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject zone = Build.Box("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        SceneObject player = Build.Box("player", Vector3.Zero);
        Rigidbody rb = Build.Body(player, kinematic: true);
        var playerLog = player.AddComponent<ContactLog>();

        for (int i = 1; i <= 50; i++)
        {
            // Advances 0.2 per step, from z = 0.2 to z = 10. The zone spans z = 4 to 6, so at step
            // 20 the player's centre is on its front face, and at step 50 it is 4 past the back
            // face.
            var target = new Vector3(0, 0, i * 0.2f);
            if (mover == Mover.MovePosition) rb.MovePosition(target);
            else player.Transform.Position = target;
            host.Step();
            if (i == 20) Assert.Equal(new[] { "enter player" }, zoneLog.Events);   // z = 4: overlapping
        }

        Assert.Equal(new[] { "enter player", "exit player" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, playerLog.Events);
        Assert.Equal(new Vector3(0, 0, 10), player.Transform.Position);
    }

    /// <summary>
    /// The blade carries the only body; the posts and the wall are plain colliders. It travels to z
    /// = 10, past the posts at 3 and 6 but well short of the wall at 20, whose empty log shows that
    /// distant colliders stay silent.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_sweeping_over_static_colliders_reports_each()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Build.Box("post1", new Vector3(0, 0, 3));
        Build.Box("post2", new Vector3(0, 0, 6));
        SceneObject wall = Build.Box("wall", new Vector3(0, 0, 20));
        var wallLog = wall.AddComponent<ContactLog>();
        SceneObject blade = Build.Box("blade", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        Rigidbody rb = Build.Body(blade, kinematic: true);
        var bladeLog = blade.AddComponent<ContactLog>();

        for (int i = 1; i <= 40; i++)
        {
            // A step of 0.25 is half the blade's depth of 0.5, so successive positions overlap and
            // the blade cannot jump over a post.
            rb.MovePosition(new Vector3(0, 0, i * 0.25f));
            host.Step();
        }

        Assert.Equal(new[] { "enter post1", "exit post1", "enter post2", "exit post2" }, bladeLog.Events);
        Assert.Empty(wallLog.Events);
    }

    /// <summary>
    /// Covers the pairings in which at least one of the two bodies is kinematic. The other body is
    /// driven from z = 0 to z = 8 through a zone spanning 2 to 4.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Kinematic_and_dynamic_bodies_meet_a_trigger_on_another_body(bool triggerKinematic, bool otherKinematic)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject zone = Build.Box("zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        // Gravity is off so that a dynamic zone stays where it was put; otherwise it would fall
        // and the exact position check at the end would fail.
        Build.Body(zone, gravity: false, kinematic: triggerKinematic);
        var zoneLog = zone.AddComponent<ContactLog>();
        SceneObject other = Build.Box("other", Vector3.Zero);
        Rigidbody rb = Build.Body(other, gravity: false, kinematic: otherKinematic);
        for (int i = 1; i <= 40; i++)
        {
            rb.MovePosition(new Vector3(0, 0, i * 0.2f));
            host.Step();
        }
        Assert.Equal(new[] { "enter other", "exit other" }, zoneLog.Events);
        Assert.Equal(new Vector3(0, 0, 3), zone.Transform.Position);   // a trigger never pushes
    }

    /// <summary>
    /// The sender has no body, so the kinematic body on the player is what lets the pair report at
    /// all.
    /// </summary>
    [Fact]
    public void Two_triggers_meet_when_one_has_a_body()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject sender = Build.Box("sender", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        var senderLog = sender.AddComponent<ContactLog>();
        SceneObject player = Build.Box("player", Vector3.Zero, trigger: true);
        Build.Body(player, kinematic: true);
        // Steps once with the player at z = 0, so that the enter event comes from the move to 2.5,
        // inside the sender's range of 2 to 4, and not from the starting placement.
        host.Step();
        player.Transform.Position = new Vector3(0, 0, 2.5f);
        host.Step();
        Assert.Equal(new[] { "enter player" }, senderLog.Events);
    }

    /// <summary>
    /// The body and one log sit on the root, which has no collider; the collider is on the child.
    /// The zone is told the name of the collider's object, "child", while both the child and the
    /// root that owns the body receive the zone's events.
    /// </summary>
    [Fact]
    public void Events_of_a_child_collider_reach_its_rigid_body_object()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject zone = Build.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rootLog = root.AddComponent<ContactLog>();
        SceneObject child = Build.Box("child", new Vector3(1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        child.Transform.SetParent(root.Transform);
        var childLog = child.AddComponent<ContactLog>();
        Build.Body(root);

        // Fifty steps make one second. The child starts at y = 3 and must end below -2, a drop of
        // more than 5, so the step count and that limit have to change together.
        host.Step(50);

        Assert.Equal(new[] { "enter child", "exit child" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, rootLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, childLog.Events);
        Assert.Equal(1f, child.Transform.Position.X, 4);   // the child rides along with the body
        Assert.True(child.Transform.Position.Y < -2f);
    }

    /// <summary>
    /// The thing never moves, as gravity is off and it starts at the zone's centre. The exit can
    /// therefore come only from its collider going away, and the event must still carry the name of
    /// an object that has been destroyed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_or_destroying_a_collider_inside_a_trigger_raises_exit(bool destroy)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject zone = Build.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        SceneObject thing = Build.Box("thing", Vector3.Zero);
        Build.Body(thing, gravity: false);
        host.Step(3);
        Assert.Equal(new[] { "enter thing" }, zoneLog.Events);

        if (destroy) SceneObject.Destroy(thing);
        else thing.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(3);

        Assert.Equal(new[] { "enter thing", "exit thing" }, zoneLog.Events);
    }

    /// <summary>
    /// A sleeping body must not be taken for one that has left: there is no exit, and the stays go
    /// on.
    /// </summary>
    [Fact]
    public void A_resting_body_put_to_sleep_inside_a_trigger_stays_inside()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject zone = Build.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        Rigidbody rb = Build.Body(Build.Box("thing", Vector3.Zero), gravity: false);
        host.Step(3);
        rb.Sleep();
        host.Step(10);
        Assert.True(rb.IsSleeping);
        Assert.Equal(new[] { "enter thing" }, zoneLog.Events);
        // Three steps and ten more make 13; the first raises enter and the other 12 raise one stay
        // each, asleep or not.
        Assert.Equal(12, zoneLog.Stays);
    }

    /// <summary>
    /// The box drops onto a floor whose top face is at y = 0 and then rests there for the remainder
    /// of the two seconds. A single "collide" entry on each side shows that lasting contact does
    /// not raise the event again.
    /// </summary>
    [Fact]
    public void Solid_contact_raises_collision_enter_once_on_both_objects()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject floor = Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<ContactLog>();
        SceneObject box = Build.Box("box", new Vector3(0, 2, 0));
        Build.Body(box);
        var boxLog = box.AddComponent<ContactLog>();

        host.Step(100);

        Assert.Equal(new[] { "collide box" }, floorLog.Events);
        Assert.Equal(new[] { "collide floor" }, boxLog.Events);
        Collision hit = boxLog.Collisions[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");              // from the floor towards the box
        // The floor's record of the same hit has the opposite normal, since each side sees the
        // normal pointing from the other object towards itself.
        Assert.True(floorLog.Collisions[0].Normal.Y < -0.9f);
        // The velocity reported is that of the impact, still downwards at more than 3 units per
        // second; a value read after the contact had stopped the box would be near zero.
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
    }
}
