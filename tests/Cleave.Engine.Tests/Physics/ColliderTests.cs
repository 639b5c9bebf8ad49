/*
 * Covers how colliders take their shape, place and owner, and what queries then see. The tests
 * build small scenes in a headless host, with a wedge mesh as the usual irregular shape, and check
 * bounds, ray hits and body properties against values worked out by hand. Several read state
 * before any step to show that it is current at once; others step first, since world changes such
 * as re-parenting are picked up there. Long runs use frames of 0.02 s, so 50 steps make one
 * second.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using PhysicsQueries = Cleave.Engine.Physics.Physics;

namespace Cleave.Engine.Tests.Physics;

public class ColliderTests
{
    // A wedge: a unit box cut along its diagonal, placed off the origin like a slicer's piece.
    static Mesh Wedge(Vector3 offset)
    {
        var mesh = new Mesh("wedge");
        Vector3[] p =
        {
            new(0, 0, 0), new(1, 0, 0), new(0, 1, 0),
            new(0, 0, 1), new(1, 0, 1), new(0, 1, 1),
        };
        // Moves the vertices and not the object, so the shape's centre lies away from the object's
        // origin.
        for (int i = 0; i < p.Length; i++) p[i] += offset;
        mesh.Positions = p;
        // Eight triangles: one for each of the two ends and two for each of the three sides.
        // Vertices 1, 2, 4 and 5 span the slanted side.
        mesh.SetTriangles(new[] { 0, 2, 1, 3, 4, 5, 0, 1, 4, 0, 4, 3, 0, 3, 5, 0, 5, 2, 1, 2, 5, 1, 5, 4 }, 0);
        return mesh;
    }

    [Fact]
    public void A_convex_mesh_body_turns_about_its_centre_of_mass_and_settles_on_the_floor()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The box is 1 high and centred at -0.5, so the top of the floor lies at y = 0.
        Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var piece = new SceneObject("piece");
        piece.Transform.Position = new Vector3(0, 1, 0);
        var hull = piece.AddComponent<MeshCollider>();
        hull.Convex = true;
        // With the mesh 5 units from the origin, a body that turned about its origin instead of
        // its centre of mass would give itself away.
        hull.SharedMesh = Wedge(new Vector3(5, 0, 0));
        Rigidbody rb = Build.Body(piece);

        // The wedge's centroid: a third of the way along its legs, half way through its depth.
        Vector3 centroid = new(5 + 1f / 3f, 1f / 3f, 0.5f);
        Assert.True(Vector3.Distance(centroid, rb.CenterOfMass) < 1e-3f, $"centre of mass {rb.CenterOfMass}");
        // The piece is neither rotated nor scaled, so the world centre is simply its position plus
        // the local centroid.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0) + centroid, rb.WorldCenterOfMass) < 1e-3f);

        // 150 steps of 0.02 s give the piece three seconds to fall and come to rest.
        host.Step(150);
        Bounds b = hull.Bounds;
        // Whichever side it lands on, its lowest point should be at the floor's top, y = 0, within
        // 0.05.
        Assert.InRange(b.Min.Y, -0.05f, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Ray_meets_the_slanted_face_of_a_convex_mesh()
    {
        using var host = new HeadlessHost();
        var piece = new SceneObject("piece");
        piece.AddComponent<MeshCollider>().SharedMesh = Wedge(Vector3.Zero);
        host.Step();

        // The ray starts at (5.75, 5.75, 0.5) and runs diagonally down to the slant x + y = 1,
        // which it meets at (0.5, 0.5, 0.5). Its direction is not of unit length.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.75f, 0.75f, 0.5f) + new Vector3(1, 1, 0) * 5, -new Vector3(1, 1, 0), out RaycastHit hit));
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0.5f), hit.Point) < 1e-3f, $"hit at {hit.Point}");
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 1, 0)), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.False(PhysicsQueries.Raycast(new Vector3(0.9f, 0.9f, 5), -Vector3.UnitZ, out _));   // outside the slant
    }

    [Fact]
    public void A_flat_mesh_still_collides_as_a_thin_box()
    {
        using var host = new HeadlessHost();
        // The four points share one height and no triangles are set, so the mesh has no volume to
        // build a hull from.
        var mesh = new Mesh("quad") { Positions = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) } };
        var piece = new SceneObject("piece");
        piece.AddComponent<MeshCollider>().SharedMesh = mesh;
        // Without gravity the piece stays at y = 0 during the step.
        Build.Body(piece, gravity: false);
        host.Step();
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, out RaycastHit hit));
        // Two decimals allow for the small thickness given to the flat shape.
        Assert.Equal(5f, hit.Distance, 2);
    }

    [Theory]
    // scale of the object, ray height: the box of size 1 at z = 10 is scaled by the transform
    [InlineData(1f, 0.4f, true, 9.5f)]
    [InlineData(1f, 0.6f, false, 0f)]
    [InlineData(2f, 0.9f, true, 9f)]
    [InlineData(0.5f, 0.3f, false, 0f)]
    public void Transform_scale_scales_the_shape(float scale, float height, bool hits, float distance)
    {
        using var host = new HeadlessHost();
        SceneObject box = Build.Box("box", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(scale);
        host.Step();
        // At scale 2 the half size is 1, so a ray at height 0.9 hits the near face at 10 - 1 = 9.
        // At scale 0.5 the half size is 0.25 and a ray at 0.3 passes above.
        Assert.Equal(hits, PhysicsQueries.Raycast(new Vector3(0, height, 0), Vector3.UnitZ, out RaycastHit hit));
        if (hits) Assert.Equal(distance, hit.Distance, 3);
        Bounds b = box.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Vector3(scale), b.Size);
    }

    [Fact]
    public void Sphere_radius_centre_and_scale_place_the_surface()
    {
        using var host = new HeadlessHost();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 10);
        ball.Transform.LocalScale = new Vector3(1, 3, 1);   // the largest axis scales a sphere
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 0, 1);
        host.Step();
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        // The centre is at z = 10 + 1 = 11, as the z scale is 1. The radius is 0.5 * 3 = 1.5, so
        // the near surface is at 9.5.
        Assert.Equal(11f - 1.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 11), sphere.Bounds.Center);
        // The bounds are as wide as the scaled diameter on all three axes, though only y was
        // scaled.
        Assert.Equal(new Vector3(3, 3, 3), sphere.Bounds.Size);
    }

    [Fact]
    public void A_switched_off_collider_reports_the_bounds_it_would_have()
    {
        using var host = new HeadlessHost();
        SceneObject box = Build.Box("box", new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        var collider = box.GetComponent<BoxCollider>()!;
        host.Step();
        Bounds on = collider.Bounds;
        collider.Enabled = false;
        Assert.Equal(on, collider.Bounds);
        Assert.Equal(new Vector3(1, 2, 3), collider.Bounds.Center);
        // No step follows the move, so the bounds of a disabled collider have to come from the
        // current transform and not from a value kept when it was switched off.
        box.Transform.Position = new Vector3(5, 5, 5);
        Assert.Equal(new Vector3(5, 5, 5), collider.Bounds.Center);
    }

    [Fact]
    public void Child_colliders_form_one_compound_body_around_their_common_centre_of_mass()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        for (int i = 0; i < 2; i++)
        {
            SceneObject child = Build.Box("child" + i, new Vector3(i == 0 ? -1 : 1, 5, 0));
            // Re-parenting keeps the world position, so the children end up 1 to the left and 1 to
            // the right of the root.
            child.Transform.SetParent(root.Transform);
        }
        Rigidbody rb = Build.Body(root, gravity: false);
        SceneObject left = root.Transform.GetChild(0).SceneObject;

        Assert.Equal(1, PhysicsWorld.Current.RigidbodyCount);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Two equal boxes at x = -1 and x = 1 balance at the root's own origin.
        Assert.True(rb.CenterOfMass.Length() < 1e-4f);

        // A spin about the centre turns both children around it and keeps the root in place
        // (a light spin drag leaves the half turn a few degrees short).
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);   // half a turn per second
        // 50 steps of 0.02 s make one second, or half a turn, which carries the left child from x
        // = -1 to about x = 1.
        host.Step(50);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), root.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(1, 5, 0), left.Transform.Position) < 0.1f, $"left child at {left.Transform.Position}");
        // Checked more tightly than the position: drag may shorten the turn, but the child must
        // keep its distance from the root.
        Assert.Equal(1f, Vector3.Distance(root.Transform.Position, left.Transform.Position), 3);

        // Taking the rigid body away leaves both colliders static where they are.
        SceneObject.DestroyImmediate(rb);
        Assert.Null(left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(0, PhysicsWorld.Current.RigidbodyCount);
        // The ray goes through x = 1, where child0 now is after the half turn; at the start child1
        // was there.
        Assert.True(PhysicsQueries.Raycast(new Vector3(1, 5, -5), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("child0", hit.Collider.Name);
    }

    [Fact]
    public void Overlapping_colliders_of_one_body_never_touch_each_other()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        for (int i = 0; i < 2; i++)
        {
            // Unit boxes half a unit apart overlap by half, which would push two separate bodies
            // away from each other.
            SceneObject child = Build.Box("child" + i, new Vector3(i * 0.5f, 5, 0));
            child.Transform.SetParent(root.Transform);
        }
        Rigidbody rb = Build.Body(root, gravity: false);
        var log = root.AddComponent<ContactLog>();

        host.Step(50);

        Assert.Empty(log.Events);
        // With gravity off, only a contact between the two boxes could have started any motion, so
        // exact zeros are expected.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void Colliders_added_to_an_object_with_a_mesh_fit_themselves_to_it()
    {
        using var host = new HeadlessHost();
        var piece = new SceneObject("piece");
        // The mesh has to be in place first, because the colliders take their size from it when
        // they are added.
        piece.AddComponent<MeshFilter>().SharedMesh = Wedge(new Vector3(2, 0, 0));

        var box = piece.AddComponent<BoxCollider>();
        // The wedge spans 2 to 3 in x and 0 to 1 in y and z, so the middle of its bounds is (2.5,
        // 0.5, 0.5).
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), box.Center);
        Assert.Equal(Vector3.One, box.Size);
        var sphere = piece.AddComponent<SphereCollider>();
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), sphere.Center);
        // Half the side of the bounds, not half their diagonal, which would be about 0.87.
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Same(piece.GetComponent<MeshFilter>()!.SharedMesh, piece.AddComponent<MeshCollider>().SharedMesh);
    }

    [Fact]
    public void A_collider_whose_fields_were_authored_before_it_woke_keeps_them()
    {
        // As a scene file does: the fields are written straight, before the collider wakes.
        using var host = new HeadlessHost();
        SceneObject o = SceneObject.CreateTemplate("target");
        o.AddComponent<MeshFilter>().SharedMesh = Wedge(Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        // Writing the private field bypasses the Size property, so nothing the setter does can
        // tell the collider that it was sized.
        typeof(BoxCollider).GetField("_size", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(box, new Vector3(4, 4, 4));
        SceneObject copy = SceneObject.Instantiate(o);
        Assert.Equal(new Vector3(4, 4, 4), copy.GetComponent<BoxCollider>()!.Size);
        // A collider fitted to the wedge would be centred at (0.5, 0.5, 0.5), so zero shows that
        // no fitting took place.
        Assert.Equal(Vector3.Zero, copy.GetComponent<BoxCollider>()!.Center);
    }

    [Fact]
    public void A_collider_sized_by_hand_on_a_template_keeps_its_size_in_copies()
    {
        using var host = new HeadlessHost();
        SceneObject template = SceneObject.CreateTemplate("bullet");
        template.AddComponent<MeshFilter>().SharedMesh = Wedge(Vector3.Zero);
        // Here the size goes through the property, in contrast to the test that writes the field
        // directly.
        template.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        SceneObject copy = SceneObject.Instantiate(template);
        host.Step();
        Assert.Equal(new Vector3(3, 3, 3), copy.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(Vector3.Zero, copy.GetComponent<BoxCollider>()!.Center);
        // Only the copy's collider is counted; the one on the template takes no part in the world.
        Assert.Equal(1, PhysicsWorld.Current.ColliderCount);
    }

    [Fact]
    public void Colliders_join_and_leave_a_body_as_they_are_added_and_re_parented()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("root");
        Rigidbody rb = Build.Body(root, gravity: false);
        SceneObject late = Build.Box("late", new Vector3(0, 0, 2));
        late.Transform.SetParent(root.Transform);
        var lateBox = late.GetComponent<BoxCollider>()!;
        host.Step();
        Assert.Same(rb, lateBox.AttachedRigidbody);          // picked up after re-parenting

        SceneObject added = new("added");
        // Passing false keeps the local pose, so the new object sits exactly on the root.
        added.Transform.SetParent(root.Transform, false);
        var addedBox = added.AddComponent<BoxCollider>();
        Assert.Same(rb, addedBox.AttachedRigidbody);         // joins at once when added below a body
        // The boxes stand at z = 0 and z = 2, hence 1. The root adds nothing, having no collider
        // of its own.
        Assert.Equal(new Vector3(0, 0, 1), rb.CenterOfMass);  // between the two unit boxes

        late.Transform.SetParent(null);
        host.Step();
        Assert.Null(lateBox.AttachedRigidbody);
        // Only the box at the root's origin is left, so the centre moves back from z = 1 to 0.
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);

        rb.Velocity = new Vector3(0, 5, 0);
        // Ten steps of 0.02 s at speed 5 lift the root by about 1; the check for more than 0.9
        // leaves room for drag.
        host.Step(10);
        Assert.Equal(new Vector3(0, 0, 2), late.Transform.Position);   // static now: stays behind
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0, 5), -Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("late", hit.Collider.Name);
        Assert.True(root.Transform.Position.Y > 0.9f);
    }

    [Fact]
    public void A_mesh_with_thousands_of_vertices_becomes_a_sampled_hull_of_the_same_size()
    {
        using var host = new HeadlessHost();
        var points = new List<Vector3>();
        for (int i = 0; i < 60; i++)
            for (int j = 0; j < 40; j++)
            {
                // The half step in theta keeps the points off the poles, where all 60 of a ring
                // would coincide. The loops give 60 * 40 = 2400 points on a unit sphere.
                float theta = MathF.PI * (j + 0.5f) / 40f, phi = 2f * MathF.PI * i / 60f;
                points.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 10);
        ball.AddComponent<MeshCollider>().SharedMesh = new Mesh("ball") { Positions = points.ToArray() };
        host.Step();

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        // The sphere's front is at 10 - 1 = 9. A hull of sampled points lies inside the sphere, so
        // the hit may come slightly later but not earlier.
        Assert.InRange(hit.Distance, 9f, 9.1f);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0.7f, 0), Vector3.UnitZ, out _));
        // Height 1.05 is above the radius of 1, so a hull grown beyond the mesh would be caught
        // here.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 1.05f, 0), Vector3.UnitZ, out _));
    }
}
