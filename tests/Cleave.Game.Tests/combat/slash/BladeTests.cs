/*
 * Checks that a blade's contact with a tagged collider takes effect only while CanSlash is set,
 * and that the tag decides between a cut and a failure. Each case places a target and a kinematic
 * trigger blade at z = 5, runs the host, waits for pending cuts, then reads the result from the
 * target, the blade and the meshes in the scene.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

namespace Cleave.Game.Tests.combat;

/// <summary>The trigger-volume form of the slash: it cuts what it touches only while it may.</summary>
public sealed class BladeTests : SlashFixture
{
    Blade MakeBlade(Vector3 at)
    {
        var obj = new SceneObject("Blade");
        obj.Transform.Position = at;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        obj.AddComponent<MeshCutter>();
        obj.AddComponent<Slasher>();
        Blade blade = obj.AddComponent<Blade>();
        // A ref argument has to be a variable, so the null is passed through one.
        Cleaner.SetUpInfo? none = null;
        blade.SetUp(ref none);
        return blade;
    }

    [Theory]
    [InlineData(false, ObjectTag.SlowObject, false, false)]
    [InlineData(true, ObjectTag.SlowObject, true, false)]
    [InlineData(true, "Untagged", false, false)]
    [InlineData(false, ObjectTag.FailureObject, false, false)]
    [InlineData(true, ObjectTag.FailureObject, false, true)]
    public void A_blade_cuts_what_it_touches_only_while_it_may(bool can_slash, string tag, bool cut, bool failed)
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (target, root) = Make<PlainTarget>(new Vector3(0, 0, 5), tag == ObjectTag.FailureObject ? ObjectTag.SlowObject : tag);
        if (tag == ObjectTag.FailureObject)
        {
            // Only the failure part, a child three metres in front of the object, reaches the blade.
            root.Transform.Position = new Vector3(0, 0, 8);
            var fuse = new SceneObject("Fuse") { Tag = tag, Layer = 22 };
            fuse.Transform.SetParent(root.Transform, false);
            // 8 - 3 = 5 puts the fuse at the blade's centre, its 0.2 box spanning z 4.9 to 5.1.
            fuse.Transform.LocalPosition = new Vector3(0, 0, -3f);
            fuse.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        }
        Blade blade = MakeBlade(new Vector3(0, 0, 5));
        blade.SetBladePose(new Vector3(0, 0, 5), Vector3.UnitZ, Vector3.UnitX);
        blade.CanSlash = can_slash;

        _host.RunFor(0.1f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is real time, so a cut that stays pending ends at the asserts instead of
        // hanging the run.
        while (blade.slasher!.cutter!.PendingCount > 0 && clock.Elapsed.TotalSeconds < 20) { _host.Step(); Thread.Sleep(1); }

        // A failure defeats the target too; only the search for pieces below tells a cut from it.
        Assert.Equal(cut || failed, target.IsDefeated);
        Assert.Equal(failed, blade.IsFailed);
        Assert.Equal(cut, SceneObject.FindAll<MeshFilter>().Any(f => f.Name.Contains(MeshCutter.PIECE_NAME)));
    }
}
