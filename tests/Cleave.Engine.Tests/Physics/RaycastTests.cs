/*
 * Checks what Physics.Raycast reports and what it skips: layer masks, distance limits, triggers,
 * child colliders, and colliders that were moved, disabled or destroyed. The tests place boxes
 * through Build, step the host and cast along +Z. A default box is 1 m wide, so its near face lies
 * 0.5 m before its centre, and the expected distances follow from that.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using PhysicsQueries = Cleave.Engine.Physics.Physics;

namespace Cleave.Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    // mask, max distance, expected hit name (null = miss)
    [InlineData(1 << 22, 100f, "slashable")]
    [InlineData(1 << 0, 100f, "near")]
    [InlineData((1 << 0) | (1 << 22), 100f, "near")]
    [InlineData(1 << 5, 100f, null)]
    [InlineData(1 << 22, 9f, null)]       // the slashable box's face is at 9.5 m
    [InlineData(1 << 22, 9.6f, "slashable")]
    [InlineData(1 << 0, 4.4f, null)]      // the near box's face is at 4.5 m
    public void Ray_sees_only_the_masked_layers_within_the_distance(int mask, float maxDistance, string? expected)
    {
        using var host = new HeadlessHost();
        Build.Box("near", new Vector3(0, 0, 5), layer: 0);
        SceneObject far = Build.Box("slashable", new Vector3(0, 0, 10), layer: 22);
        // Only this box gets a body, so the last assertion can tell a hit on a static collider,
        // whose Rigidbody is null, from a hit on a body.
        Build.Body(far, gravity: false);
        host.Step();

        // The direction has length 2 on purpose: the distances below still come out in metres, so
        // neither the limit nor the result may scale with it.
        bool hit = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out RaycastHit info, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.Name);
        float face = expected == "near" ? 4.5f : 9.5f;
        Assert.Equal(face, info.Distance, 3);
        Assert.Equal(new Vector3(0, 0, face), info.Point);
        Assert.Equal(-1f, info.Normal.Z, 3);
        Assert.Equal(expected == "slashable", info.Rigidbody is not null);
    }

    [Fact]
    public void Triggers_are_ignored_unless_asked_for()
    {
        using var host = new HeadlessHost();
        Build.Box("trigger", new Vector3(0, 0, 3), trigger: true);
        Build.Box("wall", new Vector3(0, 0, 6));
        host.Step();

        // The short overload must pass through the trigger, whose face at 2.5 m comes first, and
        // reach the wall at 5.5 m.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit plain));
        Assert.Equal("wall", plain.Collider.Name);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit withTriggers, 100f,
            PhysicsQueries.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", withTriggers.Collider.Name);
    }

    [Fact]
    public void Hit_of_a_child_collider_names_the_parent_body()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 0, 10);
        Build.Body(root, gravity: false);
        SceneObject child = Build.Box("child", new Vector3(2, 0, 10));
        // The child was placed in world space before this call, and parenting keeps it there. If
        // (2, 0, 10) were taken as local to the root, the box would end up at z = 20 and the
        // distance would be 19.5.
        child.Transform.SetParent(root.Transform);
        host.Step();

        Assert.True(PhysicsQueries.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("child", hit.Collider.Name);
        Assert.Same(root.GetComponent<Rigidbody>(), hit.Rigidbody);
        // The hit's Transform is that of the body's object, not of the collider that was struck.
        Assert.Same(root.Transform, hit.Transform);
        Assert.Equal(9.5f, hit.Distance, 3);
        // The root has a body but no collider of its own, and the child covers only x = 1.5 to
        // 2.5, so a ray along x = 0 meets nothing.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Moving_a_collider_by_code_moves_what_rays_meet()
    {
        using var host = new HeadlessHost();
        SceneObject box = Build.Box("box", new Vector3(0, 0, 5));
        host.Step();
        box.Transform.Position = new Vector3(3, 0, 5);
        host.Step();

        // At x = 3 the box covers 2.5 to 3.5, so the old place must be empty as well as the new
        // one filled.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(PhysicsQueries.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out _));
    }

    /// <summary>
    /// Moves the target and casts in the same Update, leaving no physics step in between. Target
    /// must be set before the first frame runs.
    /// </summary>
    sealed class MoveThenAim : Behaviour
    {
        public SceneObject? Target;
        public bool Hit;
        protected override void Update()
        {
            Target!.Transform.Position = new Vector3(-3, 0, 5);
            Hit = PhysicsQueries.Raycast(new Vector3(-3, 0, 0), Vector3.UnitZ, out _);
        }
    }

    [Fact]
    public void A_query_sees_what_the_frame_moved_before_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject box = Build.Box("box", new Vector3(0, 0, 5));
        var aim = new SceneObject("aim").AddComponent<MoveThenAim>();
        aim.Target = box;
        host.Step();   // a physics step runs before Update in this frame
        // The frame's step saw the box at x = 0, so a hit at x = −3 means the query itself took in
        // the moved transform.
        Assert.True(aim.Hit);
    }

    [Theory]
    [InlineData(false)]  // destroyed
    [InlineData(true)]   // collider switched off
    public void Removed_colliders_are_no_longer_hit(bool disableOnly)
    {
        using var host = new HeadlessHost();
        SceneObject box = Build.Box("box", new Vector3(0, 0, 5));
        Rigidbody rb = Build.Body(box, gravity: false);
        host.Step();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(1, PhysicsWorld.Current.RigidbodyCount);

        // Disabling the collider leaves the body alive and counted, while destroying the object
        // removes both; the collider count drops to 0 either way.
        if (disableOnly) box.GetComponent<BoxCollider>()!.Enabled = false;
        else SceneObject.Destroy(box);
        host.Step();

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(disableOnly ? 1 : 0, PhysicsWorld.Current.RigidbodyCount);
        Assert.Equal(0, PhysicsWorld.Current.ColliderCount);
        Assert.Equal(disableOnly, rb.IsAlive);
    }
}
