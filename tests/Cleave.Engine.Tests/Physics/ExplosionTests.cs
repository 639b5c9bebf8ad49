/*
 * Checks how AddExplosionForce changes a body's velocity: direction, falloff with distance, the
 * part mass plays, and that kinematic bodies stay put. Each test opens a HeadlessHost, places
 * boxes through Build, steps once and then pushes. The dynamic bodies have gravity off, so the
 * velocity read right after the push, with no further step, comes from the push alone.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Engine.Tests.Physics;

public class ExplosionTests
{
    static Rigidbody Piece(Vector3 position, float size = 0.2f)
    {
        Rigidbody rb = Build.Body(Build.Box("piece", position, new Vector3(size)), mass: 0.5f, gravity: false);
        return rb;
    }

    [Fact]
    public void Explosion_pushes_pieces_away_and_upward_harder_when_nearer_and_not_at_all_outside_the_radius()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Vector3 centre = new(0, 1, 0);
        Rigidbody near = Piece(centre + new Vector3(1, 0, 0));
        Rigidbody mid = Piece(centre + new Vector3(0, 0, -2));
        Rigidbody below = Piece(centre + new Vector3(-2, -0.3f, 0));   // below the centre, above the lowered push origin
        Rigidbody outside = Piece(centre + new Vector3(0, 0, 4));
        host.Step();

        foreach (Rigidbody rb in new[] { near, mid, below, outside })
            rb.AddExplosionForce(6f, centre, 3f, 0.5f, ForceMode.VelocityChange);

        // Its nearest face is 3.9 m from the centre, past the 3 m radius, so the velocity must be
        // exactly zero and not merely small.
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // The near face of "mid" is 1.9 m away, giving 6 × (1 − 1.9 / 3) = 2.2 m/s against 4.2 for
        // "near".
        Assert.True(near.Velocity.Length() > mid.Velocity.Length());
        foreach (Rigidbody rb in new[] { near, mid, below })
        {
            Vector3 away = rb.WorldCenterOfMass - centre;
            Vector3 v = rb.Velocity;
            // Height is left out of both vectors because "below" sits under the centre: its away
            // vector points down while its velocity points up.
            Assert.True(Vector3.Dot(new Vector3(v.X, 0, v.Z), new Vector3(away.X, 0, away.Z)) > 0f, $"{v} does not point away");
            Assert.True(v.Y > 0f, $"{v} is not lifted");
        }
        // Velocity change: full strength less the falloff, measured to the piece's near face (0.9 m for "near").
        Assert.Equal(6f * (1f - 0.9f / 3f), near.Velocity.Length(), 3);

        host.Step(10);
        // The push starts 0.5 m under the centre, so about 3.76 of the 4.2 m/s is horizontal, and
        // 0.2 s takes the piece from x = 1 to about 1.75.
        Assert.True(near.Transform.Position.X > 1.5f);
        Assert.Equal(centre + new Vector3(0, 0, 4), outside.Transform.Position);
    }

    [Fact]
    public void Pieces_touching_a_small_explosion_fly_apart_at_full_strength()
    {
        // Both halves of a cut box touch the cut plane through the old centre, so a tiny radius still reaches them.
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject left = Build.Box("left", new Vector3(-0.25f, 0, 0), new Vector3(0.5f, 1, 1));
        SceneObject right = Build.Box("right", new Vector3(0.25f, 0, 0), new Vector3(0.5f, 1, 1));
        Rigidbody a = Build.Body(left, gravity: false), b = Build.Body(right, gravity: false);
        host.Step();

        // Measured to the box centres, 0.25 m away, both halves would be outside the 0.1 m radius;
        // measured to the touching faces the distance is 0 and nothing is lost.
        a.AddExplosionForce(2f, Vector3.Zero, 0.1f, 0.2f, ForceMode.VelocityChange);
        b.AddExplosionForce(2f, Vector3.Zero, 0.1f, 0.2f, ForceMode.VelocityChange);

        Assert.Equal(2f, a.Velocity.Length(), 3);
        Assert.Equal(2f, b.Velocity.Length(), 3);
        Assert.True(a.Velocity.X < 0f && b.Velocity.X > 0f);
        Assert.True(a.Velocity.Y > 0f && b.Velocity.Y > 0f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 0.6f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void Explosion_mode_decides_whether_mass_counts(ForceMode mode, float mass)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = Build.Body(Build.Box("piece", new Vector3(0, 0, 1), new Vector3(0.2f)), mass, gravity: false);
        host.Step();
        rb.AddExplosionForce(2.8f, Vector3.Zero, 0f, 0f, mode);   // radius 0: full strength everywhere
        // With no upward shift the push runs along +Z, so this component is the whole speed: 2.8 /
        // 0.6 ≈ 4.667 for the impulse.
        Assert.Equal(2.8f / (mode == ForceMode.Impulse ? mass : 1f), rb.Velocity.Z, 3);
    }

    [Fact]
    public void Kinematic_bodies_are_not_blown_away()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = Build.Body(Build.Box("piece", new Vector3(0, 0, 1)), kinematic: true);
        host.Step();
        // The box is well inside the 5 m radius, so being kinematic is what must hold it in place.
        rb.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);
        host.Step(5);
        Assert.Equal(new Vector3(0, 0, 1), rb.Transform.Position);
    }
}
