/*
 * Checks when a Rigidbody with AllowSleep falls asleep, what wakes it, and that rays and triggers
 * still find it while it sleeps. Most tests lay the floor, let a 0.4 m box settle for
 * SETTLE_FRAMES, then disturb it and step again. The floor's top is at y = 0, so a box at rest has
 * its centre near y = 0.2, which the height ranges allow for.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Engine.Tests.Physics;

public class SleepTests
{
    const int SETTLE_FRAMES = 150;   // 3 s at 50 Hz: the fall, the landing and well past the sleep delay

    static SceneObject Floor() => Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>A box dropped onto the floor that may fall asleep, left to come to rest.</summary>
    static Rigidbody RestingPiece(HeadlessHost host, string name = "piece", Vector3? at = null)
    {
        Rigidbody rb = Build.Body(Build.Box(name, at ?? new Vector3(0, 1, 0), new Vector3(0.4f)), mass: 0.3f);
        rb.AllowSleep = true;
        host.Step(SETTLE_FRAMES);
        return rb;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]   // the default: awake for good
    [InlineData(false, true, false)]    // a kinematic body standing still stays awake too
    public void Only_a_body_that_allows_it_falls_asleep_once_at_rest(bool allow, bool kinematic, bool asleep)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Floor();
        Rigidbody rb = Build.Body(Build.Box("b", new Vector3(0, kinematic ? 3 : 1, 0), new Vector3(0.4f)), kinematic: kinematic);
        rb.AllowSleep = allow;
        host.Step(SETTLE_FRAMES);
        Assert.Equal(asleep, rb.IsSleeping);
        // The height shows that the body is where it should be: landed at about 0.2, or, if
        // kinematic, still hanging at 3.
        Assert.InRange(rb.Position.Y, kinematic ? 2.99f : 0.17f, kinematic ? 3.01f : 0.21f);
    }

    [Fact]
    public void A_falling_body_that_allows_sleep_does_not_fall_asleep_in_the_air()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = Build.Body(Build.Box("b", new Vector3(0, 100, 0), new Vector3(0.4f)));
        rb.AllowSleep = true;
        host.Step(SETTLE_FRAMES);
        Assert.False(rb.IsSleeping);
        // Three seconds of free fall cover about 44 m, so the body should be near y = 56 and still
        // moving.
        Assert.True(rb.Position.Y < 70f, $"at {rb.Position}");
    }

    /// <summary>
    /// NoLongerAllowed is the odd one out: it wakes the piece without moving it, so the test checks
    /// it in a branch of its own.
    /// </summary>
    public enum Wake { Explosion, Velocity, Teleport, Hit, NoLongerAllowed }

    [Theory]
    [InlineData(Wake.Explosion)]
    [InlineData(Wake.Velocity)]
    [InlineData(Wake.Teleport)]
    [InlineData(Wake.Hit)]
    [InlineData(Wake.NoLongerAllowed)]
    public void A_sleeping_piece_wakes_when_something_reaches_it(Wake wake)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Floor();
        Rigidbody piece = RestingPiece(host);
        Assert.True(piece.IsSleeping);
        Vector3 rest = piece.Position;
        Rigidbody? ball = null;

        switch (wake)
        {
            case Wake.Explosion:
                // The blast is 0.1 m from the piece's face, so the speed is 4 × (1 − 0.1 / 1) =
                // 3.6 m/s, enough to pass the 0.05 m check in three steps.
                piece.AddExplosionForce(4f, rest + new Vector3(0.3f, 0f, 0f), 1f, 0.2f, ForceMode.VelocityChange);
                break;
            case Wake.Velocity:
                piece.Velocity = new Vector3(0f, 3f, 0f);
                break;
            case Wake.Teleport:
                piece.Transform.Position = rest + new Vector3(0f, 2f, 0f);
                break;
            case Wake.Hit:
                // Without gravity the ball flies level, 0.15 m clear of the floor, and so reaches
                // the piece without dragging.
                ball = Build.Body(Build.Box("ball", rest + new Vector3(-2f, 0.1f, 0f), new Vector3(0.3f)), gravity: false);
                ball.Velocity = new Vector3(6f, 0f, 0f);
                break;
            case Wake.NoLongerAllowed:
                piece.AllowSleep = false;
                break;
        }
        // The ball has a gap of 2 − 0.15 − 0.2 = 1.65 m to cross at 6 m/s, about 14 steps; the
        // other causes act on the piece directly and need only a few.
        host.Step(wake == Wake.Hit ? 20 : 3);

        Assert.False(piece.IsSleeping);
        if (wake == Wake.NoLongerAllowed)
        {
            // As long again as the first settling, which was enough for sleep while it was
            // allowed; now the piece must stay awake and in place.
            host.Step(SETTLE_FRAMES);
            Assert.False(piece.IsSleeping);
            Assert.Equal(rest.Y, piece.Position.Y, 0.01f);
        }
        else
        {
            Assert.True(Vector3.Distance(piece.Position, rest) > 0.05f, $"still at {piece.Position}");
            if (ball is not null) SceneObject.Destroy(ball.SceneObject);   // it would keep the piece company, awake
            host.Step(SETTLE_FRAMES);
            Assert.True(piece.IsSleeping);          // and it comes to rest again
            Assert.InRange(piece.Position.Y, 0.17f, 0.21f);
        }
    }

    [Fact]
    public void A_sleeping_piece_whose_gravity_is_switched_on_falls()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = Build.Body(Build.Box("b", new Vector3(0, 5, 0), new Vector3(0.4f)), gravity: false);
        rb.AllowSleep = true;
        host.Step(SETTLE_FRAMES);
        // Sleep asks for stillness, not for support: with no gravity and no floor the body still
        // dozes off in mid-air.
        Assert.True(rb.IsSleeping);   // floating at rest

        rb.UseGravity = true;
        host.Step(25);

        // In 0.5 s it falls about 1.23 m, to y ≈ 3.77. A body left asleep would still be at 5.
        Assert.True(rb.Position.Y < 4f, $"at {rb.Position}");
    }

    [Fact]
    public void A_ray_meets_a_sleeping_piece()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Floor();
        Rigidbody piece = RestingPiece(host);
        // The layer changes after the piece has fallen asleep and no step follows, so the query
        // must use the new layer. The floor stays on layer 0, outside the mask.
        piece.SceneObject.Layer = 22;
        Assert.True(piece.IsSleeping);

        Assert.True(Cleave.Engine.Physics.Physics.Raycast(new Vector3(0, 0.2f, -5), Vector3.UnitZ, out RaycastHit hit, 20f, 1 << 22));
        Assert.Same(piece.GetComponent<BoxCollider>(), hit.Collider);
        // The ray starts at z = −5 and the near face is at −0.2.
        Assert.Equal(4.8f, hit.Distance, 2);
    }

    [Fact]
    public void A_piece_asleep_in_a_trigger_stays_inside_until_the_trigger_moves_off_it_and_enters_again_when_it_comes_back()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Floor();
        // The zone spans y = 0.2 to 1, so it overlaps the top half of the resting piece, which
        // reaches 0.4, and stays clear of the floor.
        SceneObject zone = Build.Box("zone", new Vector3(0, 0.6f, 0), new Vector3(3, 0.8f, 3), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        Rigidbody piece = RestingPiece(host);
        Assert.True(piece.IsSleeping);
        Assert.Equal(new[] { "enter piece" }, log.Events);

        int stays = log.Stays;
        host.Step(10);
        // One stay for each step, even though the piece is asleep and nothing moves.
        Assert.Equal(stays + 10, log.Stays);

        zone.Transform.Position = new Vector3(10, 0.6f, 0);   // a static trigger moved by code
        host.Step(3);
        Assert.Equal(new[] { "enter piece", "exit piece" }, log.Events);
        // Counted afresh, because stays may still have come in before the exit was noticed.
        stays = log.Stays;
        host.Step(5);
        Assert.Equal(stays, log.Stays);

        zone.Transform.Position = new Vector3(0, 0.6f, 0);
        host.Step(3);
        Assert.Equal(new[] { "enter piece", "exit piece", "enter piece" }, log.Events);
        // Entering is reported again although neither object is an awake body: the trigger is
        // static and the piece sleeps on.
        Assert.True(piece.IsSleeping);   // a trigger does not wake it
    }

    [Fact]
    public void Pieces_that_fall_asleep_give_identical_poses_on_every_run()
    {
        static List<(Vector3, Quaternion, bool)> Run()
        {
            using var host = new HeadlessHost(frameTime: 0.02f);
            Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                Rigidbody rb = Build.Body(Build.Box("p" + i, new Vector3((i % 3) * 0.3f, 1 + i * 0.5f, (i % 2) * 0.2f), new Vector3(0.4f)), 0.2f + i * 0.02f);
                rb.Transform.Rotation = MathUtil.Euler(i * 11, i * 17, 0);
                rb.AllowSleep = true;
                bodies.Add(rb);
            }
            host.Step(250);
            // Disturbs one body after 5 s of settling, so the runs must also agree on waking and
            // on falling asleep again.
            bodies[0].AddExplosionForce(3f, Vector3.Zero, 2f, 0.3f, ForceMode.VelocityChange);
            host.Step(100);
            // IsSleeping is compared along with the pose, so a body that dozes off in only one of
            // the runs fails the test even if its pose matches.
            return bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation, b.IsSleeping));
        }

        List<(Vector3, Quaternion, bool)> first = Run(), second = Run();
        Assert.Equal(first, second);
        // Without at least one sleeper the equality above would say nothing about sleep.
        Assert.Contains(first, p => p.Item3);
    }
}
