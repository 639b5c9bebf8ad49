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
        Assert.Equal(expected, new Curve(keys).Evaluate(time), 4);
    }
}
