/*
 * Checks how a curve answers between, at and beyond its keys, and that copying a component also
 * copies its curve. The copy test needs a running headless host because it builds scene objects;
 * the others build curves from keys or points and evaluate them directly. Expected values are
 * worked out by hand, so a changed tangent or segment rule shows up as a wrong number.
 */
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Animation;

public class CurveTests
{
    sealed class CurveHolder : Behaviour
    {
        public Curve Shape = new();
    }

    [Fact]
    public void Instantiated_component_keeps_its_own_copy_of_the_keys()
    {
        using var host = new HeadlessHost();
        SceneObject template = SceneObject.CreateTemplate("Holder");
        template.AddComponent<CurveHolder>().Shape = Curve.Linear(0f, 0f, 2f, 10f);

        SceneObject copy = SceneObject.Instantiate(template);
        Curve copied = copy.GetComponent<CurveHolder>()!.Shape;

        // A different reference alone would also fit an empty new curve, so the key count and a
        // middle value are checked too: the slope is 10 / 2 = 5, hence 5 at time 1.
        Assert.NotSame(template.GetComponent<CurveHolder>()!.Shape, copied);
        Assert.Equal(2, copied.Length);
        Assert.Equal(5f, copied.Evaluate(1f), 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(4f, 4f)]
    [InlineData(7.25f, 7.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(12f, 9f)]
    public void Straight_segments_through_many_keys_answer_the_line(float time, float expected)
    {
        // Ten keys on the line y = x with matching slopes: any segment lookup error shows as a wrong value.
        var keys = Enumerable.Range(0, 10).Select(i => new Keyframe(i, i, 1f, 1f)).ToArray();
        // Times outside 0 to 9 take the value of the nearest end key, so -1 gives 0 and 12 gives
        // 9.
        Assert.Equal(expected, new Curve(keys).Evaluate(time), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 45f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0.75f, 60f)]
    [InlineData(1f, 30f)]
    [InlineData(2f, 30f)]
    public void Linear_points_give_straight_segments(float time, float expected)
    {
        Curve draw = Curve.Linear((0.5f, 90f), (0f, 0f), (1f, 30f)); // order does not matter
        // Time 0.75 is half way from 90 down to 30, which gives 60; time 2 holds the last value,
        // 30.
        Assert.Equal(expected, draw.Evaluate(time), 3);
    }

    [Fact]
    public void Smooth_points_pass_through_every_point_and_rest_at_the_ends()
    {
        Curve swing = Curve.Smooth((0f, 0f), (0.5f, 10f), (1f, 0f), (2f, 20f));
        foreach ((float t, float v) in new[] { (0f, 0f), (0.5f, 10f), (1f, 0f), (2f, 20f) })
            Assert.Equal(v, swing.Evaluate(t), 4);
        Assert.Equal(0f, swing[0].OutTangent);
        Assert.Equal(0f, swing[3].InTangent);
        Assert.Equal(0f, swing[1].OutTangent, 4); // neighbours at the same height: flat at the peak
        Assert.Equal(10f / 1.5f, swing[2].InTangent, 4); // the slope from its left neighbour to its right one
        Assert.Equal(Curve.Constant(3f).Evaluate(-5f), Curve.Constant(3f).Evaluate(5f));
    }
}
