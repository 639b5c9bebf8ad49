/*
 * Checks a trail that records where its object has been, forgets points as they age and draws
 * width and colour from that age. Make puts a trail and a Mover on one object, and a HeadlessHost
 * then advances frames of fixed length, so the position and age of a point can be worked out by
 * hand. The host has to exist before Make is called, because the objects are made in its world.
 * Expiry, clearing, switching off and the moving head are each read back through Points,
 * PositionCount and GetAge.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Rendering;

public class TrailRendererTests
{
    sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Moves by the scaled frame time: at velocity 6 and 0.1 s frames the object advances 0.6 a
        /// frame, and half that at time scale 0.5.
        /// </summary>
        protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    static (TrailRenderer trail, Mover mover) Make(float lifetime)
    {
        var o = new SceneObject("Trail");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = lifetime;
        // Far below the 0.3 or 0.6 that the Mover covers in a frame, so each moving frame gives a
        // point unless a test raises it.
        trail.MinVertexDistance = 0.01f;
        var mover = o.AddComponent<Mover>();
        mover.Velocity = new Vector3(6, 0, 0);
        return (trail, mover);
    }

    [Fact]
    public void Points_are_recorded_as_the_object_moves_and_expire_after_the_lifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (trail, mover) = Make(0.35f);
        host.Step(3);
        Assert.Equal(3, trail.Points.Count);
        // Points run from oldest to newest. The oldest lies at 0.6 and not at the origin, so a
        // frame's point is taken after the Mover's Update, although the trail was added first.
        Assert.Equal(new Vector3(0.6f, 0, 0), trail.Points[0].Position);
        host.Step(3);
        // Lifetime 0.35 s at 0.1 s frames: the points of the last 0.3 s remain (ages 0, 0.1, 0.2, 0.3).
        Assert.Equal(4, trail.Points.Count);
        Assert.Equal(3.6f, trail.Points[^1].Position.X, 1e-4f);

        mover.Velocity = Vector3.Zero;
        host.Step(4);
        // Standing still records nothing new; the old points run out.
        Assert.Single(trail.Points);
        host.Step(4);
        // The last moving point dates from 0.6 s and the clock now reads 1.4 s, well past the
        // lifetime, yet an emitting trail at rest still holds one point.
        Assert.Single(trail.Points);
    }

    [Fact]
    public void The_lifetime_runs_on_the_scaled_clock()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (trail, mover) = Make(0.35f);
        Time.TimeScale = 0.5f;
        host.Step(8);
        // 0.05 s of the scaled clock a frame: seven points younger than 0.35 s (at real time 1 the count would be four).
        Assert.Equal(7, trail.Points.Count);
        // Index 0 is the oldest point: it was recorded at 0.1 s of the scaled clock, which now
        // reads 8 × 0.05 = 0.4 s.
        Assert.Equal(0.3f, trail.GetAge(0, Time.Elapsed), 1e-4f);
    }

    [Fact]
    public void Clear_zero_lifetime_and_not_emitting_leave_no_new_points()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (trail, _) = Make(1f);
        host.Step(3);
        trail.Clear();
        Assert.Empty(trail.Points);
        Assert.Equal(0, trail.PositionCount);
        host.Step();
        Assert.Single(trail.Points);

        trail.Emitting = false;
        host.Step(5);
        // Points already recorded keep ageing after emission stops: this one is 0.5 s old here and
        // 1.1 s old six frames later, past the lifetime of 1 s.
        Assert.Single(trail.Points);
        host.Step(6);
        Assert.Empty(trail.Points);

        trail.Emitting = true;
        trail.Time = 0f;
        host.Step(3);
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void A_zero_lifetime_forgets_the_points_at_once_even_when_the_trail_is_switched_off_in_the_same_step()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (trail, mover) = Make(0.5f);
        host.Step(3);
        Assert.Equal(3, trail.Points.Count);
        // The reset trick: lifetime 0, off, moved elsewhere, back on with the lifetime restored.
        trail.Time = 0f;
        trail.SceneObject.SetActive(false);
        mover.Transform.Position = new Vector3(-50, 0, 0);
        host.Step();
        trail.SceneObject.SetActive(true);
        trail.Time = 0.5f;
        host.Step();
        // The three old points would be 0.4, 0.3 and 0.2 s old by now, all within the restored 0.5
        // s, so ageing alone can't explain their absence. The remaining point is near -49.4, one
        // Mover step from the new place.
        Assert.Single(trail.Points);
        Assert.True(trail.Points[0].Position.X < -40f);
    }

    [Fact]
    public void The_head_follows_the_transform_between_recorded_points()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (trail, mover) = Make(5f);
        trail.MinVertexDistance = 1f;
        mover.Velocity = new Vector3(3, 0, 0);
        host.Step(4);   // x = 0.3 (recorded), 0.6, 0.9, 1.2 (all less than 1 away)
        Assert.Single(trail.Points);
        // One recorded point plus the live head, which sits at the transform with age 0 until the
        // object is far enough away to record again.
        Assert.Equal(2, trail.PositionCount);
        Assert.Equal(1.2f, trail.GetPosition(1).X, 1e-4f);
        Assert.Equal(0f, trail.GetAge(1, Time.Elapsed));
        host.Step();    // x = 1.5 is 1.2 away: recorded, and the head is that point
        Assert.Equal(new[] { 0.3f, 1.5f }, trail.Points.Select(p => MathF.Round(p.Position.X, 3)));
        Assert.Equal(2, trail.PositionCount);
    }

    [Theory]
    [InlineData(0f, 0.4f, 1f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    [InlineData(1f, 0.1f, 0f)]
    public void Width_and_colour_run_from_start_to_end_over_the_age(float t, float width, float alpha)
    {
        using var host = new HeadlessHost();
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0.1f;
        trail.StartColor = Color.White;
        trail.EndColor = new Color(1, 1, 1, 0);
        Assert.Equal(width, trail.WidthAt(t), 1e-5f);
        Assert.Equal(alpha, trail.ColorAt(t).A, 1e-5f);
    }
}
