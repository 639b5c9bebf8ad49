/*
 * Plays one cut from start to finish in a headless host. A target is found by a ray on its layer,
 * its collider is switched off, and two half blocks at the same pose get fitted colliders, bodies
 * and a blast from the target's centre. They drift without gravity, then fall to the floor, and
 * destroying them must leave no body and nothing for a ray to hit. The order matters: the mesh
 * comes before the collider, and the collider before the centre of mass is read.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using PhysicsQueries = Cleave.Engine.Physics.Physics;

namespace Cleave.Engine.Tests.Physics;

/// <summary>The way the game uses physics when an object is cut: pieces with fitted colliders blown apart.</summary>
public class CutPiecesScenarioTests
{
    const int CUT_LAYER = 22;

    // A box between min and max, in the local space of a piece placed at the cut object's pose.
    static Mesh Block(Vector3 min, Vector3 max)
    {
        var m = new Mesh("block");
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        m.Positions = p;
        return m;
    }

    static SceneObject Piece(string name, Vector3 at, Mesh mesh)
    {
        var o = new SceneObject(name) { Layer = CUT_LAYER };
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        return o;
    }

    [Fact]
    public void Pieces_of_a_cut_object_fly_apart_fall_to_the_floor_and_leave_with_their_objects()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Vector3 at = new(0, 2, 5);
        SceneObject target = Piece("target", at, Block(new Vector3(-0.5f), new Vector3(0.5f)));
        var targetCollider = target.AddComponent<BoxCollider>();
        host.Step();
        // The mask 1 << CUT_LAYER limits the ray to the layer of the pieces, within a distance of
        // 20.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out RaycastHit aim, 20f, 1 << CUT_LAYER));
        Assert.Same(targetCollider, aim.Collider);

        // The cut: the target's collider goes off, its bounds still give the blast centre.
        targetCollider.Enabled = false;
        Vector3 centre = targetCollider.Bounds.Center;
        Assert.Equal(at, centre);
        // Both halves keep the target's position; their meshes meet at x = 0, so they touch
        // without overlapping.
        SceneObject left = Piece("left", at, Block(new Vector3(-0.5f), new Vector3(0f, 0.5f, 0.5f)));
        SceneObject right = Piece("right", at, Block(new Vector3(0f, -0.5f, -0.5f), new Vector3(0.5f)));
        var bodies = new List<Rigidbody>();
        foreach (SceneObject piece in new[] { left, right })
        {
            piece.AddComponent<BoxCollider>();
            Rigidbody rb = piece.AddComponent<Rigidbody>();
            rb.Mass = 0.3f;
            rb.UseGravity = false;
            rb.AddExplosionForce(2f, centre, 0.1f, 0.2f, ForceMode.VelocityChange);
            bodies.Add(rb);
        }
        // The left block spans x from -0.5 to 0, so its middle is -0.25 although the object's
        // origin is on the cut.
        Assert.Equal(new Vector3(-0.25f, 0, 0), bodies[0].CenterOfMass);   // the fitted box's centre
        Assert.True(bodies[0].Velocity.X < -1f && bodies[1].Velocity.X > 1f);

        host.Step(10);   // 0.2 s drifting apart without gravity
        // Zero decimals means rounding to a whole number, so the height may drift by nearly half a
        // unit.
        Assert.Equal(2f, left.Transform.Position.Y, 0);
        foreach (Rigidbody rb in bodies) rb.UseGravity = true;
        host.Step(150);
        foreach (SceneObject piece in new[] { left, right })
            Assert.InRange(piece.GetComponent<BoxCollider>()!.Bounds.Min.Y, -0.05f, 0.05f);
        // At the cut both objects shared one position, so a gap of more than 0.5 comes from the
        // blast alone.
        Assert.True(right.Transform.Position.X - left.Transform.Position.X > 0.5f);

        SceneObject.Destroy(left);
        SceneObject.Destroy(right);
        host.Step();
        Assert.Equal(0, PhysicsWorld.Current.RigidbodyCount);
        // The ray is long enough to reach the floor, but the mask leaves the floor out. The target
        // is still there with its collider off, so only a leftover piece could be hit.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out _, 20f, 1 << CUT_LAYER));
    }
}
