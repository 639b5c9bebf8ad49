/*
 * Checks the life of a behaviour from Awake to OnDestroy, the remapping of references in copies,
 * activation through a parent and the pose kept on reparenting. Recorder adds each callback to a
 * static Log, and its Other and Target fields double as references for the copying test. Tests
 * that read Log clear it after making their host. Awake and OnEnable run inside AddComponent,
 * before a label can be assigned, and so appear without one.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Scene;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        public Recorder? Other;
        public SceneObject? Target;
        protected override void Awake() => Log.Add(Label + ".Awake");
        protected override void OnEnable() => Log.Add(Label + ".OnEnable");
        protected override void Start() => Log.Add(Label + ".Start");
        protected override void Update() => Log.Add(Label + ".Update");
        protected override void LateUpdate() => Log.Add(Label + ".LateUpdate");
        protected override void FixedUpdate() => Log.Add(Label + ".FixedUpdate");
        protected override void OnDisable() => Log.Add(Label + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Label + ".OnDestroy");
    }

    [Fact]
    public void Frame_runs_start_then_fixed_then_update_then_late_then_destruction()
    {
        // A frame of 0.02 s yields one physics step in each of the two frames, so FixedUpdate
        // appears in both.
        using var host = new HeadlessHost(frameTime: 0.02f);
        Recorder.Log.Clear();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        r.Label = "a";
        host.Step();
        // Called between frames: the object still gets a complete second frame, and OnDisable and
        // OnDestroy follow its LateUpdate.
        SceneObject.Destroy(o);
        host.Step();
        Assert.Equal(new[]
        {
            ".Awake", ".OnEnable",
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, Recorder.Log);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        SceneObject template = SceneObject.CreateTemplate("Bullet");
        var child = new SceneObject("child", null);
        child.Transform.SetParent(template.Transform, false);
        var a = template.AddComponent<Recorder>();
        var b = child.AddComponent<Recorder>();
        // The root refers to its child and the child refers back to the root. Such a loop can be
        // remapped only when the counterparts of both are known, whichever is copied first.
        a.Other = b;
        a.Target = outside;
        b.Target = template;

        SceneObject copy = SceneObject.Instantiate(template);
        var ca = copy.GetComponent<Recorder>()!;
        var cb = copy.GetComponentInChildren<Recorder>(true)!;
        Assert.Equal("Bullet(Clone)", copy.Name);
        Assert.NotSame(a, ca);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Recorder>(), ca.Other);
        // The object "outside" isn't part of the copied tree and has no counterpart, so the
        // reference stays as it was.
        Assert.Same(outside, ca.Target);
        Assert.Same(copy, ca.Other!.Target);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        // No frame is stepped, so the disable and enable callbacks must have run inside SetActive.
        // Awake isn't repeated on reactivation.
        Assert.Equal(new[] { ".Awake", ".OnEnable", "c.OnDisable", "c.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_when_asked()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(5, 0, 0);
        // The local position has to be recomputed against a parent that is both moved and turned,
        // hence the small tolerance below.
        o.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), o.Transform.Position) < 1e-4f);
        o.Transform.SetParent(null, worldPositionStays: false);
        // With false, the local values are kept and become the world values, because an object
        // without a parent has nothing above it to add.
        Assert.True(Vector3.Distance(o.Transform.LocalPosition, o.Transform.Position) < 1e-4f);
    }
}
