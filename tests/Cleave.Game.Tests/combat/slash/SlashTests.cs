using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>A player whose drag sampling can be called with a chosen previous pointer position.</summary>
public sealed class SamplingPlayer : Player
{
    public void Use(Slasher slasher, Camera camera)
    {
        _slasher = slasher;
        _main_camera = camera;
    }

    public void Raycast(Vector3 previous, Vector3 pos)
    {
        _prev_mouse_pos = previous;
        _Raycast(pos);
    }
}

/// <summary>The slash input and the cut request: from a drag to pieces, by the rules of tags and slow motion.</summary>
public sealed class SlashTests : SlashFixture
{
    [Fact]
    public void A_fast_drag_across_three_targets_cuts_each_through_its_own_bounds_centre()
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var targets = new[] { -1f, 0f, 1f }.Select(x => Make<PlainTarget>(new Vector3(x, 0.3f, 5f))).ToArray();

        Swipe(new Vector3(-1.5f, 0.3f, 5f), new Vector3(1.5f, 0.3f, 5f));
        WaitCuts();

        Assert.Equal(3, _cuts.Count);
        Assert.All(targets, t => Assert.True(t.target.IsDefeated));
        Assert.Equal(targets.Select(t => (IDefeatable)t.target).ToHashSet(), _cuts.Select(c => c.defeated).ToHashSet());
        Vector2 drag = Screen(new Vector3(1.5f, 0.3f, 5f)) - Screen(new Vector3(-1.5f, 0.3f, 5f));
        foreach (var (pieces, plane, defeated) in _cuts)
        {
            // The plane is in the mesh's local space; the mesh sits at its object's centre, so the plane passes through its origin.
            Assert.True(plane.Position.Length() < 1e-4f, $"plane through {plane.Position}");
            Assert.Equal(2, pieces.Length);
            // Spanned by the view ray that met the object and the drag (the mesh is not turned, so local is world).
            Vector3 centre = ((DefeatObjectBase)defeated).Transform.Position;
            Vector3 ray = _camera.ScreenPointToRay(Screen(centre)).Direction;
            Vector3 expected = Vector3.Normalize(Vector3.Cross(ray, new Vector3(drag, 0f)));
            Assert.True(Vector3.Distance(expected, plane.Normal) < 1e-3f, $"normal {plane.Normal}, expected {expected}");
        }
    }

    public static TheoryData<string, bool, eSlowMode, bool> TagRules => new()
    {
        // tag, decoration (not a defeat object), slow mode, cut
        { "Untagged", true, eSlowMode.None, true },
        { ObjectTag.SlowObject, true, eSlowMode.None, false },
        { ObjectTag.GimmickObject, true, eSlowMode.None, false },
        { "Untagged", false, eSlowMode.None, false },
        { ObjectTag.SlowObject, false, eSlowMode.None, false },
        { ObjectTag.SlowObject, false, eSlowMode.Normal, true },
        { ObjectTag.SlowObject, true, eSlowMode.Normal, true },
        { "Untagged", false, eSlowMode.Normal, true },
        { ObjectTag.GimmickObject, false, eSlowMode.Normal, true },
        // The boss and its items are cut only in the boss fight.
        { ObjectTag.Character, false, eSlowMode.Normal, false },
        { ObjectTag.Item, true, eSlowMode.None, false },
        // The fever sweep cuts instead of the drag.
        { ObjectTag.SlowObject, false, eSlowMode.Fever, false },
    };

    [Theory]
    [MemberData(nameof(TagRules))]
    public void A_drag_cuts_by_the_tag_of_what_it_meets_and_the_slow_mode(string tag, bool decoration, eSlowMode mode, bool cut)
    {
        StageObjectBase.SlowMode = mode;
        DefeatObjectBase target = decoration ? Make<SlashableObject>(new Vector3(0, 0, 5), tag).target : Make<PlainTarget>(new Vector3(0, 0, 5), tag).target;

        Swipe(new Vector3(-0.6f, 0, 5), new Vector3(0.6f, 0, 5));
        WaitCuts();

        Assert.Equal(cut, target.IsDefeated);
        // Decoration reacts at once and is not reported to the stage; a defeat object is reported once.
        Assert.Equal(cut && !decoration ? 1 : 0, _cuts.Count);
    }

    [Theory]
    [InlineData(0.000005f, false)]
    [InlineData(0.00002f, true)]
    public void A_drag_shorter_than_a_hundred_thousandth_of_a_pixel_casts_no_rays(float drag, bool cut)
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        // A target seen at the screen's bottom left corner, where such tiny moves are representable.
        Vector3 corner = _camera.ScreenToWorldPoint(new Vector3(0f, 0f, 5f));
        var (target, _) = Make<PlainTarget>(corner + new Vector3(0.1f, 0.1f, 0f));
        SamplingPlayer player = new SceneObject("Sampler").AddComponent<SamplingPlayer>();
        player.Use(_slasher, _camera);

        player.Raycast(Vector3.Zero, new Vector3(drag, 0f, 0f));
        WaitCuts();

        Assert.Equal(cut, target.IsDefeated);
    }

    [Fact]
    public void A_slicer_failure_leaves_the_object_whole_and_slashable()
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (target, root) = Make<PlainTarget>(new Vector3(0, 0, 5));
        SceneObject obj = root;

        // A plane a metre beside the box does not divide it: the slicer answers with a failure.
        _slasher.Cut(ref obj, root.Transform.Position + new Vector3(1f, 0, 0), Vector3.UnitX, Vector3.UnitY, -1f, false);
        Assert.True(_slasher.GetSlashInfo(root)!.isCutting);
        WaitCuts();

        Assert.False(target.IsDefeated);
        Assert.True(target.Collider!.Enabled);
        Assert.False(_slasher.GetSlashInfo(root)!.isCutting);
        Assert.Empty(_cuts);
        Assert.DoesNotContain(SceneObject.FindAll<MeshFilter>(), f => f.Name.Contains(MeshCutter.PIECE_NAME));

        Swipe(new Vector3(-0.6f, 0, 5), new Vector3(0.6f, 0, 5));
        WaitCuts();
        Assert.True(target.IsDefeated);
        Assert.Single(_cuts);
    }

    [Fact]
    public void Only_one_request_per_object_is_in_flight()
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (target, root) = Make<PlainTarget>(new Vector3(0, 0, 5));
        SceneObject obj = root;

        for (int i = 0; i < 5; i++)
            _slasher.Cut(ref obj, root.Transform.Position, Vector3.UnitX, Vector3.UnitY, -1f, false);
        Assert.Equal(1, _cutter.PendingCount);
        Assert.True(_slasher.GetSlashInfo(root)!.isCutting);
        WaitCuts();

        Assert.Single(_cuts);
        Assert.Equal(2, _cuts[0].pieces.Length);
        Assert.True(target.IsDefeated);
        Assert.False(_slasher.GetSlashInfo(root)!.isCutting);
    }

    [Fact]
    public void A_defeat_object_is_never_cut_outside_slow_motion_even_when_asked_directly()
    {
        var (target, root) = Make<PlainTarget>(new Vector3(0, 0, 5));
        SceneObject obj = root;
        _slasher.Cut(ref obj, root.Transform.Position, Vector3.UnitX, Vector3.UnitY, -1f, false);
        Assert.Equal(0, _cutter.PendingCount);
        Assert.Null(_slasher.GetSlashInfo(root));
        Assert.False(target.IsDefeated);
    }

    [Fact]
    public void Pieces_can_be_cut_again()
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (target, _) = Make<PlainTarget>(new Vector3(0, 0, 5));
        Swipe(new Vector3(0, -0.6f, 5), new Vector3(0, 0.6f, 5));
        WaitCuts();
        SceneObject[] pieces = _cuts.Single().pieces;

        // After their short float the pieces fall as slashable pieces of their own.
        _host.RunFor(0.25f);
        SceneObject piece = pieces[0];
        SlashableObject slashable = piece.GetComponent<SlashableObject>()!;
        Assert.NotNull(slashable);
        Assert.False(slashable.IsDefeatObject);
        Assert.False(slashable.isDropCoin);
        Assert.Same(piece.GetComponent<Cleave.Engine.Physics.Collider>(), slashable.Collider);

        int before = SceneObject.FindAll<MeshFilter>().Count(f => f.Name.Contains(MeshCutter.PIECE_NAME));
        Vector3 at = piece.GetComponent<Cleave.Engine.Physics.Collider>()!.Bounds.Center;
        // Across the piece where it is now, along a horizontal drag (it keeps falling a little meanwhile).
        _host.PointerDown(Screen(at + new Vector3(-0.2f, 0, 0)));
        _host.Step();
        at = piece.GetComponent<Cleave.Engine.Physics.Collider>()!.Bounds.Center;
        _host.MovePointer(Screen(at + new Vector3(0.2f, 0, 0)));
        _host.Step();
        _host.PointerUp();
        WaitCuts();

        Assert.True(slashable.IsDefeated);
        Assert.False(piece.GetComponent<MeshRenderer>()!.Enabled);
        int after = SceneObject.FindAll<MeshFilter>().Count(f => f.Name.Contains(MeshCutter.PIECE_NAME));
        Assert.Equal(before + 2, after);
        // Pieces are decoration: their cut is not reported to the stage.
        Assert.Single(_cuts);
    }

    [Fact]
    public void Pieces_of_an_object_defeated_otherwise_while_its_cut_was_in_flight_are_cleared_away()
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (target, root) = Make<PlainTarget>(new Vector3(0, 0, 5));
        SceneObject obj = root;
        _slasher.Cut(ref obj, root.Transform.Position, Vector3.UnitX, Vector3.UnitY, -1f, false);
        // Its fuse is slashed before the slicer answers.
        target.FailureReaction();
        WaitCuts();
        _host.Step();

        Assert.Empty(_cuts);
        Assert.True(target.IsDefeated);
        Assert.DoesNotContain(SceneObject.FindAll<MeshFilter>(), f => f.Name.Contains(MeshCutter.PIECE_NAME));
        Assert.False(_slasher.GetSlashInfo(root)!.isCutting);
    }

    [Fact]
    public void The_trail_is_cleared_at_a_press_and_follows_the_pointer_in_the_interface_cameras_space()
    {
        ResourcePack pack = EffectPack();
        SceneObject trail_template = SceneObject.CreateTemplate("Trail01");
        trail_template.AddComponent<TrailRenderer>().Time = 0.05f;
        pack.AddPool(new ResourcePack.ObjectPool { prefab = trail_template, is_enable_multi_instance = true });
        var ui = new SceneObject(ObjectNames.UI_CAMERA).AddComponent<Camera>();
        ui.Orthographic = true;
        ui.Transform.Position = new Vector3(100f, 0f, 0f);
        CameraHolder.instance.Register(ObjectNames.UI_CAMERA, ui);
        Cleaner.instance.SetUp(_player);
        _camera.Transform.Position = new Vector3(0f, 0f, -3f);
        TrailRenderer trail = _player.trailRenderer!;
        _host.RunFor(0.2f);
        Assert.True(trail.SceneObject.ActiveSelf);

        var from = new Vector2(300f, 800f);
        _host.PointerDown(from);
        _host.Step();
        _host.Step();
        // Cleared without a streak: off for a moment, then back with at least the shortest lifetime.
        Assert.False(trail.SceneObject.ActiveSelf);
        Assert.Equal(0f, trail.Time);
        var to = new Vector2(700f, 900f);
        _host.MovePointer(to);
        _host.RunFor(0.15f);
        Assert.True(trail.SceneObject.ActiveSelf);
        Assert.Equal(TrailExtension.TRAIL_TIME, trail.Time);
        Vector3 expected = ui.ScreenToWorldPoint(new Vector3(to.X, to.Y, 3f));
        Assert.True(Vector3.Distance(expected, trail.Transform.Position) < 1e-3f, $"trail at {trail.Transform.Position}, expected {expected}");

        // A finished stage reads no pointer.
        _player.IsClear = true;
        _host.MovePointer(from);
        _host.Step();
        Assert.True(Vector3.Distance(expected, trail.Transform.Position) < 1e-3f);
        _host.PointerUp();
        _host.Step();
    }
}
