/*
 * Checks what happens to a defeat object when it is cut, reacts or fails, and how the cleaner sets
 * it up and tears it down. Make builds a target and sets it up; CutRig slices it directly, without
 * any pointer input, and returns a DefeatObjectInfo with the pieces, which the test hands to
 * Defeat. The host is then stepped along the pieces' life to see when they float, fall, become
 * cuttable and vanish. PlainTarget keeps the base behaviour and records its reaction, while
 * CommonDefeatObject pushes from a pivot and clears its pieces much sooner.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.stage;
using Cleave.Slicer;

namespace Cleave.Game.Tests.combat;

/// <summary>A wave target with the base behaviour, whose reaction routine shows when its steps run.</summary>
public sealed class PlainTarget : DefeatObjectBase
{
    /// <summary>
    /// Goes to 1 when the routine starts and to 2 when it is resumed, so a test can tell how far
    /// the scheduler has taken it.
    /// </summary>
    public int reactionSteps;
    public DefeatObjectInfo? reactedWith;

    protected override IEnumerator _DefeatReaction(DefeatObjectInfo info)
    {
        reactedWith = info;
        reactionSteps++;
        // Splits the routine in two: what stands above runs in the starting call, what follows
        // waits for a later frame.
        yield return null;
        reactionSteps++;
    }
}

/// <summary>Defeat objects: what a cut, a reaction and a failure do, and set-up and tear-down through the cleaner.</summary>
public sealed class DefeatObjectTests : StageFixture
{
    readonly Material _cap = new("Cap");
    readonly CutRig _rig;

    /// <summary>
    /// Built in the constructor body because _host comes from the base class, and a field
    /// initialiser cannot use instance members.
    /// </summary>
    public DefeatObjectTests() => _rig = new CutRig(_host);

    (T target, SceneObject root, SceneObject body) Make<T>(Vector3 position) where T : DefeatObjectBase, new()
    {
        (SceneObject root, SceneObject body) = TestShapes.Target(typeof(T).Name, position, _cap);
        // The effect is attached before the behaviour, which looks up its parts on the object when
        // it is added.
        TestShapes.Effect(root);
        T target = root.AddComponent<T>();
        Cleaner.instance.SetUp(target);
        return (target, root, body);
    }

    [Fact]
    public void A_cut_hides_the_object_and_throws_its_pieces_apart_until_they_fall_as_cuttable_pieces_and_vanish()
    {
        var (target, root, body) = Make<PlainTarget>(new Vector3(0, 1, 5));
        SceneObject extra = new("Fuse");
        extra.Transform.SetParent(root.Transform, false);
        target.inactiveObjs = new[] { extra };
        // Make has already set the target up once, before the extra object was in its list; the
        // second set-up takes it in.
        Cleaner.instance.SetUp(target);
        Assert.False(target.defeatEffect!.SceneObject.ActiveSelf);

        DefeatObjectInfo info = _rig.Cut(root, root.Transform.Position, Vector3.UnitX);
        float cutTime = Time.Elapsed;
        // Slicing alone only yields the pieces; this call hides the object and sets the pieces
        // moving.
        target.Defeat(ref info);

        Assert.True(target.IsDefeated);
        Assert.False(target.Collider!.Enabled);
        Assert.False(body.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(extra.ActiveSelf);
        Assert.True(target.defeatEffect.SceneObject.ActiveSelf);
        Assert.True(target.defeatEffect.IsPlaying);

        SceneObject[] pieces = info.cutObjects;
        Assert.Equal(2, pieces.Length);
        foreach (SceneObject piece in pieces)
        {
            BoxCollider box = Assert.IsType<BoxCollider>(piece.GetComponent<Collider>());
            Assert.True(box.Size.X is > 0.1f and < 0.3f, $"box fitted to the half box, size {box.Size}");
            Rigidbody rb = piece.GetComponent<Rigidbody>()!;
            Assert.InRange(rb.Mass, 0.1f, 0.5f);
            Assert.False(rb.UseGravity);
            Assert.Equal(ObjectTag.SlowObject, piece.Tag);
            Assert.Equal(22, piece.Layer);
        }

        // The push is a change of velocity away from the centre, lifted a little: the two halves part along the cut's normal.
        _host.Step(2);
        Vector3 front = pieces[0].GetComponent<Rigidbody>()!.Velocity, back = pieces[1].GetComponent<Rigidbody>()!.Velocity;
        // The first piece lies on the side the plane's normal points to, here positive X, and the
        // second on the other side.
        Assert.True(front.X > 0.5f && back.X < -0.5f, $"front {front}, back {back}");
        Assert.True(front.Y > 0f && back.Y > 0f, "the upward modifier lifts both halves");
        Assert.InRange(front.Length(), 1.4f, 2.6f);

        // Floating weightless for 0.2 s, then falling, and aimed at through their own mesh with the object's cap.
        float y = pieces[0].Transform.Position.Y;
        _host.RunFor(0.1f);
        // About 0.13 s have passed, two frames and 0.1 s, so the pieces still float; the next 0.15
        // s carry them to about 0.28 s, past the switch at 0.2 s.
        Assert.False(pieces[0].GetComponent<Rigidbody>()!.UseGravity);
        _host.RunFor(0.15f);
        foreach (SceneObject piece in pieces)
        {
            Assert.True(piece.GetComponent<Rigidbody>()!.UseGravity);
            CutTarget cut = piece.GetComponent<CutTarget>()!;
            Assert.Same(piece.Transform, cut.MeshTransform);
            Assert.Same(_cap, cut.CapMaterial);
        }
        _host.RunFor(1f);
        Assert.True(pieces[0].Transform.Position.Y < y, "the piece falls once gravity is on");

        // Each piece is now decoration of its own, cuttable at any time; cut again, it falls apart the same way.
        SlashableObject again = pieces[0].GetComponent<SlashableObject>()!;
        // A piece does not count as a defeat object and drops no coin, so cutting it again brings
        // no progress or reward.
        Assert.False(again.IsDefeatObject);
        Assert.False(again.IsDefeated);
        Assert.False(again.isDropCoin);
        Assert.Same(pieces[0].GetComponent<Collider>(), again.Collider);
        Assert.Same(pieces[0].GetComponent<MeshRenderer>(), again.renderer);
        // Aims at the collider's centre, since a piece's transform position need not lie within
        // its mesh.
        DefeatObjectInfo second = _rig.Cut(pieces[0], again.Collider!.Bounds.Center, Vector3.UnitY);
        again.Defeat(ref second);
        Assert.True(again.IsDefeated);
        Assert.False(again.renderer!.Enabled);
        Assert.Equal(2, second.cutObjects.Length);
        Assert.All(second.cutObjects, p => Assert.NotNull(p.GetComponent<Rigidbody>()));
        Assert.All(second.cutObjects, p => Assert.Equal(ObjectTag.SlowObject, p.Tag));

        // Gone 20 s after the cut, container and all.
        _host.RunFor(cutTime + 19.8f - Time.Elapsed);
        Assert.All(pieces, p => Assert.True(p.IsAlive));
        // Together with the check above this brackets the lifetime between 19.8 and 20.1 s after
        // the cut.
        _host.RunFor(0.3f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        // The second cut came about 1.3 s after the first, so its pieces live that much longer and
        // need the extra 1.5 s.
        _host.RunFor(1.5f);
        Assert.All(second.cutObjects, p => Assert.True(p.IsDestroyed));
        Assert.DoesNotContain(SceneObject.FindAll<MeshFilter>(), f => f.Name.Contains(MeshCutter.PIECE_NAME));

        // A new set-up makes the object whole again.
        Cleaner.instance.SetUp(target);
        Assert.False(target.IsDefeated);
        Assert.True(target.Collider!.Enabled);
        Assert.True(body.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(extra.ActiveSelf);
        Assert.False(target.defeatEffect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pieces_of_an_object_destroyed_before_they_settle_stay_plain_pieces()
    {
        var (target, root, _) = Make<PlainTarget>(new Vector3(0, 1, 5));
        DefeatObjectInfo info = _rig.Cut(root, root.Transform.Position, Vector3.UnitY);
        target.Defeat(ref info);
        // Destroyed before the 0.2 s of floating are over, so the step that turns on gravity and
        // makes the pieces cuttable never comes; 0.4 s is twice that time.
        SceneObject.Destroy(root);
        _host.RunFor(0.4f);
        foreach (SceneObject piece in info.cutObjects)
        {
            Assert.True(piece.IsAlive);
            Assert.False(piece.GetComponent<Rigidbody>()!.UseGravity);
            Assert.Null(piece.GetComponent<CutTarget>());
            Assert.Null(piece.GetComponent<SlashableObject>());
        }
    }

    [Fact]
    public void Reactions_run_their_first_step_before_the_call_returns()
    {
        var (target, root, body) = Make<PlainTarget>(new Vector3(0, 1, 5));
        // Holds only a plane and no pieces, which is enough for a reaction, since nothing is
        // sliced here.
        var info = new DefeatObjectInfo { plane = new CutPlane(Vector3.Zero, Vector3.UnitY) };

        target.DefeatReaction(ref info);
        Assert.Equal(1, target.reactionSteps);
        Assert.Same(info, target.reactedWith);
        _host.Step(2); // started between frames: the scheduler's next step is the pass after the next
        Assert.Equal(2, target.reactionSteps);

        // A slashed failure part: defeated at once, collider off, but whole and visible, with no pieces.
        int objects = SceneObject.FindAll<MeshFilter>().Count();
        // The number of mesh filters is taken before the failure and compared a frame later, which
        // shows that no piece was created.
        target.FailureReaction();
        Assert.True(target.IsDefeated);
        Assert.False(target.Collider!.Enabled);
        Assert.True(body.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(target.defeatEffect!.SceneObject.ActiveSelf);
        _host.Step();
        Assert.Equal(objects, SceneObject.FindAll<MeshFilter>().Count());
    }

    [Fact]
    public void A_common_defeat_object_bursts_its_pieces_from_its_pivot_and_clears_them_after_half_a_second()
    {
        var (target, root, _) = Make<CommonDefeatObject>(new Vector3(0, 1, 5));
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        // With the pivot below the object the burst pushes both halves mainly upwards, where a
        // push from the centre would mostly part them sideways.
        pivot.Transform.LocalPosition = new Vector3(0, -1, 0);
        target.explosionPivot = pivot.Transform;

        DefeatObjectInfo info = _rig.Cut(root, root.Transform.Position, Vector3.UnitX);
        target.Defeat(ref info);
        Assert.True(target.IsDefeated && target.IsDefeatObject);
        SceneObject[] pieces = info.cutObjects;
        foreach (SceneObject piece in pieces)
        {
            Rigidbody rb = piece.GetComponent<Rigidbody>()!;
            Assert.Equal(0.6f, rb.Mass, 4);
            Assert.False(rb.UseGravity);
        }
        _host.Step(2);
        // The pivot sits a metre below: both halves fly up and apart, an impulse of at most 6 on 0.6 kg.
        Vector3 front = pieces[0].GetComponent<Rigidbody>()!.Velocity, back = pieces[1].GetComponent<Rigidbody>()!.Velocity;
        Assert.True(front.Y > 0.5f && back.Y > 0.5f, $"front {front}, back {back}");
        Assert.True(front.X > 0f && back.X < 0f);
        // An impulse of 6 on 0.6 kg changes the velocity by at most 10 m/s, hence the bound.
        Assert.True(front.Length() < 10f);

        _host.RunFor(0.3f);
        // At about 0.33 s a plain target's pieces would already fall and be cuttable; these stay
        // weightless and plain until they are removed at half a second.
        Assert.All(pieces, p => Assert.Null(p.GetComponent<CutTarget>()));
        Assert.All(pieces, p => Assert.False(p.GetComponent<Rigidbody>()!.UseGravity));
        _host.RunFor(0.25f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void A_common_defeat_object_takes_its_renderer_as_the_slicer_mesh_when_none_is_set()
    {
        var root = new SceneObject("Weapon") { Layer = 22 };
        var body = new SceneObject("Blade");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = TestShapes.Box(Vector3.One);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        BoxCollider collider = root.AddComponent<BoxCollider>();
        // MeshTransform stays unset here, so that the behaviour has to fill it from the renderer
        // it finds on the child.
        CutTarget cut = root.AddComponent<CutTarget>();
        ParticleEmitter effect = TestShapes.Effect(root);

        // Adding the component is enough to link collider, renderer, effect and slicer mesh; no
        // cleaner set-up is run in this test.
        CommonDefeatObject weapon = root.AddComponent<CommonDefeatObject>();

        Assert.Same(body.Transform, cut.MeshTransform);
        Assert.Same(renderer, weapon.renderer);
        Assert.Same(collider, weapon.Collider);
        Assert.Same(effect, weapon.defeatEffect);
    }

    /// <summary>
    /// A plain target goes back to its origin in either case and to the pool only when flagged as
    /// pooled; a common defeat object stays where it is despite the flag.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> TearDowns => new()
    {
        // kind, pooled, placement reset, returned to the pool
        { nameof(PlainTarget), true, true, true },
        { nameof(PlainTarget), false, true, false },
        { nameof(CommonDefeatObject), true, false, false },
    };

    [Theory]
    [MemberData(nameof(TearDowns))]
    public void The_cleaners_tear_down_returns_pooled_objects_and_leaves_the_others_in_place(string kind, bool pooled, bool reset, bool returned)
    {
        var pack = new SceneObject("resource").AddComponent<ResourcePack>();
        SceneObject template = SceneObject.CreateTemplate("Target");
        template.AddComponent<BoxCollider>();
        if (kind == nameof(PlainTarget)) template.AddComponent<PlainTarget>();
        else template.AddComponent<CommonDefeatObject>();
        pack.AddPool(new ResourcePack.ObjectPool { prefab = template, is_enable_multi_instance = true });

        DefeatObjectBase target = pack.Rent<DefeatObjectBase>("Target")!;
        // The flag is overwritten after renting, so the same rented object can stand for one that
        // must not be returned.
        target.isResourcePack = pooled;
        target.SceneObject.SetActive(true);
        Cleaner.instance.SetUp(target);
        // Moved and turned away from the origin, so that a reset of the placement can be told from
        // no reset.
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.Rotation = MathUtil.Euler(0, 45, 0);

        Cleaner.instance.AllTearDown();

        // A returned object is inactive and listed in its pool again, while any other stays active
        // and out of the list; neither is destroyed.
        Assert.Equal(!returned, target.SceneObject.ActiveSelf);
        Assert.Equal(returned, pack.FindPool("Target")!.list!.Contains(target.SceneObject));
        Assert.Equal(reset ? Vector3.Zero : new Vector3(1, 2, 3), target.Transform.Position);
        Assert.True(target.IsAlive);
    }
}
