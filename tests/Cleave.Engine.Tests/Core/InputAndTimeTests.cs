/*
 * Covers pointer input per frame, seeded random numbers, curve evaluation and rotation helpers.
 * Pointer events are fed to the host between frames and become visible through the static Input
 * class once a frame has stepped, so the tests alternate feeding, stepping and reading. The curve
 * and rotation tests need no host and compare plain results with hand-worked values.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Core;

public class InputAndTimeTests
{
    [Fact]
    public void A_click_between_two_frames_is_seen_as_a_press_then_a_release()
    {
        using var host = new HeadlessHost();
        // Both states arrive before any frame runs. If only the latest were kept the click would
        // vanish, so the press goes to the first frame and the release waits for the second.
        host.World.Input.Feed(true, new Vector2(10, 20));
        host.World.Input.Feed(false, new Vector2(10, 20));
        host.World.Step(1f / 60f);
        Assert.True(Input.PointerPressed);
        Assert.True(Input.PointerHeld);
        Assert.False(Input.PointerReleased);
        host.World.Step(1f / 60f);
        Assert.False(Input.PointerPressed);
        Assert.True(Input.PointerReleased);
        Assert.False(Input.PointerHeld);
        host.World.Step(1f / 60f);
        Assert.False(Input.PointerReleased);
    }

    [Fact]
    public void A_drag_reports_press_held_moves_and_release_in_order()
    {
        using var host = new HeadlessHost();
        var seen = new List<(bool Pressed, bool Held, bool Released, float X)>();
        host.PointerDown(new Vector2(0, 0));
        host.Step();
        seen.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerReleased, Input.PointerPosition.X));
        host.MovePointer(new Vector2(50, 0));
        host.Step();
        seen.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerReleased, Input.PointerPosition.X));
        host.PointerUp();
        host.Step();
        seen.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerReleased, Input.PointerPosition.X));
        // The release frame is no longer held but still reports the last position, 50.
        Assert.Equal(new[] { (true, true, false, 0f), (false, true, false, 50f), (false, false, true, 50f) }, seen);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        using var host = new HeadlessHost(seed: 7);
        float[] a = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0f, 100f)).ToArray();
        // The host was created with seed 7, so seeding again restarts the same sequence.
        GameRandom.Seed(7);
        float[] b = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0f, 100f)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of the whole-number range is exclusive: Range(3, 6) yields 3, 4 or 5.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => GameRandom.Range(3, 6)), v => Assert.InRange(v, 3, 5));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]   // symmetric S-curve passes the midpoint
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void An_ease_curve_clamps_outside_its_keys(float t, float expected)
    {
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 4);
    }

    [Fact]
    public void Curve_tangents_shape_the_segment_and_wrap_modes_repeat_it()
    {
        Curve line = Curve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, line.Evaluate(0.5f), 4);
        line.PostWrap = CurveWrap.Loop;
        // The curve is 2 long with slope 2. Looping maps 2.5 to 0.5, which gives 1.
        Assert.Equal(1f, line.Evaluate(2.5f), 4);
        line.PostWrap = CurveWrap.PingPong;
        // Going back and forth, 2.5 lies 0.5 before the end on the way back, at 1.5, which gives
        // 3.
        Assert.Equal(3f, line.Evaluate(2.5f), 4);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(10f, 200f, 350f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        Quaternion back = MathUtil.Euler(MathUtil.ToEuler(q));
        // The rotations are compared rather than the angles, since different angle triples can
        // describe the same rotation, such as 350 and -10 degrees.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Yaw_turns_forward_towards_the_right()
    {
        // Forward is +Z and right is +X, so a yaw of 90 degrees must carry one onto the other.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, f) < 1e-5f);
        Quaternion look = MathUtil.LookRotation(new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
    }
}
