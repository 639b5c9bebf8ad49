/*
 * Exercises AnimationClip by sampling it at chosen times on a small hierarchy and reading the
 * scene objects back. Curves are bound by a node path relative to the sampled root plus a property
 * name, which may be a built-in transform or activation property, a component member, a material
 * property or a name answered by a registered resolver. Tests that sample open a HeadlessHost
 * first, build the nodes with Rig and then call SampleAnimation directly, so no animator or frame
 * stepping is involved.
 */
using System.Numerics;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>A root with "Body" and "Body/Arm" below it.</summary>
    static (SceneObject Root, SceneObject Body, SceneObject Arm) Rig()
    {
        // The root's own name is not part of a curve path: paths start at its children, so the arm
        // is "Body/Arm" and not "Root/Body/Arm".
        var root = new SceneObject("Root");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        return (root, body, arm);
    }

    /// <summary>Arm's local x goes 0 → 10 over 2 s on a straight line.</summary>
    static AnimationClip Slide(WrapMode wrap) =>
        new AnimationClip("Slide", wrap).SetCurve("Body/Arm", AnimatedProperty.LocalPositionX, Curve.Linear(0f, 0f, 2f, 10f));

    /// <summary>
    /// The clip is 2 s long and x is five times the wrapped time. Once and ClampForever hold the
    /// end, so 3.5 s gives 10. Loop takes the remainder: 2.5 s becomes 0.5 s and gives 2.5.
    /// PingPong runs back on every second pass: 2.5 s becomes 1.5 s and gives 7.5, while 4.5 s is
    /// 0.5 s into the third pass and gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1f, 5f)]
    [InlineData(WrapMode.Once, 2f, 10f)]
    [InlineData(WrapMode.Once, 3.5f, 10f)]
    [InlineData(WrapMode.ClampForever, 9f, 10f)]
    [InlineData(WrapMode.Loop, 2.5f, 2.5f)]
    [InlineData(WrapMode.Loop, 5f, 5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 2.5f)]
    public void Sampling_places_the_named_child_by_the_wrapped_time(WrapMode wrap, float time, float expectedX)
    {
        using var host = new HeadlessHost();
        var (root, _, arm) = Rig();
        // Y and Z start away from zero so that a sample overwriting the whole position, rather
        // than x alone, would show.
        arm.Transform.LocalPosition = new Vector3(0f, 3f, -1f);

        Slide(wrap).SampleAnimation(root, time);

        Assert.Equal(expectedX, arm.Transform.LocalPosition.X, 3);
        Assert.Equal(3f, arm.Transform.LocalPosition.Y); // axes without a curve are left alone
        Assert.Equal(-1f, arm.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Curves_for_missing_nodes_are_skipped_and_the_rest_still_applies()
    {
        using var host = new HeadlessHost();
        var (root, body, _) = Rig();
        // The two curves that find no node come before the valid one, so the scale changes only if
        // sampling carries on past them.
        AnimationClip clip = new AnimationClip("Mixed")
            .SetCurve("Body/Leg", AnimatedProperty.LocalPositionX, Curve.Linear(0f, 0f, 1f, 1f))
            .SetCurve("Nowhere", "Light.Intensity", Curve.Linear(0f, 0f, 1f, 1f))
            .SetCurve("Body", AnimatedProperty.LocalScaleY, Curve.Linear(0f, 1f, 1f, 3f));

        clip.SampleAnimation(root, 1f);

        Assert.Equal(new Vector3(1f, 3f, 1f), body.Transform.LocalScale);
    }

    [Fact]
    public void Euler_quaternion_and_active_curves_drive_rotation_and_activation()
    {
        using var host = new HeadlessHost();
        var (root, body, arm) = Rig();
        // The infinite outgoing tangent makes this a step: the value stays 1 until the key at 1 s
        // and is 0 from there, with no slope between. That is why the arm is still active at 0.5 s
        // and inactive at 1 s.
        var step = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 0f));
        Quaternion half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Only Y and W of the quaternion have curves, each a single key and so constant. X and Z
        // keep the 0 of the arm's initial rotation, which together makes the quarter turn about Y.
        AnimationClip clip = new AnimationClip("Turn")
            .SetCurve("Body", AnimatedProperty.LocalRotationX, Curve.Linear(0f, 0f, 1f, 90f))
            .SetCurve("Body/Arm", AnimatedProperty.LocalQuaternionY, new Curve(new Keyframe(0f, half.Y)))
            .SetCurve("Body/Arm", AnimatedProperty.LocalQuaternionW, new Curve(new Keyframe(0f, half.W)))
            .SetCurve("Body/Arm", AnimatedProperty.Active, step);

        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(45f, body.Transform.LocalEulerAngles.X, 2);
        Assert.True(arm.ActiveSelf);
        Assert.True(Quaternion.Dot(half, arm.Transform.LocalRotation) > 0.9999f);

        clip.SampleAnimation(root, 1f);
        Assert.Equal(90f, body.Transform.LocalEulerAngles.X, 2);
        Assert.False(arm.ActiveSelf);
    }

    sealed class Glow : Behaviour
    {
        /// <summary>
        /// A public field holding a struct, next to a float property: the clip has to reach both
        /// kinds of member, and for "Glow.Colour.A" one channel inside the struct.
        /// </summary>
        public Color Colour = Color.White;
        public float Intensity { get; set; }
    }

    [Fact]
    public void Custom_properties_reach_component_members_and_registered_resolvers()
    {
        using var host = new HeadlessHost();
        var (root, body, _) = Rig();
        Glow glow = body.AddComponent<Glow>();
        var scratch = new Scratch();
        // Answers for one name on one node and returns null for everything else, leaving other
        // bindings unclaimed.
        Func<SceneObject, string, IAnimatedFloat?> resolver = (node, name) => name == "scratch" && node == body ? scratch : null;
        AnimationPropertyResolvers.Register(resolver);
        // The registration is static and outlives the host, so it is removed even when sampling
        // throws. Unregister gets the same delegate instance that was registered.
        try
        {
            new AnimationClip("Glow")
                .SetCurve("Body", "Glow.Colour.A", Curve.Linear(0f, 0f, 1f, 0.5f))
                .SetCurve("Body", "Glow.Intensity", Curve.Linear(0f, 0f, 1f, 4f))
                .SetCurve("Body", "scratch", Curve.Linear(0f, 0f, 1f, 7f))
                .SampleAnimation(root, 1f);
        }
        finally
        {
            AnimationPropertyResolvers.Unregister(resolver);
        }

        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), glow.Colour); // written back through the struct
        Assert.Equal(4f, glow.Intensity);
        Assert.Equal(7f, scratch.Value);
    }

    [Fact]
    public void Material_properties_change_the_renderers_own_copy_and_leave_the_shared_asset()
    {
        using var host = new HeadlessHost();
        var (root, body, _) = Rig();
        var shared = new Material("Skin", new Color(1f, 0f, 0f, 1f));
        shared.SetFloat("_Glow", 0f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;

        // Sampling at 1 s lands on each curve's last key, so alpha becomes 0.25 and _Glow becomes
        // 2, while the red of the original colour must survive.
        new AnimationClip("Fade")
            .SetCurve("Body", "material._Color.a", Curve.Linear(0f, 1f, 1f, 0.25f))
            .SetCurve("Body", "material._Glow", Curve.Linear(0f, 0f, 1f, 2f))
            .SetCurve("Body", "material._Color.q", Curve.Linear(0f, 0f, 1f, 1f)) // no such channel: skipped
            .SampleAnimation(root, 1f);

        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), renderer.Material!.Color);
        Assert.Equal(2f, renderer.Material.GetFloat("_Glow"));
        // The shared material must still hold its starting values, since other renderers could be
        // using the same asset.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), shared.Color);
        Assert.Equal(0f, shared.GetFloat("_Glow"));
    }

    sealed class Scratch : IAnimatedFloat
    {
        public float Value { get; set; }
    }

    [Fact]
    public void Length_follows_the_last_key_or_event_unless_set()
    {
        // The last key at 2 s gives the first length, the event at 2.5 s extends it, and an
        // assigned length wins even though it is shorter than both.
        AnimationClip clip = Slide(WrapMode.Once);
        Assert.Equal(2f, clip.Length);
        clip.AddEvent(2.5f, "Done");
        Assert.Equal(2.5f, clip.Length);
        clip.Length = 1f;
        Assert.Equal(1f, clip.Length);
    }
}
